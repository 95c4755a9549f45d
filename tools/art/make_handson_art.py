#!/usr/bin/env python3
"""Paints the workbench's pictures: the worm jar's item icon, a stone and the worm.

Run from the repository root: python3 tools/art/make_handson_art.py
It writes content/UIRes/ItemIcon/worm_jar.png and content/HandsOn/Art/*.png.
"""
import math
import os

import paint


def worm_jar(x, y, w=96, h=96):
    """A glass jar with a cork and a pink worm curled inside."""
    glass = paint.box_distance(x - 16, y - 24, 64, 66, 14) if 16 <= x < 80 and 24 <= y < 90 else 99
    cork = paint.box_distance(x - 30, y - 10, 36, 18, 5) if 30 <= x < 66 and 10 <= y < 28 else 99
    cx, cy = 48, 60
    r = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
    curl = abs(r - 14) - 5 if y + 0.5 > 46 else 99
    if paint.cover(curl) > 0:
        k = paint.cover(curl)
        return (200 * k + 150 * (1 - k), 120 * k + 190 * (1 - k), 138 * k + 205 * (1 - k), 255)
    if paint.cover(cork) > 0:
        return (150, 110, 70, 255 * paint.cover(cork))
    if paint.cover(glass) > 0:
        rim = paint.cover(abs(glass + 2) - 2)
        return (150 + 80 * rim, 190 + 50 * rim, 205 + 40 * rim, 120 + 135 * max(rim, 0.2) * paint.cover(glass))
    return (0, 0, 0, 0)


def stone(x, y, w=120, h=80):
    d = math.hypot((x + 0.5 - w / 2) / (w / 2 - 2), (y + 0.5 - h / 2) / (h / 2 - 2)) - 1
    k = paint.cover(d * 30)
    shade = 1 - 0.35 * (y / h) + 0.1 * math.sin(x * 0.7) * math.sin(y * 0.9)
    return (140 * shade, 136 * shade, 124 * shade, 255 * k)


def main():
    paint.write_png_in("content/UIRes/ItemIcon", "worm_jar.png", 96, 96, worm_jar)
    os.makedirs("content/HandsOn/Art", exist_ok=True)
    paint.write_png_in("content/HandsOn/Art", "stone.png", 120, 80, stone)


if __name__ == "__main__":
    main()
