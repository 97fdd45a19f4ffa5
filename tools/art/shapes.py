"""Shapes drawn on more than one sheet (the stage's pickups and the menu's icons share them), so that
a star, a heart or an item looks the same wherever it appears. Colours are the palette characters
every sheet gives the same meaning: y/Y/l gold, r/R red, b/B/c blue, g/G green, w white."""
import math
from pix import Canvas, grid


def star(size, fill, shade, light, gap, inner, drop):
    """A shaded five-pointed star, point up, on a size x size canvas: its points reach size / 2 - gap
    from the centre, its inner corners size / inner; drop moves it down a little so it sits centred."""
    c = Canvas(size, size)
    cx = cy = size / 2
    ro, ri = size / 2 - gap, size / inner
    pts = []
    for k in range(10):
        a = -math.pi / 2 + k * math.pi / 5
        r = ro if k % 2 == 0 else ri
        pts.append((cx + r * math.cos(a), cy + drop + r * math.sin(a)))
    c.polygon(pts, fill)
    c.shade(fill, shade, light)
    return c


# The heart pickup and the HUD heart (no outline)
HEART = """
    .rrr...rrr.
    rrwrr.rrrrr
    rwrrrrrrrrR
    rrrrrrrrrrR
    rrrrrrrrrRR
    .rrrrrrrRR.
    ..rrrrrRR..
    ...rrrRR...
    ....rRR....
    .....R.....
"""


def shield(rim_light=False):
    """The shield item, 16 x 17, with its white cross; no outline. rim_light: a light top edge."""
    c = Canvas(16, 17)
    c.ellipse(8, 7, 7, 6, 'b'); c.rect(1, 1, 14, 6, 'b')
    for y in range(7, 16):
        w = int(7 * (1 - ((y - 7) / 9) ** 1.6))
        c.hline(8 - w, 7 + w, y, 'b')
    if rim_light:
        c.rect(1, 1, 14, 1, 'c')
    c.shade('b', 'B', 'c')
    c.rect(7, 3, 2, 10, 'w'); c.rect(4, 6, 8, 2, 'w')
    return c


def chilli():
    """The chilli item (fire dash), outlined."""
    return grid("""
        .......GG.
        ......gG..
        ....rrrg..
        ...rwrrrR.
        ..rwrrrrR.
        ..rrrrrR..
        .rrrrrRR..
        .rrrrRR...
        rrrrRR....
        rrRR......
        RR........
    """).ringed('k')


def magnet():
    """The magnet item, poles down (red and blue), outlined."""
    return grid("""
        rrr..bbb
        rrr..bbb
        rr....bb
        rr....bb
        rrr..bbb
        .rrrbbb.
        ..rrbb..
    """).rot90().rot90().ringed('k')


# A tuft of grass (the Hills decoration; the Castle's moss tuft), no outline
GRASS_TUFT = """
    ..g....g...
    ..g.g..g.g.
    g.gg.g.gg..
    .ggGgggGgg.
    ggGGgGGGgGg
"""
