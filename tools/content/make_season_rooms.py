#!/usr/bin/env python3
"""Writes the season rooms behind the workbench: the lift room, where the pale guide figure first shows the way
and later takes the exam paper back, and the winter room, where the paper lies in a desk and the dark figure
leaves its black writing ("Window_黑字") open until its story moves the progress key on. Also writes the two
guide figures' templates (copies of the fourth role's, with their own figures and the walkers' animator).

Run from the repository root: python3 tools/content/make_season_rooms.py
The pictures come from tools/art/make_season_art.py; the room helpers from make_timing_rooms.py.
"""
import copy
import json

import make_timing_rooms as timing_rooms

from prefab import bottom_rect, localized, node, rect, ref, room_window_rect, use_button, window_close_rect

ART = "Pictures/Season/"
STATE_KEY = "WMSeasonState"
WALKER = "content/Walker/"


def picture(address):
    return {"$type": "Image", "Sprite": {"$asset": address}, "RaycastTarget": False}


def guide_template(name, figure):
    with open(WALKER + "Player_bcmy.prefab", encoding="utf-8") as f:
        data = json.load(f)
    data = copy.deepcopy(data)
    data["name"] = name
    figure_node = next(c for c in data["children"] if c["name"] == "Figure")
    for component in figure_node["components"]:
        if component["$type"] == "UIFigure":
            component["Data"] = {"$asset": "Walker/" + figure + ".figure"}
        if component["$type"] == "Animator":
            component["Graph"] = {"$asset": "Walker/WalkerAnimator.asset"}
    data["components"][0]["moveSpeed"] = 240
    path = WALKER + name + ".prefab"
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)


def point(name, x, faces_right=True):
    r = rect(0, 0, x, 0)
    if not faces_right:
        r["localScale"] = [-1, 1, 1]
    return node(name, r, [])


def figure(name, template):
    return {"name": name, "instance": {"$asset": "Walker/" + template + ".prefab"}, "rect": rect(0, 0), "components": [],
            "active": False}


def item(name, x, content, judge, key, look=None, size=(200, 200)):
    children = []
    if look:
        children.append(node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": list(size),
                                         "anchoredPosition": [0, 0], "pivot": [0.5, 0]}, [picture(ART + look)]))
    children.append(use_button("Content/WalkLine/" + name + "/Btn", key, 330))
    return node(name, bottom_rect(240, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": content, "interactableJudge": judge},
        "interactiveBtn": ref("Content/WalkLine/" + name + "/Btn", "Button"),
    }], children)


def gameplay(lift_room):
    line = "Content/WalkLine/"
    return {
        "$type": "SeasonRoom",
        "white": ref(line + "White", "Player"),
        "black": ref(line + "Black", "Player"),
        "whiteStartPos": ref(line + "WhiteStart", "RectTransform"),
        "whitePos1": ref(line + "WhitePos1", "RectTransform"),
        "whitePos2": ref(line + "WhitePos2", "RectTransform"),
        "whitePos3": ref(line + "WhitePos3", "RectTransform"),
        "winterPos1": ref(line + "WinterPos1", "RectTransform"),
        "winterPos2": ref(line + "WinterPos2", "RectTransform"),
        **({} if lift_room else {"whiteWaitPos": ref(line + "WhiteWait", "RectTransform")}),
        "playReturnExamPaper": lift_room,
        "firstEntryLine": "season_white_leads",
        "stateKey": STATE_KEY,
        "blackWordWindow": "Window_黑字",
        "paperStoryNode": "season_paper_return",
        "paperAchievement": "ACH_39",
    }


def black_word_window():
    name = "Window_黑字"
    read = node("ReadBtn", window_close_rect(300, 80), [
        {"$type": "Image", "Sprite": {"$asset": "Pictures/UI/button.png"}, "RaycastTarget": True},
        {"$type": "Button"},
        {"$type": "InteractiveBtn", "btn": ref(name + "/ReadBtn", "Button"), "content": "Avg_season_black_word",
         "visibleJudge": STATE_KEY + " = 2"},
    ], [node("Label", rect(0, 0, stretch=True), localized("season_black_word_read", 32))])
    # As tall as the other room windows: a shorter frame ends above the walk line, and the feet of the figures
    # behind it showed beneath its lower edge.
    return node(name, room_window_rect(1100, 920), [
        {"$type": "Image", "Sprite": {"$asset": "Pictures/UI/panel.png"}, "RaycastTarget": True},
        {"$type": "WalkGameWindow", "enterEffectContent": "", "closeEffectContent": "", "hideInteractiveBtn": True,
         "stopGameRunning": False},
    ], [
        node("Sheet", rect(900, 600, 0, 60), [picture(ART + "season_black_word.png")]),
        node("Hint", rect(900, 60, 0, -300), localized("season_black_word_hint", 30)),
        read,
    ], active=False)


# Where the lift's floor indicator hangs on the walk line: on the cage's top bar, its top 150 from the screen's
# top. Beside the cage it stood half past the screen's right edge, right under the menu button, as the player
# came in from the workbench; over the cage it is whole in the view from every way in.
DIAL_X, DIAL_Y = 0, 590


def lift_room():
    width = 3000
    line = [
        node("Start", rect(0, 0, -1300, 0), []),
        node("FromWorkbench", rect(0, 0, -1300, 0), []),
        node("FromWinter", rect(0, 0, 1300, 0), []),
        node("FromLift", rect(0, 0, 0, 0), []),
        *timing_rooms.walls(width),
        timing_rooms.door("BackDoor", "Workbench_FromLift", "season_back_workbench", -1440),
        item("Lift", 0, "Avg_season_lift", STATE_KEY + " = 4", "season_lift_use"),
        # Before the paper is back the lift does not move, and says so.
        item("LiftShut", 0, "CustomAvg_season_lift_shut", STATE_KEY + " < 4", "season_lift_use"),
        timing_rooms.door("WinterDoor", "SeasonWinter_FromLift", "season_winter_door", 1440),
        # The floor indicator over the lift, below the buttons over the top of the screen.
        node("Dial", bottom_rect(180, 100, DIAL_X, DIAL_Y), [picture(ART + "season_lift_dial.png")]),
        point("WhiteStart", -700),
        point("WhitePos1", 1440),
        point("WhitePos2", 700, faces_right=False),
        point("WhitePos3", 0),
        point("WinterPos1", 400, faces_right=False),
        point("WinterPos2", 1440),
        figure("White", "Player_guide_white"),
        figure("Black", "Player_guide_black"),
    ]
    timing_rooms.room("SeasonLift", width, ART + "season_lift.png", line, [], gameplay(True), init_keys=[STATE_KEY])


def winter_room():
    width = 2400
    line = [
        node("Start", rect(0, 0, -1000, 0), []),
        node("FromLift", rect(0, 0, -1000, 0), []),
        *timing_rooms.walls(width),
        timing_rooms.door("BackDoor", "SeasonLift_FromWinter", "season_back_lift", -1140),
        # The desk stays in sight once searched; only its prompt goes.
        node("DeskPicture", bottom_rect(200, 200, 200), [picture(ART + "season_desk.png")]),
        item("Desk", 200, "Avg_season_paper_found", STATE_KEY + " = 1", "season_desk_search"),
        # While the paper is still to be found the white figure waits beside the desk, looking at it.
        point("WhiteWait", 420, faces_right=False),
        point("WhiteStart", -600),
        point("WhitePos1", 1100),
        point("WhitePos2", 400, faces_right=False),
        point("WhitePos3", 1100),
        point("WinterPos1", 600, faces_right=False),
        point("WinterPos2", 1100),
        figure("White", "Player_guide_white"),
        figure("Black", "Player_guide_black"),
    ]
    timing_rooms.room("SeasonWinter", width, ART + "season_winter.png", line, [black_word_window()], gameplay(False),
               init_keys=[STATE_KEY])


def main():
    guide_template("Player_guide_white", "walker_guide_white")
    guide_template("Player_guide_black", "walker_guide_black")
    lift_room()
    winter_room()


if __name__ == "__main__":
    main()
