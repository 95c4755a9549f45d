#!/usr/bin/env python3
"""Paints the forest room: the woods at dusk and their overview, the spider web in its five states (each with an
extra piece: loose threads, dew, the caught bird), the bird, the bamboo, the stump with its woodpile
and fire, the close-up of the bird in the web, the bag icons of the forest's finds, and the bear's figure with
its "enter", "idle" and "animation" (taking the fish).

Run from the repository root: python3 tools/art/make_forest_art.py
It writes content/Puzzles/Art/forest_*.png, content/UIRes/ItemIcon/forest_*.png and
content/Figures/forest_bear.figure with the shapes of paint.py.
"""
import json
import math
import os

import paint
from paint import cover

ART = "content/Puzzles/Art"
mix = paint.mix
FIGURE = "content/Figures/forest_bear.figure"
ICONS = "content/UIRes/ItemIcon"


def noise(x, y, seed):
    return (math.sin(x * 0.071 + seed) * math.cos(y * 0.053 - seed * 1.7) + math.sin((x + y) * 0.031 + seed * 2.3)) * 0.25 + 0.5


def woods(x, y, w=1000, h=270):
    """Dusk under tall pines: a violet sky between the trunks, moss on the ground."""
    sky = mix((78, 70, 112), (150, 120, 120), y / (h * 0.7))
    c = sky
    for i in range(14):
        tx = (i * 77 + (i * i * 13) % 40) % w
        half = 9 + (i % 4) * 3
        if abs(x - tx) < half and y > 10:
            c = mix((44, 34, 30), (66, 50, 40), abs(x - tx) / half)
        crown = math.hypot((x - tx) / 60, (y - 40 - (i % 3) * 14) / 34)
        if crown < 1:
            c = mix((28, 58, 46), (40, 80, 58), noise(x, y, i))
    if y > h * 0.72:
        c = mix((52, 72, 40), (34, 48, 30), (y - h * 0.72) / (h * 0.28) * noise(x, y, 3))
    return (*c, 255)


def overview(x, y, w=480, h=270):
    """The forest seen from above: a clearing with a pond, a path and dark tree tops."""
    c = mix((30, 62, 44), (44, 86, 56), noise(x * 2, y * 2, 5))
    pond = math.hypot((x - 340) / 60, (y - 170) / 36)
    if pond < 1:
        c = mix((50, 90, 130), (80, 130, 160), pond)
    path = abs(y - (90 + 40 * math.sin(x / 70)))
    if path < 6:
        c = (150, 128, 92)
    clearing = math.hypot((x - 160) / 70, (y - 140) / 50)
    if clearing < 1:
        c = mix((110, 120, 70), c, clearing ** 3)
    return (*c, 255)


def web(state):
    """The web between two branches: spokes and rings, the more of them mended the higher the state."""
    def pixel(x, y, s=300):
        cx, cy = x + 0.5 - s / 2, y + 0.5 - s / 2
        r = math.hypot(cx, cy)
        if r > s / 2 - 4:
            return (0, 0, 0, 0)
        angle = math.atan2(cy, cx)
        spokes = 8
        sector = (angle + math.pi) / (2 * math.pi) * spokes
        mended = min(spokes, 2 + state * 2)
        on_spoke = abs(sector - round(sector)) * r * 2 * math.pi / spokes < 1.2
        if on_spoke and (round(sector) % spokes) < mended + (1 if state >= 3 else 0):
            return (235, 235, 245, 230)
        rings = 3 + state * 2
        for k in range(1, rings + 1):
            if abs(r - k * (s / 2 - 8) / rings) < 1.0 and int(sector) < mended + (2 if state >= 3 else 0):
                return (225, 225, 235, 200)
        return (0, 0, 0, 0)
    return pixel


def web_extra(state):
    """The extra piece of each state: loose threads, dew drops, the caught bird."""
    def pixel(x, y, s=300):
        cx, cy = x + 0.5 - s / 2, y + 0.5 - s / 2
        if state == 0:
            for k in range(3):
                hang = cy - 20 * k - 40 * math.sin(cx / 30 + k)
                if abs(hang) < 1.2 and abs(cx - 40 * k + 40) < 60:
                    return (220, 220, 230, 180)
            return (0, 0, 0, 0)
        if state in (1, 2):
            for k in range(4 + state * 3):
                a = k * 2.1
                d = math.hypot(cx - math.cos(a) * (30 + 14 * k), cy - math.sin(a) * (30 + 14 * k))
                if d < 4:
                    return (200, 230, 255, 220 * cover(d - 3))
            return (0, 0, 0, 0)
        # Whole, the web holds the caught bird fast, during the catch and after it (the line says it stays).
        return bird_shape(cx * 1.6 + 80, cy * 1.6 + 60, 160, 120)
    return pixel


def bird_shape(x, y, w=160, h=120):
    body = math.hypot((x - 80) / 46, (y - 64) / 26)
    head = math.hypot(x - 124, y - 48) - 16
    wing = math.hypot((x - 70) / 40, (y - 40 + 0.3 * (x - 70)) / 14)
    tail = max(abs(y - 66) - (34 - x) * 0.4, x - 36, 8 - x)
    beak = max(abs(y - 48) - (152 - x) * 0.3, 140 - x, x - 152)
    if beak < 0:
        return (230, 170, 60, 255)
    if math.hypot(x - 130, y - 44) < 3:
        return (20, 20, 20, 255)
    if wing < 1:
        return (120, 64, 40, 255)
    if body < 1 or head < 0 or tail < 0:
        return (*mix((200, 96, 50), (240, 170, 120), max(0.0, (y - 50) / 40)), 255)
    return (0, 0, 0, 0)


def bird(x, y):
    return bird_shape(x, y)


def bamboo(x, y, w=120, h=420):
    stems = [(34, 12), (72, 14)]
    for sx, half in stems:
        if abs(x + 0.5 - sx) < half:
            joint = (y % 70) < 5
            shade = abs(x + 0.5 - sx) / half
            return (*mix((120, 170, 70), (70, 110, 40), shade * 0.8 + (0.4 if joint else 0)), 255)
    leaf = min(abs((y % 90) - 20 - 0.5 * (x - 60)) for _ in (0,))
    if leaf < 4 and y < h * 0.6 and 10 < x < 110:
        return (90, 150, 60, 230)
    return (0, 0, 0, 0)


def stump(look):
    """The stump as the room shows it: bare, chopped into a woodpile, and with the fire burning."""
    def pixel(x, y, w=260, h=220):
        if look == 0:
            if 50 < x < 210 and y > 80:
                grain = 10 * math.sin(x * 0.25)
                return (110 + grain, 74 + grain / 2, 44, 255)
            if 50 < x < 210 and 60 < y <= 80:
                return (200, 170, 120, 255)
            return (0, 0, 0, 0)
        for k, (lx, ly) in enumerate(((60, 180), (130, 180), (95, 150), (165, 150), (130, 120))):
            if abs(x - lx - 30) < 34 and abs(y - ly - 16) < 14:
                end = math.hypot(x - lx - 62, y - ly - 16) < 12
                return (*((200, 160, 110) if end else (100 + 10 * k, 66, 40)), 255)
        if look == 2:
            flame = math.hypot((x - 140) / 50, (y - 80) / (70 - (y - 10) * 0.2 if y > 10 else 70))
            if flame < 1:
                return (*mix((255, 240, 160), (240, 100, 30), flame), 255 * cover((flame - 0.95) * 20))
        return (0, 0, 0, 0)
    return pixel


def pond(x, y, w=420, h=90):
    d = math.hypot((x + 0.5 - w / 2) / (w / 2), (y + 0.5 - h / 2) / (h / 2))
    if d >= 1:
        return (0, 0, 0, 0)
    return (*mix((60, 100, 130), (30, 60, 90), d), 255 * cover((d - 1) * 40))


def closeup(x, y, w=480, h=270):
    """The bird struck fast in the mended web, close up, in a flash of light."""
    c = mix((250, 245, 230), (180, 170, 190), math.hypot(x - w / 2, y - h / 2) / (w / 2))
    cx, cy = x + 0.5 - w / 2, y + 0.5 - h / 2
    r = math.hypot(cx, cy)
    sector = (math.atan2(cy, cx) + math.pi) / (2 * math.pi) * 12
    if abs(sector - round(sector)) * r * 2 * math.pi / 12 < 1.5 or min(abs(r - k * 30) for k in range(1, 9)) < 1.2:
        c = (120, 120, 140)
    b = bird_shape(cx / 1.4 + 80, cy / 1.4 + 64)
    if b[3] > 0:
        c = b[:3]
    return (*c, 255)


def icon(kind):
    def pixel(x, y, s=96):
        cx, cy = x + 0.5 - s / 2, y + 0.5 - s / 2
        if kind == "axe":
            if abs(cx + cy) < 5 and abs(cx - cy) < 70:
                return (130, 90, 50, 255)
            if math.hypot(cx - 22, cy + 22) < 20 and cx - cy > 24:
                return (170, 180, 190, 255)
        elif kind == "flint":
            d = abs(cx) / 34 + abs(cy) / 24
            if d < 1:
                return (*mix((90, 90, 100), (150, 150, 160), (cx + cy + 40) / 80), 255)
        elif kind == "needle":
            if abs(cy - 0.5 * cx) < 2 and abs(cx) < 36:
                return (200, 205, 215, 255)
            if math.hypot(cx + 34, cy + 17) < 4 and math.hypot(cx + 34, cy + 17) > 2:
                return (200, 205, 215, 255)
        elif kind == "fish":
            body = math.hypot(cx / 34, cy / 16)
            tail = max(abs(cy) - (cx + 30) * -0.8, cx + 30 - 0, -cx - 46)
            if body < 1 or (cx < -28 and tail < 0):
                return (*mix((120, 160, 190), (200, 220, 230), max(0.0, cy / 16)), 255)
        elif kind == "bamboo":
            if abs(cx - cy * 0.3) < 10 and abs(cy) < 40:
                return (*((80, 120, 50) if (y % 26) < 3 else (130, 180, 80)), 255)
        return (0, 0, 0, 0)
    return pixel


# ---------------------------------------------------------------- the bear's figure

def bear_part(kind):
    fur = (92, 62, 40)

    def pixel(x, y):
        if kind == "body":
            d = math.hypot((x - 90) / 86, (y - 110) / 106)
            belly = math.hypot((x - 90) / 44, (y - 130) / 60)
            if belly < 1:
                return (150, 112, 80, 255)
            return (*fur, 255 * cover((d - 1) * 80)) if d < 1.02 else (0, 0, 0, 0)
        if kind == "head":
            d = math.hypot((x - 60) / 56, (y - 64) / 50)
            for ex in (22, 98):
                if math.hypot(x - ex, y - 20) < 16:
                    return (*fur, 255)
            if math.hypot(x - 60, y - 84) < 16:
                return (160, 120, 90, 255)
            if math.hypot(x - 60, y - 76) < 5:
                return (20, 16, 14, 255)
            for ex in (40, 80):
                if math.hypot(x - ex, y - 56) < 5:
                    return (20, 16, 14, 255)
            return (*fur, 255 * cover((d - 1) * 60)) if d < 1.02 else (0, 0, 0, 0)
        # An arm that reaches out for the fish.
        d = math.hypot((x - 24) / 22, (y - 60) / 58)
        return (*mix(fur, (70, 46, 30), 0.3), 255 * cover((d - 1) * 40)) if d < 1.02 else (0, 0, 0, 0)
    return pixel


def bear_figure():
    os.makedirs(FIGURE, exist_ok=True)
    paint.write_png(os.path.join(FIGURE, "body.png"), 180, 220, bear_part("body"))
    paint.write_png(os.path.join(FIGURE, "head.png"), 120, 120, bear_part("head"))
    paint.write_png(os.path.join(FIGURE, "arm.png"), 48, 120, bear_part("arm"))
    figure = {
        "name": "forest_bear",
        "bones": [
            {"name": "root"},
            {"name": "body", "parent": "root", "y": 110},
            {"name": "head", "parent": "body", "y": 120},
            {"name": "arm", "parent": "body", "x": 60, "y": 40},
        ],
        "slots": [
            {"name": "arm", "bone": "arm", "attachment": "arm"},
            {"name": "body", "bone": "body", "attachment": "body"},
            {"name": "head", "bone": "head", "attachment": "head"},
        ],
        "skins": {"default": {
            "body": {"body": {"image": "body.png"}},
            "head": {"head": {"image": "head.png"}},
            "arm": {"arm": {"image": "arm.png", "y": -30}},
        }},
        "animations": {
            # Lumbers in from the left and straightens up.
            "enter": {"duration": 0.8, "bones": {
                "root": {"translate": [{"time": 0, "x": -240, "y": 0}, {"time": 0.8, "x": 0, "y": 0}]},
                "body": {"rotate": [{"time": 0, "value": 8}, {"time": 0.4, "value": -6}, {"time": 0.8, "value": 0}]}}},
            "idle": {"duration": 2, "bones": {
                "body": {"translate": [{"time": 0, "x": 0, "y": 0}, {"time": 1, "x": 0, "y": -4}, {"time": 2, "x": 0, "y": 0}]},
                "head": {"rotate": [{"time": 0, "value": 0}, {"time": 1, "value": 4}, {"time": 2, "value": 0}]}}},
            # Reaches out for the fish and pulls it in.
            "animation": {"duration": 1.4, "bones": {
                "arm": {"rotate": [{"time": 0, "value": 0}, {"time": 0.5, "value": 80}, {"time": 1.0, "value": 20}, {"time": 1.4, "value": 0}]},
                "head": {"rotate": [{"time": 0, "value": 0}, {"time": 0.5, "value": -10}, {"time": 1.4, "value": 0}]}}},
        },
    }
    with open(os.path.join(FIGURE, "figure.json"), "w", encoding="utf-8") as f:
        json.dump(figure, f, indent=2)
        f.write("\n")
    print("wrote", FIGURE)


def write_to(folder, name, w, h, pixel):
    os.makedirs(folder, exist_ok=True)
    print("wrote", name, paint.write_png(os.path.join(folder, name), w, h, pixel), "bytes")


def main():
    os.makedirs(ART, exist_ok=True)
    paint.write_png_in(ART, "forest_woods.png", 1000, 270, woods)
    paint.write_png_in(ART, "forest_overview.png", 480, 270, overview)
    for state in range(5):
        paint.write_png_in(ART, "forest_web_" + str(state) + ".png", 300, 300, web(state))
        paint.write_png_in(ART, "forest_web_extra_" + str(state) + ".png", 300, 300, web_extra(state))
    paint.write_png_in(ART, "forest_bird.png", 160, 120, bird)
    paint.write_png_in(ART, "forest_bamboo.png", 120, 420, bamboo)
    for look in range(3):
        paint.write_png_in(ART, "forest_stump_" + str(look) + ".png", 260, 220, stump(look))
    paint.write_png_in(ART, "forest_pond.png", 420, 90, pond)
    paint.write_png_in(ART, "forest_closeup.png", 480, 270, closeup)
    for kind in ("axe", "flint", "needle", "fish", "bamboo"):
        write_to(ICONS, "forest_" + kind + ".png", 96, 96, icon(kind))
    bear_figure()


if __name__ == "__main__":
    main()
