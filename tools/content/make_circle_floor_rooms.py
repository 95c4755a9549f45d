#!/usr/bin/env python3
"""Writes the lighthouse's round floor: four rooms of one corridor that keeps coming round, each haunted by the red
ghost in its own way (after the diary is read, out of two mirrors, after a delay, in a last rush from behind), and
the landing after them whose door behind the player leads back into the rush. Every door back sets the key that
has the ghost waiting on the other side; the door up from the lamp gallery clears the floor's keys.

Run from the repository root: python3 tools/content/make_circle_floor_rooms.py
The pictures come from tools/art/make_circle_floor_art.py; the room helpers from make_timing_rooms.py.
"""

import make_timing_rooms as timing_rooms

from prefab import bottom_rect, keys_hint, localized, node, rect, ref, use_button

ART = "Puzzles/Art/"
WIDTH = 3000
HAS_RETURN = "WMC4S3HasReturn"
READ_DIARY = "WMC4S3R3HasReadDairy"
MIRROR_A = "WMC4S3StepMirrorA"
MIRROR_B = "WMC4S3StepMirrorB"
KEYS = [HAS_RETURN, READ_DIARY, MIRROR_A, MIRROR_B]


def clear(*keys):
    return "".join("SetFloat_" + k + "_0;" for k in keys)


def door(name, content, key, x):
    return node(name, bottom_rect(200, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": content, "interactableJudge": ""},
        "interactiveBtn": ref("Content/WalkLine/" + name + "/Btn", "Button"),
    }], [
        node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [120, 240], "anchoredPosition": [0, 0], "pivot": [0.5, 0]},
             [{"$type": "Image", "Sprite": {"$asset": "Pictures/WalkMap/door.png"}, "RaycastTarget": False}]),
        use_button("Content/WalkLine/" + name + "/Btn", key, 300),
    ])


def point(name, x, faces_right=True):
    r = rect(0, 0, x, 0)
    if not faces_right:
        r["localScale"] = [-1, 1, 1]
    return node(name, r, [])


def wall_picture(name, picture, x, w, h, y=40):
    return node(name, bottom_rect(w, h, x, y), [timing_rooms.picture(picture)])


def step_zone(name, x, key, condition=""):
    """A patch of floor that sets the key as the player steps into it (on every entry of the room)."""
    return node(name, bottom_rect(160, 40, x), [{"$type": "Image", "Color": "#FFFFFF20", "RaycastTarget": False}, {
        "$type": "InteractiveObjectPlus", "displayType": "Normal", "triggerType": "PlayerStepIn",
        "triggerData": condition, "contentType": "Normal", "content": "SetFloat_" + key + "_1",
        "mapVisualRect": ref("Content/WalkLine/" + name, "RectTransform"),
    }])


def ghost_template():
    figure = {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [150, 380], "pivot": [0.5, 0]}
    return node("RedGhostTemplate", figure, [{"$type": "Player", "moveSpeed": 400}], [
        node("Figure", dict(figure), [{"$type": "UIFigure", "Data": {"$asset": "Walker/red_ghost.figure"},
                                       "StartAnimation": "walk", "RaycastTarget": False}]),
    ], active=False)


# Said back in the lamp gallery by a player who came out at the landing's door: the floor is done, and the way on.
DONE = "round_floor_done"

# The line each ghost's room says as it is entered: the first, where the player has come and what lies ahead; the
# others, how the ghost comes and how to get past it.
WARNINGS = {1: "round_floor_warn_diary", 2: "round_floor_warn_mirrors", 3: "round_floor_warn_delay", 4: "round_floor_warn_rush"}

# The line said the moment the ghost shows, before she can see anyone: where she is and the way out.
SHOWS = {1: "round_floor_ghost_behind", 2: "round_floor_ghost_mirror", 3: "round_floor_ghost_ahead", 4: "round_floor_ghost_rush"}

# The quiet room's ghost comes out between a walking player and the door ahead: that line says to hide instead.
IN_THE_WAY = {3: "round_floor_ghost_in_the_way"}

# Where the wardrobes stand that a walking player reaches after the ghost's line, for the rooms a walk cannot
# leave before she comes: anywhere the player then is, one is near enough to get into before she is close.
WARDROBES = {3: (-700, 250), 4: (-600,)}

# The rush stands a moment in the doorway after her line, so that a player near the door has time to move; the
# quiet room's ghost as long, so that a player she came out in front of has time to reach a wardrobe. The diary's
# ghost stands longer in the door behind: her line says to walk on, and a player who takes a moment over it and
# then walks (not runs) to the door ahead is through before she comes near.
STAND_SECONDS = {1: 3, 3: 1, 4: 1}


def wardrobe(index, x):
    """A wardrobe in the corridor to hide in: the ghost does not see a player inside it."""
    name = "Wardrobe" + str(index)
    return node(name, bottom_rect(220, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": "ShowWindow_" + name, "interactableJudge": ""},
        "interactiveBtn": ref("Content/WalkLine/" + name + "/Btn", "Button"),
    }], [
        node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [180, 300], "anchoredPosition": [0, 0], "pivot": [0.5, 0]},
             [{"$type": "Image", "Sprite": {"$asset": "Pictures/WalkMap/wardrobe.png"}, "RaycastTarget": False}]),
        use_button("Content/WalkLine/" + name + "/Btn", "躲进去", 330),
    ])


def wardrobe_window(index):
    """The small panel at the bottom while the player hides in the wardrobe: a word, the way out and its keys."""
    name = "Wardrobe" + str(index)
    path = "Window_" + name
    come_out = node("ComeOutBtn", rect(200, 56, 0, -5),
                    [{"$type": "Image", "Sprite": {"$asset": "Pictures/UI/button.png"}, "RaycastTarget": True}, {"$type": "Button"}],
                    [node("Label", rect(0, 0, stretch=True), localized("出来", 28))])
    return node(path, rect(360, 160, 0, 300), [
        {"$type": "Image", "Sprite": {"$asset": "Pictures/UI/panel.png"}, "RaycastTarget": True},
        {"$type": "WalkGameWindow", "enterEffectContent": "HideIn", "closeEffectContent": "ComeOut",
         "hideInteractiveBtn": True, "stopGameRunning": False, "closeBtn": ref(path + "/ComeOutBtn", "Button")},
    ], [node("Hint", rect(340, 40, 0, 45), localized("躲好了，别出声", 24)), come_out, keys_hint("keys_come_out", -58, w=340, size=20)], active=False)


def circle_room(name, game_type, back, onward, extra_line=(), points=None):
    """One room of the floor: the door behind the player on the left, the way on at the right."""
    points = points or {}
    wardrobes = WARDROBES.get(game_type, ())
    line = [
        point("Start", -1250),
        point("FromLeft", -1250),
        point("FromRight", 1250, faces_right=False),
        point("LeftDoorPos", -1400),
        point("LeftDoorOutPos", -1700),
        point("RightDoorPos", 1400),
        point("RightDoorOutPos", 1700),
        point("MirrorAPos", points.get("mirror_a", 200), faces_right=False),
        point("MirrorBPos", points.get("mirror_b", 900)),
        point("DelayComeOutPos", points.get("delay", 1000), faces_right=False),
        *timing_rooms.walls(WIDTH),
        back,
        onward,
        *extra_line,
        *(wardrobe(i + 1, x) for i, x in enumerate(wardrobes)),
    ]
    walk_line = "Content/WalkLine/"
    gameplay = {
        "$type": "CircleFloor",
        "redGhostTemplate": ref("RedGhostTemplate", "Player"),
        "gameType": game_type,
        **{field: ref(walk_line + field[0].upper() + field[1:], "RectTransform") for field in (
            "leftDoorPos", "leftDoorOutPos", "rightDoorPos", "rightDoorOutPos", "mirrorAPos", "mirrorBPos", "delayComeOutPos")},
        "frontSearchRange": 200,
        "backSearchRange": 200,
        "lang_getCatch": "round_floor_caught",
        "lang_seen": "round_floor_seen",
        # The wardrobes her lines send the player to: her lead is counted for the walk to the nearest.
        "hidingPlaces": [ref(walk_line + "Wardrobe" + str(i + 1), "RectTransform") for i in range(len(wardrobes))],
        "lang_ghostShows": SHOWS.get(game_type, ""),
        "lang_ghostInTheWay": IN_THE_WAY.get(game_type, ""),
        # Told to a player hiding in a wardrobe once the ghost has gone out through a door: safe to come out.
        "lang_ghostGone": "round_floor_ghost_gone" if wardrobes else "",
        "ghostStandSeconds": STAND_SECONDS.get(game_type, 0),
        "lang_enterWarning": WARNINGS.get(game_type, ""),
        "monsterSoundPath": "Walker/Sounds/red_ghost.wav",
    }
    windows = [wardrobe_window(i + 1) for i in range(len(wardrobes))]
    timing_rooms.room(name, WIDTH, ART + "circle_hall.png", line, windows, gameplay, [ghost_template()], init_keys=KEYS)


def back_door(target):
    """The door the player came in by: going back through it has the ghost waiting on the other side."""
    return door("BackDoor", "SetFloat_" + HAS_RETURN + "_1;EnterMap_" + target + "_FromRight", "round_floor_door_back", -1400)


def onward_door(target, *keys):
    return door("OnwardDoor", clear(*keys) + "EnterMap_" + target + "_FromLeft", "round_floor_door_on", 1400)


def main():
    circle_room("RoundFloor1", 1,
                door("BackDoor", "EnterMap_LampGallery_FromRoundFloor", "round_floor_to_gallery", -1400),
                onward_door("RoundFloor2", MIRROR_A, MIRROR_B),
                # The lectern stays when its diary has been read (the item hides itself once used).
                [wall_picture("Lectern", "circle_diary.png", 0, 200, 200, y=0),
                 node("Diary", bottom_rect(220, 300, 0), [{
                    "$type": "InteractiveItem",
                    "data": {"interactiveType": "ShowBtnSelf", "content": "Avg_round_floor_diary", "interactableJudge": READ_DIARY + " = 0"},
                    "interactiveBtn": ref("Content/WalkLine/Diary/Btn", "Button"),
                }], [
                    node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [200, 200], "anchoredPosition": [0, 0], "pivot": [0.5, 0]},
                         [timing_rooms.picture("circle_diary.png")]),
                    use_button("Content/WalkLine/Diary/Btn", "round_floor_read", 240),
                ])])
    circle_room("RoundFloor2", 2, back_door("RoundFloor1"), onward_door("RoundFloor3"), [
        wall_picture("MirrorA", "circle_mirror.png", 200, 160, 260, 60),
        wall_picture("MirrorB", "circle_mirror.png", 900, 160, 260, 60),
        step_zone("MirrorAView", -700, MIRROR_A),
        step_zone("MirrorBView", -1100, MIRROR_B, MIRROR_A + " = 1"),
    ])
    circle_room("RoundFloor3", 3, back_door("RoundFloor2"), onward_door("RoundFloor4"))
    circle_room("RoundFloor4", 4, back_door("RoundFloor3"), onward_door("RoundFloorLanding"))
    circle_room("RoundFloorLanding", 0, back_door("RoundFloor4"),
                door("OnwardDoor", "EnterMap_LampGallery_FromRoundFloor;CustomAvg_" + DONE, "round_floor_to_gallery", 1400),
                [node("Note", bottom_rect(200, 300, -900), [{
                    "$type": "InteractiveItem",
                    "data": {"interactiveType": "ShowBtnSelf", "content": "Avg_round_floor_note", "interactableJudge": ""},
                    "interactiveBtn": ref("Content/WalkLine/Note/Btn", "Button"),
                }], [
                    node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [90, 110], "anchoredPosition": [0, 120], "pivot": [0.5, 0]},
                         [timing_rooms.picture("circle_note.png")]),
                    use_button("Content/WalkLine/Note/Btn", "round_floor_read", 300),
                ])])


if __name__ == "__main__":
    main()
