using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;


namespace Kestrove.Game.city;

/// <summary>One piece of scenery and the item that hides it (nothing while it is shown).</summary>
public class GameStaticObject
{
    public Transform transform;
    public GameItem? item;

    public GameStaticObject(Transform transform, GameItem? item)
    {
        this.transform = transform;
        this.item = item;
    }

    public void SetItem(GameItem? item) => this.item = item;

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
}

/// <summary>
/// The trees and plants of the city ground. An item placed over them hides them and shows them again when it
/// moves away or goes; each piece remembers the item that hid it, so an item passing over a tree another one
/// hides never shows it.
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
    /// Hides (isShow false) or shows again (isShow true) the scenery whose nearest node lies in the item's
    /// footprint, passing over scenery another item hides.
    /// </summary>
    public void DisplayCoverObjects(GameItem item, bool isShow)
    {
        if (item == null) return;
        var start = item.StartNode;
        if (start == MapNode.Empty) return;
        var size = item.GetModelSize();
        long x0 = start.x, z0 = start.z;
        long x1 = x0 + (int)size.X, z1 = z0 + (int)size.Z;
        int id = item.Id;
        foreach (var s in staticObjs)
        {
            if (s.item != null && s.item.Id != id) continue;
            var obj = s.transform.SceneObject;
            if (obj.IsDestroyed) continue;
            var node = s.Node;
            if (node.x < x0 || node.x >= x1 || node.z < z0 || node.z >= z1) continue;
            if (isShow)
            {
                s.SetItem(null);
                obj.SetActive(true);
            }
            else
            {
                s.SetItem(item);
                obj.SetActive(false);
            }
        }
    }
}
