#!/usr/bin/env python3
"""Paints one picture per ending card of the common ending screen, each its own scene in its own colours: the
flat's lit doorway (caught in the north-shore flat), the sea closing over (sinking), the attic bed with the dark
under it, the sparking fuse box, the cellar's knife on the stair, the woods with their mounds (buried in the
woods), the maze's cliff edge, the red ghost's round floor, the old house's window, the shade whose dark
closes over a walker with no sanity left and the workshop cellar's cupboard, shut on a breath held too long.

Each is laid out on 320 by 180 and painted at the size the ending screen shows it.

The collection's scene cards carry their scene's own picture: the story place it opens on, painted again at a
third of its size.

Run from the repository root: python3 tools/art/make_ending_cards.py
It writes content/Pictures/Endings/end_<ending id>.png and scene_<place>.png.
"""
import math
import os
from paint import clamp, write_ending_png, write_png
from make_demo_chapter_art import dawn_pier, fog_ending, harbour_office_night, lamp_gallery, lamp_gallery_blaze, lamp_gallery_dark, lodging, net_shed_night, pier_night
from make_story_screen_art import harbour_dusk, lighthouse_room, lighthouse_store_room


def unit(v):
    return max(0.0, min(1.0, v))

ENDINGS = "content/Pictures/Endings"
W, H = 320, 180


def mix(a, b, t):
    t = unit(t)
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def grain(x, y):
    return (math.sin(x * 12.9898 + y * 78.233) * 43758.5453) % 1.0


def sky(top, bottom, y):
    return mix(top, bottom, y / H)


def trespassing(x, y):
    c = sky((20, 22, 34), (44, 40, 50), y)
    # A corridor wall and a door left ajar, warm light spilling on the floor.
    if 50 <= x <= 110 and 40 <= y <= 150:
        c = (235, 190, 110) if x < 64 else (70, 52, 40)
    if y > 150:
        c = mix((40, 34, 36), (25, 22, 26), (y - 150) / 30)
        if 40 < x < 200 - (y - 150) * 2 and x > 50 - (y - 150):
            c = mix(c, (200, 160, 90), 0.5)
    # The owner's figure in the light.
    if (x - 57) ** 2 / 16 + (y - 78) ** 2 / 36 <= 1 or (abs(x - 57) < 6 and 84 <= y <= 140):
        c = (15, 12, 14)
    return c


def sinking(x, y):
    depth = y / H
    c = mix((40, 90, 120), (4, 12, 30), depth)
    # Light from the surface, bubbles rising from below.
    c = mix(c, (120, 170, 190), max(0.0, 0.35 - depth) * (0.5 + 0.5 * math.sin(x * 0.08 + y * 0.02)))
    for bx, by, r in ((150, 120, 3), (158, 96, 2), (146, 70, 2), (162, 44, 1.5)):
        if (x - bx) ** 2 + (y - by) ** 2 <= r * r:
            c = (170, 210, 220)
    if (x - 160) ** 2 / 100 + (y - 150) ** 2 / 30 <= 1:
        c = (20, 26, 34)
    return c


def save_cat(x, y):
    c = sky((30, 24, 40), (54, 40, 52), y)
    # The attic bed, its blanket, and the black under it with two eyes.
    if 70 <= x <= 250 and 96 <= y <= 118:
        c = (150, 120, 130)
    if 70 <= x <= 250 and 118 < y <= 124:
        c = (90, 70, 60)
    if 76 <= x <= 244 and 124 < y <= 150:
        c = (6, 4, 8)
        if (x - 150) ** 2 + (y - 138) ** 2 <= 5 or (x - 166) ** 2 + (y - 138) ** 2 <= 5:
            c = (220, 200, 90)
    if (70 <= x <= 76 or 244 <= x <= 250) and 124 < y <= 156:
        c = (90, 70, 60)
    if y > 156:
        c = (36, 28, 30)
    return c


def electricity(x, y):
    c = sky((16, 18, 24), (30, 32, 40), y)
    if 120 <= x <= 200 and 40 <= y <= 130:
        c = (70, 74, 80) if not (128 <= x <= 192 and 48 <= y <= 122) else (30, 32, 36)
    # A spark's zig-zag from the box.
    zx = 160 + 14 * math.sin(y * 0.35)
    if 60 <= y <= 170 and abs(x - zx) < 2.2:
        c = (250, 240, 150)
    glow = math.exp(-((x - 160) ** 2 + (y - 100) ** 2) / 1800)
    return mix(c, (240, 230, 120), glow * 0.5)


def accidental(x, y):
    c = sky((28, 20, 18), (12, 10, 10), y)
    # Cellar stairs going down, a knife's blade catching the lamp.
    step = int((x - 40) / 30) if x > 40 else -1
    if step >= 0 and y > 60 + step * 20:
        c = mix((70, 56, 44), (30, 24, 20), step / 8)
    if 170 <= x <= 230 and abs(y - (118 - (x - 170) * 0.2)) < 2.5:
        c = (220, 220, 228)
    if 150 <= x < 170 and abs(y - 122) < 3.5:
        c = (90, 40, 30)
    return c


def buried(x, y):
    c = sky((40, 50, 46), (20, 28, 24), y)
    # Trunks in fog and low mounds of earth.
    for tx in (30, 80, 210, 270, 300):
        if abs(x - tx) < 5 + (tx % 3):
            c = mix((14, 18, 16), c, 0.2 * math.sin(tx))
    for mx, mw in ((120, 34), (190, 28)):
        top = 150 - max(0.0, 14 * (1 - ((x - mx) / mw) ** 2))
        if y > top and abs(x - mx) < mw:
            c = (60, 44, 30)
    if y > 150:
        c = (34, 30, 22)
    return mix(c, (150, 160, 150), 0.25 * (0.5 + 0.5 * math.sin(x * 0.05 + y * 0.09)))


def cliff(x, y):
    c = sky((60, 70, 100), (160, 130, 120), y)
    # The hedge maze's end at a cliff edge, the sea far below.
    edge = 200 + 10 * math.sin(y * 0.1)
    if x < edge and y > 110:
        c = (40, 60, 36) if y < 118 else (70, 60, 52)
    if x >= edge and y > 140:
        c = mix((30, 60, 90), (10, 20, 40), (y - 140) / 40)
    if (x - 180) ** 2 / 9 + (y - 98) ** 2 / 25 <= 1 or (abs(x - 180) < 2 and 102 <= y <= 112):
        c = (20, 20, 26)
    return c


def other_end(x, y):
    # The round floor seen from above, its ring of doors and the red ghost's glow at the middle.
    r = math.hypot(x - 160, y - 90)
    c = (20, 16, 22)
    if r < 80:
        c = (50, 40, 44)
    if 72 < r < 80 and int(math.degrees(math.atan2(y - 90, x - 160)) // 30) % 2 == 0:
        c = (18, 14, 16)
    return mix(c, (200, 30, 34), math.exp(-r * r / 500) * 0.9)


def yinanping(x, y):
    c = sky((24, 26, 40), (40, 36, 50), y)
    # The old house: a gable against the sky and one lit window, a silhouette waiting in it.
    roof = 60 + abs(x - 160) * 0.6
    if 80 <= x <= 240 and y > roof:
        c = (22, 20, 26)
    if 140 <= x <= 180 and 100 <= y <= 136:
        c = (210, 170, 100)
        if (x - 160) ** 2 / 25 + (y - 112) ** 2 / 36 <= 1 or (abs(x - 160) < 7 and 118 <= y <= 136):
            c = (30, 22, 20)
    return c


def mind_broken(x, y):
    # The lamp gallery's boards and its lamp; a walker at the middle, the shade towering over and the dark closing in.
    c = sky((34, 36, 52), (58, 52, 60), y)
    if y > 140:
        c = mix((62, 50, 42), (36, 30, 28), (y - 140) / 40)
    c = mix(c, (230, 190, 120), math.exp(-((x - 250) ** 2 + (y - 60) ** 2) / 300) * 0.8)
    if (x - 150) ** 2 / 30 + (y - 104) ** 2 / 30 <= 1 or (abs(x - 150) < 7 - (y - 110) * 0.02 and 110 <= y <= 146):
        c = (24, 20, 24)
    # The shade: a tall smudge leaning over from the left, its edge ragged.
    lean = 120 - (150 - y) * 0.25 + 6 * math.sin(y * 0.2)
    if x < lean and y > 20 + 10 * math.sin(x * 0.07):
        c = mix(c, (8, 6, 12), 0.85)
        if (x - 84) ** 2 + (y - 64) ** 2 <= 5 or (x - 98) ** 2 + (y - 66) ** 2 <= 5:
            c = (190, 200, 210)
    # The dark eats in from every side; only a ring round the walker is left.
    r = math.hypot((x - 150) / 1.6, y - 110)
    return mix(c, (0, 0, 0), unit((r - 45) / 60))


def suffocated(x, y):
    # Inside the cupboard under the workshop: dark boards, the light of the door's slit, and the hider's
    # hands pressed over the mouth, the last bubble of breath fading at the slit.
    c = mix((22, 18, 16), (10, 8, 8), y / H)
    if int(x / 40) % 2 == 0:
        c = mix(c, (30, 24, 20), 0.5)
    if abs(x - 232) < 3 + 2 * math.sin(y * 0.05):
        c = (200, 170, 120)
    c = mix(c, (160, 130, 90), math.exp(-((x - 232) ** 2) / 400) * 0.35)
    head = math.hypot((x - 140) / 34, (y - 88) / 40)
    if head <= 1:
        c = (48, 40, 38)
    if (x - 140) ** 2 / 260 + (y - 104) ** 2 / 60 <= 1:
        c = (120, 96, 84)
    if 96 < y < 180 and abs(x - 140) < 44 - (y - 96) * -0.15 and head > 1:
        c = (30, 26, 26)
    for bx, by, r in ((196, 70, 4), (214, 54, 2.5)):
        if abs(math.hypot(x - bx, y - by) - r) < 0.8:
            c = (150, 160, 170)
    return c


CARDS = {
    "Trespassing": trespassing,
    "Sinking": sinking,
    "SaveCat": save_cat,
    "SafeUseElectricity": electricity,
    "AccidentalDeath": accidental,
    "BuriedForest": buried,
    "FallOffACliff": cliff,
    "OtherEnd": other_end,
    "YiNanPing": yinanping,
    "MindBroken": mind_broken,
    "Suffocated": suffocated,
}


# The story's places, each painted again at a third of its size for the collection's scene cards: a card shows
# the place its scene opens on (tools/content/make_ending_collection.py says which), scene_<place>.png.
SCENE_PLACES = {
    "harbour_dusk": harbour_dusk,
    "lighthouse_room": lighthouse_room,
    "lighthouse_store_room": lighthouse_store_room,
    "lodging": lodging,
    "lodging_morning": lambda x, y: lodging(x, y, morning=True),
    "pier_night": pier_night,
    "lamp_gallery": lamp_gallery,
    "lamp_gallery_dark": lamp_gallery_dark,
    "lamp_gallery_blaze": lamp_gallery_blaze,
    "dawn_pier": dawn_pier,
    "net_shed_night": net_shed_night,
    "harbour_office_night": harbour_office_night,
    "fog_dawn_pier": lambda x, y: fog_ending(x, y, scale=3),
}
SCENE_SCALE = 3


def main():
    os.makedirs(ENDINGS, exist_ok=True)
    for name, background in SCENE_PLACES.items():
        def scene(x, y, background=background):
            r, g, b, _ = background(x * SCENE_SCALE + 1, y * SCENE_SCALE + 1)
            return r, g, b, 255
        write_png(os.path.join(ENDINGS, "scene_" + name + ".png"), W, H, scene)
    for name, paint in CARDS.items():
        def pixel(x, y, paint=paint):
            r, g, b = paint(x, y)
            n = (grain(int(x), int(y)) - 0.5) * 6
            return r + n, g + n, b + n, 255
        write_ending_png(os.path.join(ENDINGS, "end_" + name + ".png"), pixel)


if __name__ == "__main__":
    main()
