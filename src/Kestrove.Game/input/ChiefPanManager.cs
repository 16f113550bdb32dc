using System.Numerics;
using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>The pan of <see cref="ChiefManager"/>'s scene: the same rule and bounds as the city's <see cref="ScenePanManager"/>.</summary>
public class ChiefPanManager : Behaviour
{
    public static ChiefPanManager? Instance;

    public Vector3 boundaryMin = new(60, 0, 10);
    public Vector3 boundaryMax = new(240, 0, 180);
    public float panSpeed = 0.2f;
    public Vector3 prevPanPoint;

    private ChiefManager? _input;

    protected override void OnCreate()
    {
        Instance = this;
        _input = ChiefManager.Instance;
        if (_input == null)
        {
            Log.Error("ChiefPanManager: no ChiefManager, the camera cannot be panned");
            return;
        }
        _input.OnScenePanStart.Add(OnScenePanStart);
        _input.OnScenePan.Add(OnScenePan);
        _input.OnScenePanStop.Add(OnScenePanStop);
    }

    protected override void OnDestroy()
    {
        if (_input != null)
        {
            _input.OnScenePanStart.Remove(OnScenePanStart);
            _input.OnScenePan.Remove(OnScenePan);
            _input.OnScenePanStop.Remove(OnScenePanStop);
        }
        if (Instance == this) Instance = null;
    }

    public Vector3 CheckBoundary(Vector3 pos) => ScenePanManager.Clamp(pos, boundaryMin, boundaryMax);

    public void OnScenePanStart(TouchEvent evt) => prevPanPoint = evt.point;

    public void OnScenePan(TouchEvent evt)
    {
        var input = _input ?? ChiefManager.Instance;
        if (input == null) return;
        ScenePanManager.Step(input.Transform, prevPanPoint - evt.point, panSpeed, boundaryMin, boundaryMax, input.MoveCamera);
    }

    public void OnScenePanStop(TouchEvent? evt) { }
}
