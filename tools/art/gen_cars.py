#!/usr/bin/env python3
"""Writes every car picture under Resources/Sprites/Cars and the placement
data tools/art/cars.json. Run from anywhere: python3 tools/art/gen_cars.py
(deterministic; mock_cars.py renders preview sheets of the result).

How the pieces fit:
- Back, Front and the six stickers share the car's canvas, origin top-left.
- The 200x200 wheel pictures (TyreBack, Tyre, TyreFlat, DiscStart, Disc_n) have
  the wheel centre in the middle and the tyre's outer edge on radius 90, so a
  wheel of radius r is drawn as a square of side r * 200 / 90 centred on
  (cx, cy). TyreBack then fills the wheel arch, TyreFlat covers the round tyre.
- Valves stand upright at the top of their tyre, inside it and clear of the
  wheel centre; no two first-stage pictures cover one another (tests/Content.Tests
  checks the placement against the rasterised pictures; place_targets.py
  proposes spots that keep those rules).
- Underside_k and Scan_k are 900x420 and line up pixel for pixel; each
  layout's "wires" are the breaks drawn in the scan's cables, and "scan" is a
  spot clear of the targets where the scanner lens can rest."""

import json
import os
import sys

sys.dont_write_bytecode = True
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from svgkit import write, n, mark             # noqa: E402
from common_art import all_common             # noqa: E402
from car_parts import back_svg, front_svg, sticker_svg  # noqa: E402
from car_bodies import CARS                   # noqa: E402
from undersides import build as build_undersides  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, '..', '..'))
SPRITES = os.path.join(ROOT, 'Resources', 'Sprites', 'Cars')


def main():
    for name, text in sorted(all_common().items()):
        write(os.path.join(SPRITES, 'Common', name + '.svg'), text)
    for car in CARS:
        d = os.path.join(SPRITES, car.name)
        write(os.path.join(d, 'Back.svg'), fit(car, back_svg(car)))
        write(os.path.join(d, 'Front.svg'), fit(car, front_svg(car)))
        for k, (cx, cy, s, rot) in enumerate(car.stickers, 1):
            write(os.path.join(d, 'Sticker_%d.svg' % k), fit(car, sticker_svg(car, k, cx, cy, s, rot)))
    data = {}
    unders = build_undersides(CARS)
    for car in CARS:
        d = os.path.join(SPRITES, car.name)
        lays = []
        for k, (u, s, t) in enumerate(unders[car.name], 1):
            write(os.path.join(d, 'Underside_%d.svg' % k), u)
            write(os.path.join(d, 'Scan_%d.svg' % k), s)
            lays.append(t)
        data[car.name] = car_entry(car, lays)
    with open(os.path.join(HERE, 'cars.json'), 'w', newline='\n') as fh:
        fh.write(dump(data))


def fit(car, text):
    """A car picture at the car's scale: the canvas shrinks and the drawing inside it with it."""
    s = car.scale
    if s == 1:
        return text
    W, H = car.size
    head = 'width="%s" height="%s" viewBox="0 0 %s %s">' % (n(W), n(H), n(W), n(H))
    assert head in text and text.endswith('\n</svg>\n'), 'unexpected svg header'
    text = text.replace(head, 'width="%s" height="%s" viewBox="0 0 %s %s">\n<g transform="scale(%s)">' % (
        n(W * s), n(H * s), n(W * s), n(H * s), s), 1)
    return text[:-len('\n</svg>\n')] + '\n</g>\n</svg>\n'


def car_entry(car, lays):
    t = car.targets
    s = car.scale
    spot = lambda p: [int(round(p[0] * s)), int(round(p[1] * s))] + list(p[2:])
    num = lambda v: int(v) if v == int(v) else v
    return {
        'size': [num(round(v * s, 2)) for v in car.size],
        'wheels': [{'cx': num(round(cx * s, 2)), 'cy': num(round(cy * s, 2)), 'r': num(round(r * s, 2))}
                   for cx, cy, r in car.wheel_list()],
        'dents': [spot(p) for p in t['dents']], 'dirt': [spot(p) for p in t['dirt']],
        'grease': [spot(p) for p in t['grease']], 'valves': [spot(p) for p in t['valves']],
        'filler': spot(t['filler']),
        'underside': lays,
    }


def dump(data):
    """JSON with one car per block and short lists kept on one line."""
    lines = ['{', '  "$comment": %s,' % json.dumps(mark())]
    names = sorted(data)
    for i, name in enumerate(names):
        c = data[name]
        lines.append('  "%s": {' % name)
        lines.append('    "size": %s,' % json.dumps(c['size']))
        lines.append('    "wheels": [%s],' % ', '.join(json.dumps(w) for w in c['wheels']))
        for key in ('dents', 'dirt', 'grease', 'valves', 'filler'):
            lines.append('    "%s": %s,' % (key, json.dumps(c[key])))
        lines.append('    "underside": [')
        for j, lay in enumerate(c['underside']):
            lines.append('      %s%s' % (json.dumps(lay), ',' if j < len(c['underside']) - 1 else ''))
        lines.append('    ]')
        lines.append('  }%s' % (',' if i < len(names) - 1 else ''))
    lines.append('}')
    return '\n'.join(lines) + '\n'


if __name__ == '__main__':
    main()
