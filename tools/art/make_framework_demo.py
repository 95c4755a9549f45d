#!/usr/bin/env python3
"""Makes the framework demo's content: the stroke board's lantern stencil and its pictures, the brush figure, and
the 2D-sound clips of the developer gallery.

Run from the repository root: python3 tools/art/make_framework_demo.py
It writes into content/Framework/:
  Stroke/lantern.stencil.txt   the stencil JSON: a 256x256 picture and three strokes, each with its picture (Base64 PNG)
  Stroke/node.png, end.png     the icons of a stroke's points and of its last point
  Stroke/paint_brush.png       the colouring brush
  Stroke/stamp.png             the soft 64x64 stamp (white, premultiplied: colour equals alpha)
  Stroke/spark.prefab          the decoration dropped along a stroke
  Stroke/brush.figure/         the tracing brush, a skeletal figure with an "idle" animation
  Audio/harbour_night.mp3      a looping background track (WAVE data; the player recognises it by its content)
  Audio/lantern_song.mp3       a second track, for the cross-fade
  Audio/bell.mp3               a short effect
  Audio/chime_loop.mp3         an effect that loops without a seam
"""
import base64
import json
import math
import os
import struct
import wave
import paint
from paint import clamp

ROOT = os.path.join("content", "Framework")
STROKE = os.path.join(ROOT, "Stroke")
AUDIO = os.path.join(ROOT, "Audio")
SIZE = 256


# ---------------------------------------------------------------- pictures

def png(width, height, pixel):
    """PNG bytes of an RGBA picture; pixel(x, y) gives (r, g, b, a) in 0..255 with y from the top."""
    return paint.png_bytes(width, height, pixel)


def write(path, data):
    paint.save(path, data)


def segment_distance(px, py, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    length2 = dx * dx + dy * dy
    t = 0 if length2 == 0 else max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / length2))
    cx, cy = ax + dx * t, ay + dy * t
    return math.hypot(px - cx, py - cy)


def polyline_distance(px, py, points):
    return min(segment_distance(px, py, *points[i], *points[i + 1]) for i in range(len(points) - 1))


def to_pixels(points):
    """Board units (origin at the centre, y up) to picture pixels (origin top left, y down)."""
    return [(x + SIZE / 2, SIZE / 2 - y) for x, y in points]


def subdivide(points, step=26.0):
    """Points along the polyline about `step` apart, keeping its corners and its short last segment."""
    out = [points[0]]
    for (ax, ay), (bx, by) in zip(points, points[1:]):
        n = max(1, int(math.hypot(bx - ax, by - ay) // step))
        for k in range(1, n + 1):
            out.append((round(ax + (bx - ax) * k / n, 2), round(ay + (by - ay) * k / n, 2)))
    return out


# The lantern, in board units. Each stroke ends on a short segment: a stroke is done once the brush gets ahead on
# its last segment, so the roof's end lands within reach of the body's start and the two are traced in one go.
ROOF = [(-70.0, 40.0), (0.0, 92.0), (67.0, 42.0), (70.0, 40.0)]
BODY = subdivide([(71.0, 38.0), (56.0, -72.0), (-56.0, -72.0), (-70.0, 36.0)]) + [(-70.5, 39.5)]
FLAME = subdivide([(0.0, -40.0), (16.0, -8.0), (0.0, 34.0), (-16.0, -8.0), (-3.0, -35.0)]) + [(-1.5, -38.0)]
STROKES = [subdivide(ROOF[:-1]) + [ROOF[-1]], BODY, FLAME]
INK = [(236, 180, 84), (214, 122, 64), (255, 226, 120)]


def stencil_pixel(x, y):
    # Night paper: a dark blue wash with the faint guide of every stroke.
    cx, cy = x + 0.5, y + 0.5
    shade = 0.85 + 0.15 * math.cos(math.hypot(cx - SIZE / 2, cy - SIZE / 2) / SIZE * math.pi)
    r, g, b = 22 * shade, 30 * shade, 52 * shade
    d = min(polyline_distance(cx, cy, to_pixels(s)) for s in STROKES)
    guide = max(0.0, min(1.0, (7.0 - d) / 2.0)) * 0.4
    return (r + (150 - r) * guide, g + (160 - g) * guide, b + (190 - b) * guide, 255)


def stroke_picture(upto):
    """The lantern inked up to stroke `upto`: each stroke's picture keeps the earlier strokes visible."""
    inked = [to_pixels(s) for s in STROKES[:upto + 1]]

    def pixel(x, y):
        cx, cy = x + 0.5, y + 0.5
        best, colour = 99.0, INK[0]
        for i, points in enumerate(inked):
            d = polyline_distance(cx, cy, points)
            if d < best:
                best, colour = d, INK[i]
        a = max(0.0, min(1.0, (8.0 - best) / 2.0))
        if upto == len(STROKES) - 1 and a == 0:
            # The finished lantern glows.
            glow = max(0.0, 1.0 - math.hypot(cx - SIZE / 2, cy - SIZE / 2 - 10) / 60.0) * 0.35
            return (255, 210, 110, 255 * glow)
        return (*colour, 255 * a)

    return png(SIZE, SIZE, pixel)


def disc(size, inner, outer, ring):
    def pixel(x, y):
        d = math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2)
        if d > size / 2 - 0.5:
            return (0, 0, 0, 0)
        a = min(1.0, (size / 2 - d) * 1.5)
        colour = ring if d > size / 2 - 3 else inner if d < size / 4 else outer
        return (*colour, 255 * a)

    return png(size, size, pixel)


def paint_brush(x, y):
    # A round brush 48 wide, 64 tall: a wooden handle and a rainbow-dipped tip at the bottom left.
    if 18 <= x < 30 and y < 40:
        return (150, 96, 52, 255)
    if 16 <= x < 32 and 40 <= y < 46:
        return (200, 200, 210, 255)
    d = math.hypot(x + 0.5 - 24, y + 0.5 - 50)
    if y >= 46 and d < 12 - (y - 46) * 0.3:
        hue = (x / 48.0) * 6
        r, g, b = hsv(hue)
        return (r, g, b, 255)
    return (0, 0, 0, 0)


def hsv(h):
    i = int(h) % 6
    f = h - int(h)
    q, t = 255 * (1 - f), 255 * f
    return [(255, t, 0), (q, 255, 0), (0, 255, t), (0, q, 255), (t, 0, 255), (255, 0, q)][i]


def stamp(x, y):
    d = math.hypot(x + 0.5 - 32, y + 0.5 - 32) / 32
    a = max(0.0, 1.0 - d) ** 1.5 * 255
    return (a, a, a, a)


def make_pictures():
    write(os.path.join(STROKE, "node.png"), disc(18, (255, 244, 200), (240, 190, 90), (90, 60, 30)))
    write(os.path.join(STROKE, "end.png"), disc(28, (255, 255, 255), (255, 120, 80), (120, 40, 30)))
    write(os.path.join(STROKE, "paint_brush.png"), png(48, 64, paint_brush))
    write(os.path.join(STROKE, "stamp.png"), png(64, 64, stamp))


def make_stencil():
    strokes = []
    for i, points in enumerate(STROKES):
        strokes.append({"path": {
            "tex": base64.b64encode(stroke_picture(i)).decode("ascii"),
            "result": [{"x": x, "y": y} for x, y in points],
        }})
    document = {"tex_bg_stencil": base64.b64encode(png(SIZE, SIZE, stencil_pixel)).decode("ascii"), "strokes": strokes}
    write(os.path.join(STROKE, "lantern.stencil.txt"), json.dumps(document, indent=1).encode("utf-8"))


def make_spark():
    template = {
        "$template": 1,
        "name": "Spark",
        "rect": {"sizeDelta": [10, 10], "localEulerAngles": [0, 0, 45]},
        "components": [{"$type": "Image", "Color": "#FFE38AFF", "RaycastTarget": False}],
    }
    write(os.path.join(STROKE, "spark.prefab"), (json.dumps(template, indent=2) + "\n").encode("utf-8"))


def make_brush_figure():
    folder = os.path.join(STROKE, "brush.figure")
    # A quill: a feather on a shaft, its nib at the figure's origin so it sits on the traced point.
    write(os.path.join(folder, "shaft.png"), png(8, 70, lambda x, y: (230, 220, 200, 255 if 2 <= x < 6 else 0)))
    write(os.path.join(folder, "vane.png"), png(34, 52, lambda x, y: (
        120 + y, 170, 230, 255 if abs(x + 0.5 - 17) < 17 * math.sin(math.pi * (y + 0.5) / 52) else 0)))
    write(os.path.join(folder, "nib.png"), png(10, 14, lambda x, y: (60, 50, 40, 255 if abs(x + 0.5 - 5) < 5 * (y + 0.5) / 14 else 0)))
    figure = {
        "name": "brush",
        "bones": [
            {"name": "root"},
            {"name": "quill", "parent": "root", "y": 8},
            {"name": "vane", "parent": "quill", "y": 50},
        ],
        "slots": [
            {"name": "shaft", "bone": "quill", "attachment": "shaft"},
            {"name": "vane", "bone": "vane", "attachment": "vane"},
            {"name": "nib", "bone": "root", "attachment": "nib"},
        ],
        "skins": {"default": {
            "shaft": {"shaft": {"image": "shaft.png", "y": 35}},
            "vane": {"vane": {"image": "vane.png"}},
            "nib": {"nib": {"image": "nib.png", "y": 7, "rotation": 180}},
        }},
        "animations": {"idle": {
            "duration": 0.8,
            "bones": {
                "quill": {"rotate": [{"time": 0, "value": 0}, {"time": 0.4, "value": -8}, {"time": 0.8, "value": 0}]},
                "vane": {"rotate": [{"time": 0, "value": 0}, {"time": 0.4, "value": 10}, {"time": 0.8, "value": 0}]},
            },
        }},
    }
    write(os.path.join(folder, "figure.json"), (json.dumps(figure, indent=2) + "\n").encode("utf-8"))


# ---------------------------------------------------------------- sound

RATE = 16000


def write_wave(path, samples):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", max(-32767, min(32767, int(s * 32767)))) for s in samples))


def tone(t, hz, length, bright=0.3):
    if t < 0 or t > length:
        return 0.0
    attack = min(1.0, t / 0.015)
    decay = math.exp(-3.5 * t / length) * (1 - t / length)
    return attack * decay * (math.sin(2 * math.pi * hz * t) + bright * math.sin(4 * math.pi * hz * t))


def track(notes, beat, drone_hz, seconds):
    """A loop of `seconds`: every note dies away before the end and the drone's cycles fit the length."""
    frames = int(RATE * seconds)
    drone = round(drone_hz * seconds) / seconds
    out = []
    for i in range(frames):
        t = i / RATE
        s = 0.12 * math.sin(2 * math.pi * drone * t) * (0.8 + 0.2 * math.sin(2 * math.pi * t / seconds))
        for start, semis, length in notes:
            s += 0.28 * tone(t - start * beat, 220 * 2 ** (semis / 12), length * beat)
        out.append(s * 0.8)
    return out


def make_sound():
    night = [(0, 0, 2), (2, 3, 2), (4, 7, 2), (6, 5, 2), (8, 3, 3), (11, 0, 1)]
    song = [(0, 12, 1), (1, 14, 1), (2, 16, 2), (4, 19, 1), (5, 16, 1), (6, 14, 2), (8, 12, 2), (10, 9, 2)]
    write_wave(os.path.join(AUDIO, "harbour_night.mp3"), track(night, 0.5, 55, 6.0))
    write_wave(os.path.join(AUDIO, "lantern_song.mp3"), track(song, 0.45, 82.5, 5.4))
    bell = [0.5 * tone(i / RATE, 880, 0.45, 0.6) + 0.2 * tone(i / RATE, 1320, 0.3) for i in range(int(RATE * 0.5))]
    write_wave(os.path.join(AUDIO, "bell.mp3"), bell)
    # Two soft chimes a bar; the length holds whole cycles of both pitches, so the loop has no seam.
    length = 1.2
    chime = [0.35 * (tone(i / RATE, 660, 0.55) + tone(i / RATE - 0.6, 990, 0.55)) for i in range(int(RATE * length))]
    write_wave(os.path.join(AUDIO, "chime_loop.mp3"), chime)


if __name__ == "__main__":
    make_pictures()
    make_stencil()
    make_spark()
    make_brush_figure()
    make_sound()
