/*
 * Checks how the item manager rebuilds a city from stored records, hands out ids, adds and removes
 * items, paints them white during editing and answers drags and taps. A test either passes records
 * to StartWith, which starts the city from a profile made of them, or works in the city the base
 * class supplies and places items with Build, Road or AddItem. One item lives in several places at
 * once: the manager's dictionary, the map nodes, the profile and the scene. The tests therefore
 * compare these with each other, and some also read the profile file or restart the city to see
 * what was really kept.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.profile;
using Kestrove.Game.roads;

namespace Kestrove.Game.Tests;

/// <summary>
/// The tests lean on a few config ids: 3 is a house of two by two nodes, 4 a villa of four by four,
/// 301 a factory, and 501 a turbine with an animation and several renderers. Start nodes are chosen
/// so that these footprints touch or overlap only where a test wants it.
/// </summary>
public class GameItemManagerTests : ItemCityTest
{
    /// <summary>
    /// The fixed clock in the unit of AddTime, so the age of a stored task is an exact number.
    /// </summary>
    private static readonly long Now = Utils.UnixTimestamp(FixedNow);

    /// <summary>
    /// The start node is stored as floats, with z in the vector's Y. Roads pass config 0 because
    /// their shape comes from the road type, not from a config row.
    /// </summary>
    private static BuildingData Record(int id, GameItemType type, int configId, float x, float z, GameRoadType road = GameRoadType.Unset, float angle = 0) => new()
    {
        Id = id,
        ConfigId = configId,
        Level = 1,
        Type = type,
        RoadType = road,
        StartNode = new Vector2(x, z),
        ModelAngle = new Vector3(0, angle, 0),
        ModelScale = Vector3.One,
    };

    /// <summary>
    /// Records stay in the order given, and that order counts: of two that clash over an id or over
    /// ground, the first is the one shown.
    /// </summary>
    private static CityData Profile(params BuildingData[] buildings)
    {
        var p = new CityData { CityID = "1", UserID = "1", Gold = 5000, Happiness = 100, Level = 10 };
        p.Buildings.AddRange(buildings);
        return p;
    }

    private void StartWith(params BuildingData[] buildings) => StartItemCity(Profile(buildings));

    private static Mesh? MeshOf(SceneObject model) => model.GetComponentInChildren<MeshRenderer>(true)?.Mesh;

    /// <summary>
    /// Loads a fresh copy, takes its mesh and destroys the copy at once, so no stray object stays
    /// in the scene. Comparing the result with Assert.Same works because copies of one resource
    /// share their mesh.
    /// </summary>
    private static Mesh? ResourceMesh(string name)
    {
        var fresh = Utils.CreateInstance(name, null, false)!;
        var mesh = MeshOf(fresh);
        SceneObject.DestroyImmediate(fresh);
        return mesh;
    }

    // ---------------------------------------------------------------- rebuild

    [Fact]
    public void The_city_is_rebuilt_from_the_profile_skipping_unbound_records()
    {
        // Only the building with config -1 counts as unbound; the two roads have config 0 and must
        // still come up. The fraction in 12.9 shows how stored coordinates become nodes.
        StartWith(
            Record(100001, GameItemType.Building, 3, 12.9f, 8.0f),
            Record(100002, GameItemType.Road, 0, 20, 20, GameRoadType.Corner, angle: 90),
            Record(100003, GameItemType.Building, -1, 30, 30),
            Record(100004, GameItemType.Road, 0, 24, 20, GameRoadType.StraightHorizontal));

        // Sorted because the test makes no demand on the dictionary's order.
        Assert.Equal(new[] { 100001, 100002, 100004 }, Items.items.Keys.OrderBy(k => k));
        var house = Items.items[100001];
        Assert.Equal(new MapNode(12, 8), house.StartNode); // truncated, not rounded
        Assert.False(house.IsNewbie);
        Assert.Equal((3, 1, GameItemType.Building), (house.ConfigId, house.Level, house.ItemType));
        Assert.Same(house, Map.GetNode(13, 9).Item);
        // An item stands at the centre of its footprint: a two by two house starting at (12, 8)
        // sits one unit further along both axes.
        Assert.Equal(At(12, 8) + new Vector3(1, 0, 1), house.Transform.Position);
        Assert.Equal(Global.SceneBuildingPath, house.SceneObject.Parent!.Path);

        var corner = Items.items[100002];
        Assert.Equal(GameRoadType.Corner, corner.Road.RoadType);
        Assert.Equal(Global.SceneRoadPath, corner.SceneObject.Parent!.Path);
        var model = corner.GetModel();
        Assert.Same(ResourceMesh("Road/_RoadCorner"), MeshOf(model));
        Assert.Equal(90, model.Transform.LocalEulerAngles.Y);
        Assert.True(model.Find(GameRoad.LightsName)!.ActiveSelf);
        Assert.Same(ResourceMesh("Road/_RoadStraightNormal"), MeshOf(Items.items[100004].GetModel()));

        Assert.Null(Map.GetNode(30, 30).Item);
        Assert.Equal(4, City.Buildings.Count); // the skipped record stays in the profile
    }

    [Fact]
    public void A_road_without_a_shape_is_rebuilt_without_a_model_and_painting_skips_it()
    {
        // Neither Unset nor 12 leads to a road model. Both roads still become items, so painting
        // meets items whose model is null.
        StartWith(
            Record(100001, GameItemType.Road, 0, 20, 20, GameRoadType.Unset),
            Record(100002, GameItemType.Road, 0, 22, 20, (GameRoadType)12),
            Record(100003, GameItemType.Building, 3, 10, 10));

        var unset = Items.items[100001];
        Assert.Null(unset.GetModelOrNull());
        Assert.Null(Items.items[100002].GetModelOrNull());
        Assert.Same(unset, Map.GetNode(20, 20).Item);

        var house = Items.items[100003];
        Items.DisplayWhiteModels(Array.Empty<GameItem>(), false, true);
        // Only the house is listed as painted, as the two roads have nothing to paint. The same
        // call with false at the end then gives the house its own material back.
        Assert.Equal(new[] { house }, Items.whiteItems);
        Items.DisplayWhiteModels(Array.Empty<GameItem>(), false, false);
        Assert.NotSame(Items.whiteMater, house.GetModel().GetComponentInChildren<MeshRenderer>()!.Material);
    }

    [Fact]
    public void A_record_that_cannot_be_shown_is_logged_and_kept_while_the_rest_comes_up()
    {
        StartWith(
            Record(100001, GameItemType.Building, 3, 10, 10),
            Record(100002, GameItemType.Building, 777, 14, 10), // no such row
            Record(100003, GameItemType.Building, 3, 60, 10),   // off the map
            Record(100001, GameItemType.Building, 3, 20, 10),   // the same id again
            Record(100005, GameItemType.Building, 3, 24, 10));

        // Each of the three bad records fails alone: the last one in the list, 100005, still comes
        // up after them.
        Assert.Equal(new[] { 100001, 100005 }, Items.items.Keys.OrderBy(k => k));
        Assert.True(Log.Contains("building 100002"));
        Assert.True(Log.Contains("lost house config"));
        Assert.True(Log.Contains("building 100003"));
        // A record that cannot be shown stays in the profile, so the player's data is not lost
        // with it.
        Assert.Equal(5, City.Buildings.Count);
        Assert.Null(Map.GetNode(14, 10).Item);
        Assert.Null(Map.GetNode(20, 10).Item);
        Assert.Single(Host.Runtime.FindAll<GameItem>(), i => i.Id == 100001);
        // Destroyed objects last until the end of the frame, so the count is right only after a
        // step.
        Host.Step();
        Assert.Equal(2, Host.Runtime.FindAll<GameItem>().Count); // the half-built ones are gone
    }

    /// <summary>
    /// Checks the square from (x0, z0) up to, but not including, x0 + size and z0 + size: 12, 24
    /// and 4 cover 12..15 by 24..27. A failure names the node.
    /// </summary>
    private void AssertHolds(GameItem item, int x0, int z0, int size)
    {
        for (int i = x0; i < x0 + size; i++)
            for (int j = z0; j < z0 + size; j++)
                Assert.True(ReferenceEquals(item, Map.GetNode(i, j).Item), $"node ({i},{j}) does not hold item {item.Id}");
    }

    [Fact]
    public void Records_that_overlap_or_leave_the_map_are_kept_aside_and_never_take_a_neighbours_ground()
    {
        // The second villa would cover 14..17 by 26..29 and so shares 14..15 by 26..27 with the
        // first. The fourth shares 48..49 by 32..33 with the third and also runs past the last
        // node, 49.
        StartWith(
            Record(100001, GameItemType.Building, 4, 12, 24),  // a villa on 12..15 x 24..27
            Record(100002, GameItemType.Building, 4, 14, 26),  // another villa over its corner
            Record(100003, GameItemType.Building, 4, 46, 30),  // a villa on the far edge, 46..49
            Record(100004, GameItemType.Building, 4, 48, 32)); // one over it that leaves the map (48..51)

        Assert.Equal(new[] { 100001, 100003 }, Items.items.Keys.Order());
        var villa = Items.items[100001];
        AssertHolds(villa, 12, 24, 4);
        AssertHolds(Items.items[100003], 46, 30, 4);
        // This node belongs to the rejected villa alone, so it would give away a footprint that
        // was written in part before the clash was found.
        Assert.Null(Map.GetNode(17, 29).Item); // the far corner of the villa kept aside
        Assert.True(Log.Contains("building 100002"));
        Assert.True(Log.Contains("building 100004"));
        Host.Step();
        Assert.Equal(2, Host.Runtime.FindAll<GameItem>().Count); // nothing of the others is shown

        // The player moves the villa two nodes on, still over the kept one: only its own ground changes hands.
        MoveByTouch(villa, 2, 0);
        Assert.Equal(new MapNode(14, 24), villa.StartNode);
        AssertHolds(villa, 14, 24, 4);
        Assert.Null(Map.GetNode(12, 24).Item);
        Assert.Null(Map.GetNode(17, 29).Item);
        var file = ReadProfileFile().Buildings;
        // Saving after the move writes the hidden records back with their own coordinates.
        Assert.Equal(new Vector2(14, 26), file.Single(b => b.Id == 100002).StartNode);
        Assert.Equal(new Vector2(48, 32), file.Single(b => b.Id == 100004).StartNode);

        // The next start shows the villas the player saw, where they were left.
        RestartCity(seed: 11);
        Host.Step();
        // The moved villa and the hidden one now overlap even more, yet the same two are shown,
        // because the load order still favours the first record.
        Assert.Equal(new[] { 100001, 100003 }, GameItemManager.Instance!.items.Keys.Order());
        Assert.Equal(new MapNode(14, 24), GameItemManager.Instance.items[100001].StartNode);
    }

    [Fact]
    public void A_second_record_with_the_same_id_is_kept_aside_and_moving_the_first_never_rewrites_it()
    {
        // The two records differ in config and place, so the checks at the end can tell which of
        // them a save has changed.
        StartWith(Record(100001, GameItemType.Building, 3, 12, 24), Record(100001, GameItemType.Building, 4, 20, 24));
        var house = Items.items[100001];
        Assert.Equal(3, house.ConfigId);
        Assert.Null(Map.GetNode(20, 24).Item);

        // Two moves take the house from (12, 24) to (14, 24) and then to (14, 26), so a second
        // save is tested on top of the first. The other record must still read config 4 at (20,
        // 24).
        MoveByTouch(house, 2, 0);
        MoveByTouch(house, 0, 2);

        var records = ReadProfileFile().Buildings.Where(b => b.Id == 100001).ToList();
        Assert.Equal(2, records.Count);
        Assert.Single(records, r => r.ConfigId == 3 && r.StartNode == new Vector2(14, 26));
        Assert.Single(records, r => r.ConfigId == 4 && r.StartNode == new Vector2(20, 24));
    }

    /// <summary>
    /// The first value of each row is a label for the failure message. The "kept" row is the
    /// control with a usable scale; the others must all fall back to a scale of one.
    /// </summary>
    public static TheoryData<string, Vector3> StoredScales => new()
    {
        { "kept", new Vector3(1, 1, 1) },
        { "missing", Vector3.Zero }, // a record written without it
        { "flat", new Vector3(1, 0, 1) },
        { "broken", new Vector3(float.NaN, 1, 1) },
        { "tiny", new Vector3(0.1f, 0.1f, 0.1f) },   // a footprint of no cell at all
        { "mirrored", new Vector3(-1, 1, -1) },      // a footprint of minus one cell
    };

    [Theory]
    [MemberData(nameof(StoredScales))]
    public void A_record_without_a_usable_scale_keeps_its_model_at_its_own_size(string why, Vector3 scale)
    {
        // A house and a road get the same scale, since both kinds must fall back. They stand side
        // by side on 10..11 and 12..13, so a wrong footprint of either would show on the nodes.
        var house = Record(100001, GameItemType.Building, 3, 10, 10);
        house.ModelScale = scale;
        var road = Record(100002, GameItemType.Road, 0, 12, 10, GameRoadType.StraightHorizontal);
        road.ModelScale = scale;
        StartWith(house, road);

        foreach (var id in new[] { 100001, 100002 })
        {
            var item = Items.items[id];
            Assert.True(Vector3.One == item.GetModel().Transform.LocalScale, why);
            // The height is compared with itself, so only the two ground sides are really checked.
            Assert.Equal(new Vector3(2, item.modelSize.Y, 2), item.modelSize);
            // The far node of the two by two footprint: a size worked out from a tiny or negative
            // scale would never reach it.
            Assert.Same(item, Map.GetNode(item.StartNode.x + 1, item.StartNode.z + 1).Item);
        }
    }

    [Fact]
    public void Production_times_are_restored_from_when_they_were_written()
    {
        // The tasks were written 1000 before now. The nail had 1500 left, so 500 remain; the steel
        // had 600, so it is over and stops at 0 instead of going to -400.
        var factory = Record(100001, GameItemType.Factory, 301, 10, 10);
        factory.Tasks.Add(new BuildingTaskData { AddTime = Now - 1000, ResType = ResourceType.NAIL, Outputs = 1, RemainingTime = 1500 });
        factory.Tasks.Add(new BuildingTaskData { AddTime = Now - 1000, ResType = ResourceType.STEEL, Outputs = 2, RemainingTime = 600 });
        StartWith(factory);

        var item = Items.items[100001];
        // The first count-down step ran on the start-up frame.
        Assert.Equal(new[] { "NAIL:499x1", "STEEL:0x2" }, item.Production.Tasks.Select(t => $"{t.ResType}:{t.RemainingTime}x{t.Outputs}"));
        Assert.Equal(1, item.Production.ReadyCollectionIndex); // the finished one is ready to collect
        var stored = City.Buildings[0].Tasks;
        Assert.Equal(new[] { 500, 0 }, stored.Select(t => t.RemainingTime));
        // What is stored now is the time left at start-up, so a second rebuild does not count the closed hours again.
        Assert.All(stored, t => Assert.Equal(Now, t.AddTime));
    }

    // ---------------------------------------------------------------- ids

    [Fact]
    public void Ids_are_drawn_from_100000_up_to_but_not_999999()
    {
        // The ids are not put into the dictionary, so this tests the range and not uniqueness.
        // Each end window checked below holds about one percent of the range, so an even draw puts
        // some fifty of the 5000 ids in each.
        var ids = Enumerable.Range(0, 5000).Select(_ => Items.GenerateId()).ToList();
        Assert.All(ids, id => Assert.InRange(id, 100000, 999998));
        Assert.True(ids.Max() > 990000 && ids.Min() < 110000, "the whole range is used");
    }

    [Fact]
    public void An_id_in_use_is_never_handed_out_again()
    {
        var random = Host.Runtime.Random;
        // The same seed replays the same draws, so reseeding with 42 makes the generator come to
        // the first id again.
        random.Reseed(42);
        int first = Items.GenerateId();
        random.Reseed(42);
        Items.items[first] = Build(3, 10, 10);

        int next = Items.GenerateId();
        Assert.NotEqual(first, next);
        Assert.InRange(next, 100000, 999998);
    }

    // ---------------------------------------------------------------- adding and removing

    [Fact]
    public void A_new_building_in_edit_mode_is_selected_and_everything_else_turns_white()
    {
        var neighbour = Build(3, 30, 30);
        var house = Items.AddItem(new MapNode(10, 10), GameItemType.Building, 3, true)!;

        Assert.True(house.IsNewbie);
        Assert.InRange(house.Id, 100000, 999998);
        Assert.Same(house, Items.items[house.Id]);
        Assert.Same(house, EventManager.Instance!.tapItem);
        Assert.Equal("Green", ShownBox(house));
        Assert.True(house.UI.ConfirmVisible);
        Assert.Equal(new[] { neighbour }, Items.whiteItems);
        // Until it is confirmed, a new building is in the manager's dictionary only, with no claim
        // on the map and no record in the profile.
        Assert.Null(Map.GetNode(10, 10).Item);
        Assert.DoesNotContain(City.Buildings, b => b.Id == house.Id);
    }

    [Fact]
    public void A_building_added_outside_edit_mode_goes_straight_to_the_grid_and_the_profile()
    {
        // With false as the last argument there is no confirming step: the node, the record and
        // the cleared newbie mark are all there when the call returns, and nothing gets selected.
        var house = Items.AddItem(new MapNode(10, 10), GameItemType.Building, 3, false)!;
        Assert.False(house.IsNewbie);
        Assert.Same(house, Map.GetNode(11, 11).Item);
        Assert.Contains(City.Buildings, b => b.Id == house.Id);
        Assert.Null(EventManager.Instance!.tapItem);
    }

    [Fact]
    public void Removing_a_confirmed_building_gives_back_its_sums_clamped_at_zero_but_not_its_gold()
    {
        var house = Build(3, 10, 10); // population 5, electricity 2, water 3
        var p = City;
        p.Peoples = 3;
        p.ElectricRequirement = 10;
        p.WaterRequirement = 1;
        int gold = p.Gold;
        // Reading the notes also empties them, so the later check sees only what the removal
        // sends.
        TakeNotes();

        Items.RemoveItem(house);
        // The house takes back 5, 2 and 3: people 3 - 5 stops at 0, electricity 10 - 2 gives 8,
        // and water 1 - 3 stops at 0.
        Assert.Equal((0, 8, 0), (p.Peoples, p.ElectricRequirement, p.WaterRequirement));
        Assert.Equal(gold, p.Gold);
        Assert.Equal(new[] { "UpdataCityBase" }, TakeNotes());
        Assert.Null(Map.GetNode(10, 10).Item);
        Assert.DoesNotContain(p.Buildings, b => b.Id == house.Id);
        Assert.DoesNotContain(house.Id, Items.items.Keys);
        Assert.True(SceneObject.Exists(house.SceneObject)); // gone at the end of the frame
        Host.Step();
        Assert.False(SceneObject.Exists(house.SceneObject));
    }

    [Fact]
    public void Removing_the_same_building_twice_gives_its_sums_back_once()
    {
        var house = Build(3, 10, 10); // population 5
        var p = City;
        p.Peoples = 20;
        Items.RemoveItem(house);
        Assert.Equal(15, p.Peoples);
        TakeNotes();

        // No frame has passed, so the object still exists and the second call gets a live item.
        // People must stay at 15 and not drop to 10.
        Items.RemoveItem(house);
        Assert.Equal(15, p.Peoples);
        Assert.Empty(TakeNotes());
        Assert.DoesNotContain(p.Buildings, b => b.Id == house.Id);
    }

    [Fact]
    public void Removing_a_new_unconfirmed_building_or_nothing_changes_no_sums()
    {
        var p = City;
        p.Peoples = 3;
        // A building that was never confirmed has added nothing to the city's sums, so taking its
        // 5 people off would leave the total too low.
        var house = Items.AddItem(new MapNode(10, 10), GameItemType.Building, 3, true)!;
        TakeNotes();
        Items.RemoveItem(house);
        Items.RemoveItem(null);
        Assert.Equal(3, p.Peoples);
        Assert.Empty(TakeNotes());
    }

    [Fact]
    public void Items_of_a_kind_are_listed_by_their_type()
    {
        var a = Build(3, 10, 10);
        var b = Build(4, 20, 20);
        Build(501, 30, 30);
        Road(40, 40);
        // The turbine and the road must not appear among the buildings. Ids are sorted on both
        // sides, as the order of the list is not part of the check.
        Assert.Equal(new[] { a.Id, b.Id }.Order(), Items.getTypeList(GameItemType.Building).Select(i => i.Id).Order());
        Assert.Single(Items.getTypeList(GameItemType.Road));
        Assert.Empty(Items.getTypeList(GameItemType.Park));
    }

    // ---------------------------------------------------------------- the white look

    private static Material[][] MaterialsOf(GameItem item) =>
        item.GetModel().GetComponentsInChildren<MeshRenderer>(true).Select(r => r.Materials).ToArray();

    [Fact]
    public void Editing_paints_every_renderer_of_every_other_item_white_and_stops_its_animation()
    {
        var house = Build(3, 10, 10);
        var turbine = Build(501, 20, 20);
        var road = Road(30, 30);
        Host.Step(); // the turbine's blades start turning on their first frame
        var animation = turbine.GetModel().GetComponentInChildren<Animation>()!;
        Assert.True(animation.IsPlaying);
        // The materials are recorded before editing starts, because the later checks need the real
        // ones to compare with.
        var turbineBefore = MaterialsOf(turbine);
        var roadBefore = MaterialsOf(road);
        var houseBefore = MaterialsOf(house);
        Assert.True(turbineBefore.Length > 1, "the turbine has more than one renderer");

        // A long press starts editing the house, which is what paints all the others.
        LongPress(house);
        var white = Items.whiteMater!;
        Assert.Same(Resources.Load<Material>("Map/001"), white);
        foreach (var item in new[] { turbine, road })
        {
            var now = MaterialsOf(item);
            Assert.All(now, m => Assert.All(m, x => Assert.Same(white, x)));
        }
        // Painting must fill each material slot and keep their number, or a mesh with several
        // materials would lose parts of its look.
        Assert.Equal(turbineBefore.Select(m => m.Length), MaterialsOf(turbine).Select(m => m.Length));
        Assert.Equal(houseBefore, MaterialsOf(house)); // the edited one keeps its colours
        Assert.False(animation.IsPlaying);

        // Cancelling has to undo both effects, the white materials and the stopped animation.
        house.UI.ClickCancel();
        Assert.Equal(turbineBefore, MaterialsOf(turbine));
        Assert.Equal(roadBefore, MaterialsOf(road));
        Assert.True(animation.IsPlaying);
    }

    [Fact]
    public void Road_removal_paints_only_the_buildings()
    {
        var house = Build(3, 10, 10);
        var road = Road(30, 30);
        var roadBefore = MaterialsOf(road);
        // The middle argument keeps roads out of the painting, so they stay readable while the
        // player picks which ones to remove.
        Items.DisplayWhiteModels(Array.Empty<GameItem>(), true, true);
        Assert.Equal(roadBefore, MaterialsOf(road));
        Assert.All(MaterialsOf(house), m => Assert.All(m, x => Assert.Same(Items.whiteMater, x)));
    }

    [Fact]
    public void Painting_again_before_restoring_still_gives_the_real_colours_back()
    {
        var house = Build(3, 10, 10);
        var villa = Build(4, 20, 20);
        var before = MaterialsOf(villa);
        Items.DisplayWhiteModels(new[] { house }, false, true);
        // The villa is already white here. If this call took white for its real material, the
        // restore below would give white back.
        Items.DisplayWhiteModels(Array.Empty<GameItem>(), false, true);
        Items.DisplayWhiteModels(Array.Empty<GameItem>(), false, false);
        Assert.Equal(before, MaterialsOf(villa));
    }

    // ---------------------------------------------------------------- gestures

    [Fact]
    public void A_drag_of_another_item_than_the_one_that_started_is_ignored()
    {
        var house = Build(3, 10, 10);
        var other = Build(3, 20, 20);
        // The start event fixes which item the gesture belongs to; later drag events count only
        // for that item.
        Items.OnItemDragStart(new TouchEvent { point = At(10, 10), item = house });
        Items.OnItemDrag(new TouchEvent { point = At(30, 30), item = other });
        Assert.Equal(new MapNode(10, 10), house.StartNode);
        Assert.Equal(new MapNode(20, 20), other.StartNode);

        Items.OnItemDrag(new TouchEvent { point = At(30, 30), item = house });
        Assert.Equal(new MapNode(30, 30), house.StartNode);
        // Stopping accepts null, and dragItem still points to the house afterwards.
        Items.OnItemDragStop(null);
        Assert.Same(house, Items.dragItem);
    }

    /// <summary>
    /// The ground point in the middle of the screen tells where the camera is looking, which is how
    /// the tests measure centring.
    /// </summary>
    private Vector3 GroundAtScreenCentre() =>
        Utils.TryGetRaycastHitGround(new Vector2(Host.Runtime.Screen.Width / 2, Host.Runtime.Screen.Height / 2));

    /// <summary>
    /// Leaves out the height, as only the distance along the ground matters for centring.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_short_tap_centres_the_item_and_opens_its_card_one_frame_later()
    {
        var factory = Build(301, 40, 10);
        Host.Step();
        // The factory must start well away from the centre, or the closeness checked at the end
        // would prove nothing.
        Assert.True(Flat(GroundAtScreenCentre(), factory.Transform.Position) > 5);
        Items.OnItemTouch(new TouchEvent { item = factory });
        Assert.Same(factory, Items.TouchItem);
        Assert.False(factory.UI.ProductUIVisible);
        Host.Step();
        Assert.True(factory.UI.ProductUIVisible);

        Host.RunSeconds(2);
        Assert.True(Flat(GroundAtScreenCentre(), factory.Transform.Position) < 0.2f);
    }

    [Fact]
    public void Focusing_glides_the_camera_onto_the_item()
    {
        var house = Build(3, 44, 44);
        // The focus is a routine spread over frames, so the host has to run for a while before the
        // camera arrives.
        house.StartRoutine(house.FocusOnScreen(0.5f));
        Host.RunSeconds(2);
        Assert.True(Flat(GroundAtScreenCentre(), house.Transform.Position) < 0.2f);
    }

    [Fact]
    public void A_short_tap_on_a_finished_product_collects_it_and_opens_nothing()
    {
        var factory = Build(301, 10, 10);
        factory.Production.AddTask(ResourceType.NAIL);
        Host.RunSeconds(1.5f);
        Assert.Equal(0, factory.Production.ReadyCollectionIndex);

        // The camera position is kept to show that the tap collects the product instead of
        // centring the factory.
        var rig = EventManager.Instance!.Transform.Position;
        Items.OnItemTouch(new TouchEvent { item = factory });
        Host.Step();
        Assert.Equal(rig, EventManager.Instance.Transform.Position);
        Assert.Empty(factory.Production.Tasks);
        Assert.Equal(-1, factory.Production.ReadyCollectionIndex);
        Assert.False(factory.UI.ProductUIVisible);
    }

    [Fact]
    public void A_tap_on_bare_ground_closes_the_card_of_the_touched_item()
    {
        var house = Build(3, 10, 10);
        Items.OnItemTouch(new TouchEvent { item = house });
        // The wait also matters for the pointer: screen points depend on the camera, so they are
        // worked out only once it has come to rest.
        Host.RunSeconds(2); // the camera has centred the house
        Assert.True(house.UI.ProductUIVisible);

        // The pointer over the house: the card stays.
        Host.Move(Host.ScreenPointOf(house.Transform.Position + new Vector3(0, 0.5f, 0)));
        Host.Step();
        // The event carries neither item nor point, and still the card stays: what counts is where
        // the pointer is, which is why the pointer is moved before each tap.
        Items.OnTapGround(new TouchEvent());
        Assert.True(house.UI.ProductUIVisible);

        Host.Move(Host.ScreenPointOf(At(30, 30)));
        Host.Step();
        Items.OnTapGround(new TouchEvent { point = At(30, 30) });
        Assert.False(house.UI.ProductUIVisible);
        // Closing the card does not forget the item; TouchItem still holds the house.
        Assert.Same(house, Items.TouchItem);
    }
}
