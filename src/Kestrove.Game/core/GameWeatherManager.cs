using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;


namespace Kestrove.Game.core;

/// <summary>
/// Switches the city between the three moods of the "Light" rig (its children 1, 2 and 3). Until the first
/// switch the rig stays as the scene placed it; then every <see cref="interval"/> seconds the next light of
/// the sequence 1, 2, 0, 1, ... (positions in <see cref="lights"/>) is the only one shown.
/// </summary>
public class GameWeatherManager : Behaviour
{
    public static GameWeatherManager? Instance;

    /// <summary>Seconds between two switches.</summary>
    public float interval = 60f;

    /// <summary>The lights of rig children 1, 2 and 3, in that order.</summary>
    public List<Light> lights = new();

    /// <summary>Position in <see cref="lights"/> of the light shown by the last switch.</summary>
    public int index;

    protected override void OnCreate()
    {
        Instance = this;
        lights.Clear();
        var rig = Runtime.Current?.Find("Light");
        if (rig == null)
        {
            Log.Warning("GameWeatherManager: the scene has no \"Light\" rig; the lights never switch");
            return;
        }
        for (int i = 1; i <= 3 && i < rig.ChildCount; i++)
        {
            var light = rig.GetChild(i).GetComponentInChildren<Light>(includeInactive: true);
            if (light != null) lights.Add(light);
            else Log.Warning($"GameWeatherManager: child {i} of the \"Light\" rig has no light");
        }
    }

    private Action? _switch;

    // One delegate for the whole life: a new one at every switch would be an allocation each time.
    private Action Switch => _switch ??= SwitchLight;

    protected override void OnFirstFrame() => Invoke(Switch, interval);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Advances to the next light, shows only it, and schedules the next switch.</summary>
    public void SwitchLight()
    {
        index = index >= 2 ? 0 : index + 1;
        for (int i = 0; i < lights.Count; i++)
            if (Component.Exists(lights[i])) lights[i].SceneObject.SetActive(i == index);
        Invoke(Switch, interval);
    }
}
