#!/usr/bin/python3
"""Writes src/Kestrove.Engine/UI/HeadlessFontTable.cs: the advance widths of DejaVu Sans (regular and bold)
and the em of the Chinese fallback font, which the engine's headless text measurer uses, so layouts made
without a window come out as wide as the desktop shell draws them. Not part of the build; run it by hand if the shell's main font ever changes.

    apt-get install python3-fonttools
    /usr/bin/python3 tools/fonts/advance_table.py
"""
import os

from fontTools.ttLib import TTFont

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
FONTS = os.path.join(REPO, "src", "Kestrove.Desktop", "Fonts")
OUT = os.path.join(REPO, "src", "Kestrove.Engine", "UI", "HeadlessFontTable.cs")
RANGES = [(0x20, 0x7E), (0xA0, 0x17F)]
SYMBOLS = "–—‘’“”•…‰€™←↑→↓√✓✔✕✗★☆♥·×÷°±−∞≤≥"


def advances(path):
    font = TTFont(path)
    cmap, hmtx = font.getBestCmap(), font["hmtx"]
    def adv(cp):
        return hmtx[cmap[cp]][0] if cp in cmap else 0
    table = [adv(cp) for lo, hi in RANGES for cp in range(lo, hi + 1)]
    symbols = [adv(ord(c)) for c in SYMBOLS]
    hhea = font["hhea"]
    return table, symbols, hhea.ascent - hhea.descent, font["head"].unitsPerEm


def rows(values, indent="        "):
    out = []
    for i in range(0, len(values), 16):
        out.append(indent + ", ".join(str(v) for v in values[i:i + 16]) + ",")
    return "\n".join(out)


def main():
    reg, reg_sym, line, upem = advances(os.path.join(FONTS, "DejaVuSans.ttf"))
    bold, bold_sym, _, _ = advances(os.path.join(FONTS, "DejaVuSans-Bold.ttf"))
    cjk = TTFont(os.path.join(FONTS, "KestroveCJK-Regular.otf"))
    cjk_em, cjk_line = cjk["head"].unitsPerEm, cjk["hhea"].ascent - cjk["hhea"].descent
    ranges = ", ".join(f"(0x{lo:X}, 0x{hi:X})" for lo, hi in RANGES)
    src = f"""// Made by tools/fonts/advance_table.py from the shell's DejaVu Sans; edit the script, not this file.
namespace Kestrove.Engine.UI;

/// <summary>Advance widths of DejaVu Sans in font units, for the headless text measurer.</summary>
internal static class HeadlessFontTable
{{
    /// <summary>Font units per em.</summary>
    public const int UnitsPerEm = {upem};

    /// <summary>Ascent plus descent in font units: the glyph height a pixel size stands for.</summary>
    public const int LineUnits = {line};

    /// <summary>The Chinese fallback font's em (the advance of its ideographs) and line, in its own units.</summary>
    public const int WideUnitsPerEm = {cjk_em};
    public const int WideLineUnits = {cjk_line};

    /// <summary>Code point ranges (first, last) covered by <see cref="Regular"/> and <see cref="Bold"/>, in order.</summary>
    public static readonly (int First, int Last)[] Ranges = {{ {ranges} }};

    public static readonly ushort[] Regular =
    {{
{rows(reg)}
    }};

    public static readonly ushort[] Bold =
    {{
{rows(bold)}
    }};

    /// <summary>A few symbols outside the ranges, with their regular and bold advances.</summary>
    public const string Symbols = "{SYMBOLS}";

    public static readonly ushort[] SymbolsRegular = {{ {", ".join(map(str, reg_sym))} }};

    public static readonly ushort[] SymbolsBold = {{ {", ".join(map(str, bold_sym))} }};
}}
"""
    with open(OUT, "w", encoding="utf-8") as f:
        f.write(src)
    print(OUT)


if __name__ == "__main__":
    main()
