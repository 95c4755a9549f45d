#!/usr/bin/env python3
"""Paints the old house the story visits in two years: its four rooms as they were in 1993 (warm, lived in) and
in 1998 (dusty, dark), the television's test card and three cartoon frames, the telephone, a toy bear, the girl's
rag doll lying under the back room's bed in 1998, an old photograph, the flicker overlay, the telephone's ring,
the monster's breath and its scratching at the front door (played with the chase's first line, in
content/AvgStory/Sound); and the figures of the house:
the girl and her father remembered in 1993, the boy of room 3 in 1998 and the monster of the chase.

Run from the repository root: python3 tools/art/make_old_house_art.py
It writes content/WalkMap/WMC4S2/Art, content/WalkMap/WMC4S2/Sounds, the bear's bag picture in
content/UIRes/ItemIcon and, with the figure helpers of
make_walker_art.py, content/Walker/*.figure.
"""
import math
import os
import random
import sys

sys.path.insert(0, os.path.dirname(__file__))
import paint  # noqa: E402
import make_walker_art as walkers  # noqa: E402

random.seed(35)
ART = os.path.join("content", "WalkMap", "WMC4S2", "Art")
SOUNDS = os.path.join("content", "WalkMap", "WMC4S2", "Sounds")

W, H = 960, 540
FLOOR = 430


def room(number, year):
    """A room of the house: wall, skirting, floorboards, a window and the furniture of that room and year."""
    old = year == 1998
    wall = [(196, 160, 120), (170, 150, 120), (150, 160, 140), (180, 140, 130)][number - 1]
    if old:
        wall = paint.mix(wall, (50, 52, 58), 0.65)
    floor = (120, 84, 56) if not old else (58, 48, 42)
    dust = [(random.randrange(W), random.randrange(FLOOR), random.uniform(8, 30)) for _ in range(30 if old else 0)]
    window = (620, 90, 800, 300) if number % 2 else (140, 90, 320, 300)
    furniture = {
        1: [(60, 300, 200, 430, (110, 70, 50))],       # a shoe cupboard by the front door
        2: [(420, 330, 700, 430, (130, 90, 70)), (450, 290, 670, 335, (150, 110, 80))],  # the dining table
        3: [(380, 360, 560, 430, (90, 70, 60))],       # the cabinet under the television
        4: [(560, 320, 860, 380, (120, 110, 130)), (560, 290, 620, 330, (140, 130, 150))],  # a bed
    }[number]
    # What stands down to the floor in front of the skirting: the bed's legs and the dark space between them.
    to_floor = {4: [(560, 380, 576, FLOOR, (120, 110, 130)), (844, 380, 860, FLOOR, (120, 110, 130)),
                    (576, 380, 844, FLOOR, None)]}.get(number, [])

    def pixel(x, y):
        if y >= FLOOR:
            board = (x + (y // 22) * 57) % 180 < 3 or y % 22 < 2
            c = paint.mix(floor, (0, 0, 0), 0.35 if board else (y - FLOOR) / 400)
            return (*c, 255)
        for x0, y0, x1, y1, colour in to_floor:
            if x0 <= x < x1 and y0 <= y < y1:
                if colour is None:
                    return (*paint.mix(wall, (8, 8, 10), 0.75), 255)     # the shadow under the bed
                c = paint.mix(colour, (20, 16, 14), 0.5 if x - x0 < 4 or x1 - x < 5 else 0.0)
                return (*(paint.mix(c, (40, 40, 46), 0.5) if old else c), 255)
        if y >= FLOOR - 16:
            return (*paint.mix(floor, (0, 0, 0), 0.45), 255)
        for x0, y0, x1, y1, colour in furniture:
            if x0 <= x < x1 and y0 <= y < y1:
                edge = x - x0 < 4 or x1 - x < 5 or y - y0 < 4
                c = paint.mix(colour, (20, 16, 14), 0.5 if edge else 0.0)
                return (*(paint.mix(c, (40, 40, 46), 0.5) if old else c), 255)
        x0, y0, x1, y1 = window
        if x0 <= x < x1 and y0 <= y < y1:
            frame = x - x0 < 8 or x1 - x < 9 or y - y0 < 8 or y1 - y < 9 or abs(x - (x0 + x1) / 2) < 4
            if frame:
                return (*((90, 70, 50) if not old else (50, 44, 40)), 255)
            sky = paint.mix((150, 190, 220), (250, 220, 160), (y - y0) / (y1 - y0)) if not old else (30, 36, 52)
            return (*sky, 255)
        c = wall
        if (x // 48) % 2 == 0 and not old:
            c = paint.mix(c, (255, 240, 220), 0.06)
        for dx, dy, r in dust:
            d = math.hypot(x - dx, y - dy)
            if d < r:
                c = paint.mix(c, (30, 30, 34), 0.35 * (1 - d / r))
        shade = 0.25 * (abs(x - W / 2) / (W / 2)) ** 2
        return (*paint.mix(c, (0, 0, 0), shade), 255)
    return pixel


def test_card(x, y, w=160, h=120):
    if x < 6 or y < 6 or x >= w - 6 or y >= h - 6:
        return (30, 30, 30, 255)
    bars = [(230, 230, 230), (230, 230, 40), (40, 220, 220), (40, 210, 40), (220, 40, 220), (220, 40, 40), (40, 40, 220)]
    if y < h * 0.7:
        return (*bars[int((x - 6) / (w - 12) * len(bars))], 255)
    v = random.randint(40, 200)
    return (v, v, v, 255)


def cartoon(frame):
    """Three frames of a boat crossing under a smiling sun."""
    def pixel(x, y, w=160, h=120):
        if x < 6 or y < 6 or x >= w - 6 or y >= h - 6:
            return (30, 30, 30, 255)
        sun = (40 + frame * 30, 34)
        if math.hypot(x - sun[0], y - sun[1]) < 16:
            return (250, 210, 60, 255)
        boat = 30 + frame * 45
        if 78 <= y < 90 and boat <= x < boat + 40 - (y - 78):
            return (200, 60, 50, 255)
        if 56 <= y < 78 and boat + 16 <= x < boat + 19:
            return (80, 60, 40, 255)
        if 58 <= y < 76 and boat + 19 <= x < boat + 19 + (y - 56):
            return (240, 240, 230, 255)
        if y >= 88:
            return (60, 110 + 10 * math.sin(x / 6 + frame), 190, 255)
        return (150, 200, 235, 255)
    return pixel


def telephone(x, y, w=90, h=80):
    u = x + 0.5 - w / 2
    if 44 <= y < 76 and abs(u) < 34 - (76 - y) * 0.3:
        if math.hypot(u, y - 58) < 9:
            return (230, 220, 200, 255) if math.hypot(u, y - 58) > 4 else (40, 20, 20, 255)
        return (160, 30, 36, 255)
    if 24 <= y < 44 and abs(u) < 40 and (abs(u) > 22 or y < 32):
        return (140, 24, 30, 255)
    return (0, 0, 0, 0)


def bear(x, y, w=80, h=90):
    brown = (150, 100, 60)
    for cx, cy, r in ((22, 18, 10), (58, 18, 10), (40, 30, 20), (40, 64, 24), (18, 80, 9), (62, 80, 9)):
        if math.hypot(x - cx, y - cy) < r:
            if (cx, cy) == (40, 30) and math.hypot(x - 40, y - 36) < 7:
                return (220, 190, 150, 255)
            if (cx, cy) == (40, 30) and min(math.hypot(x - 33, y - 26), math.hypot(x - 47, y - 26)) < 2.5:
                return (20, 14, 10, 255)
            return (*brown, 255)
    return (0, 0, 0, 0)


def rag_doll(x, y, w=120, h=60):
    """The girl's rag doll of 1993 lying on its side under the bed, grey with five years of dust: yarn hair round
    a cloth face with two button eyes, a patched dress, a limp arm and two striped legs."""
    dust = (120, 118, 116)

    def dusty(colour):
        return (*paint.mix(colour, dust, 0.4), 255)
    if math.hypot(x + 0.5 - 24, y + 0.5 - 38) < 16:
        if math.hypot(x + 0.5 - 26, y + 0.5 - 40) < 11:
            if min(math.hypot(x + 0.5 - 22, y + 0.5 - 37), math.hypot(x + 0.5 - 30, y + 0.5 - 37)) < 2:
                return dusty((30, 24, 22))                  # the button eyes
            if abs(y + 0.5 - 45) < 1 and abs(x + 0.5 - 26) < 4:
                return dusty((150, 60, 60))                 # the stitched mouth
            return dusty((236, 214, 184))
        return dusty((170, 84, 40))                         # the yarn hair
    if ((x + 0.5 - 64) / 28) ** 2 + ((y + 0.5 - 44) / 14) ** 2 <= 1:
        if 58 <= x < 70 and 38 <= y < 48:
            return dusty((220, 196, 120))                   # a patch on the dress
        return dusty((180, 64, 76))
    if 56 <= x < 76 and abs(y + 0.5 - 26 - (x - 56) * 0.2) < 3:
        return dusty((236, 214, 184))                       # the arm flung up over the dress
    for leg_y in (40, 50):
        if 90 <= x < 116 and abs(y + 0.5 - leg_y) < 3.5:
            return dusty((240, 236, 226) if (x // 5) % 2 else (60, 80, 140))   # the striped stockings
    return (0, 0, 0, 0)


def photo(x, y, w=90, h=110):
    if x < 8 or y < 8 or x >= w - 8 or y >= h - 8:
        return (120, 86, 50, 255)
    sepia = paint.mix((220, 200, 160), (120, 96, 70), y / h)
    for cx, top, r in ((34, 40, 8), (58, 30, 10)):
        if math.hypot(x - cx, y - top) < r or (abs(x - cx) < r and top + r <= y < h - 16):
            return (*paint.mix(sepia, (60, 44, 30), 0.6), 255)
    return (*sepia, 255)


def flicker(x, y, w=480, h=270):
    d = math.hypot((x - w / 2) / (w / 2), (y - h / 2) / (h / 2))
    return (6, 6, 12, 200 + 55 * min(1, d))


def ring(t):
    """Two quick bursts of a bell-like trill, then a pause: the clip loops into a ringing telephone."""
    period = 0.05
    on = t < 0.4 or 0.6 <= t < 1.0
    if not on:
        return 0.0
    strike = 0.6 if int(t / period) % 2 == 0 else 0.4
    return strike * (math.sin(2 * math.pi * 880 * t) + 0.5 * math.sin(2 * math.pi * 1320 * t)) * 0.6


def breath(t):
    """A slow rasping breath with a low growl under it."""
    swell = math.sin(math.pi * min(1, t / 3)) ** 2
    return swell * (0.3 * math.sin(2 * math.pi * 55 * t) + 0.25 * random.uniform(-1, 1) * (0.5 + 0.5 * math.sin(2 * math.pi * 1.3 * t)))


_scratch_noise = random.Random(36)


def scratch(t):
    """Three long claw-scrapes on a wooden door, each a rasp of noise that rises and falls, with a thud under its
    start; its own noise, so the pictures and sounds written before it stay as they were."""
    stroke, gap = 0.5, 0.25
    at = t % (stroke + gap)
    if t >= 3 * (stroke + gap) or at >= stroke:
        return 0.0
    envelope = math.sin(math.pi * at / stroke) ** 2
    rasp = _scratch_noise.uniform(-1, 1) * (0.6 + 0.4 * math.sin(2 * math.pi * 37 * t))
    thud = math.exp(-at * 30) * math.sin(2 * math.pi * 70 * at)
    return 0.55 * envelope * rasp + 0.5 * thud


def main():
    for number in (1, 2, 3, 4):
        for year in (1993, 1998):
            paint.write_png(os.path.join(ART, "room%d_%d.png" % (number, year)), W, H, room(number, year))
    paint.write_png(os.path.join(ART, "tv_card.png"), 160, 120, test_card)
    for frame in range(3):
        paint.write_png(os.path.join(ART, "tv_%d.png" % (frame + 1)), 160, 120, cartoon(frame))
    paint.write_png(os.path.join(ART, "telephone.png"), 90, 80, telephone)
    paint.write_png(os.path.join(ART, "bear.png"), 80, 90, bear)
    # The bag's picture of the bear, centred in an item cell.
    paint.write_png(os.path.join("content", "UIRes", "ItemIcon", "oldhouse_bear.png"), 96, 96, lambda x, y: bear(x - 8, y - 3))
    paint.write_png(os.path.join(ART, "photo.png"), 90, 110, photo)
    paint.write_png(os.path.join(ART, "rag_doll.png"), 120, 60, rag_doll)
    paint.write_png(os.path.join(ART, "flicker.png"), 480, 270, flicker)
    paint.write_tone(os.path.join(SOUNDS, "phone_ring.wav"), 2.0, ring)
    paint.write_tone(os.path.join(SOUNDS, "monster_breath.wav"), 3.0, breath)
    walkers.person("walker_axi", (200, 120, 150), (90, 70, 110), (40, 30, 24), True, False)
    walkers.person("walker_zhou", (90, 96, 80), (50, 48, 44), (60, 56, 52), False, False)
    walkers.person("walker_qiu", (70, 130, 170), (40, 50, 70), (30, 26, 22), False, False)
    walkers.monster("monster_oldhouse", (30, 34, 30), (200, 240, 120), 340)
    paint.write_tone(os.path.join("content", "AvgStory", "Sound", "door_scratch.wav"), 2.3, scratch)


if __name__ == "__main__":
    main()
