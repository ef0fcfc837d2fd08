#!/usr/bin/env python3
"""Writes the application icon, Resources/Sprites/Icon/TinyGarage.svg: a 512x512 rounded tile of sky over a green
hill and a strip of road, a yellow sun burst, and the menu logo's little red car with a big wrench crossed behind it.
The window shows it at start; the packages rasterise it (PNGs of 16 to 512 pixels, the Windows .ico and the macOS
.icns; tools/package/). Shapes are kept large and outlines thick, so the car still reads at 16 pixels.
Deterministic; run from anywhere: python3 tools/art/icon_art.py."""

import os
import sys

sys.dont_write_bytecode = True
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from svgkit import OUT, NAVY, n, lin, rad, path, circle, ellipse, rect, svg, write, star_pts, poly_d  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, '..', '..'))
DEST = os.path.join(ROOT, 'Resources', 'Sprites', 'Icon', 'TinyGarage.svg')

SIZE = 512
TILE = 24          # margin around the tile, so the rounded corners stay inside every size
RADIUS = 104

BODY = 'M164 206L402 206Q432 206 432 180L432 158Q432 132 404 128L372 124C362 88 342 70 302 70L246 70' \
       'C208 70 192 92 184 126L166 129Q138 134 138 160L138 182Q138 206 164 206Z'


def tile():
    """The background: sky, a sun burst behind the car, a hill and the road, all inside the rounded tile."""
    s = SIZE - 2 * TILE
    clip = '<clipPath id="tileClip">%s</clipPath>' % rect(TILE, TILE, s, s, rx=RADIUS, fill='#FFFFFF')
    defs = (clip
            + lin('sky', [(0, '#8EDBFF'), (0.6, '#4FB4F7'), (1, '#3FA9F5')])
            + rad('sun', [(0, '#FFF6C2'), (0.55, '#FFD93D'), (1, '#F5B700')], cx=0.45, cy=0.4, r=0.6)
            + lin('hill', [(0, '#7EE08F'), (1, '#3FBF5F')])
            + lin('road', [(0, '#5E6687'), (1, '#3B3F5C')]))
    burst = poly_d(star_pts(256, 214, 170, 132, k=12, rot=-90))
    g = [
        rect(TILE, TILE, s, s, rx=RADIUS, fill='url(#sky)'),
        '<g clip-path="url(#tileClip)">',
        path(burst, fill='url(#sun)', stroke=OUT, w=8, extra='opacity="0.95"'),
        path('M%s 372 C120 318 220 318 300 350 C370 378 430 330 %s 332 L%s %s L%s %s Z'
             % (n(TILE - 10), n(SIZE - TILE + 10), n(SIZE - TILE + 10), n(SIZE), n(TILE - 10), n(SIZE)),
             fill='url(#hill)', stroke=OUT, w=8, extra=''),
        rect(TILE - 10, 404, s + 20, 120, fill='url(#road)', stroke=OUT, w=8),
        path('M70 452 H130 M210 452 H300 M380 452 H442', stroke='#FFFFFF', w=12, extra='opacity="0.85"'),
        '</g>',
        # the tile's own outline and a soft shine along its top
        rect(TILE, TILE, s, s, rx=RADIUS, stroke=OUT, w=12),
        path('M%s 60 Q%s 46 %s 46 H330' % (n(TILE + 60), n(TILE + 66), n(TILE + 100)), stroke='#FFFFFF', w=12,
             extra='opacity="0.55"'),
    ]
    return defs, g


def wrench():
    """The logo's spanner, crossed behind the car from lower left to upper right."""
    defs = lin('spanG', [(0, '#FFFFFF'), (0.3, '#D5DCE6'), (1, '#8D99AE')], user=(0, -36, 0, 36))
    shapes = ['M-200 -15L200 -15L200 15L-200 15Z',
              'M259.3 -14.4A40 40 0 1 0 259.3 14.4L220 14.4A14.4 14.4 0 0 1 220 -14.4Z',
              'M-249.3 0A34 34 0 1 0 -181.3 0A34 34 0 1 0 -249.3 0ZM-230.3 0A15 15 0 1 0 -200.3 0A15 15 0 1 0 -230.3 0Z']
    g = ['<g transform="translate(258 226) rotate(-38) scale(0.78 1.15)">',
         '<g fill="none" stroke="%s" stroke-width="14" stroke-linejoin="round">' % OUT]
    g += [path(d) for d in shapes]
    g.append('</g><g fill="url(#spanG)">')
    g += [path(d, fill='url(#spanG)') for d in shapes[:2]] + [path(shapes[2], fill='url(#spanG)', extra='fill-rule="evenodd"')]
    g.append('</g>')
    g.append(path('M-194 -8L194 -8', stroke='#FFFFFF', w=6, extra='stroke-opacity="0.6"'))
    g.append('</g>')
    return defs, g


def car():
    """The menu logo's red car with its eyes, scaled up and sitting on the road."""
    defs = (lin('body', [(0, '#FF5E57'), (1, '#D63031')])
            + lin('glass', [(0, '#7FD3FF'), (1, '#3FA9F5')])
            + lin('hub', [(0, '#D5DCE6'), (1, '#8D99AE')])
            + '<clipPath id="bodyClip">%s</clipPath>' % path(BODY, fill='#FFFFFF'))
    g = ['<g transform="translate(256 300) scale(1.3) translate(-285 -150)">',
         ellipse(285, 244, 160, 12, fill=OUT, extra='opacity="0.3"'),
         path(BODY, fill='url(#body)', stroke=OUT, w=7, extra=''),
         '<g clip-path="url(#bodyClip)">', circle(198, 204, 40, fill=NAVY), circle(368, 204, 40, fill=NAVY), '</g>',
         path('M158 204A40 40 0 0 1 238 204M328 204A40 40 0 0 1 408 204', stroke=OUT, w=5),
         path('M198 126C204 100 216 86 244 86L266 86L266 126Z', fill='url(#glass)', stroke=OUT, w=5, extra=''),
         path('M280 86L302 86C330 86 344 100 354 126L280 126Z', fill='url(#glass)', stroke=OUT, w=5, extra=''),
         path('M216 118L236 94M290 118L306 96', stroke='#FFFFFF', w=6, extra='stroke-opacity="0.6"'),
         # big friendly eyes in the windscreen, looking ahead
         ellipse(314, 107, 12, 14, fill='#FFFFFF', stroke=OUT, w=4),
         ellipse(341, 109, 11, 13, fill='#FFFFFF', stroke=OUT, w=4),
         circle(319, 110, 6, fill=OUT), circle(345, 112, 5.5, fill=OUT),
         circle(321, 107, 2.2, fill='#FFFFFF'), circle(347, 109, 2, fill='#FFFFFF'),
         path('M222 78C236 74 280 73 306 76', stroke='#FFFFFF', w=6, extra='stroke-opacity="0.55"'),
         path('M150 150Q150 140 166 138L180 137', stroke='#FFFFFF', w=6, extra='stroke-opacity="0.45"'),
         path('M272 132L272 190', stroke=OUT, w=4, extra='stroke-opacity="0.55"'),
         rect(284, 140, 22, 8, rx=4, fill='#FFFFFF', stroke=OUT, w=3),
         circle(422, 150, 9, fill='#FFD93D', stroke=OUT, w=4),
         rect(138, 144, 12, 16, rx=5, fill='#FF9F43', stroke=OUT, w=4),
         rect(416, 182, 28, 14, rx=7, fill='url(#hub)', stroke=OUT, w=4),
         rect(126, 182, 26, 14, rx=7, fill='url(#hub)', stroke=OUT, w=4),
         # a smile under the headlight
         path('M396 162Q410 174 424 166', stroke=OUT, w=4.5)]
    for x in (198, 368):
        g += [circle(x, 204, 31, fill=NAVY, stroke=OUT, w=7),
              circle(x, 204, 15, fill='url(#hub)', stroke=OUT, w=4),
              circle(x, 204, 4, fill=OUT),
              path('M%s 190A24 24 0 0 1 %s 180' % (n(x - 20), n(x + 2)), stroke='#FFFFFF', w=5,
                   extra='stroke-opacity="0.3"')]
    g.append('</g>')
    return defs, g


def sparkle(cx, cy, r, w):
    d = 'M{0} {1}Q{2} {3} {4} {5}Q{2} {6} {0} {7}Q{8} {6} {9} {5}Q{8} {3} {0} {1}Z'.format(
        n(cx), n(cy - r), n(cx + r * 0.16), n(cy - r * 0.16), n(cx + r), n(cy), n(cy + r * 0.16), n(cy + r),
        n(cx - r * 0.16), n(cx - r))
    return path(d, fill='url(#spark)', stroke=OUT, w=w, extra='')


def icon():
    tile_defs, tile_g = tile()
    wrench_defs, wrench_g = wrench()
    car_defs, car_g = car()
    defs = tile_defs + wrench_defs + car_defs + lin('spark', [(0, '#FFFFFF'), (1, '#FFD93D')])
    # the wrench and the sparkles stay inside the tile; the car sits in front, and the tile's outline over all
    inside = tile_g.index('</g>')
    body = (tile_g[:inside] + wrench_g + [sparkle(92, 120, 34, 5), sparkle(420, 118, 26, 4)] + tile_g[inside:-2]
            + car_g + tile_g[-2:])
    return svg(SIZE, SIZE, '\n'.join(body), defs)


def main():
    write(DEST, icon())
    print('wrote ' + os.path.relpath(DEST, ROOT))


if __name__ == '__main__':
    main()
