#!/usr/bin/env python3
"""Paints the lighthouse's round floor, the corridor that keeps coming back to itself: its curved wall, an oval
mirror, the diary on its lectern, a note on the landing, the red ghost (a skeletal figure that sways and glides)
and the ghost's wail.

Run from the repository root: python3 tools/art/make_circle_floor_art.py
It writes content/Puzzles/Art/circle_*.png, content/Walker/red_ghost.figure and content/Walker/Sounds/red_ghost.wav.
"""
import json
import math
import os
import random

import paint

random.seed(48)
ART = os.path.join("content", "Puzzles", "Art")
WALKER = os.path.join("content", "Walker")


def cover(d):
    """How much of a pixel a shape covers, given its signed distance to the edge (inside negative)."""
    return max(0.0, min(1.0, 0.5 - d))


def hall(x, y, w=1100, h=270):
    # A curved corridor lit from far away: the wall bends away at both ends, wainscot and floor below.
    u = (x + 0.5) / w * 2 - 1
    bend = 1 - 0.35 * u * u
    horizon = h * 0.72
    if y > horizon:
        t = (y - horizon) / (h - horizon)
        floor = paint.mix((70, 30, 32), (34, 14, 18), t * 0.8 + (1 - bend) * 0.5)
        # Boards run into the distance from a vanishing point above the middle of the corridor.
        spread = (x + 0.5 - w / 2) / max(t, 0.05)
        seam = abs((spread / 90) % 1 - 0.5) > 0.47
        return (*(c * (0.8 if seam else 1.0) for c in floor), 255)
    light = bend * (0.55 + 0.45 * math.exp(-((u * 2.2) ** 2)))
    base = paint.mix((40, 20, 26), (150, 96, 92), light)
    if horizon - 40 < y <= horizon:
        base = paint.mix(base, (60, 24, 24), 0.6)
    if int((x + 0.5) / (w / 11)) % 2 == 0 and y < horizon - 40:
        base = paint.mix(base, (30, 12, 16), 0.12)
    return (*base, 255)


def mirror(x, y, w=160, h=260):
    cx, cy = w / 2, h / 2
    r = math.hypot((x + 0.5 - cx) / (w / 2 - 4), (y + 0.5 - cy) / (h / 2 - 4))
    if r > 1.02:
        return (0, 0, 0, 0)
    if r > 0.86:
        gold = 0.6 + 0.4 * math.sin((x + y) * 0.3)
        return (*paint.mix((90, 60, 20), (200, 160, 70), gold), 255 * cover((r - 1.0) * 60))
    glint = max(0.0, 1 - abs((x - y * 0.35) - 40) / 14) * 0.35
    return (*paint.mix((70, 80, 96), (190, 200, 215), glint + 0.2 * (1 - r)), 255)


def diary(x, y, w=200, h=200):
    # A lectern with an open book.
    if 110 <= y < 200 and abs(x + 0.5 - w / 2) < 14 + (y - 110) * 0.2:
        return (92, 56, 34, 255)
    page = max(abs(x + 0.5 - w / 2) - 84, abs(y + 0.5 - 80) - 34)
    if page < 0.5:
        spine = abs(x + 0.5 - w / 2) < 3
        line = (int(y) % 10 == 0) and abs(x + 0.5 - w / 2) > 12 and 54 < y < 106
        colour = (120, 40, 40) if spine else (60, 50, 50) if line else (236, 226, 204)
        return (*colour, 255 * cover(page))
    board = max(abs(x + 0.5 - w / 2) - 92, abs(y + 0.5 - 112) - 8)
    return (110, 70, 40, 255 * cover(board)) if board < 0.5 else (0, 0, 0, 0)


def note(x, y, w=90, h=110):
    d = max(abs(x + 0.5 - w / 2) - 40, abs(y + 0.5 - h / 2) - 50)
    if d > 0.5:
        return (0, 0, 0, 0)
    scrawl = (int(y) % 14 < 2) and 14 < x < w - 14 and 20 < y < h - 20
    return (*((150, 20, 20) if scrawl else (228, 218, 190)), 255 * cover(d))


# ---------------------------------------------------------------- the red ghost

def dress(w, h):
    hem = [random.uniform(0.86, 1.0) for _ in range(w)]

    def pixel(x, y):
        t = (y + 0.5) / h
        half = w / 2 * (0.35 + 0.65 * t ** 0.8)
        u = abs(x + 0.5 - w / 2)
        if u > half or t > hem[x]:
            return (0, 0, 0, 0)
        fold = 0.8 + 0.2 * math.sin((x + 0.5 - w / 2) / (6 + 10 * t))
        return (*paint.mix((90, 6, 14), (196, 24, 36), fold * (1 - 0.4 * u / max(half, 1))), 240)
    return pixel


def head(w, h):
    def pixel(x, y):
        d = math.hypot((x + 0.5 - w / 2) / (w / 2 - 1), (y + 0.5 - h / 2) / (h / 2 - 1))
        return (226, 222, 220, 255 * cover((d - 1) * w / 2)) if d < 1.05 else (0, 0, 0, 0)
    return pixel


def hair(w, h):
    strands = [random.uniform(0.78, 1.0) for _ in range(w)]

    def pixel(x, y):
        t = (y + 0.5) / h
        u = abs(x + 0.5 - w / 2) / (w / 2)
        # A rounded crown, falling straight and thinning into loose strands.
        crown = math.hypot(u, (t - 0.2) / 0.2) if t < 0.2 else 0.0
        width = 1.0 - 0.25 * max(0.0, t - 0.5)
        if crown > 1 or u > width or t > strands[x]:
            return (0, 0, 0, 0)
        # The hair hangs over the face: one eye shows through a parting.
        if 0.22 < t < 0.27 and 0.1 < u < 0.24 and x > w / 2:
            return (250, 246, 240, 255)
        shine = 0.08 * math.sin(x * 0.9) * (1 - t)
        return (16 + 30 * shine, 10, 14, 250 * min(1.0, (strands[x] - t) * 12))
    return pixel


def arm(w, h):
    def pixel(x, y):
        d = max(abs(x + 0.5 - w / 2) - w / 2 + 3, abs(y + 0.5 - h / 2) - h / 2 + 3)
        return (*((226, 222, 220) if y > h - 22 else (150, 14, 24)), 255 * cover(d)) if d < 0.5 else (0, 0, 0, 0)
    return pixel


def rotate(keys):
    return [{"time": t, "value": v} for t, v in keys]


def translate(keys):
    return [{"time": t, "x": x, "y": y} for t, x, y in keys]


def ghost_figure():
    folder = os.path.join(WALKER, "red_ghost.figure")
    os.makedirs(folder, exist_ok=True)
    paint.write_png(os.path.join(folder, "dress.png"), 150, 240, dress(150, 240))
    paint.write_png(os.path.join(folder, "head.png"), 64, 76, head(64, 76))
    paint.write_png(os.path.join(folder, "hair.png"), 84, 190, hair(84, 190))
    paint.write_png(os.path.join(folder, "arm.png"), 22, 150, arm(22, 150))
    data = {
        "name": "red_ghost",
        "bones": [
            {"name": "root"},
            {"name": "body", "parent": "root", "y": 130},
            {"name": "head", "parent": "body", "y": 150},
            {"name": "armBack", "parent": "body", "x": -34, "y": 96},
            {"name": "armFront", "parent": "body", "x": 34, "y": 96},
        ],
        "slots": [
            {"name": "armBack", "bone": "armBack", "attachment": "arm"},
            {"name": "dress", "bone": "body", "attachment": "dress"},
            {"name": "head", "bone": "head", "attachment": "head"},
            {"name": "hair", "bone": "head", "attachment": "hair"},
            {"name": "armFront", "bone": "armFront", "attachment": "arm"},
        ],
        "skins": {"default": {
            "dress": {"dress": {"image": "dress.png", "y": -10}},
            "head": {"head": {"image": "head.png", "y": 20}},
            "hair": {"hair": {"image": "hair.png", "y": -30}},
            "armBack": {"arm": {"image": "arm.png", "y": -66}},
            "armFront": {"arm": {"image": "arm.png", "y": -66}},
        }},
        "animations": {
            "idle": {"duration": 3, "bones": {
                "body": {"translate": translate([(0, 0, 0), (1.5, 0, 10), (3, 0, 0)])},
                "head": {"rotate": rotate([(0, -4), (1.5, 6), (3, -4)])},
                "armBack": {"rotate": rotate([(0, 3), (1.5, -3), (3, 3)])},
                "armFront": {"rotate": rotate([(0, -3), (1.5, 3), (3, -3)])}}},
            "walk": {"duration": 1.2, "bones": {
                "body": {"rotate": rotate([(0, -3), (0.6, -5), (1.2, -3)]),
                         "translate": translate([(0, 0, 0), (0.6, 0, 14), (1.2, 0, 0)])},
                "head": {"rotate": rotate([(0, -6), (0.6, -9), (1.2, -6)])},
                "armBack": {"rotate": rotate([(0, 14), (0.6, 20), (1.2, 14)])},
                "armFront": {"rotate": rotate([(0, 22), (0.6, 28), (1.2, 22)])}}},
        },
    }
    with open(os.path.join(folder, "figure.json"), "w", encoding="utf-8") as f:
        json.dump(data, f, indent=2, ensure_ascii=False)
        f.write("\n")


def wail(t, seconds=2.4):
    # A thin falling voice over a low hum, shaking as it fades.
    swell = math.sin(math.pi * min(1.0, t / seconds)) ** 0.7
    pitch = 640 - 220 * t / seconds + 14 * math.sin(2 * math.pi * 5.5 * t)
    voice = 0.42 * math.sin(2 * math.pi * pitch * t) + 0.14 * math.sin(2 * math.pi * pitch * 1.5 * t)
    hum = 0.22 * math.sin(2 * math.pi * 55 * t)
    return swell * (voice * (0.7 + 0.3 * math.sin(2 * math.pi * 9 * t)) + hum) + 0.03 * random.uniform(-1, 1) * swell


def main():
    paint.write_png(os.path.join(ART, "circle_hall.png"), 1100, 270, hall)
    paint.write_png(os.path.join(ART, "circle_mirror.png"), 160, 260, mirror)
    paint.write_png(os.path.join(ART, "circle_diary.png"), 200, 200, diary)
    paint.write_png(os.path.join(ART, "circle_note.png"), 90, 110, note)
    ghost_figure()
    paint.write_tone(os.path.join(WALKER, "Sounds", "red_ghost.wav"), 2.4, wail)
    print("wrote the round floor's pictures, the red ghost and its wail")


if __name__ == "__main__":
    main()
