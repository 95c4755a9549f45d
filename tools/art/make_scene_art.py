#!/usr/bin/env python3
"""Paints the pictures of the attic's scripted scenes and the two story-page games, makes their tones, the
diary's figure and the short clip under the bed.

Pictures: the attic wall, the altar with its candles (dark and lit) and code digits, the sandbag and the brass
knob, a gear, the photo in the frame, the ritual's stage (shadow, hero, flame, mark, photo, mirror, and the
falling petals its camera films) and the phone scan's harbour view, phone frame and focus light.
Tones: the mocking chorus, a scream, breaking glass, a found chime and a low hum.
Figures: "attic_diary.figure", a book whose page turns over in its "turn" animation, and
"classroom_black.figure", the black figure of the classroom that sways in "idle" and lunges with its claws up in
"lunge".
Clip: "attic_bed.frames", the dark under the bed where two eyes open and come closer.

Run from the repository root: python3 tools/art/make_scene_art.py
"""
import json
import math
import os
import random

import paint
from lighthouse import DUSK, lighthouse

ART = "content/SceneGames/Art"
SOUNDS = "content/SceneGames/Sounds"
FIGURE = "content/Figures/attic_diary.figure"
BLACK = "content/Figures/classroom_black.figure"
FILM = "content/Videos/attic_bed.frames"
RATE = 22050

# A 5 x 7 pixel font for the code digits.
DIGITS = {
    "1": ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
    "2": ["01110", "10001", "00001", "00110", "01000", "10000", "11111"],
    "4": ["00010", "00110", "01010", "10010", "11111", "00010", "00010"],
    "7": ["11111", "00001", "00010", "00100", "01000", "01000", "01000"],
}


def write_png(folder, name, w, h, pixel):
    size = paint.write_png(os.path.join(folder, name), w, h, pixel)
    print("wrote", os.path.join(folder, name), size, "bytes")


def cover(d):
    return max(0.0, min(1.0, 0.5 - d))


def box(x, y, w, h, radius):
    qx = abs(x + 0.5 - w / 2) - (w / 2 - radius)
    qy = abs(y + 0.5 - h / 2) - (h / 2 - radius)
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - radius


def solid(w, h, radius, fill, rim=None, rim_width=3):
    def pixel(x, y):
        d = box(x, y, w, h, radius)
        a = cover(d)
        r, g, b = fill
        if rim is not None and d > -rim_width:
            r, g, b = rim
        return r, g, b, 255 * a
    return pixel


def attic_wall(x, y):
    plank = (x // 40) % 2
    grain = 6 * math.sin(y * 0.09 + x * 0.3)
    base = 48 + plank * 8 + grain
    return base, base * 0.8, base * 0.62, 255


def candle(lit):
    def pixel(x, y):
        body = cover(box(x - 8, y - 40, 24, 70, 4)) if 8 <= x < 32 and 40 <= y < 110 else 0
        if body:
            return 236, 226, 196, 255 * body
        if lit:
            d = math.hypot((x - 20) / 8, (y - 22) / 16)
            if d < 1:
                t = 1 - d
                return 255, 170 + 80 * t, 60 + 120 * t, 255 * min(1, t * 2.5)
        wick = 19 <= x <= 20 and 32 <= y < 40
        return (30, 24, 20, 255) if wick else (0, 0, 0, 0)
    return pixel


def digit(ch):
    rows = DIGITS[ch]

    def pixel(x, y):
        cx, cy = x // 8, y // 8
        if cy < 7 and cx < 5 and rows[cy][cx] == "1":
            return 214, 60, 40, 255
        return 0, 0, 0, 0
    return pixel


def gear(x, y):
    dx, dy = x - 60 + 0.5, y - 60 + 0.5
    r = math.hypot(dx, dy)
    teeth = 46 + 8 * (1 if math.cos(8 * math.atan2(dy, dx)) > 0 else 0)
    if r < 14:
        return 0, 0, 0, 0
    a = cover(r - teeth)
    shade = 150 + 40 * math.cos(math.atan2(dy, dx) - 0.8)
    return shade, shade * 0.78, shade * 0.4, 255 * a


def round_thing(size, colour, speckle):
    rng = random.Random(size)
    dots = {(rng.randrange(size), rng.randrange(size)) for _ in range(size * 2)}

    def pixel(x, y):
        r = math.hypot(x - size / 2 + 0.5, y - size / 2 + 0.5)
        a = cover(r - size / 2 + 2)
        c = colour
        if speckle and (x, y) in dots:
            c = tuple(v * 0.7 for v in colour)
        return c[0], c[1], c[2], 255 * a
    return pixel


def photo(x, y):
    # A lighthouse on a grey sea under an evening sky.
    sky = (120 + y * 0.3, 110 + y * 0.2, 140 - y * 0.2)
    if y > 120:
        sky = (70, 86, 100)
    tower = lighthouse(x, y, 120, 124, 100, DUSK)
    if tower:
        return (*tower, 255)
    return sky[0], sky[1], sky[2], 255


def page(x, y):
    line = 40 <= y < 360 and (y - 40) % 28 == 0 and 20 <= x < 260
    return (170, 150, 120, 255) if line else (236, 226, 200, 255)


def leather(x, y):
    d = box(x, y, 300, 400, 10)
    n = 8 * math.sin(x * 0.7) * math.sin(y * 0.5)
    return 96 + n, 48 + n, 34, 255 * cover(d)


def harbour_view(x, y):
    # The wide view the phone pans over: fog, water, and a boat far to the right.
    fog = 150 - y * 0.12
    if y > 300:
        fog = 60 + 10 * math.sin(x * 0.05 + y * 0.2)
    boat = 1100 <= x < 1200 and 270 <= y < 300
    mast = 1146 <= x < 1152 and 200 <= y < 270
    if boat or mast:
        return 40, 36, 34, 255
    return fog, fog + 6, fog + 14, 255


def silhouette(x, y):
    d = math.hypot((x - 60) / 40, (y - 40) / 30)
    body = cover(box(x - 20, y - 60, 80, 120, 30))
    a = max(cover((d - 1) * 20), body)
    return 8, 8, 12, 230 * a


def mark(x, y):
    r = math.hypot(x - 64 + 0.5, y - 64 + 0.5)
    ring = cover(abs(r - 50) - 3)
    star = abs(math.sin(5 * math.atan2(y - 64, x - 64))) * 40 > r * 0.7 and r < 50
    return 170, 20, 30, 255 * max(ring, 0.8 if star else 0)


def flame(x, y):
    d = math.hypot((x - 32) / 20, (y - 60) / 50)
    t = max(0, 1 - d)
    return 255, 140 + 100 * t, 40 + 100 * t, 255 * min(1, t * 2)


def mirror(x, y):
    d = box(x, y, 160, 220, 70)
    crack = abs((x - 80) - (y - 110) * 0.5) < 1.5 or abs((x - 80) + (y - 110) * 0.8) < 1.5
    if crack:
        return 20, 20, 24, 255 * cover(d)
    return 170, 190, 200, 255 * cover(d)


SAKURA_W, SAKURA_H, SAKURA_FRAMES = 360, 240, 12
PETALS = [(random.Random(41 + i).uniform(0, SAKURA_W), random.Random(83 + i).uniform(0, SAKURA_H),
           random.Random(127 + i).uniform(0, 2 * math.pi)) for i in range(16)]


def sakura(frame):
    """Petals drifting down past the ritual's picture, one beat of a loop: by the last frame each petal has
    fallen the picture's height and stands where the first frame has it again. Nothing else is painted."""
    t = frame / SAKURA_FRAMES
    petals = [((x0 + 14 * math.sin(2 * math.pi * t + phase)) % SAKURA_W, (y0 + t * SAKURA_H) % SAKURA_H,
               phase + 2 * math.pi * t) for x0, y0, phase in PETALS]

    def pixel(x, y):
        for px, py, turn in petals:
            for oy in (-SAKURA_H, 0, SAKURA_H):
                dx, dy = x + 0.5 - px, y + 0.5 - (py + oy)
                if abs(dx) > 9 or abs(dy) > 9:
                    continue
                c, s_ = math.cos(turn), math.sin(turn)
                u, v = (dx * c + dy * s_) / 7, (-dx * s_ + dy * c) / 4
                d = u * u + v * v
                if d < 1:
                    return 248, 196 - 30 * d, 212 - 20 * d, 255 * min(1, (1 - d) * 3)
        return 0, 0, 0, 0
    return pixel


def frame_bar(w, h):
    return solid(w, h, 3, (122, 84, 44), (80, 52, 26))


def write_wave(name, seconds, sample):
    path = os.path.join(SOUNDS, name)
    paint.write_tone(path, seconds, sample, RATE, 32000)
    print("wrote", path)


def sounds():
    rng = random.Random(7)
    write_wave("chorus.wav", 3.0, lambda t: 0.25 * sum(math.sin(2 * math.pi * f * t * (1 + 0.05 * math.sin(9 * t)))
                                                       for f in (220, 277, 330)) * (0.5 + 0.5 * math.sin(6 * t)))
    write_wave("scream.wav", 1.0, lambda t: 0.6 * math.sin(2 * math.pi * (900 + 600 * t) * t) * math.exp(-2 * t))
    write_wave("glass.wav", 0.6, lambda t: (rng.random() * 2 - 1) * math.exp(-9 * t))
    write_wave("found.wav", 0.8, lambda t: 0.5 * (math.sin(2 * math.pi * 880 * t) + math.sin(2 * math.pi * 1320 * t)) * math.exp(-4 * t))
    write_wave("hum.wav", 2.0, lambda t: 0.3 * math.sin(2 * math.pi * 55 * t) + 0.1 * math.sin(2 * math.pi * 110 * t))


def diary_figure():
    os.makedirs(FIGURE, exist_ok=True)
    write_png(FIGURE, "cover.png", 300, 400, leather)
    write_png(FIGURE, "page.png", 280, 380, page)
    figure = {
        "name": "attic_diary",
        "bones": [{"name": "root"}, {"name": "spine", "parent": "root"}],
        "slots": [
            {"name": "left", "bone": "root", "attachment": "cover"},
            {"name": "right", "bone": "root", "attachment": "cover"},
            # The next page lies under the one that turns, so the right half is a page again after every turn.
            {"name": "under", "bone": "root", "attachment": "page"},
            {"name": "page", "bone": "spine", "attachment": "page"},
        ],
        "skins": {"default": {
            "left": {"cover": {"image": "cover.png", "x": -150}},
            "right": {"cover": {"image": "cover.png", "x": 150}},
            "under": {"page": {"image": "page.png", "x": 140}},
            "page": {"page": {"image": "page.png", "x": 140}},
        }},
        "animations": {
            "turn": {"duration": 0.6, "bones": {"spine": {"scale": [{"time": 0, "x": 1, "y": 1}, {"time": 0.6, "x": -1, "y": 1}]}}},
        },
    }
    with open(os.path.join(FIGURE, "figure.json"), "w", encoding="utf-8") as f:
        json.dump(figure, f, indent=2)
        f.write("\n")
    print("wrote", FIGURE)


def black_body(x, y):
    # A tall hooded shape, darker towards its middle.
    head = math.hypot((x - 70) / 44, (y - 50) / 46)
    body = cover(box(x - 14, y - 70, 112, 190, 40))
    a = max(cover((head - 1) * 30), body)
    return 6, 6, 10, 250 * a


def black_arm(x, y):
    # A thin arm ending in three claws at its top.
    arm = cover(box(x - 11, y - 30, 8, 120, 4))
    claws = max(cover(abs(x - 4 - k * 6 - (30 - y) * (k - 1) * 0.2) - 1.5) if y < 32 else 0 for k in range(3))
    return 10, 8, 12, 255 * max(arm, claws)


def black_eyes(x, y):
    d = min(math.hypot((x - 14) / 9, (y - 8) / 5), math.hypot((x - 46) / 9, (y - 8) / 5))
    return 220, 24, 24, 255 * cover((d - 1) * 8)


def black_figure():
    os.makedirs(BLACK, exist_ok=True)
    write_png(BLACK, "body.png", 140, 260, black_body)
    write_png(BLACK, "arm.png", 30, 150, black_arm)
    write_png(BLACK, "eyes.png", 60, 16, black_eyes)
    figure = {
        "name": "classroom_black",
        "bones": [{"name": "root"}, {"name": "body", "parent": "root", "y": 130},
                  {"name": "eyes", "parent": "body", "y": 80},
                  {"name": "armL", "parent": "body", "x": -62, "y": 10, "rotation": 165},
                  {"name": "armR", "parent": "body", "x": 62, "y": 10, "rotation": -165}],
        "slots": [
            {"name": "armL", "bone": "armL", "attachment": "arm"},
            {"name": "armR", "bone": "armR", "attachment": "arm"},
            {"name": "body", "bone": "body", "attachment": "body"},
            {"name": "eyes", "bone": "eyes", "attachment": "eyes"},
        ],
        "skins": {"default": {
            "armL": {"arm": {"image": "arm.png", "y": 50}},
            "armR": {"arm": {"image": "arm.png", "y": 50}},
            "body": {"body": {"image": "body.png"}},
            "eyes": {"eyes": {"image": "eyes.png"}},
        }},
        "animations": {
            "idle": {"duration": 2, "bones": {"body": {"scale": [
                {"time": 0, "x": 1, "y": 1}, {"time": 1, "x": 1.03, "y": 0.98}, {"time": 2, "x": 1, "y": 1}]}}},
            "lunge": {"duration": 0.5, "bones": {
                "body": {"scale": [{"time": 0, "x": 1, "y": 1}, {"time": 0.5, "x": 1.8, "y": 1.8}],
                         "translate": [{"time": 0, "x": 0, "y": 0}, {"time": 0.5, "x": 0, "y": -60}]},
                "armL": {"rotate": [{"time": 0, "value": 0}, {"time": 0.5, "value": -125}]},
                "armR": {"rotate": [{"time": 0, "value": 0}, {"time": 0.5, "value": 125}]},
            }},
        },
    }
    with open(os.path.join(BLACK, "figure.json"), "w", encoding="utf-8") as f:
        json.dump(figure, f, indent=2)
        f.write("\n")
    print("wrote", BLACK)


# The bed film is shown at 960 by 540: it is drawn at 640 by 360, its shapes laid out on 320 by 180 units, so it
# is shown no larger than 1.5 times its size, the eyes' edges smoothed by their coverage of each pixel.
BED_FILM_SCALE = 2


def bed_film():
    os.makedirs(FILM, exist_ok=True)
    count = 24
    for i in range(count):
        t = i / (count - 1)

        def pixel(px, py, t=t):
            x, y = (px + 0.5) / BED_FILM_SCALE, (py + 0.5) / BED_FILM_SCALE
            base = 14 + 10 * (y / 180)
            slat = 4 if (x // 32) % 2 else 0
            c = (base + slat, base + slat, base + slat + 4)
            # Two eyes open halfway in and come closer towards the end.
            open_ = max(0.0, min(1.0, (t - 0.3) * 3))
            size = 6 + 18 * max(0.0, t - 0.6)
            for ex in (160 - 30 - 30 * t, 160 + 30 + 30 * t):
                d = math.hypot((x - ex) / size, (y - 100) / (size * open_ + 0.01))
                if d < 1.5:
                    c = paint.mix(c, (230, 220 - 120 * t, 120 - 80 * t), paint.cover((d - 1) * min(size, size * open_ + 0.01) * BED_FILM_SCALE))
            return (*c, 255)
        paint.write_png(os.path.join(FILM, "frame_%02d.png" % i), 320 * BED_FILM_SCALE, 180 * BED_FILM_SCALE, pixel)
    with open(os.path.join(FILM, "video.json"), "w", encoding="utf-8") as f:
        json.dump({"frameRate": 8}, f, indent=2)
        f.write("\n")
    print("wrote", FILM, count, "frames")


def main():
    write_png(ART, "attic_wall.png", 400, 225, attic_wall)
    write_png(ART, "altar.png", 520, 160, solid(520, 160, 12, (92, 58, 34), (60, 36, 20), 6))
    write_png(ART, "candle_off.png", 40, 110, candle(False))
    write_png(ART, "candle_on.png", 40, 110, candle(True))
    for ch in DIGITS:
        write_png(ART, "digit_" + ch + ".png", 40, 56, digit(ch))
    write_png(ART, "sandbag.png", 90, 90, round_thing(90, (170, 140, 96), True))
    write_png(ART, "knob.png", 80, 80, round_thing(80, (196, 160, 70), False))
    write_png(ART, "shelf.png", 360, 30, frame_bar(360, 30))
    write_png(ART, "gear.png", 120, 120, gear)
    write_png(ART, "frame_bar.png", 320, 28, frame_bar(320, 28))
    write_png(ART, "frame_side.png", 28, 260, frame_bar(28, 260))
    write_png(ART, "glass.png", 260, 200, lambda x, y: (200, 220, 230, 90 + 30 * math.sin((x + y) * 0.05)))
    write_png(ART, "photo.png", 240, 180, photo)
    write_png(ART, "silhouette.png", 120, 180, silhouette)
    write_png(ART, "mark.png", 128, 128, mark)
    write_png(ART, "flame.png", 64, 120, flame)
    write_png(ART, "mirror.png", 160, 220, mirror)
    for frame in range(SAKURA_FRAMES):
        write_png(ART, "sakura_%d.png" % frame, SAKURA_W, SAKURA_H, sakura(frame))
    write_png(ART, "harbour_view.png", 1600, 480, harbour_view)
    write_png(ART, "phone.png", 420, 300, solid(420, 300, 30, (0, 0, 0), (40, 40, 46), 14))
    write_png(ART, "focus.png", 100, 282, lambda x, y: (255, 255, 255, 255 * max(cover(abs(box(x, y, 100, 282, 8)) - 3), 0)))
    sounds()
    diary_figure()
    black_figure()
    bed_film()


if __name__ == "__main__":
    main()
