#!/usr/bin/env python3
"""Writes the ending collection's last chapter, the dark endings: one card per ending scene of deaths and dark
turns, laid out like the epilogue's endings, each with its own picture; and gives the dawn's and the fog's cards
their pictures too, and the scene cards theirs. The other chapters of the page template are authored by hand and left as they are.

Run from the repository root: python3 tools/content/make_ending_collection.py
The pictures come from tools/art/make_ending_cards.py and tools/art/make_ending_film_art.py.
"""
import copy
import json

PATH = "content/PageView/EndingCollectionView.prefab"
CONTENT = "ScrollView/Content/"
CHAPTER = "Chapter3"
PICTURES = "Pictures/Endings/"

# (card name, ending scene, title key, picture)
DARK_ENDINGS = [
    ("CaughtInFlat", "C5_S1_CaughtEnding", "非法闯入", "end_Trespassing.png"),
    ("KnifeInCellar", "C5_S1_KnifeEnding", "cellar_knife_end_title", "film_knife_glint.png"),
    ("BuriedInCellar", "C5_S1_BuriedEnding", "无声窒息", "end_Suffocated.png"),
    ("RoundFloor", "C5_S1_RoundFloorEnding", "red_ghost_end_title", "film_red_ghost.png"),
    ("OldHouse", "C5_S1_OldHouseEnding", "意难平", "end_YiNanPing.png"),
    ("MazeCliff", "C5_S1_CliffEnding", "坠落悬崖", "end_FallOffACliff.png"),
    ("UnderTheBed", "C5_S1_BedEnding", "黑暗童话", "end_SaveCat.png"),
    ("MindBroken", "C5_S1_MindEnding", "精神崩溃", "end_MindBroken.png"),
]
# The title keys that read as a whole ending title ("结局·…"); the others are bare names.
WHOLE_TITLES = {"cellar_knife_end_title", "red_ghost_end_title"}
TITLE_FORMAT = "达成结局：{0}"
EPILOGUE_PICTURES = {"Dawn": "dawn_ending.png", "Fog": "fog_ending.png"}
# The scene cards of the chapters authored by hand: (chapter, card, place). A card shows the story place its scene
# opens on, "scene_" + place + ".png" (from make_ending_cards.py): for a scene that plays the story, the place
# its first lines stand over, read from the story; for the others (a film, the chat, a walk, the days at home)
# and where the story's first place is not the card's subject, the place named here, which the card keeps as
# its own ("cardPlace") for the content build to check.
SCENE_CARDS = [("Chapter0", "Bell", "harbour_dusk"), ("Chapter0", "Keeper", "lighthouse_room"),
               ("Chapter0", "Note", "pier_night"), ("Chapter0", "PierNight", "net_shed_night"),
               ("Chapter0", "Days", "lodging"), ("Chapter1", "YueWatch", None),
               ("Chapter1", "Stairs", "lighthouse_store_room"), ("Chapter1", "Lamp", "lamp_gallery_blaze"),
               ("Chapter1", "Truth", "lamp_gallery_dark"), ("Chapter2", "Ships", "dawn_pier"),
               ("Chapter2", "FogNight", None)]
STORY = "content/AvgStory/story.json"
# A chapter's page: its cards in at most two rows of at most four, the rows as even as the count allows and each
# centred, so that a full page or one short of it keeps a clear margin to the paging arrows on both sides.
PAGE_WIDTH, CARD_WIDTH, GAP_X = 1760, 320, 80
MAX_COLUMNS, MAX_ROWS, TOP, STEP_Y = 4, 2, -170, -300
# Every card, scene or ending, is one style: its face (the endings' in their own warm colours, their one mark)
# framing its picture, and over the picture's foot a caption strip inside the frame, tall enough for two lines of
# one size, the words kept a margin inside it, so a long title never runs from edge to edge nor to the card's foot.
FRAME = 12
CAPTION_STRIPS = ("StageNameBg", "EndingTextBg")
STRIP_HEIGHT, CAPTION_INSET_X, CAPTION_INSET_Y, CAPTION_SIZE = 80, 14, 6, 22
STRIP_COLOR, CAPTION_COLOR = "#000000B0", "#F2E6C8FF"
PICTURES_ON_CARD = ("StoryContent", "EndingContent")


def row_sizes(count):
    """The number of cards in each row: as few rows as hold them, the first rows taking one more where it does not divide."""
    rows = max(1, -(-count // MAX_COLUMNS))
    if rows > MAX_ROWS:
        raise SystemExit("the dark endings' chapter holds at most %d cards, not %d" % (MAX_COLUMNS * MAX_ROWS, count))
    return [count // rows + (1 if row < count % rows else 0) for row in range(rows)]


def card_positions(count):
    """Each card's top-left corner in the chapter, row by row."""
    positions = []
    for row, size in enumerate(row_sizes(count)):
        left = (PAGE_WIDTH - (size * CARD_WIDTH + (size - 1) * GAP_X)) // 2
        positions += [[left + column * (CARD_WIDTH + GAP_X), TOP + row * STEP_Y] for column in range(size)]
    return positions


def child(node, name):
    return next(c for c in node["children"] if c["name"] == name)


def renamed_refs(value, old, new):
    """The node's copy, its references into the old card pointed at the new one."""
    if isinstance(value, dict):
        return {k: (v.replace(old, new, 1) if k == "$ref" and isinstance(v, str) and v.startswith(old) else renamed_refs(v, old, new))
                for k, v in value.items()}
    if isinstance(value, list):
        return [renamed_refs(v, old, new) for v in value]
    return value


def component(node, kind):
    return next(c for c in node["components"] if c["$type"] == kind)


def ending_picture(card):
    """The ending card's picture inside its face, made like the scene picture's frame and pointed at by the node."""
    face = child(card, "EndingBackground")
    pictures = [c for c in face.get("children", []) if c["name"] == "EndingContent"]
    if not pictures:
        pictures = [copy.deepcopy(child(card, "StoryContent"))]
        pictures[0]["name"] = "EndingContent"
        face["children"] = face.get("children", []) + pictures
    path = stage_node(card)["endingImage"]["$ref"].rsplit("/EndingBackground", 1)[0]
    stage_node(card)["endingImage"] = {"$ref": path + "/EndingBackground/EndingContent", "$component": "Image"}
    component(pictures[0], "Image")["Color"] = "#FFFFFFFF"


def fit_card(card):
    """Lays the card out in the one style: its picture inside the frame, its caption strip over the picture's foot."""
    for name in PICTURES_ON_CARD:
        for picture in [c for c in card["children"] if c["name"] == name] + [
                c for face in card["children"] for c in face.get("children", []) if c["name"] == name]:
            picture["rect"].update(anchorMin=[0, 0], anchorMax=[1, 1], sizeDelta=[-2 * FRAME, -2 * FRAME], anchoredPosition=[0, 0])
    for strip in (c for c in card["children"] if c["name"] in CAPTION_STRIPS):
        strip["rect"]["sizeDelta"] = [-2 * FRAME, STRIP_HEIGHT]
        strip["rect"]["anchoredPosition"] = [0, FRAME + STRIP_HEIGHT // 2]
        component(strip, "Image")["Color"] = STRIP_COLOR
        for words in strip["children"]:
            words["rect"]["sizeDelta"] = [-2 * CAPTION_INSET_X, -2 * CAPTION_INSET_Y]
            label = component(words, "Label")
            label["FontSize"] = CAPTION_SIZE
            label["Color"] = CAPTION_COLOR


def story_place(scene_asset, story):
    """The place a scene that plays the story opens on: the first background from its first node on; none for another scene."""
    with open("content/" + scene_asset, encoding="utf-8") as f:
        scene = json.load(f)
    start = next((a["stringValue"] for a in scene.get("initDataList", []) if a["type"] == "SetStoryNodeId"), None)
    if scene.get("pageViewType") != "AvgScene" or start is None:
        return None
    nodes = story["storyNodeDataList"]
    first = next(i for i, n in enumerate(nodes) if n["id"] == start)
    for node in nodes[first:]:
        path = ((node.get("dialogueData") or {}).get("backgroundData") or {}).get("path")
        if path:
            return path.rsplit(".", 1)[0]
    return None


def stage_node(node):
    return next(c for c in node["components"] if c["$type"] == "StageNode")


def main():
    with open(PATH, encoding="utf-8") as f:
        page = json.load(f)
    content = child(child(page, "ScrollView"), "Content")
    epilogue = child(content, "Chapter2")
    for name, picture in EPILOGUE_PICTURES.items():
        stage_node(child(epilogue, name))["data"]["contentSprite"] = {"$asset": PICTURES + picture}
    with open(STORY, encoding="utf-8") as f:
        story = json.load(f)
    for chapter_name, name, place in SCENE_CARDS:
        card = child(child(content, chapter_name), name)
        node = stage_node(card)
        opens_on = story_place(node["data"]["targetStageScene"]["$asset"], story) if "targetStageScene" in node["data"] else None
        if place is None and opens_on is None:
            raise SystemExit(name + "'s scene does not open on the story: name the place its card shows")
        if place is None or place == opens_on:
            node.pop("cardPlace", None)
        else:
            node["cardPlace"] = place
        node["data"]["contentSprite"] = {"$asset": PICTURES + "scene_" + (place or opens_on) + ".png"}
        # The card's picture frame was a clear stand-in; with a picture in it, it is drawn as painted.
        next(c for c in child(card, "StoryContent")["components"] if c["$type"] == "Image")["Color"] = "#FFFFFFFF"
    model = child(epilogue, "Dawn")
    chapter = copy.deepcopy(epilogue)
    chapter["name"] = CHAPTER
    chapter["active"] = False
    chapter["children"] = []
    positions = card_positions(len(DARK_ENDINGS))
    for index, (name, scene, title, picture) in enumerate(DARK_ENDINGS):
        card = renamed_refs(copy.deepcopy(model), CONTENT + "Chapter2/Dawn", CONTENT + CHAPTER + "/" + name)
        card["name"] = name
        card["rect"]["anchoredPosition"] = positions[index]
        stage_node(card)["data"] = {
            "displayName": title,
            "isEnding": True,
            "targetStageScene": {"$asset": "Stages/Scenes/" + scene + ".asset"},
            "contentSprite": {"$asset": PICTURES + picture},
        }
        # A bare title (the shared ending screen's) is shown in the endings' one format; a whole title as it reads.
        stage_node(card)["endingTitleFormat"] = "" if title in WHOLE_TITLES else TITLE_FORMAT
        chapter["children"].append(card)
    content["children"] = [c for c in content["children"] if c["name"] != CHAPTER] + [chapter]
    for each in content["children"]:
        for card in each["children"]:
            if stage_node(card)["data"]["isEnding"]:
                ending_picture(card)
            fit_card(card)
    view = next(c for c in page["components"] if c["$type"] == "EndingCollectionView")
    chapters = [c for c in view["chapterDataList"] if c["contentRect"]["$ref"] != CONTENT + CHAPTER]
    view["chapterDataList"] = chapters + [{"displayName": "ending_chapter_3", "contentRect": {"$ref": CONTENT + CHAPTER}}]
    with open(PATH, "w", encoding="utf-8") as f:
        json.dump(page, f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", PATH)


if __name__ == "__main__":
    main()
