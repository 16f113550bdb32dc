using System.Numerics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

/// <summary>What a <see cref="ContentSizeFitter"/> does on one axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the size as it is.</summary>
    Unconstrained,
    /// <summary>Sizes the rectangle to what its content asks for.</summary>
    PreferredSize,
}

/// <summary>
/// Sizes its object's rectangle to the preferred size of its content on the chosen axes: the layout group on
/// the object (so a scroll list's content grows with its cards), else a label's text, else a
/// <see cref="LayoutElement"/>'s sizes. The rectangle grows away from its pivot: a content anchored and
/// pivoted at the top grows downward.
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    public RectTransform RectTransform => SceneObject.MakeRect();

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        SceneObject.MakeRect();
    }

    /// <summary>Whether the fitter sets the size on an axis (0 width, 1 height).</summary>
    public bool Fits(int axis) => (axis == 0 ? HorizontalFit : VerticalFit) == FitMode.PreferredSize;

    protected internal override void OnFrame()
    {
        // With a layout group on the object the group runs the fitter itself, before it places the children.
        var group = SceneObject.GetComponent<LayoutGroup>();
        if (group != null && group.IsActiveAndEnabled) group.LayoutIfNeeded();
        else ApplySize();
    }

    /// <summary>Sets the fitted axes to the preferred size now.</summary>
    public void ApplySize()
    {
        if (IsDestroyed || OwnerOrNull == null || !(Fits(0) || Fits(1))) return;
        var rect = RectTransform;
        var size = rect.Size;
        var wanted = size;
        if (Fits(0)) wanted.X = MathF.Max(0f, LayoutUtility.GetPreferredSize(rect, 0));
        if (Fits(1)) wanted.Y = MathF.Max(0f, LayoutUtility.GetPreferredSize(rect, 1));
        if (!float.IsFinite(wanted.X)) wanted.X = size.X;
        if (!float.IsFinite(wanted.Y)) wanted.Y = size.Y;
        if (wanted != size) rect.SetSize(wanted);
    }
}

/// <summary>
/// Tells layout groups about one child: its preferred size (a negative value means "ask the content"), or
/// that layouts leave it where it is.
/// </summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Layout groups skip this child (a badge placed by hand over a row of cards).</summary>
    public bool IgnoreLayout { get; set; }
}

/// <summary>How layout groups and fitters measure rectangles.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// What a rectangle asks for on an axis (0 width, 1 height): a layout element's set size, else its layout
    /// group's preferred size, else its label's estimated text size, else its present size.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        var obj = rect.SceneObject;
        if (obj.GetComponent<LayoutElement>() is { } element)
        {
            float set = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (set >= 0f) return set;
        }
        if (obj.GetComponent<LayoutGroup>() is { Enabled: true } group) return group.GetPreferredSize(axis);
        if (obj.GetComponent<TextLabel>() is { } label) return axis == 0 ? label.PreferredWidth : label.PreferredHeight;
        return axis == 0 ? rect.Size.X : rect.Size.Y;
    }

    /// <summary>
    /// The size a layout gives a child on an axis: its preferred size when the layout controls that axis or
    /// the child fits itself there, else the size it has.
    /// </summary>
    public static float GetLayoutSize(RectTransform child, int axis, bool controlled)
    {
        if (controlled) return GetPreferredSize(child, axis);
        if (child.SceneObject.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter && fitter.Fits(axis))
            return GetPreferredSize(child, axis);
        return axis == 0 ? child.Size.X : child.Size.Y;
    }

    /// <summary>Both axes of <see cref="GetPreferredSize"/>.</summary>
    public static Vector2 GetPreferredSize(RectTransform rect) => new(GetPreferredSize(rect, 0), GetPreferredSize(rect, 1));
}
