using System.Collections;
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.input;
using Kestrove.Game.profile;

namespace Kestrove.Game.roads;

/// <summary>
/// Road shapes, drawing and removal. A road piece does not remember its neighbours: its shape and rotation
/// are inferred from the roads around it whenever it is built or its surroundings change.
/// </summary>
public class GameRoadManager : Behaviour
{
    /// <summary>Which of the two stroke markers to move.</summary>
    public enum FlagType
    {
        Start = 0,
        End = 1,
    }

    public const string GameItemTemplate = ModelPaths.GameItem;
    public const string RoadFlagModel = ModelPaths.RoadFlag;
    public const string StraightModel = ModelPaths.RoadStraight;
    public const string EndModel = ModelPaths.RoadEnd;
    public const string CornerModel = ModelPaths.RoadCorner;
    public const string DivergenceModel = ModelPaths.RoadDivergence;
    public const string CrossroadModel = ModelPaths.RoadCrossroad;

    /// <summary>How many of the latest pieces a stroke can be erased back over.</summary>
    public const int TakeBackLimit = 6;

    public static GameRoadManager? Instance;

    /// <summary>Where the map's roads meet the off-map road of the traffic loop.</summary>
    public static readonly MapNode EntranceNode = new(0, 36);

    private static Vector3 Forward => GameMapManager.Forward;
    private static Vector3 Back => GameMapManager.Back;
    private static Vector3 Left => GameMapManager.Left;
    private static Vector3 Right => GameMapManager.Right;

    /// <summary>The four sides in slot order of <see cref="GetMapConjointRoads"/>.</summary>
    private static readonly Vector3[] Sides = { GameMapManager.Forward, GameMapManager.Back, GameMapManager.Left, GameMapManager.Right };

    /// <summary>True while a drawn stroke waits for the player's confirm or cancel.</summary>
    public bool InWatching;

    public SceneObject? container;
    public SceneObject? startFlag;
    public SceneObject? endFlag;

    /// <summary>The pieces of the stroke being drawn, indexed [x, z] like the grid; nothing else.</summary>
    public MapNode[,] tempMap = new MapNode[GameMapManager.Width, GameMapManager.Height];

    /// <summary>The stroke being drawn, in drawing order, or the roads selected for removal.</summary>
    public List<GameItem> editRoads = new();

    // ---------------------------------------------------------------- life cycle

    protected override void OnCreate()
    {
        Instance = this;
        var events = EventManager.Instance;
        if (events == null)
        {
            Log.Error("GameRoadManager: no EventManager yet, road gestures are not connected");
            return;
        }
        events.OnRoadTouch.Add(OnRoadTouch);
        events.OnRoadDragStart.Add(OnRoadDragStart);
        events.OnRoadDrag.Add(OnRoadDrag);
        events.OnRoadDragStop.Add(OnRoadDragStop);
    }

    protected override void OnFirstFrame()
    {
        container = Runtime.Current?.Find(Global.SceneRoadPath);
        if (container == null) Log.Error("GameRoadManager: scene object \"" + Global.SceneRoadPath + "\" is missing");
        InitTempMap();
        startFlag = CreateFlag();
        endFlag = CreateFlag();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private SceneObject? CreateFlag()
    {
        var flag = Utils.CreateInstance(RoadFlagModel, container, false);
        // Drawing still works without the markers; the strokes just go unmarked.
        if (flag == null) Log.Error("GameRoadManager: the road flag resource is missing, strokes will have no flags");
        return flag;
    }

    // ---------------------------------------------------------------- working map and flags

    public void InitTempMap()
    {
        for (int i = 0; i < GameMapManager.Width; i++)
            for (int j = 0; j < GameMapManager.Height; j++)
                tempMap[i, j] = new MapNode(i, j);
    }

    public void ClearTempMap()
    {
        for (int i = 0; i < GameMapManager.Width; i++)
            for (int j = 0; j < GameMapManager.Height; j++)
                tempMap[i, j].Item = null;
        InWatching = false;
    }

    public void UpdateRoadInTempMap(GameItem road, MapAction action)
    {
        var start = road.StartNode;
        var size = road.GetModelSize();
        int sx = (int)size.X, sz = (int)size.Z;
        for (int i = start.x; i < start.x + sx; i++)
        {
            for (int j = start.z; j < start.z + sz; j++)
            {
                if (i < 0 || j < 0 || i >= GameMapManager.Width || j >= GameMapManager.Height) continue;
                tempMap[i, j].Item = action == MapAction.ADD ? road : null;
            }
        }
    }

    public void ShowFlag(FlagType type, Vector3 position)
    {
        var flag = type switch
        {
            FlagType.Start => startFlag,
            FlagType.End => endFlag,
            _ => null,
        };
        if (flag == null) return;
        flag.Transform.Position = position;
        flag.SetActive(true);
    }

    public void HideFlags()
    {
        startFlag?.SetActive(false);
        endFlag?.SetActive(false);
    }

    // ---------------------------------------------------------------- shape inference

    /// <summary>Whether <paramref name="road"/>, lying on side <paramref name="direction"/> of the asking road, is open toward it.</summary>
    public bool IsSiblingRoadFaceMe(GameItem road, Vector3 direction)
    {
        var type = road.Road != null ? road.Road.RoadType : GameRoadType.Unset;
        float a = road.modelAngle.Y;
        if (type == GameRoadType.Unset || type == GameRoadType.Crossroad) return true;
        if (direction == Forward)
        {
            return type switch
            {
                GameRoadType.StraightVertical => true,
                GameRoadType.StraightVerticalEnd => a == 180,
                GameRoadType.Corner => a == 90 || a == 180,
                GameRoadType.Divergence => !(a == -90 || a == 270),
                _ => false,
            };
        }
        if (direction == Back)
        {
            return type switch
            {
                GameRoadType.StraightVertical => true,
                GameRoadType.StraightVerticalEnd => a == 0,
                GameRoadType.Corner => a == 270 || a == 0 || a == -90,
                GameRoadType.Divergence => a != 90,
                _ => false,
            };
        }
        if (direction == Left)
        {
            return type switch
            {
                GameRoadType.StraightHorizontal => true,
                GameRoadType.StraightHorizontalEnd => a == 90,
                GameRoadType.Corner => a == 0 || a == 90,
                GameRoadType.Divergence => a != 180,
                _ => false,
            };
        }
        if (direction == Right)
        {
            return type switch
            {
                GameRoadType.StraightHorizontal => true,
                GameRoadType.StraightHorizontalEnd => a == 270 || a == -90,
                GameRoadType.Corner => a == 270 || a == 180 || a == -90,
                GameRoadType.Divergence => a != 0,
                _ => false,
            };
        }
        return false;
    }

    /// <summary>
    /// The connected neighbours of a road in the slots forward, back, left, right. In edit mode they come from
    /// the stroke being drawn, otherwise from the grid (the road must then be in the grid).
    /// </summary>
    public GameItem?[] GetMapConjointRoads(GameItem road, bool editMode)
    {
        var slots = new GameItem?[4];
        FillConjointRoads(road, editMode, slots);
        return slots;
    }

    /// <summary>The same four slots written into <paramref name="slots"/>, for callers that ask every frame (cars at each road).</summary>
    public void FillConjointRoads(GameItem road, bool editMode, Span<GameItem?> slots)
    {
        for (int s = 0; s < 4; s++)
        {
            slots[s] = null;
            var candidate = editMode ? TempSibling(road, s) : GameMapManager.Instance?.GetSiblingItem(road, Sides[s]);
            if (candidate != null && candidate.ItemType == GameItemType.Road && IsSiblingRoadFaceMe(candidate, Sides[s]))
                slots[s] = candidate;
        }
    }

    private GameItem? TempSibling(GameItem road, int side)
    {
        var size = road.GetModelSize();
        if (side == 0) Log.Debug("roadSize" + size);
        int x = road.StartNode.x, z = road.StartNode.z;
        int sx = (int)size.X, sz = (int)size.Z;
        int last = GameMapManager.Width - 1;
        switch (side)
        {
            case 0: return z + sz <= last && InMap(x, z + sz) ? tempMap[x, z + sz].Item : null;
            case 1: return z - sz >= 0 && InMap(x, z - sz) ? tempMap[x, z - sz].Item : null;
            case 2: return x - sx >= 0 && InMap(x - sx, z) ? tempMap[x - sx, z].Item : null;
            default: return x + sx <= last && InMap(x + sx, z) ? tempMap[x + sx, z].Item : null;
        }
    }

    private static bool InMap(int x, int z) => x >= 0 && z >= 0 && x < GameMapManager.Width && z < GameMapManager.Height;

    /// <summary>Infers a road's shape and rotation from its connected neighbours and rebuilds its model.</summary>
    public void GenerateRoadModel(GameItem road, bool editMode)
    {
        var slots = GetMapConjointRoads(road, editMode);
        bool f = slots[0] != null, b = slots[1] != null, l = slots[2] != null, r = slots[3] != null;
        if (road.StartNode == EntranceNode) l = true; // the entrance piece joins the road outside the map
        int n = (f ? 1 : 0) + (b ? 1 : 0) + (l ? 1 : 0) + (r ? 1 : 0);
        Log.Debug("count:" + n);

        string model;
        float? angle;
        GameRoadType type;
        switch (n)
        {
            case 1:
                model = EndModel;
                if (f) { angle = 0; type = GameRoadType.StraightVerticalEnd; }
                else if (b) { angle = 180; type = GameRoadType.StraightVerticalEnd; }
                else if (l) { angle = 270; type = GameRoadType.StraightHorizontalEnd; }
                else { angle = 90; type = GameRoadType.StraightHorizontalEnd; }
                break;
            case 2:
                if (f && b) { model = StraightModel; angle = 0; type = GameRoadType.StraightVertical; }
                else if (l && r) { model = StraightModel; angle = 90; type = GameRoadType.StraightHorizontal; }
                else
                {
                    model = CornerModel;
                    type = GameRoadType.Corner;
                    angle = f ? (l ? 270 : 0) : (l ? 180 : 90);
                }
                break;
            case 3:
                model = DivergenceModel;
                type = GameRoadType.Divergence;
                angle = !r ? 180 : !l ? 0 : !f ? 90 : 270;
                break;
            case 4:
                model = CrossroadModel;
                type = GameRoadType.Crossroad;
                angle = null; // the crossroad keeps its model's own rotation
                break;
            default:
                return; // no connected neighbour: the piece keeps whatever model and type it has
        }
        road.CreateModel(model, angle.HasValue ? new Vector3(0, angle.Value, 0) : null, null, null, null, true);
        road.Road.RoadType = type;
    }

    // ---------------------------------------------------------------- commit of a stroke

    /// <summary>Turns the stroke in <see cref="editRoads"/> into permanent roads.</summary>
    public void BuildRoads()
    {
        var statics = GameStaticManger.Instance;
        var items = GameItemManager.Instance;
        var map = GameMapManager.Instance;
        if (items == null || map == null)
        {
            Log.Error("BuildRoads: the item manager or the map is missing, the stroke is not built");
            return;
        }

        // For every cell the latest piece drawn over it wins.
        var list = new List<GameItem>();
        foreach (var piece in editRoads)
        {
            if (!Component.Exists(piece)) continue;
            var earlier = list.Find(p => p.StartNode.x == piece.StartNode.x && p.StartNode.z == piece.StartNode.z);
            if (earlier != null)
            {
                statics?.DisplayCoverObjects(earlier, true);
                list.Remove(earlier);
                SceneObject.Destroy(earlier.SceneObject);
            }
            list.Add(piece);
        }

        for (int i = 0; i < list.Count; i++)
        {
            var piece = list[i];
            var old = map.GetNode(piece.StartNode.x, piece.StartNode.z).Item;
            if (old != null && old != piece)
            {
                if (old.ItemType != GameItemType.Road)
                {
                    // Never lay a road over a building: the grid would lose the building.
                    Log.Warning("BuildRoads: a building covers " + piece.StartNode + ", the road piece there is dropped");
                    SceneObject.Destroy(piece.SceneObject);
                    list.RemoveAt(i--);
                    continue;
                }
                statics?.DisplayCoverObjects(old, true);
                items.RemoveItem(old);
                piece.Road.RoadType = GameRoadType.Unset;
            }
            items.AddItem(piece);
        }

        foreach (var piece in list)
        {
            GenerateRoadModel(piece, false);
            if (!piece.Road.HasModel())
            {
                // Cut off from every road (the gap before it could not be filled): build it as a plain dead
                // end so it is visible, gets lamps and comes back with a model when the city is rebuilt.
                Log.Warning("road piece at " + piece.StartNode + " has no connected neighbour, built as a dead end");
                piece.CreateModel(EndModel, Vector3.Zero, null, null, null, true);
                piece.Road.RoadType = GameRoadType.StraightVerticalEnd;
            }
            GameDataManager.Instance.UpdateBuilding(piece);
            statics?.DisplayCoverObjects(piece, false);
        }

        StartRoutine(DisplayLights(list));
    }

    /// <summary>Switches on the lamps of the roads one frame later, once their new models have replaced the old ones.</summary>
    public IEnumerator DisplayLights(List<GameItem> roads)
    {
        yield return null;
        foreach (var road in roads)
            if (Component.Exists(road)) road.Road.DisplayLights(true);
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>
    /// The cell under a ground point: the piece is laid where the finger is. (Snapping the point to the nearest
    /// even corner, as a building's corner is placed, would lay it in the next cell over for three quarters of
    /// the cell, so the road would run beside the finger.) Pieces start on nodes 0..48.
    /// </summary>
    public static MapNode RoadNodeAt(Vector3 point)
    {
        static int Cell(float v, int limit)
        {
            int n = (int)MathF.Floor(v);
            n -= n & 1;
            return Math.Clamp(n, 0, limit - MapNode.Size);
        }
        return new MapNode(Cell(point.X - GameMapManager.MapX, GameMapManager.Width), Cell(point.Z - GameMapManager.MapZ, GameMapManager.Height));
    }

    public void OnRoadDragStart(TouchEvent evt)
    {
        if (editRoads.Count > 1)
        {
            var node = RoadNodeAt(evt.point);
            if (node == editRoads[0].StartNode)
            {
                editRoads.Reverse();
                (startFlag, endFlag) = (endFlag, startFlag);
                return;
            }
            if (node == editRoads[^1].StartNode) return;
        }
        ClearAppendRoads(true);
    }

    public void OnRoadDrag(TouchEvent evt)
    {
        var map = GameMapManager.Instance;
        if (map == null) return;
        var node = RoadNodeAt(evt.point);
        if (!map.IsNodeFree(node.x, node.z, null, true)) return;
        if (editRoads.Count > 0)
        {
            var last = editRoads[^1].StartNode;
            if (Math.Abs(node.x - last.x) <= 1 && Math.Abs(node.z - last.z) < 2) return;
            if (Vector3.Distance(last.GetPos(), node.GetPos()) > 2)
                foreach (var step in PathFinder.AFind(last, node, null, true))
                    AddRoad(step);
        }
        AddRoad(node);
    }

    public void AddRoad(MapNode node)
    {
        // Drawing back over one of the latest pieces erases the stroke back to that cell.
        int a = editRoads.FindIndex(p => p.StartNode.x == node.x && p.StartNode.z == node.z);
        if (a >= 0 && editRoads.Count - a <= TakeBackLimit)
        {
            for (int i = editRoads.Count - 1; i >= a; i--)
            {
                var taken = editRoads[i];
                UpdateRoadInTempMap(taken, MapAction.REMOVE);
                // Gone at once, so its scenery is shown before the piece drawn anew on its cell hides it again: a
                // destruction at the end of the frame would show it through that piece (both have the id -1).
                SceneObject.DestroyImmediate(taken.SceneObject);
                editRoads.RemoveAt(i);
            }
        }

        var obj = Utils.CreateInstance(GameItemTemplate, container, true);
        var piece = obj?.GetComponent<GameItem>();
        if (obj == null || piece == null)
        {
            Log.Error("AddRoad: the item template has no GameItem, no road piece at " + node);
            if (obj != null) SceneObject.Destroy(obj);
            return;
        }
        obj.Transform.Position = node.GetCenterPos();
        piece.ConfigId = 0;
        piece.Id = -1;
        piece.ItemType = GameItemType.Road;
        piece.IsNewbie = true;
        piece.SetPos(new MapNode(node.x, node.z));

        editRoads.Add(piece);
        UpdateRoadInTempMap(piece, MapAction.ADD);

        var flag = FlagType.Start;
        if (editRoads.Count > 1)
        {
            GenerateRoadModel(editRoads[^2], true);
            GenerateRoadModel(piece, true);
            flag = FlagType.End;
        }
        ShowFlag(flag, node.GetCenterPos());
    }

    public void OnRoadDragStop(TouchEvent evt)
    {
        if (editRoads.Count <= 1) return; // a single piece waits, unshaped, for the next press
        InWatching = true;
        editRoads[^1].UI.ShowConfirmUI(() => ClearAppendRoads(true), () => OnBuildRoadConfirm());
    }

    public void OnBuildRoadConfirm()
    {
        // Nothing drawn (the stroke was already built or thrown away): nothing to build and nothing to report.
        if (editRoads.Count == 0)
        {
            ClearAppendRoads(false);
            return;
        }
        BuildRoads();
        ClearAppendRoads(false);
        TaskManager.Instance.Check("road", "#", 1);
    }

    public void OnBuildRoadCancel() => ClearAppendRoads(true);

    public void ClearAppendRoads(bool destroy)
    {
        if (destroy)
        {
            foreach (var piece in editRoads)
            {
                // Only unconfirmed pieces go; a road with an id belongs to the city.
                if (Component.Exists(piece) && piece.Id < 0) SceneObject.Destroy(piece.SceneObject);
            }
        }
        ClearTempMap();
        editRoads.Clear();
        HideFlags();
    }

    public void HideConfirmUI()
    {
        if (editRoads.Count == 0) return;
        var last = editRoads[^1];
        if (Component.Exists(last)) last.UI.HideConfirmUI();
    }

    // ---------------------------------------------------------------- removal

    public void OnRoadTouch(TouchEvent evt)
    {
        var touched = evt.item;
        if (touched == null || !Component.Exists(touched) || touched.ItemType != GameItemType.Road) return;
        var map = GameMapManager.Instance;
        // Only a road the grid holds has neighbours to walk; the grid refuses to be asked about any other.
        if (map == null || !IsInGrid(map, touched))
        {
            Log.Warning("OnRoadTouch: the tapped road at " + touched.StartNode + " is not in the map");
            return;
        }

        touched.StartRoutine(touched.FocusOnScreen(0f));
        ClearRemoveRoads();

        var type = touched.Road.RoadType;
        switch (type)
        {
            case GameRoadType.StraightHorizontal:
            case GameRoadType.StraightHorizontalEnd:
                CollectRun(map, touched, Left, Right, GameRoadType.StraightHorizontal, GameRoadType.StraightHorizontalEnd);
                break;
            case GameRoadType.StraightVertical:
            case GameRoadType.StraightVerticalEnd:
                CollectRun(map, touched, Back, Forward, GameRoadType.StraightVertical, GameRoadType.StraightVerticalEnd);
                break;
            default:
                editRoads.Add(touched);
                foreach (var road in GetMapConjointRoads(touched, false))
                {
                    if (road == null) continue;
                    var t = road.Road.RoadType;
                    if (t == GameRoadType.StraightHorizontalEnd || t == GameRoadType.StraightVerticalEnd) editRoads.Add(road);
                }
                break;
        }

        foreach (var road in editRoads)
        {
            road.SetEditBoxSize(new Vector3(2, 2, 2));
            road.DisplayEditBox(BoxColor.Blue);
        }
        editRoads[^1].UI.ShowConfirmUI(() => ClearRemoveRoads(), () => OnRemoveRoadConfirm(type));
    }

    /// <summary>The whole straight run through <paramref name="touched"/>, ordered from the <paramref name="down"/> side.</summary>
    private void CollectRun(GameMapManager map, GameItem touched, Vector3 down, Vector3 up, GameRoadType straight, GameRoadType end)
    {
        bool InRun(GameItem? item) =>
            item != null && item.ItemType == GameItemType.Road && (item.Road.RoadType == straight || item.Road.RoadType == end);

        var before = new List<GameItem>();
        for (var current = map.GetSiblingItem(touched, down); InRun(current) && before.Count < GameMapManager.Width; current = map.GetSiblingItem(current!, down))
            before.Add(current!);
        before.Reverse();
        editRoads.AddRange(before);
        editRoads.Add(touched);
        int guard = 0;
        for (var current = map.GetSiblingItem(touched, up); InRun(current) && guard++ < GameMapManager.Width; current = map.GetSiblingItem(current!, up))
            editRoads.Add(current!);
    }

    private static bool IsInGrid(GameMapManager map, GameItem item)
    {
        var s = item.StartNode;
        if (!InMap(s.x, s.z)) return false;
        return map.GetNode(s.x, s.z).Item == item;
    }

    public void OnRemoveRoadConfirm(GameRoadType type)
    {
        if (editRoads.Count == 0) return;
        // The routine works on the selection as confirmed, whatever happens to editRoads before it resumes.
        var selection = new List<GameItem>(editRoads);
        if (type >= GameRoadType.StraightHorizontal && type <= GameRoadType.StraightVerticalEnd)
            StartRoutine(DestroyStraightRoads(selection));
        else
            StartRoutine(DestroyCornerRoads(selection));
    }

    public void OnRemoveRoadCancel() => ClearRemoveRoads();

    public void ClearRemoveRoads()
    {
        if (editRoads.Count == 0) return;
        foreach (var road in editRoads)
            if (Component.Exists(road)) road.HideEditBox();
        editRoads.Clear();
    }

    public IEnumerator DestroyStraightRoads() => DestroyStraightRoads(new List<GameItem>(editRoads));

    public IEnumerator DestroyCornerRoads() => DestroyCornerRoads(new List<GameItem>(editRoads));

    private IEnumerator DestroyStraightRoads(List<GameItem> selection)
    {
        yield return null;
        DropRemoved(selection);
        // Only the two ends of a run can touch roads outside it.
        if (selection.Count > 0) RemoveAndReshape(selection, 0, false);
        if (selection.Count > 0) RemoveAndReshape(selection, selection.Count - 1, false);
        RemoveRest(selection);
    }

    private IEnumerator DestroyCornerRoads(List<GameItem> selection)
    {
        yield return null;
        DropRemoved(selection);
        Log.Info("remove roads: " + selection.Count);
        if (selection.Count > 0) RemoveAndReshape(selection, 0, true);
        RemoveRest(selection);
    }

    /// <summary>
    /// Leaves out roads that left the grid while the removal waited (a second confirm of the same selection):
    /// asking the grid for the neighbours of a road it no longer holds fails.
    /// </summary>
    private static void DropRemoved(List<GameItem> selection)
    {
        var map = GameMapManager.Instance;
        selection.RemoveAll(r => !Component.Exists(r) || map == null || !IsInGrid(map, r));
    }

    private void RemoveAndReshape(List<GameItem> selection, int index, bool logIds)
    {
        var road = selection[index];
        var neighbours = GetMapConjointRoads(road, false);
        GameItemManager.Instance?.RemoveItem(road);
        editRoads.Remove(road);
        selection.RemoveAt(index);
        var reshaped = new List<GameItem>();
        foreach (var n in neighbours)
        {
            if (n == null || selection.Contains(n)) continue;
            if (logIds) Log.Info("reshape road " + n.Id);
            GenerateRoadModel(n, false);
            GameDataManager.Instance.UpdateBuilding(n);
            reshaped.Add(n);
        }
        // A reshaped road gets a fresh model whose lamps start off; the city's roads stay lit.
        if (reshaped.Count > 0) StartRoutine(DisplayLights(reshaped));
    }

    private void RemoveRest(List<GameItem> selection)
    {
        foreach (var road in selection)
        {
            GameItemManager.Instance?.RemoveItem(road);
            editRoads.Remove(road);
        }
        selection.Clear();
    }
}
