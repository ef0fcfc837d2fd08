#!/usr/bin/env python3
"""Writes the pictures of the parents' corner: Resources/Sprites/Parents (the lock of the grown-up gate, the panel's
board, its sliders, the icons of its choices, the switches, and the closing scene's shutter and moon). Nothing on them
is text. Run from anywhere: python3 tools/art/parents_art.py (deterministic).

Sizes and where things are, because the templates place them:
- Lock (110x110): a round button; the hold ring is drawn around it by the game.
- Board (1120x660): the panel's board; SliderTrack and SliderFill (560x56) lie on each other, the fill's colour
  filled from the left; SliderKnob (84x84) is centred on the fill's end.
- Every choice icon is 120x120 with its picture in the middle; ChoiceLit (150x150) lies behind the chosen one.
- SwitchOn and SwitchOff (150x80) are the two looks of a switch; LockBadge (56x56) marks a setting a school fixed.
- Shutter (1680x720) is the garage door that comes down at the end of play time; Moon (220x220)."""

import math
import os
import sys

sys.dont_write_bytecode = True
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from svgkit import (OUT, NAVY, WHITE, n, lin, path, circle, ellipse, rect, svg, star_pts, poly_d, arc_pt,  # noqa: E402
                    rrect_d, lighten, darken, write)

ROOT = os.path.normpath(os.path.join(HERE, '..', '..'))
FOLDER = os.path.join(ROOT, 'Resources', 'Sprites', 'Parents')

BLUE = ('#A6E2FF', '#6CC4FA', '#3FA9F5')
PURPLE = ('#E3C8FF', '#B68CFF', '#8A5CF6')
ORANGE = ('#FFD7A0', '#FF9F43', '#F36F21')
GREEN = ('#C9F7A8', '#7BD850', '#3FAE2A')
TEAL = ('#B8F3EC', '#5FD6C6', '#21A99A')
PINK = ('#FFD0E4', '#FF8FC0', '#F25C9A')
GREY = ('#E8ECF2', '#C3CBD6', '#8D99AE')
YELLOW = ('#FFF2A8', '#FFD93D', '#F5B700')


def face(id_, colours):
    return lin(id_, [(0, colours[0]), (0.55, colours[1]), (1, colours[2])])


def round_button(size, colours, icon, id_='face'):
    """A round button as the game's others: a darker base under a lit face, a shine, and the icon on top."""
    c = size / 2
    r = size / 2 - 8
    body = [circle(c, c + 6, r, fill=darken(colours[2], 0.25), stroke=OUT, w=6),
            circle(c, c, r, fill='url(#%s)' % id_, stroke=OUT, w=6),
            ellipse(c - r * 0.3, c - r * 0.55, r * 0.42, r * 0.2, fill=WHITE, extra='opacity="0.4" transform="rotate(-22 %s %s)"' % (n(c - r * 0.3), n(c - r * 0.55)))]
    return svg(size, size, ''.join(body) + icon, face(id_, colours))


def shadowed(d, fill=WHITE, w=5):
    """A white shape with the game's thick dark outline and a soft drop below it."""
    return (path(d, fill=OUT, extra='opacity="0.25" transform="translate(0 4)"')
            + path(d, fill=fill, stroke=OUT, w=w))


# ---------------------------------------------------------------- the gate

def padlock(cx, cy, s, fill=WHITE):
    """A padlock centred at (cx, cy), s its body's width."""
    bw, bh = s, s * 0.78
    x, y = cx - bw / 2, cy - bh / 2 + s * 0.22
    shackle = path('M%s %s L%s %s A%s %s 0 0 1 %s %s L%s %s' % (
        n(cx - s * 0.3), n(y + 2), n(cx - s * 0.3), n(y - s * 0.22), n(s * 0.3), n(s * 0.3), n(cx + s * 0.3), n(y - s * 0.22),
        n(cx + s * 0.3), n(y + 2)), stroke=OUT, w=s * 0.22) + path('M%s %s L%s %s A%s %s 0 0 1 %s %s L%s %s' % (
        n(cx - s * 0.3), n(y + 2), n(cx - s * 0.3), n(y - s * 0.22), n(s * 0.3), n(s * 0.3), n(cx + s * 0.3), n(y - s * 0.22),
        n(cx + s * 0.3), n(y + 2)), stroke='#DDE3EC', w=s * 0.1)
    body = shadowed(rrect_d(x, y, bw, bh, s * 0.16), fill=fill)
    hole = circle(cx, y + bh * 0.42, s * 0.09, fill=OUT) + rect(cx - s * 0.04, y + bh * 0.45, s * 0.08, bh * 0.3, rx=s * 0.03, fill=OUT)
    return shackle + body + hole


def lock():
    return round_button(110, GREY, padlock(55, 50, 44))


def lock_badge():
    return svg(56, 56, circle(28, 28, 25, fill=YELLOW[1], stroke=OUT, w=4) + padlock(28, 26, 24))


# ---------------------------------------------------------------- the board and the sliders

def board():
    w, h = 1120, 660
    body = (path(rrect_d(14, 22, w - 28, h - 30, 46), fill=OUT, extra='opacity="0.3"')
            + path(rrect_d(10, 10, w - 20, h - 26, 46), fill='url(#board)', stroke=OUT, w=8)
            + path(rrect_d(34, 34, w - 68, h - 74, 30), fill='none', stroke=WHITE, w=4, extra='stroke-opacity="0.6"'))
    return svg(w, h, body, lin('board', [(0, '#FFF8E8'), (1, '#FCE7C0')]))


def slider_track():
    return svg(560, 56, path(rrect_d(6, 8, 548, 40, 20), fill='#B9C2CF', stroke=OUT, w=6)
               + path(rrect_d(16, 14, 528, 12, 6), fill=WHITE, extra='opacity="0.35"'))


def slider_fill():
    return svg(560, 56, path(rrect_d(6, 8, 548, 40, 20), fill='url(#fill)', stroke=OUT, w=6)
               + path(rrect_d(16, 14, 528, 12, 6), fill=WHITE, extra='opacity="0.45"'),
               lin('fill', [(0, '#C9F7A8'), (0.5, '#7BD850'), (1, '#FFD93D')], 0, 0, 1, 0))


def slider_knob():
    return svg(84, 84, circle(42, 46, 34, fill=darken(YELLOW[2], 0.2), stroke=OUT, w=6)
               + circle(42, 41, 34, fill='url(#knob)', stroke=OUT, w=6)
               + ellipse(33, 28, 13, 7, fill=WHITE, extra='opacity="0.5"'),
               face('knob', YELLOW))


# ---------------------------------------------------------------- the icons

def speaker(cx, cy, s):
    d = 'M%s %s L%s %s L%s %s L%s %s L%s %s L%s %s Z' % (
        n(cx - s * 0.5), n(cy - s * 0.2), n(cx - s * 0.22), n(cy - s * 0.2), n(cx + s * 0.12), n(cy - s * 0.5),
        n(cx + s * 0.12), n(cy + s * 0.5), n(cx - s * 0.22), n(cy + s * 0.2), n(cx - s * 0.5), n(cy + s * 0.2))
    return shadowed(d)


def waves(cx, cy, s, count=2):
    out = ''
    for k in range(count):
        r = s * (0.32 + 0.22 * k)
        a = arc_pt(cx, cy, r, -45)
        b = arc_pt(cx, cy, r, 45)
        out += path('M%s %s A%s %s 0 0 1 %s %s' % (n(a[0]), n(a[1]), n(r), n(r), n(b[0]), n(b[1])), stroke=OUT, w=9)
        out += path('M%s %s A%s %s 0 0 1 %s %s' % (n(a[0]), n(a[1]), n(r), n(r), n(b[0]), n(b[1])), stroke=WHITE, w=4)
    return out


def note(cx, cy, s):
    """A quaver: a round head and a stem with a flag."""
    stem = path('M%s %s L%s %s Q%s %s %s %s' % (n(cx + s * 0.18), n(cy + s * 0.3), n(cx + s * 0.18), n(cy - s * 0.5),
                                              n(cx + s * 0.5), n(cy - s * 0.35), n(cx + s * 0.45), n(cy - s * 0.05)), stroke=OUT, w=8)
    stem += path('M%s %s L%s %s Q%s %s %s %s' % (n(cx + s * 0.18), n(cy + s * 0.3), n(cx + s * 0.18), n(cy - s * 0.5),
                                               n(cx + s * 0.5), n(cy - s * 0.35), n(cx + s * 0.45), n(cy - s * 0.05)), stroke=YELLOW[1], w=3)
    head = ellipse(cx, cy + s * 0.32, s * 0.22, s * 0.17, fill=YELLOW[1], stroke=OUT, w=4, extra='transform="rotate(-20 %s %s)"' % (n(cx), n(cy + s * 0.32)))
    return stem + head


def icon_music():
    return round_button(120, PURPLE, speaker(44, 62, 46) + waves(52, 62, 46, 1) + note(82, 46, 44))


def icon_effects():
    burst = path(poly_d(star_pts(86, 42, 20, 9, 6)), fill=YELLOW[1], stroke=OUT, w=4)
    return round_button(120, ORANGE, speaker(44, 62, 46) + waves(52, 62, 46, 1) + burst)


def icon_windowed():
    screen = shadowed(rrect_d(24, 30, 72, 54, 8), fill='#DDF3FF')
    small = path(rrect_d(40, 42, 40, 30, 5), fill=WHITE, stroke=OUT, w=4) + rect(40, 42, 40, 8, rx=3, fill=NAVY)
    return round_button(120, BLUE, screen + small)


def icon_fullscreen():
    screen = shadowed(rrect_d(24, 30, 72, 54, 8), fill=WHITE) + rect(24, 30, 72, 10, rx=5, fill=NAVY)
    arrows = ''
    for sx, sy in ((-1, -1), (1, -1), (-1, 1), (1, 1)):
        x, y = 60 + sx * 20, 62 + sy * 11
        arrows += path('M%s %s L%s %s M%s %s L%s %s' % (n(x - sx * 9), n(y), n(x), n(y), n(x), n(y - sy * 7), n(x), n(y)), stroke=OUT, w=5)
    return round_button(120, BLUE, screen + arrows)


def door(cx, cy, s):
    frame = rect(cx - s * 0.32, cy - s * 0.5, s * 0.64, s, rx=4, fill=NAVY, stroke=OUT, w=5)
    leaf = shadowed('M%s %s L%s %s L%s %s L%s %s Z' % (n(cx - s * 0.32), n(cy - s * 0.5), n(cx - s * 0.58), n(cy - s * 0.6),
                                                      n(cx - s * 0.58), n(cy + s * 0.6), n(cx - s * 0.32), n(cy + s * 0.5)))
    return frame + leaf + circle(cx - s * 0.5, cy + s * 0.02, s * 0.05, fill=OUT)


def icon_door_hold():
    # The door with the hold's ring half filled around it: it opens for a press held a while.
    ring = ''
    for i in range(12):
        a0, a1 = -90 + i * 30 + 3, -90 + (i + 1) * 30 - 3
        p0, p1 = arc_pt(60, 60, 40, a0), arc_pt(60, 60, 40, a1)
        colour = YELLOW[1] if i < 6 else '#FFFFFF'
        ring += path('M%s %s A40 40 0 0 1 %s %s' % (n(p0[0]), n(p0[1]), n(p1[0]), n(p1[1])), stroke=OUT, w=11)
        ring += path('M%s %s A40 40 0 0 1 %s %s' % (n(p0[0]), n(p0[1]), n(p1[0]), n(p1[1])), stroke=colour, w=5)
    return round_button(120, TEAL, ring + door(64, 60, 38))


def icon_door_hidden():
    cross = path('M34 34 L86 86 M86 34 L34 86', stroke=OUT, w=16) + path('M34 34 L86 86 M86 34 L34 86', stroke='#FF5E57', w=8)
    return round_button(120, GREY, door(64, 60, 44) + cross)


def clock(minutes):
    """A clock face; the part of an hour the play time lasts is filled. No limit: an empty face and an infinity sign."""
    cx, cy, r = 60, 62, 36
    body = circle(cx, cy + 4, r, fill=OUT, extra='opacity="0.25"') + circle(cx, cy, r, fill=WHITE, stroke=OUT, w=5)
    if minutes:
        a1 = -90 + 360 * minutes / 60
        p = arc_pt(cx, cy, r - 6, a1)
        body += path('M%s %s L%s %s A%s %s 0 %d 1 %s %s Z' % (n(cx), n(cy), n(cx), n(cy - r + 6), n(r - 6), n(r - 6),
                                                             1 if minutes > 30 else 0, n(p[0]), n(p[1])), fill=ORANGE[1], stroke=OUT, w=3)
    for k in range(12):
        a, b = arc_pt(cx, cy, r - 2, k * 30), arc_pt(cx, cy, r - 8, k * 30)
        body += path('M%s %s L%s %s' % (n(a[0]), n(a[1]), n(b[0]), n(b[1])), stroke=OUT, w=3)
    if not minutes:
        inf = 'M%s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s' % (
            n(cx), n(cy), n(cx + 8), n(cy - 14), n(cx + 24), n(cy - 14), n(cx + 24), n(cy),
            n(cx + 24), n(cy + 14), n(cx + 8), n(cy + 14), n(cx), n(cy),
            n(cx - 8), n(cy - 14), n(cx - 24), n(cy - 14), n(cx - 24), n(cy),
            n(cx - 24), n(cy + 14), n(cx - 8), n(cy + 14), n(cx), n(cy))
        body += path(inf, stroke=OUT, w=9) + path(inf, stroke=GREEN[1], w=4)
    body += circle(cx, cy, 4, fill=OUT)
    # The bells on top, so it reads as a clock.
    body = circle(cx - 26, cy - 32, 9, fill=YELLOW[1], stroke=OUT, w=4) + circle(cx + 26, cy - 32, 9, fill=YELLOW[1], stroke=OUT, w=4) + body
    return round_button(120, PINK, body)


def hand(cx, cy, s):
    """A pointing hand, the finger up, as a child's tap."""
    d = ('M%s %s L%s %s Q%s %s %s %s L%s %s Q%s %s %s %s L%s %s Q%s %s %s %s L%s %s Q%s %s %s %s Z' % (
        n(cx - s * 0.1), n(cy + s * 0.1), n(cx - s * 0.1), n(cy - s * 0.45), n(cx), n(cy - s * 0.6), n(cx + s * 0.1), n(cy - s * 0.45),
        n(cx + s * 0.1), n(cy - s * 0.1), n(cx + s * 0.42), n(cy - s * 0.12), n(cx + s * 0.4), n(cy + s * 0.1),
        n(cx + s * 0.34), n(cy + s * 0.45), n(cx + s * 0.3), n(cy + s * 0.6), n(cx - s * 0.2), n(cy + s * 0.6),
        n(cx - s * 0.32), n(cy + s * 0.3), n(cx - s * 0.42), n(cy + s * 0.05), n(cx - s * 0.1), n(cy + s * 0.1)))
    return shadowed(d, fill='#FFE0C2')


def icon_tap():
    ripples = circle(60, 30, 14, stroke=OUT, w=7) + circle(60, 30, 14, stroke=YELLOW[1], w=3)
    ripples += path('M%s %s A26 26 0 0 1 %s %s' % (n(38), n(22), n(82), n(22)), stroke=OUT, w=6)
    return round_button(120, GREEN, ripples + hand(60, 70, 56))


def icon_photos():
    body = shadowed(rrect_d(22, 40, 76, 50, 10), fill=NAVY) + rect(40, 32, 22, 12, rx=4, fill=NAVY, stroke=OUT, w=4)
    lens = circle(60, 65, 18, fill='#DDF3FF', stroke=OUT, w=5) + circle(60, 65, 8, fill=OUT) + circle(56, 61, 3, fill=WHITE)
    flash = rect(80, 46, 10, 7, rx=2, fill=YELLOW[1], stroke=OUT, w=3)
    return round_button(120, YELLOW, body + lens + flash)


def choice_lit():
    rays = ''.join(path(poly_d([arc_pt(75, 75, 46, a - 7), arc_pt(75, 75, 72, a), arc_pt(75, 75, 46, a + 7)]), fill='#FFE066')
                   for a in range(0, 360, 30))
    return svg(150, 150, rays + circle(75, 75, 66, stroke='#FFD93D', w=10) + circle(75, 75, 66, stroke=OUT, w=3, extra='stroke-opacity="0.5"'))


def switch(on):
    base = (path(rrect_d(8, 14, 134, 60, 30), fill=OUT, extra='opacity="0.25"')
            + path(rrect_d(8, 8, 134, 60, 30), fill=GREEN[1] if on else '#B9C2CF', stroke=OUT, w=6))
    kx = 108 if on else 42
    knob = circle(kx, 38, 24, fill=WHITE, stroke=OUT, w=5)
    mark = (path('M%s 38 L%s 47 L%s 28' % (n(kx - 11), n(kx - 3), n(kx + 12)), stroke=GREEN[2], w=7) if on
            else path('M%s 29 L%s 47 M%s 29 L%s 47' % (n(kx - 9), n(kx + 9), n(kx + 9), n(kx - 9)), stroke='#8D99AE', w=6))
    return svg(150, 80, base + knob + mark)


def done():
    tick = shadowed('M30 62 L50 82 Q54 86 58 82 L92 44 Q96 38 90 36 L84 34 Q80 33 77 37 L54 64 L42 52 Q38 48 34 52 L30 56 Q27 59 30 62 Z')
    return round_button(120, GREEN, tick)


# ---------------------------------------------------------------- the closing scene

def shutter():
    w, h = 1680, 720
    slats = ''
    for k in range(0, h, 60):
        slats += rect(0, k, w, 60, fill='url(#slat)') + path('M0 %s L%s %s' % (n(k + 58), n(w), n(k + 58)), stroke=OUT, w=4, extra='stroke-opacity="0.5"')
    bar = rect(0, h - 44, w, 44, fill=NAVY, stroke=OUT, w=6) + rect(w / 2 - 70, h - 34, 140, 22, rx=11, fill='#8D99AE', stroke=OUT, w=4)
    return svg(w, h, slats + bar, lin('slat', [(0, '#C9D3E0'), (0.5, '#AEB9C9'), (1, '#8D99AE')]))


def moon():
    d = 'M150 30 A82 82 0 1 0 190 160 A66 66 0 1 1 150 30 Z'
    body = path(d, fill=OUT, extra='opacity="0.25" transform="translate(0 6)"') + path(d, fill='url(#moon)', stroke=OUT, w=7)
    stars = ''.join(path(poly_d(star_pts(x, y, r, r * 0.45)), fill='#FFE066', stroke=OUT, w=3) for x, y, r in ((182, 56, 16), (196, 110, 10), (48, 36, 12)))
    return svg(220, 220, body + stars, lin('moon', [(0, '#FFF7C2'), (1, '#FFD93D')]))


PICTURES = {
    'Lock': lock, 'LockBadge': lock_badge, 'Board': board, 'SliderTrack': slider_track, 'SliderFill': slider_fill,
    'SliderKnob': slider_knob, 'IconMusic': icon_music, 'IconEffects': icon_effects, 'Windowed': icon_windowed,
    'Fullscreen': icon_fullscreen, 'DoorHold': icon_door_hold, 'DoorHidden': icon_door_hidden, 'TapToUse': icon_tap,
    'Photos': icon_photos, 'ChoiceLit': choice_lit, 'SwitchOn': lambda: switch(True), 'SwitchOff': lambda: switch(False),
    'Done': done, 'Shutter': shutter, 'Moon': moon,
}

for minutes in (0, 10, 20, 30, 45):
    PICTURES['Clock_%d' % minutes] = (lambda m: lambda: clock(m))(minutes)

for name, make in PICTURES.items():
    write(os.path.join(FOLDER, name + '.svg'), make())
print('%d parents\' corner pictures written to %s' % (len(PICTURES), FOLDER))
