/*
 * Holds the city's input mode, the tapped item and the gesture callback lists, which other classes
 * join by adding a delegate; the setters only store a value and call no list.
 */
using System.Numerics;
using Kestrove.Engine;

namespace Kestrove.Game;

public partial class EventManager
{
    public CityMode Mode = CityMode.NORMAL;
    public bool IsUIBusy;
    public GameItem? tapItem;

    public List<Action<TouchEvent>> OnGroundTap = new();
    public List<Action<TouchEvent>> OnItemTouch = new();
    public List<Action<TouchEvent>> OnItemTap = new();
    public List<Action<TouchEvent>> OnItemDragStart = new();
    public List<Action<TouchEvent>> OnItemDrag = new();
    public List<Action<TouchEvent?>> OnItemDragStop = new();
    public List<Action<TouchEvent>> OnRoadTouch = new();
    public List<Action<TouchEvent>> OnRoadDragStart = new();
    public List<Action<TouchEvent>> OnRoadDrag = new();
    public List<Action<TouchEvent>> OnRoadDragStop = new();
    /// <summary>
    /// ScenePanManager keeps references to the three pan lists from its creation, so assigning a
    /// new list here would cut it off.
    /// </summary>
    public List<Action<TouchEvent>> OnScenePanStart = new();
    public List<Action<TouchEvent>> OnScenePan = new();
    /// <summary>
    /// Handlers must accept null, which is what TouchGestures.FireStop passes.
    /// </summary>
    public List<Action<TouchEvent?>> OnScenePanStop = new();

    public void ActiveTapItem(GameItem item) => tapItem = item;

    public void DisableTapItem() => tapItem = null;

    public void MoveCamera(Vector3 delta, float speed) { }

    public void SetCityMode(CityMode mode) => Mode = mode;
}
