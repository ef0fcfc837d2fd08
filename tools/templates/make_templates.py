#!/usr/bin/env python3
"""Writes the templates that follow the art's placement data: the garage carousel, the repair page, the hint arrow,
and the car and animated-car templates of the seven cars (each built on one base template).

Run from anywhere: python3 tools/templates/make_templates.py. The output is committed; run it again after changing
tools/art/cars.json or this file."""
import os
import sys

sys.dont_write_bytecode = True
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from tplkit import *  # noqa: E402,F401,F403
import under_templates  # noqa: E402
import gallery_templates  # noqa: E402,F401


# ---------------------------------------------------------------- the hint arrow
# The arrow's foot (its pivot) is put on the top edge of the damage it points at, straight above the damage's middle;
# its picture bobs above the foot, the tip (9 units above the picture's bottom edge) from 9 to 31 units above it.
write("UI/Arrow", obj("Arrow", {"size": [90, 120], "pivot": [0.5, 0]},
    [{"type": "Animator", "States": [{"Name": "Bob", "Clip": "bob"}],
      "Clips": {"bob": {"Length": 0.8, "Loop": True, "Tracks": [
          {"Path": "Image", "Property": "posY", "Ease": "smooth", "Keys": [[0, 0], [0.4, 22], [0.8, 0]]}]}}}],
    [obj("Image", {"pos": [0, 0], "size": [90, 120]}, [image("Sprites/Common/Arrow")])]))


# ---------------------------------------------------------------- the car pictures shared by the garage and the level
def wheel_parts(car, tyre_sprite, disc_sprite):
    parts = []
    for i, wheel in enumerate(car["wheels"], start=1):
        d = wheel_size(wheel["r"])
        parts.append(obj(f"Wheel_{i}", {"pos": body_offset(car, wheel["cx"], wheel["cy"]), "size": [d, d]},
                         [image(tyre_sprite)], [obj("Disc", {"size": [d, d]}, [image(disc_sprite)])]))
    return parts


def car_picture(level, name="Car", scale=1.0):
    car = CARS[level]
    w, h = car["size"]
    back_wheels = [obj(f"WheelBack_{i}", {"pos": body_offset(car, wh["cx"], wh["cy"]), "size": [wheel_size(wh["r"])] * 2},
                       [image("Sprites/Cars/Common/TyreBack")]) for i, wh in enumerate(car["wheels"], start=1)]
    return obj(name, {"pos": [0, 0], "size": [w, h], "scale": scale},
               children=back_wheels + [obj("Body", {"size": [w, h]}, [image(f"Sprites/Cars/{level}/Back")]),
                                        obj("Front", {"size": [w, h]}, [image(f"Sprites/Cars/{level}/Front")])]
               + wheel_parts(car, "Sprites/Cars/Common/Tyre", "Sprites/Cars/Common/Disc_1"))


# ---------------------------------------------------------------- the garage
SPACING = 860
ITEM_SCALE = 0.8
items = []
for i, level in enumerate(LEVELS):
    car = CARS[level]
    pic = car_picture(level, "Car", ITEM_SCALE)
    pic["rect"]["pos"] = [0, round(-150 + car["size"][1] * ITEM_SCALE / 2, 2)]
    pic["rect"]["pivot"] = [0.5, 0.5]
    wobble = lambda sign: {"Length": 0.4, "Tracks": [
        {"Path": "Car", "Property": "rot", "Ease": "smooth", "Keys": [[0, 0], [0.1, 5 * sign], [0.25, -3 * sign], [0.4, 0]]},
        {"Path": "Car", "Property": "scale", "Ease": "smooth", "Keys": [[0, ITEM_SCALE], [0.15, ITEM_SCALE * 1.06], [0.4, ITEM_SCALE]]}]}
    items.append(obj(f"Item_{i}", {"anchor": [0, 0.5], "pos": [SPACING / 2 + i * SPACING, 0], "size": [760, 440]},
        [{"type": "Image", "Color": [1, 1, 1, 0]},
         {"type": "PointButton"},
         {"type": "Animator", "Parameters": {"run": False, "back": False},
          "States": [{"Name": "Idle"}, {"Name": "Run", "Clip": "run"}, {"Name": "Back", "Clip": "back"}],
          "Transitions": [{"To": "Run", "When": {"run": True}}, {"To": "Back", "When": {"back": True}},
                          {"To": "Idle", "When": {"run": False, "back": False}}],
          "Clips": {"run": wobble(1), "back": wobble(-1)}}],
        [obj("Platform", {"pos": [0, -165], "size": [620, 120]}, [image("Sprites/Garage/Platform")]), pic]))

# A backdrop drawn for the 1280x720 play area grows to fill a window of another shape.
def cover(above, below):
    """Fills the window around the play area: the picture is continued up and down with the colours of its edges,
    so what the play stands on keeps its place at every window shape."""
    return {"type": "CoverParent", "Above": above, "Below": below}

write("UI/Page/ChooseCarPage", obj("ChooseCarPage", {"stretch": True}, children=[
    obj("Backdrop", {"size": [1680, 720]}, [image("Sprites/Garage/Backdrop"), cover("#C6CFDA", "#7E8BA4")]),
    obj("Scroll", {"pos": [0, -20], "size": [SPACING, 460]},
        [{"type": "ScrollRect", "Content": "Scroll/List", "FollowFinger": False}],
        [obj("List", {"anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "pos": [0, 0], "size": [SPACING * 7, 0]}, children=items)]),
    # Tapping the neighbour peeking in at either side steps the carousel too; these lie over the neighbours.
    obj("Button_Next_Car_Alt", {"anchor": [0, 0.5], "pos": [110, -20], "size": [220, 440]}, [{"type": "Image", "Color": [1, 1, 1, 0]}, {"type": "Button", "PressedScale": 1}]),
    obj("Button_Last_Car_Alt", {"anchor": [1, 0.5], "pos": [-110, -20], "size": [220, 440]}, [{"type": "Image", "Color": [1, 1, 1, 0]}, {"type": "Button", "PressedScale": 1}]),
    obj("Button_Next_Car", {"anchor": [0, 0.5], "pos": [110, -20], "size": [170, 170]}, children=[
        obj("Button_Next_Car", {"size": [170, 170]}, [image("Sprites/Garage/ArrowFrame", True), {"type": "Button"}],
            [obj("Arrow", {"size": [150, 150]}, [image("Sprites/Garage/ArrowLeft")])])]),
    obj("Button_Last_Car", {"anchor": [1, 0.5], "pos": [-110, -20], "size": [170, 170]}, children=[
        obj("Button_Last_Car", {"size": [170, 170]}, [image("Sprites/Garage/ArrowFrame", True), {"type": "Button"}],
            [obj("Arrow", {"size": [150, 150]}, [image("Sprites/Garage/ArrowRight")])])]),
    obj("Button_MainMenu", {"anchor": [0, 1], "pos": [85, -80], "size": [120, 120]}, [image("Sprites/Garage/ButtonBack", True), {"type": "Button"}]),
    # The picture frame on the wall opens the wall of photos.
    obj("Button_Gallery", {"anchor": [0, 1], "pos": [250, -78], "size": [150, 130]}, [image("Sprites/Gallery/FrameButton", True), {"type": "Button"}]),
]))


# ---------------------------------------------------------------- the repair page
FIRST = [("MOLOTOK", "ToolHammer"), ("RAG", "ToolRag"), ("GPL", "ToolGrease"), ("PUMP", "ToolPump"), ("GAS", "ToolFuel")]
SECOND = [("WRENCH", "ToolWrench"), ("SPRAY_WITH_OIL", "ToolSpray"), ("METAL_BRUSH", "ToolBrush"), ("WIRE", "ToolWire")]
THIRD = [("PAINTING", "ToolPaint"), ("PAINT_STICKERS", "ToolSticker"), ("SUBSTITUTION", "ToolDisc")]
BAR_Y, BAR_HIDDEN_Y = 82, -120
tool_images = []


def bar(scene, tools, spacing, button_component):
    slots = []
    n = len(tools)
    for i, (tool, icon) in enumerate(tools, start=1):
        x = (i - (n + 1) / 2) * spacing
        path = f"Scen_{scene}/Background_button_tool_{i}/Tool_Button_{i}_{scene}"
        tool_images.append(path)
        if scene == 2:
            size, scale, sprite, component, kids = under_templates.second_button(tool, icon, path)
            children = [obj(f"Tool_Button_{i}_{scene}", {"size": size, "scale": scale}, [image(sprite, True), component], kids)]
        else:
            comps = button_component(tool, path)
            comps = comps if isinstance(comps, list) else [comps]
            looks = [FIRST_LOOKS[tool]] if scene == 1 and tool in FIRST_LOOKS else None
            # A first-stage tool is carried at 1.5 times its size, so its picture is drawn with pixels to spare.
            picture = {"path": f"Sprites/GamePage/{icon}", "raster": 2} if scene == 1 else f"Sprites/GamePage/{icon}"
            children = [obj(f"Tool_Button_{i}_{scene}", {"size": [130, 130]}, [image(picture, True)] + comps, looks)]
        if scene != 3:
            children.append(obj("OK", {"pos": [52, 52], "size": [80, 80]}, [image("Sprites/GamePage/OK")]))
        slots.append(obj(f"Background_button_tool_{i}", {"pos": [x, 0], "size": [150, 150]}, [image("Sprites/GamePage/ToolSlot")], children))
    width = n * spacing + 60
    return obj(f"Scen_{scene}", {"anchor": [0.5, 0], "pos": [0, BAR_HIDDEN_Y], "size": [width, 160]},
               [{"type": "Image", "Sprite": "Sprites/GamePage/ToolBar", "RaycastTarget": False}], slots)


def slide_in(scene):
    """The stage's bar slides up from below the screen; the other two bars are put away."""
    tracks = [{"Path": f"Scen_{scene}", "Property": "posY", "Ease": "smooth", "Keys": [[0, BAR_HIDDEN_Y], [0.45, BAR_Y]]}]
    for other in (1, 2, 3):
        tracks.append({"Path": f"Scen_{other}", "Property": "active", "Ease": "step", "Keys": [[0, 1 if other == scene else 0]]})
    return {"Length": 0.45, "Tracks": tracks}


# ---------------------------------------------------------------- first-stage tools (carried looks, the hammer's swing)
# The carrier's point is the tool's working end. A tool is carried at 1.5 times its size, offset in the carrier by
# the tool's carried position, so a child "Image" whose tip is at button-local tip = -offset / 1.5 meets the finger.
CARRIED_SCALE = 1.5
CARRIED_OFFSET = {"PUMP": (-120, 0), "GAS": (-200, 100)}
CARRIED_LOOK = {  # picture, size in canvas units when carried, where its tip is as a fraction of the picture (0..1 from bottom-left)
    "PUMP": ("Sprites/Tools/PumpCarried", (240, 160), (1.0, 0.5)),
    "GAS": ("Sprites/Tools/FuelCarried", (260, 180), (1.0, 0.0)),
}


def carried_look(tool):
    sprite, (w, h), (fx, fy) = CARRIED_LOOK[tool]
    ox, oy = CARRIED_OFFSET[tool]
    bw, bh = w / CARRIED_SCALE, h / CARRIED_SCALE
    tip = (-ox / CARRIED_SCALE, -oy / CARRIED_SCALE)
    centre = [round(tip[0] - (fx - 0.5) * bw, 2), round(tip[1] - (fy - 0.5) * bh, 2)]
    kids = []
    if tool == "GAS":
        # The fuel falls from the spout tip: its top edge at the tip.
        fw, fh = 40, 80
        kids.append(obj("FuelFlow", {"pos": [round(bw / 2 - 6, 2), round(-bh / 2 - fh / 2 + 4, 2)], "size": [fw, fh]},
                        [image("Sprites/Tools/FuelFlow"),
                         {"type": "Animator", "States": [{"Name": "Pour", "Clip": "pour"}], "Clips": {"pour": {"Length": 0.3, "Loop": True, "Tracks": [
                             {"Path": "", "Property": "scale", "Ease": "smooth", "Keys": [[0, 1], [0.15, 1.08], [0.3, 1]]}]}}}]))
    return obj("Image", {"pos": centre, "size": [round(bw, 2), round(bh, 2)]}, [image(sprite)], kids)


# Where the working part of each first-stage button picture lies (130x130 pixels, y down): the hammer's striking
# face, the middle of the rag, the grease gun's nozzle. The pump and the nozzle work with their carried looks' tips.
FIRST_WORK_PIXELS = {"MOLOTOK": (78, 25), "RAG": (62, 66), "GPL": (120, 121)}


def first_work_point(tool):
    """The working point in the button's own units from its centre, y up: carried, it is at the finger."""
    if tool in CARRIED_OFFSET:
        ox, oy = CARRIED_OFFSET[tool]
        return [round(-ox / CARRIED_SCALE, 2), round(-oy / CARRIED_SCALE, 2)]
    x, y = FIRST_WORK_PIXELS[tool]
    return [x - 65, 65 - y]


def first_tool(tool, path):
    comps = [{"type": "ClickPoint", "Tool": tool, "Image": path, "WorkPoint": first_work_point(tool), "CarriedScale": CARRIED_SCALE}]
    if tool == "MOLOTOK":
        # The working swing: up and down strokes about the grip, a knock (with its sound) at each strike.
        comps.append({"type": "Animator", "Parameters": {"IsRepair": False},
                      "States": [{"Name": "Rest", "Clip": "rest"}, {"Name": "Swing", "Clip": "swing"}],
                      "Transitions": [{"To": "Swing", "When": {"IsRepair": True}}, {"To": "Rest", "When": {"IsRepair": False}}],
                      "Clips": {"rest": {"Length": 0.1, "Tracks": [{"Path": "", "Property": "rot", "Keys": [[0, 0]]}]},
                                "swing": {"Length": 0.4, "Loop": True, "Tracks": [
                                    {"Path": "", "Property": "rot", "Ease": "smooth", "Keys": [[0, 0], [0.2, 35], [0.32, -8], [0.4, 0]]}],
                                    "Events": [{"Time": 0.32, "Method": "UseTool"}]}}})
    return comps


FIRST_LOOKS = {tool: carried_look(tool) for tool in CARRIED_LOOK}

bars = [
    bar(1, FIRST, 180, first_tool),
    bar(2, SECOND, 190, lambda tool, path: {"type": "ClickTool", "ToolsSecond": tool, "Image": path}),
    bar(3, THIRD, 220, lambda tool, path: {"type": "PointButton", "ToolsThird": tool, "isActiv": True}),
]
write("UI/Page/GamePage", obj("GamePage", {"stretch": True},
    [{"type": "Animator", "Parameters": {"isScen1": False, "isScen2": False, "isScen3": False},
      "States": [{"Name": "Hidden", "Clip": "hidden"}, {"Name": "Scen1", "Clip": "scen1"}, {"Name": "Scen2", "Clip": "scen2"}, {"Name": "Scen3", "Clip": "scen3"}],
      "Transitions": [{"To": "Scen1", "When": {"isScen1": True}}, {"To": "Scen2", "When": {"isScen2": True}}, {"To": "Scen3", "When": {"isScen3": True}},
                      {"To": "Hidden", "When": {"isScen1": False, "isScen2": False, "isScen3": False}}],
      "Clips": {"hidden": {"Length": 0.3, "Tracks": [{"Path": f"Scen_{s}", "Property": "posY", "Ease": "smooth", "Keys": [[0, BAR_Y], [0.3, BAR_HIDDEN_Y]]} for s in (1, 2, 3)]},
                "scen1": slide_in(1), "scen2": slide_in(2), "scen3": slide_in(3)}},
     {"type": "ControllTools", "ToolObjects": tool_images}],
    [obj("Background_1", {"size": [1680, 720]}, [image("Sprites/GamePage/Background1"), cover("#C28651", "#7E8BA4")]),
     obj("Background_2", {"size": [1680, 720]}, [image("Sprites/GamePage/Background2"), cover("#303451", "#3B3F5D")])]
    + bars +
    [obj("Button_Back", {"anchor": [0, 1], "pos": [85, -80], "size": [120, 120]}, children=[
        obj("Button_Back", {"size": [120, 120]}, [image("Sprites/GamePage/ButtonBack", True), {"type": "Button"}])]),
     obj("Button_Next", {"anchor": [1, 1], "pos": [-92, -90], "size": [160, 160]}, children=[
        obj("Button_Next", {"size": [160, 160]}, [image("Sprites/GamePage/ButtonNext", True), {"type": "Button"}])])]))

# ---------------------------------------------------------------- the two gauges
# The dial stands on its foot just above the finger; its needle turns about the dial's centre. The dial art reads
# empty with the needle at 180 degrees (left) and full at 0 degrees (right), over the top. Nothing in it takes hits,
# so the finger keeps its target while the gauge is up.
DIAL = 200
for name, dial in (("PSI_Popup", "PsiDial"), ("GAS_Popup", "GasDial")):
    write(f"UI/Popup/{name}", obj(name, {"stretch": True}, children=[
        obj("Display", {"size": [DIAL, DIAL], "pivot": [0.5, 0]}, [image(f"Sprites/Gauges/{dial}")],
            [obj("Arrow", {"size": [DIAL, DIAL]}, [image("Sprites/Gauges/Needle")])])]))

print("pages written")


# ---------------------------------------------------------------- the car templates
# Each target is a fixed touch zone (a see-through image of `zone` units, the part a finger must hit) with the damage
# picture of `size` units as its child "Image"; the picture shrinks or fades as it is repaired, the zone does not.
FIRST_TARGETS = [  # tool, name, count, sprite, picture size, key in cars.json, zone size
    ("MOLOTOK", "Dent", 3, "Dent", 84, "dents", 110),
    ("RAG", "Dirt", 3, None, 92, "dirt", 110),
    ("GPL", "Grease", 2, "GreasePoint", 72, "grease", 110),
    ("PUMP", "Valve", 2, "Valve", 48, "valves", 100),
    ("GAS", "Filler", 1, "FuelFiller", 80, "filler", 110),
]
GROUPS = ["FirstRepair", "SecondRepair_1", "SecondRepair_2", "SecondRepair_3", "ThirdRepair"]
UNDERSIDES = ["SecondRepair_1", "SecondRepair_2", "SecondRepair_3"]


def fade(alpha_from, alpha_to, scale_from, scale_to, length, groups=None):
    tracks = []
    for g in groups or GROUPS:
        tracks.append({"Path": g, "Property": "alpha", "Ease": "smooth", "Keys": [[0, alpha_from], [length, alpha_to]]})
        tracks.append({"Path": g, "Property": "scale", "Ease": "smooth", "Keys": [[0, scale_from], [length, scale_to]]})
    return {"Length": length, "Tracks": tracks}


def arrive():
    """A stage's groups fade in; the targets grow into place, the car's own pictures (the design stage's group, over the
    driving car that shows the same) keep their size so the car does not jump."""
    clip = fade(0, 1, 0.9, 1, 0.5)
    for t in clip["Tracks"]:
        if t["Path"] == "ThirdRepair" and t["Property"] == "scale":
            t["Keys"] = [[0, 1], [0.5, 1]]
    return clip


def arrive_under():
    """The underside fades in over the repaired car; the car's first-stage group goes once it is covered."""
    clip = fade(0, 1, 0.9, 1, 0.5, UNDERSIDES)
    clip["Tracks"].append({"Path": "FirstRepair", "Property": "active", "Ease": "step", "Keys": [[0, 1], [0.48, 0]]})
    return clip


def target(tool, name, sprite, size, handle, zone=None):
    zone = zone or size
    return obj(name, {"size": [zone, zone]}, [{"type": "Image", "Color": [1, 1, 1, 0], "RaycastTarget": True}, handle],
               [obj("Image", {"size": [size, size]}, [image(sprite)] + FIRST_MOTION.get(tool, lambda s: [])(size),
                    FIRST_EFFECTS.get(tool, lambda s: None)(size))])


# ---------------------------------------------------------------- first-stage targets at work
def particles(name, sprite, burst, life, speed, size, gravity=(0, 0), spread=(0, 0), looping=False, rate=0, duration=0.6, end=0.4):
    ps = {"type": "ParticleSystem", "Sprite": sprite, "Duration": duration, "Looping": looping, "EmissionRate": rate,
          "Lifetime": list(life), "Speed": list(speed), "StartSize": list(size), "EndSize": end, "Gravity": list(gravity),
          "Spread": list(spread), "Spin": [-180, 180], "MaxParticles": 40}
    if burst:
        ps["Bursts"] = [{"Time": 0, "Count": burst}]
    return obj(name, {"size": [10, 10]}, [ps])


def sparkles(size):
    return particles("Particle_Reg", "Sprites/Tools/Sparkle", 16, (0.6, 1.0), (120, 260), (48, 80), gravity=(0, -120), end=0.5)


def rag_effects(size):
    # Dust while wiping (short puffs that drift up), sparkles when clean.
    dust = particles("Particle_Reg", "Sprites/Tools/Dust", 6, (0.5, 0.8), (30, 90), (40, 70), gravity=(0, 40), spread=(size * 0.6, size * 0.4), duration=0.5, end=1.6)
    sparkle = particles("Particle_Reg2", "Sprites/Tools/Sparkle", 16, (0.6, 1.0), (120, 260), (48, 80), gravity=(0, -120), end=0.5)
    return [dust, sparkle]


def idle_animator():
    return {"type": "Animator", "Parameters": {"isActiv": False}, "States": [{"Name": "Idle"}]}


def grease_motion(size):
    # The gun at work on its point: the squirting grease shows and pulses; a squirt sound at each pulse.
    return [{"type": "Animator", "Parameters": {"isActiv": False},
             "States": [{"Name": "Idle", "Clip": "idle"}, {"Name": "Work", "Clip": "work"}],
             "Transitions": [{"To": "Work", "When": {"isActiv": True}}, {"To": "Idle", "When": {"isActiv": False}}],
             "Clips": {"idle": {"Length": 0.1, "Tracks": [{"Path": "Work", "Property": "active", "Ease": "step", "Keys": [[0, 0]]}]},
                       "work": {"Length": 0.5, "Loop": True, "Tracks": [
                           {"Path": "Work", "Property": "active", "Ease": "step", "Keys": [[0, 1]]},
                           {"Path": "Work", "Property": "scale", "Ease": "smooth", "Keys": [[0, 0.85], [0.25, 1.1], [0.5, 0.85]]},
                           {"Path": "Work", "Property": "rot", "Ease": "smooth", "Keys": [[0, -6], [0.25, 6], [0.5, -6]]}],
                           "Events": [{"Time": 0.05, "Method": "UseTool"}]}}},
            {"type": "EventUseTool", "Tools": "GPL"}]


FIRST_MOTION = {
    "MOLOTOK": lambda size: [idle_animator()],
    "RAG": lambda size: [idle_animator()],
    "GPL": grease_motion,
    "GAS": lambda size: [idle_animator()],
}
FIRST_EFFECTS = {
    "MOLOTOK": lambda size: [sparkles(size)],
    "RAG": rag_effects,
    # The greased point's repaired look, shown in place of the dry one when it is done.
    "GPL": lambda size: [obj("Repaired", {"size": [size, size]}, [image("Sprites/Cars/Common/GreasePointDone")], active=False),
                         obj("Work", {"pos": [-size * 0.55, size * 0.55], "size": [160, 160]}, [image("Sprites/Tools/GreaseWork")], active=False), sparkles(size)],
    "PUMP": lambda size: [sparkles(size)],
    "GAS": lambda size: [sparkles(size)],
}


def car_base():
    first = []
    for tool, name, count, sprite, size, _, zone in FIRST_TARGETS:
        kids = []
        for k in range(1, count + 1):
            handle = {"type": "CarHandle", "_tools": tool}
            if tool == "PUMP":
                handle["indexTire"] = k - 1
            kids.append(target(tool, f"{name}_{k}", f"Sprites/Cars/Common/{sprite or 'Dirt_1'}", size, handle, zone))
        first.append(obj(tool, {"stretch": True}, children=kids))
    # The full tyres that replace the flat ones when pumped; the front ones carry a clean disc, since they are drawn
    # over the level's own wheel and its disc.
    tyres = [obj(n, {"size": [120, 120]}, [image("Sprites/Cars/Common/" + ("TyreBack" if "back" in n else "Tyre"))],
                 None if "back" in n else [obj("Disc", {"stretch": True}, [image("Sprites/Cars/Common/Disc_1")])])
             for n in ("tire_back_1", "tire_back_2", "tire_front_1", "tire_front_2")]
    second = under_templates.second_layouts()
    wheel_objs = []
    for n in ("tire_back_1", "tire_back_2", "tire_front_1", "tire_front_2"):
        kids = [obj("tire_defect", {"size": [130, 130]}, [image("Sprites/Cars/Common/TyreFlat")])]
        if "front" in n:
            kids.append(obj("disk", {"size": [120, 120]}, [image("Sprites/Cars/Common/DiscStart")],
                            [obj("disk_Start", {"stretch": True}, [image("Sprites/Cars/Common/DiscStart")])]))
        wheel_objs.append(obj(n, {"size": [120, 120]}, children=kids))
    third = obj("ThirdRepair", {"stretch": True}, [{"type": "CanvasGroup"}], [
        obj("Back", {"stretch": True}, [image({"path": "Sprites/Cars/CAR_1/Back", "raster": 1})]),
        obj("Front", {"stretch": True}, [image("Sprites/Cars/CAR_1/Front")]),
        obj("Tire", {"stretch": True}, children=wheel_objs),
        # The sticker pictures the sticker tool reveals by rubbing; never shown themselves, each lines up pixel for
        # pixel with "Back".
        obj("Mask", {"stretch": True}, children=[obj("Mask_Sticker", {"stretch": True}, children=[
            obj(f"Stiker_{k}", {"stretch": True}, [image({"path": f"Sprites/Cars/CAR_1/Sticker_{k}", "raster": 1}, enabled=False)])
            for k in range(1, 7)])]),
    ])
    return obj("Car", {"size": [560, 300]},
        [{"type": "Animator", "Parameters": {"Start": False, "NextState": False, "MoveStateDisk": False, "Under": False, "Design": False},
          "States": [{"Name": "Hidden", "Clip": "hidden"}, {"Name": "Arrive", "Clip": "arrive"}, {"Name": "ArriveUnder", "Clip": "arrive_under"},
                     {"Name": "ArriveDesign", "Clip": "arrive_design"},
                     {"Name": "Leave", "Clip": "leave"}, {"Name": "Disk", "Clip": "disk"}],
          "Transitions": [{"To": "Leave", "When": {"NextState": True}},
                          {"To": "ArriveUnder", "When": {"Start": True, "NextState": False, "Under": True}},
                          {"To": "ArriveDesign", "When": {"Start": True, "NextState": False, "Design": True}},
                          {"To": "Arrive", "When": {"Start": True, "NextState": False, "Under": False, "Design": False}},
                          {"To": "Disk", "When": {"MoveStateDisk": True, "NextState": False}}],
          # What the child repaired and painted never fades: leaving a stage only takes the underside away, and the
          # underside comes in over the repaired car, which is put away once it is covered.
          "Clips": {"hidden": fade(0, 0, 1, 1, 0.1), "arrive": arrive(), "leave": fade(1, 0, 1, 1.06, 0.5, UNDERSIDES),
                    "arrive_under": arrive_under(),
                    # The design stage's pictures come back over the driving car, which shows the same: at once.
                    "arrive_design": {"Length": 0.1, "Tracks": [{"Path": "ThirdRepair", "Property": "alpha", "Ease": "step", "Keys": [[0, 1], [0.1, 1]]},
                                                                {"Path": "ThirdRepair", "Property": "scale", "Ease": "step", "Keys": [[0, 1], [0.1, 1]]}]},
                    "disk": {"Length": 0.4, "Tracks": [{"Path": "ThirdRepair/Tire/tire_front_1/disk", "Property": "scale", "Ease": "smooth", "Keys": [[0, 1], [0.2, 1.15], [0.4, 1]]},
                                                       {"Path": "ThirdRepair/Tire/tire_front_2/disk", "Property": "scale", "Ease": "smooth", "Keys": [[0, 1], [0.2, 1.15], [0.4, 1]]}]}}}],
        [obj("FirstRepair", {"stretch": True}, [{"type": "CanvasGroup"}], tyres + first), *second, third])


def pump_parking(car):
    """Where the pump's hose tip parks, per tyre pair, and which pair each valve fills. The carrier's point is the hose
    tip, so it parks on the valve itself. Positions are in the car's own space (from the body's centre), which the
    game turns into world points when the pump arrives, so they hold at every window size. Each valve fills the pair
    of the wheel it is nearest to."""
    pairs = []
    for vx, vy in car["valves"]:
        dist = [(vx - w["cx"]) ** 2 + (vy - w["cy"]) ** 2 for w in car["wheels"]]
        pairs.append(dist.index(min(dist)))
    if len(set(pairs)) != len(pairs):
        pairs = list(range(len(car["valves"])))
    pos = [None] * len(car["wheels"])
    for (vx, vy), pair in zip(car["valves"], pairs):
        pos[pair] = body_offset(car, vx, vy) + [0]
    return [p or [0, 0, 0] for p in pos], pairs


MIN_ZONE = 96


def own_zone(spot, others, zone, size):
    """The touch zone of a target: as large as its tool's, but never reaching over the middle of a neighbour of the
    same tool (its edge stops 2 units short of the nearest one), and never smaller than a child's finger needs."""
    for o in others:
        reach = max(abs(o[0] - spot[0]), abs(o[1] - spot[1]))
        zone = min(zone, 2 * reach - 4)
    if zone < max(MIN_ZONE, size):
        sys.exit(f"a target at {spot[:2]} is too close to another of its tool for a touch zone of {MIN_ZONE} units")
    return zone


def car_patch(level):
    car = CARS[level]
    w, h = car["size"]
    yc = body_center_y(car)
    p = {}
    wheel_of = {"tire_front_1": 0, "tire_back_1": 0, "tire_front_2": 1, "tire_back_2": 1}
    for n, i in wheel_of.items():
        wh = car["wheels"][i]
        d = wheel_size(wh["r"])
        pos = body_offset(car, wh["cx"], wh["cy"])
        p[f"FirstRepair/{n}"] = {"rect": {"pos": pos, "size": [d, d]}}
        p[f"ThirdRepair/Tire/{n}"] = {"rect": {"pos": pos, "size": [d, d]}}
        p[f"ThirdRepair/Tire/{n}/tire_defect"] = {"rect": {"size": [d, d]}}
        if "front" in n:
            # The disc's pixels per unit make it the wheel's size when it is copied onto the driving car.
            ppu = round(PPU * 200 / d, 3)
            p[f"ThirdRepair/Tire/{n}/disk"] = {"rect": {"size": [d, d]}, "components": [{"type": "Image", "Sprite": {"path": "Sprites/Cars/Common/DiscStart", "ppu": ppu}}]}
    pos_pump, valve_pair = pump_parking(car)
    for tool, name, count, sprite, size, key, zone in FIRST_TARGETS:
        spots = car[key] if key != "filler" else [car[key]]
        for k in range(1, count + 1):
            spot = spots[k - 1]
            change = {"rect": {"pos": body_offset(car, spot[0], spot[1])}}
            own = own_zone(spot, [s for j, s in enumerate(spots) if j != k - 1], zone, size)
            if own != zone:
                change["rect"]["size"] = [own, own]
            if tool == "PUMP":
                change["components"] = [{"type": "CarHandle", "PosPump": pos_pump, "indexTire": valve_pair[k - 1]}]
            elif tool == "GAS":
                change["components"] = [{"type": "CarHandle", "PosGas": body_offset(car, spot[0], spot[1]) + [0]}]
            if tool == "RAG":
                change["children"] = [{"name": "Image", "components": [{"type": "Image", "Sprite": f"Sprites/Cars/Common/Dirt_{int(spot[2])}"}]}]
            p[f"FirstRepair/{tool}/{name}_{k}"] = change
    p.update(under_templates.second_patch(car, level, yc))
    p["ThirdRepair/Back"] = {"components": [{"type": "Image", "Sprite": {"path": f"Sprites/Cars/{level}/Back", "raster": 1}}]}
    p["ThirdRepair/Front"] = {"components": [{"type": "Image", "Sprite": f"Sprites/Cars/{level}/Front"}]}
    for k in range(1, 7):
        p[f"ThirdRepair/Mask/Mask_Sticker/Stiker_{k}"] = {"components": [{"type": "Image", "Sprite": {"path": f"Sprites/Cars/{level}/Sticker_{k}", "raster": 1}}]}
    return {"base": "Object/Car/CarBase", "name": level, "rect": {"pos": [0, yc], "size": [w, h]}, "patch": p}


def sprite_renderer(path, order, ppu=PPU, size=None, raster=None):
    s = {"path": path, "ppu": ppu}
    if size:
        s["size"] = size
    if raster:
        s["raster"] = raster
    return {"type": "SpriteRenderer", "Sprite": s, "SortingOrder": order}


def animated_base():
    objects = [".", "trie_Front_1", "trie_Front_2"]
    record = lambda name, start, end, rot: {"Name": name, "Objects": objects, "StartPosition": start, "EndPosition": end, "Rotation": rot}
    return obj("CarAnimation", components=[{"type": "AnimationControllCar", "Animations": [
            record("Idle", [0, 0, 0], [0, 0, 0], [0, 0, 0]),
            record("Start", [-1, 0, 0], [0, 0, 0], [0, 0, -6]),
            record("Finish", [0, 0, 0], [300, 0, 0], [0, 0, -6])]}],
        children=[
            obj("TyreBack_1", components=[sprite_renderer("Sprites/Cars/Common/TyreBack", 4, size=[130, 130])]),
            obj("TyreBack_2", components=[sprite_renderer("Sprites/Cars/Common/TyreBack", 4, size=[130, 130])]),
            obj("Background", components=[sprite_renderer("Sprites/Cars/CAR_1/Back", 5, raster=1)]),
            obj("Front", components=[sprite_renderer("Sprites/Cars/CAR_1/Front", 6)]),
            obj("trie_Front_1", components=[sprite_renderer("Sprites/Cars/Common/Tyre", 7, size=[120, 120])],
                children=[obj("vehicle_disk_0", components=[sprite_renderer("Sprites/Cars/Common/DiscStart", 8, size=[120, 120])])]),
            obj("trie_Front_2", components=[sprite_renderer("Sprites/Cars/Common/Tyre", 7, size=[120, 120])],
                children=[obj("vehicle_disk_0", components=[sprite_renderer("Sprites/Cars/Common/DiscStart", 8, size=[120, 120])])]),
        ])


def animated_patch(level):
    car = CARS[level]
    yw = round(body_center_y(car) / PPU, 4)
    p = {"": {"transform": {"pos": [-18, yw, 0]}, "components": [{"type": "AnimationControllCar", "Animations": [
        {"Name": "Idle", "Objects": [".", "trie_Front_1", "trie_Front_2"], "StartPosition": [0, yw, 0], "EndPosition": [0, yw, 0], "Rotation": [0, 0, 0]},
        {"Name": "Start", "Objects": [".", "trie_Front_1", "trie_Front_2"], "StartPosition": [-1, yw, 0], "EndPosition": [0, yw, 0], "Rotation": [0, 0, -6]},
        {"Name": "Finish", "Objects": [".", "trie_Front_1", "trie_Front_2"], "StartPosition": [0, yw, 0], "EndPosition": [300, yw, 0], "Rotation": [0, 0, -6]}]}]}}
    p["Background"] = {"components": [sprite_renderer(f"Sprites/Cars/{level}/Back", 5, raster=1)]}
    p["Front"] = {"components": [sprite_renderer(f"Sprites/Cars/{level}/Front", 6)]}
    for i, wh in enumerate(car["wheels"], start=1):
        d = wheel_size(wh["r"])
        x, y = body_offset(car, wh["cx"], wh["cy"])
        pos = [round(x / PPU, 4), round(y / PPU, 4), 0]
        p[f"TyreBack_{i}"] = {"transform": {"pos": pos}, "components": [sprite_renderer("Sprites/Cars/Common/TyreBack", 4, size=[d, d])]}
        p[f"trie_Front_{i}"] = {"transform": {"pos": pos}, "components": [sprite_renderer("Sprites/Cars/Common/Tyre", 7, size=[d, d])]}
        p[f"trie_Front_{i}/vehicle_disk_0"] = {"components": [sprite_renderer("Sprites/Cars/Common/DiscStart", 8, size=[d, d])]}
    return {"base": "Object/Car_Animation/CarBase", "name": level, "patch": p}


write("Object/Car/CarBase", car_base())
write("Object/Car_Animation/CarBase", animated_base())
for level in LEVELS:
    write(f"Object/Car/{level}", car_patch(level))
    write(f"Object/Car_Animation/{level}", animated_patch(level))
print("cars written")

under_templates.scan_display()
print("scan display written")

# ---------------------------------------------------------------- the design stage's popups
# Each popup is a board at the top of the screen, above the car, holding its choices in two rows; the root is
# stretched and takes no hits, so only a choice (or the tool bar) answers a touch while a popup is open.
def design_popup(name, frame, buttons, per_row, size=104, step=118):
    rows = (len(buttons) + per_row - 1) // per_row
    width, height = per_row * step + 60, rows * step + 50
    kids = []
    for i, (button_name, comps, extra) in enumerate(buttons):
        r, c = divmod(i, per_row)
        x = (c - (per_row - 1) / 2) * step
        y = ((rows - 1) / 2 - r) * step
        kids.append(obj(button_name, {"pos": [x, y], "size": [size, size], "scale": 0.1}, comps, extra))
    return obj(name, {"stretch": True}, children=[
        obj("Frame", {"anchor": [0.5, 1], "pos": [0, -height / 2 - 8], "size": [width, height]}, [image(frame)]),
        obj(name, {"anchor": [0.5, 1], "pos": [0, -height / 2 - 8], "size": [width, height]}, children=kids),
    ])



colour_buttons = [(f"Button_Color_{k}", [image(f"Sprites/Design/PaintPot_{k}", True), {"type": "Button"}], None) for k in range(1, 11)]
sticker_buttons = [(f"Button_Sticker_{k}", [image(f"Sprites/Design/StickerIcon_{k}", True), {"type": "Button"}], None) for k in range(1, 7)]
disc_buttons = [(f"Button_Disc_{k}", [image(f"Sprites/Cars/Common/Disc_{k}", True), {"type": "Button"}], None) for k in range(1, 11)]
write("UI/Popup/Colors_Popup", design_popup("Colors_Popup", "Sprites/Design/FrameWide", colour_buttons, 5))
write("UI/Popup/Sticker_Popup", design_popup("Sticker_Popup", "Sprites/Design/FrameSticker", sticker_buttons, 3))
write("UI/Popup/Disc_Popup", design_popup("Disc_Popup", "Sprites/Design/FrameWide", disc_buttons, 5))
print("design popups written")

import parents_templates  # noqa: E402
parents_templates.write_all()
print("parents' corner written")
