#!/usr/bin/env python3
"""Writes the pictures of the design stage's popups into Resources/Sprites/Design: the ten paint pots (one per
palette colour, each its colour spilling over the rim), the six sticker icons (the same sticker art the cars carry),
and the popups' frames. Deterministic; run from anywhere: python3 tools/art/design_art.py."""
import os
import sys
from types import SimpleNamespace

sys.dont_write_bytecode = True
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from svgkit import OUT, n, lin, rad, path, circle, ellipse, rect, svg, write, lighten, darken  # noqa: E402
from car_parts import sticker_svg  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), '..', '..'))
DEST = os.path.join(ROOT, 'Resources', 'Sprites', 'Design')

# The paint colours of the colour popup, in palette order (kept in step with PalitraColor).
PALETTE = ['#FF6600', '#FF54F6', '#CF1111', '#B56BFF', '#307CFF', '#4D902D', '#AFD600', '#4453B3', '#FF26AC', '#00D8EB']


def paint_pot(k, colour):
    """A round tin with a thick dark outline, brimming with paint that runs down its side; a splash on top."""
    W = H = 120
    light, dark = lighten(colour, 0.35), darken(colour, 0.25)
    defs = (lin('tin', [(0, '#F4F6FA'), (0.5, '#C9D0DC'), (1, '#9AA3B5')], x1=0, y1=0, x2=1, y2=0)
            + rad('paint%d' % k, [(0, light), (0.7, colour), (1, dark)], cx=0.4, cy=0.35, r=0.7))
    g = []
    # shadow
    g.append(ellipse(60, 110, 40, 7, fill='#000000', extra='opacity="0.18"'))
    # the tin
    g.append(path('M22 48 L26 100 Q60 114 94 100 L98 48 Z', fill='url(#tin)', stroke=OUT, w=6))
    # the paint surface and its drips over the rim
    g.append(ellipse(60, 48, 38, 13, fill='url(#paint%d)' % k, stroke=OUT, w=6))
    g.append(path('M30 52 Q31 70 36 72 Q41 70 40 56 Z', fill=colour, stroke=OUT, w=4))
    g.append(path('M70 58 Q71 84 77 86 Q83 84 82 56 Z', fill=colour, stroke=OUT, w=4))
    # a splash leaping out of the pot
    g.append(path('M48 40 Q44 18 56 10 Q54 24 62 30 Q66 14 78 12 Q70 28 74 40 Z', fill=colour, stroke=OUT, w=5))
    g.append(circle(40, 20, 5, fill=colour, stroke=OUT, w=3))
    g.append(circle(88, 26, 4, fill=colour, stroke=OUT, w=3))
    # gloss
    g.append(ellipse(48, 45, 12, 4, fill='#FFFFFF', extra='opacity="0.55"'))
    g.append(rect(30, 62, 7, 30, rx=3, fill='#FFFFFF', extra='opacity="0.45"'))
    return svg(W, H, ''.join(g), defs)


def frame(w, h):
    """The popup's board: a rounded cream panel with a thick outline and a soft inner rim."""
    defs = lin('board', [(0, '#FFF8E6'), (1, '#FFE2A8')])
    g = [rect(6, 10, w - 12, h - 12, rx=34, fill='#000000', extra='opacity="0.18"'),
         rect(6, 4, w - 12, h - 12, rx=34, fill='url(#board)', stroke=OUT, w=8),
         rect(20, 18, w - 40, h - 40, rx=24, fill='none', stroke='#FFFFFF', w=5, extra='opacity="0.8"')]
    return svg(w, h, ''.join(g), defs)


def slot(w):
    """The round well each choice sits in."""
    r = w / 2
    defs = rad('well', [(0, '#FFFFFF'), (1, '#F1E4C6')], cx=0.45, cy=0.4, r=0.6)
    return svg(w, w, circle(r, r, r - 5, fill='url(#well)', stroke='#D9C18F', w=5), defs)


def main():
    os.makedirs(DEST, exist_ok=True)
    for k, colour in enumerate(PALETTE, start=1):
        write(os.path.join(DEST, 'PaintPot_%d.svg' % k), paint_pot(k, colour))
    icon = SimpleNamespace(size=(120, 120))
    for k in range(1, 7):
        write(os.path.join(DEST, 'StickerIcon_%d.svg' % k), sticker_svg(icon, k, 60, 60, 112))
    write(os.path.join(DEST, 'FrameWide.svg'), frame(1200, 200))
    write(os.path.join(DEST, 'FrameSticker.svg'), frame(900, 200))
    write(os.path.join(DEST, 'Slot.svg'), slot(110))
    print('design art written to', DEST)


if __name__ == '__main__':
    main()
