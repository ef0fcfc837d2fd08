"""Building blocks for the car bodies: the paintable Back layer, the Front
layer's glass, lights, bumpers and seams, and the six stickers."""

import math
from svgkit import (OUT, NAVY, n, lin, rad, path, circle, ellipse, rect, svg, st, rrect_d, star_pts, poly_d,
                    arc_pt, mix, lighten, darken)
from common_art import heart_d


def arch_radius(r):
    """Wheel arch radius for a wheel of radius r: the dark wheel well (drawn at
    r * 100 / 90) ends just under the arch's outline."""
    return 1.1 * r + 3


# ---------------------------------------------------------------- Back

def back_svg(car):
    W, H = car.size
    top = car.top
    fills = list(getattr(car, 'extra_fill', [])) + list(car.body)
    defs = [
        lin('bodyG', [(0, car.light), (0.42, car.base), (1, car.dark)], user=(0, top, 0, car.sill)),
        lin('lowG', [(0, car.dark, 0), (1, darken(car.dark, 0.25), 0.5)], user=(0, car.sill - 60, 0, car.sill)),
        '<clipPath id="bodyC">' + ''.join('<path d="%s"/>' % d for d in fills) + '</clipPath>',
    ]
    els = [path(d, fill='url(#bodyG)') for d in fills]
    inner = [path(d, stroke=darken(car.dark, 0.1), w=26, extra='opacity="0.22"') for d in car.body]
    inner.append(rect(0, car.sill - 60, W, 60, fill='url(#lowG)'))
    inner += [path(d, stroke='#FFFFFF', w=w, extra='opacity="%s"' % n(o)) for d, w, o in car.shine]
    els.append('<g clip-path="url(#bodyC)">' + ''.join(inner) + '</g>')
    return svg(W, H, '\n'.join(els), ''.join(defs))


# ---------------------------------------------------------------- Front pieces

FRONT_DEFS = (
    lin('glass', [(0, '#EAFAFF'), (0.45, '#B4E8FF'), (1, '#7FD3FF')]) +
    lin('metal', [(0, '#FFFFFF'), (0.45, '#D5DCE6'), (1, '#8D99AE')]) +
    lin('dark', [(0, '#555A7A'), (1, '#2F3150')]) +
    rad('lamp', [(0, '#FFFFFF'), (0.55, '#FFF4B8'), (1, '#FFD93D')], fx=0.4, fy=0.35) +
    lin('tail', [(0, '#FF8F89'), (1, '#D63031')]) +
    lin('amber', [(0, '#FFD08A'), (1, '#FF9F43')])
)


class Front:
    """Collects the Front layer: 'under' goes below the body outline, 'over' above it."""

    def __init__(self):
        self.defs = [FRONT_DEFS]
        self.under = []
        self.over = []
        self.glass = []
        self._clip = 0

    def window(self, d, box, stripes=True):
        self._clip += 1
        self.glass.append(d)
        cid = 'win%d' % self._clip
        self.defs.append('<clipPath id="%s"><path d="%s"/></clipPath>' % (cid, d))
        x, y, w, h = box
        g = [path(d, fill='url(#glass)')]
        if stripes:
            s1 = max(10, min(26, 0.2 * w))
            a1 = x + 0.18 * w
            k = 0.45 * h
            g.append('<g clip-path="url(#%s)">' % cid +
                     path(poly_d([(a1, y + h + 4), (a1 + s1, y + h + 4), (a1 + s1 + k, y - 4), (a1 + k, y - 4)]),
                          fill='#FFFFFF', extra='opacity="0.7"') +
                     path(poly_d([(a1 + s1 + 9, y + h + 4), (a1 + s1 * 1.5 + 9, y + h + 4),
                                  (a1 + s1 * 1.5 + 9 + k, y - 4), (a1 + s1 + 9 + k, y - 4)]),
                          fill='#FFFFFF', extra='opacity="0.5"') +
                     path(d, stroke='#FFFFFF', w=8, extra='opacity="0.35"') +
                     '</g>')
        g.append(path(d, stroke=OUT, w=5))
        self.under.append(''.join(g))

    def rwindow(self, x, y, w, h, r=12):
        self.window(rrect_d(x, y, w, h, r), (x, y, w, h))

    def seam(self, d, w=4):
        self.under.append(path(d, stroke=OUT, w=w, extra='opacity="0.85"'))

    def handle(self, x, y, w=34, h=12):
        self.under.append(rect(x - w / 2, y - h / 2, w, h, rx=h / 2, fill='url(#metal)', stroke=OUT, w=3.5))

    def headlight(self, cx, cy, rx, ry, rot=0):
        tr = ' transform="rotate(%s %s %s)"' % (n(rot), n(cx), n(cy)) if rot else ''
        self.over.append('<g%s>' % tr + ellipse(cx, cy, rx, ry, fill='url(#lamp)', stroke=OUT, w=4) +
                         ellipse(cx - rx * 0.3, cy - ry * 0.35, rx * 0.28, ry * 0.22, fill='#FFFFFF',
                                 extra='opacity="0.9"') + '</g>')

    def taillight(self, x, y, w, h, r=6, fill='url(#tail)'):
        self.over.append(rect(x, y, w, h, rx=r, fill=fill, stroke=OUT, w=4) +
                         rect(x + 3, y + 4, max(2, w * 0.3), h - 8, rx=2, fill='#FFFFFF', extra='opacity="0.45"'))

    def bumper(self, x, y, w, h, r=None, fill='url(#metal)'):
        r = h / 2 if r is None else r
        self.over.append(rect(x, y, w, h, rx=r, fill=fill, stroke=OUT, w=5) +
                         path('M%s %s H%s' % (n(x + r), n(y + h * 0.32), n(x + w - r)), stroke='#FFFFFF', w=3,
                              extra='opacity="0.7"'))

    def add(self, text, over=True):
        (self.over if over else self.under).append(text)


def front_svg(car):
    W, H = car.size
    f = car.front()
    outline = ''.join(path(d, stroke=OUT, w=6) for d in car.body)
    return svg(W, H, '\n'.join(f.under + [outline] + f.over), ''.join(f.defs))


# ---------------------------------------------------------------- stickers

STICKER_COLS = {
    1: ('#FFF2A8', '#FFD93D', '#F5B700'),   # star
    2: ('#BDEBFF', '#3FA9F5', '#1E6FD0'),   # lightning
    3: ('#FFE98A', '#FF9F43', '#FF5E57'),   # flame
    4: ('#E3D4FF', '#9B6BFF', '#7347E0'),   # flower
    5: ('#FFB3B0', '#FF5E57', '#D63031'),   # heart
    6: ('#FFF2A8', '#FFD93D', '#FF9F43'),   # smiley sun
}


def _sticker_shape(k, s):
    """Outline(s) of sticker k drawn in a box of size s around (0, 0)."""
    h = s / 2.0
    if k == 1:
        return [poly_d(star_pts(0, 0, h, h * 0.5))]
    if k == 2:
        p = [(0.18, -1.0), (0.62, -1.0), (0.22, -0.22), (0.6, -0.22), (-0.3, 1.0), (-0.02, 0.12), (-0.42, 0.12)]
        return [poly_d([((x - 0.1) * h * 1.35, y * h * 1.04) for x, y in p])]
    if k == 3:
        return ['M0 %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s '
                'C%s %s %s %s %s %s C%s %s %s %s 0 %sZ' % (
                    n(h),
                    n(-h * 0.75), n(h), n(-h * 0.85), n(h * 0.25), n(-h * 0.55), n(-h * 0.2),
                    n(-h * 0.5), n(-h * 0.05), n(-h * 0.42), n(h * 0.1), n(-h * 0.3), n(h * 0.05),
                    n(-h * 0.35), n(-h * 0.4), n(-h * 0.1), n(-h * 0.7), n(0), n(-h),
                    n(h * 0.05), n(-h * 0.6), n(h * 0.25), n(-h * 0.45), n(h * 0.3), n(-h * 0.2),
                    n(h * 0.42), n(-h * 0.35), n(h * 0.55), n(-h * 0.5), n(h * 0.6), n(-h * 0.55),
                    n(h * 0.9), n(0), n(h * 0.75), n(h), n(h))]
    if k == 4:
        d = []
        for i in range(6):
            x, y = arc_pt(0, 0, h * 0.55, i * 60 - 90)
            d.append(_circ(x, y, h * 0.45))
        return [' '.join(d)]
    if k == 5:
        return [heart_d(0, h * 0.02, h * 0.84)]
    if k == 6:
        rays = []
        for i in range(10):
            a = i * 36
            p0 = arc_pt(0, 0, h * 0.58, a - 13)
            p1 = arc_pt(0, 0, h, a)
            p2 = arc_pt(0, 0, h * 0.58, a + 13)
            rays.append((p0, p1, p2))
        d = 'M' + ' L'.join('%s %s L%s %s L%s %s' % (n(a[0]), n(a[1]), n(b[0]), n(b[1]), n(c[0]), n(c[1]))
                            for a, b, c in rays) + 'Z'
        return [d, _circ(0, 0, h * 0.64)]
    raise ValueError(k)


def _circ(x, y, r):
    return 'M%s %s A%s %s 0 1 1 %s %s A%s %s 0 1 1 %s %sZ' % (
        n(x - r), n(y), n(r), n(r), n(x + r), n(y), n(r), n(r), n(x - r), n(y))


def sticker_svg(car, k, cx, cy, s, rot=0):
    W, H = car.size
    c0, c1, c2 = STICKER_COLS[k]
    defs = lin('sg', [(0, c0), (0.45, c1), (1, c2)])
    inner = s - 16  # the white die-cut rim and its dark edge take 8 on each side
    shapes = _sticker_shape(k, inner)
    g = []
    for d in shapes:   # outer dark edge, then the white rim
        g.append(path(d, fill=OUT, stroke=OUT, w=20))
    for d in shapes:
        g.append(path(d, fill='#FFFFFF', stroke='#FFFFFF', w=13))
    if k == 4:
        g.append(path(shapes[0], fill='url(#sg)', stroke=OUT, w=4))
        g.append(circle(0, 0, inner * 0.27, fill='#FFD93D', stroke=OUT, w=4))
        g.append(circle(-inner * 0.08, -inner * 0.08, inner * 0.07, fill='#FFFFFF', extra='opacity="0.8"'))
    elif k == 6:
        g.append(path(shapes[0], fill='#FF9F43', stroke=OUT, w=4))
        g.append(path(shapes[1], fill='url(#sg)', stroke=OUT, w=4))
        e = inner * 0.11
        g.append(ellipse(-e * 1.5, -e * 0.9, e * 0.45, e * 0.65, fill=OUT))
        g.append(ellipse(e * 1.5, -e * 0.9, e * 0.45, e * 0.65, fill=OUT))
        g.append(path('M%s %s Q0 %s %s %s' % (n(-e * 2.1), n(e * 0.8), n(e * 3.2), n(e * 2.1), n(e * 0.8)),
                      stroke=OUT, w=4))
        g.append(ellipse(-e * 2.8, e * 0.9, e * 0.6, e * 0.38, fill='#FF7EB6', extra='opacity="0.8"'))
        g.append(ellipse(e * 2.8, e * 0.9, e * 0.6, e * 0.38, fill='#FF7EB6', extra='opacity="0.8"'))
    else:
        g.append(path(shapes[0], fill='url(#sg)', stroke=OUT, w=4))
        if k == 3:   # flame's hot heart
            h = inner / 2.0
            g.append(path('M0 %s C%s %s %s %s %s %s C%s %s %s %s 0 %s C%s %s %s %s %s %s C%s %s %s %s 0 %sZ' % (
                n(h * 0.92), n(-h * 0.4), n(h * 0.92), n(-h * 0.5), n(h * 0.4), n(-h * 0.25), n(h * 0.05),
                n(-h * 0.1), n(-h * 0.15), n(-h * 0.05), n(-h * 0.3), n(-h * 0.1),
                n(h * 0.05), n(-h * 0.2), n(h * 0.2), n(-h * 0.05), n(h * 0.25), n(h * 0.05),
                n(h * 0.45), n(h * 0.3), n(h * 0.4), n(h * 0.92), n(h * 0.92)), fill='#FFF2A8'))
    # gloss
    g.append(ellipse(-inner * 0.16, -inner * 0.2, inner * 0.14, inner * 0.07, fill='#FFFFFF',
                     extra='opacity="0.7" transform="rotate(-30 %s %s)"' % (n(-inner * 0.16), n(-inner * 0.2))))
    body = '<g transform="translate(%s %s) rotate(%s)">%s</g>' % (n(cx), n(cy), n(rot), ''.join(g))
    return svg(W, H, body, defs)
