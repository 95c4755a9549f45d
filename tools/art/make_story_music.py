#!/usr/bin/env python3
"""Plays the demo chapter's story music and sounds: four short loops for its scenes (the foggy night, the warm
lodging, the dark lamp room, the dawn) and two effects (the harbour bell, the ferry's horn).

Run from the repository root: python3 tools/art/make_story_music.py
It writes content/AvgStory/Sound/*.wav (mono, 16000 Hz, 16-bit). Every loop's voices die away before its end
and its drone's cycles fit the length exactly, so the loops repeat without a seam.
"""
import math
import os
import paint

RATE = 16000
OUT = os.path.join("content", "AvgStory", "Sound")


def hz(semitones, base=220.0):
    return base * 2 ** (semitones / 12.0)


def bell(t, f, length, bright=0.25):
    if t < 0 or t > length:
        return 0.0
    attack = min(1.0, t / 0.015)
    decay = math.exp(-3.0 * t / length) * (1 - t / length)
    return attack * decay * (math.sin(2 * math.pi * f * t) + bright * math.sin(2 * math.pi * f * 3 * t) * math.exp(-5 * t))


def pluck(t, f, length):
    """A soft plucked string: odd and even partials that fade quickly."""
    if t < 0 or t > length:
        return 0.0
    decay = math.exp(-5.0 * t / length) * (1 - t / length)
    return decay * sum(math.sin(2 * math.pi * f * k * t) / k for k in (1, 2, 3))


def drone(t, length, freqs, swell=True):
    """Low sines whose whole cycles fit the loop."""
    level = 0.5 - 0.5 * math.cos(2 * math.pi * t / length) if swell else 1.0
    return level * sum(a * math.sin(2 * math.pi * (round(f * length) / length) * t) for f, a in freqs)


def loop(name, beat, beats, notes, voice, drone_freqs, drone_level, pulse=None):
    length = beat * beats

    def sample(i):
        t = i / RATE
        v = drone_level * drone(t, length, drone_freqs)
        for start, pitch, dur in notes:
            v += 0.5 * voice(t - start * beat, hz(pitch), dur * beat)
        if pulse:
            v += pulse(t, beat)
        return v

    write(name, [sample(i) for i in range(int(RATE * length))])


def heartbeat(t, beat):
    """A muffled double thump on every beat."""
    p = t % beat
    thump = 0.0
    for at in (0.0, 0.18):
        u = p - at
        if 0 <= u < 0.12:
            thump += math.sin(2 * math.pi * 55 * u) * math.exp(-u * 40)
    return 0.5 * thump


def horn(i):
    t = i / RATE
    length = 2.4
    env = min(1.0, t / 0.3) * min(1.0, (length - t) / 0.6)
    f = 98 + 2 * math.sin(2 * math.pi * 0.7 * t)
    return env * sum(math.sin(2 * math.pi * f * k * t) / k ** 1.3 for k in range(1, 7))


def write(name, samples):
    path = os.path.join(OUT, name)
    paint.write_normalised(path, RATE, samples)
    print(path, len(samples), "frames")


def main():
    # The foggy night: a slow minor bell line over a low open fifth.
    loop("fog_night.wav", 0.75, 12, [(0, 0, 3), (3, 3, 2), (5, 2, 1), (6, -2, 3), (9, 0, 2)],
         bell, [(55, 0.6), (82.5, 0.3)], 0.45)
    # The lodging: a warm major pluck, like someone playing by the stove.
    loop("home_warm.wav", 0.5, 16, [(0, 4, 2), (2, 7, 2), (4, 9, 2), (6, 7, 2), (8, 5, 2), (10, 4, 2), (12, 2, 3)],
         pluck, [(110, 0.4), (165, 0.2)], 0.25)
    # The dark lamp room: a heartbeat under two dissonant bells.
    loop("lamp_tension.wav", 0.8, 8, [(0, 1, 2), (2, 0, 2), (4, 1, 2), (6, 6, 1.5)],
         bell, [(46.25, 0.5), (49, 0.35)], 0.5, pulse=heartbeat)
    # The dawn: a bright rising bell line.
    loop("dawn_light.wav", 0.5, 16, [(0, 12, 2), (2, 16, 2), (4, 19, 2), (6, 24, 3), (9, 21, 2), (11, 19, 3)],
         lambda t, f, d: bell(t, f, d, 0.4), [(130.8, 0.4), (196, 0.25)], 0.3)
    # The harbour bell rung by nobody, and the ferry's horn in the fog.
    write("bell.wav", [bell(i / RATE, 196, 2.2, 0.6) + 0.4 * bell(i / RATE, 293.7 * 1.01, 2.2, 0.2)
                       for i in range(int(RATE * 2.2))])
    write("horn.wav", [horn(i) for i in range(int(RATE * 2.4))])


if __name__ == "__main__":
    main()
