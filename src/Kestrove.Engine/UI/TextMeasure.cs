using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Kestrove.Engine.UI;

/// <summary>
/// Measures text the way the host draws it. Sizes are in pixels: the font size a label asks for times the
/// canvas scale, which is the size the host's renderer draws at, so rounding inside the font (whole-pixel
/// glyph advances at each size) is measured exactly as it is drawn.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text (no line breaks in it) at this pixel size.</summary>
    float Width(ReadOnlySpan<char> text, float pixelSize, bool bold);

    /// <summary>Distance in pixels from one line's top to the next one's at this pixel size, before a label's line spacing.</summary>
    float LineHeight(float pixelSize);
}

/// <summary>
/// The one place text is measured: the host plugs its font's measurer into <see cref="Measurer"/> (the
/// desktop shell does at start); until then, and in headless runs, a deterministic stand-in with the shipped
/// font's advance widths answers. Layout, fitting, clipping and the renderer all measure through here.
/// </summary>
public static class TextMetrics
{
    /// <summary>Lines are 1.2 font sizes apart unless a label asks for other spacing.</summary>
    public const float LineSpacing = 1.2f;

    private static ITextMeasurer s_measurer = HeadlessTextMeasurer.Instance;

    /// <summary>The measurer every layout uses. Setting nothing puts the headless stand-in back.</summary>
    [AllowNull]
    public static ITextMeasurer Measurer
    {
        get => s_measurer;
        set
        {
            s_measurer = value ?? HeadlessTextMeasurer.Instance;
            Generation++;
        }
    }

    /// <summary>Bumped whenever the measurer is replaced, so cached layouts are made again.</summary>
    public static int Generation { get; private set; }

    /// <summary>Line height of text of this size (scale 1: canvas units in, canvas units out).</summary>
    public static float LineHeight(float fontSize) => s_measurer.LineHeight(fontSize);

    /// <summary>Width of one character (a lone surrogate counts as itself).</summary>
    public static float GlyphWidth(char c, float fontSize, bool bold = false) => s_measurer.Width(stackalloc char[] { c }, fontSize, bold);

    /// <summary>Width of the widest line of the text at this size; <paramref name="scale"/> is pixels per canvas unit.</summary>
    public static float Width(string? text, float fontSize, bool bold = false, float scale = 1f)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        float widest = 0f;
        foreach (var line in TextLayouter.Paragraphs(text))
            widest = MathF.Max(widest, TextLayouter.MeasureRun(text.AsSpan(line.Start, line.Length), fontSize, bold, scale));
        return widest;
    }

    /// <summary>Width of the widest line of the text (kept for callers from before the measurer; same as <see cref="Width"/>).</summary>
    public static float EstimateWidth(string? text, float fontSize, bool bold = false) => Width(text, fontSize, bold);

    /// <summary>
    /// Number of lines when broken at <paramref name="wrapWidth"/> the way labels break them (at spaces where
    /// possible, between wide glyphs, inside a word that is wider than the whole line). An empty text is one line.
    /// </summary>
    public static int EstimateLineCount(string? text, float fontSize, bool bold, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text)) return 1;
        var lines = new List<TextLine>();
        TextLayouter.BreakLines(text, fontSize, bold, wrapWidth, 1f, lines);
        return lines.Count;
    }

    /// <summary>East Asian wide and full-width characters.</summary>
    public static bool IsWide(char c) => IsWide((int)c);

    /// <summary>East Asian wide and full-width code points (the supplementary ideograph planes too).</summary>
    public static bool IsWide(int cp) =>
        cp >= 0x1100 && (cp <= 0x115F
            || (cp >= 0x2E80 && cp <= 0xA4CF)
            || (cp >= 0xAC00 && cp <= 0xD7A3)
            || (cp >= 0xF900 && cp <= 0xFAFF)
            || (cp >= 0xFE30 && cp <= 0xFE4F)
            || (cp >= 0xFF00 && cp <= 0xFF60)
            || (cp >= 0xFFE0 && cp <= 0xFFE6)
            || (cp >= 0x20000 && cp <= 0x3FFFD));
}

/// <summary>
/// Text measured without a font file: the advance widths of DejaVu Sans (the shell's main font), the em of
/// the shell's Chinese fallback font for wide glyphs, and the shell's rounding: the font is made at the whole
/// pixel size nearest the asked one (4 to 256), each advance is cut to whole pixels at that size the way the
/// rasteriser does, and the sum is scaled back to the asked size. So headless layouts break and fit where the
/// window does. Fully deterministic.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    private const int QuestionMark = '?';

    public float Width(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        if (text.IsEmpty || pixelSize <= 0f) return 0f;
        int size = FontPixels(pixelSize);
        int sum = 0;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) sum += Advance(rune.Value, size, bold);
        return sum * pixelSize / size;
    }

    public float LineHeight(float pixelSize) => pixelSize * TextMetrics.LineSpacing;

    /// <summary>The whole pixel size a font is made at for this asked size.</summary>
    public static int FontPixels(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 4, 256);

    /// <summary>Advance in whole pixels of one code point in a font made at <paramref name="size"/> pixels.</summary>
    public static int Advance(int cp, int size, bool bold)
    {
        int units = MainUnits(cp, bold);
        if (units > 0) return (int)(units * ((float)size / HeadlessFontTable.LineUnits));
        if (TextMetrics.IsWide(cp)) return (int)(HeadlessFontTable.WideUnitsPerEm * ((float)size / HeadlessFontTable.WideLineUnits));
        // Other scripts: about the width of a lower-case letter.
        return (int)(MainUnits('n', bold) * ((float)size / HeadlessFontTable.LineUnits));
    }

    /// <summary>Advance of a code point in the main font's units, or 0 when the table does not know it.</summary>
    private static int MainUnits(int cp, bool bold)
    {
        var table = bold ? HeadlessFontTable.Bold : HeadlessFontTable.Regular;
        int offset = 0;
        foreach (var (first, last) in HeadlessFontTable.Ranges)
        {
            if (cp >= first && cp <= last)
            {
                int units = table[offset + cp - first];
                return units > 0 ? units : MainUnits(QuestionMark, bold);
            }
            offset += last - first + 1;
        }
        int symbol = cp <= 0xFFFF ? HeadlessFontTable.Symbols.IndexOf((char)cp) : -1;
        return symbol >= 0 ? (bold ? HeadlessFontTable.SymbolsBold : HeadlessFontTable.SymbolsRegular)[symbol] : 0;
    }

    public override string ToString() => "HeadlessTextMeasurer";
}
