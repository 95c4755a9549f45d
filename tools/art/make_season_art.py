#!/usr/bin/env python3
"""Paints the season rooms behind the workbench: the lift room's tiled hall with its brass lift cage, the winter
room with its frosted windows and falling snow, a school desk with the old exam paper, the sheet of black
writing the dark figure leaves, and the two guide figures (a pale one and a dark one, skeletal figures that
idle and walk like the roles).

Run from the repository root: python3 tools/art/make_season_art.py
It writes content/Pictures/Season/*.png (the lift room's floor indicator apart from its wall) and content/Walker/walker_guide_white.figure, walker_guide_black.figure.
"""
import math
import os
import random
import sys

sys.path.insert(0, os.path.dirname(__file__))
import paint  # noqa: E402
import make_walker_art as walkers  # noqa: E402

OUT = os.path.join("content", "Pictures", "Season")


def write_png(name, w, h, pixel):
    print("wrote", name, paint.write_png(os.path.join(OUT, name), w, h, pixel), "bytes")


def cover(d):
    """Coverage of a pixel from its signed distance: smooth edges one pixel wide."""
    return max(0.0, min(1.0, 0.5 - d))


# ---------------------------------------------------------------- the lift room

LIFT_W, LIFT_H = 1200, 432
FLOOR = 0.78  # the floor starts this far down the picture


def lift_room(x, y):
    w, h = LIFT_W, LIFT_H
    if y > h * FLOOR:
        t = (y - h * FLOOR) / (h * (1 - FLOOR))
        plank = 8 if (x // 60 + int(t * 4)) % 2 else 0
        return (58 - 20 * t + plank, 46 - 16 * t + plank, 38 - 12 * t, 255)
    # Tiles: a dark green glaze with pale grout, a band of darker tiles at waist height.
    grout = (x % 40 < 2) or (y % 40 < 2)
    band = h * 0.52 < y < h * 0.6
    base = (34, 62, 58) if band else (58, 92, 84)
    light = 14 * math.sin(x * 0.004) - 12 * abs(x - w / 2) / w
    colour = (150, 160, 140) if grout else tuple(c + light for c in base)
    cage = lift_cage(x - w / 2, y)
    if cage:
        return cage
    return (*colour, 255)


# The floor indicator, a picture of its own hung over the lift (the room places it), low enough to
# stay clear of the buttons over the top of the screen: a brass arc on a dark plate and a needle pointing up.
DIAL_W, DIAL_H = 180, 100


def lift_dial(x, y):
    u, v = x - DIAL_W / 2 + 0.5, y - (DIAL_H - 8) + 0.5
    r = math.hypot(u, v)
    if v < 0 and 72 <= r <= 84:
        return (200, 160, 70, 255)
    if v < 0 and r < 68 and abs(u) < 4:
        return (40, 30, 20, 255)
    if v < 0 and r < 90 or 0 <= v <= 8 and abs(u) <= 90:
        return (30, 44, 42, 255)
    return (0, 0, 0, 0)


def lift_cage(u, y):
    """The lift's brass frame and its lattice gate, centred on the picture; none outside it."""
    h = LIFT_H
    top, bottom, half = h * 0.24, h * FLOOR, 96
    if not (-half - 10 <= u <= half + 10 and top - 10 <= y <= bottom):
        return None
    frame = abs(u) > half or y < top
    if frame:
        return (170, 130, 60, 255)
    # Behind the gate: the dark shaft with a lit cabin floor.
    lattice = abs(((u + y) % 34) - 17) < 2 or abs(((u - y) % 34) - 17) < 2 or abs(u) < 2
    if lattice:
        return (196, 156, 78, 255)
    return (24, 22, 26, 255) if y < bottom - 12 else (120, 96, 60, 255)


# ---------------------------------------------------------------- the winter room

WINTER_W, WINTER_H = 1200, 540
random.seed(39)
FLAKES = [(random.uniform(0, WINTER_W), random.uniform(0, WINTER_H), random.uniform(1.2, 3.2)) for _ in range(420)]
WINDOWS = [(220, 380), (560, 720), (860, 1020)]


def winter_room(x, y):
    w, h = WINTER_W, WINTER_H
    if y > h * FLOOR:
        t = (y - h * FLOOR) / (h * (1 - FLOOR))
        board = 6 if (x // 80) % 2 else 0
        return (150 - 40 * t + board, 160 - 40 * t + board, 172 - 36 * t + board, 255)
    for left, right in WINDOWS:
        if left <= x <= right and h * 0.14 <= y <= h * 0.62:
            return winter_window(x - left, y - h * 0.14, right - left, h * 0.48, x, y)
        if left - 10 <= x <= right + 10 and h * 0.12 <= y <= h * 0.64:
            return (220, 226, 236, 255)
    # Cold walls, paler towards the windows' light, a dado rail.
    light = 16 * math.cos(x * 0.012)
    if abs(y - h * 0.7) < 4:
        return (120, 130, 150, 255)
    return (176 + light, 188 + light, 206 + light, 255)


def winter_window(u, v, w, h, x, y):
    # Night snow outside; frost creeping in from the corners; a cross bar.
    if abs(u - w / 2) < 4 or abs(v - h * 0.45) < 4:
        return (220, 226, 236, 255)
    for fx, fy, r in FLAKES:
        if abs(fx - x) < r and abs(fy - y) < r and math.hypot(fx - x, fy - y) < r:
            return (250, 252, 255, 255)
    corner = min(math.hypot(u, v), math.hypot(w - u, v), math.hypot(u, h - v), math.hypot(w - u, h - v))
    frost = max(0.0, 1 - corner / 70) * (0.75 + 0.25 * math.sin(u * 0.09 + v * 0.13))
    sky = (30 + v * 0.1, 44 + v * 0.1, 80 + v * 0.06)
    return (*paint.mix(sky, (230, 240, 250), max(0.0, frost)), 255)


# ---------------------------------------------------------------- props and the black writing

def desk(x, y, w=200, h=200):
    # A small school desk with a yellowed paper on it.
    if 70 <= y <= 84 and 10 <= x <= 190:
        return (120, 82, 50, 255)
    if 84 < y <= 200 and (20 <= x <= 32 or 168 <= x <= 180):
        return (90, 60, 36, 255)
    if 84 < y <= 120 and 32 < x < 168:
        return (104, 70, 42, 255)
    u, v = x - 100, y - 58
    if abs(u + v * 0.3) < 48 and -18 < v < 12:
        ink = (x % 9 < 5) and abs(v + 4) < 8 and (y % 5) == 0
        return (60, 50, 40, 255) if ink else (236, 222, 180, 255)
    return (0, 0, 0, 0)


random.seed(81)
STROKES = []
for row in range(7):
    for col in range(9):
        cx, cy = 70 + col * 92 + random.uniform(-10, 10), 70 + row * 72 + random.uniform(-8, 8)
        for _ in range(3):
            a = random.uniform(0, math.pi)
            length = random.uniform(18, 40)
            STROKES.append((cx + random.uniform(-14, 14), cy + random.uniform(-14, 14), math.cos(a), math.sin(a), length,
                            random.uniform(3, 6)))


def black_word(x, y, w=900, h=600):
    # A sheet filled with black strokes like hurried writing, a red ring around one word.
    edge = min(x, y, w - 1 - x, h - 1 - y)
    if edge < 0:
        return (0, 0, 0, 0)
    paper = paint.mix((214, 206, 186), (240, 234, 218), 0.5 + 0.5 * math.sin(x * 0.01) * math.cos(y * 0.013))
    ring = abs(math.hypot((x - 620) / 1.6, y - 300) - 60) < 4
    if ring:
        return (190, 30, 30, 255)
    for sx, sy, dx, dy, length, width in STROKES:
        px, py = x - sx, y - sy
        along = px * dx + py * dy
        if -length / 2 < along < length / 2 and abs(-px * dy + py * dx) < width / 2:
            return (14, 12, 14, 255)
    shade = 1 - 0.25 * max(0.0, 1 - edge / 30)
    return (*tuple(c * shade for c in paper), 255)


def guide(name, coat, trousers, hair, long_hair, face, rim):
    """A role-like figure whose face is all one colour with its coat: the pale one and the dark one."""
    walkers.person(name, coat, trousers, hair, long_hair, False)
    folder = os.path.join(walkers.ROOT, name + ".figure")
    walkers.png(os.path.join(folder, "head.png"), 76, 86, walkers.ellipse(76, 86, face, rim=rim))


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png("season_lift.png", LIFT_W, LIFT_H, lift_room)
    write_png("season_lift_dial.png", DIAL_W, DIAL_H, lift_dial)
    write_png("season_winter.png", WINTER_W, WINTER_H, winter_room)
    write_png("season_desk.png", 200, 200, desk)
    write_png("season_black_word.png", 900, 600, black_word)
    guide("walker_guide_white", (226, 228, 236), (200, 204, 214), (214, 218, 230), False, (244, 244, 250), (170, 176, 196))
    guide("walker_guide_black", (28, 26, 34), (18, 18, 22), (8, 8, 10), False, (40, 36, 46), (12, 10, 14))


if __name__ == "__main__":
    main()
