#!/usr/bin/env python3
"""Paints the pictures of the puzzles and the hiding games: the lock's wheels (plain and with pips), the keypad
key and the keypad's box on the workshop wall, the radio with its dial, the slider panel, the breath and danger bars with their icons, the hold button,
the blood overlay, the three hiding places of the patrolled flat (sofa, piano, folding screen) and the
searching monster of the hiding scene (a figure with its five moves, content/Figures/hyz_search.figure).

Run from the repository root: python3 tools/art/make_minigame_art.py
It writes the pictures into content/Pictures/MiniGames/.
"""
import json
import math
import os
import paint
from paint import clamp

OUT = "content/Pictures/MiniGames"

GOLD = (214, 180, 108)
WOOD = (92, 58, 34)
DARK = (30, 26, 28)
IVORY = (236, 226, 200)


def write_png(name, w, h, pixel, folder=None):
    path = os.path.join(folder or OUT, name)
    print("wrote", path, paint.write_png(path, w, h, pixel), "bytes")


def box_distance(x, y, w, h, radius):
    """Signed distance to a rounded rectangle centred in the picture (negative inside)."""
    qx = abs(x + 0.5 - w / 2) - (w / 2 - radius)
    qy = abs(y + 0.5 - h / 2) - (h / 2 - radius)
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - radius


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def framed(x, y, w, h, radius, rim, fill, rim_width=4, alpha=255):
    d = box_distance(x, y, w, h, radius)
    if d > 0.5:
        return (0, 0, 0, 0)
    edge = min(1.0, 0.5 - d)
    colour = rim if d > -rim_width else fill
    return (*colour, alpha * edge)


def wheel(x, y, w=72, h=96):
    # A drum of the combination lock, lit from above, its rim in brass.
    t = abs(y + 0.5 - h / 2) / (h / 2)
    return framed(x, y, w, h, 10, GOLD, mix((70, 60, 56), DARK, t * t))


# Pip places on a 3 by 3 grid for the picture wheel, one pattern per value 0 to 9.
PIPS = {
    0: [], 1: [4], 2: [0, 8], 3: [0, 4, 8], 4: [0, 2, 6, 8], 5: [0, 2, 4, 6, 8],
    6: [0, 2, 3, 5, 6, 8], 7: [0, 2, 3, 4, 5, 6, 8], 8: [0, 1, 2, 3, 5, 6, 7, 8], 9: list(range(9)),
}


def pip_wheel(value):
    def paint(x, y, w=72, h=96):
        base = wheel(x, y, w, h)
        if base[3] == 0:
            return base
        for place in PIPS[value]:
            cx = 18 + (place % 3) * 18
            cy = 30 + (place // 3) * 18
            if math.hypot(x + 0.5 - cx, y + 0.5 - cy) <= 6:
                return (*IVORY, base[3])
        if value == 0 and abs(math.hypot(x + 0.5 - 36, y + 0.5 - 48) - 14) < 2:
            return (*IVORY, base[3])
        return base
    return paint


def key(x, y, w=72, h=72):
    t = y / h
    return framed(x, y, w, h, 14, (160, 150, 140), mix((226, 220, 206), (170, 160, 146), t), 3)


def keypad_box(x, y, w=96, h=132):
    """The keypad as it hangs on the workshop's wall: a dark metal box, its small display, three rows of four keys."""
    base = framed(x, y, w, h, 10, (90, 92, 98), (52, 54, 60), 4)
    if base[3] == 0:
        return base
    if 14 <= x < w - 14 and 12 <= y < 30:
        return (40, 70, 52, base[3])
    for row in range(4):
        for col in range(3):
            kx, ky = 14 + col * 24, 40 + row * 22
            if kx <= x < kx + 18 and ky <= y < ky + 16:
                return (*mix((226, 220, 206), (170, 160, 146), (y - ky) / 16), base[3])
    return base


def lock_panel(x, y, w=480, h=300):
    grain = 6 * math.sin(y * 0.21 + math.sin(x * 0.05) * 2.0)
    return framed(x, y, w, h, 24, GOLD, (WOOD[0] + grain, WOOD[1] + grain * 0.6, WOOD[2] + grain * 0.4), 6)


def radio(x, y, w=420, h=240):
    base = framed(x, y, w, h, 28, (120, 84, 50), (168, 118, 70), 8)
    if base[3] == 0:
        return base
    # The speaker grille on the left, the tuning window on the right.
    if 30 <= x < 190 and 40 <= y < 200:
        return (*((60, 40, 26) if (x // 6 + y // 6) % 2 == 0 else (96, 66, 42)), base[3])
    if 220 <= x < 390 and 40 <= y < 110:
        return (*((36, 48, 44) if box_distance(x - 220, y - 40, 170, 70, 8) < -3 else GOLD), base[3])
    return base


def dial(x, y, s=80):
    r = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2)
    if r > s / 2 - 2:
        return (0, 0, 0, 0)
    if abs(x + 0.5 - s / 2) < 3 and y < s / 2 - 6:
        return (*IVORY, 255)
    ridge = 0.5 + 0.5 * math.cos(math.atan2(y - s / 2, x - s / 2) * 24)
    return (*mix((58, 44, 36), (96, 76, 60), ridge if r > s / 2 - 8 else 0.3), 255)


def slider_panel(x, y, w=480, h=300):
    return framed(x, y, w, h, 20, (150, 150, 160), (54, 58, 70), 5)


def slider_box(x, y, w=192, h=132):
    """The slider panel as it stands in the workshop: a grey metal case, a brass plate on top and two
    slots with their cream handles, so it reads as a control box rather than an empty frame."""
    base = framed(x, y, w, h, 12, (150, 150, 160), (64, 68, 80), 4)
    if base[3] == 0:
        return base
    if 60 <= x < w - 60 and 10 <= y < 24:
        return (*GOLD, base[3])
    for slot, handle_y in ((0, 46), (1, 82)):
        sy = 40 + slot * 40
        if 24 <= x < w - 24 and sy + 6 <= y < sy + 16:
            return (24, 26, 32, base[3])
        hx = 50 + slot * 70
        if hx <= x < hx + 18 and handle_y - 6 + slot * 4 <= y < handle_y + 18 + slot * 4:
            return (*mix((236, 210, 150), (190, 160, 100), (x - hx) / 18), base[3])
    return base


def slider_track(x, y, w=320, h=24):
    return framed(x, y, w, h, 10, (120, 120, 130), (24, 26, 32), 3)


def slider_handle(x, y, w=36, h=48):
    t = x / w
    return framed(x, y, w, h, 8, (90, 80, 60), mix((236, 210, 150), (190, 160, 100), t), 3)


def bar_back(x, y, w=320, h=28):
    return framed(x, y, w, h, 12, (220, 220, 220), (20, 20, 24), 3, 220)


def bar_fill(x, y, w=320, h=28):
    # White, so the bar's image colour tints it.
    return framed(x, y, w, h, 12, (255, 255, 255), (255, 255, 255), 0)


def lungs(held):
    def paint(x, y, s=64):
        for cx in (22, 42):
            rx, ry = (8, 18) if held else (12, 22)
            if ((x + 0.5 - cx) / rx) ** 2 + ((y + 0.5 - 36) / ry) ** 2 <= 1:
                return (*((120, 170, 220) if held else (236, 140, 130)), 255)
        if 30 <= x < 34 and 6 <= y < 24:
            return (*IVORY, 255)
        return (0, 0, 0, 0)
    return paint


def hold_button(x, y, s=128):
    r = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2)
    if r > s / 2 - 1:
        return (0, 0, 0, 0)
    if r > s / 2 - 7:
        return (*GOLD, 255)
    return (*mix((70, 110, 150), (30, 50, 80), r / (s / 2)), 240)


def blood(x, y, w=480, h=270):
    # A red vignette: clear in the middle, dark red at the edges, with a few drips from the top.
    dx = (x + 0.5 - w / 2) / (w / 2)
    dy = (y + 0.5 - h / 2) / (h / 2)
    r = math.hypot(dx, dy)
    drip = any(abs(x - px) < 5 and y < depth for px, depth in ((60, 70), (150, 40), (330, 90), (420, 55)))
    alpha = max(0.0, min(1.0, (r - 0.55) / 0.6)) * 230
    if drip:
        alpha = max(alpha, 210)
    return (150, 12, 16, alpha)


def sofa(x, y, w=240, h=120):
    if 10 <= x < 230 and 10 <= y < 60:
        return (*((120, 50, 56) if box_distance(x - 10, y - 10, 220, 50, 10) < -3 else (90, 34, 40)), 255)
    if 0 <= x < 240 and 50 <= y < 100 and box_distance(x, y - 50, 240, 50, 14) < 0:
        return (150, 64, 70, 255)
    if (20 <= x < 32 or 208 <= x < 220) and 100 <= y < 120:
        return (*WOOD, 255)
    return (0, 0, 0, 0)


def piano(x, y, w=200, h=200):
    if 0 <= x < 200 and 0 <= y < 150:
        if 20 <= x < 180 and 70 <= y < 92:
            white = (x - 20) % 16 != 0
            black = (x - 20) % 16 > 10 and y < 84
            return (*((20, 20, 20) if black or not white else IVORY), 255)
        return (*((26, 22, 22) if box_distance(x, y, 200, 150, 10) < -4 else (70, 60, 56)), 255)
    if (10 <= x < 22 or 178 <= x < 190) and 150 <= y < 200:
        return (26, 22, 22, 255)
    return (0, 0, 0, 0)


def folding_screen(x, y, w=210, h=240):
    panel_index = x // 70
    inner = x % 70
    if inner < 4 or inner > 66 or y < 4 or y > 236:
        return (*WOOD, 255)
    t = y / h
    silk = mix((196, 170, 130), (150, 120, 90), t)
    if panel_index == 1 and math.hypot(inner - 35, y - 80) < 18:
        silk = (186, 60, 52)
    return (*silk, 255)


# ---------------------------------------------------------------- the searching monster of the hiding scene

FIGURE = "content/Figures/hyz_search.figure"


def hyz_body(x, y, w=180, h=300):
    # A hunched grey shape, darker towards its feet, with long arms.
    cx = w / 2
    t = y / h
    half = 40 + 45 * math.sin(math.pi * min(1.0, t * 1.1))
    if abs(x + 0.5 - cx) > half or y < 8:
        return (0, 0, 0, 0)
    shade = 70 - 30 * t
    return (shade + 10, shade, shade + 6, 250)


def hyz_eyes(x, y, w=80, h=24):
    for cx in (20, 60):
        if ((x + 0.5 - cx) / 12) ** 2 + ((y + 0.5 - 12) / 7) ** 2 <= 1:
            return (250, 230, 120, 255)
    return (0, 0, 0, 0)


def keys(values, kind):
    if kind == "rotate":
        return [{"time": t, "value": v} for t, v in values]
    return [{"time": t, "x": x, "y": y} for t, x, y in values]


def hyz_figure():
    # "0" rises into view, "1" and "3" search to either side (looped), "2" lunges, "4" sinks back.
    body = {"name": "body", "parent": "root", "y": 150.0}
    animations = {
        "0": {"duration": 0.5, "bones": {"body": {"translate": keys([(0, 0, -260), (0.5, 0, 0)], "xy")}}},
        "1": {"duration": 2, "bones": {"body": {"rotate": keys([(0, 0), (1, 12), (2, 0)], "rotate")}}},
        "2": {"duration": 0.6, "bones": {"body": {"scale": keys([(0, 1, 1), (0.3, 1.6, 1.6), (0.6, 1.5, 1.5)], "xy")}}},
        "3": {"duration": 2, "bones": {"body": {"rotate": keys([(0, 0), (1, -12), (2, 0)], "rotate")}}},
        "4": {"duration": 0.5, "bones": {"body": {"translate": keys([(0, 0, 0), (0.5, 0, -260)], "xy")}}},
    }
    data = {
        "name": "hyz_search",
        "bones": [{"name": "root"}, body, {"name": "eyes", "parent": "body", "y": 100.0}],
        "slots": [{"name": "body", "bone": "body", "attachment": "body"}, {"name": "eyes", "bone": "eyes", "attachment": "eyes"}],
        "skins": {"default": {"body": {"body": {"image": "body.png"}}, "eyes": {"eyes": {"image": "eyes.png"}}}},
        "animations": animations,
    }
    os.makedirs(FIGURE, exist_ok=True)
    with open(os.path.join(FIGURE, "figure.json"), "w") as f:
        json.dump(data, f, indent=2)
        f.write("\n")
    print("wrote", FIGURE)


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png("lock_panel.png", 480, 300, lock_panel)
    write_png("wheel.png", 72, 96, wheel)
    for value in range(10):
        write_png("pips_%d.png" % value, 72, 96, pip_wheel(value))
    write_png("key.png", 72, 72, key)
    write_png("keypad_box.png", 96, 132, keypad_box)
    write_png("radio.png", 420, 240, radio)
    write_png("dial.png", 80, 80, dial)
    write_png("slider_panel.png", 480, 300, slider_panel)
    write_png("slider_box.png", 192, 132, slider_box)
    write_png("slider_track.png", 320, 24, slider_track)
    write_png("slider_handle.png", 36, 48, slider_handle)
    write_png("bar_back.png", 320, 28, bar_back)
    write_png("bar_fill.png", 320, 28, bar_fill)
    write_png("breath_held.png", 64, 64, lungs(True))
    write_png("breathing.png", 64, 64, lungs(False))
    write_png("hold_button.png", 128, 128, hold_button)
    write_png("blood.png", 480, 270, blood)
    write_png("sofa.png", 240, 120, sofa)
    write_png("piano.png", 200, 200, piano)
    write_png("folding_screen.png", 210, 240, folding_screen)
    hyz_figure()
    write_png("body.png", 180, 300, hyz_body, FIGURE)
    write_png("eyes.png", 80, 24, hyz_eyes, FIGURE)


if __name__ == "__main__":
    main()
