#!/usr/bin/env python3
"""Proposes spots for a car's first-stage damage (needs rsvg-convert and ImageMagick).

Usage: python3 tools/art/place_targets.py CAR_N [SEED] [--strict]

Reads the car's pictures and wheels as gen_cars.py wrote them (Resources/Sprites/Cars, tools/art/cars.json) and
prints a `targets` line to paste into the car's class in car_bodies.py (in the car's own drawing coordinates, so a
car drawn at a scale below 1 gets its spots divided by that scale). The proposal keeps the rules that
tests/Content.Tests/TargetPlacementTests.cs checks: no picture covers another, every picture lies on the body, each
valve stands upright at the top of its own tyre clear of the wheel centre, and every touch zone stays between the
lift's pillars. It also keeps dents, grease points and the filler off handles, lights and glass where it can.

How: the valves go to the top of their tyres; the other nine pictures are packed one after another from a random
side in a random order, then each is nudged to where it is farthest from its nearest neighbour; of many tries the
one whose closest two pictures are farthest apart wins. Deterministic for a given seed."""

import json
import math
import os
import random
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, '..', '..'))
CARS = os.path.join(ROOT, 'Resources', 'Sprites', 'Cars')
TMP = tempfile.mkdtemp(prefix='place')
sys.dont_write_bytecode = True
sys.path.insert(0, HERE)

PILLAR = 403.0   # inner edges of the lift's pillars, canvas x from the centre
# picture and touch-zone sizes as FIRST_TARGETS in tools/templates/make_templates.py gives them
SIZES = {'dent': 84, 'dirt': 92, 'grease': 72, 'valve': 48, 'filler': 80}
ZONES = {'dent': 110, 'dirt': 110, 'grease': 110, 'valve': 100, 'filler': 110}
SPRITE = {'dent': 'Dent', 'grease': 'GreasePoint', 'valve': 'Valve', 'filler': 'FuelFiller'}
# share of a picture that may lie over the Front layer's details (handles, lights, outlines) and over its glass
DETAIL_MAX = {'dent': 0.15, 'grease': 0.15, 'filler': 0.15, 'dirt': 0.35}
STRICT_DETAIL_MAX = {'dent': 0.06, 'grease': 0.06, 'filler': 0.06, 'dirt': 0.2}
GLASS_MAX = {'dent': 0.25, 'grease': 0.2, 'filler': 0.02, 'dirt': 1.0}
BINS = 180


def raster(svg, w=None, h=None):
    out = os.path.join(TMP, '%d.png' % len(os.listdir(TMP)))
    cmd = ['rsvg-convert', svg, '-o', out] + (['-w', str(w), '-h', str(h or w)] if w else [])
    subprocess.check_call(cmd)
    W, H = map(int, subprocess.check_output(['identify', '-format', '%w %h', out]).split())
    a = subprocess.check_output(['convert', out, '-alpha', 'extract', '-depth', '8', 'gray:-'])
    rgb = subprocess.check_output(['convert', out, '-alpha', 'off', '-depth', '8', 'rgb:-'])
    return W, H, a, rgb


_offsets = {}


def offsets(kind, var):
    """Drawn pixels of a picture, relative to its centre."""
    key = (kind, var)
    if key not in _offsets:
        s = SIZES[kind]
        W, H, a, _ = raster(os.path.join(CARS, 'Common', SPRITE.get(kind, 'Dirt_%d' % var) + '.svg'), s, s)
        _offsets[key] = [(x - s / 2.0 + 0.5, y - s / 2.0 + 0.5) for y in range(H) for x in range(W) if a[y * W + x] > 64]
    return _offsets[key]


def boundary(pts):
    s = {(int(round(x - 0.5)), int(round(y - 0.5))) for x, y in pts}
    return [(x + 0.5, y + 0.5) for (x, y) in s
            if (x + 1, y) not in s or (x - 1, y) not in s or (x, y + 1) not in s or (x, y - 1) not in s]


class Car:
    def __init__(self, name):
        self.name = name
        with open(os.path.join(HERE, 'cars.json')) as fh:
            self.data = json.load(fh)[name]
        self.W, self.H = self.data['size']
        _, _, self.back, _ = raster(os.path.join(CARS, name, 'Back.svg'))
        _, _, front, rgb = raster(os.path.join(CARS, name, 'Front.svg'))
        # 0 nothing on top of the paint, 1 a detail (outline, handle, light), 2 glass
        self.top = bytearray(self.W * self.H)
        for i in range(self.W * self.H):
            if front[i] > 128:
                r, g, b = rgb[3 * i], rgb[3 * i + 1], rgb[3 * i + 2]
                self.top[i] = 2 if (b > 200 and b - r > 12) or min(r, g, b) > 235 else 1

    def painted(self, x, y):
        xi, yi = int(x), int(y)
        return 0 <= xi < self.W and 0 <= yi < self.H and self.back[yi * self.W + xi] > 128

    def over(self, x, y):
        xi, yi = int(x), int(y)
        return self.top[yi * self.W + xi] if 0 <= xi < self.W and 0 <= yi < self.H else 0


_prof = {}


def profile(a, b):
    """For picture a at the origin: per direction, how far picture b's centre must be so the two do not touch."""
    if (a, b) not in _prof:
        A, B = boundary(offsets(*a)), boundary(offsets(*b))
        R = [0.0] * BINS
        for p in A[::2]:
            for q in B[::2]:
                dx, dy = p[0] - q[0], p[1] - q[1]
                k = int((math.atan2(dy, dx) + math.pi) / (2 * math.pi) * BINS) % BINS
                R[k] = max(R[k], math.hypot(dx, dy))
        _prof[(a, b)] = [max(R[(k - 1) % BINS], R[k], R[(k + 1) % BINS]) for k in range(BINS)]
    return _prof[(a, b)]


def clearance(p, q):
    """Room between two placed pictures (kind, var, x, y) along the line through their centres."""
    R = profile(p[:2], q[:2])
    dx, dy = q[2] - p[2], q[3] - p[3]
    return math.hypot(dx, dy) - R[int((math.atan2(dy, dx) + math.pi) / (2 * math.pi) * BINS) % BINS]


def legal_spots(car, kind, var, detail_max, step=3):
    pts = offsets(kind, var)
    edge, some = boundary(pts), pts[::9]
    zh = ZONES[kind] / 2.0
    out = []
    for y in range(0, car.H, step):
        for x in range(0, car.W, step):
            cx = x - car.W / 2.0
            if cx - zh < -PILLAR + 3 or cx + zh > PILLAR - 3 or not car.painted(x, y):
                continue
            if not all(car.painted(x + dx, y + dy) for dx, dy in edge):
                continue
            tops = [car.over(x + dx, y + dy) for dx, dy in some]
            if tops.count(1) > detail_max[kind] * len(some) or tops.count(2) > GLASS_MAX[kind] * len(some):
                continue
            out.append((x, y))
    return out


def valve_spot(car, wheel):
    """Upright at the top of the tyre: inside it, as far from the wheel centre as that allows."""
    cx, cy, r = wheel['cx'], wheel['cy'], wheel['r']
    pts = offsets('valve', 1)
    best = None
    for dy in range(-int(r), 1):
        for dx in range(-20, 21, 2):
            x, y = int(round(cx)) + dx, int(round(cy)) + dy
            ds = [math.hypot(x + px - cx, y + py - cy) for px, py in pts]
            if max(ds) > r - 3:
                continue
            key = (round(min(ds) / 3), -abs(dx))
            if best is None or key > best[0]:
                best = (key, x, y)
    return ('valve', 1, best[1], best[2])


def propose(car, seed, detail_max, runs=40):
    rnd = random.Random(seed)
    valves = [valve_spot(car, w) for w in car.data['wheels']]
    kinds = [('dirt', 1), ('dirt', 2), ('dirt', 3), ('dent', 1), ('dent', 1), ('dent', 1), ('filler', 1), ('grease', 1),
             ('grease', 1)]
    spots = {k: legal_spots(car, k[0], k[1], detail_max) for k in set(kinds)}
    best = None
    for _ in range(runs):
        order = kinds[:]
        rnd.shuffle(order)
        wx, wy = rnd.choice([(1, 0.3), (-1, 0.3), (1, -0.3), (-1, -0.3), (0.3, 1), (0.3, -1)])
        placed = list(valves)
        for k in order:
            for (x, y) in sorted(spots[k], key=lambda p: wx * p[0] + wy * p[1] + rnd.random() * 20):
                if all(clearance(o, k + (x, y)) >= 2 for o in placed):
                    placed.append(k + (x, y))
                    break
            else:
                break
        if len(placed) < len(valves) + len(kinds):
            continue
        for _ in range(20):
            for i in range(len(valves), len(placed)):
                kind, var, x0, y0 = placed[i]
                others = placed[:i] + placed[i + 1:]
                choice = None
                for (x, y) in spots[(kind, var)]:
                    if abs(x - x0) <= 36 and abs(y - y0) <= 36:
                        c = sorted(clearance(o, (kind, var, x, y)) for o in others)
                        score = min(c[0], 70) + 0.05 * min(c[1], 120)
                        if choice is None or score > choice[0]:
                            choice = (score, (kind, var, x, y))
                placed[i] = choice[1]
        worst = min(clearance(p, q) for i, p in enumerate(placed) for q in placed[i + 1:])
        if best is None or worst > best[0]:
            best = (worst, placed)
    return best


def main():
    args = [a for a in sys.argv[1:] if not a.startswith('--')]
    if not args:
        sys.exit(__doc__)
    name, seed = args[0], int(args[1]) if len(args) > 1 else 1
    car = Car(name)
    scale = dict((c.name, c.scale) for c in __import__('car_bodies').CARS)[name]
    found = propose(car, seed, STRICT_DETAIL_MAX if '--strict' in sys.argv else DETAIL_MAX)
    if found is None:
        sys.exit('%s: no layout found; try another seed or without --strict' % name)
    worst, placed = found
    u = lambda x, y: [int(round(x / scale)), int(round(y / scale))]
    t = {'dents': [], 'dirt': [], 'grease': [], 'valves': [], 'filler': None}
    for kind, var, x, y in sorted(placed, key=lambda p: (p[0], p[1])):
        if kind == 'dirt':
            t['dirt'].append(u(x, y) + [var])
        elif kind == 'filler':
            t['filler'] = u(x, y)
        else:
            t[{'dent': 'dents', 'grease': 'grease', 'valve': 'valves'}[kind]].append(u(x, y))
    print('%s: the closest two pictures are %.0f units apart' % (name, worst))
    print('self.targets = %s' % json.dumps(t).replace('"', "'"))


if __name__ == '__main__':
    main()
