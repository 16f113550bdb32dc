using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;
using Kestrove.Game.roads;

namespace Kestrove.Bench;

/// <summary>
/// The path search corner to corner, as a long road stroke or a tube across the whole city asks for it:
/// once over an empty grid and once through a serpentine maze that makes it expand most of the grid.
/// </summary>
[MemoryDiagnoser]
public class PathFinderBenchmarks
{
    private static readonly MapNode Start = new(0, 0);
    private static readonly MapNode End = new(48, 48);

    private EngineWorld _world = null!;

    private void CreateGrid()
    {
        _world = new EngineWorld();
        var scenc = new SceneObject("ScencManager");
        var city = new SceneObject("City");
        city.SetParent(scenc);
        var map = new SceneObject("Map");
        map.SetParent(city);
        map.Transform.LocalPosition = new Vector3(25, 0, 25);
        new SceneObject("Managers").AddComponent<GameMapManager>();
        PathFinder.Init();
    }

    [GlobalSetup(Target = nameof(EmptyGrid))]
    public void SetupEmpty()
    {
        CreateGrid();
        if (PathFinder.AFind(Start, End).Count != 47) throw new InvalidOperationException("the empty grid must give a straight L of 47 cells");
    }

    [GlobalSetup(Target = nameof(Maze))]
    public void SetupMaze()
    {
        CreateGrid();
        var grid = GameMapManager.Instance!;
        // Walls two nodes thick at x = 8, 16, ... 40, open alternately at the top and at the bottom.
        for (int wall = 1; wall <= 5; wall++)
        {
            bool gapAtTop = wall % 2 == 1;
            var item = new SceneObject("Wall" + wall).AddComponent<GameItem>();
            item.Id = wall;
            item.ItemType = GameItemType.Building;
            item.StartNode = new MapNode(wall * 8, gapAtTop ? 0 : 4);
            item.modelSize = new Vector3(2, 2, 46);
            grid.AddItem(item);
        }
        if (PathFinder.AFind(Start, End).Count < 100) throw new InvalidOperationException("the maze must force a long way round");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "AFind corner to corner, empty grid")]
    public int EmptyGrid() => PathFinder.AFind(Start, End).Count;

    [Benchmark(Description = "AFind corner to corner, maze")]
    public int Maze() => PathFinder.AFind(Start, End).Count;
}
