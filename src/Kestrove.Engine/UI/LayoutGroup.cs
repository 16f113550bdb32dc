using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.UI;

/// <summary>Empty space a layout group keeps inside its rectangle, in canvas units.</summary>
public readonly record struct RectPadding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its object (in hierarchy order) inside its rectangle. It looks every frame
/// whether anything it depends on moved (children joining, leaving or switching on and off, its own size,
/// the sizes its children ask for, its settings) and only then writes the children's rectangles; code that
/// needs the positions at once calls <see cref="LayoutNow"/>. Placed children are anchored to the group's
/// upper-left corner; their pivots are kept.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private RectPadding _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _dirty = true;
    private long _lastStructure = -1;
    private Vector2 _lastSize;
    private readonly List<Vector2> _lastMeasures = new();
    private readonly List<Vector2> _measures = new();
    private readonly List<RectTransform> _children = new();
    // Measuring runs every frame a fitter sizes the group (a scroll list's content): no list per call.
    private readonly List<RectTransform> _measured = new();

    public RectPadding Padding
    {
        get => _padding;
        set { if (_padding != value) { _padding = value; SetDirty(); } }
    }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set { if (_childAlignment != value) { _childAlignment = value; SetDirty(); } }
    }

    public RectTransform RectTransform => SceneObject.MakeRect();

    /// <summary>Forces a new layout on the next frame (or the next <see cref="LayoutIfNeeded"/>).</summary>
    public void SetDirty() => _dirty = true;

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        SceneObject.MakeRect();
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnFrame() => LayoutIfNeeded();

    /// <summary>Lays the children out now, whether or not anything changed.</summary>
    public void LayoutNow()
    {
        _dirty = true;
        LayoutIfNeeded();
    }

    /// <summary>Lays the children out when something they depend on changed since the last layout.</summary>
    public void LayoutIfNeeded()
    {
        if (IsDestroyed || OwnerOrNull == null) return;
        // A fitter on the same object sizes the group first: the children are placed in the final rectangle.
        var fitter = SceneObject.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.Enabled) fitter.ApplySize();

        CollectChildren(_children);
        var size = RectTransform.Size;
        _measures.Clear();
        for (int i = 0; i < _children.Count; i++) _measures.Add(MeasureChild(_children[i], size));
        long structure = SceneObject.Runtime?.StructureVersion ?? -1;
        if (!_dirty && structure == _lastStructure && size == _lastSize && _measures.SequenceEqual(_lastMeasures)) return;

        _dirty = false;
        _lastStructure = structure;
        _lastSize = size;
        _lastMeasures.Clear();
        _lastMeasures.AddRange(_measures);
        try
        {
            Arrange(_children, _measures, size);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"layout of '{SceneObject.Name}' failed");
        }
        // Groups below take the sizes just given to them in the same frame, whichever runs first.
        for (int i = 0; i < _children.Count; i++)
        {
            var inner = _children[i].SceneObject.GetComponent<LayoutGroup>();
            if (inner != null && inner.IsActiveAndEnabled) inner.LayoutIfNeeded();
        }
    }

    /// <summary>The size the group asks for on an axis (0 width, 1 height) to hold its children.</summary>
    public abstract float GetPreferredSize(int axis);

    /// <summary>The size a child will get (its preferred size where the group controls it, else its own).</summary>
    protected abstract Vector2 MeasureChild(RectTransform child, Vector2 groupSize);

    /// <summary>Writes the children's rectangles from their measured sizes.</summary>
    protected abstract void Arrange(IReadOnlyList<RectTransform> children, IReadOnlyList<Vector2> sizes, Vector2 groupSize);

    /// <summary>The children the group places: active, with a rectangle, and not told to keep out of layouts.</summary>
    protected void CollectChildren(List<RectTransform> into)
    {
        into.Clear();
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed || c.RectTransform is not { } rt) continue;
            if (c.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            into.Add(rt);
        }
    }

    /// <summary>The children that are laid out now, in order.</summary>
    public IReadOnlyList<RectTransform> LaidOutChildren()
    {
        var list = new List<RectTransform>();
        CollectChildren(list);
        return list;
    }

    /// <summary>
    /// The children that are laid out now, in a list the group reuses: valid until the group measures again.
    /// </summary>
    protected List<RectTransform> MeasuredChildren()
    {
        CollectChildren(_measured);
        return _measured;
    }

    /// <summary>Left and right fractions of the alignment (0 left, 0.5 centre, 1 right).</summary>
    protected float AlignX => (int)_childAlignment % 3 * 0.5f;

    /// <summary>How far down the alignment sits (0 top, 0.5 middle, 1 bottom).</summary>
    protected float AlignDown => (int)_childAlignment / 3 * 0.5f;

    /// <summary>
    /// Puts a child with its upper-left corner at (<paramref name="left"/>, <paramref name="top"/>) below the
    /// group's upper-left corner, at the given size. Only changed values are written.
    /// </summary>
    protected static void SetChildRect(RectTransform child, float left, float top, Vector2 size)
    {
        var corner = new Vector2(0, 1);
        if (child.AnchorMin != corner) child.AnchorMin = corner;
        if (child.AnchorMax != corner) child.AnchorMax = corner;
        if (child.SizeDelta != size) child.SizeDelta = size;
        var pivot = child.Pivot;
        var position = new Vector2(left + size.X * pivot.X, -(top + size.Y * (1f - pivot.Y)));
        if (child.AnchoredPosition != position) child.AnchoredPosition = position;
    }

    protected static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}

/// <summary>A row or a column of children with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth;
    private bool _controlHeight;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int Axis { get; }

    /// <summary>Canvas units between neighbouring children.</summary>
    public float Spacing
    {
        get => _spacing;
        set { if (_spacing != value) { _spacing = value; SetDirty(); } }
    }

    /// <summary>
    /// Whether the group sets its children's widths: along a row each child gets its preferred width, across
    /// a column each child fills the padded width.
    /// </summary>
    public bool ControlChildWidth
    {
        get => _controlWidth;
        set { if (_controlWidth != value) { _controlWidth = value; SetDirty(); } }
    }

    /// <summary>Whether the group sets its children's heights: the preferred height along a column, the padded height across a row.</summary>
    public bool ControlChildHeight
    {
        get => _controlHeight;
        set { if (_controlHeight != value) { _controlHeight = value; SetDirty(); } }
    }

    private bool Controls(int axis) => axis == 0 ? _controlWidth : _controlHeight;

    public override float GetPreferredSize(int axis)
    {
        var children = MeasuredChildren();
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float total = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            float s = LayoutUtility.GetLayoutSize(children[i], axis, Controls(axis));
            total = axis == Axis ? total + s : MathF.Max(total, s);
        }
        if (axis == Axis && children.Count > 1) total += _spacing * (children.Count - 1);
        return Finite(pad + total);
    }

    protected override Vector2 MeasureChild(RectTransform child, Vector2 groupSize)
    {
        int cross = 1 - Axis;
        float crossInner = cross == 0 ? groupSize.X - Padding.Horizontal : groupSize.Y - Padding.Vertical;
        // The cross size comes first: a wrapped label's preferred height depends on the width it gets.
        float crossSize = Controls(cross) ? MathF.Max(0f, crossInner) : LayoutUtility.GetLayoutSize(child, cross, false);
        if (Controls(cross))
        {
            var now = child.Size;
            var wanted = cross == 0 ? new Vector2(crossSize, now.Y) : new Vector2(now.X, crossSize);
            if (now != wanted) child.SetSize(wanted);
        }
        float mainSize = LayoutUtility.GetLayoutSize(child, Axis, Controls(Axis));
        return Axis == 0 ? new Vector2(Finite(mainSize), Finite(crossSize)) : new Vector2(Finite(crossSize), Finite(mainSize));
    }

    protected override void Arrange(IReadOnlyList<RectTransform> children, IReadOnlyList<Vector2> sizes, Vector2 groupSize)
    {
        var pad = Padding;
        float innerW = groupSize.X - pad.Horizontal, innerH = groupSize.Y - pad.Vertical;
        float total = 0f;
        for (int i = 0; i < sizes.Count; i++) total += Axis == 0 ? sizes[i].X : sizes[i].Y;
        if (sizes.Count > 1) total += _spacing * (sizes.Count - 1);

        float along = Axis == 0 ? pad.Left + (innerW - total) * AlignX : pad.Top + (innerH - total) * AlignDown;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            if (Axis == 0)
            {
                SetChildRect(children[i], along, pad.Top + (innerH - s.Y) * AlignDown, s);
                along += s.X + _spacing;
            }
            else
            {
                SetChildRect(children[i], pad.Left + (innerW - s.X) * AlignX, along, s);
                along += s.Y + _spacing;
            }
        }
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 0;
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 1;
}
