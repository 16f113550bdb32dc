using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;

namespace Kestrove.Game.input;

/// <summary>
/// The desktop's stand-in for the two-finger zoom: the mouse wheel moves the camera along its line of
/// sight, by the same rule as <see cref="Camera2FingersManager"/>'s zoom, with the camera's local position
/// seen in its own view frame (z = minus the distance to the point it looks at). Zooming keeps that point,
/// so the pan and its bounds are untouched. A wheel over the screen UI belongs to the UI.
/// </summary>
public class CameraZoom : Behaviour
{
    /// <summary>Closest the camera comes to the point it looks at: buildings still fit the view.</summary>
    public float MinDistance = 16;
    /// <summary>Farthest it goes: the whole grid is in view and a house is still more than a speck.</summary>
    public float MaxDistance = 64;
    /// <summary>Change of the spread factor per wheel notch.</summary>
    public float ScalePerNotch = 0.4f;
    /// <summary>Units of distance per unit of spread change.</summary>
    public float ZoomSpeed = 10;

    protected override void OnFrame()
    {
        float wheel = Input.ScrollDelta;
        if (wheel == 0 || UIEventSystem.PointerOverUI) return;
        Zoom(1 + wheel * ScalePerNotch);
    }

    /// <summary>Zooms by a spread factor: above 1 comes closer, below 1 goes back, within the limits.</summary>
    public void Zoom(float scale)
    {
        var t = Transform;
        var view = t.LocalRotation;
        var inView = Vector3.Transform(t.LocalPosition, Quaternion.Inverse(view));
        var next = Camera2FingersManager.ZoomLocal(inView, scale, ZoomSpeed, -MaxDistance, -MinDistance);
        t.LocalPosition = Vector3.Transform(next, view);
    }

    /// <summary>How far the camera is from the point it looks at.</summary>
    public float Distance => -Vector3.Transform(Transform.LocalPosition, Quaternion.Inverse(Transform.LocalRotation)).Z;
}
