using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.worldui;

namespace Kestrove.Game.Tests;

/// <summary>
/// The upgrade card, played as a player would: touch a home, read the card, drag the requirement panel out
/// of it and drop it on the home (or somewhere else), then look at the home, the city and the file.
/// </summary>
public class UpgradeCardTests : ScreenUITest
{
    private const string Card = "Canvas/GameUIUpdata";
    private const string Panel = "Canvas//GameUIUpdata//LeftItemPanel";

    /// <summary>Row 101 takes 150 steel, 200 wood, 2 nails and 2 planks.</summary>
    private static CityData Stocked(int nails, int planks)
    {
        var profile = NewProfile();
        profile.Nails = nails;
        profile.Planks = planks;
        // The city already counts the cottages of the tests (population 20, power 2 and water 2 each).
        profile.Peoples = 20;
        profile.ElectricRequirement = 2;
        profile.WaterRequirement = 2;
        return profile;
    }

    private GameUIUpdata CardOf() => World.Find("Canvas")!.Find("GameUIUpdata")!.GetComponent<GameUIUpdata>()!;

    private static string Text(GameUIUpdata card, Func<GameUIUpdata, TextLabel?> label) => label(card)!.Text;

    /// <summary>
    /// Presses the requirement panel (at a chip of it, or its middle), drags it most of the way to a screen
    /// point and lets go there, the last stretch and the release in one frame, as a quick hand does.
    /// </summary>
    private void DragPanelTo(Vector2 to, string grab = Panel)
    {
        var from = Host.ScreenPointOf(grab);
        Host.Drag(from, to + Vector2.Normalize(from - to) * 40f, steps: 12, release: false);
        Host.Move(to);
        Host.Release();
        Host.Step(2);
    }

    [Fact]
    public void Touching_a_cottage_opens_its_card_with_the_next_level_and_a_have_need_chip_per_material()
    {
        StartWith(Stocked(nails: 1, planks: 5), (101, 10, 10));
        TapItem(ItemAt(10, 10));

        Assert.NotNull(Active(Card));
        var card = CardOf();
        Assert.Equal("Cottage", Text(card, c => c.namelbl));
        Assert.Same(Atlases.GetIcon("icon_home_cottage"), card.img!.Sprite);
        Assert.Equal("Lv 1  \u2192  Lv 2", Text(card, c => c.levellbl));
        // Cosy Cottage holds 32 people against the Cottage's 20, brings 45 experience; the Cottage pays 400 gold.
        Assert.Equal("+12", Text(card, c => c.popu));
        Assert.Equal("+45", Text(card, c => c.exp));
        Assert.Equal("+400", Text(card, c => c.gold));

        var chips = card.Chips();
        Assert.Equal(new[] { "GameUIUpdataDragItem0", "GameUIUpdataDragItem1", "GameUIUpdataDragItem2", "GameUIUpdataDragItem3" },
            chips.Select(c => c.SceneObject.Name));
        Assert.Equal(new[] { "50000/150", "50000/200", "1/2", "5/2" }, chips.Select(c => c.num!.Text));
        var red = new Color(1, 0, 0, 1);
        var black = new Color(0, 0, 0, 1);
        Assert.Equal(new[] { black, black, red, black }, chips.Select(c => c.num!.Color));
        Assert.Same(Atlases.GetIcon("icon_item_nail"), chips[2].img!.Sprite);

        Assert.Equal(-1, card.LeftItemPanel!._state);
        Assert.Equal("102", card.LeftItemPanel._nextId);
        Assert.Equal(GameUIUpdata.HintShort, Text(card, c => c.hintlbl));

        // The chips stand in one row inside the panel, none over another.
        Host.Step();
        var rects = chips.Select(c => c.SceneObject.RectTransform!.CanvasRect).ToList();
        var panelRect = card.LeftItemPanel.SceneObject.RectTransform!.CanvasRect;
        for (int i = 0; i < rects.Count; i++)
        {
            Assert.True(panelRect.Contains(rects[i].Min) && panelRect.Contains(rects[i].Max), $"chip {i} pokes out of the panel");
            if (i > 0) Assert.True(rects[i].XMin >= rects[i - 1].XMax, $"chip {i} overlaps chip {i - 1}");
        }
    }

    [Fact]
    public void Short_of_a_material_the_panel_still_drags_but_the_drop_changes_nothing()
    {
        StartWith(Stocked(nails: 1, planks: 5), (101, 10, 10));
        var home = ItemAt(10, 10);
        TapItem(home);
        var card = CardOf();
        var panel = card.LeftItemPanel!;
        var before = ReadProfileText();
        var rig = EventManager.Instance!.Transform.Position;
        var panelAt = panel.Transform.LocalPosition;

        // Halfway there the panel is under the finger and the city ignores the finger.
        var target = PointOf(home);
        Host.Drag(Host.ScreenPointOf(Panel), target, steps: 12, release: false);
        Assert.True(EventManager.Instance!.IsUIBusy);
        Assert.NotEqual(panelAt, panel.Transform.LocalPosition);
        Host.Release();
        Host.Step(2);

        Assert.False(EventManager.Instance.IsUIBusy);
        Assert.Equal(panelAt, panel.Transform.LocalPosition);
        Assert.Equal(101, home.ConfigId);
        Assert.Equal(1, City.Nails);
        Assert.Equal(before, ReadProfileText());
        Assert.Equal(rig, EventManager.Instance.Transform.Position);
        Assert.True(card.IsShownFor(home), "the card closed on a refused drop");

        // Nails arrive while the card is open (a collection tells the city its materials changed): the chip
        // turns black, and the same drop now upgrades.
        City.Nails = 3;
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityItem);
        Assert.Equal("3/2", card.Chips()[2].num!.Text);
        Assert.Equal(new Color(0, 0, 0, 1), card.Chips()[2].num!.Color);
        Assert.Equal((1, "102"), (panel._state, panel._nextId));
        Assert.Equal(GameUIUpdata.HintReady, card.hintlbl!.Text);
        DragPanelTo(target);
        Assert.Equal(102, home.ConfigId);
        Assert.Equal(1, City.Nails);
    }

    [Fact]
    public void A_card_that_closes_under_the_dragging_finger_gives_the_city_its_finger_back()
    {
        StartWith(Stocked(nails: 10, planks: 10), (101, 10, 10));
        var home = ItemAt(10, 10);
        TapItem(home);
        var panel = CardOf().LeftItemPanel!;
        var panelAt = panel.Transform.LocalPosition;
        Host.Drag(Host.ScreenPointOf(Panel), PointOf(home), steps: 8, release: false);
        Assert.True(EventManager.Instance!.IsUIBusy);

        home.OnItemTouch(false);
        Host.Step();
        Assert.False(EventManager.Instance.IsUIBusy);
        Host.Release();
        Host.Step(2);
        Assert.Equal(101, home.ConfigId);

        // The city answers touches again, and the card comes back with its panel in place.
        TapItem(home);
        Assert.True(CardOf().IsShownFor(home));
        Assert.Equal(panelAt, panel.Transform.LocalPosition);
    }

    [Fact]
    public void Dropping_the_panel_on_the_cottage_upgrades_it_pays_rewards_and_stores_it_all()
    {
        StartWith(Stocked(nails: 2, planks: 2), (101, 10, 10));
        var home = ItemAt(10, 10);
        TaskManager.Instance.loadData(5, 0, 0, 0, 0, 0); // "Upgrade a Cottage to level 2" is its first condition
        var notes = new NotifyLog();
        ClientNotifier.Instance().Bind(notes);
        TapItem(home);
        int gold = City.Gold;
        var turned = new Vector3(0, 90, 0);
        home.GetModel().Transform.LocalEulerAngles = turned;
        home.modelAngle = turned;
        Assert.Equal(1, CardOf().LeftItemPanel!._state);

        // Grabbed at a chip: the chips leave the pointer to the panel.
        DragPanelTo(PointOf(home), grab: Panel + "/GameUIUpdataDragItem2");

        // Materials: exactly what row 101 asks, the nails and planks to nothing.
        Assert.Equal(50000 - 150, City.Steels);
        Assert.Equal(50000 - 200, City.Woods);
        Assert.Equal(0, City.Nails);
        Assert.Equal(0, City.Planks);
        // The home is a Cosy Cottage, on the level-2 model, facing as before; its people, power and water moved over.
        Assert.Same(home, ItemAt(10, 10));
        Assert.Equal(102, home.ConfigId);
        Assert.Equal("Cosy Cottage", home.configData!.name);
        var expected = Resources.Instantiate(ModelPaths.Full(ModelPaths.Building("Home_Cottage_2")), null)!;
        Assert.Equal(expected.Name, home.GetModel().Name);
        Assert.Equal(90, home.GetModel().Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(32, City.Peoples);
        Assert.Equal(3, City.ElectricRequirement);
        Assert.Equal(3, City.WaterRequirement);
        Assert.Equal(gold + 400, City.Gold);
        Assert.Equal(new[] { "UpdataCityBase", "UpdataGold", "UpdataCityExp(45)" }, notes.Seen);
        var icons = World.FindAll<FlyNotify>().Select(f => f.textContent!.Text).OrderBy(t => t);
        Assert.Equal(new[] { "+32", "+400", "+45" }, icons);
        Assert.Equal(1, TaskManager.Instance.task.taskConditions[0].nowAmount);
        Assert.Null(Active(Card));

        // The file holds the new row, model, stock, totals, gold and the task's progress.
        var stored = ReadProfileFile();
        var record = Assert.Single(stored.Buildings);
        Assert.Equal((home.Id, 102, 2), (record.Id, record.ConfigId, record.Level));
        Assert.Equal(90, record.ModelAngle.Y, 3);
        Assert.Equal((0, 0, 49850, 49800), (stored.Nails, stored.Planks, stored.Steels, stored.Woods));
        Assert.Equal((32, 3, 3), (stored.Peoples, stored.ElectricRequirement, stored.WaterRequirement));
        Assert.Equal(gold + 400, stored.Gold);
        Assert.Equal((5, 1), (stored.taskData.Id, stored.taskData.nowAmount1));

        // The new model rises out of the ground in a puff of sparkles (a cottage is one unit high: it only
        // sparkles), which is gone once the model stands on the ground.
        Assert.True(home.isConstruct);
        Assert.Equal(1, home.particleContainer!.ChildCount);
        Host.RunSeconds(2);
        Assert.False(home.isConstruct);
        Assert.Equal(0, home.GetModel().Transform.LocalPosition.Y);
        Assert.Equal(0, home.particleContainer.ChildCount);

        // Touched again, it offers the level after.
        TapItem(home);
        var card = CardOf();
        Assert.True(card.IsShownFor(home));
        Assert.Equal("Lv 2  \u2192  Lv 3", card.levellbl!.Text);
        Assert.Equal("103", card.LeftItemPanel!._nextId);
        Assert.Equal(new[] { "49850/300", "49800/400", "0/4", "0/4" }, card.Chips().Select(c => c.num!.Text));
    }

    [Theory]
    [InlineData("ground")]
    [InlineData("other home")]
    public void A_drop_beside_the_open_building_changes_nothing(string where)
    {
        StartWith(Stocked(nails: 10, planks: 10), (101, 10, 10), (101, 14, 10));
        var home = ItemAt(10, 10);
        var other = ItemAt(14, 10);
        TapItem(home);
        var card = CardOf();
        Assert.Equal(1, card.LeftItemPanel!._state);
        var before = ReadProfileText();

        var target = where == "ground"
            ? Host.ScreenPointOf(home.Transform.Position + new Vector3(-5, 0, 0))
            : PointOf(other);
        Assert.Null(where == "ground" ? Utils.TryGetRaycastHitGameItem(target) : null);
        DragPanelTo(target);
        Host.RunSeconds(1);

        Assert.Equal((101, 101), (home.ConfigId, other.ConfigId));
        Assert.Equal(before, ReadProfileText());
        // The release belonged to the drag: it neither opened the other home's card nor closed this one.
        Assert.True(card.IsShownFor(home));
        Assert.Same(home, GameItemManager.Instance!.TouchItem);
        Assert.Empty(World.FindAll<FlyNotify>());
    }

    [Fact]
    public void The_arrows_page_through_the_homes_and_a_drop_upgrades_only_the_one_shown()
    {
        StartWith(Stocked(nails: 10, planks: 10), (101, 10, 10), (111, 14, 10));
        var cottage = ItemAt(10, 10);
        var terrace = ItemAt(14, 10);
        TapItem(cottage);
        var card = CardOf();

        TapUI(Card + "//rightbtn");
        Host.RunSeconds(1);
        Assert.True(card.IsShownFor(terrace));
        Assert.Equal("Terrace House", card.namelbl!.Text);
        Assert.Same(terrace, GameItemManager.Instance!.TouchItem);

        // The cottage is no longer the open building: dropping there does nothing.
        DragPanelTo(PointOf(cottage));
        Assert.Equal(101, cottage.ConfigId);
        Assert.Equal(111, terrace.ConfigId);

        TapUI(Card + "//rightbtn"); // wraps round to the first
        Host.RunSeconds(1);
        Assert.True(card.IsShownFor(cottage));
    }

    [Fact]
    public void A_next_level_missing_from_the_table_offers_nothing_even_after_another_homes_card()
    {
        // Row 101 names a next level that is not in the table; the terrace house is sound.
        var shipped = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "template", "house.txt"));
        var rows = shipped.Select(l => l.StartsWith("101|", StringComparison.Ordinal) ? l.Replace("|102|1|", "|199|1|") : l);
        Directory.CreateDirectory(Path.Combine(DataDir, "template"));
        File.WriteAllLines(Path.Combine(DataDir, "template", "house.txt"), rows);

        StartWith(Stocked(nails: 10, planks: 10), (101, 10, 10), (111, 14, 10));
        var cottage = ItemAt(10, 10);
        var terrace = ItemAt(14, 10);
        TapItem(terrace);
        var card = CardOf();
        Assert.Equal((1, "112"), (card.LeftItemPanel!._state, card.LeftItemPanel._nextId));

        TapItem(cottage);
        Assert.True(card.IsShownFor(cottage));
        Assert.Empty(card.Chips());
        Assert.Equal(GameUIUpdata.HintNoNext, card.hintlbl!.Text);
        var before = ReadProfileText();

        // The terrace's choice (row 112, also a level-2 home) must not carry over to the cottage.
        DragPanelTo(PointOf(cottage));
        Assert.Equal(101, cottage.ConfigId);
        Assert.Equal(before, ReadProfileText());
    }
}
