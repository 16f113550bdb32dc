using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;

namespace Kestrove.Engine.UI;

/// <summary>How a filled image shows only part of itself.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    /// <summary>A bar growing from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>A bar growing from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A pie growing around the centre from the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A sprite (or a plain colour when it has none) drawn into its rectangle, optionally filled only in part:
/// the experience bar is a horizontal fill, a countdown a radial one. The whole rectangle catches the
/// pointer whatever the fill.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;
    private FillMethod _fillMethod = FillMethod.None;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set { _sprite = value; Changed(); }
    }

    /// <summary>The shown part, 0..1 (values outside are clamped; not a number counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set { _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Changed(); }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { _fillMethod = value; Changed(); }
    }

    /// <summary>Where the fill starts; see <see cref="Engine.FillMethod"/> for the meaning per method.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set { _fillOrigin = value; Changed(); }
    }

    /// <summary>For radial fills: whether the pie grows clockwise.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set { _fillClockwise = value; Changed(); }
    }

    /// <summary>Draw the sprite at its own proportions, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { _preserveAspect = value; Changed(); }
    }

    /// <summary>Sizes the rectangle to the sprite's native size (nothing happens without a sprite).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        RectTransform.SetSize(_sprite.NativeSize);
    }

    /// <summary>The canvas-space rectangle the picture occupies: the whole rectangle, or the centred part of
    /// the sprite's proportions when <see cref="PreserveAspect"/> is on.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.CanvasRect;
            if (!_preserveAspect || _sprite == null) return r;
            var native = _sprite.NativeSize;
            if (native.X <= 0 || native.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
            float spriteAspect = native.X / native.Y, rectAspect = r.Width / r.Height;
            if (spriteAspect > rectAspect)
            {
                float h = r.Width / spriteAspect;
                return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
            float w = r.Height * spriteAspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
    }

    /// <summary>
    /// For the bar fills, the shown part of <see cref="DrawRect"/> and the matching part of the sprite's unit
    /// square (0..1, y up); for no fill the whole of both. Radial fills give the whole rectangle: the shell
    /// cuts the pie itself from <see cref="FillAmount"/>, <see cref="FillOrigin"/> and <see cref="FillClockwise"/>.
    /// </summary>
    public (Rect shown, Rect uv) FilledRect
    {
        get
        {
            var r = DrawRect;
            float a = _fillAmount;
            switch (_fillMethod)
            {
                case FillMethod.Horizontal:
                    return _fillOrigin == 1
                        ? (new Rect(r.XMax - r.Width * a, r.Y, r.Width * a, r.Height), new Rect(1 - a, 0, a, 1))
                        : (new Rect(r.X, r.Y, r.Width * a, r.Height), new Rect(0, 0, a, 1));
                case FillMethod.Vertical:
                    return _fillOrigin == 1
                        ? (new Rect(r.X, r.YMax - r.Height * a, r.Width, r.Height * a), new Rect(0, 1 - a, 1, a))
                        : (new Rect(r.X, r.Y, r.Width, r.Height * a), new Rect(0, 0, 1, a));
                default:
                    return (r, new Rect(0, 0, 1, 1));
            }
        }
    }

    /// <summary>True when nothing of the image shows because of its fill.</summary>
    public bool IsFilledEmpty => _fillMethod != FillMethod.None && _fillAmount <= 0f;

    /// <summary>For radial fills: the start angle in degrees (counter-clockwise from +x) of the pie.</summary>
    public float RadialStartDegrees => (_fillOrigin & 3) switch
    {
        0 => 270f, // bottom
        1 => 0f,   // right
        2 => 90f,  // top
        _ => 180f, // left
    };

    /// <summary>For radial fills: the swept angle in degrees, negative when clockwise.</summary>
    public float RadialSweepDegrees => (_fillClockwise ? -360f : 360f) * _fillAmount;
}
