#!/usr/bin/env python3
"""Writes the pictures of the first-stage tools at work and their gauges:
Resources/Sprites/Tools (the carried pump and fuel nozzle, the fuel stream,
the grease squirt, the repair sparkle and the rag's dust), Resources/Sprites/
Gauges (the pressure and fuel dials and their needle) and the grease gun's
button icon. Run from anywhere: python3 tools/art/tool_art.py (deterministic).

Where the working ends are, because the game lines them up with the finger:
- PumpCarried (240x160): the hose's metal tip ends at the right-middle edge.
- FuelCarried (260x180): the spout's tip ends at the bottom-right corner.
- ToolGrease (130x130): the nozzle's tip ends at the bottom-right corner.
- FuelFlow (60x120): the stream pours from the top middle downwards.
- The dials (400x400) have their centre in the middle; EMPTY is straight left
  (180 degrees), FULL straight right (0 degrees), the scale arcs over the top.
- Needle (400x400) points right from the image centre, so turning the image
  about its centre turns the needle on the dial. Nothing on the gauges is text."""

import math
import os
import sys

sys.dont_write_bytecode = True
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from svgkit import (OUT, NAVY, n, lin, rad, path, circle, ellipse, rect, svg, star_pts, poly_d, arc_pt, arc_d,  # noqa: E402
                    rrect_d, mix, lighten, darken, write)

ROOT = os.path.normpath(os.path.join(HERE, '..', '..'))
SPRITES = os.path.join(ROOT, 'Resources', 'Sprites')

METAL = [(0, '#F4F7FB'), (0.5, '#D5DCE6'), (1, '#8D99AE')]
FUEL = [(0, '#FFF2A8'), (0.5, '#FFD93D'), (1, '#F5B700')]
GREASE = [(0, '#FFE58A'), (0.55, '#F5B700'), (1, '#C98B00')]


def hose(d, w=18, core=NAVY, shine=True):
    """A rubber hose along the path d: dark outline, coloured core, a thin light line."""
    out = [path(d, stroke=OUT, w=w), path(d, stroke=core, w=w - 10)]
    if shine:
        out.append(path(d, stroke='#FFFFFF', w=2.5, extra='opacity="0.3" transform="translate(-1.5 -1.5)"'))
    return ''.join(out)


# ---------------------------------------------------------------- the carried pump

def pump_carried():
    defs = (lin('pb', [(0, '#7FD3FF'), (0.5, '#3FA9F5'), (1, '#2A7FC4')], x1=0, y1=0, x2=1, y2=0) +
            lin('pf', [(0, '#5E6687'), (1, '#3B3F5C')]) +
            lin('pm', METAL) + lin('pmx', METAL, x1=0, y1=0, x2=1, y2=0))
    body = [
        # the hose leaves the pump's foot, loops low and comes up to the tip on the right edge
        hose('M96 136 C130 150 160 150 176 122 C186 104 190 86 206 81'),
        # chuck: a metal sleeve with a red collar, its tip exactly on the right-middle edge
        rect(200, 70, 26, 22, rx=6, fill='url(#pm)', stroke=OUT, w=5),
        path('M207 72 V90', stroke='#8D99AE', w=3),
        rect(224, 74, 13.5, 12, rx=3, fill='#FF5E57', stroke=OUT, w=4),
        path('M204 75 H222', stroke='#FFFFFF', w=3, extra='opacity="0.7"'),
        # foot plate
        path('M14 152 L18 138 Q20 132 28 132 L100 132 Q108 132 110 138 L114 152 Z', fill='url(#pf)', stroke=OUT, w=6),
        path('M28 140 H98', stroke='#FFFFFF', w=3, extra='opacity="0.25"'),
        # plunger rod and T-handle
        rect(58, 14, 12, 30, fill='#C5CEDA', stroke=OUT, w=5),
        rect(22, 6, 84, 16, rx=8, fill='#FF9F43', stroke=OUT, w=6),
        rect(30, 9, 34, 4, rx=2, fill='#FFFFFF', extra='opacity="0.5"'),
        # barrel with its cap and a round pressure window
        rect(42, 40, 44, 96, rx=11, fill='url(#pb)', stroke=OUT, w=6),
        rect(49, 50, 8, 76, rx=4, fill='#FFFFFF', extra='opacity="0.45"'),
        rect(37, 34, 54, 13, rx=5, fill='url(#pm)', stroke=OUT, w=5),
        circle(64, 92, 15, fill='#FFFFFF', stroke=OUT, w=5),
        path(arc_d(64, 92, 9, 180, 360), stroke='#4CD97B', w=3),
        path('M64 92 L71 84', stroke='#FF5E57', w=4),
        circle(64, 92, 3, fill=OUT),
    ]
    return svg(240, 160, '\n'.join(body), defs)


# ---------------------------------------------------------------- the carried fuel nozzle and its stream

def fuel_carried():
    defs = (lin('nb', [(0, '#FFC27A'), (0.5, '#FF9F43'), (1, '#E07E22')]) +
            lin('nm', METAL))
    spout = 'M176 64 L214 64 Q228 64 236 78 L252 168'
    body = [
        # a bit of hose coming in from the left into the back of the handle
        hose('M0 28 C30 26 44 40 62 52', w=22),
        # the metal spout: out of the front, bending down towards the bottom-right corner
        path(spout, stroke=OUT, w=20),
        path(spout, stroke='#C5CEDA', w=9),
        path('M180 60 L212 60', stroke='#FFFFFF', w=3, extra='opacity="0.7"'),
        # the spout's ring tip, ending on the corner
        '<g transform="rotate(-9.5 253 168)">' + rect(244, 157, 18, 20, rx=5, fill='url(#nm)', stroke=OUT, w=4.5) + '</g>',
        # trigger guard and trigger under the handle
        path('M84 96 Q86 136 130 138 L150 136', stroke=OUT, w=16),
        path('M84 96 Q86 136 130 138 L150 136', stroke='#3B3F5C', w=6),
        path('M104 92 Q110 116 134 118', stroke=OUT, w=14),
        path('M104 92 Q110 116 134 118', stroke='#C5CEDA', w=5),
        # the handle body
        path('M56 44 Q58 26 76 26 L156 28 Q176 30 178 48 L180 132 Q180 146 166 146 L156 146 Q144 146 142 134 '
             'L136 92 L80 92 Q60 90 56 72 Z', fill='url(#nb)', stroke=OUT, w=6),
        rect(154, 52, 9, 72, rx=4.5, fill='#E07E22', extra='opacity="0.7"'),
        rect(70, 34, 80, 8, rx=4, fill='#FFFFFF', extra='opacity="0.45"'),
        # hose clamp at the back
        rect(50, 42, 16, 34, rx=5, fill='url(#nm)', stroke=OUT, w=5),
    ]
    return svg(260, 180, '\n'.join(body), defs)


def fuel_flow():
    defs = lin('ff', [(0, '#FFE98A'), (0.5, '#FFD93D'), (1, '#F5B700')], x1=0, y1=0, x2=1, y2=0)
    # a stream that narrows and wobbles a little as it falls, with two drops below it
    d = ('M14 2 L46 2 C46 22 41 34 41 48 C41 62 44 70 41 84 C40 92 36 97 30 97 C24 97 20 92 19 84 '
         'C16 70 19 62 19 48 C19 34 14 22 14 2 Z')
    drop = lambda cx, cy, r: ('M%s %s Q%s %s %s %s A%s %s 0 1 1 %s %s Q%s %s %s %sZ' % (
        n(cx), n(cy - 2.2 * r), n(cx + r), n(cy - r * 0.6), n(cx + r), n(cy), n(r), n(r), n(cx - r), n(cy),
        n(cx - r), n(cy - r * 0.6), n(cx), n(cy - 2.2 * r)))
    body = [
        path(d, fill='url(#ff)', stroke=OUT, w=4),
        path('M27 8 C27 26 25 36 26 52 C27 64 28 72 27 82', stroke='#FFFFFF', w=3.5, extra='opacity="0.7"'),
        path(drop(30, 110, 6), fill='url(#ff)', stroke=OUT, w=3.5),
        path(drop(44, 104, 3.5), fill='url(#ff)', stroke=OUT, w=3),
        path(drop(16, 106, 3), fill='url(#ff)', stroke=OUT, w=3),
    ]
    return svg(60, 120, '\n'.join(body), defs)


# ---------------------------------------------------------------- grease squirt, sparkle, dust

def grease_work():
    defs = rad('gw', GREASE, fx=0.38, fy=0.32)
    blob = ('M80 62 C96 58 110 68 110 84 C122 90 122 110 108 116 C106 130 88 136 78 128 C66 136 48 130 48 116 '
            'C36 110 38 90 52 86 C52 72 64 62 80 62Z')
    drops = [(34, 44, 9), (126, 40, 8), (80, 22, 10), (20, 92, 6), (142, 88, 7), (50, 18, 5), (112, 16, 5)]
    lines = ('M58 50 L46 36 M80 46 L80 36 M102 50 L114 36 M40 70 L26 64 M120 70 L134 64')
    body = [
        ellipse(80, 140, 44, 8, fill='#1E1B33', extra='opacity="0.18"'),
        path(lines, stroke='#F5B700', w=6),
        path(lines, stroke='#FFFFFF', w=2, extra='opacity="0.6"'),
        path(blob, fill='url(#gw)', stroke=OUT, w=5),
        path('M62 82 Q68 72 80 72', stroke='#FFFFFF', w=5, extra='opacity="0.75"'),
        circle(96, 104, 5, fill='#FFFFFF', extra='opacity="0.5"'),
    ]
    for x, y, r in drops:
        body.append(circle(x, y, r, fill='url(#gw)', stroke=OUT, w=3.5))
        body.append(circle(x - r * 0.35, y - r * 0.35, r * 0.3, fill='#FFFFFF', extra='opacity="0.8"'))
    return svg(160, 160, '\n'.join(body), defs)


def sparkle():
    defs = (rad('sg', [(0, '#FFFFFF', 0.9), (0.5, '#FFF2A8', 0.5), (1, '#FFD93D', 0)]) +
            lin('sy', [(0, '#FFFFFF'), (0.55, '#FFF2A8'), (1, '#FFD93D')]))
    body = [
        circle(64, 64, 56, fill='url(#sg)'),
        path(poly_d(star_pts(64, 64, 56, 12, k=4, rot=-90)), fill='url(#sy)', stroke='#F5B700', w=4),
        path(poly_d(star_pts(64, 64, 26, 7, k=4, rot=-45)), fill='#FFFFFF', extra='opacity="0.9"'),
        circle(64, 64, 8, fill='#FFFFFF'),
        path(poly_d(star_pts(106, 24, 12, 3.5, k=4, rot=-90)), fill='#FFFFFF', stroke='#F5B700', w=2.5),
        path(poly_d(star_pts(22, 104, 9, 3, k=4, rot=-90)), fill='#FFFFFF', stroke='#F5B700', w=2.5),
    ]
    return svg(128, 128, '\n'.join(body), defs)


def dust():
    defs = rad('dp', [(0, '#EFE6D6', 0.95), (0.6, '#D4C6AD', 0.85), (1, '#B8A686', 0)])
    puffs = [(64, 70, 34), (38, 74, 24), (90, 74, 24), (52, 48, 22), (80, 46, 20), (64, 92, 22), (26, 58, 12),
             (104, 56, 12), (110, 94, 9), (18, 94, 8)]
    body = [circle(x, y, r + 6, fill='url(#dp)') for x, y, r in puffs]
    body += [circle(x, y, r, fill='#EDE4D3', stroke='#9C8B6E', w=3.5, extra='opacity="0.8"') for x, y, r in puffs[:6]]
    body += [path('M44 56 Q52 46 62 46', stroke='#FFFFFF', w=5, extra='opacity="0.6"'),
             circle(96, 30, 4, fill='#CFC3AD', extra='opacity="0.7"'), circle(30, 32, 3, fill='#CFC3AD', extra='opacity="0.7"')]
    return svg(128, 128, '\n'.join(body), defs)


# ---------------------------------------------------------------- the gauges

C = 200          # dial centre
BAND = 140       # radius of the coloured scale band


def _band_segment(a0, a1, r0, r1):
    """A ring segment between angles a0 < a1 (degrees, 180..360 is the top half on screen)."""
    p0, p1 = arc_pt(C, C, r1, a0), arc_pt(C, C, r1, a1)
    q1, q0 = arc_pt(C, C, r0, a1), arc_pt(C, C, r0, a0)
    return 'M%s %s A%s %s 0 0 1 %s %s L%s %s A%s %s 0 0 0 %s %sZ' % (
        n(p0[0]), n(p0[1]), n(r1), n(r1), n(p1[0]), n(p1[1]), n(q1[0]), n(q1[1]), n(r0), n(r0), n(q0[0]), n(q0[1]))


def dial(symbol):
    defs = (lin('db', [(0, '#FFFFFF'), (0.45, '#D5DCE6'), (1, '#7D8AA3')], x1=0, y1=0, x2=1, y2=1) +
            rad('df', [(0, '#FFFFFF'), (0.8, '#F4F7FB'), (1, '#DCE3EC')]) +
            lin('dm', METAL))
    body = [
        circle(C, C + 6, 190, fill='#1E1B33', extra='opacity="0.2"'),
        circle(C, C, 188, fill='url(#db)', stroke=OUT, w=8),
        circle(C, C, 166, fill='url(#df)', stroke=OUT, w=6),
    ]
    # the scale: red at EMPTY (left, 180 degrees) through yellow to green at FULL (right, 0 degrees)
    steps = 24
    for i in range(steps):
        a0 = 180 + 180.0 * i / steps
        a1 = 180 + 180.0 * (i + 1) / steps + 0.6
        t = i / (steps - 1.0)
        col = mix('#FF5E57', '#FFD93D', t * 2) if t < 0.5 else mix('#FFD93D', '#4CD97B', (t - 0.5) * 2)
        body.append(path(_band_segment(a0, min(a1, 360), BAND - 22, BAND + 14), fill=col))
    body.append(path(_band_segment(180, 360, BAND - 22, BAND + 14), stroke=OUT, w=6))
    # ticks across the band, long at the ends and the middle
    ticks = []
    for i in range(9):
        a = 180 + i * 22.5
        r0 = BAND - 34 if i % 4 == 0 else BAND - 28
        x0, y0 = arc_pt(C, C, r0, a)
        x1, y1 = arc_pt(C, C, BAND - 22, a)
        ticks.append('M%s %s L%s %s' % (n(x0), n(y0), n(x1), n(y1)))
    body.append(path(' '.join(ticks), stroke=OUT, w=6))
    # end marks that need no reading: a sad red dot at EMPTY and a green tick mark at FULL
    ex, ey = 40, C + 28
    body.append(circle(ex + 14, ey, 16, fill='#FF5E57', stroke=OUT, w=5))
    body.append(path('M%s %s H%s' % (n(ex + 6), n(ey), n(ex + 22)), stroke='#FFFFFF', w=5))
    fx, fy = 346, C + 28
    body.append(circle(fx, fy, 16, fill='#4CD97B', stroke=OUT, w=5))
    body.append(path('M%s %s L%s %s L%s %s' % (n(fx - 8), n(fy), n(fx - 2), n(fy + 6), n(fx + 8), n(fy - 6)), stroke='#FFFFFF', w=5))
    # the symbol in the lower half
    body.append(symbol)
    # glass shine
    body.append(path(arc_d(C, C, 176, 200, 250), stroke='#FFFFFF', w=8, extra='opacity="0.8"'))
    return svg(400, 400, '\n'.join(body), defs)


def tyre_symbol(cx=200, cy=292):
    tread = []
    for i in range(12):
        a = i * 30
        x0, y0 = arc_pt(cx, cy, 36, a)
        x1, y1 = arc_pt(cx, cy, 44, a + 8)
        tread.append('M%s %s L%s %s' % (n(x0), n(y0), n(x1), n(y1)))
    return ''.join([
        circle(cx, cy, 46, fill='#43476A', stroke=OUT, w=6),
        path(' '.join(tread), stroke='#25233D', w=5),
        circle(cx, cy, 27, fill='url(#dm)', stroke=OUT, w=5),
        circle(cx, cy, 9, fill='#8D99AE', stroke=OUT, w=4),
        path(arc_d(cx, cy, 38, 200, 250), stroke='#FFFFFF', w=4, extra='opacity="0.35"'),
    ])


def fuel_pump_symbol(cx=200, cy=292):
    x, y = cx - 34, cy - 44
    return ''.join([
        # hose and nozzle hooked on the side
        path('M%s %s C%s %s %s %s %s %s' % (n(x + 50), n(y + 60), n(x + 82), n(y + 64), n(x + 80), n(y + 22), n(x + 64), n(y + 14)),
             stroke=OUT, w=10),
        path('M%s %s C%s %s %s %s %s %s' % (n(x + 50), n(y + 60), n(x + 82), n(y + 64), n(x + 80), n(y + 22), n(x + 64), n(y + 14)),
             stroke=NAVY, w=3),
        rect(x + 58, y + 4, 18, 14, rx=4, fill='#FF9F43', stroke=OUT, w=4),
        # the pump body with its window
        rect(x, y, 56, 88, rx=10, fill='#FF5E57', stroke=OUT, w=6),
        rect(x + 10, y + 12, 36, 26, rx=5, fill='#FFFFFF', stroke=OUT, w=4),
        path('M%s %s H%s' % (n(x + 18), n(y + 25), n(x + 38)), stroke='#FFD93D', w=6),
        rect(x - 8, y + 84, 72, 12, rx=5, fill='#3B3F5C', stroke=OUT, w=5),
        path('M%s %s V%s' % (n(x + 8), n(y + 46), n(y + 78)), stroke='#FFFFFF', w=4, extra='opacity="0.45"'),
    ])


def needle():
    defs = (lin('nr', [(0, '#FF8F89'), (0.5, '#FF5E57'), (1, '#D63031')]) +
            rad('nh', [(0, '#FFFFFF'), (0.6, '#C9D3DF'), (1, '#7D8AA3')], fx=0.35, fy=0.35))
    # tail behind the centre, long tapered blade to the right, round hub on top
    blade = 'M%s %s L%s %s Q%s %s %s %s L%s %s Z' % (
        n(C - 44), n(C - 13), n(C + 146), n(C - 5), n(C + 160), n(C), n(C + 146), n(C + 5), n(C - 44), n(C + 13))
    body = [
        path(blade, fill='#1E1B33', extra='opacity="0.2" transform="translate(3 5)"'),
        path(blade, fill='url(#nr)', stroke=OUT, w=5),
        path('M%s %s L%s %s' % (n(C - 30), n(C - 3), n(C + 140), n(C - 2)), stroke='#FFFFFF', w=2.5, extra='opacity="0.6"'),
        circle(C, C, 28, fill='url(#nh)', stroke=OUT, w=6),
        circle(C, C, 8, fill=OUT),
        circle(C - 8, C - 8, 4, fill='#FFFFFF', extra='opacity="0.9"'),
    ]
    return svg(400, 400, '\n'.join(body), defs)


# ---------------------------------------------------------------- the grease gun's button

def tool_grease():
    defs = (lin('gBarrel', [(0, '#8AF0AC'), (0.5, '#4CD97B'), (1, '#20A35A')]) +
            lin('gM', METAL) +
            lin('gGrip', [(0, '#5E6687'), (1, '#3B3F5C')], x1=0, y1=0, x2=1, y2=0))
    nozzle = 'M96 56 L104 56 Q112 56 113 66 L117 112'
    body = [
        # plunger rod and its T-handle out of the back
        rect(6, 34, 20, 10, fill='#C5CEDA', stroke=OUT, w=4),
        rect(2, 22, 10, 34, rx=4, fill='#FF5E57', stroke=OUT, w=4),
        # pistol grip under the barrel
        path('M40 58 L62 58 L60 104 Q60 114 50 114 L42 114 Q34 114 35 104 Z', fill='url(#gGrip)', stroke=OUT, w=6),
        path('M45 70 L44 104', stroke='#FFFFFF', w=4, extra='opacity="0.3"'),
        # lever along the top
        path('M36 20 L84 12', stroke=OUT, w=15),
        path('M36 20 L84 12', stroke='#FF5E57', w=6),
        # the nozzle pipe, bending down to the bottom-right corner, with its tip
        path(nozzle, stroke=OUT, w=17),
        path(nozzle, stroke='#C5CEDA', w=7),
        '<g transform="rotate(-5 121 120)">' + rect(112, 108, 16, 18, rx=4, fill='url(#gM)', stroke=OUT, w=4) + '</g>',
        # barrel with its rings, then the metal head and the end cap
        rect(22, 24, 62, 38, rx=10, fill='url(#gBarrel)', stroke=OUT, w=6),
        path('M44 25 V61 M64 25 V61', stroke='#20A35A', w=4),
        rect(28, 30, 50, 7, rx=3.5, fill='#FFFFFF', extra='opacity="0.45"'),
        rect(80, 16, 22, 52, rx=7, fill='url(#gM)', stroke=OUT, w=6),
        rect(85, 22, 5, 30, rx=2.5, fill='#FFFFFF', extra='opacity="0.55"'),
        rect(16, 20, 14, 46, rx=5, fill='url(#gM)', stroke=OUT, w=5),
        circle(120, 121, 3, fill='#F5B700'),
    ]
    return svg(130, 130, '\n'.join(body), defs)


def all_tools():
    return {
        'Tools/PumpCarried': pump_carried(), 'Tools/FuelCarried': fuel_carried(), 'Tools/FuelFlow': fuel_flow(),
        'Tools/GreaseWork': grease_work(), 'Tools/Sparkle': sparkle(), 'Tools/Dust': dust(),
        'Gauges/PsiDial': dial(tyre_symbol()), 'Gauges/GasDial': dial(fuel_pump_symbol()), 'Gauges/Needle': needle(),
        'GamePage/ToolGrease': tool_grease(),
    }


def main():
    for name, text in sorted(all_tools().items()):
        write(os.path.join(SPRITES, name + '.svg'), text)


if __name__ == '__main__':
    main()
