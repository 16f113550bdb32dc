using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

/// <summary>
/// Clips everything below its object (and the object's own graphic) to its rectangle: parts outside are
/// not drawn and cannot be hit. A scroll list's viewport carries one so that cards scrolled out of view
/// neither show nor catch the pointer. Masks nest: the visible part is inside all of them.
/// </summary>
public sealed class RectMask : Component
{
    public bool Enabled { get; set; } = true;

    public RectTransform RectTransform => SceneObject.MakeRect();

    internal bool IsClipping => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        SceneObject.MakeRect();
    }

    /// <summary>Whether a canvas-space point is inside every enabled mask on the object and above it.</summary>
    public static bool PassesMasks(SceneObject obj, Vector2 canvasPoint)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RectMask m && m.IsClipping && o.RectTransform is { } r && !r.ContainsCanvasPoint(canvasPoint))
                    return false;
            }
        }
        return true;
    }

    /// <summary>The intersection of every enabled mask on the object and above it; false when there is none.</summary>
    public static bool TryGetClipRect(SceneObject obj, out Rect clip)
    {
        bool any = false;
        clip = default;
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not RectMask m || !m.IsClipping || o.RectTransform is not { } r) continue;
                var rect = r.CanvasRect;
                clip = any ? clip.Intersect(rect) : rect;
                any = true;
            }
        }
        return any;
    }
}
