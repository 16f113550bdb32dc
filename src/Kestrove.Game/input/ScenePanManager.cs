using System.Numerics;
using Kestrove.Game.city;
using Kestrove.Game.core;

namespace Kestrove.Game.input;

/// <summary>
/// Pans the city's camera rig, the object of <see cref="EventManager"/>, driven by its pan gestures; created
/// on that object at start-up, so the defaults are the values in force.
/// <para>
/// Within the bounds the rig is held so that the point in the middle of the screen never leaves the city
/// grid: the bounds are far wider than the grid, and from most of that room the grid would be wholly out
/// of view. The middle of the screen does not move when the camera zooms, so this holds at every zoom.
/// </para>
/// </summary>
public class ScenePanManager : GroundPanManager<ScenePanManager>
{
    private protected override string InputName => nameof(EventManager);

    private protected override PanInput? FindInput() => EventManager.Instance is { } events
        ? new PanInput(events.Transform, events.OnScenePanStart, events.OnScenePan, events.OnScenePanStop, events.MoveCamera)
        : null;

    private protected override Vector3 KeepInView(Vector3 rigPosition)
    {
        var events = EventManager.Instance;
        var camera = events?.MainCamera;
        if (events == null || camera == null || GameMapManager.Instance == null) return rigPosition;
        // Where the middle of the screen meets the ground, seen from the rig: the camera hangs under it.
        var forward = camera.Transform.Forward;
        var eye = camera.Transform.Position;
        if (forward.Y > -1e-3f) return rigPosition; // a camera that does not look down sees no ground point
        float t = (GameMapManager.MapY - eye.Y) / forward.Y;
        var offset = eye + forward * t - events.Transform.Position;

        var middle = rigPosition + offset;
        float x = Math.Clamp(middle.X, GameMapManager.MapX, GameMapManager.MapX + GameMapManager.Width);
        float z = Math.Clamp(middle.Z, GameMapManager.MapZ, GameMapManager.MapZ + GameMapManager.Height);
        return new Vector3(x - offset.X, rigPosition.Y, z - offset.Z);
    }
}
