using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Game.core;

/// <summary>Screen positions through the city camera.</summary>
public static class Utilities
{
    /// <summary>
    /// The screen point (pixels from the bottom-left, z the depth along the view) of a world position, seen by
    /// the city's camera (<see cref="EventManager.MainCamera"/>, else the main camera); the origin without one.
    /// </summary>
    public static Vector3 WorldToScreenPoint(Vector3 worldPosition)
    {
        var cam = EventManager.Instance?.MainCamera;
        if (cam == null || !Component.Exists(cam)) cam = Camera.Main;
        return cam?.WorldToScreenPoint(worldPosition) ?? Vector3.Zero;
    }
}
