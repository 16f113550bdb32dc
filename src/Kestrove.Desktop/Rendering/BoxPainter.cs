using System.Numerics;
using Raylib_cs;
using Color = Kestrove.Engine.Mathematics.Color;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// Rounded boxes in window pixels: a fill with a vertical gradient, a border ring and a soft shadow, built
/// from the box's outline so all three follow the same corners. Colours are interpolated along the triangles,
/// so a gradient or a shadow's fade costs no texture.
/// </summary>
internal static class BoxPainter
{
    /// <summary>Most segments of a quarter arc: a corner of a big round bubble.</summary>
    internal const int MaxArcSteps = 8;

    /// <summary>How far (pixels) a corner's segments may stray inside the true arc: under a pixel, nobody sees it.</summary>
    internal const float ArcTolerance = 0.5f;

    // One outline reused between boxes: the UI draws many boxes a frame.
    [ThreadStatic] private static Vector2[]? s_outline;
    [ThreadStatic] private static Vector2[]? s_normals;

    /// <summary>
    /// Segments of a quarter arc of this radius (pixels): as few as keep the outline within
    /// <see cref="ArcTolerance"/> of the arc. Software GL pays for every triangle, and a screen full of
    /// bubbles and buttons is mostly corners, so small corners get few.
    /// </summary>
    internal static int StepsFor(float radius)
    {
        if (!(radius > ArcTolerance)) return 1;
        // A chord spanning angle a lies r(1 - cos(a/2)) inside the arc at its middle.
        float span = 2f * MathF.Acos(1f - ArcTolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / span), 1, MaxArcSteps);
    }

    /// <summary>
    /// The outline of a rounded rectangle (window pixels, y down), clockwise on screen from the top-left arc,
    /// with the outward direction at each point; returns the number of points (four arcs of steps + 1).
    /// </summary>
    private static int Outline(Rectangle r, float radius)
    {
        var pts = s_outline ??= new Vector2[4 * (MaxArcSteps + 1)];
        var nrm = s_normals ??= new Vector2[4 * (MaxArcSteps + 1)];
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        int steps = StepsFor(radius);
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.X + radius, r.Y + radius),                       // top-left
            new(r.X + r.Width - radius, r.Y + radius),             // top-right
            new(r.X + r.Width - radius, r.Y + r.Height - radius),  // bottom-right
            new(r.X + radius, r.Y + r.Height - radius),            // bottom-left
        };
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float start = MathF.PI + corner * MathF.PI * 0.5f; // 180°, 270°, 0°, 90° with y down
            for (int i = 0; i <= steps; i++)
            {
                float a = start + MathF.PI * 0.5f * i / steps;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                nrm[k] = n;
                pts[k] = centres[corner] + n * radius;
                k++;
            }
        }
        return k;
    }

    private static void Vertex(Vector2 p, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Color At(float y, Rectangle r, Color top, Color bottom) =>
        r.Height <= 0 ? top : Color.Lerp(top, bottom, (y - r.Y) / r.Height);

    /// <summary>The box filled, top colour to bottom colour.</summary>
    public static void Fill(Rectangle r, float radius, Color top, Color bottom) => Fill(r, radius, top, bottom, r);

    /// <summary>The box filled with the gradient that runs from the top to the bottom of <paramref name="gradient"/>.</summary>
    private static void Fill(Rectangle r, float radius, Color top, Color bottom, Rectangle gradient)
    {
        if (r.Width <= 0 || r.Height <= 0 || (top.A <= 0 && bottom.A <= 0)) return;
        int count = Outline(r, radius);
        var pts = s_outline!;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var cc = At(centre.Y, gradient, top, bottom);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % count];
            // Counter-clockwise on screen, so the triangles face the viewer whichever way culling is set.
            Vertex(centre, cc);
            Vertex(b, At(b.Y, gradient, top, bottom));
            Vertex(a, At(a.Y, gradient, top, bottom));
        }
        Rlgl.End();
    }

    /// <summary>A ring inside the box's edge, <paramref name="width"/> pixels wide.</summary>
    public static void Border(Rectangle r, float radius, float width, Color color)
    {
        if (width <= 0 || color.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        int count = Outline(r, radius);
        var pts = s_outline!;
        var nrm = s_normals!;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            var o0 = pts[i]; var o1 = pts[j];
            var i0 = o0 - nrm[i] * width; var i1 = o1 - nrm[j] * width;
            Vertex(o0, color); Vertex(i1, color); Vertex(o1, color);
            Vertex(o0, color); Vertex(i0, color); Vertex(i1, color);
        }
        Rlgl.End();
    }

    /// <summary>
    /// A soft shadow: the box's shape in <paramref name="color"/>, fading to clear over <paramref name="blur"/>
    /// pixels around it. Of its solid middle only a band <paramref name="solidBand"/> pixels wide inside the
    /// edge is filled: an opaque box drawn over the shadow hides the rest, and software GL pays for every
    /// pixel it blends.
    /// </summary>
    public static void Shadow(Rectangle r, float radius, float blur, Color color, float solidBand = float.PositiveInfinity)
    {
        if (color.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        // The solid part shrinks by half the blur, so the fade straddles the box's edge like a real blur.
        float inset = MathF.Min(blur * 0.5f, MathF.Min(r.Width, r.Height) * 0.5f - 0.5f);
        var inner = new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        float innerRadius = MathF.Max(0f, radius - inset);
        // Only round corners wider than the band give a band of even width; others are filled whole.
        if (solidBand <= innerRadius && solidBand * 2f < MathF.Min(inner.Width, inner.Height)) Border(inner, innerRadius, solidBand, color);
        else Fill(inner, innerRadius, color, color);
        if (blur <= 0) return;
        int count = Outline(inner, innerRadius);
        var pts = s_outline!;
        var nrm = s_normals!;
        var clear = color.WithAlpha(0f);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            var i0 = pts[i]; var i1 = pts[j];
            var o0 = i0 + nrm[i] * blur; var o1 = i1 + nrm[j] * blur;
            Vertex(i0, color); Vertex(o1, clear); Vertex(o0, clear);
            Vertex(i0, color); Vertex(i1, color); Vertex(o1, clear);
        }
        Rlgl.End();
    }
}
