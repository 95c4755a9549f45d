#!/usr/bin/env python3
"""Paints the pictures of the puzzle room's games and makes their tones.

Pictures: the alchemy flask, its liquid layers, the tubes with their two pouring looks and the drop; a piano key,
the staff and two note heads; the mechanism's doors and its sigil buttons; a sliding block and the two boards;
the harbour picture cut into tiles; the clock face with its hands and their shadows; the safe dial and its two
discs; the room's lamp, dark and lit, and the room's wall; the lighthouse lens for the lamp room's tiles.
Tones: six piano notes, a click, gears turning, a door opening and a finish chime.

Run from the repository root: python3 tools/art/make_puzzle_art.py
It writes content/Puzzles/Art/*.png and content/Puzzles/Sounds/*.wav.
"""
import math
import os
import random
import paint
from paint import box_distance, clamp, cover

ART = "content/Puzzles/Art"
SOUNDS = "content/Puzzles/Sounds"
RATE = 22050


def write_png(name, w, h, pixel):
    paint.write_png_in(ART, name, w, h, pixel)


# ---------------------------------------------------------------- alchemy

def flask_shape(x, y, w=200, h=260):
    """Distance-like test of the flask: a round belly and a neck."""
    cx = w / 2
    belly = math.hypot(x + 0.5 - cx, y + 0.5 - 170) - 84
    neck = max(abs(x + 0.5 - cx) - 26, abs(y + 0.5 - 60) - 60)
    return min(belly, neck)


def flask(x, y):
    d = flask_shape(x, y)
    if d > 0.5:
        return (0, 0, 0, 0)
    if d > -5:
        return (200, 214, 222, 255 * cover(d))
    return (190, 210, 230, 40)


def liquid(colour):
    def pixel(x, y):
        d = flask_shape(x, y)
        if d > -5 or y < 120:
            return (0, 0, 0, 0)
        shine = 30 if math.hypot(x - 70, y - 160) < 14 else 0
        return (colour[0] + shine, colour[1] + shine, colour[2] + shine, 235 * cover(d + 5))
    return pixel


def tube(colour):
    def pixel(x, y, w=48, h=160):
        d = box_distance(x, y, w, h, 20)
        if d > 0.5 or y < 4:
            return (0, 0, 0, 0)
        if d > -4:
            return (210, 220, 228, 255 * cover(d))
        if y > 70:
            return (*colour, 240)
        return (200, 220, 235, 50)
    return pixel


def pour(colour):
    def pixel(x, y, w=48, h=160):
        d = box_distance(x, y, w, h, 20)
        if d > 0.5:
            return (0, 0, 0, 0)
        if d > -4:
            return (210, 220, 228, 255 * cover(d))
        return (*colour, 230) if y > 100 else (200, 220, 235, 60)
    return pixel


def drop(x, y):
    d = math.hypot(x + 0.5 - 12, y + 0.5 - 16) - 9
    tip = abs(x + 0.5 - 12) < (y - 1) * 0.45 and y < 12
    if d > 0.5 and not tip:
        return (0, 0, 0, 0)
    return (230, 236, 240, 255 * (1 if tip else cover(d)))


# ---------------------------------------------------------------- piano

def piano_key(x, y, w=90, h=260):
    d = box_distance(x, y, w, h, 10)
    if d > 0.5:
        return (0, 0, 0, 0)
    shade = 246 - 20 * (y / h)
    return (shade, shade, shade - 6, 255 * cover(d)) if d < -3 else (60, 60, 70, 255 * cover(d))


def staff(x, y, w=720, h=160):
    # Pale lines: the staff hangs on the puzzles' dark backdrop.
    for i in range(5):
        if abs(y - (30 + i * 25)) < 1.5:
            return (226, 216, 190, 255)
    if x < 6 or x > w - 7:
        return (226, 216, 190, 255) if 29 <= y <= 131 else (0, 0, 0, 0)
    return (0, 0, 0, 0)


def note(filled):
    def pixel(x, y, w=40, h=40):
        d = math.hypot((x + 0.5 - 20) * 0.8, y + 0.5 - 20) - 12
        if filled:
            return (244, 214, 140, 255 * cover(d)) if d < 0.5 else (0, 0, 0, 0)
        ring = abs(d + 2) - 3
        return (244, 214, 140, 255 * cover(ring)) if ring < 0.5 else (0, 0, 0, 0)
    return pixel


# ---------------------------------------------------------------- mechanism

def door(x, y, w=220, h=300):
    d = box_distance(x, y, w, h, 8)
    if d > 0.5:
        return (0, 0, 0, 0)
    plank = 8 if (x // 44) % 2 == 0 else 0
    bolt = math.hypot((x % 110) - 55, (y % 100) - 50) < 6
    if bolt:
        return (180, 160, 120, 255)
    return (96 + plank, 70 + plank, 48, 255 * cover(d)) if d < -4 else (60, 40, 28, 255 * cover(d))


def sigil(kind):
    def pixel(x, y, s=120):
        d = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2) - 56
        if d > 0.5:
            return (0, 0, 0, 0)
        u, v = x + 0.5 - s / 2, y + 0.5 - s / 2
        mark = False
        if kind == 0:  # a wave
            mark = abs(v - 12 * math.sin(u / 9)) < 5 and abs(u) < 34
        elif kind == 1:  # a star
            a = math.atan2(v, u)
            mark = math.hypot(u, v) < 18 + 14 * abs(math.cos(2.5 * a))
        elif kind == 2:  # a moon
            mark = math.hypot(u, v) < 30 and math.hypot(u - 12, v - 6) > 26
        else:  # a lamp
            mark = (abs(u) < 14 and -20 < v < 24) or math.hypot(u, v + 26) < 8
        if mark:
            return (244, 214, 140, 255)
        return (58, 74, 88, 255 * cover(d)) if d < -4 else (196, 164, 98, 255 * cover(d))
    return pixel


# ---------------------------------------------------------------- blocks

def block(x, y, w=140, h=140):
    d = box_distance(x, y, w, h, 14)
    if d > 0.5:
        return (0, 0, 0, 0)
    grain = 10 * math.sin(y / 5 + math.sin(x / 17) * 2)
    if d > -6:
        return (110, 72, 40, 255 * cover(d))
    return (186 + grain, 138 + grain, 86 + grain, 255)


def board(w, h):
    def pixel(x, y):
        d = box_distance(x, y, w, h, 18)
        if d > 0.5:
            return (0, 0, 0, 0)
        return (70, 48, 32, 255 * cover(d)) if d > -10 else (46, 34, 26, 255)
    return pixel


def tray(x, y, w=540, h=60):
    d = box_distance(x, y, w, h, 12)
    if d > 0.5:
        return (0, 0, 0, 0)
    rail = abs(y - h / 2) < 4
    return (150, 150, 160, 255) if rail else (82, 86, 96, 255 * cover(d))


# ---------------------------------------------------------------- the harbour picture

def harbour(x, y, s=360):
    """Our own harbour at dusk: sky, sea, a pier and a lighthouse with its beam, lit lower left to upper right."""
    t = y / s
    horizon = 0.58
    if t < horizon:
        sky = (60 + 120 * t, 70 + 90 * t, 120 + 40 * t)
        beam = abs((y - 90) - 0.35 * (x - 250)) < 6 + 0.05 * abs(x - 250) and x < 250
        if beam:
            sky = (250, 226, 150)
        if math.hypot(x - 70, y - 60) < 22:
            sky = (250, 240, 210)
    else:
        wave_line = 6 * math.sin(x / 11 + y / 3)
        sky = (30 + wave_line, 70 + 20 * (t - horizon) * 5, 110 + wave_line, )
    # lighthouse on the right
    if 232 < x < 268 and 90 < y < 215:
        stripe = ((y - 90) // 25) % 2 == 0
        sky = (230, 60, 50) if stripe else (240, 236, 226)
    if 226 < x < 274 and 78 <= y <= 92:
        sky = (250, 222, 120)
    # pier at the lower left
    if y > 250 and y < 262 and x < 200:
        sky = (96, 70, 48)
    if 250 <= y < 330 and x < 200 and (x % 40) < 6:
        sky = (80, 58, 40)
    # a boat
    if 300 < y < 318 and 240 < x < 320 and (y - 300) < (x - 240) * 0.8 and (y - 300) < (320 - x) * 0.8 + 4:
        sky = (170, 90, 50)
    return (*sky, 255)


# ---------------------------------------------------------------- clock and dial

def clock_face(x, y, s=460):
    r = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2)
    if r > s / 2 - 1:
        return (0, 0, 0, 0)
    a = math.atan2(y + 0.5 - s / 2, x + 0.5 - s / 2)
    if r > s / 2 - 16:
        return (120, 90, 52, 255)
    tick = r > s / 2 - 44 and abs(((a / (2 * math.pi) * 12) % 1) - 0.5) > 0.47
    if tick:
        return (40, 36, 32, 255)
    return (236, 226, 200, 255)


def hand(width, length, colour):
    def pixel(x, y, w=width, h=length):
        d = box_distance(x, y, w, h, w / 2 - 1)
        return (*colour, 255 * cover(d)) if d < 0.5 else (0, 0, 0, 0)
    return pixel


def dial(x, y, s=400):
    r = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2)
    if r > s / 2 - 1:
        return (0, 0, 0, 0)
    a = math.atan2(y + 0.5 - s / 2, x + 0.5 - s / 2)
    if r > s / 2 - 40 and abs(((a / (2 * math.pi) * 36) % 1) - 0.5) > 0.42:
        return (230, 230, 236, 255)
    # the pointer notch at the top (the dial's own zero)
    if r > s / 2 - 70 and abs(x + 0.5 - s / 2) < 8 and y < s / 2:
        return (220, 60, 50, 255)
    grey = 70 + 40 * (1 - r / (s / 2))
    return (grey, grey + 4, grey + 10, 255)


def disc(notch_colour, size):
    def pixel(x, y, s=size):
        r = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2)
        if r > s / 2 - 1:
            return (0, 0, 0, 0)
        if r > s / 2 - 16 and abs(x + 0.5 - s / 2) < 10 and y < s / 2:
            return (*notch_colour, 255)
        return (44, 48, 56, 255)
    return pixel


def lamp(lit):
    def pixel(x, y, s=96):
        r = math.hypot(x + 0.5 - 48, y + 0.5 - 44)
        if 40 <= x < 56 and y >= 74:
            return (70, 56, 40, 255)
        if r < 26:
            return (255, 214, 110, 255) if lit else (70, 70, 76, 255)
        if lit and r < 46:
            return (255, 200, 90, max(0, 160 - r * 3.4))
        return (0, 0, 0, 0)
    return pixel


def lamp_lens(x, y, s=360):
    """The lighthouse lamp seen through its lens: brass cage, glass rings, the flame off centre, a beam to the
    upper right, so every tile turned wrong shows a broken ring or strut."""
    cx, cy = s * 0.46, s * 0.52
    dx, dy = x + 0.5 - cx, y + 0.5 - cy
    r = math.hypot(dx, dy)
    angle = math.atan2(-dy, dx)
    # brass frame round the whole picture and two struts crossing the glass
    if min(x, y, s - 1 - x, s - 1 - y) < 14:
        return (150, 112, 50, 255)
    if abs(dx - dy * 0.35) < 5 and r > 40:
        return (170, 128, 60, 255)
    if abs(dy + 18) < 4 and r > 40:
        return (120, 90, 40, 255)
    # the beam leaving towards the upper right
    if 0.25 < angle < 0.6 and r > 60:
        glow = max(0.0, 1.0 - r / (s * 0.9))
        return (int(250 - 30 * glow), int(220 + 20 * glow), 140, 255)
    # the flame, warm at its heart
    if r < 34:
        t = r / 34
        return (255, int(240 - 60 * t), int(180 - 120 * t), 255)
    # glass rings of the lens, alternately light and dark
    ring = int((r - 34) // 22) % 2
    shade = max(0.0, 1.0 - r / (s * 0.8))
    base = (70, 110, 140) if ring else (110, 160, 190)
    return (int(base[0] + 90 * shade), int(base[1] + 70 * shade), int(base[2] + 40 * shade), 255)


def puzzle_room(x, y, w=1100, h=270):
    """The puzzle room's wall: dark planks, a shelf line and ten alcoves, one behind each puzzle."""
    t = y / h
    plank = 6 if (x // 22) % 2 == 0 else 0
    colour = (38 + 14 * t + plank, 34 + 10 * t + plank, 40 + 6 * t)
    floor = y > h * 0.78
    if floor:
        colour = (58 - 10 * (t - 0.78) * 4, 44, 34)
        if (x + y) % 37 == 0:
            colour = (70, 54, 40)
    alcove_x = (x - 110) % 82.5
    if not floor and 0.3 < t < 0.7 and 14 < alcove_x < 68 and 96 <= x <= 1004:
        colour = (24, 22, 28)
    if abs(y - h * 0.26) < 2:
        colour = (120, 90, 52)
    return (*colour, 255)


# ---------------------------------------------------------------- tones

def write_wav(name, seconds, sample):
    print("wrote", name, paint.write_tone(os.path.join(SOUNDS, name), seconds, sample, RATE, 30000), "frames")


def piano(hz, length=0.9):
    def sample(t):
        env = min(1.0, t / 0.005) * math.exp(-4.0 * t)
        tone = math.sin(2 * math.pi * hz * t) + 0.4 * math.sin(4 * math.pi * hz * t) * math.exp(-6 * t)
        return 0.5 * env * tone * (1 - t / length)
    return sample


def click(t):
    return 0.7 * math.exp(-t * 90) * math.sin(2 * math.pi * 1800 * t)


def gears(t):
    rng = random.Random(int(t * 14))
    tick = (t * 14) % 1
    return 0.5 * math.exp(-tick * 25) * rng.uniform(-1, 1) + 0.15 * math.sin(2 * math.pi * 90 * t) * (1 - t / 1.2)


def opening(t):
    hz = 120 + 60 * t
    return 0.4 * math.sin(2 * math.pi * hz * t) * math.exp(-2 * t) + 0.1 * random.uniform(-1, 1) * math.exp(-4 * t)


def chime(t):
    total = 0.0
    for start, semis in ((0.0, 0), (0.12, 4), (0.24, 7), (0.36, 12)):
        if t >= start:
            hz = 523.25 * 2 ** (semis / 12)
            total += 0.25 * math.sin(2 * math.pi * hz * (t - start)) * math.exp(-3 * (t - start))
    return total


def main():
    os.makedirs(ART, exist_ok=True)
    os.makedirs(SOUNDS, exist_ok=True)
    random.seed(7)
    write_png("flask.png", 200, 260, flask)
    for name, colour in (("white", (236, 236, 240)), ("blue", (60, 110, 220)), ("green", (70, 180, 90)),
                         ("black", (40, 36, 44)), ("gold", (240, 196, 70))):
        write_png("liquid_" + name + ".png", 200, 260, liquid(colour))
    for i, colour in enumerate(((220, 80, 70), (70, 120, 220), (230, 200, 70), (80, 170, 100), (60, 56, 64))):
        write_png("tube_" + str(i) + ".png", 48, 160, tube(colour))
    write_png("pour_white.png", 48, 160, pour((230, 230, 236)))
    write_png("pour_black.png", 48, 160, pour((40, 36, 44)))
    write_png("drop.png", 24, 28, drop)
    write_png("piano_key.png", 90, 260, piano_key)
    write_png("staff.png", 720, 160, staff)
    write_png("note_filled.png", 40, 40, note(True))
    write_png("note_hollow.png", 40, 40, note(False))
    write_png("door.png", 220, 300, door)
    for i in range(4):
        write_png("sigil_" + str(i) + ".png", 120, 120, sigil(i))
    write_png("block.png", 140, 140, block)
    write_png("board_square.png", 450, 450, board(450, 450))
    write_png("board_wide.png", 900, 420, board(900, 420))
    write_png("tray.png", 540, 60, tray)
    write_png("harbour.png", 360, 360, harbour)
    write_png("clock_face.png", 460, 460, clock_face)
    write_png("hand_hour.png", 22, 120, hand(22, 120, (40, 36, 32)))
    write_png("hand_minute.png", 14, 180, hand(14, 180, (40, 36, 32)))
    write_png("hand_shadow.png", 22, 180, hand(22, 180, (0, 0, 0)))
    write_png("dial.png", 400, 400, dial)
    write_png("disc_outer.png", 470, 470, disc((240, 200, 80), 470))
    write_png("disc_inner.png", 436, 436, disc((90, 200, 220), 436))
    write_png("lamp_off.png", 96, 96, lamp(False))
    write_png("lamp_on.png", 96, 96, lamp(True))
    write_png("puzzle_room.png", 1100, 270, puzzle_room)
    write_png("lamp_lens.png", 360, 360, lamp_lens)

    for i, semis in enumerate((0, 2, 4, 5, 7, 9)):
        write_wav("piano_" + str(i) + ".wav", 0.9, piano(261.63 * 2 ** (semis / 12)))
    write_wav("click.wav", 0.08, click)
    write_wav("gears.wav", 1.2, gears)
    write_wav("open.wav", 0.8, opening)
    write_wav("finish.wav", 1.0, chime)


if __name__ == "__main__":
    main()
