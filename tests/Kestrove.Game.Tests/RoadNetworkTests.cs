/*
 * Tests how road pieces drawn on the city grid get their shape, rotation and model, and what
 * confirming or cancelling a stroke does to them. RoadWorld wraps a headless city with bare ground
 * and offers gestures (press, drag, release, confirm), direct placement of pieces, and lookups in
 * the grid and the profile. The tests either place neighbours and call GenerateRoadModel directly,
 * or draw a stroke and confirm it, then compare Look with Expected. A drawn stroke lives in the
 * road manager's working map until it is confirmed, and then moves to the grid and the profile.
 * Frames pass only when Host.Step is called, so a test must step before it reads anything that
 * settles at a frame's end.
 */
using System.Numerics;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.profile;
using Kestrove.Game.roads;

namespace Kestrove.Game.Tests;

/// <summary>
/// The city scene, emptied to bare ground, and the road gestures on it. They are driven by calling the road
/// manager's handlers with ground points, as the input manager does.
/// </summary>
internal sealed class RoadWorld
{
    /// <summary>
    /// Static, so worlds share the names already looked up. Read and write it only under the lock
    /// taken in ModelName.
    /// </summary>
    private static readonly Dictionary<string, string> s_modelNames = new();
    /// <summary>
    /// Ids for PlaceBlock, which sets them itself: the first block in a world gets 900001, the next
    /// 900002.
    /// </summary>
    private int _nextBlockId = 900001;

    /// <summary>
    /// The order matters: the first frame must run before the managers and the container are used,
    /// and the log is cleared last so that the setup's own messages cannot affect a test.
    /// </summary>
    public RoadWorld(HeadlessHost host)
    {
        Host = host;
        Host.Step(); // the first frame: the road manager finds its container and makes its flags

        Grid = GameMapManager.Instance!;
        Roads = GameRoadManager.Instance!;
        Items = GameItemManager.Instance!;
        RoadContainer = Host.Runtime.Find(Global.SceneRoadPath)!;
        // Whatever a new profile starts with, these tests start from bare ground.
        foreach (var item in Items.items.Values.ToList()) Items.RemoveItem(item);
        // Ends a frame after the removals, so that anything they leave for the frame's end is over
        // before a test builds on the ground.
        Host.Step();
        // Tests that search the log, such as the one for roads without a model, then see only
        // messages written after setup.
        Log.ClearRecent();
    }

    public HeadlessHost Host { get; }
    public GameMapManager Grid { get; }
    public GameRoadManager Roads { get; }
    public GameItemManager Items { get; }
    public SceneObject RoadContainer { get; }

    // ---------------------------------------------------------------- gestures

    /// <summary>A ground point that snaps to node (x, z).</summary>
    public static Vector3 Point(int x, int z) => new MapNode(x, z).GetPos();

    /// <summary>
    /// Only the ground point is filled in; the other fields of the event keep their defaults.
    /// </summary>
    public static TouchEvent At(int x, int z) => new() { point = Point(x, z) };

    /// <summary>A press and the first held frame on the same spot: the drag start, then the first drag step.</summary>
    public void Press(int x, int z)
    {
        Roads.OnRoadDragStart(At(x, z));
        Roads.OnRoadDrag(At(x, z));
    }

    public void DragTo(int x, int z) => Roads.OnRoadDrag(At(x, z));

    public void Release(int x, int z) => Roads.OnRoadDragStop(At(x, z));

    /// <summary>Presses on the first cell, moves over the others one frame each and releases on the last.</summary>
    public List<GameItem> Draw(params (int x, int z)[] cells)
    {
        // At least one cell is required, since an empty list fails on this index. With a single
        // cell the stroke is a press and a release on the same spot.
        Press(cells[0].x, cells[0].z);
        for (int i = 1; i < cells.Length; i++) DragTo(cells[i].x, cells[i].z);
        Release(cells[^1].x, cells[^1].z);
        // Returns a copy, because confirming empties editRoads and the tests still need the drawn
        // pieces afterwards.
        return new List<GameItem>(Roads.editRoads);
    }

    /// <summary>Presses the confirm button of the bubble the stroke showed, then lets the frame end.</summary>
    public void Confirm()
    {
        // The bubble belongs to the latest piece of the stroke, so at least one piece must have
        // been drawn.
        var ui = Roads.editRoads[^1].UI;
        // Checked before the click, so that a stroke which cannot be confirmed fails here with a
        // clear message and not in a later assertion.
        Assert.True(ui.ConfirmVisible, "the stroke shows no confirm bubble");
        ui.ClickConfirm();
        Host.Step();
    }

    public List<GameItem> DrawAndConfirm(params (int x, int z)[] cells)
    {
        // The pieces are collected before the confirm, which clears the manager's own list. The
        // returned items can then be compared with what the grid and the profile hold.
        var stroke = Draw(cells);
        Confirm();
        return stroke;
    }

    // ---------------------------------------------------------------- the city

    public GameItem? RoadAt(int x, int z)
    {
        // A node may hold another kind of item, so the type is checked too; a building gives null
        // just as empty ground does.
        var item = Grid.GetNode(x, z).Item;
        return item != null && item.ItemType == GameItemType.Road ? item : null;
    }

    /// <summary>A road piece made from the item template with a shape, not yet on the grid or the working map.</summary>
    public GameItem NewRoad(int x, int z, GameRoadType type, float angle)
    {
        var item = Items.GenerateGameItem(GameItemType.Road)!;
        item.ItemType = GameItemType.Road;
        item.ConfigId = 0;
        item.Road.RoadType = type;
        // A type without a model, such as Unset, gives null here, and the piece is then left with
        // no model at all. Tests use this as the "not yet shaped" state.
        var model = GameItemManager.RoadModelName(type);
        if (model != null) item.CreateModel(model, new Vector3(0, angle, 0), null, null, null, true);
        item.SetPos(new MapNode(x, z));
        return item;
    }

    /// <summary>A confirmed road with the given shape: it has an id and is in the grid and the profile.</summary>
    public GameItem PlaceRoad(int x, int z, GameRoadType type, float angle = 0)
    {
        var item = NewRoad(x, z, type, angle);
        // Marks the piece as already confirmed before it is added, in contrast to StrokePiece,
        // which leaves the mark on.
        item.IsNewbie = false;
        Items.AddItem(item);
        return item;
    }

    /// <summary>A piece of the stroke being drawn with the given shape (in the working map only).</summary>
    public GameItem StrokePiece(int x, int z, GameRoadType type, float angle = 0)
    {
        var item = NewRoad(x, z, type, angle);
        item.IsNewbie = true;
        // Puts the piece where GenerateRoadModel looks for neighbours in edit mode; the grid is
        // not touched by this method.
        Roads.UpdateRoadInTempMap(item, MapAction.ADD);
        return item;
    }

    /// <summary>A building-like object on the grid that roads cannot cross.</summary>
    public GameItem PlaceBlock(int x, int z)
    {
        // Goes to the grid directly and not through Items.AddItem, which is why the id and the
        // start node have to be set by hand first.
        var item = Items.GenerateGameItem(GameItemType.Building)!;
        item.ItemType = GameItemType.Building;
        item.Id = _nextBlockId++;
        item.StartNode = new MapNode(x, z);
        Grid.AddItem(item);
        return item;
    }

    /// <summary>
    /// Reads the profile's current list on each call, so a check made after a confirm sees the new
    /// records.
    /// </summary>
    public static List<BuildingData> Records => GameDataManager.Instance.KestroveData.Buildings;

    /// <summary>
    /// Gives null when no record has the id, which is how a test proves that a replaced road has
    /// left the profile.
    /// </summary>
    public static BuildingData? RecordOf(int id) => Records.Find(b => b.Id == id);

    // ---------------------------------------------------------------- looks

    /// <summary>The name a model resource's root carries once instantiated.</summary>
    public static string ModelName(string resource)
    {
        // Held across both the lookup and the probe, so that two tests running at once cannot
        // change the dictionary together or build the same probe twice.
        lock (s_modelNames)
        {
            if (s_modelNames.TryGetValue(resource, out var name)) return name;
            // The name is only known from a real instance, so one is built for a moment. An
            // unknown resource throws here and does not put a wrong name into the comparisons.
            var probe = Utils.CreateInstance(resource, null, false) ?? throw new InvalidOperationException("no model " + resource);
            name = probe.Name;
            // Removed at once, without waiting for a frame, so that the probe does not linger in
            // the scene under test.
            SceneObject.DestroyImmediate(probe);
            s_modelNames[resource] = name;
            return name;
        }
    }

    /// <summary>The y rotation a model resource has of its own.</summary>
    public static float OwnAngle(string resource)
    {
        // Used for the crossroad, whose expected angle is whatever the resource itself carries and
        // not a number from the shape table.
        var probe = Utils.CreateInstance(resource, null, false)!;
        float y = probe.Transform.LocalEulerAngles.Y;
        SceneObject.DestroyImmediate(probe);
        return y;
    }

    /// <summary>Shape, y angle and model of a road, once the frame that built its model has ended.</summary>
    public static (GameRoadType type, float angle, string? model) Look(GameItem road) =>
        (road.Road.RoadType, road.modelAngle.Y, road.GetModelOrNull()?.Name);

    /// <summary>
    /// Takes the resource name and turns it into the instance name, because Look reports the name
    /// of the built object. Both sides then compare as plain tuples.
    /// </summary>
    public static (GameRoadType, float, string?) Expected(GameRoadType type, float angle, string model) => (type, angle, ModelName(model));
}

/// <summary>
/// xUnit creates a new instance of the class for each test case, so each theory row starts with its
/// own RoadWorld on bare ground.
/// </summary>
public class RoadNetworkTests : CityTest
{
    private readonly RoadWorld _w;

    public RoadNetworkTests() => _w = new RoadWorld(StartCity());

    /// <summary>
    /// Sides as seen from the asking road: F is +z, B is -z, L is -x and R is +x. The letters in
    /// the theory rows and the shape table use the same meaning.
    /// </summary>
    private static readonly Vector3 F = new(0, 0, 1), B = new(0, 0, -1), L = new(-1, 0, 0), R = new(1, 0, 0);

    /// <summary>
    /// An unknown letter gives the diagonal (1, 0, 1), which equals none of the four sides. The '?'
    /// rows rely on that.
    /// </summary>
    private static Vector3 Dir(char side) => side switch { 'F' => F, 'B' => B, 'L' => L, 'R' => R, _ => new Vector3(1, 0, 1) };

    /// <summary>
    /// Neighbours are two nodes away because a road piece covers 2 by 2 nodes: 'F' of (10, 10) is
    /// (10, 12). A letter other than F, B or L counts as right.
    /// </summary>
    private static (int x, int z) Beside(int x, int z, char side) => side switch
    {
        'F' => (x, z + 2),
        'B' => (x, z - 2),
        'L' => (x - 2, z),
        _ => (x + 2, z),
    };

    // ---------------------------------------------------------------- who is open toward whom

    [Theory]
    // forward: the neighbour lies at +z and must open toward -z
    [InlineData('F', GameRoadType.StraightVertical, 90, true)]
    [InlineData('F', GameRoadType.StraightVerticalEnd, 180, true)]
    [InlineData('F', GameRoadType.StraightVerticalEnd, 0, false)]
    [InlineData('F', GameRoadType.Corner, 90, true)]
    [InlineData('F', GameRoadType.Corner, 180, true)]
    [InlineData('F', GameRoadType.Corner, 0, false)]
    [InlineData('F', GameRoadType.Corner, 270, false)]
    [InlineData('F', GameRoadType.Divergence, 0, true)]
    [InlineData('F', GameRoadType.Divergence, 90, true)]
    [InlineData('F', GameRoadType.Divergence, 270, false)]
    [InlineData('F', GameRoadType.Divergence, -90, false)]
    [InlineData('F', GameRoadType.StraightHorizontal, 90, false)]
    [InlineData('F', GameRoadType.StraightHorizontalEnd, 90, false)]
    // back: the neighbour lies at -z and must open toward +z
    [InlineData('B', GameRoadType.StraightVertical, 0, true)]
    [InlineData('B', GameRoadType.StraightVerticalEnd, 0, true)]
    [InlineData('B', GameRoadType.StraightVerticalEnd, 180, false)]
    [InlineData('B', GameRoadType.Corner, 270, true)]
    [InlineData('B', GameRoadType.Corner, 0, true)]
    [InlineData('B', GameRoadType.Corner, -90, true)]
    [InlineData('B', GameRoadType.Corner, 90, false)]
    [InlineData('B', GameRoadType.Corner, 180, false)]
    [InlineData('B', GameRoadType.Divergence, 90, false)]
    [InlineData('B', GameRoadType.Divergence, 270, true)]
    [InlineData('B', GameRoadType.StraightHorizontal, 0, false)]
    // left: the neighbour lies at -x and must open toward +x
    [InlineData('L', GameRoadType.StraightHorizontal, 90, true)]
    [InlineData('L', GameRoadType.StraightHorizontalEnd, 90, true)]
    [InlineData('L', GameRoadType.StraightHorizontalEnd, 270, false)]
    [InlineData('L', GameRoadType.Corner, 0, true)]
    [InlineData('L', GameRoadType.Corner, 90, true)]
    [InlineData('L', GameRoadType.Corner, 180, false)]
    [InlineData('L', GameRoadType.Divergence, 180, false)]
    [InlineData('L', GameRoadType.Divergence, 0, true)]
    [InlineData('L', GameRoadType.StraightVertical, 0, false)]
    // right: the neighbour lies at +x and must open toward -x
    [InlineData('R', GameRoadType.StraightHorizontal, 90, true)]
    [InlineData('R', GameRoadType.StraightHorizontalEnd, 270, true)]
    [InlineData('R', GameRoadType.StraightHorizontalEnd, -90, true)]
    [InlineData('R', GameRoadType.StraightHorizontalEnd, 90, false)]
    [InlineData('R', GameRoadType.Corner, 270, true)]
    [InlineData('R', GameRoadType.Corner, 180, true)]
    [InlineData('R', GameRoadType.Corner, -90, true)]
    [InlineData('R', GameRoadType.Corner, 0, false)]
    [InlineData('R', GameRoadType.Divergence, 0, false)]
    [InlineData('R', GameRoadType.Divergence, 180, true)]
    [InlineData('R', GameRoadType.StraightVerticalEnd, 0, false)]
    // unshaped roads and crossroads are open everywhere, whatever their angle
    [InlineData('F', GameRoadType.Unset, 45, true)]
    [InlineData('L', GameRoadType.Unset, 0, true)]
    [InlineData('B', GameRoadType.Crossroad, 33, true)]
    [InlineData('R', GameRoadType.Crossroad, 0, true)]
    // a vector that is no side matches nothing
    [InlineData('?', GameRoadType.StraightVertical, 0, false)]
    [InlineData('?', GameRoadType.Corner, 0, false)]
    public void A_neighbour_counts_only_when_it_is_open_toward_the_asking_road(char side, GameRoadType type, float angle, bool expected)
    {
        // Built with angle 0 and turned by hand on the next line, so that the raw angle of the
        // row, for instance -90 and not 270, is what the check reads.
        var neighbour = _w.NewRoad(10, 10, type, 0);
        neighbour.modelAngle = new Vector3(0, angle, 0);
        neighbour.Road.RoadType = type;

        // The direction runs from the asking road to the neighbour, so the neighbour must open the
        // opposite way. A corner at 0 opens toward +z and +x: it connects when it lies at -z or
        // -x, and not when it lies at +z or +x.
        Assert.Equal(expected, _w.Roads.IsSiblingRoadFaceMe(neighbour, Dir(side)));
    }

    // ---------------------------------------------------------------- shape from neighbours

    public static IEnumerable<object?[]> ShapeTable()
    {
        // A larger angle turns the openings from +z toward +x. The corner opens to +z and +x at 0,
        // to +x and -z at 90, to -z and -x at 180, and to -x and +z at 270. The four-sided case
        // has its own test because its angle comes from the model.
        var rows = new (string sides, GameRoadType type, float angle, string model)[]
        {
            ("F", GameRoadType.StraightVerticalEnd, 0, GameRoadManager.EndModel),
            ("B", GameRoadType.StraightVerticalEnd, 180, GameRoadManager.EndModel),
            ("L", GameRoadType.StraightHorizontalEnd, 270, GameRoadManager.EndModel),
            ("R", GameRoadType.StraightHorizontalEnd, 90, GameRoadManager.EndModel),
            ("FB", GameRoadType.StraightVertical, 0, GameRoadManager.StraightModel),
            ("LR", GameRoadType.StraightHorizontal, 90, GameRoadManager.StraightModel),
            ("FL", GameRoadType.Corner, 270, GameRoadManager.CornerModel),
            ("FR", GameRoadType.Corner, 0, GameRoadManager.CornerModel),
            ("BL", GameRoadType.Corner, 180, GameRoadManager.CornerModel),
            ("BR", GameRoadType.Corner, 90, GameRoadManager.CornerModel),
            ("FBL", GameRoadType.Divergence, 180, GameRoadManager.DivergenceModel),
            ("FBR", GameRoadType.Divergence, 0, GameRoadManager.DivergenceModel),
            ("BLR", GameRoadType.Divergence, 90, GameRoadManager.DivergenceModel),
            ("FLR", GameRoadType.Divergence, 270, GameRoadManager.DivergenceModel),
        };
        // The 14 rows run once against the working map and once against the grid, 28 cases in all,
        // since both must give the same shapes.
        foreach (bool editMode in new[] { true, false })
            foreach (var r in rows)
                yield return new object?[] { editMode, r.sides, r.type, r.angle, r.model };
    }

    [Theory]
    [MemberData(nameof(ShapeTable))]
    public void Shape_and_rotation_follow_the_connected_sides(bool editMode, string sides, GameRoadType type, float angle, string model)
    {
        // Centre and GenerateRoadModel must get the same editMode: the flag decides where the
        // neighbours are put and also where they are looked for.
        var road = Centre(editMode, sides);

        _w.Roads.GenerateRoadModel(road, editMode);

        Assert.Equal(RoadWorld.Expected(type, angle, model), RoadWorld.Look(road));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Four_connected_sides_give_a_crossroad_in_its_own_rotation(bool editMode)
    {
        var road = Centre(editMode, "FBLR");

        _w.Roads.GenerateRoadModel(road, editMode);

        // A crossroad is open on four sides, so no turn has to be chosen, and the expected angle
        // is the one the resource has of its own.
        var model = GameRoadManager.CrossroadModel;
        Assert.Equal(RoadWorld.Expected(GameRoadType.Crossroad, RoadWorld.OwnAngle(model), model), RoadWorld.Look(road));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_connected_side_leaves_the_piece_as_it_was(bool editMode)
    {
        var road = Centre(editMode, "");
        _w.Roads.GenerateRoadModel(road, editMode);
        // With no neighbour nothing is built: the type stays Unset, the angle stays 0 and there is
        // still no model.
        Assert.Equal((GameRoadType.Unset, 0f, (string?)null), RoadWorld.Look(road));

        // A shaped road that loses its neighbours keeps its model and type.
        var shaped = editMode
            ? _w.StrokePiece(30, 30, GameRoadType.Corner, 90)
            : _w.PlaceRoad(30, 30, GameRoadType.Corner, 90);
        // The piece at (30, 30) is far from the one at (10, 10), so it has no neighbour, and the
        // call must leave the given corner alone.
        _w.Roads.GenerateRoadModel(shaped, editMode);
        Assert.Equal(RoadWorld.Expected(GameRoadType.Corner, 90, GameRoadManager.CornerModel), RoadWorld.Look(shaped));
    }

    /// <summary>An unshaped road at (10, 10) with a crossroad (open everywhere) on each of the given sides.</summary>
    private GameItem Centre(bool editMode, string sides)
    {
        // Crossroads are used as neighbours because they connect whatever their angle, so the
        // result depends only on which sides are occupied.
        foreach (char s in sides)
        {
            var (x, z) = Beside(10, 10, s);
            if (editMode) _w.StrokePiece(x, z, GameRoadType.Crossroad);
            else _w.PlaceRoad(x, z, GameRoadType.Crossroad);
        }
        // The middle piece comes last and unshaped, so that the shape found afterwards can only
        // come from the generate call in the test.
        return editMode ? _w.StrokePiece(10, 10, GameRoadType.Unset) : _w.PlaceRoad(10, 10, GameRoadType.Unset);
    }

    /// <summary>
    /// The neighbours here have real shapes, so a piece may lie right beside the road and still not
    /// count. The rows use the grid only.
    /// </summary>
    [Theory]
    // a junction turned 180 is open toward -x, so on the right it connects; turned 0 it is closed there
    [InlineData('R', GameRoadType.Divergence, 180, true)]
    [InlineData('R', GameRoadType.Divergence, 0, false)]
    [InlineData('L', GameRoadType.Divergence, 180, false)]
    [InlineData('F', GameRoadType.StraightHorizontal, 90, false)]
    [InlineData('B', GameRoadType.StraightVerticalEnd, 0, true)]
    [InlineData('F', GameRoadType.Unset, 0, true)]
    [InlineData('L', GameRoadType.Unset, 0, true)]
    [InlineData('R', GameRoadType.Crossroad, 0, true)]
    [InlineData('B', GameRoadType.Crossroad, 0, true)]
    public void A_single_neighbour_makes_a_dead_end_only_when_it_is_open_toward_the_road(char side, GameRoadType type, float angle, bool connects)
    {
        var (x, z) = Beside(10, 10, side);
        _w.PlaceRoad(x, z, type, angle);
        var road = _w.PlaceRoad(10, 10, GameRoadType.Unset);

        _w.Roads.GenerateRoadModel(road, false);

        // A neighbour that is closed toward the road counts as no neighbour, so the piece stays
        // unshaped. Otherwise the dead end opens toward it: 0 for +z, 90 for +x, 180 for -z and
        // 270 for -x.
        var expected = !connects ? (GameRoadType.Unset, 0f, (string?)null) : side switch
        {
            'F' => RoadWorld.Expected(GameRoadType.StraightVerticalEnd, 0, GameRoadManager.EndModel),
            'B' => RoadWorld.Expected(GameRoadType.StraightVerticalEnd, 180, GameRoadManager.EndModel),
            'L' => RoadWorld.Expected(GameRoadType.StraightHorizontalEnd, 270, GameRoadManager.EndModel),
            _ => RoadWorld.Expected(GameRoadType.StraightHorizontalEnd, 90, GameRoadManager.EndModel),
        };
        Assert.Equal(expected, RoadWorld.Look(road));
    }

    /// <summary>
    /// In the first row the +x road runs along x and opens toward the piece, giving a corner. In
    /// the second it runs along z and is closed there, so only the +z road counts and a dead end at
    /// 0 remains.
    /// </summary>
    [Theory]
    [InlineData(GameRoadType.StraightHorizontal, 90, GameRoadType.Corner, 0)]
    [InlineData(GameRoadType.StraightVertical, 0, GameRoadType.StraightVerticalEnd, 0)]
    public void Roads_at_plus_z_and_plus_x_make_a_corner_only_if_the_plus_x_road_opens_toward_it(
        GameRoadType rightType, float rightAngle, GameRoadType expectedType, float expectedAngle)
    {
        // This road opens toward -z and so connects in both rows; only the road at +x differs
        // between them.
        _w.PlaceRoad(10, 12, GameRoadType.StraightVertical, 0);
        _w.PlaceRoad(12, 10, rightType, rightAngle);
        var road = _w.PlaceRoad(10, 10, GameRoadType.Unset);

        _w.Roads.GenerateRoadModel(road, false);

        var model = expectedType == GameRoadType.Corner ? GameRoadManager.CornerModel : GameRoadManager.EndModel;
        Assert.Equal(RoadWorld.Expected(expectedType, expectedAngle, model), RoadWorld.Look(road));
    }

    [Fact]
    public void The_entrance_piece_counts_the_road_outside_the_map_as_its_left_neighbour()
    {
        // The piece at (0, 36) lies on the map's edge, so its left side has no node. With only the
        // right neighbour it would be a dead end at 90, and the straight shows that the outside
        // road was counted.
        var stroke = _w.Draw((0, 36), (2, 36));
        _w.Host.Step();
        Assert.Equal(RoadWorld.Expected(GameRoadType.StraightHorizontal, 90, GameRoadManager.StraightModel), RoadWorld.Look(stroke[0]));
        Assert.Equal(RoadWorld.Expected(GameRoadType.StraightHorizontalEnd, 270, GameRoadManager.EndModel), RoadWorld.Look(stroke[1]));

        // The shapes are checked again after the confirm, because they are then worked out from
        // the grid and no longer from the working map.
        _w.Confirm();
        Assert.Equal(RoadWorld.Expected(GameRoadType.StraightHorizontal, 90, GameRoadManager.StraightModel), RoadWorld.Look(_w.RoadAt(0, 36)!));
        Assert.Equal(RoadWorld.Expected(GameRoadType.StraightHorizontalEnd, 270, GameRoadManager.EndModel), RoadWorld.Look(_w.RoadAt(2, 36)!));
    }

    [Fact]
    public void Three_pieces_drawn_left_to_right_are_end_straight_end_while_drawn_and_once_built()
    {
        // The first end opens toward +x (90) and the last toward -x (270), so both face the middle
        // piece.
        var expected = new[]
        {
            RoadWorld.Expected(GameRoadType.StraightHorizontalEnd, 90, GameRoadManager.EndModel),
            RoadWorld.Expected(GameRoadType.StraightHorizontal, 90, GameRoadManager.StraightModel),
            RoadWorld.Expected(GameRoadType.StraightHorizontalEnd, 270, GameRoadManager.EndModel),
        };
        var stroke = _w.Draw((10, 10), (12, 10), (14, 10));
        // Pieces change shape as the stroke grows, so the frame has to end before Look can read
        // their final models.
        _w.Host.Step();
        Assert.Equal(expected, stroke.Select(RoadWorld.Look));

        _w.Confirm();
        var built = new[] { _w.RoadAt(10, 10)!, _w.RoadAt(12, 10)!, _w.RoadAt(14, 10)! };
        // The built roads are the drawn items themselves, taken over into the grid and not copied.
        Assert.Equal(stroke, built);
        Assert.Equal(expected, built.Select(RoadWorld.Look));
    }

    // ---------------------------------------------------------------- commit

    [Fact]
    public void Confirming_gives_the_pieces_ids_and_stores_their_final_shape()
    {
        var stroke = _w.DrawAndConfirm((10, 10), (12, 10), (12, 12));

        foreach (var piece in stroke)
        {
            // InRange includes both limits, so MaxId itself is not a valid id, hence the minus
            // one.
            Assert.InRange(piece.Id, GameItemManager.MinId, GameItemManager.MaxId - 1);
            Assert.Same(piece, _w.Items.items[piece.Id]);
            var record = RoadWorld.RecordOf(piece.Id);
            Assert.NotNull(record);
            Assert.Equal(GameItemType.Road, record!.Type);
            Assert.Equal(piece.Road.RoadType, record.RoadType);
            Assert.Equal(piece.modelAngle, record.ModelAngle);
            // The record keeps the node in a Vector2, with the node's z in the vector's Y.
            Assert.Equal(new Vector2(piece.StartNode.x, piece.StartNode.z), record.StartNode);
        }
        // The middle piece at (12, 10) has neighbours at -x and +z, the "FL" row of the shape
        // table, which gives a corner at 270.
        Assert.Equal(GameRoadType.Corner, RoadWorld.RecordOf(stroke[1].Id)!.RoadType);
        Assert.Equal(270f, RoadWorld.RecordOf(stroke[1].Id)!.ModelAngle.Y);
        Assert.Empty(_w.Roads.editRoads);
        Assert.False(_w.Roads.InWatching);
    }

    [Fact]
    public void Drawing_over_an_existing_road_replaces_it_and_the_crossing_takes_its_shape_from_the_grid()
    {
        _w.DrawAndConfirm((10, 10), (12, 10), (14, 10));
        var old = _w.RoadAt(12, 10)!;
        // Noted before the second stroke, because the old item is destroyed by it and its id is
        // needed to show that the record is gone.
        int oldId = old.Id;

        var stroke = _w.DrawAndConfirm((12, 8), (12, 10), (12, 12));

        // The new piece finds its own stroke at +z and -z. The older ends at (10, 10) and (14, 10)
        // open toward it at 90 and 270, so four sides connect.
        var crossing = _w.RoadAt(12, 10)!;
        Assert.Same(stroke[1], crossing);
        Assert.NotEqual(oldId, crossing.Id);
        Assert.Null(RoadWorld.RecordOf(oldId));
        Assert.False(_w.Items.items.ContainsKey(oldId));
        Assert.True(old.SceneObject.IsDestroyed);
        Assert.Equal(GameRoadType.Crossroad, RoadWorld.RecordOf(crossing.Id)!.RoadType);
        Assert.Equal(RoadWorld.Expected(GameRoadType.Crossroad, RoadWorld.OwnAngle(GameRoadManager.CrossroadModel), GameRoadManager.CrossroadModel),
            RoadWorld.Look(crossing));
        // The older roads beside the crossing keep their own shapes.
        Assert.Equal(GameRoadType.StraightHorizontalEnd, _w.RoadAt(10, 10)!.Road.RoadType);
        Assert.Equal(GameRoadType.StraightHorizontalEnd, _w.RoadAt(14, 10)!.Road.RoadType);
        // Three roads from each stroke, less the one that was replaced at (12, 10), leave five.
        Assert.Equal(5, RoadWorld.Records.Count(b => b.Type == GameItemType.Road));
    }

    [Fact]
    public void A_replacing_piece_counts_as_unshaped_while_the_stroke_is_built()
    {
        // A U-turn whose last piece replaces a lone road: when the first piece is shaped the last one has
        // no shape yet, so it connects, and the first piece turns into a corner.
        var old = _w.PlaceRoad(10, 12, GameRoadType.StraightHorizontal, 90);

        var stroke = _w.DrawAndConfirm((10, 10), (12, 10), (12, 12), (10, 12));

        Assert.True(old.SceneObject.IsDestroyed);
        // The first piece connects at +x to (12, 10) and at +z to the unshaped last piece, which
        // gives a corner at 0. Had the old road's horizontal shape counted, the +z side would be
        // closed and a dead end at 90 would result.
        Assert.Equal(RoadWorld.Expected(GameRoadType.Corner, 0, GameRoadManager.CornerModel), RoadWorld.Look(stroke[0]));
        // Shaped later, the last piece connects at -z to the first piece and at +x to (12, 12),
        // which gives a corner at 90.
        Assert.Equal(RoadWorld.Expected(GameRoadType.Corner, 90, GameRoadManager.CornerModel), RoadWorld.Look(stroke[3]));
    }

    [Fact]
    public void A_stroke_that_passes_a_cell_twice_keeps_only_the_later_piece_there()
    {
        // A ring back to its first cell: the eighth move lands on a cell laid eight pieces earlier.
        var stroke = _w.Draw((10, 10), (12, 10), (14, 10), (14, 12), (14, 14), (12, 14), (10, 14), (10, 12), (10, 10));
        // While drawing, both pieces on (10, 10) stay in the stroke: nine pieces on eight cells.
        // The double is settled only by the confirm.
        Assert.Equal(9, stroke.Count);
        var earlier = stroke[0];
        var later = stroke[8];

        _w.Confirm();

        Assert.True(earlier.SceneObject.IsDestroyed);
        Assert.Same(later, _w.RoadAt(10, 10));
        // Eight items and eight records show that the earlier piece has left no trace in either
        // place.
        Assert.Equal(8, _w.Items.items.Count);
        Assert.Equal(8, RoadWorld.Records.Count);
        Assert.Single(RoadWorld.Records, b => b.StartNode == new Vector2(10, 10));
        // Closed ring: every piece is a corner or a straight, none is a dead end.
        Assert.Equal(RoadWorld.Expected(GameRoadType.Corner, 0, GameRoadManager.CornerModel), RoadWorld.Look(later));
        Assert.All(_w.Items.items.Values, r => Assert.DoesNotContain(r.Road.RoadType,
            new[] { GameRoadType.StraightHorizontalEnd, GameRoadType.StraightVerticalEnd, GameRoadType.Unset }));
    }

    [Fact]
    public void The_lights_of_built_roads_come_on_one_frame_after_confirm()
    {
        var stroke = _w.Draw((10, 10), (12, 10), (14, 10));
        _w.Host.Step();

        // Clicks directly and does not use Confirm, which would also end the frame and hide the
        // moment when the roads are built but still dark.
        _w.Roads.editRoads[^1].UI.ClickConfirm();
        Assert.All(stroke, r => Assert.False(r.GetModel().Find(GameRoad.LightsName)!.ActiveSelf));
        _w.Host.Step();

        // Each piece now holds only the model of its final shape, and that one is lit.
        Assert.All(stroke, r =>
        {
            // The model of an earlier shape hangs under the same parent, so a single child proves
            // that the old one is gone.
            Assert.Single(r.GetModel().Parent!.Children);
            Assert.True(r.GetModel().Find(GameRoad.LightsName)!.ActiveSelf);
        });
    }

    [Fact]
    public void Switching_the_lights_of_a_road_without_a_model_does_nothing()
    {
        var piece = _w.NewRoad(10, 10, GameRoadType.Unset, 0);
        Assert.Null(piece.GetModelOrNull());

        // The call on the piece and the manager's routine are both tried, since each must cope
        // with a missing model.
        piece.Road.DisplayLights(true);
        _w.Roads.StartRoutine(_w.Roads.DisplayLights(new List<GameItem> { piece }));
        // Two frames give the routine time to get past its wait and reach the piece.
        _w.Host.Step(2);

        Assert.Null(piece.GetModelOrNull());
        Assert.False(Log.Contains("road has not a model"));
    }

    // ---------------------------------------------------------------- working map and flags

    [Fact]
    public void The_flags_mark_the_first_and_the_latest_piece_and_hide_when_the_stroke_ends()
    {
        Assert.False(_w.Roads.startFlag!.ActiveSelf);
        Assert.False(_w.Roads.endFlag!.ActiveSelf);
        Assert.Same(_w.RoadContainer, _w.Roads.startFlag.Parent);

        // A press alone shows only the start flag; the end flag appears once the drag has reached
        // another cell.
        _w.Press(10, 10);
        Assert.True(_w.Roads.startFlag.ActiveSelf);
        Assert.False(_w.Roads.endFlag.ActiveSelf);
        _w.DragTo(12, 10);
        _w.DragTo(14, 10);
        // Flags stand at the centre of a cell and not at the ground point that was touched, hence
        // GetCenterPos.
        Assert.Equal(new MapNode(10, 10).GetCenterPos(), _w.Roads.startFlag.Transform.Position);
        Assert.Equal(new MapNode(14, 10).GetCenterPos(), _w.Roads.endFlag.Transform.Position);
        Assert.True(_w.Roads.endFlag.ActiveSelf);

        _w.Roads.OnBuildRoadCancel();

        Assert.False(_w.Roads.startFlag.ActiveSelf);
        Assert.False(_w.Roads.endFlag.ActiveSelf);
    }

    [Fact]
    public void A_flag_type_that_is_neither_start_nor_end_moves_nothing()
    {
        // The value 7 is cast in to get a type that matches neither flag; both must stay hidden.
        _w.Roads.ShowFlag((GameRoadManager.FlagType)7, new Vector3(5, 0, 5));
        Assert.False(_w.Roads.startFlag!.ActiveSelf);
        Assert.False(_w.Roads.endFlag!.ActiveSelf);
    }

    [Fact]
    public void The_working_map_holds_only_the_stroke_and_empties_when_it_ends()
    {
        var stroke = _w.Draw((10, 10), (12, 10));
        // A piece fills the four nodes from its start node: the one at (10, 10) covers x and z
        // from 10 to 11.
        foreach (var (x, z) in new[] { (10, 10), (11, 10), (10, 11), (11, 11) })
            Assert.Same(stroke[0], _w.Roads.tempMap[x, z].Item);
        // Node (13, 11) is the far corner of the second piece, which starts at (12, 10), and (14,
        // 10) is the first node beyond it.
        Assert.Same(stroke[1], _w.Roads.tempMap[13, 11].Item);
        Assert.Null(_w.Roads.tempMap[14, 10].Item);
        Assert.True(_w.Roads.InWatching);

        _w.Confirm();

        // Scans the whole map, not just the stroke's cells, so that a leftover anywhere is found.
        for (int x = 0; x < GameMapManager.Width; x++)
            for (int z = 0; z < GameMapManager.Height; z++)
            {
                Assert.Null(_w.Roads.tempMap[x, z].Item);
                // Clearing must remove the item only: each node still has to know its own
                // coordinates, or later lookups would give wrong places.
                Assert.Equal((x, z), (_w.Roads.tempMap[x, z].x, _w.Roads.tempMap[x, z].z));
            }
        Assert.False(_w.Roads.InWatching);
    }
}
