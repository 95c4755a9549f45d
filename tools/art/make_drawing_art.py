#!/usr/bin/env python3
"""Paints the pictures of the drawing games.

The wiping game: the tram's window as seen from outside (the empty driver's cab behind the glass), the mist
that covers it and the wiping hand. The one-stroke game: a web thread and a knot, tinted by the game.

Run from the repository root: python3 tools/art/make_drawing_art.py
It writes content/Puzzles/Art/drawing_*.png; tools/content/make_puzzle_templates.py lays them out.
"""
import math
import os
import random
import paint
from paint import mix

ART = "content/Puzzles/Art"


def write_png(name, w, h, pixel):
    print("wrote", name, paint.write_png(os.path.join(ART, name), w, h, pixel), "bytes")


def cab(x, y, w=800, h=500):
    """The cab behind the glass: a dark interior, the empty seat, the control desk and a lamp's glow."""
    sky = mix((52, 64, 82), (24, 30, 42), y / h)
    glow = max(0.0, 1 - math.hypot(x - 620, y - 120) / 220)
    colour = mix(sky, (230, 190, 120), glow * 0.6)
    if 180 < x < 360 and 200 < y < 420:  # the seat's back
        colour = (96, 54, 40) if abs(x - 270) < 80 and y < 400 else (70, 40, 30)
    if 150 < x < 390 and 400 <= y < 440:  # the seat
        colour = (80, 46, 34)
    if y > 430:  # the control desk
        colour = mix((60, 62, 66), (38, 40, 44), (y - 430) / 70)
        if abs(x - 560) < 26 and abs(y - 460) < 12:
            colour = (200, 60, 50)
        if abs(x - 650) < 18 and abs(y - 462) < 10:
            colour = (80, 170, 90)
    frame = min(x, y, w - 1 - x, h - 1 - y)
    if frame < 14:
        colour = (34, 38, 46)
    return (*colour, 255)


_rng = random.Random(35)
_drops = [(_rng.uniform(0, 160), _rng.uniform(0, 100), _rng.uniform(0.8, 2.2)) for _ in range(60)]


def mist(x, y, w=160, h=100):
    """The misted glass, a small picture shown large: pale, nearly opaque, with beads of water."""
    shade = 212 + 14 * math.sin(x * 0.11 + y * 0.07) + 6 * math.sin(y * 0.23)
    for dx, dy, r in _drops:
        if (x - dx) ** 2 + (y - dy) ** 2 < r * r:
            shade -= 30
            break
    return (shade, shade + 4, shade + 10, 236)


def hand(x, y, w=90, h=120):
    """A gloved hand, fingers up: a round palm and four rounded fingers."""
    palm = math.hypot((x + 0.5 - 45) / 34, (y + 0.5 - 82) / 30) - 1
    inside = palm < 0
    for i, cx in enumerate((20, 37, 54, 70)):
        top = 14 + abs(i - 1.5) * 8
        if abs(x + 0.5 - cx) < 7 and top < y < 80:
            inside = True
        if math.hypot(x + 0.5 - cx, y + 0.5 - top) < 7:
            inside = True
    if not inside:
        return (0, 0, 0, 0)
    return (*mix((226, 220, 206), (180, 172, 158), y / h), 255)


def knot(x, y, w=64, h=64):
    """White, so the game's tint shows as it is."""
    d = math.hypot(x + 0.5 - 32, y + 0.5 - 32)
    if d > 26:
        return (0, 0, 0, 0)
    edge = max(0.0, min(1.0, 26 - d))
    core = 255 if d < 18 else 215
    return (core, core, core, 255 * edge)


def thread(x, y, w=16, h=8):
    return (255, 255, 255, 255 if 1 <= y <= 6 else 120)


def web_backdrop(x, y, w=900, h=600):
    """The forest's shade behind the web: dark greens, a few pale trunks."""
    colour = mix((24, 40, 30), (12, 22, 18), y / h)
    for tx in (90, 300, 760):
        if abs(x - tx) < 22 + 4 * math.sin(y * 0.02):
            colour = (44, 56, 46)
    return (*colour, 255)


def main():
    os.makedirs(ART, exist_ok=True)
    write_png("drawing_cab.png", 800, 500, cab)
    write_png("drawing_mist.png", 160, 100, mist)
    write_png("drawing_hand.png", 90, 120, hand)
    write_png("drawing_knot.png", 64, 64, knot)
    write_png("drawing_thread.png", 16, 8, thread)
    write_png("drawing_forest.png", 900, 600, web_backdrop)


if __name__ == "__main__":
    main()
