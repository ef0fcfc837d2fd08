"""The parents' corner templates, written by make_templates.py: the grown-up gate (a lock in the garage's top-right
corner), the panel behind it, and the closing scene of the play-time limit. Nothing on them is text.

The panel's rows, top to bottom: music volume, effects volume, fullscreen and the exit door, the play-time limit, and
tap-to-use help with photos. A choice is an object holding "Lit" (shown behind the chosen one) and "Icon" (the button);
a slider holds "Fill" (filled from the left) and "Knob"; a switch is a button whose picture the game changes; every row
has a "Locked" badge, shown when a school's file fixes that setting."""
from tplkit import obj, image, write

P = "Sprites/Parents/"
ROWS = [220, 105, -10, -125, -240]
LEFT = -420


def choice(name, sprite, x, y):
    return obj(name, {"pos": [x, y], "size": [110, 110]}, children=[
        obj("Lit", {"size": [136, 136]}, [image(P + "ChoiceLit")], active=False),
        obj("Icon", {"size": [110, 110]}, [image(P + sprite, True), {"type": "Button"}]),
    ])


def badge(x, y):
    return obj("Locked", {"pos": [x, y], "size": [56, 56]}, [image(P + "LockBadge")], active=False)


def slider(name, icon, y):
    return obj(name, {"pos": [0, y], "size": [1000, 110]}, children=[
        obj("Icon", {"pos": [LEFT, 0], "size": [110, 110]}, [image(P + icon)]),
        obj("Slider", {"pos": [-20, 0], "size": [600, 96]}, [{"type": "Image", "Color": [1, 1, 1, 0]}], children=[
            obj("Track", {"size": [560, 56]}, [image(P + "SliderTrack")]),
            obj("Fill", {"size": [560, 56]}, [image(P + "SliderFill", Fill="Horizontal")]),
            obj("Knob", {"anchor": [0, 0.5], "pos": [20, 0], "size": [84, 84]}, [image(P + "SliderKnob")]),
        ]),
        badge(LEFT - 60, 40),
    ])


def switch(name, icon, x, y):
    return obj(name, {"pos": [x, y], "size": [320, 110]}, children=[
        obj("Icon", {"pos": [-80, 0], "size": [110, 110]}, [image(P + icon)]),
        obj("Switch", {"pos": [75, 0], "size": [150, 80]}, [image(P + "SwitchOff", True), {"type": "Button"}]),
        badge(-140, 40),
    ])


def write_all():
    write("UI/Parents/Gate", obj("ParentsGate", {"anchor": [1, 1], "pos": [-105, -100], "size": [110, 110]},
                                 [image(P + "Lock", True)]))

    pair_row = ROWS[2]
    clocks = [choice("Minutes_%d" % m, "Clock_%d" % m, LEFT + 130 * i, 0) for i, m in enumerate([0, 10, 20, 30, 45])]
    write("UI/Parents/Panel", obj("ParentsPanel", {"stretch": True}, children=[
        # The shade takes every touch, so nothing of the garage answers while the panel is open.
        obj("Shade", {"stretch": True}, [{"type": "Image", "Color": [0.12, 0.1, 0.22, 0.6]}]),
        obj("Board", {"size": [1120, 660]}, [image(P + "Board")]),
        obj("Button_Done", {"pos": [500, 265], "size": [110, 110]}, [image(P + "Done", True), {"type": "Button"}]),
        slider("Music", "IconMusic", ROWS[0]),
        slider("Effects", "IconEffects", ROWS[1]),
        obj("Fullscreen", {"pos": [0, pair_row], "size": [400, 110]}, children=[
            choice("Off", "Windowed", LEFT, 0), choice("On", "Fullscreen", LEFT + 130, 0), badge(LEFT - 60, 40)]),
        obj("Door", {"pos": [0, pair_row], "size": [400, 110]}, children=[
            choice("Hold", "DoorHold", 120, 0), choice("Kiosk", "DoorHidden", 250, 0), badge(60, 40)]),
        obj("PlayTime", {"pos": [0, ROWS[3]], "size": [800, 110]}, children=clocks + [badge(LEFT - 60, 40)]),
        switch("TapToUse", "TapToUse", -300, ROWS[4]),
        switch("Photos", "Photos", 220, ROWS[4]),
    ], active=False))

    # The closing scene takes every touch from its first moment, before the shutter is down.
    write("UI/Parents/Closing", obj("ParentsClosing", {"stretch": True}, [{"type": "Image", "Color": [1, 1, 1, 0]}], children=[
        obj("Shutter", {"size": [1680, 720]}, [image(P + "Shutter", True), {"type": "CoverParent"}]),
        obj("Moon", {"pos": [0, 40], "size": [220, 220]}, [image(P + "Moon")]),
    ], active=False))
