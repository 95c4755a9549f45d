#!/usr/bin/env python3
"""Writes the attic room with its six scripted scenes (content/WalkMap/Lighthouse/Attic.prefab and
content/SceneGames/*.prefab), the ritual and phone-scan contents of the stage line (content/PageContent/), the
keyword question game (content/SceneGames/KeywordGame.prefab over content/SceneGames/KeywordStory.asset) and the
phone scan's intro sequence.

The room's keys, lines and story nodes are authored here in one place; the pictures and tones come from
tools/art/make_scene_art.py.

Run from the repository root: python3 tools/content/make_scene_templates.py
"""
import json
import os

from prefab import asset, bottom_rect, keys_hint, node, rect, room_window_rect, walk_map, window_close_rect

OUT = "content/SceneGames"
ART = "SceneGames/Art/"
SOUNDS = "SceneGames/Sounds/"
ROOM = "content/WalkMap/Lighthouse/Attic.prefab"
OUT_ASSETS = "SceneGames/"

# The attic's player-state keys, story nodes and lines.
KEYS = {
    "roomState": "WMAtticRoomState",
    "altarState": "WMAtticAltarState",
    "candle1": "WMAtticCandle1",
    "candle2": "WMAtticCandle2",
    "lighter": "WMAtticLighter",
    "code": "WMAtticCodeUnlock",
    "sandbag": "WMAtticSandbag",
    "bedAnswer": "AtticBedAskResult",
    "canEscape": "WMAtticCanEscape",
    "knobDown": "WMAtticKnobDown",
}
NODES = {"photo": "attic_photo_found", "bedAsk": "attic_bed_ask", "riteTable": "attic_rite_table",
         "codeBox": "attic_code_box", "homework": "attic_homework", "knobCache": "attic_knob_cache"}
LINES = {
    "closing": "attic_classroom_closing",
    "altarMissing": "供台上少了东西：两支蜡烛和一个打火机。",
    "altarDone": "烛光下显出了三个数字：二、四、七。",
    "noSandbag": "要是有个沙包，也许能把那个铜钮打下来。",
    "bedEscape": "床底的东西不见了。我进来的那扇门旁边，门缝里透出光来——快从那里离开。",
    "gearsFirst": "齿轮还卡着相框，得先把四个齿轮都拧下来。",
    "classroomWait": "attic_classroom_wait",
}
CLASSROOM_ATTACK = "IsZhuaKuang"
WINDOWS = ["Classroom", "Altar", "Sandbag", "PhotoFrame", "Diary", "Bed"]


def image(picture=None, raycast=False, colour=None):
    c = {"$type": "Image", "RaycastTarget": raycast}
    if picture:
        c["Sprite"] = {"$asset": ART + picture}
    if colour:
        c["Color"] = colour
    return c


def label(text, size=36, colour="#F2E6C8FF"):
    return {"$type": "Label", "Text": text, "FontSize": size, "Alignment": "MiddleCenter", "Color": colour, "RaycastTarget": False}


def left_label(size, colour):
    c = label("", size, colour)
    c["Alignment"] = "MiddleLeft"
    c["ShrinkToFit"] = True
    return c


def wrapped_label(size, colour):
    """A left-set text that wraps at its width from its top, at its own size, for a box sized to its lines."""
    c = label("", size, colour)
    c["Alignment"] = "UpperLeft"
    c["WordWrap"] = True
    return c


def localized(key, size=28, colour="#F2E6C8FF"):
    return [label("", size, colour), {"$type": "Localizer_Text", "args": [{"key": key}]}]


def ref(path, component=None):
    r = {"$ref": path}
    if component:
        r["$component"] = component
    return r


def button(name, r, key, picture="Pictures/UI/button.png", active=True):
    return node(name, r, [{"$type": "Image", "Sprite": asset(picture), "RaycastTarget": True}, {"$type": "Button"}],
                [node("Label", rect(0, 0, stretch=True), localized(key))], active=active)


def template(root):
    return {"$template": 1, **root}


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)


def backdrop(colour="#141A24FF"):
    return node("Backdrop", rect(0, 0, stretch=True), [image(None, True, colour)])


# ---------------------------------------------------------------- the six window scenes

def classroom():
    words = ["attic_word_0", "attic_word_1", "attic_word_2", "attic_word_3"]
    # Each word's place is its anchor: the scene lifts it from there by half again its height.
    texts = [node("Word" + str(i), {"anchorMin": [0.2 + 0.2 * i, 0.66 - 0.2 * (i % 2)], "anchorMax": [0.2 + 0.2 * i, 0.66 - 0.2 * (i % 2)],
                                    "sizeDelta": [240, 60], "anchoredPosition": [0, 0]}, localized(k, 40, "#00000000"))
             for i, k in enumerate(words)]
    game = {
        "$type": "ClassRoomBlackWord",
        "chaoXiaoClip": asset(SOUNDS + "chorus.wav"),
        "jianJiaoClip": asset(SOUNDS + "scream.wav"),
        "textList": [ref("Word" + str(i), "Label") for i in range(len(words))],
        "finalText": ref("Final", "Label"),
        "blackBg": ref("BlackBg", "Image"),
        "blackMask": ref("BlackMask", "Image"),
        "black": ref("Black", "Player"),
        "closingLine": LINES["closing"],
        "roomStateKey": KEYS["roomState"],
        "lookBtn": ref("Look", "Button"),
        "waitLine": LINES["classroomWait"],
    }
    children = [
        backdrop("#2C3A2EFF"),
        node("Board", rect(900, 420, 0, 40), [image(None, False, "#1E2A20FF")]),
        node("BlackBg", rect(0, 0, stretch=True), [image(None, False, "#00000000")]),
        node("Black", bottom_rect(200, 320, 0), [{"$type": "Player", "animator": ref("Black/Figure", "Animator")}], [
            node("Figure", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [200, 320], "pivot": [0.5, 0]}, [
                {"$type": "UIFigure", "Data": asset("Figures/classroom_black.figure"), "StartAnimation": "idle", "RaycastTarget": False},
                {"$type": "Animator", "Graph": asset(OUT_ASSETS + "BlackAnimator.asset")},
            ]),
        ]),
        *texts,
        node("Final", {**rect(600, 100, 0, 0), "localScale": [0, 0, 1]}, localized("attic_word_final", 64, "#CC000000")),
        node("BlackMask", rect(0, 0, stretch=True), [image(None, False, "#00000000")]),
        node("Goal", rect(1040, 60, 0, 320), localized("attic_classroom_goal", 24)),
        button("Look", rect(260, 70, 380, -262), "attic_classroom_look"),
        keys_hint("keys_buttons", -338),
    ]
    write(os.path.join(OUT, "Classroom.prefab"), template(node("Classroom", rect(1100, 720), [game], children)))
    # The black figure sways until the scene sets its attack bool, then lunges once and stays up close.
    write(os.path.join(OUT, "BlackAnimator.asset"), {
        "$type": "AnimatorGraph",
        "Parameters": [{"Name": CLASSROOM_ATTACK, "Type": "Bool"}],
        "Layers": [{"Name": "Base", "DefaultState": "idle", "States": [
            {"Name": "idle", "Clip": {"Kind": "Skeletal", "Name": "idle", "Loop": True},
             "Transitions": [{"To": "lunge", "Conditions": [{"Parameter": CLASSROOM_ATTACK, "Mode": "If", "Threshold": 0}]}]},
            {"Name": "lunge", "Clip": {"Kind": "Skeletal", "Name": "lunge", "Loop": False}, "Transitions": []},
        ]}],
    })


ALTAR_TABLE_Y = -120
CANDLE_H = 110


def altar():
    offs = [node("Off" + str(i), rect(40, CANDLE_H, -140 + i * 140, 0), [image("candle_off.png")]) for i in range(3)]
    ons = [node("On" + str(i), rect(40, CANDLE_H, -140 + i * 140, 0), [image("candle_on.png")], active=False) for i in range(3)]
    digits = [node("Digit" + str(i), rect(40, 56, -140 + i * 140, -135), [image("digit_" + d + ".png")], active=False)
              for i, d in enumerate("247")]
    game = {
        "$type": "GongTaiGame",
        "imgLazhu_off": [ref("Candles/Off" + str(i), "Image") for i in range(3)],
        "imgLazhu_on": [ref("Candles/On" + str(i), "Image") for i in range(3)],
        "imgPwd": [ref("Candles/Digit" + str(i), "Image") for i in range(3)],
        "mask": ref("Mask"),
        "languageKeys": [LINES["altarMissing"], LINES["altarDone"]],
        "stateKey": KEYS["altarState"],
        "itemKeys": [KEYS["candle1"], KEYS["candle2"], KEYS["lighter"]],
        "unlockKey": KEYS["code"],
        "placeBtn": ref("Place", "Button"),
        "finishClip": asset("Puzzles/Sounds/finish.wav"),
    }
    children = [
        backdrop(),
        node("Goal", rect(1040, 60, 0, 320), localized("attic_altar_goal", 24)),
        node("Table", rect(520, 160, 0, ALTAR_TABLE_Y), [image("altar.png")]),
        # The candles' feet (the foot of their pictures) stand on the table's top, the code digits on its front.
        node("Candles", rect(520, 300, 0, ALTAR_TABLE_Y + 160 // 2 + CANDLE_H // 2), [], offs + ons + digits),
        button("Place", rect(280, 70, 0, -262), "attic_altar_place"),
        keys_hint("keys_buttons", -338),
        node("Mask", rect(0, 0, stretch=True), [image(None, True, "#00000001")], active=False),
    ]
    write(os.path.join(OUT, "Altar.prefab"), template(node("Altar", rect(1100, 720), [game], children)))


def sandbag():
    # Said, with the finish sound, while the fallen knob shows before the window goes.
    solved = node("Solved", rect(400, 70, 0, 60), localized("attic_knob_down", 48, "#F0C060FF"), active=False)
    game = {
        "$type": "ShaBaoGame",
        "yuanniu": ref("Knob", "RectTransform"),
        "shabao": ref("Bag", "Image"),
        "scaleRange": [1.2, 0.6],
        "delayTime": 0.3,
        "animationTime": 0.6,
        "fallingPosY": -300,
        "fallingTime": 0.5,
        "mask": ref("Mask"),
        "languageKeys": [LINES["noSandbag"]],
        "sandbagKey": KEYS["sandbag"],
        "content": "SetFloat_" + KEYS["sandbag"] + "_0;SetFloat_" + KEYS["knobDown"] + "_1;PlayNotice_attic_knob_down",
        "throwBtn": ref("Throw", "Button"),
        "finishClip": asset("Puzzles/Sounds/finish.wav"),
        "solvedMark": {"$ref": "Solved"},
    }
    children = [
        backdrop(),
        node("Goal", rect(1040, 60, 0, 320), localized("attic_sandbag_goal", 24)),
        node("Shelf", rect(360, 30, 0, 180), [image("shelf.png")]),
        node("Knob", rect(80, 80, 0, 235), [image("knob.png")]),
        node("Bag", rect(90, 90, 0, -240), [image("sandbag.png", False, "#FFFFFF00")]),
        button("Throw", rect(260, 70, 300, -240), "attic_sandbag_throw"),
        solved,
        keys_hint("keys_buttons", -338),
        node("Mask", rect(0, 0, stretch=True), [image(None, True, "#00000001")], active=False),
    ]
    write(os.path.join(OUT, "Sandbag.prefab"), template(node("Sandbag", rect(1100, 720), [game], children)))


def photo_frame():
    gears = [node("Gear" + str(i), rect(120, 120, x, y), [image("gear.png", True), {"$type": "TapItem"}])
             for i, (x, y) in enumerate([(-190, 150), (190, 150), (-190, -150), (190, -150)])]
    game = {
        "$type": "PhotoFrameGame",
        "nextStepTap": ref("Tap", "TapItem"),
        "part1": ref("Frame/Top", "RectTransform"),
        "part2": ref("Frame/Left", "RectTransform"),
        "part3": ref("Frame/Glass", "RectTransform"),
        "part4": ref("Frame/Photo", "RectTransform"),
        "fallPos": ref("Frame/FallPos", "RectTransform"),
        "gearList": [ref("Gear" + str(i), "TapItem") for i in range(len(gears))],
        "finishClip": asset(SOUNDS + "found.wav"),
        "solvedMark": {"$ref": "Solved"},
        "finishContent": "PlayNotice_attic_frame_opened;Avg_" + NODES["photo"],
        "gearsFirstLine": LINES["gearsFirst"],
    }
    frame = node("Frame", rect(360, 300, 0, 0), [], [
        node("Photo", rect(240, 180, 0, 0), [image("photo.png")]),
        node("Glass", rect(260, 200, 0, 0), [image("glass.png")]),
        node("Top", rect(320, 28, 0, 140), [image("frame_bar.png")]),
        node("Left", rect(28, 260, -160, 0), [image("frame_side.png")]),
        node("FallPos", rect(28, 260, -260, -230, rotation=80), []),
    ])
    goal = node("Goal", rect(1040, 80, 0, 300), localized("attic_frame_goal", 24))
    children = [backdrop(), node("Tap", rect(0, 0, stretch=True), [image(None, True, "#00000001"), {"$type": "TapItem"}]), frame, *gears,
                goal, node("Solved", rect(400, 70, 0, -270), localized("attic_frame_free", 48, "#F0C060FF"), active=False),
                keys_hint("keys_tap", -338)]
    write(os.path.join(OUT, "PhotoFrame.prefab"), template(node("PhotoFrame", rect(1100, 720), [game], children)))


def diary():
    pages = [node("Page" + str(i), rect(260, 360, 140, 0), [{"$type": "CanvasGroup", "Alpha": 0}],
                  [node("Text", rect(0, 0, stretch=True), localized("attic_diary_page_" + str(i), 26, "#3A2A1CFF"))], active=False)
             for i in range(3)]
    game = {
        "$type": "ReadBook",
        "book": ref("Book", "UIFigure"),
        "bookPlay": "turn",
        "nextBtn": ref("Next", "Button"),
        "prevBtn": ref("Prev", "Button"),
        "pageList": [ref("Pages/Page" + str(i), "CanvasGroup") for i in range(len(pages))],
        "showTextTime": 0.3,
    }
    children = [
        backdrop(),
        node("Book", rect(600, 400, 0, 20), [{"$type": "UIFigure", "Data": asset("Figures/attic_diary.figure"), "RaycastTarget": False}]),
        node("Pages", rect(600, 400, 0, 20), [], pages),
        button("Prev", rect(200, 70, -300, -280), "attic_diary_prev"),
        button("Next", rect(200, 70, 300, -280), "attic_diary_next"),
        keys_hint("keys_buttons", -338),
    ]
    write(os.path.join(OUT, "Diary.prefab"), template(node("Diary", rect(1100, 720), [game], children)))


def bed():
    game = {
        "$type": "CheckBedGame",
        "videoPlayer": ref("Film", "VideoPlayer"),
        "btnGroup": ref("Buttons", "CanvasGroup"),
        "pauseTime": 1.5,
        "finishWord": LINES["bedEscape"],
        "askNode": NODES["bedAsk"],
        "askResultKey": KEYS["bedAnswer"],
        "canEscapeKey": KEYS["canEscape"],
        "endingEvent": "试玩结束",
    }
    film = node("Film", rect(960, 540, 0, 40), [
        {"$type": "RawImage", "RaycastTarget": False},
        {"$type": "VideoPlayer", "Clip": asset("Videos/attic_bed.video"), "TargetImage": ref("Film", "RawImage")},
    ])
    # The question itself comes in the story's own buttons; the goal says what it will ask.
    goal = node("Goal", rect(1040, 40, 0, 335), localized("attic_bed_goal", 24))
    children = [backdrop("#000000FF"), film, goal, node("Buttons", rect(600, 100, 0, -280), [{"$type": "CanvasGroup", "Alpha": 0}])]
    write(os.path.join(OUT, "Bed.prefab"), template(node("Bed", rect(1100, 720), [game], children)))


# ---------------------------------------------------------------- the attic room

def use_button(path, key, y=330):
    return node("Btn", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [220, 64], "anchoredPosition": [0, y]},
                [{"$type": "Image", "Sprite": asset("Pictures/UI/button.png"), "RaycastTarget": True}, {"$type": "Button"}],
                [node("Label", rect(0, 0, stretch=True), localized(key))], active=False)


def stand(name, picture, x, judge=""):
    return node(name, bottom_rect(220, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": "ShowWindow_" + name, "interactableJudge": judge},
        "interactiveBtn": ref("Content/WalkLine/" + name + "/Btn", "Button"),
    }], [
        node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [140, 140], "anchoredPosition": [0, 60], "pivot": [0.5, 0]},
             [image(picture)]),
        use_button("Content/WalkLine/" + name + "/Btn", "attic_use"),
    ])


def note(name, picture, line, x):
    """Something on the wall to read: its button says its line."""
    base = "Content/WalkLine/" + name
    return node(name, bottom_rect(120, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": "CustomAvg_" + line, "interactableJudge": ""},
        "interactiveBtn": ref(base + "/Btn", "Button"),
    }], [
        node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [80, 100], "anchoredPosition": [0, 120], "pivot": [0.5, 0]},
             [image(picture)]),
        use_button(base + "/Btn", "attic_use"),
    ])


def story_stand(name, picture, node_id, x):
    """An object whose button plays a story node (the rite table: its story plans the rite of the stage line)."""
    base = "Content/WalkLine/" + name
    return node(name, bottom_rect(220, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": "Avg_" + node_id, "interactableJudge": ""},
        "interactiveBtn": ref(base + "/Btn", "Button"),
    }], [
        node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [140, 140], "anchoredPosition": [0, 60], "pivot": [0.5, 0]},
             [image(picture)]),
        use_button(base + "/Btn", "attic_use"),
    ])


def revealed(name, picture, judge, content, prompt, x):
    """An object that shows only once an attic scene has opened it (its judge holds); its button runs the content."""
    base = "Content/WalkLine/" + name
    return node(name, bottom_rect(220, 300, x), [{
        "$type": "InteractiveObjectPlus",
        "displayType": "Switch",
        "visibleJudge": judge,
        "visual": ref(base + "/Here"),
        "hideVisual": ref(base + "/Gone"),
        "triggerType": "BtnClick",
        "btn": ref(base + "/Here/Btn", "Button"),
        "contentType": "Normal",
        "content": content,
    }], [
        node("Here", rect(0, 0, stretch=True), [], [
            node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [140, 140], "anchoredPosition": [0, 60], "pivot": [0.5, 0]},
                 [image(picture)]),
            button("Btn", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [200, 64], "anchoredPosition": [0, 330]}, prompt),
        ]),
        node("Gone", rect(0, 0, stretch=True), []),
    ])


# What the attic's scenes open: the bed's escape a way out by the light under the door, the altar's code the iron
# box, the homework the teacher's desk at the attic's far end (the closing line names it), the knob knocked down the cache behind it.
REVEALED = [
    ("LightDoor", "focus.png", KEYS["canEscape"] + " = 1", "EnterMap_Lighthouse_Stairs", "attic_escape", -1780),
    ("CodeBox", "shelf.png", KEYS["code"] + " = 1", "Avg_" + NODES["codeBox"], "attic_use", 2240),
    ("Homework", "photo.png", KEYS["roomState"] + " = 3", "Avg_" + NODES["homework"], "attic_hand_in", 2660),
    # The knob lies where it fell, below its stand, and the cache is there.
    ("KnobCache", "knob.png", KEYS["knobDown"] + " = 1", "Avg_" + NODES["knobCache"], "attic_use", -700 + 420 * 2),
]


def pick_up(name, key, picture, x):
    """An object on the floor that the player takes: its key goes to 1 and it is gone."""
    base = "Content/WalkLine/" + name
    return node(name, bottom_rect(120, 200, x), [{
        "$type": "InteractiveObjectPlus",
        "displayType": "Switch",
        "visibleJudge": key + " = 0",
        "visual": ref(base + "/Here"),
        "hideVisual": ref(base + "/Gone"),
        "triggerType": "BtnClick",
        "btn": ref(base + "/Here/Btn", "Button"),
        "contentType": "Normal",
        "content": "SetFloat_" + key + "_1;PlayNotice_attic_taken_" + name.lower(),
    }], [
        node("Here", rect(0, 0, stretch=True), [], [
            node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [80, 80], "anchoredPosition": [0, 10], "pivot": [0.5, 0]},
                 [image(picture)]),
            button("Btn", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [200, 64], "anchoredPosition": [0, 150]}, "attic_take"),
        ]),
        node("Gone", rect(0, 0, stretch=True), []),
    ])


def window(name):
    finish = {"Sandbag": "", "PhotoFrame": "", "Bed": ""}.get(name, "")
    game = {"name": "Game", "instance": asset("SceneGames/" + name + ".prefab"), "rect": rect(1100, 720, 0, 40)}
    if name in MAP_GAMES:
        # The scene hands its map events to the room it is shown in.
        game["overrides"] = [{"$path": "", "$type": MAP_GAMES[name], "walkMap": ref(".", "WalkMap")}]
    close = node("CloseBtn", window_close_rect(),
                 [{"$type": "Image", "Sprite": asset("Pictures/UI/button.png"), "RaycastTarget": True}, {"$type": "Button"}],
                 [node("Label", rect(0, 0, stretch=True), localized("attic_close", 32))])
    return node("Window_" + name, room_window_rect(1240, 920), [
        {"$type": "Image", "Sprite": asset("Pictures/UI/panel.png"), "RaycastTarget": True},
        {
            "$type": "GameContainerWindow",
            "enterEffectContent": "",
            "closeEffectContent": "",
            "hideInteractiveBtn": True,
            "stopGameRunning": True,
            "closeBtn": ref("Window_" + name + "/CloseBtn", "Button"),
            "gameContent": ref("Window_" + name + "/Game", "GameContent"),
            "gameFinishContent": finish,
            "closeWindowAfterGameFinish": name in ("Sandbag", "PhotoFrame"),
        },
    ], [game, close], active=False)


MAP_GAMES = {"Sandbag": "ShaBaoGame", "PhotoFrame": "PhotoFrameGame", "Bed": "CheckBedGame"}
STANDS = [("Classroom", "silhouette.png"), ("Altar", "candle_off.png"), ("Sandbag", "knob.png"),
          ("PhotoFrame", "gear.png"), ("Diary", "digit_1.png"), ("Bed", "glass.png")]
PICKUPS = [("Candle1", KEYS["candle1"], "candle_off.png"), ("Candle2", KEYS["candle2"], "candle_off.png"),
           ("Lighter", KEYS["lighter"], "flame.png"), ("Bag", KEYS["sandbag"], "sandbag.png")]


def attic():
    width = 6400
    line = [
        node("Start", rect(0, 0, -1850, 0), []),
        node("FromPuzzles", rect(0, 0, -1850, 0), []),
        node("MonsterStart", rect(0, 0, 0, 0), []),
        node("LeftWall", bottom_rect(200, 400, -width / 2 - 100), [{"$type": "BlockItem", "enableJudge": ""}]),
        node("RightWall", bottom_rect(200, 400, width / 2 + 100), [{"$type": "BlockItem", "enableJudge": ""}]),
        node("BackDoor", bottom_rect(200, 300, -1990), [{
            "$type": "InteractiveItem",
            "data": {"interactiveType": "ShowBtnSelf", "content": "EnterMap_PuzzleRoom_FromAttic", "interactableJudge": ""},
            "interactiveBtn": ref("Content/WalkLine/BackDoor/Btn", "Button"),
        }], [
            node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [120, 240], "anchoredPosition": [0, 0], "pivot": [0.5, 0]},
                 [{"$type": "Image", "Sprite": asset("Pictures/WalkMap/door.png"), "RaycastTarget": False}]),
            use_button("Content/WalkLine/BackDoor/Btn", "attic_back", 300),
        ]),
    ]
    line += [pick_up(name, key, picture, -1600 + 180 * i) for i, (name, key, picture) in enumerate(PICKUPS)]
    # A stand offers its scene while there is something left to do there: the knob's only until it is down.
    judges = {"Sandbag": KEYS["knobDown"] + " = 0"}
    line += [stand(name, picture, -700 + 420 * i, judges.get(name, "")) for i, (name, picture) in enumerate(STANDS)]
    # The note beside the photo frame says how the frame comes apart.
    line.append(note("FrameNote", "photo.png", "attic_frame_note", -700 + 420 * STANDS.index(("PhotoFrame", "gear.png")) - 210))
    line.append(story_stand("RiteTable", "mirror.png", NODES["riteTable"], -700 + 420 * len(STANDS)))
    line += [revealed(*entry) for entry in REVEALED]
    line.append(node("Figures", rect(0, 0), []))
    content = node("Content", rect(width, 1080), [], [
        node("Background", rect(0, 0, stretch=True), [image("attic_wall.png", True)]),
        node("WalkLine", rect(0, 0, 0, -300), [], line),
    ])
    room = walk_map(KEYS[k] for k in ("candle1", "candle2", "lighter", "sandbag", "knobDown"))
    # What is taken, solved and opened here survives a death in the room: trying again starts at its door with it.
    room["progressKeyList"] = [v for k, v in KEYS.items() if k != "bedAnswer"] + ["AtticRitePlanned"]
    root = node("Attic", rect(0, 0, stretch=True), [room], [content] + [window(name) for name in WINDOWS])
    write(ROOM, template(root))


# ---------------------------------------------------------------- story-page games

SAKURA_FRAMES = 12
SAKURA_SECONDS = 3.6


def sakura_rig():
    """The camera rig the ritual films its falling petals with: a loop of painted frames far off the stage, on a
    clear ground, so that only the petals show over the ritual's picture."""
    step = SAKURA_SECONDS / SAKURA_FRAMES
    clip = {"$type": "FrameAnimatorClip", "loopType": 1, "duration": SAKURA_SECONDS, "fps": round(1 / step, 2),
            "frameList": [{"sprite": asset(ART + "sakura_%d.png" % i), "endTime": round(step * (i + 1), 2)} for i in range(SAKURA_FRAMES)],
            "rewindWhenFinish": True}
    write(os.path.join(OUT, "Sakura.asset"), clip)
    petals = {"name": "Petals", "components": [
        {"$type": "SpriteRenderer", "Sprite": asset(ART + "sakura_0.png"), "PixelsPerUnit": 120},
        {"$type": "SpriteRenderAnimator", "targetSpriteRenderer": ref("Petals", "SpriteRenderer"),
         "curClip": asset(OUT_ASSETS + "Sakura.asset"), "isPlaying": True}]}
    # The frames are 360 x 240 at 120 to the unit: three units by two, what a camera of half height 1 sees.
    camera = {"name": "Camera", "transform": {"localPosition": [0, 0, -10]},
              "components": [{"$type": "Camera", "OrthographicSize": 1, "BackgroundColor": "clear"}]}
    write(os.path.join(OUT, "SakuraRig.prefab"), template({"name": "SakuraRig", "transform": {"localPosition": [6000, 0, 0]},
                                                           "children": [camera, petals]}))


def ritual():
    sakura_rig()
    sakura = [node("Sakura" + str(i), rect(360, 240, -380 + i * 380, 200), [{"$type": "RawImage", "RaycastTarget": False}]) for i in range(3)]
    content = {
        "$type": "CeremonialGame",
        "bgmFailed": asset(SOUNDS + "hum.wav"),
        "shadow": ref("Scene1/Shadow", "Image"),
        "mo": ref("Scene1/Hero", "Image"),
        "flame": ref("Scene1/Flame", "Image"),
        "mark": ref("Scene1/Mark", "Image"),
        "photo": ref("Scene1/Photo", "Image"),
        "brokenMirror": ref("Scene1/Mirror", "Image"),
        "scene1": ref("Scene1"),
        "scene2": ref("Scene2"),
        "sakuraTextureProvider": ref("Sakura", "RenderTextureProvider"),
        "darkMask": ref("Dark", "GlideHelper"),
        "glassBreakSound": asset(SOUNDS + "glass.wav"),
        "stepKey": "RitualStep",
        "resultKey": "RitualResult",
        "storyNode": "ritual_story",
    }
    scene1 = node("Scene1", rect(0, 0, stretch=True), [], [
        node("Floor", rect(0, 0, stretch=True), [image("attic_wall.png")]),
        node("Shadow", rect(120, 180, 260, -60), [image("silhouette.png")]),
        node("Hero", rect(120, 180, -260, -60), [image("silhouette.png", False, "#C8B8A8FF")]),
        node("Flame", rect(64, 120, 0, -40), [image("flame.png")]),
        node("Mark", rect(128, 128, 0, -140), [image("mark.png")]),
        node("Photo", rect(240, 180, -520, 180), [image("photo.png")]),
        node("Mirror", rect(160, 220, 520, 160), [image("mirror.png")]),
    ])
    sakura_root = node("Sakura", rect(0, 0, stretch=True), [{
        "$type": "RenderTextureProvider",
        "targetImageList": [ref("Sakura/Sakura" + str(i), "RawImage") for i in range(3)],
        "targetTemplate": asset(OUT_ASSETS + "SakuraRig.prefab"),
        "size": [360, 240],
    }], sakura)
    dark = node("Dark", rect(0, 0, stretch=True), [image(None, False, "#00000000"), {
        "$type": "GlideHelper",
        "tweenFunc": "To",
        "tweenTarget": "GraphicAlpha",
        "startFloatValue": 0,
        "targetFloatValue": 0.6,
        "duration": 4,
    }])
    root = node("Ritual", rect(0, 0, stretch=True), [content],
                [scene1, node("Scene2", rect(0, 0, stretch=True), [image(None, False, "#000000FF")]), sakura_root, dark])
    write("content/PageContent/Ritual.prefab", template(root))


def phone_scan():
    # The view pans under the phone; the boat far right sits in the focus box when the view is moved left.
    content = {
        "$type": "PhoneScanGame",
        "scrollRect": ref(".", "ScrollRect"),
        "phone": ref("Phone", "RectTransform"),
        "scaleCenter": ref("Phone/Screen/Scale", "RectTransform"),
        "dragItem": ref("Phone/Screen/Scale/View", "RectTransform"),
        "dragArea": ref("Phone/Screen", "RectTransform"),
        "lightMask": ref("Phone/Light", "Image"),
        "focusCenter": [-350, 45],
        "focusSize": [50, 40],
        "pd": ref("Intro", "SequencePlayer"),
        "foundSound": asset(SOUNDS + "found.wav"),
        "guideCanvasGroup": ref("Guide", "CanvasGroup"),
        "guideBtn": ref("Guide/Ok", "Button"),
        "firstNode": "phone_scan_before",
        "secondNode": "phone_scan_after",
    }
    # The scroll view sits on the root beside the content, so both hear the drags over the screen.
    scroll = {"$type": "ScrollRect", "Content": ref("Phone/Screen/Scale/View", "RectTransform"),
              "Viewport": ref("Phone/Screen", "RectTransform"), "MovementType": "Clamped", "Inertia": False}
    screen = node("Screen", rect(400, 282, 0, 0), [image(None, True, "#000000FF"), {"$type": "Mask"}],
                  [node("Scale", rect(400, 282, 0, 0), [], [node("View", rect(1600, 480, 0, 0), [image("harbour_view.png")])])])
    phone = node("Phone", rect(420, 300, -50, -60), [image("phone.png")], [
        screen,
        node("Light", rect(100, 80, 0, 0), [image("focus.png", False, "#FFFFFF00")]),
    ])
    guide = node("Guide", rect(0, 0, stretch=True), [{"$type": "CanvasGroup", "Alpha": 0}, image(None, False, "#000000A0")], [
        node("Text", rect(900, 200, 0, 120), localized("phone_scan_guide", 36)),
        button("Ok", rect(240, 80, 0, -120), "phone_scan_ok"),
    ])
    intro = node("Intro", rect(0, 0), [{"$type": "SequencePlayer", "PlayOnStart": False, "Asset": asset("Sequences/phone_scan_intro.sequence")}])
    root = node("PhoneScan", rect(0, 0, stretch=True), [content, scroll], [backdrop("#1A2230FF"), phone, keys_hint("keys_scan", -250), guide, intro])
    write("content/PageContent/PhoneScan.prefab", template(root))
    with open("content/Sequences/phone_scan_intro.sequence", "w", encoding="utf-8") as f:
        f.write('{\n  "name": "phone_scan_intro",\n  "duration": 1,\n  "tracks": [\n'
                '    { "type": "activation", "name": "Phone", "target": "Phone", "clips": [ { "start": 0, "duration": 1 } ] }\n  ]\n}\n')
    print("wrote content/Sequences/phone_scan_intro.sequence")


def keyword_game():
    story = {
        "$type": "TurtleSoupStoryData",
        "storyName": "keyword_story_name",
        "storyInfo": "keyword_story_info",
        "storyEnd": "keyword_story_end",
        "keywordDataList": [
            # The end needs every question, and each says what stays unknown until it is asked: the one thing its
            # own answer tells and no other answer does, so the verdict never names what an answer on screen told.
            {"keywordList": ["灯塔", "熄灭"], "unlockConditionList": [], "unlockList": [], "question": "keyword_q_lamp_out", "answer": "keyword_a_lamp_out",
             "stillUnknown": "keyword_u_lamp_out"},
            {"keywordList": ["灯塔", "守灯人"], "unlockConditionList": [], "unlockList": [], "question": "keyword_q_keeper", "answer": "keyword_a_keeper",
             "stillUnknown": "keyword_u_keeper"},
            {"keywordList": ["渡船", "迟到"], "unlockConditionList": [], "unlockList": [], "question": "keyword_q_ferry", "answer": "keyword_a_ferry",
             "stillUnknown": "keyword_u_ferry_light"},
            {"keywordList": ["渡船", "守灯人"], "unlockConditionList": [], "unlockList": [], "question": "keyword_q_keeper_ferry",
             "answer": "keyword_a_keeper_ferry", "stillUnknown": "keyword_u_keeper_saw"},
        ],
        "questionDataList": [],
    }
    write(os.path.join(OUT, "KeywordStory.asset"), story)
    chip = node("Chip", rect(160, 60), [image(None, True, "#3A4658FF"), {"$type": "Button"}, {
        "$type": "TurtleSoupKeywordItem", "text": ref("Offer/Chip/Label", "Label"), "button": ref("Offer/Chip", "Button"),
        "ground": ref("Offer/Chip", "Image")}],
        [node("Label", rect(0, 0, stretch=True), [label("", 28)])], active=False)
    # One asked question with its answer under it, a little indented, both wrapping at the list's width; the row
    # sizes both to their lines and the list stacks the rows from its top.
    asked_row = node("Row", rect(1000, 60), [{
        "$type": "TurtleSoupAskedRow", "questionText": ref("Asked/Row/Question", "Label"), "answerText": ref("Asked/Row/Answer", "Label")}], [
        node("Question", rect(1000, 28), [wrapped_label(22, "#F2E6C8FF")]),
        node("Answer", rect(960, 28, 20, 0), [wrapped_label(22, "#E8C87AFF")]),
    ], active=False)
    teller = {
        "$type": "TurtleSoupStoryTeller",
        "storyData": asset("SceneGames/KeywordStory.asset"),
        "selectedKeywordListRoot": ref("Chosen", "RectTransform"),
        "keywordListRoot": ref("Offer", "RectTransform"),
        "keywordListView": ref("Offer", "CanvasGroup"),
        "keywordItemTemplate": ref("Offer/Chip", "TurtleSoupKeywordItem"),
        "askText": ref("Ask", "Label"),
        "answerText": ref("Answer", "Label"),
        "askBtn": ref("Buttons/AskBtn", "Button"),
        "finishAskBtn": ref("Buttons/FinishBtn", "Button"),
        "askedListRoot": ref("Asked", "RectTransform"),
        "askedRowTemplate": ref("Asked/Row", "TurtleSoupAskedRow"),
        "askedRowsShown": 4,
        "askedRowGap": 10,
        "solvedView": ref("Solved"),
        "verdictText": ref("Solved/Words", "Label"),
        "conclusionText": ref("Solved/Conclusion", "Label"),
        "finishClip": asset("Puzzles/Sounds/finish.wav"),
        "askingOnly": [ref("Steps"), ref("Chosen"), ref("Keys")],
    }
    row = {"$type": "HorizontalLayoutGroup", "Spacing": 16, "ChildAlignment": "MiddleCenter"}
    conclusion = label("", 26)
    conclusion["WordWrap"] = True
    root = node("KeywordGame", rect(1100, 720), [teller], [
        backdrop(),
        # The steps of asking name the bar the chosen words gather in, drawn as a bar before a word is in it.
        node("Steps", rect(1040, 70, 0, 312), localized("keyword_steps", 24)),
        node("Chosen", rect(900, 70, 0, 238), [image(None, False, "#222B3AFF"), row]),
        node("Offer", rect(900, 70, 0, 150), [{"$type": "CanvasGroup", "Alpha": 0}, row], [chip]),
        node("Ask", rect(900, 44, 0, 80), [label("", 28)]),
        node("Answer", rect(900, 40, 0, 36), [label("", 28, "#E8C87AFF")]),
        # Every question asked so far, between the answer and the buttons, a row each.
        node("Asked", rect(1000, 230, 0, -121), [], [asked_row]),
        # Once the asking is over: the riddle is solved, and what the answers add up to.
        node("Solved", rect(1000, 200, 0, 100), [], [
            node("Words", rect(900, 50, 0, 50), localized("keyword_solved", 32, "#E8C87AFF")),
            node("Conclusion", rect(1000, 84, 0, -38), [conclusion]),
        ], active=False),
        # The buttons shown stand side by side in the middle: Done asking alone stands centred.
        node("Buttons", rect(900, 70, 0, -278), [{"$type": "HorizontalLayoutGroup", "Spacing": 80, "ChildAlignment": "MiddleCenter",
                                                       "ChildForceExpandWidth": False, "ChildForceExpandHeight": False}], [
            button("AskBtn", rect(220, 70), "keyword_ask", active=False),
            button("FinishBtn", rect(220, 70), "keyword_finish"),
        ]),
        keys_hint("keys_keywords", -338),
    ])
    write(os.path.join(OUT, "KeywordGame.prefab"), template(root))


def main():
    classroom()
    altar()
    sandbag()
    photo_frame()
    diary()
    bed()
    attic()
    ritual()
    phone_scan()
    keyword_game()


if __name__ == "__main__":
    main()
