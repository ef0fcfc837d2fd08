"""Small helpers shared by the car art generators: number formatting, colours,
gradients, rounded outlines and the file writer. Everything is deterministic."""

import math
import os
import sys

OUT = '#2D2A4A'      # outline
NAVY = '#3B3F5C'
WHITE = '#FFFFFF'


def n(v):
    """Short number text: at most one decimal, no trailing zeros."""
    v = round(float(v), 1)
    if v == int(v):
        return str(int(v))
    return ('%.1f' % v)


def pts(seq):
    return ' '.join('%s %s' % (n(x), n(y)) for x, y in seq)


# ---------------------------------------------------------------- colours

def _rgb(c):
    c = c.lstrip('#')
    return [int(c[i:i + 2], 16) for i in (0, 2, 4)]


def mix(a, b, t):
    """Colour between a (t=0) and b (t=1)."""
    ra, rb = _rgb(a), _rgb(b)
    return '#%02X%02X%02X' % tuple(int(round(x + (y - x) * t)) for x, y in zip(ra, rb))


def lighten(c, t):
    return mix(c, '#FFFFFF', t)


def darken(c, t):
    return mix(c, '#1E1B33', t)


# ---------------------------------------------------------------- defs

def lin(id_, stops, x1=0, y1=0, x2=0, y2=1, user=None):
    """Linear gradient; stops = [(offset, colour[, opacity])]. user=(x1,y1,x2,y2)
    switches to user-space coordinates."""
    if user:
        head = '<linearGradient id="%s" gradientUnits="userSpaceOnUse" x1="%s" y1="%s" x2="%s" y2="%s">' % (
            id_, n(user[0]), n(user[1]), n(user[2]), n(user[3]))
    else:
        head = '<linearGradient id="%s" x1="%s" y1="%s" x2="%s" y2="%s">' % (id_, n(x1), n(y1), n(x2), n(y2))
    return head + ''.join(_stop(s) for s in stops) + '</linearGradient>'


def rad(id_, stops, cx=0.5, cy=0.5, r=0.5, fx=None, fy=None, user=False):
    extra = ''
    if fx is not None:
        extra = ' fx="%s" fy="%s"' % (n(fx), n(fy))
    units = ' gradientUnits="userSpaceOnUse"' if user else ''
    return ('<radialGradient id="%s"%s cx="%s" cy="%s" r="%s"%s>' % (id_, units, n(cx), n(cy), n(r), extra)
            + ''.join(_stop(s) for s in stops) + '</radialGradient>')


def _stop(s):
    if len(s) == 3:
        return '<stop offset="%s" stop-color="%s" stop-opacity="%s"/>' % (n(s[0]), s[1], n(s[2]))
    return '<stop offset="%s" stop-color="%s"/>' % (n(s[0]), s[1])


# ---------------------------------------------------------------- shapes

def st(w=6, color=OUT):
    return 'stroke="%s" stroke-width="%s" stroke-linejoin="round" stroke-linecap="round"' % (color, n(w))


def path(d, fill='none', stroke=None, w=6, extra=''):
    s = ' ' + st(w, stroke) if stroke else ''
    return '<path d="%s" fill="%s"%s%s/>' % (d, fill, s, (' ' + extra) if extra else '')


def circle(cx, cy, r, fill='none', stroke=None, w=4, extra=''):
    s = ' ' + st(w, stroke) if stroke else ''
    return '<circle cx="%s" cy="%s" r="%s" fill="%s"%s%s/>' % (n(cx), n(cy), n(r), fill, s, (' ' + extra) if extra else '')


def ellipse(cx, cy, rx, ry, fill='none', stroke=None, w=4, extra=''):
    s = ' ' + st(w, stroke) if stroke else ''
    return '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"%s%s/>' % (
        n(cx), n(cy), n(rx), n(ry), fill, s, (' ' + extra) if extra else '')


def rect(x, y, w_, h, rx=0, fill='none', stroke=None, w=4, extra=''):
    s = ' ' + st(w, stroke) if stroke else ''
    r = ' rx="%s"' % n(rx) if rx else ''
    return '<rect x="%s" y="%s" width="%s" height="%s"%s fill="%s"%s%s/>' % (
        n(x), n(y), n(w_), n(h), r, fill, s, (' ' + extra) if extra else '')


def rrect_d(x, y, w, h, r):
    r = min(r, w / 2, h / 2)
    return ('M%s %s H%s A%s %s 0 0 1 %s %s V%s A%s %s 0 0 1 %s %s H%s A%s %s 0 0 1 %s %s V%s A%s %s 0 0 1 %s %sZ' % (
        n(x + r), n(y), n(x + w - r), n(r), n(r), n(x + w), n(y + r), n(y + h - r), n(r), n(r), n(x + w - r), n(y + h),
        n(x + r), n(r), n(r), n(x), n(y + h - r), n(y + r), n(r), n(r), n(x + r), n(y)))


def circle_d(cx, cy, r):
    return 'M%s %s A%s %s 0 1 1 %s %s A%s %s 0 1 1 %s %sZ' % (
        n(cx - r), n(cy), n(r), n(r), n(cx + r), n(cy), n(r), n(r), n(cx - r), n(cy))


def star_pts(cx, cy, ro, ri, k=5, rot=-90):
    out = []
    for i in range(2 * k):
        a = math.radians(rot + i * 180.0 / k)
        r = ro if i % 2 == 0 else ri
        out.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return out


def poly_d(p):
    return 'M' + ' L'.join('%s %s' % (n(x), n(y)) for x, y in p) + 'Z'


def rpoly(nodes, k=0.55):
    """Closed outline through corner nodes (x, y, radius); a node
    ('arch', cx, cy, R) cuts a wheel arch (a circle of radius R around the
    wheel centre) out of the horizontal edge it sits on. Walk the outline
    clockwise on screen so that the bottom edge runs right to left."""
    p = []
    for nd in nodes:
        if nd[0] == 'arch':
            _, cx, cy, R = nd
            yb = p[-1]['y']
            dy = yb - cy
            dx = math.sqrt(R * R - dy * dy)
            p.append(dict(x=cx + dx, y=yb, r=0, arc=(R, 1 if dy > 0 else 0, 0)))
            p.append(dict(x=cx - dx, y=yb, r=0, arc=None))
        else:
            p.append(dict(x=nd[0], y=nd[1], r=nd[2] if len(nd) > 2 else 0, arc=None))
    m = len(p)
    for i in range(m):
        a, b, c = p[i - 1], p[i], p[(i + 1) % m]
        lin_ = math.hypot(b['x'] - a['x'], b['y'] - a['y'])
        lout = math.hypot(c['x'] - b['x'], c['y'] - b['y'])
        r = min(b['r'], lin_ * 0.5, lout * 0.5)
        if a['arc'] or b['arc']:
            r = 0
        b['rr'] = r
        if r > 0:
            ui = ((b['x'] - a['x']) / lin_, (b['y'] - a['y']) / lin_)
            uo = ((c['x'] - b['x']) / lout, (c['y'] - b['y']) / lout)
            b['in'] = (b['x'] - ui[0] * r, b['y'] - ui[1] * r)
            b['out'] = (b['x'] + uo[0] * r, b['y'] + uo[1] * r)
            b['c1'] = (b['in'][0] + ui[0] * r * k, b['in'][1] + ui[1] * r * k)
            b['c2'] = (b['out'][0] - uo[0] * r * k, b['out'][1] - uo[1] * r * k)
        else:
            b['in'] = b['out'] = (b['x'], b['y'])
    d = ['M%s %s' % (n(p[0]['out'][0]), n(p[0]['out'][1]))]
    for j in range(1, m + 1):
        a, b = p[j - 1], p[j % m]
        if a['arc']:
            R, large, sweep = a['arc']
            d.append('A%s %s 0 %d %d %s %s' % (n(R), n(R), large, sweep, n(b['in'][0]), n(b['in'][1])))
        else:
            d.append('L%s %s' % (n(b['in'][0]), n(b['in'][1])))
        if b['rr'] > 0:
            d.append('C%s %s %s %s %s %s' % (n(b['c1'][0]), n(b['c1'][1]), n(b['c2'][0]), n(b['c2'][1]),
                                             n(b['out'][0]), n(b['out'][1])))
    return ' '.join(d) + 'Z'


def arches(x_from, x_to, yb, wheels):
    """Path text for a bottom edge from (x_from, yb) leftwards to (x_to, yb),
    with the wheel arches cut out. wheels: [(cx, cy, R)]. Starts with L."""
    out = []
    for cx, cy, R in sorted(wheels, key=lambda w: -w[0]):
        dy = yb - cy
        dx = math.sqrt(R * R - dy * dy)
        out.append('L%s %s A%s %s 0 %d 0 %s %s' % (n(cx + dx), n(yb), n(R), n(R), 1 if dy > 0 else 0, n(cx - dx), n(yb)))
    out.append('L%s %s' % (n(x_to), n(yb)))
    return ' '.join(out)


def svg(w, h, body, defs=''):
    d = '<defs>%s</defs>\n' % defs if defs else ''
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="%s" height="%s" viewBox="0 0 %s %s">\n%s%s\n</svg>\n'
            % (n(w), n(h), n(w), n(h), d, body))


ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..'))


def generator():
    """The script being run, as a path from the repository's root (tools/art/gen_cars.py): the name each written
    file carries, so a reader knows to edit the generator rather than its output."""
    main = os.path.abspath(sys.modules['__main__'].__file__)
    return os.path.relpath(main, ROOT).replace(os.sep, '/')


def mark():
    return 'Written by %s; edit the generator, not this file' % generator()


def write(path_, text):
    """Writes a picture, an XML comment before its root tag naming the generator."""
    os.makedirs(os.path.dirname(path_), exist_ok=True)
    with open(path_, 'w', newline='\n') as fh:
        fh.write('<!-- %s -->\n' % mark())
        fh.write(text)


def arc_pt(cx, cy, r, deg):
    a = math.radians(deg)
    return (cx + r * math.cos(a), cy + r * math.sin(a))


def arc_d(cx, cy, r, a0, a1):
    """Open arc from angle a0 to a1 (degrees, clockwise on screen when a1 > a0)."""
    x0, y0 = arc_pt(cx, cy, r, a0)
    x1, y1 = arc_pt(cx, cy, r, a1)
    large = 1 if abs(a1 - a0) > 180 else 0
    sweep = 1 if a1 > a0 else 0
    return 'M%s %s A%s %s 0 %d %d %s %s' % (n(x0), n(y0), n(r), n(r), large, sweep, n(x1), n(y1))
