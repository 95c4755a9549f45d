"""The stored form of a story file ("story.json"), written exactly as the game's story writer and the story editor
write it: one line of compact JSON, every member of every record present in its fixed order, absent texts as null,
enumerations as integers and seconds as floats ("5.0"). A generator that writes the story goes through here, so an
editor save without an edit leaves the committed file as it is, byte for byte.

The generators import it from their own folder (python3 puts a script's folder first on the path).
"""

import json


def _portrait(p):
    p = p or {}
    return {"path": p.get("path"), "reverse": bool(p.get("reverse", False)), "isPlayer": bool(p.get("isPlayer", False))}


def _picture(b):
    b = b or {}
    return {"ctrl": int(b.get("ctrl", 1)), "path": b.get("path")}


def _results(r):
    r = r or {}
    return {"resultList": [{"type": x.get("type"), "key": x.get("key"), "value": x.get("value")} for x in r.get("resultList") or []]}


def _dialogue(d):
    d = d or {}
    return {
        "text": d.get("text"), "role": d.get("role"), "rolePos": int(d.get("rolePos", 0)), "color": d.get("color"),
        "textDisplayType": int(d.get("textDisplayType", 0)),
        "leftPortraitData": _portrait(d.get("leftPortraitData")), "rightPortraitData": _portrait(d.get("rightPortraitData")),
        "centerPortraitData": _portrait(d.get("centerPortraitData")),
        "backgroundData": _picture(d.get("backgroundData")), "foregroundData": _picture(d.get("foregroundData")),
        "bgm": d.get("bgm"), "enterSound": d.get("enterSound"), "stopBgmWhenNotSet": bool(d.get("stopBgmWhenNotSet", False)),
        "resultData": _results(d.get("resultData")),
    }


def _option(o):
    return {
        "text": o.get("text"), "imagePath": o.get("imagePath"), "resultData": _results(o.get("resultData")),
        "assignNextStoryNodeId": o.get("assignNextStoryNodeId"), "clickSound": o.get("clickSound"),
        "countDownTime": float(o.get("countDownTime", 0.0)),
        "visibleCondition": o.get("visibleCondition"), "enableCondition": o.get("enableCondition"),
        "isEnd": bool(o.get("isEnd", False)),
    }


def _choice(v):
    v = v or {}
    return {
        "roleName": v.get("roleName"), "question": v.get("question"),
        "optionDataList": [_option(o) for o in v.get("optionDataList") or []],
        "portraitData": _portrait(v.get("portraitData")),
        "backgroundData": _picture(v.get("backgroundData")), "foregroundData": _picture(v.get("foregroundData")),
    }


def _jump(j):
    j = j or {}
    return {"judgeList": [{"expression": x.get("expression"), "targetStoryNodeId": x.get("targetStoryNodeId")}
                          for x in j.get("judgeList") or []]}


def complete_node(n):
    """The node with every member in stored order; members it lacks get the values a new node has."""
    return {
        "id": n.get("id"), "type": int(n.get("type", 1)),
        "dialogueData": _dialogue(n.get("dialogueData")), "optionViewData": _choice(n.get("optionViewData")),
        "jumpData": _jump(n.get("jumpData")), "isEnd": bool(n.get("isEnd", False)),
    }


def dumps(story):
    whole = {"storyNodeDataList": [complete_node(n) for n in story.get("storyNodeDataList") or []],
             "version": story.get("version")}
    return json.dumps(whole, ensure_ascii=False, separators=(",", ":"))


def write(path, story):
    with open(path, "w", encoding="utf-8", newline="") as f:
        f.write(dumps(story))
