/*
 * Checks text widths against pixels that raylib really draws. xUnit builds a new instance for each
 * test case, so the constructor opens a hidden window and a font cache, and Dispose closes them
 * again. Draw renders a line at x = 10 into an off-screen texture and returns it as an image,
 * which Ink and Pixels then read column by column. Each test first asserts that the window opened,
 * because the font cache is null otherwise.
 */
using System.Numerics;
using Raylib_cs;
using Kestrove.Desktop.Rendering;
using Kestrove.Engine.UI;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Kestrove.Desktop.Tests;

/// <summary>A theory that needs a display for a real window, skipped without one.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Setting Skip makes xUnit report the theory as skipped with this reason; left null, the cases
    /// run.
    /// </summary>
    public DisplayTheoryAttribute()
    {
        if (!Shell.HasDisplay(out var why)) Skip = $"needs a display for a real window ({why}); run the tests under xvfb-run -a";
    }
}

/// <summary>
/// The shell's text measurer against what its fonts really draw, in a hidden window: widths agree with the
/// drawn ink, the headless stand-in agrees with the shell, and Chinese text draws real glyphs.
/// </summary>
public sealed class TextMeasureTests : IDisposable
{
    private readonly bool _window;
    private readonly FontCache? _fonts;

    public TextMeasureTests()
    {
        // Without a display both fields keep their defaults, and Dispose then has nothing to
        // release.
        if (!Shell.HasDisplay(out _)) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag while creating the window, so it must be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(640, 200, "text measure");
        _window = Raylib.IsWindowReady();
        // The cache comes after the window because font textures need the graphics context that
        // InitWindow creates.
        if (_window) _fonts = new FontCache();
    }

    public void Dispose()
    {
        // Reverse order of creation: the fonts' textures must be released while the window's
        // context still exists.
        _fonts?.Dispose();
        if (_window) Raylib.CloseWindow();
    }

    /// <summary>Draws one line white on black at x = 10 and gives back the picture (top row first).</summary>
    private Image Draw(string text, bool bold, float px)
    {
        // Require names the characters first, so that the font fetched by Get below holds glyphs
        // for them. The caller owns the returned image and must unload it.
        _fonts!.Require(text, bold, px);
        var target = Raylib.LoadRenderTexture(640, 120);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTextEx(_fonts.Get(bold, px), text, new Vector2(10, 10), px, 0f, Color.White);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // OpenGL render textures are stored bottom row first, so the picture is flipped to read
        // from the top.
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    /// <summary>First and last columns with ink, from <paramref name="x0"/> to <paramref name="x1"/> (exclusive).</summary>
    private static (int left, int right) Ink(Image image, int x0 = 0, int x1 = int.MaxValue)
    {
        // With no ink found these starting values are returned as they are, and the range checks
        // on them then fail.
        int left = int.MaxValue, right = -1;
        for (int x = x0; x < Math.Min(x1, image.Width); x++)
            for (int y = 0; y < image.Height; y++)
                if (Raylib.GetImageColor(image, x, y).R > 60)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    // One lit pixel settles the column, so the rest of it need not be read.
                    break;
                }
        return (left, right);
    }

    /// <summary>
    /// A negative expected width means that no fixed number is checked, only agreement with raylib
    /// and the ink. The fixed ones are sums of equal advances: eight digits of 10 pixels give 80,
    /// three Chinese characters of 17 give 51.
    /// </summary>
    [DisplayTheory]
    [InlineData("12345678", false, 80f)]
    [InlineData("mmmmmmmmmm", false, 160f)]
    [InlineData("已就绪", false, 51f)]
    [InlineData("已就绪 Ready 12345", true, -1f)]
    public void The_measured_width_is_the_width_drawn_at_20_px(string text, bool bold, float expected)
    {
        Assert.True(_window, "no window");
        float measured = new ShellTextMeasurer(_fonts!).Width(text, 20f, bold);
        if (expected >= 0f) Assert.Equal(expected, measured, 3);
        Assert.Equal(Raylib.MeasureTextEx(_fonts!.Get(bold, 20f), text, 20f, 0f).X, measured, 3);
        var image = Draw(text, bold, 20f);
        try
        {
            var (left, right) = Ink(image);
            // The ink starts and ends within a glyph's side bearing (a pixel or two) of the measured box.
            Assert.InRange(left - 10, 0, 3);
            // The right column is inclusive, so the ink ends at right + 1. For a measured width of
            // 80 the box ends at 90, and the ink must end between 87 and 90.
            Assert.InRange(10 + measured - (right + 1), 0, 3);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void The_headless_stand_in_measures_as_the_shell_does()
    {
        Assert.True(_window, "no window");
        var shell = new ShellTextMeasurer(_fonts!);
        string[] texts = { "Cottage", "Income Office", "12345678", "mmmmmmmmmm", "Ünïcödé ça, Łódź!", "已就绪 Ready 12345", "已修建最大数量", "（城市：开心小镇）", "+120 / 3,500 · 42%" };
        float[] sizes = { 9f, 11f, 14f, 16.5f, 20f, 24f, 30f, 36f, 54f };
        // Nine texts, nine sizes and two weights make 162 comparisons, with 16.5 covering a
        // fractional size. The tolerance only absorbs float rounding, so both measurers must apply
        // the same rounding rules.
        foreach (var text in texts)
            foreach (var px in sizes)
                foreach (var bold in new[] { false, true })
                    Assert.True(MathF.Abs(shell.Width(text, px, bold) - HeadlessTextMeasurer.Instance.Width(text, px, bold)) < 1e-3f,
                        $"'{text}' at {px} px{(bold ? " bold" : "")}: shell {shell.Width(text, px, bold)}, headless {HeadlessTextMeasurer.Instance.Width(text, px, bold)}");
    }

    [DisplayFact]
    public void Chinese_characters_draw_their_own_glyphs_from_the_fallback_font()
    {
        Assert.True(_window, "no window");
        const float px = 40f;
        var image = Draw("已就绪", false, px);
        var unknown = Draw("\u0E01\u0E02", false, px); // two Thai letters: neither font has them, both show the same "?"
        try
        {
            // The Chinese characters share one advance, so glyph i starts at 10 + i * em and the
            // picture can be cut into three equal cells.
            int em = (int)HeadlessTextMeasurer.Instance.Width("已", px, false);
            var glyphs = Enumerable.Range(0, 3).Select(i => Pixels(image, 10 + i * em, em)).ToList();
            Assert.All(glyphs, g => Assert.True(g.Count(on => on) > em * 3, "a glyph with almost no ink"));
            // Ink alone would not prove the glyphs right, since three "?" marks would have ink
            // too; the cells must also differ from one another.
            Assert.NotEqual(glyphs[0], glyphs[1]);
            Assert.NotEqual(glyphs[1], glyphs[2]);
            Assert.NotEqual(glyphs[0], glyphs[2]);
            int q = (int)HeadlessTextMeasurer.Instance.Width("?", px, false);
            // Both cells must match pixel for pixel, which shows that the two unknown letters fall
            // back to the same glyph, each as wide as a "?".
            Assert.Equal(Pixels(unknown, 10, q), Pixels(unknown, 10 + q, q));
            Assert.Equal(2 * q, new ShellTextMeasurer(_fonts!).Width("\u0E01\u0E02", px, false), 3);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.UnloadImage(unknown);
        }
    }

    /// <summary>
    /// Flattens a strip into lit and unlit pixels, one column after another. Strips of equal width
    /// from images of equal height give arrays of equal length, which xUnit compares element by
    /// element.
    /// </summary>
    private static bool[] Pixels(Image image, int x0, int width)
    {
        var on = new bool[width * image.Height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < image.Height; y++)
                on[x * image.Height + y] = Raylib.GetImageColor(image, x0 + x, y).R > 100;
        return on;
    }

    [DisplayFact]
    public void Atlases_stay_bounded_to_the_characters_shown_at_each_size()
    {
        Assert.True(_window, "no window");
        _fonts!.Require("开心小镇", false, 20f);
        _fonts.Get(false, 20f);
        int at20 = _fonts.GlyphCounts[(false, 20)];
        _fonts.Require("开心小镇已就绪", false, 20f);
        // Four of the seven characters were already there, so only the three new ones may be
        // added. No second Get is made, so Require alone must bring the count up to date.
        Assert.Equal(at20 + 3, _fonts.GlyphCounts[(false, 20)]);
        // Size 30 was never asked for, so it must have no entry.
        Assert.False(_fonts.GlyphCounts.ContainsKey((false, 30)));
        Assert.InRange(at20, 300, 400); // Latin and symbols, plus the four characters asked for
    }
}
