/*
 * Tests drawing, confirming and removing roads in a city that RoadWorld wraps. Strokes enter
 * either directly, through Press, DragTo and Release, or as screen points through the host's
 * input. Drawn pieces stay pending in editRoads and tempMap until the bubble on the latest one is
 * confirmed; then they stand on the grid, in the item list and in the saved records. Removal puts
 * built roads into the same editRoads list, so order matters there too: the last entry carries the
 * bubble. Several effects, destruction among them, are checked after a further Host.Step.
 */
using System.Numerics;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.input;
using Kestrove.Game.roads;

namespace Kestrove.Game.Tests;

/// <summary>
/// A road piece covers two grid units a side, so neighbouring pieces differ by 2 in x or z, and a
/// piece is named by its StartNode.
/// </summary>
public class RoadEditingTests : CityTest
{
    private readonly RoadWorld _w;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with its own city and
    /// no pending stroke.
    /// </summary>
    public RoadEditingTests() => _w = new RoadWorld(StartCity());

    private GameRoadManager Roads => _w.Roads;

    private static (int x, int z)[] Cells(IEnumerable<GameItem> roads) => roads.Select(r => (r.StartNode.x, r.StartNode.z)).ToArray();

    private static (int x, int z)[] Row(int z, params int[] xs) => xs.Select(x => (x, z)).ToArray();

    // ---------------------------------------------------------------- drawing

    [Fact]
    public void A_press_on_a_building_lays_nothing_there_and_the_stroke_starts_on_the_first_free_cell()
    {
        var block = _w.PlaceBlock(10, 10);

        _w.Press(10, 10);
        Assert.Empty(Roads.editRoads);
        // Dragging within the occupied cell must still lay nothing; the first piece appears when
        // the finger reaches (12, 10).
        _w.DragTo(10, 10);
        _w.DragTo(12, 10);
        _w.DragTo(14, 10);
        _w.Release(14, 10);

        Assert.Equal(Row(10, 12, 14), Cells(Roads.editRoads));
        Assert.Same(block, _w.Grid.GetNode(10, 10).Item);
        Assert.Null(Roads.tempMap[10, 10].Item);
    }

    [Fact]
    public void A_one_frame_jump_is_filled_in_and_shaped_end_straight_straight_straight_end()
    {
        _w.Press(10, 10);
        // The finger moves 8 units in one step, so the cells at z 12, 14 and 16 have to be filled
        // in between.
        _w.DragTo(10, 18);
        _w.Release(10, 18);
        _w.Host.Step();

        Assert.Equal(new[] { (10, 10), (10, 12), (10, 14), (10, 16), (10, 18) }, Cells(Roads.editRoads));
        var end = GameRoadManager.EndModel;
        var straight = GameRoadManager.StraightModel;
        // An end piece at angle 0 opens toward +z and at 180 toward -z, so the two ends of the
        // stroke face inward, each to its one neighbour.
        Assert.Equal(new[]
        {
            RoadWorld.Expected(GameRoadType.StraightVerticalEnd, 0, end),
            RoadWorld.Expected(GameRoadType.StraightVertical, 0, straight),
            RoadWorld.Expected(GameRoadType.StraightVertical, 0, straight),
            RoadWorld.Expected(GameRoadType.StraightVertical, 0, straight),
            RoadWorld.Expected(GameRoadType.StraightVerticalEnd, 180, end),
        }, Roads.editRoads.Select(RoadWorld.Look));
    }

    [Fact]
    public void A_finger_four_cells_on_by_the_first_held_frame_still_draws_from_the_cell_it_went_down_on()
    {
        EventManager.Instance!.SetCityMode(CityMode.ROAD_ADD); // the road panel's drawing mode
        // The shift of 0.4 keeps the point inside the cell instead of on its corner, where
        // rounding could pick the neighbour.
        Vector2 Over(int x, int z) => _w.Host.ScreenPointOf(RoadWorld.Point(x, z) + new Vector3(0.4f, 0, 0.4f));

        _w.Host.Press(Over(10, 24));
        _w.Host.Step(); // the press frame only starts the stroke
        Assert.Empty(Roads.editRoads);
        _w.Host.Move(Over(10, 32));
        _w.Host.Step(); // the first held frame, the finger already four cells on
        _w.Host.Release();
        _w.Host.Step();

        Assert.Equal(new[] { (10, 24), (10, 26), (10, 28), (10, 30), (10, 32) }, Cells(Roads.editRoads));
        Assert.True(Roads.editRoads[^1].UI.ConfirmVisible);
    }

    [Fact]
    public void A_diagonal_move_fills_the_cell_beside_first_and_bends_around_it()
    {
        _w.Press(10, 10);
        _w.DragTo(12, 12);
        _w.Release(12, 12);
        _w.Host.Step();

        Assert.Equal(new[] { (10, 10), (12, 10), (12, 12) }, Cells(Roads.editRoads));
        // The bend at (12, 10) joins (10, 10) on its -x side and (12, 12) on its +z side, which is
        // the corner at 270.
        Assert.Equal(RoadWorld.Expected(GameRoadType.Corner, 270, GameRoadManager.CornerModel), RoadWorld.Look(Roads.editRoads[1]));
    }

    [Fact]
    public void A_step_that_stays_on_the_latest_cell_adds_nothing()
    {
        _w.Press(10, 10);
        _w.DragTo(12, 10);
        // Copied because editRoads is the live list; comparing it with itself would prove nothing.
        var before = Roads.editRoads.ToList();

        // Cells are two units wide, so 1.9 across is still on (12, 10), although nearly on the
        // next one.
        Roads.OnRoadDrag(new TouchEvent { point = RoadWorld.Point(12, 10) + new Vector3(1.9f, 0, 0.4f) });

        Assert.Equal(before, Roads.editRoads);
    }

    [Fact]
    public void A_finger_past_the_far_edge_draws_on_the_last_cell()
    {
        _w.Press(46, 46);
        // Point (50, 50) lies on the outer edge and counts as cell (48, 48). From (46, 46) that is
        // a diagonal step, so (48, 46) is laid on the way.
        Roads.OnRoadDrag(new TouchEvent { point = RoadWorld.Point(50, 50) });

        Assert.Equal(new[] { (46, 46), (48, 46), (48, 48) }, Cells(Roads.editRoads));
    }

    [Theory]
    // stroke of seven pieces x 10..22; going back onto piece a erases it and what follows when
    // at most six pieces lie from it to the end, and draws it a second time otherwise
    [InlineData(6, 7)]   // the latest piece itself: 1 from the end, erased and redrawn
    [InlineData(1, 2)]   // 6 pieces from position 1: erased back to it
    [InlineData(0, 8)]   // 7 pieces from position 0: drawn over
    public void Going_back_erases_up_to_six_pieces_and_draws_over_older_ones(int backTo, int expectedCount)
    {
        var stroke = _w.Draw(Row(10, 10, 12, 14, 16, 18, 20, 22));
        var cell = Cells(stroke)[backTo];

        // Worked through for position 1: pieces 1 to 6 are erased, one is left, and the redrawn
        // piece makes 2. For position 0 nothing is erased, so 7 plus the new one makes 8.
        Roads.AddRoad(new MapNode(cell.x, cell.z));
        _w.Host.Step();

        Assert.Equal(expectedCount, Roads.editRoads.Count);
        var latest = Roads.editRoads[^1];
        Assert.Equal(cell, (latest.StartNode.x, latest.StartNode.z));
        Assert.DoesNotContain(latest, stroke);
        // A count above the original seven can only come from drawing over, so it tells the two
        // outcomes apart.
        bool erased = expectedCount <= stroke.Count;
        for (int i = 0; i < stroke.Count; i++)
        {
            bool gone = erased && i >= backTo;
            Assert.Equal(gone, stroke[i].SceneObject.IsDestroyed);
            var (x, z) = Cells(stroke)[i];
            // The cell gone back to is held by the new piece in both outcomes. When drawn over,
            // the old piece there survives in the scene but loses its place in tempMap.
            var expectedHolder = i == backTo ? latest : gone ? null : stroke[i];
            Assert.Same(expectedHolder, Roads.tempMap[x, z].Item);
        }
    }

    [Fact]
    public void Drawing_six_cells_forward_and_back_onto_the_second_leaves_two_pieces()
    {
        _w.Press(10, 10);
        foreach (var x in new[] { 12, 14, 16, 18, 20 }) _w.DragTo(x, 10);
        var second = Roads.editRoads[1];

        // From the second piece to the end there are five pieces, x 12 to 20, within the limit of
        // six, so they are erased and (12, 10) is laid anew.
        _w.DragTo(12, 10);
        _w.Release(12, 10);
        _w.Host.Step();

        Assert.Equal(Row(10, 10, 12), Cells(Roads.editRoads));
        Assert.NotSame(second, Roads.editRoads[1]);
        Assert.True(second.SceneObject.IsDestroyed);
        // The remaining neighbour is at (10, 10), and an end piece at 270 opens toward -x.
        Assert.Equal(RoadWorld.Expected(GameRoadType.StraightHorizontalEnd, 270, GameRoadManager.EndModel), RoadWorld.Look(Roads.editRoads[1]));
        Assert.Equal(new MapNode(12, 10).GetCenterPos(), Roads.endFlag!.Transform.Position);
        // Counts just the children that carry a GameItem, which shows that the erased pieces have
        // left the container as well as the list.
        Assert.Equal(2, _w.RoadContainer.Children.Count(c => c.GetComponent<GameItem>() != null));
    }

    [Fact]
    public void A_single_piece_shows_no_bubble_and_the_next_press_removes_it()
    {
        _w.Press(10, 10);
        _w.Release(10, 10);
        var single = Roads.editRoads.Single();

        Assert.False(Roads.InWatching);
        Assert.False(single.UI.ConfirmVisible);
        // A piece without a neighbour has no direction to open toward, so it gets no model while
        // pending; the start flag is what marks it.
        Assert.Null(single.GetModelOrNull());
        Assert.True(Roads.startFlag!.ActiveSelf);

        // The press starts a stroke but no drag follows, so nothing is laid in place of the
        // removed piece, even on the same cell.
        Roads.OnRoadDragStart(RoadWorld.At(10, 10));
        _w.Host.Step();

        Assert.Empty(Roads.editRoads);
        Assert.True(single.SceneObject.IsDestroyed);
        Assert.False(Roads.startFlag.ActiveSelf);
        Assert.Null(Roads.tempMap[10, 10].Item);
    }

    [Theory]
    [InlineData(10, true)]    // on the first piece: the stroke turns round and grows from there
    [InlineData(14, false)]   // on the latest piece: it grows from there
    public void A_press_on_an_end_of_a_pending_stroke_continues_it(int pressX, bool reversed)
    {
        // The release was not delivered on the ground, so the stroke is still pending at the next press.
        _w.Press(10, 10);
        _w.DragTo(12, 10);
        _w.DragTo(14, 10);
        // Taken before the next press, because that press may reverse the list in place.
        var stroke = Roads.editRoads.ToList();
        var start = Roads.startFlag;
        var end = Roads.endFlag;

        _w.Press(pressX, 10);

        Assert.Equal(reversed ? Enumerable.Reverse(stroke) : stroke, Roads.editRoads);
        // When the stroke turns round, the two flag objects swap roles; neither is created anew.
        Assert.Same(reversed ? end : start, Roads.startFlag);
        Assert.Same(reversed ? start : end, Roads.endFlag);
        // A reversed stroke ends at x 10 and grows on to 8; otherwise it ends at 14 and grows on
        // to 16. Either way three pieces become four.
        int next = reversed ? 8 : 16;
        _w.DragTo(next, 10);
        Assert.Equal(next, Roads.editRoads[^1].StartNode.x);
        Assert.Equal(4, Roads.editRoads.Count);
        Assert.Equal(new MapNode(next, 10).GetCenterPos(), Roads.endFlag!.Transform.Position);
    }

    [Theory]
    // The press is measured by the cell under it: the far edge of the grid still belongs to its last cell.
    [InlineData(48, true)]
    [InlineData(50, true)]
    [InlineData(46, false)]
    public void A_press_on_the_far_edge_continues_a_pending_stroke_only_on_the_cell_of_its_end(int pressX, bool kept)
    {
        // The stroke covers x 44 to 48. A press at 50 counts as cell 48, its end, and keeps it; 46
        // is the middle piece and does not.
        _w.Press(44, 10);
        _w.DragTo(46, 10);
        _w.DragTo(48, 10);
        var stroke = Roads.editRoads.ToList();

        Roads.OnRoadDragStart(RoadWorld.At(pressX, 10));
        _w.Host.Step();

        Assert.Equal(kept ? stroke : new List<GameItem>(), Roads.editRoads);
        // Discarding must destroy the scene objects too, and keeping must leave every one of them
        // intact.
        Assert.All(stroke, p => Assert.Equal(!kept, p.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_press_elsewhere_throws_a_pending_stroke_away()
    {
        var stroke = _w.Draw(Row(10, 10, 12, 14));

        // Cell 12 is the middle of the stroke, so lying on one of its pieces is not enough to keep
        // it.
        Roads.OnRoadDragStart(RoadWorld.At(12, 10));
        _w.Host.Step();

        Assert.Empty(Roads.editRoads);
        Assert.All(stroke, p => Assert.True(p.SceneObject.IsDestroyed));
        Assert.False(Roads.InWatching);
    }

    [Fact]
    public void A_released_stroke_waits_for_its_bubble_and_cancel_throws_it_away()
    {
        var stroke = _w.Draw(Row(10, 10, 12, 14));
        Assert.True(Roads.InWatching);
        Assert.True(stroke[^1].UI.ConfirmVisible);
        Assert.False(stroke[0].UI.ConfirmVisible);

        stroke[^1].UI.ClickCancel();
        _w.Host.Step();

        Assert.False(Roads.InWatching);
        Assert.Empty(Roads.editRoads);
        Assert.All(stroke, p => Assert.True(p.SceneObject.IsDestroyed));
        // A cancelled stroke leaves no trace among the built items or on the grid, since its
        // pieces were merely pending.
        Assert.Empty(_w.Items.items);
        Assert.Null(_w.Grid.GetNode(12, 10).Item);
    }

    [Fact]
    public void Hiding_the_bubble_hides_it_on_the_latest_piece()
    {
        var stroke = _w.Draw(Row(10, 10, 12));
        Roads.HideConfirmUI();
        Assert.False(stroke[^1].UI.ConfirmVisible);

        // With the list emptied there is no latest piece whose bubble could be hidden.
        Roads.editRoads.Clear();
        Roads.HideConfirmUI(); // nothing to hide: no failure
    }

    // ---------------------------------------------------------------- with the finger, through the input

    /// <summary>Brings cell (10, 14) under the middle of the screen, so the cells around it can be touched, and sets the mode.</summary>
    private EventManager FingerOver(CityMode mode)
    {
        var events = EventManager.Instance!;
        // The middle of the 1280 by 720 screen is (640, 360). Moving the rig by the difference
        // between the wanted ground point and the one seen there now centres the cell; height is
        // left out so the view keeps its distance.
        var offset = RoadWorld.Point(10, 14) - Utils.TryGetRaycastHitGround(new Vector2(640, 360));
        events.Transform.Position += new Vector3(offset.X, 0, offset.Z);
        events.SetCityMode(mode);
        // Runs a frame with the new position and mode before callers turn cells into screen
        // points, which depend on where the camera stands.
        _w.Host.Step();
        return events;
    }

    /// <summary>The screen point over the middle of cell (x, z), where a player presses to draw on it.</summary>
    private Vector2 Finger(int x, int z) => OnScreen(new MapNode(x, z).GetCenterPos());

    private Vector2 OnScreen(Vector3 world)
    {
        var p = _w.Host.ScreenPointOf(world);
        // Fails here with the point's position, instead of later as a stroke that mysteriously
        // lacks pieces.
        Assert.True(p.X is > 0 and < 1280 && p.Y is > 0 and < 720, $"{world} is off the screen at {p}");
        return p;
    }

    /// <summary>
    /// Turns "10,10 12,12" into (10, 10) and (12, 12). Blank text gives an empty array, because
    /// empty entries are dropped before int.Parse sees them.
    /// </summary>
    private static (int x, int z)[] ParseCells(string cells) =>
        cells.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.Split(',')).Select(c => (int.Parse(c[0]), int.Parse(c[1]))).ToArray();

    /// <summary>Presses on the first cell, holds the finger one frame on each of the others and lifts it on the last.</summary>
    private void FingerStroke(string frames)
    {
        // At least one cell is required. Every entry after the first costs one frame, so repeating
        // a cell means holding the finger still on it.
        var cells = ParseCells(frames);
        _w.Host.Press(Finger(cells[0].x, cells[0].z));
        _w.Host.Step();
        foreach (var (x, z) in cells.Skip(1))
        {
            _w.Host.Move(Finger(x, z));
            _w.Host.Step();
        }
        _w.Host.Release();
        _w.Host.Step();
    }

    /// <summary>
    /// xUnit's MemberData needs this to be public and static. In the second row the finger returns
    /// over three pieces, z 12 to 16, which are erased before (10, 12) is laid again, leaving two.
    /// </summary>
    public static TheoryData<string, string, string, string> FingerStrokes => new()
    {
        // what, buildings, the finger frame by frame (the press first), the pieces left pending
        { "a diagonal step", "", "10,10 10,10 12,12", "10,10 12,10 12,12" },
        { "back onto the second piece", "", "10,10 10,10 10,12 10,14 10,16 10,12", "10,10 10,12" },
        { "from a building", "10,10", "10,10 10,10 12,10 14,10", "12,10 14,10" },
        // the press frame only starts the stroke; the first held frame lays the first piece
        { "a tap", "", "10,10", "" },
        { "a press held on one cell", "", "10,10 10,10 10,10", "10,10" },
    };

    [Theory]
    [MemberData(nameof(FingerStrokes))]
    public void A_stroke_drawn_with_the_finger_lays_its_pieces_through_the_input(string what, string buildings, string frames, string pieces)
    {
        foreach (var (x, z) in ParseCells(buildings)) _w.PlaceBlock(x, z);
        FingerOver(CityMode.ROAD_ADD);

        FingerStroke(frames);

        var expected = ParseCells(pieces);
        // The message names the row and lists the cells actually laid, as the strokes differ only
        // in their text.
        Assert.True(expected.SequenceEqual(Cells(Roads.editRoads)), what + ": " + string.Join(" ", Cells(Roads.editRoads)));
        // A bubble needs at least two pieces: a press held on one cell lays one and gets none. The
        // count is tested first on the next line because a tap leaves no last piece to index.
        Assert.Equal(expected.Length > 1, Roads.InWatching);
        Assert.Equal(expected.Length > 1, Roads.editRoads.Count > 0 && Roads.editRoads[^1].UI.ConfirmVisible);
    }

    [Fact]
    public void A_one_frame_jump_drawn_with_the_finger_gives_end_straight_straight_straight_end_and_confirming_builds_it()
    {
        var events = FingerOver(CityMode.ROAD_ADD);
        // Read after FingerOver has moved the rig, so the later comparison sees only movement
        // caused by the stroke.
        var rig = events.Transform.Position;

        FingerStroke("10,10 10,10 10,18");
        _w.Host.Step();

        var cells = new[] { (10, 10), (10, 12), (10, 14), (10, 16), (10, 18) };
        Assert.Equal(cells, Cells(Roads.editRoads));
        var end = GameRoadManager.EndModel;
        var straight = GameRoadManager.StraightModel;
        var shapes = new[]
        {
            RoadWorld.Expected(GameRoadType.StraightVerticalEnd, 0, end),
            RoadWorld.Expected(GameRoadType.StraightVertical, 0, straight),
            RoadWorld.Expected(GameRoadType.StraightVertical, 0, straight),
            RoadWorld.Expected(GameRoadType.StraightVertical, 0, straight),
            RoadWorld.Expected(GameRoadType.StraightVerticalEnd, 180, end),
        };
        Assert.Equal(shapes, Roads.editRoads.Select(RoadWorld.Look));
        Assert.True(Roads.InWatching);
        Assert.Equal(rig, events.Transform.Position); // drawing never pans

        _w.Confirm();

        // Confirming must carry type, angle and model over unchanged from the pending pieces to
        // the built ones.
        Assert.Equal(shapes, cells.Select(c => RoadWorld.Look(_w.RoadAt(c.Item1, c.Item2)!)));
        Assert.Equal(5, RoadWorld.Records.Count(b => b.Type == GameItemType.Road));
        Assert.False(Roads.InWatching);
    }

    [Fact]
    public void A_tap_on_a_road_in_removal_mode_selects_its_run_and_confirming_reshapes_the_crossroad_beside_it()
    {
        _w.DrawAndConfirm((10, 8), (10, 10), (10, 12));
        // The row crosses the vertical road at (10, 10), which then has neighbours on all four
        // sides and becomes a crossroad.
        _w.DrawAndConfirm(Row(10, 8, 10, 12, 14, 16, 18, 20));
        var crossing = _w.RoadAt(10, 10)!;
        Assert.Equal(GameRoadType.Crossroad, crossing.Road.RoadType);
        // The crossroad bounds the run, so it begins at x 12; the piece at x 8, on the far side,
        // is not part of it.
        var run = Row(10, 12, 14, 16, 18, 20).Select(c => _w.RoadAt(c.x, c.z)!).ToList();
        var events = FingerOver(CityMode.ROAD_REMOVE);

        _w.Host.Tap(OnScreen(new MapNode(16, 10).GetCenterPos()));

        Assert.Equal(run, Roads.editRoads);
        // The first child of Box is the highlight of a road selected for removal.
        Assert.All(run, r => Assert.True(r.SceneObject.Find("Box")!.GetChild(0).ActiveSelf));
        Assert.True(run[^1].UI.ConfirmVisible);
        Assert.False(events.isPanningScene);

        run[^1].UI.ClickConfirm();
        _w.Host.Step(2);

        Assert.All(run, r => Assert.True(r.SceneObject.IsDestroyed));
        Assert.All(Row(10, 12, 14, 16, 18, 20), c => Assert.Null(_w.RoadAt(c.x, c.z)));
        // Having lost its +x neighbour, the crossing stays open toward +z, -z and -x. A Divergence
        // at 0 opens toward +x as its third side, so this one is turned by 180.
        Assert.Equal(RoadWorld.Expected(GameRoadType.Divergence, 180, GameRoadManager.DivergenceModel), RoadWorld.Look(crossing));
        Assert.Equal(GameRoadType.Divergence, RoadWorld.RecordOf(crossing.Id)!.RoadType);
        Assert.Empty(Roads.editRoads);
    }

    // ---------------------------------------------------------------- confirm

    [Fact]
    public void Confirming_reports_one_road_to_the_city_tasks_whatever_the_length()
    {
        var task = TaskManager.Instance.task;
        // The task belongs to a shared manager, so its conditions are emptied here and again in
        // the finally block; otherwise this condition would linger after a failed assertion.
        task.taskConditions.Clear();
        task.taskConditions.Add(new TaskCondition("road", "#", 0, 10));
        try
        {
            _w.DrawAndConfirm(Row(10, 10, 12, 14, 16, 18));
            // Five pieces raise the amount by 1, and so do the two pieces of the next stroke: it
            // counts confirmations, not pieces.
            Assert.Equal(1, task.taskConditions[0].nowAmount);

            _w.DrawAndConfirm((20, 20), (20, 22));
            Assert.Equal(2, task.taskConditions[0].nowAmount);

            // A cancelled stroke reports nothing.
            _w.Draw((30, 30), (30, 32))[^1].UI.ClickCancel();
            Assert.Equal(2, task.taskConditions[0].nowAmount);
        }
        finally
        {
            task.taskConditions.Clear();
        }
    }

    [Fact]
    public void Confirming_over_an_existing_road_keeps_the_network_connected()
    {
        _w.DrawAndConfirm((10, 8), (10, 10), (10, 12));
        // This stroke begins on the existing piece at (10, 10) and replaces it, so the junction
        // has to be looked up after confirming.
        _w.DrawAndConfirm(Row(10, 10, 12, 14));

        // The replaced piece is a junction open toward +z, -z and +x, and its neighbours open toward it.
        var junction = _w.RoadAt(10, 10)!;
        Assert.Equal(RoadWorld.Expected(GameRoadType.Divergence, 0, GameRoadManager.DivergenceModel), RoadWorld.Look(junction));
        foreach (var (side, back) in new[]
                 {
                     (GameMapManager.Forward, GameMapManager.Back), (GameMapManager.Back, GameMapManager.Forward),
                     (GameMapManager.Right, GameMapManager.Left),
                 })
        {
            var neighbour = _w.Grid.GetSiblingItem(junction, side)!;
            // The neighbour lying on a given side must open toward the junction, and the junction,
            // seen from the neighbour on the opposite side, must open back. One-sided openings
            // would look joined yet break the network.
            Assert.True(Roads.IsSiblingRoadFaceMe(neighbour, side));
            Assert.True(Roads.IsSiblingRoadFaceMe(junction, back));
        }
        // Two strokes of three pieces share one cell: 3 + 3 - 1 = 5, so the replaced piece must be
        // gone from both the items and the records.
        Assert.Equal(5, _w.Items.items.Count);
        Assert.Equal(5, RoadWorld.Records.Count);
    }

    // ---------------------------------------------------------------- a piece cut off from every road

    [Fact]
    public void A_piece_the_path_finder_cannot_reach_is_built_as_a_plain_dead_end()
    {
        // (20, 20) is walled in by buildings on all four sides.
        foreach (var (x, z) in new[] { (18, 20), (22, 20), (20, 18), (20, 22) }) _w.PlaceBlock(x, z);
        _w.Press(10, 10);
        _w.DragTo(10, 12);
        // No path leads into the walled cell, so (20, 20) is laid by itself, with no cells filled
        // in between.
        _w.DragTo(20, 20);
        _w.Release(20, 20);
        _w.Host.Step();

        var cutOff = Roads.editRoads[^1];
        Assert.Equal(new[] { (10, 10), (10, 12), (20, 20) }, Cells(Roads.editRoads));
        // Without a neighbour the piece can be neither typed nor given a model while it is
        // pending.
        Assert.Null(cutOff.GetModelOrNull());
        Assert.Equal(GameRoadType.Unset, cutOff.Road.RoadType);
        cutOff.Road.DisplayLights(true); // nothing to light yet, and no failure either

        _w.Confirm();
        _w.Host.Step();

        Assert.Same(cutOff, _w.RoadAt(20, 20));
        // Confirming falls back to a vertical end at angle 0, because a built road needs some type
        // and model; the record checked below must store the same choice.
        Assert.Equal(RoadWorld.Expected(GameRoadType.StraightVerticalEnd, 0, GameRoadManager.EndModel), RoadWorld.Look(cutOff));
        Assert.True(cutOff.GetModel().Find(GameRoad.LightsName)!.ActiveSelf);
        var record = RoadWorld.RecordOf(cutOff.Id)!;
        Assert.Equal(GameRoadType.StraightVerticalEnd, record.RoadType);
        Assert.Equal(Vector3.Zero, record.ModelAngle);
        Assert.True(Log.Contains("has no connected neighbour"));
        // The connected part of the stroke is shaped as usual.
        Assert.Equal(GameRoadType.StraightVerticalEnd, _w.RoadAt(10, 10)!.Road.RoadType);
        // Its single neighbour is (10, 10) on the -z side, hence 180; the distant piece at (20,
        // 20) does not count.
        Assert.Equal(180f, _w.RoadAt(10, 12)!.modelAngle.Y);
    }

    // ---------------------------------------------------------------- removal

    [Fact]
    public void Tapping_the_middle_of_a_run_selects_it_all_and_confirm_reshapes_the_junctions_at_both_ends()
    {
        _w.DrawAndConfirm((10, 8), (10, 10), (10, 12));
        _w.DrawAndConfirm((22, 8), (22, 10), (22, 12));
        // The row ends at x 22 but runs on to x 8, so (22, 10) gains one side and becomes a
        // Divergence, while (10, 10) gains two and becomes a Crossroad.
        _w.DrawAndConfirm(Row(10, 8, 10, 12, 14, 16, 18, 20, 22));
        var crossing = _w.RoadAt(10, 10)!;
        var junction = _w.RoadAt(22, 10)!;
        Assert.Equal(GameRoadType.Crossroad, crossing.Road.RoadType);
        Assert.Equal((GameRoadType.Divergence, 180f), (junction.Road.RoadType, junction.modelAngle.Y));
        var run = Row(10, 12, 14, 16, 18, 20).Select(c => _w.RoadAt(c.x, c.z)!).ToList();
        // The ids are kept from before the removal so that the records can be looked up
        // afterwards.
        var ids = run.Select(r => r.Id).ToList();

        Roads.OnRoadTouch(new TouchEvent { item = _w.RoadAt(16, 10) });

        Assert.Equal(run, Roads.editRoads);
        Assert.All(run, r => Assert.True(r.SceneObject.Find("Box")!.GetChild(0).ActiveSelf));
        Assert.True(run[^1].UI.ConfirmVisible);

        run[^1].UI.ClickConfirm();
        Assert.NotNull(_w.RoadAt(12, 10)); // removal waits one frame
        _w.Host.Step();
        _w.Host.Step();

        Assert.All(Row(10, 12, 14, 16, 18, 20), c => Assert.Null(_w.RoadAt(c.x, c.z)));
        Assert.All(ids, id => Assert.Null(RoadWorld.RecordOf(id)));
        Assert.All(run, r => Assert.True(r.SceneObject.IsDestroyed));
        Assert.Empty(Roads.editRoads);
        // The crossroad is left open toward forward, back and left; the junction only along z.
        Assert.Equal(RoadWorld.Expected(GameRoadType.Divergence, 180, GameRoadManager.DivergenceModel), RoadWorld.Look(crossing));
        // With (20, 10) gone, the junction keeps just its two neighbours along z and becomes a
        // straight piece.
        Assert.Equal(RoadWorld.Expected(GameRoadType.StraightVertical, 0, GameRoadManager.StraightModel), RoadWorld.Look(junction));
        Assert.Equal(GameRoadType.Divergence, RoadWorld.RecordOf(crossing.Id)!.RoadType);
        Assert.Equal(GameRoadType.StraightVertical, RoadWorld.RecordOf(junction.Id)!.RoadType);
        Assert.True(crossing.GetModel().Find(GameRoad.LightsName)!.ActiveSelf);
        Assert.True(junction.GetModel().Find(GameRoad.LightsName)!.ActiveSelf);
    }

    [Fact]
    public void Tapping_a_vertical_road_selects_its_run_ordered_from_minus_z()
    {
        _w.DrawAndConfirm((10, 10), (10, 12), (10, 14), (10, 16));
        var run = new[] { (10, 10), (10, 12), (10, 14), (10, 16) }.Select(c => _w.RoadAt(c.Item1, c.Item2)!).ToList();

        // The third piece is tapped, so matching the whole list shows that the run is collected in
        // both directions and ordered by z, not by distance from the tap.
        Roads.OnRoadTouch(new TouchEvent { item = run[2] });

        Assert.Equal(run, Roads.editRoads);
    }

    [Fact]
    public void Tapping_a_corner_selects_its_dead_end_and_confirm_reshapes_its_other_neighbour()
    {
        _w.DrawAndConfirm((10, 12), (10, 10), (12, 10), (14, 10));
        var corner = _w.RoadAt(10, 10)!;
        var deadEnd = _w.RoadAt(10, 12)!;
        var other = _w.RoadAt(12, 10)!;
        Assert.Equal(GameRoadType.Corner, corner.Road.RoadType);
        Assert.Equal(GameRoadType.StraightHorizontal, other.Road.RoadType);

        Roads.OnRoadTouch(new TouchEvent { item = corner });
        // The corner opens toward (10, 12) and (12, 10). The selection takes the side that ends
        // after one piece, and that dead end, being last, carries the bubble.
        Assert.Equal(new[] { corner, deadEnd }, Roads.editRoads);

        deadEnd.UI.ClickConfirm();
        _w.Host.Step();
        _w.Host.Step();

        Assert.Null(_w.RoadAt(10, 10));
        Assert.Null(_w.RoadAt(10, 12));
        // The piece at (12, 10) has lost its -x neighbour and keeps (14, 10), so it becomes an end
        // at 90, opening toward +x.
        Assert.Equal(RoadWorld.Expected(GameRoadType.StraightHorizontalEnd, 90, GameRoadManager.EndModel), RoadWorld.Look(other));
        Assert.Equal(GameRoadType.StraightHorizontalEnd, RoadWorld.RecordOf(other.Id)!.RoadType);
        Assert.Equal(GameRoadType.StraightHorizontalEnd, _w.RoadAt(14, 10)!.Road.RoadType);
    }

    [Fact]
    public void Cancelling_a_removal_hides_the_blue_boxes_and_keeps_the_roads()
    {
        _w.DrawAndConfirm(Row(10, 10, 12, 14));
        var run = Row(10, 10, 12, 14).Select(c => _w.RoadAt(c.x, c.z)!).ToList();
        // Tapping the first piece still selects all three, so the bubble to cancel is on the last
        // one.
        Roads.OnRoadTouch(new TouchEvent { item = run[0] });

        run[^1].UI.ClickCancel();
        _w.Host.Step(2);

        Assert.Empty(Roads.editRoads);
        Assert.All(run, r =>
        {
            Assert.False(r.SceneObject.IsDestroyed);
            Assert.Same(r, _w.RoadAt(r.StartNode.x, r.StartNode.z));
            // Every child of Box is checked, not just the highlight seen during selection.
            Assert.All(r.SceneObject.Find("Box")!.Children, b => Assert.False(b.ActiveSelf));
        });
    }

    [Fact]
    public void Throwing_away_a_stroke_never_destroys_a_built_road()
    {
        _w.DrawAndConfirm(Row(10, 10, 12, 14));
        var road = _w.RoadAt(12, 10)!;
        Roads.OnRoadTouch(new TouchEvent { item = road });

        // A stray "throw the stroke away" while roads are selected for removal.
        Roads.ClearAppendRoads(true);
        _w.Host.Step();

        Assert.False(road.SceneObject.IsDestroyed);
        Assert.Same(road, _w.RoadAt(12, 10));
        Assert.NotNull(RoadWorld.RecordOf(road.Id));
    }

    [Theory]
    // a bend at (12, 10) open toward +z and +x; the run (14, 10)..(16, 10) on its right
    [InlineData(14, GameRoadType.StraightHorizontal, 12, GameRoadType.StraightVerticalEnd)]
    [InlineData(12, GameRoadType.Corner, 14, GameRoadType.StraightHorizontalEnd)]
    public void A_removal_confirmed_twice_removes_the_roads_once_and_fails_nowhere(int tappedX, GameRoadType tapped, int reshapedX, GameRoadType reshaped)
    {
        // Removing the run from x 14 leaves the bend with (12, 12) alone, a vertical end. Removing
        // the bend leaves (14, 10) with (16, 10) alone, a horizontal end.
        _w.DrawAndConfirm((12, 14), (12, 12), (12, 10), (14, 10), (16, 10));
        var road = _w.RoadAt(tappedX, 10)!;
        Assert.Equal(tapped, road.Road.RoadType);
        Roads.OnRoadTouch(new TouchEvent { item = road });
        // A copy, because editRoads is empty by the time the destroyed pieces are checked.
        var selection = Roads.editRoads.ToList();
        // Clears what building the road logged, so an error found below comes from the removal.
        Log.ClearRecent();

        Roads.OnRemoveRoadConfirm(tapped);
        // No frame passes between the two calls, so the second arrives while the first removal is
        // still waiting to be carried out.
        Roads.OnRemoveRoadConfirm(tapped);
        _w.Host.Step(2);

        Assert.DoesNotContain(Log.Recent, e => e.Severity >= LogSeverity.Error);
        Assert.All(selection, r => Assert.True(r.SceneObject.IsDestroyed));
        Assert.Empty(Roads.editRoads);
        Assert.Equal(reshaped, _w.RoadAt(reshapedX, 10)!.Road.RoadType);
        Assert.Equal(reshaped, RoadWorld.RecordOf(_w.RoadAt(reshapedX, 10)!.Id)!.RoadType);
    }

    [Fact]
    public void A_tap_on_something_that_is_not_a_road_of_the_grid_selects_nothing()
    {
        var block = _w.PlaceBlock(30, 30);
        Roads.OnRoadTouch(new TouchEvent { item = block });
        // An event without an item must be ignored like one that carries a building.
        Roads.OnRoadTouch(new TouchEvent());
        var pending = _w.Draw(Row(10, 10, 12));
        // Emptying the list leaves a road piece that exists but was never put on the grid, so the
        // tap below must not select it.
        Roads.editRoads.Clear();
        Roads.OnRoadTouch(new TouchEvent { item = pending[0] });

        Assert.Empty(Roads.editRoads);
        Roads.OnRemoveRoadConfirm(GameRoadType.Corner); // empty selection: nothing to do
        _w.Host.Step(2);
        Assert.Same(block, _w.Grid.GetNode(30, 30).Item);
    }
}
