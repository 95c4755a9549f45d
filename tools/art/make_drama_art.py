#!/usr/bin/env python3
"""Paints the art of the cutscene and the ending screens: the frames of the harbour-bell film (a bell swinging
in drifting fog, packed into a video by the content build), of the fog night's dawn (the sun rising out of the
sea) and the backdrop of the demo's ending screen (the
lighthouse beam over a dawn sea).

Run from the repository root: python3 tools/art/make_drama_art.py
It writes content/Videos/harbour_bell.frames/, content/Videos/harbour_dawn.frames/ and content/Pictures/Endings/.
"""
import json
import math
import os
from lighthouse import DAWN as DAWN_LIGHT, lamp_point, lighthouse
from paint import ENDING_H, cover, mix, png_from_rows, save, write_ending_png

FILM = "content/Videos/harbour_bell.frames"
ENDINGS = "content/Pictures/Endings"
FRAMES = 18
FRAME_RATE = 12


def fog(x, y, t):
    return 0.5 + 0.25 * math.sin(x * 0.07 + t * 2.0) * math.cos(y * 0.11 - t * 1.3) + 0.25 * math.sin((x + y) * 0.03 + t)


# The films fill the screen; they are drawn at two thirds of its 1920 by 1080, so they are shown no larger than
# 1.5 times their size, and their shapes' edges are smoothed by their coverage of each pixel. A frame is painted
# row by row, the fog's waves split into a part by column and a part by row, and each shape is looked at only
# inside its own box, so the films' million pixels a frame are painted in a second or two.
FILM_W, FILM_H = 1280, 720
# The bell film's shapes are laid out on a grid of 160 by 90 units.
UNIT = FILM_W / 160


def byte(v):
    return max(0, min(255, int(v + 0.5)))


def bell_rows(index):
    """The bell swinging about its pivot in drifting fog: its hanger, a flared dome shaded to its middle, the clapper."""
    t = index / FRAMES * 2 * math.pi
    angle = 0.45 * math.sin(t)
    px0, py0 = 80.0, 14.0
    ca, sa = math.cos(-angle), math.sin(-angle)
    slope = math.hypot(1, 0.45)
    units = [(x + 0.5) / UNIT for x in range(FILM_W)]
    wave_x = [math.sin(u * 0.07 + t * 2.0) for u in units]
    slant_s = [math.sin(u * 0.03 + t) for u in units]
    slant_c = [math.cos(u * 0.03 + t) for u in units]
    # The bell's box on the screen at this swing, with a unit to spare.
    corners = [(lx * math.cos(angle) - ly * math.sin(angle), lx * math.sin(angle) + ly * math.cos(angle))
               for lx in (-30.0, 30.0) for ly in (0.0, 52.0)]
    left = max(0, int((px0 + min(c[0] for c in corners) - 1) * UNIT))
    right = min(FILM_W, int((px0 + max(c[0] for c in corners) + 1) * UNIT) + 1)
    top = max(0, int((py0 + min(c[1] for c in corners) - 1) * UNIT))
    bottom = min(FILM_H, int((py0 + max(c[1] for c in corners) + 1) * UNIT) + 1)
    rows = []
    for y in range(FILM_H):
        uy = (y + 0.5) / UNIT
        sky = 18 + uy * 0.5
        base = (sky * 0.6, sky * 0.75, sky)
        wave_y, slant_y_c, slant_y_s = math.cos(uy * 0.11 - t * 1.3), math.cos(uy * 0.03), math.sin(uy * 0.03)
        row = bytearray(FILM_W * 4)
        for x in range(FILM_W):
            c = base
            if top <= y < bottom and left <= x < right:
                dx, dy = units[x] - px0, uy - py0
                lx, ly = dx * ca - dy * sa, dx * sa + dy * ca
                hanger = max(abs(lx) - 1.5, -ly, ly - 6.5) * UNIT
                if hanger < 1:
                    c = mix(c, (90, 80, 70), cover(hanger))
                half = 8 + (ly - 6) * 0.45
                dome = max((abs(lx) - half) / slope, 6 - ly, ly - 44) * UNIT
                if dome < 1:
                    shade = 0.7 + 0.3 * (1 - min(1.0, abs(lx) / max(half, 1)))
                    c = mix(c, (196 * shade, 150 * shade, 62 * shade), cover(dome))
                if ly > 44:
                    clapper = (math.hypot(lx, max(0.0, abs(ly - 47) - 1.5)) - 3.5) * UNIT
                    if clapper < 1:
                        c = mix(c, (120, 96, 50), cover(clapper))
            fog = 0.5 + 0.25 * wave_x[x] * wave_y + 0.25 * (slant_s[x] * slant_y_c + slant_c[x] * slant_y_s)
            f = fog * 0.55
            row[x * 4:x * 4 + 4] = bytes((byte(c[0] * (1 - f) + 150 * f), byte(c[1] * (1 - f) + 160 * f), byte(c[2] * (1 - f) + 170 * f), 255))
        rows.append(row)
    return rows


DAWN = "content/Videos/harbour_dawn.frames"
DAWN_FRAMES = 12
DAWN_HORIZON = 500
SUN_RADIUS, SUN_GLOW = 100, 120


def dawn_rows(index):
    """The sun rising out of the sea at dawn, the sky and the water brightening as it climbs, its glitter on the water."""
    t = index / (DAWN_FRAMES - 1)
    top, low = mix((40, 30, 120), (106, 74, 120), t), mix((150, 85, 83), (216, 129, 83), t)
    sea = mix((20, 40, 70), (20, 84, 136), t)
    sun_x, sun_y = FILM_W * 0.625, DAWN_HORIZON + 20 - t * 270
    reach = SUN_RADIUS + 6 * SUN_GLOW
    rows = []
    for y in range(FILM_H):
        py = y + 0.5
        if py < DAWN_HORIZON + 1:
            ground = mix(top, low, min(1.0, py / DAWN_HORIZON))
        water = mix(sea, (12, 28, 56), max(0.0, min(1.0, (py - DAWN_HORIZON) / (FILM_H - DAWN_HORIZON))))
        spread = SUN_RADIUS * (0.6 + max(0.0, py - DAWN_HORIZON) / 220)
        ripple_y = py * 0.35
        sea_share = cover(DAWN_HORIZON - py)
        row = bytearray(FILM_W * 4)
        for x in range(FILM_W):
            px = x + 0.5
            c = water
            if sea_share < 1:
                c = ground
                if abs(px - sun_x) < reach and abs(py - sun_y) < reach:
                    d = math.hypot(px - sun_x, py - sun_y)
                    c = mix(c, (255, 214, 140), 0.35 * math.exp(-max(0.0, d - SUN_RADIUS) / SUN_GLOW))
                    if d < SUN_RADIUS + 1:
                        c = mix(c, (255, 202, 92), cover(d - SUN_RADIUS))
            if sea_share > 0:
                w = water
                if abs(px - sun_x) < 3 * spread:
                    glint = math.exp(-((px - sun_x) / spread) ** 2) * (0.5 + 0.5 * math.sin(ripple_y + math.sin(px * 0.05) * 2))
                    w = mix(w, (240, 180, 110), 0.45 * glint * (0.4 + 0.6 * t))
                c = mix(c, w, sea_share)
            row[x * 4:x * 4 + 4] = bytes((byte(c[0]), byte(c[1]), byte(c[2]), 255))
        rows.append(row)
    return rows


def write_film(folder, count, rows_of):
    os.makedirs(folder, exist_ok=True)
    for i in range(count):
        save(os.path.join(folder, "frame_%02d.png" % i), png_from_rows(FILM_W, FILM_H, rows_of(i)))
    with open(os.path.join(folder, "video.json"), "w") as f:
        json.dump({"frameRate": FRAME_RATE}, f)


def ending_backdrop():
    """The dawn ending: the sky going gold over the sea, the lighthouse and its beam, laid out on 320 by 180."""
    h = ENDING_H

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
        tower = lighthouse(x, y, 256, horizon, 64, DAWN_LIGHT)
        if tower:
            return (*tower, 255)
        lamp_x, lamp_y = lamp_point(256, horizon, 64)
        beam = abs((y - lamp_y) - (x - lamp_x) * 0.18)
        if x < lamp_x and beam < 4 + (lamp_x - x) * 0.05:
            k = 0.35 * (1 - beam / (4 + (lamp_x - x) * 0.05))
            r, g, b = r + (255 - r) * k, g + (235 - g) * k, b + (170 - b) * k
        return r, g, b, 255

    return pixel


def main():
    os.makedirs(ENDINGS, exist_ok=True)
    write_film(FILM, FRAMES, bell_rows)
    write_film(DAWN, DAWN_FRAMES, dawn_rows)
    write_ending_png(os.path.join(ENDINGS, "dawn_ending.png"), ending_backdrop())


if __name__ == "__main__":
    main()
