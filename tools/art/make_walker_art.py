#!/usr/bin/env python3
"""Paints the walk map's figures and their sounds: the four roles (skeletal figures that idle, walk, look at
the phone, think and fall; the hero and the fourth role also run), the pacing monster, the monster of the hiding scenes,
and the sounds of the heartbeat, the fail and the arrival scene.

Run from the repository root: python3 tools/art/make_walker_art.py
The props of the demo rooms (a lamp dark and lit, a creeping shadow, the nets of the foreground, a curtain, a
ship's bell, a tide chart, the three pick-ups (matches, a wick, a rope) and a moth figure) go to content/Pictures/WalkMapProps and
content/Walker/moth.figure.

It writes under content/Walker (the .figure folders, Sounds) and content/Pictures/WalkMapProps.
"""
import json
import math
import os
import random
import faces
import paint
from paint import clamp_down as clamp

random.seed(27)
ROOT = os.path.join("content", "Walker")
PROPS = os.path.join("content", "Pictures", "WalkMapProps")


def png(path, w, h, pixel):
    """Writes an RGBA PNG; pixel(x, y) gives (r, g, b, a) in 0..255 with y downwards."""
    paint.write_png(path, w, h, pixel, clamp)


def shade(colour, t):
    return tuple(c * t for c in colour)


# ---------------------------------------------------------------- shapes

def ellipse(w, h, colour, rim=(0, 0, 0)):
    def pixel(x, y):
        dx, dy = (x + 0.5 - w / 2) / (w / 2), (y + 0.5 - h / 2) / (h / 2)
        d = dx * dx + dy * dy
        if d > 1:
            return (0, 0, 0, 0)
        if d > 0.82:
            return (*rim, 255)
        return (*shade(colour, 1 - 0.18 * max(0, dx)), 255)
    return pixel


def rounded(w, h, colour, radius, rim=(0, 0, 0), taper=0.0):
    """A rounded bar, narrower at the bottom by the taper (0..1)."""
    def pixel(x, y):
        half = w / 2 * (1 - taper * y / h)
        u = abs(x + 0.5 - w / 2)
        if u > half:
            return (0, 0, 0, 0)
        dx = max(0, u - (half - radius))
        dy = max(radius - y, 0, y - (h - 1 - radius))
        d = math.hypot(dx, dy)
        if d > radius:
            return (0, 0, 0, 0)
        if d > radius - 3 or half - u < 3:
            return (*rim, 255)
        return (*shade(colour, 1 - 0.2 * (x / w)), 255)
    return pixel


WALK_EYE_LINE, WALK_FACE_SCALE = 47, 0.72


def face_head(w, h, look, rim):
    """A walking figure's head: the shaded skin oval with its rim, and the person's face on it."""
    oval = ellipse(w, h, look["skin"], rim)

    def pixel(x, y):
        dx, dy = (x + 0.5 - w / 2) / (w / 2), (y + 0.5 - h / 2) / (h / 2)
        if dx * dx + dy * dy <= 0.82:
            feature = faces.still_face(look, x + 0.5 - w / 2, y + 0.5 - WALK_EYE_LINE, WALK_FACE_SCALE)
            if feature:
                return (*feature, 255)
        return oval(x, y)
    return pixel


def hair(w, h, colour, long_hair):
    """Hair down to a fringe above the brows, long hair falling on past the cheeks."""
    def pixel(x, y):
        dx, dy = (x + 0.5 - w / 2) / (w / 2), (y + 0.5 - h / 2) / (h / 2)
        fringe = -0.14 + 0.05 * math.cos(dx * 14)
        inside = dx * dx + dy * dy <= 1 and (dy < fringe or (long_hair and abs(dx) > 0.62 and dy < 0.95))
        return (*colour, 255) if inside else (0, 0, 0, 0)
    return pixel


def phone(w, h):
    def pixel(x, y):
        if 3 <= x < w - 3 and 4 <= y < h - 6:
            return (120, 200, 230, 255)
        return (30, 30, 36, 255)
    return pixel


def eyes(w, h, colour):
    def pixel(x, y):
        for cx in (w * 0.28, w * 0.72):
            if math.hypot(x + 0.5 - cx, y + 0.5 - h / 2) < h / 2:
                return (*colour, 255)
        return (0, 0, 0, 0)
    return pixel


def shadow_body(w, h, colour):
    """A ragged, dripping shape for the monsters."""
    edge = [random.uniform(0.82, 1.0) for _ in range(w)]

    def pixel(x, y):
        t = y / h
        half = w / 2 * (0.55 + 0.45 * math.sin(math.pi * min(1, t * 1.2)))
        u = abs(x + 0.5 - w / 2)
        if t > 0.85 and (x // 9) % 2 == 0:
            half *= 0.6 if t < edge[x] else 0
        if u > half:
            return (0, 0, 0, 0)
        return (*shade(colour, 0.7 + 0.3 * (1 - u / max(half, 1))), 235)
    return pixel


# ---------------------------------------------------------------- figures

def rotate(keys):
    return [{"time": t, "value": v} for t, v in keys]


def translate(keys):
    return [{"time": t, "x": x, "y": y} for t, x, y in keys]


def swing(duration, amplitude, phase=0.0):
    steps = 4
    return rotate([(duration * i / steps, amplitude * math.sin(2 * math.pi * i / steps + phase)) for i in range(steps + 1)])


def person(name, coat_colour, trouser_colour, hair_colour, long_hair, can_run, look=None):
    """A walking person; look gives their face's colours (the story's people have theirs in faces.LOOKS), else
    a face in the hair's colour on the common skin."""
    look = look or {"skin": (236, 204, 176), "iris": (50, 40, 34), "brow": hair_colour, "lips": (150, 80, 70)}
    folder = os.path.join(ROOT, name + ".figure")
    png(os.path.join(folder, "coat.png"), 96, 150, rounded(96, 150, coat_colour, 18, taper=0.15))
    png(os.path.join(folder, "leg.png"), 30, 140, rounded(30, 140, trouser_colour, 12))
    png(os.path.join(folder, "arm.png"), 24, 120, rounded(24, 120, shade(coat_colour, 0.85), 11))
    png(os.path.join(folder, "head.png"), 76, 86, face_head(76, 86, look, rim=(120, 90, 70)))
    png(os.path.join(folder, "hair.png"), 84, 96, hair(84, 96, hair_colour, long_hair))
    png(os.path.join(folder, "phone.png"), 22, 36, phone(22, 36))
    bones = [
        {"name": "root"},
        {"name": "hips", "parent": "root", "y": 135},
        {"name": "torso", "parent": "hips", "y": 0},
        {"name": "head", "parent": "torso", "y": 190},
        {"name": "legBack", "parent": "hips", "x": -12},
        {"name": "legFront", "parent": "hips", "x": 12},
        {"name": "armBack", "parent": "torso", "x": -30, "y": 140},
        {"name": "armFront", "parent": "torso", "x": 30, "y": 140},
    ]
    slots = [
        {"name": "legBack", "bone": "legBack", "attachment": "leg"},
        {"name": "armBack", "bone": "armBack", "attachment": "arm"},
        {"name": "coat", "bone": "torso", "attachment": "coat"},
        {"name": "legFront", "bone": "legFront", "attachment": "leg"},
        {"name": "head", "bone": "head", "attachment": "head"},
        {"name": "hair", "bone": "head", "attachment": "hair"},
        {"name": "armFront", "bone": "armFront", "attachment": "arm"},
        {"name": "phone", "bone": "armFront"},
    ]
    skin = {
        "legBack": {"leg": {"image": "leg.png", "y": -62}},
        "legFront": {"leg": {"image": "leg.png", "y": -62}},
        "armBack": {"arm": {"image": "arm.png", "y": -50}},
        "armFront": {"arm": {"image": "arm.png", "y": -50}},
        "coat": {"coat": {"image": "coat.png", "y": 75}},
        "head": {"head": {"image": "head.png", "y": 30}},
        "hair": {"hair": {"image": "hair.png", "y": 40}},
        "phone": {"phone": {"image": "phone.png", "y": -104}},
    }
    breathe = {"torso": {"translate": translate([(0, 0, 0), (1, 0, -3), (2, 0, 0)])},
               "head": {"rotate": rotate([(0, 0), (1, 2), (2, 0)])}}

    def gait(duration, legs, arms, bob):
        return {"duration": duration, "bones": {
            "legBack": {"rotate": swing(duration, legs)},
            "legFront": {"rotate": swing(duration, legs, math.pi)},
            "armBack": {"rotate": swing(duration, arms, math.pi)},
            "armFront": {"rotate": swing(duration, arms)},
            "hips": {"translate": translate([(0, 0, 0), (duration / 4, 0, bob), (duration / 2, 0, 0),
                                              (3 * duration / 4, 0, bob), (duration, 0, 0)])},
        }}

    animations = {
        "idle": {"duration": 2, "bones": breathe},
        "walk": gait(0.8, 22, 18, 5),
        "phone": {"duration": 2, "bones": {
            "armFront": {"rotate": rotate([(0, 150), (2, 150)])},
            "head": {"rotate": rotate([(0, -10), (1, -12), (2, -10)])}},
            "slots": {"phone": {"attachment": [{"time": 0, "name": "phone"}]}}},
        "think": {"duration": 2, "bones": {
            "armFront": {"rotate": rotate([(0, 130), (2, 130)])},
            "head": {"rotate": rotate([(0, 6), (1, 9), (2, 6)])}}},
        "die": {"duration": 1, "bones": {
            "root": {"rotate": rotate([(0, 0), (0.6, -80), (1, -88)])}}},
    }
    if can_run:
        run = gait(0.5, 40, 34, 9)
        run["bones"]["torso"] = {"rotate": rotate([(0, -10), (0.5, -10)])}
        animations["run"] = run
    data = {"name": name, "bones": bones, "slots": slots, "skins": {"default": skin}, "animations": animations}
    write_json(os.path.join(folder, "figure.json"), data)
    faces.check_figure(folder, look["skin"])


def monster(name, colour, eye_colour, height):
    folder = os.path.join(ROOT, name + ".figure")
    png(os.path.join(folder, "body.png"), 150, height, shadow_body(150, height, colour))
    png(os.path.join(folder, "eyes.png"), 60, 14, eyes(60, 14, eye_colour))
    data = {
        "name": name,
        "bones": [{"name": "root"}, {"name": "body", "parent": "root", "y": height / 2},
                  {"name": "eyes", "parent": "body", "y": height * 0.3}],
        "slots": [{"name": "body", "bone": "body", "attachment": "body"},
                  {"name": "eyes", "bone": "eyes", "attachment": "eyes"}],
        "skins": {"default": {"body": {"body": {"image": "body.png"}}, "eyes": {"eyes": {"image": "eyes.png"}}}},
        "animations": {
            "idle": {"duration": 2, "bones": {"body": {"scale": [
                {"time": 0, "x": 1, "y": 1}, {"time": 1, "x": 1.04, "y": 0.97}, {"time": 2, "x": 1, "y": 1}]}}},
            "walk": {"duration": 1, "bones": {
                "body": {"rotate": swing(1, 5), "translate": translate([(0, 0, 0), (0.5, 0, 8), (1, 0, 0)])},
                "eyes": {"translate": translate([(0, 0, 0), (0.5, 4, 0), (1, 0, 0)])}}},
        },
    }
    write_json(os.path.join(folder, "figure.json"), data)


def write_json(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=2, ensure_ascii=False)
        f.write("\n")


# ---------------------------------------------------------------- sounds

def wav(path, seconds, sample):
    paint.write_tone(path, seconds, sample)


def thump(t, at, pitch, decay, gain):
    if t < at:
        return 0.0
    u = t - at
    return gain * math.sin(2 * math.pi * pitch * u * (1 - 0.3 * u)) * math.exp(-u * decay)


def beat(t):
    return thump(t, 0, 60, 18, 0.9) + thump(t, 0.16, 52, 20, 0.6)


def knock(t):
    return sum(thump(t, at, 180, 40, 0.7) + 0.2 * random.uniform(-1, 1) * math.exp(-(t - at) * 60) * (t >= at)
               for at in (0.0, 0.25, 0.5))


def heavy_knock(t):
    return sum(thump(t, at, 90, 14, 1.0) for at in (0.0, 0.7, 1.4))


def monster_come(t):
    drone = 0.35 * math.sin(2 * math.pi * 48 * t) * math.sin(math.pi * t / 3)
    return drone + 0.1 * random.uniform(-1, 1) * math.sin(math.pi * t / 3)


def fail(t):
    return 0.6 * math.sin(2 * math.pi * (220 - 120 * t) * t) * math.exp(-t * 1.5)


# ---------------------------------------------------------------- props

def lamp(lit):
    w, h = 90, 200

    def pixel(x, y):
        u = x + 0.5 - w / 2
        if y > 150 and abs(u) < 8:
            return (60, 50, 40, 255)
        if 60 <= y <= 150 and abs(u) < 30 - (y - 60) * 0.1:
            if abs(u) > 24 - (y - 60) * 0.1 or y < 64 or y > 146:
                return (70, 60, 50, 255)
            if lit:
                glow = 1 - abs(u) / 30
                return (255, 200 + 40 * glow, 110 + 60 * glow, 255)
            return (60, 70, 80, 200)
        if lit and math.hypot(u, y - 105) < 44:
            return (255, 210, 140, int(90 * (1 - math.hypot(u, y - 105) / 44)))
        if 40 <= y < 60 and abs(u) < 20:
            return (70, 60, 50, 255)
        return (0, 0, 0, 0)
    return w, h, pixel


def creeping_shadow():
    w, h = 260, 420
    blobs = [(random.uniform(60, 200), random.uniform(40, 400), random.uniform(30, 70)) for _ in range(14)]

    def pixel(x, y):
        d = min(math.hypot(x - bx, y - by) / r for bx, by, r in blobs)
        body = max(0, 1 - d)
        centre = 1 - abs(x - w / 2) / (w / 2)
        a = min(1, body * 1.6) * centre * 200
        return (10, 6, 16, a)
    return w, h, pixel


def nets(w, h):
    def pixel(x, y):
        post = (x % 700) < 26
        rope = abs((y - 40 - 30 * math.sin(x / 220)) % 70) < 3 and y < h - 40
        mesh = ((x + y) % 46 < 2 or (x - y) % 46 < 2) and 60 < y < h - 60 and (x // 350) % 2 == 0
        if post:
            return (24, 20, 22, 245)
        if rope or mesh:
            return (30, 26, 30, 220)
        return (0, 0, 0, 0)
    return w, h, pixel


def curtain():
    w, h = 180, 420

    def pixel(x, y):
        fold = 0.75 + 0.25 * math.sin(x / 14)
        if y > h - 20 and (x // 12) % 2:
            return (0, 0, 0, 0)
        return (120 * fold, 40 * fold, 50 * fold, 240)
    return w, h, pixel


def bell():
    w, h = 110, 130

    def pixel(x, y):
        u = x + 0.5 - w / 2
        if y < 16 and abs(u) < 8:
            return (90, 70, 40, 255)
        if 16 <= y < 110:
            half = 20 + (y - 16) * 0.35
            if abs(u) < half:
                return (200 - abs(u), 150 - abs(u), 60, 255)
        if 110 <= y < 124 and abs(u) < 8:
            return (120, 90, 40, 255)
        return (0, 0, 0, 0)
    return w, h, pixel


def chart(w, h):
    def pixel(x, y):
        if x < 8 or y < 8 or x >= w - 8 or y >= h - 8:
            return (120, 96, 60, 255)
        wave_line = abs(y - h / 2 - 60 * math.sin(x / 60)) < 3
        grid = x % 80 < 2 or y % 80 < 2
        # Tonight's high tide, ringed in red pen.
        if abs(math.hypot(x - 90 * math.pi, y - h / 2 + 60) - 36) < 3:
            return (196, 36, 32, 255)
        if wave_line:
            return (40, 70, 120, 255)
        if grid:
            return (190, 170, 130, 255)
        return (232, 214, 174, 255)
    return w, h, pixel


def pick_up(kind):
    w, h = 80, 80

    def pixel(x, y):
        u, v = x + 0.5 - w / 2, y + 0.5 - h / 2
        if kind == "matches":
            inside = abs(u) < 26 and abs(v) < 16
            return (180, 50, 40, 255) if inside and abs(v) > 10 else (230, 210, 160, 255) if inside else (0, 0, 0, 0)
        if kind == "wick":
            r = math.hypot(u, v)
            return (236, 228, 200, 255) if 12 < r < 30 and int(r) % 6 < 4 else (0, 0, 0, 0)
        inside = abs(u) < 30 and abs(v) < 22
        return (232, 214, 174, 255) if inside and (y % 10) > 1 else (120, 96, 60, 255) if inside else (0, 0, 0, 0)
    return w, h, pixel


def moth():
    folder = os.path.join(ROOT, "moth.figure")
    png(os.path.join(folder, "wing.png"), 60, 44, ellipse(60, 44, (200, 190, 160), rim=(120, 110, 90)))
    png(os.path.join(folder, "body.png"), 16, 40, ellipse(16, 40, (90, 80, 70)))
    data = {
        "name": "moth",
        "bones": [{"name": "root"}, {"name": "body", "parent": "root", "y": 20},
                  {"name": "wingLeft", "parent": "body", "x": -4}, {"name": "wingRight", "parent": "body", "x": 4}],
        "slots": [{"name": "wingLeft", "bone": "wingLeft", "attachment": "wing"},
                  {"name": "wingRight", "bone": "wingRight", "attachment": "wing"},
                  {"name": "body", "bone": "body", "attachment": "body"}],
        "skins": {"default": {"wingLeft": {"wing": {"image": "wing.png", "x": -26}},
                              "wingRight": {"wing": {"image": "wing.png", "x": 26}},
                              "body": {"body": {"image": "body.png"}}}},
        "animations": {
            "rest": {"duration": 2, "bones": {"wingLeft": {"rotate": rotate([(0, 10), (2, 10)])},
                                               "wingRight": {"rotate": rotate([(0, -10), (2, -10)])}}},
            "flutter": {"duration": 0.3, "bones": {
                "wingLeft": {"rotate": rotate([(0, 40), (0.15, -30), (0.3, 40)])},
                "wingRight": {"rotate": rotate([(0, -40), (0.15, 30), (0.3, -40)])},
                "body": {"translate": translate([(0, 0, 0), (0.15, 0, 10), (0.3, 0, 0)])}}},
            "circle": {"duration": 2, "bones": {"root": {"translate": translate(
                [(i / 8 * 2, 160 * math.cos(i / 8 * 2 * math.pi), 80 * math.sin(i / 8 * 2 * math.pi)) for i in range(9)])}}},
        },
    }
    write_json(os.path.join(folder, "figure.json"), data)


def bell_ring(t):
    return sum(0.5 / (k + 1) * math.sin(2 * math.pi * 520 * (k + 1) * 1.01 * t) for k in range(3)) * math.exp(-t * 2.5)


def props():
    for name, (w, h, pixel) in {
        "lamp_dark.png": lamp(False), "lamp_lit.png": lamp(True), "shadow.png": creeping_shadow(),
        "nets_foreground.png": nets(4240, 360), "curtain.png": curtain(), "bell.png": bell(),
        "tide_chart.png": chart(640, 360), "matches.png": pick_up("matches"), "wick.png": pick_up("wick"),
        "rope.png": pick_up("rope"),
    }.items():
        png(os.path.join(PROPS, name), w, h, pixel)
    moth()
    wav(os.path.join(ROOT, "Sounds", "bell_ring.wav"), 1.6, bell_ring)


def main():
    looks = faces.LOOKS
    person("walker_mo", (70, 84, 110), (44, 44, 56), looks["mo"]["hair"], False, True, looks["mo"])
    person("walker_yue", (150, 70, 80), (60, 50, 70), looks["yue"]["hair"], True, False, looks["yue"])
    person("walker_lzqs", (70, 110, 90), (40, 50, 44), looks["sulan"]["hair"], True, False, looks["sulan"])
    # Chun in the rooms as in her portrait: the yellow raincoat and the black hair.
    person("walker_bcmy", (214, 178, 52), (50, 44, 40), looks["chun"]["hair"], True, True, looks["chun"])
    monster("monster", (40, 30, 50), (250, 210, 90), 300)
    monster("monster_hyz", (26, 20, 24), (230, 60, 50), 380)
    sounds = os.path.join(ROOT, "Sounds")
    wav(os.path.join(sounds, "heart_beat.wav"), 0.5, beat)
    wav(os.path.join(sounds, "knock.wav"), 0.8, knock)
    wav(os.path.join(sounds, "heavy_knock.wav"), 2.0, heavy_knock)
    wav(os.path.join(sounds, "monster_come.wav"), 3.0, monster_come)
    wav(os.path.join(sounds, "player_fail.wav"), 1.5, fail)
    props()


if __name__ == "__main__":
    main()
