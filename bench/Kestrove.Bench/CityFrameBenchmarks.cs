using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrove.Content;
using Kestrove.Content.Models;
using Kestrove.Content.Scenes;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.profile;
using Kestrove.Game.roads;
using Kestrove.Game.traffic;

namespace Kestrove.Bench;

/// <summary>
/// One logic frame of a full city: every one of the 625 cells used (a road along the entrance row and one
/// down the middle column, 2 x 2 buildings of the shipped house table everywhere else, a quarter of them
/// producing) and the traffic the scene runs. Measured with no finger on the screen, and with a finger
/// dragging the ground every frame, which adds the input's ray casts, the pan and the camera glide.
/// </summary>
[MemoryDiagnoser]
public class CityFrameBenchmarks
{
    public const int CellCount = 625;
    private const float Dt = 1f / 60f;

    private EngineWorld _world = null!;
    private Runtime _rt = null!;
    private Vector2 _a, _b;
    private bool _atB;

    [GlobalSetup]
    public void Setup()
    {
        KestroveContent.Register();
        Utils.Clock = () => new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local);
        _world = new EngineWorld(Dt);
        _rt = _world.Runtime;
        _world.Host.LoadScene(MainScene.Name);
        _world.Host.Step();
        var items = GameItemManager.Instance ?? throw new InvalidOperationException("the city scene has no item manager");

        var buildings = GameDataManager.Instance.KestroveData.Buildings;
        buildings.Clear();
        buildings.AddRange(FullCity());
        items.InitItems();
        if (items.items.Count != CellCount) throw new InvalidOperationException($"the city has {items.items.Count} items, not {CellCount}");
        // First-frame steps are done, and the five cars on their way (one every 3 to 5 s), before measuring.
        var traffic = GameTrafficManager.Instance;
        for (int s = 0; s < 40 && (traffic?.carList.Count ?? 0) < GameTrafficManager.CarCount; s++) _world.Host.RunSeconds(1);
        Console.WriteLine($"// city frame: {items.items.Count} items, {traffic?.carList.Count ?? 0} cars");

        // Two ground points a few units apart near the middle of the screen.
        _a = new Vector2(600, 340);
        _b = new Vector2(680, 380);
        for (int i = 0; i < 4; i++) Panning();
        if (EventManager.Instance is not { isPanningScene: true }) throw new InvalidOperationException("the finger does not pan the city");
        Idle();
    }

    /// <summary>Roads on the entrance row (z = 36) and the middle column (x = 24), buildings on every other cell.</summary>
    private static List<BuildingData> FullCity()
    {
        var small = new HashSet<string>(ModelLibrary.Buildings.Where(b => b.Footprint == 2).Select(b => b.Modle));
        var rows = DateManager.DateMgr.AllhomeData.Where(r => small.Contains(r.modle)).Select(r => r.Id).ToArray();
        if (rows.Length == 0) throw new InvalidOperationException("the house table has no 2 x 2 building");
        long now = Utils.UnixTimestamp();
        var list = new List<BuildingData>();
        int n = 0;
        for (int cz = 0; cz < 25; cz++)
            for (int cx = 0; cx < 25; cx++, n++)
            {
                int x = cx * 2, z = cz * 2;
                bool row = z == GameRoadManager.EntranceNode.z, column = x == 24;
                if (row || column)
                {
                    var type = row && column ? GameRoadType.Crossroad : row ? GameRoadType.StraightHorizontal : GameRoadType.StraightVertical;
                    list.Add(new BuildingData
                    {
                        Id = 100000 + n,
                        Type = GameItemType.Road,
                        RoadType = type,
                        StartNode = new Vector2(x, z),
                        ModelAngle = new Vector3(0, type == GameRoadType.StraightHorizontal ? 90 : 0, 0),
                        ModelScale = Vector3.One,
                    });
                    continue;
                }
                var house = DateManager.DateMgr.GetHomeInfo(rows[n % rows.Length])!;
                var b = new BuildingData
                {
                    Id = 100000 + n,
                    ConfigId = house.Id,
                    Level = house.level,
                    Type = (GameItemType)house.type,
                    StartNode = new Vector2(x, z),
                    ModelScale = Vector3.One,
                };
                if (n % 4 == 0)
                    b.Tasks.Add(new BuildingTaskData { AddTime = now - 300, ResType = ResourceType.WOOD, Outputs = 1, RemainingTime = 100000 });
                list.Add(b);
            }
        return list;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Utils.Clock = () => DateTime.Now;
    }

    [Benchmark(Baseline = true, Description = "full city frame, no touch")]
    public void Idle()
    {
        _rt.Input.SetPointer(false, _a);
        _rt.Frame(Dt);
    }

    [Benchmark(Description = "full city frame, finger panning")]
    public void Panning()
    {
        _atB = !_atB;
        _rt.Input.SetPointer(true, _atB ? _b : _a);
        _rt.Frame(Dt);
    }
}
