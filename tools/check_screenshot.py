#!/usr/bin/env python3
"""Fails (exit 1) when a PNG screenshot looks blank: too few distinct colours, or one colour covering
nearly everything. Several files may be given; it fails when any of them looks blank. python3 standard
library only.

  python3 tools/check_screenshot.py FILE... [--min-colours N] [--max-share F]
"""
import struct
import sys
import zlib
from collections import Counter


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width = 8, bytearray(), None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or ctype not in (2, 6) or interlace:
                raise ValueError(f"unsupported PNG (depth {depth}, colour type {ctype}, interlace {interlace})")
            bpp = 4 if ctype == 6 else 3
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
        pos += 12 + length
    if width is None:
        raise ValueError("no IHDR chunk")
    raw = zlib.decompress(bytes(idat))
    stride = width * bpp
    if all(raw[y * (stride + 1)] == 0 for y in range(height)):
        # no row filtered (the desktop host writes them so): the rows are the pixels as they stand
        return width, height, bpp, [raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)] for y in range(height)]
    rows, prev = [], bytearray(stride)
    for y in range(height):
        ftype = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if ftype == 1:
                line[i] = (line[i] + a) & 0xFF
            elif ftype == 2:
                line[i] = (line[i] + b) & 0xFF
            elif ftype == 3:
                line[i] = (line[i] + (a + b) // 2) & 0xFF
            elif ftype == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 0xFF
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def colour_counts(bpp, rows):
    """How many pixels have each RGB colour (alpha left out)."""
    if bpp == 4:
        # whole pixels as 32-bit words, counted in C; the alpha byte is dropped when the words are merged
        words = Counter()
        for row in rows:
            words.update(memoryview(bytes(row)).cast("I"))
        counts = Counter()
        mask = 0x00FFFFFF if sys.byteorder == "little" else 0xFFFFFF00
        for word, n in words.items():
            counts[word & mask] += n
        return counts
    counts = Counter()
    for row in rows:
        counts.update(bytes(row[i:i + 3]) for i in range(0, len(row), bpp))
    return counts


def check(path, min_colours, max_share):
    try:
        width, height, bpp, rows = read_png(path)
    except (OSError, ValueError, zlib.error) as e:
        print(f"{path}: cannot read: {e}")
        return False
    counts = colour_counts(bpp, rows)
    share = max(counts.values()) / (width * height)
    print(f"{path}: {width}x{height}, {len(counts)} distinct colours, commonest covers {share:.1%}")
    if len(counts) < min_colours or share > max_share:
        print("the screenshot looks blank")
        return False
    return True


def main(argv):
    min_colours, max_share, paths = 32, 0.97, []
    i = 0
    while i < len(argv):
        if argv[i] == "--min-colours":
            min_colours = int(argv[i + 1])
            i += 2
        elif argv[i] == "--max-share":
            max_share = float(argv[i + 1])
            i += 2
        else:
            paths.append(argv[i])
            i += 1
    if not paths:
        print(__doc__)
        return 2
    blank = [p for p in paths if not check(p, min_colours, max_share)]
    if len(paths) > 1:
        print(f"{len(paths) - len(blank)} of {len(paths)} screenshots are not blank")
    return 1 if blank else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
