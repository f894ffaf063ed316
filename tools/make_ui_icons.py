#!/usr/bin/env python3
"""Generates the UI icons into assets/ui/icons/ (python3 standard library only).

Every icon is a white shape on transparency, drawn from distance functions on a 96 x 96 grid (coordinates
0..1, y down) and supersampled, so the engine tints it with an Image colour and it stays crisp when scaled.
Run: python3 tools/make_ui_icons.py [NAME ...]
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_ui_pictures import write_png  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "assets", "ui", "icons")
SIZE = 96
STROKE = 0.085


# ---- distance functions: negative inside -------------------------------------------------------------

def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, w=STROKE):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - w / 2


def segment(ax, ay, bx, by, w=STROKE):
    def d(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * t, py - vy * t) - w / 2
    return d


def polyline(points, w=STROKE):
    parts = [segment(*points[i], *points[i + 1], w) for i in range(len(points) - 1)]
    return union(*parts)


def box(x0, y0, x1, y1, r=0.0):
    cx, cy, hx, hy = (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2 - r, (y1 - y0) / 2 - r
    def d(x, y):
        qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return d


def polygon(points):
    def d(x, y):
        best = min(math.hypot(*_closest(x, y, points[i], points[(i + 1) % len(points)])) for i in range(len(points)))
        return -best if _inside(x, y, points) else best
    return d


def _closest(x, y, a, b):
    vx, vy = b[0] - a[0], b[1] - a[1]
    t = max(0.0, min(1.0, ((x - a[0]) * vx + (y - a[1]) * vy) / (vx * vx + vy * vy)))
    return x - a[0] - vx * t, y - a[1] - vy * t


def _inside(x, y, pts):
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        xi, yi = pts[i]
        xj, yj = pts[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside


def union(*fs):
    return lambda x, y: min(f(x, y) for f in fs)


def cut(f, g):
    return lambda x, y: max(f(x, y), -g(x, y))


def star_points(cx, cy, outer, inner, n=5, turn=-math.pi / 2):
    pts = []
    for i in range(n * 2):
        r = outer if i % 2 == 0 else inner
        a = turn + i * math.pi / n
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


# ---- the icons ---------------------------------------------------------------------------------------

def gear():
    teeth = []
    for i in range(8):
        a = i * math.pi / 4
        teeth.append(segment(0.5 + 0.27 * math.cos(a), 0.5 + 0.27 * math.sin(a),
                             0.5 + 0.38 * math.cos(a), 0.5 + 0.38 * math.sin(a), 0.13))
    return cut(union(circle(0.5, 0.5, 0.3), *teeth), circle(0.5, 0.5, 0.12))


def people():
    front = union(circle(0.4, 0.33, 0.14), cut(circle(0.4, 0.86, 0.3), box(0, 0.86, 1, 1)))
    back = union(circle(0.67, 0.3, 0.12), cut(circle(0.67, 0.78, 0.25), box(0, 0.78, 1, 1)))
    return union(front, cut(back, union(circle(0.4, 0.33, 0.19), circle(0.4, 0.86, 0.35))))


def person():
    return union(circle(0.5, 0.32, 0.16), cut(circle(0.5, 0.92, 0.33), box(0, 0.92, 1, 1)))


def trophy():
    cup = cut(union(box(0.28, 0.16, 0.72, 0.3), circle(0.5, 0.3, 0.22)), box(0, 0, 1, 0.16))
    handles = union(ring(0.27, 0.36, 0.1, 0.06), ring(0.73, 0.36, 0.1, 0.06))
    return union(cup, handles, box(0.45, 0.5, 0.55, 0.72), box(0.32, 0.72, 0.68, 0.84, 0.03))


def chest():
    body = box(0.14, 0.42, 0.86, 0.84, 0.05)
    lid = cut(box(0.14, 0.2, 0.86, 0.42, 0.1), box(0, 0.38, 1, 0.44))
    lock = box(0.44, 0.36, 0.56, 0.52, 0.02)
    return union(cut(union(body, lid), box(0.12, 0.38, 0.88, 0.44)), lock)


def envelope():
    frame = cut(box(0.12, 0.24, 0.88, 0.76, 0.06), box(0.18, 0.3, 0.82, 0.7))
    return union(frame, polyline([(0.16, 0.3), (0.5, 0.56), (0.84, 0.3)]))


def chat():
    bubble = union(box(0.12, 0.18, 0.88, 0.68, 0.14), polygon([(0.26, 0.6), (0.46, 0.6), (0.22, 0.86)]))
    dots = union(circle(0.33, 0.43, 0.055), circle(0.5, 0.43, 0.055), circle(0.67, 0.43, 0.055))
    return cut(bubble, dots)


def shop():
    bag = box(0.18, 0.34, 0.82, 0.86, 0.06)
    handle = cut(ring(0.5, 0.34, 0.16), box(0, 0.34, 1, 1))
    return union(cut(bag, union(circle(0.36, 0.47, 0.045), circle(0.64, 0.47, 0.045))), handle)


def star():
    return polygon(star_points(0.5, 0.53, 0.4, 0.17))


def crown():
    return union(polygon([(0.14, 0.72), (0.14, 0.3), (0.34, 0.5), (0.5, 0.22), (0.66, 0.5), (0.86, 0.3), (0.86, 0.72)]),
                 box(0.14, 0.76, 0.86, 0.84, 0.02))


def lock():
    shackle = cut(ring(0.5, 0.4, 0.17), box(0, 0.42, 1, 1))
    legs = union(segment(0.33, 0.4, 0.33, 0.5), segment(0.67, 0.4, 0.67, 0.5))
    body = cut(box(0.22, 0.48, 0.78, 0.86, 0.06), union(circle(0.5, 0.63, 0.06), box(0.47, 0.63, 0.53, 0.76)))
    return union(shackle, legs, body)


def bell():
    body = union(cut(circle(0.5, 0.46, 0.28), box(0, 0.46, 1, 1)), box(0.22, 0.46, 0.78, 0.7),
                 box(0.14, 0.68, 0.86, 0.76, 0.03))
    return union(body, circle(0.5, 0.83, 0.07), circle(0.5, 0.16, 0.05))


def gift():
    base = cut(box(0.16, 0.4, 0.84, 0.86, 0.04), box(0.45, 0.38, 0.55, 0.9))
    top = cut(box(0.12, 0.28, 0.88, 0.4, 0.03), box(0.45, 0.2, 0.55, 0.45))
    bow = union(ring(0.38, 0.2, 0.08, 0.06), ring(0.62, 0.2, 0.08, 0.06))
    return union(base, top, bow)


def coin():
    return cut(circle(0.5, 0.5, 0.4), cut(circle(0.5, 0.5, 0.29), box(0.43, 0.32, 0.57, 0.68)))


def gem():
    return polygon([(0.28, 0.2), (0.72, 0.2), (0.9, 0.4), (0.5, 0.86), (0.1, 0.4)])


def spin():
    spokes = [segment(0.5, 0.5, 0.5 + 0.3 * math.cos(i * math.pi / 4), 0.5 + 0.3 * math.sin(i * math.pi / 4), 0.05)
              for i in range(8)]
    return union(ring(0.5, 0.5, 0.36, 0.08), *spokes, circle(0.5, 0.5, 0.08))


def calendar():
    frame = cut(box(0.14, 0.2, 0.86, 0.86, 0.06), box(0.2, 0.38, 0.8, 0.8))
    pins = union(segment(0.34, 0.12, 0.34, 0.26), segment(0.66, 0.12, 0.66, 0.26))
    cells = union(*[box(0.26 + i * 0.17, 0.46 + j * 0.16, 0.36 + i * 0.17, 0.56 + j * 0.16, 0.01)
                    for i in range(3) for j in range(2)])
    return union(frame, pins, cells)


def news():
    frame = cut(box(0.14, 0.18, 0.86, 0.82, 0.05), box(0.2, 0.24, 0.8, 0.76))
    lines = union(box(0.28, 0.32, 0.72, 0.4), segment(0.3, 0.52, 0.7, 0.52, 0.05), segment(0.3, 0.64, 0.6, 0.64, 0.05))
    return union(frame, lines)


def icon_list():
    return union(*[union(circle(0.22, y, 0.055), segment(0.36, y, 0.82, y)) for y in (0.28, 0.5, 0.72)])


def play():
    return polygon([(0.3, 0.18), (0.82, 0.5), (0.3, 0.82)])


def pause():
    return union(box(0.26, 0.2, 0.42, 0.8, 0.03), box(0.58, 0.2, 0.74, 0.8, 0.03))


def flag():
    return union(segment(0.24, 0.14, 0.24, 0.88), polygon([(0.28, 0.16), (0.8, 0.32), (0.28, 0.5)]))


def handshake():
    return union(polyline([(0.1, 0.42), (0.32, 0.3), (0.52, 0.42), (0.7, 0.3), (0.9, 0.42)], 0.09),
                 polyline([(0.3, 0.56), (0.5, 0.72), (0.7, 0.56)], 0.09), segment(0.36, 0.5, 0.62, 0.5, 0.08))


def eye():
    outline = cut(union(circle(0.5, 0.78, 0.48), circle(0.5, 0.22, 0.48)), box(0, 0.3, 1, 0.7))
    almond = cut(circle(0.5, 0.9, 0.62), cut(box(0, 0, 1, 1), circle(0.5, 0.1, 0.62)))
    ring_shape = cut(almond, cut(circle(0.5, 0.9, 0.54), cut(box(0, 0, 1, 1), circle(0.5, 0.1, 0.54))))
    del outline
    return union(ring_shape, circle(0.5, 0.5, 0.12))


def sound():
    speaker = polygon([(0.12, 0.38), (0.3, 0.38), (0.5, 0.2), (0.5, 0.8), (0.3, 0.62), (0.12, 0.62)])
    waves = union(cut(ring(0.5, 0.5, 0.18, 0.07), box(0, 0, 0.56, 1)), cut(ring(0.5, 0.5, 0.32, 0.07), box(0, 0, 0.56, 1)))
    return union(speaker, waves)


def music():
    return union(circle(0.32, 0.74, 0.12), circle(0.7, 0.66, 0.12), segment(0.42, 0.74, 0.42, 0.22, 0.07),
                 segment(0.8, 0.66, 0.8, 0.16, 0.07), polygon([(0.385, 0.18), (0.835, 0.1), (0.835, 0.24), (0.385, 0.32)]))


ICONS = {
    "close": lambda: union(segment(0.26, 0.26, 0.74, 0.74, 0.11), segment(0.74, 0.26, 0.26, 0.74, 0.11)),
    "back": lambda: polyline([(0.62, 0.2), (0.32, 0.5), (0.62, 0.8)], 0.11),
    "next": lambda: polyline([(0.38, 0.2), (0.68, 0.5), (0.38, 0.8)], 0.11),
    "down": lambda: polyline([(0.2, 0.38), (0.5, 0.68), (0.8, 0.38)], 0.11),
    "plus": lambda: union(segment(0.5, 0.2, 0.5, 0.8, 0.12), segment(0.2, 0.5, 0.8, 0.5, 0.12)),
    "minus": lambda: segment(0.2, 0.5, 0.8, 0.5, 0.12),
    "check": lambda: polyline([(0.2, 0.52), (0.42, 0.74), (0.82, 0.28)], 0.11),
    "search": lambda: union(ring(0.42, 0.42, 0.24, 0.09), segment(0.6, 0.6, 0.82, 0.82, 0.12)),
    "refresh": lambda: union(cut(ring(0.5, 0.5, 0.3, 0.09), polygon([(0.5, 0.5), (1, 0.05), (1, 0.5)])),
                             polygon([(0.66, 0.06), (0.94, 0.3), (0.6, 0.4)])),
    "gear": gear,
    "people": people,
    "person": person,
    "trophy": trophy,
    "chest": chest,
    "mail": envelope,
    "chat": chat,
    "shop": shop,
    "star": star,
    "crown": crown,
    "lock": lock,
    "bell": bell,
    "gift": gift,
    "coin": coin,
    "gem": gem,
    "spin": spin,
    "calendar": calendar,
    "news": news,
    "list": icon_list,
    "play": play,
    "pause": pause,
    "flag": flag,
    "draw": handshake,
    "eye": eye,
    "sound": sound,
    "music": music,
    "exit": lambda: union(cut(box(0.14, 0.16, 0.6, 0.84, 0.04), box(0.22, 0.24, 0.52, 0.76)),
                          segment(0.44, 0.5, 0.86, 0.5, 0.09), polyline([(0.72, 0.34), (0.88, 0.5), (0.72, 0.66)], 0.09)),
    "home": lambda: union(polygon([(0.1, 0.5), (0.5, 0.14), (0.9, 0.5)]),
                          cut(box(0.2, 0.46, 0.8, 0.86, 0.02), box(0.42, 0.6, 0.58, 0.9))),
}


def render_icon(shape):
    n = 4
    px = 1.0 / SIZE
    out = bytearray(b"\xff" * (SIZE * SIZE * 4))
    for y in range(SIZE):
        for x in range(SIZE):
            cover = 0
            for sy in range(n):
                for sx in range(n):
                    if shape((x + (sx + 0.5) / n) * px, (y + (sy + 0.5) / n) * px) <= 0:
                        cover += 1
            out[(y * SIZE + x) * 4 + 3] = round(255 * cover / (n * n))
    return out


def main(names):
    os.makedirs(OUT, exist_ok=True)
    for name in names or sorted(ICONS):
        write_png(os.path.join(OUT, name + ".png"), SIZE, SIZE, render_icon(ICONS[name]()))
    print("wrote", len(names or ICONS), "icons to", OUT)


if __name__ == "__main__":
    main(sys.argv[1:])
