"""The pieces every content generator builds templates from: rect transforms, nodes, components, references to
other nodes and to assets, the walk map's component over the usual room layout, and localised button labels.

The generators import it from their own folder (python3 puts a script's folder first on the path).
"""

ART = "Puzzles/Art/"


def rect(w, h, x=0.0, y=0.0, pivot=None, rotation=None, stretch=False):
    r = {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]} if stretch else \
        {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [w, h], "anchoredPosition": [x, y]}
    if pivot is not None:
        r["pivot"] = pivot
    if rotation is not None:
        r["localEulerAngles"] = [0, 0, rotation]
    return r


def node(name, r, components=(), children=(), active=True):
    n = {"name": name, "rect": r, "components": list(components), "children": list(children)}
    if not active:
        n["active"] = False
    return n


def image(picture=None, raycast=True, colour=None):
    c = {"$type": "Image", "RaycastTarget": raycast}
    if picture:
        c["Sprite"] = {"$asset": ART + picture}
    if colour:
        c["Color"] = colour
    return c


def label(text, size=40, colour="#F2E6C8FF"):
    return {"$type": "Label", "Text": text, "FontSize": size, "Alignment": "MiddleCenter", "Color": colour, "RaycastTarget": False}


def ref(path, component):
    return {"$ref": path, "$component": component}


def asset(address):
    return {"$asset": address}


def template(root):
    root["$template"] = 1
    return {"$template": 1, **{k: v for k, v in root.items() if k != "$template"}}


def walk_map(init_keys, monster_start="Content/WalkLine/MonsterStart", gameplay=None):
    """A room's walk-map component over the usual layout: Content, its WalkLine with Figures and Start."""
    walk = {
        "$type": "WalkMap",
        "content": ref("Content", "RectTransform"),
        "walkLine": ref("Content/WalkLine", "RectTransform"),
        "playerPos": ref("Content/WalkLine/Figures", "RectTransform"),
        "monsterPos": ref("Content/WalkLine/Figures", "RectTransform"),
        "defaultStartPos": ref("Content/WalkLine/Start", "RectTransform"),
        "monsterStartPos": ref(monster_start, "RectTransform"),
        "mapMonsterConfigList": [],
        "initKeyList": list(init_keys),
    }
    if gameplay:
        walk["gamePlay"] = ref(".", gameplay)
    return walk


def localized(key, size=28):
    return [label("", size), {"$type": "Localizer_Text", "args": [{"key": key}]}]


def bottom_rect(w, h, x, y=0.0):
    return {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [w, h], "anchoredPosition": [x, y], "pivot": [0.5, 0]}


def use_button(path, key, y):
    return node("Btn", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [220, 64], "anchoredPosition": [0, y]},
                [{"$type": "Image", "Sprite": {"$asset": "Pictures/UI/button.png"}, "RaycastTarget": True}, {"$type": "Button"}],
                [node("Label", rect(0, 0, stretch=True), localized(key))], active=False)


def keys_hint(key, y, w=1040, size=22):
    """The line that says how a game is played by keys, in a quieter colour than its clue."""
    return node("Keys", rect(w, 34, 0, y), [label("", size, "#C8BC9ECC"), {"$type": "Localizer_Text", "args": [{"key": key}]}])


# A room's game window stands between the room's status display at the top of the screen and the dialogue box
# at its foot: drawn a little smaller, with its top under the status display and its game above the box, so the
# lines told while it is open cover neither the game nor its keys line. Its close button stands beside its top
# right corner, where no line and no part of the game comes.
ROOM_WINDOW_SCALE = 0.78
ROOM_WINDOW_Y = 46


def room_window_rect(w, h):
    r = rect(w, h, 0, ROOM_WINDOW_Y)
    r["localScale"] = [ROOM_WINDOW_SCALE, ROOM_WINDOW_SCALE, 1]
    return r


def window_close_rect(w=260, h=80):
    return {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [0, 1], "sizeDelta": [w, h], "anchoredPosition": [24, 0]}


def page_leave_button(name="CloseBtn"):
    """A story puzzle page's way out, in the page's top right corner: the mouse's Leave, which Escape presses too."""
    r = {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "sizeDelta": [260, 80], "anchoredPosition": [-48, -48]}
    return node(name, r, [{"$type": "Image", "Sprite": asset("Pictures/UI/button.png"), "RaycastTarget": True}, {"$type": "Button"}],
                [node("Label", rect(0, 0, stretch=True), localized("puzzle_room_close", 32))])
