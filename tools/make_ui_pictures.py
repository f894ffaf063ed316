#!/usr/bin/env python3
"""Generates the basic UI pictures into assets/ui/ (python3 standard library only).

White shapes with anti-aliased edges, so the engine tints them with an Image colour:
  panel.png   rounded rectangle for 9-slicing (border 24 px)
  button.png  rounded rectangle with a soft bottom shade (border 20 px)
  ring.png    a ring for radial fills and spinners
  dot.png     a filled circle
  disc.png    a large filled circle, crisp at the sizes of a wheel or a medal
  white.png   1x1 white
"""
import math
import os
import struct
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "assets", "ui")


def write_png(path, width, height, pixels):
    """pixels: bytes/bytearray of RGBA rows, top row first."""
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = bytearray()
    stride = width * 4
    for y in range(height):
        raw.append(0)  # filter: none
        raw += pixels[y * stride:(y + 1) * stride]
    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def render(width, height, shade):
    """shade(x, y) -> (r, g, b, a) floats 0..1 at the pixel centre; supersampled 4x4."""
    # Fully transparent pixels stay white so that filtering at the edges never pulls in black.
    out = bytearray(b"\xff" * (width * height * 4))
    n = 4
    for y in range(height):
        for x in range(width):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(n):
                for sx in range(n):
                    r, g, b, a = shade(x + (sx + 0.5) / n, y + (sy + 0.5) / n)
                    acc[0] += r * a
                    acc[1] += g * a
                    acc[2] += b * a
                    acc[3] += a
            i = (y * width + x) * 4
            a = acc[3] / (n * n)
            if a > 0:
                out[i:i + 3] = bytes(round(255 * min(1.0, c / acc[3])) for c in acc[:3])
            out[i + 3] = round(255 * a)
    return out


def rounded_rect_inside(x, y, w, h, r):
    cx = min(max(x, r), w - r)
    cy = min(max(y, r), h - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def panel():
    w = h = 64
    return w, h, render(w, h, lambda x, y: (1, 1, 1, 1.0 if rounded_rect_inside(x, y, w, h, 22) else 0.0))


def button():
    w, h = 64, 64
    def shade(x, y):
        if not rounded_rect_inside(x, y, w, h, 18):
            return (1, 1, 1, 0.0)
        # darker lip along the bottom edge gives the button some depth once tinted
        lip = 0.82 if y > h - 7 else 1.0
        return (lip, lip, lip, 1.0)
    return w, h, render(w, h, shade)


def ring():
    s = 128
    c = s / 2
    def shade(x, y):
        d = math.hypot(x - c, y - c)
        return (1, 1, 1, 1.0 if 46 <= d <= 62 else 0.0)
    return s, s, render(s, s, shade)


def dot():
    s = 32
    c = s / 2
    return s, s, render(s, s, lambda x, y: (1, 1, 1, 1.0 if math.hypot(x - c, y - c) <= 15 else 0.0))


def disc():
    s = 256
    c = s / 2
    return s, s, render(s, s, lambda x, y: (1, 1, 1, 1.0 if math.hypot(x - c, y - c) <= 126 else 0.0))


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, make in (("panel", panel), ("button", button), ("ring", ring), ("dot", dot), ("disc", disc)):
        w, h, px = make()
        write_png(os.path.join(OUT, name + ".png"), w, h, px)
    write_png(os.path.join(OUT, "white.png"), 1, 1, bytes([255, 255, 255, 255]))
    print("wrote", OUT)


if __name__ == "__main__":
    main()
