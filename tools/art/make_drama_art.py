#!/usr/bin/env python3
"""Paints the art of the cutscene and the ending screens: the frames of the harbour-bell film (a bell swinging
in drifting fog, packed into a video by the content build) and the backdrop of the demo's ending screen (the
lighthouse beam over a dawn sea).

Run from the repository root: python3 tools/art/make_drama_art.py
It writes content/Videos/harbour_bell.frames/ and content/Pictures/Endings/.
"""
import json
import math
import os
from lighthouse import DAWN, lamp_point, lighthouse
from paint import clamp, write_png

FILM = "content/Videos/harbour_bell.frames"
ENDINGS = "content/Pictures/Endings"
FRAMES = 18
FRAME_RATE = 12


def fog(x, y, t):
    return 0.5 + 0.25 * math.sin(x * 0.07 + t * 2.0) * math.cos(y * 0.11 - t * 1.3) + 0.25 * math.sin((x + y) * 0.03 + t)


def bell_frame(index):
    w, h = 160, 90
    t = index / FRAMES * 2 * math.pi
    angle = 0.45 * math.sin(t)
    pivot = (80.0, 14.0)

    def pixel(x, y):
        sky = 18 + y * 0.5
        r, g, b = sky * 0.6, sky * 0.75, sky
        # The bell, swung about its pivot: a rounded dome in the rotated frame.
        dx, dy = x - pivot[0], y - pivot[1]
        ca, sa = math.cos(-angle), math.sin(-angle)
        lx, ly = dx * ca - dy * sa, dx * sa + dy * ca
        if 6 <= ly <= 44:
            half = 8 + (ly - 6) * 0.45
            if abs(lx) <= half:
                shade = 0.7 + 0.3 * (1 - abs(lx) / half)
                r, g, b = 196 * shade, 150 * shade, 62 * shade
        if abs(lx) <= 1.5 and 0 <= ly < 6:
            r, g, b = 90, 80, 70
        if 44 < ly <= 50 and abs(lx) <= 4:
            r, g, b = 120, 96, 50
        f = fog(x, y, t) * 0.55
        return r * (1 - f) + 150 * f, g * (1 - f) + 160 * f, b * (1 - f) + 170 * f, 255

    return w, h, pixel


def ending_backdrop():
    w, h = 320, 180

    def pixel(x, y):
        horizon = 112
        if y < horizon:
            t = y / horizon
            r, g, b = 40 + 180 * t, 44 + 110 * t, 80 + 40 * t
        else:
            t = (y - horizon) / (h - horizon)
            r, g, b = 30 + 40 * (1 - t), 50 + 40 * (1 - t), 80 + 30 * (1 - t)
            r += 30 * max(0, math.sin(x * 0.2 + y * 0.9)) * (1 - t)
        # The lighthouse on the right and its beam across the sky, out of its lamp.
        tower = lighthouse(x, y, 256, horizon, 64, DAWN)
        if tower:
            return (*tower, 255)
        lamp_x, lamp_y = lamp_point(256, horizon, 64)
        beam = abs((y - lamp_y) - (x - lamp_x) * 0.18)
        if x < lamp_x and beam < 4 + (lamp_x - x) * 0.05:
            k = 0.35 * (1 - beam / (4 + (lamp_x - x) * 0.05))
            r, g, b = r + (255 - r) * k, g + (235 - g) * k, b + (170 - b) * k
        return r, g, b, 255

    return w, h, pixel


def main():
    os.makedirs(FILM, exist_ok=True)
    os.makedirs(ENDINGS, exist_ok=True)
    for i in range(FRAMES):
        w, h, pixel = bell_frame(i)
        write_png(os.path.join(FILM, "frame_%02d.png" % i), w, h, pixel)
    with open(os.path.join(FILM, "video.json"), "w") as f:
        json.dump({"frameRate": FRAME_RATE}, f)
    w, h, pixel = ending_backdrop()
    write_png(os.path.join(ENDINGS, "dawn_ending.png"), w, h, pixel)


if __name__ == "__main__":
    main()
