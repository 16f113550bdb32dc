using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.roads;

namespace Kestrove.Game.traffic;

/// <summary>
/// One car: it drives the outer loop of way points, turns into the city at the entrance when a road lies on
/// the entrance cell, wanders from road to road without turning back while another way is open, and leaves
/// again when it comes back to the entrance heading out. Only the model turns; the root never rotates, so
/// every step is taken in world axes.
/// </summary>
public class GameCarController : Behaviour
{
    public const string ModelName = "Model";

    /// <summary>The car models, loaded as "Car/" + name.</summary>
    public static List<string> UsableCars = new() { "CarRed", "CarYellow" };

    /// <summary>The position in the sorted way point list where cars enter and leave the city.</summary>
    public static int EntrancePointIndex = 2;

    /// <summary>How close a car must come to its target to count as there.</summary>
    public const float ArriveDistance = 0.1f;

    /// <summary>The pause on a road before driving onto a crossroad.</summary>
    public const float CrossroadWait = 1f;

    public bool IsRun;
    public bool isInMap;
    public int currPointIndex;
    public GameItem? currRoad;
    public GameCarDirection currDirection = GameCarDirection.Right;
    public float outMapSpeed = 10;
    public float inMapSpeed = 5;

    /// <summary>The road the car stood on before it headed for <see cref="currRoad"/>; nothing while it drives in from the loop.</summary>
    public GameItem? lastRoad;

    /// <summary>True from the moment the car turns in at the entrance until it reaches the entrance road.</summary>
    public bool isEntering;

    public SceneObject? modelContainer;

    /// <summary>How long after the start this car first came; a car that ends its life is replaced after as long.</summary>
    public float StartDelay;

    private bool _reportedNoLoop;

    // True while the car waits on a road before it drives on to the next one. The wait ends the car's stop
    // itself; nothing else may start it meanwhile, or it would set off on a second drive from the same road.
    private bool _changingRoad;

    protected override void OnCreate()
    {
        modelContainer = SceneObject.Find(ModelName);
        if (modelContainer == null) Log.Error("car \"" + SceneObject.Name + "\" has no \"" + ModelName + "\" child; it drives unseen");
    }

    protected override void OnDestroy() => GameTrafficManager.Instance?.Forget(this);

    protected override void OnFrame()
    {
        if (!IsRun) return;
        if (isInMap) MoveInMap();
        else MoveOutMap();
    }

    // ---------------------------------------------------------------- model

    private SceneObject? _model;
    private string? _modelName;
    // The models this car wore on earlier laps, hidden below "Model": a lap that picks one again shows it
    // instead of building the same car anew (each build allocates a whole model).
    private readonly Dictionary<string, SceneObject> _worn = new();

    /// <summary>The car being worn (shown unless the car is hidden), or nothing.</summary>
    public SceneObject? GetModel() => _model != null && !_model.IsDestroyPending && !_model.IsDestroyed ? _model : null;

    public void ClearModel()
    {
        _model = null;
        _modelName = null;
        _worn.Clear();
        if (modelContainer == null) return;
        foreach (var child in modelContainer.Children.ToArray()) SceneObject.Destroy(child);
    }

    /// <summary>Shows the car model of that name, taking it from the worn ones or building it; the one worn before is hidden.</summary>
    private void Wear(string name)
    {
        var current = GetModel();
        if (current != null && _modelName == name) return;
        current?.SetActive(false);
        if (!_worn.TryGetValue(name, out var model) || model.IsDestroyPending || model.IsDestroyed)
        {
            model = Utils.CreateInstance(ModelPaths.Car(name), modelContainer, true);
            if (model == null)
            {
                _model = null;
                _modelName = null;
                return;
            }
            _worn[name] = model;
        }
        model.Transform.LocalPosition = Vector3.Zero;
        model.SetActive(true);
        _model = model;
        _modelName = name;
    }

    /// <summary>The model's yaw for a heading; the models point their nose along +x.</summary>
    public static float Yaw(GameCarDirection direction) => direction switch
    {
        GameCarDirection.Forward => 270,
        GameCarDirection.Back => 90,
        GameCarDirection.Left => 180,
        _ => 0,
    };

    public static GameCarDirection Opposite(GameCarDirection direction) => direction switch
    {
        GameCarDirection.Forward => GameCarDirection.Back,
        GameCarDirection.Back => GameCarDirection.Forward,
        GameCarDirection.Left => GameCarDirection.Right,
        GameCarDirection.Right => GameCarDirection.Left,
        _ => GameCarDirection.None,
    };

    public void RevolveModel(GameCarDirection last, GameCarDirection curr)
    {
        if (last == curr) return;
        var model = GetModel();
        if (model != null) model.Transform.LocalEulerAngles = new Vector3(0, Yaw(curr), 0);
    }

    // ---------------------------------------------------------------- life

    /// <summary>Starts (or restarts) the car at the first way point with a fresh random model.</summary>
    public void GenerateAndRun()
    {
        IsRun = false;
        if (UsableCars.Count > 0) Wear(UsableCars[Dice.Range(0, UsableCars.Count)]);
        else
        {
            ClearModel();
            Log.Warning("no car models to choose from; car \"" + SceneObject.Name + "\" drives unseen");
        }

        var points = WayPoints;
        if (points.Count == 0)
        {
            ReportNoLoop();
            return;
        }
        Transform.Position = points[0].Transform.Position;
        isInMap = false;
        currPointIndex = 0;
        currRoad = null;
        lastRoad = null;
        isEntering = false;
        _changingRoad = false;
        _waitNext = null;
        RevolveModel(GameCarDirection.None, GameCarDirection.Right);
        currDirection = GameCarDirection.Right;
        Run();
    }

    /// <summary>Shows the car and lets it drive on; a car waiting to change road drives on when its wait ends.</summary>
    public void Run()
    {
        GetModel()?.SetActive(true);
        if (!_changingRoad) IsRun = true;
    }

    public void Hide()
    {
        GetModel()?.SetActive(false);
        IsRun = false;
    }

    public void Stop() => IsRun = false;

    private static IReadOnlyList<GameCarWayPoint> WayPoints =>
        (IReadOnlyList<GameCarWayPoint>?)GameTrafficManager.Instance?.WayPointList ?? Array.Empty<GameCarWayPoint>();

    private void ReportNoLoop()
    {
        Stop();
        if (_reportedNoLoop) return;
        _reportedNoLoop = true;
        Log.Error("car \"" + SceneObject.Name + "\" has no way points to drive; it stands still");
    }

    /// <summary>One frame's way toward a target, never past it: a slow frame must not throw the car beyond its target and back forever.</summary>
    private bool StepTo(Vector3 target, float speed)
    {
        var pos = Angles.MoveTowards(Transform.Position, target, Time.DeltaTime * speed);
        Transform.Position = pos;
        return Vector3.Distance(pos, target) < ArriveDistance;
    }

    // ---------------------------------------------------------------- the outer loop

    public void MoveOutMap()
    {
        var points = WayPoints;
        if (points.Count == 0)
        {
            ReportNoLoop();
            return;
        }
        if (currPointIndex >= points.Count) currPointIndex = 0;
        var point = points[currPointIndex];
        if (!StepTo(point.Transform.Position, outMapSpeed)) return;

        if (currPointIndex == EntrancePointIndex && currDirection != GameCarDirection.Left)
        {
            var entrance = EntranceRoad();
            if (entrance != null)
            {
                currRoad = entrance;
                lastRoad = null;
                isEntering = true;
                RevolveModel(GameCarDirection.None, GameCarDirection.Right);
                currDirection = GameCarDirection.Right;
                isInMap = true;
                return;
            }
        }

        RevolveModel(GameCarDirection.None, point.TrunDirection);
        if (currPointIndex + 1 < points.Count)
        {
            currPointIndex++;
        }
        else
        {
            currPointIndex = 0;
            GenerateAndRun();
        }
    }

    /// <summary>The road on the city's entrance cell, or nothing.</summary>
    private static GameItem? EntranceRoad()
    {
        var map = GameMapManager.Instance;
        if (map == null) return null;
        var cell = GameRoadManager.EntranceNode;
        var item = map.GetNode(cell.x, cell.z).Item;
        return item != null && item.ItemType == GameItemType.Road ? item : null;
    }

    // ---------------------------------------------------------------- in the city

    public void MoveInMap()
    {
        if (_changingRoad) return; // one drive at a time: the wait on this road decides where it goes
        if (!IsInCity(currRoad) && !FindWayAroundLostRoad()) return;
        if (!isInMap) return; // turned back to the outer loop
        var road = currRoad!;
        if (!StepTo(road.Transform.Position, inMapSpeed)) return;
        isEntering = false;

        var start = road.StartNode;
        var entrance = GameRoadManager.EntranceNode;
        if (currDirection == GameCarDirection.Left && start.x == entrance.x && start.z == entrance.z)
        {
            currDirection = GameCarDirection.Left;
            currRoad = null;
            lastRoad = null;
            isInMap = false;
            currPointIndex = EntrancePointIndex;
            return;
        }

        var next = GetNextRoad(out var nextDirection);
        if (next == null)
        {
            Log.Info("car \"" + SceneObject.Name + "\" reached the road at " + start + ", which leads nowhere; the car is gone");
            EndLife();
            return;
        }
        RevolveModel(currDirection, nextDirection);
        IsRun = false;
        _changingRoad = true;
        float wait = next.Road != null && next.Road.RoadType == GameRoadType.Crossroad ? CrossroadWait : 0f;
        _waitNext = next;
        _waitDirection = nextDirection;
        _waitSeconds = wait;
        // One routine per car, kept for its life: every car waits at every road, and a new routine each time is an allocation.
        if (_driver is not { IsDone: false }) _driver = StartRoutine(Drive());
    }

    /// <summary>
    /// The connected road to drive to next, chosen at random among the open ways but never straight back while
    /// another way is open; nothing when the road has no connected neighbour.
    /// </summary>
    public GameItem? GetNextRoad(out GameCarDirection nextDirection)
    {
        nextDirection = GameCarDirection.None;
        var roads = GameRoadManager.Instance;
        if (roads == null || !IsInCity(currRoad)) return null;
        var slots = _slots;
        roads.FillConjointRoads(currRoad!, false, slots);

        Span<int> candidates = stackalloc int[4];
        int n = 0;
        for (int d = 0; d < 4; d++)
            if (slots[d] != null) candidates[n++] = d;
        if (n > 1)
        {
            int back = (int)Opposite(currDirection);
            int w = 0;
            for (int r = 0; r < n; r++)
                if (candidates[r] != back) candidates[w++] = candidates[r];
            n = w;
        }
        if (n == 0) return null;
        int pick = candidates[Dice.Range(0, n)];
        nextDirection = (GameCarDirection)pick;
        return slots[pick];
    }

    // The two usual waits are shared rather than made each time.
    private static readonly WaitSeconds s_noWait = new(0f);
    private static readonly WaitSeconds s_crossroadWait = new(CrossroadWait);

    private readonly GameItem?[] _slots = new GameItem?[4];
    private GameItem? _waitNext;
    private GameCarDirection _waitDirection;
    private float _waitSeconds;
    private Routine? _driver;

    /// <summary>Waits on the road whenever the car has chosen its next one (a wait of 0 still lasts until the next frame), then drives on.</summary>
    private System.Collections.IEnumerator Drive()
    {
        while (true)
        {
            if (_waitNext == null)
            {
                yield return null;
                continue;
            }
            yield return _waitSeconds == 0f ? s_noWait : _waitSeconds == CrossroadWait ? s_crossroadWait : new WaitSeconds(_waitSeconds);
            DriveOn();
        }
    }

    private void DriveOn()
    {
        if (_waitNext == null) return; // sent back to the outer loop meanwhile
        var next = _waitNext;
        _waitNext = null;
        _changingRoad = false;
        lastRoad = currRoad;
        currRoad = next;
        currDirection = _waitDirection;
        IsRun = true;
    }

    /// <summary>Whether a road is still part of the city: alive and the holder of its own grid cell.</summary>
    public static bool IsInCity(GameItem? road)
    {
        if (road == null || !Component.Exists(road) || road.SceneObject.IsDestroyPending) return false;
        return RoadOnCell(road.StartNode) == road;
    }

    private static GameItem? RoadOnCell(MapNode cell)
    {
        var map = GameMapManager.Instance;
        if (map == null || (uint)cell.x >= GameMapManager.Width || (uint)cell.z >= GameMapManager.Height) return null;
        var item = map.GetNode(cell.x, cell.z).Item;
        return item != null && item.ItemType == GameItemType.Road && Component.Exists(item) && !item.SceneObject.IsDestroyPending ? item : null;
    }

    /// <summary>
    /// The road the car drives to was taken out of the city. A road drawn anew over the same cell takes its
    /// place; otherwise the car turns back to the road it came from, or to the outer loop if it was only just
    /// driving in. With no road ahead or behind it, it is gone, like a car on a road that leads nowhere.
    /// Returns whether the car drives on.
    /// </summary>
    private bool FindWayAroundLostRoad()
    {
        var lost = currRoad;
        var replacement = lost != null ? RoadOnCell(lost.StartNode) : null;
        if (replacement != null)
        {
            currRoad = replacement;
            return true;
        }

        var back = Opposite(currDirection);
        if (isEntering)
        {
            RevolveModel(currDirection, GameCarDirection.Left);
            currDirection = GameCarDirection.Left;
            currRoad = null;
            lastRoad = null;
            isEntering = false;
            isInMap = false;
            currPointIndex = EntrancePointIndex;
            return true;
        }
        if (IsInCity(lastRoad))
        {
            RevolveModel(currDirection, back);
            currDirection = back;
            currRoad = lastRoad;
            lastRoad = null;
            return true;
        }

        Log.Info("car \"" + SceneObject.Name + "\" lost the road it drove on; the car is gone");
        EndLife();
        return false;
    }

    private void EndLife()
    {
        IsRun = false;
        // The city keeps its five cars: a new one takes this one's place on the outer loop.
        GameTrafficManager.Instance?.Replace(this);
        SceneObject.Destroy(SceneObject);
    }
}
