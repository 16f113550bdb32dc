using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.ui;
using Kestrove.Game.worldui;

namespace Kestrove.Game.Tests;

/// <summary>The task list and the task detail, played through touches, and the task office's bubble.</summary>
public class TaskPanelTests : ScreenUITest
{
    private const string List = "Canvas//UICityTask";
    private const string Detail = "Canvas//UISecondTask";
    private const string Bubble = "Canvas/GameUIConfirm";

    private static CityData AtTask(int id, int a1 = 0, int a2 = 0, int a3 = 0, int state = 0)
    {
        var profile = NewProfile();
        profile.taskData = new TaskData { Id = id, nowAmount1 = a1, nowAmount2 = a2, nowAmount3 = a3, stateData = state };
        return profile;
    }

    /// <summary>Opens the list as its openers do (the HUD's task button, the task office): refreshed on every show.</summary>
    private UICityTask OpenList()
    {
        var ui = UIManager.instance!;
        var view = ui.CreatePopUp<UICityTask>(ViewType.UICityTask, 0, null);
        view.UpdateShowDelegate = view.uiData;
        ui.ShowPopUp(view);
        Host.RunSeconds(1.5f); // the carousel measures its cards, then glides and grows the middle one
        return view;
    }

    private UISecondTask OpenCurrentDetail(UICityTask list)
    {
        var card = list.items.Single(c => TaskManager.Instance.StandingOf(c.row!) == TaskStanding.Current);
        TapUI($"{List}//{card.SceneObject.Name}//enterBtn");
        Host.Step();
        return Shown<UISecondTask>(ViewType.UISecondTask);
    }

    private static float ContentX(UICityTask list) => list.grid!.RectTransform!.AnchoredPosition.X;

    private static float Scale(TaskItem card) => card.Transform.LocalScale.X;

    // ---------------------------------------------------------------- the list

    [Fact]
    public void The_list_shows_every_task_with_the_current_one_in_the_middle_grown_and_the_others_dimmed()
    {
        StartWith(AtTask(5, 1, 0, 2));
        var list = OpenList();
        var rows = DateManager.DateMgr.AllCitydailyData;
        Assert.Equal(rows.Count, list.items.Count);
        Assert.Equal(Enumerable.Range(0, rows.Count).Select(i => "TaskItem" + i), list.grid!.Children.Select(c => c.Name));

        var carousel = list.centerOnChild!;
        Assert.Equal(4, carousel.CenterIndex);
        Assert.Equal(carousel._childrenPos[4], ContentX(list), 2);
        Assert.Equal("5 / " + rows.Count, list.pagelbl!.Text);
        // The middle card sits in the middle of the list on screen.
        var middle = list.items[4];
        var listRect = carousel.SceneObject.RectTransform!.CanvasRect;
        Assert.Equal(listRect.Center.X, middle.RectTransform().CanvasRect.Center.X, 1);
        Assert.Equal(carousel.CenterChildScale.X, Scale(middle), 3);
        Assert.Equal(1f, Scale(list.items[3]), 3);
        Assert.Equal(0f, middle.mask!.Color.A, 3);
        Assert.Equal(carousel.MaskOpacity, list.items[5].mask!.Color.A, 3);

        // Task 4 is done, 5 is under way (one of three), 6 is still to come.
        var (done, current, later) = (list.items[3], list.items[4], list.items[5]);
        Assert.Equal(new[] { true, true, true }, done.stars.Select(s => s!.ActiveSelf));
        Assert.True(done.done!.ActiveSelf);
        Assert.False(done.enterBtn!.SceneObject.ActiveSelf);
        Assert.Equal(new[] { true, false, false }, current.stars.Select(s => s!.ActiveSelf));
        Assert.True(current.enterBtn!.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "1/1", "0/1", "2/3" }, current.progresslbls.Select(l => l!.Text));
        Assert.Equal(new[] { true, false, false }, current.ticks.Select(t => t!.ActiveSelf));
        Assert.Equal("+3,000", current.rewardlbl!.Text);
        Assert.Equal(new[] { false, false, false }, later.stars.Select(s => s!.ActiveSelf));
        Assert.True(later.locked!.ActiveSelf);
        Assert.False(later.enterBtn!.SceneObject.ActiveSelf);
        Assert.Equal("0/5", later.progresslbls[1]!.Text);
    }

    [Fact]
    public void The_carousel_snaps_to_the_nearest_card_after_a_drag_and_steps_one_card_per_wheel_notch()
    {
        StartWith(AtTask(5));
        var list = OpenList();
        var carousel = list.centerOnChild!;
        var pitch = carousel._childrenPos[0] - carousel._childrenPos[1];
        var at = Host.ScreenPointOf(carousel.SceneObject.RectTransform!);

        // A drag of 1.4 cards to the left ends between the 6th and 7th card: the 6th is nearer.
        Host.Drag(at, at - new Vector2(pitch * 1.4f / 0.9f * Scale1(), 0));
        Assert.Equal(5, carousel.CenterIndex);
        Host.RunSeconds(1f);
        Assert.Equal(carousel._childrenPos[5], ContentX(list), 2);
        Assert.Equal(carousel.CenterChildScale.X, Scale(list.items[5]), 3);
        Assert.Equal(1f, Scale(list.items[4]), 3);
        Assert.Equal(carousel.MaskOpacity, list.items[4].mask!.Color.A, 3);
        Assert.Equal("6 / " + list.items.Count, list.pagelbl!.Text);

        // The wheel turned towards the player shows the next card, away from them the one before.
        Host.Move(at);
        World.Input.AddScroll(-1);
        Host.RunSeconds(1f);
        Assert.Equal(6, carousel.CenterIndex);
        Assert.Equal(carousel._childrenPos[6], ContentX(list), 2);
        World.Input.AddScroll(3);
        Host.RunSeconds(1f);
        Assert.Equal(3, carousel.CenterIndex);
        Assert.Equal(carousel._childrenPos[3], ContentX(list), 2);

        // The arrows step too, and a tap on a card at the side brings it to the middle.
        TapUI(List + "//rightBtn");
        Host.RunSeconds(1f);
        Assert.Equal(4, carousel.CenterIndex);
        Host.Tap(Host.ScreenPointOf(list.items[5].RectTransform()) + new Vector2(0, 120));
        Host.RunSeconds(1f);
        Assert.Equal(5, carousel.CenterIndex);
        Assert.Equal(carousel._childrenPos[5], ContentX(list), 2);
    }

    /// <summary>Screen pixels per canvas unit at the test window's size.</summary>
    private float Scale1() => World.Find("Canvas")!.GetComponent<Canvas>()!.ScaleFactor;

    [Fact]
    public void The_list_and_the_detail_close_with_their_buttons_and_with_Esc()
    {
        StartWith(AtTask(1));
        var list = OpenList();
        var detail = OpenCurrentDetail(list);
        Assert.False(list.isShow);
        Assert.Equal("A Place to Live", detail.namelbl!.Text);
        Assert.Equal("Build 2 Cottages(0/2)", detail.conditionlbls[0]!.Text);
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.False(detail.isShow);

        OpenList();
        detail = OpenCurrentDetail(list);
        TapUI(Detail + "//btnClose");
        Assert.False(detail.isShow);
        OpenList();
        TapUI(List + "//btnClose");
        Assert.False(list.isShow);
        Assert.Same(list, UIManager.instance!.GetPopUp(ViewType.UICityTask)); // hidden, kept
    }

    // ---------------------------------------------------------------- progress from the city

    [Fact]
    public void Homes_confirmed_through_their_bubble_a_road_and_a_water_tower_finish_the_first_task_and_its_reward_is_paid_once()
    {
        StartWith(AtTask(1));
        int gold = City.Gold;

        // Two cottages and a water tower from the build menu, each confirmed with its bubble's tick.
        var placed = new[] { (101, 20, 20), (101, 24, 20), (401, 28, 20) };
        foreach (var (row, x, z) in placed)
        {
            GameItemManager.Instance!.AddItem(new MapNode(x, z), (GameItemType)DateManager.DateMgr.GetHomeInfo(row)!.type, row, true);
            Host.Step();
            TapUI(Bubble + "/BtnConfirm");
            gold -= DateManager.DateMgr.GetHomeInfo(row)!.price;
        }
        Assert.Equal(gold, City.Gold);

        var list = OpenList();
        var detail = OpenCurrentDetail(list);
        Assert.Equal(new[] { "Build 2 Cottages(2/2)", "Confirm a road(0/1)", "Build a Water Tower(1/1)" }, detail.conditionlbls.Select(l => l!.Text));
        Assert.False(detail.enterBtn!.Interactable);
        TapUI(Detail + "//enterBtn"); // two stars: nothing happens
        Assert.True(detail.isShow);
        Assert.Equal((1, 0, 2), (ReadProfileFile().taskData.Id, ReadProfileFile().taskData.stateData, ReadProfileFile().taskData.starData));
        TapUI(Detail + "//btnClose");

        // A road drawn across the ground and confirmed with its bubble.
        EventManager.Instance!.SetCityMode(CityMode.ROAD_ADD);
        Host.Drag(OnGround(10, 24), OnGround(10, 30)); // above the build menu's bar
        TapUI(Bubble + "/BtnConfirm");
        Host.Step();
        EventManager.Instance!.SetCityMode(CityMode.NORMAL);
        Assert.Equal((1, 1, 3), (TaskManager.Instance.task.taskID, TaskManager.Instance.task.state, TaskManager.Instance.task.star));

        list = OpenList();
        Assert.Equal("Claim!", list.items[0].enterlbl!.Text);
        detail = OpenCurrentDetail(list);
        Assert.True(detail.enterBtn!.Interactable);
        Assert.True(detail.ticks.All(t => t!.ActiveSelf));
        TapUI(Detail + "//enterBtn");

        Assert.False(detail.isShow);
        Assert.Equal(gold + 1500, City.Gold);
        var stored = ReadProfileFile();
        Assert.Equal(gold + 1500, stored.Gold);
        Assert.Equal((2, 0, 0, 0, 0, 0), (stored.taskData.Id, stored.taskData.stateData, stored.taskData.starData,
            stored.taskData.nowAmount1, stored.taskData.nowAmount2, stored.taskData.nowAmount3));
        var coin = Assert.Single(World.FindAll<FlyNotify>());
        Assert.Equal("+1500", coin.textContent!.Text);
        Assert.Same(World.Find("Canvas")!.Find("RoleMoney/gold"), coin.flyDestPanel);

        // The detail of task 1 pressed again (its button stays where it was): nothing more is paid.
        detail.SetWinData(DateManager.DateMgr.GetCitydailyInfo(1)!);
        UIManager.instance!.ShowPopUp(detail);
        detail.OnClaimClick();
        Assert.Equal(gold + 1500, ReadProfileFile().Gold);
        Assert.Equal(2, ReadProfileFile().taskData.Id);
    }

    private Vector2 OnGround(int x, int z) => Host.ScreenPointOf(new MapNode(x, z).GetCenterPos());

    [Fact]
    public void A_collected_product_counts_for_an_item_condition()
    {
        // Task 8: build the nail works, collect 6 nails, upgrade a cottage to level 3.
        StartWith(AtTask(8, 1, 0, 0), (301, 20, 20));
        var works = ItemAt(20, 20);
        for (int n = 1; n <= 2; n++)
        {
            works.Production.AddTask(ResourceType.NAIL);
            Host.RunSeconds(1.5f);
            Host.Tap(Host.ScreenPointOf(works.UI.notify!.background!.GetChild(0).RectTransform!));
            Host.RunSeconds(4f);
            Assert.Equal(n, TaskManager.Instance.task.taskConditions[1].nowAmount);
        }
        Assert.Equal(2, ReadProfileFile().taskData.nowAmount2);
    }

    [Theory]
    [InlineData(5, "houseup", "102", 1, 0)]   // the upgrade card reports the row upgraded into
    [InlineData(5, "houseup", "112", 1, -1)]  // another row does not count
    [InlineData(10, "levelup", "than", 11, 2)] // the HUD reports the level it shows
    [InlineData(3, "happy", "than", 98, 2)]    // and the happiness
    public void Upgrades_levels_and_happiness_reported_to_the_tasks_show_on_the_card(int taskId, string type, string key, int amount, int moved)
    {
        StartWith(AtTask(taskId));
        TaskManager.Instance.Check(type, key, amount);
        var list = OpenList();
        var card = list.items[taskId - 1];
        for (int i = 0; i < 3; i++) Assert.Equal(i == moved, card.ticks[i]!.ActiveSelf);
        Assert.Equal(moved >= 0 ? 1 : 0, card.stars.Count(s => s!.ActiveSelf));
    }

    // ---------------------------------------------------------------- the last task and tasks the table lacks

    [Fact]
    public void The_last_task_is_claimed_once_and_a_late_report_neither_reopens_nor_repays_it()
    {
        var city = AtTask(23, 1, 1, 20, state: 1);
        city.Level = 20; // the HUD reports the level it shows, and the last task asks for 20
        StartWith(city);
        int gold = City.Gold;
        var list = OpenList();
        Assert.Equal(22, list.centerOnChild!.CenterIndex);
        var detail = OpenCurrentDetail(list);
        TapUI(Detail + "//enterBtn");
        Assert.Equal(gold + 20000, ReadProfileFile().Gold);
        Assert.Equal((23, 2), (ReadProfileFile().taskData.Id, ReadProfileFile().taskData.stateData));

        // Every report the city can still make changes nothing: the reward stays claimed.
        TaskManager.Instance.Check("levelup", "than", 12);
        TaskManager.Instance.Check("houseup", "134", 1);
        Assert.Equal(2, TaskManager.Instance.task.state);
        list = OpenList();
        var card = list.items[22];
        Assert.True(card.done!.ActiveSelf);
        Assert.False(card.enterBtn!.SceneObject.ActiveSelf);
        Assert.True(card.stars.All(s => s!.ActiveSelf));
        detail.SetWinData(card.row!);
        UIManager.instance!.ShowPopUp(detail);
        Assert.False(detail.enterBtn!.Interactable);
        Assert.Equal("Claimed", detail.enterlbl!.Text);
        detail.OnClaimClick();
        Assert.Equal(gold + 20000, ReadProfileFile().Gold);
        Assert.Equal(2, ReadProfileFile().taskData.stateData);
    }

    [Theory]
    [InlineData(99, 23, 2)] // past the last task: every task is done
    [InlineData(0, 1, 0)]   // a profile without a task: the first one
    public void A_saved_task_the_table_lacks_opens_without_a_fault(int saved, int shown, int state)
    {
        StartWith(AtTask(saved, 4, 4, 4));
        Assert.Equal((shown, state), (TaskManager.Instance.task.taskID, TaskManager.Instance.task.state));
        var list = OpenList();
        Assert.Equal(shown - 1, list.centerOnChild!.CenterIndex);
        var card = list.items[shown - 1];
        if (state == 2)
        {
            Assert.All(list.items, c => Assert.True(c.done!.ActiveSelf && c.stars.All(s => s!.ActiveSelf)));
            Assert.Equal(new[] { "1/1", "1/1", "20/20" }, card.progresslbls.Select(l => l!.Text));
        }
        else
        {
            Assert.True(card.enterBtn!.SceneObject.ActiveSelf);
            Assert.Equal("0/2", card.progresslbls[0]!.Text);
        }

        // The HUD loads the saved task on its first frame: the profile learns the task the city is at.
        var t = City.taskData;
        TaskManager.Instance.loadData(t.Id, t.nowAmount1, t.nowAmount2, t.nowAmount3, t.starData, t.stateData);
        Assert.Equal((shown, state), (ReadProfileFile().taskData.Id, ReadProfileFile().taskData.stateData));
        Assert.DoesNotContain(Log.Recent, e => e.Severity >= LogSeverity.Error);
    }

    // ---------------------------------------------------------------- the task office

    [Fact]
    public void The_task_office_carries_a_note_bubble_that_a_touch_takes_down_until_the_next_report()
    {
        StartWith(AtTask(1), (24, 20, 20), (25, 30, 20));
        var office = ItemAt(20, 20);
        var t = City.taskData;
        TaskManager.Instance.loadData(t.Id, t.nowAmount1, t.nowAmount2, t.nowAmount3, t.starData, t.stateData); // as the HUD does

        var bubble = office.UI.notify;
        Assert.NotNull(bubble);
        Assert.True(bubble!.SceneObject.ActiveSelf);
        Assert.True(bubble.background!.GetChild((int)NotifyBackgroundType.CircleBubble).ActiveSelf);
        Assert.False(bubble.textContent!.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "IconNote" }, bubble.icon!.Children.Select(c => c.Name));
        // The income office is another building: its bubble, if the HUD shows one, is a coin.
        Assert.DoesNotContain("IconNote", ItemAt(30, 20).UI.notify?.icon?.Children.Select(c => c.Name) ?? Array.Empty<string>());

        // The HUD's timer shows it again and again: still one note.
        TaskManager.Instance.ShowNotifyUI();
        TaskManager.Instance.ShowNotifyUI();
        Host.Step();
        Assert.Single(bubble.icon!.Children);

        TapItem(office);
        Assert.False(bubble.SceneObject.ActiveSelf);
        TaskManager.Instance.Check("road", "#", 1);
        Assert.True(bubble.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_task_office_gets_its_bubble_once_it_is_confirmed()
    {
        StartWith(AtTask(3));
        var office = GameItemManager.Instance!.AddItem(new MapNode(20, 20), GameItemType.Government, 24, true)!;
        Host.Step();
        TaskManager.Instance.ShowNotifyUI(); // the HUD's timer while the office is still being placed
        Assert.True(office.UI.notify == null || !office.UI.notify.SceneObject.ActiveSelf);

        TapUI(Bubble + "/BtnConfirm");
        Assert.True(office.UI.notify!.SceneObject.ActiveSelf);
        Assert.Equal(1, TaskManager.Instance.task.taskConditions[0].nowAmount); // "Build the Task Office"
    }
}

internal static class CardExtensions
{
    public static RectTransform RectTransform(this Behaviour b) => b.SceneObject.RectTransform!;
}
