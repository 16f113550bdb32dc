using System.Numerics;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.city;

/// <summary>
/// The 50 by 50 city grid: which item covers which node. Every "is this place free", "what lies next to
/// this object" and "which node is under this point" question is answered here, and every change of
/// occupancy is passed on to the profile store so the stored buildings follow the grid.
/// </summary>
public class GameMapManager : Behaviour
{
    public static GameMapManager? Instance;

    public const int Width = 50;
    public const int Height = 50;

    /// <summary>Scene path of the ground object whose position marks the middle of the grid.</summary>
    public const string MapObjectPath = "ScencManager/City/Map";

    public static int MapX;
    public static int MapZ;
    public static float MapY;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Left = new(-1, 0, 0);
    public static readonly Vector3 Right = new(1, 0, 0);

    /// <summary>Indexed [x, z]; the node at [i, j] always has x = i and z = j, only its item changes.</summary>
    public MapNode[,] Map = new MapNode[Width, Height];

    public SceneObject? mapContainer;

    // Reused by IsItemPlacable so that a drag step does not allocate an ignore list.
    private readonly int[] _selfIgnore = new int[1];

    protected override void OnCreate()
    {
        Instance = this;
        mapContainer = Runtime.Current?.Find(MapObjectPath);
        Vector3 mapPos;
        if (mapContainer != null)
        {
            mapPos = mapContainer.Transform.Position;
        }
        else
        {
            // Without the ground object the city still works, centred on the world origin.
            Log.Error($"map object \"{MapObjectPath}\" not found; the grid is centred on the world origin");
            mapPos = Vector3.Zero;
        }
        var origin = mapPos - new Vector3(Width / 2, 0, Height / 2);
        MapX = (int)origin.X;
        MapZ = (int)origin.Z;
        MapY = origin.Y;
        InitMap();
        // Scripts aim at "@node X Z": the middle of the 2 by 2 cell whose corner is that node.
        ScriptTargets.NodeCenterResolver = s_nodeCenter;
        // A friend visit loads this scene again; whatever the old scene left bound goes with it.
        ClientNotifier.Instance().ForgetDestroyed();
    }

    private static readonly Func<int, int, Vector3?> s_nodeCenter = (x, z) =>
        Instance != null && x >= 0 && z >= 0 && x < Width && z < Height ? new MapNode(x, z).GetCenterPos() : null;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (ScriptTargets.NodeCenterResolver == s_nodeCenter) ScriptTargets.NodeCenterResolver = null;
    }

    public void InitMap()
    {
        for (int i = 0; i < Width; i++)
            for (int j = 0; j < Height; j++)
                Map[i, j] = new MapNode(i, j);
    }

    public void ClearMap()
    {
        for (int i = 0; i < Width; i++)
            for (int j = 0; j < Height; j++)
                Map[i, j].Item = null;
    }

    /// <summary>Whether (x, z) is one of the 50 by 50 nodes.</summary>
    public static bool OnMap(int x, int z) => (uint)x < Width && (uint)z < Height;

    public MapNode GetNode(int x, int z)
    {
        if (!OnMap(x, z)) throw new IndexOutOfRangeException("The position is out of range");
        return Map[x, z];
    }

    /// <summary>The node under a world point: offsets truncated toward zero, no snapping.</summary>
    public MapNode GetNode(Vector3 worldPoint) => GetNode((int)(worldPoint.X - MapX), (int)(worldPoint.Z - MapZ));

    /// <summary>
    /// Whether a new object may use the node. Nodes off the map never are; an empty node always is; an
    /// object that never got an id, or one on the ignore list, does not count; a road counts only when
    /// <paramref name="ignoreRoad"/> is false.
    /// </summary>
    public bool IsNodeFree(int x, int z, IList<int>? ignoreIds = null, bool ignoreRoad = false)
    {
        if (!OnMap(x, z)) return false;
        var holder = Map[x, z].Item;
        if (holder is null) return true;
        int id = holder.Id;
        if (id <= 0) return true;
        if (ignoreIds != null && ignoreIds.Contains(id)) return true;
        return ignoreRoad && holder.ItemType == GameItemType.Road;
    }

    /// <summary>Whether every node of the item's footprint is free for it; its own old place does not count.</summary>
    public bool IsItemPlacable(GameItem item)
    {
        _selfIgnore[0] = item.Id;
        var start = item.StartNode;
        var size = item.GetModelSize();
        int sx = (int)size.X, sz = (int)size.Z;
        for (int i = 0; i < sx; i++)
            for (int j = 0; j < sz; j++)
                if (!IsNodeFree(start.x + i, start.z + j, _selfIgnore, false)) return false;
        return true;
    }

    public bool IsMapItem(GameItem item, bool deep)
    {
        var start = item.StartNode;
        if (!OnMap(start.x, start.z)) return false;
        if (!deep) return true;
        var holder = Map[start.x, start.z].Item;
        if (holder is not null && holder.Id == item.Id) return true;
        Log.Info("id not same");
        return false;
    }

    /// <summary>
    /// The item one step beyond the given side of <paramref name="item"/>, the step being the item's own
    /// size: the neighbouring cell of an object of the same size (roads, mostly).
    /// </summary>
    public GameItem? GetSiblingItem(GameItem item, Vector3 direction)
    {
        if (!IsMapItem(item, true)) throw new InvalidOperationException("This item not in current map.");
        var start = item.StartNode;
        var size = item.GetModelSize();
        int x = start.x, z = start.z, sx = (int)size.X, sz = (int)size.Z;
        if (direction == Forward)
            return z + sz < Height ? ItemAt(x, z + sz) : null;
        if (direction == Back)
            return z - sz >= 0 ? ItemAt(x, z - sz) : null;
        if (direction == Left)
            return x - sx >= 0 ? ItemAt(x - sx, z) : null;
        if (direction == Right)
            return x + sx < Width ? ItemAt(x + sx, z) : null;
        return null;
    }

    /// <summary>
    /// Every item along one side of <paramref name="item"/>, in walk order, duplicates kept. Forward and right
    /// look at the first node past the far edge; back and left always look one cell (2 nodes) behind the
    /// start node, whatever the item's size.
    /// </summary>
    public List<GameItem> GetSiblingItems(GameItem item, Vector3 direction)
    {
        var list = new List<GameItem>();
        var start = item.StartNode;
        var size = item.GetModelSize();
        // Long arithmetic: the start node of an unplaced item is int.MinValue and must not wrap onto the map.
        long x = start.x, z = start.z;
        int sx = (int)size.X, sz = (int)size.Z;
        if (direction == Forward)
        {
            if (z + sz <= Height - 1)
                for (long i = x; i < x + sx; i++) AddIfAny(list, i, z + sz);
        }
        else if (direction == Back)
        {
            if (z - MapNode.Size >= 0)
                for (long i = x; i < x + sx; i++) AddIfAny(list, i, z - MapNode.Size);
        }
        else if (direction == Left)
        {
            if (x - MapNode.Size >= 0)
                for (long j = z; j < z + sz; j++) AddIfAny(list, x - MapNode.Size, j);
        }
        else if (direction == Right)
        {
            if (x + sx <= Width - 1)
                for (long j = z; j < z + sz; j++) AddIfAny(list, x + sx, j);
        }
        return list;
    }

    private GameItem? ItemAt(int x, int z) => OnMap(x, z) ? Map[x, z].Item : null;

    private void AddIfAny(List<GameItem> list, long x, long z)
    {
        // A footprint that pokes past the edge (an item still being dragged in) simply finds nothing there.
        if (x < 0 || x >= Width || z < 0 || z >= Height) return;
        var found = Map[x, z].Item;
        if (found is not null) list.Add(found);
    }

    /// <summary>
    /// Writes the item into every node of its footprint (the grid only, the store is not told). A footprint
    /// that reaches past the edge fails before any node is written, so no neighbour loses its nodes.
    /// </summary>
    public void AddItem(GameItem item)
    {
        var start = item.StartNode;
        if (!OnMap(start.x, start.z)) throw new InvalidOperationException("This item's start node is out of map.");
        var size = item.GetModelSize();
        int sx = (int)size.X, sz = (int)size.Z;
        if (sx > 0 && sz > 0 && !OnMap(start.x + sx - 1, start.z + sz - 1)) throw new IndexOutOfRangeException("The position is out of range");
        for (int i = start.x; i < start.x + sx; i++)
            for (int j = start.z; j < start.z + sz; j++)
                Map[i, j].Item = item;
    }

    /// <summary>
    /// Whether the item's footprint lies on the map with no other object on any of its nodes; otherwise
    /// <paramref name="why"/> says what is in the way.
    /// </summary>
    public bool IsFootprintClear(GameItem item, out string why)
    {
        var start = item.StartNode;
        var size = item.GetModelSize();
        int sx = (int)size.X, sz = (int)size.Z;
        if (!OnMap(start.x, start.z) || (sx > 0 && sz > 0 && !OnMap(start.x + sx - 1, start.z + sz - 1)))
        {
            why = "its " + sx + " by " + sz + " footprint from " + start + " leaves the map";
            return false;
        }
        for (int i = start.x; i < start.x + sx; i++)
            for (int j = start.z; j < start.z + sz; j++)
            {
                var holder = Map[i, j].Item;
                if (holder is not null && !ReferenceEquals(holder, item))
                {
                    why = "its footprint overlaps item " + holder.Id + " at " + Map[i, j];
                    return false;
                }
            }
        why = "";
        return true;
    }

    /// <summary>Removes the item from every node that holds it, or holds another object with its id.</summary>
    public void ClearItem(GameItem item)
    {
        int id = item.Id;
        for (int i = 0; i < Width; i++)
            for (int j = 0; j < Height; j++)
            {
                var holder = Map[i, j].Item;
                if (holder is not null && (ReferenceEquals(holder, item) || holder.Id == id)) Map[i, j].Item = null;
            }
    }

    /// <summary>Changes the grid, then tells the profile store (which writes the profile file).</summary>
    public void UpdateItem(GameItem item, MapAction action)
    {
        switch (action)
        {
            case MapAction.REMOVE:
                ClearItem(item);
                GameDataManager.Instance.RemoveBuilding(item);
                break;
            case MapAction.UPDATE:
                // A new item was never on the grid, so there is nothing of it to clear.
                if (!item.IsNewbie) ClearItem(item);
                AddItem(item);
                GameDataManager.Instance.UpdateBuilding(item);
                break;
            case MapAction.ADD:
                AddItem(item);
                GameDataManager.Instance.AddBuilding(item);
                break;
        }
    }
}
