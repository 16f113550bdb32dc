using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;
using Kestrove.Game.roads;


namespace Kestrove.Game.Tests;

public class PathFinderTests : IDisposable
{
    private readonly GridTestWorld _world = new();

    public PathFinderTests() => PathFinder.Init();

    public void Dispose() => _world.Dispose();

    private static string Find(int sx, int sz, int ex, int ez, int[]? ignore = null, bool ignoreRoad = false) =>
        string.Join(",", PathFinder.AFind(new MapNode(sx, sz), new MapNode(ex, ez), ignore, ignoreRoad));

    [Theory]
    [InlineData(10, 10, 14, 14, "(12,10),(14,10),(14,12)")] // (10,12) and (12,10) tie at F 7: greater x wins
    [InlineData(20, 20, 14, 26, "(20,22),(20,24),(20,26),(18,26),(16,26)")] // (18,20) ties with (20,22) but is not further
    [InlineData(10, 10, 10, 14, "(10,12)")]
    [InlineData(10, 10, 16, 12, "(12,10),(14,10),(16,10)")]
    [InlineData(0, 0, 4, 4, "(2,0),(4,0),(4,2)")]
    [InlineData(48, 48, 44, 48, "(46,48)")]
    [InlineData(18, 16, 16, 12, "(16,16),(16,14)")] // H in nodes, not steps: the search runs at the goal's row first
    [InlineData(10, 10, 12, 10, "")] // neighbours: nothing in between
    [InlineData(10, 10, 10, 8, "")]
    [InlineData(10, 10, 10, 10, "")] // start is end: the whole area is searched, nothing found
    public void Empty_grid(int sx, int sz, int ex, int ez, string expected)
    {
        Assert.Equal(expected, Find(sx, sz, ex, ez));
    }

    public static TheoryData<string, int, int, int, int, int[]?, bool, string> Obstacles => new()
    {
        // a building covering nodes 12..13 x 10..11
        { "B12,10", 10, 10, 14, 10, null, false, "(10,12),(12,12),(14,12)" },
        { "B12,10", 10, 10, 14, 10, null, true, "(10,12),(12,12),(14,12)" },
        { "B12,10", 10, 10, 14, 10, new[] { 1 }, false, "(12,10)" },
        // a road is passable for the road drawer, or when its id is on the ignore list
        { "R12,10", 10, 10, 14, 10, null, false, "(10,12),(12,12),(14,12)" },
        { "R12,10", 10, 10, 14, 10, null, true, "(12,10)" },
        { "R12,10", 10, 10, 14, 10, new[] { 1 }, false, "(12,10)" },
        { "R12,10 R10,12", 10, 10, 14, 10, null, false, "(10,8),(12,8),(14,8)" },
        { "R12,10 R10,12", 10, 10, 14, 10, new[] { 2 }, false, "(10,12),(12,12),(14,12)" },
        // an end under a building is never reached; ignoring the building makes it reachable
        { "B14,14", 10, 10, 14, 14, null, true, "" },
        { "B14,14", 10, 10, 14, 14, new[] { 1 }, false, "(12,10),(14,10),(14,12)" },
        // a shorter way found later changes a waiting node's parent and G, not its F
        { "B10,12", 14, 18, 10, 10, null, false, "(14,16),(14,14),(14,12),(12,12),(12,10)" },
        // the start itself is never tested
        { "B10,10", 10, 10, 14, 14, null, false, "(12,10),(14,10),(14,12)" },
        // walled in: every neighbour of the start is taken
        { "B10,12 B10,8 B8,10 B12,10", 10, 10, 20, 20, null, true, "" },
        // a wall with a gap at its top: the way leads through the gap
        { "B14,0 B14,2 B14,4 B14,6 B14,8 B14,10 B14,12", 10, 4, 18, 4, null, false,
          "(12,4),(12,6),(12,8),(12,10),(12,12),(12,14),(14,14),(16,14),(18,14),(18,12),(18,10),(18,8),(18,6)" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Around_obstacles(string obstacles, int sx, int sz, int ex, int ez, int[]? ignore, bool ignoreRoad, string expected)
    {
        int id = 1;
        foreach (var o in obstacles.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var xz = o[1..].Split(',');
            var type = o[0] == 'R' ? GameItemType.Road : GameItemType.Building;
            _world.Placed(type, int.Parse(xz[0]), int.Parse(xz[1]), id: id++);
        }
        Assert.Equal(expected, Find(sx, sz, ex, ez, ignore, ignoreRoad));
    }

    [Theory]
    [InlineData("10,12,7 12,10,7", "(12,10)")] // later and further in x
    [InlineData("12,10,5 10,12,5", "(10,12)")] // later and further in z, though less far in x
    [InlineData("20,22,11 18,20,11", "(20,22)")] // neither further: the first stays
    [InlineData("40,40,9 0,0,3 8,8,3 2,2,4", "(8,8)")]
    [InlineData("6,6,2 4,4,2 30,30,3", "(6,6)")]
    [InlineData("", "-")]
    public void GetMinCostNode_breaks_ties_toward_plus_x_or_plus_z(string nodes, string expected)
    {
        var list = new List<PathNode>();
        foreach (var n in nodes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var v = n.Split(',').Select(int.Parse).ToArray();
            list.Add(new PathNode(v[0], v[1]) { F = v[2] });
        }
        Assert.Equal(expected, PathFinder.GetMinCostNode(list)?.ToString() ?? "-");
    }

    [Fact]
    public void GetAroundNodeList_lists_free_neighbours_forward_back_left_right()
    {
        _world.Placed(GameItemType.Building, 8, 10);
        var around = PathFinder.GetAroundNodeList(PathFinder.pathMap[10, 10], null, false);
        Assert.Equal("(10,12),(10,8),(12,10)", string.Join(",", around));
        Assert.Same(PathFinder.pathMap[10, 12], around[0]);
        Assert.Equal("(0,2),(2,0)", string.Join(",", PathFinder.GetAroundNodeList(PathFinder.pathMap[0, 0], null, false)));
    }

    [Fact]
    public void Init_puts_fresh_nodes_and_a_search_leaves_earlier_answers_alone()
    {
        var before = PathFinder.pathMap[14, 22];
        var first = PathFinder.AFind(new MapNode(10, 10), new MapNode(14, 14), null, false);
        PathFinder.Init();
        Assert.NotSame(before, PathFinder.pathMap[14, 22]);
        for (int i = 0; i < 50; i++)
            for (int j = 0; j < 50; j++)
                Assert.Equal((i, j, 0, null), (PathFinder.pathMap[i, j].x, PathFinder.pathMap[i, j].z, PathFinder.pathMap[i, j].F, PathFinder.pathMap[i, j].Parent));

        PathFinder.AFind(new MapNode(0, 0), new MapNode(40, 2), null, false);
        Assert.Equal("(12,10),(14,10),(14,12)", string.Join(",", first));
        Assert.All(first, n => Assert.Null(n.Item));
    }

    [Fact]
    public void A_search_allocates_only_its_answer()
    {
        // A serpentine maze so that the search expands most of the grid.
        for (int wall = 1; wall <= 5; wall++)
        {
            int x = wall * 8;
            bool gapAtTop = wall % 2 == 1;
            for (int z = 0; z < 50; z += 2)
                if (gapAtTop ? z < 46 : z > 2)
                    _world.Placed(GameItemType.Building, x, z);
        }
        var start = new MapNode(0, 0);
        var end = new MapNode(48, 48);
        var warm = PathFinder.AFind(start, end, null, false);
        Assert.NotEmpty(warm);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var path = PathFinder.AFind(start, end, null, false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(warm, path);
        // The list object and its array of exactly the path's length, nothing else.
        Assert.InRange(allocated, 1, 96 + 16L * path.Count);
    }

    [Fact]
    public void A_search_off_the_grid_or_without_a_grid_finds_nothing()
    {
        Assert.Equal("", Find(10, 10, 50, 10));
        Assert.Equal("", Find(-2, 0, 4, 4));
        SceneObject.Destroy(_world.Grid.SceneObject);
        _world.Host.Step();
        Assert.Equal("", Find(10, 10, 14, 14));
    }
}
