using System.Numerics;
using Raylib_cs;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Color = Kestrove.Engine.Mathematics.Color;
using Image = Kestrove.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// Draws every live root canvas of the current world on top of the scene, lower sorting orders first and
/// each canvas's graphics in hierarchy order: images (a plain colour, vector shapes scaled into the
/// rectangle, or a region of an image file; tinted, greyed by a grey material, cut by their fill) and text
/// labels. Graphics under a rectangle mask are clipped to it.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    private const string GreyFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private readonly TextureCache _textures;
    private readonly FontCache _fonts = new();
    private readonly BoxPictures _boxes = new();
    private readonly List<Canvas> _canvases = new();
    private readonly Shader _grey;
    private int _height;
    private Rectangle? _scissor;

    public UIRenderer(TextureCache textures)
    {
        _textures = textures;
        _grey = Raylib.LoadShaderFromMemory(null, GreyFragment);
    }

    /// <summary>Draws the UI once before the first frame, making every picture it needs (box pictures, font atlases, images) then.</summary>
    public void Prepare(Runtime rt)
    {
        _boxes.Preparing = true;
        try
        {
            Draw(rt);
        }
        finally
        {
            _boxes.Preparing = false;
        }
    }

    public void Draw(Runtime rt)
    {
        _height = rt.Screen.Height;
        Canvas.DrawOrder(rt, _canvases);
        if (_canvases.Count == 0) return;

        // Every text is laid out (and so its glyphs rasterised) before the first is drawn, so each atlas
        // is made at most once a frame.
        _fonts.BeginFrame();
        foreach (var canvas in _canvases)
        {
            float scale = canvas.ScaleFactor;
            var graphics = canvas.Graphics; // indexed, not enumerated: an enumerator through the interface is an allocation a frame
            for (int i = 0; i < graphics.Count; i++)
                if (graphics[i] is TextLabel label && label.IsDrawn && label.Text.Length > 0) label.GetLayout(scale);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            DrawCanvases();
        }
        finally
        {
            SetScissor(null);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            _boxes.EndFrame();
        }
    }

    private void DrawCanvases()
    {
        // The one field being typed in draws its selection under its text and its caret over it.
        var editing = UIEventSystem.Current?.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true } f ? f : null;
        foreach (var canvas in _canvases)
        {
            var graphics = canvas.Graphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.IsDrawn) continue;
                Rect? clip = g.TryGetClipRect(out var c) ? c : null;
                switch (g)
                {
                    case Image image:
                        DrawImage(canvas, image, clip);
                        break;
                    case RoundedBox box:
                        DrawBox(canvas, box, clip);
                        break;
                    case TextLabel label when editing != null && ReferenceEquals(label, editing.TextComponent):
                        if (editing.TryGetSelectionRect(out var band)) DrawEditMark(canvas, band, editing.SelectionColor, clip);
                        DrawText(canvas, label, clip);
                        if (editing.CaretVisible && editing.TryGetCaretRect(out var caret))
                            DrawEditMark(canvas, caret, editing.CaretColor ?? label.DisplayColor, clip);
                        break;
                    case TextLabel label:
                        DrawText(canvas, label, clip);
                        break;
                }
            }
        }
    }

    // ---------------------------------------------------------------- coordinates and clipping

    private Vector2 ToWindow(Canvas canvas, Vector2 canvasPoint)
    {
        return GlSpace.ScreenToWindow(canvas.CanvasToScreen(canvasPoint), _height);
    }

    /// <summary>A canvas rectangle (y up) as a window rectangle (top-left corner, y down).</summary>
    private Rectangle ToWindow(Canvas canvas, Rect r)
    {
        var topLeft = ToWindow(canvas, new Vector2(r.XMin, r.YMax));
        var bottomRight = ToWindow(canvas, new Vector2(r.XMax, r.YMin));
        return new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The window rectangle to clip a graphic to (mask and fill together), or nothing to draw freely.</summary>
    private Rectangle? ClipFor(Canvas canvas, Rect? mask, Rectangle? extra)
    {
        Rectangle? clip = mask.HasValue ? ToWindow(canvas, mask.Value) : null;
        if (extra.HasValue) clip = clip.HasValue ? Intersect(clip.Value, extra.Value) : extra;
        return clip;
    }

    /// <summary>Scissoring flushes the library's batch, so the box only changes when it has to.</summary>
    private void SetScissor(Rectangle? clip)
    {
        if (Same(clip, _scissor)) return;
        if (_scissor.HasValue) Raylib.EndScissorMode();
        _scissor = clip;
        if (clip is { } c)
        {
            int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(c.Y);
            int x1 = (int)MathF.Ceiling(c.X + c.Width), y1 = (int)MathF.Ceiling(c.Y + c.Height);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private static bool Same(Rectangle? a, Rectangle? b) =>
        a.HasValue == b.HasValue && (!a.HasValue || (a.Value.X == b!.Value.X && a.Value.Y == b.Value.Y && a.Value.Width == b.Value.Width && a.Value.Height == b.Value.Height));

    private static bool IsEmpty(Rectangle? r) => r is { } v && (v.Width <= 0 || v.Height <= 0);

    // ---------------------------------------------------------------- boxes

    private void DrawBox(Canvas canvas, RoundedBox box, Rect? mask)
    {
        var rect = box.RectTransform.CanvasRect;
        var r = ToWindow(canvas, rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        var clip = ClipFor(canvas, mask, null);
        if (IsEmpty(clip)) return;
        SetScissor(clip);
        float k = canvas.ScaleFactor;
        float radius = box.CornerRadius * k;
        bool grey = box.Material?.Greyscale == true;
        var shadow = Shade(box.DisplayShadow, grey);
        var offset = new Vector2(box.ShadowOffset.X, -box.ShadowOffset.Y) * k; // window y runs down
        float lip = box.LipHeight * k;
        var top = Shade(box.DisplayTop, grey);
        var bottom = Shade(box.DisplayBottom, grey);
        var lipColor = Shade(box.DisplayLip, grey);
        var border = Shade(box.DisplayBorder, grey);
        var look = BoxLook.Of(r, radius, top, bottom, box.BorderWidth * k, border, shadow, offset, box.ShadowBlur * k, lip, lipColor, out var origin);
        if (_boxes.TryDraw(look, origin)) return;

        if (shadow.A > 0f)
        {
            var sr = new Rectangle(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height + lip);
            // An opaque box hides its shadow's middle: only the edge that shows past it is filled.
            bool opaque = top.A >= 1f && bottom.A >= 1f;
            float hidden = opaque ? offset.Length() + 1f : float.PositiveInfinity;
            BoxPainter.Shadow(sr, radius, box.ShadowBlur * k, shadow, hidden);
        }
        if (lip > 0f) BoxPainter.Fill(new Rectangle(r.X, r.Y + lip, r.Width, r.Height), radius, lipColor, lipColor);
        BoxPainter.Fill(r, radius, top, bottom);
        if (box.BorderWidth > 0f) BoxPainter.Border(r, radius, box.BorderWidth * k, border);
    }

    // ---------------------------------------------------------------- images

    private void DrawImage(Canvas canvas, Image image, Rect? mask)
    {
        if (image.IsFilledEmpty) return;
        var tint = image.DisplayColor;
        bool grey = image.Material?.Greyscale == true;
        if (image.Material != null) tint *= image.Material.Color;
        if (tint.A <= 0f) return;

        var sprite = image.Sprite;
        var drawRect = ToWindow(canvas, image.DrawRect);
        if (drawRect.Width <= 0 || drawRect.Height <= 0) return;
        var (shown, uv) = image.FilledRect;
        bool radial = image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f;
        Rectangle? fillClip = image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical ? ToWindow(canvas, shown) : null;
        if (radial) fillClip = drawRect;
        var clip = ClipFor(canvas, mask, fillClip);
        if (IsEmpty(clip)) return;

        var texture = sprite?.Texture != null ? _textures.Get(sprite.Texture) : null;
        if (texture is { } tex)
        {
            // A bar fill picks its part of the picture itself; a pie reaches past the rectangle and is cut to it.
            SetScissor(radial ? clip : ClipFor(canvas, mask, null));
            DrawTextured(tex, sprite!, canvas, image, drawRect, shown, uv, radial, Shade(tint, grey), grey);
            return;
        }

        SetScissor(clip);
        if (radial)
        {
            var baseColor = sprite is { Shapes.Count: > 0 } ? sprite.Shapes[0].Color * tint : tint;
            DrawPie(drawRect, image.RadialStartDegrees, image.RadialSweepDegrees, SceneRenderer.ToRl(Shade(baseColor, grey)), null, default, default);
            return;
        }
        if (sprite == null || sprite.Shapes.Count == 0)
        {
            Raylib.DrawRectangleRec(drawRect, SceneRenderer.ToRl(Shade(tint, grey)));
            return;
        }
        var shapes = sprite.Shapes;
        for (int i = 0; i < shapes.Count; i++) DrawShape(shapes[i], drawRect, Shade(shapes[i].Color * tint, grey));
    }

    private static Color Shade(Color c, bool grey)
    {
        if (!grey) return c;
        float g = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return new Color(g, g, g, c.A);
    }

    /// <summary>
    /// A region of an image file. Its source rectangle is in image pixels with y up from the bottom edge,
    /// like every rectangle of the engine; the library counts from the top.
    /// </summary>
    private void DrawTextured(Texture2D tex, Sprite sprite, Canvas canvas, Image image, Rectangle drawRect, Rect shown, Rect uv, bool radial, Color tint, bool grey)
    {
        var src = sprite.SourceRect;
        if (src.Width <= 0 || src.Height <= 0) src = new Rect(0, 0, tex.Width, tex.Height);
        float srcTop = tex.Height - src.YMax;
        if (grey && Raylib.IsShaderValid(_grey)) Raylib.BeginShaderMode(_grey);
        var color = SceneRenderer.ToRl(tint);
        if (radial)
        {
            DrawPie(drawRect, image.RadialStartDegrees, image.RadialSweepDegrees, color, tex, new Vector2(src.X, srcTop), new Vector2(src.Width, src.Height));
        }
        else
        {
            var source = new Rectangle(src.X + uv.X * src.Width, srcTop + (1f - uv.YMax) * src.Height, uv.Width * src.Width, uv.Height * src.Height);
            Raylib.DrawTexturePro(tex, source, ToWindow(canvas, shown), Vector2.Zero, 0f, color);
        }
        if (grey && Raylib.IsShaderValid(_grey)) Raylib.EndShaderMode();
    }

    /// <summary>
    /// A radial fill: the part of the rectangle swept from the start angle (counter-clockwise from +x, y up;
    /// a negative sweep turns clockwise), as a fan of triangles from the centre reaching past the corners.
    /// The caller clips it to the rectangle.
    /// </summary>
    private static void DrawPie(Rectangle r, float startDegrees, float sweepDegrees, RlColor color, Texture2D? tex, Vector2 srcPos, Vector2 srcSize)
    {
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 6f));
        Vector2 At(float deg)
        {
            float a = deg * Angles.Deg2Rad;
            return center + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * reach; // window y runs down
        }
        Vector2 Uv(Vector2 p)
        {
            float u = (p.X - r.X) / r.Width, v = (p.Y - r.Y) / r.Height;
            return new Vector2((srcPos.X + u * srcSize.X) / tex!.Value.Width, (srcPos.Y + v * srcSize.Y) / tex.Value.Height);
        }
        void Corner(Vector2 p)
        {
            var t = tex.HasValue ? Uv(p) : Vector2.Zero;
            Rlgl.TexCoord2f(t.X, t.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        // Quads (each a triangle with its last corner doubled): the library keeps a texture only for its quad mode.
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = At(startDegrees);
        for (int i = 1; i <= steps; i++)
        {
            var next = At(startDegrees + sweepDegrees * i / steps);
            Corner(center);
            Corner(prev);
            Corner(next);
            Corner(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One vector shape of a sprite, from its unit square (y up) into the window rectangle.</summary>
    private static void DrawShape(SpriteShape shape, Rectangle r, Color color)
    {
        var c = SceneRenderer.ToRl(color);
        var pts = shape.Points;
        Vector2 P(Vector2 unit) => new(r.X + unit.X * r.Width, r.Y + (1f - unit.Y) * r.Height);
        float unitPixels = MathF.Min(r.Width, r.Height);
        switch (shape.Kind)
        {
            case ShapeKind.Rect when pts.Length >= 2:
                Raylib.DrawRectangleRec(Box(P(pts[0]), P(pts[1])), c);
                break;
            case ShapeKind.RoundedRect when pts.Length >= 2:
            {
                var box = Box(P(pts[0]), P(pts[1]));
                float shortSide = MathF.Min(box.Width, box.Height);
                float roundness = shortSide > 0 ? Math.Clamp(2f * shape.Radius * unitPixels / shortSide, 0f, 1f) : 0f;
                Raylib.DrawRectangleRounded(box, roundness, 8, c);
                break;
            }
            case ShapeKind.Circle when pts.Length >= 1:
                Ellipse(P(pts[0]), shape.Radius * r.Width, shape.Radius * r.Height, 0f, c);
                break;
            case ShapeKind.Ring when pts.Length >= 1:
            {
                float t = shape.Thickness;
                Ellipse(P(pts[0]), shape.Radius * r.Width, shape.Radius * r.Height, MathF.Max(0f, 1f - t / MathF.Max(shape.Radius, 1e-6f)), c);
                break;
            }
            case ShapeKind.Triangle when pts.Length >= 3:
                Raylib.DrawTriangle(P(pts[0]), P(pts[1]), P(pts[2]), c);
                break;
            case ShapeKind.Polygon when pts.Length >= 3:
                for (int i = 1; i + 1 < pts.Length; i++) Raylib.DrawTriangle(P(pts[0]), P(pts[i]), P(pts[i + 1]), c);
                break;
            case ShapeKind.Line when pts.Length >= 2:
                Raylib.DrawLineEx(P(pts[0]), P(pts[1]), MathF.Max(1f, shape.Thickness * unitPixels), c);
                break;
        }
    }

    private static Rectangle Box(Vector2 a, Vector2 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

    /// <summary>A filled ellipse, or with <paramref name="innerFraction"/> above 0 a band between two ellipses.</summary>
    private static void Ellipse(Vector2 center, float rx, float ry, float innerFraction, RlColor c)
    {
        if (rx <= 0 || ry <= 0) return;
        int segments = 4 * BoxPainter.StepsFor(MathF.Max(rx, ry)); // as round as a box corner of that radius
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var o0 = center + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry);
            var o1 = center + new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry);
            if (innerFraction <= 0f)
            {
                Raylib.DrawTriangle(center, o0, o1, c);
                continue;
            }
            var i0 = center + (o0 - center) * innerFraction;
            var i1 = center + (o1 - center) * innerFraction;
            Raylib.DrawTriangle(i0, o0, o1, c);
            Raylib.DrawTriangle(i0, o1, i1, c);
        }
    }

    // ---------------------------------------------------------------- text

    /// <summary>The measurer that answers from the fonts this renderer draws with (the shell plugs it into the engine).</summary>
    public ITextMeasurer TextMeasurer => _measurer ??= new ShellTextMeasurer(_fonts);
    private ShellTextMeasurer? _measurer;

    /// <summary>
    /// Draws the label's layout (made by the engine's line breaker through the measurer above, at the pixel
    /// size drawn here, so lines fall where they were measured). A label scaled by its parents, such as a
    /// pop-up growing in, keeps its lines and is drawn scaled.
    /// </summary>
    private void DrawText(Canvas canvas, TextLabel label, Rect? mask)
    {
        if (label.Text.Length == 0) return;
        var color = label.DisplayColor;
        bool grey = label.Material?.Greyscale == true;
        if (label.Material != null) color *= label.Material.Color;
        if (color.A <= 0f) return;

        float scale = canvas.ScaleFactor;
        var layout = label.GetLayout(scale);
        if (layout.Lines.Count == 0) return;
        var rt = label.RectTransform;
        var canvasRect = rt.CanvasRect;
        var size = rt.Size;
        float grow = size.X > 0f ? canvasRect.Width / size.X : size.Y > 0f ? canvasRect.Height / size.Y : 1f;
        if (!(grow > 0f) || !float.IsFinite(grow)) return;
        float px = layout.FontSize * scale;
        float drawPx = px * grow;
        if (drawPx < 2f) return;

        var rect = ToWindow(canvas, canvasRect);
        var clip = ClipFor(canvas, mask, label.Overflow == TextOverflow.Clip ? rect : null);
        if (IsEmpty(clip)) return;
        SetScissor(clip);
        // A layout kept from earlier frames may meet a size whose atlas was dropped meanwhile.
        for (int i = 0; i < layout.Lines.Count; i++) _fonts.Require(layout.Lines[i].Text, label.Bold, px);
        var font = _fonts.Get(label.Bold, px);
        float unit = scale * grow; // window pixels per canvas unit
        float lineHeight = layout.LineHeight * unit;
        float top = rect.Y + (rect.Height - layout.Lines.Count * lineHeight) * (1f - label.VerticalAlignment);
        var rl = SceneRenderer.ToRl(Shade(color, grey));
        var shadow = label.DisplayShadow;
        var shadowRl = SceneRenderer.ToRl(Shade(shadow, grey));
        // The shadow is at least one pixel away, or it would hide under the text at small scales.
        var shift = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * unit;
        if (shift != Vector2.Zero && shift.Length() < 1f) shift = Vector2.Normalize(shift);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Text.Length == 0) continue;
            float x = rect.X + (rect.Width - line.Width * unit) * label.HorizontalAlignment;
            float y = top + i * lineHeight + (lineHeight - drawPx) * 0.5f;
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadow.A > 0f) Raylib.DrawTextEx(font, line.Text, at + new Vector2(MathF.Round(shift.X), MathF.Round(shift.Y)), drawPx, 0f, shadowRl);
            Raylib.DrawTextEx(font, line.Text, at, drawPx, 0f, rl);
        }
    }

    /// <summary>A plain rectangle of an input field's caret or selection, inside the field's mask.</summary>
    private void DrawEditMark(Canvas canvas, Rect rect, Color color, Rect? mask)
    {
        if (color.A <= 0f) return;
        var r = ToWindow(canvas, rect);
        if (r.Width <= 0f || r.Height <= 0f) return;
        var clip = ClipFor(canvas, mask, null);
        if (IsEmpty(clip)) return;
        SetScissor(clip);
        // A caret thinner than a pixel would vanish between pixels.
        if (r.Width < 1f) r.Width = 1f;
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(r.X), MathF.Round(r.Y), MathF.Max(1f, MathF.Round(r.Width)), MathF.Round(r.Height)), SceneRenderer.ToRl(color));
    }

    public void Dispose()
    {
        if (_measurer != null && ReferenceEquals(TextMetrics.Measurer, _measurer)) TextMetrics.Measurer = null;
        _fonts.Dispose();
        _boxes.Dispose();
        if (Raylib.IsShaderValid(_grey)) Raylib.UnloadShader(_grey);
    }
}
