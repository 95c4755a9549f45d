#!/usr/bin/env python3
"""Plays the start screen's music: a slow, misty harbour tune on a soft bell over a low drone, eight bars that loop.

Run from the repository root: python3 tools/art/make_start_music.py
It writes content/Music/harbour_theme.wav (mono, 22050 Hz, 16-bit, 9.6 seconds; it loops without a seam
because every voice has died away by the end and the drone's cycles fit the length exactly).
"""
import math
import os
import paint

RATE = 22050
BEAT = 0.6
BARS = 4
BEATS_PER_BAR = 4
LENGTH = BEAT * BEATS_PER_BAR * BARS
FRAMES = int(RATE * LENGTH)

# A minor pentatonic, as semitones above A3 (220 Hz).
MELODY = [
    (0, 12, 2), (2, 15, 1), (3, 17, 1), (4, 19, 2), (6, 17, 1), (7, 15, 1),
    (8, 12, 2), (10, 10, 1), (11, 12, 1), (12, 15, 3), (15, 12, 1),
]


def note_hz(semitones):
    return 220.0 * 2 ** (semitones / 12.0)


def bell(t, hz, length):
    """A soft bell: a sine with a quiet fifth partial and an exponential decay that ends at the note's end."""
    if t < 0 or t > length:
        return 0.0
    attack = min(1.0, t / 0.02)
    decay = math.exp(-3.0 * t / length) * (1 - t / length)
    tone = math.sin(2 * math.pi * hz * t) + 0.25 * math.sin(2 * math.pi * hz * 3 * t) * math.exp(-6 * t)
    return attack * decay * tone


def drone(t):
    """Two low sines whose whole cycles fit the length, swelling in and out once per loop."""
    swell = 0.5 - 0.5 * math.cos(2 * math.pi * t / LENGTH)
    base = round(110 * LENGTH) / LENGTH
    fifth = round(165 * LENGTH) / LENGTH
    return swell * (0.5 * math.sin(2 * math.pi * base * t) + 0.3 * math.sin(2 * math.pi * fifth * t))


def sample(i):
    t = i / RATE
    value = 0.35 * drone(t)
    for start, pitch, beats in MELODY:
        value += 0.5 * bell(t - start * BEAT, note_hz(pitch), beats * BEAT)
    return value


def main():
    samples = [sample(i) for i in range(FRAMES)]
    out = os.path.join("content", "Music", "harbour_theme.wav")
    paint.write_normalised(out, RATE, samples)
    print(out, FRAMES, "frames")


if __name__ == "__main__":
    main()
