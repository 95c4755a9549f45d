#!/usr/bin/env python3
"""Makes the sounds of the puzzles and the hiding games: the radio's static, the hidden player's panting, the
monster's jump, and the two short loops of the hiding scene (the threat and the relief after it).

Run from the repository root: python3 tools/art/make_minigame_sounds.py
It writes mono 16-bit WAV files into content/Music/MiniGames/.
"""
import math
import os
import random
import paint

OUT = "content/Music/MiniGames"
RATE = 22050


def write_wav(name, samples):
    path = os.path.join(OUT, name)
    paint.write_wav(path, RATE, (max(-1.0, min(1.0, s)) * 32000 for s in samples))
    print("wrote", path, len(samples), "samples")


def static(seconds=2.0):
    rng = random.Random(7)
    out, low = [], 0.0
    for i in range(int(RATE * seconds)):
        low = low * 0.6 + rng.uniform(-1, 1) * 0.4
        crackle = rng.uniform(-1, 1) if rng.random() < 0.002 else 0.0
        out.append(0.25 * low + 0.5 * crackle)
    return out


def panting(seconds=1.6):
    rng = random.Random(11)
    out = []
    for i in range(int(RATE * seconds)):
        t = i / RATE
        breath = max(0.0, math.sin(math.pi * t / 0.4)) ** 2
        out.append(0.3 * breath * rng.uniform(-1, 1))
    return out


def jump(seconds=0.6):
    out = []
    for i in range(int(RATE * seconds)):
        t = i / RATE
        env = math.exp(-t * 6)
        out.append(0.7 * env * math.sin(2 * math.pi * (220 - 260 * t) * t) + 0.2 * env * random.uniform(-1, 1))
    return out


def loop(seconds, notes, tempo, level):
    out = []
    beat = RATE * 60 // tempo
    for i in range(int(RATE * seconds)):
        n = notes[(i // beat) % len(notes)]
        t = (i % beat) / RATE
        env = math.exp(-t * 3)
        f = 440.0 * 2 ** ((n - 69) / 12)
        out.append(level * env * (math.sin(2 * math.pi * f * i / RATE) + 0.3 * math.sin(2 * math.pi * f * 0.5 * i / RATE)))
    return out


def main():
    os.makedirs(OUT, exist_ok=True)
    random.seed(3)
    write_wav("radio_static.wav", static())
    write_wav("panting.wav", panting())
    write_wav("jump_out.wav", jump())
    write_wav("hide_threat.wav", loop(4.0, [45, 46, 45, 44], 60, 0.35))
    write_wav("hide_relief.wav", loop(4.0, [57, 60, 64, 62], 90, 0.25))


if __name__ == "__main__":
    main()
