#!/usr/bin/env python3
"""Paints the nine help cards' pictures: a night-blue card with the keys the card's text names, in its order, as key
caps (a wide cap for a word such as TAB or SHIFT) and a small sign of what they do (walking arrows, a magnifier, speech bubbles, a door, the bag, a wardrobe, held breath, the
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
    "H": ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
    "I": [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
    "F": ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
}

SCALE = 8          # one glyph cell, in pixels
CAP_HEIGHT = 96    # a key cap's height
CAP_PAD = 28       # from a cap's side to its first letter
LETTER_STEP = 48   # from one letter's left edge to the next (five cells and a gap)
CAP_GAP = 16       # between two caps in a row
CAPS_LEFT = 60     # where the first cap of a row starts
CAPS_RIGHT = 380   # a row of caps wraps before it reaches here


def cap_width(word):
    """A cap wide enough for its letters: 96 for one, wider for a word such as TAB."""
    return 2 * CAP_PAD + len(word) * LETTER_STEP - (LETTER_STEP - 5 * SCALE)


def lay_out_caps(words):
    """Each cap's left edge and centre line: rows from the left, wrapped, centred on the card's height."""
    rows, row, x = [], [], CAPS_LEFT
    for word in words:
        width = cap_width(word)
        if row and x + width > CAPS_RIGHT:
            rows.append(row)
            row, x = [], CAPS_LEFT
        row.append((word, x))
        x += width + CAP_GAP
    if row:
        rows.append(row)
    top = H / 2 - (len(rows) * CAP_HEIGHT + (len(rows) - 1) * 24) / 2
    placed = []
    for r, caps in enumerate(rows):
        cy = top + r * (CAP_HEIGHT + 24) + CAP_HEIGHT / 2
        placed.extend((word, left, cy) for word, left in caps)
    return placed


def key_cap(x, y, left, cy, word):
    """The colour of a key cap with its letters, its left edge at left and centred on cy, or None outside it."""
    width = cap_width(word)
    if not (left <= x < left + width) or abs(y - cy) > CAP_HEIGHT / 2:
        return None
    gx = x - (left + CAP_PAD)
    gy = y - (cy - 3.5 * SCALE)
    letter, within = int(gx // LETTER_STEP), gx % LETTER_STEP
    if gx >= 0 and 0 <= gy < 7 * SCALE and letter < len(word) and within < 5 * SCALE:
        if GLYPHS[word[letter]][int(gy // SCALE)][int(within // SCALE)] == "#":
            return (40, 46, 60)
    edge = min(x - left, left + width - 1 - x, CAP_HEIGHT / 2 - abs(y - cy))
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
    "UI_yidong": (["A", "D", "SHIFT"], lambda x, y: LAMP if figure(x, y, 550, 210) else INK if arrow(x, y, 450, 210, -1) or arrow(x, y, 650, 210, 1) else None),
    "UI_guancha": (["E"], lambda x, y: INK if ring(x, y, 480, 180, 60, 14) or (abs((x - 480) - (y - 180)) < 12 and 60 < x - 480 < 140) else LAMP if disc(x, y, 480, 180, 52) else None),
    "UI_duihua": (["E"], lambda x, y: INK if (abs(x - 430) < 80 and abs(y - 150) < 44) or (abs(x - 570) < 80 and abs(y - 260) < 44) else LAMP if abs(x - 500) < 40 and abs(y - 205) < 6 else None),
    "UI_likai": (["E"], lambda x, y: (92, 70, 48) if abs(x - 470) < 60 and 90 <= y <= 320 else INK if arrow(x, y, 600, 205, 1) else None),
    "UI_beibao": (["E", "TAB"], lambda x, y: (120, 86, 56) if abs(x - 500) < 90 and 150 <= y <= 320 else INK if ring(x, y, 500, 150, 46, 12) and y < 150 else None),
    "UI_duobi": (["E"], lambda x, y: LAMP if disc(x, y, 480, 190, 8) or disc(x, y, 520, 190, 8) else (60, 52, 44) if abs(x - 500) < 80 and 70 <= y <= 340 and abs(x - 500) > 3 else None),
    "UI_biqi": (["S"], lambda x, y: INK if ring(x, y, 500, 200, 90, 10) or (abs(x - 500) < 40 and abs(y - 240) < 5) or disc(x, y, 465, 180, 9) or disc(x, y, 535, 180, 9) else None),
    "UI_feihuoliang": ([], lambda x, y: INK if (abs(x - 500) < 150 and abs(y - 200) < 34 and (abs(x - 500) > 142 or abs(y - 200) > 26)) else (90, 160, 210) if 350 + 8 < x < 430 and abs(y - 200) < 26 else None),
    "UI_shoushang": ([], lambda x, y: (32, 28, 36) if abs((x - 500) * 0.6 + (y - 190)) < 6 and 150 < y < 250 else RED if heart(x, y, 500, 200, 90) else None),
}


def heart(x, y, cx, cy, s):
    u, v = (x - cx) / s, -(y - cy) / s
    return (u * u + v * v - 1) ** 3 - u * u * v ** 3 <= 0


def card(picture):
    keys, sign = SIGNS[picture]
    caps = lay_out_caps(keys)

    def pixel(x, y):
        for word, left, cy in caps:
            cap = key_cap(x, y, left, cy, word)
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
