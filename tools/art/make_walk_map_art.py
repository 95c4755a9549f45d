#!/usr/bin/env python3
"""Paints the walk map's pictures: the two demo rooms (the harbour warehouse and its back store), the cellar under
the workshop (with the cupboard the hero hides in, and as seen from inside it), the keeper's
figure, the pacing shade, the note, the doors, the wardrobe, the heart of the heartbeat meter and the blood and
death overlays, and the two figures the low-sanity overlay plays: the blood at the screen edge, breathing,
and the death effect with its "zimu" loop (the dark edge closing in and a black band across the screen).

Run from the repository root: python3 tools/art/make_walk_map_art.py
It writes the pictures into content/Pictures/WalkMap/ and the figures into content/Walker/.
"""
import json
import math
import os
import paint
from paint import clamp, mix

OUT = "content/Pictures/WalkMap"


def write_png(name, w, h, pixel):
    path = os.path.join(OUT, name)
    print("wrote", path, paint.write_png(path, w, h, pixel), "bytes")


def noise(x, y):
    n = (x * 374761393 + y * 668265263) & 0xFFFFFFFF
    n = (n ^ (n >> 13)) * 1274126177 & 0xFFFFFFFF
    return ((n ^ (n >> 16)) & 0xFF) / 255.0


def room(w, h, wall_top, wall_bottom, lamps, beams):
    """A side view: plank wall, beams, lamp glows, a floor band below the walk line at 78 % of the height."""
    floor = int(h * 0.78)

    def pixel(x, y):
        if y >= floor:
            t = (y - floor) / (h - floor)
            c = mix((58, 44, 34), (22, 16, 12), t)
            if (x // 37) % 2 == 0:
                c = mix(c, (0, 0, 0), 0.08)
            return (*c, 255)
        t = y / floor
        c = mix(wall_top, wall_bottom, t)
        plank = (x % 53) < 2
        if plank:
            c = mix(c, (0, 0, 0), 0.35)
        c = mix(c, (0, 0, 0), noise(x // 3, y // 3) * 0.12)
        for bx in beams:
            if abs(x - bx) < 7:
                c = mix(c, (30, 20, 14), 0.85)
        if y < 16:
            c = mix(c, (30, 20, 14), 0.9)
        glow = 0.0
        for lx, ly in lamps:
            d = math.hypot(x - lx, (y - ly) * 1.3)
            glow += max(0.0, 1.0 - d / 150.0) ** 2
        c = mix(c, (236, 188, 96), min(0.75, glow))
        for lx, ly in lamps:
            if math.hypot(x - lx, y - ly) < 7:
                c = (255, 236, 170)
        return (*c, 255)

    return pixel


def cellar(w, h, cupboard_x):
    """The cellar under the workshop from the side: walls of rough stone blocks, a low ceiling of heavy joists,
    flagstones below the walk line at 78 % of the height, the steps coming down at the right, one lamp by them, and
    (cupboard_x: its middle, or None for the view out of it) the tall cupboard the hero hides in, standing on the
    floor where he comes down."""
    floor = int(h * 0.78)
    ceiling = int(h * 0.2)
    lamp = (w * 0.7, ceiling + 40)
    stair_left = int(w * 0.86)

    def stone(x, y):
        row = y // 26
        shift = (row % 2) * 23
        joint = (y % 26) < 2 or ((x + shift) % 46) < 2
        block = noise((x + shift) // 46, row)
        c = mix((58, 56, 54), (78, 74, 68), block)
        c = mix(c, (0, 0, 0), noise(x // 2, y // 2) * 0.18)
        return mix(c, (22, 20, 18), 0.7) if joint else c

    def cupboard(x, y):
        if cupboard_x is None:
            return None
        left, right = cupboard_x - 52, cupboard_x + 52
        top = floor - 160
        if not (left <= x < right and top <= y < floor):
            return None
        c = (66, 44, 30)
        if y < top + 8 or x < left + 5 or x >= right - 5:
            c = (44, 28, 18)
        if abs(x - cupboard_x) < 2:
            c = (18, 12, 8)
        if abs(x - cupboard_x) < 9 and floor - 96 < y < floor - 84:
            c = (150, 124, 70)
        if (x - left) % 26 < 1:
            c = mix(c, (0, 0, 0), 0.3)
        return c

    def pixel(x, y):
        c = cupboard(x, y)
        if c is None and y >= floor:
            t = (y - floor) / (h - floor)
            c = mix((64, 60, 56), (24, 22, 20), t)
            if ((x + (y - floor) // 14 * 31) % 62) < 2 or (y - floor) % 14 == 0:
                c = mix(c, (0, 0, 0), 0.4)
        elif c is None and y < ceiling:
            c = (34, 24, 16) if (x % 120) > 26 else (52, 36, 24)
            if y > ceiling - 6:
                c = mix(c, (0, 0, 0), 0.5)
        elif c is None and x >= stair_left - (y - ceiling) * 0.4:
            step = (y - ceiling) // 24
            c = mix((70, 62, 54), (40, 36, 32), min(1.0, step / 9))
            if (y - ceiling) % 24 < 3:
                c = (92, 84, 72)
        elif c is None:
            c = stone(x, y)
        if y >= ceiling:
            shade = min(1.0, (y - ceiling) / 30)
            c = mix((10, 8, 6), c, 0.45 + 0.55 * shade)
        d = math.hypot(x - lamp[0], (y - lamp[1]) * 1.3)
        c = mix(c, (226, 174, 86), min(0.6, max(0.0, 1.0 - d / 170.0) ** 2))
        if math.hypot(x - lamp[0], y - lamp[1]) < 6:
            c = (255, 230, 160)
        return (*c, 255)

    return pixel


def figure(w, h, coat, skin, lantern):
    """A standing figure seen from the side, facing right: head, coat, legs, a lantern in the front hand."""

    def pixel(x, y):
        cx = w * 0.45
        head = math.hypot(x - cx, y - h * 0.12) < w * 0.17
        body = abs(x - cx) < w * 0.24 - (y - h * 0.25) * 0.02 and h * 0.22 < y < h * 0.72
        legs = h * 0.7 <= y < h * 0.98 and (abs(x - (cx - w * 0.1)) < w * 0.07 or abs(x - (cx + w * 0.1)) < w * 0.07)
        lamp = lantern and math.hypot(x - w * 0.82, y - h * 0.55) < w * 0.1
        if lamp:
            return (255, 214, 120, 255)
        if head:
            return (*skin, 255)
        if body:
            shade = 0.75 if x > cx + w * 0.12 else 1.0
            return (*(c * shade for c in coat), 255)
        if legs:
            return (34, 30, 36, 255)
        return (0, 0, 0, 0)

    return pixel


def shade(w, h):
    """The pacing shade: a tall smoky shape, darker at its heart, with two red eyes."""

    def pixel(x, y):
        nx = (x - w / 2) / (w / 2)
        ny = y / h
        width = 0.55 + 0.35 * math.sin(ny * math.pi) + 0.1 * math.sin(ny * 19 + nx * 3)
        d = abs(nx) / max(width, 0.05)
        if d > 1 or ny > 0.99:
            return (0, 0, 0, 0)
        a = 235 * (1 - d ** 3) * (0.4 + 0.6 * ny ** 0.3)
        if ny > 0.18 and ny < 0.24 and (abs(nx - 0.22) < 0.1 or abs(nx + 0.02) < 0.1):
            return (230, 40, 40, 255)
        return (18, 14, 26, a)

    return pixel


def note(x, y, w=64, h=64):
    inside = 10 < x < w - 10 and 6 < y < h - 6
    if not inside:
        return (0, 0, 0, 0)
    c = (232, 220, 186)
    if (y - 6) % 9 == 0 and 16 < x < w - 16:
        c = (90, 80, 70)
    return (*c, 255)


def door(w, h, colour):
    def pixel(x, y):
        frame = x < 10 or x >= w - 10 or y < 10
        if frame:
            return (46, 32, 22, 255)
        c = colour
        if (x - 10) % 34 < 2:
            c = mix(c, (0, 0, 0), 0.4)
        if math.hypot(x - w * 0.8, y - h * 0.55) < 6:
            c = (214, 178, 90)
        return (*c, 255)

    return pixel


def wardrobe(x, y, w=180, h=300):
    if x < 6 or x >= w - 6 or y < 6:
        return (38, 26, 18, 255)
    c = (104, 70, 44)
    if abs(x - w / 2) < 3:
        c = (40, 28, 20)
    if 20 < y < 40 and 16 < x < w - 16 and (x // 8) % 2 == 0:
        c = (30, 20, 14)
    if abs(y - h * 0.5) < 6 and (abs(x - w / 2 - 12) < 4 or abs(x - w / 2 + 12) < 4):
        c = (214, 178, 90)
    return (*c, 255)


def heart(x, y, w=96, h=96):
    """The heartbeat meter's heart, whole inside its picture: the curve reaches 1.23 units above its middle (the
    lobes) and 1 below (the point), so its middle sits low enough for both rounded lobes to clear the top edge."""
    unit = w / 2.46
    nx = (x + 0.5 - w / 2) / unit
    ny = -(y + 0.5 - h * 0.547) / unit
    v = (nx * nx + ny * ny - 1) ** 3 - nx * nx * ny ** 3
    if v > 0:
        return (0, 0, 0, 0)
    return (200, 30, 44, 255)


def vignette(colour, strength):
    def pixel(x, y, w=480, h=270):
        nx = (x - w / 2) / (w / 2)
        ny = (y - h / 2) / (h / 2)
        d = math.hypot(nx, ny * 0.9)
        a = max(0.0, min(1.0, (d - 0.55) / 0.55)) ** 1.6 * 255 * strength
        a *= 0.8 + 0.2 * noise(x // 4, y // 4)
        return (*colour, a)

    return pixel


def band(x, y, w=480, h=60):
    """A black band that fades out towards its top and bottom edges."""
    t = abs(y + 0.5 - h / 2) / (h / 2)
    return (4, 0, 2, 255 * max(0.0, 1 - t ** 3) * (0.9 + 0.1 * noise(x // 3, y // 3)))


def keys(values, name="value"):
    return [{"time": t, name: v} for t, v in values]


def colour_keys(values):
    return [{"time": t, "color": c} for t, c in values]


def write_figure(name, pictures, data):
    folder = os.path.join("content", "Walker", name + ".figure")
    os.makedirs(folder, exist_ok=True)
    for file, (w, h, pixel) in pictures.items():
        path = os.path.join(folder, file)
        print("wrote", path, paint.write_png(path, w, h, pixel), "bytes")
    with open(os.path.join(folder, "figure.json"), "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=2)
        f.write("\n")


def low_san_figures():
    """Full-screen figures (1920 x 1080 figure units, origin at the centre) for the low-sanity overlay."""
    write_figure("low_san_blood", {"blood.png": (480, 270, vignette((150, 10, 16), 1.0))}, {
        "name": "low_san_blood",
        "bones": [{"name": "root"}],
        "slots": [{"name": "blood", "bone": "root", "attachment": "blood"}],
        "skins": {"default": {"blood": {"blood": {"image": "blood.png", "width": 1920, "height": 1080}}}},
        "animations": {"breathe": {"duration": 1.6, "bones": {"root": {"scale": [
            {"time": 0, "x": 1, "y": 1}, {"time": 0.8, "x": 1.03, "y": 1.04}, {"time": 1.6, "x": 1, "y": 1}]}},
            "slots": {"blood": {"color": colour_keys([(0, "FFFFFFFF"), (0.8, "FFFFFFC0"), (1.6, "FFFFFFFF")])}}}},
    })
    write_figure("low_san_death", {"death.png": (480, 270, vignette((40, 0, 4), 1.0)), "band.png": (480, 60, band)}, {
        "name": "low_san_death",
        "bones": [{"name": "root"}, {"name": "edge", "parent": "root"}, {"name": "band", "parent": "root"}],
        "slots": [{"name": "edge", "bone": "edge", "attachment": "death"},
                  {"name": "band", "bone": "band", "attachment": "band"}],
        "skins": {"default": {"edge": {"death": {"image": "death.png", "width": 1920, "height": 1080}},
                              "band": {"band": {"image": "band.png", "width": 1920, "height": 260}}}},
        "animations": {"zimu": {"duration": 2.4,
            "bones": {"edge": {"scale": [{"time": 0, "x": 1.12, "y": 1.12}, {"time": 1.2, "x": 0.96, "y": 0.94},
                                         {"time": 2.4, "x": 1.12, "y": 1.12}]},
                      "band": {"translate": [{"time": 0, "x": 0, "y": -40}, {"time": 1.2, "x": 0, "y": -10},
                                             {"time": 2.4, "x": 0, "y": -40}]}},
            "slots": {"edge": {"color": colour_keys([(0, "FFFFFFB0"), (1.2, "FFFFFFFF"), (2.4, "FFFFFFB0")])},
                      "band": {"color": colour_keys([(0, "FFFFFF60"), (1.2, "FFFFFFE0"), (2.4, "FFFFFF60")])}}}},
    })


def main():
    os.makedirs(OUT, exist_ok=True)
    # The store's lamps hang low enough to stay clear of the buttons over the screen's top right as the view scrolls.
    write_png("room_warehouse.png", 1280, 360, room(1280, 360, (52, 58, 70), (82, 74, 64),
                                                     [(160, 105), (620, 105), (1100, 105)], [300, 820]))
    write_png("room_backstore.png", 960, 360, room(960, 360, (44, 40, 52), (70, 58, 56),
                                                    [(200, 100), (760, 100)], [480]))
    # The cupboard stands where the hero comes down (room x -900 of 2400, drawn at 120 of 960); the hiding screen
    # shows the cellar as seen from inside it.
    write_png("room_workshop_cellar.png", 960, 360, cellar(960, 360, 120))
    write_png("cellar_from_cupboard.png", 960, 360, cellar(960, 360, None))
    write_png("keeper.png", 60, 120, figure(60, 120, (44, 66, 96), (226, 196, 168), True))
    write_png("shade.png", 80, 130, shade(80, 130))
    write_png("note.png", 64, 64, note)
    write_png("door.png", 120, 240, door(120, 240, (96, 64, 40)))
    write_png("exit.png", 120, 240, door(120, 240, (70, 62, 58)))
    write_png("wardrobe.png", 180, 300, wardrobe)
    write_png("heart.png", 96, 96, heart)
    write_png("blood.png", 480, 270, vignette((150, 10, 16), 1.0))
    write_png("death.png", 480, 270, vignette((40, 0, 4), 1.0))
    low_san_figures()


if __name__ == "__main__":
    main()
