#!/usr/bin/env python3
"""Paints the pieces of the demo's played endings and bridges, each a layer over the scene's own backdrop:

- the red ghost rushing out of the round floor's dark (the jump-scare ending): a pale red face under wet hair,
  hollow eyes, on a clear ground;
- the cellar under the workshop (the knife ending's sequence): two eyes opening in the dark and the glint of a
  blade on the stair;
- the lit lamp's beam through the fog (the dawn's sequence): a warm wedge of light and the false light on the
  north cliff with the ferry turning away from it.

Run from the repository root: python3 tools/art/make_ending_film_art.py
It writes content/Pictures/Endings/film_*.png.
"""
import math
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


def lamp_beam(x, y):
    w, h = 1920, 1080
    ox, oy = 260, 300
    ang = math.atan2(y - oy, x - ox)
    spread = abs(ang - 0.05)
    if x < ox:
        return (0, 0, 0, 0)
    core = math.exp(-(spread / 0.09) ** 2)
    dist = math.hypot(x - ox, y - oy)
    fall = math.exp(-dist / 1900.0)
    haze = 0.85 + 0.15 * grain(x // 6, y // 6)
    a = 200 * core * fall * haze
    return (255, 226, 150, a)


def false_light(x, y):
    w, h = 1920, 1080
    # The north cliff's dark shoulder with a small yellow light on it, and the ferry's hull turning away.
    c, a = (0, 0, 0), 0.0
    cliff = h * 0.46 + 0.0009 * (x - 1500) ** 2 if x > 1180 else h
    if y > cliff:
        c, a = (14, 18, 26), 255
    ld = math.hypot(x - 1560, y - (h * 0.46 - 18))
    if ld < 60:
        c, a = (255, 214, 120), 255 * math.exp(-(ld / 22.0) ** 2) + (0 if y <= cliff else 0)
    # The ferry lies on the open water left of the pier's planks (the backdrop's pier widens towards the
    # viewer from its middle), below the net shed, its bow turned from the cliff.
    hull_y, mid = h * 0.815, 170
    if mid - 130 < x < mid + 130 and hull_y - 30 < y < hull_y + 8 - 0.2 * abs(x - mid) * 0.3:
        c, a = (22, 26, 34), 255
    if mid - 10 < x < mid + 1 and hull_y - 110 < y <= hull_y - 30:
        c, a = (22, 26, 34), 255
    if mid + 2 < x < mid + 66 and hull_y - 104 + (x - mid - 2) * 1.2 < y < hull_y - 38:
        c, a = (190, 190, 180), 220
    return (*c, a)


if __name__ == "__main__":
    for name, w, h, paint in [
        ("film_red_ghost", 420, 560, red_ghost),
        ("film_cellar_eyes", 640, 360, cellar_eyes),
        ("film_knife_glint", 640, 200, knife_glint),
        ("film_lamp_beam", 1920, 1080, lamp_beam),
        ("film_false_light", 1920, 1080, false_light),
    ]:
        size = write_png("%s/%s.png" % (OUT, name), w, h, paint)
        print(name, size)
