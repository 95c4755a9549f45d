#!/usr/bin/env python3
"""Paints the soft lantern glow that breathes behind the start screen's title.

Run from the repository root: python3 tools/art/make_title_glow.py
It writes content/Pictures/TitleGlow.png (512x192, white-gold, its alpha falling off from the centre).
"""
import math
from paint import png_from_rows, save

W, H = 512, 192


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
save("content/Pictures/TitleGlow.png", png_from_rows(W, H, rows))
