using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Bench;

/// <summary>A ray from above at an angle into a 50 x 50 grid of unit boxes, as a tap on the city does.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int LayerSlot = 20;
    private EngineWorld _world = null!;
    private Ray _ray;
    private int _mask;
    private Transform _moving = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        Layers.Define(LayerSlot, "BenchBoxes");
        _mask = Layers.GetMask("BenchBoxes");
        var grid = new SceneObject("Grid");
        for (int x = 0; x < 50; x++)
            for (int z = 0; z < 50; z++)
            {
                var box = new SceneObject($"box{x}_{z}") { Layer = LayerSlot };
                box.SetParent(grid);
                box.Transform.LocalPosition = new Vector3(x, 0.5f, z);
                box.AddComponent<BoxCollider>();
                if (x == 10 && z == 10) _moving = box.Transform;
            }
        // From above the near edge, looking down at about 45 degrees towards the middle of the grid.
        _ray = new Ray(new Vector3(24.3f, 30f, -10f), new Vector3(0.02f, -1f, 1.1f));
        _world.Host.Step();
        if (!Physics.Raycast(_ray, out _, 1000f, _mask)) throw new InvalidOperationException("the benchmark ray must hit the grid");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "ray cast, 2500 boxes")]
    public float Raycast() => Physics.Raycast(_ray, out var hit, 1000f, _mask) ? hit.Distance : -1f;

    /// <summary>The same cast after one box has moved, as when an item is being dragged.</summary>
    [Benchmark(Description = "ray cast, 2500 boxes, one just moved")]
    public float RaycastAfterAMove()
    {
        _flip = !_flip;
        _moving.LocalPosition = new Vector3(10, _flip ? 0.6f : 0.5f, 10);
        return Physics.Raycast(_ray, out var hit, 1000f, _mask) ? hit.Distance : -1f;
    }
}
