using System.Numerics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

/// <summary>
/// Lifts a UI object out of its place for the length of a drag: it moves to the top of its canvas, so it
/// draws above every panel and pop-up and no mask of its old parents clips it, looking exactly as it did
/// (same place on screen, same size, even when a parent was shrunk to fit the window). <see cref="Restore"/>
/// puts it back under its old parent, at its old position among the siblings and its old place.
/// </summary>
public sealed class DragLift
{
    private readonly SceneObject _parent;
    private readonly int _siblingIndex;
    private readonly Vector2 _anchoredPosition;
    private readonly Vector2 _anchorMin, _anchorMax, _pivot, _sizeDelta;
    private readonly Vector3 _localScale;
    private readonly float _localZ;

    private DragLift(SceneObject target, SceneObject parent)
    {
        Target = target;
        _parent = parent;
        _siblingIndex = target.SiblingIndex;
        var rect = target.RectTransform!;
        _anchoredPosition = rect.AnchoredPosition;
        _anchorMin = rect.AnchorMin;
        _anchorMax = rect.AnchorMax;
        _pivot = rect.Pivot;
        _sizeDelta = rect.SizeDelta;
        _localScale = rect.LocalScale;
        _localZ = rect.LocalPosition.Z;
    }

    /// <summary>The lifted object.</summary>
    public SceneObject Target { get; }

    /// <summary>True from the lift until <see cref="Restore"/>.</summary>
    public bool IsLifted { get; private set; }

    /// <summary>
    /// Lifts a UI object to the top of its canvas. Nothing (and no change) for an object that is not on a
    /// canvas, has no parent, or is the canvas itself.
    /// </summary>
    public static DragLift? Lift(SceneObject target)
    {
        if (!SceneObject.Exists(target) || target.RectTransform is not { } rect || target.Parent is not { } parent) return null;
        var canvas = rect.Canvas;
        if (canvas == null || canvas.SceneObject == target) return null;
        var top = canvas.SceneObject;
        var lift = new DragLift(target, parent);

        // The size on screen is kept: the object takes the scale its old parents gave it, and an object that
        // stretched with its old parent keeps the size it had there rather than stretching over the canvas.
        var scale = rect.LossyScale / Safe(top.Transform.LossyScale);
        var size = rect.Size;
        var centre = rect.TransformPoint(new Vector3(rect.Rect.Center, 0));
        target.SetParent(top, worldPositionStays: true);
        target.SetAsLastSibling();
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        rect.LocalScale = new Vector3(scale.X, scale.Y, 1f);
        rect.Position = centre;
        lift.IsLifted = true;
        return lift;
    }

    /// <summary>
    /// Puts the object back where it was lifted from. When its old parent has gone meanwhile, the object goes
    /// with it (it belonged there). Calling it again does nothing.
    /// </summary>
    public void Restore()
    {
        if (!IsLifted) return;
        IsLifted = false;
        if (!SceneObject.Exists(Target)) return;
        if (!SceneObject.Exists(_parent) || _parent.IsDestroyPending)
        {
            SceneObject.Destroy(Target);
            return;
        }
        Target.SetParent(_parent);
        Target.SiblingIndex = _siblingIndex;
        var rect = Target.RectTransform!;
        rect.AnchorMin = _anchorMin;
        rect.AnchorMax = _anchorMax;
        rect.Pivot = _pivot;
        rect.SizeDelta = _sizeDelta;
        rect.AnchoredPosition = _anchoredPosition;
        rect.LocalScale = _localScale;
        var p = rect.LocalPosition;
        if (p.Z != _localZ) rect.LocalPosition = new Vector3(p.X, p.Y, _localZ);
    }

    private static Vector3 Safe(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);
}
