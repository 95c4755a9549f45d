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
# The scene cards of the chapters authored by hand: (chapter, card), each with its scene's picture
# ("scene_" + card + ".png", from make_ending_cards.py).
SCENE_CARDS = [("Chapter0", "Bell"), ("Chapter0", "Keeper"), ("Chapter0", "Note"), ("Chapter0", "PierNight"),
               ("Chapter0", "Days"), ("Chapter1", "YueWatch"), ("Chapter1", "Stairs"), ("Chapter1", "Lamp"),
               ("Chapter1", "Truth"), ("Chapter2", "Ships"), ("Chapter2", "FogNight")]
# A chapter's page: its cards in at most two rows of at most four, the rows as even as the count allows and each
# centred, so that a full page or one short of it keeps a clear margin to the paging arrows on both sides.
PAGE_WIDTH, CARD_WIDTH, GAP_X = 1760, 320, 80
MAX_COLUMNS, MAX_ROWS, TOP, STEP_Y = 4, 2, -170, -300
# A card's caption strip (the scene's or the ending's name) and its words: tall enough for two lines, and the words
# kept a margin inside the strip, so a long title never runs from edge to edge.
CAPTION_STRIPS = ("StageNameBg", "EndingTextBg")
STRIP_HEIGHT, CAPTION_INSET_X, CAPTION_INSET_Y, CAPTION_SIZE = 72, 14, 12, 24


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


def fit_captions(card):
    """Gives the card's caption strips their height and their words a margin inside them."""
    for strip in (c for c in card["children"] if c["name"] in CAPTION_STRIPS):
        strip["rect"]["sizeDelta"] = [0, STRIP_HEIGHT]
        strip["rect"]["anchoredPosition"] = [0, STRIP_HEIGHT // 2]
        for words in strip["children"]:
            words["rect"]["sizeDelta"] = [-2 * CAPTION_INSET_X, -2 * CAPTION_INSET_Y]
            next(c for c in words["components"] if c["$type"] == "Label")["FontSize"] = CAPTION_SIZE


def stage_node(node):
    return next(c for c in node["components"] if c["$type"] == "StageNode")


def main():
    with open(PATH, encoding="utf-8") as f:
        page = json.load(f)
    content = child(child(page, "ScrollView"), "Content")
    epilogue = child(content, "Chapter2")
    for name, picture in EPILOGUE_PICTURES.items():
        stage_node(child(epilogue, name))["data"]["contentSprite"] = {"$asset": PICTURES + picture}
    for chapter_name, name in SCENE_CARDS:
        card = child(child(content, chapter_name), name)
        stage_node(card)["data"]["contentSprite"] = {"$asset": PICTURES + "scene_" + name + ".png"}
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
            fit_captions(card)
    view = next(c for c in page["components"] if c["$type"] == "EndingCollectionView")
    chapters = [c for c in view["chapterDataList"] if c["contentRect"]["$ref"] != CONTENT + CHAPTER]
    view["chapterDataList"] = chapters + [{"displayName": "ending_chapter_3", "contentRect": {"$ref": CONTENT + CHAPTER}}]
    with open(PATH, "w", encoding="utf-8") as f:
        json.dump(page, f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", PATH)


if __name__ == "__main__":
    main()
