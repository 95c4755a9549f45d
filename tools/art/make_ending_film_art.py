#!/usr/bin/env python3
"""Paints the pieces of the demo's played endings and bridges, each a layer over the scene's own backdrop:

- the red ghost rushing out of the round floor's dark (the jump-scare ending): a pale red face under wet hair,
  hollow eyes, on a clear ground;
- the cellar under the workshop (the knife ending's sequence): two eyes opening in the dark and the glint of a
  blade on the stair;
- the lit lamp's beam through the fog (the dawn's sequence): the fog night seen from the sea (the lighthouse on
  its headland, the north cliff with its rocks, the ferry between), the lamp lit with its beam reaching to the
  cliff, and the false light it shows up there.

Run from the repository root: python3 tools/art/make_ending_film_art.py
It writes content/Pictures/Endings/film_*.png.
"""
import math
from lighthouse import LAMP_LIT, NIGHT, lamp_point, lighthouse
from paint import write_png

OUT = "content/Pictures/Endings"


def unit(v):
    return max(0.0, min(1.0, v))


def smooth(e0, e1, v):
    t = unit((v - e0) / (e1 - e0)) if e1 != e0 else (1.0 if v >= e1 else 0.0)
    return t * t * (3 - 2 * t)


def grain(x, y):
    return (math.sin(x * 12.9898 + y * 78.233) * 43758.5453) % 1.0


def red_ghost(x, y):
    w, h = 420, 560
    cx, cy = w / 2, h * 0.42
    # The face: a long oval, pale red, darker to its rim.
    dx, dy = (x - cx) / 120.0, (y - cy) / 165.0
    face = dx * dx + dy * dy
    a = 0.0
    c = (0, 0, 0)
    if face < 1.0:
        shade = 1.0 - 0.45 * face
        c = (205 * shade + 30, 70 * shade + 20, 72 * shade + 22)
        a = 255
        # Hollow eyes and an open mouth.
        for ex in (-48, 48):
            ed = ((x - cx - ex) / 26.0) ** 2 + ((y - cy + 28) / 34.0) ** 2
            if ed < 1.0:
                c = (20 + 30 * ed, 4, 6)
        md = ((x - cx) / 22.0) ** 2 + ((y - cy - 88) / 40.0) ** 2
        if md < 1.0:
            c = (12 + 20 * md, 2, 4)
    # Wet black hair falling past the face, in strands, from a crown above it to below the chin.
    strand = 0.5 + 0.5 * math.sin(x * 0.21 + math.sin(y * 0.02) * 3.0)
    hx, hy = (x - cx) / 178.0, (y - cy + 10) / 250.0
    hair = hx * hx + hy * hy
    if hair < 1.0 and face >= 0.92 and y > cy - 200:
        fade = 1.0 - smooth(cy + 120, cy + 240, y)
        c = (18 + 20 * strand, 10, 14)
        if fade * smooth(1.0, 0.85, hair) > 0.5:
            a = 255
    # A red robe spreading below.
    if y > cy + 150:
        spread = 90 + (y - cy - 150) * 0.9
        if abs(x - cx) < spread:
            t = unit((y - cy - 150) / 250.0)
            c = (150 - 60 * t, 18, 24)
            a = 255 if abs(x - cx) / spread < 0.93 else 0
    return (*c, a)


def cellar_eyes(x, y):
    w, h = 640, 360
    a = 0.0
    c = (255, 236, 190)
    for ex in (w / 2 - 70, w / 2 + 70):
        ed = ((x - ex) / 34.0) ** 2 + ((y - h * 0.45) / 13.0) ** 2
        glow = math.exp(-ed * 0.6)
        if ed < 1.0:
            pupil = ((x - ex) / 8.0) ** 2 + ((y - h * 0.45) / 12.0) ** 2
            c = (30, 8, 6) if pupil < 1.0 else (250, 226, 170)
            a = 255
        else:
            a = max(a, 150 * glow)
    return (*c, a)


def knife_glint(x, y):
    w, h = 640, 200
    # A blade lying along the stair, its edge catching a thin light.
    along = (x - 80) / (w - 160.0)
    edge = h * 0.55 - (x - 80) * 0.12
    if 0 <= along <= 1:
        width = 20 * (1.0 - along) + 3
        d = y - edge
        if -width <= d <= 0:
            shine = 1.0 - unit(-d / width)
            return (160 + 90 * shine, 170 + 80 * shine, 185 + 70 * shine, 255)
        if 0 < d < 6:
            return (255, 250, 235, 255 * (1 - d / 6))
    if -0.18 <= along < 0 and abs(y - (h * 0.55 - 6)) < 12:
        return (60, 36, 22, 255)
    sparkle = math.exp(-(((x - w * 0.72) / 10.0) ** 2 + ((y - edge_at(w * 0.72, h)) / 10.0) ** 2))
    return (255, 255, 240, 255 * sparkle)


def edge_at(x, h):
    return h * 0.55 - (x - 80) * 0.12


# The beam's scene, seen from the sea on the fog night: the lighthouse on its headland to the left, the north
# cliff to the right with rocks at its foot, the ferry between them. The backdrop is 960 by 540, its two layers
# 1920 by 1080 over it (twice the backdrop's pixels).
BEAM_HORIZON = 300
TOWER_FOOT, TOWER_HEIGHT = (120, 262), 200
CLIFF_LIGHT = (866, 166)
FERRY = (560, 332)


def headland(x):
    """The top of the lighthouse's headland over a backdrop column, or the picture's foot where there is none."""
    return 250 + 0.0018 * (x - 40) ** 2 + 3 * math.sin(x * 0.21)


def cliff(x):
    """The top of the north cliff over a backdrop column: a sheer face rising out of the sea, a ragged crown."""
    if x < 640:
        return 540
    if x < 700:
        return BEAM_HORIZON - (x - 640) * 2.1 + 4 * math.sin(x * 0.9)
    return 174 + 10 * math.sin(x * 0.043) + 4 * math.sin(x * 0.31)


def rock(x, y):
    """The rocks off the cliff's foot, breaking the water."""
    for rx, ry, rw, rh in ((604, BEAM_HORIZON + 8, 26, 14), (566, BEAM_HORIZON + 14, 14, 8), (652, BEAM_HORIZON + 22, 20, 12)):
        if ((x - rx) / rw) ** 2 + ((y - ry) / rh) ** 2 < 1 and y < ry + 2:
            return True
    return False


def beam_night(x, y):
    if y < BEAM_HORIZON:
        c = (12 + 28 * y / BEAM_HORIZON, 16 + 32 * y / BEAM_HORIZON, 28 + 34 * y / BEAM_HORIZON)
    else:
        t = (y - BEAM_HORIZON) / (540 - BEAM_HORIZON)
        c = (30 - 20 * t, 36 - 24 * t, 50 - 30 * t)
        if (y + int(3 * math.sin(x * 0.05))) % 11 == 0:
            c = tuple(v + 10 * (1 - t) for v in c)
    # The headland runs out into the sea, its shore slanting towards the viewer.
    if y > headland(x) and x < 200 + (y - BEAM_HORIZON) * 1.4:
        c = (22, 24, 30) if y > headland(x) + 3 else (40, 42, 48)
    if y > cliff(x) and y < BEAM_HORIZON + 40 - (x - 640) * 0.05:
        crag = 0.5 + 0.5 * math.sin(x * 0.11 + y * 0.07)
        c = (18 + 8 * crag, 20 + 8 * crag, 26 + 8 * crag)
    if rock(x, y):
        c = (16, 18, 22)
    tower = lighthouse(x, y, TOWER_FOOT[0], TOWER_FOOT[1], TOWER_HEIGHT, NIGHT, lit=False)
    if tower:
        c = tower
    ferry = ferry_at(x, y)
    if ferry:
        c = ferry
    # Fog lies over it all, thickest low over the water.
    fog = 0.25 + 0.2 * math.exp(-((y - BEAM_HORIZON) / 70.0) ** 2) + 0.06 * math.sin(x * 0.013 + y * 0.02)
    return (*(v + (70 - v) * fog for v in c), 255)


def ferry_at(x, y):
    """The ferry as the dawn pier shows it: a dark hull and a white cabin, here in the dark, bow to the left."""
    fx, fy = FERRY
    if fx - 48 < x < fx + 48 and fy - 6 < y < fy + 6 and y < fy + 6 - abs(x - fx + 30) * 0.04:
        return (20, 22, 30)
    if fx - 8 < x < fx + 28 and fy - 20 <= y <= fy - 6:
        return (120, 120, 118) if not (fx - 2 < x < fx + 6 and fy - 16 < y < fy - 10) else (220, 190, 120)
    return None


def lamp_beam(x, y):
    """The lamp lit and its beam reaching across the fog to the north cliff."""
    lamp_x, lamp_y = lamp_point(TOWER_FOOT[0] * 2, TOWER_FOOT[1] * 2, TOWER_HEIGHT * 2)
    tower = lighthouse(x, y, TOWER_FOOT[0] * 2, TOWER_FOOT[1] * 2, TOWER_HEIGHT * 2)
    if tower == LAMP_LIT:
        return (*LAMP_LIT, 255)
    glow = math.exp(-(math.hypot(x - lamp_x, y - lamp_y) / 46.0) ** 2)
    target = math.atan2(CLIFF_LIGHT[1] * 2 - lamp_y, CLIFF_LIGHT[0] * 2 - lamp_x)
    core = 0.0
    if x > lamp_x:
        spread = abs(math.atan2(y - lamp_y, x - lamp_x) - target)
        core = math.exp(-(spread / 0.06) ** 2) * math.exp(-math.hypot(x - lamp_x, y - lamp_y) / 2600.0)
    haze = 0.85 + 0.15 * grain(x // 6, y // 6)
    a = max(235 * glow, 200 * core * haze)
    return (255, 226, 150, a)


def false_light(x, y):
    """What the beam shows up: the small yellow light burning on the north cliff's crown."""
    ld = math.hypot(x - CLIFF_LIGHT[0] * 2, y - (CLIFF_LIGHT[1] * 2 + 4))
    if ld < 60:
        return (255, 214, 120, 255 * math.exp(-(ld / 16.0) ** 2))
    return (0, 0, 0, 0)


if __name__ == "__main__":
    for name, w, h, paint in [
        ("film_red_ghost", 420, 560, red_ghost),
        ("film_cellar_eyes", 640, 360, cellar_eyes),
        ("film_knife_glint", 640, 200, knife_glint),
        ("film_lamp_beam", 1920, 1080, lamp_beam),
        ("film_false_light", 1920, 1080, false_light),
        ("film_beam_night", 960, 540, beam_night),
    ]:
        size = write_png("%s/%s.png" % (OUT, name), w, h, paint)
        print(name, size)
