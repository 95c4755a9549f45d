#!/usr/bin/env python3
"""Paints the pictures of the page framework: the panels (both opaque: nothing of the scene shows through a text), the button face, the notice
icons (map, chat, forum) and the phone's settings and put-away icons, the notice sweep line, the save and menu buttons' icons, the loading lantern and the red dot
that marks a button with something new behind it.

Run from the repository root: python3 tools/art/make_page_art.py
It writes the pictures into content/Pictures/UI/.
"""
import math
import os
import paint
from paint import clamp

OUT = "content/Pictures/UI"


def write_png(name, w, h, pixel):
    path = os.path.join(OUT, name)
    print("wrote", path, paint.write_png(path, w, h, pixel), "bytes")


def panel(x, y, w=256, h=160, opacity=255):
    d = paint.box_distance(x, y, w, h, 22)
    if d > 0.5:
        return (0, 0, 0, 0)
    edge = min(1.0, 0.5 - d)
    t = y / h
    fill = (18 + 10 * t, 26 + 12 * t, 40 + 14 * t)
    if d > -4:
        fill = (196, 164, 98)  # the lantern-gold rim
    return (*fill, opacity * edge)


def solid_panel(x, y):
    """The panel of popups, notices and the save slots (as opaque as the other)."""
    return panel(x, y, opacity=255)


def button(x, y, w=192, h=64):
    d = paint.box_distance(x, y, w, h, 16)
    if d > 0.5:
        return (0, 0, 0, 0)
    edge = min(1.0, 0.5 - d)
    t = y / h
    fill = (52 - 18 * t, 88 - 24 * t, 96 - 22 * t)
    if d > -3:
        fill = (214, 186, 120)
    return (*fill, 255 * edge)


def disc(x, y, cx, cy, r):
    return math.hypot(x + 0.5 - cx, y + 0.5 - cy) <= r


def icon_map(x, y, s=96):
    # A folded map: three panels with a red path and a pin.
    if not (14 <= x < 82 and 20 <= y < 78):
        return (0, 0, 0, 0)
    panel_index = (x - 14) // 23
    shade = (236, 222, 186) if panel_index % 2 == 0 else (210, 194, 152)
    if abs((y - 20) - 0.6 * (x - 14) - 8) < 2.2:
        shade = (178, 52, 44)
    if disc(x, y, 62, 40, 7):
        shade = (178, 52, 44)
    return (*shade, 255)


def icon_chat(x, y, s=96):
    # A speech bubble with three dots.
    inside = paint.box_distance(x - 0, y - 4, 80 + 16, 56 + 8, 18) < -8
    tail = 20 <= x < 40 and 60 <= y < 80 and (x - 20) > (y - 60)
    if not (inside or tail):
        return (0, 0, 0, 0)
    for cx in (30, 48, 66):
        if disc(x, y, cx, 38, 6):
            return (40, 70, 88, 255)
    return (232, 240, 236, 255)


def icon_website(x, y, s=96):
    # A globe: a circle with meridians and a parallel.
    r = math.hypot(x + 0.5 - 48, y + 0.5 - 48)
    if r > 36:
        return (0, 0, 0, 0)
    lines = abs(r - 34) < 2 or abs(x + 0.5 - 48) < 1.5 or abs(y + 0.5 - 48) < 1.5
    lines = lines or abs(math.hypot((x + 0.5 - 48) * 2.2, y + 0.5 - 48) - 34) < 2.5
    return (236, 228, 200, 255) if lines else (58, 110, 150, 230)


def icon_settings(x, y, s=96):
    """A pale cog with eight teeth round a dark hub: the phone's settings."""
    px, py = x + 0.5 - s / 2, y + 0.5 - s / 2
    r = math.hypot(px, py)
    tooth = math.cos(math.atan2(py, px) * 8) > 0.25
    outer = 36 if tooth else 28
    alpha = max(0.0, min(1.0, outer + 0.5 - r))
    if alpha <= 0:
        return (0, 0, 0, 0)
    if r < 12:
        return (40, 70, 88, 255)
    return (236, 228, 200, clamp(255 * alpha))


def icon_put_away(x, y, s=96):
    """A small phone above a downward arrow: the phone goes back into the pocket."""
    body = paint.box_distance(x - 30, y - 8, 36, 50, 6)
    if body < 0.5:
        if body > -4 or (36 <= x < 60 and 20 <= y < 44):
            return (236, 228, 200, clamp(255 * min(1.0, 0.5 - body)))
        return (0, 0, 0, 0)
    # The arrow: a shaft and a head pointing down, below the phone.
    shaft = 44 <= x < 52 and 62 <= y < 76
    head = 76 <= y < 90 and abs(x + 0.5 - 48) <= (90 - y) * 1.1
    if shaft or head:
        return (242, 196, 107, 255)
    return (0, 0, 0, 0)


def icon_save(x, y, s=96):
    # A lantern-lit book with a ribbon: the save mark.
    if not (18 <= x < 78 and 14 <= y < 84):
        return (0, 0, 0, 0)
    if x < 24:
        return (120, 70, 40, 255)
    if 56 <= x < 64 and y < 60 + (4 - abs(x - 60)) * 2:
        return (196, 52, 48, 255)
    return (176, 112, 60, 255) if (y < 18 or y >= 80) else (212, 150, 84, 255)


def icon_menu(x, y, s=96):
    """The in-game menu's mark: three lantern-gold dots on a dark round plate with a gold rim (the backlog has the bars)."""
    d = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2)
    r = s / 2 - 2
    alpha = max(0.0, min(1.0, r + 0.5 - d))
    if alpha <= 0:
        return (0, 0, 0, 0)
    if d > r - 4:
        return (196, 164, 98, clamp(255 * alpha))
    for cx in (28, 48, 68):
        dot = max(0.0, min(1.0, 6.5 - math.hypot(x + 0.5 - cx, y + 0.5 - s / 2)))
        if dot > 0:
            return paint.mix((22, 30, 46), (232, 204, 140), dot) + (255,)
    return (22, 30, 46, 255)


def line(x, y, w=512, h=8):
    # A bright horizontal sweep fading towards both ends.
    t = abs(x + 0.5 - w / 2) / (w / 2)
    return (255, 236, 190, 255 * (1 - t) ** 1.5)


def lantern(x, y, s=128):
    glow = math.hypot(x + 0.5 - 64, y + 0.5 - 70)
    body = paint.box_distance(x - 0, y - 6, 128, 116, 30) < -26 and 40 <= x < 88
    if 56 <= x < 72 and 14 <= y < 24:
        return (60, 44, 30, 255)
    if body:
        return (232, 120 + (y - 30), 60, 255)
    return (255, 190, 90, max(0, 120 - glow * 2.2))


def red_point(x, y, s=32):
    """A lantern-red dot with a pale rim and a small glint, soft at the edge."""
    d = math.hypot(x + 0.5 - s / 2, y + 0.5 - s / 2)
    r = s / 2 - 1.5
    alpha = max(0.0, min(1.0, r + 0.5 - d))
    if alpha <= 0:
        return (0, 0, 0, 0)
    rim = max(0.0, min(1.0, d - (r - 3)))
    fill = paint.mix((214, 48, 40), (250, 226, 200), rim * 0.85)
    glint = max(0.0, 1 - math.hypot(x + 0.5 - s * 0.36, y + 0.5 - s * 0.34) / (s * 0.14))
    fill = paint.mix(fill, (255, 240, 228), glint * 0.8)
    return (clamp(fill[0]), clamp(fill[1]), clamp(fill[2]), clamp(255 * alpha))


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png("panel.png", 256, 160, panel)
    write_png("panel_solid.png", 256, 160, solid_panel)
    write_png("button.png", 192, 64, button)
    write_png("icon_map.png", 96, 96, icon_map)
    write_png("icon_chat.png", 96, 96, icon_chat)
    write_png("icon_website.png", 96, 96, icon_website)
    write_png("icon_settings.png", 96, 96, icon_settings)
    write_png("icon_put_away.png", 96, 96, icon_put_away)
    write_png("icon_save.png", 96, 96, icon_save)
    write_png("icon_menu.png", 96, 96, icon_menu)
    write_png("notice_line.png", 512, 8, line)
    write_png("lantern.png", 128, 128, lantern)
    write_png("red_point.png", 32, 32, red_point)


if __name__ == "__main__":
    main()
