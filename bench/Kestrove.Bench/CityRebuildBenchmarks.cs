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

namespace Kestrove.Bench;

/// <summary>
/// What the city scene spends at start-up on its buildings: the item manager rebuilding a city of 600 items
/// from the profile (every kind of small building of the shipped house table, with production queues, and
/// road pieces in every other row), models built and measured, scenery hidden, all placed on the grid.
/// </summary>
[MemoryDiagnoser]
public class CityRebuildBenchmarks
{
    public const int ItemCount = 600;

    private EngineWorld _world = null!;
    private GameItemManager _items = null!;
    private GameMapManager _map = null!;

    [GlobalSetup]
    public void Setup()
    {
        KestroveContent.Register();
        Utils.Clock = () => new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local);
        _world = new EngineWorld();
        _world.Host.LoadScene(MainScene.Name);
        _world.Host.Step(2);
        _items = GameItemManager.Instance ?? throw new InvalidOperationException("the city scene has no item manager");
        _map = GameMapManager.Instance ?? throw new InvalidOperationException("the city scene has no map");

        var buildings = GameDataManager.Instance.KestroveData.Buildings;
        buildings.Clear();
        buildings.AddRange(City());
        Rebuild();
        if (_items.items.Count != ItemCount) throw new InvalidOperationException($"the rebuild made {_items.items.Count} items, not {ItemCount}");
    }

    /// <summary>600 of the 625 cells: roads on every third row of cells, 2 x 2 buildings of every row on the rest.</summary>
    private static List<BuildingData> City()
    {
        var small = new HashSet<string>(ModelLibrary.Buildings.Where(b => b.Footprint == 2).Select(b => b.Modle));
        var rows = DateManager.DateMgr.AllhomeData.Where(r => small.Contains(r.modle)).Select(r => r.Id).ToArray();
        if (rows.Length == 0) throw new InvalidOperationException("the house table has no 2 x 2 building");
        long now = Utils.UnixTimestamp();
        var list = new List<BuildingData>();
        int n = 0;
        for (int cz = 0; cz < 25 && list.Count < ItemCount; cz++)
            for (int cx = 0; cx < 25 && list.Count < ItemCount; cx++, n++)
            {
                bool road = cz % 3 == 0;
                var row = road ? null : DateManager.DateMgr.GetHomeInfo(rows[n % rows.Length]);
                var b = new BuildingData
                {
                    Id = 100000 + n,
                    ConfigId = road ? 0 : row!.Id,
                    Level = road ? 0 : row!.level,
                    Type = road ? GameItemType.Road : (GameItemType)row!.type,
                    RoadType = road ? GameRoadType.StraightHorizontal : GameRoadType.Unset,
                    StartNode = new Vector2(cx * 2, cz * 2),
                    ModelAngle = new Vector3(0, road ? 90 : 0, 0),
                    ModelScale = Vector3.One,
                };
                if (!road && n % 4 == 0)
                    b.Tasks.Add(new BuildingTaskData { AddTime = now - 300, ResType = ResourceType.WOOD, Outputs = 1, RemainingTime = 600 });
                list.Add(b);
            }
        return list;
    }

    /// <summary>Takes the rebuilt city down again, outside the measurement.</summary>
    [IterationSetup]
    public void Clear()
    {
        foreach (var item in _items.items.Values) SceneObject.DestroyImmediate(item.SceneObject);
        _items.items.Clear();
        _map.ClearMap();
        // The torn-down city is garbage; collect it here so its cost does not land in the next measurement.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Utils.Clock = () => DateTime.Now;
    }

    [Benchmark(Description = "rebuild a city of 600 items from the profile")]
    public int Rebuild()
    {
        _items.InitItems();
        return _items.items.Count;
    }
}
