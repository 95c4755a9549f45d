#!/usr/bin/env python3
"""Writes the walk map's templates and configuration: the walk-map page, the two demo rooms of the lighthouse (its
store room and the lamp gallery) and the map configuration. The figures they spawn live in content/Walker/.

Run from the repository root: python3 tools/art/make_walk_map_rooms.py
The pictures they name come from tools/art/make_walk_map_art.py.
"""
import json
import os

PIC = "Pictures/WalkMap/"
FLOOR_Y = -300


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


def page():
    return template(node("WalkGame", STRETCH, [{
        "$type": "WalkGame",
        "mapContainer": ref("MapContainer", "RectTransform"),
        "heartBeatCtrl": ref("HeartBeat", "HeartBeatCtrl"),
        "playerStateDisplayer": ref("State", "PlayerStateDisplayer"),
        "bagBtn": ref("BagBtn", "Button"),
        "lowSanDisplayer": ref("LowSan", "LowSanDisplayer"),
    }], [
        node("MapContainer", STRETCH),
        node("LowSan", STRETCH, [{
            "$type": "LowSanDisplayer",
            "bloodEffect": ref("LowSan/Blood", "Image"),
            "dieEffect": ref("LowSan/Death", "Image"),
            "bloodStageList": [0.9, 0.6, 0.3, 0],
        }], [
            node("Blood", STRETCH, [image("blood.png")], active=False),
            node("Death", STRETCH, [image("death.png")], active=False),
        ]),
        node("State", rect((0, 1), size=(560, 110), pos=(310, -75)), [{
            "$type": "PlayerStateDisplayer",
            "roleName": ref("State/RoleName", "Label"),
            "sanSlider": ref("State/SanSlider", "Slider"),
        }], [
            node("RoleName", rect((0, 0.5), size=(520, 50), pos=(260, 25)), label(34, align="MiddleLeft")),
            node("SanSlider", rect((0, 0.5), size=(420, 26), pos=(210, -25)), [
                image(colour="#1A1418CC"),
                {"$type": "Slider", "FillRect": ref("State/SanSlider/FillArea/Fill", "RectTransform")},
            ], [node("FillArea", STRETCH, [], [node("Fill", STRETCH, [image(colour="#B8323CFF")])])]),
        ]),
        node("HeartBeat", rect((1, 1), size=(120, 120), pos=(-250, -90)), [{
            "$type": "HeartBeatCtrl",
            "heart": ref("HeartBeat/Heart", "RectTransform"),
        }], [node("Heart", rect(size=(96, 96)), [image("heart.png")])], active=False),
        button("BagBtn", rect((1, 0), size=(240, 90), pos=(-170, 90)), "主页-背包", 34, active=False),
    ]))


def point(name, x, facing_right=True):
    return node(name, rect(pos=(x, 0), scale=None if facing_right else (-1, 1, 1)))


def block(name, x, width, judge=""):
    return node(name, rect(size=(width, 400), pos=(x, 0), pivot=(0.5, 0)), [{"$type": "BlockItem", "enableJudge": judge}])


def item(name, x, width, picture, picture_size, content, key, judge=""):
    path = "Content/WalkLine/" + name
    return node(name, rect(size=(width, 300), pos=(x, 0), pivot=(0.5, 0)), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": content, "interactableJudge": judge},
        "interactiveBtn": ref(path + "/Btn", "Button"),
    }], [
        node("Picture", rect((0.5, 0), size=picture_size, pos=(0, 0), pivot=(0.5, 0)), [image(picture)]),
        button("Btn", rect((0.5, 0), size=(200, 64), pos=(0, max(picture_size[1], 240) + 80)), key, 28, active=False),
    ])


def room(name, width, background, walk_line, monsters=0, windows=(), init_keys=(), start="Start"):
    root_component = {
        "$type": "WalkMap",
        "content": ref("Content", "RectTransform"),
        "walkLine": ref("Content/WalkLine", "RectTransform"),
        "playerPos": ref("Content/WalkLine/Figures", "RectTransform"),
        "monsterPos": ref("Content/WalkLine/Figures", "RectTransform"),
        "defaultStartPos": ref("Content/WalkLine/" + start, "RectTransform"),
        "monsterStartPos": ref("Content/WalkLine/MonsterStart", "RectTransform"),
        "mapMonsterConfigList": [{"speed": 160}] * monsters,
        "initKeyList": list(init_keys),
    }
    return template(node(name, STRETCH, [root_component], [
        node("Content", rect(size=(width, 1080)), [], [
            node("Background", STRETCH, [image(background, raycast=True)]),
            node("WalkLine", rect(pos=(0, FLOOR_Y)), [], walk_line + [node("Figures", rect())]),
        ]),
        *windows,
    ]))


def room_a():
    edge = 3840 / 2
    return room("Lighthouse", 3840, "room_warehouse.png", [
        point("Start", -1500),
        point("Stairs", -1500),
        point("FromGallery", 1450, facing_right=False),
        point("MonsterStart", 0),
        block("LeftWall", -edge - 100, 200),
        block("RightWall", edge + 100, 200),
        block("DoorBar", 1400, 60, "WMDemoGalleryDoor = 0"),
        item("Note", -500, 200, "note.png", (64, 64), "Avg_wm_demo_note", "查看"),
        item("Door", 1650, 200, "door.png", (120, 240), "EnterMap_LampGallery_FromStore", "打开"),
    ], init_keys=["WMDemoGalleryDoor"])


def room_b():
    edge = 2880 / 2
    wardrobe_window = node("Window_Wardrobe", rect(size=(900, 420)), [
        image("Pictures/UI/panel.png", raycast=True),
        {"$type": "WalkGameWindow", "enterEffectContent": "HideIn", "closeEffectContent": "ComeOut",
         "hideInteractiveBtn": True, "stopGameRunning": False, "closeBtn": ref("Window_Wardrobe/CloseBtn", "Button")},
    ], [
        node("Text", rect(size=(800, 200), pos=(0, 60)), label(36, "躲在衣柜里，屏住呼吸……")),
        button("CloseBtn", rect((0.5, 0), size=(300, 90), pos=(0, 90)), "出来", 32),
    ])
    return room("LampGallery", 2880, "room_backstore.png", [
        point("Start", -1200),
        point("FromStore", -1200),
        point("MonsterStart", 600, facing_right=False),
        block("LeftWall", -edge - 100, 200),
        block("RightWall", edge + 100, 200),
        item("Wardrobe", -600, 220, "wardrobe.png", (180, 300), "ShowWindow_Wardrobe", "躲进去"),
        item("Exit", 1250, 200, "exit.png", (120, 240), "Avg_wm_demo_exit", "上楼"),
    ], monsters=1, windows=[wardrobe_window])


def config():
    return {
        "$type": "MapConfigData",
        "mapConfigDataHub": {
            "sceneConfigDataList": [{
                "sceneId": "Lighthouse",
                "sceneType": "LoopMap",
                "enterPointRoomName": "Lighthouse_Stairs",
                "mapName": "灯塔",
                "areaName": "雾港",
                "areaInfo": "雾港北岸的老灯塔，楼下是储藏室。",
            }],
            "roomConfigDataList": [
                {"roomId": "Lighthouse", "sceneId": "Lighthouse", "showBag": True},
                {"roomId": "LampGallery", "sceneId": "Lighthouse", "showBag": True},
            ],
        },
    }


def main():
    write("content/PageView/WalkGame.prefab", page())
    write("content/WalkMap/Lighthouse/Lighthouse.prefab", room_a())
    write("content/WalkMap/Lighthouse/LampGallery.prefab", room_b())
    write("content/WalkMap/MapConfigData.asset", config())


if __name__ == "__main__":
    main()
