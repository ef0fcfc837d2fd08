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

write("UI/Page/ChooseCarPage", obj("ChooseCarPage", {"stretch": True}, children=[
    obj("Backdrop", {"size": [1680, 720]}, [image("Sprites/Garage/Backdrop")]),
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
    """The stage's bar slides up from below the screen; the other two bars are put away."""
    tracks = [{"Path": f"Scen_{scene}", "Property": "posY", "Ease": "smooth", "Keys": [[0, BAR_HIDDEN_Y], [0.45, BAR_Y]]}]
    for other in (1, 2, 3):
        tracks.append({"Path": f"Scen_{other}", "Property": "active", "Ease": "step", "Keys": [[0, 1 if other == scene else 0]]})
    return {"Length": 0.45, "Tracks": tracks}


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
     obj("Button_Next", {"anchor": [1, 1], "pos": [-92, -90], "size": [160, 160]}, children=[
        obj("Button_Next", {"size": [160, 160]}, [image("Sprites/GamePage/ButtonNext", True), {"type": "Button"}])])]))

print("pages written")


# ---------------------------------------------------------------- the car templates
# Each target is a fixed touch zone (a see-through image of `zone` units, the part a finger must hit) with the damage
# picture of `size` units as its child "Image"; the picture shrinks or fades as it is repaired, the zone does not.
FIRST_TARGETS = [  # tool, name, count, sprite, picture size, key in cars.json, zone size
    ("MOLOTOK", "Dent", 3, "Dent", 100, "dents", 110),
    ("RAG", "Dirt", 3, None, 110, "dirt", 110),
    ("GPL", "Grease", 2, "GreasePoint", 80, "grease", 110),
    ("PUMP", "Valve", 2, "Valve", 64, "valves", 100),
    ("GAS", "Filler", 1, "FuelFiller", 90, "filler", 110),
]
SECOND_TARGETS = [  # tool, name, count, sprite, size, key in cars.json, under Bottom_Machine
    ("WRENCH", "Bolt", 3, "Bolt", 100, "bolts", True),
    ("SPRAY_WITH_OIL", "Joint", 2, "Joint", 100, "joints", True),
    ("METAL_BRUSH", "Rust", 2, "Rust", 120, "rust", True),
    ("WIRE", "Wire", 2, "WireBreak", 110, "wires", False),
]
GROUPS = ["FirstRepair", "SecondRepair_1", "SecondRepair_2", "SecondRepair_3", "ThirdRepair"]


def fade(alpha_from, alpha_to, scale_from, scale_to, length):
    tracks = []
    for g in GROUPS:
        tracks.append({"Path": g, "Property": "alpha", "Ease": "smooth", "Keys": [[0, alpha_from], [length, alpha_to]]})
        tracks.append({"Path": g, "Property": "scale", "Ease": "smooth", "Keys": [[0, scale_from], [length, scale_to]]})
    return {"Length": length, "Tracks": tracks}


def target(tool, name, sprite, size, handle, zone=None):
    zone = zone or size
    return obj(name, {"size": [zone, zone]}, [{"type": "Image", "Color": [1, 1, 1, 0], "RaycastTarget": True}, handle],
               [obj("Image", {"size": [size, size]}, [image(sprite)])])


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
    tyres = [obj(n, {"size": [120, 120]}, [image("Sprites/Cars/Common/" + ("TyreBack" if "back" in n else "Tyre"))])
             for n in ("tire_back_1", "tire_back_2", "tire_front_1", "tire_front_2")]
    second = []
    for layout in (1, 2, 3):
        machine, wire = [], None
        for tool, name, count, sprite, size, _, under in SECOND_TARGETS:
            kids = [target(tool, f"{name}_{k}", f"Sprites/Cars/Common/{sprite}", size,
                           {"type": "CarDnoHandle", "Tools": tool, **({"IconWire": f"SecondRepair_{layout}/WIRE/{name}_{k}/Image"} if tool == "WIRE" else {})})
                    for k in range(1, count + 1)]
            group = obj(tool, {"stretch": True}, children=kids)
            if under:
                machine.append(group)
            else:
                wire = group
        scan = obj("Window_Scan", {"size": [240, 240]}, active=False, children=[
            obj("Mask_Window", {"size": [200, 200]}, [image("Sprites/GamePage/ScanMask"), {"type": "Mask", "ShowMaskGraphic": False}],
                [obj("Image_Scan_mask", {"size": [900, 420]}, [image("Sprites/Cars/CAR_1/Scan_1")])]),
            obj("Lens", {"size": [240, 240]}, [image("Sprites/Cars/Common/ScanLens")])])
        second.append(obj(f"SecondRepair_{layout}", {"size": [900, 420]}, [{"type": "CanvasGroup"}], [
            obj("Panel", {"size": [1000, 430]}, [image("Sprites/GamePage/UndersidePanel")]),
            obj("Underside", {"size": [900, 420]}, [image(f"Sprites/Cars/CAR_1/Underside_{layout}")]),
            obj("Bottom_Machine", {"stretch": True}, children=machine),
            wire, scan], active=False))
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
        [{"type": "Animator", "Parameters": {"Start": False, "NextState": False, "MoveStateDisk": False},
          "States": [{"Name": "Hidden", "Clip": "hidden"}, {"Name": "Arrive", "Clip": "arrive"}, {"Name": "Leave", "Clip": "leave"}, {"Name": "Disk", "Clip": "disk"}],
          "Transitions": [{"To": "Leave", "When": {"NextState": True}},
                          {"To": "Arrive", "When": {"Start": True, "NextState": False}},
                          {"To": "Disk", "When": {"MoveStateDisk": True, "NextState": False}}],
          "Clips": {"hidden": fade(0, 0, 1, 1, 0.1), "arrive": fade(0, 1, 0.9, 1, 0.5), "leave": fade(1, 0, 1, 1.06, 0.5),
                    "disk": {"Length": 0.4, "Tracks": [{"Path": "ThirdRepair/Tire/tire_front_1/disk", "Property": "scale", "Ease": "smooth", "Keys": [[0, 1], [0.2, 1.15], [0.4, 1]]},
                                                       {"Path": "ThirdRepair/Tire/tire_front_2/disk", "Property": "scale", "Ease": "smooth", "Keys": [[0, 1], [0.2, 1.15], [0.4, 1]]}]}}}],
        [obj("FirstRepair", {"stretch": True}, [{"type": "CanvasGroup"}], tyres + first), *second, third])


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
    for tool, name, count, sprite, size, key, _ in FIRST_TARGETS:
        spots = car[key] if key != "filler" else [car[key]]
        for k in range(1, count + 1):
            spot = spots[k - 1]
            change = {"rect": {"pos": body_offset(car, spot[0], spot[1])}}
            if tool == "RAG":
                change["children"] = [{"name": "Image", "components": [{"type": "Image", "Sprite": f"Sprites/Cars/Common/Dirt_{int(spot[2])}"}]}]
            p[f"FirstRepair/{tool}/{name}_{k}"] = change
    for layout in (1, 2, 3):
        data = car["underside"][layout - 1]
        g = f"SecondRepair_{layout}"
        p[g] = {"rect": {"pos": [0, round(UNDERSIDE_Y - yc, 2)]}}
        p[f"{g}/Underside"] = {"components": [{"type": "Image", "Sprite": f"Sprites/Cars/{level}/Underside_{layout}"}]}
        # The hidden picture lines up with the underside below the lens.
        p[f"{g}/Window_Scan/Mask_Window/Image_Scan_mask"] = {"rect": {"pos": [450 - data["scan"][0], data["scan"][1] - 210]},
                                                             "components": [{"type": "Image", "Sprite": f"Sprites/Cars/{level}/Scan_{layout}"}]}
        p[f"{g}/Window_Scan"] = {"rect": {"pos": [data["scan"][0] - 450, 210 - data["scan"][1]]}}
        for tool, name, count, sprite, size, key, under in SECOND_TARGETS:
            for k in range(1, count + 1):
                x, y = data[key][k - 1]
                path = f"{g}/Bottom_Machine/{tool}/{name}_{k}" if under else f"{g}/{tool}/{name}_{k}"
                p[path] = {"rect": {"pos": [x - 450, 210 - y]}}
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
