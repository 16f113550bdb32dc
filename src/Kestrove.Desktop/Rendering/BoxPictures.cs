using System.Numerics;
using Raylib_cs;
using Color = Kestrove.Engine.Mathematics.Color;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// Everything that decides how one UI box looks on screen, in window pixels (y down), rounded to quarter
/// pixels: two boxes with the same look share one picture. <see cref="FracX"/> and <see cref="FracY"/> are
/// where the box starts inside its first pixel, so the picture lands texel on pixel.
/// </summary>
internal readonly record struct BoxLook(
    float FracX, float FracY, float Width, float Height, float Radius,
    uint Top, uint Bottom, float BorderWidth, uint Border,
    uint Shadow, float ShadowX, float ShadowY, float ShadowBlur,
    float Lip, uint LipColor)
{
    public static float Quarter(float v) => MathF.Round(v * 4f) / 4f;

    public static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }

    /// <summary>The look of a box at window rectangle <paramref name="r"/>; <paramref name="origin"/> is the whole pixel it starts in.</summary>
    public static BoxLook Of(Rectangle r, float radius, Color top, Color bottom, float borderWidth, Color border,
        Color shadow, Vector2 shadowOffset, float shadowBlur, float lip, Color lipColor, out Vector2 origin)
    {
        float x = Quarter(r.X), y = Quarter(r.Y);
        origin = new Vector2(MathF.Floor(x), MathF.Floor(y));
        bool hasShadow = shadow.A > 0f;
        bool hasBorder = borderWidth > 0f && border.A > 0f;
        bool hasLip = lip > 0f;
        return new BoxLook(x - origin.X, y - origin.Y, Quarter(r.Width), Quarter(r.Height),
            Quarter(MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f))),
            Pack(top), Pack(bottom), hasBorder ? Quarter(borderWidth) : 0f, hasBorder ? Pack(border) : 0u,
            hasShadow ? Pack(shadow) : 0u, hasShadow ? Quarter(shadowOffset.X) : 0f, hasShadow ? Quarter(shadowOffset.Y) : 0f,
            hasShadow ? Quarter(MathF.Max(0f, shadowBlur)) : 0f,
            hasLip ? Quarter(lip) : 0f, hasLip ? Pack(lipColor) : 0u);
    }

    /// <summary>Whole pixels the picture reaches past the box on every side (shadow, lip and the soft edge).</summary>
    public int Margin => (int)MathF.Ceiling((Shadow != 0 ? ShadowBlur + MathF.Max(MathF.Abs(ShadowX), MathF.Abs(ShadowY)) : 0f) + Lip + 2f);

    /// <summary>Columns at each side in which the picture changes along a row; between them every column is the same.</summary>
    public int SideColumns => Margin + (int)MathF.Ceiling(Radius + BorderWidth + MathF.Abs(ShadowX) + 2f);

    /// <summary>Size in pixels of the whole picture.</summary>
    public (int width, int height) FullSize => ((int)MathF.Ceiling(FracX + Width) + 2 * Margin, (int)MathF.Ceiling(FracY + Height) + 2 * Margin);
}

/// <summary>
/// Paints a box look into RGBA pixels (straight alpha) from the distance to each rounded outline, so edges are
/// smooth: the drop shadow under the lip under the face under the border, the same layers as the UI's
/// geometry. A wide box keeps only its side columns and one middle column, which is stretched when drawn.
/// </summary>
internal static class BoxRaster
{
    /// <summary>
    /// The picture's pixels, rows from the top. When <paramref name="narrowed"/>, its columns are the full
    /// picture's left side columns, one middle column and its right side columns.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] // a first, unoptimised compile paints several times slower
    public static byte[] Paint(in BoxLook look, out int width, out int height, out bool narrowed, bool narrow = true)
    {
        var (fullWidth, fullHeight) = look.FullSize;
        int side = look.SideColumns;
        narrowed = narrow && fullWidth > 2 * side + 1;
        width = narrowed ? 2 * side + 1 : fullWidth;
        height = fullHeight;
        var pixels = new byte[width * height * 4];
        float m = look.Margin;
        var face = new RectF(m + look.FracX, m + look.FracY, look.Width, look.Height);
        var lip = face with { Y = face.Y + look.Lip };
        var shadow = new RectF(face.X + look.ShadowX, face.Y + look.ShadowY, face.Width, face.Height + look.Lip);
        // The shadow's solid part shrinks by half the blur, so its fade straddles the box's edge like a real blur.
        float inset = MathF.Min(look.ShadowBlur * 0.5f, MathF.Min(shadow.Width, shadow.Height) * 0.5f - 0.5f);
        inset = MathF.Max(0f, inset);
        var shadowInner = new RectF(shadow.X + inset, shadow.Y + inset, shadow.Width - 2 * inset, shadow.Height - 2 * inset);
        float shadowRadius = MathF.Max(0f, look.Radius - inset);
        var top = Unpack(look.Top);
        var bottom = Unpack(look.Bottom);
        var border = Unpack(look.Border);
        var shadowColor = Unpack(look.Shadow);
        var lipColor = Unpack(look.LipColor);

        for (int col = 0; col < width; col++)
        {
            int fullCol = !narrowed || col <= side ? col : fullWidth - width + col;
            float px = fullCol + 0.5f;
            for (int row = 0; row < height; row++)
            {
                float py = row + 0.5f;
                var acc = Vector4.Zero; // premultiplied while layering
                if (look.Shadow != 0)
                {
                    float d = Distance(px, py, shadowInner, shadowRadius);
                    float a = look.ShadowBlur > 0f ? Math.Clamp(1f - d / look.ShadowBlur, 0f, 1f) : Coverage(d);
                    acc = Over(acc, shadowColor, a);
                }
                if (look.Lip > 0f) acc = Over(acc, lipColor, Coverage(Distance(px, py, lip, look.Radius)));
                float faceDistance = Distance(px, py, face, look.Radius);
                float t = face.Height > 0f ? Math.Clamp((py - face.Y) / face.Height, 0f, 1f) : 0f;
                acc = Over(acc, Vector4.Lerp(top, bottom, t), Coverage(faceDistance));
                if (look.BorderWidth > 0f)
                    acc = Over(acc, border, MathF.Max(0f, Coverage(faceDistance) - Coverage(faceDistance + look.BorderWidth)));
                int at = (row * width + col) * 4;
                float alpha = acc.W;
                if (alpha <= 0f) continue;
                pixels[at] = ToByte(acc.X / alpha);
                pixels[at + 1] = ToByte(acc.Y / alpha);
                pixels[at + 2] = ToByte(acc.Z / alpha);
                pixels[at + 3] = ToByte(alpha);
            }
        }
        return pixels;
    }

    internal readonly record struct RectF(float X, float Y, float Width, float Height);

    /// <summary>Signed distance from a pixel centre to a rounded rectangle's outline: negative inside.</summary>
    internal static float Distance(float px, float py, in RectF r, float radius)
    {
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(hx, hy));
        float qx = MathF.Abs(px - (r.X + hx)) - hx + radius;
        float qy = MathF.Abs(py - (r.Y + hy)) - hy + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>How much of a pixel lies inside an outline this far from its centre.</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Vector4 Over(Vector4 under, Vector4 color, float coverage)
    {
        float a = color.W * coverage;
        if (a <= 0f) return under;
        return new Vector4(color.X * a, color.Y * a, color.Z * a, a) + under * (1f - a);
    }

    private static Vector4 Unpack(uint c) =>
        new((c & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, ((c >> 16) & 0xFF) / 255f, (c >> 24) / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// The UI's boxes as pictures, made once per look and drawn as one to three quads: software GL pays for each
/// triangle and each blended layer, and a screen of bubbles and buttons is mostly boxes. A look is only made
/// into a picture once it has been drawn in two frames running, so a box that grows or slides (a pop-up
/// opening) is drawn from geometry until it settles; pictures nobody drew for a while are let go.
/// </summary>
internal sealed class BoxPictures : IDisposable
{
    /// <summary>Texels all pictures may hold together (16 MB).</summary>
    public const int TexelBudget = 4 << 20;

    /// <summary>Longest a picture may be; a taller box is drawn from geometry.</summary>
    public const int MaxHeight = 2048;

    /// <summary>
    /// Texels painted in one frame at most (a few milliseconds), so a screen full of new boxes does not stall a
    /// frame: the rest are drawn from geometry and made in the frames after.
    /// </summary>
    public const int PaintedPerFrame = 96 * 1024;

    private const int ForgetAfterFrames = 600;

    private sealed class Picture
    {
        public Texture2D Texture;
        public int FullWidth, Side, Margin;
        public bool Narrowed;
        public long LastFrame;
        public int Texels;
    }

    private readonly Dictionary<BoxLook, Picture> _pictures = new();
    private readonly Dictionary<BoxLook, (long frame, int frames)> _seen = new();
    private readonly List<BoxLook> _drop = new();
    private long _frame;
    private int _texels, _paintedThisFrame;

    public int Count => _pictures.Count;

    /// <summary>
    /// While set (the unseen drawing before the first frame), every box gets its picture at once, with no
    /// settling and no limit per frame: that drawing is there to pay such costs before anything is shown.
    /// </summary>
    public bool Preparing { get; set; }

    /// <summary>Draws the look's picture with its box's first pixel at <paramref name="origin"/>; false when the caller draws the geometry.</summary>
    public bool TryDraw(in BoxLook look, Vector2 origin)
    {
        if (!_pictures.TryGetValue(look, out var picture))
        {
            if ((!Preparing && !Settled(look)) || !TryMake(look, out picture)) return false;
        }
        picture!.LastFrame = _frame;
        Draw(picture, origin);
        return true;
    }

    /// <summary>Whether the look was also drawn in the frame before this one.</summary>
    private bool Settled(in BoxLook look)
    {
        if (_seen.TryGetValue(look, out var s))
        {
            if (s.frame == _frame) return s.frames >= 2;
            int frames = s.frame == _frame - 1 ? s.frames + 1 : 1;
            _seen[look] = (_frame, frames);
            return frames >= 2;
        }
        _seen[look] = (_frame, 1);
        return false;
    }

    private bool TryMake(in BoxLook look, out Picture? picture)
    {
        picture = null;
        var (fullWidth, fullHeight) = look.FullSize;
        if (fullHeight > MaxHeight || fullWidth <= 0 || fullHeight <= 0) return false;
        int side = look.SideColumns;
        int texels = Math.Min(fullWidth, 2 * side + 1) * fullHeight;
        if (_texels + texels > TexelBudget) return false;
        // One picture a frame always fits, however big, so none waits forever.
        if (!Preparing && _paintedThisFrame > 0 && _paintedThisFrame + texels > PaintedPerFrame) return false;
        var pixels = BoxRaster.Paint(look, out int width, out int height, out bool narrowed);
        Texture2D texture;
        unsafe
        {
            fixed (byte* data = pixels)
            {
                var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        if (!Raylib.IsTextureValid(texture)) return false;
        // Texel on pixel: anything but the nearest texel would blur the edge.
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        picture = new Picture { Texture = texture, FullWidth = fullWidth, Side = side, Margin = look.Margin, Narrowed = narrowed, Texels = width * height };
        _pictures[look] = picture;
        _seen.Remove(look);
        _texels += picture.Texels;
        _paintedThisFrame += texels;
        return true;
    }

    private static void Draw(Picture p, Vector2 origin)
    {
        var tex = p.Texture;
        float x = origin.X - p.Margin, y = origin.Y - p.Margin, h = tex.Height;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        if (!p.Narrowed)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, h), new Rectangle(x, y, tex.Width, h), Vector2.Zero, 0f, white);
            return;
        }
        int side = p.Side;
        float middle = p.FullWidth - 2 * side;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, side, h), new Rectangle(x, y, side, h), Vector2.Zero, 0f, white);
        Raylib.DrawTexturePro(tex, new Rectangle(side, 0, 1, h), new Rectangle(x + side, y, middle, h), Vector2.Zero, 0f, white);
        Raylib.DrawTexturePro(tex, new Rectangle(side + 1, 0, side, h), new Rectangle(x + side + middle, y, side, h), Vector2.Zero, 0f, white);
    }

    /// <summary>Call once a frame, after drawing: lets go of pictures and sightings nobody used for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        _paintedThisFrame = 0;
        if (_frame % 120 != 0) return;
        _drop.Clear();
        foreach (var (look, p) in _pictures)
            if (_frame - p.LastFrame > ForgetAfterFrames) _drop.Add(look);
        foreach (var look in _drop)
        {
            var p = _pictures[look];
            Raylib.UnloadTexture(p.Texture);
            _texels -= p.Texels;
            _pictures.Remove(look);
        }
        _drop.Clear();
        foreach (var (look, s) in _seen)
            if (_frame - s.frame > 2) _drop.Add(look);
        foreach (var look in _drop) _seen.Remove(look);
    }

    public void Dispose()
    {
        foreach (var p in _pictures.Values) Raylib.UnloadTexture(p.Texture);
        _pictures.Clear();
        _seen.Clear();
        _texels = 0;
    }
}
