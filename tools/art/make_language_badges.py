#!/usr/bin/env python3
"""Paints the title page's language pennant, one picture per language: a lantern-red pennant on a short mast
with the language's code stitched on it in a small block letter ("ZH-HANS", "ZH-HANT", "EN", "JA").

Run from the repository root: python3 tools/art/make_language_badges.py
It writes content/UIRes/LocalizerUIRes/<Language>/title_pennant.png for each of the four languages.
"""
import os
import paint
from paint import clamp

OUT = "content/UIRes/LocalizerUIRes"
W, H = 176, 64

# A 5 x 7 block letter for each character the codes use, one row a string, top row first.
GLYPHS = {
    "A": [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
    "E": ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
    "H": ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
    "J": ["..###", "...#.", "...#.", "...#.", "#..#.", "#..#.", ".##.."],
    "N": ["#...#", "##..#", "##..#", "#.#.#", "#..##", "#..##", "#...#"],
    "S": [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
    "T": ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
    "Z": ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
    "-": [".....", ".....", ".....", ".###.", ".....", ".....", "....."],
}

LANGUAGES = [("ChineseSimplified", "ZH-HANS"), ("ChineseTraditional", "ZH-HANT"), ("English", "EN"), ("Japanese", "JA")]


def pennant(code):
    """The pixel function of one language's pennant."""
    scale = 3
    text_w = len(code) * 6 * scale - scale
    left = 14 + (W - 14 - 22 - text_w) // 2
    top = (H - 7 * scale) // 2

    def letter_at(x, y):
        gx, gy = (x - left) // scale, (y - top) // scale
        if gy < 0 or gy >= 7 or gx < 0:
            return False
        index, column = divmod(gx, 6)
        if index >= len(code) or column >= 5:
            return False
        return GLYPHS[code[index]][gy][column] == "#"

    def pixel(x, y):
        if x < 6:  # the mast
            shade = 0.75 + 0.25 * (x / 5)
            return (clamp(92 * shade), clamp(70 * shade), clamp(48 * shade), 255)
        # the pennant narrows to a swallow-tail notch at its free end
        half = H / 2
        notch = W - 22 + abs(y + 0.5 - half) / half * 22
        if x > notch or y < 4 or y >= H - 4:
            return (0, 0, 0, 0)
        if letter_at(x, y):
            return (246, 230, 196, 255)
        fold = 0.88 + 0.12 * ((x // 24) % 2)
        return (clamp(176 * fold), clamp(42 * fold), clamp(36 * fold), 255)

    return pixel


def main():
    for language, code in LANGUAGES:
        folder = os.path.join(OUT, language)
        os.makedirs(folder, exist_ok=True)
        path = os.path.join(folder, "title_pennant.png")
        print("wrote", path, paint.write_png(path, W, H, pennant(code)), "bytes")


if __name__ == "__main__":
    main()
