using System.Numerics;
using Kestrove.Content;
using Kestrove.Content.Scenes;
using Kestrove.Desktop.Rendering;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;
using Kestrove.Game.profile;
using Kestrove.Game.roads;
using Kestrove.Game.traffic;

namespace Kestrove.Desktop.Tests;

/// <summary>The city's traffic and the static batches: cars drive and wait, the still city stays as it was baked.</summary>
public sealed class TrafficBatchTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kestrove-traffic-").FullName;

    /// <summary>
    /// From the entrance a road to a crossroad with a dead end on each of its other three sides: cars reach
    /// the crossroad from every side, wait there a second, and turn back at every dead end.
    /// </summary>
    private static CityData CrossroadCity()
    {
        var city = new CityData { CityID = "1", UserID = "1", Level = 10, Happiness = 100 };
        int id = GameItemManager.MinId;
        void Road(int x, int z, GameRoadType type, float angle) => city.Buildings.Add(new BuildingData
        {
            Id = id++,
            Type = GameItemType.Road,
            RoadType = type,
            StartNode = new Vector2(x, z),
            ModelAngle = new Vector3(0, angle, 0),
            ModelScale = Vector3.One,
        });
        var entrance = GameRoadManager.EntranceNode;
        Road(entrance.x, entrance.z, GameRoadType.StraightHorizontal, 90);
        Road(entrance.x + 2, entrance.z, GameRoadType.StraightHorizontal, 90);
        Road(entrance.x + 4, entrance.z, GameRoadType.Crossroad, 0);
        Road(entrance.x + 6, entrance.z, GameRoadType.StraightHorizontalEnd, 270);
        Road(entrance.x + 4, entrance.z + 2, GameRoadType.StraightVerticalEnd, 180);
        Road(entrance.x + 4, entrance.z - 2, GameRoadType.StraightVerticalEnd, 0);
        return city;
    }

    [Fact]
    public void Cars_driving_and_waiting_at_a_crossroad_never_make_a_static_batch_rebuild()
    {
        KestroveContent.Register();
        File.WriteAllBytes(Path.Combine(_dataDir, "default_city.data"), CityDataWriter.Serialize(CrossroadCity()).ToArray());
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 5, DataDirectory = _dataDir, LogToConsole = false, LogToFile = false }, 1f / 60f);
        host.LoadScene(MainScene.Name);
        var batcher = new SceneBatcher();
        host.Step();
        batcher.Update(host.Runtime);
        Assert.True(batcher.BatchedCount > 0, "the still city is batched");
        Assert.Equal(6, GameItemManager.Instance!.items.Count);

        MeasuredTraffic.Place(8, seed: 3);
        var traffic = GameTrafficManager.Instance!;
        var stillFor = new Dictionary<GameCarController, (Vector3 at, int frames)>();
        int longestWait = 0, rebuilds = 0;
        float travelled = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            batcher.Update(host.Runtime);
            rebuilds += batcher.RebuiltLastUpdate;
            foreach (var car in traffic.carList)
            {
                var at = car.Transform.Position;
                var (last, frames) = stillFor.GetValueOrDefault(car, (at, 0));
                travelled += Vector3.Distance(last, at);
                frames = last == at ? frames + 1 : 0;
                longestWait = Math.Max(longestWait, frames);
                stillFor[car] = (at, frames);
                foreach (var r in car.GetComponentsInChildren<Kestrove.Engine.Drawing.MeshRenderer>())
                    Assert.False(batcher.IsInBatch(r), $"car {car.SceneObject.Name} was merged into a static batch at frame {frame}");
            }
        }

        // The cars did drive, and stood still at the crossroad longer than a still renderer takes to be batched.
        Assert.True(travelled > 50, $"the cars drove only {travelled:0.0} units");
        Assert.True(longestWait >= SceneBatcher.SettleFrames, $"no car waited {SceneBatcher.SettleFrames} frames (longest {longestWait})");
        Assert.Equal(0, rebuilds);
    }

    public void Dispose()
    {
        // The city's grid outlives its world; script targets in later tests must not aim at it.
        GameMapManager.Instance = null;
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
