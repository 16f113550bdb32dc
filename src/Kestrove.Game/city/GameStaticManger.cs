using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;


namespace Kestrove.Game.city;

/// <summary>One piece of scenery and the items that hide it (none while it is shown).</summary>
public class GameStaticObject
{
    public Transform transform;
    /// <summary>The first of the items that hide the piece, or nothing while it is shown.</summary>
    public GameItem? item;

    // Every item that covers the ground under the piece: it shows again only when the last one has gone.
    private readonly List<GameItem> _covers = new();

    public GameStaticObject(Transform transform, GameItem? item)
    {
        this.transform = transform;
        this.item = item;
        if (item != null) _covers.Add(item);
    }

    public void SetItem(GameItem? item)
    {
        _covers.Clear();
        if (item != null) _covers.Add(item);
        this.item = item;
    }

    /// <summary>The items that hide the piece now.</summary>
    public IReadOnlyList<GameItem> Covers => _covers;

    internal void AddCover(GameItem cover)
    {
        if (!_covers.Contains(cover)) _covers.Add(cover);
        item = _covers[0];
    }

    /// <summary>Takes an item (or an item with its id) off the piece; true when it was one of its covers.</summary>
    internal bool RemoveCover(GameItem cover)
    {
        int id = cover.Id;
        int removed = _covers.RemoveAll(c => ReferenceEquals(c, cover) || (id > 0 && c.Id == id));
        item = _covers.Count > 0 ? _covers[0] : null;
        return removed > 0;
    }

    private long _nodeStamp = -1;
    private MapNode _node;

    /// <summary>The node nearest the scenery's position; worked out again only when the scenery has moved.</summary>
    public MapNode Node
    {
        get
        {
            long stamp = transform.Stamp;
            if (stamp != _nodeStamp)
            {
                _node.SetAbsolutePos(transform.Position);
                _nodeStamp = stamp;
            }
            return _node;
        }
    }

    private long _groundStamp = -1;
    private (float x0, float z0, float x1, float z1) _ground;

    /// <summary>
    /// The ground the piece stands on and spreads over, in grid units from the map's corner: its meshes seen
    /// from above, or its bare position when it has none. Worked out again only when the piece has moved.
    /// </summary>
    public (float x0, float z0, float x1, float z1) Ground
    {
        get
        {
            long stamp = transform.Stamp;
            if (stamp != _groundStamp)
            {
                _ground = MeasureGround();
                _groundStamp = stamp;
            }
            return _ground;
        }
    }

    private (float, float, float, float) MeasureGround()
    {
        var p = transform.Position;
        float x0 = p.X, z0 = p.Z, x1 = p.X, z1 = p.Z;
        bool any = false;
        foreach (var r in transform.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null) continue;
            var b = r.WorldBounds;
            if (!any)
            {
                (x0, z0, x1, z1) = (b.Min.X, b.Min.Z, b.Max.X, b.Max.Z);
                any = true;
                continue;
            }
            x0 = MathF.Min(x0, b.Min.X); z0 = MathF.Min(z0, b.Min.Z);
            x1 = MathF.Max(x1, b.Max.X); z1 = MathF.Max(z1, b.Max.Z);
        }
        return (x0 - GameMapManager.MapX, z0 - GameMapManager.MapZ, x1 - GameMapManager.MapX, z1 - GameMapManager.MapZ);
    }

    /// <summary>Whether the piece's ground reaches into the nodes [x0, x1) by [z0, z1).</summary>
    internal bool StandsIn(long x0, long z0, long x1, long z1)
    {
        var (gx0, gz0, gx1, gz1) = Ground;
        // A bare point counts in the node it lies in; a piece's spread counts where it really overlaps,
        // not where it only touches the edge of a cell.
        if (gx0 == gx1 && gz0 == gz1) return gx0 >= x0 && gx0 < x1 && gz0 >= z0 && gz0 < z1;
        const float touch = 0.01f;
        return gx1 > x0 + touch && gx0 < x1 - touch && gz1 > z0 + touch && gz0 < z1 - touch;
    }
}

/// <summary>
/// The trees and plants of the city ground. An item placed over the ground a piece stands on or spreads
/// over hides it; the piece remembers every item that covers it and shows again only when the last of them
/// has moved away or gone, so an item passing over a tree another one hides never shows it.
/// <para>
/// The Tree and Plant containers themselves are not scenery and are left out: hiding one would hide
/// everything planted in it.
/// </para>
/// </summary>
public class GameStaticManger : Behaviour
{
    public const string TreePath = "ScencManager/City/ItemsContainer/Tree";
    public const string PlantPath = "ScencManager/City/ItemsContainer/Plant";

    public static GameStaticManger? Instance;

    public List<GameStaticObject> staticObjs = new();

    protected override void OnCreate()
    {
        Instance = this;
        Init();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Collects everything planted in the Tree and then the Plant container, in hierarchy order.</summary>
    public void Init()
    {
        foreach (var path in new[] { TreePath, PlantPath })
        {
            var container = Runtime.Current?.Find(path);
            if (container == null)
            {
                Log.Warning("GameStaticManger: scene object \"" + path + "\" is missing, it has no scenery to hide");
                continue;
            }
            foreach (var obj in container.SelfAndDescendants())
            {
                if (obj == container) continue;
                staticObjs.Add(new GameStaticObject(obj.Transform, null));
            }
        }
    }

    /// <summary>
    /// Hides (isShow false) the scenery that stands on or spreads over the item's footprint, or takes the
    /// item off the scenery it hid (isShow true); a piece shows again only once no item covers it any more.
    /// </summary>
    public void DisplayCoverObjects(GameItem item, bool isShow)
    {
        if (item == null) return;
        if (isShow)
        {
            // Wherever the item is now, what it hid is no longer its to hide.
            foreach (var s in staticObjs)
            {
                if (s.item == null || !s.RemoveCover(item)) continue;
                var obj = s.transform.SceneObject;
                if (s.item == null && !obj.IsDestroyed) obj.SetActive(true);
            }
            return;
        }
        var start = item.StartNode;
        if (start == MapNode.Empty) return;
        var size = item.GetModelSize();
        long x0 = start.x, z0 = start.z;
        long x1 = x0 + (int)size.X, z1 = z0 + (int)size.Z;
        if (x1 <= x0 || z1 <= z0) return;
        foreach (var s in staticObjs)
        {
            var obj = s.transform.SceneObject;
            if (obj.IsDestroyed || !s.StandsIn(x0, z0, x1, z1)) continue;
            s.AddCover(item);
            obj.SetActive(false);
        }
    }
}
