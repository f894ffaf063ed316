#!/usr/bin/env python3
"""Generates the pictures that the configuration asset names (assets/pictures/), python3 standard library only.

Simple flat drawings: piece discs (the board writes the piece glyph over them), mode icons, the picture
placeholders, currency icons, reward backgrounds, leaderboard position medals, avatars, frames, shop pack
icons, chests (closed and open), quest and achievement icons and emoji.
"""
import colorsys
import math
import os
import struct
import sys
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "assets", "pictures")
SIZE = 96
SS = 3  # supersampling per axis


def write_png(path, width, height, pixels):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = bytearray()
    stride = width * 4
    for y in range(height):
        raw.append(0)
        raw += pixels[y * stride:(y + 1) * stride]
    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(png)


def render(layers, size=SIZE, ss=SS):
    """layers: list of (inside(x, y) -> bool, (r, g, b)) painted in order, coordinates 0..1."""
    out = bytearray(size * size * 4)
    for py in range(size):
        for px in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(ss):
                for sx in range(ss):
                    x = (px + (sx + 0.5) / ss) / size
                    y = (py + (sy + 0.5) / ss) / size
                    colour = None
                    for inside, c in layers:
                        if inside(x, y):
                            colour = c
                    if colour is not None:
                        acc[0] += colour[0]
                        acc[1] += colour[1]
                        acc[2] += colour[2]
                        acc[3] += 1
            i = (py * size + px) * 4
            n = ss * ss
            if acc[3] > 0:
                out[i:i + 3] = bytes(round(255 * c / acc[3]) for c in acc[:3])
            else:
                out[i:i + 3] = b"\xff\xff\xff"
            out[i + 3] = round(255 * acc[3] / n)
    return out


def save(rel, layers):
    write_png(os.path.join(OUT, rel), SIZE, SIZE, render(layers))


# shapes in unit coordinates
def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ring(cx, cy, r1, r2):
    return lambda x, y: r1 * r1 <= (x - cx) ** 2 + (y - cy) ** 2 <= r2 * r2


def rect(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def rounded(x0, y0, x1, y1, r):
    def inside(x, y):
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    return inside


def polygon(points):
    def inside(x, y):
        result = False
        j = len(points) - 1
        for i in range(len(points)):
            xi, yi = points[i]
            xj, yj = points[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                result = not result
            j = i
        return result
    return inside


def star(cx, cy, r_out, r_in, n=5):
    pts = []
    for k in range(2 * n):
        r = r_out if k % 2 == 0 else r_in
        a = -math.pi / 2 + k * math.pi / n
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return polygon(pts)


def diamond(cx, cy, w, h):
    return polygon([(cx, cy - h), (cx + w, cy - h * 0.3), (cx, cy + h), (cx - w, cy - h * 0.3)])


def arc(cx, cy, r, width, a0, a1):
    def inside(x, y):
        d = math.hypot(x - cx, y - cy)
        if abs(d - r) > width / 2:
            return False
        a = math.atan2(y - cy, x - cx)
        return a0 <= a <= a1
    return inside


def hue(i, n, s=0.55, v=0.85):
    return colorsys.hsv_to_rgb(i / n, s, v)


CREAM = (0.96, 0.9, 0.74)
RED = (0.78, 0.12, 0.1)
BLACK = (0.12, 0.12, 0.14)
GOLD = (0.95, 0.75, 0.2)
DARK_GOLD = (0.75, 0.55, 0.1)
WHITE = (1, 1, 1)
GREY = (0.6, 0.62, 0.66)


def pieces():
    for team, colour in (("red", RED), ("black", BLACK)):
        for t in range(1, 8):
            save(f"pieces/{team}_{t}.png", [
                (circle(0.5, 0.5, 0.47), (0.55, 0.4, 0.22)),
                (circle(0.5, 0.5, 0.44), CREAM),
                (ring(0.5, 0.5, 0.36, 0.39), colour),
            ])
    save("pieces/hidden.png", [
        (circle(0.5, 0.5, 0.47), (0.35, 0.25, 0.15)),
        (circle(0.5, 0.5, 0.44), (0.55, 0.42, 0.28)),
        (ring(0.5, 0.5, 0.36, 0.39), (0.4, 0.3, 0.2)),
    ])


def modes():
    save("modes/classic.png", [(circle(0.5, 0.5, 0.46), RED), (circle(0.5, 0.5, 0.3), CREAM)])
    save("modes/hide.png", [(circle(0.5, 0.5, 0.46), (0.45, 0.35, 0.25)),
                            (circle(0.5, 0.5, 0.3), (0.62, 0.5, 0.36)),
                            (circle(0.5, 0.5, 0.08), CREAM)])


def silhouette(bg, fg):
    return [(circle(0.5, 0.5, 0.48), bg), (circle(0.5, 0.38, 0.17), fg),
            (lambda x, y: (x - 0.5) ** 2 / 0.09 + (y - 0.95) ** 2 / 0.1 <= 1 and circle(0.5, 0.5, 0.48)(x, y), fg)]


def placeholders():
    save("download.png", silhouette((0.78, 0.8, 0.84), (0.92, 0.93, 0.95)))
    save("default_social.png", silhouette((0.25, 0.4, 0.75), (0.85, 0.9, 1.0)))


def currency():
    save("currency/0.png", [(diamond(0.5, 0.5, 0.36, 0.42), (0.6, 0.3, 0.85)), (diamond(0.5, 0.45, 0.18, 0.2), (0.8, 0.6, 1.0))])
    save("currency/1.png", [(circle(0.5, 0.5, 0.44), DARK_GOLD), (circle(0.5, 0.5, 0.37), GOLD), (ring(0.5, 0.5, 0.22, 0.27), DARK_GOLD)])
    save("currency/2.png", [(diamond(0.5, 0.5, 0.36, 0.42), (0.15, 0.55, 0.9)), (diamond(0.5, 0.45, 0.18, 0.2), (0.6, 0.85, 1.0))])
    save("currency/3.png", [(star(0.5, 0.52, 0.46, 0.2), (0.2, 0.7, 0.3))])
    save("currency/4.png", [(polygon([(0.5, 0.05), (0.9, 0.2), (0.82, 0.65), (0.5, 0.95), (0.18, 0.65), (0.1, 0.2)]), (0.95, 0.5, 0.15))])
    save("currency/5.png", [(ring(0.35, 0.5, 0.1, 0.2), GOLD), (rect(0.5, 0.46, 0.9, 0.54), GOLD), (rect(0.75, 0.54, 0.82, 0.66), GOLD)])
    save("currency/6.png", [(polygon([(0.5, 0.05), (0.9, 0.2), (0.82, 0.65), (0.5, 0.95), (0.18, 0.65), (0.1, 0.2)]), (0.85, 0.2, 0.25))])


def rewards():
    for i, c in enumerate([(0.95, 0.8, 0.4), (0.55, 0.75, 0.95), (0.65, 0.9, 0.6), (0.85, 0.65, 0.95)]):
        save(f"reward/{i}.png", [(rounded(0.04, 0.04, 0.96, 0.96, 0.14), c)])


def positions():
    colours = [GOLD, (0.78, 0.8, 0.84), (0.8, 0.5, 0.25)] + [GREY] * 7
    for i, c in enumerate(colours):
        save(f"position/{i}.png", [(circle(0.5, 0.5, 0.45), c), (ring(0.5, 0.5, 0.33, 0.38), WHITE)])


def face(i):
    bg = hue(i, 12)
    skin = (0.98, 0.86, 0.7) if i % 3 else (0.82, 0.62, 0.45)
    hair = hue((i * 5) % 12, 12, 0.6, 0.35)
    return [
        (circle(0.5, 0.5, 0.48), bg),
        (circle(0.5, 0.52, 0.3), skin),
        (lambda x, y, c=circle(0.5, 0.45, 0.31): c(x, y) and y < 0.4, hair),
        (circle(0.4, 0.52, 0.035), BLACK),
        (circle(0.6, 0.52, 0.035), BLACK),
        (arc(0.5, 0.56, 0.12, 0.03, 0.4, 2.7), (0.7, 0.2, 0.2)),
    ]


def avatars():
    for i in range(12):
        save(f"avatar/{i}.png", face(i))


LARGE = 720


def large_avatars():
    """The social pictures at the size the avatar viewer asks for (the server serves them for width >= 200)."""
    for i in range(12):
        write_png(os.path.join(OUT, f"avatar/large/{i}.png"), LARGE, LARGE, render(face(i), LARGE, 1))


def frames():
    for i in range(8):
        c = hue(i, 8, 0.7, 0.9)
        layers = [(ring(0.5, 0.5, 0.42, 0.49), c)]
        if i > 0:
            for k in range(i if i < 5 else 4):
                a = k * 2 * math.pi / min(i, 4) - math.pi / 2
                layers.append((diamond(0.5 + 0.455 * math.cos(a), 0.5 + 0.455 * math.sin(a), 0.05, 0.07), WHITE))
        save(f"frame/{i}.png", layers)


def packs():
    for i in range(6):
        layers = []
        n = i + 1
        for k in range(n):
            cy = 0.8 - k * (0.55 / max(n, 1))
            layers.append((lambda x, y, cy=cy: (x - 0.5) ** 2 / 0.13 + (y - cy) ** 2 / 0.012 <= 1, DARK_GOLD))
            layers.append((lambda x, y, cy=cy: (x - 0.5) ** 2 / 0.11 + (y - cy + 0.01) ** 2 / 0.009 <= 1, GOLD))
        save(f"coinpack/{i}.png", layers)
    for i in range(8):
        layers = []
        count = 1 + i // 2
        for k in range(count):
            cx = 0.5 + (k - (count - 1) / 2) * 0.2
            layers.append((diamond(cx, 0.55 - (k % 2) * 0.08, 0.16, 0.3), (0.15, 0.5 + 0.05 * k, 0.9)))
            layers.append((diamond(cx, 0.5 - (k % 2) * 0.08, 0.07, 0.12), (0.6, 0.85, 1.0)))
        save(f"gempack/{i}.png", layers)


def chests():
    wood = [(0.55, 0.35, 0.18), (0.7, 0.72, 0.76), GOLD, (0.3, 0.7, 0.5), (0.75, 0.15, 0.15)]
    for i, c in enumerate(wood):
        trim = (0.35, 0.2, 0.1) if i != 2 else DARK_GOLD
        save(f"chest/{i}.png", [
            (rounded(0.12, 0.3, 0.88, 0.85, 0.05), c),
            (rect(0.12, 0.48, 0.88, 0.53), trim),
            (rect(0.44, 0.43, 0.56, 0.62), GOLD),
        ])
        save(f"chest/open{i}.png", [
            (star(0.5, 0.35, 0.45, 0.18, 8), (1.0, 0.95, 0.6)),
            (rounded(0.12, 0.1, 0.88, 0.3, 0.05), c),
            (rounded(0.12, 0.45, 0.88, 0.85, 0.05), c),
            (rect(0.12, 0.45, 0.88, 0.5), trim),
        ])


def quests():
    for i in range(6):
        c = hue(i, 6, 0.6, 0.8)
        save(f"quest/{i}.png", [
            (rounded(0.06, 0.06, 0.94, 0.94, 0.2), c),
            (star(0.5, 0.52, 0.34, 0.15, 5 if i != 5 else 8), WHITE),
        ])


def achievements():
    for i in range(5):
        c = hue(i, 5, 0.5, 0.9)
        save(f"achievement/{i}.png", [
            (circle(0.5, 0.5, 0.48), c),
            (lambda x, y: (x - 0.5) ** 2 + (y - 0.3) ** 2 <= 0.06 and y >= 0.3 or rect(0.3, 0.2, 0.7, 0.3)(x, y), GOLD),
            (rect(0.46, 0.5, 0.54, 0.68), GOLD),
            (rect(0.34, 0.68, 0.66, 0.76), DARK_GOLD),
        ])


def emoji():
    yellow = (1.0, 0.82, 0.25)
    mouths = [
        arc(0.5, 0.55, 0.2, 0.05, 0.5, 2.6),             # :)
        lambda x, y: (x - 0.5) ** 2 / 0.05 + (y - 0.62) ** 2 / 0.02 <= 1 and y >= 0.6,  # :D
        arc(0.5, 0.85, 0.2, 0.05, -2.6, -0.5),            # :(
        arc(0.5, 0.55, 0.2, 0.05, 0.5, 2.6),             # ;)
        lambda x, y: rect(0.35, 0.66, 0.65, 0.7)(x, y) or circle(0.55, 0.74, 0.07)(x, y),  # :P
        circle(0.5, 0.7, 0.09),                          # :O
        None,                                            # <3
        arc(0.5, 0.85, 0.2, 0.05, -2.6, -0.5),            # :'(
        arc(0.5, 0.55, 0.2, 0.05, 0.5, 2.6),             # B)
        rect(0.35, 0.68, 0.65, 0.72),                    # :|
        arc(0.5, 0.85, 0.2, 0.05, -2.6, -0.5),            # >:(
        arc(0.5, 0.5, 0.22, 0.05, 0.4, 2.7),             # ^^
    ]
    for i, mouth in enumerate(mouths):
        if mouth is None:
            heart = lambda x, y: (circle(0.35, 0.4, 0.17)(x, y) or circle(0.65, 0.4, 0.17)(x, y)
                                  or polygon([(0.19, 0.46), (0.81, 0.46), (0.5, 0.85)])(x, y))
            save(f"emoji/{i}.png", [(heart, (0.9, 0.15, 0.3))])
            continue
        layers = [(circle(0.5, 0.5, 0.46), yellow)]
        if i == 8:
            layers.append((rounded(0.22, 0.33, 0.48, 0.47, 0.05), BLACK))
            layers.append((rounded(0.52, 0.33, 0.78, 0.47, 0.05), BLACK))
        elif i == 11:
            layers.append((arc(0.38, 0.45, 0.07, 0.03, -2.8, -0.3), BLACK))
            layers.append((arc(0.62, 0.45, 0.07, 0.03, -2.8, -0.3), BLACK))
        else:
            layers.append((circle(0.37, 0.4, 0.05), BLACK))
            layers.append((circle(0.63, 0.4, 0.05) if i != 3 else rect(0.56, 0.39, 0.7, 0.42), BLACK))
        if i == 7:
            layers.append((circle(0.33, 0.55, 0.05), (0.4, 0.7, 1.0)))
        if i == 10:
            layers.append((polygon([(0.25, 0.25), (0.45, 0.32), (0.44, 0.35), (0.24, 0.28)]), BLACK))
            layers.append((polygon([(0.75, 0.25), (0.55, 0.32), (0.56, 0.35), (0.76, 0.28)]), BLACK))
        layers.append((mouth, (0.55, 0.2, 0.1)))
        save(f"emoji/{i}.png", layers)


def crowned_avatar(i):
    bg = hue(i, 4, 0.35, 0.95)
    return [
        (circle(0.5, 0.5, 0.48), bg),
        (circle(0.5, 0.56, 0.28), (0.98, 0.86, 0.7)),
        (polygon([(0.28, 0.36), (0.34, 0.14), (0.42, 0.28), (0.5, 0.1), (0.58, 0.28), (0.66, 0.14), (0.72, 0.36)]), GOLD),
        (circle(0.41, 0.56, 0.035), BLACK),
        (circle(0.59, 0.56, 0.035), BLACK),
        (arc(0.5, 0.6, 0.11, 0.03, 0.4, 2.7), (0.7, 0.2, 0.2)),
    ]


def packages():
    """assets/packages/avatars: a zip of pictures with its manifest; ships with the application."""
    import io
    import json
    import zipfile
    out = os.path.join(ROOT, "assets", "packages")
    os.makedirs(out, exist_ok=True)
    buffer = io.BytesIO()
    assets = {}
    with zipfile.ZipFile(buffer, "w", zipfile.ZIP_DEFLATED) as z:
        for i in range(4):
            name = f"avatar{12 + i}"
            tmp = os.path.join(out, name + ".tmp.png")
            write_png(tmp, SIZE, SIZE, render(crowned_avatar(i)))
            with open(tmp, "rb") as f:
                data = f.read()
            os.remove(tmp)
            # fixed entry times keep the package byte-identical from run to run
            z.writestr(zipfile.ZipInfo(f"pictures/{name}.png", date_time=(2021, 1, 1, 0, 0, 0)), data,
                       compress_type=zipfile.ZIP_DEFLATED)
            assets[name] = f"pictures/{name}.png"
        z.writestr(zipfile.ZipInfo("manifest.json", date_time=(2021, 1, 1, 0, 0, 0)), json.dumps({"Name": "avatars", "Version": 1, "Assets": assets}, indent=2),
                   compress_type=zipfile.ZIP_DEFLATED)
    with open(os.path.join(out, "avatars"), "wb") as f:
        f.write(buffer.getvalue())


def main():
    if sys.argv[1:] == ["large"]:
        large_avatars()
        print("wrote", OUT)
        return
    packages()
    for make in (pieces, modes, placeholders, currency, rewards, positions, avatars, large_avatars, frames, packs, chests,
                 quests, achievements, emoji):
        make()
    print("wrote", OUT)


if __name__ == "__main__":
    main()
