using System.Collections;
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.core;
using Kestrove.Game.roads;

namespace Kestrove.Game.city;

/// <summary>One supply tube: the worker that runs along it and the cells it runs over, plant first.</summary>
public class TubePath
{
    /// <summary>Position in <see cref="PathList"/> of the cell the worker heads for.</summary>
    public int Index;
    public SceneObject Worker;
    public List<MapNode> PathList;

    public TubePath(SceneObject worker, List<MapNode> pathList)
    {
        Worker = worker;
        PathList = pathList;
        Index = 0;
    }
}

/// <summary>
/// Supply tubes drawn from a water or electric plant while it is edited: one line laid over free cells to
/// every other building, with a little worker running out along it and starting over. Every item carries
/// this part; only the two plant kinds draw anything.
/// </summary>
public class GameFactoryTube : Behaviour
{
    public const string ContainerPath = "ScencManager/City/FactoryTube";
    public const float TubeWidth = 0.3f;

    /// <summary>How close a worker must come to a cell's middle to count as there.</summary>
    public const float ArriveDistance = 0.1f;

    /// <summary>How long a new tube's worker waits before it sets off, in real seconds.</summary>
    public const float StartDelay = 0.5f;

    public GameItem? item;
    public SceneObject? container;
    public bool isConstructing;
    public List<TubePath> tubeList = new();
    public float workerSpeed = 10f;
    public Vector3 centerOffset = new(1, 0, 1);

    protected override void OnCreate() => container = Runtime.Current?.Find(ContainerPath);

    protected override void OnFrame()
    {
        if (IsTubeItem() && item!.SceneObject.ActiveInHierarchy) Transport();
    }

    public void SetData(GameItem owner) => item = owner;

    public bool IsTubeItem() =>
        item != null && (item.ItemType == GameItemType.WaterFactory || item.ItemType == GameItemType.ElectricFactory);

    /// <summary>Lays this plant's tubes afresh, from where it stands now, to every building that is not a plant.</summary>
    public void ShowTubes()
    {
        if (!IsTubeItem()) return;
        HideTubes();
        if (container == null)
        {
            Log.Warning("tubes of item " + item!.Id + " not shown: scene object \"" + ContainerPath + "\" is missing");
            return;
        }
        isConstructing = true;
        var buildings = Runtime.Current?.Find(Global.SceneBuildingPath);
        if (buildings != null)
        {
            foreach (var dest in buildings.GetComponentsInChildren<GameItem>())
            {
                // An item removed in this frame is still a child until the frame ends.
                if (dest.SceneObject.IsDestroyPending) continue;
                if (dest.ItemType == GameItemType.WaterFactory || dest.ItemType == GameItemType.ElectricFactory) continue;
                CreateTube(dest);
            }
        }
        isConstructing = false;
    }

    /// <summary>Removes every tube and worker; the container is shared, so that is those of every plant.</summary>
    public void HideTubes()
    {
        if (!IsTubeItem() || container == null || !SceneObject.Exists(container) || container.ChildCount == 0) return;
        foreach (var child in container.Children.ToArray()) SceneObject.Destroy(child);
        tubeList.Clear();
    }

    /// <summary>
    /// One tube to <paramref name="destItem"/>. A building the path finder cannot reach (a direct neighbour of
    /// the plant among them) still gets its tube object and worker; they stay idle until the tubes go.
    /// </summary>
    public void CreateTube(GameItem destItem)
    {
        var plant = item!;
        var start = ModelPosition(plant) - new Vector3(1, 0, 1);
        var end = ModelPosition(destItem) - new Vector3(1, 0, 1);
        var colour = plant.ItemType == GameItemType.ElectricFactory ? "Yellow" : "Blue";

        var tube = Utils.CreateInstance("FactoryTube/" + colour, container, true);
        LineDrawing? line = null;
        if (tube != null)
        {
            tube.Transform.Position = start;
            line = tube.GetComponentInChildren<LineDrawing>(true);
            if (line != null)
            {
                line.StartWidth = TubeWidth;
                line.EndWidth = TubeWidth;
            }
        }
        var worker = Utils.CreateInstance("FactoryTube/Worker" + colour, container, true);
        if (worker != null) worker.Transform.Position = start + centerOffset;

        var startNode = new MapNode(start);
        var endNode = new MapNode(end);
        var path = PathFinder.AFind(startNode, endNode, new[] { plant.Id, destItem.Id }, true);
        if (path.Count > 0)
        {
            path.Insert(0, startNode);
            path.Add(endNode);
            if (line != null)
            {
                line.Points.Clear();
                foreach (var node in path) line.Points.Add(node.GetPos() + centerOffset);
            }
            if (worker != null) StartRoutine(AddTube(new TubePath(worker, path)));
        }
        isConstructing = false;
    }

    /// <summary>A model's place, or the item's own for an item whose model resource was missing.</summary>
    private static Vector3 ModelPosition(GameItem target)
    {
        var model = target.GetModelOrNull();
        return model != null ? model.Transform.Position : target.Transform.Position;
    }

    /// <summary>Lets the worker set off half a second after its tube was laid.</summary>
    public IEnumerator AddTube(TubePath tube)
    {
        yield return new WaitRealSeconds(StartDelay);
        tubeList.Add(tube);
    }

    public void Transport()
    {
        if (isConstructing || tubeList.Count == 0) return;
        for (int i = 0; i < tubeList.Count; i++) MoveWorker(tubeList[i]);
    }

    /// <summary>One frame's walk of a worker toward the next cell of its tube; at the far end it starts over at the plant.</summary>
    public void MoveWorker(TubePath tube)
    {
        if (tube.PathList.Count == 0) return;
        if (tube.Index >= tube.PathList.Count) tube.Index = 0;
        var target = tube.PathList[tube.Index].GetPos() + centerOffset;
        var worker = tube.Worker;
        if (!SceneObject.Exists(worker) || worker.IsDestroyPending) return;

        // Never past the cell's middle, however long the frame: a worker thrown beyond it would swing back and forth.
        var pos = Angles.MoveTowards(worker.Transform.Position, target, Time.DeltaTime * workerSpeed);
        worker.Transform.Position = pos;
        if (Vector3.Distance(target, pos) >= ArriveDistance) return;
        tube.Index++;
        if (tube.Index >= tube.PathList.Count)
        {
            tube.Index = 0;
            worker.Transform.Position = item!.Transform.Position;
        }
    }
}
