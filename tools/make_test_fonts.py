#!/usr/bin/python3
"""Builds the tiny font fixtures of tests/Platform.Tests/Fixtures from Debian's fonts-noto-cjk
(SIL Open Font License, see assets/fonts/OFL.txt):

  cff-sample.otf   a few glyphs with CFF (cubic) outlines, as the CJK faces ship them
  two-faces.ttc    a collection: face 0 Latin digits only (TrueType outlines, from assets/fonts/UIFont.ttf),
                   face 1 the CFF sample, so face selection is observable
  composite-cycle.ttf  the digits face where "1" is a composite glyph made of itself (a damaged file)

Needs python3-fonttools (Debian's /usr/bin/python3 has it). The output is committed.
"""
import os
import subprocess
import sys
import tempfile

from fontTools.ttLib import TTFont
from fontTools.ttLib.tables._g_l_y_f import GlyphComponent
from fontTools.ttLib.ttCollection import TTCollection

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "tests", "Platform.Tests", "Fixtures")


def subset(src, out, text, extra=()):
    subprocess.run([sys.executable, "-m", "fontTools.subset", src, *extra, "--text=" + text,
                    "--desubroutinize", "--no-hinting", "--notdef-outline",
                    "--layout-features=kern", f"--output-file={out}"], check=True)


def main():
    os.makedirs(OUT, exist_ok=True)
    cff = os.path.join(OUT, "cff-sample.otf")
    subset(SOURCE, cff, "AVaW 帥將漢", ["--font-number=0"])
    with tempfile.TemporaryDirectory() as tmp:
        digits = os.path.join(tmp, "digits.ttf")
        subset(os.path.join(ROOT, "assets", "fonts", "UIFont.ttf"), digits, "0123456789")
        coll = TTCollection()
        coll.fonts = [TTFont(digits), TTFont(cff)]
        coll.save(os.path.join(OUT, "two-faces.ttc"))
        cyclic = TTFont(digits)
        cyclic.recalcBBoxes = False
        name = cyclic.getBestCmap()[ord("1")]
        glyph = cyclic["glyf"][name]
        comp = GlyphComponent()
        comp.glyphName, comp.x, comp.y, comp.flags = name, 0, 0, 0
        glyph.numberOfContours = -1
        glyph.components = [comp]
        for attr in ("coordinates", "endPtsOfContours", "flags", "program"):
            if hasattr(glyph, attr):
                delattr(glyph, attr)
        cyclic.save(os.path.join(OUT, "composite-cycle.ttf"))
    for name in sorted(os.listdir(OUT)):
        print(name, os.path.getsize(os.path.join(OUT, name)))


if __name__ == "__main__":
    main()
