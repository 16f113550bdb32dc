using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Game.input;

/// <summary>
/// Pans a camera rig by dragging the ground: the ground point grabbed when the pan began is pulled back
/// under the finger, part of the way at once and the rest as a glide, and the rig never leaves a rectangle
/// of the ground plane. The city's <see cref="ScenePanManager"/> and the pan-only scene's
/// <see cref="ChiefPanManager"/> are this one rule, each driven by its own input manager and each its own
/// single <see cref="Instance"/>.
/// </summary>
public abstract class GroundPanManager<TSelf> : Behaviour where TSelf : GroundPanManager<TSelf>
{
    public static TSelf? Instance;

    /// <summary>Smallest x and z the rig may take (y is not used).</summary>
    public Vector3 boundaryMin = new(60, 0, 10);
    /// <summary>Largest x and z the rig may take (y is not used).</summary>
    public Vector3 boundaryMax = new(240, 0, 180);
    /// <summary>Share of the pan displacement applied at once; the glide does the rest.</summary>
    public float panSpeed = 0.2f;
    /// <summary>The ground point of the first step of the current pan.</summary>
    public Vector3 prevPanPoint;

    /// <summary>The glide speed every pan step asks for.</summary>
    public const float GlideSpeed = 12;

    /// <summary>What drives a pan manager: the input manager's three pan lists, its rig and its glide.</summary>
    private protected sealed record PanInput(
        Transform Rig,
        List<Action<TouchEvent>> OnScenePanStart,
        List<Action<TouchEvent>> OnScenePan,
        List<Action<TouchEvent?>> OnScenePanStop,
        Action<Vector3, float> MoveCamera);

    private PanInput? _input;

    /// <summary>This manager's input manager, or nothing when the scene has none (yet).</summary>
    private protected abstract PanInput? FindInput();

    /// <summary>The input manager's name, for the log line when there is none.</summary>
    private protected abstract string InputName { get; }

    protected override void OnCreate()
    {
        Instance = (TSelf)this;
        _input = FindInput();
        if (_input == null)
        {
            Log.Error(GetType().Name + ": no " + InputName + " yet, the camera cannot be panned");
            return;
        }
        _input.OnScenePanStart.Add(OnScenePanStart);
        _input.OnScenePan.Add(OnScenePan);
        _input.OnScenePanStop.Add(OnScenePanStop);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (_input == null) return;
        _input.OnScenePanStart.Remove(OnScenePanStart);
        _input.OnScenePan.Remove(OnScenePan);
        _input.OnScenePanStop.Remove(OnScenePanStop);
    }

    /// <summary>Keeps x and z within the bounds; y passes unchanged.</summary>
    public Vector3 CheckBoundary(Vector3 pos)
    {
        float x = pos.X > boundaryMax.X ? boundaryMax.X : pos.X < boundaryMin.X ? boundaryMin.X : pos.X;
        float z = pos.Z > boundaryMax.Z ? boundaryMax.Z : pos.Z < boundaryMin.Z ? boundaryMin.Z : pos.Z;
        return new Vector3(x, pos.Y, z);
    }

    public void OnScenePanStart(TouchEvent evt) => prevPanPoint = evt.point;

    /// <summary>
    /// The start point is not advanced: the displacement is always measured from where the pan began, with
    /// the rig where it is now, so steps go on while the finger rests until the grabbed point is under it again.
    /// </summary>
    public void OnScenePan(TouchEvent evt)
    {
        var input = _input ?? FindInput();
        if (input == null) return;
        var delta = prevPanPoint - evt.point;
        var rig = input.Rig;
        rig.Position = CheckBoundary(KeepInView(rig.Position + delta * panSpeed));
        var now = rig.Position;
        var goal = CheckBoundary(KeepInView(now + delta));
        input.MoveCamera(goal - now, GlideSpeed);
    }

    /// <summary>A further limit for a scene whose camera must keep something in view; the bounds stay the outer limit.</summary>
    private protected virtual Vector3 KeepInView(Vector3 rigPosition) => rigPosition;

    public void OnScenePanStop(TouchEvent? evt) { }
}
