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
    private const int ArcSteps = 8;

    // One outline reused between boxes: the UI draws many boxes a frame.
    [ThreadStatic] private static Vector2[]? s_outline;
    [ThreadStatic] private static Vector2[]? s_normals;

    /// <summary>Number of outline points: four arcs of <see cref="ArcSteps"/> + 1 points.</summary>
    private const int OutlineCount = 4 * (ArcSteps + 1);

    /// <summary>
    /// The outline of a rounded rectangle (window pixels, y down), clockwise on screen from the top-left arc,
    /// with the outward direction at each point.
    /// </summary>
    private static void Outline(Rectangle r, float radius)
    {
        var pts = s_outline ??= new Vector2[OutlineCount];
        var nrm = s_normals ??= new Vector2[OutlineCount];
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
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
            for (int i = 0; i <= ArcSteps; i++)
            {
                float a = start + MathF.PI * 0.5f * i / ArcSteps;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                nrm[k] = n;
                pts[k] = centres[corner] + n * radius;
                k++;
            }
        }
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
    public static void Fill(Rectangle r, float radius, Color top, Color bottom)
    {
        if (r.Width <= 0 || r.Height <= 0 || (top.A <= 0 && bottom.A <= 0)) return;
        Outline(r, radius);
        var pts = s_outline!;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var cc = At(centre.Y, r, top, bottom);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < OutlineCount; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % OutlineCount];
            // Counter-clockwise on screen, so the triangles face the viewer whichever way culling is set.
            Vertex(centre, cc);
            Vertex(b, At(b.Y, r, top, bottom));
            Vertex(a, At(a.Y, r, top, bottom));
        }
        Rlgl.End();
    }

    /// <summary>A ring inside the box's edge, <paramref name="width"/> pixels wide.</summary>
    public static void Border(Rectangle r, float radius, float width, Color color)
    {
        if (width <= 0 || color.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        Outline(r, radius);
        var pts = s_outline!;
        var nrm = s_normals!;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < OutlineCount; i++)
        {
            int j = (i + 1) % OutlineCount;
            var o0 = pts[i]; var o1 = pts[j];
            var i0 = o0 - nrm[i] * width; var i1 = o1 - nrm[j] * width;
            Vertex(o0, color); Vertex(i1, color); Vertex(o1, color);
            Vertex(o0, color); Vertex(i0, color); Vertex(i1, color);
        }
        Rlgl.End();
    }

    /// <summary>A soft shadow: the box's shape in <paramref name="color"/>, fading to clear over <paramref name="blur"/> pixels around it.</summary>
    public static void Shadow(Rectangle r, float radius, float blur, Color color)
    {
        if (color.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        // The solid part shrinks by half the blur, so the fade straddles the box's edge like a real blur.
        float inset = MathF.Min(blur * 0.5f, MathF.Min(r.Width, r.Height) * 0.5f - 0.5f);
        var inner = new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        float innerRadius = MathF.Max(0f, radius - inset);
        Fill(inner, innerRadius, color, color);
        if (blur <= 0) return;
        Outline(inner, innerRadius);
        var pts = s_outline!;
        var nrm = s_normals!;
        var clear = color.WithAlpha(0f);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < OutlineCount; i++)
        {
            int j = (i + 1) % OutlineCount;
            var i0 = pts[i]; var i1 = pts[j];
            var o0 = i0 + nrm[i] * blur; var o1 = i1 + nrm[j] * blur;
            Vertex(i0, color); Vertex(o1, clear); Vertex(o0, clear);
            Vertex(i0, color); Vertex(i1, color); Vertex(o1, clear);
        }
        Rlgl.End();
    }
}
