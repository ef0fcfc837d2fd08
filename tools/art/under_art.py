#!/usr/bin/env python3
"""Writes the pictures of the underside repairs under Resources/Sprites/Underside: the carried wrench, spray and
brush with their working looks, the wrench at work on a bolt, the knob, oil and rust stains, the broken-wire icon with
its red point, sparkles, and the scan display with its three wire arrangements, loose ends and slots.

Every wire colour also has a shape of its own (red a circle, green a triangle, blue a square) on its ends and slots,
so a child who cannot tell the colours apart can still match them.

Run from anywhere: python3 tools/art/under_art.py (deterministic). The display's geometry (DISPLAY, variants()) is
read by tools/templates/under_templates.py so the templates put every piece where its picture expects it."""

import math
import os
import sys

sys.dont_write_bytecode = True
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from svgkit import OUT, n, lin, rad, path, circle, ellipse, rect, svg, star_pts, poly_d, write, lighten, darken  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, '..', '..'))
OUTDIR = os.path.join(ROOT, 'Resources', 'Sprites', 'Underside')

STEEL = [(0, '#F4F7FB'), (0.5, '#C9D1DE'), (1, '#8D99AE')]
COLOURS = {  # wire colour: (main, light, dark, shape)
    'Red': ('#FF5E57', '#FFB3AE', '#C2332E', 'circle'),
    'Green': ('#4CD97B', '#B9F3CC', '#23A052', 'triangle'),
    'Blu': ('#4FB6FF', '#BFE5FF', '#1F7FD1', 'square'),
}


def shape(kind, cx, cy, r, fill, stroke=OUT, w=5):
    """The colour's own mark: a circle, a triangle or a square of about radius r."""
    if kind == 'circle':
        return circle(cx, cy, r, fill=fill, stroke=stroke, w=w)
    if kind == 'triangle':
        pts = [(cx + r * 1.15 * math.cos(math.radians(a)), cy + r * 1.15 * math.sin(math.radians(a)) + r * 0.15)
               for a in (-90, 30, 150)]
        return path(poly_d(pts), fill=fill, stroke=stroke, w=w)
    return rect(cx - r * 0.9, cy - r * 0.9, r * 1.8, r * 1.8, rx=r * 0.25, fill=fill, stroke=stroke, w=w)


# ---------------------------------------------------------------- carried tools

def wrench_d(x0, y0, x1, y1, w, jaw):
    """Outline of an open-ended wrench from its ring end (x0, y0) to its jaw (x1, y1)."""
    ang = math.atan2(y1 - y0, x1 - x0)
    ux, uy = math.cos(ang), math.sin(ang)
    px, py = -uy, ux
    a = (x0 + px * w, y0 + py * w)
    b = (x1 - ux * jaw * 0.8 + px * w, y1 - uy * jaw * 0.8 + py * w)
    c = (x1 - ux * jaw * 0.8 - px * w, y1 - uy * jaw * 0.8 - py * w)
    d = (x0 - px * w, y0 - py * w)
    return 'M%s %s L%s %s L%s %s L%s %sZ' % (n(a[0]), n(a[1]), n(b[0]), n(b[1]), n(c[0]), n(c[1]), n(d[0]), n(d[1]))


def wrench_parts(x0, y0, x1, y1, scale=1.0, grip='#8B5CF6'):
    """A chunky wrench: steel shaft, a purple grip, a ring at (x0, y0) and an open jaw at (x1, y1)."""
    s = scale
    ang = math.degrees(math.atan2(y1 - y0, x1 - x0))
    els = [path(wrench_d(x0, y0, x1, y1, 22 * s, 60 * s), fill='url(#steel)', stroke=OUT, w=7 * s)]
    # grip on the middle third
    gx0, gy0 = x0 + (x1 - x0) * 0.22, y0 + (y1 - y0) * 0.22
    gx1, gy1 = x0 + (x1 - x0) * 0.62, y0 + (y1 - y0) * 0.62
    els.append(path(wrench_d(gx0, gy0, gx1, gy1, 26 * s, 0), fill='url(#grip)', stroke=OUT, w=6 * s))
    els.append(path('M%s %s L%s %s' % (n(gx0), n(gy0 - 10 * s), n(gx1), n(gy1 - 10 * s)), stroke='#FFFFFF', w=5 * s,
                    extra='opacity="0.45"'))
    # ring end
    els.append(circle(x0, y0, 46 * s, fill='url(#steel)', stroke=OUT, w=7 * s))
    els.append(path(poly_d([(x0 + 20 * s * math.cos(math.radians(a)), y0 + 20 * s * math.sin(math.radians(a))) for a in range(0, 360, 60)]),
                    fill='#3B3F5C', stroke=OUT, w=5 * s))
    # jaw: a C shape opening along the shaft's direction
    jr = 52 * s
    g = '<g transform="translate(%s %s) rotate(%s)">' % (n(x1), n(y1), n(ang))
    g += path('M%s %s A%s %s 0 1 0 %s %s L%s %s L%s %s A%s %s 0 1 1 %s %s Z' % (
        n(jr * 0.55), n(-jr * 0.5), n(jr), n(jr), n(jr * 0.55), n(jr * 0.5), n(jr * 0.15), n(jr * 0.32),
        n(jr * 0.15), n(-jr * 0.32), n(jr * 0.42), n(jr * 0.42), n(jr * 0.15), n(-jr * 0.32)),
        fill='url(#steel)', stroke=OUT, w=7 * s)
    g += '</g>'
    els.append(g)
    els.append(path('M%s %s A%s %s 0 0 1 %s %s' % (n(x0 - 30 * s), n(y0 - 12 * s), n(32 * s), n(32 * s), n(x0 - 8 * s), n(y0 - 32 * s)),
                    stroke='#FFFFFF', w=6 * s, extra='opacity="0.8"'))
    return els


def tool_defs():
    return (lin('steel', STEEL) + lin('grip', [(0, '#B794FF'), (1, '#7C3AED')]) +
            lin('can', [(0, '#FF8A80'), (0.5, '#FF5E57'), (1, '#C2332E')], 0, 0, 1, 0) +
            lin('label', [(0, '#FFE680'), (1, '#FFC233')]) +
            lin('wood', [(0, '#FFB85C'), (1, '#E07A1F')]) +
            rad('mist', [(0, '#FFFFFF', 0.95), (0.6, '#E4F6FF', 0.7), (1, '#BFE5FF', 0)]))


# Where each carried tool's working part lies in its picture (pixels, y down): the templates put it at the finger.
WORK_POINTS = {}


def tool_wrench():
    """440x320; the jaw is the working part."""
    W, H = 440, 320
    x1, y1 = W / 2 + 150, H / 2 + 76
    WORK_POINTS['ToolWrench'] = (x1, y1)
    return svg(W, H, '\n'.join(wrench_parts(70, 70, x1, y1)), tool_defs())


def tool_spray():
    """300x300 can lying on its side, cap to the right; the nozzle is at the finger, 95 right of the centre."""
    W = 300
    cx, cy = W / 2, W / 2
    ox = cx - 40
    els = ['<g transform="rotate(90 %s %s)">' % (n(ox), n(cy))]
    x, y, w, h = ox - 58, cy - 75, 116, 170
    els.append(rect(x, y, w, h, rx=30, fill='url(#can)', stroke=OUT, w=8))
    els.append(rect(x + 4, y + 56, w - 8, 58, fill='url(#label)', stroke=OUT, w=5))
    els.append(path('M%s %s C%s %s %s %s %s %sZ' % (n(ox), n(y + 66), n(ox - 22), n(y + 96), n(ox + 22), n(y + 96),
                                                   n(ox), n(y + 66)), fill='#3B3F5C'))
    els.append(path('M%s %s V%s' % (n(x + 22), n(y + 18), n(y + h - 20)), stroke='#FFFFFF', w=9, extra='opacity="0.45"'))
    els.append(rect(ox - 36, y - 34, 72, 40, rx=10, fill='url(#steel)', stroke=OUT, w=7))
    els.append(rect(ox - 18, y - 58, 36, 30, rx=8, fill='#FFFFFF', stroke=OUT, w=7))
    els.append('</g>')
    els.append(circle(cx + 95, cy, 8, fill='#3B3F5C', stroke=OUT, w=4))
    WORK_POINTS['ToolSpray'] = (cx + 95, cy)
    return svg(W, W, '\n'.join(els), tool_defs())


def spray_mist():
    """The "Pshik": oil mist puffing out of the nozzle onto the stain under it, 180x170. The nozzle is at (90, 55):
    a fan of mist opens downwards from it and soft puffs settle round it and below, with oil drops falling."""
    els = [path('M90 55 L34 150 Q90 176 146 150 Z', fill='url(#mist)', stroke='#8FD0FF', w=3, extra='stroke-opacity="0.6"')]
    for cx, cy, r in ((90, 58, 26), (58, 92, 30), (122, 92, 30), (90, 118, 38), (46, 134, 24), (134, 134, 24)):
        els.append(circle(cx, cy, r, fill='url(#mist)', stroke='#8FD0FF', w=4, extra='stroke-opacity="0.7"'))
    for cx, cy in ((70, 120), (108, 132), (90, 152), (52, 108), (128, 110)):
        els.append(path('M%d %d Q%d %d %d %d Q%d %d %d %dZ' % (cx, cy - 9, cx + 7, cy + 2, cx, cy + 6, cx - 7, cy + 2, cx, cy - 9),
                        fill='#FFD93D', stroke=OUT, w=2.5))
    return svg(180, 170, '\n'.join(els), tool_defs())


def tool_brush():
    """300x220; the middle of the bristles is the working part."""
    W, H = 300, 220
    bx, by = W / 2 + 70, H / 2 + 15
    # the bristles run from bx - 100 to bx + 60 and from by + 8 to by + 50, turned by -18 degrees about (bx, by)
    a = math.radians(-18)
    mx, my = -20, 29
    WORK_POINTS['ToolBrush'] = (bx + mx * math.cos(a) - my * math.sin(a), by + mx * math.sin(a) + my * math.cos(a))
    els = ['<g transform="rotate(-18 %s %s)">' % (n(bx), n(by))]
    els.append(rect(bx - 120, by - 36, 180, 44, rx=18, fill='url(#wood)', stroke=OUT, w=7))
    els.append(path('M%s %s H%s' % (n(bx - 100), n(by - 24), n(bx + 30)), stroke='#FFFFFF', w=6, extra='opacity="0.5"'))
    bristles = ' '.join('M%s %s V%s' % (n(bx - 100 + i * 16), n(by + 8), n(by + 50)) for i in range(11))
    els.append(path(bristles, stroke=OUT, w=11))
    els.append(path(bristles, stroke='#D5DCE6', w=5))
    els.append(rect(bx - 60 - 140, by - 22, 90, 30, rx=15, fill='url(#wood)', stroke=OUT, w=7))
    els.append('</g>')
    return svg(W, H, '\n'.join(els), tool_defs())


def brush_work():
    """Flakes of rust and little stars flying off the brush, 220x160."""
    els = []
    for i, (x, y, s) in enumerate(((40, 110, 12), (80, 60, 9), (130, 120, 11), (170, 70, 8), (190, 130, 10), (110, 30, 7))):
        els.append(path(poly_d([(x - s, y - s * 0.4), (x + s * 0.2, y - s), (x + s, y + s * 0.3), (x - s * 0.2, y + s)]),
                        fill='#C4622D' if i % 2 else '#E38B4A', stroke=OUT, w=3))
    for x, y in ((60, 30), (150, 20), (200, 100)):
        els.append(path(poly_d(star_pts(x, y, 14, 6, k=4)), fill='#FFF2A8', stroke='#FFD93D', w=2))
    return svg(220, 160, '\n'.join(els))


def bolt_wrench():
    """The wrench on a bolt, 300x300 with the bolt at the centre and the handle to the upper right."""
    els = wrench_parts(250, 50, 150 + 20, 150 - 20, 0.62)
    return svg(300, 300, '\n'.join(els), tool_defs())


def bolt_head():
    """The bolt under the car, 100x100: a rusty hex head on a steel washer (the wobble marks are a picture of their own)."""
    defs = lin('bt', [(0, '#E89A5A'), (0.5, '#B8642A'), (1, '#7A3A14')]) + lin('bw', [(0, '#D5DCE6'), (1, '#7D8AA3')])
    hexa = poly_d(star_pts(50, 50, 26, 26, k=3, rot=15))
    els = [circle(50, 54, 32, fill='#1E1B33', extra='opacity="0.35"'), circle(50, 50, 32, fill='url(#bw)', stroke=OUT, w=4),
           path(hexa, fill='url(#bt)', stroke=OUT, w=5), circle(50, 50, 11, fill='#C97B3A', stroke='#6B3312', w=3),
           circle(38, 42, 4, fill='#6B3312', extra='opacity="0.7"'), circle(62, 38, 3, fill='#FFD9A8', extra='opacity="0.8"')]
    return svg(100, 100, '\n'.join(els), defs)


def bolt_loose():
    """Wobble marks round a loose bolt, 100x100; they go when the wrench has tightened it."""
    from svgkit import arc_d
    return svg(100, 100, path(arc_d(50, 50, 44, 200, 250), stroke='#FFFFFF', w=5) + path(arc_d(50, 50, 44, 20, 70), stroke='#FFFFFF', w=5) +
               path(arc_d(50, 50, 44, 200, 250), stroke=OUT, w=1.5, extra='opacity="0.5"'))


def bolt_tight():
    """The bolt tightened, 100x100, laid over the rusty one: a clean shining steel hex head on its washer, a green ring
    round it that shows it is tight."""
    defs = lin('bs', [(0, '#FFFFFF'), (0.5, '#C9D1DE'), (1, '#7D8AA3')]) + lin('bw', [(0, '#E8EDF4'), (1, '#8D99AE')])
    hexa = poly_d(star_pts(50, 50, 26, 26, k=3, rot=15))
    els = [circle(50, 50, 40, fill='none', stroke=OUT, w=11), circle(50, 50, 40, fill='none', stroke='#4CD97B', w=6),
           circle(50, 50, 32, fill='url(#bw)', stroke=OUT, w=4),
           path(hexa, fill='url(#bs)', stroke=OUT, w=5), circle(50, 50, 11, fill='#DDE3EC', stroke='#5B6478', w=3),
           path('M36 40 L46 32', stroke='#FFFFFF', w=4, extra='opacity="0.9"')]
    return svg(100, 100, '\n'.join(els), defs)


# ---------------------------------------------------------------- the knob

def knob():
    """A big hex nut gripped by a wrench whose handle points up: the whole picture turns. 220x220, centre = nut."""
    c = 110
    els = []
    els += wrench_parts(c, 34, c, c - 26, 0.6)
    hexa = [(c + 46 * math.cos(math.radians(a)), c + 46 * math.sin(math.radians(a))) for a in range(30, 390, 60)]
    els.append(path(poly_d(hexa), fill='url(#steel)', stroke=OUT, w=7))
    els.append(circle(c, c, 20, fill='#7A829E', stroke=OUT, w=5))
    els.append(path('M%s %s A20 20 0 0 1 %s %s' % (n(c - 30), n(c - 18), n(c - 8), n(c - 38)), stroke='#FFFFFF', w=5,
                    extra='opacity="0.8"'))
    return svg(220, 220, '\n'.join(els), tool_defs())


def knob_base():
    """The round plate under the knob, with arrows that show which way to turn. 220x220."""
    c = 110
    els = [circle(c, c, 100, fill='url(#plate)', stroke=OUT, w=7),
           circle(c, c, 84, fill='none', stroke='#FFFFFF', w=4, extra='opacity="0.4"')]
    for a0 in (200, 20):
        a1 = a0 + 110
        x0, y0 = c + 92 * math.cos(math.radians(a0)), c + 92 * math.sin(math.radians(a0))
        x1, y1 = c + 92 * math.cos(math.radians(a1)), c + 92 * math.sin(math.radians(a1))
        els.append(path('M%s %s A92 92 0 0 1 %s %s' % (n(x0), n(y0), n(x1), n(y1)), stroke='#FFD93D', w=9))
        tx, ty = -math.sin(math.radians(a1)), math.cos(math.radians(a1))
        nx, ny = math.cos(math.radians(a1)), math.sin(math.radians(a1))
        tip = (x1 + tx * 16, y1 + ty * 16)
        els.append(path(poly_d([tip, (x1 + nx * 12, y1 + ny * 12), (x1 - nx * 12, y1 - ny * 12)]), fill='#FFD93D', stroke=OUT, w=4))
    defs = rad('plate', [(0, '#C9D1DE'), (1, '#7A829E')])
    return svg(220, 220, '\n'.join(els), defs)


# ---------------------------------------------------------------- stains and the broken-wire icon

def _blob(cx, cy, r, bumps, seed, wobble=0.18):
    pts = []
    for i in range(bumps * 2):
        a = i * math.pi / bumps
        k = 1 + wobble * math.sin(seed + i * 2.3) + wobble * 0.5 * math.cos(seed * 1.7 + i * 3.1)
        pts.append((cx + r * k * math.cos(a), cy + r * k * math.sin(a)))
    d = 'M%s %s' % (n((pts[0][0] + pts[-1][0]) / 2), n((pts[0][1] + pts[-1][1]) / 2))
    for i in range(len(pts)):
        p, q = pts[i], pts[(i + 1) % len(pts)]
        d += ' Q%s %s %s %s' % (n(p[0]), n(p[1]), n((p[0] + q[0]) / 2), n((p[1] + q[1]) / 2))
    return d + 'Z'


def oil_stain():
    """A glossy black puddle of oil, 160x160."""
    defs = rad('oil', [(0, '#5B5478'), (0.6, '#2A2540'), (1, '#17142A')], cx=0.4, cy=0.35, r=0.7)
    els = [path(_blob(80, 82, 62, 7, 1.3), fill='url(#oil)', stroke=OUT, w=6),
           path(_blob(128, 132, 14, 5, 0.4), fill='url(#oil)', stroke=OUT, w=4),
           ellipse(60, 58, 20, 10, fill='#FFFFFF', extra='opacity="0.55" transform="rotate(-30 60 58)"'),
           circle(96, 50, 6, fill='#FFFFFF', extra='opacity="0.6"'),
           path('M40 100 Q60 118 92 112', stroke='#8C7FD0', w=5, extra='opacity="0.6"')]
    return svg(160, 160, '\n'.join(els), defs)


def rust_stain():
    """Orange-brown rust flaking off the metal, 160x160."""
    defs = rad('rust', [(0, '#F08A3E'), (0.6, '#C4622D'), (1, '#8A3B1A')], cx=0.45, cy=0.4, r=0.7)
    els = [path(_blob(80, 80, 60, 9, 2.1, 0.22), fill='url(#rust)', stroke=OUT, w=6)]
    for x, y, r in ((58, 66, 9), (100, 58, 7), (92, 104, 11), (54, 104, 6), (118, 88, 6)):
        els.append(circle(x, y, r, fill='#7A3115', extra='opacity="0.8"'))
    for x, y, r in ((70, 50, 5), (110, 76, 4), (76, 90, 4)):
        els.append(circle(x, y, r, fill='#FFC08A', extra='opacity="0.8"'))
    return svg(160, 160, '\n'.join(els), defs)


def metal_plate():
    """The clean metal plate under the rust: a riveted patch, 130x130."""
    defs = lin('plate', STEEL)
    els = [rect(12, 12, 106, 106, rx=18, fill='url(#plate)', stroke=OUT, w=6)]
    for x, y in ((32, 32), (98, 32), (32, 98), (98, 98)):
        els.append(circle(x, y, 7, fill='#A7B1C3', stroke=OUT, w=3))
    els.append(path('M30 60 L60 30', stroke='#FFFFFF', w=6, extra='opacity="0.7"'))
    return svg(130, 130, '\n'.join(els), defs)


def oil_joint():
    """The joint under the oil: a round ball joint on its arm, 130x130."""
    defs = lin('steel', STEEL)
    els = [rect(4, 50, 122, 30, rx=15, fill='#555B77', stroke=OUT, w=6),
           circle(65, 65, 38, fill='url(#steel)', stroke=OUT, w=6),
           circle(65, 65, 14, fill='#7A829E', stroke=OUT, w=4),
           path('M42 48 A30 30 0 0 1 62 34', stroke='#FFFFFF', w=6, extra='opacity="0.8"')]
    return svg(130, 130, '\n'.join(els), defs)


def wire_icon():
    """The broken-wire icon on the underside: a red cable cut in two with sparks, 140x140."""
    els = [path('M8 104 C30 100 40 78 58 72', stroke=OUT, w=20), path('M8 104 C30 100 40 78 58 72', stroke='#FF5E57', w=11),
           path('M132 36 C110 40 100 62 82 68', stroke=OUT, w=20), path('M132 36 C110 40 100 62 82 68', stroke='#FF5E57', w=11)]
    for x, y, sgn in ((58, 72, 1), (82, 68, -1)):
        els.append(path('M%d %d l%d -10 M%d %d l%d 4 M%d %d l%d 12' % (x, y, 8 * sgn, x, y, 10 * sgn, x, y, 6 * sgn),
                        stroke='#FFB347', w=4))
    els.append(path(poly_d(star_pts(70, 44, 16, 6, k=4)), fill='#FFF2A8', stroke=OUT, w=3))
    els.append(path(poly_d(star_pts(68, 104, 11, 4, k=4)), fill='#FFF2A8', stroke=OUT, w=3))
    return svg(140, 140, '\n'.join(els))


def red_point():
    """The blinking red point over the break, 60x60."""
    defs = rad('glow', [(0, '#FFE0DE'), (0.35, '#FF5E57'), (1, '#C2332E')], cx=0.4, cy=0.35, r=0.65)
    els = [circle(30, 30, 27, fill='#FF5E57', extra='opacity="0.35"'),
           circle(30, 30, 17, fill='url(#glow)', stroke=OUT, w=5),
           circle(25, 24, 5, fill='#FFFFFF', extra='opacity="0.9"')]
    return svg(60, 60, '\n'.join(els), defs)


def sparkle():
    """One sparkle of a repair: a fat four-pointed star, 64x64."""
    return svg(64, 64, path(poly_d(star_pts(32, 32, 29, 10, k=4)), fill='#FFF2A8', stroke='#FFB400', w=4) +
               circle(32, 32, 6, fill='#FFFFFF'))


def spark():
    """An electric spark of a dragged wire end, 48x48."""
    d = poly_d([(26, 2), (14, 26), (24, 26), (18, 46), (36, 18), (26, 18), (32, 2)])
    return svg(48, 48, path(d, fill='#FFE14D', stroke=OUT, w=3))


# ---------------------------------------------------------------- the scan display

DISPLAY = {'size': (940, 580), 'screen': (860, 470), 'screen_y': -10, 'socket_x': 380, 'rows': (165, 0, -165),
           'break_t': (0.25, 0.75), 'slot': 100, 'end': 96, 'back': (-400, 222)}
# top-to-bottom colour order of the left and the right sockets, per variant
ORDERS = {1: (('Red', 'Green', 'Blu'), ('Green', 'Blu', 'Red')),
          2: (('Green', 'Red', 'Blu'), ('Blu', 'Green', 'Red')),
          3: (('Blu', 'Green', 'Red'), ('Red', 'Blu', 'Green'))}


def _bez(p0, p1, p2, p3, t):
    u = 1 - t
    return (u ** 3 * p0[0] + 3 * u * u * t * p1[0] + 3 * u * t * t * p2[0] + t ** 3 * p3[0],
            u ** 3 * p0[1] + 3 * u * u * t * p1[1] + 3 * u * t * t * p2[1] + t ** 3 * p3[1])


def variants():
    """Per variant and colour: the wire's control points (canvas units from the display's centre, y up) and the points
    where its two broken pieces end (the slots), as {k: {colour: {'ctrl': [...], 'slots': [p1, p2]}}}."""
    out = {}
    sx = DISPLAY['socket_x']
    rows = DISPLAY['rows']
    for k, (left, right) in ORDERS.items():
        v = {}
        for colour in COLOURS:
            yl = rows[left.index(colour)] + DISPLAY['screen_y']
            yr = rows[right.index(colour)] + DISPLAY['screen_y']
            ctrl = [(-sx, yl), (-sx * 0.2, yl), (sx * 0.2, yr), (sx, yr)]
            t1, t2 = DISPLAY['break_t']
            v[colour] = {'ctrl': ctrl, 'slots': [_bez(*ctrl, t1), _bez(*ctrl, t2)]}
        out[k] = v
    return out


def _curve_points(ctrl, t0, t1, steps=24):
    return [_bez(*ctrl, t0 + (t1 - t0) * i / steps) for i in range(steps + 1)]


def wire_piece(colour, pts):
    """A wire along the points (canvas units, y up), as an SVG fitted to its bounds; returns (svg, centre, size)."""
    main, light, dark, _ = COLOURS[colour]
    pad = 24
    xs, ys = [p[0] for p in pts], [p[1] for p in pts]
    x0, x1, y0, y1 = min(xs) - pad, max(xs) + pad, min(ys) - pad, max(ys) + pad
    w, h = x1 - x0, y1 - y0
    d = 'M' + ' L'.join('%s %s' % (n(x - x0), n(y1 - y)) for x, y in pts)
    els = [path(d, stroke=OUT, w=30), path(d, stroke=main, w=18), path(d, stroke=light, w=6, extra='opacity="0.8"')]
    return svg(w, h, '\n'.join(els)), ((x0 + x1) / 2, (y0 + y1) / 2), (round(w, 1), round(h, 1))


def loose_end(colour):
    """A loose wire end: a plug in the wire's colour carrying the colour's shape, 96x96."""
    main, light, dark, kind = COLOURS[colour]
    defs = rad('plug', [(0, light), (0.55, main), (1, dark)], cx=0.4, cy=0.35, r=0.7)
    els = [circle(48, 48, 40, fill='url(#plug)', stroke=OUT, w=7),
           shape(kind, 48, 50, 17, '#FFFFFF', OUT, 5),
           path('M24 30 A28 28 0 0 1 44 16', stroke='#FFFFFF', w=6, extra='opacity="0.7"')]
    return svg(96, 96, '\n'.join(els), defs)


def slot(colour):
    """A slot: a dark socket ring in the colour with the colour's shape cut in, 100x100."""
    main, light, dark, kind = COLOURS[colour]
    els = [circle(50, 50, 44, fill='#1B2A5E', stroke=OUT, w=7),
           circle(50, 50, 36, fill='none', stroke=main, w=8),
           shape(kind, 50, 52, 16, 'none', main, 6)]
    return svg(100, 100, '\n'.join(els))


def display_frame():
    """The scanner's screen: a rounded navy monitor with a grid and sockets on both sides, at DISPLAY['size']."""
    W, H = DISPLAY['size']
    sw, sh = DISPLAY['screen']
    sy = H / 2 - DISPLAY['screen_y'] - sh / 2
    sx = (W - sw) / 2
    defs = (lin('bezel', [(0, '#8D99AE'), (1, '#5E6480')]) + lin('screen', [(0, '#0B2266'), (1, '#14409E')]) +
            rad('vig', [(0, '#2A63D4', 0.4), (1, '#0B2266', 0)]))
    els = [rect(6, 6, W - 12, H - 12, rx=48, fill='url(#bezel)', stroke=OUT, w=10),
           rect(sx, sy, sw, sh, rx=28, fill='url(#screen)', stroke=OUT, w=7),
           rect(sx, sy, sw, sh, rx=28, fill='url(#vig)')]
    grid = ' '.join('M%s %s V%s' % (n(x), n(sy + 8), n(sy + sh - 8)) for x in range(int(sx) + 40, int(sx + sw), 40))
    grid += ' ' + ' '.join('M%s %s H%s' % (n(sx + 8), n(y), n(sx + sw - 8)) for y in range(int(sy) + 40, int(sy + sh), 40))
    els.append(path(grid, stroke='#5C8EF0', w=1.5, extra='opacity="0.35"'))
    for side in (-1, 1):
        cx = W / 2 + side * DISPLAY['socket_x']
        for row in DISPLAY['rows']:
            cy = H / 2 - row - DISPLAY['screen_y']
            els.append(rect(cx - 30 + side * 14, cy - 26, 60, 52, rx=12, fill='#3B3F5C', stroke=OUT, w=6))
    for x in (W / 2 - 60, W / 2, W / 2 + 60):
        els.append(circle(x, H - 26, 8, fill='#4CD97B' if x == W / 2 else '#FFD93D', stroke=OUT, w=3))
    return svg(W, H, '\n'.join(els), defs)


def all_pictures():
    pics = {
        'ToolWrench': tool_wrench(), 'ToolSpray': tool_spray(), 'SprayMist': spray_mist(), 'ToolBrush': tool_brush(),
        'BrushWork': brush_work(), 'BoltWrench': bolt_wrench(), 'Bolt': bolt_head(), 'BoltLoose': bolt_loose(),
        'BoltTight': bolt_tight(), 'Knob': knob(), 'KnobBase': knob_base(),
        'OilStain': oil_stain(), 'RustStain': rust_stain(), 'MetalPlate': metal_plate(), 'OilJoint': oil_joint(),
        'WireIcon': wire_icon(), 'RedPoint': red_point(), 'Sparkle': sparkle(), 'Spark': spark(),
        'DisplayFrame': display_frame(),
    }
    for colour in COLOURS:
        pics['End_' + colour] = loose_end(colour)
        pics['Slot_' + colour] = slot(colour)
    for k, v in variants().items():
        for colour, wire in v.items():
            t1, t2 = DISPLAY['break_t']
            pics['Wire_%d_%s' % (k, colour)] = wire_piece(colour, _curve_points(wire['ctrl'], 0, 1, 40))[0]
            pics['Wire_%d_%s_A' % (k, colour)] = wire_piece(colour, _curve_points(wire['ctrl'], 0, t1))[0]
            pics['Wire_%d_%s_B' % (k, colour)] = wire_piece(colour, _curve_points(wire['ctrl'], t2, 1))[0]
    return pics


def wire_rects():
    """Centre and size of every wire picture, for the templates: {name: (centre, size)}."""
    out = {}
    t1, t2 = DISPLAY['break_t']
    for k, v in variants().items():
        for colour, wire in v.items():
            for suffix, (a, b, steps) in (('', (0, 1, 40)), ('_A', (0, t1, 24)), ('_B', (t2, 1, 24))):
                _, c, s = wire_piece(colour, _curve_points(wire['ctrl'], a, b, steps))
                out['Wire_%d_%s%s' % (k, colour, suffix)] = ([round(c[0], 1), round(c[1], 1)], list(s))
    return out


def work_points():
    """Each carried tool's working point, in its picture's pixels (y down), as its picture draws it."""
    tool_wrench(), tool_spray(), tool_brush()
    return dict(WORK_POINTS)


def main():
    for name, text in sorted(all_pictures().items()):
        write(os.path.join(OUTDIR, name + '.svg'), text)


if __name__ == '__main__':
    main()
