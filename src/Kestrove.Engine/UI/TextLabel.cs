using Kestrove.Engine.Mathematics;

namespace Kestrove.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A line (or, with <see cref="Wrap"/>, a block) of text drawn in its rectangle. The desktop shell measures
/// and draws it with a real font; headless code can only estimate its size (<see cref="TextMetrics"/>).
/// Labels do not catch the pointer unless told to, so a label on a button never hides the button.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _bold;
    private bool _wrap;

    public TextLabel()
    {
        RaycastTarget = false;
        Color = new Color(0.196f, 0.196f, 0.196f);
    }

    /// <summary>The text; setting nothing stores an empty text.</summary>
    public string Text
    {
        get => _text;
        set { _text = value ?? ""; Changed(); }
    }

    /// <summary>Glyph height in canvas units (at least 1).</summary>
    public int FontSize
    {
        get => _fontSize;
        set { _fontSize = Math.Max(1, value); Changed(); }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { _alignment = value; Changed(); }
    }

    public bool Bold
    {
        get => _bold;
        set { _bold = value; Changed(); }
    }

    /// <summary>Break lines that are wider than the rectangle (otherwise they run over its sides).</summary>
    public bool Wrap
    {
        get => _wrap;
        set { _wrap = value; Changed(); }
    }

    /// <summary>Estimated width of the widest line, unwrapped.</summary>
    public float PreferredWidth => TextMetrics.EstimateWidth(_text, _fontSize, _bold);

    /// <summary>Estimated height of the text, wrapped at the rectangle's width when <see cref="Wrap"/> is on.</summary>
    public float PreferredHeight
    {
        get
        {
            float wrapWidth = _wrap ? RectTransform.Size.X : float.PositiveInfinity;
            return TextMetrics.EstimateLineCount(_text, _fontSize, _bold, wrapWidth) * TextMetrics.LineHeight(_fontSize);
        }
    }

    /// <summary>The horizontal part of the alignment: 0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlignment => (int)_alignment % 3 * 0.5f;

    /// <summary>The vertical part of the alignment: 1 top, 0.5 middle, 0 bottom.</summary>
    public float VerticalAlignment => 1f - (int)_alignment / 3 * 0.5f;
}

/// <summary>
/// Rough text sizes for layout without a font: an average glyph is 0.55 of the font size wide, a wide
/// (East Asian) glyph a whole font size, bold text 5 % wider, and a line 1.2 font sizes high.
/// </summary>
public static class TextMetrics
{
    public const float AverageGlyphWidth = 0.55f;
    public const float WideGlyphWidth = 1f;
    public const float BoldFactor = 1.05f;
    public const float LineSpacing = 1.2f;

    public static float LineHeight(float fontSize) => fontSize * LineSpacing;

    public static float GlyphWidth(char c, float fontSize, bool bold = false) =>
        (IsWide(c) ? WideGlyphWidth : AverageGlyphWidth) * fontSize * (bold ? BoldFactor : 1f);

    /// <summary>Estimated width of the widest line of the text.</summary>
    public static float EstimateWidth(string? text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        float widest = 0f, line = 0f;
        foreach (char c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, line); line = 0f; continue; }
            if (c == '\r') continue;
            line += GlyphWidth(c, fontSize, bold);
        }
        return MathF.Max(widest, line);
    }

    /// <summary>
    /// Estimated number of lines when broken at <paramref name="wrapWidth"/>: at spaces where possible,
    /// anywhere in a word that is wider than the whole line, and between wide glyphs. An empty text is one line.
    /// </summary>
    public static int EstimateLineCount(string? text, float fontSize, bool bold, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text)) return 1;
        bool wrap = wrapWidth > 0 && !float.IsInfinity(wrapWidth);
        int lines = 1;
        float line = 0f;          // width of the current line
        float sinceBreak = 0f;    // width after the last place the line may break
        bool hasBreak = false;
        foreach (char c in text)
        {
            if (c == '\r') continue;
            if (c == '\n') { lines++; line = 0f; sinceBreak = 0f; hasBreak = false; continue; }
            float w = GlyphWidth(c, fontSize, bold);
            if (wrap && line + w > wrapWidth && line > 0f)
            {
                lines++;
                if (c == ' ') { line = 0f; sinceBreak = 0f; hasBreak = false; continue; }
                // carry the unfinished word over when the line had a place to break
                line = hasBreak && sinceBreak + w <= wrapWidth ? sinceBreak : 0f;
                sinceBreak = line;
                hasBreak = false;
            }
            line += w;
            if (c == ' ' || IsWide(c)) { hasBreak = true; sinceBreak = 0f; }
            else sinceBreak += w;
        }
        return lines;
    }

    /// <summary>East Asian wide and full-width characters.</summary>
    public static bool IsWide(char c) =>
        c >= 0x1100 && (c <= 0x115F
            || (c >= 0x2E80 && c <= 0xA4CF)
            || (c >= 0xAC00 && c <= 0xD7A3)
            || (c >= 0xF900 && c <= 0xFAFF)
            || (c >= 0xFE30 && c <= 0xFE4F)
            || (c >= 0xFF00 && c <= 0xFF60)
            || (c >= 0xFFE0 && c <= 0xFFE6));
}
