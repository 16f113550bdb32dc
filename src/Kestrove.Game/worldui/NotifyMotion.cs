using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;

namespace Kestrove.Game.worldui;

/// <summary>
/// How the notify bubble and the flying icon move: over the far edge of their building's footprint while
/// they wait, and in an accelerating glide into a HUD panel when they go.
/// </summary>
public static class NotifyMotion
{
    /// <summary>Closer than this, a flying icon has arrived.</summary>
    public const float ArriveDistance = 0.01f;

    /// <summary>
    /// Puts the widget over the far edge of the building's footprint at scale one. A building that is gone
    /// is forgotten (the widget stays where it is).
    /// </summary>
    public static void Follow(SceneObject widget, ref GameItem? item)
    {
        if (item == null) return;
        if (!Component.Exists(item))
        {
            item = null;
            return;
        }
        var anchor = item.Transform.Position + new Vector3(0, 0, item.GetModelSize().Z);
        var rect = widget.RectTransform ?? widget.MakeRect();
        rect.AnchoredPosition = Utils.WorldToScreenPoint(anchor);
        rect.LocalScale = Vector3.One;
    }

    /// <summary>
    /// One frame of the glide: the speed grows by its own share, then the icon closes that part of the gap.
    /// True when it was already there (the caller lands it).
    /// </summary>
    public static bool Glide(SceneObject icon, SceneObject destination, ref float speed)
    {
        var from = icon.Transform.Position;
        var to = destination.Transform.Position;
        if (Vector3.Distance(from, to) < ArriveDistance) return true;
        float dt = Time.DeltaTime;
        speed += speed * dt;
        icon.Transform.Position = Angles.Lerp(from, to, dt * speed);
        return false;
    }
}
