using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle: a colour, an optional material, whether it is drawn
/// at all, and whether it catches the pointer. Graphics draw in hierarchy order below their canvas (depth
/// first, later ones on top) and are hit in the reverse order. Adding one gives the object a rectangle.
/// </summary>
public abstract class Graphic : Component, IColored
{
    private Color _color = Color.White;
    private float _tintBrightness = 1f;
    private float _tintLighten;
    private float _tintAlpha = 1f;

    /// <summary>The colour the game sets (animations tween it too).</summary>
    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    /// <summary>Whether the graphic catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>An optional look such as the grey material; nothing draws the plain colour.</summary>
    public Material? Material
    {
        get => _material;
        set { _material = value; Version++; }
    }
    private Material? _material;

    /// <summary>A disabled graphic is neither drawn nor hit.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { _enabled = value; Version++; }
    }
    private bool _enabled = true;

    /// <summary>Bumped on every change of what the graphic looks like; the shell rebuilds its caches on change.</summary>
    public long Version { get; protected set; }

    public RectTransform RectTransform => SceneObject.MakeRect();

    /// <summary>The canvas the graphic draws on (the outermost canvas above it), or nothing.</summary>
    public Canvas? Canvas => OwnerOrNull?.RectTransform?.Canvas;

    /// <summary>True when the graphic is enabled, alive and its object active in the hierarchy.</summary>
    public bool IsDrawn => _enabled && !IsDestroyed && OwnerOrNull is { IsDestroyed: false } o && o.ActiveInHierarchy;

    /// <summary>
    /// The colour the shell draws: <see cref="Color"/> with the state tint of a control (pressed, hovered,
    /// disabled) on top, so the control's feedback never overwrites what the game set.
    /// </summary>
    public Color DisplayColor => Tinted(_color);

    /// <summary>Any colour of this graphic with the control's state tint on top.</summary>
    protected Color Tinted(Color c)
    {
        if (_tintLighten > 0f) c = Color.Lerp(c, new Color(1, 1, 1, c.A), _tintLighten);
        if (_tintBrightness != 1f) c = c.Scaled(_tintBrightness);
        if (_tintAlpha != 1f) c.A *= _tintAlpha;
        return c;
    }

    /// <summary>The alpha part of the state tint (a disabled control fades).</summary>
    protected float TintAlpha => _tintAlpha;

    /// <summary>Sets the state tint: brightness multiplies the colour, lighten blends it toward white, alpha fades it.</summary>
    public void SetStateTint(float brightness, float lighten = 0f, float alpha = 1f)
    {
        if (_tintBrightness == brightness && _tintLighten == lighten && _tintAlpha == alpha) return;
        _tintBrightness = brightness;
        _tintLighten = Math.Clamp(lighten, 0f, 1f);
        _tintAlpha = alpha;
        Version++;
    }

    public void ClearStateTint() => SetStateTint(1f, 0f, 1f);

    /// <summary>True when a state tint is applied.</summary>
    public bool HasStateTint => _tintBrightness != 1f || _tintLighten != 0f || _tintAlpha != 1f;

    /// <summary>Whether a canvas-space point hits the graphic: inside its rectangle and inside every mask above it.</summary>
    public virtual bool Raycast(Vector2 canvasPoint)
    {
        var rect = OwnerOrNull?.RectTransform;
        if (rect == null || !rect.ContainsCanvasPoint(canvasPoint)) return false;
        return RectMask.PassesMasks(SceneObject, canvasPoint);
    }

    /// <summary>The canvas-space rectangle the masks above the graphic clip it to; false when nothing clips it.</summary>
    public bool TryGetClipRect(out Rect clip) => RectMask.TryGetClipRect(SceneObject, out clip);

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        SceneObject.MakeRect();
    }

    /// <summary>Called by subclasses whenever something they draw changes.</summary>
    protected void Changed() => Version++;
}
