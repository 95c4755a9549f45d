#!/usr/bin/env python3
"""Paints the start screen's background: a misty harbour at night with lantern lights on the water.

Run from the repository root: python3 tools/art/make_start_background.py
It writes content/Pictures/StartBackground.png (960x540, stretched to the screen by the start scene) and the
home page's night, content/Pictures/Home/home_night.png: the same harbour on a fog night (the home is seen after
midnight, once the fog has come in), seen from the quay Mo stands on (his feet at row 425), with no mast standing
behind his head and Yue's house on the quay at his back.
"""
import math
import random
from paint import png_from_rows, quay, save, yue_house

W, H = 960, 540
HORIZON = 330
random.seed(7)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def sky(y):
    top, low = (10, 14, 30), (44, 58, 78)
    return mix(top, low, (y / HORIZON) ** 1.4)


# Skyline: a row of roofs, as a height per column; the masts stand on it.
skyline = [0] * W
x = 0
while x < W:
    width = random.randint(30, 80)
    height = random.randint(25, 95) if random.random() > 0.15 else random.randint(5, 15)
    roof = random.random() < 0.5
    for i in range(width):
        if x + i >= W:
            break
        peak = height + (min(i, width - i) * 0.6 if roof else 0)
        skyline[x + i] = max(skyline[x + i], int(peak))
    x += width
MASTS = (210, 680)
HOME_MASTS = (680,)
HOME_QUAY_TOP = 392


def with_masts(masts):
    line = list(skyline)
    for mast in masts:
        for i in range(-1, 2):
            line[mast + i] = max(line[mast + i], 150)
    return line


lanterns = [(random.randint(20, W - 20), HORIZON - random.randint(8, 60)) for _ in range(14)]
moon = (760, 90, 34)


def harbour(masts, quay_top=None, fog_night=False):
    """The harbour at night; on a fog night the fog veils the moon, swallows the lantern lights and lies thick
    over the water."""
    line = with_masts(masts)
    rows = []
    for y in range(H):
        rows.append(harbour_row(y, line, quay_top, fog_night))
    return rows


def harbour_row(y, line, quay_top, fog_night):
    row = bytearray()
    for x in range(W):
        house = yue_house(x, y, quay_top, 0.55) if quay_top is not None else None
        if house:
            # The fog lies over the house too.
            house = mix(house, (76, 84, 100), 0.3 if fog_night else 0.0)
        stone = house or (quay(x, y, quay_top, 0.55) if quay_top is not None else None)
        if stone:
            row += bytes(int(max(0, min(255, v))) for v in stone) + b"\xff"
            continue
        if y < HORIZON:
            c = sky(y)
            d = math.hypot(x - moon[0], y - moon[1])
            if fog_night:
                c = mix(c, (150, 156, 164), 0.45 * max(0.0, 1 - d / (moon[2] * 3)) ** 1.5)
            elif d < moon[2]:
                c = mix(c, (226, 228, 214), 0.9)
            elif d < moon[2] * 3:
                c = mix(c, (120, 130, 150), 0.25 * (1 - (d - moon[2]) / (moon[2] * 2)))
            if HORIZON - y <= line[x]:
                c = (12, 14, 22)
        else:
            depth = (y - HORIZON) / (H - HORIZON)
            c = mix((30, 42, 60), (6, 9, 18), depth ** 0.7)
            ripple = math.sin(x * 0.05 + y * 0.9) * math.sin(y * 0.23)
            c = mix(c, (60, 74, 96), max(0.0, ripple) * 0.15)
        glow = 0.0
        for lx, ly in lanterns:
            if y < HORIZON:
                d = math.hypot(x - lx, y - ly)
                glow += max(0.0, 1 - d / 22) ** 2
            else:
                my = 2 * HORIZON - ly
                dx = abs(x - lx) / (6 + (y - HORIZON) * 0.08)
                dy = abs(y - my) / 60
                wobble = 0.6 + 0.4 * math.sin(y * 0.7 + lx)
                glow += max(0.0, 1 - dx) * max(0.0, 1 - dy) * 0.55 * wobble
        c = mix(c, (255, 186, 92), min(1.0, glow) * (0.2 if fog_night else 1.0))
        fog = 0.18 * math.exp(-((y - HORIZON + 18) / 55) ** 2) * (0.7 + 0.3 * math.sin(x * 0.012 + 1.3))
        if fog_night:
            drift = 0.5 + 0.5 * math.sin(x * 0.009 + y * 0.021) * math.sin(y * 0.013 - x * 0.004)
            fog = min(0.8, fog + 0.45 + 0.2 * drift)
        c = mix(c, (76, 84, 100) if fog_night else (150, 160, 176), fog)
        row += bytes(int(max(0, min(255, v))) for v in c) + b"\xff"
    return bytes(row)


for path, rows in (("content/Pictures/StartBackground.png", harbour(MASTS)),
                   ("content/Pictures/Home/home_night.png", harbour(HOME_MASTS, HOME_QUAY_TOP, fog_night=True))):
    print("wrote", path, save(path, png_from_rows(W, H, rows)), "bytes")
