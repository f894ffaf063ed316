#!/usr/bin/python3
"""Builds assets/fonts/UIFont.ttf: a small subset of the Traditional Chinese face of
Debian's Noto Sans CJK (fonts-noto-cjk) with TrueType outlines.

Needs Debian's fonts-noto-cjk and python3-fonttools (run with /usr/bin/python3, whose
site-packages hold fontTools). The output is committed; rerun only to change coverage.

  /usr/bin/python3 tools/make_font.py
"""
import os
import shutil
import subprocess
import sys
import tempfile

from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTFont, newTable

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
LICENSE_SOURCE = "/usr/share/doc/fonts-noto-cjk/copyright"
TC_FACE_NAME = "Noto Sans CJK TC"
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT_DIR = os.path.join(ROOT, "assets", "fonts")
OUT = os.path.join(OUT_DIR, "UIFont.ttf")
FAMILY = "Xiangqi UI Sans"

PIECES = "帥將仕士相象傌馬俥車炮砲兵卒"
# the river's two inscriptions on the board
RIVER = "楚河漢界"
RANGES = [
    (0x0020, 0x007E),  # Basic Latin
    (0x00A0, 0x00FF),  # Latin-1 (©, Î, ×, accented letters)
    (0x0102, 0x0103), (0x0110, 0x0111), (0x0128, 0x0129), (0x0168, 0x0169),
    (0x01A0, 0x01A1), (0x01AF, 0x01B0),  # Vietnamese Ă Đ Ĩ Ũ Ơ Ư
    (0x0300, 0x0303), (0x0309, 0x0309), (0x0323, 0x0323),  # Vietnamese combining marks
    (0x1EA0, 0x1EF9),  # Vietnamese precomposed letters
    (0x2010, 0x2027), (0x2030, 0x2030), (0x2032, 0x2033), (0x2039, 0x203A),
    (0x20AB, 0x20AC),  # đồng and euro signs
    (0x2122, 0x2122), (0x2190, 0x2193), (0x2605, 0x2606), (0x2713, 0x2713),
    (0x25B2, 0x25B2), (0x25BC, 0x25BC), (0x3001, 0x3002), (0xFFFD, 0xFFFD),
]
# The TC face maps these to full-width forms; Latin and Vietnamese text wants the proportional ones.
PROPORTIONAL = "‘’“”…·"


def tc_face_index():
    for i in range(16):
        try:
            face = TTFont(SOURCE, fontNumber=i, lazy=True)
        except Exception:
            break
        if face["name"].getDebugName(4) == TC_FACE_NAME:
            return i
    sys.exit(f"{TC_FACE_NAME} not found in {SOURCE}")


def proportional_forms(face):
    """Glyph names for the PROPORTIONAL characters: the face's own 'pwid' substitution (which
    also gives a baseline ellipsis), else the glyph the collection's Japanese face maps them to
    (all faces of the collection share one glyph set; only their character maps differ)."""
    gsub = face["GSUB"].table
    pwid = {}
    for rec in gsub.FeatureList.FeatureRecord:
        if rec.FeatureTag != "pwid":
            continue
        for li in rec.Feature.LookupListIndex:
            for st in gsub.LookupList.Lookup[li].SubTable:
                if st.LookupType == 7:
                    st = st.ExtSubTable
                if hasattr(st, "mapping"):
                    pwid.update(st.mapping)
    cmap = face.getBestCmap()
    jp = TTFont(SOURCE, fontNumber=0, lazy=True).getBestCmap()
    names = set(face.getGlyphOrder())
    found = {}
    for ch in PROPORTIONAL:
        name = pwid.get(cmap.get(ord(ch))) or jp.get(ord(ch))
        if name in names:
            found[ord(ch)] = name
    return found


def to_quadratic(font):
    """Replaces CFF outlines with TrueType ones so that any rasteriser reads the file."""
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = {}
    for name in order:
        pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(pen, 1.0, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    font["loca"] = newTable("loca")
    font["glyf"] = glyf
    del font["CFF "]
    glyf.compile(font)
    hmtx = font["hmtx"]
    for name, g in glyf.glyphs.items():
        if hasattr(g, "xMin"):
            hmtx[name] = (hmtx[name][0], g.xMin)
    maxp = newTable("maxp")
    maxp.tableVersion = 0x00010000
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs",
                  "maxInstructionDefs", "maxStackElements", "maxSizeOfInstructions",
                  "maxComponentElements"):
        setattr(maxp, field, 0)
    maxp.maxZones = 1
    font["maxp"] = maxp
    post = font["post"]
    post.formatType = 3.0  # no glyph names: the CID names only cost bytes
    font["head"].glyphDataFormat = 0
    font.sfntVersion = "\x00\x01\x00\x00"


def rename(font):
    names = font["name"]
    keep = {0, 7, 8, 9, 11, 12, 13, 14}
    names.names = [n for n in names.names if n.nameID in keep]
    for nid, value in ((1, FAMILY), (2, "Regular"), (3, FAMILY + " Regular (subset)"),
                       (4, FAMILY + " Regular"), (5, "Version 1.0"), (6, FAMILY.replace(" ", "") + "-Regular")):
        names.setName(value, nid, 3, 1, 0x409)
        names.setName(value, nid, 1, 0, 0)


def main():
    index = tc_face_index()
    face = TTFont(SOURCE, fontNumber=index)
    extra = proportional_forms(face)
    unicodes = [f"U+{a:04X}-{b:04X}" for a, b in RANGES] + [f"U+{ord(c):04X}" for c in PIECES + RIVER]
    tmp = tempfile.mkdtemp()
    try:
        subset = os.path.join(tmp, "subset.otf")
        subprocess.run([
            sys.executable, "-m", "fontTools.subset", SOURCE,  # pyftsubset
            f"--font-number={index}",
            "--unicodes=" + ",".join(unicodes),
            "--glyphs=" + ",".join(sorted(set(extra.values()))),
            "--layout-features=kern,mark,mkmk,ccmp",
            "--drop-tables+=vhea,vmtx,VORG,BASE",
            "--desubroutinize", "--no-hinting", "--notdef-outline",
            "--name-IDs=*", "--name-languages=*", f"--output-file={subset}",
        ], check=True)
        font = TTFont(subset)
    finally:
        shutil.rmtree(tmp, ignore_errors=True)
    for table in font["cmap"].tables:
        if table.isUnicode():
            for cp, name in extra.items():
                if cp in table.cmap:
                    table.cmap[cp] = name
    to_quadratic(font)
    rename(font)
    os.makedirs(OUT_DIR, exist_ok=True)
    font.save(OUT)
    write_license(face["name"].getDebugName(0))
    check(OUT)
    print(f"{OUT}: {os.path.getsize(OUT)} bytes")


def write_license(copyright_notice):
    text = open(LICENSE_SOURCE, encoding="utf-8").read()
    start = text.index("License: SIL-1.1\n -")
    body = text[start:].split("\n", 1)[1]
    lines = []
    for line in body.splitlines():
        if line and not line.startswith(" "):
            break  # next licence paragraph of the copyright file
        line = line[1:] if line.startswith(" ") else line
        lines.append("" if line == "." else line)
    header = [
        f"{os.path.basename(OUT)} is a subset of Noto Sans CJK TC (Regular) as shipped by Debian's",
        "fonts-noto-cjk package, converted to TrueType outlines and renamed by tools/make_font.py.",
        "",
        copyright_notice,
        "",
        "This Font Software is licensed under the SIL Open Font License, Version 1.1.",
        "",
    ]
    with open(os.path.join(OUT_DIR, "OFL.txt"), "w", encoding="utf-8") as f:
        f.write("\n".join(header + lines).rstrip() + "\n")


def check(path):
    font = TTFont(path)
    cmap = font.getBestCmap()
    viet = "ĂăÂâĐđÊêÔôƠơƯư" + "".join(chr(c) for c in range(0x1EA0, 0x1EFA))
    missing = [c for c in viet + PIECES + RIVER + "©Î…" if ord(c) not in cmap]
    if missing:
        sys.exit(f"missing glyphs: {''.join(missing)}")
    glyf = font["glyf"]

    def outline(ch):
        g = glyf[cmap[ord(ch)]]
        coords, _, _ = g.getCoordinates(glyf)
        return tuple(coords)

    # Horn letters and tilde letters must not share an outline with their plain or tilde neighbours.
    for a, b in (("ơ", "o"), ("ư", "u"), ("ơ", "õ"), ("ư", "ũ"), ("Ơ", "Ô"), ("Ư", "U"), ("õ", "ô"), ("ỡ", "ỗ"), ("ữ", "ừ")):
        if outline(a) == outline(b):
            sys.exit(f"glyphs for {a} and {b} are identical")


if __name__ == "__main__":
    main()
