#!/usr/bin/env python3
"""Writes the walk-map page's template: the map container, the blood and death overlays, the status display with
the sanity bar, the heartbeat meter, the bag button and the keys' hint. The lighthouse rooms (content/WalkMap/Lighthouse/) and the
map configuration were laid out with the same helpers and are edited in place since rooms are added to them.

Run from the repository root: python3 tools/art/make_walk_map_rooms.py
The pictures it names come from tools/art/make_walk_map_art.py.
"""
import json
import os

PIC = "Pictures/WalkMap/"


def rect(anchor_min=(0.5, 0.5), anchor_max=None, size=(0, 0), pos=(0, 0), pivot=None, scale=None):
    r = {"anchorMin": list(anchor_min), "anchorMax": list(anchor_max or anchor_min), "sizeDelta": list(size),
         "anchoredPosition": list(pos)}
    if pivot:
        r["pivot"] = list(pivot)
    if scale:
        r["localScale"] = list(scale)
    return r


STRETCH = rect((0, 0), (1, 1))


def node(name, r, components=(), children=(), active=True):
    n = {"name": name, "rect": r, "components": list(components)}
    if children:
        n["children"] = list(children)
    if not active:
        n["active"] = False
    return n


def ref(path, component):
    return {"$ref": path, "$component": component}


def image(picture=None, colour=None, raycast=False):
    c = {"$type": "Image"}
    if picture:
        c["Sprite"] = {"$asset": PIC + picture if "/" not in picture else picture}
    if colour:
        c["Color"] = colour
    c["RaycastTarget"] = raycast
    return c


def label(size, key=None, align="MiddleCenter", colour="#F2E6C8FF"):
    comps = [{"$type": "Label", "Text": "", "FontSize": size, "Alignment": align, "Color": colour, "RaycastTarget": False}]
    if key:
        comps.append({"$type": "Localizer_Text", "args": [{"key": key}]})
    return comps


def button(name, r, key, size=30, active=True):
    return node(name, r, [image("Pictures/UI/button.png", raycast=True), {"$type": "Button"}],
                [node("Label", STRETCH, label(size, key))], active)


def template(root):
    return {"$template": 1, **root}


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)


# The plate under the role's name: dark and solid, so the name reads on the palest wall as on the darkest.
STATE_PLATE = "#101418FF"


def page():
    return template(node("WalkGame", STRETCH, [{
        "$type": "WalkGame",
        "mapContainer": ref("MapContainer", "RectTransform"),
        "heartBeatCtrl": ref("HeartBeat", "HeartBeatCtrl"),
        "playerStateDisplayer": ref("State", "PlayerStateDisplayer"),
        "bagBtn": ref("BagBtn", "Button"),
        "lowSanDisplayer": ref("LowSan", "LowSanDisplayer"),
        "keysHint": {"$ref": "KeysHint"},
    }], [
        node("MapContainer", STRETCH),
        node("LowSan", STRETCH, [{
            "$type": "LowSanDisplayer",
            "bloodEffect": ref("LowSan/Blood", "UIFigure"),
            "dieEffect": ref("LowSan/Death", "UIFigure"),
            "bloodStageList": [0.9, 0.6, 0.3, 0],
            "sanLossText": ref("LowSan/SanLossText", "FadeTextGroupEffect"),
        }], [
            node("Blood", STRETCH, [{"$type": "UIFigure", "Data": {"$asset": "Walker/low_san_blood.figure"},
                                     "StartAnimation": "breathe", "StartLoop": True, "RaycastTarget": False}], active=False),
            node("Death", STRETCH, [{"$type": "UIFigure", "Data": {"$asset": "Walker/low_san_death.figure"},
                                     "RaycastTarget": False}], active=False),
            # Each loss of sanity fades in one notice of it, a copy of the hidden template, clear of the screen's
            # buttons: blood red, so it reads as the loss whispering, not as a label of the room. One a loss, so a
            # touch never leaves words piled over the floor.
            node("SanLossText", rect((0, 0), (1, 1), size=(-160, -160)), [{
                "$type": "FadeTextGroupEffect", "textTemplate": ref("LowSan/SanLossText/Template", "Label"), "textCount": 1,
                "onePhrase": True,
                "originColor": "#D2383E00", "targetColor": "#E4464CE6",
            }], [node("Template", rect(size=(600, 60)), label(40, colour="#00000000"), active=False)]),
        ]),
        # The role's name and sanity on a dark plate of their own, readable over any room's wall.
        node("State", rect((0, 1), size=(560, 110), pos=(310, -75)), [{
            "$type": "PlayerStateDisplayer",
            "roleName": ref("State/RoleName", "Label"),
            "sanSlider": ref("State/SanSlider", "Slider"),
            "sanText": ref("State/SanText", "Label"),
        }], [
            node("Plate", rect((0, 0), (1, 1), size=(24, 12), pos=(-8, 0)), [image(colour=STATE_PLATE)]),
            # The name leaves room beside it for the bar's word and number ("Sanity 40", after a loss what it cost).
            node("RoleName", rect((0, 0.5), size=(290, 50), pos=(165, 25)), label(34, align="MiddleLeft")),
            node("SanSlider", rect((0, 0.5), size=(420, 26), pos=(210, -25)), [
                image(colour="#1A1418CC"),
                {"$type": "Slider", "FillRect": ref("State/SanSlider/FillArea/Fill", "RectTransform")},
            ], [node("FillArea", STRETCH, [], [node("Fill", STRETCH, [image(colour="#B8323CFF")])])]),
            node("SanText", rect((0, 0.5), size=(240, 50), pos=(424, 25)), label(24, align="MiddleRight")),
        ]),
        # Below the sanity bar, clear of the story's buttons over the room.
        node("HeartBeat", rect((0, 1), size=(120, 120), pos=(100, -210)), [{
            "$type": "HeartBeatCtrl",
            "heart": ref("HeartBeat/Heart", "RectTransform"),
            "beatSound": {"$asset": "Walker/Sounds/heart_beat.wav"},
            "min": {"gapTime": 1.2, "punchScale": 0.08, "duration": 0.25, "vibrato": 8, "elasticity": 1},
            "max": {"gapTime": 0.35, "punchScale": 0.3, "duration": 0.18, "vibrato": 12, "elasticity": 0.6},
            "curve": {"keys": [[0, 0, 0, 0.4], [0.6, 0.35, 1.2, 1.2], [1, 1, 2.4, 0]]},
        }], [node("Heart", rect(size=(96, 96)), [image("heart.png")])], active=False),
        button("BagBtn", rect((1, 0), size=(240, 90), pos=(-170, 90)), "主页-背包", 34, active=False),
        # The keys of the page, named under the state panel while the player uses the keyboard.
        # Two lines: the mouse's way and the keys' for walking, then for using a prompt and the bag and menu keys.
        node("KeysHint", rect((0.5, 1), size=(1240, 110), pos=(0, -146), pivot=(0.5, 1)), [image(colour="#000000A0")],
             [node("Text", rect((0, 0), (1, 1), size=(-40, 0)), label(30))], active=False),
    ]))


def main():
    write("content/PageView/WalkGame.prefab", page())


if __name__ == "__main__":
    main()
