using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>
/// The city's registry of managers and its input state machine; it sits on the camera rig. Its creation
/// step brings the city up in a fixed order.
/// </summary>
public partial class EventManager : Behaviour
{
    public static EventManager? Instance;

    public Camera? MainCamera;
    public Behaviour? EventSystem; // the UI event system of the scene

    public ScenePanManager? PanManager;
    public GameMapManager? MapManager;
    public GameStaticManger? StaticManager;
    public GameRoadManager? RoadManager;
    public GameItemManager? ItemManager;
    public GameDataManager? DataManager;
    public GameTrafficManager? TrafficManager;
}
