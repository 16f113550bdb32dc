/*
 * Plays the build menu as a finger would and checks what the player sees, the shared game state
 * and the stored profile. A test usually starts a city with StartWith, opens a panel through Open
 * or OpenSupply, and then taps or drags cards found by CardPath. A card dragged upwards becomes an
 * unconfirmed building, which NewItems finds, and confirming or cancelling it decides whether it
 * is paid for and stored. Input takes effect only as Host steps frames, so presses, moves and
 * releases are each followed by steps, and animations by a longer run.
 */
using System.Numerics;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.ui;

namespace Kestrove.Game.Tests;

/// <summary>
/// The build menu played through touches: the bar and its supply sub-menu, the category panels with their
/// cards, tips and drags, the road panel, the animations and the homes' upgrade bubbles.
/// </summary>
public class BuildMenuTests : ScreenUITest
{
    private const string Bar = "Canvas/UIBuilding/Bar";
    private const string Confirm = "Canvas/GameUIConfirm/BtnConfirm";

    private static UIBottom Bottom => UIBottom.Instance!;

    private static EventManager Events => EventManager.Instance!;

    /// <summary>
    /// The base rows of a type in table order. A card's number is its row's index in this list,
    /// which lets tests turn a row id into a card path.
    /// </summary>
    private static List<houseConfig> Rows(int type) => DateManager.DateMgr.GetHomeList(type);

    /// <summary>Taps a button of the bar and waits until its panel has slid in.</summary>
    private void Open(string button)
    {
        TapUI("Canvas//UIBuilding//" + button);
        Host.RunSeconds(0.5f);
    }

    /// <summary>Opens the supply sub-menu, taps its k-th button (1 to 5) and closes the supply overview that opens with it.</summary>
    private void OpenSupply(int k)
    {
        TapUI("Canvas//UIBuilding//government");
        TapUI("Canvas//governmentTips//governmentTipsBtn" + k);
        // Escape closes one layer at a time, and the overview lies on top, so a single press
        // leaves the panel itself open.
        Host.PressKey(Key.Escape);
        Host.RunSeconds(0.5f);
    }

    private static string CardPath(string panel, string card, int index) => $"Canvas//{panel}//{card}{index}";

    /// <summary>
    /// Card objects are named after their class and index, such as "HomeItem0", so the type
    /// argument supplies both the path and the component.
    /// </summary>
    private T CardAt<T>(string panel, int index) where T : BuildCard =>
        Active(CardPath(panel, typeof(T).Name, index))!.GetComponent<T>()!;

    private Vector2 At(string path) => Host.ScreenPointOf(path);

    private Vector2 Cell(int x, int z) => Host.ScreenPointOf(new MapNode(x, z).GetCenterPos());

    /// <summary>A point that the grid takes for the cell whose corner node is (x, z) (a cell's middle rounds to the next one).</summary>
    private Vector2 Node(int x, int z) => Host.ScreenPointOf(new MapNode(x, z).GetPos() + new Vector3(0.4f, 0, 0.4f));

    /// <summary>
    /// Copies the buildings that still await confirmation. Confirming one clears IsNewbie, so a
    /// test must keep its own reference to follow it afterwards.
    /// </summary>
    private static List<GameItem> NewItems() => GameItemManager.Instance!.items.Values.Where(i => i.IsNewbie).ToList();

    /// <summary>Moves the held finger to a point in even steps, one frame each.</summary>
    private void MoveTo(Vector2 from, Vector2 to, int steps)
    {
        // Starts at 1 so the starting point isn't sent again, and ends exactly on the target: 4
        // steps go to 0.25, 0.5, 0.75 and 1 of the way. The finger must already be down, and it
        // stays down.
        for (int i = 1; i <= steps; i++)
        {
            Host.Move(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
    }

    /// <summary>Presses on a card, drags the finger up by a distance in 5-pixel steps and lifts it.</summary>
    private void DragUp(string cardPath, float up)
    {
        var start = At(cardPath);
        Host.Press(start);
        Host.Step();
        // Rounding up keeps each step at 5 pixels or less: 150 pixels take 30 steps, 151 take 31.
        MoveTo(start, start + new Vector2(0, up), (int)MathF.Ceiling(up / 5f));
        Host.Release();
        Host.Step();
    }

    private static Vector3 BarPosition(SceneObject bar) => bar.Transform.LocalPosition;

    // ---------------------------------------------------------------- opening

    [Theory]
    [InlineData("road", "roadPanle", CityMode.ROAD_ADD, 0)]
    [InlineData("home", "homePanle", CityMode.UI_EDIT, 1)]
    [InlineData("store", "storePanle", CityMode.UI_EDIT, 2)]
    [InlineData("factory", "factoryPanle", CityMode.UI_EDIT, 3)]
    public void Each_category_button_opens_its_panel_in_its_mode_and_the_bar_slides_away(string button, string panel, CityMode mode, int type)
    {
        StartWith(NewProfile());
        Open(button);

        Assert.NotNull(Active("Canvas//" + panel));
        // Exactly one of the five panels may be active, which also catches a panel left open
        // beside the wanted one.
        Assert.Single(new Behaviour[] { Bottom.roadPanle!, Bottom.homePanle!, Bottom.storePanle!, Bottom.factoryPanle!, Bottom.governmentyPanle! },
            p => p.SceneObject.ActiveSelf);
        Assert.Equal(mode, Events.Mode);
        Assert.True(BarPosition(Active(Bar)!).Y < -UIBottomHeight, "the bar is still in sight");
        Assert.Equal("bottomshow1", Bottom.animator!.CurrentState);

        // Type 0 stands for roads, which have no building rows or cards, so the tabs and titles
        // are checked instead and the test ends here.
        if (type == 0)
        {
            Assert.True(Bottom.roadPanle!.btn1!.IsOn);
            Assert.NotNull(Active("Canvas//roadPanle/title1"));
            Assert.Null(Active("Canvas//roadPanle/title2"));
            return;
        }
        var rows = Rows(type);
        var cards = ((BuildPanel)Active("Canvas//" + panel)!.GetComponent<BuildPanel>()!).Cards;
        Assert.Equal(rows.Count, cards.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var card = cards[i];
            // The index in the name, the row and the position in Cards must agree, because the
            // other tests find their cards by that number.
            Assert.EndsWith("Item" + i, card.SceneObject.Name);
            Assert.Same(rows[i], card.config);
            Assert.Equal(rows[i].name, card.namelbl!.Text);
            Assert.Equal(rows[i].icon, card.img!.Sprite!.Name);
            // The fixed culture makes 1200 read "1,200" on a machine with any regional settings.
            Assert.Equal(rows[i].price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), card.pricelbl!.Text);
            Assert.Equal(City.Level < rows[i].limitlevel, card.suo!.ActiveSelf);
            Assert.Equal("0", card.num!.Text);
        }
    }

    /// <summary>
    /// How far below its resting height of zero the bar must have moved to count as out of sight; a
    /// slide stopped at -60 would fail.
    /// </summary>
    private const float UIBottomHeight = 100f;

    [Fact]
    public void The_supply_sub_menu_stays_for_its_own_buttons_closes_on_any_other_press_and_opens_the_government_panel()
    {
        var profile = NewProfile();
        // Supply of 5 against a demand of 10 makes the city short of water, which decides the icon
        // expected on the first button.
        profile.WaterPower = 5;
        profile.WaterRequirement = 10;
        // Each tuple is a table row id followed by the x and z of its node, so ItemAt(10, 10)
        // below finds building 401.
        StartWith(profile, (401, 10, 10), (411, 16, 10));
        const string tips = "Canvas//UIBuilding//governmentTips";

        TapUI("Canvas//UIBuilding//government");
        Assert.NotNull(Active(tips));
        Assert.Equal("65", Active(tips + "/governmentTipsBtn1/Icon")!.GetComponent<Image>()!.Sprite!.Name); // short of water
        Host.Press(Cell(30, 20)); // a press on the city, held
        Host.Step(3);
        Host.Release();
        Host.Step();
        Assert.Null(Active(tips));

        TapUI("Canvas//UIBuilding//government");
        var water = At(tips + "/governmentTipsBtn1");
        // The sub-menu closes on a press elsewhere. If its own buttons counted as elsewhere, it
        // would be gone before the release could complete the tap, so the press is held for some
        // frames.
        Host.Press(water);
        Host.Step(3); // held on its own button: it stays
        Assert.NotNull(Active(tips));
        Host.Release();
        Host.Step();
        Host.RunSeconds(0.5f);

        Assert.Null(Active(tips));
        Assert.True(UIManager.instance!.GetPopUp(ViewType.UIBuildhead)!.isShow);
        var panel = Bottom.governmentyPanle!;
        Assert.True(panel.SceneObject.ActiveSelf);
        // Type 4 is the water works, so the first supply button must list the base rows of that
        // type, 401 and 411.
        Assert.Equal(4, panel._type);
        Assert.Equal("Water", panel.titlelbl!.Text);
        Assert.Equal(new[] { 401, 411 }, panel.Cards.Select(c => c.config!.Id));
        Assert.All(panel.Cards, c => Assert.IsType<GovernmentItem>(c));
        Assert.Equal(CityMode.UI_EDIT, Events.Mode);
        var tower = ItemAt(10, 10).UI.notify!;
        Assert.True(tower.SceneObject.ActiveSelf);
        // Backgrounds are found by using the enum value as a child index, so the order of the
        // children and of the enum must stay the same.
        Assert.True(tower.background!.GetChild((int)worldui.NotifyBackgroundType.BlackMask).ActiveSelf);
        Assert.Equal("+24", tower.textContent!.Text);
        Assert.Equal("IconRedWater", tower.icon!.GetChild(tower.icon.ChildCount - 1).Name);

        // Esc closes the overview on top first, then the panel, and the bubbles go with it.
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.False(UIManager.instance!.GetPopUp(ViewType.UIBuildhead)!.isShow);
        Assert.True(panel.SceneObject.ActiveSelf);
        Host.PressKey(Key.Escape);
        Host.RunSeconds(0.5f);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(tower.SceneObject.ActiveSelf);
        Assert.Equal(CityMode.NORMAL, Events.Mode);
    }

    // ---------------------------------------------------------------- the cards' rules

    [Theory]
    [InlineData("home", 1, 131, 10, 50000, false)]  // a home below its level: never, whatever the gold
    [InlineData("store", 2, 211, 2, 50000, true)]   // a store below its level: the gold covers it
    [InlineData("store", 2, 211, 2, 100, false)]    // neither the level nor the gold
    [InlineData("store", 2, 211, 10, 100, true)]    // the level alone is enough
    [InlineData("factory", 3, 321, 10, 50000, true)]
    public void A_card_builds_unless_its_gates_refuse_and_shows_its_lock_below_its_level(string button, int type, int rowId, int level, int gold, bool builds)
    {
        StartWith(NewProfile());
        City.Level = level; // the start raises every city to level 10
        City.Gold = gold;
        // Level and gold are set before the panel opens, so the cards are already shown under the
        // conditions being tested.
        Open(button);
        // The case names a table row, but a card is addressed by its place in the panel, so the id
        // is first turned into an index.
        int index = Rows(type).FindIndex(r => r.Id == rowId);
        var path = CardPath(button + "Panle", button switch { "home" => "HomeItem", "store" => "StoreItem", _ => "FactoryItem" }, index);
        var card = Active(path)!.GetComponent<BuildCard>()!;
        Assert.Equal(level < card.config!.limitlevel, card.suo!.ActiveSelf);
        Assert.Equal(card.config.limitlevel.ToString(System.Globalization.CultureInfo.InvariantCulture), card.lvlbl!.Text);

        // 150 pixels is well past the 50 at which a card turns into a building, so if none
        // appears, the card's gates refused it.
        DragUp(path, 150);

        var made = NewItems();
        // Home 131 stays refused at level 10 despite 50,000 gold. Store 211 passes with either
        // 50,000 gold at level 2 or level 10 with 100 gold, and fails only when both fall short.
        Assert.Equal(builds ? 1 : 0, made.Count);
        if (builds) Assert.Equal(rowId, made[0].ConfigId);
    }

    [Theory]
    [InlineData(new[] { 121, 121, 121, 121, 121, 121 }, true)]  // six villas: the limit
    [InlineData(new[] { 121, 121, 121, 121, 121, 122 }, false)] // one of them upgraded: it no longer counts
    public void A_card_at_its_limit_is_grey_and_refuses_and_an_upgraded_building_no_longer_counts(int[] villas, bool grey)
    {
        // Spaces the villas 6 nodes apart, at x = 4, 10, 16 and so on up to 34, so that 4 by 4
        // buildings don't overlap.
        StartWith(NewProfile(), villas.Select((id, i) => (id, 4 + i * 6, 4)).ToArray());
        Open("home");
        int index = Rows(1).FindIndex(r => r.Id == 121);
        var path = CardPath("homePanle", "HomeItem", index);
        var card = CardAt<HomeItem>("homePanle", index);
        // A card that can still build has no material, so the name is null in that case. Picture
        // and plate must share one material, or only half of the card would turn grey.
        Assert.Equal(grey ? BuildCard.GreyMaterialPath : null, card.img!.Material?.Name);
        if (grey) Assert.True(card.img.Material!.Greyscale);
        Assert.Same(card.img.Material, card.plate!.Material);

        DragUp(path, 150);
        Assert.Equal(grey ? 0 : 1, NewItems().Count);
    }

    [Fact]
    public void A_card_greys_as_soon_as_its_last_allowed_building_is_confirmed()
    {
        StartWith(NewProfile());
        OpenSupply(4); // civic buildings
        // Row 26 allows a single building, so one confirmed hall is enough to reach its limit.
        int index = Rows(7).FindIndex(r => r.Id == 26);
        var path = CardPath("governmentyPanle", "GovernmentItem", index);
        var card = CardAt<GovernmentItem>("governmentyPanle", index);
        Assert.Null(card.img!.Material);

        DragUp(path, 200);
        var hall = Assert.Single(NewItems());
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.False(hall.IsNewbie);
        // The panel has stayed open since the first drag, so the card must have greyed by itself
        // and not through being opened again.
        Assert.Equal(BuildCard.GreyMaterialPath, card.img.Material?.Name);
        // The refused drag follows the very path that worked before, so the limit is the only
        // thing that has changed.
        DragUp(path, 200);
        Assert.Empty(NewItems());
    }

    // ---------------------------------------------------------------- tips

    [Fact]
    public void Tapping_a_card_shows_its_tip_above_the_finger_and_a_second_card_replaces_it()
    {
        StartWith(NewProfile());
        Open("home");
        var first = CardAt<HomeItem>("homePanle", 0);
        var second = CardAt<HomeItem>("homePanle", 1);

        // Keeps the exact point of the tap, because the tip's height is measured from it below.
        var point = At(CardPath("homePanle", "HomeItem", 0));
        Host.Tap(point);
        var tip = Assert.Single(World.FindAll<HomeTips>());
        Assert.Equal("Cottage", tip.namelbl!.Text);
        Assert.Same(UIManager.instance!.main, tip.SceneObject.Parent);
        // The tap is in screen pixels but the tip is placed in canvas units, so the point is
        // converted before TipLift is added.
        var local = World.Find("Canvas")!.GetComponent<Canvas>()!.ScreenToCanvas(point);
        Assert.Equal(local.Y + BuildCard.TipLift, tip.SceneObject.RectTransform!.AnchoredPosition.Y, 2);
        Assert.True(first.select!.ActiveSelf);

        TapUI(CardPath("homePanle", "HomeItem", 1));
        // Assert.Single also proves that the first tip has gone; the variable now refers to the
        // one that replaced it.
        tip = Assert.Single(World.FindAll<HomeTips>());
        Assert.Equal("Terrace House", tip.namelbl!.Text);
        Assert.False(first.select.ActiveSelf);
        Assert.True(second.select!.ActiveSelf);

        // Any press takes it away.
        Host.Press(Cell(30, 20));
        Host.Step(2);
        Host.Release();
        Host.Step();
        Assert.Empty(World.FindAll<HomeTips>());
        Assert.False(second.select.ActiveSelf);
    }

    // ---------------------------------------------------------------- dragging a building out

    [Fact]
    public void A_home_dragged_up_out_of_its_card_follows_the_same_finger_and_confirming_it_pays_and_stores_it()
    {
        StartWith(NewProfile());
        Open("home");
        int gold = City.Gold, people = City.Peoples;
        var start = At(CardPath("homePanle", "HomeItem", 0));

        Host.Press(start);
        Host.Step();
        // 70 pixels in 14 steps of 5 pass the 50-pixel line while the finger is still down, so the
        // house exists before the touch ends.
        MoveTo(start, start + new Vector2(0, 70), 14);
        var home = Assert.Single(NewItems());
        Assert.Equal(101, home.ConfigId);
        Assert.Same(home, Events.tapItem);
        Assert.True(home.UI.ConfirmVisible);

        // On up into the city with the same finger: the house goes where the finger goes.
        var target = Cell(14, 34);
        // Guards the test's own setup: a target hidden by the menu would not test the ground under
        // the finger.
        Assert.True(target.Y > 320, "the target cell is under the menu");
        MoveTo(start + new Vector2(0, 70), target, 20);
        Host.Step(2);
        // The building moves by whole cells and has a size of its own, so its start node may lie
        // up to 2 nodes from the cell under the finger.
        Assert.InRange(home.StartNode.x, 12, 16);
        Assert.InRange(home.StartNode.z, 32, 36);
        Host.Release();
        Host.Step();
        // Carrying the house on and letting go must not draw a second one out of the card.
        Assert.Single(NewItems());

        TapUI(Confirm);
        Assert.False(home.IsNewbie);
        Assert.Equal(gold - 600, City.Gold);
        Assert.Equal(people + 20, City.Peoples);
        // Confirming has to reach the money, the people, the grid and the stored profile. Each is
        // checked on its own, since one could be updated without the others.
        Assert.Same(home, GameMapManager.Instance!.GetNode(home.StartNode.x, home.StartNode.z).Item);
        var stored = Assert.Single(ReadProfileFile().Buildings, b => b.Id == home.Id);
        Assert.Equal(101, stored.ConfigId);
        Assert.Equal(new Vector2(home.StartNode.x, home.StartNode.z), stored.StartNode);
        Assert.Equal(gold - 600, ReadProfileFile().Gold);
    }

    [Fact]
    public void A_building_sent_back_for_the_next_card_stays_gone_when_the_next_one_is_confirmed()
    {
        StartWith(NewProfile());
        Open("home");
        DragCardOut("HomeItem0", 12, 30);
        var first = Assert.Single(NewItems());
        // The next card while the first still waits for its bubble: the first goes back.
        DragCardOut("HomeItem1", 20, 30);
        Host.Step(2);
        // The extra frames above let the destruction of the first building take effect before it
        // is looked for.
        Assert.False(Kestrove.Engine.SceneGraph.Component.Exists(first));
        var second = Assert.Single(NewItems());

        Host.PressKey(Kestrove.Engine.Services.Key.Enter);
        Host.Step(2);
        Assert.False(second.IsNewbie);
        var file = ReadProfileFile();
        Assert.Equal(new[] { second.Id }, file.Buildings.Select(b => b.Id));
        // Walks the whole map, because a node still pointing at the returned building would keep
        // its cells taken though nothing stands there.
        for (int x = 0; x < GameMapManager.Width; x++)
            for (int z = 0; z < GameMapManager.Height; z++)
            {
                var held = GameMapManager.Instance!.GetNode(x, z).Item;
                Assert.True(held == null || held == second, $"node ({x}, {z}) holds item {held?.Id}");
            }
    }

    /// <summary>Drags a home card up out of the panel and on to a cell, in small steps, and lets go.</summary>
    private void DragCardOut(string card, int x, int z)
    {
        // Cuts the number off the name, so "HomeItem1" gives 1, and builds the full path from it
        // again.
        var start = At(CardPath("homePanle", "HomeItem", int.Parse(card["HomeItem".Length..])));
        Host.Press(start);
        Host.Step();
        // Goes straight up first, so the movement is taken as pulling a card out and not as
        // scrolling the list, and only then heads for the cell.
        MoveTo(start, start + new System.Numerics.Vector2(0, 70), 14);
        MoveTo(start + new System.Numerics.Vector2(0, 70), Cell(x, z), 12);
        Host.Release();
        Host.Step(2);
    }

    [Theory]
    [InlineData(0)] // a Cottage, 2 by 2
    [InlineData(2)] // a Villa, 4 by 4
    public void A_new_building_flicked_out_of_its_card_is_carried_under_the_finger(int card)
    {
        StartWith(NewProfile());
        Open("home");
        var start = At(CardPath("homePanle", "HomeItem", card));
        Host.Press(start);
        Host.Step();
        // A fast flick: far past the card in one frame, then on across the city.
        Host.Move(Cell(20, 24));
        Host.Step();
        var home = Assert.Single(NewItems());
        MoveTo(Cell(20, 24), Cell(12, 30), 8);
        Host.Step(2);
        // StartNode is a corner of the building, so half the model's size is added in x and z to
        // get the middle that should lie under the finger.
        var middle = home.StartNode.GetPos() + new System.Numerics.Vector3(home.GetModelSize().X * 0.5f, 0, home.GetModelSize().Z * 0.5f);
        var finger = new MapNode(12, 30).GetCenterPos();
        // Within a cell's half diagonal of the finger (the building moves by whole cells).
        Assert.True(System.Numerics.Vector3.Distance(middle, finger) <= 1.5f, $"the building's middle {middle} is far from the finger at {finger}");
        Host.Release();
        Host.Step();
    }

    [Fact]
    public void A_card_dragged_out_while_another_building_waits_for_its_bubble_sends_that_one_back_first()
    {
        StartWith(NewProfile(), (101, 10, 10));
        var picked = ItemAt(10, 10);
        // Picks up a building that already stands in the city, so that the menu opens while
        // another one is being edited.
        LongPress(picked);
        Assert.Same(picked, Events.tapItem);
        Open("home");

        DragUp(CardPath("homePanle", "HomeItem", 0), 200);
        var first = Assert.Single(NewItems());
        Assert.Same(first, Events.tapItem);
        // The standing building goes back to its old place and stays in the city, unlike a new
        // one, which is removed when sent back.
        Assert.Same(picked, ItemAt(10, 10));
        Assert.All(picked.boxContainer!.Children, box => Assert.False(box.ActiveSelf)); // no longer edited

        // A second card: the first new building goes back unpaid, the second one is edited.
        int gold = City.Gold;
        DragUp(CardPath("homePanle", "HomeItem", 1), 200);
        var second = Assert.Single(NewItems());
        Assert.Equal(111, second.ConfigId);
        Assert.Same(second, Events.tapItem);
        // Destruction may still be waiting for the end of a frame, so either state counts as gone.
        Assert.True(first.SceneObject.IsDestroyed || first.SceneObject.IsDestroyPending);
        Assert.Equal(gold, City.Gold);
    }

    [Theory]
    [InlineData(50f, 0)]  // 50 pixels up is not yet more than 50
    [InlineData(51f, 1)]
    public void A_card_turns_into_a_building_past_50_pixels_up_and_only_once_a_drag(float up, int made)
    {
        StartWith(NewProfile());
        Open("home");
        var start = At(CardPath("homePanle", "HomeItem", 0));
        Host.Press(start);
        Host.Step();
        Host.Move(start + new Vector2(0, 10)); // the drag begins: these 10 pixels count
        Host.Step();
        // Jumps to the exact height under test: 50 must leave the card as it is and 51 must make
        // the building, so the limit itself is excluded.
        Host.Move(start + new Vector2(0, up));
        Host.Step();
        Assert.Equal(made, NewItems().Count);
        // Sideways, back down below the line and up again: still the same one building, or none.
        var at = start + new Vector2(0, up);
        MoveTo(at, at + new Vector2(120, 0), 6);
        // Only the case that already has a building goes below the line and far up again. In the
        // other case the climb to 300 pixels would rightly make one.
        if (made == 1)
        {
            MoveTo(at + new Vector2(120, 0), start + new Vector2(120, 0), 6);
            MoveTo(start + new Vector2(120, 0), start + new Vector2(120, 300), 10);
        }
        Host.Release();
        Host.Step();
        Assert.Equal(made, NewItems().Count);
    }

    [Theory]
    [InlineData(26, 50000)] // the town hall
    [InlineData(28, 100)]   // the school, which this city can neither afford nor reach: the list still scrolls
    public void A_sideways_drag_or_the_wheel_scrolls_the_list_and_builds_nothing(int rowId, int gold)
    {
        var profile = NewProfile();
        profile.Gold = gold;
        StartWith(profile);
        OpenSupply(4); // six civic buildings: more than the strip shows
        var panel = Bottom.governmentyPanle!;
        var content = panel.grid!.RectTransform!;
        var list = panel.SceneObject.Find("List")!.RectTransform!;
        // The part of the content that doesn't fit, which is also how far it can scroll: 900 wide
        // in a strip of 700 would end at -200.
        float hidden = content.Size.X - list.Size.X;
        Assert.True(hidden > 10, "the list has nothing to scroll");

        var start = At(CardPath("governmentyPanle", "GovernmentItem", Rows(7).FindIndex(r => r.Id == rowId)));
        Host.Press(start);
        Host.Step();
        // Rises only 40 pixels over a sideways way of 300, which stays below the height at which a
        // card becomes a building.
        MoveTo(start, start + new Vector2(-300, 40), 30);
        Host.Release();
        Host.Step();
        // Gives the list time to come to rest at its end before its position is compared.
        Host.RunSeconds(1.5f);
        Assert.Empty(NewItems());
        Assert.Equal(-hidden, content.AnchoredPosition.X, 1);

        // The wheel acts on what lies under the pointer, so the pointer is put over the list
        // first.
        Host.Move(At("Canvas//governmentyPanle/List"));
        World.Input.AddScroll(1); // away from the player: back to the start
        Host.Step();
        Host.RunSeconds(1f);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_card_whose_finger_is_over_no_ground_makes_no_building()
    {
        StartWith(NewProfile());
        Open("home");
        var ground = World.Find("ScencManager/City/Map")!.GetComponent<BoxCollider>()!;
        // Without its collider the ground can't be hit from the finger's position, so there is no
        // cell to place a building on.
        ground.Enabled = false;
        var start = At(CardPath("homePanle", "HomeItem", 0));
        Host.Press(start);
        Host.Step();
        MoveTo(start, start + new Vector2(0, 150), 30);
        Assert.Empty(NewItems());
        // Compares the total with the confirmed count, so an unconfirmed building left in the
        // shared collection would show up as a difference.
        Assert.Equal(GameItemManager.Instance!.items.Count, GameItemManager.Instance.items.Values.Count(i => !i.IsNewbie));

        // Over the ground again, still in the same drag: the building comes now.
        ground.Enabled = true;
        // No new press is made: the drag that failed over no ground must still be able to produce
        // its building.
        MoveTo(start + new Vector2(0, 150), start + new Vector2(0, 170), 4);
        Assert.Single(NewItems());
        Host.Release();
        Host.Step();
    }

    // ---------------------------------------------------------------- roads

    [Fact]
    public void The_road_panel_draws_a_road_from_the_entrance_and_removes_it_again()
    {
        StartWith(NewProfile());
        Open("road");
        Assert.Equal(CityMode.ROAD_ADD, Events.Mode);

        Host.Press(Node(0, 36)); // the entrance
        Host.Step();
        // Road pieces sit on every second node, so moving over x = 2, 4 and 6 from the entrance at
        // 0 gives the four pieces counted below.
        for (int x = 2; x <= 6; x += 2)
        {
            Host.Move(Node(x, 36));
            Host.Step();
        }
        Host.Release();
        Host.Step();
        TapUI(Confirm);
        Host.Step(2);

        var grid = GameMapManager.Instance!;
        for (int x = 0; x <= 6; x += 2) Assert.Equal(GameItemType.Road, grid.GetNode(x, 36).Item?.ItemType);
        Assert.Equal(4, ReadProfileFile().Buildings.Count(b => b.Type == GameItemType.Road));

        TapUI("Canvas//roadPanle//btn2");
        Assert.Equal(CityMode.ROAD_REMOVE, Events.Mode);
        Assert.True(Bottom.roadPanle!.btn2!.IsOn);
        Assert.False(Bottom.roadPanle.btn1!.IsOn);
        Assert.NotNull(Active("Canvas//roadPanle/title2"));
        Assert.Null(Active("Canvas//roadPanle/title1"));
        // Tapping the one piece at x = 4 and confirming takes away all four, so the tap selects
        // the connected stretch and not a single piece.
        Host.Tap(Node(4, 36));
        Host.RunSeconds(1f); // the camera centres on the road
        TapUI(Confirm);
        Host.Step(3);
        for (int x = 0; x <= 6; x += 2) Assert.Null(grid.GetNode(x, 36).Item);
        Assert.DoesNotContain(ReadProfileFile().Buildings, b => b.Type == GameItemType.Road);

        TapUI("Canvas//roadPanle/close");
        Assert.Equal(CityMode.NORMAL, Events.Mode);
    }

    // ---------------------------------------------------------------- closing

    [Fact]
    public void Closing_plays_bottomshow2_to_its_end_before_the_panel_goes_and_the_bar_comes_back()
    {
        StartWith(NewProfile());
        Open("home");
        var panel = Bottom.homePanle!;
        TapUI("Canvas//homePanle/close");
        // One frame only, so that the closing animation is caught while it is still running.
        Host.Step();
        Assert.Equal(UIBottom.ClosingState, Bottom.animator!.CurrentState);
        Assert.True(Bottom.animator.NormalizedTime < 1f);
        Assert.True(panel.SceneObject.ActiveSelf, "the panel went before its animation ended");
        // The mode returns to normal as soon as closing starts, before the panel has gone.
        Assert.Equal(CityMode.NORMAL, Events.Mode);

        Host.RunSeconds(0.5f);
        // The animator rests in the closing state after its end, so the panel's disappearance
        // shows completion and the state name does not.
        Assert.Equal(UIBottom.ClosingState, Bottom.animator.CurrentState);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(Bottom.isAnimator);
        Assert.Equal(Vector3.Zero, BarPosition(Active(Bar)!));
        // Called for its side effect alone; the answer is not used. Without it IsBound could still
        // report the panel, whose removal is waiting.
        ClientNotifier.Instance().HasObservers(NotifyType.CloseAllSecond); // applies the pending unbind
        Assert.False(ClientNotifier.Instance().IsBound(panel));

        Open("home"); // the bar works again
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pop_up_closes_the_open_menu_and_the_city_takes_taps_again()
    {
        StartWith(NewProfile(), (101, 10, 10), (401, 20, 10));
        OpenSupply(1); // water, with a bubble over the water tower
        var tower = ItemAt(20, 10).UI.notify!;
        Assert.True(tower.SceneObject.ActiveSelf);

        var ui = UIManager.instance!;
        // The settings have nothing to do with building, so they stand for any pop-up that takes
        // over the screen while the menu is open.
        ui.ShowPopUp(ui.CreatePopUp(ViewType.Setting, 0, null));
        Host.RunSeconds(0.5f);
        Assert.False(Bottom.governmentyPanle!.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, BarPosition(Active(Bar)!));
        Assert.False(tower.SceneObject.ActiveSelf);
        Assert.Equal(CityMode.NORMAL, Events.Mode);

        // Closes the settings, so that the long press below reaches the city.
        Host.PressKey(Key.Escape);
        Host.Step();
        var home = ItemAt(10, 10);
        LongPress(home);
        Assert.Same(home, Events.tapItem);
    }

    [Fact]
    public void Esc_takes_a_building_just_dragged_out_back_first_and_then_closes_the_panel()
    {
        StartWith(NewProfile());
        Open("home");
        var start = At(CardPath("homePanle", "HomeItem", 0));
        Host.Press(start);
        Host.Step();
        // 250 pixels in 25 steps carry the house clear of its card, and the release leaves it
        // waiting for confirmation with the panel still open.
        MoveTo(start, start + new Vector2(0, 250), 25);
        Host.Release();
        Host.Step();
        var home = Assert.Single(NewItems());

        // The first Escape cancels only the unconfirmed house and leaves the panel open. It takes
        // the second one to close the panel and return to the normal mode.
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.True(home.SceneObject.IsDestroyed || home.SceneObject.IsDestroyPending);
        Assert.True(Bottom.homePanle!.SceneObject.ActiveSelf);

        Host.PressKey(Key.Escape);
        Host.RunSeconds(0.5f);
        Assert.False(Bottom.homePanle.SceneObject.ActiveSelf);
        Assert.Equal(CityMode.NORMAL, Events.Mode);
    }

    // ---------------------------------------------------------------- upgrade bubbles

    [Fact]
    public void Homes_that_can_be_upgraded_show_the_helmet_with_a_tick_once_the_stock_covers_the_upgrade()
    {
        var profile = NewProfile();
        // With neither nails nor planks in stock the upgrade can't be covered, so the bubble must
        // first appear without its tick.
        profile.Nails = 0;
        profile.Planks = 0;
        // Three cases side by side: 101 can be upgraded, 104 is a home at its last level and 401
        // is not a home.
        StartWith(profile, (101, 10, 10), (104, 14, 10), (401, 18, 10));
        var cottage = ItemAt(10, 10).UI;
        Open("home");
        // The menu is closed again before the bubbles are checked, because they are hidden while
        // it is open.
        TapUI("Canvas//homePanle/close");
        Host.RunSeconds(0.5f);

        var bubble = cottage.notify!;
        Assert.True(bubble.SceneObject.ActiveSelf);
        Assert.True(bubble.background!.GetChild((int)worldui.NotifyBackgroundType.CircleBubble).ActiveSelf);
        var icon = Assert.Single(bubble.icon!.Children);
        Assert.Equal("IconCasque", icon.Name);
        // A single icon sits in the middle at x = 0. With two, the tick moves to 22 and the helmet
        // to -10, so the layout depends on how many are shown.
        Assert.Equal(new Vector3(0, 5, 0), icon.Transform.LocalPosition);
        Assert.Null(ItemAt(14, 10).UI.notify); // at its last level
        Assert.Null(ItemAt(18, 10).UI.notify); // no home

        // The warehouse fills up: the HUD says so, and the bubble gets its tick.
        City.Nails = 10;
        City.Planks = 10;
        // Announces the new stock the way the game does, so that the bubble works out its icons
        // again.
        ClientNotifier.Instance().NotifyAll(NotifyType.ShowBuildNotify);
        Host.Step();
        // The tick comes first among the children, so index 0 below is the tick and index 1 the
        // helmet.
        Assert.Equal(new[] { "IconTick", "IconCasque" }, bubble.icon.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(22, 5, 0), bubble.icon.GetChild(0).Transform.LocalPosition);
        Assert.Equal(new Vector3(-10, 5, 0), bubble.icon.GetChild(1).Transform.LocalPosition);

        // Hidden while the menu is open.
        Open("store");
        Assert.False(bubble.SceneObject.ActiveSelf);
    }
}
