using System.Numerics;
using Kestrove.Desktop.Rendering;
using Raylib_cs;
using Color = Kestrove.Engine.Mathematics.Color;

namespace Kestrove.Desktop.Tests;

public class BoxRasterTests
{
    private static readonly Color Top = Color.FromHex("#FFFFFF"), Bottom = Color.FromHex("#000000");
    private static readonly Color Edge = Color.FromHex("#FF0000"), Drop = new(0f, 0f, 0f, 0.5f);

    private static BoxLook Look(float x, float y, float w, float h, float radius = 10f, float border = 3f, bool shadow = true, float width = 0f)
        => BoxLook.Of(new Rectangle(x, y, w, h), radius, Top, Bottom, border, Edge, shadow ? Drop : default,
            new Vector2(0f, 4f), 8f, 0f, default, out _);

    /// <summary>The painted pixel at window point (x, y) of a box whose first pixel is at <paramref name="origin"/>, as the quads would draw it.</summary>
    private static (byte r, byte g, byte b, byte a) At(in BoxLook look, Vector2 origin, int x, int y)
    {
        var pixels = BoxRaster.Paint(look, out int width, out _, out bool narrowed);
        int col = x - (int)origin.X + look.Margin, row = y - (int)origin.Y + look.Margin;
        var (full, _) = look.FullSize;
        int side = look.SideColumns;
        if (narrowed) col = col < side ? col : col >= full - side ? col - (full - width) : side;
        int at = (row * width + col) * 4;
        return (pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]);
    }

    [Fact]
    public void Layers_land_where_the_geometry_puts_them()
    {
        var look = BoxLook.Of(new Rectangle(100.25f, 50f, 300f, 80f), 10f, Top, Bottom, 3f, Edge, Drop, new Vector2(0f, 4f), 8f, 0f, default, out var origin);
        Assert.Equal(new Vector2(100f, 50f), origin);
        Assert.Equal(0.25f, look.FracX);
        var mid = At(look, origin, 250, 90);
        Assert.Equal(255, mid.a);
        Assert.InRange(mid.r, 120, 136); // halfway down the white-to-black gradient
        Assert.Equal((byte)255, At(look, origin, 250, 51).r); // the border's red along the top edge
        Assert.Equal((byte)0, At(look, origin, 250, 51).g);
        var below = At(look, origin, 250, 132); // past the bottom edge: the drop shadow shows
        Assert.InRange(below.a, 60, 130);
        Assert.Equal(0, At(look, origin, 250, 140).a); // beyond the blur
        Assert.Equal(0, At(look, origin, 101, 51).a); // the rounded corner cuts the square's corner off
        Assert.Equal(0, At(look, origin, 90, 90).a);  // left of the box: nothing (the shadow only drops)
    }

    [Theory]
    [InlineData(37.5f, 200f)]  // narrowed: one middle column stands for the rest
    [InlineData(12f, 10f)]     // too narrow to narrow
    public void A_narrowed_picture_matches_the_whole_one(float height, float width)
    {
        var look = Look(10.75f, 20.5f, width, height);
        var whole = look with { };
        var pixels = BoxRaster.Paint(look, out int w, out int h, out bool narrowed);
        Assert.Equal(width > 100f, narrowed);
        var (full, fullHeight) = look.FullSize;
        Assert.Equal(fullHeight, h);
        // Every column of the full picture, rebuilt from the kept ones, against a direct paint of that column.
        for (int col = 0; col < full; col++)
        {
            int kept = !narrowed ? col : col < look.SideColumns ? col : col >= full - look.SideColumns ? col - (full - w) : look.SideColumns;
            for (int row = 0; row < h; row++)
            {
                int a = (row * w + kept) * 4;
                var expected = Direct(whole, col, row);
                for (int c = 0; c < 4; c++) Assert.True(Math.Abs(pixels[a + c] - expected[c]) <= 1, $"column {col} row {row} channel {c}");
            }
        }
    }

    /// <summary>One pixel of the full, unnarrowed picture, painted from a look too small to be narrowed around it.</summary>
    private static byte[] Direct(BoxLook look, int col, int row)
    {
        // The same look but with the full picture painted: a width that keeps every column.
        var pixels = PaintWhole(look, out int width);
        int a = (row * width + col) * 4;
        return new[] { pixels[a], pixels[a + 1], pixels[a + 2], pixels[a + 3] };
    }

    private static readonly Dictionary<BoxLook, (byte[] pixels, int width)> s_whole = new();

    private static byte[] PaintWhole(BoxLook look, out int width)
    {
        if (s_whole.TryGetValue(look, out var hit)) { width = hit.width; return hit.pixels; }
        var pixels = BoxRaster.Paint(look, out width, out _, out _, narrow: false);
        s_whole[look] = (pixels, width);
        return pixels;
    }

    [Fact]
    public void Boxes_that_look_alike_share_a_look_and_others_do_not()
    {
        var a = Look(10.25f, 20f, 120f, 40f);
        var b = Look(310.25f, 220f, 120f, 40f); // elsewhere, same place inside the pixel
        var c = Look(10.5f, 20f, 120f, 40f);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.NotEqual(a, Look(10.25f, 20f, 120f, 40f, shadow: false));
        // Colours of a layer that is not there do not split looks.
        Assert.Equal(BoxLook.Of(new Rectangle(0, 0, 50, 20), 4f, Top, Top, 0f, Edge, default, Vector2.One, 3f, 0f, Edge, out _),
                     BoxLook.Of(new Rectangle(0, 0, 50, 20), 4f, Top, Top, 0f, Top, default, Vector2.Zero, 9f, 0f, Top, out _));
    }
}
