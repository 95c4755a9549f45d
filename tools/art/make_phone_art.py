#!/usr/bin/env python3
"""Paints the pictures of the phone and its apps, the clue board and the ending collection: the phone body,
the chat bubbles, the contacts' and roles' head icons, the forum banners, the clue icons and the board's line,
and the ending collection's node faces.

Run from the repository root: python3 tools/art/make_phone_art.py
It writes the pictures into content/Pictures/Phone/ and the role heads into content/HeadIcon/.
"""
import math
import os
import faces
import paint
from lighthouse import DUSK, LAMP_LIT, NIGHT, lamp_point, lighthouse
from paint import clamp

PHONE = "content/Pictures/Phone"
HEADS = "content/HeadIcon"


def write_png(folder, name, w, h, pixel):
    path = os.path.join(folder, name)
    print("wrote", path, paint.write_png(path, w, h, pixel), "bytes")


def rounded_box_distance(x, y, w, h, radius):
    """Signed distance to a rounded rectangle centred in the picture (negative inside)."""
    qx = abs(x + 0.5 - w / 2) - (w / 2 - radius)
    qy = abs(y + 0.5 - h / 2) - (h / 2 - radius)
    outside = math.hypot(max(qx, 0), max(qy, 0))
    return outside + min(max(qx, qy), 0) - radius


def box(w, h, radius, fill, rim=None, rim_width=4, alpha=255, shade=0.0):
    def pixel(x, y):
        d = rounded_box_distance(x, y, w, h, radius)
        if d > 0.5:
            return (0, 0, 0, 0)
        edge = min(1.0, 0.5 - d)
        t = y / h
        colour = tuple(c * (1 - shade * t) for c in fill)
        if rim is not None and d > -rim_width:
            colour = rim
        return (*colour, alpha * edge)
    return pixel


CHAT_EYES, CHAT_FACE = (64, 68), (44, 58, 84, 92)


def head(base, person, w=128):
    """A round head icon: a coloured disc with the person's face and hair in their own colours, the hair as their
    portrait wears it: a fringe over the brow, or grey hair round a bald crown."""
    look = faces.LOOKS[person]
    hair = look["hair"]
    bald = look.get("bald", False)

    def pixel(x, y):
        cx, cy = w / 2, w / 2
        d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
        if d > w / 2 - 1:
            return (0, 0, 0, 0)
        if d > w / 2 - 6:
            return (196, 164, 98, 255)
        face = math.hypot((x - cx) / 30, (y - cy - 12) / 36)
        if face < 1:
            if not bald and y + 0.5 < cy - 10 + 2 * math.sin(x * 0.5):
                return (*hair, 255)
            feature = faces.still_face(look, x + 0.5 - CHAT_EYES[0], y + 0.5 - CHAT_EYES[1], 0.75, smile=True)
            return (*(feature or look["skin"]), 255)
        hair_shape = math.hypot((x - cx) / 40, (y - cy + 2) / 42)
        if hair_shape < 1 and y < cy + 10:
            crown = bald and abs(x + 0.5 - cx) < 28 and y < cy - 4
            return (*(look["skin"] if crown else hair), 255)
        shoulders = math.hypot((x - cx) / 52, (y - w) / 36)
        if shoulders < 1:
            return (*(c * 0.6 for c in base), 255)     # their coat, in the disc's colour
        return (*base, 255)
    return pixel


def write_head(name, base, person):
    write_png(HEADS, name, 128, 128, head(base, person))
    faces.check_picture(os.path.join(HEADS, name), CHAT_FACE, faces.LOOKS[person]["skin"])


def group_icon(w=128):
    """Three small heads side by side on a dark disc."""
    heads = [(-28, (120, 150, 196)), (28, (196, 120, 132)), (0, (222, 190, 120))]

    def pixel(x, y):
        cx, cy = w / 2, w / 2
        d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
        if d > w / 2 - 1:
            return (0, 0, 0, 0)
        if d > w / 2 - 6:
            return (196, 164, 98, 255)
        for dx, colour in heads:
            if math.hypot(x - cx - dx, y - cy + 8) < 16 or math.hypot((x - cx - dx) / 22, (y - cy - 34) / 20) < 1:
                return (*colour, 255)
        return (32, 44, 62, 255)
    return pixel


def banner(sky, sea, lamp, light, w=640, h=300):
    """A forum post's picture: the sky at its hour over a dark sea, the lighthouse on the right with its lamp
    burning and the glow round it, a mooring post on the left."""
    foot_x, foot_y, height = w * 0.7, h * 0.6, 150
    lamp_x, lamp_y = lamp_point(foot_x, foot_y, height)

    def pixel(x, y):
        t = y / h
        tower = lighthouse(x, y, foot_x, foot_y, height, light)
        if tower:
            return (*(lamp if tower == LAMP_LIT else tower), 255)
        glow = max(0.0, 1 - math.hypot(x - lamp_x, y - lamp_y) / 90)
        if t < 0.6:
            base = tuple(s * (1 - 0.4 * t) + l * glow * 0.5 for s, l in zip(sky, lamp))
        else:
            wave = 0.08 * math.sin(x / 17 + y / 3)
            base = tuple(c * (0.8 + wave) for c in sea)
        if 0.45 < t < 0.6 and abs(x - w * 0.25) < 18 and t > 0.45:
            base = (24, 26, 34)
        return (*base, 255)
    return pixel


def clue_icon(kind, w=128):
    """A clue card's picture, drawn on a paper disc: a key, a letter, a lamp, the ghost fire of the old tale (a
    pale flame), the pier's third post standing in the water, the Petrel (a small ferry on the swell), the bolt of
    the lamp gallery's door, the old clock stopped at half past four or the lamp room's lens."""
    def pixel(x, y):
        cx, cy = w / 2, w / 2
        d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
        if d > w / 2 - 1:
            return (0, 0, 0, 0)
        if d > w / 2 - 5:
            return (120, 90, 50, 255)
        ink = (70, 52, 34, 255)
        if kind == "key":
            if 14 < math.hypot(x - cx + 22, y - cy) < 22 or (abs(y - cy) < 4 and cx - 6 < x < cx + 40) or (cx + 22 < x < cx + 28 and cy < y < cy + 16):
                return ink
        elif kind == "letter":
            if abs(x - cx) < 38 and abs(y - cy) < 26 and (abs(abs(x - cx) - 38) < 3 or abs(abs(y - cy) - 26) < 3 or abs((y - cy + 26) - abs(x - cx) * 0.68) < 3):
                return ink
        elif kind == "fire":
            # A flickering flame: a round foot rising into a tip that bends in the wind, with a tongue beside it,
            # its heart pale green as the old folk tell it.
            rise = (y - cy + 38) / 52
            bend = 9 * (1 - rise) * math.sin((1 - rise) * 3.2)
            r = math.hypot(x - cx, y - cy - 14)
            tip = cy - 38 < y < cy + 14 and abs(x - cx - bend) < 22 * rise
            tongue = cy - 14 < y < cy + 6 and abs(x - cx + 20 + (cy + 6 - y) * 0.3) < 5 * (y - cy + 14) / 20
            if r < 22 or tip or tongue:
                inner_rise = (y - cy + 16) / 38
                inner = math.hypot(x - cx, y - cy - 18) < 12 or (cy - 16 < y < cy + 18 and abs(x - cx - bend) < 12 * inner_rise)
                return (150, 214, 170, 255) if inner else ink
        elif kind == "post":
            # A thick post with a cap and a rope round it, the water lapping at its foot; three notches on the cap.
            swell = cy + 24 + 3 * math.sin(x / 6)
            if abs(x - cx) < 11 and cy - 30 < y < swell:
                rope = abs(y - cy + 4) < 3
                notch = cy - 26 < y < cy - 18 and abs(x - cx) < 8 and abs((x - cx) % 6 - 3) < 1
                return (176, 132, 84, 255) if rope else ((232, 220, 192, 255) if notch else ink)
            if abs(x - cx) < 15 and cy - 36 < y <= cy - 30:
                return ink
            if abs(x - cx) < 44 and (abs(y - swell) < 2 or abs(y - swell - 12) < 2) and math.hypot(x - cx, y - cy) < w / 2 - 8:
                return ink
        elif kind == "ship":
            # A small ferry: a hull wider at the deck, a cabin with two windows, a funnel, on a line of swell.
            if cy + 4 < y < cy + 22 and abs(x - cx) < 42 - (y - cy - 4) * 0.9:
                return ink
            if cx - 20 < x < cx + 12 and cy - 14 < y <= cy + 4:
                window = cy - 8 < y < cy - 1 and (cx - 15 < x < cx - 8 or cx - 2 < x < cx + 5)
                return (220, 170, 70, 255) if window else ink
            if cx + 16 < x < cx + 24 and cy - 26 < y <= cy + 4:
                return ink
            if abs(x - cx) < 46 and abs(y - cy - 30 - 3 * math.sin(x / 7)) < 2:
                return ink
        elif kind == "bolt":
            # A door bolt: a plate with two staples and the bar through them, its knob turned up to be lifted.
            if abs(x - cx + 6) < 34 and abs(y - cy) < 16 and (abs(abs(x - cx + 6) - 34) < 3 or abs(abs(y - cy) - 16) < 3):
                return ink
            if abs(y - cy) < 5 and cx - 44 < x < cx + 44:
                return (176, 132, 84, 255)
            if abs(x - cx - 14) < 4 and cy - 30 < y <= cy:
                return ink
            if math.hypot(x - cx - 14, y - cy + 32) < 7:
                return ink
        elif kind == "clock":
            # The old clock's face, its hands stopped at half past four: the hour hand between four and five, the
            # minute hand straight down.
            r = math.hypot(x - cx, y - cy)
            if 38 < r < 44:
                return ink
            angle = math.atan2(x - cx, -(y - cy))
            for step in range(12):
                mark = step * math.pi / 6
                if 31 < r < 37 and abs(math.sin(angle - mark)) * r < 2.5 and math.cos(angle - mark) > 0:
                    return ink
            minute, hour = (cx, cy + 32), (cx + 20 * math.sin(math.radians(135)), cy - 20 * math.cos(math.radians(135)))
            for (hx, hy), width in ((minute, 2.5), (hour, 4)):
                ux, uy = hx - cx, hy - cy
                t = max(0.0, min(1.0, ((x - cx) * ux + (y - cy) * uy) / (ux * ux + uy * uy)))
                if math.hypot(x - cx - t * ux, y - cy - t * uy) < width:
                    return ink
            if r < 5:
                return ink
        elif kind == "lens":
            # The lamp's lens: rings of glass round a bright heart, its pieces set back in their places.
            r = math.hypot((x - cx) / 1.0, (y - cy) / 1.25)
            if r < 12:
                return (255, 214, 120, 255)
            if r < 46 and (abs(r % 11 - 5.5) < 1.6 or abs(x - cx) < 1.5):
                return ink
            if r < 46:
                return (214, 226, 232, 255)
        else:
            if (abs(x - cx) < 16 and abs(y - cy - 4) < 26) or (abs(x - cx) < 24 and abs(y - cy + 28) < 4) or (abs(x - cx) < 24 and abs(y - cy - 32) < 4):
                return (220, 170, 70, 255) if abs(x - cx) < 10 and abs(y - cy - 4) < 18 else ink
        return (232, 220, 192, 255)
    return pixel


def line(x, y, w=256, h=12):
    t = abs(y + 0.5 - h / 2) / (h / 2)
    return (206, 178, 112, 255 * max(0.0, 1 - t * t))


def node_face(top, bottom, w=320, h=200):
    """The face of a lit node: a vertical wash with a thin gold rim."""
    def pixel(x, y):
        d = rounded_box_distance(x, y, w, h, 18)
        if d > 0.5:
            return (0, 0, 0, 0)
        edge = min(1.0, 0.5 - d)
        if d > -4:
            return (196, 164, 98, 255 * edge)
        t = y / h
        return (*(a + (b - a) * t for a, b in zip(top, bottom)), 255 * edge)
    return pixel


def lock_face(x, y, w=320, h=200):
    d = rounded_box_distance(x, y, w, h, 18)
    if d > 0.5:
        return (0, 0, 0, 0)
    edge = min(1.0, 0.5 - d)
    cx, cy = w / 2, h / 2
    if 18 < math.hypot(x - cx, y - cy + 18) < 26 and y < cy - 10:
        return (120, 120, 128, 255)
    if abs(x - cx) < 34 and abs(y - cy - 14) < 26:
        return (120, 120, 128, 255)
    return (40, 42, 50, 235 * edge)


def main():
    write_png(PHONE, "phone_body.png", 240, 480, box(240, 480, 36, (14, 18, 28), rim=(60, 66, 80), rim_width=10))
    write_png(PHONE, "phone_screen.png", 200, 400, box(200, 400, 12, (36, 60, 92), shade=0.5))
    write_png(PHONE, "bubble_own.png", 160, 80, box(160, 80, 24, (150, 206, 120)))
    write_png(PHONE, "bubble_other.png", 160, 80, box(160, 80, 24, (236, 236, 240)))
    write_png(PHONE, "chat_panel.png", 200, 200, box(200, 200, 20, (24, 30, 44), alpha=240))
    write_png(PHONE, "input_bar.png", 400, 80, box(400, 80, 30, (238, 232, 214)))
    write_png(PHONE, "input_light.png", 400, 80, box(400, 80, 30, (255, 220, 120), alpha=150))
    write_png(PHONE, "group_icon.png", 128, 128, group_icon())
    write_png(PHONE, "forum_harbour.png", 640, 300, banner((70, 84, 120), (20, 36, 56), (255, 214, 120), DUSK))
    # Tonight's fog: a night sky thick with grey murk, the lamp's glow the only light through it.
    write_png(PHONE, "forum_fog.png", 640, 300, banner((72, 78, 92), (30, 36, 48), (236, 226, 184), NIGHT))
    write_png(PHONE, "forum_lamp.png", 640, 300, banner((18, 22, 40), (10, 14, 28), (255, 200, 110), NIGHT))
    write_png(PHONE, "clue_key.png", 128, 128, clue_icon("key"))
    write_png(PHONE, "clue_letter.png", 128, 128, clue_icon("letter"))
    write_png(PHONE, "clue_lamp.png", 128, 128, clue_icon("lamp"))
    write_png(PHONE, "clue_fire.png", 128, 128, clue_icon("fire"))
    write_png(PHONE, "clue_post.png", 128, 128, clue_icon("post"))
    write_png(PHONE, "clue_ship.png", 128, 128, clue_icon("ship"))
    write_png(PHONE, "clue_bolt.png", 128, 128, clue_icon("bolt"))
    write_png(PHONE, "clue_clock.png", 128, 128, clue_icon("clock"))
    write_png(PHONE, "clue_lens.png", 128, 128, clue_icon("lens"))
    write_png(PHONE, "clue_line.png", 256, 12, line)
    write_png(PHONE, "clue_card.png", 240, 90, box(240, 90, 14, (232, 220, 192), rim=(120, 90, 50)))
    write_png(PHONE, "node_stage.png", 320, 200, node_face((60, 90, 130), (24, 36, 60)))
    write_png(PHONE, "node_ending.png", 320, 200, node_face((150, 100, 60), (60, 30, 30)))
    write_png(PHONE, "node_lock.png", 320, 200, lock_face)
    write_head("head_mo.png", (52, 72, 104), "mo")
    write_head("head_yue.png", (104, 60, 80), "yue")
    # Su Lan's green oilskin and grey-blue hair, Chun's yellow raincoat and black hair, as their portraits.
    write_head("head_qingzi.png", (46, 84, 64), "sulan")
    write_head("head_bcmy.png", (214, 178, 52), "chun")
    # The chat's own contacts: the keeper's navy coat and grey hair, as his figure; Ah Hai's brown fishing jacket;
    # the shop auntie's orange apron and greying hair.
    write_head("head_keeper.png", (44, 66, 96), "keeper")
    write_head("head_fisher.png", (120, 84, 52), "fisher")
    write_head("head_aunt.png", (204, 116, 58), "aunt")


if __name__ == "__main__":
    main()
