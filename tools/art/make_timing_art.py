#!/usr/bin/env python3
"""Paints the pictures of the timing games and their rooms: the fishing meter, fish bar, rod, float and ripple;
the drum with its detection band and pulse ring; the stump whole and after each chop; a ghost; the boathouse and
the haunted hall behind it; the maze's three picture rooms with their hedges, its arrows, take mark and two map
pieces (under content/UIRes/).

Run from the repository root: python3 tools/art/make_timing_art.py
It writes content/Puzzles/Art/timing_*.png with the shapes of paint.py.
"""
import math
import os
import paint
from paint import box_distance, cover, rounded_box

ART = "content/Puzzles/Art"


def ring(colour, width, size):
    def pixel(x, y):
        r = math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2)
        d = abs(r - (size / 2 - width / 2 - 1)) - width / 2
        return (*colour, 255 * cover(d))
    return pixel


def band(x, y, s=524):
    # The band's green runs from a diameter of 350 to one of 522 of the 524 pixels (radius 175 to 261), its light
    # edge lines drawn inside it; the drum windows judge a ring within those two sizes a hit.
    r = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2)
    outside = max(175 - r, r - 261)
    a = cover(outside)
    if a <= 0:
        return (0, 0, 0, 0)
    if outside > -3:
        return (120, 230, 170, 255 * a)
    return (90, 200, 140, 160)


def drum(x, y, s=300):
    r = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2)
    if r > s / 2 - 1:
        return (0, 0, 0, 255 * cover(r - s / 2 + 1)) if r < s / 2 else (0, 0, 0, 0)
    if r > s / 2 - 18:
        return (150, 60, 40, 255)
    return (225, 205, 160, 255)


def stump(chops):
    def pixel(x, y, w=260, h=220):
        top = 40 + chops * 45
        if y < top or x < 40 or x > 220:
            if top - 12 <= y < top and 40 <= x <= 220 and chops > 0:
                return (220, 190, 130, 255)
            return (0, 0, 0, 0)
        grain = 12 * math.sin(x * 0.3)
        return (110 + grain, 75 + grain / 2, 45, 255)
    return pixel


def ghost(x, y, w=160, h=260):
    cx = w / 2
    head = math.hypot(x + 0.5 - cx, y + 0.5 - 80) - 70
    body = max(abs(x + 0.5 - cx) - 70, abs(y + 0.5 - 170) - 90)
    d = min(head, body)
    if y > 230:
        d = max(d, -(math.sin(x * 0.12) * 12 + 250 - y))
    if d > 0.5:
        return (0, 0, 0, 0)
    eye = math.hypot(abs(x + 0.5 - cx) - 26, y - 80) < 11
    return (40, 40, 60, 255) if eye else (215, 225, 240, 230 * cover(d))


def fish_bar(x, y, w=180, h=48, zone=40):
    # The fish's blue is its catch zone: the meter's 180 units less 40 at each end, where only a faint shadow
    # of its fins is drawn, so that the hook catches exactly while it is seen in the blue.
    fins = rounded_box(w, h, 12, (70, 100, 130))(x, y)
    fins = (*fins[:3], fins[3] * 0.3)
    if zone <= x < w - zone:
        body = rounded_box(w - 2 * zone, h, 12, (80, 170, 210), (40, 110, 160))(x - zone, y)
        if body[3] >= fins[3]:
            return body
    return fins


def meter(x, y, w=600, h=48):
    return rounded_box(w, h, 14, (30, 45, 60), (120, 140, 160))(x, y)


def hook(x, y, w=20, h=60):
    return rounded_box(w, h, 8, (240, 200, 80))(x, y)


def floater(x, y, s=40):
    r = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2)
    colour = (220, 60, 50) if y < s / 2 else (245, 245, 240)
    return (*colour, 255 * cover(r - s / 2 + 2))


def line(x, y, w=256, h=256):
    # A thin stroke from the bottom left to the top right; the game stretches and mirrors it.
    d = abs(x + 0.5 - (h - y - 0.5) * w / h) / 1.4
    return (230, 230, 230, 255 * cover(d - 1))


def rod(x, y, w=40, h=420):
    t = y / h
    half = 4 + 10 * t
    d = abs(x + 0.5 - w / 2) - half
    return (95, 65, 40, 255 * cover(d))


def shore(x, y, w=1100, h=270):
    # The boathouse inside: a board wall, the plank floor the figure walks on, and the dark water of the slip
    # below the floor's edge, where the boats come in.
    floor_top, floor_edge = h * 0.55, h * 0.86
    if y > floor_edge:
        wave = 6 * math.sin(x * 0.05 + y * 0.3)
        return (30 + wave, 52 + wave, 72 + wave, 255)
    if y > floor_top:
        seam = 18 if int(x) % 110 < 3 else 0
        grain = 6 * math.sin(x * 0.21 + (y - floor_top) * 0.9)
        shade = 0.8 + 0.2 * (y - floor_top) / (floor_edge - floor_top)
        edge = 30 if y > floor_edge - 4 else 0
        return ((112 + grain - seam - edge) * shade, (82 + grain - seam - edge) * shade, (56 + grain - seam - edge) * shade, 255)
    board = 14 if int(x) % 60 < 3 else 0
    return (70 + y * 0.1 - board, 62 + y * 0.1 - board, 54 - board, 255)


def hall(x, y, w=1100, h=270):
    shade = 20 * math.sin(x * 0.02)
    return (50 + shade, 45 + shade, 60 + shade, 255)


def maze_room(hue):
    def pixel(x, y, w=960, h=540):
        shade = 18 * math.sin(x * 0.013 + hue) + 10 * math.sin(y * 0.02)
        return (40 + hue * 12 + shade, 55 + shade, 50 + hue * 6 + shade, 255)
    return pixel


def maze_front(x, y, w=960, h=540):
    # Hedges along the bottom edge, see-through above.
    top = 430 + 25 * math.sin(x * 0.05)
    return (30, 70, 40, 255 * cover(top - y)) if y > top - 1 else (0, 0, 0, 0)


def arrow(direction):
    def pixel(x, y, s=96):
        u, v = x + 0.5 - s / 2, y + 0.5 - s / 2
        if direction == "Down":
            v = -v
        elif direction == "Left":
            u, v = v, u
        elif direction == "Right":
            u, v = v, -u
        # The head narrows to its tip at the top; the shaft runs down from its base.
        inside = v > -34 and abs(u) < (v + 34) * 1.1 if v < 0 else abs(u) < 12 and v < 34
        d = math.hypot(u, v) - 44
        base = (40, 40, 50, 200 * cover(d))
        return (245, 225, 150, 255) if inside else base
    return pixel


def take(x, y, s=96):
    r = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2)
    if r < 18:
        return (245, 225, 150, 255)
    return (40, 40, 50, 200 * cover(r - 44))


def map_piece(n):
    def pixel(x, y, w=120, h=90):
        d = box_distance(x, y, w, h, 6)
        if d > 0.5:
            return (0, 0, 0, 0)
        line = abs((x * (n + 1) + y * 2) % 37 - 18) < 2
        return (150, 110, 60, 255) if line else (225, 205, 160, 255 * cover(d))
    return pixel


def write_to(folder, name, w, h, pixel):
    os.makedirs(folder, exist_ok=True)
    paint.write_png_in(folder, name, w, h, pixel)


def maze():
    for texture, hue in ((1, 0), (3, 1), (5, 2)):
        write_to("content/UIRes/C5S1R2Res", str(texture) + ".png", 960, 540, maze_room(hue))
        write_to("content/UIRes/C5S1R2Res", str(texture + 1) + ".png", 960, 540, maze_front)
    for direction in ("Up", "Down", "Left", "Right"):
        write_to("content/UIRes/UI_icon", "UI_Dir" + direction + ".png", 96, 96, arrow(direction))
    write_to("content/UIRes/UI_icon", "UI_take.png", 96, 96, take)
    for n in (2, 3):
        write_to("content/UIRes/ItemIcon", "ditusuipian" + str(n) + ".png", 120, 90, map_piece(n))


def main():
    os.makedirs(ART, exist_ok=True)
    paint.write_png_in(ART, "timing_band.png", 524, 524, band)
    paint.write_png_in(ART, "timing_ring.png", 256, 256, ring((250, 220, 120), 10, 256))
    paint.write_png_in(ART, "timing_drum.png", 300, 300, drum)
    for chops in range(4):
        paint.write_png_in(ART, "timing_stump_" + str(chops) + ".png", 260, 220, stump(chops))
    paint.write_png_in(ART, "timing_ghost.png", 160, 260, ghost)
    paint.write_png_in(ART, "timing_fish_bar.png", 180, 48, fish_bar)
    paint.write_png_in(ART, "timing_meter.png", 600, 48, meter)
    paint.write_png_in(ART, "timing_hook.png", 20, 60, hook)
    paint.write_png_in(ART, "timing_float.png", 40, 40, floater)
    paint.write_png_in(ART, "timing_line.png", 256, 256, line)
    paint.write_png_in(ART, "timing_rod.png", 40, 420, rod)
    paint.write_png_in(ART, "timing_ripple.png", 120, 120, ring((220, 240, 255), 6, 120))
    paint.write_png_in(ART, "timing_shore.png", 1100, 270, shore)
    paint.write_png_in(ART, "timing_hall.png", 1100, 270, hall)
    maze()


if __name__ == "__main__":
    main()
