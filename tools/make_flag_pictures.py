#!/usr/bin/env python3
"""Draws the language choosers' round flags into assets/pictures/flags/ (python3 standard library only).

One disc per language the client carries, named after its system language (English.png, Vietnamese.png), with
anti-aliased edges and transparency outside the disc, so it sits in a round tile or the settings button.
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_ui_pictures import render, write_png  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "assets", "pictures", "flags")
SIZE = 192


def rgb(hex_colour):
    return tuple(int(hex_colour[i:i + 2], 16) / 255 for i in (0, 2, 4))


def star_contains(px, py, cx, cy, outer, inner):
    """Whether a point lies in a five-pointed star with one point straight up."""
    angle = math.atan2(px - cx, cy - py)  # 0 at the top, clockwise
    r = math.hypot(px - cx, py - cy)
    sector = 2 * math.pi / 10
    k = math.floor(angle / sector)
    a0, a1 = k * sector, (k + 1) * sector
    r0, r1 = (outer, inner) if k % 2 == 0 else (inner, outer)
    p0 = (r0 * math.sin(a0), r0 * math.cos(a0))
    p1 = (r1 * math.sin(a1), r1 * math.cos(a1))
    q = (r * math.sin(angle), r * math.cos(angle))
    # the point is inside when it lies on the centre's side of the edge p0-p1
    cross = (p1[0] - p0[0]) * (q[1] - p0[1]) - (p1[1] - p0[1]) * (q[0] - p0[0])
    return cross <= 0


def disc_flag(colour_at):
    c = SIZE / 2
    radius = SIZE / 2 - 2

    def shade(x, y):
        if math.hypot(x - c, y - c) > radius:
            return (1, 1, 1, 0.0)
        return (*colour_at(x / SIZE, y / SIZE), 1.0)

    return render(SIZE, SIZE, shade)


def vietnamese(u, v):
    if star_contains(u, v, 0.5, 0.52, 0.3, 0.3 * 0.382):
        return rgb("FFDA00")
    return rgb("DA251D")


def english(u, v):
    # the union flag's crosses on a square crop: white saltire, red saltire, white cross, red cross
    blue, white, red = rgb("012169"), rgb("FFFFFF"), rgb("C8102E")
    x, y = u - 0.5, v - 0.5
    if abs(x) < 0.06 or abs(y) < 0.06:
        return red
    if abs(x) < 0.1 or abs(y) < 0.1:
        return white
    d1 = abs(x - y) / math.sqrt(2)
    d2 = abs(x + y) / math.sqrt(2)
    if min(d1, d2) < 0.035:
        return red
    if min(d1, d2) < 0.08:
        return white
    return blue


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, colour_at in (("English", english), ("Vietnamese", vietnamese)):
        write_png(os.path.join(OUT, name + ".png"), SIZE, SIZE, disc_flag(colour_at))
    print("wrote", OUT)


if __name__ == "__main__":
    main()
