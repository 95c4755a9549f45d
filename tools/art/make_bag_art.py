#!/usr/bin/env python3
"""Paints the pictures of the bag, the reward page, the notebook and the map chooser, and plays the reward chime:
the notebook's candle, the item icons (oil, key, the lamp wick, the pier note with its full picture, the bell rope, the tide chart, the matches, the rope), the bag's cell and
tab faces, the four frames of the reward glow, the notebook's people (mo, yue, the keeper, Su Lan, Chun), the chooser's sea
chart with its place icons (the home, the pier, the lighthouse), fog mask, player pin and the gull flying over it, the pier's room, and the chime.

Run from the repository root: python3 tools/art/make_bag_art.py
It writes into content/UIRes/ItemIcon/, content/Pictures/UI/, content/UIRes/Animation/, content/AvgStory/Role/,
content/UIRes/Map/, content/Pictures/WalkMap/ and content/UIRes/Audio/.
"""
import math
import os
import struct
import wave

import faces
import paint
from lighthouse import lighthouse
from paint import mix

ICONS = "content/UIRes/ItemIcon"
UI = "content/Pictures/UI"
FRAMES = "content/UIRes/Animation"
ROLES = "content/AvgStory/Role"
AUDIO = "content/UIRes/Audio"
MAP = "content/UIRes/Map"


def write(folder, name, w, h, pixel):
    os.makedirs(folder, exist_ok=True)
    paint.write_png_in(folder, name, w, h, pixel)


def disc(x, y, cx, cy, r):
    """Coverage of a soft-edged disc at a pixel (1 inside, 0 outside)."""
    return max(0.0, min(1.0, r - math.hypot(x + 0.5 - cx, y + 0.5 - cy) + 0.5))


def box(x, y, x0, y0, x1, y1):
    return 1.0 if x0 <= x < x1 and y0 <= y < y1 else 0.0


def over(base, colour, cover):
    """Paints a colour with a coverage over an RGBA pixel."""
    if cover <= 0:
        return base
    r, g, b, a = base
    cr, cg, cb = colour
    out_a = cover * 255 + a * (1 - cover)
    if out_a <= 0:
        return (0, 0, 0, 0)
    k = cover * 255 / out_a
    return (r + (cr - r) * k, g + (cg - g) * k, b + (cb - b) * k, out_a)


# ---------------------------------------------------------------- item icons (96 by 96)

def lamp_oil(x, y):
    p = (0, 0, 0, 0)
    p = over(p, (120, 90, 50), box(x, y, 26, 36, 70, 84))
    p = over(p, (170, 130, 70), box(x, y, 30, 40, 66, 80) * 0.6)
    p = over(p, (90, 70, 40), box(x, y, 42, 18, 54, 36))
    p = over(p, (230, 190, 90), disc(x, y, 48, 60, 9))
    return p


def storm_lantern(x, y):
    """A pier's storm lantern: a wire bail, a tin cap and base, a glass globe with a lit flame."""
    p = (0, 0, 0, 0)
    bail = disc(x, y, 48, 30, 20) - disc(x, y, 48, 30, 17)
    p = over(p, (70, 70, 76), max(0.0, bail) * box(x, y, 0, 0, 96, 30))
    p = over(p, (150, 60, 44), box(x, y, 30, 26, 66, 36))
    p = over(p, (200, 220, 220), disc(x, y, 48, 56, 19) * 0.55)
    p = over(p, (250, 200, 90), disc(x, y, 48, 60, 7))
    p = over(p, (255, 240, 190), disc(x, y, 48, 62, 3))
    for wire in (34, 47, 60):
        p = over(p, (70, 70, 76), box(x, y, wire, 36, wire + 2, 78))
    p = over(p, (150, 60, 44), box(x, y, 26, 76, 70, 86))
    return p


def lamp_wick(x, y):
    """A hank of cotton wick, loosely coiled, its end frayed and singed."""
    p = (0, 0, 0, 0)
    for cx, cy, r in ((40, 56, 20), (52, 56, 20), (46, 46, 14)):
        ring = disc(x, y, cx, cy, r) - disc(x, y, cx, cy, r - 5)
        p = over(p, (226, 214, 180), max(0.0, ring) * 0.9)
    p = over(p, (200, 186, 150), box(x, y, 62, 28, 68, 52))
    p = over(p, (60, 44, 36), box(x, y, 61, 20, 69, 28))
    p = over(p, (240, 170, 70), disc(x, y, 65, 16, 4) * 0.8)
    return p


def brass_key(x, y):
    p = (0, 0, 0, 0)
    ring = disc(x, y, 30, 48, 16) - disc(x, y, 30, 48, 8)
    p = over(p, (214, 170, 72), max(0.0, ring))
    p = over(p, (214, 170, 72), box(x, y, 44, 44, 84, 52))
    p = over(p, (214, 170, 72), box(x, y, 70, 52, 76, 64))
    p = over(p, (214, 170, 72), box(x, y, 78, 52, 84, 60))
    return p


def pier_note(x, y):
    p = (0, 0, 0, 0)
    paper = box(x, y, 18, 14, 78, 82)
    p = over(p, (236, 226, 200), paper)
    if paper and 24 <= x < 72 and (y - 26) % 10 < 2 and y < 74:
        p = over(p, (90, 90, 110), 0.8)
    p = over(p, (160, 40, 40), broken_seal(x, y, 66, 24, 6))
    return p


def pier_note_detail(x, y, w=400, h=300):
    p = (40, 52, 70, 255)
    paper = box(x, y, 30, 20, w - 30, h - 20)
    p = over(p[:3] + (255,), (238, 228, 204), paper)
    # The words themselves are laid over the middle of the paper by the bag in the player's language; the faint
    # fold runs low, below them, so no line of the paper crosses the words.
    if paper and abs(y - h * 4 // 5) < 1:
        p = over(p, (200, 188, 160), 0.6)
    p = over(p, (150, 36, 36), broken_seal(x, y, w - 70, 52, 16))
    return p


def broken_seal(x, y, cx, cy, r):
    """The letter's red wax, cracked in two where it was opened: a disc with a slanting split through it."""
    split = abs((x - cx) - (y - cy) * 0.4)
    return 0.0 if split < max(0.8, r * 0.12) else disc(x, y, cx, cy, r)


def bell_rope(x, y):
    p = (0, 0, 0, 0)
    twist = 0.5 + 0.5 * math.sin((y + x * 0.6) * 0.7)
    p = over(p, mix((140, 100, 60), (200, 160, 100), twist), box(x, y, 42, 8, 54, 72))
    p = over(p, (170, 130, 80), disc(x, y, 48, 78, 10))
    return p


def ledger(x, y):
    """Chun's ledger, open: two ruled pages in a brown cover, a signature scrawled in the receipt column."""
    p = (0, 0, 0, 0)
    p = over(p, (110, 72, 40), box(x, y, 8, 18, 88, 80))
    page = box(x, y, 12, 22, 84, 76)
    p = over(p, (232, 222, 196), page)
    if page and abs(x - 48) < 1:
        p = over(p, (150, 120, 80), 0.9)
    if page and (y - 30) % 9 < 1 and y < 72:
        p = over(p, (120, 120, 140), 0.7)
    scrawl_y = 58 + 3 * math.sin((x - 54) * 0.8)
    if 54 <= x < 80:
        p = over(p, (40, 40, 90), max(0.0, 1.3 - abs(y + 0.5 - scrawl_y)))
    return p


def tide_chart(x, y):
    p = (0, 0, 0, 0)
    p = over(p, (210, 220, 228), box(x, y, 14, 20, 82, 76))
    wave_y = 48 + 10 * math.sin((x - 14) / 68 * 2 * math.pi)
    p = over(p, (40, 90, 150), max(0.0, 1.6 - abs(y + 0.5 - wave_y)))
    # The high tide someone ringed in red pen.
    p = over(p, (196, 36, 32), max(0.0, 1.4 - abs(math.hypot(x + 0.5 - 65, y + 0.5 - 38) - 8)))
    return p


def matches(x, y):
    """A small box of matches, its tray pushed out, three sticks with red heads lying across it."""
    p = (0, 0, 0, 0)
    p = over(p, (150, 110, 70), box(x, y, 16, 44, 64, 80))
    p = over(p, (200, 70, 50), box(x, y, 16, 52, 64, 60) * 0.9)
    p = over(p, (90, 64, 40), box(x, y, 16, 44, 64, 46))
    p = over(p, (180, 140, 90), box(x, y, 40, 36, 80, 50))
    for i, stick_y in enumerate((24, 30, 36)):
        p = over(p, (226, 196, 140), box(x, y, 30 + 4 * i, stick_y, 78, stick_y + 3))
        p = over(p, (190, 40, 36), disc(x, y, 30 + 4 * i, stick_y + 1.5, 3.2))
    return p


def rope(x, y):
    """A coil of hemp rope, three turns and a loose end."""
    p = (0, 0, 0, 0)
    for r in (30, 23, 16):
        ring = disc(x, y, 46, 50, r) - disc(x, y, 46, 50, r - 5)
        twist = 0.5 + 0.5 * math.sin((x + y) * 0.9)
        p = over(p, mix((150, 112, 64), (206, 168, 108), twist), max(0.0, ring))
    p = over(p, (176, 138, 84), box(x, y, 70, 50, 86, 56))
    p = over(p, (214, 180, 120), box(x, y, 84, 48, 88, 58) * 0.8)
    return p


# ---------------------------------------------------------------- bag faces

def note_candle(x, y):
    """The notebook's candle (90 by 130): a saucer, a cream stick, the wick and a flame with its halo."""
    p = (0, 0, 0, 0)
    p = over(p, (255, 210, 120), disc(x, y, 45, 30, 26) * 0.25)
    p = over(p, (120, 96, 70), box(x, y, 14, 112, 76, 122))
    p = over(p, (236, 226, 200), box(x, y, 33, 52, 57, 112))
    p = over(p, (214, 204, 178), box(x, y, 51, 52, 57, 112) * 0.7)
    p = over(p, (60, 44, 36), box(x, y, 44, 44, 46, 52))
    flame = max(0.0, min(1.0, 1.0 - math.hypot((x + 0.5 - 45) / 6.0, (y + 0.5 - 34) / 11.0)) * 3)
    p = over(p, (250, 180, 70), flame)
    p = over(p, (255, 240, 190), max(0.0, min(1.0, 1.0 - math.hypot((x + 0.5 - 45) / 3.0, (y + 0.5 - 38) / 5.0)) * 3))
    return p


def cell(x, y, w=96, h=96, rim=(150, 124, 80), fill=(26, 34, 50)):
    d = paint.box_distance(x, y, w, h, 12)
    if d > 0.5:
        return (0, 0, 0, 0)
    if d > -3:
        return (*rim, 255)
    return (*fill, 255)


def cell_selected(x, y):
    return cell(x, y, rim=(246, 214, 130), fill=(60, 62, 70))


def tab(x, y, on):
    d = paint.box_distance(x, y, 160, 56, 14)
    if d > 0.5:
        return (0, 0, 0, 0)
    if on:
        return (196, 164, 98, 255) if d > -3 else (70, 62, 48, 255)
    return (96, 90, 80, 255) if d > -3 else (30, 36, 48, 255)


# ---------------------------------------------------------------- reward glow (four frames of a turning star)

def glow(frame):
    def pixel(x, y, w=128, h=128):
        dx, dy = x + 0.5 - w / 2, y + 0.5 - h / 2
        r = math.hypot(dx, dy)
        angle = math.atan2(dy, dx) + frame * math.pi / 8
        rays = 0.5 + 0.5 * math.cos(angle * 8)
        halo = max(0.0, 1 - r / 62)
        a = 255 * halo * (0.35 + 0.65 * rays * halo)
        return (255, 220, 140, a)
    return pixel


# ---------------------------------------------------------------- notebook people (200 by 260 heads)

NOTE_EYES, NOTE_FACE = (100, 123), (70, 106, 130, 166)


NOTE_SCALE = 1.3
# The face's disc against the keeper's portrait head (70 across its half), for the crown drawn as his portrait has it.
NOTE_TO_PORTRAIT = 70 / 58


def head(person, coat, buns=False):
    """A person's card in the notebook: head and shoulders in their own colours, with their face; the hair as
    their portrait wears it (a fringe over the brow, or grey hair round a bald crown, and two buns high on the
    sides where the portrait has them) and a beard where they have one."""
    look = faces.LOOKS[person]
    skin, hair = look["skin"], look["hair"]

    def pixel(x, y):
        p = (0, 0, 0, 0)
        p = over(p, coat, disc(x, y, 100, 300, 110))
        p = over(p, skin, box(x, y, 84, 150, 116, 200))
        u, v = x + 0.5 - NOTE_EYES[0], y + 0.5 - NOTE_EYES[1]
        if look.get("bald"):
            p = over(p, hair, side_hair(x, y))
        face = disc(x, y, 100, 110, 58)
        p = over(p, skin, face)
        if face >= 1:
            feature = faces.beard(look, u, v - 22 * NOTE_SCALE, NOTE_SCALE) or faces.still_face(look, u, v, NOTE_SCALE)
            p = over(p, feature, 1.0) if feature else p
        if look.get("bald"):
            p = over(p, hair, face * crown_hair(x, y))
        else:
            # The fringe falls in small waves over the brow, as on their portrait and figure.
            p = over(p, hair, disc(x, y, 100, 84, 60) * (1.0 if y < 98 + 3 * math.sin(x * 0.35) else 0.0))
        if buns:
            p = over(p, hair, max(disc(x, y, 100 - bx, BUN_Y, BUN_R) for bx in (-BUN_X, BUN_X)))
        return p
    return pixel


# The buns of Chun's portrait (a bun high on either side of the head), scaled from her portrait's hair to the card's
# hair: their centres off the hair's middle, their height and their radius.
BUN_X, BUN_Y, BUN_R = 53, 45, 18


def side_hair(x, y):
    """The hair that stands out past a bald head's sides, over the ears, as on the keeper's portrait."""
    u, v = abs(x + 0.5 - 100) - 56, y + 0.5 - 106
    return max(0.0, min(1.0, (1 - math.hypot(u / 10, v / 24)) * 10))


def crown_hair(x, y):
    """The grey hair round a bald crown, over the face's disc above the eyes."""
    u, v = (x + 0.5 - 100) * NOTE_TO_PORTRAIT, (y + 0.5 - 110) * NOTE_TO_PORTRAIT
    return 1.0 if abs(u) > 50 - max(0, -v - 30) * 0.5 and v < -2 else 0.0


def write_head(name, person, coat, buns=False):
    write(ROLES, name, 200, 260, head(person, coat, buns))
    faces.check_picture(os.path.join(ROLES, name), NOTE_FACE, faces.LOOKS[person]["skin"])


# ---------------------------------------------------------------- map chooser (icons 128 by 128)

def sea_chart(x, y, w=480, h=270):
    t = y / h
    base = mix((34, 52, 70), (22, 34, 50), t)
    grid = 1.0 if (x % 40 == 0 or y % 40 == 0) else 0.0
    p = over((*base, 255), (70, 96, 118), grid * 0.5)
    coast = 150 + 30 * math.sin(x / 37.0) + 14 * math.sin(x / 11.0)
    if y > coast:
        p = over(p, (86, 80, 62), 1.0)
        p = over(p, (120, 110, 84), max(0.0, 1 - abs(y - coast - 3) / 3))
    return p


def map_badge(symbol):
    def pixel(x, y):
        p = (0, 0, 0, 0)
        p = over(p, (196, 164, 98), disc(x, y, 64, 64, 58))
        p = over(p, (30, 40, 56), disc(x, y, 64, 64, 52))
        return symbol(x, y, p)
    return pixel


def home(x, y, p):
    roof = 1.0 if 30 <= y < 62 and abs(x - 64) < (y - 30) * 1.1 else 0.0
    walls = box(x, y, 42, 62, 86, 96)
    p = over(p, (214, 170, 72), roof)
    p = over(p, (236, 226, 200), walls)
    return over(p, (60, 44, 30), box(x, y, 58, 74, 70, 96))


def lighthouse_badge(x, y, p):
    """The harbour's lighthouse, as every picture draws it, its lamp lit, on a rock."""
    p = over(p, (255, 214, 120), 0.5 * disc(x, y, 64, 31, 16))
    p = over(p, (70, 62, 58), box(x, y, 48, 88, 80, 96) * (1.0 if abs(x + 0.5 - 64) < 16 + (y - 88) * 1.2 else 0.0))
    tower = lighthouse(x, y, 64, 90, 66)
    return over(p, tower, 1.0) if tower else p


def pier(x, y, p):
    """A plank pier on its piles, running out over the water."""
    water = disc(x, y, 64, 64, 50) if y >= 70 else 0.0
    p = over(p, (60, 96, 128), water * (0.7 + 0.3 * math.sin(x / 4.0 + y)))
    for pile in (36, 58, 80):
        p = over(p, (92, 68, 44), box(x, y, pile, 62, pile + 6, 96))
    p = over(p, (176, 132, 84), box(x, y, 26, 54, 104, 64))
    p = over(p, (120, 88, 56), 1.0 if 26 <= x < 104 and 54 <= y < 64 and (x - 26) % 13 == 0 else 0.0)
    return over(p, (92, 68, 44), box(x, y, 98, 40, 102, 54))


def fog_mask(x, y):
    cover = disc(x, y, 64, 64, 62)
    swirl = 0.5 + 0.5 * math.sin(x / 9.0 + math.sin(y / 13.0) * 2)
    return (*mix((120, 126, 134), (170, 176, 184), swirl), 240 * cover)


def player_pin(x, y):
    p = (0, 0, 0, 0)
    p = over(p, (232, 120, 60), disc(x, y, 24, 18, 14))
    tip = 1.0 if 24 <= y < 46 and abs(x + 0.5 - 24) < (46 - y) * 0.5 else 0.0
    p = over(p, (232, 120, 60), tip)
    return over(p, (255, 230, 170), disc(x, y, 24, 18, 6))


def gull(frame):
    """A gull seen from afar, its wings at one of four beats."""
    lift = (0.9, 0.3, -0.4, 0.3)[frame]

    def pixel(x, y, w=64, h=40):
        cx, cy = w / 2, h / 2 + 4
        dx = abs(x + 0.5 - cx)
        wing_y = cy - lift * dx * 0.55 + 0.012 * dx * dx
        cover = max(0.0, 1.6 - abs(y + 0.5 - wing_y)) if dx < 28 else 0.0
        body = disc(x, y, cx, cy, 3.2)
        return (236, 236, 240, 255 * min(1.0, cover + body))
    return pixel


# The pier's deck, in rows of the room picture: the walk line (row 280) runs along it, so the figures and the
# things lying on the planks stand on wood, with the water and the piles below its front edge.
PIER_DECK_TOP = 236
PIER_DECK_EDGE = 300


def pier_room(x, y, w=960, h=360):
    t = y / h
    p = (*mix((70, 80, 96), (40, 48, 60), t), 255)
    fog = 0.5 + 0.5 * math.sin(x / 80.0 + y / 50.0)
    p = over(p, (150, 156, 166), 0.18 * fog * (1 - t))
    if y >= PIER_DECK_EDGE:
        p = over(p, (26, 36, 48), 1.0)
        p = over(p, (80, 100, 120), 0.25 * (0.5 + 0.5 * math.sin(x / 7.0 + y)))
        if (x % 160) < 14:
            p = over(p, (70, 54, 38), 1.0)
    elif y >= PIER_DECK_TOP:
        row = (y - PIER_DECK_TOP) // 8
        p = over(p, (96, 74, 50) if ((x + row * 29) // 48) % 2 else (110, 86, 58), 1.0)
        if (y - PIER_DECK_TOP) % 8 == 0 or y >= PIER_DECK_EDGE - 3:
            p = over(p, (64, 48, 32), 1.0)
    return p


# ---------------------------------------------------------------- the chime

def chime(path, seconds=0.9, rate=22050):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    frames = bytearray()
    for i in range(int(seconds * rate)):
        t = i / rate
        envelope = math.exp(-t * 5.0)
        s = sum(a * math.sin(2 * math.pi * f * t) for f, a in ((880, 0.5), (1320, 0.3), (1760, 0.2)))
        frames += struct.pack("<h", int(max(-1, min(1, s * envelope * 0.6)) * 32767))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))
    print("wrote", path)


def main():
    write(ICONS, "lamp_oil.png", 96, 96, lamp_oil)
    write(ICONS, "brass_key.png", 96, 96, brass_key)
    write(ICONS, "lamp_wick.png", 96, 96, lamp_wick)
    write(ICONS, "storm_lantern.png", 96, 96, storm_lantern)
    write(ICONS, "pier_note.png", 96, 96, pier_note)
    write(ICONS, "pier_note_detail.png", 400, 300, pier_note_detail)
    write(ICONS, "bell_rope.png", 96, 96, bell_rope)
    write(ICONS, "tide_chart.png", 96, 96, tide_chart)
    write(ICONS, "ledger.png", 96, 96, ledger)
    write(ICONS, "matches.png", 96, 96, matches)
    write(ICONS, "rope.png", 96, 96, rope)
    write(UI, "bag_cell.png", 96, 96, cell)
    write(UI, "note_candle.png", 90, 130, note_candle)
    write(UI, "bag_cell_selected.png", 96, 96, cell_selected)
    write(UI, "bag_tab_on.png", 160, 56, lambda x, y: tab(x, y, True))
    write(UI, "bag_tab_off.png", 160, 56, lambda x, y: tab(x, y, False))
    for frame in range(4):
        write(FRAMES, "reward_glow_%d.png" % frame, 128, 128, glow(frame))
    # Each in the coat of their portrait: Su Lan's green oilskin, Chun's yellow raincoat, the keeper's navy coat.
    write_head("mo_head.png", "mo", (60, 80, 120))
    write_head("yue_head.png", "yue", (150, 70, 80))
    write_head("sulan.png", "sulan", (46, 84, 64))
    write_head("chun.png", "chun", (214, 178, 52), buns=True)
    write_head("keeper_head.png", "keeper", (40, 66, 96))
    write(MAP, "sea_chart.png", 480, 270, sea_chart)
    write("content/Pictures/WalkMap", "room_pier.png", 960, 360, pier_room)
    for frame in range(4):
        write(MAP, "gull_%d.png" % frame, 64, 40, gull(frame))
    write(MAP, "map_home.png", 128, 128, map_badge(home))
    write(MAP, "map_lighthouse.png", 128, 128, map_badge(lighthouse_badge))
    write(MAP, "map_pier.png", 128, 128, map_badge(pier))
    write(MAP, "map_fog.png", 128, 128, fog_mask)
    write(MAP, "player_pin.png", 48, 48, player_pin)
    chime(os.path.join(AUDIO, "reward_chime.wav"))


if __name__ == "__main__":
    main()
