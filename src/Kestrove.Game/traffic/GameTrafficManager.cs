using System.Collections;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.core;

namespace Kestrove.Game.traffic;

/// <summary>
/// The five cars that drive around and through the city. They are decoration: nothing in the city depends
/// on where they are. The manager makes them one after another, replaces a car that ends its life on a road
/// that leads nowhere, and hides or shows them all together while the city wears its white editing look.
/// </summary>
public class GameTrafficManager : Behaviour
{
    public const string CarResource = ModelPaths.GameCar;
    public const string CarsPath = "ScencManager/City/ItemsContainer/Cars";
    public const string WayPointsPath = "ScencManager/City/ItemsContainer/RoadStatic";

    /// <summary>How many cars a city start makes.</summary>
    public const int CarCount = 5;

    public static GameTrafficManager? Instance;

    /// <summary>The markers of the outer loop, by their index.</summary>
    public List<GameCarWayPoint> WayPointList = new();

    public SceneObject? container;

    public List<GameCarController> carList = new();

    protected override void OnCreate()
    {
        Instance = this;
        container = Runtime.Current?.Find(CarsPath);
        // Without the container the cars still drive, as roots of the scene.
        if (container == null) Log.Error("GameTrafficManager: scene object \"" + CarsPath + "\" is missing, cars are made at the scene root");
        GetWayPoints();
        GenerateTraffics();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void GetWayPoints()
    {
        var root = Runtime.Current?.Find(WayPointsPath);
        if (root == null)
        {
            Log.Error("GameTrafficManager: scene object \"" + WayPointsPath + "\" is missing, the cars have no loop to drive");
            WayPointList = new List<GameCarWayPoint>();
            return;
        }
        // A stable sort, so markers that share an index keep their scene order from run to run.
        WayPointList = root.GetComponentsInChildren<GameCarWayPoint>(true).OrderBy(p => p.Index).ToList();
        if (WayPointList.Count <= GameCarController.EntrancePointIndex)
            Log.Warning("GameTrafficManager: only " + WayPointList.Count + " way points; cars never reach the city entrance");
    }

    /// <summary>Car i comes i times a delay of 3 to 5 seconds after the start (drawn for each car).</summary>
    public void GenerateTraffics()
    {
        for (int i = 0; i < CarCount; i++)
        {
            int r = Dice.Range(3, 6);
            StartRoutine(GenerateCar(i * r));
        }
    }

    public IEnumerator GenerateCar(float waitSeconds)
    {
        yield return new WaitSeconds(waitSeconds);
        var obj = Utils.CreateInstance(CarResource, container, true);
        if (obj == null) yield break; // the miss is logged; the city simply has one car less
        var car = obj.GetComponent<GameCarController>();
        if (car == null)
        {
            Log.Error("GameTrafficManager: \"" + Global.ResPrefabPath + "/" + CarResource + "\" has no GameCarController");
            SceneObject.Destroy(obj);
            yield break;
        }
        car.StartDelay = waitSeconds;
        car.GenerateAndRun();
        carList.Add(car);
    }

    public void HideTraffics()
    {
        foreach (var car in carList)
            if (Component.Exists(car)) car.Hide();
    }

    public void ShowTraffics()
    {
        foreach (var car in carList)
            if (Component.Exists(car)) car.Run();
    }

    /// <summary>A car that ended its life takes itself off the list.</summary>
    internal void Forget(GameCarController car) => carList.Remove(car);

    /// <summary>A car that ended its life on a road is replaced by a new one, as long after as it first came.</summary>
    internal void Replace(GameCarController car)
    {
        if (!carList.Remove(car)) return;
        StartRoutine(GenerateCar(car.StartDelay));
    }
}
