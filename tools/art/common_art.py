"""The pictures every car shares: tyres, hub caps, and the repair targets of
both repair stages. All wheel pictures are 200x200 with the wheel centre at
(100, 100); the tyre's outer edge lies on a circle of radius 90, so a wheel of
radius r is drawn as a square of side r * 200 / 90 centred on the wheel."""

import math
from svgkit import (OUT, NAVY, n, lin, rad, path, circle, ellipse, rect, svg, st, star_pts, poly_d,
                    arc_pt, arc_d, circle_d, mix)

C = 100  # wheel centre


# ---------------------------------------------------------------- tyres

def _rubber_defs():
    return (lin('rub', [(0, '#5A5F80'), (0.5, '#43476A'), (1, '#2F3150')]) +
            lin('rim', [(0, '#FFFFFF'), (0.45, '#D5DCE6'), (1, '#8D99AE')]) +
            lin('face', [(0, '#F4F7FB'), (1, '#C3CBD8')]))


def _treads(cx, cy, r0, r1, count, w=7, phase=0):
    d = []
    for i in range(count):
        a = phase + i * 360.0 / count
        x0, y0 = arc_pt(cx, cy, r0, a)
        x1, y1 = arc_pt(cx, cy, r1, a + 6)
        d.append('M%s %s L%s %s' % (n(x0), n(y0), n(x1), n(y1)))
    return path(' '.join(d), stroke='#25233D', w=w, extra='opacity="0.9"')


def tyre():
    body = [
        circle(C, C, 87, fill='url(#rub)', stroke=OUT, w=6),
        _treads(C, C, 74, 85, 22),
        circle(C, C, 70, fill='none', stroke='#5F6488', w=3),
        path(arc_d(C, C, 79, 195, 255), stroke='#FFFFFF', w=6, extra='opacity="0.3"'),
        path(arc_d(C, C, 79, 15, 60), stroke='#1E1C33', w=5, extra='opacity="0.35"'),
        circle(C, C, 64, fill='url(#rim)', stroke=OUT, w=4),
        circle(C, C, 55, fill='url(#face)', stroke='#8D99AE', w=3),
        path(arc_d(C, C, 60, 200, 250), stroke='#FFFFFF', w=4, extra='opacity="0.8"'),
    ]
    return svg(200, 200, '\n'.join(body), _rubber_defs())


def tyre_back():
    defs = rad('well', [(0, '#100E22'), (0.75, '#1E1C33'), (1, '#2D2A4A')])
    return svg(200, 200, circle(C, C, 99.5, fill='url(#well)'), defs)


def tyre_flat():
    # The top follows the round tyre (radius 88, so it hides it), the lower
    # half sags out sideways into a wide, squashed foot.
    a0 = math.radians(18)
    lx, ly = C - 88 * math.cos(a0), C + 88 * math.sin(a0)
    rx_ = C + 88 * math.cos(a0)
    d = ('M%s %s A88 88 0 1 1 %s %s C197 150 199 170 190 182 C180 194 160 194 100 194 '
         'C40 194 20 194 10 182 C1 170 3 150 %s %sZ') % (n(lx), n(ly), n(rx_), n(ly), n(lx), n(ly))
    cy = 106
    body = [
        path(d, fill='url(#rub)', stroke=OUT, w=6),
        # tread blocks only on the upper half, the foot is squashed smooth
        _treads_arc(C, C, 74, 85, 200, 340, 9),
        path('M22 184 C60 188 140 188 178 184', stroke='#25233D', w=6, extra='opacity="0.8"'),
        # wrinkles on the bulges
        path('M16 150 C22 160 22 168 18 176 M30 152 C34 160 34 166 31 172', stroke='#25233D', w=4, extra='opacity="0.9"'),
        path('M184 150 C178 160 178 168 182 176 M170 152 C166 160 166 166 169 172', stroke='#25233D', w=4, extra='opacity="0.9"'),
        path(arc_d(C, C, 79, 200, 250), stroke='#FFFFFF', w=6, extra='opacity="0.25"'),
        circle(C, cy, 64, fill='url(#rim)', stroke=OUT, w=4),
        circle(C, cy, 55, fill='url(#face)', stroke='#8D99AE', w=3),
        # a droopy crease across the face of the rim
        path('M74 %s Q100 %s 126 %s' % (n(cy + 24), n(cy + 14), n(cy + 24)), stroke='#8D99AE', w=4, extra='opacity="0.8"'),
    ]
    return svg(200, 200, '\n'.join(body), _rubber_defs())


def _treads_arc(cx, cy, r0, r1, a_from, a_to, count):
    d = []
    for i in range(count):
        a = a_from + (a_to - a_from) * i / (count - 1)
        x0, y0 = arc_pt(cx, cy, r0, a)
        x1, y1 = arc_pt(cx, cy, r1, a + 6)
        d.append('M%s %s L%s %s' % (n(x0), n(y0), n(x1), n(y1)))
    return path(' '.join(d), stroke='#25233D', w=7, extra='opacity="0.9"')


# ---------------------------------------------------------------- hub caps

R = 53  # disc radius inside its outline (110 across with the stroke)


def _shine():
    return (path('M62 78 A46 46 0 0 1 104 56', stroke='#FFFFFF', w=7, extra='opacity="0.55"') +
            circle(70, 70, 4, fill='#FFFFFF', extra='opacity="0.8"'))


def _rim_ring(fill):
    return circle(C, C, R, fill=fill, stroke=OUT, w=4)


def disc_start():
    defs = lin('dull', [(0, '#B3ABA0'), (0.6, '#8C8478'), (1, '#6B6358')])
    body = [
        _rim_ring('url(#dull)'),
        circle(C, C, 40, fill='none', stroke='#6B6358', w=4),
        # rust spots
        path('M70 120 C62 112 66 100 76 104 C84 96 92 108 86 116 C84 126 74 128 70 120Z', fill='#A0501E', extra='opacity="0.75"'),
        path('M122 72 C118 64 128 60 134 66 C142 68 140 80 132 80 C126 82 122 78 122 72Z', fill='#B8642A', extra='opacity="0.7"'),
        circle(128, 128, 6, fill='#A0501E', extra='opacity="0.7"'),
        circle(80, 74, 4, fill='#A0501E', extra='opacity="0.6"'),
        # dents and scratches
        path('M112 132 Q120 126 130 132', stroke='#4A443C', w=4),
        path('M64 92 L78 86', stroke='#4A443C', w=3),
        path('M118 98 L134 92 L140 100', stroke='#D8D0C4', w=3, extra='opacity="0.7"'),
        # four dull bolts, one missing
        circle(100, 74, 6, fill='#8C8478', stroke=OUT, w=3),
        circle(126, 100, 6, fill='#8C8478', stroke=OUT, w=3),
        circle(74, 100, 6, fill='#8C8478', stroke=OUT, w=3),
        circle(100, 126, 4, fill='#3B342C'),
        circle(C, C, 14, fill='#7A7266', stroke=OUT, w=4),
        path('M92 96 A10 10 0 0 1 104 90', stroke='#D8D0C4', w=3, extra='opacity="0.5"'),
    ]
    return svg(200, 200, '\n'.join(body), defs)


def _cap(fill, stroke=OUT):
    return circle(C, C, 13, fill=fill, stroke=stroke, w=4) + circle(96, 96, 4, fill='#FFFFFF', extra='opacity="0.8"')


def disc(k):
    defs, body = '', []
    if k == 1:   # star
        defs = (rad('b', [(0, '#7FD3FF'), (1, '#1E6FD0')], fx=0.35, fy=0.3) +
                lin('y', [(0, '#FFF2A8'), (0.5, '#FFD93D'), (1, '#F5B700')]))
        body = [_rim_ring('url(#b)'), circle(C, C, 45, stroke='#FFFFFF', w=3, extra='opacity="0.5"'),
                path(poly_d(star_pts(C, C, 44, 19)), fill='url(#y)', stroke=OUT, w=4),
                circle(C, C, 8, fill='#FFFFFF', stroke=OUT, w=3)]
    elif k == 2:  # chrome spokes
        defs = (lin('c', [(0, '#FFFFFF'), (0.5, '#D5DCE6'), (1, '#7D8AA3')]) +
                lin('h', [(0, '#3B3F5C'), (1, '#22203A')]))
        holes = []
        for i in range(6):
            a = i * 60 + 30
            x0, y0 = arc_pt(C, C, 20, a - 17)
            x1, y1 = arc_pt(C, C, 44, a - 20)
            x2, y2 = arc_pt(C, C, 44, a + 20)
            x3, y3 = arc_pt(C, C, 20, a + 17)
            holes.append('M%s %s L%s %s A44 44 0 0 1 %s %s L%s %s A20 20 0 0 0 %s %sZ' % (
                n(x0), n(y0), n(x1), n(y1), n(x2), n(y2), n(x3), n(y3), n(x0), n(y0)))
        body = [_rim_ring('url(#c)'), path(' '.join(holes), fill='url(#h)', stroke=OUT, w=3),
                circle(C, C, 48, stroke='#FFFFFF', w=3, extra='opacity="0.7"'), _cap('url(#c)')]
    elif k == 3:  # flower
        defs = (rad('p', [(0, '#FFFFFF'), (1, '#FFD0E6')]) +
                lin('pe', [(0, '#FFB3D6'), (1, '#FF5FA8')]))
        pet = []
        for i in range(8):
            x, y = arc_pt(C, C, 29, i * 45 - 90)
            pet.append(ellipse(x, y, 15, 15, fill='url(#pe)', stroke=OUT, w=3))
        body = [_rim_ring('url(#p)')] + pet + [circle(C, C, 17, fill='#FFD93D', stroke=OUT, w=4),
                                               circle(95, 95, 5, fill='#FFFFFF', extra='opacity="0.8"')]
    elif k == 4:  # spiral
        defs = rad('s', [(0, '#C2A5FF'), (1, '#7347E0')])
        sp = []
        for arm in range(3):
            d = []
            for i in range(30):
                t = i / 29.0
                a = math.radians(arm * 120 + t * 300)
                rr = 6 + t * 40
                d.append((C + rr * math.cos(a), C + rr * math.sin(a)))
            sp.append('M' + ' L'.join('%s %s' % (n(x), n(y)) for x, y in d))
        body = [_rim_ring('url(#s)'), path(' '.join(sp), stroke='#FFFFFF', w=8),
                path(' '.join(sp), stroke='#FF7EB6', w=3), circle(C, C, 9, fill='#FFFFFF', stroke=OUT, w=3)]
    elif k == 5:  # gold
        defs = (lin('g', [(0, '#FFF2A8'), (0.4, '#FFD93D'), (0.8, '#F5B700'), (1, '#C98B00')]) +
                lin('g2', [(0, '#F5B700'), (1, '#FFE98A')]))
        riv = [circle(*arc_pt(C, C, 41, i * 45), r=4.5, fill='#FFF2A8', stroke=OUT, w=2.5) for i in range(8)]
        body = [_rim_ring('url(#g)'), circle(C, C, 33, fill='url(#g2)', stroke=OUT, w=3)] + riv + [
            path(poly_d(star_pts(C, C, 20, 12, k=8, rot=-90)), fill='url(#g)', stroke=OUT, w=3),
            circle(C, C, 7, fill='#FFF2A8', stroke=OUT, w=3)]
    elif k == 6:  # mirror chrome
        defs = (lin('m', [(0, '#FFFFFF'), (0.35, '#C9D3DF'), (0.5, '#7D8AA3'), (0.65, '#E6EBF2'), (1, '#9AA6B8')],
                    x1=0, y1=0, x2=1, y2=1) +
                lin('m2', [(0, '#8D99AE'), (0.5, '#FFFFFF'), (1, '#A8B4C8')], x1=0, y1=0, x2=1, y2=1))
        nuts = [path(poly_d(star_pts(*arc_pt(C, C, 27, i * 72 - 90), 6.5, 6.5, k=3, rot=0)), fill='url(#m2)', stroke=OUT, w=2.5)
                for i in range(5)]
        body = [_rim_ring('url(#m)'), circle(C, C, 44, fill='url(#m2)', stroke=OUT, w=3),
                circle(C, C, 36, fill='none', stroke='#FFFFFF', w=3, extra='opacity="0.8"')] + nuts + [_cap('url(#m)')]
    elif k == 7:  # rainbow
        cols = ['#FF5E57', '#FF9F43', '#FFD93D', '#4CD97B', '#3FA9F5', '#9B6BFF']
        seg = []
        for i, c in enumerate(cols):
            x0, y0 = arc_pt(C, C, R, i * 60 - 90)
            x1, y1 = arc_pt(C, C, R, i * 60 - 30)
            seg.append(path('M100 100 L%s %s A%s %s 0 0 1 %s %sZ' % (n(x0), n(y0), R, R, n(x1), n(y1)), fill=c))
        body = seg + [circle(C, C, R, stroke=OUT, w=4), circle(C, C, 24, fill='#FFFFFF', stroke=OUT, w=4),
                      circle(C, C, 10, fill='#FFD93D', stroke=OUT, w=3)]
    elif k == 8:  # green turbine
        defs = (rad('t', [(0, '#8DEBA8'), (1, '#20A35A')]) + lin('tb', [(0, '#FFFFFF'), (1, '#C8F5D6')]))
        bl = []
        for i in range(7):
            a = i * 360 / 7.0
            p0 = arc_pt(C, C, 14, a)
            p1 = arc_pt(C, C, 46, a + 38)
            p2 = arc_pt(C, C, 46, a + 62)
            p3 = arc_pt(C, C, 14, a + 40)
            c1 = arc_pt(C, C, 34, a + 8)
            c2 = arc_pt(C, C, 30, a + 62)
            bl.append('M%s %s Q%s %s %s %s L%s %s Q%s %s %s %sZ' % (
                n(p0[0]), n(p0[1]), n(c1[0]), n(c1[1]), n(p1[0]), n(p1[1]), n(p2[0]), n(p2[1]),
                n(c2[0]), n(c2[1]), n(p3[0]), n(p3[1])))
        body = [_rim_ring('url(#t)'), path(' '.join(bl), fill='url(#tb)', stroke=OUT, w=3), _cap('#4CD97B')]
    elif k == 9:  # sun rays
        defs = (rad('o', [(0, '#FFC27F'), (1, '#E67E22')]) + lin('sy', [(0, '#FFF2A8'), (1, '#FFD93D')]))
        rays = []
        for i in range(12):
            a = i * 30
            p0 = arc_pt(C, C, 24, a - 11)
            p1 = arc_pt(C, C, 47, a)
            p2 = arc_pt(C, C, 24, a + 11)
            rays.append('M%s %s L%s %s L%s %sZ' % (n(p0[0]), n(p0[1]), n(p1[0]), n(p1[1]), n(p2[0]), n(p2[1])))
        body = [_rim_ring('url(#o)'), path(' '.join(rays), fill='url(#sy)', stroke=OUT, w=3),
                circle(C, C, 24, fill='url(#sy)', stroke=OUT, w=4), circle(94, 94, 6, fill='#FFFFFF', extra='opacity="0.8"')]
    elif k == 10:  # hearts
        defs = rad('r', [(0, '#FF8F89'), (1, '#D63031')], fx=0.35, fy=0.3)
        hs = []
        for i in range(6):
            x, y = arc_pt(C, C, 38, i * 60 - 90)
            hs.append(path(_heart_d(x, y, 9), fill='#FFFFFF', stroke=OUT, w=2.5))
        body = [_rim_ring('url(#r)')] + hs + [path(_heart_d(C, C + 1, 19), fill='#FF7EB6', stroke=OUT, w=4),
                                             circle(94, 93, 4, fill='#FFFFFF', extra='opacity="0.8"')]
    return svg(200, 200, '\n'.join(body + [_shine()]), defs)


def _heart_d(cx, cy, s):
    return ('M%s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %sZ' % (
        n(cx), n(cy + s),
        n(cx - s * 1.6), n(cy + s * 0.1), n(cx - s * 0.9), n(cy - s * 1.3), n(cx), n(cy - s * 0.45),
        n(cx + s * 0.9), n(cy - s * 1.3), n(cx + s * 1.6), n(cy + s * 0.1), n(cx), n(cy + s),
        n(cx), n(cy + s), n(cx), n(cy + s), n(cx), n(cy + s)))


heart_d = _heart_d


# ---------------------------------------------------------------- first-stage targets

def dent():
    defs = (rad('dn', [(0, '#1E1B33', 0.62), (0.7, '#1E1B33', 0.42), (1, '#1E1B33', 0.24)], fx=0.4, fy=0.35) +
            lin('lit', [(0, '#FFFFFF', 0), (1, '#FFFFFF', 0.85)]))
    c = 55
    rs = [44, 34, 46, 36, 42, 31, 45, 35, 47, 33, 41, 37]
    ring = [arc_pt(c, c, r, i * 30 - 80) for i, r in enumerate(rs)]
    body = [
        # the crumpled patch: a jagged dip, dark where the light cannot reach
        path(poly_d(ring), fill='url(#dn)', stroke=OUT, w=5, extra='stroke-opacity="0.9"'),
        path('M22 70 Q40 94 74 90 Q94 80 96 58', stroke='url(#lit)', w=7),
        # folds
        path('M55 55 L30 36 M55 55 L78 30 M55 55 L88 62 M55 55 L46 88', stroke=OUT, w=4.5),
        path('M60 58 L84 36 M58 60 L86 70', stroke='#FFFFFF', w=3, extra='opacity="0.6"'),
        circle(c, c, 7, fill=OUT),
        circle(52, 52, 2.5, fill='#FFFFFF', extra='opacity="0.8"'),
    ]
    return svg(110, 110, '\n'.join(body), defs)


def dirt(k):
    defs = (rad('mud', [(0, '#A8703F'), (0.7, '#7A4A22'), (1, '#5E3718')], fx=0.4, fy=0.35))
    blobs = {
        1: 'M60 14 C74 12 80 26 90 24 C104 22 110 38 100 50 C112 60 108 80 94 82 C92 98 76 106 64 96 '
           'C52 108 32 102 32 86 C16 84 10 66 22 58 C12 46 20 30 34 32 C38 20 50 14 60 14Z',
        2: 'M58 20 C70 8 90 18 88 32 C104 30 112 48 98 58 C108 70 96 90 82 84 C78 100 56 104 50 90 '
           'C36 98 20 88 26 74 C12 68 14 48 30 48 C24 34 44 24 58 20Z',
        3: 'M44 22 C56 16 64 28 72 22 C86 14 100 26 94 40 C108 44 110 62 98 70 C106 84 92 98 78 92 '
           'C70 104 50 102 46 90 C30 94 18 80 26 68 C12 60 14 42 28 40 C28 30 36 24 44 22Z',
    }
    drops = {
        1: [(16, 22, 6), (106, 100, 7), (18, 104, 5), (110, 16, 4)],
        2: [(104, 18, 7), (14, 22, 5), (108, 100, 5), (20, 104, 7), (64, 112, 4)],
        3: [(14, 16, 5), (110, 30, 6), (104, 108, 6), (16, 100, 4)],
    }
    spots = {
        1: [(48, 44, 9), (74, 62, 6), (58, 80, 5)],
        2: [(52, 44, 8), (76, 50, 5), (60, 72, 9)],
        3: [(50, 50, 7), (76, 70, 8), (70, 40, 5)],
    }
    body = [path(blobs[k], fill='url(#mud)', stroke='#4A2E16', w=4)]
    # the splashes sit close round the blob, so the dirt stays one compact patch
    body += [circle(60 + (x - 60) * 0.86, 60 + (y - 60) * 0.86, r, fill='#7A4A22', stroke='#4A2E16', w=3)
             for x, y, r in drops[k]]
    body += [circle(x, y, r, fill='#B8844F', extra='opacity="0.8"') for x, y, r in spots[k]]
    body.append(path('M40 36 Q48 28 58 28', stroke='#FFFFFF', w=4, extra='opacity="0.35"'))
    return svg(120, 120, '\n'.join(body), defs)


def grease_point():
    defs = (lin('gm', [(0, '#F4F7FB'), (0.5, '#B9C3D1'), (1, '#7D8AA3')]) +
            lin('gy', [(0, '#FFE98A'), (1, '#F5B700')]))
    hexa = poly_d(star_pts(50, 62, 20, 20, k=3, rot=0))
    body = [
        # the pivot it greases: a round hinge eye with a pin
        circle(50, 62, 27, fill='#8D99AE', stroke=OUT, w=5),
        circle(50, 62, 21, fill='#6F7B91'),
        path(hexa, fill='url(#gm)', stroke=OUT, w=4),
        rect(44, 30, 12, 20, rx=3, fill='url(#gm)', stroke=OUT, w=4),
        circle(50, 27, 9, fill='url(#gy)', stroke=OUT, w=4),
        circle(47, 24, 2.5, fill='#FFFFFF', extra='opacity="0.9"'),
        # rust-brown dry crust
        path('M36 74 Q42 80 50 78', stroke='#A0501E', w=4, extra='opacity="0.7"'),
        # squeak lines
        path('M14 30 L24 38 M8 48 L20 50 M12 66 L22 62', stroke='#FF5E57', w=5),
        path('M86 30 L76 38 M92 48 L80 50 M88 66 L78 62', stroke='#FF5E57', w=5),
    ]
    return svg(100, 100, '\n'.join(body), defs)


def grease_point_done():
    """The greased point, repaired: the same hinge clean and shining, a fresh golden drop on the nipple, two green
    sparkles where the red squeak lines were."""
    defs = (lin('gm', [(0, '#FFFFFF'), (0.5, '#CFD7E3'), (1, '#8D99AE')]) +
            rad('gd', [(0, '#FFF6C2'), (0.5, '#FFD93D'), (1, '#E59E00')], cx=0.35, cy=0.3, r=0.75))
    hexa = poly_d(star_pts(50, 62, 20, 20, k=3, rot=0))
    body = [
        circle(50, 62, 27, fill='#A7B1C3', stroke=OUT, w=5),
        circle(50, 62, 21, fill='#8590A8'),
        path(hexa, fill='url(#gm)', stroke=OUT, w=4),
        path('M38 56 L46 48', stroke='#FFFFFF', w=4, extra='opacity="0.8"'),
        rect(44, 30, 12, 20, rx=3, fill='url(#gm)', stroke=OUT, w=4),
        circle(50, 26, 10, fill='url(#gd)', stroke=OUT, w=4),
        circle(46, 22, 3, fill='#FFFFFF', extra='opacity="0.95"'),
        # a bead of fresh grease running round the hinge
        path('M30 76 Q50 92 70 76', stroke=OUT, w=9),
        path('M30 76 Q50 92 70 76', stroke='#FFD93D', w=4.5),
    ]
    for x, y, r in ((17, 40, 10), (83, 40, 10), (86, 70, 7)):
        body.append(path(poly_d(star_pts(x, y, r, r * 0.38, k=4)), fill='#7CF0A0', stroke='#1E8F4A', w=2.5))
    return svg(100, 100, '\n'.join(body), defs)


def valve():
    defs = (lin('vm', [(0, '#FFFFFF'), (0.5, '#C9D3DF'), (1, '#8D99AE')], x1=0, y1=0, x2=1, y2=0) +
            lin('vr', [(0, '#5A5F80'), (1, '#2F3150')], x1=0, y1=0, x2=1, y2=0))
    body = [
        ellipse(48, 82, 24, 8, fill='#8D99AE', stroke=OUT, w=4),
        path('M38 80 L40 46 L56 46 L58 80Z', fill='url(#vr)', stroke=OUT, w=4),
        rect(34, 14, 28, 34, rx=6, fill='url(#vm)', stroke=OUT, w=4),
        path('M36 24 H60 M36 32 H60 M36 40 H60', stroke='#7D8AA3', w=3),
        rect(38, 10, 20, 8, rx=3, fill='#FF5E57', stroke=OUT, w=3),
        path('M40 18 V44', stroke='#FFFFFF', w=3, extra='opacity="0.7"'),
    ]
    return svg(96, 96, '\n'.join(body), defs)


def fuel_filler():
    defs = (lin('fh', [(0, '#2D2A4A'), (1, '#4A4F6E')]) +
            lin('fm', [(0, '#FFFFFF'), (0.5, '#D5DCE6'), (1, '#8D99AE')]) +
            lin('fd', [(0, '#F4F7FB'), (1, '#A9B4C4')], x1=0, y1=0, x2=1, y2=0) +
            lin('fc', [(0, '#FFE98A'), (1, '#F5B700')]))
    body = [
        # the round recess in the body with the filler neck
        circle(66, 52, 32, fill='url(#fh)', stroke=OUT, w=5),
        circle(66, 52, 20, fill='url(#fm)', stroke=OUT, w=4),
        circle(66, 52, 10, fill='#1E1B33'),
        # the flap, swung open on its hinge, seen almost edge-on
        rect(28, 46, 12, 12, rx=3, fill='#8D99AE', stroke=OUT, w=3),
        ellipse(20, 52, 13, 32, fill='url(#fd)', stroke=OUT, w=5),
        path('M14 34 Q11 52 14 70', stroke='#FFFFFF', w=3, extra='opacity="0.8"'),
        # the cap hanging on its strap
        path('M72 72 Q74 88 84 92', stroke=OUT, w=4),
        circle(88, 92, 13, fill='url(#fc)', stroke=OUT, w=4),
        path('M82 86 V98 M88 84 V100 M94 86 V98', stroke='#C98B00', w=2.5),
    ]
    return svg(110, 110, '\n'.join(body), defs)


# ---------------------------------------------------------------- second-stage targets

def bolt():
    defs = (lin('bt', [(0, '#E89A5A'), (0.5, '#B8642A'), (1, '#7A3A14')]) +
            lin('bw', [(0, '#D5DCE6'), (1, '#7D8AA3')]))
    hexa = poly_d(star_pts(50, 50, 26, 26, k=3, rot=15))
    body = [
        circle(50, 54, 32, fill='#1E1B33', extra='opacity="0.35"'),
        circle(50, 50, 32, fill='url(#bw)', stroke=OUT, w=4),
        path(hexa, fill='url(#bt)', stroke=OUT, w=5),
        circle(50, 50, 11, fill='#C97B3A', stroke='#6B3312', w=3),
        circle(38, 42, 4, fill='#6B3312', extra='opacity="0.7"'),
        circle(60, 62, 5, fill='#6B3312', extra='opacity="0.6"'),
        circle(62, 38, 3, fill='#FFD9A8', extra='opacity="0.8"'),
        # wobble marks: it is loose
        path(arc_d(50, 50, 42, 200, 250), stroke='#FFFFFF', w=4, extra='opacity="0.85"'),
        path(arc_d(50, 50, 42, 20, 70), stroke='#FFFFFF', w=4, extra='opacity="0.85"'),
    ]
    return svg(100, 100, '\n'.join(body), defs)


def joint():
    defs = (rad('jb', [(0, '#FFFFFF'), (0.5, '#C9D3DF'), (1, '#7D8AA3')], fx=0.35, fy=0.3) +
            lin('jr', [(0, '#5A5F80'), (1, '#2F3150')]))
    puff = lambda x, y, s: path('M%s %s a%s %s 0 1 1 %s %s a%s %s 0 1 1 %s %s a%s %s 0 1 1 %s %sZ' % (
        n(x), n(y), n(s), n(s), n(s * 1.6), n(-s * 0.4), n(s * 0.8), n(s * 0.8), n(s * 0.6), n(s * 1.4),
        n(s), n(s), n(-s * 2.2), n(-s * 1.0)), fill='#EDE3D1', stroke='#8E7A5C', w=3)
    body = [
        rect(8, 42, 34, 18, rx=8, fill='url(#jr)', stroke=OUT, w=4),
        rect(58, 42, 34, 18, rx=8, fill='url(#jr)', stroke=OUT, w=4),
        circle(50, 51, 20, fill='url(#jb)', stroke=OUT, w=5),
        path('M40 51 H60', stroke='#8D99AE', w=3),
        path('M38 66 L44 60 M58 62 L62 70', stroke='#8E5A2E', w=3),
        puff(14, 22, 7), puff(68, 16, 6), puff(20, 84, 6), puff(74, 82, 7),
    ]
    return svg(100, 100, '\n'.join(body), defs)


def rust():
    defs = (rad('ru', [(0, '#E8923F'), (0.6, '#C0612A'), (1, '#8E4019')], fx=0.4, fy=0.4))
    body = [
        path('M58 12 C72 8 80 22 92 20 C108 20 112 38 104 48 C116 58 112 78 100 82 C102 98 86 110 72 102 '
             'C62 114 42 112 38 100 C22 104 10 90 16 78 C4 68 8 50 22 46 C18 30 32 18 44 22 C48 14 52 13 58 12Z',
             fill='url(#ru)', stroke='#6B3312', w=4),
        path('M44 40 C52 34 60 42 56 50 C50 56 40 50 44 40Z', fill='#F0A862', extra='opacity="0.8"'),
        path('M70 62 C80 58 86 68 80 76 C72 80 64 72 70 62Z', fill='#8E4019', extra='opacity="0.8"'),
        circle(40, 74, 5, fill='#6B3312'), circle(80, 40, 4, fill='#6B3312'), circle(60, 86, 4, fill='#6B3312'),
        circle(28, 60, 3, fill='#F0A862'), circle(94, 64, 3, fill='#F0A862'),
        path('M30 30 L36 34 M92 92 L98 96 M100 30 L106 26', stroke='#8E4019', w=3),
    ]
    return svg(120, 120, '\n'.join(body), defs)


def wire_break():
    defs = lin('wr', [(0, '#FF8F89'), (1, '#D63031')])
    spark = lambda x, y, s: path(poly_d(star_pts(x, y, s, s * 0.38, k=4, rot=-90)), fill='#FFD93D', stroke=OUT, w=3)
    body = [
        path('M4 78 Q24 74 40 62', stroke=OUT, w=16),
        path('M4 78 Q24 74 40 62', stroke='url(#wr)', w=9),
        path('M106 40 Q86 42 72 52', stroke=OUT, w=16),
        path('M106 40 Q86 42 72 52', stroke='url(#wr)', w=9),
        path('M40 62 L50 52 M40 62 L52 60 M40 62 L46 48', stroke='#D98A3A', w=4),
        path('M72 52 L62 62 M72 52 L60 54 M72 52 L66 66', stroke='#D98A3A', w=4),
        spark(56, 32, 16), spark(84, 78, 10), spark(30, 36, 8),
        circle(56, 57, 5, fill='#FFFFFF'),
    ]
    return svg(110, 110, '\n'.join(body), defs)


def scan_lens():
    c = 120
    defs = (lin('lr', [(0, '#FFFFFF'), (0.45, '#D5DCE6'), (1, '#7D8AA3')]) +
            lin('lh', [(0, '#FFC27F'), (0.5, '#FF9F43'), (1, '#E67E22')]))
    ring = ('M%s %s A100 100 0 1 1 %s %s A100 100 0 1 1 %s %sZ M%s %s A84 84 0 1 0 %s %s A84 84 0 1 0 %s %sZ' % (
        c - 100, c, c + 100, c, c - 100, c, c - 84, c, c + 84, c, c - 84, c))
    body = [
        # the handle stub first, so the ring sits on top of it
        '<g transform="rotate(45 120 120)">' + rect(212, 102, 52, 36, rx=12, fill='url(#lh)', stroke=OUT, w=6) +
        path('M232 109 V131 M246 109 V131', stroke='#C9661A', w=4) + '</g>',
        path(ring, fill='url(#lr)', stroke=OUT, w=6, extra='fill-rule="evenodd"'),
        circle(c, c, 86, stroke='#7FD3FF', w=4),
        path(arc_d(c, c, 92, 200, 260), stroke='#FFFFFF', w=5, extra='opacity="0.8"'),
    ]
    for a in (0, 90, 180, 270):
        x, y = arc_pt(c, c, 92, a)
        body.append(circle(x, y, 4, fill='#8D99AE', stroke=OUT, w=2))
    return svg(240, 240, '\n'.join(body), defs)


def all_common():
    out = {
        'Tyre': tyre(), 'TyreBack': tyre_back(), 'TyreFlat': tyre_flat(), 'DiscStart': disc_start(),
        'Dent': dent(), 'GreasePoint': grease_point(), 'GreasePointDone': grease_point_done(), 'Valve': valve(), 'FuelFiller': fuel_filler(),
        'Bolt': bolt(), 'Joint': joint(), 'Rust': rust(), 'WireBreak': wire_break(), 'ScanLens': scan_lens(),
    }
    for k in range(1, 11):
        out['Disc_%d' % k] = disc(k)
    for k in range(1, 4):
        out['Dirt_%d' % k] = dirt(k)
    return out
