#!/usr/bin/env python3
"""Paints the story screen's demo art: its backgrounds (the harbour at dusk, the ground floor with its old clock at
dusk, at night and once the clock is set), a still portrait, two animated portrait figures and the screen's
interface pieces (text box, name plate, option row, control buttons, backlog panel).

Run from the repository root: python3 tools/art/make_story_screen_art.py
It writes under content/AvgStory (Background, Role), content/Pictures/Home (the home page's dusk, and the harbour
by day under the night page's tint), content/Figures (mo.figure, yue.figure, the option row's clock.figure, the
head of the keeper's small lamp_keeper.figure) and content/StoryScreen/UI.
"""
import json
import math
import os
import random
import faces
import paint
from lighthouse import DAY, DUSK, lamp_point, lighthouse
from paint import clamp_down as clamp, mix

random.seed(19)


def png(path, w, h, pixel):
    """Writes an RGBA PNG; pixel(x, y) gives (r, g, b, a) in 0..255 with y downwards."""
    paint.write_png(path, w, h, pixel, clamp)


# ---------------------------------------------------------------- backgrounds

# The quay's lighthouse, far off on the headland at the right of the horizon: its foot and height, right of
# where the portraits stand and above the line box.
FAR_LIGHTHOUSE = (884, 291, 84)


def harbour_dusk(x, y, post=True):
    horizon = 300
    tower = bell_tower(x, y) if post else None
    if tower:
        return (*tower, 255)
    far = far_headland(x, y, horizon) if post else None
    if far:
        return (*far, 255)
    if y < horizon:
        c = mix((52, 40, 78), (214, 132, 96), (y / horizon) ** 1.6)
        d = math.hypot(x - 700, y - 250)
        if d < 40:
            c = mix((255, 214, 150), c, d / 40)
        if post:
            c = lamp_light(x, y, c)
        return (*c, 255)
    t = (y - horizon) / (540 - horizon)
    c = mix((120, 84, 96), (20, 24, 44), t ** 0.7)
    if abs(x - 700) < 30 * (1 - t) + 6 and (y // 6) % 2 == 0:
        c = mix(c, (255, 200, 140), 0.5 * (1 - t))
    return (*c, 255)


def far_headland(x, y, horizon):
    """The low headland on the right of the horizon and the lighthouse on it, lit. None off them."""
    foot_x, foot_y, height = FAR_LIGHTHOUSE
    tower = lighthouse(x, y, foot_x, foot_y, height, DUSK)
    if tower:
        return tower
    # The land rises out of the sea a little left of the tower and runs off the picture's edge.
    rise = min(1.0, max(0.0, (x - 800) / 60))
    if horizon - 12 * rise * rise * (3 - 2 * rise) <= y < horizon:
        return mix((58, 42, 62), (46, 34, 52), (y - horizon + 12) / 12)
    return None


def lamp_light(x, y, sky):
    """The lit lamp's glow and its soft beam reaching out over the sea to the right, on the dusk sky."""
    lamp_x, lamp_y = lamp_point(*FAR_LIGHTHOUSE)
    d = math.hypot(x - lamp_x, y - lamp_y)
    if d < 26:
        sky = mix((255, 226, 150), sky, (d / 26) ** 0.7)
    if x > lamp_x:
        run = x - lamp_x
        spread = 3 + run * 0.16
        off = abs((y - lamp_y) + run * 0.10)
        if off < spread:
            sky = mix(sky, (255, 232, 170), 0.45 * (1 - off / spread) * (1 - run / 120))
    return sky


def bell_tower(x, y):
    """The harbour's bell tower on the left, dark against the dusk: a stone shaft standing on the quay's end, an
    open belfry with the sky through it and the bell hanging there, its rope running down the shaft's front to
    the foot, and a pointed roof. None off it."""
    left, right, foot = 150, 230, 372
    if y >= foot and x < 330:
        return (40, 34, 40)
    if 140 <= x <= 240 and 122 <= y < 132:
        return (46, 38, 48)
    if left <= x <= right and 132 <= y < foot:
        c = (32, 27, 42) if (y // 18 + (x - left) // 26) % 2 else (35, 30, 45)
        # The rope hangs from the bell, swaying a little out of plumb.
        rope_x = 190 + (y - 132) * 0.03
        if abs(x - rope_x) < 1.6 and y < foot - 14:
            c = (150, 116, 90)
        return c
    if left <= x <= right and 62 <= y < 122:
        if 164 <= x <= 216 and 72 <= y:
            # The bell in the open belfry, and its rope's first span.
            if abs(x - 190) < 14 - (114 - y) * 0.22 and 80 <= y < 114:
                return (70, 56, 44)
            if abs(x - 190) < 1.6 and y >= 114:
                return (150, 116, 90)
            return None
        return (30, 26, 40)
    if 20 <= y < 62 and abs(x - 190) <= (y - 20) * 1.1:
        return (40, 30, 44)
    return None


def harbour_day(x, y):
    """The same harbour by day, the night page's picture under its tint: a pale hazy sky, a grey-green sea, the
    lighthouse on the right with its lamp resting."""
    horizon = 300
    tower = lighthouse(x, y, 820, horizon, 170, DAY, lit=False)
    if tower:
        return (*tower, 255)
    if y < horizon:
        c = mix((140, 166, 190), (214, 220, 222), (y / horizon) ** 1.2)
        d = math.hypot(x - 300, y - 110)
        if d < 120:
            c = mix((250, 248, 236), c, (d / 120) ** 0.6)
        return (*c, 255)
    t = (y - horizon) / (540 - horizon)
    c = mix((132, 150, 156), (52, 70, 84), t ** 0.7)
    if (y + int(4 * math.sin(x * 0.04))) % 12 < 2:
        c = mix(c, (200, 210, 214), 0.25 * (1 - t))
    return (*c, 255)


# The home page's dusk: the same harbour seen from the quay Mo stands on (his feet at row 425), with no post
# behind him and Yue's house on the quay at his back.
HOME_QUAY_TOP = 392


def home_dusk(x, y):
    house = paint.yue_house(x, y, HOME_QUAY_TOP, 1.0)
    if house:
        return (*(paint.clamp(v) for v in house), 255)
    stone = paint.quay(x, y, HOME_QUAY_TOP, 1.0)
    return (*stone, 255) if stone else harbour_dusk(x, y, post=False)


# The old clock on the ground floor's wall, right of the window: its face's centre and radius, and the case it
# hangs in with the pendulum's window below the face. The watch changes by its strikes, so it is drawn in every
# picture of the room: going at dusk, stopped at ten in the second night, going again at half past four once
# its hands are set.
CLOCK_CENTRE, CLOCK_RADIUS = (830, 150), 36
CLOCK_CASE = (784, 100, 876, 330)
DUSK_HOUR, STOPPED_HOUR, SET_HOUR = (6, 40), (10, 0), (4, 30)


def wall_clock(x, y, time, stopped):
    """The wall clock at the given (hour, minute): a dark wooden case, a pale face with its twelve marks and two
    hands, and the pendulum behind its little window, hanging still when the clock has stopped. None off it."""
    left, top, right, bottom = CLOCK_CASE
    if not (left <= x <= right and top <= y <= bottom):
        return None
    cx, cy = CLOCK_CENTRE
    u, v = x - cx, y - cy
    d = math.hypot(u, v)
    if d <= CLOCK_RADIUS:
        if d > CLOCK_RADIUS - 4:
            return (150, 112, 60)                           # the brass rim
        angle = math.atan2(u, -v)                           # clockwise from twelve
        for mark in range(12):
            a = mark * math.pi / 6
            if CLOCK_RADIUS - 11 < d < CLOCK_RADIUS - 5 and abs(math.sin(angle - a)) * d < 1.6 and math.cos(angle - a) > 0:
                return (40, 32, 28)
        hour, minute = time
        for a, length, width in (((hour % 12 + minute / 60) * math.pi / 6, 18, 2.4), (minute * math.pi / 30, 27, 1.6)):
            along = u * math.sin(a) - v * math.cos(a)
            across = abs(u * math.cos(a) + v * math.sin(a))
            if -3 <= along <= length and across < width:
                return (34, 28, 26)
        return (226, 214, 184)
    window = (cx - 16 <= x <= cx + 16 and 206 <= y <= 312)
    if window:
        swing = 0 if stopped else 9
        rod_x = cx + swing * (y - 206) / 100
        bob = (cx + swing * 0.9, 294)
        if math.hypot(x - bob[0], y - bob[1]) < 9:
            return (190, 150, 80)
        if abs(x - rod_x) < 1.2 and y < 294:
            return (160, 126, 70)
        return (26, 20, 18)
    if top + 4 <= y <= top + 8 or bottom - 8 <= y <= bottom - 4:
        return (72, 48, 32)
    return (58, 38, 26)


def lighthouse_room(x, y, night=False, clock=DUSK_HOUR):
    """The ground floor under the lighthouse, its old clock on the wall; at night its window holds only the dark
    and the fog, and the clock has stopped unless it shows the hour it was set going again at."""
    face = wall_clock(x, y, clock, stopped=night and clock != SET_HOUR)
    if face:
        return (*face, 255)
    wall = mix((70, 58, 50), (40, 34, 30), y / 540)
    if y > 420:
        plank = (x // 120 + y // 30) % 2
        wall = (88, 64, 44) if plank else (78, 56, 38)
    if 380 < x < 580 and 80 < y < 300:
        inside = 390 < x < 570 and 90 < y < 290
        # The last of the dusk: the sky goes from night above to an ember glow low over the sea.
        wall = mix((24, 26, 52), (150, 90, 84), ((y - 90) / 200) ** 1.8) if inside else (50, 40, 32)
        if inside and night:
            wall = mix((10, 12, 22), (44, 50, 62), 0.35 + 0.25 * math.sin(x * 0.03 + y * 0.02))
        if inside and abs(x - 480) < 3:
            wall = (50, 40, 32)
    d = math.hypot(x - 180, y - 240)
    if d < 120:
        wall = mix((255, 220, 150), wall, min(1, d / 120) ** 0.5)
    return (*wall, 255)


STORE_FLOOR = 300                       # where the store room's boards meet its wall
STORE_NOTE = (480, 336, 52, 16)         # the note's middle and half its size, on the floor above the line's box


def lighthouse_store_room(x, y):
    """The store room under the lighthouse as the walk has it, with its lamps out: a plank wall with its beams and
    the lamp hooks, boards running to the wall, the stair's doorway on the left letting in a little grey light, and
    the folded note lying on the floor in the middle of the room, pale in that light."""
    if y < STORE_FLOOR:
        c = mix((30, 28, 36), (44, 38, 38), y / STORE_FLOOR)
        if x % 53 < 2:
            c = mix(c, (0, 0, 0), 0.35)
        if abs(x - 480) < 7 or y < 16:
            c = mix(c, (18, 12, 10), 0.85)
        for hook in (200, 760):
            if abs(x - hook) < 3 and 40 < y < 84 or math.hypot(x - hook, y - 92) < 8:
                c = (58, 50, 44)
        if 40 < x < 150 and 110 < y < STORE_FLOOR:
            c = mix((70, 72, 80), (40, 40, 46), (y - 110) / (STORE_FLOOR - 110))
    else:
        t = (y - STORE_FLOOR) / (540 - STORE_FLOOR)
        c = mix((46, 36, 30), (20, 15, 12), t)
        # The boards run from the wall towards the viewer, widening as they come.
        if int((x - 480) / (30 + 90 * t)) % 2 == 0:
            c = mix(c, (0, 0, 0), 0.1)
        c = mix(c, (80, 80, 88), max(0.0, 1 - math.hypot((x - 95) / 260, (y - STORE_FLOOR) / 70)) * 0.45)
    cx, cy, hw, hh = STORE_NOTE
    u, v = x - cx - (y - cy) * 0.6, y - cy
    if abs(u) < hw and abs(v) < hh:
        c = (214, 204, 176)
        if abs(u) < hw - 10 and (v + hh) % 7 < 1.5 and abs(v) < hh - 3:
            c = (96, 86, 76)
        if abs(u) < 1.2:
            c = (180, 170, 146)
    return (*c, 255)


# ---------------------------------------------------------------- still portrait

KEEPER = faces.LOOKS["keeper"]
KEEPER_HAIR = KEEPER["hair"]
KEEPER_HEAD, KEEPER_EYES, KEEPER_SCALE = (150, 150), 142, 1.6
KEEPER_FACE = (100, 116, 200, 204)   # from the brows to below the mouth, in the picture's pixels


def keeper(x, y):
    """The old lamp keeper: grey hair round a bald crown, bushy brows, a white moustache and short beard, a
    navy coat with its collar up and brass buttons."""
    cx, cy = KEEPER_HEAD
    u, v = x + 0.5 - cx, y + 0.5 - cy
    in_head = (u / 70) ** 2 + (v / 78) ** 2 <= 1
    coat_half = 60 + (y - 222) * 0.25
    if 222 < y < 600 and abs(u) < coat_half and not in_head:
        if abs(u) < 30 and y < 262 + abs(u) * 0.6:
            return (30, 50, 76, 255)                       # the turned-up collar
        if abs(u) < 5 and y > 270 and (y - 270) % 60 < 12 and math.hypot(u, (y - 270) % 60 - 6) < 6:
            return (206, 170, 90, 255)                     # brass buttons
        return (40, 66, 96, 255)
    if ((abs(u) - 68) / 10) ** 2 + ((v - 6) / 17) ** 2 <= 1:
        return (*mix(KEEPER["skin"], (150, 90, 70), 0.2), 255)   # ears
    if not in_head:
        if abs(u) < 26 and 200 < y <= 236:
            return (*mix(KEEPER["skin"], (90, 60, 48), 0.25), 255)   # the neck in the collar's shadow
        if (u / 76) ** 2 + ((v + 8) / 84) ** 2 <= 1 and -40 < v < 10 and abs(u) > 44:
            return (*KEEPER_HAIR, 255)                     # the grey hair over the ears
        return (0, 0, 0, 0)
    if abs(u) > 50 - max(0, -v - 30) * 0.5 and v < -2:
        return (*KEEPER_HAIR, 255)                         # grey hair round a bald crown
    colour = faces.beard(KEEPER, u, y + 0.5 - KEEPER_EYES - 22 * KEEPER_SCALE, KEEPER_SCALE) \
        or faces.still_face(KEEPER, u, y + 0.5 - KEEPER_EYES, KEEPER_SCALE)
    return (*(colour or KEEPER["skin"]), 255)


def keeper_small_head(x, y):
    """The keeper's small figure's head (the map's and the start's), 28 pixels across: his grey hair, brows and
    beard round two dark eyes and a mouth, in a black outline like the rest of that figure."""
    u, v = x + 0.5 - 14, y + 0.5 - 14
    d = math.hypot(u, v)
    if d > 14:
        return (0, 0, 0, 0)
    if d > 12.6:
        return (0, 0, 0, 255)
    if abs(u) > 9 and v < 1:
        return (*KEEPER_HAIR, 255)
    if abs(abs(u) - 4) < 1 and -2 < v < 0:
        return (*mix(KEEPER["iris"], (0, 0, 0), 0.4), 255)
    if abs(abs(u) - 4) < 1.6 and abs(v + 3.5) < 0.5:
        return (*KEEPER["brow"], 255)
    if abs(u) < 1 and 0 < v < 2:
        return (*mix(KEEPER["skin"], (120, 80, 64), 0.4), 255)
    if abs(v - 3.5) < 0.5 and abs(u) < 2.5:
        return (*KEEPER["lips"], 255)
    if abs(v - 2.5) < 0.5 and abs(u) < 4 or v > 4 and abs(u) < 8 - (v - 4) * 0.5:
        return (*KEEPER["beard"], 255)
    return (*KEEPER["skin"], 255)


# ---------------------------------------------------------------- figures

def coat(w, h, colour):
    def pixel(x, y):
        half = w / 2 * (0.6 + 0.4 * y / h)
        return (*colour, 255) if abs(x + 0.5 - w / 2) <= half else (0, 0, 0, 0)
    return pixel


def hair(w, h, colour, long_hair):
    """Hair over the top of the head down to a fringe above the brows, with short sides by the ears or, long,
    falling past the cheeks."""
    def pixel(x, y):
        dx, dy = (x + 0.5 - w / 2) / (w / 2), (y + 0.5 - h / 2) / (h / 2)
        fringe = -0.22 + 0.06 * math.cos(dx * 14) - (0.08 if long_hair and abs(dx) < 0.12 else 0)
        sides = abs(dx) > (0.62 if long_hair else 0.86) and dy < (1.0 if long_hair else 0.28)
        inside = dx * dx + dy * dy <= 1 and (dy < fringe or sides)
        if not inside:
            return (0, 0, 0, 0)
        return (*colour, 255)
    return pixel


def figure(name, coat_colour, long_hair, look):
    folder = os.path.join("content", "Figures", name + ".figure")
    png(os.path.join(folder, "coat.png"), 120, 220, coat(120, 220, coat_colour))
    faces.write_face(png, folder, look)
    png(os.path.join(folder, "hair.png"), 100, 110, hair(100, 110, look["hair"], long_hair))
    data = {
        "name": name,
        "bones": [
            {"name": "root"},
            {"name": "body", "parent": "root", "y": 110},
            {"name": "head", "parent": "body", "y": 160},
        ],
        "slots": [
            {"name": "coat", "bone": "body", "attachment": "coat"},
            {"name": "head", "bone": "head", "attachment": "head"},
            {"name": "mouth", "bone": "head", "attachment": "mouth"},
            {"name": "hair", "bone": "head", "attachment": "hair"},
        ],
        "skins": {"default": {
            "coat": {"coat": {"image": "coat.png"}},
            "head": {"head": {"image": "head.png"}},
            "mouth": {"mouth": {"image": "mouth.png", "y": -25}, "mouth_smile": {"image": "mouth_smile.png", "y": -25}},
            "hair": {"hair": {"image": "hair.png", "y": 8}},
        }},
        "animations": {
            "idle": {"duration": 2, "bones": {
                "body": {"translate": [{"time": 0, "x": 0, "y": 0}, {"time": 1, "x": 0, "y": -3}, {"time": 2, "x": 0, "y": 0}]},
                "head": {"rotate": [{"time": 0, "value": 0}, {"time": 1, "value": 3}, {"time": 2, "value": 0}]}}},
            "smile": {"duration": 2, "bones": {
                "head": {"rotate": [{"time": 0, "value": -4}, {"time": 1, "value": 2}, {"time": 2, "value": -4}]}},
                "slots": {"mouth": {"attachment": [{"time": 0, "name": "mouth_smile"}]}}},
        },
    }
    with open(os.path.join(folder, "figure.json"), "w", encoding="utf-8") as f:
        json.dump(data, f, indent=2)
        f.write("\n")
    faces.check_figure(folder, look["skin"])


def clock_face(size):
    def pixel(x, y):
        r = size / 2
        u, v = x + 0.5 - r, y + 0.5 - r
        d = math.hypot(u, v)
        if d > r - 1:
            return (0, 0, 0, 0)
        if d > r - 6:
            return (200, 170, 110, 255)
        angle = math.atan2(v, u)
        tick = min(abs(angle - a) for a in [k * math.pi / 6 - math.pi for k in range(13)])
        if d > r - 13 and tick * d < 1.6:
            return (40, 34, 30, 255)
        return (242, 230, 200, 255)
    return pixel


def clock_hand(w, h):
    def pixel(x, y):
        return (150, 40, 36, 255) if abs(x + 0.5 - w / 2) <= (w / 2) * (0.4 + 0.6 * y / h) else (0, 0, 0, 0)
    return pixel


def clock_figure():
    """The little clock of a timed choice: it stands still and gives a knock when the time runs low."""
    folder = os.path.join("content", "Figures", "clock.figure")
    png(os.path.join(folder, "face.png"), 64, 64, clock_face(64))
    png(os.path.join(folder, "hand.png"), 6, 24, clock_hand(6, 24))
    data = {
        "name": "clock",
        "bones": [
            {"name": "root"},
            {"name": "body", "parent": "root"},
            {"name": "hand", "parent": "body"},
        ],
        "slots": [
            {"name": "face", "bone": "body", "attachment": "face"},
            {"name": "hand", "bone": "hand", "attachment": "hand"},
        ],
        "skins": {"default": {
            "face": {"face": {"image": "face.png"}},
            "hand": {"hand": {"image": "hand.png", "y": 10}},
        }},
        "animations": {
            "knock": {"duration": 0.4, "bones": {
                "body": {
                    "rotate": [{"time": 0, "value": 0}, {"time": 0.1, "value": -14}, {"time": 0.2, "value": 12},
                               {"time": 0.3, "value": -6}, {"time": 0.4, "value": 0}],
                    "scale": [{"time": 0, "x": 1, "y": 1}, {"time": 0.1, "x": 1.15, "y": 1.15}, {"time": 0.4, "x": 1, "y": 1}]},
                "hand": {"rotate": [{"time": 0, "value": 0}, {"time": 0.1, "value": -30}, {"time": 0.4, "value": 0}]}}},
        },
    }
    with open(os.path.join(folder, "figure.json"), "w", encoding="utf-8") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


# ---------------------------------------------------------------- interface

def panel(w, h, fill, edge, radius):
    def pixel(x, y):
        dx = max(radius - x, 0, x - (w - 1 - radius))
        dy = max(radius - y, 0, y - (h - 1 - radius))
        d = math.hypot(dx, dy)
        if d > radius:
            return (0, 0, 0, 0)
        if d > radius - 3 or x < 3 or y < 3 or x > w - 4 or y > h - 4:
            return edge
        return fill
    return pixel


def icon(kind, on):
    size = 96
    back = (214, 168, 92, 255) if on else (40, 44, 60, 220)
    fore = (30, 26, 24, 255) if on else (230, 226, 210, 255)

    def pixel(x, y):
        d = math.hypot(x - 47.5, y - 47.5)
        if d > 46:
            return (0, 0, 0, 0)
        if d > 42:
            return (230, 200, 140, 255)
        u, v = x - 48, y - 48
        if kind == "skip":
            hit = any(0 <= u - o + 18 < 18 and abs(v) < (18 - (u - o + 18)) for o in (0, 18))
        elif kind == "auto":
            hit = 0 <= u + 12 < 28 and abs(v) < (28 - (u + 12)) * 0.8
        elif kind == "read":
            hit = (abs(v + 14) < 3 or abs(v) < 3 or abs(v - 14) < 3) and abs(u) < 20
        else:
            hit = abs(abs(u) - abs(v)) < 4 and abs(u) < 20
        return fore if hit else back
    return pixel


def main():
    png("content/AvgStory/Background/harbour_dusk.png", 960, 540, harbour_dusk)
    png("content/Pictures/Home/home_dusk.png", 960, 540, home_dusk)
    png("content/Pictures/Home/harbour_day.png", 960, 540, harbour_day)
    png("content/AvgStory/Background/lighthouse_room.png", 960, 540, lighthouse_room)
    png("content/AvgStory/Background/lighthouse_room_night.png", 960, 540,
        lambda x, y: lighthouse_room(x, y, night=True, clock=STOPPED_HOUR))
    png("content/AvgStory/Background/lighthouse_room_clock_set.png", 960, 540,
        lambda x, y: lighthouse_room(x, y, night=True, clock=SET_HOUR))
    png("content/AvgStory/Background/lighthouse_store_room.png", 960, 540, lighthouse_store_room)
    png("content/AvgStory/Role/keeper.png", 300, 600, keeper)
    faces.check_picture("content/AvgStory/Role/keeper.png", KEEPER_FACE, KEEPER["skin"])
    png("content/Figures/lamp_keeper.figure/head.png", 28, 28, keeper_small_head)
    faces.check_figure("content/Figures/lamp_keeper.figure", KEEPER["skin"])
    # Mo, the hero: short black hair, dark eyes, straight brows.
    figure("mo", (52, 70, 110), False, faces.LOOKS["mo"])
    # Yue: long chestnut hair, brown eyes, a little colour in her cheeks.
    figure("yue", (150, 60, 70), True, faces.LOOKS["yue"])
    clock_figure()
    ui = "content/StoryScreen/UI"
    png(ui + "/textbox.png", 320, 80, panel(320, 80, (16, 20, 34, 255), (200, 170, 110, 255), 14))
    png(ui + "/nameplate.png", 160, 40, panel(160, 40, (120, 72, 40, 255), (230, 200, 140, 255), 10))
    png(ui + "/option.png", 320, 48, panel(320, 48, (28, 34, 56, 255), (200, 170, 110, 255), 12))
    png(ui + "/backlog.png", 320, 180, panel(320, 180, (10, 12, 20, 255), (120, 110, 90, 255), 16))
    png(ui + "/mask.png", 8, 8, lambda x, y: (255, 255, 255, 255))
    for kind in ("skip", "auto", "read", "close"):
        png(ui + "/" + kind + ".png", 96, 96, icon(kind, False))
    for kind in ("skip", "auto"):
        png(ui + "/" + kind + "_on.png", 96, 96, icon(kind, True))


if __name__ == "__main__":
    main()
