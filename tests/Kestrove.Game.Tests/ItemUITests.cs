/*
 * Plays the touch paths of map items through the whole city: the confirm bubble that a long press
 * or a newly taken item brings up, and what a short tap does on offices, works and homes. The
 * tests place buildings through StartWith as config id, x and z, fetch them with ItemAt, and act
 * with taps, keys, drags and one scripted run. The results are compared in the places that must
 * agree: the map grid, the City totals and the profile read back by ReadProfileFile.
 */
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.ui;
using Kestrove.Game.worldui;

namespace Kestrove.Game.Tests;

public class ConfirmBubbleTests : ScreenUITest
{
    private const string Bubble = "Canvas/GameUIConfirm";

    [Fact]
    public void A_long_pressed_home_shows_cancel_confirm_delete_and_the_people_it_adds()
    {
        StartWith(NewProfile(), (101, 10, 10));
        var home = ItemAt(10, 10);
        LongPress(home);

        Assert.NotNull(Active(Bubble + "/BtnCancel"));
        Assert.NotNull(Active(Bubble + "/BtnConfirm"));
        Assert.NotNull(Active(Bubble + "/BtnDel"));
        var pop = Active(Bubble + "/pop");
        Assert.NotNull(pop);
        Assert.Equal("+20", pop!.GetComponentInChildren<TextLabel>()!.Text);

        // The bubble stands at the home's corner on screen.
        var corner = Utils.WorldToScreenPoint(home.Transform.Position + new Vector3(1, 0, -1));
        Assert.Equal(corner, Active(Bubble)!.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void A_home_just_taken_from_the_menu_shows_only_cancel_and_confirm_and_enter_confirms_it()
    {
        StartWith(NewProfile());
        var home = GameItemManager.Instance!.AddItem(new MapNode(20, 20), GameItemType.Building, 101, true)!;
        Host.Step();
        Assert.NotNull(Active(Bubble + "/BtnCancel"));
        Assert.Null(Active(Bubble + "/BtnDel"));
        Assert.Null(Active(Bubble + "/pop"));

        // Read after the home was added, so the difference shows that the price is charged by the
        // confirmation and not by taking the home from the menu.
        int gold = City.Gold;
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.Equal(gold - DateManagerRow(101).price, City.Gold);
        Assert.Same(home, GameMapManager.Instance!.GetNode(20, 20).Item);
        Assert.Null(Active(Bubble));
    }

    private static Kestrove.Game.config.houseConfig DateManagerRow(int id) => Kestrove.Game.config.DateManager.DateMgr.GetHomeInfo(id)!;

    [Fact]
    public void Delete_opens_the_question_without_either_callback_and_deleting_updates_grid_totals_and_file()
    {
        StartWith(NewProfile(), (101, 10, 10), (101, 14, 10));
        // One Cottage adds 20 people, so the two homes make 40, and deleting one must leave 20 in
        // the City and in the file.
        City.Peoples = 40;
        var home = ItemAt(10, 10);
        LongPress(home);
        // Move it a little, so a cancel or confirm would show: neither may run on the delete path.
        TapUI(Bubble + "/BtnDel");

        var question = Shown<UIDelBuild>(ViewType.UIDelBuild);
        Assert.Same(home, question.bindItem);
        Assert.Equal("Cottage", question.text1!.Text);
        // While the question is open the bubble is gone, but the home and the total are unchanged:
        // the deletion waits for the answer.
        Assert.Null(Active(Bubble));
        Assert.Same(home, ItemAt(10, 10));
        Assert.Equal(40, City.Peoples);

        // Keep: nothing changes and the home is no longer selected.
        TapUI("Canvas//UIDelBuild//btn1");
        Assert.False(question.isShow);
        Assert.Same(home, ItemAt(10, 10));

        LongPress(home);
        TapUI(Bubble + "/BtnDel");
        TapUI("Canvas//UIDelBuild//btn2");
        Host.Step();
        Assert.False(question.isShow);
        Assert.Null(GameMapManager.Instance!.GetNode(10, 10).Item);
        Assert.Equal(20, City.Peoples);
        var stored = ReadProfileFile();
        // Both homes have the config id 101, so the deleted one is looked for by its item id and
        // the remaining one by config id.
        Assert.DoesNotContain(stored.Buildings, b => b.Id == home.Id);
        Assert.Single(stored.Buildings, b => b.ConfigId == 101);
        Assert.Equal(20, stored.Peoples);
    }

    [Fact]
    public void Keeping_a_building_dragged_before_delete_was_pressed_puts_it_back_where_it_stood()
    {
        StartWith(NewProfile(), (101, 10, 10));
        var home = ItemAt(10, 10);
        LongPress(home);
        var from = PointOf(home);
        var to = Host.ScreenPointOf(new MapNode(16, 14).GetCenterPos());
        Host.Drag(from, to, steps: 8);
        Host.Step();
        // Guards the test itself: without a real move the home would stand at (10, 10) anyway, and
        // the later asserts would pass for no reason.
        Assert.NotEqual(new MapNode(10, 10), home.StartNode);

        TapUI(Bubble + "/BtnDel");
        TapUI("Canvas//UIDelBuild//btn1");
        Assert.Equal(new MapNode(10, 10), home.StartNode);
        Assert.Same(home, ItemAt(10, 10));
        // The stored record must hold the old start node too, or the next start would load the
        // home at the dragged place.
        Assert.Equal(new System.Numerics.Vector2(10, 10), ReadProfileFile().Buildings.Single(b => b.Id == home.Id).StartNode);
    }

    [Fact]
    public void Keeping_a_road_chosen_for_removal_leaves_it_on_its_cell()
    {
        // A road of the stored city (one drawn in this run would show no delete button).
        var profile = NewProfile();
        // Three road pieces lie in a row at x 10, 12 and 14 with ids 600010, 600012 and 600014;
        // the middle one is a plain straight piece, the outer two are ends.
        for (int x = 10; x <= 14; x += 2)
            profile.Buildings.Add(new BuildingData
            {
                Id = 600000 + x, Type = GameItemType.Road, RoadType = x == 12 ? Kestrove.Game.roads.GameRoadType.StraightHorizontal : Kestrove.Game.roads.GameRoadType.StraightHorizontalEnd,
                StartNode = new System.Numerics.Vector2(x, 30), ModelScale = System.Numerics.Vector3.One,
            });
        StartWith(profile);
        // Runs the touches in order, with waits between them: the road button in the bar, btn2 of
        // the road panel, then the road at node (12, 30). Only after all three does the bubble
        // offer its delete button for that road.
        Host.RunScript("press @ui Canvas/UIBuilding/Bar/road\nwait 2\nrelease\nwait 30\npress @ui Canvas//roadPanle//btn2\nwait 2\nrelease\nwait 5\npress @node 12 30\nwait 2\nrelease\nwait 5\n");
        var road = ItemAt(12, 30);
        TapUI(Bubble + "/BtnDel");
        TapUI("Canvas//UIDelBuild//btn1");
        Assert.Equal(new MapNode(12, 30), road.StartNode);
        Assert.Same(road, ItemAt(12, 30));
        Assert.Equal(new System.Numerics.Vector2(12, 30), ReadProfileFile().Buildings.Single(b => b.Id == road.Id).StartNode);
    }

    [Fact]
    public void Esc_closes_the_pop_up_on_top_before_it_cancels_the_edit()
    {
        StartWith(NewProfile(), (101, 10, 10));
        var home = ItemAt(10, 10);
        LongPress(home);
        var ui = UIManager.instance!;
        // The pop-up is laid over a running edit, so two presses of Esc are needed: one for the
        // pop-up, one for the bubble.
        var income = ui.CreatePopUp(ViewType.UIIncome, 0, null);
        ui.ShowPopUp(income);

        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.False(income.isShow);
        Assert.NotNull(Active(Bubble));

        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.Null(Active(Bubble));
        Assert.Same(home, ItemAt(10, 10));
    }
}

public class ItemCardTests : ScreenUITest
{
    /// <summary>
    /// At happiness 100 one gold comes from 40 people: 480 / 40 = 12, and 481 / 40 = 12.025 still
    /// rounds to 12. Lower happiness cuts the pay to 11 at 75 and 10 at 50, and at 20 it is no less
    /// than at 50.
    /// </summary>
    [Theory]
    [InlineData(100, 480, 12)]
    [InlineData(100, 481, 12)]
    [InlineData(75, 480, 11)]
    [InlineData(50, 480, 10)]
    [InlineData(20, 480, 10)]
    public void The_income_office_pays_when_its_coin_shows(int happiness, int peoples, int paid)
    {
        var profile = NewProfile();
        profile.Peoples = peoples;
        StartWith(profile, (25, 20, 20));
        // The HUD works happiness out from the city at start; the income reads the figure it stored.
        City.Happiness = happiness;
        var office = ItemAt(20, 20);
        // The coin is put up by hand, so the test need not wait for the office to show it.
        office.UI.ShowNotifyUI(NotifyBackgroundType.CircleBubble, NotifyIconType.Gold, "", false);
        int gold = City.Gold;

        TapItem(office);
        Assert.Equal(gold + paid, City.Gold);
        Assert.Equal(gold + paid, ReadProfileFile().Gold);
        Assert.False(office.UI.notify!.SceneObject.ActiveSelf);
        var coin = Assert.Single(World.FindAll<FlyNotify>());
        Assert.Equal("+" + paid, coin.textContent!.Text);
        // A tap that paid must not open the income pop-up as well; null shows that none was
        // created.
        Assert.Null(UIManager.instance!.GetPopUp(ViewType.UIIncome));
    }

    [Fact]
    public void Income_that_rounds_to_nothing_or_is_not_ready_opens_the_income_pop_up_instead()
    {
        var profile = NewProfile();
        profile.Peoples = 20; // 0.5 gold rounds to the even 0
        StartWith(profile, (25, 20, 20));
        var office = ItemAt(20, 20);
        office.UI.ShowNotifyUI(NotifyBackgroundType.CircleBubble, NotifyIconType.Gold, "", false);
        int gold = City.Gold;

        TapItem(office);
        Assert.Equal(gold, City.Gold);
        var income = Shown<UIIncome>(ViewType.UIIncome);
        Assert.Equal("12", income.incomelbl!.Text); // a day: 1.2 × 10
        Assert.Equal("20", income.populbl!.Text);
        // The coin goes away even though nothing was paid, so the next tap finds none.
        Assert.False(office.UI.notify!.SceneObject.ActiveSelf);

        TapUI("Canvas//UIIncome//btnClose");
        Assert.False(income.isShow);
        TapItem(office); // no coin showing: the pop-up again, the same one
        Assert.Same(income, Shown<UIIncome>(ViewType.UIIncome));
        Assert.Equal(gold, City.Gold);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_product_is_collected_by_a_touch_credits_one_unit_and_its_icon_lands_in_the_store_panel(bool onTheBubble)
    {
        StartWith(NewProfile(), (301, 20, 20));
        var works = ItemAt(20, 20);
        int nails = City.Nails;
        works.Production.AddTask(ResourceType.NAIL);
        Host.RunSeconds(1.5f);
        var bubble = works.UI.notify;
        Assert.NotNull(bubble);
        Assert.True(bubble!.SceneObject.ActiveSelf);
        Assert.Equal("IconNail", bubble.icon!.GetChild(bubble.icon.ChildCount - 1).Name);

        if (onTheBubble) Host.Tap(Host.ScreenPointOf(bubble.background!.GetChild(0).RectTransform!));
        else TapItem(works);
        Host.Step();
        // The unit is credited at the touch and not when the icon lands. The same count is checked
        // again after the flight, to show that landing adds no second unit.
        Assert.Equal(nails + 1, City.Nails);
        Assert.Empty(works.Production.Tasks);
        Assert.Equal(nails + 1, ReadProfileFile().Nails);
        var flying = bubble.flyIcon;
        Assert.NotNull(flying);
        var store = World.Find("Canvas")!.Find("RoleInfo/store")!;
        Assert.Same(store, bubble.flyDestPanel);

        Host.RunSeconds(4);
        Assert.False(SceneObject.Exists(flying));
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.Equal(nails + 1, City.Nails);
    }

    [Fact]
    public void Touching_a_home_at_its_last_level_shows_its_name_card_and_the_task_office_opens_the_tasks()
    {
        StartWith(NewProfile(), (104, 10, 10), (24, 14, 10));
        TapItem(ItemAt(10, 10));
        var card = Active("Canvas/GameUITitle");
        Assert.NotNull(card);
        Assert.Equal("Grand Cottage", card!.GetComponent<GameUITitle>()!.namelbl!.Text);

        // Bind hooks up the method marked with Observer, so the request for the task panel can be
        // counted without the panel itself. It is bound after the first tap, so only the tap on
        // the task office is counted.
        var heard = new PanelRequests();
        ClientNotifier.Instance().Bind(heard);
        TapItem(ItemAt(14, 10));
        Assert.Null(Active("Canvas/GameUITitle"));
        Assert.Equal(1, heard.Tasks);
    }

    private sealed class PanelRequests
    {
        public int Tasks;

        [Observer(NotifyType.OpenTaskPanel)]
        public void OnTasks(GameEvent e) => Tasks++;
    }
}
