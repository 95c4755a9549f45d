#!/usr/bin/env python3
"""Paints the demo chapter's own art: the backgrounds of its story scenes (the foggy pier at night, the
lodging by the harbour, the lamp gallery (dark, burning low and flaring up full), the pier at dawn, the back of the net shed with its nine cans,
the harbour office at night), the portraits of the ferry captain Su Lan and the
harbour clerk Chun (animated figures with their portrait templates) and the fog ending's backdrop.

Run from the repository root: python3 tools/art/make_demo_chapter_art.py
It writes under content/AvgStory (Background, Role), content/Figures (lzqs.figure, bcmy.figure) and
content/Pictures/Endings. It reuses the painting helpers of make_story_screen_art.py.
"""
import json
import math
import os
import random
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import faces  # noqa: E402
from make_story_screen_art import coat, png  # noqa: E402
from lighthouse import DAWN, FOG, lighthouse  # noqa: E402
from paint import ENDING_H, ENDING_SCALE, ENDING_W, mix  # noqa: E402

W, H = 960, 540
BACKGROUNDS = "content/AvgStory/Background"
ROLES = "content/AvgStory/Role"


def noise(x, y, seed):
    """A cheap smooth value noise in 0..1: a few sines at odd angles."""
    return 0.5 + 0.5 * (0.5 * math.sin(x * 0.011 + y * 0.004 + seed) + 0.3 * math.sin(x * 0.004 - y * 0.013 + seed * 2.3)
                        + 0.2 * math.sin((x + y) * 0.021 + seed * 0.7))


def fogged(c, amount, fog=(150, 160, 172)):
    return mix(c, fog, max(0.0, min(1.0, amount)))


# ---------------------------------------------------------------- backgrounds

def pier_night(x, y):
    """The end of the pier at night: wet planks running to the fog, two lamp posts, the net shed's dark bulk with
    its door ajar."""
    horizon = 250
    if y < horizon:
        c = mix((14, 18, 30), (44, 52, 68), y / horizon)
    else:
        t = (y - horizon) / (H - horizon)
        c = mix((30, 36, 50), (10, 12, 20), t)
        # The planks narrow towards the vanishing point in the middle.
        half = 30 + 420 * t
        if abs(x - 480) < half:
            u = (x - 480) / half
            plank = int((u + 1) * 7) % 2
            c = (52, 44, 40) if plank else (44, 38, 34)
            c = mix(c, (90, 96, 110), 0.25 * (1 - t))
            if int(math.log(t + 0.02) * 14) % 2 == 0:
                c = mix(c, (20, 18, 18), 0.35)
    # The net shed on the left, its door standing ajar: the leaf swung in a little on its left-hand hinges,
    # and down the gap on the right a thin strip of lamplight from inside.
    if 60 < x < 300 and 140 < y < 330 and y > 140 + (abs(x - 180) * 0.5):
        c = (26, 24, 28)
        if 200 < x < 240 and 240 < y < 330:
            c = (12, 10, 12)
            if 226 < x < 236:
                c = mix((255, 196, 110), (170, 110, 50), (y - 240) / 90)
    # Two lamp posts with haloes.
    for px, top in ((640, 150), (820, 110)):
        if abs(x - px) < 4 and top < y < 380:
            c = (20, 20, 24)
        d = math.hypot(x - px, y - top)
        if d < 90:
            c = mix((255, 206, 130), c, min(1.0, d / 90) ** 0.6)
    return (*fogged(c, 0.45 * noise(x, y, 1.0) * (1 - y / H) + 0.15), 255)


def lodging(x, y, morning=False):
    """Mo's lodging: timber walls, a stove's glow on the right, a window full of fog, a table with a lamp. In the
    morning the same room lies in grey daylight: the window pale with the fog lit by day, a shaft of it across the
    floor, the stove gone cold and the lamp put out."""
    wall = mix((92, 66, 48), (58, 42, 32), y / H)
    if (x // 80) % 2 == 0:
        wall = mix(wall, (40, 28, 20), 0.12)
    if y > 400:
        wall = (70, 50, 36) if (x // 140 + y // 36) % 2 else (62, 44, 32)
    if morning:
        wall = mix(wall, (120, 118, 116), 0.3)
        # The daylight from the window falls slanting across the floor.
        if y > 400 and 200 + (y - 400) * 0.9 < x < 430 + (y - 400) * 1.4:
            wall = mix(wall, (214, 216, 212), 0.22)
    # The window: fog pressing against the glass.
    if 140 < x < 400 and 90 < y < 300:
        inside = 152 < x < 388 and 102 < y < 288
        if inside:
            if morning:
                wall = mix((214, 222, 230), (236, 238, 236), 0.5 * noise(x * 2, y * 2, 3.0))
            else:
                wall = fogged((40, 50, 70), 0.4 + 0.4 * noise(x * 2, y * 2, 3.0))
            if abs(x - 270) < 3 or abs(y - 195) < 3:
                wall = (60, 42, 30)
        else:
            wall = (60, 42, 30)
    # The stove's warm glow.
    d = math.hypot(x - 800, y - 380)
    if d < 260 and not morning:
        wall = mix((255, 170, 90), wall, min(1.0, d / 260) ** 0.5)
    if 740 < x < 860 and 330 < y < 460:
        wall = (34, 30, 30)
        if 770 < x < 830 and 380 < y < 430:
            if morning:
                wall = mix((58, 46, 40), (40, 34, 32), (y - 380) / 50)
            else:
                wall = mix((255, 140, 60), (200, 80, 30), (y - 380) / 50)
    # The table and its little lamp.
    if 420 < x < 660 and 380 < y < 396:
        wall = (50, 34, 24)
    if 520 < x < 560 and 330 < y < 380:
        wall = (120, 118, 110) if morning else (230, 200, 120)
    d = math.hypot(x - 540, y - 350)
    if d < 120 and not morning:
        wall = mix((255, 226, 160), wall, min(1.0, d / 120) ** 0.7)
    return (*wall, 255)


def lamp_gallery_dark(x, y):
    """The top of the lighthouse with its lamp out: the same gallery, the lens unlit and no beam, and on the rail
    to the right of the lens, above the line's box, a small oil lamp still burning with the unopened can of oil
    beside it."""
    r, g, b, a = lamp_gallery(x, y, lit=False)
    return (*small_oil_lamp(x, y, (r, g, b)), a)


def small_oil_lamp(x, y, c):
    """A small oil lamp standing on the gallery rail, its glass chimney and flame lighting the dark round it, and
    an oil can at its side."""
    d = math.hypot(x - 690, y - 356)
    if d < 80:
        c = mix((255, 200, 120), c, min(1.0, d / 80) ** 0.5)
    # The can: dark tin, its side towards the lamp catching the light, a screw cap on top.
    if 708 < x < 734 and 348 < y < 380:
        c = mix((150, 96, 52), (52, 40, 36), (x - 708) / 26)
    if 716 < x < 724 and 342 <= y <= 348:
        c = (60, 50, 40)
    # The lamp: a brass foot, the glass chimney and its flame.
    if 680 < x < 700 and 370 <= y < 380:
        c = (150, 110, 50)
    if 683 < x < 697 and 344 < y < 370:
        c = (236, 204, 146)
        if 687 < x < 693 and 350 < y < 366:
            c = (255, 236, 170)
    return c


def lamp_gallery_blaze(x, y):
    """The same gallery the moment the lamp flares up full: the lens burning warm and two broad beams cutting
    out through the fog on either side."""
    return lamp_gallery(x, y, blaze=True)


def lamp_gallery(x, y, lit=True, blaze=False):
    """The top of the lighthouse at night: the great lens in the middle, the rail, fog beyond the glass."""
    c = fogged(mix((18, 22, 36), (40, 46, 62), y / H), 0.3 * noise(x, y, 5.0))
    # The gallery rail.
    if 380 < y < 392 or (y > 392 and (x % 90) < 6):
        c = (30, 30, 34)
    if y > 440:
        c = (36, 34, 38) if (x // 60) % 2 else (30, 28, 32)
    # The lens: a tall ribbed glass barrel.
    lx = x - 480
    if abs(lx) < 110 and 120 < y < 380:
        rib = (y // 18) % 2
        glass = (110, 130, 150) if rib else (90, 108, 128)
        if lit:
            c = mix(glass, (200, 220, 235), 0.4 * (1 - abs(lx) / 110))
        else:
            c = mix(mix(glass, (24, 28, 40), 0.6), (70, 80, 96), 0.3 * (1 - abs(lx) / 110))
    if blaze and abs(lx) < 110 and 120 < y < 380:
        c = mix(c, (255, 222, 150), 0.75 * (1 - abs(lx) / 160))
    if abs(lx) < 130 and (110 < y < 122 or 378 < y < 392):
        c = (60, 54, 44)
    if blaze:
        # Two broad beams, widening as they go, out through the fog on both sides of the lens.
        spread = abs(lx) - 110
        beam = abs((y - 250) - lx * 0.08)
        if spread > 0 and beam < 24 + spread * 0.12 and y < 380:
            c = mix(c, (255, 236, 180), 0.6 * (1 - beam / (24 + spread * 0.12)))
        return (*c, 255)
    # A faint beam to the left: the lamp is only just burning.
    beam = abs((y - 250) - lx * 0.1)
    if lit and lx < -110 and beam < 30:
        c = mix(c, (255, 230, 170), 0.18 * (1 - beam / 30))
    return (*c, 255)


def net_shed_night(x, y):
    """Behind the net shed at night: its plank wall with a net hung to dry, and in the middle, clear of the
    figures on either side, the nine oil cans stacked four, three and two, wet in the glow of a lamp post."""
    c = mix((40, 38, 42), (24, 22, 26), y / H)
    if (x // 48) % 2 == 0:
        c = mix(c, (14, 12, 14), 0.25)
    if x % 48 < 2:
        c = (16, 14, 16)
    # The net: a loose diamond mesh over the upper left of the wall.
    if 40 < x < 360 and 40 < y < 230 - 0.2 * x and ((x + y) % 22 < 2 or (x - y) % 22 < 2):
        c = mix(c, (120, 110, 90), 0.6)
    # The ground of wet planks.
    if y > 380:
        c = (36, 32, 30) if (x // 90) % 2 else (32, 28, 27)
    for row, (count, foot) in enumerate(((4, 378), (3, 334), (2, 290))):
        left = 400 + row * 20
        for i in range(count):
            cx = left + i * 40
            if cx <= x < cx + 36 and foot - 44 <= y < foot:
                band = (y - (foot - 44)) in (6, 7, 36, 37)
                c = (92, 60, 40) if band else mix((150, 70, 44), (70, 40, 30), (x - cx) / 36)
                if abs(x - cx - 9) < 2:
                    c = mix(c, (230, 200, 160), 0.4)
    d = math.hypot(x - 860, y - 60)
    if d < 260:
        c = mix((255, 206, 130), c, min(1.0, d / 260) ** 0.5)
    return (*fogged(c, 0.3 * noise(x, y, 4.0) * (1 - y / H) + 0.08), 255)


def moored_ferry(x, y):
    """The ferry Petrel tied up alongside the pier at dawn, or None off her."""
    if 282 <= x <= 292 and 292 <= y:
        return (58, 44, 38)
    if 280 <= x <= 294 and 292 <= y < 298:
        return (74, 58, 48)
    rope = 319 + (x - 240) * (304 - 319) / (282 - 240) + 0.02 * (x - 240) * (282 - x)
    if 240 <= x < 282 and abs(y - rope) < 2:
        return (214, 186, 140)
    bow = 270 - max(0, y - 318) * 0.9
    if 20 <= x <= bow and 318 <= y < 362:
        return (150, 40, 40) if y < 324 else (40, 38, 46)
    if 80 <= x <= 190 and 276 <= y < 318:
        if 288 <= y < 302 and (x - 88) % 26 < 16 and x < 184:
            return (90, 110, 140)
        return (230, 226, 220)
    if 132 <= x <= 135 and 226 <= y < 276:
        return (40, 38, 46)
    return None


def dawn_pier(x, y):
    """The pier at dawn: a rose sky over calm water, the fog lifting, the ferry moored at the pier under the
    lighthouse beam."""
    horizon = 290
    if y < horizon:
        t = y / horizon
        c = mix((70, 90, 150), (250, 190, 150), t ** 1.3)
        d = math.hypot(x - 300, y - horizon)
        if d < 120:
            c = mix((255, 236, 190), c, d / 120)
    else:
        t = (y - horizon) / (H - horizon)
        c = mix((200, 150, 140), (50, 70, 110), t ** 0.6)
        if (y + int(6 * math.sin(x * 0.05))) % 14 < 2:
            c = mix(c, (255, 220, 190), 0.3 * (1 - t))
    # The lighthouse on the right, its lamp still burning in the dawn light.
    tower = lighthouse(x, y, 815, horizon, 190, DAWN)
    if tower:
        c = tower
    # The Petrel moored at the pier on the left, clear of the figures standing in the middle and on the right: a
    # dark hull with a white cabin and a short mast, her bow line made fast to the pier's end post.
    ferry = moored_ferry(x, y)
    if ferry:
        c = ferry
    # The pier's near planks.
    if y > 470:
        c = (92, 70, 60) if (x // 110) % 2 else (82, 62, 54)
    return (*fogged(c, 0.2 * noise(x, y, 7.0) * (1 - y / H)), 255)


def harbour_office_night(x, y):
    """The harbour office late at night: plank walls, a counter with the receipt book open under an oil lamp,
    shelves of ledgers behind, and a window where the lighthouse beam passes through the fog."""
    wall = mix((52, 46, 44), (30, 26, 26), y / H)
    if (x // 70) % 2 == 0:
        wall = mix(wall, (22, 18, 18), 0.15)
    # Shelves of ledgers on the left: dark spines in rows.
    if 60 < x < 330 and 90 < y < 360:
        row = (y - 90) // 54
        if (y - 90) % 54 < 6:
            wall = (44, 32, 24)
        else:
            spine = (x - 60) // 18
            shade = (spine * 37 + row * 11) % 5
            wall = mix((70, 40, 34), (36, 50, 64), shade / 4)
            wall = mix(wall, (16, 14, 14), 0.35)
    # The window on the right: fog with the lighthouse beam sweeping across it.
    if 600 < x < 860 and 80 < y < 290:
        if 612 < x < 848 and 92 < y < 278:
            glass = fogged((12, 16, 26), 0.3 + 0.3 * noise(x * 2, y * 2, 9.0), (52, 58, 70))
            beam = abs((y - 150) + (x - 730) * 0.35)
            if beam < 26:
                glass = mix(glass, (236, 226, 180), 0.45 * (1 - beam / 26))
            wall = glass
            if abs(x - 730) < 3 or abs(y - 185) < 3:
                wall = (40, 30, 24)
        else:
            wall = (40, 30, 24)
    # The counter across the bottom.
    if y > 400:
        wall = (64, 44, 32) if (x // 160) % 2 else (58, 40, 30)
        if y < 410:
            wall = (86, 60, 42)
    # The receipt book open on the counter: two pale pages with lines of writing.
    if 380 < x < 580 and 372 < y < 404 and abs(x - 480) > 2:
        wall = (226, 214, 184)
        if (y - 374) % 7 < 1 and 392 < x < 568:
            wall = (90, 80, 70)
    # The oil lamp beside it and its warm pool of light.
    if 614 < x < 642 and 340 < y < 400:
        wall = (250, 214, 130) if y < 376 else (90, 70, 40)
    d = math.hypot(x - 628, y - 360)
    if d < 240:
        wall = mix((255, 210, 140), wall, min(1.0, d / 240) ** 0.55)
    return (*wall, 255)


def fog_ending(x, y, scale=1):
    """The fog ending: grey water under a grey sky, an empty mooring, and the lighthouse dark in the fog. The
    story's foggy dawn on the pier is the same picture, painted scale times larger."""
    x, y = x / scale, y / scale
    w, h = 320, 180
    horizon = 112
    if y < horizon:
        c = mix((128, 134, 142), (104, 110, 120), y / horizon)
    else:
        t = (y - horizon) / (h - horizon)
        c = mix((92, 98, 108), (54, 60, 70), t)
        if (y + int(2 * math.sin(x * 0.15))) % 7 < 1 / scale:
            c = mix(c, (120, 126, 134), 0.4 * (1 - t))
    # The lighthouse, dark and half lost in the fog, its lamp cold.
    tower = lighthouse(x, y, 256, horizon, 64, FOG, lit=False)
    if tower:
        c = mix(c, tower, 0.7)
    # The pier's end and an empty mooring post in the foreground.
    if y > 150 and x < 150 - (y - 150) * 0.5:
        c = (46, 40, 38) if (x // 18) % 2 else (40, 35, 33)
    if 128 <= x <= 134 and 128 <= y <= 152:
        c = (34, 30, 30)
    if 126 <= x <= 136 and 126 <= y < 130:
        c = (28, 26, 26)
    _ = w
    return (*fogged(c, 0.45 * noise(x * 3, y * 3, 9.0) * (1 - 0.5 * y / h), (170, 174, 180)), 255)


# ---------------------------------------------------------------- figures

def cap(w, h, colour, peak):
    """A flat cap with its peak to the front."""
    def pixel(x, y):
        dx, dy = (x + 0.5 - w / 2) / (w / 2), (y + 0.5 - h / 2) / (h / 2)
        if dy < 0.3 and dx * dx + (dy * 1.4) ** 2 <= 1:
            return (*colour, 255)
        if 0.3 <= dy < 0.7 and abs(dx) < 0.95:
            return (*peak, 255)
        return (0, 0, 0, 0)
    return pixel


def scarf(w, h, colour):
    def pixel(x, y):
        u = x + 0.5 - w / 2
        if abs(u) < w / 2 - 4 and y < h * 0.45:
            return (*colour, 255)
        if u > 4 and u < 22 and y >= h * 0.45:
            return (*mix(colour, (0, 0, 0), 0.2), 255)
        return (0, 0, 0, 0)
    return pixel


def buns(w, h, colour):
    """Black hair with a bun on either side."""
    def pixel(x, y):
        dx, dy = (x + 0.5 - w / 2) / (w / 2 * 0.86), (y + 0.5 - h / 2 - 6) / (h / 2 * 0.86)
        fringe = -0.3 + 0.08 * math.cos(dx * 12)
        if dx * dx + dy * dy <= 1 and (dy < fringe or (abs(dx) > 0.9 and dy < 0.4)):
            return (*colour, 255)
        for bx in (w * 0.12, w * 0.88):
            if math.hypot(x + 0.5 - bx, y + 0.5 - h * 0.28) < w * 0.13:
                return (*colour, 255)
        return (0, 0, 0, 0)
    return pixel


def short_hair(w, h, colour):
    def pixel(x, y):
        dx, dy = (x + 0.5 - w / 2) / (w / 2), (y + 0.5 - h / 2) / (h / 2)
        inside = dx * dx + dy * dy <= 1 and (dy < -0.24 or (abs(dx) > 0.84 and dy < 0.3))
        return (*colour, 255) if inside else (0, 0, 0, 0)
    return pixel


def hood(w, h, colour):
    """A raincoat hood thrown back behind the head."""
    def pixel(x, y):
        dx, dy = (x + 0.5 - w / 2) / (w / 2), (y + 0.5 - h / 2) / (h / 2)
        if dx * dx + dy * dy <= 1 and (abs(dx) > 0.72 or dy > 0.55):
            return (*colour, 255)
        return (0, 0, 0, 0)
    return pixel


def figure(name, coat_colour, look, parts):
    """An animated portrait like the hero's and heroine's, with a back layer and a front layer of its own."""
    folder = os.path.join("content", "Figures", name + ".figure")
    png(os.path.join(folder, "coat.png"), 120, 220, coat(120, 220, coat_colour))
    faces.write_face(png, folder, look)
    slots = [{"name": "back", "bone": "head", "attachment": "back"},
             {"name": "coat", "bone": "body", "attachment": "coat"},
             {"name": "neck", "bone": "body", "attachment": "neck"},
             {"name": "head", "bone": "head", "attachment": "head"},
             {"name": "mouth", "bone": "head", "attachment": "mouth"},
             {"name": "hair", "bone": "head", "attachment": "hair"},
             {"name": "top", "bone": "head", "attachment": "top"}]
    skin = {
        "coat": {"coat": {"image": "coat.png"}},
        "head": {"head": {"image": "head.png"}},
        "mouth": {"mouth": {"image": "mouth.png", "y": -25}, "mouth_smile": {"image": "mouth_smile.png", "y": -25}},
    }
    for slot, (w, h, pixel, dx, dy) in parts.items():
        png(os.path.join(folder, slot + ".png"), w, h, pixel)
        skin[slot] = {slot: {"image": slot + ".png", "x": dx, "y": dy}}
    slots = [s for s in slots if s["name"] in skin]
    data = {
        "name": name,
        "bones": [
            {"name": "root"},
            {"name": "body", "parent": "root", "y": 110},
            {"name": "head", "parent": "body", "y": 160},
        ],
        "slots": slots,
        "skins": {"default": skin},
        "animations": {
            "idle": {"duration": 2, "bones": {
                "body": {"translate": [{"time": 0, "x": 0, "y": 0}, {"time": 1, "x": 0, "y": -3}, {"time": 2, "x": 0, "y": 0}]},
                "head": {"rotate": [{"time": 0, "value": 0}, {"time": 1, "value": -2}, {"time": 2, "value": 0}]}}},
            "smile": {"duration": 2, "bones": {
                "head": {"rotate": [{"time": 0, "value": 3}, {"time": 1, "value": -2}, {"time": 2, "value": 3}]}},
                "slots": {"mouth": {"attachment": [{"time": 0, "name": "mouth_smile"}]}}},
        },
    }
    with open(os.path.join(folder, "figure.json"), "w", encoding="utf-8") as f:
        json.dump(data, f, indent=2)
        f.write("\n")
    faces.check_figure(folder, look["skin"])


def portrait_template(name):
    """The portrait template of a figure, laid out like the hero's."""
    with open(os.path.join(ROLES, "mo.prefab"), encoding="utf-8") as f:
        template = json.load(f)
    template["name"] = name
    figure_node = template["children"][0]["children"][0]["children"][0]
    for component in figure_node["components"]:
        if component["$type"] == "UIFigure":
            component["Data"] = {"$asset": "Figures/" + name + ".figure"}
    with open(os.path.join(ROLES, name + ".prefab"), "w", encoding="utf-8") as f:
        json.dump(template, f, indent=2, ensure_ascii=False)
        f.write("\n")


def main():
    random.seed(23)
    png(os.path.join(BACKGROUNDS, "pier_night.png"), W, H, pier_night)
    png(os.path.join(BACKGROUNDS, "lodging.png"), W, H, lodging)
    png(os.path.join(BACKGROUNDS, "lodging_morning.png"), W, H, lambda x, y: lodging(x, y, morning=True))
    png(os.path.join(BACKGROUNDS, "lamp_gallery.png"), W, H, lamp_gallery)
    png(os.path.join(BACKGROUNDS, "lamp_gallery_dark.png"), W, H, lamp_gallery_dark)
    png(os.path.join(BACKGROUNDS, "lamp_gallery_blaze.png"), W, H, lamp_gallery_blaze)
    png(os.path.join(BACKGROUNDS, "dawn_pier.png"), W, H, dawn_pier)
    png(os.path.join(BACKGROUNDS, "net_shed_night.png"), W, H, net_shed_night)
    png(os.path.join(BACKGROUNDS, "harbour_office_night.png"), W, H, harbour_office_night)
    png("content/Pictures/Endings/fog_ending.png", ENDING_W * ENDING_SCALE, ENDING_H * ENDING_SCALE,
        lambda x, y: fog_ending(x, y, scale=ENDING_SCALE))
    png(os.path.join(BACKGROUNDS, "fog_dawn_pier.png"), W, H, lambda x, y: fog_ending(x, y, scale=3))
    # Su Lan, the ferry captain: a dark green oilskin, a red scarf, grey-blue short hair under a navy cap.
    figure("lzqs", (46, 84, 64), faces.LOOKS["sulan"], {
        "neck": (100, 60, scarf(100, 60, (176, 44, 44)), 0, 96),
        "hair": (100, 110, short_hair(100, 110, faces.LOOKS["sulan"]["hair"]), 0, 8),
        "top": (110, 60, cap(110, 60, (30, 40, 70), (20, 24, 40)), 0, 48),
    })
    # Chun, the harbour clerk: a yellow raincoat with its hood thrown back, black hair in two buns.
    figure("bcmy", (214, 178, 52), faces.LOOKS["chun"], {
        "back": (120, 120, hood(120, 120, (190, 156, 40)), 0, 0),
        "hair": (110, 110, buns(110, 110, faces.LOOKS["chun"]["hair"]), 0, 10),
    })
    portrait_template("lzqs")
    portrait_template("bcmy")


if __name__ == "__main__":
    main()
