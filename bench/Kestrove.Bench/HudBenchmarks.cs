using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrove.Content;
using Kestrove.Content.Scenes;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.roads;

namespace Kestrove.Bench;

/// <summary>
/// What the HUD does when the city announces a change (every placement, removal, upgrade and rename): the
/// figures, happiness with its search for a fire station, the bar, the reports to a city task that watches
/// happiness, and the search for income offices, in a city of 600 items without a fire station (so the
/// search looks at every item). Once with a city that did not change, and once with a change of happiness
/// that moves the task's condition, which the task then saves.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    public const int ItemCount = 600;

    private EngineWorld _world = null!;
    private CityData _city = null!;
    private bool _short;

    [GlobalSetup]
    public void Setup()
    {
        KestroveContent.Register();
        Utils.Clock = () => new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local);
        _world = new EngineWorld();
        _world.Host.LoadScene(MainScene.Name);
        _world.Host.Step(2);
        var items = GameItemManager.Instance ?? throw new InvalidOperationException("the city scene has no item manager");

        _city = GameDataManager.Instance.KestroveData;
        _city.Buildings.Clear();
        _city.Buildings.AddRange(City());
        items.InitItems();
        if (items.items.Count != ItemCount) throw new InvalidOperationException($"the city has {items.items.Count} items, not {ItemCount}");
        // Power and water are covered: happiness is 98, short only of a fire station.
        _city.ElectricPower = _city.ElectricRequirement = 0;
        _city.WaterPower = _city.WaterRequirement = 0;
        // Task 3 watches happiness ("Reach 98% happiness"), so every refresh weighs a report.
        TaskManager.Instance.setData(3);
        _world.Host.Step(2);
        Console.WriteLine($"// HUD: {items.items.Count} items, task {TaskManager.Instance.task.taskID}, happiness {_city.Happiness}");
    }

    /// <summary>Roads on every third row of cells, homes on the rest; no fire station.</summary>
    private static List<BuildingData> City()
    {
        var list = new List<BuildingData>();
        int n = 0;
        for (int cz = 0; cz < 25 && list.Count < ItemCount; cz++)
            for (int cx = 0; cx < 25 && list.Count < ItemCount; cx++, n++)
            {
                bool road = cz % 3 == 0;
                int row = road ? 0 : 101;
                var config = road ? null : DateManager.DateMgr.GetHomeInfo(row);
                list.Add(new BuildingData
                {
                    Id = 200000 + n,
                    ConfigId = row,
                    Level = config?.level ?? 0,
                    Type = road ? GameItemType.Road : (GameItemType)config!.type,
                    RoadType = road ? GameRoadType.StraightHorizontal : GameRoadType.Unset,
                    StartNode = new Vector2(cx * 2, cz * 2),
                    ModelAngle = new Vector3(0, road ? 90 : 0, 0),
                    ModelScale = Vector3.One,
                });
            }
        return list;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Utils.Clock = () => DateTime.Now;
    }

    [Benchmark(Description = "HUD refresh on a city change, nothing moved")]
    public int Unchanged()
    {
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityBase);
        return _city.Happiness;
    }

    [Benchmark(Description = "HUD refresh on a city change that moves the happiness task (one profile write)")]
    public int HappinessMoves()
    {
        _short = !_short;
        _city.ElectricRequirement = _city.ElectricPower + (_short ? 5 : 0);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityBase);
        return _city.Happiness;
    }
}
