"""What every art script shares: RGBA PNG and mono 16-bit WAVE encoding, the small colour helpers and the
rounded-rectangle shapes.

The scripts import it from their own folder (python3 puts a script's folder first on the path), so each is still
run from the repository root as before: python3 tools/art/make_x_art.py
"""
import math
import os
import struct
import wave
import zlib


def clamp(v):
    """A channel value rounded to the nearest byte."""
    return max(0, min(255, int(round(v))))


def clamp_down(v):
    """A channel value cut down to a byte (the older scripts' rule; their pictures stay byte for byte)."""
    return max(0, min(255, int(v)))


def mix(a, b, t):
    """The colour (or any tuple) the fraction t of the way from a to b."""
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def quay(x, y, top, lit):
    """The stone quay in the foreground of a harbour picture at a pixel, or None above it: a walkable top of
    slabs from the row top, 48 rows deep, over the quay's front wall of blocks. lit scales the stone's light (the
    dusk picture 1, the night one less)."""
    if y < top:
        return None
    if y < top + 3:
        return tuple(v * lit for v in (150, 132, 108))
    if y < top + 48:
        slab = (96, 84, 70) if ((x + (y - top) // 16 * 40) // 72) % 2 else (88, 77, 64)
        joint = (x + (y - top) // 16 * 40) % 72 < 2 or (y - top) % 16 == 0
        return tuple(v * lit for v in ((64, 56, 48) if joint else slab))
    row = (y - top - 48) // 22
    mortar = (y - top - 48) % 22 < 2 or (x + row * 37) % 90 < 3
    return tuple(v * lit for v in ((38, 33, 30) if mortar else (62, 54, 48)))


def box_distance(x, y, w, h, radius):
    """Signed distance to a rounded rectangle filling a w by h picture (negative inside)."""
    qx = abs(x + 0.5 - w / 2) - (w / 2 - radius)
    qy = abs(y + 0.5 - h / 2) - (h / 2 - radius)
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - radius


def cover(d):
    """Coverage of a pixel from its signed distance: smooth edges one pixel wide."""
    return max(0.0, min(1.0, 0.5 - d))


def rounded_box(w, h, radius, fill, rim=None, rim_width=4):
    """A rounded rectangle filling the picture: fill (a colour, or one by pixel) inside an optional rim."""
    def pixel(x, y):
        d = box_distance(x, y, w, h, radius)
        a = cover(d)
        if a <= 0:
            return (0, 0, 0, 0)
        colour = rim if rim is not None and d > -rim_width else fill(x, y) if callable(fill) else fill
        return (*colour, 255 * a)
    return pixel


def _chunk(kind, body):
    return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)


def png_from_rows(w, h, rows):
    """PNG bytes of an RGBA picture given as h rows of 4 * w bytes each, top row first."""
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    return (b"\x89PNG\r\n\x1a\n" + _chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + _chunk(b"IDAT", zlib.compress(raw, 9)) + _chunk(b"IEND", b""))


def png_bytes(w, h, pixel, to_byte=clamp):
    """PNG bytes of an RGBA picture; pixel(x, y) gives (r, g, b, a) in 0..255 with y downwards."""
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w):
            r, g, b, a = pixel(x, y)
            raw += bytes((to_byte(r), to_byte(g), to_byte(b), to_byte(a)))
    return (b"\x89PNG\r\n\x1a\n" + _chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + _chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + _chunk(b"IEND", b""))


def save(path, data):
    """Writes the bytes, making the folder first; returns the byte count."""
    folder = os.path.dirname(path)
    if folder:
        os.makedirs(folder, exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)
    return len(data)


def write_png(path, w, h, pixel, to_byte=clamp):
    """Paints and writes one picture; returns its size in bytes."""
    return save(path, png_bytes(w, h, pixel, to_byte))


# The ending screens show their picture in a 1280 by 720 frame; their art is laid out on 320 by 180 and painted
# this many times larger, so the screen shows it as painted rather than blown up.
ENDING_W, ENDING_H, ENDING_SCALE = 320, 180, 4


def write_ending_png(path, pixel):
    """Paints an ending picture laid out on ENDING_W by ENDING_H at ENDING_SCALE times that size: each pixel takes
    the colour at its centre's place in the layout."""
    def larger(x, y):
        return pixel((x + 0.5) / ENDING_SCALE, (y + 0.5) / ENDING_SCALE)
    return write_png(path, ENDING_W * ENDING_SCALE, ENDING_H * ENDING_SCALE, larger)


def write_png_in(folder, name, w, h, pixel, to_byte=clamp):
    """Paints and writes one picture into the folder, saying so."""
    path = os.path.join(folder, name)
    print("wrote", path, write_png(path, w, h, pixel, to_byte), "bytes")


def write_wav(path, rate, samples):
    """Writes mono 16-bit samples (already scaled to the 16-bit range) at the given rate."""
    folder = os.path.dirname(path)
    if folder:
        os.makedirs(folder, exist_ok=True)
    with wave.open(path, "wb") as f:
        f.setnchannels(1)
        f.setsampwidth(2)
        f.setframerate(rate)
        f.writeframes(b"".join(struct.pack("<h", int(s)) for s in samples))


def write_tone(path, seconds, sample, rate=22050, amplitude=32000):
    """Writes sample(t) for t in [0, seconds), each value clipped to -1..1 and scaled by the amplitude."""
    frames = int(rate * seconds)
    write_wav(path, rate, (max(-1.0, min(1.0, sample(i / rate))) * amplitude for i in range(frames)))
    return frames


def write_normalised(path, rate, samples, level=0.7):
    """Writes the samples scaled so that the loudest one stands at the given share of the 16-bit range."""
    peak = max(abs(s) for s in samples) or 1.0
    scale = level * 32767 / peak
    write_wav(path, rate, (s * scale for s in samples))


# Yue's house on the home pictures' quay: at their left, clear of Mo (who stands from column 185 on), a plank
# front under a pitched roof, with its door and the lamplit window of the room the evening's talk is held in.
HOUSE_LEFT, HOUSE_RIGHT = 24, 168


def yue_house(x, y, quay_top, lit):
    """The house's colour at a pixel of a 960x540 home picture, or None outside it; lit scales its daylight (the
    window's lamp keeps its own)."""
    eaves = quay_top - 130
    peak = eaves - 48
    base = quay_top + 4
    if not HOUSE_LEFT - 8 <= x <= HOUSE_RIGHT + 8 or not peak <= y < base:
        return None
    mid = (HOUSE_LEFT + HOUSE_RIGHT) / 2
    if y < eaves + 6:
        half = ((HOUSE_RIGHT - HOUSE_LEFT) / 2 + 8) * (y - peak) / (eaves + 6 - peak)
        if abs(x - mid) > half:
            return None
        shingle = (y - peak) % 7 < 1 or (x + (y - peak) // 7 * 5) % 14 < 1
        return tuple(v * lit for v in ((40, 28, 26) if shingle else (66, 44, 38)))
    if not HOUSE_LEFT <= x <= HOUSE_RIGHT:
        return None
    if 116 <= x <= 144 and y >= base - 62:
        frame = x < 119 or x > 141 or y < base - 59
        knob = abs(x - 137) < 2 and abs(y - (base - 30)) < 2
        return tuple(v * lit for v in ((150, 120, 70) if knob else (50, 34, 26) if frame else (82, 56, 40)))
    if 42 <= x <= 90 and eaves + 26 <= y <= eaves + 72:
        frame = x < 45 or x > 87 or y < eaves + 29 or y > eaves + 69 or abs(x - 66) < 2 or abs(y - (eaves + 49)) < 2
        if frame:
            return tuple(v * lit for v in (50, 34, 26))
        glow = 1 - min(1.0, math.hypot(x - 66, y - (eaves + 52)) / 40)
        return mix((196, 128, 64), (255, 214, 140), glow)
    plank = (y - eaves) % 10 < 1
    return tuple(v * lit for v in ((72, 52, 40) if plank else (104, 76, 56)))
