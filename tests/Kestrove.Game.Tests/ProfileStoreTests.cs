/*
 * Checks the store that holds the player's city and writes it to disk: the first-run profile, what
 * a load takes from the file, the changes to resources and texts, and the building records copied
 * from game items. Most tests start a world or a city, call the store and read the file back, so
 * they cover memory and disk together. Where it matters whether a call writes at all, the file is
 * deleted first or its earlier text is compared. Item, Stock and SetStock prepare and read the
 * data without going through the store's own methods.
 */
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.profile;
using Kestrove.Game.roads;

namespace Kestrove.Game.Tests;

/// <summary>The profile store on its own (no city scene): creating, loading, forcing, changing and storing records.</summary>
public class ProfileStoreTests : CityTest
{
    /// <summary>
    /// Looked up at each use and not kept from construction, because the world is only started
    /// inside the tests.
    /// </summary>
    private GameDataManager Store => GameDataManager.Instance;

    [Fact]
    public void First_run_writes_the_default_profile_one_frame_later_with_exact_keys_order_and_values()
    {
        StartWorld();
        var store = Store;
        // The lock holds from the start until the first frame, in which the default profile is
        // written.
        Assert.True(store.writeLock);
        Assert.False(File.Exists(ProfilePath));

        Host.Step();

        Assert.False(store.writeLock);
        long created = Utils.UnixTimestamp(FixedNow);
        // Compares the whole text, so renaming, reordering or adding a saved field, or changing a
        // start value, fails here. The creation time comes from the fixed clock.
        Assert.Equal(
            "{\"CreateTime\":" + created + ",\"CityID\":\"1\",\"UserID\":\"1\",\"Name\":\"\",\"Avatar\":0,\"Desc\":\"\",\"Exp\":0," +
            "\"Level\":10,\"Peoples\":0,\"Happiness\":100,\"Gold\":50000,\"Greenback\":5000,\"signinTime\":0,\"signinId\":0," +
            "\"Woods\":50000,\"Steels\":50000,\"Nails\":0,\"Planks\":0,\"ElectricPower\":0,\"ElectricRequirement\":0," +
            "\"WaterPower\":0,\"WaterRequirement\":0," +
            "\"taskData\":{\"Id\":1,\"stateData\":0,\"starData\":0,\"nowAmount1\":0,\"nowAmount2\":0,\"nowAmount3\":0}," +
            "\"Buildings\":[]}",
            ReadProfileText());
        var bytes = File.ReadAllBytes(ProfilePath);
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        Assert.Equal(DataDir + "/default_city.data", store.defaultFilePath);
    }

    [Fact]
    public void Level_wood_and_steel_are_forced_at_every_start_and_the_rest_is_read_back()
    {
        // Level 3, Woods 12 and Steels 7 all lie below the start values and are raised to 10 and
        // 50000. Nails has no such floor and stays at 5.
        WriteProfile("{\"CreateTime\":123,\"CityID\":\"7\",\"Name\":\"Old Town\",\"Level\":3,\"Exp\":40,\"Gold\":1234," +
                     "\"Woods\":12,\"Steels\":7,\"Nails\":5,\"taskData\":{\"Id\":4,\"nowAmount2\":2}," +
                     "\"Buildings\":[{\"Id\":9,\"ConfigId\":101,\"Level\":1,\"Type\":1,\"StartNode\":{\"x\":4,\"y\":6}}]}");
        StartWorld();
        var city = City;

        Assert.Equal((10, 50000, 50000), (city.Level, city.Woods, city.Steels));
        Assert.Equal((123L, "7", "Old Town", 40, 1234, 5), (city.CreateTime, city.CityID, city.Name, city.Exp, city.Gold, city.Nails));
        Assert.Equal((4, 2), (city.taskData.Id, city.taskData.nowAmount2));
        var b = Assert.Single(city.Buildings);
        Assert.Equal((9, 101, GameItemType.Building, new Vector2(4, 6)), (b.Id, b.ConfigId, b.Type, b.StartNode));
        // With a profile already on disk no first write is pending, so the lock is open without a
        // frame having run.
        Assert.False(Store.writeLock);
    }

    [Fact]
    public void A_player_past_the_start_values_keeps_level_wood_and_steel_across_a_restart()
    {
        StartCity();
        Host.Step();
        // Levels gained and materials gathered, each saved as the game saves them.
        City.Level = 15;
        City.Woods = 61000;
        City.Steels = 72000;
        Store.SaveProfileSync();

        RestartCity();
        Host.Step();

        Assert.Equal((15, 61000, 72000), (City.Level, City.Woods, City.Steels));
        // Saved once more, so that the file written after the restart is checked and not the one
        // from before it.
        Store.SaveProfileSync();
        var file = ReadProfileFile();
        Assert.Equal((15, 61000, 72000), (file.Level, file.Woods, file.Steels));
    }

    [Fact]
    public void Keys_the_file_lacks_stay_as_a_fresh_record_has_them_and_unknown_keys_are_ignored()
    {
        WriteProfile("{\"Gold\":7,\"NoSuchField\":[1,2],\"taskData\":null,\"Name\":null}");
        StartWorld();
        var city = City;

        Assert.Equal(7, city.Gold);
        // Missing keys take the values of a bare record, not those of a new city: Greenback is 0
        // here and not 5000, Happiness 0 and not 100. An explicit null for Name or taskData
        // likewise ends as an empty text and an empty record.
        Assert.Equal(("", "", "", 0, 0), (city.Name, city.Desc, city.CityID, city.Greenback, city.Happiness));
        Assert.NotNull(city.taskData);
        Assert.Equal(0, city.taskData.Id);
        Assert.Empty(city.Buildings);
    }

    /// <summary>
    /// Type, stock before, amount added and stock expected. 30 - 100 would be -70 and stops at 0;
    /// int.MaxValue - 1 + 5 would overflow and stops at int.MaxValue.
    /// </summary>
    public static TheoryData<ResourceType, int, int, int> ResourceCases => new()
    {
        { ResourceType.GOLD, 30, -100, 0 },
        { ResourceType.GOLD, 30, 70, 100 },
        { ResourceType.GREENBACK, 5, -5, 0 },
        { ResourceType.NAIL, 2, 3, 5 },
        { ResourceType.PLANK, 0, -1, 0 },
        { ResourceType.WOOD, 10, -4, 6 },
        { ResourceType.STEEL, int.MaxValue - 1, 5, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(ResourceCases))]
    public void UpdateResource_adds_to_the_matching_stock_never_below_zero_and_writes_the_file(ResourceType type, int start, int amount, int expected)
    {
        StartWorld();
        Host.Step();
        SetStock(type, start);
        // With the file gone, the read below can only succeed if UpdateResource wrote a new one.
        File.Delete(ProfilePath);

        Store.UpdateResource(type, amount);

        Assert.Equal(expected, Stock(type));
        Assert.Equal(expected, Stock(type, ReadProfileFile()));
    }

    [Fact]
    public void UpdateResource_of_a_type_without_stock_changes_nothing_but_still_writes_the_file()
    {
        StartWorld();
        Host.Step();
        var before = Json.Serialize(City);
        File.Delete(ProfilePath);

        Store.UpdateResource(ResourceType.NONE, 5);
        // 77 is no named resource; an unknown number must be treated like NONE and not throw.
        Store.UpdateResource((ResourceType)77, 5);

        Assert.Equal(before, Json.Serialize(City));
        Assert.Equal(before, ReadProfileText());
    }

    [Fact]
    public void UpdateExp_adds_never_below_zero_and_never_reports_a_level_up()
    {
        StartWorld();
        Store.UpdateExp(30, out bool up1);
        // 30 - 50 would be -20, so the experience stops at 0.
        Store.UpdateExp(-50, out bool up2);
        Assert.Equal(0, City.Exp);
        Assert.False(up1 || up2);
        Store.ChangeName("Kestrove");
        Store.ChangeDesc("By the river");
        Store.ChangeAvatar(3);
        // No frame has been stepped, so the first-run save has not happened and this file comes
        // from the calls above.
        var file = ReadProfileFile();
        Assert.Equal(("Kestrove", "By the river", 3), (file.Name, file.Desc, file.Avatar));
    }

    /// <summary>
    /// Builds an item straight on a scene object, without the item manager, so a test controls each
    /// field the store copies. The fixed angle, position and scale differ from one another, so a
    /// mix-up between them would show.
    /// </summary>
    private static GameItem Item(int id, int configId, GameItemType type = GameItemType.Building, int x = 4, int z = 6)
    {
        var item = new SceneObject("item" + id).AddComponent<GameItem>();
        item.Id = id;
        item.ConfigId = configId;
        item.Level = 2;
        item.ItemType = type;
        item.StartNode = new MapNode(x, z);
        item.modelAngle = new Vector3(0, 90, 0);
        item.modelPos = new Vector3(0.5f, 0, -0.5f);
        item.modelScale = new Vector3(1, 1.5f, 1);
        return item;
    }

    [Fact]
    public void AddBuilding_copies_the_item_and_its_production_queue_stamped_with_the_current_time()
    {
        StartCity();
        var item = Item(42, 301, GameItemType.Factory, x: 10, z: 20);
        item.Road.RoadType = GameRoadType.Corner;
        // The constructor takes the remaining time before the outputs, while the comparison below
        // lists outputs first: NAIL, 7, 1 is expected as 1 output with 7 left.
        item.Production.Tasks.Add(new GameProductTask(ResourceType.NAIL, 7, 1));
        item.Production.Tasks.Add(new GameProductTask(ResourceType.PLANK, 0, 3));

        GameDataManager.Instance.AddBuilding(item);

        var r = ReadProfileFile().Buildings.Single(b => b.Id == 42);
        Assert.Equal((301, 2, GameItemType.Factory, GameRoadType.Corner), (r.ConfigId, r.Level, r.Type, r.RoadType));
        Assert.Equal(new Vector2(10, 20), r.StartNode);
        Assert.Equal((new Vector3(0, 90, 0), new Vector3(0.5f, 0, -0.5f), new Vector3(1, 1.5f, 1)), (r.ModelAngle, r.ModelPos, r.ModelScale));
        long now = Utils.UnixTimestamp(FixedNow);
        // Both tasks carry the time of the call, and the finished PLANK with 0 left is stored like
        // the other.
        Assert.Equal(new[] { (now, ResourceType.NAIL, 1, 7), (now, ResourceType.PLANK, 3, 0) },
            r.Tasks.Select(t => (t.AddTime, t.ResType, t.Outputs, t.RemainingTime)));
    }

    [Fact]
    public void AddBuilding_again_leaves_one_record_moved_to_the_end()
    {
        StartCity();
        var store = GameDataManager.Instance;
        // A started city may already hold buildings, so positions are counted from here.
        int baseCount = store.KestroveData.Buildings.Count;
        var a = Item(501, 101);
        var b = Item(502, 102);
        store.AddBuilding(a);
        store.AddBuilding(b);
        a.Level = 3;
        // Updating takes the old record out and appends the new one: 501, 502 becomes 502, 501,
        // with the new level 3 on the last.
        store.UpdateBuilding(a);

        var ids = ReadProfileFile().Buildings.Skip(baseCount).Select(r => (r.Id, r.Level));
        Assert.Equal(new[] { (502, 2), (501, 3) }, ids);
        Assert.Equal(baseCount + 1, store.GetBuildingIndexById(501));
        Assert.Equal(-1, store.GetBuildingIndexById(999_999));
    }

    [Fact]
    public void An_unbound_item_is_never_stored_a_road_is_and_an_item_without_road_part_stores_Unset()
    {
        StartCity();
        var store = GameDataManager.Instance;
        Host.Step();
        var before = ReadProfileText();

        // A ConfigId of -1 marks an item not bound to any configuration. The store skips it and
        // the file text stays the same.
        store.AddBuilding(Item(601, -1));
        Assert.Equal(before, ReadProfileText());
        Assert.Equal(-1, store.GetBuildingIndexById(601));

        // ConfigId 0 is no obstacle to storing; only the -1 above is turned away.
        var road = Item(602, 0, GameItemType.Road);
        road.Road.RoadType = GameRoadType.StraightVertical;
        store.AddBuilding(road);
        var noRoad = Item(603, 101);
        // An item may lack its road part, and the store must then write Unset instead of failing
        // on the null.
        noRoad.Road = null!;
        store.AddBuilding(noRoad);

        var file = ReadProfileFile();
        Assert.Equal(GameRoadType.StraightVertical, file.Buildings.Single(r => r.Id == 602).RoadType);
        Assert.Equal(GameRoadType.Unset, file.Buildings.Single(r => r.Id == 603).RoadType);
    }

    [Fact]
    public void RemoveBuilding_drops_the_record_and_without_a_record_does_not_write()
    {
        StartCity();
        var store = GameDataManager.Instance;
        var item = Item(701, 101);
        store.AddBuilding(item);

        store.RemoveBuilding(item);
        Assert.DoesNotContain(ReadProfileFile().Buildings, r => r.Id == 701);

        // The second removal finds no record. As the file was deleted, it would reappear if the
        // store saved anyway.
        File.Delete(ProfilePath);
        store.RemoveBuilding(item);
        Assert.False(File.Exists(ProfilePath));
    }

    private static int Stock(ResourceType type, CityData? d = null)
    {
        // Without data the city in memory is read; a caller passes the record read from the file
        // to compare the two.
        d ??= City;
        return type switch
        {
            ResourceType.STEEL => d.Steels,
            ResourceType.NAIL => d.Nails,
            ResourceType.WOOD => d.Woods,
            ResourceType.PLANK => d.Planks,
            ResourceType.GOLD => d.Gold,
            ResourceType.GREENBACK => d.Greenback,
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
    }

    /// <summary>
    /// Sets the field directly, with no limit and no save, so a test can start from any value, even
    /// int.MaxValue - 1. A type without a stock sets nothing, while Stock throws for it.
    /// </summary>
    private static void SetStock(ResourceType type, int value)
    {
        var d = City;
        switch (type)
        {
            case ResourceType.STEEL: d.Steels = value; break;
            case ResourceType.NAIL: d.Nails = value; break;
            case ResourceType.WOOD: d.Woods = value; break;
            case ResourceType.PLANK: d.Planks = value; break;
            case ResourceType.GOLD: d.Gold = value; break;
            case ResourceType.GREENBACK: d.Greenback = value; break;
        }
    }
}
