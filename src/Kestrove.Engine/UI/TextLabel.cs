using System.Numerics;
using Kestrove.Engine.Mathematics;

namespace Kestrove.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A line (or, with <see cref="Wrap"/>, a block) of text drawn in its rectangle. It is laid out by the engine's
/// line breaker (<see cref="TextLayouter"/>) through the host's text measurer, and the renderer draws that
/// layout, so sizes, fitting and wrapping here are what the window shows. Labels do not catch the pointer
/// unless told to, so a label on a button never hides the button.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _bold;
    private bool _wrap;
    private TextOverflow _overflow;
    private bool _bestFit;
    private int _minFontSize = 10;
    private int _maxFontSize;
    private float _lineSpacing = 1f;

    // The layout of the last draw or query, kept until the text, a setting, the rectangle, the scale or the measurer changes.
    private long _shape;
    private TextLayout? _layout;
    private (long shape, Vector2 box, float scale, int generation) _layoutKey;
    // Fitters ask for the preferred size every frame; it is measured again only when something it depends on changed.
    private (long shape, float wrapWidth, float scale, int generation) _preferredWidthKey, _preferredHeightKey;
    private float _preferredWidth, _preferredHeight;
    private bool _hasPreferredWidth, _hasPreferredHeight;
    private List<TextLine>? _scratch;

    public TextLabel()
    {
        RaycastTarget = false;
        Color = new Color(0.196f, 0.196f, 0.196f);
    }

    /// <summary>The text; setting nothing stores an empty text.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            Reshaped();
        }
    }

    /// <summary>Glyph height in canvas units (at least 1).</summary>
    public int FontSize
    {
        get => _fontSize;
        set { _fontSize = Math.Max(1, value); Reshaped(); }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { _alignment = value; Changed(); }
    }

    public bool Bold
    {
        get => _bold;
        set { _bold = value; Reshaped(); }
    }

    /// <summary>Break lines that are wider than the rectangle (otherwise they run over its sides).</summary>
    public bool Wrap
    {
        get => _wrap;
        set { _wrap = value; Reshaped(); }
    }

    /// <summary>What happens to text that does not fit the rectangle: drawn past it (the default), cut at its edges, or ended with "…".</summary>
    public TextOverflow Overflow
    {
        get => _overflow;
        set { _overflow = value; Reshaped(); }
    }

    /// <summary>
    /// Shrink to fit: draw at the largest whole size from <see cref="MaxFontSize"/> down to
    /// <see cref="MinFontSize"/> at which the text fits the rectangle (wrapped when <see cref="Wrap"/> is on);
    /// at the minimum when none does, with <see cref="Overflow"/> deciding the rest. <see cref="FontSize"/> is left alone.
    /// </summary>
    public bool BestFit
    {
        get => _bestFit;
        set { _bestFit = value; Reshaped(); }
    }

    /// <summary>The smallest size best fit may use (at least 1).</summary>
    public int MinFontSize
    {
        get => _minFontSize;
        set { _minFontSize = Math.Max(1, value); Reshaped(); }
    }

    /// <summary>The largest size best fit may use; 0 (the default) means <see cref="FontSize"/>.</summary>
    public int MaxFontSize
    {
        get => _maxFontSize;
        set { _maxFontSize = Math.Max(0, value); Reshaped(); }
    }

    /// <summary>Line height as a multiple of the font's (1 is the font's own spacing).</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { _lineSpacing = float.IsFinite(value) ? Math.Max(0f, value) : 1f; Reshaped(); }
    }

    /// <summary>Best fit between two sizes in one call.</summary>
    /// <summary>
    /// A darker copy drawn under the text, <see cref="ShadowOffset"/> away (canvas units, y up), so white
    /// text stays readable over the city and over bright buttons. A clear colour draws none.
    /// </summary>
    public Color ShadowColor
    {
        get => _shadowColor;
        set { _shadowColor = value; Changed(); }
    }
    private Color _shadowColor = Color.Clear;

    public System.Numerics.Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set { _shadowOffset = value; Changed(); }
    }
    private System.Numerics.Vector2 _shadowOffset = new(0, -2);

    /// <summary>The shadow as drawn: it fades with the label (a disabled button's caption).</summary>
    public Color DisplayShadow => _shadowColor.WithAlpha(_shadowColor.A * TintAlpha * Color.A);

    public void SetBestFit(int minFontSize, int maxFontSize)
    {
        _minFontSize = Math.Max(1, Math.Min(minFontSize, maxFontSize));
        _maxFontSize = Math.Max(1, Math.Max(minFontSize, maxFontSize));
        _bestFit = true;
        Reshaped();
    }

    /// <summary>The label's layout settings as the line breaker takes them.</summary>
    public TextLayoutSettings Settings => new(_fontSize, _bold, _wrap, _overflow, _bestFit, _minFontSize, _maxFontSize > 0 ? _maxFontSize : _fontSize, _lineSpacing);

    /// <summary>Pixels per canvas unit of the label's canvas (1 without one).</summary>
    public float CanvasScale => Canvas is { } c ? c.ScaleFactor : 1f;

    /// <summary>The lines as the renderer draws them, measured at the canvas's scale.</summary>
    public TextLayout Layout => GetLayout(CanvasScale);

    /// <summary>The lines for this label's rectangle, measured at <paramref name="scale"/> pixels per canvas unit.</summary>
    public TextLayout GetLayout(float scale)
    {
        var key = (_shape, RectTransform.Size, scale, TextMetrics.Generation);
        if (_layout != null && key == _layoutKey) return _layout;
        _layout = TextLayouter.Layout(_text, Settings, key.Item2, scale, _layout);
        _layoutKey = key;
        return _layout;
    }

    /// <summary>Width of the widest line at <see cref="FontSize"/>, unwrapped.</summary>
    public float PreferredWidth
    {
        get
        {
            var key = (_shape, 0f, CanvasScale, TextMetrics.Generation);
            if (!_hasPreferredWidth || key != _preferredWidthKey)
            {
                _preferredWidth = TextMetrics.Width(_text, _fontSize, _bold, key.Item3);
                _preferredWidthKey = key;
                _hasPreferredWidth = true;
            }
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text at <see cref="FontSize"/>, wrapped at the rectangle's width when <see cref="Wrap"/> is on.</summary>
    public float PreferredHeight
    {
        get
        {
            float wrapWidth = _wrap ? RectTransform.Size.X : float.PositiveInfinity;
            var key = (_shape, wrapWidth, CanvasScale, TextMetrics.Generation);
            if (!_hasPreferredHeight || key != _preferredHeightKey)
            {
                var lines = _scratch ??= new List<TextLine>();
                lines.Clear();
                TextLayouter.BreakLines(_text, _fontSize, _bold, wrapWidth, key.Item3, lines);
                _preferredHeight = lines.Count * TextLayouter.LineHeight(_fontSize, key.Item3, _lineSpacing);
                lines.Clear();
                _preferredHeightKey = key;
                _hasPreferredHeight = true;
            }
            return _preferredHeight;
        }
    }

    /// <summary>The horizontal part of the alignment: 0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlignment => (int)_alignment % 3 * 0.5f;

    /// <summary>The vertical part of the alignment: 1 top, 0.5 middle, 0 bottom.</summary>
    public float VerticalAlignment => 1f - (int)_alignment / 3 * 0.5f;

    private void Reshaped()
    {
        _shape++;
        Changed();
    }
}
