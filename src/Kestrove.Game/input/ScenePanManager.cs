using System.Numerics;
using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>
/// Pans the camera rig by dragging the ground: the ground point grabbed when the pan began is pulled back
/// under the finger, part of the way at once and the rest as a glide, and the rig never leaves a rectangle
/// of the ground plane.
/// </summary>
public class ScenePanManager : Behaviour
{
    public static ScenePanManager? Instance;

    /// <summary>Smallest x and z the rig may take (y is not used).</summary>
    public Vector3 boundaryMin = new(60, 0, 10);
    /// <summary>Largest x and z the rig may take (y is not used).</summary>
    public Vector3 boundaryMax = new(240, 0, 180);
    /// <summary>Share of the pan displacement applied at once; the glide does the rest.</summary>
    public float panSpeed = 0.2f;
    /// <summary>The ground point of the first step of the current pan.</summary>
    public Vector3 prevPanPoint;

    private EventManager? _events;

    protected override void OnCreate()
    {
        Instance = this;
        _events = EventManager.Instance;
        if (_events == null)
        {
            Log.Error("ScenePanManager: no EventManager yet, the camera cannot be panned");
            return;
        }
        _events.OnScenePanStart.Add(OnScenePanStart);
        _events.OnScenePan.Add(OnScenePan);
        _events.OnScenePanStop.Add(OnScenePanStop);
    }

    protected override void OnDestroy()
    {
        if (_events != null)
        {
            _events.OnScenePanStart.Remove(OnScenePanStart);
            _events.OnScenePan.Remove(OnScenePan);
            _events.OnScenePanStop.Remove(OnScenePanStop);
        }
        if (Instance == this) Instance = null;
    }

    /// <summary>Keeps x and z within the bounds; y passes unchanged.</summary>
    public Vector3 CheckBoundary(Vector3 pos) => Clamp(pos, boundaryMin, boundaryMax);

    internal static Vector3 Clamp(Vector3 pos, Vector3 min, Vector3 max)
    {
        float x = pos.X > max.X ? max.X : pos.X < min.X ? min.X : pos.X;
        float z = pos.Z > max.Z ? max.Z : pos.Z < min.Z ? min.Z : pos.Z;
        return new Vector3(x, pos.Y, z);
    }

    public void OnScenePanStart(TouchEvent evt) => prevPanPoint = evt.point;

    /// <summary>
    /// The start point is not advanced: the displacement is always measured from where the pan began, with
    /// the rig where it is now, so steps go on while the finger rests until the grabbed point is under it again.
    /// </summary>
    public void OnScenePan(TouchEvent evt)
    {
        var events = _events ?? EventManager.Instance;
        if (events == null) return;
        Step(events.Transform, prevPanPoint - evt.point, panSpeed, boundaryMin, boundaryMax, events.MoveCamera);
    }

    public void OnScenePanStop(TouchEvent? evt) { }

    /// <summary>One pan step of a rig: an immediate share of <paramref name="delta"/>, then a glide to the bounded goal.</summary>
    internal static void Step(Transform rig, Vector3 delta, float share, Vector3 min, Vector3 max, Action<Vector3, float> moveCamera)
    {
        rig.Position = Clamp(rig.Position + delta * share, min, max);
        var now = rig.Position;
        var goal = Clamp(now + delta, min, max);
        moveCamera(goal - now, 12);
    }
}
