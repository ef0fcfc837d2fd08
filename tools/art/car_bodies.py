"""The seven cars, side view, facing right. Each car knows its canvas, colours,
wheels, body outline (with the wheel arches cut out), the Front layer, and
where its stickers and repair targets go."""

import math
from svgkit import (OUT, NAVY, n, path, circle, ellipse, rect, rrect_d, rpoly, arches, poly_d, star_pts, arc_pt,
                    lighten, darken, mix)
from car_parts import Front, arch_radius


class Car:
    name = ''
    size = (0, 0)
    light = base = dark = '#000000'
    wheels = []          # [(cx, r)], front wheel first
    sill = 0
    top = 0
    body = []            # body outlines (Back fills them, Front strokes them)
    shine = []           # (d, width, opacity) white highlights on the paint
    stickers = []        # six (cx, cy, size, rotation)
    targets = {'dents': [[0, 0]] * 3, 'dirt': [[0, 0, 1]] * 3, 'grease': [[0, 0]] * 2, 'valves': [[0, 0]] * 2,
               'filler': [0, 0]}
    # The pictures are drawn in the coordinates above; a car whose scale is below 1 is written that much smaller
    # (canvas, wheels, stickers and targets alike), so that a long car stands between the lift's pillars.
    scale = 1.0

    def wheel_list(self):
        H = self.size[1]
        return [(cx, H - r, r) for cx, r in self.wheels]

    def arch_list(self):
        return [(cx, cy, arch_radius(r)) for cx, cy, r in self.wheel_list()]

    def front(self):
        raise NotImplementedError


def spokes_tyre(cx, cy, r):
    """A small spare tyre drawn on the body (the jeep's)."""
    t = [circle(cx, cy, r, fill='url(#dark)', stroke=OUT, w=5)]
    d = []
    for i in range(16):
        a = i * 22.5
        x0, y0 = arc_pt(cx, cy, r * 0.8, a)
        x1, y1 = arc_pt(cx, cy, r * 0.96, a + 5)
        d.append('M%s %s L%s %s' % (n(x0), n(y0), n(x1), n(y1)))
    t.append(path(' '.join(d), stroke='#25233D', w=5))
    t.append(circle(cx, cy, r * 0.55, fill='url(#metal)', stroke=OUT, w=4))
    t.append(circle(cx, cy, r * 0.2, fill='#8D99AE', stroke=OUT, w=3))
    return ''.join(t)


# ====================================================================== CAR_1
class Car1(Car):
    """Small round city car, pink."""
    name = 'CAR_1'
    size = (560, 300)
    light, base, dark = '#FFC4DF', '#FF7EB6', '#D9488E'
    wheels = [(438, 62), (122, 62)]
    sill = 262
    top = 18

    def __init__(self):
        b = ('M40 262 C24 262 14 252 14 234 L14 176 C14 96 64 40 160 27 C230 17 300 18 352 34 '
             'C392 46 418 78 440 118 C476 122 510 130 530 144 C546 156 548 178 548 200 L548 236 '
             'C548 254 540 262 524 262 ' + arches(524, 40, 262, self.arch_list()) + 'Z')
        self.body = [b]
        self.shine = [('M34 168 C34 120 60 80 110 56', 9, 0.4),
                      ('M456 134 C490 138 516 146 530 160', 8, 0.45),
                      ('M272 150 C300 146 330 146 340 148', 7, 0.3)]
        self.targets = {'dents': [[345, 174], [294, 225], [51, 159]], 'dirt': [[147, 69, 1], [360, 90, 2], [264, 81, 3]],
                        'grease': [[504, 162], [225, 225]], 'valves': [[438, 199], [122, 199]], 'filler': [216, 159]}
        self.stickers = [(302, 200, 88, -6), (212, 176, 66, 8), (302, 200, 88, 0),
                         (302, 200, 86, 10), (302, 200, 86, 0), (302, 200, 88, 0)]

    def front(self):
        f = Front()
        f.seam('M251 22 L251 238 Q251 250 263 250 L335 250 Q347 250 347 238 L350 200 C356 170 380 150 424 135')
        f.window('M66 134 Q54 134 56 122 C62 96 92 64 156 50 L230 46 Q240 45 240 55 L240 126 Q240 134 232 134Z',
                 (56, 45, 184, 89))
        f.window('M262 54 Q262 46 270 46 L338 48 C368 52 392 76 412 110 L420 126 Q424 134 414 134 L270 134 '
                 'Q262 134 262 126Z', (262, 46, 162, 88))
        f.handle(274, 150, 30)
        f.taillight(6, 146, 16, 38)
        f.headlight(541, 170, 13, 20)
        f.add(path('M520 204 Q533 218 546 204', stroke=OUT, w=5))
        f.bumper(516, 226, 41, 24)
        f.bumper(4, 226, 40, 24)
        # little roof aerial with a ball
        f.add(path('M96 40 L74 10', stroke=OUT, w=4), over=False)
        f.add(circle(73, 9, 6, fill='#FFD93D', stroke=OUT, w=3.5))
        return f


# ====================================================================== CAR_2
class Car2(Car):
    """Pickup truck, orange."""
    name = 'CAR_2'
    size = (720, 320)
    light, base, dark = '#FFCB94', '#FF9F43', '#E0741C'
    wheels = [(580, 70), (160, 70)]
    sill = 276
    top = 36

    def __init__(self):
        a = self.arch_list()
        self.body = [rpoly([(12, 128, 16), (352, 128, 8), (358, 40, 24), (520, 36, 30), (592, 130, 22),
                            (694, 142, 30), (708, 196, 14), (708, 276, 16), ('arch',) + a[0], ('arch',) + a[1], (12, 276, 16)])]
        self.shine = [('M376 60 L500 56', 8, 0.4), ('M606 150 C640 152 670 156 690 164', 8, 0.45),
                      ('M30 140 L330 140', 6, 0.3)]
        self.targets = {'dents': [[231, 165], [285, 240], [480, 189]], 'dirt': [[396, 78, 1], [501, 90, 2], [48, 189, 3]],
                        'grease': [[333, 153], [672, 186]], 'valves': [[580, 203], [160, 203]], 'filler': [387, 234]}
        self.stickers = [(302, 206, 116, -8), (440, 212, 92, 6), (302, 206, 116, 0),
                         (440, 212, 92, 0), (302, 206, 110, 4), (440, 212, 92, 0)]

    def front(self):
        f = Front()
        f.seam('M372 40 L372 250 Q372 262 384 262 L476 262 Q488 262 490 250 L494 200 C500 170 530 150 584 142')
        f.seam('M36 144 L36 262')
        f.window('M384 62 H504 Q512 62 517 69 L566 132 Q570 140 560 140 H392 Q384 140 384 132Z', (384, 62, 186, 78))
        f.handle(410, 160)
        # bed rail on top of the box side, with stake pockets
        f.add(rect(6, 118, 352, 18, rx=9, fill='url(#metal)', stroke=OUT, w=4) +
              ''.join(rect(x, 122, 14, 10, rx=3, fill=NAVY) for x in (70, 170, 270)))
        f.taillight(6, 150, 16, 40)
        f.headlight(700, 168, 12, 18)
        f.add(path('M690 214 Q702 226 714 214', stroke=OUT, w=5))
        f.bumper(662, 240, 54, 26)
        f.bumper(4, 240, 72, 26)
        # side mirror
        f.add(path('M540 96 L556 92', stroke=OUT, w=5) + rect(548, 76, 20, 26, rx=7, fill='url(#dark)', stroke=OUT, w=4))
        return f


# ====================================================================== CAR_3
class Car3(Car):
    """Low racer with a rear spoiler, blue."""
    name = 'CAR_3'
    size = (760, 260)
    light, base, dark = '#9EDCFF', '#3FA9F5', '#1C72C7'
    wheels = [(612, 62), (150, 62)]
    sill = 222
    top = 26

    def __init__(self):
        b = ('M30 222 C16 222 10 212 10 198 L10 138 C10 118 20 108 40 106 L250 100 C280 60 330 50 380 50 '
             'C430 50 460 64 484 96 C560 112 660 130 720 152 C748 162 754 182 750 200 C748 214 740 222 726 222 '
             + arches(726, 30, 222, self.arch_list()) + 'Z')
        wing = 'M8 44 C8 32 16 27 28 27 L140 32 C152 33 156 42 150 50 L144 58 C140 63 134 64 126 64 L22 62 C12 62 8 56 8 48Z'
        struts = 'M50 60 H68 V110 H50Z M104 60 H122 V108 H104Z'
        self.body = [b, wing]
        self.extra_fill = [struts]
        self.shine = [('M40 118 L240 112', 7, 0.4), ('M500 110 C580 124 660 142 716 162', 8, 0.45),
                      ('M20 38 L136 40', 5, 0.5)]
        self.targets = {'dents': [[408, 168], [465, 126], [507, 186]], 'dirt': [[315, 102, 1], [393, 90, 2], [255, 171, 3]],
                        'grease': [[45, 189], [60, 123]], 'valves': [[612, 159], [150, 159]], 'filler': [336, 171]}
        self.stickers = [(400, 146, 88, -8), (56, 146, 64, 6), (400, 146, 88, 0),
                         (400, 146, 86, 0), (400, 146, 86, 4), (400, 146, 88, 0)]

    def front(self):
        f = Front()
        # the struts are painted with the body; their sides are drawn here
        f.add(path('M50 60 V106 M68 60 V106 M104 60 V104 M122 60 V104', stroke=OUT, w=5), over=False)
        f.seam('M262 104 L270 180 Q272 192 284 192 L470 192 Q482 192 484 180 L490 100')
        f.window('M272 100 C296 72 336 62 378 62 C420 62 446 74 466 98 Z', (272, 62, 194, 38))
        f.add(path('M198 132 Q226 124 254 130 L248 148 Q224 144 202 150Z', fill='url(#dark)', stroke=OUT, w=4),
              over=False)
        f.handle(294, 118, 28, 10)
        f.taillight(4, 124, 16, 26)
        f.headlight(714, 168, 22, 9, rot=18)
        f.add(path('M676 214 L748 212 Q756 214 752 222 L676 224 Q668 219 676 214Z', fill='url(#dark)', stroke=OUT, w=4))
        f.add(rect(0, 186, 26, 16, rx=7, fill='url(#metal)', stroke=OUT, w=4) + ellipse(6, 194, 3, 5, fill=OUT))
        # mirror on the canopy
        f.add(path('M452 82 L466 78', stroke=OUT, w=4) + rect(458, 66, 18, 16, rx=6, fill='url(#dark)', stroke=OUT, w=3.5))
        return f


# ====================================================================== CAR_4
class Car4(Car):
    """Delivery van, green."""
    name = 'CAR_4'
    size = (700, 360)
    light, base, dark = '#A3F0BC', '#4CD97B', '#1F9E55'
    wheels = [(556, 66), (150, 66)]
    sill = 320
    top = 30

    def __init__(self):
        a = self.arch_list()
        self.body = [rpoly([(12, 36, 30), (506, 30, 44), (604, 150, 20), (676, 170, 26), (692, 228, 12),
                            (692, 320, 16), ('arch',) + a[0], ('arch',) + a[1], (12, 320, 16)])]
        self.shine = [('M40 50 L470 46', 9, 0.4), ('M614 166 C640 170 664 176 680 190', 8, 0.45)]
        self.targets = {'dents': [[54, 237], [126, 147], [210, 69]], 'dirt': [[261, 189, 1], [348, 69, 2], [486, 78, 3]],
                        'grease': [[48, 63], [345, 279]], 'valves': [[556, 251], [150, 251]], 'filler': [420, 189]}
        self.stickers = [(128, 130, 130, -8), (345, 205, 140, 6), (345, 205, 140, 0),
                         (128, 130, 130, 0), (345, 205, 130, 4), (128, 130, 130, 0)]

    def front(self):
        f = Front()
        f.seam('M460 34 L460 300 Q460 312 470 308 L472 300 L478 232 C500 190 560 172 598 162')
        f.seam('M240 52 L440 52 Q450 52 450 62 L450 296 Q450 306 440 306 L240 306 Q230 306 230 296 '
               'L230 62 Q230 52 240 52Z')
        f.seam('M240 66 H440', w=3)
        f.seam('M32 48 L32 306')
        f.window('M472 58 H512 Q520 58 526 66 L584 144 Q588 152 578 152 H480 Q472 152 472 144Z', (472, 58, 116, 94))
        f.handle(492, 180)
        f.handle(254, 190, 14, 40)
        f.taillight(4, 180, 16, 56)
        f.headlight(684, 196, 10, 18)
        f.add(path('M672 238 Q684 252 696 238', stroke=OUT, w=5))
        f.taillight(630, 186, 18, 12, r=5, fill='url(#amber)')
        f.bumper(646, 290, 50, 26)
        f.bumper(4, 290, 52, 26)
        # roof rails
        f.add(rect(60, 14, 370, 10, rx=5, fill='url(#metal)', stroke=OUT, w=4) +
              rect(84, 22, 12, 10, fill=NAVY, stroke=OUT, w=3) + rect(394, 22, 12, 10, fill=NAVY, stroke=OUT, w=3),
              over=False)
        f.add(path('M576 112 L592 108', stroke=OUT, w=5) + rect(586, 90, 20, 28, rx=7, fill='url(#dark)', stroke=OUT, w=4))
        return f


# ====================================================================== CAR_5
class Car5(Car):
    """Jeep / off-roader, yellow."""
    name = 'CAR_5'
    size = (660, 340)
    light, base, dark = '#FFEFA3', '#FFD93D', '#E8A900'
    wheels = [(512, 78), (172, 78)]
    sill = 270
    top = 48

    def __init__(self):
        a = self.arch_list()
        self.body = [rpoly([(62, 58, 24), (414, 48, 18), (452, 142, 10), (630, 146, 18), (644, 190, 10),
                            (644, 270, 14), ('arch',) + a[0], ('arch',) + a[1], (62, 270, 14)])]
        self.shine = [('M80 66 L400 58', 8, 0.45), ('M468 156 L620 158', 8, 0.45)]
        self.targets = {'dents': [[387, 231], [348, 165], [426, 159]], 'dirt': [[291, 90, 1], [99, 111, 2], [192, 93, 3]],
                        'grease': [[270, 165], [603, 171]], 'valves': [[512, 207], [172, 207]], 'filler': [309, 231]}
        self.stickers = [(352, 200, 100, -8), (352, 200, 100, 8), (352, 200, 100, 0),
                         (352, 200, 98, 0), (352, 200, 98, 4), (352, 200, 100, 0)]

    def front(self):
        f = Front()
        f.seam('M252 52 L252 248 Q252 258 262 258 L404 258 Q414 258 414 248 L414 142')
        f.seam('M62 142 L452 142', w=4)
        f.rwindow(88, 70, 148, 62, 14)
        f.window('M272 70 H400 Q408 70 410 78 L422 124 Q424 132 416 132 H272 Q264 132 264 124 V78 Q264 70 272 70Z',
                 (264, 70, 160, 62))
        f.handle(278, 156)
        # chunky fender flares around both arches
        for cx, cy, R in self.arch_list():
            Ro = R + 18
            yb = self.sill
            dxo = math.sqrt(Ro * Ro - (yb - cy) ** 2)
            dxi = math.sqrt(R * R - (yb - cy) ** 2)
            d = 'M%s %s A%s %s 0 1 1 %s %s L%s %s A%s %s 0 1 0 %s %sZ' % (
                n(cx - dxo), n(yb), n(Ro), n(Ro), n(cx + dxo), n(yb), n(cx + dxi), n(yb), n(R), n(R), n(cx - dxi), n(yb))
            f.add(path(d, fill='url(#dark)', stroke=OUT, w=5))
        f.taillight(56, 196, 16, 34)
        f.add(spokes_tyre(50, 148, 44))
        f.headlight(640, 170, 14, 16)
        f.add(rect(632, 194, 18, 44, rx=6, fill='url(#dark)', stroke=OUT, w=4) +
              path('M636 204 H646 M636 214 H646 M636 224 H646', stroke='#8D99AE', w=3))
        f.bumper(616, 240, 42, 26, r=8, fill='url(#dark)')
        f.bumper(40, 240, 40, 26, r=8, fill='url(#dark)')
        # roof rack
        f.add(rect(96, 28, 300, 10, rx=5, fill='url(#dark)', stroke=OUT, w=4) +
              rect(120, 36, 12, 14, fill=NAVY, stroke=OUT, w=3) + rect(360, 36, 12, 14, fill=NAVY, stroke=OUT, w=3),
              over=False)
        return f


# ====================================================================== CAR_6
class Car6(Car):
    """Bus with many windows, purple."""
    name = 'CAR_6'
    scale = 0.95
    size = (840, 380)
    light, base, dark = '#CDB6FF', '#9B6BFF', '#6C40D9'
    wheels = [(690, 68), (160, 68)]
    sill = 336
    top = 36

    def __init__(self):
        a = self.arch_list()
        self.body = [rpoly([(12, 44, 36), (796, 36, 40), (828, 110, 16), (830, 336, 18), ('arch',) + a[0], ('arch',) + a[1], (12, 336, 18)])]
        self.shine = [('M44 54 L780 46', 9, 0.4), ('M30 180 L500 180', 6, 0.25)]
        self.targets = {'dents': [[57, 227], [328, 297], [448, 297]], 'dirt': [[63, 82, 1], [215, 82, 2], [401, 76, 3]],
                        'grease': [[363, 180], [486, 183]], 'valves': [[691, 268], [160, 268]], 'filler': [240, 196]}
        self.stickers = [(300, 245, 130, -8), (74, 212, 90, 6), (420, 248, 130, 0),
                         (300, 245, 130, 0), (420, 248, 126, 4), (300, 245, 130, 0)]

    def front(self):
        f = Front()
        for i in range(5):
            f.rwindow(30 + i * 96, 66, 80, 92, 12)
        f.seam('M514 62 H596 Q604 62 604 70 V320 Q604 328 596 328 H514 Q506 328 506 320 V70 Q506 62 514 62Z')
        f.seam('M555 62 V328', w=3)
        f.rwindow(514, 72, 34, 120, 8)
        f.rwindow(562, 72, 34, 120, 8)
        f.rwindow(514, 204, 34, 110, 8)
        f.rwindow(562, 204, 34, 110, 8)
        f.rwindow(618, 66, 146, 92, 12)
        f.window('M782 62 H802 Q818 64 820 92 L822 210 Q822 218 814 218 H788 Q780 218 780 210 V70 Q780 62 782 62Z',
                 (780, 62, 42, 156))
        f.taillight(4, 210, 16, 54)
        f.taillight(4, 270, 16, 20, r=5, fill='url(#amber)')
        f.headlight(822, 262, 10, 16)
        f.add(path('M812 292 Q824 304 836 292', stroke=OUT, w=5))
        f.bumper(796, 304, 40, 26)
        f.bumper(4, 304, 58, 26)
        f.taillight(640, 240, 18, 12, r=5, fill='url(#amber)')
        # roof box and a mirror on its stalk
        f.add(rect(300, 18, 200, 22, rx=10, fill='url(#metal)', stroke=OUT, w=4) +
              path('M330 26 H470', stroke='#8D99AE', w=3), over=False)
        f.add(path('M824 76 Q838 80 834 100', stroke=OUT, w=5) + rect(824, 98, 14, 30, rx=6, fill='url(#dark)', stroke=OUT, w=3.5))
        return f


# ====================================================================== CAR_7
class Car7(Car):
    """Fire engine with a ladder, red."""
    name = 'CAR_7'
    scale = 0.95
    size = (840, 380)
    light, base, dark = '#FF9C97', '#FF5E57', '#C92A2A'
    wheels = [(680, 72), (178, 72)]
    sill = 330
    top = 66

    def __init__(self):
        a = self.arch_list()
        self.body = [rpoly([(12, 112, 18), (584, 112, 8), (592, 72, 16), (790, 66, 30), (826, 110, 16),
                            (830, 330, 16), ('arch',) + a[0], ('arch',) + a[1], (12, 330, 16)])]
        self.shine = [('M30 124 L570 124', 7, 0.4), ('M610 84 L780 80', 7, 0.4)]
        self.targets = {'dents': [[57, 272], [291, 148], [363, 294]], 'dirt': [[531, 287, 1], [720, 107, 2], [174, 148, 3]],
                        'grease': [[275, 246], [467, 155]], 'valves': [[680, 260], [178, 260]], 'filler': [60, 164]}
        self.stickers = [(110, 170, 88, -8), (266, 172, 84, 6), (440, 170, 88, 0),
                         (332, 278, 94, 0), (272, 170, 88, 4), (110, 170, 88, 0)]

    def front(self):
        f = Front()
        for x0, x1 in ((26, 176), (190, 340), (354, 504)):
            f.seam(rrect_d(x0, 124, x1 - x0, 96, 10))
            f.add(rect(x1 - 16, 150, 8, 44, rx=4, fill='url(#metal)', stroke=OUT, w=3), over=False)
        f.seam(rrect_d(518, 128, 60, 190, 10))
        f.add(rect(540, 210, 16, 40, rx=6, fill='url(#metal)', stroke=OUT, w=3), over=False)
        f.seam('M598 78 V200 Q598 208 606 208 H816')
        f.seam('M694 76 V208')
        f.rwindow(610, 90, 74, 84, 12)
        f.window('M708 90 H786 Q806 92 812 118 L814 166 Q814 174 806 174 H708 Q700 174 700 166 V98 Q700 90 708 90Z',
                 (700, 90, 114, 84))
        f.handle(624, 190, 28)
        f.handle(718, 190, 28)
        # hose reel between the wheels: a drum with the coiled hose and its nozzle
        f.add(path('M466 286 C490 300 496 316 494 326', stroke=OUT, w=12) +
              path('M466 286 C490 300 496 316 494 326', stroke='#FFD93D', w=6) +
              rect(486, 322, 16, 20, rx=4, fill='#F5B700', stroke=OUT, w=4) +
              circle(430, 272, 44, fill='url(#dark)', stroke=OUT, w=5) +
              circle(430, 272, 35, fill='none', stroke=OUT, w=12) +
              circle(430, 272, 35, fill='none', stroke='#FFD93D', w=6) +
              circle(430, 272, 23, fill='none', stroke=OUT, w=12) +
              circle(430, 272, 23, fill='none', stroke='#FFD93D', w=6) +
              circle(430, 272, 11, fill='url(#metal)', stroke=OUT, w=4))
        f.taillight(4, 140, 16, 40)
        f.taillight(4, 186, 16, 20, r=5, fill='url(#amber)')
        f.headlight(822, 236, 10, 16)
        f.add(rect(814, 262, 20, 34, rx=6, fill='url(#metal)', stroke=OUT, w=4) +
              path('M818 272 H830 M818 281 H830', stroke='#7D8AA3', w=3))
        f.bumper(796, 300, 40, 26)
        f.bumper(4, 300, 84, 26, r=8)
        # ladder resting on two posts and on the cab roof
        lad = [rect(x, 56, 12, 58 if x < 600 else 12, fill='url(#dark)', stroke=OUT, w=4) for x in (110, 470, 684)]
        rungs = ' '.join('M%s 40 V56' % n(x) for x in range(40, 720, 30))
        lad.append(path(rungs, stroke=OUT, w=9))
        lad.append(path(rungs, stroke='#D5DCE6', w=4))
        lad.append(rect(20, 32, 712, 10, rx=5, fill='url(#metal)', stroke=OUT, w=4))
        lad.append(rect(20, 54, 712, 10, rx=5, fill='url(#metal)', stroke=OUT, w=4))
        f.add(''.join(lad))
        # light bar on the cab
        f.add(rect(744, 54, 72, 14, rx=6, fill='url(#dark)', stroke=OUT, w=4) +
              path('M752 56 Q752 36 768 36 Q782 36 782 56Z', fill='#3FA9F5', stroke=OUT, w=4) +
              path('M780 56 Q780 36 796 36 Q810 36 810 56Z', fill='#FF5E57', stroke=OUT, w=4) +
              ellipse(762, 44, 4, 5, fill='#FFFFFF', extra='opacity="0.8"') +
              ellipse(790, 44, 4, 5, fill='#FFFFFF', extra='opacity="0.8"'))
        return f


CARS = [Car1(), Car2(), Car3(), Car4(), Car5(), Car6(), Car7()]
