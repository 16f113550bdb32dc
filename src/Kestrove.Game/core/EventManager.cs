using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.features;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.roads;
using Kestrove.Game.traffic;


namespace Kestrove.Game.core;

/// <summary>
/// The city's registry of managers and its input state machine; it sits on the camera rig. Its creation
/// step brings the city up in a fixed order.
/// </summary>
public partial class EventManager : Behaviour
{
    public static EventManager? Instance;

    /// <summary>The city camera, set in the scene.</summary>
    public Camera? MainCamera;
    /// <summary>The UI event system of the scene, set in the scene.</summary>
    public UIEventSystem? EventSystem;

    public ScenePanManager? PanManager;
    public GameMapManager? MapManager;
    public GameStaticManger? StaticManager;
    public GameRoadManager? RoadManager;
    public GameItemManager? ItemManager;
    public GameNotifyManager? NotifyManager;
    public GameDataManager? DataManager;
    public GameWeatherManager? WeatherManager;
    public GameTrafficManager? TrafficManager;

    /// <summary>
    /// Start-up. The managers append their gesture handlers to this object's lists while they are attached,
    /// so <see cref="Instance"/> is set first; the tables and the profile come before any manager because the
    /// item manager rebuilds the city from both. A manager whose creation step fails is logged by the engine
    /// and the others still come up.
    /// </summary>
    protected override void OnCreate()
    {
        Instance = this;
        MainCamera ??= SceneObject.GetComponentInChildren<Camera>();

        ResourceManager.Instance.GetAllTemplate();
        DataManager = GameDataManager.Instance;
        // The city task as the profile holds it, before any manager can report to it.
        TaskManager.Instance.Restore(DataManager.KestroveData.taskData);

        PanManager = SceneObject.AddComponent<ScenePanManager>();
        MapManager = SceneObject.AddComponent<GameMapManager>();
        StaticManager = SceneObject.AddComponent<GameStaticManger>();
        RoadManager = SceneObject.AddComponent<GameRoadManager>();
        ItemManager = SceneObject.AddComponent<GameItemManager>();
        NotifyManager = SceneObject.AddComponent<GameNotifyManager>();
        WeatherManager = SceneObject.AddComponent<GameWeatherManager>();
        TrafficManager = SceneObject.AddComponent<GameTrafficManager>();

        PathFinder.Init();
    }

    // Reloading the city destroys this object before the next one is made; until then nothing may reach
    // the old registry and its managers through Instance.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
