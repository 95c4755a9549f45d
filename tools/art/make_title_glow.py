#!/usr/bin/env python3
"""Paints the soft lantern glow that breathes behind the start screen's title.

Run from the repository root: python3 tools/art/make_title_glow.py
It writes content/Pictures/TitleGlow.png (512x192, white-gold, its alpha falling off from the centre).
"""
import math
import struct
import zlib

W, H = 512, 192


def png(path, rows):
    raw = b"".join(b"\x00" + bytes(r) for r in rows)

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


rows = []
for y in range(H):
    row = []
    for x in range(W):
        dx = (x + 0.5 - W / 2) / (W / 2)
        dy = (y + 0.5 - H / 2) / (H / 2)
        d = math.sqrt(dx * dx + dy * dy)
        a = max(0.0, 1.0 - d) ** 2.2
        warm = 1.0 - 0.35 * d
        row += [255, int(220 * warm + 20), int(150 * warm + 20), int(255 * a)]
    rows.append(row)
png("content/Pictures/TitleGlow.png", rows)
