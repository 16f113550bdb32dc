using System.Numerics;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.Tests;

/// <summary>
/// Text layout: the headless stand-in measures like the shell's font, labels lay out through whichever
/// measurer is plugged in (at the pixel size the canvas draws), and the one line breaker wraps, shortens with
/// "…" and picks best-fit sizes.
/// </summary>
public class UITextLayoutTests : UITest
{
    private static void Near(float expected, float actual, float eps = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    private static string Lines(TextLayout layout) => string.Join("|", layout.Lines.Select(l => l.Text));

    private TextLabel Label(string text, int size, float w, float h)
    {
        var label = UIFactory.CreateText("Label", Canvas.SceneObject, text, size);
        label.RectTransform.SetSize(new Vector2(w, h));
        return label;
    }

    // The shell's DejaVu Sans at these sizes draws 10 px per digit and 16 per "m" at 20 px, 16 per digit at 30 px,
    // and its Chinese fallback a 17 px em at 20 px (the desktop tests hold the shell to the same numbers).
    [Theory]
    [InlineData("12345678", 20f, false, 80f)]
    [InlineData("mmmmmmmmmm", 20f, false, 160f)]
    [InlineData("12345678", 20f, true, 88f)]
    [InlineData("已就绪", 20f, false, 51f)]
    [InlineData("12345678", 30f, false, 128f)]
    [InlineData("12345678", 20.4f, false, 81.6f)] // made at 20 px, drawn a little larger
    [InlineData("", 20f, false, 0f)]
    public void The_headless_measurer_adds_the_fonts_whole_pixel_advances(string text, float px, bool bold, float width) =>
        Near(width, HeadlessTextMeasurer.Instance.Width(text, px, bold));

    [Fact]
    public void Labels_lay_out_through_the_plugged_measurer_and_again_when_it_changes()
    {
        var label = Label("hello world", 10, 40, 30);
        label.Wrap = true;
        float headless = label.Layout.Width;

        var rough = new RoughMeasurer();
        using (new PluggedMeasurer(rough))
        {
            var layout = label.Layout;
            Assert.True(rough.Calls > 0);
            Assert.Equal("hello|world", Lines(layout));
            Near(27.5f, layout.Width);   // 5 glyphs of 5.5
            Near(12f, layout.LineHeight);
            Near(60.5f, label.PreferredWidth);
            Near(24f, label.PreferredHeight);
        }
        Near(headless, label.Layout.Width);
        Assert.NotEqual(27.5f, headless);
    }

    [Fact]
    public void A_scaled_canvas_measures_at_the_pixel_size_it_draws_and_answers_in_canvas_units()
    {
        var label = Label("12345678", 20, 300, 40);
        Near(80f, label.Layout.Width);
        World.Screen.Resize(1920, 1080); // 1.5 pixels per canvas unit
        Near(1.5f, label.CanvasScale, 1e-4f);
        Near(128f / 1.5f, label.Layout.Width, 1e-3f);
        Near(128f / 1.5f, label.PreferredWidth, 1e-3f);
    }

    [Theory]
    [InlineData("hello world", 40f, "hello|world")]
    [InlineData("abcdefghijklmnop", 40f, "abcdefg|hijklmn|op")]            // a word wider than the line breaks where it must
    [InlineData("trailing   spaces here", 50f, "trailing|spaces|here")]    // spaces at a break are dropped
    [InlineData("one\ntwo", 200f, "one|two")]
    [InlineData("one\r\n\ntwo", 200f, "one||two")]
    [InlineData("已就绪已就绪", 30f, "已就绪|已就绪")]                       // wide glyphs break between any two
    [InlineData("已就绪，好", 30f, "已就|绪，好")]                           // but never before closing punctuation
    [InlineData("a（已就", 25f, "a|（已|就")]                                // nor after opening punctuation
    [InlineData("Ready 已就绪", 40f, "Ready|已就绪")]
    [InlineData("😀😀😀", 15f, "😀|😀|😀")]                                  // surrogate pairs stay whole
    public void Lines_break_at_spaces_between_wide_glyphs_and_inside_long_words(string text, float width, string lines)
    {
        using var _ = new PluggedMeasurer(new RoughMeasurer());
        var into = new List<TextLine>();
        TextLayouter.BreakLines(text, 10, false, width, 1f, into);
        Assert.Equal(lines, string.Join("|", into.Select(l => l.Text)));
        Assert.All(into, l => Assert.True(l.Width <= width + 0.01f || l.Text.Length <= 2, $"'{l.Text}' is {l.Width} wide"));
    }

    [Theory]
    [InlineData("Income Office", 60f, 14f, false, "Income Of…")]                     // one line too wide
    [InlineData("Income", 60f, 14f, false, "Income")]                                // fits: untouched
    [InlineData("one two three four five six", 60f, 24f, true, "one two|three fou…")] // two lines kept, the second ended
    [InlineData("Gold", 4f, 14f, false, "…")]                                         // nothing fits beside the dots
    public void Ellipsis_keeps_the_text_inside_the_rectangle(string text, float w, float h, bool wrap, string lines)
    {
        using var _ = new PluggedMeasurer(new RoughMeasurer());
        var label = Label(text, 10, w, h);
        label.Wrap = wrap;
        label.Overflow = TextOverflow.Ellipsis;
        var layout = label.Layout;
        Assert.Equal(lines, Lines(layout));
        Assert.Equal(lines != text, layout.Truncated);
        if (lines != "…") Assert.True(layout.Width <= w && layout.Height <= h, $"{layout.Width} x {layout.Height}");
    }

    [Theory]
    [InlineData(8, 20, false, 12f, true)]   // 14 glyphs of 0.55 fit 100 wide up to size 12
    [InlineData(14, 20, false, 14f, false)] // none fits: the minimum
    [InlineData(8, 11, false, 11f, true)]   // the maximum fits
    [InlineData(8, 20, true, 17f, true)]    // wrapped onto two lines of 1.2 sizes in 42
    public void Best_fit_takes_the_largest_whole_size_that_fits(int min, int max, bool wrap, float size, bool fits)
    {
        using var _ = new PluggedMeasurer(new RoughMeasurer());
        var label = Label("Hello Kestrove", 30, 100, wrap ? 42 : 30);
        label.Wrap = wrap;
        label.SetBestFit(min, max);
        var layout = label.Layout;
        Near(size, layout.FontSize);
        Assert.Equal(30, label.FontSize);
        Assert.Equal(fits, layout.Fits);
    }

    [Fact]
    public void Line_spacing_and_the_rectangle_width_change_the_layout_they_cache()
    {
        var rough = new RoughMeasurer();
        using var plugged = new PluggedMeasurer(rough);
        var label = Label("one two three", 10, 200, 100);
        label.Wrap = true;
        Assert.Equal("one two three", Lines(label.Layout));

        label.RectTransform.SetSize(new Vector2(40, 100));
        Assert.Equal("one two|three", Lines(label.Layout));
        label.LineSpacing = 1.5f;
        Near(18f, label.Layout.LineHeight);
        Near(36f, label.PreferredHeight);
        _ = label.PreferredWidth;

        int calls = rough.Calls;
        label.Color = new Kestrove.Engine.Mathematics.Color(1, 0, 0);
        label.Text = "one two three";
        for (int i = 0; i < 3; i++) _ = (label.PreferredWidth, label.PreferredHeight, label.Layout);
        Assert.Equal(calls, rough.Calls); // neither a colour, nor the same text again, nor asking every frame lays it out again
        label.Text = "one two four";
        Assert.Equal("one two|four", Lines(label.Layout));
    }
}
