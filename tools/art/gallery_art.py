#!/usr/bin/env python3
"""The photo wall's art: the picture-frame button on the garage wall, the wall the photos hang on, the frame of each
photo on it and the big frame a photo is shown in. Writes Resources/Sprites/Gallery/*.svg; deterministic.

Run from anywhere: python3 tools/art/gallery_art.py"""
import os
import sys

sys.dont_write_bytecode = True
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from svgkit import OUT, WHITE, circle, darken, lighten, lin, path, rad, rect, rrect_d, svg, write  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), '..', '..'))
DEST = os.path.join(ROOT, 'Resources', 'Sprites', 'Gallery')

WOOD = '#E0A25A'
WOOD_DARK = '#B8733A'
SKY = '#8FD3FF'
GRASS = '#7ED67A'
RED = '#FF6B6B'


def wood_frame(x, y, w, h, t, gid):
    """A rounded wooden frame of thickness t with a lighter bevel inside."""
    outer = rrect_d(x, y, w, h, t * 0.7)
    inner = rrect_d(x + t, y + t, w - 2 * t, h - 2 * t, t * 0.3)
    return (path(outer + ' ' + inner, fill='url(#%s)' % gid, stroke=OUT, w=6, extra='fill-rule="evenodd"')
            + path(rrect_d(x + t * 0.35, y + t * 0.35, w - t * 0.7, h - t * 0.7, t * 0.45), stroke=lighten(WOOD, 0.45), w=3,
                   extra='opacity="0.7"'))


def little_car(cx, cy, s):
    """A tiny round car, the sign that the frame holds photos of cars."""
    body = rrect_d(cx - 34 * s, cy - 12 * s, 68 * s, 22 * s, 10 * s)
    cab = rrect_d(cx - 18 * s, cy - 28 * s, 34 * s, 20 * s, 9 * s)
    return (path(cab, fill=lighten(SKY, 0.5), stroke=OUT, w=4 * s)
            + path(body, fill=RED, stroke=OUT, w=4 * s)
            + circle(cx - 19 * s, cy + 11 * s, 9 * s, fill='#3B3F5C', stroke=OUT, w=3 * s)
            + circle(cx + 19 * s, cy + 11 * s, 9 * s, fill='#3B3F5C', stroke=OUT, w=3 * s)
            + circle(cx - 19 * s, cy + 11 * s, 3.5 * s, fill='#D9DEE8')
            + circle(cx + 19 * s, cy + 11 * s, 3.5 * s, fill='#D9DEE8'))


def picture(x, y, w, h, gid):
    """Sky, a hill and a sun: what the frames show behind the little car."""
    return (rect(x, y, w, h, fill='url(#%s)' % gid)
            + path('M%s %s Q%s %s %s %s V%s H%s Z' % (x, y + h * 0.72, x + w * 0.45, y + h * 0.45, x + w, y + h * 0.7, y + h, x),
                   fill=GRASS)
            + circle(x + w * 0.8, y + h * 0.25, h * 0.12, fill='#FFD93D', stroke=OUT, w=3))


def frame_button():
    """The garage wall's picture frame: taps open the photo wall."""
    w, h = 150, 130
    defs = lin('wood', [(0, lighten(WOOD, 0.2)), (1, WOOD_DARK)]) + lin('sky', [(0, SKY), (1, lighten(SKY, 0.6))])
    g = [rrect_d(10, 16, w - 20, h - 22, 14)]
    body = (path(g[0], fill='#000000', extra='opacity="0.18" transform="translate(0 5)"')
            + picture(22, 26, w - 44, h - 44, 'sky')
            + little_car(w / 2, h / 2 + 14, 0.9)
            + wood_frame(10, 12, w - 20, h - 22, 16, 'wood')
            # the nail and string it hangs from
            + path('M%s 14 L%s 3 L%s 14' % (w / 2 - 26, w / 2, w / 2 + 26), stroke=OUT, w=3)
            + circle(w / 2, 4, 4, fill='#8D99AE', stroke=OUT, w=2))
    return svg(w, h, body, defs)


def wall():
    """The photo wall: warm striped wallpaper, a picture rail at the top and a skirting board at the bottom."""
    w, h = 1680, 720
    defs = (lin('paper', [(0, '#FFF3DA'), (1, '#FBE3B8')])
            + lin('rail', [(0, lighten(WOOD, 0.2)), (1, WOOD_DARK)])
            + rad('glow', [(0, '#FFFFFF', 0.55), (1, '#FFFFFF', 0)]))
    stripes = ''.join(rect(x, 0, 40, h, fill='#FFE6BC', extra='opacity="0.55"') for x in range(0, w, 120))
    dots = ''.join(circle(x + 60, y, 5, fill='#F7CF8F', extra='opacity="0.7"')
                   for x in range(0, w, 120) for y in range(150, 620, 90))
    body = (rect(0, 0, w, h, fill='url(#paper)') + stripes + dots
            + '<ellipse cx="840" cy="330" rx="760" ry="300" fill="url(#glow)"/>'
            + rect(-10, 70, w + 20, 26, fill='url(#rail)', stroke=OUT, w=5)
            + rect(-10, 0, w + 20, 70, fill='#F3D29E')
            + rect(-10, 640, w + 20, 90, fill='url(#rail)', stroke=OUT, w=5)
            + rect(-10, 652, w + 20, 8, fill=lighten(WOOD, 0.45), extra='opacity="0.6"'))
    return svg(w, h, body, defs)


def photo_frame(w, h, t):
    """The frame round one photo on the wall (and, larger, round the photo shown big); its middle is left open."""
    defs = lin('wood', [(0, lighten(WOOD, 0.25)), (1, WOOD_DARK)])
    body = (path(rrect_d(4, 8, w - 8, h - 10, t * 0.7), fill='#000000', extra='opacity="0.2"')
            + path(rrect_d(t - 2, t - 2, w - 2 * t + 4, h - 2 * t + 4, 4), fill=WHITE)
            + wood_frame(4, 4, w - 8, h - 10, t, 'wood'))
    return svg(w, h, body, defs)


def main():
    os.makedirs(DEST, exist_ok=True)
    write(os.path.join(DEST, 'FrameButton.svg'), frame_button())
    write(os.path.join(DEST, 'Wall.svg'), wall())
    write(os.path.join(DEST, 'PhotoFrame.svg'), photo_frame(300, 200, 18))
    write(os.path.join(DEST, 'LargeFrame.svg'), photo_frame(1120, 600, 34))
    print('gallery art written to', DEST)


if __name__ == '__main__':
    main()
