/*
 * Holds the shipped balance tables to the rules the game relies on, and pins how table queries and
 * multi-value cells are read. The constructor starts the world and loads the templates before each
 * test, then keeps the shared DateManager in _d for the table checks. Those walk the rows and
 * follow their references: upgrades to the next building, products and costs to items, rewards and
 * tasks to ids. The tests at the end use a DateManager filled by hand, or the static cell readers
 * with literal cells, so their results don't depend on the shipped numbers.
 */
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.config;
using Kestrove.Game.core;


namespace Kestrove.Game.Tests;

/// <summary>The shipped balance tables hold together, and the table queries and cell readers follow their rules.</summary>
public class BalanceTableTests : CityTest
{
    private readonly DateManager _d;

    public BalanceTableTests()
    {
        StartWorld();
        ResourceManager.Instance.GetAllTemplate();
        _d = DateManager.DateMgr;
    }

    [Fact]
    public void Every_building_type_has_several_families_and_homes_grow_through_at_least_three_levels()
    {
        // GetHomeList returns only the rows at level 0 or 1, so each entry stands for one family.
        // Type 8 gets by with one family, the other types need two.
        for (int type = 1; type <= 8; type++)
            Assert.True(_d.GetHomeList(type).Count >= (type == 8 ? 1 : 2), $"type {type}");
        foreach (var home in _d.GetHomeList(1))
        {
            // Counts the base row as 1 and adds one for each upgrade followed through the first id
            // in nextId. A cell of "0" reads as an empty list and ends the walk, so a chain of
            // base, second and last row gives 3.
            int levels = 1;
            for (var row = home; DateManager.GetIdList(row.nextId) is { Count: > 0 } next; levels++)
                row = _d.GetHomeNext(row.type, row.level + 1, next[0])!;
            Assert.True(levels >= 3, $"{home.name} has {levels} levels");
        }
        // GetHomeInfo returns the first row with an id, so a second row with the same id could not
        // be reached through it.
        Assert.Equal(_d.AllhomeData.Count, _d.AllhomeData.Select(r => r.Id).Distinct().Count());
    }

    [Fact]
    public void Every_upgrade_leads_to_the_same_type_one_level_up_and_costs_materials_the_city_can_make()
    {
        foreach (var row in _d.AllhomeData)
        {
            // The lookup must match type, level and id together, so an upgrade that changes type
            // or skips a level comes back as null and fails here.
            foreach (var next in DateManager.GetIdList(row.nextId))
                Assert.True(_d.GetHomeNext(row.type, row.level + 1, next) != null, $"{row.Id} -> {next}");
            var cost = DateManager.GetUpgradeCost(row);
            // A row at its last level has nothing to pay for, so the cost rules below apply only
            // to rows that lead somewhere.
            if (DateManager.GetIdList(row.nextId).Count == 0) continue;
            Assert.NotEmpty(cost);
            Assert.All(cost, c => Assert.InRange(c.itemId, 1, 4));
            // Costs pair the two cells by position: "3,4" with "10,5" means 10 of item 3 and 5 of
            // item 4. Unequal lengths would leave an item without an amount.
            Assert.Equal(row.updateItem.Split(',').Length, row.number.Split(',').Length);
            Assert.True(row.gold > 0, $"upgrading {row.Id} pays gold");
            Assert.Equal("0", row.productItem); // producing buildings never upgrade
        }
    }

    [Fact]
    public void Stores_and_factories_produce_all_four_materials_with_an_unlock_level_per_product()
    {
        var producers = _d.AllhomeData.Where(r => r.productItem != "0").ToList();
        Assert.All(producers, r => Assert.InRange(r.type, 2, 3));
        Assert.Equal(new[] { 1, 2, 3, 4 }, producers.SelectMany(r => DateManager.GetIdList(r.productItem)).Distinct().Order());
        // GetProductLimit gives null for a slot without a limit, and comparing null with a number
        // is false, so a product lacking its unlock level fails too.
        foreach (var r in producers)
            for (int slot = 0; slot < DateManager.GetIdList(r.productItem).Count; slot++)
                Assert.True(DateManager.GetProductLimit(r, slot) >= r.limitlevel, $"{r.name} slot {slot}");
    }

    [Fact]
    public void Supply_works_parks_government_and_fire_rows_carry_their_values()
    {
        Assert.Contains(_d.AllhomeData, r => r.type == 4 && r.waterValue > 0);
        Assert.Contains(_d.AllhomeData, r => r.type == 5 && r.electricValue > 0);
        Assert.All(_d.GetHomeList(6), r => Assert.True(r.addVal > 0, r.name));
        Assert.All(_d.GetHomeList(8), r => Assert.True(r.fireSize > 0, r.name));
        foreach (int gov in new[] { 24, 25, 27 })
            Assert.Equal((7, 1), (_d.GetHomeInfo(gov)!.type, _d.GetHomeInfo(gov)!.buildingnumber));
        // A first city is possible from the forced start: level 10 and 50,000 gold.
        var starters = Enumerable.Range(1, 8).Select(t => _d.GetHomeList(t).Where(r => r.limitlevel <= 10).ToList()).ToList();
        // Must come before the sum: Min throws on an empty list, which would hide the type that
        // has no starter building.
        Assert.All(starters, list => Assert.NotEmpty(list));
        Assert.True(starters.Sum(list => list.Min(r => r.price)) < 50000);
        Assert.Contains(_d.AllhomeData, r => r.level <= 1 && r.limitlevel > 10); // something left to unlock
    }

    [Fact]
    public void Every_model_and_icon_name_is_a_plain_key()
    {
        foreach (var r in _d.AllhomeData)
        {
            // Two words of letters joined by an underscore, then at most one digit: "Abc_Def_1"
            // passes, "Abc_Def_12" and anything with a slash or space do not. The name is appended
            // to a resource path.
            Assert.Matches("^[A-Za-z]+_[A-Za-z]+(_[0-9])?$", r.modle);
            Assert.Matches("^icon_[a-z_0-9]+$", r.icon);
            Assert.False(string.IsNullOrWhiteSpace(r.name));
        }
    }

    [Fact]
    public void Items_levels_sign_in_and_gold_store_tables_are_complete()
    {
        Assert.Equal(new[] { 1, 2, 3, 4, 999, 1000 }, _d.AllItemData.Select(r => r.Id));
        Assert.All(_d.AllItemData, r => Assert.False(string.IsNullOrEmpty(r.name) || string.IsNullOrEmpty(r.icon)));

        // Only the first 40 rows are held to levels 1 to 40 in order; later rows are free in
        // number, but the experience must still rise strictly through the whole table.
        Assert.Equal(Enumerable.Range(1, 40), _d.AllPlayexpData.Take(40).Select(r => r.level));
        for (int i = 1; i < _d.AllPlayexpData.Count; i++)
            Assert.True(_d.AllPlayexpData[i].exp > _d.AllPlayexpData[i - 1].exp);
        // An unlock is a pair such as "item#3" or "house#101". A kind other than these two makes
        // the condition false, so a misspelt kind fails as surely as an unknown id.
        foreach (var (kind, id) in _d.AllPlayexpData.SelectMany(r => DateManager.GetFunctions(r.function)))
            Assert.True(kind == "item" ? _d.GetItemInfo(id) != null : kind == "house" && _d.GetHomeInfo(id) != null, $"{kind}#{id}");

        var signin = _d.GetSignin(1)!;
        for (int day = 1; day <= 31; day++)
        {
            // The days are separate fields, item1 to item31 and num1 to num31, so they are reached
            // by a name built from the day.
            int item = (int)typeof(signinConfig).GetField("item" + day)!.GetValue(signin)!;
            int num = (int)typeof(signinConfig).GetField("num" + day)!.GetValue(signin)!;
            Assert.True(_d.GetItemInfo(item) != null && num > 0, $"day {day}");
        }

        Assert.InRange(_d.AllConvertData.Count, 4, 6);
        Assert.All(_d.AllConvertData, r => Assert.True(r.gold > 0 && r.bank > 0));
    }

    public static TheoryData<string, Type> Tables => new()
    {
        { PublicConst.STR_HOUSEDATA, typeof(houseConfig) }, { PublicConst.STR_ITEMDATA, typeof(itemConfig) },
        { PublicConst.STR_SIGNINDATA, typeof(signinConfig) }, { PublicConst.STR_CONVERTDATA, typeof(convertConfig) },
        { PublicConst.STR_PLAYEXP, typeof(playexpConfig) }, { PublicConst.STR_CITYDAILY, typeof(citydailyConfig) },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_header_cell_of_a_shipped_table_is_the_key_of_a_field_and_every_field_has_its_column(string table, Type rowType)
    {
        var text = ResourceManager.Instance.loadTextAssetSync(PublicConst.STR_FOLDER_ENTITY + table + ".txt")!;
        var lines = ResourceManager.SplitLines(text);
        // The header is the third line of a table and the data starts on the fourth, hence index 2
        // here and Skip(3) below.
        var header = lines[2].Split('|');
        var keys = rowType.GetFields()
            .Select(f => f.GetCustomAttributes(typeof(TemplatePropertyAttribute), false).Cast<TemplatePropertyAttribute>().SingleOrDefault()?.strKey)
            .Where(k => k != null && k != "id") // the inherited row id, which nothing reads
            .ToList();
        // Both lists are sorted, so columns may stand in any order, but one without a field, or a
        // field without a column, fails.
        Assert.Equal(keys.Order(StringComparer.Ordinal), header.Order(StringComparer.Ordinal));
        Assert.All(lines.Skip(3), line => Assert.Equal(header.Length, line.Split('|').Length));
    }

    [Fact]
    public void The_gold_store_pays_more_per_greenback_for_bigger_offers_without_dwarfing_the_start_gold()
    {
        // The cast keeps the fraction: as integers, 1500 / 1000 and 1000 / 1000 would both be 1
        // and the order of the rates would be lost.
        var rates = _d.AllConvertData.Select(r => (double)r.gold / r.bank).ToList();
        Assert.Equal(rates.Order(), rates);
        // The greenback a new city starts with, all at the best rate, must not make gold meaningless.
        Assert.InRange(5000 * rates[^1], 50000, 3 * 50000);
    }

    /// <summary>
    /// Maps a task's condition word to the building type it counts. The lookup is case-sensitive,
    /// so the mixed capitals must stay as the table spells them.
    /// </summary>
    private static readonly Dictionary<string, int> BuildingConditions = new()
    {
        ["house"] = 1, ["Store"] = 2, ["Factory"] = 3, ["WaterFactory"] = 4, ["ElectricFactory"] = 5, ["Park"] = 6, ["Government"] = 7, ["Fire"] = 8,
    };

    [Fact]
    public void City_tasks_follow_each_other_with_three_conditions_the_game_reports()
    {
        var tasks = _d.AllCitydailyData;
        Assert.True(tasks.Count >= 20);
        Assert.Equal(Enumerable.Range(1, tasks.Count), tasks.Select(t => t.Id));
        foreach (var t in tasks)
        {
            foreach (var (condition, number) in new[] { (t.condition1, t.number1), (t.condition2, t.number2), (t.condition3, t.number3) })
            {
                // "101:3" gives key "101" and target 3, and a bare "3" gives key "#", meaning no
                // particular building. An unreadable cell has a null target, which fails the check
                // below because null is not greater than 0.
                var (key, target) = DateManager.GetTaskTarget(number);
                Assert.True(target > 0, $"task {t.Id}: '{number}'");
                // Each condition word has its own rule for the key. A building may name no id or
                // one of its own type, "houseup" needs a row above level 1, and a word matching no
                // branch ends at the last one, which accepts only "road" with "#".
                if (BuildingConditions.TryGetValue(condition, out int type))
                    Assert.True(key == "#" || _d.GetHomeInfo(int.Parse(key))?.type == type, $"task {t.Id}: {condition} {key}");
                else if (condition == "houseup")
                    Assert.True(_d.GetHomeInfo(int.Parse(key)) is { level: > 1 }, $"task {t.Id}: upgrade into {key}");
                else if (condition == "item")
                    Assert.InRange(int.Parse(key), 1, 4);
                else if (condition is "levelup" or "happy")
                    Assert.Equal("than", key);
                else
                    Assert.Equal(("road", "#"), (condition, key));
            }
            var reward = DateManager.GetReward(t.item);
            // The pattern also rejects null, so a reward cell that cannot be read fails together
            // with a wrong item or an amount of zero.
            Assert.True(reward is { itemId: 999 or 1000, amount: > 0 }, $"task {t.Id} reward '{t.item}'");
            Assert.False(string.IsNullOrEmpty(t.name) || string.IsNullOrEmpty(t.info) || string.IsNullOrEmpty(t.icon));
        }
    }

    [Fact]
    public void Every_building_row_has_its_model()
    {
        Assert.All(_d.AllhomeData, r => Assert.True(Resources.Has(Global.ResPrefabPath + "/Building/" + r.modle), r.modle));
    }

    // ---------------------------------------------------------------- queries and cell readers

    [Fact]
    public void Queries_return_the_first_match_in_file_order_or_nothing()
    {
        // A separate instance keeps the hand-made rows out of the shared tables that other tests
        // read.
        var d = new DateManager();
        d.AllhomeData = new List<houseConfig>
        {
            new() { Id = 1, type = 1, level = 1, name = "a" },
            new() { Id = 2, type = 1, level = 2, name = "b" },
            new() { Id = 3, type = 1, level = 0, name = "c" },
            new() { Id = 4, type = 2, level = 1, name = "d" },
            new() { Id = 1, type = 3, level = 1, name = "duplicate" },
        };
        // "b" is left out for its level 2, while "c" at level 0 counts as a base row; the result
        // keeps the order of the list.
        Assert.Equal(new[] { "a", "c" }, d.GetHomeList(1).Select(r => r.name));
        Assert.Empty(d.GetHomeList(5));
        Assert.Equal("a", d.GetHomeInfo(1)!.name);
        Assert.Equal("b", d.GetHomeNext(1, 2, 2)!.name);
        // Row 2 exists at level 2 but has type 1, so asking for it as type 2 finds nothing.
        Assert.Null(d.GetHomeNext(2, 2, 2));
        Assert.Null(d.GetCurrentLv(99));
        Assert.Null(d.GetItemInfo(5));
    }

    /// <summary>
    /// One colon separates key and target. Without one the whole cell is the target and the key
    /// becomes "#"; with two colons the first part is kept as key and the target is null.
    /// </summary>
    [Theory]
    [InlineData("than:10", "than", 10)]
    [InlineData("101:3", "101", 3)]
    [InlineData("3", "#", 3)]
    [InlineData("a:b:c", "a", null)]
    [InlineData("x", "#", null)]
    public void Task_targets_split_into_key_and_target(string cell, string key, int? target) =>
        Assert.Equal((key, target), DateManager.GetTaskTarget(cell));

    [Fact]
    public void Multi_value_cells_read_as_the_game_expects()
    {
        Assert.Empty(DateManager.GetIdList("0"));
        Assert.Equal(new[] { 102, 103 }, DateManager.GetIdList("102,103"));
        Assert.Equal(new[] { ("item", 3), ("house", 101) }, DateManager.GetFunctions("item#3;house#101"));
        Assert.Empty(DateManager.GetFunctions("nothing here"));
        Assert.Equal((999, 1500), DateManager.GetReward("999:1500")!.Value);
        Assert.Null(DateManager.GetReward("999"));
        var row = new houseConfig { productItem = "1,3", productlimit = "1,5", updateItem = "3,4", number = "10,5" };
        // Slot 2 lies beyond the two limits in the cell and gives null instead of throwing.
        Assert.Equal(new int?[] { 1, 5, null }, new[] { DateManager.GetProductLimit(row, 0), DateManager.GetProductLimit(row, 1), DateManager.GetProductLimit(row, 2) });
        Assert.Equal(new[] { (3, 10), (4, 5) }, DateManager.GetUpgradeCost(row));
    }
}
