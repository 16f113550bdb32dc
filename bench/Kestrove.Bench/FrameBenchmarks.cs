using BenchmarkDotNet.Attributes;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Bench;

/// <summary>The fixed cost of the frame loop: many live objects, each with one behaviour that does almost nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected internal override void OnFrame() => Ticks++;
    }

    private EngineWorld _world = null!;

    [Params(2500)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        for (int i = 0; i < Objects; i++)
            new SceneObject("o" + i).AddComponent<Ticker>();
        _world.Host.Step(2); // first-frame steps are done before measuring
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "one frame")]
    public void OneFrame() => _world.Runtime.Frame(1f / 60f);
}
