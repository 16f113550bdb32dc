using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> the player sets by pressing the track
/// or dragging the handle. The <see cref="FillRect"/> spans its parent from the start edge to the value and
/// the <see cref="HandleRect"/> sits at the value (both by their anchors; their offsets stay the game's).
/// The pointer is read against the handle's parent (the track the handle slides in), else the fill's parent,
/// else the slider's own rectangle.
/// </summary>
public class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private bool _tracking;
    // Where on the handle the press caught it, along the axis, so the handle does not jump under the finger.
    private float _grabOffset;

    /// <summary>The listeners of every change of <see cref="Value"/>, with the new value.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set { if (!float.IsFinite(value) || _min == value) return; _min = value; Set(_value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _max;
        set { if (!float.IsFinite(value) || _max == value) return; _max = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { if (_wholeNumbers == value) return; _wholeNumbers = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>The value, kept between the bounds (and whole when asked); a value that is not a number is ignored.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value as a fraction of the way from the minimum to the maximum.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set { if (float.IsFinite(value)) Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f); }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
            // rounding may step out of bounds that are not whole themselves
            if (v > hi) v = MathF.Floor(hi);
            if (v < lo) v = MathF.Ceiling(lo);
        }
        return v;
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        value = Clamp(value);
        if (value == _value) return;
        _value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(_value);
    }

    /// <summary>Puts the fill and the handle where the value says.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        float start = Reversed ? 1f - n : 0f, end = Reversed ? 1f : n;
        if (_fillRect is { } fill)
        {
            fill.AnchorMin = Axis == 0 ? new Vector2(start, 0) : new Vector2(0, start);
            fill.AnchorMax = Axis == 0 ? new Vector2(end, 1) : new Vector2(1, end);
        }
        if (_handleRect != null)
        {
            float at = Reversed ? 1f - n : n;
            _handleRect.AnchorMin = Axis == 0 ? new Vector2(at, 0) : new Vector2(0, at);
            _handleRect.AnchorMax = Axis == 0 ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }

    private RectTransform Track =>
        _handleRect?.SceneObject.Parent?.RectTransform ?? _fillRect?.SceneObject.Parent?.RectTransform ?? SceneObject.MakeRect();

    /// <summary>The position of a screen point along the track, 0 at the start edge and 1 at the end; false off the canvas.</summary>
    private bool TryPointerFraction(Vector2 screen, out float fraction)
    {
        fraction = 0f;
        var track = Track;
        if (!track.TryScreenToLocal(screen, null, out var local)) return false;
        var r = track.Rect;
        float length = Axis == 0 ? r.Width : r.Height;
        if (!(length > 0f)) return false;
        float along = (Axis == 0 ? local.X - r.XMin : local.Y - r.YMin) - _grabOffset;
        fraction = Math.Clamp(along / length, 0f, 1f);
        if (Reversed) fraction = 1f - fraction;
        return float.IsFinite(fraction);
    }

    private void FollowPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        if (TryPointerFraction(screen, out float f)) NormalizedValue = f;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        _grabOffset = 0f;
        // Caught by the handle: keep the spot on the handle under the finger; anywhere else the handle jumps there.
        if (_handleRect != null && _handleRect.ContainsScreenPoint(e.Position) && Track.TryScreenToLocal(e.Position, null, out var local))
        {
            var handleInTrack = Track.InverseTransformPoint(_handleRect.TransformPoint(new Vector3(_handleRect.Rect.Center, 0)));
            _grabOffset = Axis == 0 ? local.X - handleInTrack.X : local.Y - handleInTrack.Y;
            if (!float.IsFinite(_grabOffset)) _grabOffset = 0f;
        }
        _tracking = true;
        FollowPointer(e.Position);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        _tracking = false;
    }

    public virtual void OnBeginDrag(PointerEvent e) => FollowPointer(e.Position);

    public virtual void OnDrag(PointerEvent e) => FollowPointer(e.Position);

    protected internal override void OnFrame()
    {
        // The event system only reports drags past its threshold; a finger held on the slider moves it by any amount.
        if (!_tracking) return;
        var touch = Input.Primary;
        if (touch == null || touch.Value.Phase is TouchPhase.Ended or TouchPhase.Canceled) { _tracking = false; return; }
        FollowPointer(touch.Value.Position);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _tracking = false;
    }

    protected internal override void OnCreate() => UpdateVisuals();
}
