"""The harbour's one lighthouse, as every picture it stands in draws it: a tapering white tower with two red
bands, a dark gallery ledge, the glass lamp housing (lit warm or dark) and a red cap with its vane.

A picture places it by the foot of its tower and its height, and gives the hour's light as a tint the tower's
paint is multiplied by (DAWN, DUSK, NIGHT, FOG): the shape and colours stay, only the light on them changes.
"""

WHITE = (236, 230, 218)
RED = (190, 58, 52)
IRON = (38, 36, 40)
CAP = (150, 44, 40)
LAMP_LIT = (255, 230, 150)
LAMP_DARK = (62, 72, 86)

DAY = (1.0, 1.0, 1.0)
DAWN = (1.0, 0.88, 0.82)
DUSK = (0.82, 0.66, 0.66)
NIGHT = (0.36, 0.40, 0.52)
FOG = (0.62, 0.64, 0.68)

# The lamp's middle, as a share of the height above the tower's foot: a beam starts there.
LAMP_AT = 0.90


def lamp_point(foot_x, foot_y, height):
    """Where the lamp burns in the picture, for a beam or a glow to start from."""
    return foot_x, foot_y - height * LAMP_AT


def lighthouse(x, y, foot_x, foot_y, height, light=DAY, lit=True):
    """The lighthouse's colour at a pixel, or None off it. The tower stands on (foot_x, foot_y) and is height
    pixels tall from its foot to the tip of its vane."""
    u = (foot_y - (y + 0.5)) / height        # 0 at the foot, 1 at the vane's tip
    dx = abs(x + 0.5 - foot_x) / height
    if u < 0 or u > 1:
        return None
    colour = None
    if u < 0.76:
        # The tower narrows from its foot to the gallery; two red bands round it.
        if dx < 0.14 - 0.05 * (u / 0.76):
            band = 0.22 < u < 0.34 or 0.50 < u < 0.62
            colour = RED if band else WHITE
            # The side away from the light falls into shade.
            if x + 0.5 > foot_x + 0.03 * height:
                colour = tuple(c * 0.82 for c in colour)
    elif u < 0.80:
        if dx < 0.14:
            colour = IRON
    elif u < 0.93:
        if dx < 0.075:
            mullion = abs(x + 0.5 - foot_x) < max(1.0, 0.012 * height)
            if mullion:
                colour = IRON
            else:
                return LAMP_LIT if lit else tuple(c * t for c, t in zip(LAMP_DARK, light))
        elif dx < 0.09:
            colour = IRON
    elif u < 0.98:
        if dx < 0.09 * (1 - (u - 0.93) / 0.05) + 0.015:
            colour = CAP
    elif dx < max(0.008, 0.5 / height):
        colour = IRON
    if colour is None:
        return None
    return tuple(c * t for c, t in zip(colour, light))
