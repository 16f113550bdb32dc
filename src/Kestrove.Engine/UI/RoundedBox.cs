using System.Numerics;
using Kestrove.Engine.Mathematics;

namespace Kestrove.Engine.UI;

/// <summary>
/// A rounded box drawn in its rectangle: the look of panels, buttons, chips and bubbles. Sizes are canvas
/// units, so the corners, border and shadow scale with the canvas like everything else. The fill runs from
/// <see cref="Graphic.Color"/> at the top to <see cref="BottomColor"/> at the bottom; a lip is a darker copy
/// below the box (the pressable edge of a button), and the shadow a soft blur behind it all.
/// </summary>
public sealed class RoundedBox : Graphic
{
    private float _cornerRadius = 12f;
    private Color? _bottomColor;
    private float _borderWidth;
    private Color _borderColor = Color.Clear;
    private Color _shadowColor = Color.Clear;
    private Vector2 _shadowOffset = new(0, -4);
    private float _shadowBlur = 10f;
    private float _lipHeight;
    private Color _lipColor = Color.Clear;

    /// <summary>Corner radius; more than half the short side makes a pill or, on a square, a circle.</summary>
    public float CornerRadius { get => _cornerRadius; set { _cornerRadius = MathF.Max(0f, value); Changed(); } }

    /// <summary>The colour at the bottom edge; nothing draws the box in one colour.</summary>
    public Color? BottomColor { get => _bottomColor; set { _bottomColor = value; Changed(); } }

    public float BorderWidth { get => _borderWidth; set { _borderWidth = MathF.Max(0f, value); Changed(); } }

    public Color BorderColor { get => _borderColor; set { _borderColor = value; Changed(); } }

    /// <summary>The shadow's colour at its darkest; a clear colour draws none.</summary>
    public Color ShadowColor { get => _shadowColor; set { _shadowColor = value; Changed(); } }

    /// <summary>Where the shadow sits relative to the box (y up, so a negative y drops it below).</summary>
    public Vector2 ShadowOffset { get => _shadowOffset; set { _shadowOffset = value; Changed(); } }

    /// <summary>How far the shadow fades out beyond its edge.</summary>
    public float ShadowBlur { get => _shadowBlur; set { _shadowBlur = MathF.Max(0f, value); Changed(); } }

    /// <summary>Height of the lip below the box; 0 draws none.</summary>
    public float LipHeight { get => _lipHeight; set { _lipHeight = MathF.Max(0f, value); Changed(); } }

    public Color LipColor { get => _lipColor; set { _lipColor = value; Changed(); } }

    /// <summary>The fill's top colour as drawn (with the control's state tint).</summary>
    public Color DisplayTop => DisplayColor;

    /// <summary>The fill's bottom colour as drawn.</summary>
    public Color DisplayBottom => Tinted(_bottomColor ?? Color);

    public Color DisplayBorder => Tinted(_borderColor);

    public Color DisplayLip => Tinted(_lipColor);

    /// <summary>The shadow only fades with the control; a pressed button keeps its shadow.</summary>
    public Color DisplayShadow => new(_shadowColor.R, _shadowColor.G, _shadowColor.B, _shadowColor.A * TintAlpha);
}
