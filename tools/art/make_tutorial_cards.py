#!/usr/bin/env python3
"""Paints the nine help cards' pictures: a night-blue card with the keys the card speaks of as key caps and a small
sign of what they do (walking arrows, a magnifier, speech bubbles, a door, the bag, a wardrobe, held breath, the
air running out, a wounded heart).

Run from the repository root: python3 tools/art/make_tutorial_cards.py
It writes content/UIRes/TutorialUIRes/<picture>.png, 720 x 400 each.
"""
import math
import os
import paint
from paint import clamp

OUT = "content/UIRes/TutorialUIRes"
W, H = 720, 400
INK = (246, 230, 196)
LAMP = (232, 178, 84)
RED = (196, 58, 48)

GLYPHS = {
    "A": [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
    "D": ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
    "E": ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
    "S": [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
    "T": ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
    "B": ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
}


def key_cap(x, y, cx, cy, letter, size=96):
    """The colour of a key cap with its letter at (cx, cy), or None outside it."""
    half = size / 2
    if abs(x - cx) > half or abs(y - cy) > half:
        return None
    scale = size // 12
    gx, gy = int((x - (cx - 2.5 * scale)) // scale), int((y - (cy - 3.5 * scale)) // scale)
    if 0 <= gx < 5 and 0 <= gy < 7 and GLYPHS[letter][gy][gx] == "#":
        return (40, 46, 60)
    edge = min(half - abs(x - cx), half - abs(y - cy))
    return INK if edge > 6 else (200, 186, 156)


def disc(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) <= r


def ring(x, y, cx, cy, r, w):
    return abs(math.hypot(x - cx, y - cy) - r) <= w / 2


def arrow(x, y, cx, cy, direction, length=90):
    """A right (1) or left (-1) arrow centred on (cx, cy)."""
    dx = (x - cx) * direction
    if -length / 2 <= dx <= length / 4 and abs(y - cy) <= 8:
        return True
    return length / 4 <= dx <= length / 2 and abs(y - cy) <= (length / 2 - dx) * 1.2


def figure(x, y, cx, cy):
    return disc(x, y, cx, cy - 60, 22) or (abs(x - cx) <= 26 and cy - 34 <= y <= cy + 50)


SIGNS = {
    "UI_yidong": ("AD", lambda x, y: LAMP if figure(x, y, 500, 210) else INK if arrow(x, y, 390, 210, -1) or arrow(x, y, 610, 210, 1) else None),
    "UI_guancha": ("E", lambda x, y: INK if ring(x, y, 480, 180, 60, 14) or (abs((x - 480) - (y - 180)) < 12 and 60 < x - 480 < 140) else LAMP if disc(x, y, 480, 180, 52) else None),
    "UI_duihua": ("E", lambda x, y: INK if (abs(x - 430) < 80 and abs(y - 150) < 44) or (abs(x - 570) < 80 and abs(y - 260) < 44) else LAMP if abs(x - 500) < 40 and abs(y - 205) < 6 else None),
    "UI_likai": ("E", lambda x, y: (92, 70, 48) if abs(x - 470) < 60 and 90 <= y <= 320 else INK if arrow(x, y, 600, 205, 1) else None),
    "UI_beibao": ("T", lambda x, y: (120, 86, 56) if abs(x - 500) < 90 and 150 <= y <= 320 else INK if ring(x, y, 500, 150, 46, 12) and y < 150 else None),
    "UI_duobi": ("E", lambda x, y: LAMP if disc(x, y, 480, 190, 8) or disc(x, y, 520, 190, 8) else (60, 52, 44) if abs(x - 500) < 80 and 70 <= y <= 340 and abs(x - 500) > 3 else None),
    "UI_biqi": ("S", lambda x, y: INK if ring(x, y, 500, 200, 90, 10) or (abs(x - 500) < 40 and abs(y - 240) < 5) or disc(x, y, 465, 180, 9) or disc(x, y, 535, 180, 9) else None),
    "UI_feihuoliang": ("S", lambda x, y: INK if (abs(x - 500) < 150 and abs(y - 200) < 34 and (abs(x - 500) > 142 or abs(y - 200) > 26)) else (90, 160, 210) if 350 + 8 < x < 430 and abs(y - 200) < 26 else None),
    "UI_shoushang": ("", lambda x, y: (32, 28, 36) if abs((x - 500) * 0.6 + (y - 190)) < 6 and 150 < y < 250 else RED if heart(x, y, 500, 200, 90) else None),
}


def heart(x, y, cx, cy, s):
    u, v = (x - cx) / s, -(y - cy) / s
    return (u * u + v * v - 1) ** 3 - u * u * v ** 3 <= 0


def card(picture):
    keys, sign = SIGNS[picture]

    def pixel(x, y):
        for i, letter in enumerate(keys):
            cap = key_cap(x, y, 130 + i * 112, 200, letter)
            if cap is not None:
                return (*cap, 255)
        mark = sign(x, y)
        if mark is not None:
            return (*mark, 255)
        glow = max(0.0, 1 - math.hypot(x - 500, y - 200) / 320)
        base = paint.mix((18, 24, 38), (44, 52, 72), glow)
        return (clamp(base[0]), clamp(base[1]), clamp(base[2]), 255)

    return pixel


def main():
    os.makedirs(OUT, exist_ok=True)
    for picture in SIGNS:
        path = os.path.join(OUT, picture + ".png")
        print("wrote", path, paint.write_png(path, W, H, card(picture)), "bytes")


if __name__ == "__main__":
    main()
