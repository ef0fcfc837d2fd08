"""The underside parts of the templates: the three layouts of every car with their targets, knob and scan window,
the second tool bar's buttons, and the scan display popup. Used by make_templates.py; the display's geometry comes
from tools/art/under_art.py so every piece lies where its picture expects it."""
import os
import sys

from tplkit import ROOT, UNDERSIDE_Y, obj, image, write

sys.path.insert(0, os.path.join(ROOT, "tools", "art"))
import under_art  # noqa: E402

U = "Sprites/Underside/"

# tool, name, count, key in cars.json, under Bottom_Machine
SECOND_TARGETS = [
    ("WRENCH", "Bolt", 3, "bolts", True),
    ("SPRAY_WITH_OIL", "Joint", 2, "joints", True),
    ("METAL_BRUSH", "Rust", 2, "rust", True),
    ("WIRE", "Wire", 2, "wires", False),
]


def sparkles(name="Particle_Reg", count=16):
    """The sparkles of a repair: one burst of stars flying out."""
    return obj(name, {"size": [10, 10]}, [{"type": "ParticleSystem", "Sprite": U + "Sparkle", "Duration": 0.8, "PlayOnAwake": False,
                                          "Bursts": [{"Time": 0, "Count": count}], "Lifetime": [0.5, 0.9], "Speed": [120, 280],
                                          "StartSize": [22, 42], "EndSize": 0.2, "Spin": [-240, 240], "Gravity": [0, -120]}])


def wrench_animator():
    """The bolt's wrench at work: 2.3 s of turning with three bites, then it goes and the bolt rests turned."""
    turns = [[0, 0], [0.35, -55], [0.55, 0], [1.0, -55], [1.2, 0], [1.65, -55], [1.85, 0]]
    bolt = [[0, 0], [0.35, -55], [0.55, -55], [1.0, -110], [1.2, -110], [1.65, -165], [2.3, -165]]
    return {"type": "Animator", "Parameters": {"IsActiv": False},
            "States": [{"Name": "Idle", "Clip": "idle"}, {"Name": "Work", "Clip": "work"}],
            "Transitions": [{"To": "Work", "When": {"IsActiv": True}}],
            "Clips": {"idle": {"Length": 0.1, "Tracks": [{"Path": "Wrench", "Property": "active", "Ease": "step", "Keys": [[0, 0]]}]},
                      "work": {"Length": 2.3, "Tracks": [
                          {"Path": "Wrench", "Property": "active", "Ease": "step", "Keys": [[0, 1], [2.1, 0]]},
                          {"Path": "Loose", "Property": "active", "Ease": "step", "Keys": [[0, 1], [2.1, 0]]},
                          {"Path": "Image/Tight", "Property": "active", "Ease": "step", "Keys": [[0, 0], [2.1, 1]]},
                          {"Path": "Wrench", "Property": "rot", "Ease": "smooth", "Keys": turns},
                          {"Path": "Image", "Property": "rot", "Ease": "smooth", "Keys": bolt},
                          {"Path": "Image", "Property": "scale", "Ease": "smooth", "Keys": [[0, 1], [2.0, 1], [2.15, 1.2], [2.3, 1]]}],
                          "Events": [{"Time": 0.3, "Method": "UseTool"}, {"Time": 0.95, "Method": "UseTool"}, {"Time": 1.6, "Method": "UseTool"}]}}}


def second_target(tool, name, layout):
    """A target is a fixed touch zone; what the tool repairs (the stain, the rust) is a picture inside it that
    shrinks or fades while the zone stays as it is."""
    handle = {"type": "CarDnoHandle", "Tools": tool}
    if tool == "WRENCH":
        return obj(name, {"size": [110, 110]}, [{"type": "Image", "Color": [1, 1, 1, 0], "RaycastTarget": True}, handle, wrench_animator()],
                   [obj("Image", {"size": [100, 100]}, [image(U + "Bolt")],
                        [obj("Tight", {"size": [100, 100]}, [image(U + "BoltTight")], active=False), sparkles()]),
                    obj("Loose", {"size": [100, 100]}, [image(U + "BoltLoose")]),
                    obj("Wrench", {"size": [210, 210]}, [image(U + "BoltWrench")], active=False)])
    if tool in ("SPRAY_WITH_OIL", "METAL_BRUSH"):
        base, stain, key = ("OilJoint", "OilStain", "Oil") if tool == "SPRAY_WITH_OIL" else ("MetalPlate", "RustStain", "Rust")
        return obj(name, {"size": [110, 110]}, [image(U + base, True), handle],
                   [obj(key, {"size": [130, 130]}, [image(U + stain)]),
                    obj("Image", {"size": [100, 100]}, children=[sparkles()])])
    handle["IconWire"] = f"SecondRepair_{layout}/WIRE/{name}/Image"
    return obj(name, {"size": [120, 120]}, [{"type": "Image", "Color": [1, 1, 1, 0], "RaycastTarget": True}, handle],
               [obj("Image", {"size": [110, 110]}, [image(U + "WireIcon")],
                    [obj("Image", {"pos": [-2, 4], "size": [50, 50]}, [image(U + "RedPoint")])])])


def knob():
    return obj("Knob", {"size": [120, 120]}, [image(U + "KnobBase", True), {"type": "UIFixedWrench"}],
               [obj("Nut", {"size": [120, 120]}, [image(U + "Knob")])])


def second_layouts():
    """The three underside layouts of the car base; the car patches place their pieces."""
    layouts = []
    for layout in (1, 2, 3):
        machine, wire = [], None
        for tool, name, count, _, under in SECOND_TARGETS:
            group = obj(tool, {"stretch": True}, children=[second_target(tool, f"{name}_{k}", layout) for k in range(1, count + 1)])
            if under:
                machine.append(group)
            else:
                wire = group
        scan = obj("Window_Scan", {"size": [240, 240]}, active=False, children=[
            obj("Mask_Window", {"size": [200, 200]}, [image("Sprites/GamePage/ScanMask"), {"type": "Mask", "ShowMaskGraphic": False}],
                [obj("Image_Scan_mask", {"size": [900, 420]}, [image("Sprites/Cars/CAR_1/Scan_1")])]),
            obj("Lens", {"size": [240, 240]}, [image("Sprites/Cars/Common/ScanLens")])])
        layouts.append(obj(f"SecondRepair_{layout}", {"size": [900, 420]}, [{"type": "CanvasGroup"}], [
            obj("Panel", {"size": [1000, 430]}, [image("Sprites/GamePage/UndersidePanel")]),
            obj("Underside", {"size": [900, 420]}, [image(f"Sprites/Cars/CAR_1/Underside_{layout}")]),
            obj("Bottom_Machine", {"stretch": True}, children=machine),
            wire, knob(), scan], active=False))
    return layouts


def second_patch(car, level, yc):
    """The car's placement of its three layouts: pictures, the hidden scan picture, targets and knob."""
    p = {}
    for layout in (1, 2, 3):
        data = car["underside"][layout - 1]
        g = f"SecondRepair_{layout}"
        p[g] = {"rect": {"pos": [0, round(UNDERSIDE_Y - yc, 2)]}}
        p[f"{g}/Underside"] = {"components": [{"type": "Image", "Sprite": f"Sprites/Cars/{level}/Underside_{layout}"}]}
        # The hidden picture lines up with the underside below the lens.
        p[f"{g}/Window_Scan/Mask_Window/Image_Scan_mask"] = {"rect": {"pos": [450 - data["scan"][0], data["scan"][1] - 210]},
                                                             "components": [{"type": "Image", "Sprite": f"Sprites/Cars/{level}/Scan_{layout}"}]}
        p[f"{g}/Window_Scan"] = {"rect": {"pos": [data["scan"][0] - 450, 210 - data["scan"][1]]}}
        p[f"{g}/Knob"] = {"rect": {"pos": [data["knob"][0] - 450, 210 - data["knob"][1]]}}
        for tool, name, count, key, under in SECOND_TARGETS:
            for k in range(1, count + 1):
                x, y = data[key][k - 1]
                path = f"{g}/Bottom_Machine/{tool}/{name}_{k}" if under else f"{g}/{tool}/{name}_{k}"
                p[path] = {"rect": {"pos": [x - 450, 210 - y]}}
    return p


# ---------------------------------------------------------------- the second tool bar
# Carried, a tool is drawn at full size with its working end under the finger; in its slot it rests at the size its
# release gives it (0.4, the wire tool 0.8), so it looks the same before and after its first use.
# The wire tool carries the scan window this far from the finger (canvas units, y up): the lens stands just above
# and to the left of the fingertip, which stays inside it.
SCAN_OFFSET = [-40, 30]
SECOND_LOOK = {
    "WRENCH": ("ToolWrench", [440, 320], 0.4),
    "SPRAY_WITH_OIL": ("ToolSpray", [300, 300], 0.4),
    "METAL_BRUSH": ("ToolBrush", [300, 220], 0.4),
    "WIRE": (None, [160, 160], 0.8),
}


def work_point(icon, size):
    """The picture's working point in the button's own units from its centre, y up (the button is the picture's size)."""
    x, y = under_art.work_points()[icon]
    return [round(x - size[0] / 2, 2), round(size[1] / 2 - y, 2)]


def second_button(tool, default_icon, path):
    """The button object of a second-stage tool, with the spray's mist and the brush's working effect."""
    icon, size, scale = SECOND_LOOK[tool]
    sprite = U + icon if icon else f"Sprites/GamePage/{default_icon}"
    component = {"type": "ClickTool", "ToolsSecond": tool, "Image": path, "CarriedScale": 1}
    work = work_point(icon, size) if icon else None
    if work:
        component["WorkPoint"] = work
    if tool == "WIRE":
        component["ScanOffset"] = SCAN_OFFSET
    children = []
    if tool == "SPRAY_WITH_OIL":
        puff = {"Length": 0.5, "Loop": True, "Tracks": [
            {"Path": "Mist", "Property": "active", "Ease": "step", "Keys": [[0, 1]]},
            {"Path": "Mist", "Property": "scale", "Ease": "smooth", "Keys": [[0, 0.5], [0.25, 1.05], [0.5, 0.5]]},
            {"Path": "Mist", "Property": "alpha", "Ease": "smooth", "Keys": [[0, 0.6], [0.25, 1], [0.5, 0.6]]}]}
        children.append(obj("Sprayer", {"stretch": True}, [
            {"type": "Animator", "Parameters": {"Pshik": False},
             "States": [{"Name": "Still", "Clip": "still"}, {"Name": "Pshik", "Clip": "pshik"}],
             "Transitions": [{"To": "Pshik", "When": {"Pshik": True}}, {"To": "Still", "When": {"Pshik": False}}],
             "Clips": {"still": {"Length": 0.1, "Tracks": [{"Path": "Mist", "Property": "active", "Ease": "step", "Keys": [[0, 0]]}]},
                       "pshik": puff}}],
            # the mist's nozzle point (90, 55 of its 180x170 picture) on the can's nozzle, so it falls on the stain below
            [obj("Mist", {"pos": [work[0], work[1] - 30], "size": [180, 170], "pivot": [0.5, 0.5]}, [image(U + "SprayMist")], active=False)]))
    if tool == "METAL_BRUSH":
        component["WorkEffect"] = path + "/Work"
        children.append(obj("Work", {"pos": work, "size": [220, 160]}, [image(U + "BrushWork"),
            {"type": "Animator", "States": [{"Name": "Flutter", "Clip": "flutter"}],
             "Clips": {"flutter": {"Length": 0.3, "Loop": True, "Tracks": [
                 {"Path": "", "Property": "scale", "Ease": "smooth", "Keys": [[0, 0.9], [0.15, 1.1], [0.3, 0.9]]},
                 {"Path": "", "Property": "rot", "Ease": "smooth", "Keys": [[0, -8], [0.15, 8], [0.3, -8]]}]}}}],
            active=False))
    return size, scale, sprite, component, children


# ---------------------------------------------------------------- the scan display

def scan_display():
    d = under_art.DISPLAY
    rects = under_art.wire_rects()
    w, h = d["size"]
    variants = []
    for k, v in under_art.variants().items():
        kids = []
        # the whole wires first (beneath), each with its two broken pieces as children
        for colour in ("Red", "Green", "Blu"):
            c, s = rects[f"Wire_{k}_{colour}"]
            pieces = []
            for suffix, name in (("_A", f"{colour}_Wire_defect"), ("_B", f"{colour}_Wire_defect (1)")):
                pc, ps = rects[f"Wire_{k}_{colour}{suffix}"]
                pieces.append(obj(name, {"pos": [round(pc[0] - c[0], 1), round(pc[1] - c[1], 1)], "size": ps}, [image(f"{U}Wire_{k}_{colour}{suffix}")]))
            kids.append(obj(f"{colour}_Wire", {"pos": c, "size": s}, [image(f"{U}Wire_{k}_{colour}", enabled=False)], pieces))
        colour_enum = {"Red": "RED", "Green": "GREEN", "Blu": "BLUE"}
        for colour in ("Red", "Green", "Blu"):
            for i, pos in enumerate(v[colour]["slots"], start=1):
                slot = f"ScanDisplay_{k}/{colour}_{i}"
                end = obj("Image", {"size": [d["end"], d["end"]]}, [image(f"{U}End_{colour}", True),
                          {"type": "CanvasGroup"}, {"type": "DragHandeler", "WireColor": colour_enum[colour], "Electro": f"{slot}/Image/Electro"}],
                          [obj("Electro", {"size": [10, 10]}, [{"type": "ParticleSystem", "Sprite": U + "Spark", "Looping": True, "Duration": 1,
                                                               "EmissionRate": 18, "Lifetime": [0.2, 0.4], "Speed": [60, 160],
                                                               "StartSize": [20, 34], "EndSize": 0.4}])])
                kids.append(obj(f"{colour}_{i}", {"pos": [round(pos[0], 1), round(pos[1], 1)], "size": [d["slot"], d["slot"]]},
                                [image(f"{U}Slot_{colour}", True),
                                 {"type": "SlotWire", "SlotWireColor": colour_enum[colour],
                                  "DefectWireImage": [f"ScanDisplay_{k}/{colour}_Wire/{colour}_Wire_defect", f"ScanDisplay_{k}/{colour}_Wire/{colour}_Wire_defect (1)"],
                                  "WireImage": f"ScanDisplay_{k}/{colour}_Wire", "Finish": slot + "/Finish"}],
                                [end, sparkles("Finish", 20)]))
        kids.append(obj("Back_Button", {"pos": d["back"], "size": [120, 120]}, children=[
            # grows with the display and again by itself as it opens, so it starts at half the size it ends at
            obj("Back_Button", {"size": [64, 64]}, [image("Sprites/GamePage/ButtonBack", True), {"type": "Button"}])]))
        variants.append(obj(f"ScanDisplay_{k}", {"pos": [0, 10], "size": [w, h]}, [image(U + "DisplayFrame", True)], kids, active=False))
    # A see-through cover under the display keeps the tool bar and the car from taking hits while it is up.
    write("UI/Popup/ScanDisplay_Popup", obj("ScanDisplay_Popup", {"stretch": True}, children=[
        obj("Cover", {"stretch": True}, [{"type": "Image", "Color": [0.05, 0.08, 0.2, 0.45], "RaycastTarget": True}]), *variants]))
