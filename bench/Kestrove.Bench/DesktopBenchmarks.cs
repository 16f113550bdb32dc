using BenchmarkDotNet.Attributes;
using Kestrove.Desktop;
using Kestrove.Desktop.Rendering;

namespace Kestrove.Bench;

/// <summary>
/// The shell's CPU work on the 2,500-box demo scene that needs no window: deciding every frame which
/// renderers stay in their static batches, and building all batches from scratch (the first frame after a
/// scene load). The drawing itself is measured by the shell's own closing line, under a real display:
/// <c>xvfb-run -a dotnet run -c Release --project src/Kestrove.Desktop -- --frames 600</c>, beside the same
/// run with <c>--scene Kestrove/Scenes/Empty</c> for the bare window.
/// </summary>
[MemoryDiagnoser]
public class DesktopBenchmarks
{
    private EngineWorld _world = null!;
    private SceneBatcher _batcher = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        DemoScene.Register();
        _world.Host.LoadScene(DemoScene.Name);
        _world.Host.Step(2);
        _batcher = new SceneBatcher();
        _batcher.Update(_world.Runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "still frame: check 2,501 renderers")]
    public int StillFrame()
    {
        _batcher.Update(_world.Runtime);
        return _batcher.Dynamic.Count;
    }

    [Benchmark(Description = "batch the whole demo scene")]
    public int BatchEverything()
    {
        var fresh = new SceneBatcher();
        fresh.Update(_world.Runtime);
        return fresh.BatchedCount;
    }
}
