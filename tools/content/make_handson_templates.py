#!/usr/bin/env python3
"""Writes the workbench room and the templates of its hands-on games (content/HandsOn/*.prefab).

The workbench lies behind the puzzle room's far door. Its games' answers, levels, targets and timings are
authored here in one place; the shapes reuse the puzzle room's helpers and pictures.

Run from the repository root: python3 tools/content/make_handson_templates.py
"""
import json
import math
import os

import make_puzzle_templates as puzzles
import prefab

OUT = "content/HandsOn"
ROOM = "content/WalkMap/Lighthouse/Workbench.prefab"
PREFIX = "WMWorkbench"


def box(name, w, h, x, y, colour, components=(), children=(), raycast=True, pivot=None, active=True):
    return prefab.node(name, prefab.rect(w, h, x, y, pivot=pivot), [prefab.image(None, raycast, colour), *components], children, active)


def text(name, value, size=40, colour="#F2E6C8FF"):
    return prefab.node(name, prefab.rect(0, 0, stretch=True), [prefab.label(value, size, colour)])


def write(name, root):
    path = os.path.join(OUT, name + ".prefab")
    with open(path, "w", encoding="utf-8") as f:
        json.dump(prefab.template(root), f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)


# How each game is played by keys, said in a line at the foot of its window.
KEYS = {
    "Tubes": "keys_tap", "FlipBook": "keys_buttons", "Ring": "keys_buttons", "PinLock": "keys_buttons",
    "Jigsaw": "keys_carry", "Balance": "keys_carry", "WormHole": "keys_carry", "Dolls": "keys_carry",
    "Reorder": "keys_reorder",
}


# Where each game says it is solved once it comes right, clear of its pieces.
SOLVED_AT = {
    "Tubes": (0, 318), "FlipBook": (0, 318), "Ring": (0, 0), "PinLock": (400, -162), "Jigsaw": (240, 300),
    "Dolls": (0, 318), "Reorder": (0, 318), "WormHole": (0, 326),
}


# What makes each board right and what to look at, in a box (width, height, x, y) clear of its pieces, its
# solved word and its keys line. The box lies under the pieces, so a piece carried across it stays in sight.
CLUES = {
    "Tubes": ("handson_tubes_clue", (1040, 80, 0, 200)),
    "FlipBook": ("handson_flipbook_clue", (1040, 80, 0, 228)),
    "Ring": ("handson_ring_clue", (1040, 68, 0, 314)),
    "PinLock": ("handson_pinlock_clue", (1040, 68, 0, 314)),
    "Jigsaw": ("handson_jigsaw_clue", (470, 120, -295, 240)),
    "Dolls": ("handson_dolls_clue", (1040, 84, 0, -50)),
    "Reorder": ("handson_reorder_clue", (1040, 64, 0, -250)),
    "WormHole": ("handson_worm_clue", (1040, 70, 0, -90)),
}
CLUE_SIZE = 26


def game_root(name, game, children):
    hint = [prefab.keys_hint(KEYS[name], -338)] if name in KEYS else []
    solved = []
    if name in SOLVED_AT:
        game["solvedMark"] = {"$ref": "Solved"}
        solved = [puzzles.solved_mark(*SOLVED_AT[name])]
    clue = []
    if name in CLUES:
        key, place = CLUES[name]
        clue = [prefab.node("Clue", prefab.rect(*place), prefab.localized(key, CLUE_SIZE))]
    return prefab.node(name, prefab.rect(1100, 720), [game], [puzzles.backdrop(), *clue, *children, *solved, *hint])


# ---------------------------------------------------------------- tubes

TUBE_START = [0, 2, 1]
TUBE_TARGET = [2, 3, 0]
TUBE_LEVELS = [40, 110, 180, 250]


def tubes():
    kids = []
    for i in range(3):
        liquid = prefab.node("Liquid", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [84, TUBE_LEVELS[TUBE_START[i]]],
                                   "anchoredPosition": [0, 14], "pivot": [0.5, 0]}, [prefab.image(None, False, "#5FA8C8E0")])
        marks = [prefab.node("Mark" + str(level), {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [110, 4],
                                             "anchoredPosition": [0, 14 + h], "pivot": [0.5, 0.5]},
                        [prefab.image(None, False, "#F2E6C8FF" if level == TUBE_TARGET[i] else "#F2E6C840")])
                 for level, h in enumerate(TUBE_LEVELS)]
        kids.append(box("Tube" + str(i), 110, 300, -260 + 260 * i, -40, "#9FC4D040", [{"$type": "TouchItem"}], [liquid, *marks]))
    game = {"$type": "TubeGroupGame", "tubeList": [prefab.ref("Tube" + str(i), "TubeItem") for i in range(3)],
            "finishClip": prefab.asset(puzzles.SOUNDS + "finish.wav")}
    for i, k in enumerate(kids):
        k["components"].append({"$type": "TubeItem", "touchItem": prefab.ref("Tube" + str(i), "TouchItem"),
                                "liquid": prefab.ref("Tube" + str(i) + "/Liquid", "RectTransform"), "scaleList": TUBE_LEVELS,
                                "value": TUBE_START[i], "maxValue": len(TUBE_LEVELS) - 1, "correctValue": TUBE_TARGET[i]})
    write("Tubes", game_root("Tubes", game, kids))


# ---------------------------------------------------------------- flip book

PAGE_START = [0, 2]
PAGE_TARGET = [2, 1]


def flip_book():
    pictures = [prefab.asset(prefab.ART + "sigil_" + str(i) + ".png") for i in range(4)]
    kids = []
    for i in range(2):
        frames = [box("Flip" + str(f), 240 - 60 * f, 320, 60 * f - 60, 0, "#E8DCC0FF", raycast=False, active=False) for f in range(2)]
        picture = prefab.node("Picture", prefab.rect(200, 200), [prefab.image("sigil_" + str(PAGE_START[i]) + ".png", False)])
        kids.append(prefab.node("Page" + str(i), prefab.rect(260, 340, -180 + 360 * i, 0),
                           [prefab.image(None, True, "#D8CCB0FF"), {"$type": "Button"},
                            {"$type": "FlipBookPage", "flipGap": 0.15, "contentList": pictures,
                             "contentPage": prefab.ref("Page" + str(i) + "/Picture", "Image"),
                             "flipPageList": [{"$ref": "Page" + str(i) + "/Flip" + str(f)} for f in range(2)],
                             "btn": prefab.ref("Page" + str(i), "Button"), "curIndex": PAGE_START[i], "correctIndex": PAGE_TARGET[i]}],
                           [picture, *frames]))
    game = {"$type": "FlipBookGame", "bookList": [prefab.ref("Page" + str(i), "FlipBookPage") for i in range(2)],
            "finishClip": prefab.asset(puzzles.SOUNDS + "finish.wav")}
    write("FlipBook", game_root("FlipBook", game, kids))


# ---------------------------------------------------------------- ring

RING = 8


def ring():
    buttons = []
    for i in range(RING):
        a = math.pi / 2 - 2 * math.pi * i / RING
        light = box("Light", 60, 60, 0, 0, "#FFE08AFF", raycast=False)
        buttons.append(box("Btn" + str(i), 90, 90, round(220 * math.cos(a), 1), round(220 * math.sin(a), 1), "#3A4452FF",
                           [{"$type": "Button"}], [light]))
    plate = box("Plate", 560, 560, 0, 0, "#2A2620FF", raycast=False)
    game = {"$type": "CirclePassword", "btnList": [prefab.ref("Ring/Btn" + str(i), "Button") for i in range(RING)],
            "lightList": [prefab.ref("Ring/Btn" + str(i) + "/Light", "Image") for i in range(RING)],
            "ease1": "OutQuad", "ease2": "InQuad", "finishClip": prefab.asset(puzzles.SOUNDS + "finish.wav")}
    write("Ring", game_root("Ring", game, [plate, prefab.node("Ring", prefab.rect(560, 560), [], buttons)]))


# ---------------------------------------------------------------- pin lock

PIN_RELEASE = [2.4, 2.2, 2.0, 1.8]
SPRING = 146
# The lock's plate sits left of the gears; its pins stand along it, each with its button right under it.
PLATE_X = -120


def pin_lock():
    top = {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 1]}
    pins, kicks = [], []
    for i in range(4):
        x = -225 + 150 * i  # on the plate
        spring = prefab.node("Spring", {**top, "sizeDelta": [26, SPRING], "anchoredPosition": [0, 0]}, [prefab.image(None, False, "#B0B8C0FF")])
        up = prefab.node("Up", {**top, "sizeDelta": [44, 60], "anchoredPosition": [0, -SPRING]}, [prefab.image(None, False, "#C89A48FF")])
        down = prefab.node("Down", {**top, "sizeDelta": [44, 70], "anchoredPosition": [0, -SPRING - 60]}, [prefab.image(None, False, "#8A6A40FF")])
        pins.append(prefab.node("Pin" + str(i), prefab.rect(60, 10, x, 230), [{
            "$type": "LockSlot", "rectTransform": prefab.ref("Body/Pin" + str(i), "RectTransform"),
            "spring": prefab.ref("Body/Pin" + str(i) + "/Spring", "RectTransform"), "springHeight": SPRING,
            "sprintMinHeight": 24, "sprintUnlockHeight": 85,
            "upPart": prefab.ref("Body/Pin" + str(i) + "/Up", "RectTransform"), "upPartHeight": 60,
            "downPart": prefab.ref("Body/Pin" + str(i) + "/Down", "RectTransform"), "downPartHeight": 70}], [spring, up, down]))
        kicks.append(box("Kick" + str(i), 120, 90, PLATE_X + x, -250, "#4A5A3AFF", [{"$type": "Button"}], [text("Label", str(i + 1))]))
    marker = box("Shear", 700, 4, 0, 230 - SPRING + 61 - 85, "#F2E6C860", raycast=False)
    picker = box("Picker", 20, 120, 0, 0, "#D0D0D8FF", raycast=False, pivot=[0.5, 1], active=False)
    # The lock's plate stops short of the window's top, where its clue stands.
    body = prefab.node("Body", prefab.rect(700, 520, PLATE_X, 20), [prefab.image(None, False, "#24282EFF")], [marker, *pins, picker])
    gears = [box("Gear1", 110, 110, 380, 150, "#6A7078FF", raycast=False, children=[box("Tooth", 20, 130, 0, 0, "#6A7078FF", raycast=False)]),
             box("Gear2", 80, 80, 380, 30, "#7A8088FF", raycast=False, children=[box("Tooth", 16, 96, 0, 0, "#7A8088FF", raycast=False)])]
    bolt = prefab.node("BoltSlot", prefab.rect(200, 50, 380, -90), [prefab.image(None, False, "#18181CFF")],
                  [box("Bolt", 120, 36, 0, 0, "#C0C4CCFF", raycast=False)])
    game = {"$type": "LockGame", "Lang_LockGameDifficulty": "",
            "slotList": [prefab.ref("Body/Pin" + str(i), "LockSlot") for i in range(4)], "releaseTimeList": PIN_RELEASE,
            "kickBtnList": [prefab.ref("Kick" + str(i), "Button") for i in range(4)],
            "picker": prefab.ref("Body/Picker", "RectTransform"), "pickerBackPosY": -154,
            "kickSound": prefab.asset(puzzles.SOUNDS + "click.wav"), "gear1": prefab.ref("Gear1", "RectTransform"),
            "gear2": prefab.ref("Gear2", "RectTransform"), "gearSound": prefab.asset(puzzles.SOUNDS + "gears.wav"),
            "lockPart": prefab.ref("BoltSlot/Bolt", "RectTransform"), "lockPartEndPos": 93, "unlockSound": prefab.asset(puzzles.SOUNDS + "open.wav"),
            "kickStayTime": 0.2, "kickCoolDown": 0.5, "langKnack": "handson_lock_knack"}
    write("PinLock", game_root("PinLock", game, [body, *kicks, *gears, bolt]))


# ---------------------------------------------------------------- jigsaw

def jigsaw():
    slots, pieces, homes = [], [], []
    colours = ["#6A8CA8FF", "#8CA86AFF", "#A86A6AFF", "#A8986AFF"]
    for i in range(4):
        col, row = i % 2, i // 2
        slots.append(box("Slot" + str(i), 150, 150, -330 + 156 * col, 80 - 156 * row, "#FFFFFF18", [{"$type": "JigsawSlot", "deltaDistance": 60}],
                         [text("Label", str(i + 1), 48, "#FFFFFF80")], raycast=False))
        home = [150 + 180 * (i % 2), 140 - 200 * (i // 2)]
        homes.append(home)
        pieces.append(box("Piece" + str(i), 150, 150, home[0] + (3 - i) * 40, home[1], colours[i], [{"$type": "TouchItem"}],
                          [text("Label", str(i + 1), 56, "#1A1A1AFF")]))
    for i, p in enumerate(pieces):
        p["rect"]["anchoredPosition"] = homes[i]
    frame = box("Frame", 330, 330, -252, 2, "#3A2C20FF", raycast=False)
    area = prefab.node("Area", prefab.rect(1100, 720), [], [frame, *slots, *pieces])
    game = {"$type": "JigsawGame", "dragArea": prefab.ref("Area", "RectTransform"),
            "itemList": [prefab.ref("Area/Piece" + str(i), "TouchItem") for i in range(4)], "originPosList": homes,
            "slotList": [prefab.ref("Area/Slot" + str(i), "JigsawSlot") for i in range(4)], "finishClip": prefab.asset(puzzles.SOUNDS + "finish.wav")}
    write("Jigsaw", game_root("Jigsaw", game, [area]))


# ---------------------------------------------------------------- reorder

REORDER_START = [2, 0, 3, 1]


def reorder():
    colours = ["#C8B06AFF", "#6AA8C8FF", "#C86A8CFF", "#8CC86AFF"]
    items = [box("Item" + str(i), 160, 200, 0, 0, colours[i], [{"$type": "SlotItem"}], [text("Label", str(i + 1), 56, "#1A1A1AFF")])
             for i in range(4)]
    pick = prefab.node("PickUp", prefab.rect(10, 10, 0, 230), [])
    row = prefab.node("Row", prefab.rect(900, 220, 0, -80), [prefab.image(None, False, "#FFFFFF10")], [pick, *items])
    game = {"$type": "SlotGame", "startOrder": REORDER_START, "slotItemArr": [prefab.ref("Row/Item" + str(i), "SlotItem") for i in range(4)],
            "itemGap": 200, "slot": prefab.ref("Row", "RectTransform"), "pickUpPos": prefab.ref("Row/PickUp", "RectTransform"),
            "audioClip": prefab.asset(puzzles.SOUNDS + "finish.wav"), "finishDelay": 1}
    write("Reorder", game_root("Reorder", game, [row]))


# ---------------------------------------------------------------- balance

WEIGHTS = [0.5, 0.25, 1.0, 0.75]


def balance():
    def pan(name, x):
        return prefab.node(name, prefab.rect(220, 20, x, -20), [prefab.image(None, False, "#B89A60FF")],
                      [box(name + "Drop", 240, 160, 0, 60, "#FFFFFF10")])
    beam = prefab.node("Beam", prefab.rect(640, 16, 0, 160), [prefab.image(None, False, "#8A6A40FF")], [pan("Left", -280), pan("Right", 280)])
    post = box("Post", 24, 300, 0, 20, "#6A5030FF", raycast=False)
    homes = [[-300 + 200 * i, -260] for i in range(4)]
    weights = [box("Weight" + str(i), 60 + 40 * w, 60 + 40 * w, homes[i][0], homes[i][1], "#7A8088FF",
                   [{"$type": "TouchItem"}, {"$type": "WeightItem", "weight": w, "touchItem": prefab.ref("Items/Weight" + str(i), "TouchItem"),
                                             "originPos": homes[i]}], [text("Label", str(w), 28, "#1A1A1AFF")])
               for i, w in enumerate(WEIGHTS)]
    items = prefab.node("Items", prefab.rect(0, 0, stretch=True), [], weights)
    game = {"$type": "BalanceGame", "itemList": [prefab.ref("Items/Weight" + str(i), "WeightItem") for i in range(4)],
            "rotator": prefab.ref("Beam", "RectTransform"), "maxDegree": 20, "balanceDegree": 0, "resistanceForceRatio": 10,
            "scalefactor": 1, "leftWeight": 0, "rightWeight": 0, "leftDropArea": {"$ref": "Beam/Left/LeftDrop"},
            "rightDropArea": {"$ref": "Beam/Right/RightDrop"}, "itemContainer": prefab.ref("Items", "RectTransform"),
            "leftContainer": prefab.ref("Beam/Left", "RectTransform"), "rightContainer": prefab.ref("Beam/Right", "RectTransform"),
            "maxWeightItemPosX": 72, "verdictText": prefab.ref("Verdict", "Label"), "emptyPansText": "handson_balance_empty",
            "leftHeavierText": "handson_balance_left", "rightHeavierText": "handson_balance_right", "levelText": "handson_balance_level",
            "levelClip": prefab.asset(puzzles.SOUNDS + "finish.wav")}
    # What to try, and the scale's answer to each weighing.
    goal = prefab.node("Goal", prefab.rect(1040, 44, 0, 310), prefab.localized("handson_balance_goal", 28))
    verdict = prefab.node("Verdict", prefab.rect(900, 44, 0, -170), prefab.localized("handson_balance_empty", 30))
    write("Balance", game_root("Balance", game, [post, beam, items, goal, verdict]))


# ---------------------------------------------------------------- worm hole

def worm_hole():
    holes = [box("Hole" + str(i), 140, 90, -440 + 220 * i, 60, "#100C08FF", [{"$type": "DropSlot", "id": str(i)}], raycast=False)
             for i in range(5)]
    worm = prefab.node("Worm", prefab.rect(70, 150, 0, 0, pivot=[0.5, 0]), [prefab.image(None, False, "#C87A8AFF")],
                  [box("Eye", 14, 14, -14, 50, "#1A1A1AFF", raycast=False), box("Eye2", 14, 14, 14, 50, "#1A1A1AFF", raycast=False)],
                  active=False)
    ground = prefab.node("Holes", prefab.rect(0, 0, stretch=True), [], [*holes, worm])
    homes = [[-440 + 220 * i, -230] for i in range(5)]
    stones = [prefab.node("Stone" + str(i), prefab.rect(120, 80, homes[i][0], homes[i][1]), [{"$type": "Image", "RaycastTarget": True, "Sprite": prefab.asset("HandsOn/Art/stone.png")},
                                                                                   {"$type": "TouchItem"}, {"$type": "DragMover", "id": str(i), "originPos": homes[i]}])
              for i in range(5)]
    layer = prefab.node("Stones", prefab.rect(0, 0, stretch=True), [], stones)
    reward = box("Reward", 260, 80, 0, 250, "#4A5A3AFF", [{"$type": "Button"}],
                 [prefab.node("Label", prefab.rect(0, 0, stretch=True), prefab.localized("handson_worm_reward", 32))], active=False)
    game = {"$type": "WormHole", "stoneList": [prefab.ref("Stones/Stone" + str(i), "DragMover") for i in range(5)],
            "slotList": [prefab.ref("Holes/Hole" + str(i), "DropSlot") for i in range(5)], "dragLayer": prefab.ref("Stones", "RectTransform"),
            "worm": prefab.ref("Holes/Worm", "RectTransform"), "btnCollectReward": prefab.ref("Reward", "Button"),
            "storyNodeId": "handson_worm_intro", "storyNodeIdKey": "WMWorkbenchWormIntro", "winHoles": [1, 2],
            "rewardKeys": ["WMWorkbenchWormGame", "worm_jar"], "rewardEvent": "PlayGetItemNotice_worm_jar",
            "finishClip": prefab.asset(puzzles.SOUNDS + "finish.wav")}
    write("WormHole", game_root("WormHole", game, [ground, layer, reward]))


# ---------------------------------------------------------------- dolls

DOLLS = ["sailor", "keeper", "child"]
DOLL_SLOTS = ["keeper", "child", "sailor"]


def dolls():
    colours = {"sailor": "#5A7AA8FF", "keeper": "#A8885AFF", "child": "#A85A7AFF"}
    slots = [box("Slot" + str(i), 150, 210, -300 + 300 * i, 140, "#FFFFFF14", [{"$type": "DropSlot", "id": s}],
                 [box("Tag", 150, 30, 0, -125, colours[s], raycast=False)], raycast=False) for i, s in enumerate(DOLL_SLOTS)]
    homes = [[-300 + 300 * i, -200] for i in range(3)]
    markers = [box("Home" + str(i), 150, 20, homes[i][0], homes[i][1] - 95, colours[d], raycast=False) for i, d in enumerate(DOLLS)]
    items = [box("Doll" + str(i), 120, 180, homes[i][0], homes[i][1], colours[d],
                 [{"$type": "TouchItem"}, {"$type": "DragMover", "id": d, "originPos": homes[i]}, {"$type": "EventDispatcher", "id": d}],
                 [box("Head", 70, 70, 0, 70, "#E8D0B0FF", raycast=False)]) for i, d in enumerate(DOLLS)]
    layer = prefab.node("Dolls", prefab.rect(0, 0, stretch=True), [], items)
    game = {"$type": "SlotGame1", "itemList": [prefab.ref("Dolls/Doll" + str(i), "DragMover") for i in range(3)],
            "slotList": [prefab.ref("Slot" + str(i), "DropSlot") for i in range(3)], "dragLayer": prefab.ref("Dolls", "RectTransform"),
            "finishClip": prefab.asset(puzzles.SOUNDS + "finish.wav")}
    write("Dolls", game_root("Dolls", game, [*slots, *markers, layer]))


# ---------------------------------------------------------------- the workbench room

# Each game: its window's name, the picture on its stand, whether its finish lights the stand's lamp.
GAMES = [("WormHole", "drop.png", True), ("Dolls", "block.png", True), ("Jigsaw", "harbour.png", True),
         ("Reorder", "tray.png", True), ("Balance", "board_wide.png", False), ("PinLock", "dial.png", True),
         ("Ring", "disc_outer.png", True), ("Tubes", "tube_0.png", True), ("FlipBook", "sigil_2.png", True)]


def workbench():
    width = 3600
    line = [
        prefab.node("Start", prefab.rect(0, 0, -1500, 0), []),
        prefab.node("FromPuzzles", prefab.rect(0, 0, -1500, 0), []),
        prefab.node("FromLift", prefab.rect(0, 0, 1520, 0), []),
        prefab.node("MonsterStart", prefab.rect(0, 0, 0, 0), []),
        prefab.node("LeftWall", prefab.bottom_rect(200, 400, -width / 2 - 100), [{"$type": "BlockItem", "enableJudge": ""}]),
        prefab.node("RightWall", prefab.bottom_rect(200, 400, width / 2 + 100), [{"$type": "BlockItem", "enableJudge": ""}]),
        puzzles.door("BackDoor", -1660, "EnterMap_PuzzleRoom_FromWorkbench", "handson_back"),
        puzzles.door("LiftDoor", 1660, "EnterMap_SeasonLift_FromWorkbench", "season_lift_door"),
    ]
    stands, lamps = [], []
    for i, (name, picture, _) in enumerate(GAMES):
        item, lamp = puzzles.stand(name, picture, -1260 + 320 * i, PREFIX)
        stands.append(item)
        lamps.append(lamp)
    line += stands + lamps + [prefab.node("Figures", prefab.rect(0, 0), [])]
    content = prefab.node("Content", prefab.rect(width, 1080), [], [
        prefab.node("Background", prefab.rect(0, 0, stretch=True), [prefab.image("puzzle_room.png", True)]),
        prefab.node("WalkLine", prefab.rect(0, 0, 0, -300), [], line),
    ])
    room = prefab.walk_map(puzzles.flag(name, PREFIX) for name, _, _ in GAMES)
    windows = [puzzles.window(name, PREFIX, finishes, "HandsOn/") for name, _, finishes in GAMES]
    root = prefab.node("Workbench", prefab.rect(0, 0, stretch=True), [room], [content] + windows)
    with open(ROOM, "w", encoding="utf-8") as f:
        json.dump(prefab.template(root), f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", ROOM)


def main():
    os.makedirs(OUT, exist_ok=True)
    tubes()
    flip_book()
    ring()
    pin_lock()
    jigsaw()
    reorder()
    balance()
    worm_hole()
    dolls()
    workbench()


if __name__ == "__main__":
    main()
