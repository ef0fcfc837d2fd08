#!/usr/bin/env python3
"""Preview sheets for the car art (needs rsvg-convert and ImageMagick):
a 1280x720 mock of each car with its wheels and first-stage targets, a sheet
of its undersides with their targets and scan pictures, and a sticker sheet.
Also checks the underside placement data (the first-stage damage is checked
pixel by pixel in tests/Content.Tests). Usage: python3 tools/art/mock_cars.py [OUTDIR]"""

import json
import math
import os
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, '..', '..'))
CARS = os.path.join(ROOT, 'Resources', 'Sprites', 'Cars')
COMMON = os.path.join(CARS, 'Common')
OUT = sys.argv[1] if len(sys.argv) > 1 else '/tmp/art_cars'
TMP = tempfile.mkdtemp(prefix='carmock')
WHEEL_BOX = 200.0 / 90.0   # a wheel picture is drawn r * 200 / 90 on a side


def png(svg, w=None, h=None):
    key = os.path.basename(os.path.dirname(svg)) + '_' + os.path.basename(svg)[:-4] + '_%s_%s.png' % (w, h)
    out = os.path.join(TMP, key)
    if not os.path.exists(out):
        cmd = ['rsvg-convert', svg, '-o', out]
        if w:
            cmd += ['-w', str(int(round(w))), '-h', str(int(round(h or w)))]
        subprocess.check_call(cmd)
    return out


def compose(size, layers, out, bg='#DDE6F0', extra_svg=None):
    """layers: [(png, x, y)] top-left positions."""
    cmd = ['convert', '-size', '%dx%d' % size, 'xc:' + bg]
    for p, x, y in layers:
        cmd += [p, '-geometry', '%+d%+d' % (int(round(x)), int(round(y))), '-composite']
    if extra_svg:
        f = os.path.join(TMP, 'overlay_%d.svg' % len(os.listdir(TMP)))
        with open(f, 'w') as fh:
            fh.write(extra_svg)
        cmd += [png(f), '-geometry', '+0+0', '-composite']
    cmd.append(out)
    subprocess.check_call(cmd)


def centred(svg, size, cx, cy, w, h=None):
    h = h or w
    return (png(svg, w, h), cx - w / 2.0, cy - h / 2.0)


def mock_car(name, data, disc):
    W, H = data['size']
    ox, oy = (1280 - W) / 2.0, 560 - H
    d = os.path.join(CARS, name)
    L = []
    for wh in data['wheels']:
        s = wh['r'] * WHEEL_BOX
        L.append(centred(os.path.join(COMMON, 'TyreBack.svg'), s, ox + wh['cx'], oy + wh['cy'], s))
    L.append((png(os.path.join(d, 'Back.svg')), ox, oy))
    L.append((png(os.path.join(d, 'Front.svg')), ox, oy))
    for wh in data['wheels']:
        s = wh['r'] * WHEEL_BOX
        L.append(centred(os.path.join(COMMON, 'Tyre.svg'), s, ox + wh['cx'], oy + wh['cy'], s))
        L.append(centred(os.path.join(COMMON, disc), s, ox + wh['cx'], oy + wh['cy'], s))
    clean = os.path.join(OUT, '%s_clean.png' % name)
    floor = '<svg xmlns="http://www.w3.org/2000/svg" width="1280" height="720"><rect y="560" width="1280" height="160" fill="#A8B4C8"/></svg>'
    compose((1280, 720), [(png(_svgfile(floor, 'floor')), 0, 0)] + L, clean, bg='#FFF1D6')
    T = list(L)
    for x, y in data['dents']:
        T.append(centred(os.path.join(COMMON, 'Dent.svg'), 84, ox + x, oy + y, 84))
    for x, y, v in data['dirt']:
        T.append(centred(os.path.join(COMMON, 'Dirt_%d.svg' % v), 92, ox + x, oy + y, 92))
    for x, y in data['grease']:
        T.append(centred(os.path.join(COMMON, 'GreasePoint.svg'), 72, ox + x, oy + y, 72))
    for x, y in data['valves']:
        T.append(centred(os.path.join(COMMON, 'Valve.svg'), 48, ox + x, oy + y, 48))
    x, y = data['filler']
    T.append(centred(os.path.join(COMMON, 'FuelFiller.svg'), 80, ox + x, oy + y, 80))
    compose((1280, 720), [(png(_svgfile(floor, 'floor')), 0, 0)] + T, os.path.join(OUT, '%s_mock.png' % name),
            bg='#FFF1D6')
    # flat tyres version
    F = [l for l in L]
    for wh in data['wheels']:
        s = wh['r'] * WHEEL_BOX
        F.append(centred(os.path.join(COMMON, 'TyreFlat.svg'), s, ox + wh['cx'], oy + wh['cy'], s))
    compose((1280, 720), [(png(_svgfile(floor, 'floor')), 0, 0)] + F, os.path.join(OUT, '%s_flat.png' % name),
            bg='#FFF1D6')
    # stickers, all six on one body
    S = [(png(os.path.join(d, 'Back.svg')), 0, 0)]
    for k in range(1, 7):
        S.append((png(os.path.join(d, 'Sticker_%d.svg' % k)), 0, 0))
    S.append((png(os.path.join(d, 'Front.svg')), 0, 0))
    for k in range(1, 7):
        compose((W, H), [S[0], S[k], S[-1]], os.path.join(TMP, '%s_st%d.png' % (name, k)))
    subprocess.check_call(['montage'] + [os.path.join(TMP, '%s_st%d.png' % (name, k)) for k in range(1, 7)] +
                          ['-tile', '3x', '-geometry', '+4+4', '-background', '#FFF1D6',
                           os.path.join(OUT, '%s_stickers.png' % name)])


def _svgfile(text, tag):
    f = os.path.join(TMP, tag + '.svg')
    if not os.path.exists(f):
        with open(f, 'w') as fh:
            fh.write(text)
    return f


def underside_sheet(name, data):
    d = os.path.join(CARS, name)
    rows = []
    for k, lay in enumerate(data['underside'], 1):
        L = [(png(os.path.join(d, 'Underside_%d.svg' % k)), 0, 0)]
        for x, y in lay['bolts']:
            L.append(centred(os.path.join(COMMON, 'Bolt.svg'), 100, x, y, 100))
        for x, y in lay['joints']:
            L.append(centred(os.path.join(COMMON, 'Joint.svg'), 100, x, y, 100))
        for x, y in lay['rust']:
            L.append(centred(os.path.join(COMMON, 'Rust.svg'), 120, x, y, 120))
        for x, y in lay['wires']:
            L.append(centred(os.path.join(COMMON, 'WireBreak.svg'), 110, x, y, 110))
        x, y = lay['scan']
        L.append(centred(os.path.join(COMMON, 'ScanLens.svg'), 240, x, y, 240))
        a = os.path.join(TMP, '%s_u%d.png' % (name, k))
        compose((900, 420), L, a, bg='#FFF1D6')
        # scan picture with the wire spots ringed
        ring = ''.join('<circle cx="%s" cy="%s" r="30" fill="none" stroke="#FFFFFF" stroke-width="3" stroke-dasharray="6 6"/>'
                       % (x, y) for x, y in lay['wires'])
        ov = '<svg xmlns="http://www.w3.org/2000/svg" width="900" height="420">%s</svg>' % ring
        b = os.path.join(TMP, '%s_s%d.png' % (name, k))
        compose((900, 420), [(png(os.path.join(d, 'Scan_%d.svg' % k)), 0, 0)], b, extra_svg=ov)
        rows += [a, b]
    subprocess.check_call(['montage'] + rows + ['-tile', '2x', '-geometry', '+6+6', '-background', '#888888',
                                                os.path.join(OUT, '%s_underside.png' % name)])


def check(allcars):
    problems = []
    for name, data in allcars.items():
        W, H = data['size']
        # The first-stage pictures are checked pixel by pixel in tests/Content.Tests (TargetPlacementTests).
        for k, lay in enumerate(data['underside'], 1):
            t = ([('bolt', p) for p in lay['bolts']] + [('joint', p) for p in lay['joints']] +
                 [('rust', p) for p in lay['rust']] + [('wire', p) for p in lay['wires']])
            problems += _spacing('%s underside %d' % (name, k), t)
        for wh in data['wheels']:
            if abs(wh['cy'] + wh['r'] - H) > 0.5:
                problems.append('%s wheel not on the ground' % name)
    return problems


def _spacing(tag, items):
    out = []
    for i in range(len(items)):
        for j in range(i + 1, len(items)):
            (a, p), (b, q) = items[i], items[j]
            dd = math.hypot(p[0] - q[0], p[1] - q[1])
            if dd < 110:
                out.append('%s: %s %s and %s %s only %d apart' % (tag, a, p, b, q, dd))
    return out


def _alpha(p):
    return subprocess.check_output(['convert', p, '-alpha', 'extract', '-depth', '8', 'gray:-'])


def check_stickers(name):
    """Share of each sticker's pixels that fall off the paint or under the Front layer."""
    d = os.path.join(CARS, name)
    B = _alpha(png(os.path.join(d, 'Back.svg')))
    F = _alpha(png(os.path.join(d, 'Front.svg')))
    out = []
    for k in range(1, 7):
        S = _alpha(png(os.path.join(d, 'Sticker_%d.svg' % k)))
        tot = off = under = 0
        for i in range(len(S)):
            if S[i] > 128:
                tot += 1
                off += B[i] < 250
                under += F[i] > 40
        if off or under > tot * 0.01:
            out.append('%s sticker %d: %.1f%% off the body, %.1f%% under the Front' % (name, k, 100.0 * off / tot,
                                                                                    100.0 * under / tot))
    return out


def main():
    os.makedirs(OUT, exist_ok=True)
    with open(os.path.join(HERE, 'cars.json')) as fh:
        allcars = json.load(fh)
    allcars.pop('$comment', None)
    for i, (name, data) in enumerate(sorted(allcars.items())):
        mock_car(name, data, 'Disc_%d.svg' % (i + 1))
        if os.path.exists(os.path.join(CARS, name, 'Underside_1.svg')):
            underside_sheet(name, data)
    for p in check(allcars):
        print(p)
    for name in sorted(allcars):
        for p in check_stickers(name):
            print(p)


if __name__ == '__main__':
    main()
