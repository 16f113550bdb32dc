/*
 * Tests the 50 by 50 map grid without the city scene: how the map's position gives the grid
 * origin, how world points become nodes, which nodes are free, how neighbours are found and how
 * items are written, moved and cleared. GridTestWorld builds the host, the Map object and a
 * GameMapManager; its Item makes an item off the grid and Placed one on it. MapGridTests holds one
 * such world and replaces it through UseMapAt when a test needs another origin. The managers are
 * static, so a world must be disposed before the next is made.
 */
using System.Numerics;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.worldui;

namespace Kestrove.Game.Tests;

/// <summary>
/// A bare world with the map object and a grid manager, and plain items to put on it: enough for the grid,
/// the path finder and production without the whole city scene.
/// </summary>
internal sealed class GridTestWorld : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kestrove-grid-").FullName;
    /// <summary>
    /// Starts at 1 because an item with id 0 does not count as holding its node.
    /// </summary>
    private int _nextId = 1;

    public GridTestWorld(Vector3? mapPosition = null, float step = 0.25f)
    {
        // A fixed seed keeps random draws the same between runs. Console and file logging are off,
        // but the recent log can still be asserted on.
        Host = new HeadlessHost(new RuntimeOptions { Seed = 3, DataDirectory = _dataDir, LogToConsole = false, LogToFile = false }, step);
        Host.Runtime.MakeCurrent();
        var scenc = new SceneObject("ScencManager");
        var city = new SceneObject("City");
        city.SetParent(scenc);
        // Created and positioned before the GameMapManager below, which takes the grid origin from
        // it once and does not follow later moves.
        MapObject = new SceneObject("Map");
        MapObject.SetParent(city);
        // The default puts node (0, 0) on the world origin.
        MapObject.Transform.LocalPosition = mapPosition ?? new Vector3(25, 0, 25);
        Grid = new SceneObject("Managers").AddComponent<GameMapManager>();
    }

    public HeadlessHost Host { get; }

    public SceneObject MapObject { get; }

    public GameMapManager Grid { get; }

    /// <summary>An item that is not on the grid yet, with a footprint of sx by sz nodes at (x, z).</summary>
    public GameItem Item(GameItemType type, int x, int z, int sx = 2, int sz = 2, int? id = null)
    {
        var obj = new SceneObject(type + "@" + x + "," + z);
        var item = obj.AddComponent<GameItem>();
        // Only a missing id takes the next number, so a caller can pass 0 or -1 on purpose, or
        // repeat an id that is already in use.
        item.Id = id ?? _nextId++;
        item.ItemType = type;
        item.StartNode = new MapNode(x, z);
        item.modelSize = new Vector3(sx, 2, sz);
        // The item may have got its production or UI when the component was added; only what is
        // missing is added here, so neither is there twice.
        if (item.Production == null)
        {
            item.Production = obj.AddComponent<GameProduction>();
            item.Production.SetData(item);
        }
        if (item.UI == null)
        {
            item.UI = obj.AddComponent<GameItemUI>();
            item.UI.SetData(item);
        }
        return item;
    }

    /// <summary>An item written into the grid (as the city rebuild does: the store is not told).</summary>
    public GameItem Placed(GameItemType type, int x, int z, int sx = 2, int sz = 2, int? id = null)
    {
        var item = Item(type, x, z, sx, sz, id);
        Grid.AddItem(item);
        return item;
    }

    public void Dispose()
    {
        // The host is closed before its data folder is deleted. If the deletion fails with an
        // IOException, the folder is left behind and the test does not fail.
        Host.Dispose();
        // The managers of a disposed world must not answer for the next one.
        GameMapManager.Instance = null;
        GameNotifyManager.Instance = null;
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

public class MapGridTests : IDisposable
{
    private GridTestWorld _world;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts on an empty
    /// grid, and Dispose closes whichever world is current.
    /// </summary>
    public MapGridTests() => _world = new GridTestWorld();

    private GameMapManager Grid => _world.Grid;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The old world goes first: its Dispose sets the static GameMapManager.Instance to null, which
    /// would wipe out the new manager if the order were reversed.
    /// </summary>
    private void UseMapAt(Vector3 mapPosition)
    {
        _world.Dispose();
        _world = new GridTestWorld(mapPosition);
    }

    private static string At(GameItem? item) => item == null ? "-" : item.StartNode.ToString();

    // ------------------------------------------------------------------ coordinates

    [Theory]
    [InlineData(100f, 0f, 100f, 75, 75, 0f)]
    [InlineData(10.5f, 0f, 10.5f, -14, -14, 0f)] // -14.5 truncates toward zero
    [InlineData(-10.5f, 3.5f, 0f, -35, -25, 3.5f)]
    public void Origin_is_the_map_object_minus_half_the_grid_truncated_toward_zero(float px, float py, float pz, int mapX, int mapZ, float mapY)
    {
        // Half the grid is 25 nodes, taken off x and z: -10.5 - 25 = -35.5 becomes -35, and 0 - 25
        // = -25. The height is passed on unchanged, as with 3.5.
        UseMapAt(new Vector3(px, py, pz));
        Assert.Equal((mapX, mapZ, mapY), (GameMapManager.MapX, GameMapManager.MapZ, GameMapManager.MapY));
    }

    [Fact]
    public void Node_positions_follow_the_origin_and_the_grid_knows_each_nodes_own_coordinates()
    {
        UseMapAt(new Vector3(100, 0, 100));
        Assert.Equal(new Vector3(75, 0, 75), new MapNode(0, 0).GetPos());
        // GetCenterPos adds 1 to x and z, which is the middle of a two by two footprint starting
        // at the node.
        Assert.Equal(new Vector3(76, 0, 76), new MapNode(0, 0).GetCenterPos());
        Assert.Equal(new Vector3(124, 0, 124), new MapNode(49, 49).GetPos());
        Assert.Equal("(12,36)", Grid.GetNode(12, 36).ToString());
        Assert.Equal((49, 7), (Grid.Map[49, 7].x, Grid.Map[49, 7].z));

        // The origin is fixed at creation: moving the ground later changes nothing.
        _world.MapObject.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(124, 0, 124), new MapNode(49, 49).GetPos());
    }

    /// <summary>
    /// A row gives the offset from the origin, the snapped coordinate and the one from
    /// SetAbsolutePos. 3.2 rounds to 3 and is raised to 4; 49.4 becomes 49 and then 50; -3 is
    /// clamped to 0. SetAbsolutePos only rounds, so it gives 3, 49 and -3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2, 2)] // halves go to the even neighbour
    [InlineData(3.2f, 4, 3)] // odd values go up one
    [InlineData(3.5f, 4, 4)]
    [InlineData(49.4f, 50, 49)] // one node beyond the last
    [InlineData(-3f, 0, -3)]
    [InlineData(60f, 50, 60)]
    public void Snapping_rounds_half_to_even_clamps_to_0_50_and_raises_odd_values(float offset, int snapped, int absolute)
    {
        // The odd origin 75 shows that it is taken off before rounding: offset 2.5 is world 77.5,
        // which would round to 78 and give 3 instead of 2 if the origin came off afterwards.
        foreach (int mapX in new[] { 0, 75 })
        {
            if (mapX != 0) UseMapAt(new Vector3(mapX + 25, 0, mapX + 25));
            var onX = new MapNode(new Vector3(mapX + offset, 0, mapX + 10));
            var onZ = new MapNode(new Vector3(mapX + 10, 0, mapX + offset));
            Assert.Equal((snapped, 10), (onX.x, onX.z));
            Assert.Equal((10, snapped), (onZ.x, onZ.z));

            var abs = new MapNode(0, 0);
            abs.SetAbsolutePos(new Vector3(mapX + offset, 0, mapX + offset));
            Assert.Equal((absolute, absolute), (abs.x, abs.z));
        }
    }

    [Fact]
    public void Snapping_keeps_the_item_reference()
    {
        var house = _world.Item(GameItemType.Building, 0, 0);
        var node = new MapNode(4, 4) { Item = house };
        node.SetPos(new Vector3(7.2f, 0, 1f));
        Assert.Equal((8, 2), (node.x, node.z));
        Assert.Same(house, node.Item);
    }

    /// <summary>
    /// The values are offsets from the origin. 3.9 gives node 3, where snapping would give 4, and
    /// -0.5 gives 0, so a point just outside the low edge still lands on the first node.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 0.2f, 3, 0)]
    [InlineData(10.99f, 7.5f, 10, 7)]
    [InlineData(-0.5f, 49.9f, 0, 49)] // toward zero, not toward minus infinity
    public void GetNode_of_a_world_point_truncates_without_snapping(float dx, float dz, int x, int z)
    {
        UseMapAt(new Vector3(125, 0, 125)); // MapX = MapZ = 100
        var node = Grid.GetNode(new Vector3(100 + dx, 5, 100 + dz));
        Assert.Equal((x, z), (node.x, node.z));
    }

    [Theory]
    [InlineData(50, 0)]
    [InlineData(0, 50)]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    public void GetNode_outside_the_grid_fails(int x, int z)
    {
        var e = Assert.ThrowsAny<Exception>(() => Grid.GetNode(x, z));
        Assert.Equal("The position is out of range", e.Message);
        // The origin is 0 in this world, so world coordinates equal node numbers: 50.2 truncates
        // to 50 and must fail as the index 50 does.
        Assert.ThrowsAny<Exception>(() => Grid.GetNode(new Vector3(x == 50 ? 50.2f : x, 0, z == 50 ? 50.2f : z)));
    }

    [Fact]
    public void Node_values_compare_by_position_only()
    {
        // Only one of the two holds an item and they are still equal, so equality cannot tell
        // whether a node is taken.
        var a = new MapNode(4, 6) { Item = _world.Item(GameItemType.Road, 4, 6) };
        var b = new MapNode(4, 6);
        Assert.True(a == b);
        Assert.True(a.Equals(b) && a.SamePosition(b));
        Assert.True(a != new MapNode(6, 4));
        Assert.True(MapNode.Empty.IsEmpty());
        // IsEmpty is about the position, not the item: z = -1 is enough even though x is 3.
        Assert.True(new MapNode(3, -1).IsEmpty());
        Assert.False(new MapNode(0, 0).IsEmpty());
    }

    [Fact]
    public void Grid_copies_of_nodes_do_not_write_back()
    {
        // GetNode hands out a copy, so setting Item on it leaves the grid as it was. Changes have
        // to go through the manager, as with AddItem.
        var copy = Grid.GetNode(6, 6);
        copy.Item = _world.Item(GameItemType.Building, 6, 6);
        Assert.Null(Grid.GetNode(6, 6).Item);
    }

    // ------------------------------------------------------------------ free nodes

    public enum Holder { None, Building, Road }

    [Theory]
    // off the map comes first, whatever else is said
    [InlineData(50, 10, Holder.None, 5, new[] { 5 }, true, false)]
    [InlineData(-1, 0, Holder.None, 5, new[] { 5 }, true, false)]
    [InlineData(10, 50, Holder.None, 5, null, true, false)]
    // an empty node is free whatever the other arguments
    [InlineData(10, 10, Holder.None, 5, null, false, true)]
    [InlineData(10, 10, Holder.None, 5, new int[0], true, true)]
    // an object without an id does not count
    [InlineData(10, 10, Holder.Building, 0, null, false, true)]
    [InlineData(10, 10, Holder.Building, -1, null, false, true)]
    // the ignore list
    [InlineData(10, 10, Holder.Building, 5, new[] { 3, 5 }, false, true)]
    [InlineData(10, 10, Holder.Building, 5, new[] { 6 }, false, false)]
    [InlineData(10, 10, Holder.Building, 5, null, false, false)]
    // ignoreRoad lets roads through, buildings never
    [InlineData(10, 10, Holder.Building, 5, null, true, false)]
    [InlineData(10, 10, Holder.Road, 5, null, true, true)]
    [InlineData(10, 10, Holder.Road, 5, null, false, false)]
    [InlineData(10, 10, Holder.Road, 5, new[] { 5 }, false, true)]
    public void IsNodeFree_checks_range_then_holder_then_id_then_ignore_list_then_road(
        int x, int z, Holder holder, int id, int[]? ignore, bool ignoreRoad, bool free)
    {
        // The holder stands at (10, 10) whatever node the row asks for. With id 0 or -1 it is
        // still written to the grid, yet its node counts as free.
        if (holder != Holder.None)
            _world.Placed(holder == Holder.Road ? GameItemType.Road : GameItemType.Building, 10, 10, id: id);
        Assert.Equal(free, Grid.IsNodeFree(x, z, ignore, ignoreRoad));
    }

    [Theory]
    [InlineData(12, 10, true)] // one cell onto its own old footprint
    [InlineData(10, 10, true)]
    [InlineData(16, 10, false)] // overlaps the neighbour at 18..21
    [InlineData(6, 10, false)] // overlaps the road at 8..9
    [InlineData(46, 30, true)]
    [InlineData(48, 30, false)] // the footprint leaves the map
    [InlineData(30, 48, false)]
    public void A_building_may_overlap_only_itself(int x, int z, bool placable)
    {
        var moving = _world.Placed(GameItemType.Factory, 10, 10, 4, 4);
        _world.Placed(GameItemType.Building, 18, 10, 4, 4);
        _world.Placed(GameItemType.Road, 8, 12);
        // Only the StartNode changes; the grid still holds the factory at 10 to 13. At x = 12 it
        // therefore meets its own nodes 12 and 13, which must not block it.
        moving.StartNode = new MapNode(x, z);
        Assert.Equal(placable, Grid.IsItemPlacable(moving));
    }

    // ------------------------------------------------------------------ map items and siblings

    [Fact]
    public void IsMapItem_checks_the_start_node_and_when_deep_the_grid()
    {
        var road = _world.Item(GameItemType.Road, 10, 10);
        // Without the deep check a start node inside the map is enough, so an item that was not
        // added passes.
        Assert.True(Grid.IsMapItem(road, false));
        Log.ClearRecent();
        Assert.False(Grid.IsMapItem(road, true));
        Assert.True(Log.Contains("id not same"));

        Grid.AddItem(road);
        Assert.True(Grid.IsMapItem(road, true));

        foreach (var start in new[] { MapNode.Empty, new MapNode(50, 0), new MapNode(0, 50), new MapNode(-2, 4) })
        {
            road.StartNode = start;
            Assert.False(Grid.IsMapItem(road, false));
        }
    }

    /// <summary>
    /// A road is 2 by 2, so its neighbour starts two nodes away: z 10 + 2 = 12 in front and 10 - 2
    /// = 8 behind. At an edge the answer is no item, not an exception.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0, 0, 1, true, "(10,12)")]
    [InlineData(10, 10, 0, 0, -1, true, "(10,8)")]
    [InlineData(10, 10, -1, 0, 0, true, "(8,10)")]
    [InlineData(10, 10, 1, 0, 0, true, "(12,10)")]
    [InlineData(10, 10, 1, 0, 1, true, "-")] // not one of the four sides
    [InlineData(10, 10, 0, 1, 0, true, "-")]
    [InlineData(10, 10, 1, 0, 0, false, "-")] // nothing there
    [InlineData(20, 48, 0, 0, 1, true, "-")] // 48 + 2 is not below 50
    [InlineData(20, 0, 0, 0, -1, true, "-")]
    [InlineData(0, 20, -1, 0, 0, true, "-")]
    [InlineData(48, 20, 1, 0, 0, true, "-")]
    public void GetSiblingItem_steps_by_the_items_own_size(int x, int z, float dx, float dy, float dz, bool neighbours, string expected)
    {
        var road = _world.Placed(GameItemType.Road, x, z);
        if (neighbours)
            foreach (var (nx, nz) in new[] { (x, z + 2), (x, z - 2), (x - 2, z), (x + 2, z) })
                if (nx is >= 0 and < 50 && nz is >= 0 and < 50)
                    _world.Placed(GameItemType.Road, nx, nz);
        Assert.Equal(expected, At(Grid.GetSiblingItem(road, new Vector3(dx, dy, dz))));
    }

    [Fact]
    public void GetSiblingItem_of_a_big_building_looks_a_whole_building_away()
    {
        // The step is the building's size of 4, so Back looks at 10 - 4 = 6 and passes over the
        // road at (10, 8) that touches the building.
        var building = _world.Placed(GameItemType.Government, 10, 10, 4, 4);
        foreach (var (x, z) in new[] { (10, 6), (10, 8), (6, 10), (8, 10), (10, 14), (14, 10) })
            _world.Placed(GameItemType.Road, x, z);
        Assert.Equal("(10,6)", At(Grid.GetSiblingItem(building, GameMapManager.Back)));
        Assert.Equal("(6,10)", At(Grid.GetSiblingItem(building, GameMapManager.Left)));
        Assert.Equal("(10,14)", At(Grid.GetSiblingItem(building, GameMapManager.Forward)));
        Assert.Equal("(14,10)", At(Grid.GetSiblingItem(building, GameMapManager.Right)));
    }

    [Fact]
    public void GetSiblingItem_fails_for_an_item_the_grid_does_not_hold()
    {
        var road = _world.Placed(GameItemType.Road, 10, 10);
        // It has the road's start node but another id. The grid holds the road there, so the
        // lookup throws, while for the road itself a missing neighbour just gives null.
        var other = _world.Item(GameItemType.Road, 10, 10);
        var e = Assert.Throws<InvalidOperationException>(() => Grid.GetSiblingItem(other, GameMapManager.Forward));
        Assert.Equal("This item not in current map.", e.Message);
        Assert.Equal("-", At(Grid.GetSiblingItem(road, GameMapManager.Forward)));
    }

    /// <summary>Fills the ring 6..17 x 6..17 around a 4 by 4 building at (10, 10) with one 1 by 1 marker per node.</summary>
    private GameItem BuildingInsideMarkers(int bx = 10, int bz = 10)
    {
        // Nodes under the building stay free and those off the map are left out, so a building at
        // 46 works too. With one marker per node the result shows exactly which nodes were
        // scanned.
        for (int i = bx - 4; i < bx + 8; i++)
            for (int j = bz - 4; j < bz + 8; j++)
                if (i is >= 0 and < 50 && j is >= 0 and < 50 && !(i >= bx && i < bx + 4 && j >= bz && j < bz + 4))
                    _world.Placed(GameItemType.Road, i, j, 1, 1);
        // Not put on the grid: the query works for an item being dragged as well.
        return _world.Item(GameItemType.Factory, bx, bz, 4, 4);
    }

    [Theory]
    [InlineData(0, 0, 1, "(10,14),(11,14),(12,14),(13,14)")] // first node past the far edge
    [InlineData(1, 0, 0, "(14,10),(14,11),(14,12),(14,13)")]
    [InlineData(0, 0, -1, "(10,8),(11,8),(12,8),(13,8)")] // one cell behind the start, whatever the size
    [InlineData(-1, 0, 0, "(8,10),(8,11),(8,12),(8,13)")]
    [InlineData(1, 0, 1, "")]
    public void GetSiblingItems_scans_one_line_along_a_side(float dx, float dy, float dz, string expected)
    {
        var building = BuildingInsideMarkers();
        // The line in front of the 4 by 4 building is z = 10 + 4 = 14, the one behind is z = 10 -
        // 2 = 8. The joined string also fixes the order, lowest node first.
        var found = Grid.GetSiblingItems(building, new Vector3(dx, dy, dz));
        Assert.Equal(expected, string.Join(",", found.Select(At)));
    }

    [Theory]
    [InlineData(10, 46, 0, 1)] // 46 + 4 is past 49
    [InlineData(46, 10, 1, 0)]
    [InlineData(10, 0, 0, -1)]
    [InlineData(0, 10, -1, 0)]
    public void GetSiblingItems_at_the_edge_finds_nothing(int bx, int bz, float dx, float dz)
    {
        // 46 + 4 = 50 and 0 - 2 = -2 both lie off the grid, and the query answers with an empty
        // list.
        var building = BuildingInsideMarkers(bx, bz);
        Assert.Empty(Grid.GetSiblingItems(building, new Vector3(dx, 0, dz)));
    }

    [Fact]
    public void GetSiblingItems_lists_an_object_once_per_node_it_covers()
    {
        var a = _world.Placed(GameItemType.Road, 10, 8);
        var b = _world.Placed(GameItemType.Road, 12, 8);
        var building = _world.Placed(GameItemType.Building, 10, 10, 4, 4);
        // The line behind the building is z = 8, read at x 10 to 13. Road a covers 10 and 11, road
        // b 12 and 13, so a caller that wants distinct items has to drop the repeats.
        Assert.Equal(new[] { a, a, b, b }, Grid.GetSiblingItems(building, GameMapManager.Back));
        Assert.Empty(Grid.GetSiblingItems(_world.Item(GameItemType.Road, int.MinValue, int.MinValue), GameMapManager.Back));
    }

    // ------------------------------------------------------------------ writing the grid

    [Fact]
    public void AddItem_writes_the_footprint_and_ClearItem_removes_it_by_object_or_id()
    {
        // The footprint is x 10 to 13 and z 20 to 21; the loops look two nodes further on each
        // side, to catch a write outside it.
        var house = _world.Placed(GameItemType.Building, 10, 20, 4, 2);
        for (int i = 8; i < 16; i++)
            for (int j = 18; j < 24; j++)
                Assert.Equal(i is >= 10 and < 14 && j is >= 20 and < 22, Grid.GetNode(i, j).Item == house);

        var twin = _world.Item(GameItemType.Building, 0, 0, id: house.Id); // same id, another object
        var road = _world.Placed(GameItemType.Road, 30, 30);
        // The twin starts at (0, 0), yet the house at (10, 20) goes: ClearItem matches the id and
        // does not rely on the start node of the item passed in.
        Grid.ClearItem(twin);
        Assert.Null(Grid.GetNode(10, 20).Item);
        Assert.Same(road, Grid.GetNode(31, 31).Item);

        Grid.ClearMap();
        Assert.Null(Grid.GetNode(31, 31).Item);
    }

    [Fact]
    public void AddItem_refuses_a_start_off_the_map_and_a_footprint_past_the_edge_before_writing_a_node()
    {
        var lost = _world.Item(GameItemType.Building, 50, 0);
        var e = Assert.Throws<InvalidOperationException>(() => Grid.AddItem(lost));
        Assert.Equal("This item's start node is out of map.", e.Message);
        Assert.Throws<InvalidOperationException>(() => Grid.AddItem(_world.Item(GameItemType.Road, -2, 4)));

        var neighbour = _world.Placed(GameItemType.Road, 48, 10);
        // The start (48, 10) is valid, but a width of 4 reaches x = 51. The whole footprint has to
        // be checked before the first write, or columns 48 and 49 would already have replaced the
        // road.
        var wide = _world.Item(GameItemType.Factory, 48, 10, 4, 2);
        Assert.ThrowsAny<IndexOutOfRangeException>(() => Grid.AddItem(wide));
        // Nothing of it is written: the road keeps its nodes, and nothing wrapped round.
        Assert.Same(neighbour, Grid.GetNode(49, 11).Item);
        Assert.Null(Grid.GetNode(0, 11).Item);
        Assert.Null(Grid.GetNode(0, 12).Item);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void UpdateItem_UPDATE_clears_the_old_place_unless_the_item_is_new(bool isNewbie, bool oldPlaceKept)
    {
        var house = _world.Placed(GameItemType.Building, 10, 10);
        house.IsNewbie = isNewbie;
        // The item has moved but the grid has not. UPDATE writes the nodes at 20 and clears those
        // at 10 only when IsNewbie is false; otherwise both places point to the house.
        house.StartNode = new MapNode(20, 20);
        Grid.UpdateItem(house, MapAction.UPDATE);
        Assert.Same(house, Grid.GetNode(21, 21).Item);
        Assert.Equal(oldPlaceKept, Grid.GetNode(10, 10).Item == house);
    }

    [Theory]
    [InlineData(MapAction.ADD, "house -")]
    [InlineData(MapAction.UPDATE, "- house")]
    [InlineData(MapAction.REMOVE, "- -")]
    public void UpdateItem_changes_the_grid_before_the_store_writes_the_profile(MapAction action, string gridWhenWritten)
    {
        var store = GameDataManager.Instance;
        var house = _world.Item(GameItemType.Building, 10, 10);
        house.ConfigId = 1;
        // The house is added before the checkpoint is set, so the save made by this preparation is
        // not recorded.
        if (action != MapAction.ADD) Grid.UpdateItem(house, MapAction.ADD);
        if (action == MapAction.UPDATE) house.StartNode = new MapNode(20, 20);

        string Holders() => (Grid.GetNode(10, 10).Item == house ? "house" : "-") + " " + (Grid.GetNode(20, 20).Item == house ? "house" : "-");
        var seen = new List<string>();
        // Called during the save: at TempCreated it notes which of the two places holds the house,
        // which shows whether the grid had already changed when the profile was being written.
        ProfileFile.Checkpoint = step =>
        {
            if (step == SaveStep.TempCreated) seen.Add(Holders());
            return true;
        };
        try
        {
            Grid.UpdateItem(house, action);
        }
        finally
        {
            // The hook is static, so if it stayed set after a failure it would go on recording the
            // saves of later tests.
            ProfileFile.Checkpoint = null;
        }

        Assert.Equal(new[] { gridWhenWritten }, seen);
        // The store must agree with the grid afterwards: no index for a removed house, otherwise
        // the present start node, such as (20, 20) after UPDATE.
        int stored = store.GetBuildingIndexById(house.Id);
        if (action == MapAction.REMOVE) Assert.Equal(-1, stored);
        else Assert.Equal(new Vector2(house.StartNode.x, house.StartNode.z), store.KestroveData.Buildings[stored].StartNode);
    }

    [Fact]
    public void UpdateItem_ADD_and_REMOVE_write_and_clear_the_grid_and_other_actions_do_nothing()
    {
        var road = _world.Item(GameItemType.Road, 4, 4);
        Grid.UpdateItem(road, MapAction.ADD);
        Assert.Same(road, Grid.GetNode(5, 5).Item);

        road.StartNode = new MapNode(8, 8);
        // 7 is none of the three actions used above. The start node has been moved first, so that
        // a stray write would show at (8, 8).
        Grid.UpdateItem(road, (MapAction)7);
        Assert.Same(road, Grid.GetNode(5, 5).Item);
        Assert.Null(Grid.GetNode(8, 8).Item);

        // Node (5, 5) is cleared although StartNode now says (8, 8), so removal finds the item in
        // the grid and not by its footprint.
        Grid.UpdateItem(road, MapAction.REMOVE);
        Assert.Null(Grid.GetNode(5, 5).Item);
    }
}
