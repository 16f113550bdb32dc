#!/usr/bin/python3
"""Rebuilds the Chinese fallback fonts of the desktop shell (src/Kestrove.Desktop/Fonts/KestroveCJK-*.otf).

Not part of the build: run it by hand after changing the character list, then commit the two .otf files.

Needs Debian's packages fonts-noto-cjk (the source fonts) and python3-fonttools (pyftsubset's library):

    apt-get install fonts-noto-cjk python3-fonttools
    /usr/bin/python3 tools/fonts/build_cjk_subset.py

What goes in:
  * the 3,755 hanzi of GB 2312 level 1 (the common characters of simplified Chinese), read from Python's
    own gb2312 codec, so the list needs no download;
  * CJK symbols and punctuation (U+3000-303F) and the full-width forms (U+FF01-FF5E, U+FFE0-FFE6);
  * every CJK character of the game's own texts: tools/fonts/cjk-extra.txt plus whatever the sources under
    src/ contain (log lines, table cells).

The outlines come from Noto Sans CJK SC (SIL Open Font License 1.1). The vertical metrics are rewritten to
DejaVu Sans's proportions (ascent 0.928, descent 0.236 of the em per 1.164 em of line), so that the shell
can rasterise both fonts at one pixel size and their baselines and em sizes line up glyph for glyph.
"""
import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
OUT = os.path.join(REPO, "src", "Kestrove.Desktop", "Fonts")
SOURCES = {
    "Regular": "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    "Bold": "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
}
FAMILY = "Kestrove CJK"

CJK = re.compile("[\u2e80-\u2fdf\u3000-\u303f\u3400-\u4dbf\u4e00-\u9fff\uf900-\ufaff\ufe30-\ufe4f\uff00-\uffef]")


def gb2312_level1():
    chars = []
    for row in range(0xB0, 0xD8):
        for cell in range(0xA1, 0xFF):
            try:
                chars.append(bytes([row, cell]).decode("gb2312"))
            except UnicodeDecodeError:
                pass  # the gaps at the end of row 0xD7
    return chars


def game_texts():
    found = set()
    extra = os.path.join(HERE, "cjk-extra.txt")
    with open(extra, encoding="utf-8") as f:
        for line in f:
            if not line.startswith("#"):
                found.update(CJK.findall(line))
    for root, _, files in os.walk(os.path.join(REPO, "src")):
        for name in files:
            if name.endswith((".cs", ".txt", ".md", ".json")):
                with open(os.path.join(root, name), encoding="utf-8", errors="ignore") as f:
                    found.update(CJK.findall(f.read()))
    return found


def font_index(ttc, family):
    """The face of the collection whose family name is the simplified Chinese one."""
    for i in range(8):
        try:
            font = TTFont(ttc, fontNumber=i, lazy=True)
        except Exception:
            break
        if font["name"].getDebugName(1) == family:
            return i
    sys.exit(f"no face '{family}' in {ttc}")


def build(weight, source, text):
    index = font_index(source, "Noto Sans CJK SC")
    options = subset.Options()
    options.font_number = index
    options.layout_features = []          # the shell draws glyph by glyph: no shaping
    options.hinting = False
    options.desubroutinize = True         # smaller once compressed, and simpler for the rasteriser
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    options.notdef_outline = True
    font = subset.load_font(source, options)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in text])
    subsetter.subset(font)

    # DejaVu Sans: ascender 1901, descender 483 on a 2048 em. Same proportions on this 1000 em.
    upem = font["head"].unitsPerEm
    line = round(upem * 2384 / 2048)
    ascent = round(upem * 1901 / 2048)
    hhea = font["hhea"]
    hhea.ascent, hhea.descent, hhea.lineGap = ascent, -(line - ascent), 0
    os2 = font["OS/2"]
    os2.sTypoAscender, os2.sTypoDescender, os2.sTypoLineGap = ascent, -(line - ascent), 0
    os2.usWinAscent, os2.usWinDescent = ascent, line - ascent

    # A modified font carries a name of its own (the licence asks for it).
    name = font["name"]
    full = f"{FAMILY} {weight}"
    ps = f"KestroveCJK-{weight}"
    for record in list(name.names):
        if record.nameID in (1, 16):
            record.string = FAMILY
        elif record.nameID in (2, 17):
            record.string = weight
        elif record.nameID == 3:
            record.string = f"{ps};subset of Noto Sans CJK SC"
        elif record.nameID == 4:
            record.string = full
        elif record.nameID == 6:
            record.string = ps
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [ps]
        top = cff.topDictIndex[0]
        top.FullName, top.FamilyName = full, FAMILY

    font.recalcTimestamp = False          # the same input gives the same bytes
    path = os.path.join(OUT, f"KestroveCJK-{weight}.otf")
    font.save(path)
    print(f"{path}: {len(font.getGlyphOrder())} glyphs, {os.path.getsize(path) // 1024} KiB")


def main():
    chars = set(gb2312_level1())
    chars.update(chr(c) for c in range(0x3000, 0x3040))
    chars.update(chr(c) for c in range(0xFF01, 0xFF5F))
    chars.update(chr(c) for c in range(0xFFE0, 0xFFE7))
    chars.update(game_texts())
    text = "".join(sorted(chars))
    print(f"{len(text)} characters")
    for weight, source in SOURCES.items():
        build(weight, source, text)


if __name__ == "__main__":
    main()
