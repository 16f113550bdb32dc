/*
 * Checks the tubes and workers that appear while a plant is being edited: who gets one, which way
 * it runs, how the worker walks and when they vanish. Tests place buildings, step a frame, then
 * hold a press until the plant is selected, which lays the tubes. Tubes and workers hang under one
 * container and are told apart by the LineDrawing component. Tube points are world positions, so
 * comparisons with the map first subtract its origin.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.input;

namespace Kestrove.Game.Tests;

/// <summary>
/// Supply tubes in the real city scene, on bare ground: the pressed building at node (12, 28) in the middle
/// of the screen, three cottages around it, and a water tower and a wind turbine (plants, which get no tube).
/// Rows of the shipped house table: 411 water plant and 511 power plant (4 by 4), 101 cottage, 401 water
/// tower, 501 wind turbine (2 by 2).
/// </summary>
public class FactoryTubeTests : CityTest
{
    private const int WaterPlant = 411, PowerPlant = 511, Cottage = 101, WaterTower = 401, WindTurbine = 501;

    private readonly RoadWorld _w;

    /// <summary>
    /// The base constructor runs before this one, so content and clock are set up by the time the
    /// city starts.
    /// </summary>
    public FactoryTubeTests() => _w = new RoadWorld(StartCity());

    private GameItemManager Items => _w.Items;

    /// <summary>
    /// Looked up on each use in the current runtime. The object is expected even when no tube is
    /// laid, since tests check that it has no children.
    /// </summary>
    private static SceneObject Container => Runtime.Current!.Find(GameFactoryTube.ContainerPath)!;

    /// <summary>
    /// Takes the item type from the table row and passes false for the new-building flag, so no
    /// confirm bubble has to be answered. A missing row fails here with its number.
    /// </summary>
    private GameItem Build(int row, int x, int z)
    {
        var config = DateManager.DateMgr.GetHomeInfo(row) ?? throw new InvalidOperationException("no row " + row);
        return Items.AddItem(new MapNode(x, z), (GameItemType)config.type, row, false) ?? throw new InvalidOperationException("no item");
    }

    /// <summary>The pressed building and the others; the frame that placed them has run.</summary>
    private GameItem CityAround(int pressedRow)
    {
        var pressed = Build(pressedRow, 12, 28);
        Build(Cottage, 22, 28);
        Build(Cottage, 12, 40);
        Build(Cottage, 4, 20);
        Build(WaterTower, 30, 20);
        Build(WindTurbine, 30, 28);
        Host.Step();
        return pressed;
    }

    /// <summary>A real long press on the building through the camera, held until the press selects it.</summary>
    private void LongPress(GameItem item)
    {
        // Aims at half the model's height rather than at the item's base position.
        Host.Press(Host.ScreenPointOf(item.Transform.Position + new Vector3(0, item.modelSize.Y * 0.5f, 0)));
        Host.Step();
        // Holds for at most 90 frames, 1.5 seconds, and stops once the item is selected. The
        // release comes after the check, so it cannot cut the press short.
        for (int frame = 0; frame < 90 && EventManager.Instance!.tapItem != item; frame++) Host.Step();
        Assert.Same(item, EventManager.Instance!.tapItem);
        Host.Release();
    }

    /// <summary>
    /// Leaves out children already marked for destruction, so tubes being replaced are not counted
    /// with their successors.
    /// </summary>
    private static List<SceneObject> Live => Container.Children.Where(c => !c.IsDestroyPending).ToList();

    private static List<LineDrawing> Tubes => Live.Select(c => c.GetComponent<LineDrawing>()).OfType<LineDrawing>().ToList();

    private static List<SceneObject> Workers => Live.Where(c => c.GetComponent<LineDrawing>() == null).ToList();

    /// <summary>
    /// The far edges are excluded: a 4 by 4 plant at (12, 28) covers x from 12 up to but not
    /// including 16, so touching neighbours do not overlap.
    /// </summary>
    private static bool InFootprint(Vector3 point, GameItem item)
    {
        var n = item.StartNode;
        var size = item.GetModelSize();
        float x = point.X - GameMapManager.MapX, z = point.Z - GameMapManager.MapZ;
        return x >= n.x && x < n.x + size.X && z >= n.z && z < n.z + size.Z;
    }

    /// <summary>
    /// Cuts the position down to whole nodes, so x 12.9 on the map reads node 12; null means bare
    /// ground.
    /// </summary>
    private static GameItem? ItemUnder(Vector3 point) =>
        GameMapManager.Instance!.GetNode((int)(point.X - GameMapManager.MapX), (int)(point.Z - GameMapManager.MapZ)).Item;

    [Theory]
    [InlineData(WaterPlant, "Blue")]
    [InlineData(PowerPlant, "Yellow")]
    [InlineData(Cottage, null)]
    public void Long_pressing_a_plant_lays_a_tube_with_a_worker_from_it_to_every_building_that_is_not_a_plant(int row, string? colour)
    {
        var pressed = CityAround(row);

        LongPress(pressed);

        if (colour == null)
        {
            // A cottage can be selected as well, but it is no plant and supplies nothing.
            Assert.Empty(Container.Children);
            return;
        }
        Assert.Equal(3, Tubes.Count);
        Assert.Equal(3, Workers.Count);
        Assert.All(Tubes, t => Assert.Equal(RoadWorld.ModelName("FactoryTube/" + colour), t.SceneObject.Name));
        Assert.All(Workers, w => Assert.Equal(RoadWorld.ModelName("FactoryTube/Worker" + colour), w.Name));

        // Each cottage is struck off when a tube ends in it. A second tube to the same one would
        // find no match, and a cottage left over fails the final check.
        var cottages = Items.items.Values.Where(i => i.ConfigId == Cottage).ToList();
        foreach (var line in Tubes)
        {
            var points = line.Points;
            Assert.True(InFootprint(points[0], pressed), "a tube does not start at the plant");
            var dest = Assert.Single(cottages, c => InFootprint(points[^1], c));
            cottages.Remove(dest);
            for (int k = 1; k < points.Count; k++)
            {
                var step = points[k] - points[k - 1];
                // Neighbouring points lie 2 units apart along one axis. The sum alone would also
                // accept a diagonal step of 1 and 1, which the next check rules out.
                Assert.Equal(2f, MathF.Abs(step.X) + MathF.Abs(step.Z));
                Assert.True(step.X == 0 || step.Z == 0, "a tube runs off the grid's axes");
                var under = ItemUnder(points[k]);
                // A tube may pass over bare ground and its own two ends, but over no third
                // building.
                Assert.True(under == null || under == pressed || under == dest, $"a tube crosses {under?.ConfigId} at {points[k]}");
            }
        }
        Assert.Empty(cottages);
    }

    [Fact]
    public void A_worker_waits_half_a_second_then_walks_its_tube_at_ten_units_a_second_and_starts_over_at_the_plant()
    {
        var plant = CityAround(WaterPlant);
        LongPress(plant);
        var standing = Workers.Select(w => w.Transform.Position).ToList();
        // Stops two frames short of the delay, where no worker may have moved yet; the two frames
        // that follow use up the rest.
        Host.RunSeconds(GameFactoryTube.StartDelay - 2 * Step);
        Assert.Equal(standing, Workers.Select(w => w.Transform.Position));
        Host.RunSeconds(2 * Step);

        // The longest path gives the most walking to measure before the worker starts over.
        var tube = plant.FactoryTube.tubeList.OrderByDescending(t => t.PathList.Count).First();
        var worker = tube.Worker;
        var cells = tube.PathList.Select(n => n.GetCenterPos()).ToList();
        // Exactly one drawn line must have the same points as the walked path, so the worker
        // follows the tube that is seen.
        var line = Assert.Single(Tubes, t => t.Points.SequenceEqual(cells));

        // Index of the first cell not yet reached; it moves on when the worker comes within
        // ArriveDistance.
        int next = 0;
        bool startedOver = false;
        float fastest = 0;
        var last = worker.Transform.Position;
        // 600 frames are 10 seconds, enough for about 100 units at the expected speed; the limit
        // keeps a stuck worker from looping forever.
        for (int frame = 0; frame < 600 && !startedOver; frame++)
        {
            Host.Step();
            var now = worker.Transform.Position;
            float moved = Vector3.Distance(last, now);
            // Walking covers at most 10/60, about 0.167 units a frame, so a longer move can only
            // be the jump back. The small margin absorbs rounding.
            if (moved > 10 * Step + 1e-3f)
            {
                // It jumps back in the frame it reaches the last cell, so that cell is never seen reached.
                Assert.Equal(cells.Count - 1, next);
                // One frame's walk plus the arrival distance is the farthest the worker can be
                // from the last cell just before it jumps.
                Assert.True(Vector3.Distance(last, cells[^1]) <= 10 * Step + GameFactoryTube.ArriveDistance, "it jumps back early");
                // The new round begins at the plant's own position, not at the first cell of the
                // path.
                Assert.Equal(plant.Transform.Position, now);
                startedOver = true;
            }
            else fastest = MathF.Max(fastest, moved);
            while (next < cells.Count && Vector3.Distance(now, cells[next]) < GameFactoryTube.ArriveDistance) next++;
            last = now;
        }

        Assert.Equal(10 * Step, fastest, 3);
        Assert.True(startedOver, $"the worker reached {next} of {line.PositionCount} cells and did not start over");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dragging_a_plant_lays_its_tubes_again_from_the_new_place_and_ending_the_edit_takes_them_away(bool confirm)
    {
        var plant = CityAround(PowerPlant);
        LongPress(plant);

        // Calls the drag handlers directly and moves the plant from x 12 by way of 14 to 16. The
        // frame after each move lets the tubes be laid again, well within the workers' waiting
        // time.
        Items.OnItemDragStart(new TouchEvent { point = plant.StartNode.GetPos(), item = plant });
        Items.OnItemDrag(new TouchEvent { point = new MapNode(14, 28).GetPos(), item = plant });
        Host.Step();
        Items.OnItemDrag(new TouchEvent { point = new MapNode(16, 28).GetPos(), item = plant });
        Host.Step();

        Assert.Equal(new MapNode(16, 28), plant.StartNode);
        Assert.Equal(3, Tubes.Count);
        Assert.Equal(3, Workers.Count);
        Assert.All(Tubes, t => Assert.True(InFootprint(t.Points[0], plant), "a tube still starts at the old place"));

        // Tubes laid and taken away again within their half-second wait leave no trouble behind.
        var workers = Workers;
        var standing = workers.Select(w => w.Transform.Position).ToList();
        Host.RunSeconds(1f);
        // One second covers the half-second wait and leaves as long to walk, so every worker must
        // have left its place.
        Assert.All(workers.Zip(standing), p => Assert.NotEqual(p.Second, p.First.Transform.Position));
        Assert.DoesNotContain(Log.Recent, e => e.Severity >= LogSeverity.Warning);

        if (confirm) plant.UI.ClickConfirm();
        else plant.UI.ClickCancel();
        // The frame lets the removed tubes and workers leave the container before it is checked.
        Host.Step();

        Assert.Empty(Container.Children);
        Assert.Empty(plant.FactoryTube.tubeList);
    }

    [Fact]
    public void A_building_right_next_to_the_plant_gets_a_tube_without_a_way_and_a_worker_that_stands_still()
    {
        var plant = Build(WaterPlant, 12, 28);
        // The plant covers x 12 to 15 and z 28 to 31, so a cottage at (16, 30) touches its side
        // and leaves no cell between them for a path.
        var neighbour = Build(Cottage, 16, 30);
        Host.Step();
        // An untouched tube of the same kind, kept for its point count: a tube without a way must
        // still have the count it was created with.
        var fresh = Utils.CreateInstance("FactoryTube/Blue", null, false)!.GetComponent<LineDrawing>()!;

        LongPress(plant);
        var tube = Assert.Single(Tubes);
        var worker = Assert.Single(Workers);
        var standing = worker.Transform.Position;
        // Two seconds are far longer than the start delay, so a worker still in place is not
        // merely waiting.
        Host.RunSeconds(2f);

        Assert.Equal(fresh.PositionCount, tube.PositionCount);
        Assert.Equal(standing, worker.Transform.Position);
        Assert.True(Component.Exists(neighbour));
    }
}
