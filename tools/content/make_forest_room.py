#!/usr/bin/env python3
"""Writes the forest room behind the boathouse: the woods where the heroes get by on what they find.

On the walk line, left to right: the way back to the boathouse, the axe, the bamboo with its cut button, the
spider web (its window holds the one-stroke game that mends it level by level), the flint, the stump (its drum
window chops it into a woodpile; then its own button lights the fire, roasts the fish and bends the needle into
a hook), the clearing where a roast fish is left for the bears, the pond (its window is the fishing game that
gives the fish) and the needle.
Above: the web's ten looks and the bird flying over them. Over everything: the overview of the first entry and
the two scripted windows, the entry title and the close-up of the catch.

Run from the repository root: python3 tools/content/make_forest_room.py
The pictures come from tools/art/make_forest_art.py; the helpers from make_timing_rooms.py.
"""
import json

import make_timing_rooms as timing_rooms
from prefab import asset, bottom_rect, image, keys_hint, label, localized, node, rect, ref, room_window_rect, template, use_button, window_close_rect

SCENE = "content/WalkMap/Lighthouse/"
ART = "Puzzles/Art/"
UI = "Pictures/UI/"
WIDTH = 4000
ROOT = "Content/WalkLine/"

AXE, FLINT, PIN, FISH, BAMBOO = "WMC5S1R1Axe", "WMC5S1R1DaHuoShi", "WMC5S1R1Pin", "WMC5S1R1Fish", "WMC5S1R1Bamboo"
WEB, STUMP, FISH_STATE = "WMC5S1R1SpiderWebFix", "WMC5S1R1Stump", "WMC5S1R1FishState"
INIT_KEYS = [WEB, STUMP, FISH, FISH_STATE, AXE, FLINT, PIN, BAMBOO, "WMC5S1R1BirdState", "WMC5S1R1PinState"]

# The bird flies under a path node standing this far right of the web, so the gameplay's own turning points
# (-3000 and -2000, and -2700 where the catch starts) fall left of the web and on it.
BIRD_PATH_X = 2000
WEB_X = 0
# The web hangs between the head of a player standing under it (415 above the walk line) and the buttons over
# the top of the screen (578 above it), so neither covers the other wherever the view has scrolled; the bird
# flies at its middle.
WEB_SIZE, WEB_Y = 150, 420
BIRD_Y = WEB_Y + WEB_SIZE // 2


def picture(name, raycast=False):
    return {"$type": "Image", "Sprite": {"$asset": ART + name}, "RaycastTarget": raycast}


def thing(name, pic, w, h, x, y=0):
    return node(name, bottom_rect(w, h, x, y), [picture(pic)])


def pick_up(name, item_id, icon, x):
    return node(name, bottom_rect(160, 300, x), [{
        "$type": "InteractiveItemPickUp", "id": item_id, "interactiveBtn": ref(ROOT + name + "/Btn", "Button"),
    }], [
        node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [96, 96], "anchoredPosition": [0, 0], "pivot": [0.5, 0]},
             [{"$type": "Image", "Sprite": {"$asset": "UIRes/ItemIcon/" + icon}, "RaycastTarget": False}]),
        use_button(ROOT + name + "/Btn", "forest_take", 300),
    ])


def spot(name, content, judge, key, x, w=240):
    """A place on the walk line whose button queues its map event while its condition holds."""
    return node(name, bottom_rect(w, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": content, "interactableJudge": judge},
        "interactiveBtn": ref(ROOT + name + "/Btn", "Button"),
    }], [use_button(ROOT + name + "/Btn", key, 330)])


def looks(name, judge, shown, hidden, x, w, h, y=0):
    """Scenery that switches between two looks by a condition."""
    c = {"$type": "InteractiveObjectPlus", "displayType": "Switch", "visibleJudge": judge, "visual": {"$ref": ROOT + name + "/" + shown["name"]}}
    if hidden is not None:
        c["hideVisual"] = {"$ref": ROOT + name + "/" + hidden["name"]}
    return node(name, bottom_rect(w, h, x, y), [c], [shown] + ([hidden] if hidden is not None else []))


def plain_button(name, r, key):
    return node(name, r, [{"$type": "Image", "Sprite": {"$asset": UI + "button.png"}, "RaycastTarget": True}, {"$type": "Button"}],
                [node("Label", rect(0, 0, stretch=True), localized(key, 28))])


# ---------------------------------------------------------------- the web's window

# Each level: its points (name, x, y) and the links each point lists; a link listed from both ends is one segment.
WEB_LEVELS = [
    ([("A", -250, -150), ("B", 250, -150), ("C", 0, 200)], {"A": ["B", "C"], "B": ["C"], "C": ["A"]}),
    ([("A", -200, -200), ("B", 200, -200), ("C", 200, 100), ("D", -200, 100), ("E", 0, 260)],
     {"A": ["B", "D", "C"], "B": ["C"], "C": ["D", "E"], "D": ["E"]}),
    ([("A", -300, -150), ("B", -300, 150), ("C", 0, 0), ("D", 300, 150), ("E", 300, -150)],
     {"A": ["B", "C"], "B": ["C"], "C": ["D", "E"], "D": ["E"]}),
]


def web_window():
    win = "Window_Spiderweb"
    g = win + "/Game/"
    levels = []
    for index, (points, links) in enumerate(WEB_LEVELS):
        path = g + "Levels/Level" + str(index) + "/"
        knots = [node(name, rect(64, 64, x, y), [
            image("drawing_knot.png", True, "#0000FFFF"),
            {"$type": "TouchItem"},
            {"$type": "OneStrokePoint", "imgBackGround": ref(path + name, "Image"),
             "_lineConnectPoint": [ref(path + other, "OneStrokePoint") for other in links.get(name, [])]},
        ]) for name, x, y in points]
        levels.append(node("Level" + str(index), rect(900, 600), [], knots, active=False))
    lines = node("Lines", rect(900, 600), [], [node("Template", rect(16, 8), [image("drawing_thread.png", False, "#808080FF")], active=False)])
    band = node("Band", rect(16, 8), [image("drawing_thread.png", False, "#F2E6C8FF")], active=False)
    broken = node("Broken", rect(1040, 40, 0, -302), [label("", 26, "#FF9A8AFF"), {"$type": "Localizer_Text", "args": [{"key": "forest_web_broken"}]}],
                  active=False)
    # Said, with the finish sound, while the mended web shows before its window goes.
    solved = node("Solved", rect(400, 70, 0, -262), localized("forest_web_mended", 48), active=False)
    solved["components"][0]["Color"] = "#F0C060FF"
    game = node("Game", rect(1100, 720, 0, 40), [{
        "$type": "OneStrokeDrawGame",
        "walkMap": ref(".", "WalkMap"),
        "levels": [{"$ref": g + "Levels/Level" + str(i)} for i in range(len(WEB_LEVELS))],
        "btnClose": {"$ref": win + "/CloseBtn"},
        "brokenTip": {"$ref": g + "Broken"},
        "tmpLine": ref(g + "Lines/Template", "Image"),
        "connectLine": ref(g + "Band", "Image"),
        "linesRoot": ref(g + "Lines", "RectTransform"),
        "windowName": win,
        "finishClip": asset("Puzzles/Sounds/finish.wav"),
        "solvedMark": {"$ref": g + "Solved"},
    }], [
        node("Branches", rect(900, 600), [picture("drawing_forest.png")]),
        lines, band, node("Levels", rect(900, 600), [], levels),
        node("Clue", rect(1040, 70, 0, 325), localized("forest_web_goal", 26)),
        broken,
        solved,
        keys_hint("keys_web", -342),
    ])
    # The game hides its window itself after the last level, so the window does not close on the finish.
    return timing_rooms.window(win, game, "OneStrokeDrawGame", "", False)


def fish_window():
    win = timing_rooms.fish_window()
    host = next(c for c in win["components"] if c["$type"] == "GameContainerWindow")
    host["gameFinishContent"] = "SetFloat_" + FISH + "_1;PlayGetItemNotice_" + FISH
    return win


# ---------------------------------------------------------------- the scripted windows and the overview

def enter_story_window():
    win = "Window_EnterStory"
    return node(win, rect(0, 0, stretch=True), [{"$type": "WalkGameWindow", "hideInteractiveBtn": True, "stopGameRunning": False, "coversDisplay": True}], [
        node("Mask", rect(0, 0, stretch=True), [{"$type": "Image", "Color": "#0A0C10FF", "RaycastTarget": True}]),
        node("Title", rect(1400, 200), localized("forest_title", 64)),
    ], active=False)


def closeup_window():
    win = "Window_CloseupShot"
    return node(win, room_window_rect(1440, 810), [
        {"$type": "Image", "Sprite": {"$asset": UI + "panel.png"}, "RaycastTarget": True},
        {"$type": "WalkGameWindow", "hideInteractiveBtn": True, "closeBtn": ref(win + "/CloseBtn", "Button")},
    ], [
        node("Shot", rect(1152, 648, 0, 40), [{"$type": "Image", "Sprite": {"$asset": ART + "forest_closeup.png"}, "Color": "#FFFFFF00", "RaycastTarget": False}]),
        plain_button("CloseBtn", window_close_rect(), "puzzle_room_close"),
        keys_hint("keys_close_window", -310),
    ], active=False)


# ---------------------------------------------------------------- the room

def bear(name, x):
    return node(name, bottom_rect(240, 300, x, 0), [{"$type": "UIFigure", "Data": {"$asset": "Figures/forest_bear.figure"}, "RaycastTarget": False}], active=False)


def forest():
    webs = [node("Look" + str(i), rect(WEB_SIZE, WEB_SIZE), [picture(("forest_web_" if i % 2 == 0 else "forest_web_extra_") + str(i // 2) + ".png")], active=False)
            for i in range(10)]
    bamboo = node("Bamboo", bottom_rect(120, 420, -1000), [picture("forest_bamboo.png")])
    cut = plain_button("CutBamboo", bottom_rect(220, 64, -1000, 440), "forest_cut_bamboo")
    stump_button = plain_button("UseStump", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [220, 64], "anchoredPosition": [0, 250], "pivot": [0.5, 0]},
                                "forest_use_stump")
    line = [
        node("Start", rect(0, 0, -1700, 0), []),
        node("FromBoathouse", rect(0, 0, -1700, 0), []),
        # Where the desktop's developer look at the clearing puts the player, by the stump and the bears.
        node("Clearing", rect(0, 0, 1100, 0), []),
        *timing_rooms.walls(WIDTH),
        # The far edge: no way on through the trees, and a notice says where it lies.
        # Its prompt stands far enough in from the edge that the whole label is on screen.
        spot("EdgeSpot", "PlayNotice_forest_edge_way_on", "", "forest_edge_look", 1885, w=100),
        timing_rooms.door("BackDoor", "Boathouse_FromForest", "timing_boathouse_door", -1840),
        pick_up("Axe", AXE, "forest_axe.png", -1400),
        bamboo, cut,
        node("Web", bottom_rect(WEB_SIZE, WEB_SIZE, WEB_X, WEB_Y), [], webs),
        # Its prompt shows wherever the player stands under the web, from one edge of it to the other.
        spot("WebSpot", "ShowWindow_Spiderweb", WEB + " < 3", "forest_mend_web", WEB_X, w=WEB_SIZE + 40),
        pick_up("Flint", FLINT, "forest_flint.png", 500),
        looks("Stump", STUMP + " > 0",
              node("Pile", rect(0, 0, stretch=True), [picture("forest_stump_1.png")], [stump_button]),
              node("Whole", rect(0, 0, stretch=True), [picture("forest_stump_0.png")]), 900, 260, 220),
        looks("Fire", STUMP + " = 2", node("Flame", rect(0, 0, stretch=True), [picture("forest_stump_2.png")]), None, 900, 260, 220),
        spot("StumpSpot", "ShowWindow_Drum", STUMP + " = 0", "forest_chop_stump", 900),
        bear("BearWaiting", 1250), bear("BearTaking", 1250), bear("BearLeaving", 1250),
        spot("BearSpot", "SetFloat_" + FISH_STATE + "_2", FISH_STATE + " = 1", "forest_leave_fish", 1250),
        thing("Pond", "forest_pond.png", 420, 90, 1550, -40),
        spot("PondSpot", "ShowWindow_Fish", FISH + " = 0", "forest_go_fishing", 1550),
        pick_up("Needle", PIN, "forest_needle.png", 1755),
        node("BirdPath", rect(0, 0, BIRD_PATH_X, BIRD_Y), [], [node("Bird", rect(160, 120, -3000, 0), [picture("forest_bird.png")])]),
    ]
    gameplay = {
        "$type": "ForestGamePlay",
        "map1Go": {"$ref": "Overview"},
        "imgMask": ref("Window_EnterStory/Mask", "Image"),
        "txtAvg": ref("Window_EnterStory/Title", "Label"),
        "btnBamboo": ref(ROOT + "CutBamboo", "Button"),
        "bamboo": ref(ROOT + "Bamboo", "RectTransform"),
        "bird": ref(ROOT + "BirdPath/Bird", "RectTransform"),
        "webStates": [{"$ref": ROOT + "Web/Look" + str(i)} for i in range(10)],
        "closeupShot": ref("Window_CloseupShot/Shot", "Image"),
        "btnStump": ref(ROOT + "Stump/Pile/UseStump", "Button"),
        "bears": [ref(ROOT + n, "UIFigure") for n in ("BearWaiting", "BearTaking", "BearLeaving")],
        "contentList": ["forest_need_flint", "forest_hook_made", "forest_fish_first", "forest_fire_done"],
        "storyFirstEntry": "forest_arrival",
        "storyCatch": "forest_bird_caught",
        "storyFire": "forest_fire_lit",
        "storyRoast": "forest_fish_roast",
        "storyHook": "forest_needle_hook",
    }
    overview = node("Overview", rect(0, 0, stretch=True), [{"$type": "Image", "Sprite": {"$asset": ART + "forest_overview.png"}, "RaycastTarget": True}], active=False)
    windows = [web_window(), fish_window(), timing_rooms.stump_window(), enter_story_window(), closeup_window()]
    timing_rooms.room("Forest", WIDTH, ART + "forest_woods.png", line, windows, gameplay, [overview], init_keys=INIT_KEYS)


def main():
    forest()


if __name__ == "__main__":
    main()
