using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.roads;
using static Kestrove.Game.input.TouchGestures;

namespace Kestrove.Game.core;

/// <summary>
/// The input half of the city's event manager: one finger becomes item taps, long presses, item drags,
/// ground taps, road strokes and scene pans, depending on <see cref="Mode"/>, and each gesture goes to the
/// subscribers of its list. It also glides the camera rig (this object) towards a goal.
/// </summary>
public partial class EventManager
{
    public CityMode Mode = CityMode.NORMAL;

    /// <summary>Raised by the drag cards of the item UI while they drag; no world gesture is recognised meanwhile.</summary>
    public bool IsUIBusy;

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
    public List<Action<TouchEvent>> OnScenePanStart = new();
    public List<Action<TouchEvent>> OnScenePan = new();
    public List<Action<TouchEvent?>> OnScenePanStop = new();

    /// <summary>Seconds a finger must rest on an item, strictly exceeded, before the item is picked up.</summary>
    public float longPressTime = 1;
    /// <summary>Ground distance the selected item's press must travel before the item follows.</summary>
    public float dragItemMinDistance = 0.2f;
    /// <summary>Ground distance a press must travel before the scene pans.</summary>
    public float scenePanMinDistance = 1;

    public float itemTapTimer;
    /// <summary>The item selected for editing; nothing when none.</summary>
    public GameItem? tapItem;
    /// <summary>A long press fired and the finger is still down.</summary>
    public bool isTappingItem;
    public Vector3 tapItemStartPos = Global.PositiveInfinityVector;
    public GameItem? tapStartRaycastedItem;
    public bool isDragItemStarted;
    public bool isDraggingItem;
    public Vector3 tapGroundStartPos = Global.PositiveInfinityVector;
    public bool isPanningSceneStarted;
    public bool isPanningScene;
    public bool isCamMoving;
    public Vector3 camMoveDestPos;
    public float camMoveSpeed;

    // ---------------------------------------------------------------- the touch

    /// <summary>Exactly one finger, just put down.</summary>
    public bool GetMouseButtonDown() => Input.PointerDown;

    /// <summary>Exactly one finger, held (moved or still).</summary>
    public bool GetMouseButton() => Input.PointerHeld;

    /// <summary>Exactly one finger, just lifted.</summary>
    public bool GetMouseButtonUp() => Input.PointerUp;

    /// <summary>The first touch's phase; ask only once <see cref="GetMouseButton"/> said yes.</summary>
    public TouchPhase GetMousePhase() => Input.Primary?.Phase ?? TouchPhase.Canceled;

    // ---------------------------------------------------------------- selection and camera

    /// <summary>Selects an item at once, so the finger that brought it in from the build menu keeps dragging it.</summary>
    public void ActiveTapItem(GameItem item)
    {
        tapItem = item;
        tapItemStartPos = Utils.TryGetRaycastHitGround(Input.PointerPosition);
        isDragItemStarted = false;
        isDraggingItem = false;
        tapStartRaycastedItem = item;
    }

    public void DisableTapItem() => tapItem = null;

    /// <summary>Glides the rig by <paramref name="delta"/>; a new call while gliding replaces goal and speed.</summary>
    public void MoveCamera(Vector3 delta, float speed)
    {
        isCamMoving = true;
        camMoveSpeed = speed;
        camMoveDestPos = Transform.Position + delta;
    }

    /// <summary>Whether this frame's finger belongs to the screen UI rather than the city.</summary>
    public bool IsUsingUI()
    {
        // A world gesture under way keeps the finger even when it passes over a button.
        if (isDraggingItem || isPanningScene) return false;
        if (IsUIBusy) return true;
        var events = Events;
        if (events == null) return false;
        return events.IsPointerOverUI || events.CurrentSelected != null;
    }

    // The build menu switches the mode at every opening and closing; its log lines are made once.
    private static readonly string[] s_modeLines = ModeLines();

    private static string[] ModeLines()
    {
        var modes = Enum.GetValues<CityMode>();
        var lines = new string[(int)modes.Max() + 1];
        foreach (var m in modes) lines[(int)m] = "city mode: " + m;
        return lines;
    }

    private static string ModeLine(CityMode mode) =>
        (uint)mode < (uint)s_modeLines.Length && s_modeLines[(int)mode] is { } line ? line : "city mode: " + mode;

    /// <summary>Switches what a touch means, leaving the old mode's editing state behind.</summary>
    public void SetCityMode(CityMode mode)
    {
        Log.Debug(ModeLine(mode));
        var roads = RoadManager ?? GameRoadManager.Instance;
        var items = ItemManager ?? GameItemManager.Instance;
        if (Mode == CityMode.ROAD_REMOVE)
        {
            roads?.HideConfirmUI();
            roads?.ClearRemoveRoads();
            items?.DisplayWhiteModels(null, true, false);
        }
        else if (Mode == CityMode.ROAD_ADD)
        {
            roads?.HideConfirmUI();
            roads?.ClearAppendRoads(true);
        }
        // Only the roads keep their colours, so the player sees what can be removed.
        if (mode == CityMode.ROAD_REMOVE) items?.DisplayWhiteModels(null, true, true);
        _roadPressPoint = Global.PositiveInfinityVector;
        Mode = mode;
    }

    // ---------------------------------------------------------------- the frame

    protected override void OnFrame()
    {
        // Sent on every held frame; the payload is only built when someone listens.
        if (GetMouseButton() && ClientNotifier.Instance().HasObservers(NotifyType.CloseAllSecond))
        {
            var evt = new GameEvent();
            var selected = Events?.CurrentSelected;
            if (selected != null) evt.addArgs(selected);
            ClientNotifier.Instance().NotifyAll(NotifyType.CloseAllSecond, evt);
        }
        if (isCamMoving) UpdateCameraMoving();
        if (IsUsingUI()) return;
        switch (Mode)
        {
            case CityMode.NORMAL:
                UpdateGameItemTap();
                UpdateGameItemMove();
                UpdateGroundTap();
                UpdateScenePan();
                break;
            case CityMode.UI_EDIT:
                UpdateGameItemMove();
                UpdateGroundTap();
                UpdateScenePan();
                break;
            case CityMode.ROAD_ADD:
                if ((RoadManager ?? GameRoadManager.Instance)?.InWatching == true) UpdateScenePan();
                else UpdateRoadAdd();
                break;
            case CityMode.ROAD_REMOVE:
                UpdateRoadRemove();
                UpdateScenePan();
                break;
        }
    }

    /// <summary>Short taps and long presses on buildings (roads are left to the road editor).</summary>
    public void UpdateGameItemTap()
    {
        if (isPanningScene || isDraggingItem) return;
        bool down = GetMouseButtonDown(), held = GetMouseButton(), up = GetMouseButtonUp();
        // With no single finger nothing below can happen; skipping spares a ray cast on every idle frame.
        if (!down && !held && !up) return;
        var hit = Utils.TryGetRaycastHitGameItem(Input.PointerPosition);
        if (hit == null || hit.ItemType == GameItemType.Road) return;
        if (down && tapItem == null)
        {
            itemTapTimer = 0;
            isTappingItem = false;
        }
        // Moved frames neither count nor reset: only a fresh press starts the count again.
        if (held && GetMousePhase() == TouchPhase.Stationary && tapItem == null)
        {
            itemTapTimer += Time.DeltaTime;
            if (itemTapTimer > longPressTime)
            {
                isTappingItem = true;
                tapItem = hit;
                tapItemStartPos = Utils.TryGetRaycastHitGround(Input.PointerPosition);
                isDragItemStarted = false;
                isDraggingItem = false;
                tapStartRaycastedItem = hit;
                Fire(OnItemTap, new TouchEvent { item = hit });
            }
        }
        if (up)
        {
            isTappingItem = false;
            // After a long press the item is selected, so lifting the finger is no touch.
            if (tapItem == null) Fire(OnItemTouch, new TouchEvent { item = hit });
        }
    }

    /// <summary>Drags the selected item once a press that began on it has travelled far enough on the ground.</summary>
    public void UpdateGameItemMove()
    {
        if (isPanningScene || tapItem == null) return;
        if (GetMouseButtonDown())
        {
            tapItemStartPos = Utils.TryGetRaycastHitGround(Input.PointerPosition);
            tapStartRaycastedItem = Utils.TryGetRaycastHitGameItem(Input.PointerPosition);
            isDragItemStarted = false;
            isDraggingItem = false;
        }
        if (GetMouseButton() && !Global.IsInfinity(tapItemStartPos) && ReferenceEquals(tapStartRaycastedItem, tapItem))
        {
            var ground = Utils.TryGetRaycastHitGround(Input.PointerPosition);
            // A miss is the infinity vector, whose distance is infinite: such a frame must not be a step.
            if (!Global.IsInfinity(ground) && Vector3.Distance(ground, tapItemStartPos) >= dragItemMinDistance)
            {
                isDraggingItem = true;
                var evt = new TouchEvent { point = ground, item = tapItem };
                if (!isDragItemStarted)
                {
                    isDragItemStarted = true;
                    Fire(OnItemDragStart, evt);
                }
                Fire(OnItemDrag, evt);
            }
        }
        if (GetMouseButtonUp())
        {
            isTappingItem = false;
            tapItemStartPos = Global.PositiveInfinityVector;
            if (isDragItemStarted)
            {
                isDragItemStarted = false;
                isDraggingItem = false;
                FireStop(OnItemDragStop);
            }
        }
    }

    /// <summary>A release on the ground with nothing selected and no gesture under way.</summary>
    public void UpdateGroundTap()
    {
        if (isPanningScene || isDraggingItem || tapItem != null || !GetMouseButtonUp()) return;
        var ground = Utils.TryGetRaycastHitGround(Input.PointerPosition);
        if (Global.IsInfinity(ground)) return;
        Fire(OnGroundTap, new TouchEvent { point = ground });
    }

    /// <summary>Pans once a press on the ground has travelled far enough; the release ends the pan.</summary>
    public void UpdateScenePan()
    {
        if (isDraggingItem || isTappingItem) return;
        UpdatePan(ref tapGroundStartPos, ref isPanningSceneStarted, ref isPanningScene, scenePanMinDistance,
            OnScenePanStart, OnScenePan, OnScenePanStop, _hideTouchedProductUI ??= HideTouchedProductUI);
    }

    private Action? _hideTouchedProductUI;

    /// <summary>A finger on the ground takes the production cards of the touched building away.</summary>
    private void HideTouchedProductUI()
    {
        var touched = (ItemManager ?? GameItemManager.Instance)?.TouchItem;
        if (touched != null && Component.Exists(touched) && touched.UI != null) touched.UI.HideProductUI();
    }

    // The ground under the press, until the first held frame has drawn from it.
    private Vector3 _roadPressPoint = Global.PositiveInfinityVector;

    /// <summary>
    /// Every press, held frame and release on the ground is a road stroke step; no threshold. The press only
    /// starts the stroke; the first held frame draws from the cell of the press, so a finger that is already
    /// further on in that frame still draws the whole way from where it went down.
    /// </summary>
    public void UpdateRoadAdd()
    {
        var ground = Utils.TryGetRaycastHitGround(Input.PointerPosition);
        if (Global.IsInfinity(ground)) return;
        var evt = new TouchEvent { point = ground };
        if (GetMouseButtonDown())
        {
            _roadPressPoint = ground;
            Fire(OnRoadDragStart, evt);
        }
        if (GetMouseButton())
        {
            if (!Global.IsInfinity(_roadPressPoint))
            {
                var press = new TouchEvent { point = _roadPressPoint };
                _roadPressPoint = Global.PositiveInfinityVector;
                Fire(OnRoadDrag, press);
            }
            Fire(OnRoadDrag, evt);
        }
        if (GetMouseButtonUp())
        {
            _roadPressPoint = Global.PositiveInfinityVector;
            Fire(OnRoadDragStop, evt);
        }
    }

    /// <summary>A release over a road picks it for removal.</summary>
    public void UpdateRoadRemove()
    {
        if (!GetMouseButtonUp()) return;
        var hit = Utils.TryGetRaycastHitGameItem(Input.PointerPosition);
        if (hit != null && hit.ItemType == GameItemType.Road && OnRoadTouch.Count > 0)
            Fire(OnRoadTouch, new TouchEvent { item = hit });
    }

    /// <summary>Eases the rig towards its goal; it stops near the goal without snapping onto it.</summary>
    public void UpdateCameraMoving()
    {
        if (!Glide(Transform, camMoveDestPos, camMoveSpeed)) isCamMoving = false;
    }

    // ---------------------------------------------------------------- helpers

    private UIEventSystem? Events => EventSystem != null && Component.Exists(EventSystem) ? EventSystem : UIEventSystem.Current;
}
