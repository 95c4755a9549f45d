#!/usr/bin/env python3
"""Writes the rooms behind the puzzle room: the boathouse (the way to the forest, whose fishing and
stump-chopping windows are built here), the haunted hall whose ghosts are driven out by the drum, and the two
parallel rooms of the role switch.

The games are laid out inside their rooms' windows, since they point at the room's own map and gameplay.
Run from the repository root: python3 tools/content/make_timing_rooms.py
The pictures come from tools/art/make_timing_art.py; the template pieces from prefab.py.
"""
import json


from prefab import asset, bottom_rect, image, keys_hint, localized, node, rect, ref, room_window_rect, template, use_button, walk_map, window_close_rect

SCENE = "content/WalkMap/Lighthouse/"
ART = "Puzzles/Art/"
UI = "Pictures/UI/"


def full(address, raycast=True):
    return {"$type": "Image", "Sprite": {"$asset": address}, "RaycastTarget": raycast}


def dark_label(key, size=30):
    """A localised label in dark ink, for a light button face."""
    text, localizer = localized(key, size)
    return [{**text, "Color": "#3A2418FF"}, localizer]


def picture(name):
    return {"$type": "Image", "Sprite": {"$asset": ART + name}, "RaycastTarget": False}


def door(name, target, key, x, judge=""):
    return node(name, bottom_rect(200, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": "EnterMap_" + target, "interactableJudge": judge},
        "interactiveBtn": ref("Content/WalkLine/" + name + "/Btn", "Button"),
    }], [
        node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [120, 240], "anchoredPosition": [0, 0], "pivot": [0.5, 0]},
             [{"$type": "Image", "Sprite": {"$asset": "Pictures/WalkMap/door.png"}, "RaycastTarget": False}]),
        use_button("Content/WalkLine/" + name + "/Btn", key, 300),
    ])


def shut_door(name, line, key, x, judge):
    """A door that does not open yet: its prompt plays the line that says what it waits for."""
    shut = door(name, "", key, x, judge)
    shut["components"][0]["data"]["content"] = "CustomAvg_" + line
    return shut


def stand(name, window, pic, x, judge=""):
    return node(name, bottom_rect(240, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": "ShowWindow_" + window, "interactableJudge": judge},
        "interactiveBtn": ref("Content/WalkLine/" + name + "/Btn", "Button"),
    }], [
        node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [200, 200], "anchoredPosition": [0, 40], "pivot": [0.5, 0]},
             [picture(pic)]),
        use_button("Content/WalkLine/" + name + "/Btn", "puzzle_room_use", 330),
    ])


def window(name, game_node, game_component, finish="", close_after=True):
    close = node("CloseBtn", window_close_rect(),
                 [{"$type": "Image", "Sprite": {"$asset": UI + "button.png"}, "RaycastTarget": True}, {"$type": "Button"}],
                 [node("Label", rect(0, 0, stretch=True), localized("puzzle_room_close", 32))])
    return node(name, room_window_rect(1240, 920), [
        {"$type": "Image", "Sprite": {"$asset": UI + "panel.png"}, "RaycastTarget": True},
        {
            "$type": "GameContainerWindow",
            "enterEffectContent": "", "closeEffectContent": "", "hideInteractiveBtn": True, "stopGameRunning": True,
            "closeBtn": ref(name + "/CloseBtn", "Button"),
            "gameContent": ref(name + "/Game", game_component),
            "gameFinishContent": finish,
            "closeWindowAfterGameFinish": close_after,
        },
    ], [game_node, close], active=False)


# The ring picture (tools/art/make_timing_art.py) runs its line at a diameter of 244 of its 256 pixels, and the band
# picture its green from 350 to 522 of its 524: the ring's line is drawn that much larger than the ring, so that it
# runs at the ring's own width, and the band's outer size is the drawn one, so that a ring seen in the green hits.
RING_LINE_SCALE = round(256 / 244, 5)
BAND_INNER, BAND_OUTER, BAND_PICTURE = 350, 522, 524


def drum_parts(win, goal, count):
    """The goal, hit count, band, ring, drum button, hints, answer and hit flash shared by both drum windows, and their references."""
    g = win + "/Game/"
    ring_line = {**rect(0, 0, stretch=True), "localScale": [RING_LINE_SCALE, RING_LINE_SCALE, 1]}
    parts = [
        node("Clue", rect(1040, 44, 0, 335), localized(goal, 28)),
        node("Count", rect(360, 40, -380, 255), localized(count, 28)),
        node("Band", rect(BAND_PICTURE, BAND_PICTURE, 0, 40), [picture("timing_band.png")]),
        node("Ring", rect(600, 600, 0, 40), [], [node("Line", ring_line, [picture("timing_ring.png")])]),
        node("Drum", rect(220, 220, 380, -180), [image("timing_drum.png"), {"$type": "Button", "PressOnPointerDown": True}]),
        node("Tip", rect(500, 60, -250, -250), localized("timing_drum_tip", 30)),
        node("Result", rect(500, 60, -250, -250), localized("timing_drum_miss", 30), active=False),
        node("Effect", rect(160, 160, 380, 40), [picture("timing_ripple.png")], active=False),
        keys_hint("keys_drum", -338),
    ]
    fields = {
        "btn": ref(g + "Drum", "Button"),
        "txtTip": {"$ref": g + "Tip"},
        "rectDetection": ref(g + "Band", "RectTransform"),
        "rectBreath": ref(g + "Ring", "RectTransform"),
        "effect": {"$ref": g + "Effect"},
        "txtResult": ref(g + "Result", "Label"),
        "hitText": "timing_drum_hit",
        "missText": "timing_drum_miss",
        "txtCount": ref(g + "Count", "Label"),
        "countText": count,
        "clip": asset("Puzzles/Sounds/click.wav"),
        "dectionImageSize": BAND_PICTURE,
        "dectionMinSize": BAND_INNER,
        "dectionMaxSize": BAND_OUTER,
        "offset": [0.8, 1.15],
        "randomDetectionSize": [380, 460],
    }
    return parts, fields


def room(name, width, background, line, windows, gameplay=None, extra=(), init_keys=()):
    content = node("Content", rect(width, 1080), [], [
        node("Background", rect(0, 0, stretch=True), [full(background)]),
        node("WalkLine", rect(0, 0, 0, -300), [], line + [node("Figures", rect(0, 0), [])]),
    ])
    walk = walk_map(init_keys, "Content/WalkLine/Start", gameplay["$type"] if gameplay else None)
    components = [walk]
    if gameplay:
        components.append(gameplay)
    root = node(name, rect(0, 0, stretch=True), components, [content, *extra, *windows])
    path = SCENE + name + ".prefab"
    with open(path, "w", encoding="utf-8") as f:
        json.dump(template(root), f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)


def walls(width):
    return [
        node("LeftWall", bottom_rect(200, 400, -width / 2 - 100), [{"$type": "BlockItem", "enableJudge": ""}]),
        node("RightWall", bottom_rect(200, 400, width / 2 + 100), [{"$type": "BlockItem", "enableJudge": ""}]),
    ]


# ---------------------------------------------------------------- boathouse: fishing and the stump

FISH_KEY = "WMC5S1R1Fish"
STUMP_KEY = "WMC5S1R1Stump"


def fish_window():
    win = "Window_Fish"
    g = win + "/Game/"
    # The meter stands upright: turned a quarter, its left end (the hook's 0) is at the bottom.
    meter = node("Meter", rect(480, 48, 440, 20, rotation=90), [picture("timing_meter.png"), {
        "$type": "Slider", "Interactable": False, "HandleRect": ref(g + "Meter/HandleArea/Hook", "RectTransform")}], [
        node("Bar", {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "sizeDelta": [180, 48], "anchoredPosition": [0, 0]},
             [picture("timing_fish_bar.png")]),
        node("HandleArea", rect(0, 0, stretch=True), [], [node("Hook", rect(20, 60), [picture("timing_hook.png")])]),
    ])
    track = node("ProgressTrack", rect(600, 20, 0, 255), [{"$type": "Image", "Sprite": {"$asset": UI + "button.png"}, "Color": "#1B2530FF", "RaycastTarget": False}])
    progress = node("Progress", rect(600, 20, 0, 255), [
        {"$type": "Image", "Sprite": {"$asset": UI + "button.png"}, "Color": "#6FD08CFF", "RaycastTarget": False,
         "Type": "Filled", "FillMethod": "Horizontal", "FillAmount": 0}])
    rod = node("Rod", rect(40, 360, -420, -150, pivot=[0.5, 0]), [picture("timing_rod.png")], [
        node("Tip", {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "sizeDelta": [4, 4], "anchoredPosition": [0, 0]}, []),
    ])
    game = node("Game", rect(1100, 720, 0, 40), [{
        "$type": "FishGame",
        "uiContainer": ref("Window_Fish/Game", "RectTransform"),
        "lineStart": ref(g + "Rod/Tip", "RectTransform"),
        "lineEnd": ref(g + "Float", "RectTransform"),
        "line": ref(g + "Line", "RectTransform"),
        "floater": ref(g + "Float", "RectTransform"),
        "wave": ref(g + "Float/Ripple", "Image"),
        "p1": ref(g + "P1", "RectTransform"), "p2": ref(g + "P2", "RectTransform"), "p3": ref(g + "P3", "RectTransform"),
        "originGanPos": ref(g + "RodRest", "RectTransform"),
        "gan": ref(g + "Rod", "RectTransform"),
        "fishBtn": ref(g + "Pull", "TouchItem"),
        "gravity": 0.8, "pullForce": 1.8,
        "slider": ref(g + "Meter", "Slider"),
        "fishContainer": ref(g + "Meter", "RectTransform"),
        "fishBar": ref(g + "Meter/Bar", "RectTransform"),
        "progressBar": ref(g + "Progress", "Image"),
        "progressIncrease": 0.3, "progressDecrease": 0.1, "maxFailTime": 3,
        # The shadow dims while the hook is out of it, and shows its full blue while the hook is in.
        "outOfZoneColor": "#8C96A0FF",
        "lostLine": {"$ref": g + "Lost"},
    }], [
        node("Water", rect(1100, 300, 0, -210), [{"$type": "Image", "Color": "#28465FFF", "RaycastTarget": False}]),
        node("Clue", rect(1040, 70, 0, 315), localized("timing_fish_goal", 26)),
        node("Line", rect(10, 10), [picture("timing_line.png")]),
        rod,
        node("RodRest", rect(0, 0, -420, -150), []),
        node("P1", rect(0, 0, -400, 210), []), node("P2", rect(0, 0, -150, 240), []), node("P3", rect(250, 0, 20, -170), []),
        node("Float", rect(40, 40, -400, 210), [picture("timing_float.png")], [node("Ripple", rect(120, 120), [picture("timing_ripple.png")])]),
        meter, track, progress,
        node("ProgressLabel", rect(120, 30, -370, 255), localized("timing_fish_progress", 24)),
        node("Lost", rect(560, 44, -200, -262), localized("timing_fish_lost", 28), active=False),
        node("Pull", rect(240, 120, 250, -250), [full(UI + "button.png"), {"$type": "TouchItem"}],
             [node("Label", rect(0, 0, stretch=True), localized("timing_fish_pull", 32))]),
        keys_hint("keys_fish", -338),
    ])
    return window(win, game, "FishGame", "SetFloat_" + FISH_KEY + "_1")


def stump_window():
    win = "Window_Drum"
    g = win + "/Game/"
    parts, fields = drum_parts(win, "timing_stump_goal", "timing_stump_count")
    game = node("Game", rect(1100, 720, 0, 40), [{
        "$type": "DrumGame2", **fields,
        "walkMap": ref(".", "WalkMap"),
        "randomBreathSpeed": [[1.4, 1.6], [1.1, 1.3], [0.8, 1.0]],
        "views": [{"$ref": g + "Stump"}, {"$ref": g + "Chop"}],
        "imgStump": ref(g + "Stump", "Image"),
        "sprites": [asset(ART + "timing_stump_" + str(i) + ".png") for i in (1, 2, 3)],
    }], [
        node("Stump", rect(260, 220, -300, 60), [picture("timing_stump_0.png")]),
        node("Chop", rect(260, 220, -300, 60), [picture("timing_ripple.png")], active=False),
        *parts,
    ])
    return window(win, game, "DrumGame2", "", False)


def boathouse():
    # The fishing and the stump moved on to the forest behind the boathouse, where their keys belong.
    width = 3000
    line = [
        node("Start", rect(0, 0, -1300, 0), []),
        node("FromPuzzles", rect(0, 0, -1300, 0), []),
        node("FromHall", rect(0, 0, 1300, 0), []),
        node("FromForest", rect(0, 0, 0, 0), []),
        *walls(width),
        door("BackDoor", "PuzzleRoom_FromBoathouse", "handson_back", -1440),
        door("ForestDoor", "Forest_FromBoathouse", "forest_door", 0),
        door("HallDoor", "GhostHall_FromBoathouse", "timing_hall_door", 1440),
    ]
    room("Boathouse", width, ART + "timing_shore.png", line, [])


# ---------------------------------------------------------------- the haunted hall

def ghost(name, x):
    return node(name, bottom_rect(160, 260, x), [
        {"$type": "Monster", "moveSpeed": 0, "damageType": "Normal", "damage": 10},
        {"$type": "CanvasGroup", "Alpha": 0},
    ], [node("Look", {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, [picture("timing_ghost.png")])])


def ghost_drum_window():
    win = "Window_Drum"
    parts, fields = drum_parts(win, "timing_drum_goal", "timing_drum_count")
    game = node("Game", rect(1100, 720, 0, 40), [{
        "$type": "DrumGame", **fields,
        "gamePlay": ref(".", "DriveOutGhost"),
        "randomBreathSpeed": [[1.3, 1.5], [1.0, 1.2]],
    }], parts)
    return window(win, game, "DrumGame", "", False)


def ghost_hall():
    width = 3000
    line = [
        node("Start", rect(0, 0, -1300, 0), []),
        node("FromBoathouse", rect(0, 0, -1300, 0), []),
        node("FromRooms", rect(0, 0, 1300, 0), []),
        *walls(width),
        door("BackDoor", "Boathouse_FromHall", "timing_boathouse_door", -1440),
        ghost("GhostA", -300),
        ghost("GhostB", 600),
        # The guest rooms open once both ghosts are driven out; until then the same door says why it is shut.
        door("RoomsDoor", "C4S5R1A_FromHall", "timing_rooms_door", 1440, "C3S1R2BlockPass1 = 1 AND C3S1R2BlockPass2 = 1"),
        shut_door("RoomsDoorShut", "timing_rooms_door_shut", "timing_rooms_door", 1440, "C3S1R2BlockPass1 = 0 OR C3S1R2BlockPass2 = 0"),
    ]
    gameplay = {
        "$type": "DriveOutGhost",
        "targetMonsterList": [
            {"comp": ref("Content/WalkLine/" + n, "Monster"), "canvasGroup": ref("Content/WalkLine/" + n, "CanvasGroup"), "maxHp": 2}
            for n in ("GhostA", "GhostB")],
        "skillBtn": ref("SkillBtn", "Button"),
        # Reaching a ghost from well outside its touch, so that a player who sees the drum light up can stop and strike.
        "skillRange": 400,
        "skillLabel": ref("SkillBtn/Label", "Label"),
        "skillInReachText": "timing_ghost_skill_ready",
        "skillOutOfReachText": "timing_ghost_skill",
        "skillOutOfReachAlpha": 0.55,
        "useSkillHitLanguage": ["timing_ghost_hit_1", "timing_ghost_hit_2"],
        "useSkillFailLanguage1": "timing_ghost_missed",
        "useSkillFailLanguage2": "timing_ghost_fail_far",
        "hitByMonsterLanguage": "timing_ghost_touch",
        # The ghosts show as a faint shimmer, so that a player can walk up to them.
        "unstruckAlpha": 0.3,
        "enterLanguage": "timing_hall_enter",
    }
    # On the floor left of the bag button, where no door, prompt or head is drawn.
    skill = node("SkillBtn", {"anchorMin": [1, 0], "anchorMax": [1, 0], "sizeDelta": [180, 180], "anchoredPosition": [-400, 130]},
                 [image("timing_drum.png"), {"$type": "Button"}, {"$type": "CanvasGroup"}],
                 [node("Label", rect(0, 0, stretch=True), dark_label("timing_ghost_skill"))])
    # The doors' judges read both ghosts' keys from the first entry on, before either ghost is driven out.
    room("GhostHall", width, ART + "timing_hall.png", line, [ghost_drum_window()], gameplay, [skill],
         init_keys=("C3S1R2BlockPass1", "C3S1R2BlockPass2"))


# ---------------------------------------------------------------- the role switch's parallel rooms

def look_around():
    """Her room has no door of its own: looking round where she first stands says so, and where the way on is."""
    name = "LookAround"
    return node(name, bottom_rect(200, 300, -630), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": "CustomAvg_timing_yue_room_line", "interactableJudge": ""},
        "interactiveBtn": ref("Content/WalkLine/" + name + "/Btn", "Button"),
    }], [use_button("Content/WalkLine/" + name + "/Btn", "timing_yue_room_use", 300)])


def switch_room(name, colour, back):
    width = 2400
    line = [
        node("Start", rect(0, 0, -900, 0), []),
        node("FromHall", rect(0, 0, -900, 0), []),
        *walls(width),
    ]
    if back:
        line.append(door("BackDoor", "GhostHall_FromRooms", "timing_hall_door", -1040))
        line.append(door("MazeDoor", "MazeRoom_FromRooms", "timing_maze_door", 1040))
    else:
        line.append(look_around())
    gameplay = {"$type": "RoleSwitch", "switchButton": ref("SwitchBtn", "Button"), "playerColorCode": colour}
    # On the floor left of the bag button, where no door, prompt or head is drawn.
    switch = node("SwitchBtn", {"anchorMin": [1, 0], "anchorMax": [1, 0], "sizeDelta": [260, 90], "anchoredPosition": [-430, 90]},
                  [full(UI + "button.png"), {"$type": "Button"}], [node("Label", rect(0, 0, stretch=True), localized("timing_switch_role", 30))])
    room(name, width, "Pictures/WalkMap/room_backstore.png", line, [], gameplay, [switch])


# ---------------------------------------------------------------- the hedge maze

MAZE_WIDTH = 2400
# The height of the maze's word cards over the screen's middle: above the head of a figure on the walk line.
MAZE_CARD_Y = 300


def maze_point(name, x, direction, kind, target=None, piece=0, line=""):
    c = {"$type": "MazeOutPoint", "direction": direction, "pointTypeEnum": kind, "parma": piece, "line": line}
    if target:
        c["targetPoint"] = ref("MazeRooms/" + target, "MazeOutPoint")
    return node(name, rect(0, 0, x, 0), [c])


def maze_room():
    # Room 1: a way right and map piece 2. Room 2: back left, on right, and a cliff below.
    # Room 3: back left, map piece 3 and the way out up the far steps.
    rooms = [
        node("1", rect(0, 0), [], [
            maze_point("Right", 900, "Right", "Normal", "2/Left"),
            maze_point("Piece", -500, "None", "MapPoint", piece=2, line="maze_piece_2_line"),
        ], active=False),
        node("2", rect(0, 0), [], [
            maze_point("Left", -900, "Left", "Normal", "1/Right"),
            maze_point("Right", 900, "Right", "Normal", "3/Left"),
            maze_point("Cliff", 0, "Down", "BadEndPoint"),
        ], active=False),
        node("3", rect(0, 0), [], [
            maze_point("Left", -900, "Left", "Normal", "2/Right"),
            maze_point("Piece", -300, "None", "MapPoint", piece=3, line="maze_piece_3_line"),
            maze_point("Exit", 600, "Up", "ExitPoint"),
        ], active=False),
    ]
    # The exit buttons hang from a row above the walk line, so the heights the maze gives its arrows stay on screen:
    # a way up and a map piece stand as high as a way left or right, over the head, their arrow under the top.
    template_item = node("ExitTemplate", bottom_rect(200, 300, 0, -400), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": "", "interactableJudge": "WMC5S1R2RoomId = 100"},
        "interactiveBtn": ref("Content/WalkLine/ExitButtons/ExitTemplate/Btn", "Button"),
    }], [node("Btn", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [220, 64], "anchoredPosition": [0, 320]},
              [full(UI + "button.png"), {"$type": "Button"}], [
                  # The way's arrow stands over the plate that says in words where it leads.
                  node("Icon", rect(96, 96, 0, 84), [full("UIRes/UI_icon/UI_DirUp.png", False)]),
                  node("Label", rect(0, 0, stretch=True), localized("maze_go_up")),
              ], active=False)], active=False)
    piece = node("MapPiece", bottom_rect(120, 90, 0, 40), [{
        "$type": "InteractiveObjectPlus", "displayType": "Switch", "visibleJudge": "WMC5S1R2RoomId = 100",
        "visual": {"$ref": "Content/WalkLine/MapPiece/Piece"},
    }], [node("Piece", rect(120, 90), [full("UIRes/ItemIcon/ditusuipian2.png", False)])])
    # Each way also stands as a sign on the hedge, its arrow over its words, seen from afar: drawn above the
    # figure and kept wholly on the screen while its way lies past the edge.
    sign = node("SignTemplate", bottom_rect(240, 230, 0, 0), [{"$type": "RoomSign", "keepInView": True}], [
        node("Post", bottom_rect(18, 150, 0, 0), [{"$type": "Image", "Color": "#5A3E26FF", "RaycastTarget": False}]),
        node("Plate", bottom_rect(240, 120, 0, 110), [full(UI + "button.png", False)], [
            node("Icon", rect(56, 56, 0, 26), [full("UIRes/UI_icon/UI_DirUp.png", False)]),
            node("Label", rect(230, 44, 0, -28), localized("maze_go_up", 30)),
        ]),
    ], active=False)
    line = [
        node("Start", rect(0, 0, 0, 0), []),
        node("FromRooms", rect(0, 0, 0, 0), []),
        *walls(MAZE_WIDTH),
        node("Signs", rect(0, 0, 0, 0), [], [sign]),
        node("ExitButtons", rect(0, 0, 0, 500), [], [template_item]),
        piece,
    ]
    gameplay = {
        "$type": "MazeGamePlay",
        "imgBG": ref("Content/Background", "Image"),
        "imgFG": ref("Foreground", "Image"),
        "imgMask": ref("Mask", "Image"),
        "mapInterPlus": ref("Content/WalkLine/MapPiece", "InteractiveObjectPlus"),
        "imgMap": ref("Content/WalkLine/MapPiece/Piece", "Image"),
        "roomDataRoot": ref("MazeRooms", "RectTransform"),
        "itemRoot": ref("Content/WalkLine/ExitButtons", "RectTransform"),
        "roomDatas": [{"roomId": 1, "roomTextureId": 1}, {"roomId": 2, "roomTextureId": 3}, {"roomId": 3, "roomTextureId": 5}],
        "interactiveItemTemplate": ref("Content/WalkLine/ExitButtons/ExitTemplate", "InteractiveItem"),
        "signTemplate": ref("Content/WalkLine/Signs/SignTemplate", "RectTransform"),
        "signRoot": ref("Content/WalkLine/Signs", "RectTransform"),
        # The cliff's sign warns in colour as well as in words.
        "warningTint": "#F08A78FF",
        "languageKeyList": ["timing_maze_cliff", "timing_maze_out"],
    }
    extra = [
        node("MazeRooms", rect(0, 0), [], rooms),
        node("Foreground", rect(0, 0, stretch=True), [full("UIRes/C5S1R2Res/2.png", False)]),
        node("Mask", rect(0, 0, stretch=True), [{"$type": "Image", "Color": "#000000FF", "Alpha": 0, "RaycastTarget": False}]),
    ]
    # The cards stand high over the walk, clear of the figure's head wherever it stands.
    windows = [node(name, rect(600, 200, 0, MAZE_CARD_Y), [full(UI + "panel.png"), {"$type": "WalkGameWindow", "hideInteractiveBtn": True}],
                    [node("Label", rect(0, 0, stretch=True), localized(key, 36))], active=False)
               for name, key in (("Window_Loading", "timing_maze_loading"), ("Window_BadEnd", "timing_maze_fall"))]
    room("MazeRoom", MAZE_WIDTH, "UIRes/C5S1R2Res/1.png", line, windows, gameplay, extra,
         init_keys=["WMC5S1R2RoomId", "WMC5S1Map2", "WMC5S1Map3", "C6L2Result"])


def main():
    boathouse()
    ghost_hall()
    switch_room("C4S5R1A", "#FFFFFFFF", True)
    # The heroine is drawn in her own colours as the hero is: a tint over her figure greyed her face.
    switch_room("C4S5R1B", "#FFFFFFFF", False)
    maze_room()


if __name__ == "__main__":
    main()
