using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.UI;

/// <summary>How far a scroll list's content may leave its viewport.</summary>
public enum ScrollMovement
{
    /// <summary>Anywhere: something else (a carousel) decides where it stops.</summary>
    Unrestricted,
    /// <summary>Past the edges while dragged, with growing resistance, then it springs back.</summary>
    Elastic,
    /// <summary>Never past the edges.</summary>
    Clamped,
}

/// <summary>
/// A list whose content rectangle the player drags inside a viewport (the list's own rectangle unless told
/// otherwise; give the viewport a <see cref="RectMask"/> to hide what is outside). After a drag the content
/// glides on and slows down (<see cref="Inertia"/>), and with elastic movement springs back inside the
/// edges. Cards inside the list that handle drags themselves pass their drag events on to it.
/// Positions are in the local units of the content's parent; the content's anchored position is what moves.
/// </summary>
public class ScrollList : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private bool _scrolling;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; nothing means the list's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>
    /// For a list that scrolls on one axis only: a drag that begins more across the list than along it is not
    /// the list's and leaves it still, so a sideways list lets an upward drag of one of its cards be.
    /// </summary>
    public bool LockToAxis { get; set; }

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes, roughly, to spring back inside the edges.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content glides on after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Units the content moves per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>The glide speed in units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>Called with <see cref="NormalizedPosition"/> whenever the content or the bounds move.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform ViewRect => Viewport ?? SceneObject.MakeRect();

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        SceneObject.MakeRect();
    }

    /// <summary>Stops the glide at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // ---------------------------------------------------------------- normalised position

    /// <summary>0 at the left or bottom end of the content, 1 at the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = Size(_contentBounds, axis), viewSize = Size(_viewBounds, axis);
        float viewMin = Min(_viewBounds, axis), contentMin = Min(_contentBounds, axis);
        if (contentSize <= viewSize + 1e-4f) return viewMin > contentMin + 1e-4f ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null || float.IsNaN(value)) return;
        UpdateBounds();
        float hidden = Size(_contentBounds, axis) - Size(_viewBounds, axis);
        float wantedMin = Min(_viewBounds, axis) - value * hidden;
        float shift = wantedMin - Min(_contentBounds, axis);
        if (MathF.Abs(shift) <= 0.01f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += shift; else p.Y += shift;
        Content.AnchoredPosition = p;
        _velocity = axis == 0 ? new Vector2(0, _velocity.Y) : new Vector2(_velocity.X, 0);
        UpdateBounds();
    }

    // ---------------------------------------------------------------- pointer

    public virtual void OnInitializePotentialDrag(PointerEvent e) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        if (LockToAxis && Horizontal != Vertical)
        {
            var moved = e.Position - e.PressPosition;
            float along = MathF.Abs(Horizontal ? moved.X : moved.Y), across = MathF.Abs(Horizontal ? moved.Y : moved.X);
            if (across > along) return;
        }
        if (!TryPointerInContentSpace(e.Position, out _pointerStart)) return;
        UpdateBounds();
        _contentStart = Content.AnchoredPosition;
        _velocity = Vector2.Zero;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!_dragging || !IsActiveAndEnabled || Content == null) return;
        if (!TryPointerInContentSpace(e.Position, out var pointer)) return;
        UpdateBounds();
        var position = _contentStart + (pointer - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEvent e) => _dragging = false;

    public virtual void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        float steps = e.ScrollDelta;
        // A wheel turned away from the player shows what comes before: the top of a vertical list, the left of a horizontal one.
        var delta = Vertical ? new Vector2(0, -steps) : new Vector2(steps, 0);
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
        _scrolling = true;
        UpdateBounds();
        e.Use();
    }

    private bool TryPointerInContentSpace(Vector2 screen, out Vector2 local)
    {
        local = default;
        var parent = ContentParentRect();
        if (parent == null) return false;
        if (!parent.TryScreenToLocal(screen, null, out var l)) return false;
        // local space of the parent's rectangle has the pivot at the origin; anchored positions move with it 1:1
        local = l;
        return true;
    }

    private RectTransform? ContentParentRect() => Content?.SceneObject.Parent?.RectTransform;

    // ---------------------------------------------------------------- movement

    protected internal override void OnFrame()
    {
        if (Content == null) return;
        float dt = Time.RealDeltaTime;
        if (dt <= 0f) return;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    float smooth = MathF.Max(1e-3f, Elasticity) * (_scrolling ? 3f : 1f);
                    p = SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0) { position.X = p; _velocity.X = v; }
                else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                UpdateBounds();
                position += CalculateOffset(position - Content.AnchoredPosition);
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        UpdateBounds();
        if (!_hasPrev || !_viewBounds.Equals(_prevViewBounds) || !_contentBounds.Equals(_prevContentBounds) || Content.AnchoredPosition != _prevPosition)
        {
            if (_hasPrev) OnValueChanged.Invoke(NormalizedPosition);
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = Content.AnchoredPosition;
            _hasPrev = true;
        }
        _scrolling = false;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var now = Content.AnchoredPosition;
        if (!Horizontal) position.X = now.X;
        if (!Vertical) position.Y = now.Y;
        if (position == now) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>View and content rectangles in the local space of the content's parent.</summary>
    private void UpdateBounds()
    {
        var parent = ContentParentRect();
        if (Content == null || parent == null)
        {
            _viewBounds = _contentBounds = default;
            return;
        }
        _viewBounds = InParentSpace(parent, ViewRect);
        var content = InParentSpace(parent, Content);
        // Content smaller than the view counts as view-sized, placed by its pivot, so it rests against an edge.
        var size = content.Size;
        var center = content.Center;
        var excess = _viewBounds.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    // Worked out several times a frame while a list is shown, so the corners are not put in an array.
    private static Rect InParentSpace(RectTransform parent, RectTransform rect)
    {
        var r = rect.Rect;
        var toParent = rect.LocalToWorld * parent.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Corner(new Vector3(r.XMin, r.YMin, 0), toParent, ref min, ref max);
        Corner(new Vector3(r.XMin, r.YMax, 0), toParent, ref min, ref max);
        Corner(new Vector3(r.XMax, r.YMax, 0), toParent, ref min, ref max);
        Corner(new Vector3(r.XMax, r.YMin, 0), toParent, ref min, ref max);
        return Rect.FromMinMax(min, max);
    }

    private static void Corner(Vector3 corner, Matrix4x4 toParent, ref Vector2 min, ref Vector2 max)
    {
        var p = Vector3.Transform(corner, toParent);
        min = Vector2.Min(min, new Vector2(p.X, p.Y));
        max = Vector2.Max(max, new Vector2(p.X, p.Y));
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            float maxOffset = _viewBounds.XMax - max.X, minOffset = _viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float maxOffset = _viewBounds.YMax - max.Y, minOffset = _viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>How much of an overshoot the finger's drag really shows: less and less the further it goes.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0f;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>A critically damped spring toward <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // never overshoot the target
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    private static float Min(Rect r, int axis) => axis == 0 ? r.XMin : r.YMin;
    private static float Size(Rect r, int axis) => axis == 0 ? r.Width : r.Height;
}
