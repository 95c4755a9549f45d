#!/usr/bin/env python3
"""Writes the templates of the puzzle room's games (content/Puzzles/*.prefab), the alchemy recipe and the lamp
room's page (content/PageContent/LampRoom.prefab), which plays the lighthouse lens's tiles in the story.

The games' answers and layouts are authored here in one place and written out as content; the pictures and
tones they name come from tools/art/make_puzzle_art.py.

Run from the repository root: python3 tools/content/make_puzzle_templates.py
"""
import json
import math
import os

from prefab import asset, bottom_rect, image, keys_hint, label, localized, node, page_leave_button, rect, ref, room_window_rect, template, use_button, walk_map, window_close_rect, ART

OUT = "content/Puzzles"
SOUNDS = "Puzzles/Sounds/"


def button(name, picture, w, h, x, y, text=None, children=()):
    kids = list(children)
    if text is not None:
        kids.append(node("Label", rect(0, 0, stretch=True), [label(text)]))
    return node(name, rect(w, h, x, y), [image(picture), {"$type": "Button"}], kids)


def write(name, data):
    path = os.path.join(OUT, name)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)


def backdrop():
    return node("Backdrop", rect(0, 0, stretch=True), [image(None, True, "#141A24FF")])


# ---------------------------------------------------------------- alchemy

def alchemy():
    layers = ["White", "Blue", "Green", "Black", "Finish"]
    pictures = ["liquid_white.png", "liquid_blue.png", "liquid_green.png", "liquid_black.png", "liquid_gold.png"]
    flask_children = [node(n, rect(0, 0, stretch=True), [image(p, False, "#FFFFFF00" if n != "White" else None)])
                      for n, p in zip(layers, pictures)]
    flask = node("Flask", rect(200, 260, 0, -150), [image("flask.png"), {"$type": "Button"}], flask_children)
    tubes = [button("Tube" + str(i), "tube_" + str(i) + ".png", 48, 160, -240 + i * 120, 220) for i in range(5)]
    game = {
        "$type": "AlchemyGame",
        "bottle": ref("Flask", "Button"),
        "whiteLiquid": ref("Flask/White", "Image"),
        "blueLiquid": ref("Flask/Blue", "Image"),
        "greenLiquid": ref("Flask/Green", "Image"),
        "blackLiquid": ref("Flask/Black", "Image"),
        "finishLiquid": ref("Flask/Finish", "Image"),
        "whiteTubePour": ref("PourWhite", "Image"),
        "blackTubePour": ref("PourBlack", "Image"),
        "liquidDrop": ref("DropStart/Drop", "Image"),
        "tubeList": [ref("Tube" + str(i), "Button") for i in range(5)],
        "tubeIsBlackList": [False, False, False, False, True],
        "liquidDropDropPos1": [-30, -70],
        "liquidDropDropPos2": [-30, -130],
        "recipe": asset("Puzzles/AlchemyRecipe.asset"),
        "finishClip": asset(SOUNDS + "finish.wav"),
        "langRetry": "puzzle_alchemy_retry",
        "langSuccess": "puzzle_alchemy_success",
        "langBlue": "puzzle_alchemy_blue",
        "langGreen": "puzzle_alchemy_green",
        "langLackOne": "puzzle_alchemy_lack_one",
        "pouredMarks": [ref("Poured/Mark" + str(i), "Image") for i in range(5)],
    }
    # Beside the flask, what went in since the last check: one small tube per pour, in order.
    marks = [node("Mark" + str(i), rect(24, 80, -88 + i * 44, -20), [image(None, False)], active=False) for i in range(5)]
    poured = node("Poured", rect(240, 150, 360, -150), [], [node("Title", rect(240, 36, 0, 50), localized("puzzle_alchemy_poured", 22)), *marks])
    # The drop starts at the pouring mouth (its holder) and falls into the flask's neck.
    drop = node("DropStart", rect(0, 0, 30, 30), [], [node("Drop", rect(24, 28), [image("drop.png", False)], active=False)])
    pours = [node("PourWhite", rect(48, 160, 70, 90, rotation=-30), [image("pour_white.png", False)], active=False),
             node("PourBlack", rect(48, 160, 70, 90, rotation=-30), [image("pour_black.png", False)], active=False)]
    clue = node("Clue", rect(1040, 44, 0, 335), localized("puzzle_alchemy_clue", 28))
    write("Alchemy.prefab", template(node("Alchemy", rect(1100, 720), [game], [backdrop(), *tubes, flask, poured, *pours, drop, clue, keys_hint("keys_buttons", -338)])))
    recipe = {
        "$type": "AlchemyRecipe",
        # Blue, then yellow, then the dark tincture: the lamp oil turns gold.
        "rightMixture": [1, 2, 4],
        "blueMixture": [1],
        "greenMixture": [1, 2],
        "lackOneMixture": [1, 4],
        "colours": [
            {"mixture": [1], "layers": {"white": 0, "blue": 1, "green": 0, "black": 0, "finish": 0}},
            {"mixture": [1, 2], "layers": {"white": 0, "blue": 0, "green": 1, "black": 0, "finish": 0}},
            {"mixture": [1, 4], "layers": {"white": 0, "blue": 0.5, "green": 0, "black": 0.5, "finish": 0}},
            {"mixture": [1, 2, 4], "layers": {"white": 0, "blue": 0, "green": 0, "black": 0, "finish": 1}},
            {"mixture": [4], "layers": {"white": 0, "blue": 0, "green": 0, "black": 1, "finish": 0}},
        ],
        "otherColour": {"white": 0.5, "blue": 0, "green": 0, "black": 0.5, "finish": 0},
    }
    write("AlchemyRecipe.asset", recipe)


# ---------------------------------------------------------------- piano

MELODY = [4, 2, 0, 2, 4]


def piano():
    keys = [button("Key" + str(i), "piano_key.png", 90, 260, -275 + i * 110, -190) for i in range(6)]
    notes = [node("Note" + str(i), rect(40, 40), [image("note_filled.png", False)], active=False) for i in range(len(MELODY))]
    staff = node("Staff", rect(720, 160, 0, 170), [image("staff.png", False)], notes)
    key_data = []
    for i in range(6):
        # x: the staff column of melody position i; y: the height of key i's note (a step per key).
        key_data.append({
            "btn": ref("Key" + str(i), "Button"),
            "clip": asset(SOUNDS + "piano_" + str(i) + ".wav"),
            "pos": [-240 + i * 120, -50 + i * 12.5],
            "style": 0 if i % 2 == 0 else 1,
        })
    game = {
        "$type": "PianoGame",
        "correctPassword": MELODY,
        "keyDatas": key_data,
        "keyImages": [ref("Staff/Note" + str(i), "Image") for i in range(len(MELODY))],
        "noteSprites": [asset(ART + "note_filled.png"), asset(ART + "note_hollow.png")],
        # No key goes dark once the tune is found: a blackened key read to players as a broken keyboard.
        "hideKeyIndex": -1,
        "failContent": "puzzle_piano_fail",
        "successContent": "puzzle_piano_success",
        "successResult": "WMPuzzlePiano",
        "finishClip": asset(SOUNDS + "finish.wav"),
        "solvedMark": {"$ref": "Solved"},
    }
    # The keeper's note on the lid names the keys of the melody, counted from the left.
    clue = node("Clue", rect(1040, 60, 0, 300), localized("puzzle_piano_clue", 28))
    solved = solved_mark(0, 30, "puzzle_piano_solved")
    write("Piano.prefab", template(node("Piano", rect(1100, 720), [game], [backdrop(), staff, *keys, clue, solved, keys_hint("keys_buttons", -338)])))


# ---------------------------------------------------------------- ordered mechanism

ORDER = [2, 0, 3, 1]


def mechanism():
    doors = [button("DoorLeft", "door.png", 220, 300, -111, 150), button("DoorRight", "door.png", 220, 300, 111, 150)]
    behind = node("Compartment", rect(440, 300, 0, 150), [image(None, False, "#2A2016FF")],
                  [node("Prize", rect(96, 96), [image("lamp_on.png", False)])])
    sigils = []
    for i in range(4):
        actions = [
            {"type": "ShakeRotationZ", "stringValue": "18_8_1", "floatValue": 0.4},
            {"type": "MoveAside", "vector2Value": [0, 0.12], "floatValue": 0.12, "ease": "OutQuad"},
            {"type": "WaitTime", "floatValue": 0.15},
            {"type": "MoveAside", "vector2Value": [0, 0], "floatValue": 0.12, "ease": "InQuad"},
            {"type": "WaitTime", "floatValue": 0.15},
        ]
        holder = node("Slot" + str(i), rect(120, 120, -270 + i * 180, -200), [],
                      [node("Sigil", rect(120, 120), [image("sigil_" + str(i) + ".png"), {"$type": "Button"},
                                                      {"$type": "DisplayItem", "displayActionList": actions}])])
        sigils.append(holder)
    game = {
        "$type": "TapByOrderGame",
        "btnList": [ref("DoorLeft", "Button"), ref("DoorRight", "Button")]
                   + [ref("Slot" + str(i) + "/Sigil", "Button") for i in range(4)],
        "orderList": [ref("Slot" + str(i) + "/Sigil", "Button") for i in ORDER],
        "clickSound": asset(SOUNDS + "click.wav"),
        "gearSound": asset(SOUNDS + "gears.wav"),
        "openSound": asset(SOUNDS + "open.wav"),
        "failContent": "puzzle_mechanism_fail",
        "successContent": "puzzle_mechanism_success",
        "solvedMark": {"$ref": "Solved"},
    }
    # The verse carved on the cabinet gives the order: moon, wave, lamp, star.
    clue = node("Clue", rect(1040, 50, 0, 328), localized("puzzle_mechanism_clue", 28))
    # Between the opened doors and the sigils, clear of the compartment's lamp.
    solved = solved_mark(0, -70, "puzzle_mechanism_solved")
    write("Mechanism.prefab", template(node("Mechanism", rect(1100, 720), [game], [backdrop(), behind, *doors, *sigils, clue, solved, keys_hint("keys_buttons", -338)])))


# ---------------------------------------------------------------- block boards

def block_board(name, width, height, start, click, record_id):
    """start: list index → (column, row) for blocks not on their solved cell; the blank is the last block."""
    cell = 150
    blocks = []
    count = width * height
    for i in range(count):
        col, row = i % width, i // width
        at = start.get(i, (col, row))
        blank = i == count - 1
        x = cell * (at[0] - (width - 1) * 0.5)
        y = -cell * (at[1] - (height - 1) * 0.5)
        item = {
            "$type": "KlotskiItem",
            "isBlank": blank,
            "pos": {"x": at[0], "y": at[1]},
            "cellWidth": cell,
            "cellHeight": cell,
            "containerWidth": width,
            "containerHeight": height,
            "correctPos": -1 if blank else i,
        }
        components = [image(None, False, "#FFFFFF00"), item] if blank else [image("block.png"), item]
        children = [] if blank else [node("Label", rect(0, 0, stretch=True), [label(str(i + 1), 56, "#3A2612FF")])]
        blocks.append(node(str(col) + "-" + str(row), rect(cell - 8, cell - 8, x, y), components, children))
    game = {
        "$type": "KlotskiGame",
        "mapRecordId": record_id,
        "width": width,
        "height": height,
        "container": ref("Board", "RectTransform"),
        "itemList": [ref("Board/" + b["name"], "KlotskiItem") for b in blocks],
        "isClickToMove": click,
        "finishClip": asset(SOUNDS + "finish.wav"),
        "solvedMark": {"$ref": "Solved"},
    }
    board_picture = "board_square.png"
    board = node("Board", rect(cell * width + 30, cell * height + 30), [image(board_picture, False)], blocks)
    clue = node("Clue", rect(1040, 44, 0, 300), localized("puzzle_blocks_click_clue" if click else "puzzle_blocks_drag_clue", 28))
    solved = solved_mark(0, 220, "puzzle_blocks_solved")
    write(name + ".prefab", template(node(name, rect(1100, 720), [game], [backdrop(), board, clue, solved, keys_hint("keys_blocks", -338)])))


def shunting():
    slot = 170
    items = [node("Item" + str(i), rect(150, 130), [image("block.png"), {"$type": "TouchItem"}],
                  [node("Label", rect(0, 0, stretch=True), [label(str(i), 56, "#3A2612FF")])]) for i in (1, 2, 3)]
    # Both rows stand on one line 140 below the board's centre; the rows' own heights come from upPos and downPos.
    up = node("Up", rect(900, 420, 0, -140), [], [])
    marks = [node("Cell" + str(c), rect(slot - 10, 140, slot * (c - 2), -140 + 228), [image(None, False, "#FFFFFF14")]) for c in range(5)]
    down = node("Down", rect(3 * slot, 70, 0, -140), [image("tray.png"), {"$type": "TouchItem"}], [])
    board = node("Board", rect(900, 420, 0, -60), [image("board_wide.png", False)], [*marks, up, down, *items])
    game = {
        "$type": "KlotskiGame2",
        "container": ref("Board", "RectTransform"),
        "upPart": ref("Board/Up", "RectTransform"),
        "downPart": ref("Board/Down", "TouchItem"),
        "item1": ref("Board/Item1", "TouchItem"),
        "item2": ref("Board/Item2", "TouchItem"),
        "item3": ref("Board/Item3", "TouchItem"),
        "startLower": [ref("Board/Item2", "TouchItem"), ref("Board/Item3", "TouchItem"), ref("Board/Item1", "TouchItem")],
        "solvedLower": [ref("Board/Item1", "TouchItem"), ref("Board/Item2", "TouchItem"), ref("Board/Item3", "TouchItem")],
        "startPartPosition": 1,
        "slotWidth": slot,
        "downPos": 58,
        "upPos": 228,
        "finishClip": asset(SOUNDS + "finish.wav"),
        "solvedMark": {"$ref": "Solved"},
    }
    clue = node("Clue", rect(1040, 44, 0, 300), localized("puzzle_shunting_clue", 28))
    solved = solved_mark(0, 220, "puzzle_blocks_solved")
    write("Shunting.prefab", template(node("Shunting", rect(1100, 720), [game], [backdrop(), board, clue, solved, keys_hint("keys_shunting", -338)])))


# ---------------------------------------------------------------- tiles

def tiles(name, rows, cols, mirror, picture="harbour.png", keys=None):
    """The tiles on the left, the whole picture framed on the right as the goal, how to turn them below."""
    size = 480
    left = -170
    tile = node("Tile", rect(100, 100), [image(None, True, "#00000000"), {"$type": "WireConnectItem", "rawImage": ref("Tile/Picture", "RawImage")}],
                [node("Picture", rect(0, 0, stretch=True), [{"$type": "RawImage", "RaycastTarget": False}])], active=False)
    grid = node("Grid", rect(size, size, left), [{"$type": "GridLayoutGroup", "StartCorner": "LowerLeft", "StartAxis": "Horizontal",
                                             "Constraint": "FixedColumnCount", "ConstraintCount": cols}], [])
    game = {
        "$type": "WireConnectGame",
        "originTexture": asset(ART + picture),
        "autoCutTexture": True,
        "rowCount": rows,
        "colCount": cols,
        "container": ref("Grid", "GridLayoutGroup"),
        "itemTemplate": ref("Tile", "WireConnectItem"),
        "useMirror": mirror,
        "finishClip": asset(SOUNDS + "finish.wav"),
        "solvedMark": {"$ref": "Solved"},
    }
    frame = node("Frame", rect(size + 24, size + 24, left), [image(None, False, "#6A4A30FF")])
    goal = node("Goal", rect(264, 264, 330, 40), [image(None, False, "#6A4A30FF")], [
        node("Picture", rect(240, 240), [image(picture, False)]),
        node("Caption", rect(264, 44, 0, 160), localized("puzzle_tiles_picture", 28)),
    ])
    solved = node("Solved", rect(300, 70, 330, -150), localized("puzzle_tiles_solved", 48), active=False)
    solved["components"][0]["Color"] = "#F0C060FF"
    clue = node("Clue", rect(1040, 50, 0, -300), localized("puzzle_mirror_clue" if mirror else "puzzle_tiles_clue", 28))
    hint = keys_hint(keys or ("keys_mirror" if mirror else "keys_tiles"), -338)
    write(name + ".prefab", template(node(name, rect(1100, 720), [game], [backdrop(), frame, grid, tile, goal, solved, clue, hint])))


# ---------------------------------------------------------------- the lamp room's page

PAGE_CONTENT = "content/PageContent"


def lamp_room_page():
    """The story's lamp room: the lens's tiles over the dark room, the keeper's hint above; the page ends when the
    lens is whole, and the scene goes on. Escape steps back from the lens, whose tiles wait as they were left; the
    Leave button, there with the lens up or put aside, ends the page with the lamp still dark."""
    hint = node("Hint", rect(1000, 60, 0, 300), localized("lamp_room_lens_hint", 30))
    game = node("Game", rect(1100, 720, 0, -20))
    game["instance"] = asset("Puzzles/LampLens.prefab")
    # The lens whole, the lamp comes on: a warm light over the room, the lit lamp and the words, before the story goes on.
    # All of it stands round the game's panel (1100 x 720, 20 below the middle) and is drawn under it, so the
    # mended lens and the lines below it stay in sight: the light behind the panel, the lamp right of it, the
    # words above it.
    lit = node("Lit", rect(0, 0, stretch=True), [{"$type": "CanvasGroup", "Alpha": 0}], [
        node("Glow", rect(0, 0, stretch=True), [image(None, False, "#F0C06048")]),
        node("Lamp", rect(200, 400, 755, 0), [{"$type": "Image", "Sprite": asset("Pictures/WalkMapProps/lamp_lit.png"), "RaycastTarget": False}]),
        node("Line", rect(1100, 90, 0, 430), [image(None, False, "#14100AFF")],
             [node("Label", rect(0, 0, stretch=True), localized("lamp_room_lit", 36))]),
    ], active=False)
    # Escape puts the lens aside as it stands: the dark room shows in its place, with the way back to it.
    step_back = node("StepBack", rect(1100, 320, 0, -20), [image(None, True, "#141A24FF")], [
        node("Line", rect(1000, 120, 0, 60), localized("lamp_room_lens_left", 32)),
        node("BackBtn", rect(360, 80, 0, -80), [image(None, True, "#3A4A60FF"), {"$type": "Button"}],
             [node("Label", rect(0, 0, stretch=True), localized("lamp_room_lens_back", 30))]),
    ], active=False)
    root = node("LampRoom", rect(0, 0, stretch=True),
                [image(None, True, "#0B0F16FF"),
                 {"$type": "GamePageContent", "gameContent": ref("Game", "GameContent"), "successMoment": {"$ref": "Lit"}, "successMomentSeconds": 2.5,
                  "stepBack": {"$ref": "StepBack"}, "backToGameBtn": ref("StepBack/BackBtn", "Button"),
                  "closeBtn": ref("CloseBtn", "Button")}],
                [lit, game, step_back, hint, page_leave_button()])
    path = os.path.join(PAGE_CONTENT, "LampRoom.prefab")
    with open(path, "w", encoding="utf-8") as f:
        json.dump(template(root), f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)


# ---------------------------------------------------------------- clock

def hand_grip(length, pivot):
    """The unseen grip along a hand, which takes the pointer for it: a finger's width either side of the hand, from
    just clear of the pin to a little past the tip. The hand's own picture takes no press."""
    inner, beyond, width = 16, 12, 56
    tip = length * (1 - pivot)
    at_pin = {"anchorMin": [0.5, pivot], "anchorMax": [0.5, pivot], "sizeDelta": [width, round(tip + beyond - inner, 1)],
              "anchoredPosition": [0, inner], "pivot": [0.5, 0]}
    return node("Grip", at_pin, [image(None, True, "#00000000"), {"$type": "HandGrip"}])


def clock():
    face = node("Face", rect(460, 460), [image("clock_face.png", False)], [
        node("MinuteShadow", rect(22, 180, 6, -6, pivot=[0.5, 0.06]), [image("hand_shadow.png", False, "#00000060")]),
        node("HourShadow", rect(22, 120, 6, -6, pivot=[0.5, 0.08], rotation=60), [image("hand_shadow.png", False, "#00000060")]),
        node("Minute", rect(14, 180, pivot=[0.5, 0.06]), [image("hand_minute.png", False), {"$type": "TouchItem"}], [hand_grip(180, 0.06)]),
        node("Hour", rect(22, 120, pivot=[0.5, 0.08], rotation=60), [image("hand_hour.png", False), {"$type": "TouchItem"}], [hand_grip(120, 0.08)]),
        node("Pin", rect(24, 24), [image(None, False, "#8A6A40FF")]),
    ])
    game = {
        "$type": "RotateClockGame",
        "hour": ref("Face/Hour", "TouchItem"),
        "hourShadow": ref("Face/HourShadow", "RectTransform"),
        # Half past four: the hour hand between four and five, the minute hand straight down.
        "targetHourAngle": -135,
        "hourToleranceAngle": 12,
        "minute": ref("Face/Minute", "TouchItem"),
        "minuteShadow": ref("Face/MinuteShadow", "RectTransform"),
        "targetMinuteAngle": 180,
        "minuteToleranceAngle": 10,
        "finishClip": asset(SOUNDS + "finish.wav"),
        "solvedMark": {"$ref": "Solved"},
    }
    # The clue's box holds two lines, so a long clue wraps at its own size rather than shrinking onto one; the
    # keys line stands clear of the panel's foot.
    clue = node("Clue", rect(1000, 90, 0, 295), localized("puzzle_clock_clue", 30))
    solved = solved_mark(0, -272)
    write("Clock.prefab", template(node("Clock", rect(1100, 720), [game], [backdrop(), face, clue, solved, keys_hint("keys_clock", -322)])))


def solved_mark(x, y, key="puzzle_tiles_solved"):
    """The word shown while a solved game plays its finish."""
    solved = node("Solved", rect(300, 70, x, y), localized(key, 48), active=False)
    solved["components"][0]["Color"] = "#F0C060FF"
    return solved


# ---------------------------------------------------------------- safe

SAFE_TARGETS = [-100, 40, -160]


def safe():
    body = node("Body", rect(520, 520), [image(None, False, "#2C3038FF")], [
        node("DiscOuter", rect(470, 470, rotation=30), [image("disc_outer.png", False)]),
        node("DiscInner", rect(436, 436, rotation=90), [image("disc_inner.png", False)]),
        node("Dial", rect(400, 400), [image("dial.png"), {"$type": "TouchItem"}]),
    ])
    game = {
        "$type": "RotateLockGame",
        "rotator": ref("Body/Dial", "TouchItem"),
        "toleranceDegree": 10,
        "finishClip": asset(SOUNDS + "finish.wav"),
        "playNoticeJudge": "",
        "lockList": [ref("Body/Dial", "RectTransform"), ref("Body/DiscOuter", "RectTransform"), ref("Body/DiscInner", "RectTransform")],
        "targetDegrees": SAFE_TARGETS,
        "lang_start1": "puzzle_safe_hint_1",
        "lang_start2": "puzzle_safe_hint_2",
        "lang_start3": "puzzle_safe_hint_3",
        "maxRotateDegree": 10,
        "solvedMark": {"$ref": "Solved"},
    }
    # The three hints stay written above the dial after they are spoken.
    clue = node("Clue", rect(1040, 70, 0, 298), localized("puzzle_safe_clue", 24))
    solved = solved_mark(0, -290, "puzzle_safe_solved")
    write("Safe.prefab", template(node("Safe", rect(1100, 720), [game], [backdrop(), body, clue, solved, keys_hint("keys_safe", -338)])))


# ---------------------------------------------------------------- map games

# The three signs to be set in the order the keeper's note gives (values count from the first button).
CHOOSE_ORDER = [3, 1, 2]

# The bag's collectable widget; its full name, as the engine has a private helper of the same short name.
ITEM_TYPE = "MistyHarbour.Pages.Bag.Item"


def choose_map():
    picks = [button("Pick" + str(i), "sigil_" + str(i + 1) + ".png", 140, 140, -260 + i * 260, -200) for i in range(3)]
    frames = [node("Frame" + str(i), rect(170, 170, -260 + i * 260, 140), [image("board_square.png", False)]) for i in range(3)]
    slots = [node("Slot" + str(i), rect(140, 140, -260 + i * 260, 140), [image(None, False)], active=False) for i in range(3)]
    game = {
        "$type": "ChooseMapGameContent",
        "totalStep": 3,
        "playBtns": [ref("Pick" + str(i), "Button") for i in range(3)],
        "collectItems": [ref("Slot" + str(i), "Image") for i in range(3)],
        "FlickerItem": ref("Marker", "Image"),
        "flyItem": ref("Fly", "Image"),
        "successClip": asset(SOUNDS + "finish.wav"),
        "targetIndexs": CHOOSE_ORDER,
        "chooseIndexs": [0, 0, 0],
        "offset": [0, 110, 0],
        "successContent": "SetFloat_WMPuzzleChooseOrder_1",
        "sound": asset(SOUNDS + "click.wav"),
        "solvedMark": {"$ref": "Solved"},
    }
    marker = node("Marker", rect(60, 60), [image("lamp_on.png", False)], active=False)
    fly = node("Fly", rect(140, 140), [image(None, False)], active=False)
    # The keeper's note names the order: the lamp, the star, the moon (the picks show star, moon and lamp).
    clue = node("Clue", rect(1040, 44, 0, 318), localized("puzzle_sigils_clue", 28))
    # Between the filled slots and the picks.
    solved = solved_mark(0, -35, "puzzle_sigils_solved")
    write("ChooseMap.prefab", template(node("ChooseMap", rect(1100, 720), [game], [backdrop(), *frames, *slots, *picks, marker, fly, clue, solved,
                                                                                  keys_hint("keys_buttons", -338)])))


def general_map():
    # The lit lamp's glow pulses; the stage's time controller slows the pulse while the wick catches, then lets
    # it beat steadily (the sequence's signals set the scale).
    glow = node("Glow", rect(220, 220), [
        image("lamp_on.png", False, "#FFE9A866"),
        {"$type": "GlideHelper", "playWhenEnabled": True, "tweenFunc": "To", "tweenTarget": "LocalScaleXY",
         "startFloatValue": 0.8, "targetFloatValue": 1.25, "duration": 0.6, "loops": -1, "loopType": "Yoyo"},
    ])
    stage = node("Stage", rect(0, 0, stretch=True), [
        {"$type": "SequencePlayer", "PlayOnStart": False, "Asset": asset("Sequences/puzzle_lamp.sequence")},
        {"$type": "TimeController", "timeControllerTargetList": [ref("Stage/Beam/Glow", "GlideHelper")]},
    ], [
        node("Harbour", rect(520, 300, 0, 120), [image("harbour.png", False)]),
        node("Beam", rect(120, 120, 0, 120), [image("lamp_on.png", False)], [glow], active=False),
        node("Dark", rect(120, 120, 0, 120), [image("lamp_off.png", False)]),
    ])
    game = {
        "$type": "GeneralMapGameContent",
        "judgeStr": "WMPuzzleChooseOrder > 0",
        "resultStr": "WMPuzzleLampShown = 1",
        "totalStep": 1,
        "playableDirector": ref("Stage", "SequencePlayer"),
        "isAutoPlay": False,
        "playBtns": [ref("Play", "Button")],
        "collectItems": [ref("Wick", ITEM_TYPE)],
        "lockedLine": "puzzle_lamp_locked",
        "finishClip": asset(SOUNDS + "finish.wav"),
        "solvedMark": {"$ref": "Solved"},
    }
    play = button("Play", None, 220, 64, -200, -250, children=[node("Label", rect(0, 0, stretch=True), localized("puzzle_lamp_play"))])
    play["components"][0] = {"$type": "Image", "Sprite": {"$asset": "Pictures/UI/button.png"}, "RaycastTarget": True}
    wick = node("Wick", rect(120, 120, 250, -250), [image(None, True), {"$type": ITEM_TYPE, "icon": ref("Wick", "Image"), "itemId": "lamp_wick"}])
    write("GeneralMap.prefab", template(node("GeneralMap", rect(1100, 720), [game], [backdrop(), node("Goal", rect(1040, 60, 0, 320), localized("puzzle_lamp_goal", 24)), stage, play, wick,
                                                                                      solved_mark(0, -110, "puzzle_lamp_lit"),
                                                                                      keys_hint("keys_buttons", -338)])))
    sequence = {
        "name": "puzzle_lamp",
        "duration": 2.0,
        "tracks": [
            {"type": "activation", "name": "Beam", "target": "Beam", "clips": [{"start": 0.5, "duration": 2.0}], "postPlayback": "Active"},
            {"type": "activation", "name": "Dark", "target": "Dark", "clips": [{"start": 0.0, "duration": 0.5}], "postPlayback": "Inactive"},
            {"type": "signal", "name": "Wick catches", "markers": [
                {"time": 0.6, "method": "timeScale", "argument": "0.25"},
                {"time": 1.6, "method": "timeScale", "argument": "1"},
            ]},
        ],
    }
    path = "content/Sequences/puzzle_lamp.sequence"
    with open(path, "w", encoding="utf-8") as f:
        json.dump(sequence, f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)
# ---------------------------------------------------------------- drawing games

def clean():
    mist = node("Mist", rect(800, 500), [
        {"$type": "RawImage", "Texture": asset(ART + "drawing_mist.png"), "RaycastTarget": True},
        {
            "$type": "CustomPainter",
            "target": ref("Glass/Mist", "RawImage"),
            "selfMotivated": True,
            # Wiping makes the mist clear; a round cloth about a tenth of the glass wide.
            "brush": {"brushShape": "Round", "brushMode": "PureColor", "color": "#FFFFFF00", "brushSize": {"x": 16, "y": 16}},
        },
    ])
    hand = node("Hand", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [90, 120], "anchoredPosition": [0, -120]},
                [image("drawing_hand.png", False)])
    glass = node("Glass", rect(800, 500, 0, 20), [], [node("View", rect(0, 0, stretch=True), [image("drawing_cab.png", False)]), mist, hand])
    game = {
        "$type": "CleanGame",
        "customPainter": ref("Glass/Mist", "CustomPainter"),
        "hand": ref("Glass/Hand", "RectTransform"),
        "finishPercent": 0.75,
        "handFollowDelay": 0.5,
        "FinishKeyWord": "puzzle_clean_finish",
        "finishClip": asset(SOUNDS + "finish.wav"),
    }
    clue = node("Clue", rect(1040, 44, 0, 315), localized("puzzle_clean_clue", 28))
    write("Clean.prefab", template(node("Clean", rect(1100, 720), [game], [backdrop(), glass, clue, keys_hint("keys_wipe", -338)])))


# ---------------------------------------------------------------- the puzzle room

ROOM = "content/WalkMap/Lighthouse/PuzzleRoom.prefab"

# Each puzzle: its window's name, its template, the picture on its stand and the flag its finish sets.
PUZZLES = [
    ("Alchemy", "flask.png"), ("Piano", "piano_key.png"), ("Mechanism", "sigil_1.png"), ("BlockBoard", "block.png"),
    ("DragBoard", "block.png"), ("Shunting", "tray.png"), ("TurnTiles", "harbour.png"), ("MirrorTiles", "harbour.png"),
    ("Clock", "clock_face.png"), ("Safe", "dial.png"), ("ChooseMap", "sigil_0.png"), ("GeneralMap", "lamp_off.png"),
    ("Clean", "drawing_hand.png"),
]

def flag(name, prefix="WMPuzzle"):
    return prefix + name


def stand(name, picture, x, prefix="WMPuzzle"):
    item = node(name, bottom_rect(220, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": "ShowWindow_" + name, "interactableJudge": ""},
        "interactiveBtn": ref("Content/WalkLine/" + name + "/Btn", "Button"),
    }], [
        node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [160, 160], "anchoredPosition": [0, 60], "pivot": [0.5, 0]},
             [image(picture, False)]),
        use_button("Content/WalkLine/" + name + "/Btn", "puzzle_room_use", 330),
    ])
    lamp = node(name + "Lamp", bottom_rect(96, 96, x, 420), [{
        "$type": "InteractiveObjectPlus",
        "displayType": "Switch",
        "visibleJudge": flag(name, prefix) + " > 0",
        "visual": {"$ref": "Content/WalkLine/" + name + "Lamp/Lit"},
        "hideVisual": {"$ref": "Content/WalkLine/" + name + "Lamp/Dark"},
    }], [
        node("Lit", rect(0, 0, stretch=True), [image("lamp_on.png", False)]),
        node("Dark", rect(0, 0, stretch=True), [image("lamp_off.png", False)]),
    ])
    return item, lamp


# Boards whose window closes as they come right: the room says the solved word after the close as well.
SAID_IN_THE_ROOM = {"BlockBoard": "puzzle_blocks_solved", "DragBoard": "puzzle_blocks_solved"}


def window(name, prefix="WMPuzzle", finishes=True, template_folder="Puzzles/"):
    finish = "" if name == "Piano" or not finishes else "SetFloat_" + flag(name, prefix) + "_1"
    if finishes and name in SAID_IN_THE_ROOM:
        finish += ";CustomAvg_" + SAID_IN_THE_ROOM[name]
    game = {"name": "Game", "instance": asset(template_folder + name + ".prefab"), "rect": rect(1100, 720, 0, 40)}
    close = node("CloseBtn", window_close_rect(),
                 [{"$type": "Image", "Sprite": {"$asset": "Pictures/UI/button.png"}, "RaycastTarget": True}, {"$type": "Button"}],
                 [node("Label", rect(0, 0, stretch=True), localized("puzzle_room_close", 32))])
    return node("Window_" + name, room_window_rect(1240, 920), [
        {"$type": "Image", "Sprite": {"$asset": "Pictures/UI/panel.png"}, "RaycastTarget": True},
        {
            "$type": "GameContainerWindow",
            "enterEffectContent": "",
            "closeEffectContent": "",
            "hideInteractiveBtn": True,
            "stopGameRunning": True,
            "closeBtn": ref("Window_" + name + "/CloseBtn", "Button"),
            "gameContent": ref("Window_" + name + "/Game", "GameContent"),
            "gameFinishContent": finish,
            "closeWindowAfterGameFinish": name != "Piano" and finishes,
        },
    ], [game, close], active=False)


def door(name, x, event, key):
    """A door on the walk line whose button queues the map event."""
    return node(name, bottom_rect(200, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": event, "interactableJudge": ""},
        "interactiveBtn": ref("Content/WalkLine/" + name + "/Btn", "Button"),
    }], [
        node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [120, 240], "anchoredPosition": [0, 0], "pivot": [0.5, 0]},
             [{"$type": "Image", "Sprite": {"$asset": "Pictures/WalkMap/door.png"}, "RaycastTarget": False}]),
        use_button("Content/WalkLine/" + name + "/Btn", key, 300),
    ])


def puzzle_room():
    width = 4400
    line = [
        node("Start", rect(0, 0, -1900, 0), []),
        node("FromStairs", rect(0, 0, -1900, 0), []),
        node("FromBoathouse", rect(0, 0, 1760, 0), []),
        node("MonsterStart", rect(0, 0, 0, 0), []),
        node("FromWorkbench", rect(0, 0, 1900, 0), []),
        node("LeftWall", bottom_rect(200, 400, -width / 2 - 100), [{"$type": "BlockItem", "enableJudge": ""}]),
        node("RightWall", bottom_rect(200, 400, width / 2 + 100), [{"$type": "BlockItem", "enableJudge": ""}]),
        door("BackDoor", -2060, "EnterMap_Lighthouse_FromPuzzles", "gallery_to_store_room"),
    ]
    line.append(door("WorkbenchDoor", 2060, "EnterMap_Workbench_FromPuzzles", "puzzle_room_workbench"))
    # Near the stairs door, before the first stand, the way on to the attic and its scripted scenes.
    line += [node("FromAttic", rect(0, 0, -1740, 0), []), door("AtticDoor", -1740, "EnterMap_Attic_FromPuzzles", "attic_door")]
    stands, lamps = [], []
    for i, (name, picture) in enumerate(PUZZLES):
        # The stands in a row between the attic door on the left and the boathouse door on the right, clear of both.
        item, lamp = stand(name, picture, -1490 + 250 * i)
        stands.append(item)
        lamps.append(lamp)
    line.append(door("BoathouseDoor", 1760, "EnterMap_Boathouse_FromPuzzles", "timing_boathouse_door"))
    line += stands + lamps + [node("Figures", rect(0, 0), [])]
    content = node("Content", rect(width, 1080), [], [
        node("Background", rect(0, 0, stretch=True), [image("puzzle_room.png", True)]),
        node("WalkLine", rect(0, 0, 0, -300), [], line),
    ])
    room = walk_map(flag(name) for name, _ in PUZZLES)
    root = node("PuzzleRoom", rect(0, 0, stretch=True), [room], [content] + [window(name) for name, _ in PUZZLES])
    with open(ROOM, "w", encoding="utf-8") as f:
        json.dump(template(root), f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", ROOM)


def main():
    os.makedirs(OUT, exist_ok=True)
    alchemy()
    piano()
    mechanism()
    # The kept board: three clicks from solved (blocks 4, 5 and 8 displaced); the drag board: two drags.
    block_board("BlockBoard", 3, 3, {3: (1, 1), 4: (1, 2), 7: (2, 2)}, True, "WMPuzzleBoardLayout")
    block_board("DragBoard", 3, 2, {1: (2, 0), 2: (2, 1)}, False, "")
    shunting()
    tiles("TurnTiles", 3, 3, False)
    tiles("MirrorTiles", 2, 2, True)
    tiles("LampLens", 3, 3, False, "lamp_lens.png")
    lamp_room_page()
    clock()
    safe()
    choose_map()
    general_map()
    clean()
    puzzle_room()


if __name__ == "__main__":
    main()
