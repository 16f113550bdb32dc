using System.Numerics;

namespace Kestrove.Engine.UI;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn in full, past the rectangle's edges.</summary>
    Overflow,
    /// <summary>Cut off at the rectangle's edges.</summary>
    Clip,
    /// <summary>Kept inside: a line that is too wide, and the last line that fits when there are more, end in "…".</summary>
    Ellipsis,
}

/// <summary>One laid-out line: its text and its width in canvas units.</summary>
public readonly record struct TextLine(string Text, float Width);

/// <summary>Everything about a label that decides where its lines fall.</summary>
public readonly record struct TextLayoutSettings(
    float FontSize,
    bool Bold = false,
    bool Wrap = false,
    TextOverflow Overflow = TextOverflow.Overflow,
    bool BestFit = false,
    float MinFontSize = 1f,
    float MaxFontSize = 0f,
    float LineSpacing = 1f);

/// <summary>
/// A text broken into lines for a rectangle, in canvas units: the size it was set at (best fit may pick a
/// smaller one than asked), the line height, the lines and their widths. The renderer draws exactly these.
/// </summary>
public sealed class TextLayout
{
    internal readonly List<TextLine> LineList = new();

    public IReadOnlyList<TextLine> Lines => LineList;

    /// <summary>The font size the text was laid out at, in canvas units.</summary>
    public float FontSize { get; internal set; }

    /// <summary>Distance between the tops of two lines, line spacing included, in canvas units.</summary>
    public float LineHeight { get; internal set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; internal set; }

    /// <summary>Height of the block of lines.</summary>
    public float Height => LineList.Count * LineHeight;

    /// <summary>Pixels per canvas unit the text was measured at.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>True when lines were shortened with "…" or left out.</summary>
    public bool Truncated { get; internal set; }

    /// <summary>True when the block fits the rectangle it was laid out for (a side of zero or less fits anything).</summary>
    public bool Fits { get; internal set; }

    internal void Clear()
    {
        LineList.Clear();
        Width = 0f;
        Truncated = false;
        Fits = true;
    }
}

/// <summary>
/// The engine's one line breaker. Labels' preferred sizes, best fit and ellipsis, and the renderer all go
/// through it, and it measures through <see cref="TextMetrics.Measurer"/> at the pixel size that is drawn, so
/// what is laid out is what appears. Lines break at spaces where they can, between wide (Chinese, Japanese,
/// Korean) characters except before closing and after opening punctuation, and inside a word that is wider
/// than the whole line. Explicit line breaks ("\n") always break; "\r" is ignored.
/// </summary>
public static class TextLayouter
{
    public const string Ellipsis = "…";
    private const float Slack = 0.01f;

    // Characters a line may not start with, and ones it may not end with.
    private const string NoBreakBefore = ",.;:!?)]}%，。、；：？！）」』】〉》”’…·～％］｝ー々ゝゞ";
    private const string NoBreakAfter = "([{$“‘（「『【〈《＄￥［｛";

    /// <summary>Width of one line of text in canvas units at this font size and scale (pixels per canvas unit).</summary>
    public static float MeasureRun(ReadOnlySpan<char> run, float fontSize, bool bold, float scale)
    {
        if (run.IsEmpty || fontSize <= 0f) return 0f;
        scale = SafeScale(scale);
        return TextMetrics.Measurer.Width(run, fontSize * scale, bold) / scale;
    }

    /// <summary>Line height in canvas units at this font size, scale and spacing.</summary>
    public static float LineHeight(float fontSize, float scale, float spacing = 1f)
    {
        scale = SafeScale(scale);
        return TextMetrics.Measurer.LineHeight(fontSize * scale) / scale * MathF.Max(0f, spacing);
    }

    /// <summary>The paragraphs of a text (split at "\n"), as ranges of it; the text must hold no "\r".</summary>
    internal static IEnumerable<(int Start, int Length)> Paragraphs(string text)
    {
        int p = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', p);
            if (nl < 0)
            {
                yield return (p, text.Length - p);
                yield break;
            }
            yield return (p, nl - p);
            p = nl + 1;
        }
    }

    private static string Clean(string? text) => string.IsNullOrEmpty(text) ? "" : text.Contains('\r') ? text.Replace("\r", "") : text;

    private static float SafeScale(float scale) => scale > 0f && float.IsFinite(scale) ? scale : 1f;

    /// <summary>
    /// Breaks the text into lines no wider than <paramref name="wrapWidth"/> (zero, less or infinity: only at
    /// "\n") and adds them to <paramref name="into"/>. Spaces where a line breaks are dropped.
    /// </summary>
    public static void BreakLines(string? text, float fontSize, bool bold, float wrapWidth, float scale, List<TextLine> into)
    {
        var clean = Clean(text);
        bool wrap = wrapWidth > 0f && float.IsFinite(wrapWidth);
        foreach (var (start, length) in Paragraphs(clean))
        {
            if (!wrap || length == 0)
                into.Add(Line(clean, start, start + length, fontSize, bold, scale));
            else
                BreakParagraph(clean, start, start + length, fontSize, bold, wrapWidth, scale, into);
        }
    }

    private static TextLine Line(string text, int from, int to, float fontSize, bool bold, float scale)
    {
        var s = text.Substring(from, to - from);
        return new TextLine(s, MeasureRun(s, fontSize, bold, scale));
    }

    private static void BreakParagraph(string text, int from, int to, float fontSize, bool bold, float wrapWidth, float scale, List<TextLine> into)
    {
        int start = from;
        while (start < to)
        {
            int breakEnd = -1, resume = -1; // the last place this line may end, and where the next then starts
            int lineEnd = to, next = to;
            int prev = -1;
            int i = start;
            while (i < to)
            {
                int cp = CodePointAt(text, i, to, out int len);
                if (cp == ' ')
                {
                    int j = i;
                    while (j < to && text[j] == ' ') j++;
                    if (i > start) { breakEnd = i; resume = j; }
                    prev = ' ';
                    i = j;
                    continue;
                }
                if (i > start && prev != ' ' && CanBreakBetween(prev, cp)) { breakEnd = i; resume = i; }
                int end = i + len;
                if (end - start > len && MeasureRun(text.AsSpan(start, end - start), fontSize, bold, scale) > wrapWidth + Slack)
                {
                    if (breakEnd > start) { lineEnd = breakEnd; next = resume; }
                    else { lineEnd = i; next = i; }
                    break;
                }
                prev = cp;
                i = end;
            }
            int trimmed = lineEnd;
            while (trimmed > start && text[trimmed - 1] == ' ') trimmed--;
            into.Add(Line(text, start, trimmed, fontSize, bold, scale));
            start = next;
            while (start < to && text[start] == ' ') start++;
        }
    }

    private static int CodePointAt(string text, int i, int to, out int length)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < to && char.IsLowSurrogate(text[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[i + 1]);
        }
        length = 1;
        return c;
    }

    private static bool CanBreakBetween(int before, int after) =>
        (TextMetrics.IsWide(before) || TextMetrics.IsWide(after))
        && !(after <= 0xFFFF && NoBreakBefore.Contains((char)after))
        && !(before <= 0xFFFF && NoBreakAfter.Contains((char)before));

    /// <summary>
    /// Lays the text out for a rectangle of <paramref name="box"/> canvas units: picks the size (best fit
    /// takes the largest whole size from the maximum down to the minimum at which the text fits, else the
    /// minimum), breaks the lines (at the box's width when wrapping) and shortens them with "…" when the
    /// overflow asks for it. A box side of zero or less does not constrain that side.
    /// </summary>
    public static TextLayout Layout(string? text, in TextLayoutSettings settings, Vector2 box, float scale, TextLayout? into = null)
    {
        var layout = into ?? new TextLayout();
        layout.Clear();
        var clean = Clean(text);
        scale = SafeScale(scale);
        layout.Scale = scale;

        float size = MathF.Max(1f, settings.FontSize);
        if (settings.BestFit)
        {
            float max = settings.MaxFontSize > 0f ? settings.MaxFontSize : size;
            float min = Math.Clamp(settings.MinFontSize, 1f, max);
            size = BestFitSize(clean, settings, box, scale, min, max);
        }

        Fill(clean, settings, size, box, scale, layout);
        layout.Fits = Fits(layout, box);
        if (settings.Overflow == TextOverflow.Ellipsis && !layout.Fits) Shorten(settings, box, scale, layout);
        layout.Width = 0f;
        foreach (var line in layout.LineList) layout.Width = MathF.Max(layout.Width, line.Width);
        return layout;
    }

    private static void Fill(string text, in TextLayoutSettings settings, float size, Vector2 box, float scale, TextLayout layout)
    {
        layout.LineList.Clear();
        layout.FontSize = size;
        layout.LineHeight = LineHeight(size, scale, settings.LineSpacing);
        BreakLines(text, size, settings.Bold, settings.Wrap ? box.X : float.PositiveInfinity, scale, layout.LineList);
    }

    private static bool Fits(TextLayout layout, Vector2 box)
    {
        if (box.Y > 0f && layout.Height > box.Y + Slack) return false;
        if (box.X > 0f)
            foreach (var line in layout.LineList)
                if (line.Width > box.X + Slack) return false;
        return true;
    }

    private static float BestFitSize(string text, TextLayoutSettings settings, Vector2 box, float scale, float min, float max)
    {
        var probe = new TextLayout();
        bool FitsAt(float s)
        {
            Fill(text, settings, s, box, scale, probe);
            return Fits(probe, box);
        }
        if (FitsAt(max)) return max;
        // Whole sizes between the two; fitting grows worse with size, so halve the range.
        int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Floor(max);
        if (hi >= max) hi--;
        int best = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (FitsAt(mid)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best > 0 ? best : min;
    }

    /// <summary>Leaves out the lines below the box and ends the last kept line, and every line too wide, in "…".</summary>
    private static void Shorten(in TextLayoutSettings settings, Vector2 box, float scale, TextLayout layout)
    {
        var lines = layout.LineList;
        if (box.Y > 0f && layout.LineHeight > 0f)
        {
            int keep = Math.Max(1, (int)MathF.Floor((box.Y + Slack) / layout.LineHeight));
            if (lines.Count > keep)
            {
                lines.RemoveRange(keep, lines.Count - keep);
                var last = lines[keep - 1];
                lines[keep - 1] = EndWithEllipsis(last.Text, box.X, layout.FontSize, settings.Bold, scale, force: true);
                layout.Truncated = true;
            }
        }
        if (box.X <= 0f) return;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Width <= box.X + Slack) continue;
            lines[i] = EndWithEllipsis(lines[i].Text, box.X, layout.FontSize, settings.Bold, scale, force: false);
            layout.Truncated = true;
        }
    }

    /// <summary>The longest start of the line that still fits with "…" after it (just "…" when nothing does).</summary>
    private static TextLine EndWithEllipsis(string line, float maxWidth, float size, bool bold, float scale, bool force)
    {
        if (!force && (maxWidth <= 0f || MeasureRun(line, size, bold, scale) <= maxWidth + Slack)) return new TextLine(line, MeasureRun(line, size, bold, scale));
        int end = line.Length;
        while (true)
        {
            var head = line.AsSpan(0, end).TrimEnd(' ');
            var candidate = string.Concat(head, Ellipsis);
            float w = MeasureRun(candidate, size, bold, scale);
            if (maxWidth <= 0f || w <= maxWidth + Slack || head.IsEmpty) return new TextLine(candidate, w);
            end = head.Length - 1;
            if (end > 0 && char.IsLowSurrogate(line[end]) && char.IsHighSurrogate(line[end - 1])) end--;
        }
    }
}
