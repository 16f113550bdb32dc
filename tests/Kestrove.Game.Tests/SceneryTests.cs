using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.worldui;

namespace Kestrove.Game.Tests;

/// <summary>
/// The trees and plants of the real city scene on bare ground, with trees of our own planted at chosen
/// spots, and the ambient behaviours that scenery carries. Rows of the shipped house table: 101 cottage
/// (2 by 2), 121 villa (4 by 4).
/// </summary>
public class SceneryTests : CityTest
{
    private const int Cottage = 101, Villa = 121;

    private RoadWorld? _world;

    private RoadWorld W => _world ??= new RoadWorld(StartCity());

    private GameItemManager Items => W.Items;

    private static GameStaticManger Statics => GameStaticManger.Instance ?? throw new InvalidOperationException("no scenery manager");

    /// <summary>A tree at grid offset (x, z) from the map's corner, known to the scenery manager.</summary>
    private SceneObject Plant(string container, float x, float z)
    {
        _ = W;
        var parent = Runtime.Current!.Find(container)!;
        var tree = Utils.CreateInstance("Scenery/TreeRound", parent, true)!;
        tree.Transform.Position = new Vector3(GameMapManager.MapX + x, 0, GameMapManager.MapZ + z);
        Statics.staticObjs.Add(new GameStaticObject(tree.Transform, null));
        return tree;
    }

    private GameItem Build(int row, int x, int z) =>
        Items.AddItem(new MapNode(x, z), GameItemType.Building, row, false) ?? throw new InvalidOperationException("no item");

    private void Drag(GameItem item, int x, int z)
    {
        Items.OnItemDragStart(new TouchEvent { point = item.StartNode.GetPos(), item = item });
        Items.OnItemDrag(new TouchEvent { point = new MapNode(x, z).GetPos(), item = item });
    }

    private static GameStaticObject Entry(SceneObject obj) => Statics.staticObjs.Single(s => s.transform == obj.Transform);

    // ---------------------------------------------------------------- collecting

    [Fact]
    public void The_scenery_is_every_object_planted_in_the_tree_and_then_the_plant_container_and_not_the_containers()
    {
        _ = W;
        var trees = Runtime.Current!.Find(GameStaticManger.TreePath)!;
        var plants = Runtime.Current!.Find(GameStaticManger.PlantPath)!;

        var expected = trees.SelfAndDescendants().Skip(1).Concat(plants.SelfAndDescendants().Skip(1)).Select(o => o.Transform);

        Assert.Equal(expected, Statics.staticObjs.Select(s => s.transform));
        Assert.All(Statics.staticObjs, s => Assert.Null(s.item));
    }

    // ---------------------------------------------------------------- hiding and showing

    // A round tree at scale 1 spreads its crown about 0.4 around its trunk; this one stands at (3.6, 10.4),
    // so it covers the ground from about 3.2 to 4.0 across and 10.0 to 10.8 deep.
    [Theory]
    [InlineData(Cottage, 4, 10, true)]  // columns 4, 5: under its trunk
    [InlineData(Cottage, 2, 10, true)]  // columns 2, 3: the trunk stands on column 3
    [InlineData(Villa, 0, 8, true)]     // columns 0 to 3, rows 8 to 11
    [InlineData(Cottage, 6, 10, false)] // columns 6, 7: beyond its crown
    [InlineData(Cottage, 4, 12, false)] // rows 12, 13: in front of it
    public void A_tree_is_hidden_by_any_footprint_over_the_ground_it_stands_on_or_spreads_over(int row, int x, int z, bool hidden)
    {
        var tree = Plant(GameStaticManger.TreePath, 3.6f, 10.4f);

        var house = Build(row, x, z);

        Assert.Equal(!hidden, tree.ActiveSelf);
        Assert.Equal(hidden ? house : null, Entry(tree).item);
    }

    [Fact]
    public void A_tree_between_two_buildings_shows_again_only_when_the_last_of_them_goes()
    {
        var tree = Plant(GameStaticManger.TreePath, 4.0f, 21.0f); // its crown reaches over columns 3 and 4
        var west = Build(Cottage, 2, 20);
        var east = Build(Cottage, 4, 20);
        Assert.False(tree.ActiveSelf);

        Items.RemoveItem(east);
        Host.Step();
        Assert.False(tree.ActiveSelf);
        Assert.Same(west, Entry(tree).item);

        Items.RemoveItem(west);
        Host.Step();
        Assert.True(tree.ActiveSelf);
        Assert.Null(Entry(tree).item);
    }

    [Fact]
    public void A_tree_shows_again_when_the_building_that_hid_it_moves_off_but_not_when_another_one_passing_over_it_does()
    {
        var tree = Plant(GameStaticManger.TreePath, 20.3f, 20.3f);
        var first = Build(Cottage, 20, 20);
        Assert.False(tree.ActiveSelf);

        // A new cottage dragged in over the first one and away again.
        var second = Items.AddItem(new MapNode(24, 20), GameItemType.Building, Cottage, true)!;
        Drag(second, 20, 20);
        Drag(second, 26, 20);
        second.UI.ClickCancel();
        Host.Step();
        Assert.False(Component.Exists(second));
        Assert.False(tree.ActiveSelf);
        Assert.Same(first, Entry(tree).item);

        EventManager.Instance!.tapItem = first;
        Items.OnItemTap(new TouchEvent { item = first });
        Drag(first, 20, 26);
        Assert.True(tree.ActiveSelf);
        Assert.Null(Entry(tree).item);

        Drag(first, 20, 20); // and back over it
        Assert.False(tree.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_plant_under_a_road_shows_again_when_the_road_is_removed_or_its_stroke_cancelled(bool confirmedFirst)
    {
        var plant = Plant(GameStaticManger.PlantPath, 10.8f, 44.6f); // node (11, 45): the cell at (10, 44)
        W.Draw((8, 44), (10, 44), (12, 44));
        Assert.False(plant.ActiveSelf);

        if (confirmedFirst)
        {
            W.Confirm();
            Assert.False(plant.ActiveSelf);
            var road = W.RoadAt(10, 44)!;
            W.Roads.OnRoadTouch(new TouchEvent { item = road, point = road.Transform.Position });
            W.Roads.editRoads[^1].UI.ClickConfirm();
            Host.Step(2);
            Assert.Null(W.RoadAt(10, 44));
        }
        else
        {
            W.Roads.editRoads[^1].UI.ClickCancel();
            Host.Step();
        }

        Assert.True(plant.ActiveSelf);
        Assert.Null(Entry(plant).item);
    }

    [Fact]
    public void Drawing_a_stroke_back_keeps_the_plant_hidden_under_the_redrawn_cell_and_shows_the_one_under_the_erased_cell()
    {
        var redrawn = Plant(GameStaticManger.PlantPath, 12.4f, 10.4f); // node (12, 10)
        var erased = Plant(GameStaticManger.PlantPath, 14.4f, 10.4f);  // node (14, 10)
        W.Press(10, 10);
        W.DragTo(12, 10);
        W.DragTo(14, 10);
        Assert.False(erased.ActiveSelf);

        W.DragTo(12, 10); // back onto the second piece: it and the third are erased, the second drawn anew
        Host.Step();

        Assert.Equal(2, W.Roads.editRoads.Count);
        Assert.False(redrawn.ActiveSelf);
        Assert.Same(W.Roads.editRoads[1], Entry(redrawn).item);
        Assert.True(erased.ActiveSelf);
        Assert.Null(Entry(erased).item);
    }

    // ---------------------------------------------------------------- ambient effects

    [Fact]
    public void A_windmill_plays_its_sails_again_from_the_start_when_the_scene_begins()
    {
        StartWorld();
        var mill = Resources.Instantiate(Global.ResPrefabPath + "/Scenery/Windmill")!;
        var sails = mill.Find("Sails")!;
        var anim = sails.GetComponent<Animation>()!;
        Host.RunSeconds(2f); // the sails have turned a good way on their own
        float before = sails.Transform.LocalEulerAngles.Z;

        sails.AddComponent<WindmillAnimation>();
        Host.Step();

        float perFrame = 360f / anim.GetClip(anim.DefaultClip!)!.Length * Step;
        Assert.True(before > 10 * perFrame);
        Assert.InRange(sails.Transform.LocalEulerAngles.Z, 0f, 1.01f * perFrame);
        Assert.True(anim.IsPlayingClip(anim.DefaultClip!));
        Assert.True(Log.Contains("windmill animation"));
    }

    [Fact]
    public void A_mesh_sorting_order_puts_its_renderer_last_when_made_and_every_time_it_is_enabled()
    {
        StartWorld();
        var obj = new SceneObject("Glow");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;

        obj.AddComponent<MeshSortingOrder>();
        Assert.Equal(1000, renderer.SortingOrder);

        renderer.SortingOrder = 3;
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(1000, renderer.SortingOrder);
    }
}
