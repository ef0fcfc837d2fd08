#!/usr/bin/env python3
"""Writes the templates that follow the art's placement data: the garage carousel, the repair page, the hint arrow,
and the car and animated-car templates of the seven cars (each built on one base template).

Run from anywhere: python3 tools/templates/make_templates.py. The output is committed; run it again after changing
tools/art/cars.json or this file."""
import json
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
RES = os.path.join(ROOT, "Resources")
CARS = json.load(open(os.path.join(ROOT, "tools", "art", "cars.json")))
LEVELS = [f"CAR_{i}" for i in range(1, 8)]
FLOOR_Y = -200          # canvas y (from the centre) of the floor line the wheels stand on
UNDERSIDE_Y = 30        # canvas y of the underside picture's centre
PPU = 72                # canvas units per world unit: the camera shows 720 units in 10 world units


def write(path, doc):
    full = os.path.join(RES, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        json.dump(doc, f, indent=1)
        f.write("\n")


def obj(name, rect=None, components=None, children=None, active=None):
    o = {"name": name}
    if active is not None:
        o["active"] = active
    if rect is not None:
        o["rect"] = rect
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def image(sprite, raycast=False, **extra):
    c = {"type": "Image", "Sprite": sprite, "RaycastTarget": raycast}
    c.update(extra)
    return c


def body_offset(car, x, y):
    """Art coordinates (origin top-left of the body picture) to canvas units from the body's centre."""
    w, h = car["size"]
    return [round(x - w / 2, 2), round(h / 2 - y, 2)]


def body_center_y(car):
    return FLOOR_Y + car["size"][1] / 2


# ---------------------------------------------------------------- the hint arrow
write("UI/Arrow", obj("Arrow", {"size": [90, 120], "pivot": [0.5, 0]},
    [{"type": "Animator", "States": [{"Name": "Bob", "Clip": "bob"}],
      "Clips": {"bob": {"Length": 0.8, "Loop": True, "Tracks": [
          {"Path": "Image", "Property": "posY", "Ease": "smooth", "Keys": [[0, 95], [0.4, 120], [0.8, 95]]}]}}}],
    [obj("Image", {"pos": [0, 95], "size": [90, 120]}, [image("Sprites/Common/Arrow")])]))


# ---------------------------------------------------------------- the car pictures shared by the garage and the level
def wheel_parts(car, tyre_sprite, disc_sprite):
    parts = []
    for i, wheel in enumerate(car["wheels"], start=1):
        d = wheel["r"] * 2
        parts.append(obj(f"Wheel_{i}", {"pos": body_offset(car, wheel["cx"], wheel["cy"]), "size": [d, d]},
                         [image(tyre_sprite)], [obj("Disc", {"size": [d, d]}, [image(disc_sprite)])]))
    return parts


def car_picture(level, name="Car", scale=1.0):
    car = CARS[level]
    w, h = car["size"]
    back_wheels = [obj(f"WheelBack_{i}", {"pos": body_offset(car, wh["cx"], wh["cy"]), "size": [wh["r"] * 2.1, wh["r"] * 2.1]},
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

write("UI/Page/ChooseCarPage", obj("ChooseCarPage", {"stretch": True}, children=[
    obj("Backdrop", {"size": [1680, 720]}, [image("Sprites/Garage/Backdrop")]),
    obj("Button_Next_Car_Alt", {"anchor": [0, 0.5], "pos": [110, -20], "size": [220, 440]}, [{"type": "Image", "Color": [1, 1, 1, 0]}, {"type": "Button", "PressedScale": 1}]),
    obj("Button_Last_Car_Alt", {"anchor": [1, 0.5], "pos": [-110, -20], "size": [220, 440]}, [{"type": "Image", "Color": [1, 1, 1, 0]}, {"type": "Button", "PressedScale": 1}]),
    obj("Scroll", {"pos": [0, -20], "size": [SPACING, 460]},
        [{"type": "ScrollRect", "Content": "Scroll/List", "FollowFinger": False}],
        [obj("List", {"anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "pos": [0, 0], "size": [SPACING * 7, 0]}, children=items)]),
    obj("Button_Next_Car", {"anchor": [0, 0.5], "pos": [110, -20], "size": [170, 170]}, children=[
        obj("Button_Next_Car", {"size": [170, 170]}, [image("Sprites/Garage/ArrowFrame", True), {"type": "Button"}],
            [obj("Arrow", {"size": [150, 150]}, [image("Sprites/Garage/ArrowLeft")])])]),
    obj("Button_Last_Car", {"anchor": [1, 0.5], "pos": [-110, -20], "size": [170, 170]}, children=[
        obj("Button_Last_Car", {"size": [170, 170]}, [image("Sprites/Garage/ArrowFrame", True), {"type": "Button"}],
            [obj("Arrow", {"size": [150, 150]}, [image("Sprites/Garage/ArrowRight")])])]),
    obj("Button_MainMenu", {"anchor": [0, 1], "pos": [85, -80], "size": [120, 120]}, [image("Sprites/Garage/ButtonBack", True), {"type": "Button"}]),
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
        children = [obj(f"Tool_Button_{i}_{scene}", {"size": [130, 130]}, [image(f"Sprites/GamePage/{icon}", True), button_component(tool, path)])]
        if scene != 3:
            children.append(obj("OK", {"pos": [52, 52], "size": [80, 80]}, [image("Sprites/GamePage/OK")]))
        slots.append(obj(f"Background_button_tool_{i}", {"pos": [x, 0], "size": [150, 150]}, [image("Sprites/GamePage/ToolSlot")], children))
    width = n * spacing + 60
    return obj(f"Scen_{scene}", {"anchor": [0.5, 0], "pos": [0, BAR_HIDDEN_Y], "size": [width, 160]},
               [{"type": "Image", "Sprite": "Sprites/GamePage/ToolBar", "RaycastTarget": False}], slots)


def slide_in(scene):
    return {"Length": 0.45, "Tracks": [{"Path": f"Scen_{scene}", "Property": "posY", "Ease": "smooth", "Keys": [[0, BAR_HIDDEN_Y], [0.45, BAR_Y]]}]}


bars = [
    bar(1, FIRST, 180, lambda tool, path: {"type": "ClickPoint", "Tool": tool, "Image": path}),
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
    [obj("Background_1", {"size": [1680, 720]}, [image("Sprites/GamePage/Background1")]),
     obj("Background_2", {"size": [1680, 720]}, [image("Sprites/GamePage/Background2")])]
    + bars +
    [obj("Button_Back", {"anchor": [0, 1], "pos": [85, -80], "size": [120, 120]}, children=[
        obj("Button_Back", {"size": [120, 120]}, [image("Sprites/GamePage/ButtonBack", True), {"type": "Button"}])]),
     obj("Button_Next", {"anchor": [1, 0.5], "pos": [-120, 40], "size": [170, 170]}, children=[
        obj("Button_Next", {"size": [170, 170]}, [image("Sprites/GamePage/ButtonNext", True), {"type": "Button"}])])]))

print("pages written")
