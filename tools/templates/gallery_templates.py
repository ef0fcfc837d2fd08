"""The photo wall: the popup over the garage that shows the photos of finished cars, and the one photo on it, which the
wall makes once per photo. Imported by make_templates.py."""
from tplkit import obj, image, write

# A photo on the wall: its frame takes the tap; the photo itself fits inside the frame's opening.
THUMB = [300, 200]
THUMB_PHOTO = [262, 162]
write("UI/Popup/Gallery_Photo", obj("Gallery_Photo", {"anchor": [0, 0.5], "size": THUMB},
    [image("Sprites/Gallery/PhotoFrame", True), {"type": "Button", "PressedScale": 0.95}],
    [obj("Photo", {"size": THUMB_PHOTO}, [{"type": "Image", "PreserveAspect": True, "RaycastTarget": False}])]))

BACK = lambda: obj("Button_Back", {"anchor": [0, 1], "pos": [85, -80], "size": [120, 120]},
                   [image("Sprites/Garage/ButtonBack", True), {"type": "Button"}])

write("UI/Popup/Gallery_Popup", obj("Gallery_Popup", {"stretch": True}, children=[
    # The wall covers the garage and takes every touch that misses the photos.
    obj("Wall", {"size": [1680, 720]}, [image("Sprites/Gallery/Wall", True), {"type": "CoverParent"}]),
    # The photos hang in two rows and scroll sideways with a swipe; the view clips them at its edges.
    obj("Scroll", {"pos": [0, -40], "size": [1280, 460]},
        [{"type": "Image", "Color": [1, 1, 1, 0]}, {"type": "Mask", "ShowMaskGraphic": False},
         {"type": "ScrollRect", "Content": "Scroll/List", "Horizontal": True, "Vertical": False, "FollowFinger": True}],
        [obj("List", {"anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "pos": [0, 0], "size": [1280, 0]})]),
    BACK(),
    # One photo shown large over the wall, with a Back of its own.
    obj("Large", {"stretch": True}, active=False, children=[
        obj("Shade", {"stretch": True}, [{"type": "Image", "Color": [0.1, 0.09, 0.2, 0.82]}]),
        obj("Frame", {"pos": [0, -20], "size": [1120, 600]}, [image("Sprites/Gallery/LargeFrame")],
            [obj("Photo", {"size": [1000, 500]}, [{"type": "Image", "PreserveAspect": True, "RaycastTarget": False}])]),
        BACK(),
    ]),
]))
