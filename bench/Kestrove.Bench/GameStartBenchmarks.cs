/*
 * Measures starting the city and saving its profile. Both start-up benchmarks go through
 * StartAndRunOneFrame, which builds and disposes a host on each call, so only the contents of the
 * data folder tell them apart. For the save benchmarks, Setup fills the city held by
 * GameDataManager, and each method then writes or serializes that data by a different route, which
 * lets the cost of serializing be told from the cost of the file. BenchmarkDotNet runs the setup
 * methods before measuring and the cleanup methods afterwards.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrove.Content;
using Kestrove.Content.Scenes;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.profile;
using Kestrove.Game.roads;

namespace Kestrove.Bench;

/// <summary>
/// The city start-up, from a new world to the end of its first frame: on an empty data folder (the first
/// run, which creates the default profile) and on a folder holding a saved profile.
/// </summary>
[MemoryDiagnoser]
public class GameStartBenchmarks
{
    private string _savedDir = "";

    [GlobalSetup]
    public void Setup()
    {
        KestroveContent.Register();
        _savedDir = Directory.CreateTempSubdirectory("kestrove-bench-start-").FullName;
        StartAndRunOneFrame(_savedDir); // leaves the default profile behind
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // An IOException is dropped here, so a file still in use leaves the temp folder behind
        // without failing a finished run.
        try { Directory.Delete(_savedDir, true); } catch (IOException) { }
    }

    [Benchmark(Description = "start-up to first frame, empty data folder")]
    public long FirstRun()
    {
        // Needs a new folder per call: a start leaves a profile behind, so a second start in the
        // same folder would measure the saved case. Creating and deleting the folder count towards
        // the measured time.
        var dir = Directory.CreateTempSubdirectory("kestrove-bench-first-").FullName;
        // The host is disposed before StartAndRunOneFrame returns, so its shutdown is over when
        // the folder is deleted.
        try { return StartAndRunOneFrame(dir); }
        finally { Directory.Delete(dir, true); }
    }

    [Benchmark(Description = "start-up to first frame, saved profile")]
    public long SavedProfile() => StartAndRunOneFrame(_savedDir);

    private static long StartAndRunOneFrame(string dataDir)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataDirectory = dataDir, LogToConsole = false, LogToFile = false });
        host.LoadScene(MainScene.Name);
        host.Step();
        return host.FrameCount;
    }
}

/// <summary>
/// One whole-profile save of a city of 600 buildings (the game saves after every change), against a plain
/// in-place write of the same bytes and against the old way of saving (serialize, then overwrite in place)
/// measured in the same run.
/// </summary>
[MemoryDiagnoser]
public class ProfileSaveBenchmarks
{
    private EngineWorld _world = null!;
    private GameDataManager _store = null!;
    private byte[] _bytes = Array.Empty<byte>();
    private string _plainPath = "";

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _store = GameDataManager.Instance;
        var city = _store.KestroveData;
        // Every third item is a road with ConfigId 0, the others are buildings with ConfigId 101
        // to 104. Item 7 gets ConfigId 104 (101 + 7 % 4), Level 4 and node (14, 0); item 599 lands
        // on (48, 46), so no two items share a node.
        for (int i = 0; i < 600; i++)
        {
            var b = new BuildingData
            {
                Id = 1000 + i,
                ConfigId = i % 3 == 0 ? 0 : 101 + i % 4,
                Level = 1 + i % 4,
                Type = i % 3 == 0 ? GameItemType.Road : GameItemType.Building,
                RoadType = i % 3 == 0 ? (GameRoadType)(1 + i % 7) : GameRoadType.Unset,
                StartNode = new Vector2(i % 25 * 2, i / 25 * 2),
                ModelAngle = new Vector3(0, 90 * (i % 4), 0),
                ModelPos = Vector3.Zero,
                ModelScale = Vector3.One,
            };
            if (i % 10 == 0) b.Tasks.Add(new BuildingTaskData { AddTime = 1_780_000_000, ResType = ResourceType.NAIL, Outputs = 1, RemainingTime = 1 });
            city.Buildings.Add(b);
        }
        _store.SaveProfileSync();
        // Serialized once, outside the measurement, so the plain writes pay for the file alone.
        _bytes = Json.SerializeUtf8(city);
        _plainPath = Path.Combine(Paths.PersistentDataPath, "plain_copy.data");
        File.WriteAllBytes(_plainPath, _bytes);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "SaveProfileSync, 600 buildings")]
    public void SaveProfileSync() => _store.SaveProfileSync();

    [Benchmark(Description = "SaveProfileSync, 600 buildings, one changed before each save")]
    public void SaveAfterOneChange()
    {
        // Walks through the buildings in turn, so the 600 must not exceed the number that Setup
        // adds.
        var b = _store.KestroveData.Buildings[_next++ % 600];
        // Cycles 1, 2, 3, 4, 1, so the level stays in the range Setup uses and differs from its
        // last value on every call.
        b.Level = b.Level % 4 + 1;
        _store.SaveProfileSync();
    }

    private int _next;

    [Benchmark(Baseline = true, Description = "plain write of the same bytes")]
    public void PlainWrite() => File.WriteAllBytes(_plainPath, _bytes);

    [Benchmark(Description = "plain write of the same bytes, forced to disk")]
    public void PlainWriteFlushed()
    {
        // A buffer size of 1 turns off FileStream's own buffering, so the single Write goes
        // straight to the system and Flush(true) then waits for the disk.
        using var fs = new FileStream(_plainPath, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        fs.Write(_bytes);
        fs.Flush(flushToDisk: true);
    }

    [Benchmark(Description = "serialize and overwrite in place (the old save)")]
    public void InPlaceSave() => File.WriteAllBytes(_plainPath, Json.SerializeUtf8(_store.KestroveData));

    [Benchmark(Description = "serialize only, engine serializer")]
    public int SerializeOnly() => Json.SerializeUtf8(_store.KestroveData).Length;

    [Benchmark(Description = "serialize only, profile writer")]
    public int WriterOnly() => CityDataWriter.Serialize(_store.KestroveData).Length;

    [Benchmark(Description = "serialize only, profile writer, every building new")]
    public int WriterCold()
    {
        // Fresh records each time: nothing can come from the last save's bytes.
        var d = _store.KestroveData;
        // Only the building records are new; their Tasks lists are shared with the live city, and
        // other CityData members keep their defaults. Building the copy is part of the measured
        // time.
        var copy = new CityData { Buildings = new List<BuildingData>(d.Buildings.Count) };
        foreach (var b in d.Buildings)
            copy.Buildings.Add(new BuildingData { Id = b.Id, ConfigId = b.ConfigId, Level = b.Level, Type = b.Type, RoadType = b.RoadType, StartNode = b.StartNode, ModelAngle = b.ModelAngle, ModelPos = b.ModelPos, ModelScale = b.ModelScale, Tasks = b.Tasks });
        return CityDataWriter.Serialize(copy).Length;
    }
}
