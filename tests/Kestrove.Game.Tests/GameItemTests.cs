/*
 * Checks how city items are measured, dragged, confirmed, cancelled and upgraded, by running the
 * real managers against a house table with known figures. ItemCityTest writes that table, starts
 * the city on first use through its Host, City, Items and Map properties, and offers helpers that
 * place and drag items. GameItemTests builds its cases on those helpers and then compares the
 * item, the map grid, the profile and the HUD icons. NotifyLog is bound once the first frame has
 * run, so a test can drain and compare the notifications an action sent. The static Row helper
 * reads the loaded table and does not start the city itself.
 */
using System.Globalization;
using System.Numerics;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.roads;
using Kestrove.Game.ui;
using Kestrove.Game.worldui;

namespace Kestrove.Game.Tests;

/// <summary>Records every notification of the kinds the item code sends, with its first argument.</summary>
internal sealed class NotifyLog
{
    /// <summary>
    /// Kept in arrival order, so a test can check the sequence as well as the set. TakeNotes copies
    /// it and then empties it.
    /// </summary>
    public readonly List<string> Seen = new();

    /// <summary>
    /// Nothing here calls the handlers directly; they are reached through their Observer attribute
    /// once the log is bound to the ClientNotifier.
    /// </summary>
    [Observer(NotifyType.UpdataCityBase)]
    private void OnCityBase(GameEvent e) => Seen.Add("UpdataCityBase" + Args(e));

    [Observer(NotifyType.UpdataGold)]
    private void OnGold(GameEvent e) => Seen.Add("UpdataGold" + Args(e));

    [Observer(NotifyType.UpdataCityExp)]
    private void OnExp(GameEvent e) => Seen.Add("UpdataCityExp" + Args(e));

    /// <summary>
    /// Joins the arguments with commas inside brackets, so an experience gain of 10 is logged as
    /// "UpdataCityExp(10)", while a notification without arguments is logged by its bare name.
    /// </summary>
    private static string Args(GameEvent e) => e.Items.Count == 0 ? "" : "(" + string.Join(",", e.Items) + ")";
}

/// <summary>
/// The real city scene (through <see cref="CityTest"/>) with a house table of its own in the data folder, so
/// the figures the tests check do not follow the game's balance, an optional stored profile, and helpers that
/// place, press and drag items as the player's gestures do.
/// </summary>
public abstract class ItemCityTest : CityTest
{
    /// <summary>Rows: id, modle, type, price, population, exp, electriCcost, waterCcost, electricValue, waterValue, productItem.</summary>
    private static readonly (int Id, string Modle, int Type, int Price, int Population, int Exp, int ECost, int WCost, int EValue, int WValue, string Product)[] Rows =
    {
        (3, "Home_Cottage_1", 1, 300, 5, 10, 2, 3, 0, 0, "0"),
        (4, "Home_Villa_1", 1, 800, 12, 0, 4, 4, 0, 0, "0"),
        (6, "Home_Apartment_4", 1, 2000, 40, 30, 6, 6, 0, 0, "0"),
        (301, "Factory_Nail_1", 3, 1200, 0, 15, 5, 2, 0, 0, "2"),
        (401, "Water_Tower_1", 4, 500, 0, 5, 1, 0, 0, 8, "0"),
        (501, "Power_Wind_1", 5, 600, 0, 5, 0, 1, 10, 0, "0"),
        (601, "Park_Garden_1", 6, 100, 0, 0, 0, 0, 0, 0, "0"),
    };

    private readonly NotifyLog _notes = new();
    /// <summary>
    /// Set as the last step of StartItemCity. Until then the Host, City, Items and Map properties
    /// would start the city again.
    /// </summary>
    private bool _started;

    /// <summary>Starts the city, with the given profile on disk (else a new one), and runs its first frame.</summary>
    protected void StartItemCity(CityData? profile = null)
    {
        // The table and the optional profile have to be on disk before StartCity, so that the city
        // starts from them.
        WriteHouseTable();
        if (profile != null) File.WriteAllBytes(ProfilePath, Json.SerializeUtf8(profile));
        StartCity(seed: 11);
        // Uses base.Host on purpose: the Host property of this class calls Ensure, and with
        // _started still false that would call StartItemCity again without end.
        base.Host.Step();
        // Bound after the first frame, so notifications sent while the city starts up do not reach
        // the log.
        ClientNotifier.Instance().Bind(_notes);
        _started = true;
    }

    /// <summary>
    /// Starts a city with a new profile unless one is running. A test that needs a stored profile
    /// must call StartItemCity itself before it touches Host, City, Items or Map, because the first
    /// use of those settles the profile.
    /// </summary>
    private void Ensure()
    {
        if (!_started) StartItemCity();
    }

    /// <summary>
    /// Hides the base property so that merely asking for the host starts the city. Tests that call
    /// StartWorld instead must keep away from this property and the other three like it.
    /// </summary>
    protected new HeadlessHost Host
    {
        get
        {
            Ensure();
            return base.Host;
        }
    }

    /// <summary>The live city record (the city is started first).</summary>
    protected new CityData City
    {
        get
        {
            Ensure();
            return GameDataManager.Instance.KestroveData;
        }
    }

    /// <summary>
    /// Looked up again at each use rather than cached, and a missing manager fails here with a
    /// clear message instead of as a null reference later in a test.
    /// </summary>
    protected GameItemManager Items
    {
        get
        {
            Ensure();
            return GameItemManager.Instance ?? throw new InvalidOperationException("no item manager");
        }
    }

    protected GameMapManager Map
    {
        get
        {
            Ensure();
            return GameMapManager.Instance ?? throw new InvalidOperationException("no map");
        }
    }

    /// <summary>The notifications sent since the last call.</summary>
    protected List<string> TakeNotes()
    {
        Ensure();
        ClientNotifier.Instance().NotifyAll(NotifyType.None); // applies a pending bind
        // The copy must come before the Clear: returning Seen itself would hand the caller a list
        // that is emptied on the next line.
        var seen = _notes.Seen.ToList();
        _notes.Seen.Clear();
        return seen;
    }

    /// <summary>
    /// Reads the loaded table without calling Ensure, so the city must already be running. An id
    /// missing from the table throws rather than returning null.
    /// </summary>
    protected static houseConfig Row(int id) => DateManager.DateMgr.GetHomeInfo(id) ?? throw new InvalidOperationException("no row " + id);

    /// <summary>World point of a node's corner: what the finger reports over that node.</summary>
    protected static Vector3 At(int x, int z) => new MapNode(x, z).GetPos();

    /// <summary>A confirmed building, placed outside edit mode (grid and profile).</summary>
    protected GameItem Build(int configId, int x, int z)
    {
        // Must precede Row, which needs the loaded table and does not start the city itself.
        Ensure();
        // The item type comes from the row's type column, so id 301 is added as type 3 and id 4 as
        // type 1. The caller only has to know the id.
        var row = Row(configId);
        return Items.AddItem(new MapNode(x, z), (GameItemType)row.type, configId, false) ?? throw new InvalidOperationException("no item");
    }

    /// <summary>A new building from the build menu, being placed.</summary>
    protected GameItem NewHouse(int x, int z) =>
        Items.AddItem(new MapNode(x, z), GameItemType.Building, 3, true) ?? throw new InvalidOperationException("no item");

    /// <summary>A confirmed road piece of a shape at a node.</summary>
    protected GameItem Road(int x, int z, GameRoadType type = GameRoadType.StraightVertical)
    {
        // Assembles the road by hand because its shape has to be known before a model can be
        // chosen. The position and the cleared IsNewbie flag are set before AddItem, which is
        // given nothing but the item and must find both on it.
        var road = Items.GenerateGameItem(GameItemType.Road) ?? throw new InvalidOperationException("no road");
        road.ItemType = GameItemType.Road;
        road.ConfigId = 0;
        road.Road.RoadType = type;
        // Null for a shape that has no model, such as Unset. The road is then still placed, only
        // without a model, which the last test relies on.
        var name = GameItemManager.RoadModelName(type);
        if (name != null) road.CreateModel(new GameItemModel(name), true);
        road.SetPos(new MapNode(x, z));
        road.IsNewbie = false;
        Items.AddItem(road);
        return road;
    }

    /// <summary>Begins editing an existing item as a long press does.</summary>
    protected void LongPress(GameItem item)
    {
        // Sets the selection and calls the tap handler directly, with no touch input and no
        // waiting. MoveByTouch goes through the real input path instead.
        EventManager.Instance!.tapItem = item;
        Items.OnItemTap(new TouchEvent { item = item });
    }

    /// <summary>
    /// Picks an item up with a long press at its screen point, drags it by (dx, dz) nodes with the finger and
    /// confirms with Enter, as a player does.
    /// </summary>
    protected void MoveByTouch(GameItem item, int dx, int dz)
    {
        // Aims at the middle of the item's height, so the press lands on its body. The ground
        // point behind that pixel is not the item's corner, so the drag below is measured from
        // that ground point and not from the item.
        var at = Host.ScreenPointOf(item.Transform.Position + new Vector3(0, item.modelSize.Y * 0.5f, 0));
        var grabbed = Utils.TryGetRaycastHitGround(at);
        Host.Press(at);
        Host.Hold(1.2f);
        // Proves that the hold was long enough to select the item; otherwise the moves below would
        // not be dragging it.
        Assert.Same(item, EventManager.Instance!.tapItem);
        // Eight equal steps with a frame after each, so the drag handlers see a moving finger and
        // not one jump. With dx = 4 the finger advances half a node per frame and ends exactly 4
        // nodes away.
        for (int i = 1; i <= 8; i++)
        {
            Host.Move(Host.ScreenPointOf(grabbed + new Vector3(dx, 0, dz) * (i / 8f)));
            Host.Step();
        }
        Host.Release();
        Host.Step();
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.Null(EventManager.Instance.tapItem);
    }

    /// <summary>One drag of the selected item from its own corner to the corner of node (x, z).</summary>
    protected void Drag(GameItem item, int x, int z)
    {
        // Grabbing the item by its own corner makes the grab offset zero, so the node under the
        // finger is also the target for the corner. For a grab away from the corner, send the two
        // events by hand as the map edge test does.
        Items.OnItemDragStart(new TouchEvent { point = item.StartNode.GetPos(), item = item });
        Items.OnItemDrag(new TouchEvent { point = At(x, z), item = item });
    }

    /// <summary>The shown edit box ("Blue", "Green", "Red"), or nothing.</summary>
    protected static string? ShownBox(GameItem item)
    {
        // Several visible boxes are joined, as in "Blue+Green", so a comparison with a single
        // colour fails and shows which boxes were on.
        var shown = item.boxContainer!.Children.Where(b => b.ActiveSelf).Select(b => b.Name).ToList();
        return shown.Count switch { 0 => null, 1 => shown[0], _ => string.Join("+", shown) };
    }

    private void WriteHouseTable()
    {
        // The values joined below must follow this column order, which differs from the order in
        // Rows: here the electric and water values come before the costs. Row 3 becomes
        // "3|3|Row3|icon3|Home_Cottage_1|0|1|300|10|0|1|||1|5|0|10|0|0|0|1|2|3|0|0|10", 26 fields
        // like the header.
        const string header = "id|Id|name|icon|modle|nextId|level|price|time|productItem|productlimit|updateItem|number|type|population|addVal|exp|makeValue|electricValue|waterValue|limitlevel|electriCcost|waterCcost|fireSize|gold|buildingnumber";
        var lines = new List<string> { "buildings", "types", header };
        foreach (var r in Rows)
            lines.Add(string.Join("|", r.Id, r.Id, "Row" + r.Id, "icon" + r.Id, r.Modle, "0", 1, r.Price, 10, r.Product, "1", "", "", r.Type,
                r.Population, 0, r.Exp, 0, r.EValue, r.WValue, 1, r.ECost, r.WCost, 0, 0, 10));
        var dir = Path.Combine(DataDir, "template");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "house.txt"), string.Join("\n", lines));
    }
}

/// <summary>
/// xUnit creates a new instance for each test case, so _started is false and the log is empty when
/// a case begins, and each case starts its own city or world.
/// </summary>
public class GameItemTests : ItemCityTest
{
    // ---------------------------------------------------------------- measuring

    public static IEnumerable<object[]> Meshes => new[]
    {
        // mesh size, model scale, footprint and height
        new object[] { new Vector3(2.6f, 3f, 3.4f), 1f, new Vector3(4, 3, 4) },
        new object[] { new Vector3(3.8f, 1.2f, 2.1f), 1f, new Vector3(4, 1, 2) },
        new object[] { new Vector3(1.9f, 0.6f, 1.2f), 1f, new Vector3(2, 1, 2) },
        // halves go to the even neighbour before odd sides are raised: 2.5 -> 2, 4.5 -> 4, 1.5 -> 2
        new object[] { new Vector3(2.5f, 4.5f, 1.5f), 1f, new Vector3(2, 4, 2) },
        // the world scale counts: 1.9 x 2 = 3.8 -> 4
        new object[] { new Vector3(1.9f, 1f, 0.9f), 2f, new Vector3(4, 2, 2) },
    };

    /// <summary>
    /// Each side is rounded and then raised to the next even number, while the height is only
    /// rounded: 2.6 x 3 x 3.4 rounds to 3 x 3 x 3 and gives 4 x 3 x 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void A_model_measures_its_first_mesh_rounded_with_even_sides(Vector3 meshSize, float scale, Vector3 expected)
    {
        StartWorld();
        var model = new SceneObject("Model");
        // The scale is set on the root while the mesh sits on a child, so a measurement that used
        // only the child's local scale would fail the case with scale 2.
        model.Transform.LocalScale = new Vector3(scale);
        // The mesh sits on a child, as on models with a separate base, and a second mesh is ignored.
        var body = new SceneObject("Body");
        body.SetParent(model);
        body.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().Box(Vector3.Zero, meshSize, Color.White).Build("Body");
        // Large enough to be noticed: if this 9 unit box were measured, the sides would come out
        // as 10.
        var extra = new SceneObject("Extra");
        extra.SetParent(model);
        extra.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(9), Color.White).Build("Extra");
        // Cleared so that the log checks below can only be met by this one measurement.
        Log.ClearRecent();

        Assert.Equal(expected, GameItem.CalModelSize(model));
        Assert.True(Log.Contains("originSize"));
        // Formatted with the invariant culture, so the expected text is "size(4.00" on a machine
        // that writes decimal commas too.
        Assert.True(Log.Contains("size(" + expected.X.ToString("0.00", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The fallback footprint matters to items that have no model, since they still need ground to
    /// stand on. The missing "originSize" entry shows that no measurement was made.
    /// </summary>
    [Fact]
    public void A_model_without_a_mesh_keeps_two_by_two_and_height_two()
    {
        StartWorld();
        var model = new SceneObject("Empty");
        new SceneObject("Child").SetParent(model);
        model.AddComponent<MeshRenderer>(); // a renderer with no mesh is no mesh
        Log.ClearRecent();

        Assert.Equal(new Vector3(2, 2, 2), GameItem.CalModelSize(model));
        Assert.False(Log.Contains("originSize"));
    }

    [Fact]
    public void A_built_model_sizes_the_collider_and_the_edit_boxes_and_stands_the_item_on_its_footprint()
    {
        var villa = Build(4, 10, 20);

        // Only the sides are fixed at 4; the height is whatever the model has, so the later checks
        // are written relative to it.
        Assert.Equal(new Vector3(4, villa.modelSize.Y, 4), villa.modelSize);
        var collider = villa.SceneObject.GetComponent<BoxCollider>()!;
        Assert.Equal(villa.modelSize, collider.Size);
        // A centre at half the height makes the collider reach from the item's origin on the
        // ground up to the top of the model.
        Assert.Equal(new Vector3(0, villa.modelSize.Y / 2, 0), collider.Center);
        Assert.Equal(Global.LayerGameItem, villa.SceneObject.Layer);
        foreach (var box in villa.boxContainer!.Children)
        {
            Assert.Equal(villa.modelSize, box.Transform.LocalScale);
            Assert.Equal(new Vector3(0, villa.modelSize.Y / 2, 0), box.Transform.LocalPosition);
        }
        Assert.Equal(new[] { "Blue", "Green", "Red" }, villa.boxContainer.Children.Select(b => b.Name));
        // The middle of the 4 x 4 footprint whose corner is node (10, 20).
        Assert.Equal(At(10, 20) + new Vector3(2, 0, 2), villa.Transform.Position);
    }

    [Fact]
    public void Edit_boxes_show_one_colour_at_a_time()
    {
        var house = Build(3, 10, 10);
        house.DisplayEditBox(BoxColor.Red);
        Assert.Equal("Red", ShownBox(house));
        house.DisplayEditBox(BoxColor.Blue);
        Assert.Equal("Blue", ShownBox(house));
        // A value outside the enum leaves the box that is already showing; it neither hides it nor
        // throws.
        house.DisplayEditBox((BoxColor)7);
        Assert.Equal("Blue", ShownBox(house));
        house.HideEditBox();
        Assert.Null(ShownBox(house));
    }

    // ---------------------------------------------------------------- dragging

    [Theory]
    [InlineData(50, 12, 46, 10)] // snapped target 48: 48 + 4 > 50, so 50 - 4
    [InlineData(0, 12, 0, 10)]   // target -2 becomes 0
    [InlineData(24, 50, 22, 46)]
    [InlineData(24, 0, 22, 0)]
    public void A_four_by_four_building_is_kept_on_the_map(int fingerX, int fingerZ, int expectedX, int expectedZ)
    {
        // With its corner at (20, 20) and the finger down at (22, 22), the villa keeps an offset
        // of 2 on both axes. In the third case the finger at (24, 50) aims the corner at (22, 48);
        // 48 + 4 passes the edge at 50, so z becomes 46.
        var villa = Build(4, 20, 20);
        LongPress(villa);
        // The finger grabbed the villa two nodes in from its corner.
        Items.OnItemDragStart(new TouchEvent { point = At(22, 22), item = villa });
        Items.OnItemDrag(new TouchEvent { point = At(fingerX, fingerZ), item = villa });

        Assert.Equal(new MapNode(expectedX, expectedZ), villa.StartNode);
    }

    [Fact]
    public void A_drag_step_that_snaps_to_the_start_node_changes_nothing()
    {
        Road(8, 10);
        var house = Build(3, 10, 10);
        LongPress(house);
        var model = house.GetModel();
        // An angle of 45 is none of the four facings a road can give, and the box is hidden after
        // the long press, so any turn or redisplay during the drag step would be seen.
        model.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        house.HideEditBox();
        var position = house.Transform.Position;

        Items.OnItemDragStart(new TouchEvent { point = At(10, 10), item = house });
        // 10.4 and 9.6 snap to 10: the same node, so no move, no box and no facing of the road on the left.
        Items.OnItemDrag(new TouchEvent { point = At(10, 10) + new Vector3(0.4f, 0, -0.4f), item = house });

        Assert.Equal(new MapNode(10, 10), house.StartNode);
        Assert.Equal(position, house.Transform.Position);
        Assert.Equal(45, model.Transform.LocalEulerAngles.Y);
        Assert.Null(ShownBox(house));
    }

    [Theory]
    [InlineData(22, 20, 90f)]  // the road is on the left
    [InlineData(20, 18, 180f)] // in front
    [InlineData(18, 20, 270f)] // on the right
    [InlineData(20, 22, 0f)]   // behind
    [InlineData(30, 30, 0f)]   // no road
    public void A_dragged_building_turns_to_the_road_beside_it(int x, int z, float angle)
    {
        // The road covers nodes 20 and 21 on both axes. A house at (22, 20) covers x 22 and 23 and
        // so touches it with its left side; at (20, 18) it covers z 18 and 19 and has the road in
        // front.
        Road(20, 20);
        var house = Build(3, 40, 40);
        LongPress(house);
        Drag(house, x, z);

        Assert.Equal(new MapNode(x, z), house.StartNode);
        Assert.Equal(angle, house.GetModel().Transform.LocalEulerAngles.Y);
        Assert.Equal(0, house.modelAngle.Y); // only confirming takes the facing over
    }

    /// <summary>
    /// Either facing is correct on any single step, so the test collects the angles over many
    /// steps. If the two sides are equally likely, 24 rounds miss one of them about once in 8
    /// million runs.
    /// </summary>
    [Fact]
    public void With_roads_on_two_sides_each_step_picks_one_of_them()
    {
        Road(8, 10);  // left of (10, 10)
        Road(10, 12); // in front of it
        var house = Build(3, 30, 30);
        LongPress(house);
        var angles = new HashSet<float>();
        for (int i = 0; i < 24; i++)
        {
            Drag(house, 10, 10);
            angles.Add(house.GetModel().Transform.LocalEulerAngles.Y);
            // Going away again is necessary: a drag step that ends on the node where the house
            // already stands changes nothing, so no new side would be picked.
            Drag(house, 30, 30);
        }
        Assert.Equal(new HashSet<float> { 90f, 180f }, angles);
    }

    [Fact]
    public void The_box_is_green_on_free_ground_and_red_over_another_building_or_a_road()
    {
        Build(4, 20, 20);
        Road(30, 30);
        var house = Build(3, 10, 10);
        LongPress(house);
        Assert.Equal("Green", ShownBox(house));

        // The villa covers nodes 20 to 23, so the house at (22, 22) lies over only one quarter of
        // it. A partial overlap is enough for red.
        Drag(house, 22, 22);
        Assert.Equal("Red", ShownBox(house));
        Drag(house, 30, 30);
        Assert.Equal("Red", ShownBox(house));
        Drag(house, 10, 10); // its own old place, which the grid still holds, is free for it
        Assert.Equal("Green", ShownBox(house));
    }

    // ---------------------------------------------------------------- confirm and cancel

    [Fact]
    public void Confirming_a_new_house_pays_counts_reports_and_stores_it()
    {
        var p = City;
        int gold = p.Gold, people = p.Peoples;
        // Two conditions that differ only in the house id: placing house 3 must advance the first
        // and leave the second at 0.
        TaskManager.Instance.task.taskConditions = new List<TaskCondition> { new("house", "3", 0, 5), new("house", "4", 0, 5) };
        // Discards what was logged so far and makes the pending bind take effect, so the later
        // call returns only what placing and confirming sent.
        TakeNotes();
        var house = NewHouse(10, 10);
        Assert.True(house.IsNewbie);
        Assert.Same(house, EventManager.Instance!.tapItem);
        Assert.Null(Map.GetNode(10, 10).Item); // not on the grid before it is confirmed
        Assert.Equal(-1, GameDataManager.Instance.GetBuildingIndexById(house.Id));

        // Moved before it is confirmed, so the grid and record checks can tell the final node from
        // the one where placing began.
        Drag(house, 16, 12);
        Assert.True(house.UI.ConfirmVisible);
        house.UI.ClickConfirm();

        // The figures come from row 3 of the table: price 300, population 5, electric cost 2,
        // water cost 3 and 10 experience. Changing that row means changing these checks.
        Assert.Equal(gold - 300, p.Gold);
        Assert.Equal(people + 5, p.Peoples);
        Assert.Equal((2, 3, 0, 0), (p.ElectricRequirement, p.WaterRequirement, p.ElectricPower, p.WaterPower));
        Assert.Equal(new[] { "UpdataCityBase", "UpdataGold", "UpdataCityExp(10)" }, TakeNotes());
        Assert.Equal(1, TaskManager.Instance.task.taskConditions[0].nowAmount);
        Assert.Equal(0, TaskManager.Instance.task.taskConditions[1].nowAmount);

        var flights = Host.Runtime.FindAll<FlyNotify>();
        Assert.Equal(new[] { "EXP +10", "People +5" },
            flights.Select(f => f.iconResource.Single(i => i.SceneObject.ActiveSelf).SceneObject.Name + " " + f.textContent!.Text));
        Assert.All(flights, f => Assert.Same(house, f.item));

        Assert.False(house.IsNewbie);
        Assert.False(house.UI.ConfirmVisible);
        Assert.Null(EventManager.Instance.tapItem);
        Assert.Null(ShownBox(house));
        // Node (17, 13) is the far cell of the 2 x 2 footprint at (16, 12), so this shows that the
        // grid holds more than the corner.
        Assert.Same(house, Map.GetNode(17, 13).Item);
        var record = p.Buildings[GameDataManager.Instance.GetBuildingIndexById(house.Id)];
        Assert.Equal((3, GameItemType.Building, new Vector2(16, 12)), (record.ConfigId, record.Type, record.StartNode));
        // Read back from the file, because confirming has to save the profile and not only change
        // the live record.
        var onDisk = ReadProfileFile();
        Assert.Equal(gold - 300, onDisk.Gold);
        Assert.Contains(onDisk.Buildings, b => b.Id == house.Id && b.StartNode == new Vector2(16, 12));
    }

    [Fact]
    public void Confirming_a_new_house_takes_the_facing_it_got_while_dragged()
    {
        Road(10, 12);
        var house = NewHouse(30, 30);
        Drag(house, 10, 10);
        house.UI.ClickConfirm();

        // While dragging, only the model turns. Confirming copies that facing to modelAngle and to
        // the stored record, so both have to read 180.
        Assert.Equal(180, house.modelAngle.Y);
        var record = City.Buildings.Single(b => b.Id == house.Id);
        Assert.Equal(new Vector3(0, 180, 0), record.ModelAngle);
    }

    [Fact]
    public void Confirming_a_moved_house_pays_nothing_and_moves_it_on_the_grid_and_in_the_profile()
    {
        var house = Build(3, 10, 10);
        var p = City;
        var before = (p.Gold, p.Peoples, p.ElectricRequirement, p.WaterRequirement);
        // Drops what building the house may have logged, so the empty list checked below speaks
        // for the move alone.
        TakeNotes();

        LongPress(house);
        Drag(house, 20, 10);
        house.UI.ClickConfirm();

        Assert.Equal(before, (p.Gold, p.Peoples, p.ElectricRequirement, p.WaterRequirement));
        Assert.Empty(TakeNotes());
        Assert.Empty(Host.Runtime.FindAll<FlyNotify>());
        Assert.Null(Map.GetNode(10, 10).Item);
        Assert.Same(house, Map.GetNode(21, 11).Item);
        // Single also proves that the move updated the existing record and did not add a second
        // one with the same id.
        var record = Assert.Single(p.Buildings, b => b.Id == house.Id);
        Assert.Equal(new Vector2(20, 10), record.StartNode);
    }

    [Fact]
    public void Cancelling_a_new_house_removes_it_without_a_trace()
    {
        var p = City;
        int gold = p.Gold;
        var house = NewHouse(10, 10);
        Drag(house, 14, 14);
        house.UI.ClickCancel();
        Host.Step();

        Assert.False(SceneObject.Exists(house.SceneObject));
        Assert.DoesNotContain(house.Id, Items.items.Keys);
        Assert.Null(Map.GetNode(14, 14).Item);
        Assert.DoesNotContain(p.Buildings, b => b.Id == house.Id);
        Assert.Equal(gold, p.Gold);
        Assert.Null(EventManager.Instance!.tapItem);
    }

    [Fact]
    public void Cancelling_a_moved_house_puts_it_back_where_editing_began()
    {
        Road(20, 12);
        var house = Build(3, 10, 10);
        house.GetModel().Transform.LocalEulerAngles = new Vector3(0, 270, 0);
        // The model and modelAngle are set together, as they are on a confirmed item. 270 differs
        // both from the 180 the drag gives and from the default of 0, so only a true restore
        // passes.
        house.modelAngle = new Vector3(0, 270, 0);
        var position = house.Transform.Position;

        LongPress(house);
        Drag(house, 20, 10); // faces the road in front: 180
        Assert.Equal(180, house.GetModel().Transform.LocalEulerAngles.Y);
        house.UI.ClickCancel();

        Assert.Equal(new MapNode(10, 10), house.StartNode);
        Assert.Equal(position, house.Transform.Position);
        Assert.Equal(270, house.GetModel().Transform.LocalEulerAngles.Y);
        Assert.Same(house, Map.GetNode(10, 10).Item);
        Assert.Equal(new Vector2(10, 10), City.Buildings.Single(b => b.Id == house.Id).StartNode);
    }

    /// <summary>
    /// Confirming on occupied ground acts like cancelling: a new item disappears without being paid
    /// for, while an existing one returns to its old node. The villa must keep its nodes in both
    /// cases.
    /// </summary>
    [Fact]
    public void Confirming_while_red_removes_a_new_item_and_sends_a_moved_one_back()
    {
        var villa = Build(4, 20, 20);
        var p = City;
        int gold = p.Gold;

        var fresh = NewHouse(10, 10);
        Drag(fresh, 22, 22);
        fresh.UI.ClickConfirm();
        Assert.DoesNotContain(fresh.Id, Items.items.Keys);
        Assert.Equal(gold, p.Gold);
        Assert.DoesNotContain(p.Buildings, b => b.Id == fresh.Id);

        var house = Build(3, 10, 10);
        LongPress(house);
        Drag(house, 20, 22);
        Assert.Equal("Red", ShownBox(house));
        house.UI.ClickConfirm();
        Assert.Equal(new MapNode(10, 10), house.StartNode);
        Assert.Same(house, Map.GetNode(10, 10).Item);
        Assert.Same(villa, Map.GetNode(20, 22).Item);
        Assert.Equal(new Vector2(10, 10), p.Buildings.Single(b => b.Id == house.Id).StartNode);
    }

    /// <summary>
    /// Walks the path below the canvas, reusing a child that exists and creating one that does not.
    /// Only the last element is placed, centred on the given offset with a size of 40 x 40. The
    /// canvas must already exist, so the city has to be running.
    /// </summary>
    private SceneObject HudElement(string path, Vector2 at)
    {
        var parent = Host.Runtime.Find(GameItemUI.CanvasName)!;
        SceneObject? obj = null;
        foreach (var name in path.Split('/'))
        {
            obj = parent.Find(name) ?? new SceneObject(name);
            obj.SetParent(parent);
            obj.MakeRect();
            parent = obj;
        }
        obj!.RectTransform!.Place(new Vector2(0.5f, 0.5f), at, new Vector2(40, 40));
        return obj;
    }

    [Fact]
    public void A_flying_icon_lands_on_its_panel_and_one_without_a_panel_stays_with_its_building()
    {
        var level = HudElement("RoleInfo/myLevel", new Vector2(-500, 300));
        // The people panel is gone: that icon has nowhere to fly.
        var popu = Host.Runtime.Find(GameItemUI.CanvasName)!.Find("RoleInfo/popu");
        if (popu != null)
        {
            // Detached before it is destroyed, so a search under the canvas no longer finds it,
            // whenever the destruction takes effect.
            popu.SetParent(null);
            SceneObject.Destroy(popu);
        }
        var house = NewHouse(10, 10);
        house.UI.ClickConfirm();
        var flights = Host.Runtime.FindAll<FlyNotify>();
        var exp = flights.Single(f => f.textContent!.Text == "+10");
        var people = flights.Single(f => f.textContent!.Text == "+5");
        Assert.Same(house.UI.container, exp.SceneObject.Parent);
        Assert.Same(level, exp.flyDestPanel);
        Assert.Null(people.flyDestPanel);

        // It starts over the far edge of the building and is drawn nearer the panel every frame.
        var start = Utils.WorldToScreenPoint(house.Transform.Position + new Vector3(0, 0, 2));
        Assert.Equal(start, exp.SceneObject.RectTransform!.AnchoredPosition);
        // Measured before the step; the distance after a single frame has to be smaller.
        float gap = Vector3.Distance(exp.Transform.Position, level.Transform.Position);
        Host.Step();
        Assert.True(Vector3.Distance(exp.Transform.Position, level.Transform.Position) < gap);

        // Long enough for the flight to end: the icon with a panel is destroyed on arrival, while
        // the one without a destination stays active.
        Host.RunSeconds(4);
        Assert.False(SceneObject.Exists(exp.SceneObject));
        Assert.True(people.SceneObject.ActiveSelf);

        // The one that stays follows its building across the screen as the camera moves.
        EventManager.Instance!.Transform.Position += new Vector3(3, 0, 2);
        Host.Step();
        var anchor = house.Transform.Position + new Vector3(0, 0, house.modelSize.Z);
        Assert.Equal(Utils.WorldToScreenPoint(anchor), people.SceneObject.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void A_flying_icon_without_a_count_shows_no_text()
    {
        var fly = TipManager.Instance.CreateInstance(null)!;
        fly.Show(NotifyIconType.Gold, NotifyFlyDestination.GoldPanel, 0);
        Assert.False(fly.textContent!.SceneObject.ActiveSelf);
        Assert.Equal("Gold", fly.iconResource.Single(i => i.SceneObject.ActiveSelf).SceneObject.Name);
        Assert.Null(fly.item);
        // Neither the icon nor the destination can be resolved here. The Gold image from the first
        // call must be switched off, yet the count is still shown.
        fly.Show(NotifyIconType.Casque, (NotifyFlyDestination)9, 3);
        Assert.DoesNotContain(fly.iconResource, i => i.SceneObject.ActiveSelf); // no image for that icon
        Assert.Equal("+3", fly.textContent.Text);
    }

    // ---------------------------------------------------------------- upgrade and rise

    [Fact]
    public void An_upgraded_building_rises_from_the_ground_with_its_particles()
    {
        var house = Build(4, 10, 10); // a villa becomes a block of flats on the same 4 x 4 footprint
        house.UpgradeModel(default, 6);
        Assert.Equal(6, house.ConfigId);
        Assert.Equal(6, City.Buildings.Single(b => b.Id == house.Id).ConfigId);
        // The particles are there at once, while the new model is put under the ground only in the
        // next frame.
        Assert.Equal(1, house.particleContainer!.ChildCount);

        Host.Step(); // one frame later the new model goes under the ground
        var model = house.GetModel();
        float height = house.modelSize.Y;
        // At a height of 3 or more the model starts at least 2 units down, so the single step
        // measured below cannot already reach the ground.
        Assert.True(height >= 3, "the model is taller than one unit");
        Assert.True(house.isConstruct);
        // One unit of the model stays visible at the start: a model 5 high would begin at -4, with
        // its top 1 above the ground.
        Assert.Equal(-(height - 1), model.Transform.LocalPosition.Y, 3);

        float previous = model.Transform.LocalPosition.Y;
        Host.Step();
        // The model rises 2 units per second, so one fixed step adds 2 * FixedDeltaTime. A model 5
        // high needs 4 / 2 = 2 seconds, and the test runs 0.2 longer to be past the end.
        Assert.Equal(previous + 2 * Host.FixedDeltaTime, model.Transform.LocalPosition.Y, 3);

        // About (height - 1) / 2 seconds later it stands on the ground and the dust is gone.
        Host.RunSeconds((height - 1) / 2 + 0.2f);
        Assert.False(house.isConstruct);
        Assert.Equal(0, model.Transform.LocalPosition.Y);
        Assert.Equal(0, house.particleContainer.ChildCount);
    }

    [Theory]
    [InlineData(false, 0f)]  // the upgrade card passes no angle: the facing chosen when placed is not kept
    [InlineData(true, 90f)]
    public void An_upgrade_turns_the_new_model_as_its_record_says_or_as_its_resource_stands(bool withAngle, float expected)
    {
        Road(10, 12);
        var house = NewHouse(30, 30);
        Drag(house, 10, 10);
        house.UI.ClickConfirm();
        // Confirms the starting point of 180. Neither expected result equals it, so a facing
        // carried over from the old model would fail both cases.
        Assert.Equal(180, house.modelAngle.Y); // it faces the road in front

        house.UpgradeModel(withAngle ? new GameItemModel("", new Vector3(0, 90, 0)) : default, 4);
        Host.Step();
        Assert.Equal(expected, house.GetModel().Transform.LocalEulerAngles.Y);
        Assert.Equal(expected, house.modelAngle.Y);
    }

    [Fact]
    public void Upgrading_to_a_row_that_does_not_exist_does_nothing()
    {
        var house = Build(3, 10, 10);
        var model = house.GetModel();
        house.UpgradeModel(default, 9999);
        // An upgrade swaps the model one frame later, so without this step the same-model check
        // would pass even if a swap were pending.
        Host.Step();
        Assert.Equal(3, house.ConfigId);
        Assert.Same(model, house.GetModel());
        Assert.Equal(0, house.particleContainer!.ChildCount);
    }

    /// <summary>
    /// The exception has to come before anything is attached, which is why the model container must
    /// still be empty afterwards.
    /// </summary>
    [Fact]
    public void A_row_without_a_config_fails_with_lost_house_config()
    {
        var item = Items.GenerateGameItem(GameItemType.Building)!;
        var e = Assert.Throws<InvalidOperationException>(() => item.CreateModel(12345, default, true));
        Assert.Equal("lost house config", e.Message);
        Assert.Equal(0, item.modelContainer!.ChildCount);
    }

    /// <summary>
    /// GetModel throws when there is no model, while GetModelOrNull returns null, so callers that
    /// can meet such an item need the second. The animation and light calls must pass without an
    /// exception.
    /// </summary>
    [Fact]
    public void An_item_without_a_model_answers_the_error_or_nothing()
    {
        var road = Road(20, 20, GameRoadType.Unset);
        var e = Assert.Throws<InvalidOperationException>(() => road.GetModel());
        Assert.Equal("road has not a model", e.Message);
        Assert.Null(road.GetModelOrNull());
        road.PlayAnimation();
        road.StopAnimation();
        road.Road.DisplayLights(true);
        // Even without a model the road takes up its ground: (21, 21) is the far cell of a 2 x 2
        // footprint at (20, 20).
        Assert.Same(road, Map.GetNode(21, 21).Item);
    }
}
