"""Shared pieces of the template writers: where the content lives, the car placement data, and the small builders
of template objects. Imported by make_templates.py and the other writers in this folder."""
import json
import os
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
RES = os.path.join(ROOT, "Resources")
CARS = {k: v for k, v in json.load(open(os.path.join(ROOT, "tools", "art", "cars.json"))).items() if k != "$comment"}
LEVELS = [f"CAR_{i}" for i in range(1, 8)]
FLOOR_Y = -200          # canvas y (from the centre) of the floor line the wheels stand on
UNDERSIDE_Y = 5        # canvas y of the underside picture's centre
PPU = 72                # canvas units per world unit: the camera shows 720 units in 10 world units


def generator():
    """The script being run, as a path from the repository's root (tools/templates/make_templates.py)."""
    main = os.path.abspath(sys.modules["__main__"].__file__)
    return os.path.relpath(main, ROOT).replace(os.sep, "/")


def write(path, doc):
    """Writes a template with a top-level "$comment" naming its generator (the template loader skips it)."""
    full = os.path.join(RES, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    marked = {"$comment": f"Written by {generator()}; edit the generator, not this file"}
    marked.update((k, v) for k, v in doc.items() if k != "$comment")
    with open(full, "w") as f:
        json.dump(marked, f, indent=1)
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


def wheel_size(r):
    """The wheel pictures are 200 wide with the tyre's outer edge at radius 90."""
    return round(r * 200 / 90, 2)


def body_center_y(car):
    return FLOOR_Y + car["size"][1] / 2
