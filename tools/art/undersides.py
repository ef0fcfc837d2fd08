"""The car seen from below (900x420, front to the right) in three layouts per
car, and the matching scanner picture with its coloured cables. Every layout
is a list of parts; the same list is drawn twice: as painted metal for the
underside and as light outlines on blue for the scan."""

import math
from svgkit import OUT, NAVY, n, lin, rad, path, circle, ellipse, rect, svg, rrect_d, mix, lighten, darken, star_pts, poly_d

W, H = 900, 420

ROLE = {  # underside fill gradients (top, bottom)
    'floor': ('#A9B3C6', '#8E99AF'),
    'rail': ('#8F98B0', '#6B7390'),
    'dark': ('#5E6480', '#3F435E'),
    'mid': ('#7A829E', '#565C78'),
    'light': ('#B9C2D2', '#8D99AE'),
    'tank': ('#8088A4', '#5C627E'),
    'pipe': ('#C4CCD8', '#8D99AE'),
    'muffler': ('#B3BBC9', '#7D879C'),
    'rubber': ('#4A4F6E', '#2D2A4A'),
    'plate': ('#C9D1DE', '#A0AABC'),
}
PIPE_COL = {'pipe': '#B3BCCB', 'light': '#A7B1C3', 'dark': '#555B77', 'mid': '#737B97', 'rail': '#7E879F'}


class Layout:
    def __init__(self):
        self.parts = []      # (kind, geometry, role)
        self.details = []    # thin lines drawn on parts: (d, width)
        self.cables = []     # three polylines: red, green, blue
        self.breaks = []     # (cable index, fraction along it)
        self.bolts, self.joints, self.rust = [], [], []
        self.scan = (0, 0)

    def cand(self, bolts, joints, rust):
        # keep every target on the car's floor, clear of the tyres and the canvas edge
        keep = lambda ps: [p for p in ps if 70 <= p[0] <= 830 and 95 <= p[1] <= 325]
        self.cands = {'bolts': keep(bolts), 'joints': keep(joints), 'rust': keep(rust)}

    def choose(self):
        """Picks 3 bolts, 2 joints, 2 rust spots and 2 broken-wire spots from the
        candidates so that the closest two targets lie as far apart as possible."""
        import itertools
        wires = []
        for ci, pl in enumerate(self.cables):
            for frac in (0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8):
                p = point_at(pl, frac)[0]
                if 100 <= p[0] <= 800 and 100 <= p[1] <= 320:
                    wires.append((ci, frac, p))
        wpairs = [(a, b) for a, b in itertools.combinations(wires, 2) if a[0] != b[0]]
        dist = lambda p, q: math.hypot(p[0] - q[0], p[1] - q[1])

        def worst(ps, bound):
            m = 1e9
            for i in range(len(ps)):
                for j in range(i + 1, len(ps)):
                    d = dist(ps[i], ps[j])
                    if d < m:
                        m = d
                        if m <= bound:
                            return m
            return m
        best, pick = -1, None
        for bs in itertools.combinations(self.cands['bolts'], 3):
            mb = worst(list(bs), best)
            if mb <= best:
                continue
            for js in itertools.combinations(self.cands['joints'], 2):
                mj = worst(list(bs + js), best)
                if mj <= best:
                    continue
                for rs in itertools.combinations(self.cands['rust'], 2):
                    mr = worst(list(bs + js + rs), best)
                    if mr <= best:
                        continue
                    for wa, wb in wpairs:
                        m = worst(list(bs + js + rs) + [wa[2], wb[2]], best)
                        if m > best:
                            best, pick = m, (bs, js, rs, (wa, wb))
        bs, js, rs, ws = pick
        self.bolts, self.joints, self.rust = list(bs), list(js), list(rs)
        self.breaks = [(w[0], w[1]) for w in ws]
        allp = self.bolts + self.joints + self.rust + [w[2] for w in ws]
        self.scan = max(((x, y) for x in range(200, 701, 10) for y in range(130, 291, 10)),
                        key=lambda p: (min(dist(p, q) for q in allp), -abs(p[0] - 450)))
        self.spread = best
        # the knob: a free spot of the floor, clear of every target and of the lens's resting place
        self.knob = max(((x, y) for x in range(120, 781, 10) for y in range(120, 301, 10)),
                        key=lambda p: (min(dist(p, q) for q in allp + [self.scan]), -abs(p[1] - 210)))

    def rect(self, x, y, w, h, rx=10, role='mid'):
        self.parts.append(('rect', (x, y, w, h, rx), role))

    def circle(self, cx, cy, r, role='mid'):
        self.parts.append(('circle', (cx, cy, r), role))

    def shape(self, d, role='mid'):
        self.parts.append(('path', d, role))

    def pipe(self, p, w, role='pipe'):
        self.parts.append(('pipe', (p, w), role))

    def detail(self, d, w=3):
        self.parts.append(('detail', (d, w), None))


def _pl(p):
    return 'M' + ' L'.join('%s %s' % (n(x), n(y)) for x, y in p)


def point_at(p, frac):
    """Point at a fraction of a polyline's length, and the direction there."""
    segs = [(p[i], p[i + 1], math.hypot(p[i + 1][0] - p[i][0], p[i + 1][1] - p[i][1])) for i in range(len(p) - 1)]
    total = sum(s[2] for s in segs)
    t = frac * total
    for a, b, l in segs:
        if t <= l:
            u = ((b[0] - a[0]) / l, (b[1] - a[1]) / l)
            return (a[0] + u[0] * t, a[1] + u[1] * t), u, total
        t -= l
    a, b, l = segs[-1]
    return b, ((b[0] - a[0]) / l, (b[1] - a[1]) / l), total


def split_polyline(p, frac, gap):
    (x, y), u, total = point_at(p, frac)
    t0 = frac * total - gap / 2.0
    t1 = frac * total + gap / 2.0
    left, right = [p[0]], []
    acc = 0
    for i in range(len(p) - 1):
        a, b = p[i], p[i + 1]
        l = math.hypot(b[0] - a[0], b[1] - a[1])
        if acc + l < t0:
            left.append(b)
        elif acc <= t0 <= acc + l:
            k = (t0 - acc) / l
            left.append((a[0] + (b[0] - a[0]) * k, a[1] + (b[1] - a[1]) * k))
        if acc <= t1 <= acc + l:
            k = (t1 - acc) / l
            right.append((a[0] + (b[0] - a[0]) * k, a[1] + (b[1] - a[1]) * k))
            right.append(b)
        elif acc > t1:
            right.append(b)
        acc += l
    return left, right, (x, y), u


# ---------------------------------------------------------------- car plan

class Plan:
    def __init__(self, car, outline, extras=None):
        self.car = car
        W_, H_ = car.size
        (fcx, fr), (rcx, rr) = car.wheels
        self.xf = round(60 + fcx / float(W_) * 780)
        self.xr = round(60 + rcx / float(W_) * 780)
        self.tl = round(fr * 2.4)          # tyre length seen from below
        self.tw = round(50 + fr * 0.22)    # tyre width
        self.outline = outline
        self.extras = extras or []


def plans(cars):
    c = {car.name: car for car in cars}
    out = {
        'CAR_1': Plan(c['CAR_1'], rrect_d(40, 62, 820, 296, 130)),
        'CAR_2': Plan(c['CAR_2'], rrect_d(36, 60, 828, 300, 44)),
        'CAR_3': Plan(c['CAR_3'], 'M84 66 H560 C700 66 826 118 868 172 Q882 210 868 248 C826 302 700 354 560 354 '
                                  'H84 Q40 354 40 310 V110 Q40 66 84 66Z'),
        'CAR_4': Plan(c['CAR_4'], rrect_d(36, 60, 828, 300, 56)),
        'CAR_5': Plan(c['CAR_5'], rrect_d(44, 60, 812, 300, 36), ['spare']),
        'CAR_6': Plan(c['CAR_6'], rrect_d(30, 58, 840, 304, 34)),
        'CAR_7': Plan(c['CAR_7'], rrect_d(34, 58, 832, 304, 26), ['step']),
    }
    return out


# ---------------------------------------------------------------- layouts

def layout_a(P):
    """Front engine driving the rear wheels through a long shaft."""
    L = Layout()
    xf, xr = P.xf, P.xr
    L.rect(xr - 70, 136, xf - xr + 170, 20, 8, 'rail')
    L.rect(xr - 70, 264, xf - xr + 170, 20, 8, 'rail')
    for x in (xr + 160, xf - 260):
        L.rect(x, 136, 18, 148, 6, 'rail')
    L.rect(xf + 100, 128, 30, 164, 8, 'light')                   # radiator
    L.detail(' '.join('M%d %d H%d' % (xf + 104, y, xf + 126) for y in range(144, 290, 14)), 2.5)
    L.rect(xf - 150, 144, 196, 132, 18, 'dark')                  # engine
    for i in range(4):
        L.circle(xf - 108 + i * 40, 210, 15, 'mid')
    L.shape(poly_d([(xf - 150, 168), (xf - 150, 252), (xf - 236, 234), (xf - 236, 186)]), 'mid')   # gearbox
    L.pipe([(xf - 236, 210), (xr + 30, 210)], 12, 'light')
    L.circle(xf - 240, 210, 11, 'mid')
    L.rect(60, 150, xr - 108, 120, 20, 'tank')                   # fuel tank behind the rear axle
    L.detail(' '.join('M%d %d H%d' % (72, y, xr - 60) for y in (176, 210, 244)), 3)
    L.pipe([(xr, 86), (xr, 334)], 20, 'dark')                     # rear axle
    L.circle(xr, 210, 36, 'mid')
    L.circle(xr, 210, 18, 'dark')
    L.pipe([(xf, 92), (xf, 328)], 14, 'light')                    # front axle
    L.pipe([(xf - 42, 118), (xf - 42, 302)], 8, 'pipe')           # steering rack
    for x in (xr, xf):
        for y in (116, 304):
            L.circle(x, y, 17, 'light')
            L.circle(x, y, 7, 'dark')
    mx = xr + 150
    L.pipe([(xf - 110, 276), (xf - 110, 320), (mx + 120, 320)], 12)
    L.pipe([(mx - 10, 320), (xr + 50, 320), (xr - 10, 338), (18, 338)], 12)
    L.rect(mx - 10, 302, 130, 36, 16, 'muffler')                 # silencer
    L.rect(xf - 320, 74, 66, 44, 8, 'dark')                       # battery
    L.detail('M%d 86 V82 M%d 86 V82' % (xf - 306, xf - 268), 6)
    L.cables = [
        [(xf - 287, 96), (xf - 200, 96), (xf - 200, 116), (xf - 60, 116), (xf - 60, 146)],       # red
        [(xf - 30, 276), (xf - 30, 298), (xf + 80, 298), (xf + 80, 340), (xf + 150, 340)],    # green
        [(100, 150), (100, 122), (xr + 100, 122), (xr + 100, 104), (xf - 320, 104)],           # blue
    ]
    L.cand(bolts=[(xf - 128, 160), (xf - 128, 260), (xf + 30, 160), (84, 162), (84, 258), (xr + 169, 150),
                  (xr + 169, 270), (xf - 251, 150), (xf - 251, 270), (xf - 287, 96), (xr, 210)],
           joints=[(xf - 240, 210), (xf, 116), (xf, 304), (xr, 116), (xr, 304), (xf - 42, 118), (xf - 42, 302)],
           rust=[(xr + 250, 88), (xr + 300, 274), (mx + 55, 320), (xr + 250, 240), (xr + 260, 180), (xf - 200, 300),
                 (xf - 160, 90), (450, 345)])
    return L


def layout_b(P):
    """Engine in the middle-rear, fuel tank at the front, silencer across the tail."""
    L = Layout()
    xf, xr = P.xf, P.xr
    L.rect(xr - 60, 138, xf - xr + 130, 18, 8, 'rail')
    L.rect(xr - 60, 264, xf - xr + 130, 18, 8, 'rail')
    for x in (xr + 250, xr + 330):
        L.rect(x, 138, 16, 144, 6, 'rail')
    L.rect(xr + 40, 140, 170, 140, 20, 'dark')                   # engine
    L.circle(xr + 170, 210, 30, 'mid')                           # fan
    L.detail(' '.join('M%s %s L%s %s' % (n(xr + 170), n(210), n(xr + 170 + 26 * math.cos(a)), n(210 + 26 * math.sin(a)))
                      for a in [i * math.pi / 3 for i in range(6)]), 4)
    for i in range(3):
        for j in range(2):
            L.circle(xr + 70 + i * 30, 180 + j * 60, 11, 'mid')
    L.rect(xr - 40, 170, 80, 80, 14, 'mid')                       # gearbox on the rear axle
    L.pipe([(xr, 88), (xr, 172)], 12, 'light')
    L.pipe([(xr, 248), (xr, 332)], 12, 'light')
    L.rect(xf - 230, 152, 160, 116, 22, 'tank')                   # fuel tank
    L.detail('M%d 152 V268 M%d 152 V268' % (xf - 190, xf - 110), 5)
    L.pipe([(xf, 90), (xf, 330)], 18, 'dark')                     # front beam axle
    L.rect(xf - 64, 120, 30, 44, 8, 'mid')                        # steering box
    L.rect(xf + 70, 176, 64, 68, 8, 'dark')                       # battery
    L.detail('M%d 190 H%d M%d 230 H%d' % (xf + 78, xf + 84, xf + 78, xf + 84), 6)
    for x in (xr, xf):
        for y in (116, 304):
            L.circle(x, y, 17, 'light')
            L.circle(x, y, 7, 'dark')
    L.pipe([(xr + 70, 140), (xr + 70, 118), (78, 118)], 12)
    L.rect(58, 100, 38, 220, 16, 'muffler')                      # silencer across the tail
    L.pipe([(58, 150), (20, 150)], 12)
    L.pipe([(58, 270), (20, 270)], 12)
    L.cables = [
        [(xf + 102, 176), (xf + 102, 124), (xr + 150, 124), (xr + 150, 140)],                     # red
        [(xr + 110, 280), (xr + 110, 318), (120, 318), (120, 344), (60, 344)],                  # green
        [(xf - 150, 268), (xf - 150, 304), (xr + 190, 304), (xr + 190, 280)],                   # blue
    ]
    L.cand(bolts=[(xf - 49, 142), (xr + 60, 160), (xr + 190, 260), (xf - 210, 170), (xf - 90, 250), (xr, 210),
                  (xr + 258, 150), (xr + 338, 270), (xf + 102, 210)],
           joints=[(xr, 116), (xr, 304), (xf, 116), (xf, 304), (xr, 172), (xr, 248)],
           rust=[(xr + 290, 210), (xf - 150, 210), (77, 210), (xr + 400, 96), (xr + 300, 336), (xf - 150, 96),
                 (xf - 40, 330)])
    return L


def layout_c(P):
    """Engine across the front driving the front wheels; tank in the middle."""
    L = Layout()
    xf, xr = P.xf, P.xr
    L.rect(xr + 80, 140, xf - xr - 230, 16, 8, 'rail')
    L.rect(xr + 80, 264, xf - xr - 230, 16, 8, 'rail')
    L.rect(xf - 200, 100, 280, 18, 8, 'rail')                   # front subframe
    L.rect(xf - 200, 302, 280, 18, 8, 'rail')
    L.rect(xf + 100, 124, 28, 172, 8, 'light')                   # radiator
    L.detail(' '.join('M%d %d H%d' % (xf + 104, y, xf + 124) for y in range(140, 294, 14)), 2.5)
    L.rect(xf - 170, 112, 118, 196, 18, 'dark')                  # engine, sideways
    for i in range(4):
        L.circle(xf - 111, 148 + i * 40, 14, 'mid')
    L.rect(xf - 52, 222, 84, 70, 12, 'mid')                       # gearbox
    L.pipe([(xf, 90), (xf, 200)], 12, 'light')
    L.pipe([(xf, 292), (xf, 330)], 12, 'light')
    L.circle(xf, 200, 12, 'mid')
    tx0, tx1 = xr + 120, xf - 196
    L.rect(tx0, 152, tx1 - tx0, 116, 22, 'tank')
    L.detail('M%d 152 V268 M%d 152 V268' % (tx0 + (tx1 - tx0) // 3, tx0 + 2 * (tx1 - tx0) // 3), 6)
    L.pipe([(xr, 88), (xr, 332)], 16, 'dark')                     # rear twist beam
    L.pipe([(xr, 112), (xr + 90, 150)], 10, 'light')
    L.pipe([(xr, 308), (xr + 90, 270)], 10, 'light')
    L.circle(102, 210, 48, 'rubber')                             # spare wheel
    L.circle(102, 210, 26, 'light')
    for x in (xr, xf):
        for y in (116, 304):
            L.circle(x, y, 16, 'light')
            L.circle(x, y, 6, 'dark')
    L.rect(xr + 100, 296, 64, 44, 8, 'dark')                      # battery
    L.pipe([(xf - 170, 140), (xf - 210, 104), (xr + 250, 104)], 12)
    L.pipe([(xr + 110, 104), (xr + 60, 104), (xr + 30, 128), (20, 128)], 12)
    L.rect(xr + 100, 86, 160, 36, 16, 'muffler')
    L.cables = [
        [(xr + 164, 318), (xf - 196, 318), (xf - 196, 262), (xf - 170, 262)],                   # red
        [(xf - 52, 136), (xf + 70, 136), (xf + 70, 60), (xf + 150, 60)],                      # green
        [(tx0, 196), (tx0 - 90, 196), (tx0 - 90, 344), (70, 344)],                            # blue
    ]
    L.cand(bolts=[(xf - 150, 290), (xf - 150, 130), ((tx0 + tx1) // 2, 210), (xr + 132, 318), (xf + 114, 140),
                  (xf - 10, 240), (xf - 190, 109), (xf + 60, 311)],
           joints=[(xf, 200), (xr + 45, 131), (xr + 45, 289), (xr, 116), (xr, 304), (xf, 116), (xf, 304)],
           rust=[(102, 210), (xf - 120, 76), (xr + 180, 104), (tx0 + 40, 300), (xr + 250, 340), (xf - 240, 210),
                 (tx1 - 30, 180)])
    return L


def layout_d(P):
    """Four-wheel drive: heavy frame, two shafts, leaf springs, side exhaust."""
    L = Layout()
    xf, xr = P.xf, P.xr
    L.rect(54, 128, 800, 24, 8, 'rail')
    L.rect(54, 268, 800, 24, 8, 'rail')
    for x in (xr + 120, 470):
        L.rect(x, 128, 20, 164, 6, 'rail')
    for x in (xr, xf):
        for y in (98, 306):
            L.rect(x - 86, y, 172, 18, 9, 'light')               # leaf springs
            L.detail('M%d %d H%d' % (x - 70, y + 9, x + 70), 2.5)
    L.rect(xf - 260, 150, 160, 120, 18, 'dark')                 # engine
    for i in range(3):
        for j in range(2):
            L.circle(xf - 225 + i * 44, 182 + j * 56, 13, 'mid')
    L.rect(xf - 340, 168, 80, 84, 12, 'mid')                     # gearbox
    L.rect(xf - 392, 178, 52, 96, 12, 'mid')                     # transfer box
    L.rect(xf - 60, 146, 170, 128, 12, 'plate')                  # skid plate
    L.detail('M%d 180 H%d M%d 210 H%d M%d 240 H%d' % ((xf - 30, xf + 80) * 3), 6)
    L.pipe([(xf - 392, 236), (xr + 34, 214)], 12, 'light')
    L.pipe([(xf - 340, 256), (xf - 40, 232)], 10, 'light')
    L.pipe([(xr, 86), (xr, 334)], 22, 'dark')
    L.pipe([(xf, 86), (xf, 334)], 20, 'dark')
    L.circle(xr, 212, 38, 'mid')
    L.circle(xr, 212, 18, 'dark')
    L.circle(xf, 230, 32, 'mid')
    L.circle(xf, 230, 15, 'dark')
    L.rect(xr + 90, 70, 150, 52, 16, 'tank')
    L.detail('M%d 70 V122 M%d 70 V122' % (xr + 130, xr + 200), 5)
    L.pipe([(xf - 180, 270), (xf - 180, 330), (xr + 250, 330)], 12)
    L.pipe([(xr + 130, 330), (xr + 100, 330), (xr + 100, 376)], 12)
    L.rect(xr + 120, 314, 140, 32, 14, 'muffler')
    L.rect(74, 170, 60, 80, 8, 'dark')                            # battery
    L.cables = [
        [(134, 190), (xr + 60, 190), (xr + 60, 160), (xf - 300, 160), (xf - 300, 168)],          # red
        [(xf - 180, 150), (xf - 180, 136), (xf + 140, 136), (xf + 140, 80)],                    # green
        [(xr + 240, 96), (xf - 280, 96), (xf - 280, 112), (xf - 200, 112), (xf - 200, 150)],   # blue
    ]
    L.cand(bolts=[(xf - 240, 260), (xf - 240, 160), (xr + 130, 142), (480, 280), (xf + 90, 160), (xf + 90, 260),
                  (xf - 366, 190), (104, 190)],
           joints=[(xf - 392, 236), (xr + 34, 214), (xr, 306), (xr, 107), (xf, 107), (xf, 306), (xf - 40, 232)],
           rust=[(xr + 280, 280), (xr + 190, 330), (xr + 165, 96), (xf - 150, 80), (xr + 300, 210), (600, 340),
                 (150, 300)])
    return L


TEMPLATES = {'A': layout_a, 'B': layout_b, 'C': layout_c, 'D': layout_d}
CHOICE = {'CAR_1': 'ABC', 'CAR_2': 'ADC', 'CAR_3': 'BAC', 'CAR_4': 'CAB', 'CAR_5': 'DAC', 'CAR_6': 'BCA',
          'CAR_7': 'DCA'}


# ---------------------------------------------------------------- drawing

def _defs_under(car):
    d = [lin('rim', [(0, car.light), (0.5, car.base), (1, car.dark)]),
         lin('floor', [(0, ROLE['floor'][0]), (1, ROLE['floor'][1])])]
    for k, (a, b) in ROLE.items():
        if k != 'floor':
            d.append(lin('r_' + k, [(0, a), (1, b)]))
    return ''.join(d)


def _tyres(P, under):
    out = []
    for x in (P.xr, P.xf):
        for top in (True, False):
            y = 34 if top else H - 34 - P.tw
            if under:
                out.append(rect(x - P.tl / 2, y, P.tl, P.tw, rx=18, fill='url(#r_rubber)', stroke=OUT, w=5))
                tr = ' '.join('M%s %s L%s %s' % (n(xx), n(y + 8), n(xx + 8), n(y + P.tw - 8))
                              for xx in range(int(x - P.tl / 2 + 16), int(x + P.tl / 2 - 16), 16))
                out.append(path(tr, stroke='#25233D', w=5))
                out.append(path('M%s %s H%s' % (n(x - P.tl / 2 + 14), n(y + 6), n(x + P.tl / 2 - 14)), stroke='#FFFFFF',
                                w=3, extra='opacity="0.2"'))
            else:
                out.append(rect(x - P.tl / 2, y, P.tl, P.tw, rx=18, fill='#2E6BD8', stroke='#CFEFFF', w=3,
                                extra='fill-opacity="0.18"'))
                tr = ' '.join('M%s %s L%s %s' % (n(xx), n(y + 8), n(xx + 8), n(y + P.tw - 8))
                              for xx in range(int(x - P.tl / 2 + 16), int(x + P.tl / 2 - 16), 16))
                out.append(path(tr, stroke='#8FD0FF', w=2, extra='opacity="0.6"'))
    return out


def _extras(P, under):
    out = []
    if 'spare' in P.extras:
        if under:
            out.append(rect(8, 150, 40, 120, rx=14, fill='url(#r_rubber)', stroke=OUT, w=5))
            out.append(path(' '.join('M16 %d L40 %d' % (y, y + 6) for y in range(162, 262, 14)), stroke='#25233D', w=4))
        else:
            out.append(rect(8, 150, 40, 120, rx=14, fill='none', stroke='#CFEFFF', w=3))
    if 'step' in P.extras:
        if under:
            out.append(rect(12, 96, 40, 228, rx=8, fill='url(#r_plate)', stroke=OUT, w=5))
            out.append(path(' '.join('M20 %d H44' % y for y in range(112, 320, 16)), stroke='#7D879C', w=3))
        else:
            out.append(rect(12, 96, 40, 228, rx=8, fill='none', stroke='#CFEFFF', w=3))
    return out


def _part(kind, g, role, under):
    if kind == 'detail':
        d, w = g
        return path(d, stroke='#2D2A4A' if under else '#8FD0FF', w=w, extra='opacity="%s"' % ('0.35' if under else '0.7'))
    if kind == 'pipe':
        p, w = g
        d = _pl(p)
        if under:
            return (path(d, stroke=OUT, w=w + 8) + path(d, stroke=PIPE_COL.get(role, '#B3BCCB'), w=w) +
                    path(d, stroke='#FFFFFF', w=max(2, w / 4.0), extra='opacity="0.4"'))
        return path(d, stroke='#CFEFFF', w=w + 6) + path(d, stroke='#15389A', w=w)
    fill = 'url(#r_%s)' % role if under else '#2E6BD8'
    extra = '' if under else 'fill-opacity="0.28"'
    sc, sw = (OUT, 4) if under else ('#CFEFFF', 3)
    if kind == 'rect':
        x, y, w, h, rx = g
        return rect(x, y, w, h, rx=rx, fill=fill, stroke=sc, w=sw, extra=extra)
    if kind == 'circle':
        cx, cy, r = g
        return circle(cx, cy, r, fill=fill, stroke=sc, w=sw, extra=extra)
    return path(g, fill=fill, stroke=sc, w=sw, extra=extra)


def underside_svg(car, P, L):
    inner = 24
    els = _tyres(P, True)
    els += _extras(P, True)
    els.append(path(P.outline, fill='url(#rim)'))
    # the floor inside a band of body colour, with a dark line along its inner edge
    els.append('<g clip-path="url(#plan)">' + path(P.outline, fill='url(#floor)') +
               path(P.outline, stroke=OUT, w=inner * 2 + 8) + path(P.outline, stroke='url(#rim)', w=inner * 2) + '</g>')
    els.append(path(P.outline, stroke=OUT, w=6))
    # panel seams on the floor
    els.append('<g clip-path="url(#plan)">' +
               path('M300 80 V340 M600 80 V340 M60 210 H840', stroke='#FFFFFF', w=3, extra='opacity="0.22"') + '</g>')
    els += [_part(k, g, r, True) for k, g, r in L.parts]
    # bumpers
    els.append(rect(856, 120, 22, 180, rx=10, fill='url(#r_light)', stroke=OUT, w=5))
    els.append(rect(22, 120, 20, 180, rx=10, fill='url(#r_light)', stroke=OUT, w=5)
               if 'step' not in P.extras and 'spare' not in P.extras else '')
    defs = _defs_under(car) + '<clipPath id="plan"><path d="%s"/></clipPath>' % P.outline
    return svg(W, H, '\n'.join(e for e in els if e), defs)


CABLE = [('#FF5E57', '#FFC2BF'), ('#4CD97B', '#C8F5D6'), ('#4FB6FF', '#D2EEFF')]


def scan_svg(car, P, L):
    defs = (lin('bg', [(0, '#0B2266'), (1, '#14409E')]) +
            rad('vig', [(0, '#2A63D4', 0.35), (1, '#0B2266', 0)], cx=0.5, cy=0.5, r=0.6))
    els = [rect(0, 0, W, H, fill='url(#bg)'), rect(0, 0, W, H, fill='url(#vig)')]
    grid = ' '.join('M%d 0 V%d' % (x, H) for x in range(30, W, 30)) + ' ' + ' '.join('M0 %d H%d' % (y, W) for y in range(30, H, 30))
    els.append(path(grid, stroke='#5C8EF0', w=1, extra='opacity="0.35"'))
    els += _tyres(P, False)
    els += _extras(P, False)
    els.append(path(P.outline, fill='none', stroke='#9FE1FF', w=4))
    els.append(path(P.outline, fill='none', stroke='#9FE1FF', w=2, extra='opacity="0.5" transform="translate(450 210) scale(0.94 0.88) translate(-450 -210)"'))
    els += [_part(k, g, r, False) for k, g, r in L.parts]
    els.append(rect(856, 120, 22, 180, rx=10, fill='none', stroke='#CFEFFF', w=3))
    # cables, with the broken spots
    wires = []
    broken = {}
    for ci, frac in L.breaks:
        broken.setdefault(ci, []).append(frac)
    for ci, pl in enumerate(L.cables):
        col, core = CABLE[ci]
        pieces = [pl]
        spots = []
        for frac in sorted(broken.get(ci, []), reverse=True):
            left, right, pt, u = split_polyline(pl, frac, 34)
            pieces = [left, right]
            spots.append((pt, u))
        for pc in pieces:
            d = _pl(pc)
            els.append(path(d, stroke=col, w=20, extra='opacity="0.25"'))
            els.append(path(d, stroke='#0B1A4A', w=12))
            els.append(path(d, stroke=col, w=8))
            els.append(path(d, stroke=core, w=2.5, extra='opacity="0.8"'))
        for (x, y), u in spots:
            wires.append((x, y))
            for sgn in (-1, 1):
                ex, ey = x + sgn * u[0] * 17, y + sgn * u[1] * 17
                px, py = -u[1], u[0]
                fr = ' '.join('M%s %s L%s %s' % (n(ex), n(ey), n(ex - sgn * u[0] * 9 + px * o), n(ey - sgn * u[1] * 9 + py * o))
                              for o in (-6, 0, 6))
                els.append(path(fr, stroke='#FFB347', w=3))
            els.append(path(poly_d(star_pts(x, y - 2, 13, 5, k=4, rot=-90)), fill='#FFF2A8', stroke='#FFD93D', w=2))
            els.append(circle(x, y, 22, fill='none', stroke='#FFF2A8', w=2.5, extra='opacity="0.7" stroke-dasharray="5 6"'))
    return svg(W, H, '\n'.join(els), defs), wires


def build(cars):
    """Returns {car name: [(underside svg, scan svg, targets dict)] * 3}."""
    out = {}
    P_ = plans(cars)
    for car in cars:
        P = P_[car.name]
        lays = []
        for key in CHOICE[car.name]:
            L = TEMPLATES[key](P)
            L.choose()
            u = underside_svg(car, P, L)
            s, wires = scan_svg(car, P, L)
            t = {'bolts': [list(map(int, map(round, b))) for b in L.bolts],
                 'joints': [list(map(int, map(round, b))) for b in L.joints],
                 'rust': [list(map(int, map(round, b))) for b in L.rust],
                 'wires': [list(map(int, map(round, b))) for b in wires],
                 'scan': list(map(int, map(round, L.scan))),
                 'knob': list(map(int, map(round, L.knob)))}
            lays.append((u, s, t))
        out[car.name] = lays
    return out
