"""The faces of the story's people: the features painted on a head (eyes, brows, nose, cheeks, mouth) and the
check every script that paints one runs on what it wrote (portraits, walking figures, notebook cards, chat
heads), so no face leaves the scripts as a blank disc.

A figure's head picture carries its eyes, brows and nose; its mouth is an attachment of its own, one per
expression the story names (the figure's skin swaps it), so the check looks at the figure in each of them.
"""
import json
import math
import os
import struct
import zlib

from paint import mix


# ---------------------------------------------------------------- the people's colours

# One look per speaking character, shared by their portrait, walking figure, notebook card and chat head: skin, iris,
# brows, lips and hair, optionally cheeks, a frown (brow_tilt), the eyes' half spacing, a bald crown (bald: the
# hair only round the sides, no fringe) and a white moustache and beard (beard: its colour).
LOOKS = {
    "mo": {"skin": (236, 204, 176), "iris": (62, 44, 34), "brow": (36, 30, 30), "lips": (150, 74, 66),
           "hair": (36, 30, 30)},
    "yue": {"skin": (242, 212, 188), "iris": (104, 64, 40), "brow": (84, 48, 30), "lips": (184, 72, 80),
            "hair": (90, 50, 30), "cheek": (232, 140, 140), "spacing": 14},
    "sulan": {"skin": (216, 178, 146), "iris": (56, 66, 80), "brow": (84, 94, 112), "lips": (146, 76, 66),
              "hair": (96, 108, 128), "brow_tilt": 0.8},
    "chun": {"skin": (244, 216, 190), "iris": (44, 32, 28), "brow": (24, 22, 26), "lips": (190, 82, 86),
             "hair": (24, 22, 26), "cheek": (236, 150, 140), "spacing": 14},
    "keeper": {"skin": (226, 190, 160), "iris": (70, 84, 96), "brow": (196, 196, 200), "lips": (140, 72, 64),
               "hair": (176, 178, 184), "brow_tilt": 1.0, "spacing": 14, "bald": True, "beard": (214, 214, 218)},
    "fisher": {"skin": (196, 150, 112), "iris": (40, 34, 30), "brow": (30, 28, 26), "lips": (130, 70, 56),
               "hair": (30, 28, 26)},
    "aunt": {"skin": (232, 196, 164), "iris": (74, 54, 40), "brow": (110, 96, 88), "lips": (176, 80, 74),
             "hair": (120, 104, 96), "cheek": (226, 140, 120), "spacing": 14},
}


# ---------------------------------------------------------------- painting

def _ellipse(u, v, rx, ry):
    return (u / rx) ** 2 + (v / ry) ** 2 <= 1


def features(look, u, v, scale=1.0):
    """The colour of a face feature at (u, v) from the middle of the eyes (y down, in pixels at scale 1), or
    None where the skin shows. look: skin, iris, brow (colours) and optionally cheek, brow_tilt (a frown when
    above 0) and spacing (half the distance between the eyes)."""
    u, v = u / scale, v / scale
    spacing = look.get("spacing", 15)
    eu = abs(u) - spacing
    # Eyes: a light almond with its iris and a small light in it.
    if _ellipse(eu, v, 6.5, 4.2):
        if math.hypot(eu + 1.5, v + 1.5) < 1.4:
            return (250, 246, 236)
        if _ellipse(eu, v, 3.6, 3.8):
            return look["iris"]
        return (246, 240, 230)
    if _ellipse(eu, v, 7.6, 5.4) and v < 0.5:
        return mix(look["brow"], (20, 16, 16), 0.4)  # the upper lid
    # Brows: a short arch above each eye, its inner end lowered by the look's frown.
    bv = v + 11 + look.get("brow_tilt", 0.0) * eu * 0.25
    if abs(eu) < 8 and abs(bv + 0.04 * eu * eu) < 1.8:
        return look["brow"]
    # Nose: a soft shadow line down the middle and a dot at its foot.
    if abs(u) < 1.2 and 4 < v < 13:
        return mix(look["skin"], (120, 80, 64), 0.35)
    if _ellipse(u, v - 14, 3.2, 1.3):
        return mix(look["skin"], (120, 80, 64), 0.5)
    # Cheeks.
    if "cheek" in look and math.hypot(eu - 1, v - 11) < 5:
        return mix(look["skin"], look["cheek"], 0.45)
    return None


def head(w, h, look, eye_line):
    """A head picture w by h: the skin's oval with its features, the eyes' middle eye_line pixels from the top."""
    def pixel(x, y):
        dx, dy = (x + 0.5 - w / 2) / (w / 2), (y + 0.5 - h / 2) / (h / 2)
        if dx * dx + dy * dy > 1:
            return (0, 0, 0, 0)
        colour = features(look, x + 0.5 - w / 2, y + 0.5 - eye_line)
        return (*(colour or look["skin"]), 255)
    return pixel


def _on_mouth(u, v, smile, depth):
    """Whether a point is on a closed mouth: u from -1 to 1 across it, v in pixels below its corners' line."""
    if abs(u) > 0.9:
        return False
    curve = (1 - u * u) * depth if smile else 0.6 * u * u
    return abs(v - curve) < 1.6


def mouth(w, h, lips, smile):
    """A closed mouth picture, straight or smiling, three pixels thick."""
    def pixel(x, y):
        on = _on_mouth((x + 0.5) / w * 2 - 1, y + 0.5 - 2, smile, h - 4)
        return (*lips, 255) if on else (0, 0, 0, 0)
    return pixel


def still_face(look, u, v, scale, smile=False):
    """features() with the mouth of a picture that has no mouth of its own, 22 pixels (at scale 1) below the
    eyes' middle."""
    if _on_mouth(u / (11 * scale), (v - 22 * scale) / scale, smile, 4):
        return look["lips"]
    return features(look, u, v, scale)


def beard(look, u, mouth_v, scale):
    """The colour of a look's white moustache and short beard at u across the face and mouth_v below the mouth's
    line (in pixels of a face at that scale), or None: only a look with a beard has one."""
    if "beard" not in look:
        return None
    mv = mouth_v / scale
    if -10 / 1.6 < mv < -1 and abs(u) / scale < 28 / 1.6 + mv * 0.6:
        return look["beard"]                               # the moustache
    if mv > 5 / 1.6 and abs(u) / scale < 46 / 1.6 - mv * 0.5:
        return look["beard"]                               # the short beard
    return None


HEAD_W, HEAD_H, EYE_LINE = 90, 100, 52


def write_face(png, folder, look):
    """Writes a portrait figure's face pictures: its head with eyes, brows and nose, and its mouths, one per
    expression (plain and smiling), with png(path, w, h, pixel) of the calling script."""
    png(os.path.join(folder, "head.png"), HEAD_W, HEAD_H, head(HEAD_W, HEAD_H, look, EYE_LINE))
    png(os.path.join(folder, "mouth.png"), 30, 10, mouth(30, 10, look["lips"], False))
    png(os.path.join(folder, "mouth_smile.png"), 30, 10, mouth(30, 10, look["lips"], True))


# ---------------------------------------------------------------- reading back

def read_png(path):
    """(w, h, rows) of an 8-bit RGBA PNG, rows as lists of (r, g, b, a)."""
    with open(path, "rb") as f:
        data = f.read()
    pos, idat, w, h = 8, b"", 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            w, h, depth, colour = struct.unpack(">IIBB", body[:10])
            if depth != 8 or colour != 6:
                raise ValueError(path + ": not an 8-bit RGBA picture")
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw, stride, rows, previous = zlib.decompress(idat), w * 4, [], bytearray(w * 4)
    for y in range(h):
        kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - 4] if i >= 4 else 0
            b, c = previous[i], previous[i - 4] if i >= 4 else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append([tuple(line[i:i + 4]) for i in range(0, stride, 4)])
        previous = line
    return w, h, rows


def _darkness(colour):
    r, g, b = colour[:3]
    return 0.299 * r + 0.587 * g + 0.114 * b


def blank_face_fault(name, rows, face, skin, shown=None):
    """Why the face region (x0, y0, x1, y1) of a picture reads as blank, or None when it has eyes and a mouth:
    in its upper half and in its lower half, pixels clearly darker than the skin. With shown (the whole
    portrait as drawn), a feature counts only where nothing drawn over it (hair, a cap) hides it."""
    x0, y0, x1, y1 = face
    h, w = len(rows), len(rows[0])
    middle = (y0 + y1) // 2
    skin_light = _darkness(skin)
    for part, top, bottom in (("eyes", y0, middle), ("mouth", middle, y1)):
        dark = sum(1 for y in range(max(0, top), min(h, bottom)) for x in range(max(0, x0), min(w, x1))
                   if rows[y][x][3] > 200 and _darkness(rows[y][x]) < skin_light - 60
                   and (shown is None or shown[y][x] == rows[y][x]))
        if dark < 6:
            return f"{name}: no {part} to be seen on the face (region {face}, {dark} dark pixels)"
    return None


def check_picture(path, face, skin):
    """Raises when the still portrait at path has a blank face in the region given."""
    _, _, rows = read_png(path)
    fault = blank_face_fault(path, rows, face, skin)
    if fault:
        raise SystemExit("blank face: " + fault)


def _bone_at(data, name):
    """Where a bone's origin stands in the setup pose (the figure's bones are placed, not turned)."""
    bones = {b["name"]: b for b in data["bones"]}
    x = y = 0.0
    while name:
        b = bones[name]
        x, y = x + b.get("x", 0), y + b.get("y", 0)
        name = b.get("parent")
    return x, y


def _figure_composite(folder, data, attachment_for_slot, drawn=lambda slot: True):
    """The figure's setup pose painted into a picture: each slot's attachment centred on its bone's place
    plus its own offset (y up in the figure, down in the picture). Returns (w, h, rows, place) where place
    maps a figure point to picture pixels. Slots drawn() refuses keep their room in the picture, unpainted."""
    skin = data["skins"]["default"]
    pieces = []
    for slot in data["slots"]:
        name = attachment_for_slot(slot)
        entry = skin.get(slot["name"], {}).get(name) if name else None
        if entry is None:
            continue
        bx, by = _bone_at(data, slot["bone"])
        w, h, rows = read_png(os.path.join(folder, entry["image"]))
        pieces.append((bx + entry.get("x", 0), by + entry.get("y", 0), w, h, rows, drawn(slot)))
    left = min(cx - w / 2 for cx, _, w, _, _, _ in pieces)
    top = max(cy + h / 2 for _, cy, _, h, _, _ in pieces)
    width = int(math.ceil(max(cx + w / 2 for cx, _, w, _, _, _ in pieces) - left))
    height = int(math.ceil(top - min(cy - h / 2 for _, cy, _, h, _, _ in pieces)))
    canvas = [[(0, 0, 0, 0)] * width for _ in range(height)]
    for cx, cy, w, h, rows, painted in pieces:
        if not painted:
            continue
        ox, oy = int(round(cx - w / 2 - left)), int(round(top - (cy + h / 2)))
        for y in range(h):
            for x in range(w):
                p = rows[y][x]
                if p[3] > 0 and 0 <= oy + y < height and 0 <= ox + x < width:
                    a = p[3] / 255
                    q = canvas[oy + y][ox + x]
                    canvas[oy + y][ox + x] = (*(round(p[i] * a + q[i] * (1 - a)) for i in range(3)),
                                              max(p[3], q[3]))

    def place(x, y):
        return int(round(x - left)), int(round(top - y))
    return width, height, canvas, place


def check_figure(folder, skin):
    """Raises when the portrait figure in folder shows a blank face in any of its expressions: the head's
    picture as the setup pose places it, once with each mouth the skin offers, its features seen through
    whatever the figure draws over the face."""
    with open(os.path.join(folder, "figure.json"), encoding="utf-8") as f:
        data = json.load(f)
    # A figure without a mouth of its own wears its face on its head picture.
    mouths = list(data["skins"]["default"].get("mouth", {})) or [None]
    head_entry = data["skins"]["default"]["head"]["head"]
    hw, hh, _ = read_png(os.path.join(folder, head_entry["image"]))
    for expression in mouths:
        def chosen(slot, expression=expression):
            return expression if slot["name"] == "mouth" and expression else slot.get("attachment")
        _, _, shown, place = _figure_composite(folder, data, chosen)
        _, _, rows, _ = _figure_composite(folder, data, chosen, lambda slot: slot["name"] in ("head", "mouth"))
        slot = next(s for s in data["slots"] if s["name"] == "head")
        bx, by = _bone_at(data, slot["bone"])
        hx, hy = bx + head_entry.get("x", 0), by + head_entry.get("y", 0)
        # The face: the middle of the head, from a little above its centre to near its chin.
        x0, y0 = place(hx - hw * 0.32, hy + hh * 0.12)
        x1, y1 = place(hx + hw * 0.32, hy - hh * 0.36)
        fault = blank_face_fault(f"{folder} ({expression or 'face'})", rows, (x0, y0, x1, y1), skin, shown)
        if fault:
            raise SystemExit("blank face: " + fault)
