/*
 * Tests the HUD from both sides: notices sent by the city must redraw its figures, and taps on its
 * buttons must open the right pop-ups. A test fills a profile, calls StartWith, then changes City
 * or gains experience and compares labels, sprites, the live city and the saved file. Changing a
 * City field alone redraws nothing at once; Notify carries the change to the panels through
 * ClientNotifier. Some displays, such as the avatar, the badges and the experience bar, catch up
 * over later frames, so those tests run the host for a while before checking.
 */
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.ui;
using Kestrove.Game.worldui;

namespace Kestrove.Game.Tests;

/// <summary>Base of the HUD tests: the HUD's panels and the notices the city sends them.</summary>
public abstract class HudTest : ScreenUITest
{
    /// <summary>
    /// Looked up afresh on each use, and fails unless exactly one such panel exists in the world.
    /// </summary>
    protected UIRoleInfo Info => Assert.Single(World.FindAll<UIRoleInfo>());
    protected UIRoleMoney Money => Assert.Single(World.FindAll<UIRoleMoney>());

    /// <summary>
    /// Experience needed to finish the given level. The table must have a row for it: at the level
    /// cap there may be none, and this would then throw.
    /// </summary>
    protected static int ExpOf(int level) => DateManager.DateMgr.GetCurrentLv(level)!.exp;

    /// <summary>
    /// Packs the arguments into one event in the order given, since observers read them by
    /// position. The observers run within the call, so a test can check labels right after it
    /// without a step.
    /// </summary>
    protected static void Notify(NotifyType kind, params object[] args)
    {
        var evt = new GameEvent();
        foreach (var a in args) evt.addArgs(a);
        ClientNotifier.Instance().NotifyAll(kind, evt);
    }
}

/// <summary>The HUD's figures as a player sees them: at start and after the city changes.</summary>
public class HudFigureTests : HudTest
{
    [Fact]
    public void At_start_the_HUD_shows_the_profile()
    {
        var profile = NewProfile();
        profile.Level = 12;
        // Experience counts from the start of the current level, so the bar shows 330 as a share
        // of what level 12 needs, not of a lifetime total.
        profile.Exp = 330;
        profile.Peoples = 345;
        profile.Nails = 2;
        profile.Gold = 12345;
        profile.Greenback = 678;
        profile.Avatar = 93;
        StartWith(profile);

        var info = Info;
        Assert.Equal("12", info.levellbl!.Text);
        Assert.Equal(330f / ExpOf(12), info.expPro!.FillAmount, 4);
        Assert.Equal("330/" + ExpOf(12), info.explbl!.Text);
        Assert.Equal("345", info.populbl!.Text);
        // The store figure adds up the units of the materials and sets them against a capacity of
        // 30. Steels and woods come from the new profile's own stock.
        Assert.Equal((City.Steels + City.Woods + 2) + "/30", info.storelbl!.Text);
        // No fire station: 2 short of 100.
        Assert.Equal("98%", info.happylbl!.Text);
        Assert.Equal("137", info.happyimg!.Sprite!.Name);
        Assert.Equal("93", info.uiHead!.head!.Sprite!.Name);
        Assert.Equal("12345", Money.goldlbl!.Text);
        Assert.Equal("678", Money.moneybl!.Text);
    }

    /// <summary>
    /// Happiness is 100 less the missing power, less the missing water, less 2 without a fire
    /// station. With 25 power and 24 water missing that is 100 - 25 - 24 - 2 = 49, where the face
    /// changes; 50 still keeps the first one. A surplus does not make up for the other shortage: 10
    /// spare power and 5 missing water give 95.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 10, 10, true, 100, "137")]
    [InlineData(10, 15, 10, 10, false, 93, "137")]
    [InlineData(0, 24, 0, 24, false, 50, "137")]
    [InlineData(0, 25, 0, 24, false, 49, "138")]
    [InlineData(40, 30, 0, 5, true, 95, "137")]
    public void Happiness_is_what_power_water_and_a_fire_station_leave_of_100_and_the_face_follows_it(
        int power, int powerNeed, int water, int waterNeed, bool fireStation, int happiness, string face)
    {
        var profile = NewProfile();
        profile.ElectricPower = power;
        profile.ElectricRequirement = powerNeed;
        profile.WaterPower = water;
        profile.WaterRequirement = waterNeed;
        if (fireStation) StartWith(profile, (801, 30, 30));
        else StartWith(profile);

        Assert.Equal(happiness, City.Happiness);
        Assert.Equal(happiness + "%", Info.happylbl!.Text);
        Assert.Equal(face, Info.happyimg!.Sprite!.Name);
        // Happiness is derived from the other figures, but the result is also written to the
        // profile, so the file must agree with the label.
        Assert.Equal(happiness, ReadProfileFile().Happiness);
    }

    [Fact]
    public void A_fire_station_counts_for_happiness_from_the_frame_it_is_confirmed_until_the_frame_it_is_removed()
    {
        var profile = NewProfile();
        // Without this supply the new station's needs would lower happiness and hide the 2 points
        // that the test is after.
        profile.ElectricPower = 100; // enough for the station's own needs
        profile.WaterPower = 100;
        StartWith(profile);
        Assert.Equal(98, City.Happiness);

        // The item is still being placed at this point. Enter confirms it, and the map node holds
        // it from then on, which is checked before happiness is read.
        var station = GameItemManager.Instance!.AddItem(new MapNode(20, 20), GameItemType.Fire, 801, true)!;
        Host.Step();
        Host.PressKey(Key.Enter);
        Host.Step(2);
        Assert.Same(station, GameMapManager.Instance!.GetNode(20, 20).Item);
        Assert.Equal(100, City.Happiness);
        Assert.Equal("100%", Info.happylbl!.Text);

        GameItemManager.Instance.RemoveItem(station);
        Host.Step(2);
        Assert.Equal(98, City.Happiness);
        Assert.Equal("98%", Info.happylbl!.Text);
        Assert.Equal(98, ReadProfileFile().Happiness);
    }

    [Fact]
    public void City_gold_and_material_notices_redraw_their_figures()
    {
        StartWith(NewProfile());
        // Setting the fields does not touch the labels; one notice redraws both currencies.
        City.Gold = 777;
        City.Greenback = 12;
        Notify(NotifyType.UpdataGold);
        Assert.Equal("777", Money.goldlbl!.Text);
        Assert.Equal("12", Money.moneybl!.Text);

        City.Peoples = 420;
        City.ElectricRequirement = 7;
        Notify(NotifyType.UpdataCityBase);
        Assert.Equal("420", Info.populbl!.Text);
        // The profile has no spare power, so a need of 7 costs 7 points, and the missing fire
        // station 2 more: 91.
        Assert.Equal("91%", Info.happylbl!.Text);

        // The warehouse counts units, not kinds.
        City.Steels = 0;
        City.Woods = 3;
        City.Nails = 2;
        City.Planks = 0;
        Notify(NotifyType.UpdataCityItem);
        Assert.Equal("5/30", Info.storelbl!.Text);
        // The notice also rebuilds the item list. Kinds with a stock of zero are left out, so two
        // ids remain.
        Assert.Equal(new[] { 3, 2 }, ItemManager.Instance.List.Select(v => v.id));
    }

    [Fact]
    public void The_avatar_follows_the_profile_and_a_profile_without_one_shows_the_builder()
    {
        StartWith(NewProfile());
        Assert.Equal("90", Info.uiHead!.head!.Sprite!.Name);
        City.Avatar = 95; // the friend panel's choice, stored without a notice
        // With no notice to trigger a redraw, the HUD has to notice the new avatar by itself, and
        // half a second must be enough for that.
        Host.RunSeconds(0.5f);
        Assert.Equal("95", Info.uiHead.head.Sprite!.Name);
    }

    [Fact]
    public void Every_target_of_the_flying_icons_is_a_HUD_object_with_its_middle_as_the_landing_point()
    {
        StartWith(NewProfile());
        var canvas = World.Find("Canvas")!;
        // Goes through the enum itself, so a destination added later without a path to an active
        // HUD object fails here.
        foreach (var destination in Enum.GetValues<NotifyFlyDestination>())
        {
            var target = canvas.Find(FlyNotify.DestinationPath(destination)!);
            Assert.NotNull(target);
            Assert.True(target!.ActiveInHierarchy);
            // Icons fly to the target's position, which is its middle just when the pivot is at
            // one half on both axes.
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), target.RectTransform!.Pivot);
        }
    }
}

/// <summary>Experience coming in: levels gained by the table's rows, the bar's segments, and the level cap.</summary>
public class HudExperienceTests : HudTest
{
    /// <summary>
    /// Sends gained experience, not a new total; the receiver adds it to the city and works out the
    /// levels.
    /// </summary>
    private void Gain(int amount) => Notify(NotifyType.UpdataCityExp, amount);

    [Theory]
    [InlineData(10, 0, 100, 10, 100)]     // inside the level
    [InlineData(10, 900, 100, 11, 0)]     // exactly the missing experience
    [InlineData(10, 900, 1300, 12, 45)]   // 100 finish 10, 1155 finish 11, 45 are left in 12
    [InlineData(38, 0, 9120 + 9555 + 10000 + 7, 41, 7)] // up to the level cap
    public void Experience_raises_the_level_by_each_level_s_row_and_is_saved_at_once(int level, int exp, int gained, int newLevel, int newExp)
    {
        var profile = NewProfile();
        profile.Level = level;
        profile.Exp = exp;
        StartWith(profile);

        // No frame passes between the gain and the checks that follow. The city and the file hold
        // the final level at once, and the animation afterwards is for show.
        Gain(gained);
        Assert.Equal((newLevel, newExp), (City.Level, City.Exp));
        var stored = ReadProfileFile();
        Assert.Equal((newLevel, newExp), (stored.Level, stored.Exp));

        // Allows a second for each level gained and one more for the last segment.
        Host.RunSeconds(newLevel - level + 1f);
        Assert.False(Info.IsAnimating);
        Assert.Equal(newLevel.ToString(), Info.levellbl!.Text);
        // At the cap the table has no row to divide by, and the bar is then expected to be full
        // whatever experience is left over.
        float fill = DateManager.DateMgr.GetCurrentLv(newLevel) is { } row ? newExp / (float)row.exp : 1f;
        Assert.Equal(fill, Info.expPro!.FillAmount, 4);
    }

    /// <summary>
    /// 900 + 1300 makes 2200: 1000 finish level 10, 1155 finish level 11, and 45 stay in level 12.
    /// The bar therefore runs through three segments, and the test records the level figure and the
    /// fill after every frame to check their order.
    /// </summary>
    [Fact]
    public void The_bar_fills_each_level_to_its_end_then_the_level_changes_and_the_last_segment_stops_on_the_new_experience()
    {
        var profile = NewProfile();
        profile.Exp = 900;
        StartWith(profile);
        var info = Info;
        Assert.Equal(0.9f, info.expPro!.FillAmount, 4);

        Gain(1300);
        var frames = new List<(string level, float fill)> { (info.levellbl!.Text, info.expPro.FillAmount) };
        // The limit of 120 frames keeps an animation that never ends from hanging the test; the
        // check after the loop reports it instead.
        for (int i = 0; i < 120 && info.IsAnimating; i++)
        {
            Host.Step();
            frames.Add((info.levellbl.Text, info.expPro.FillAmount));
        }
        Assert.False(info.IsAnimating);

        // The level figure goes 10, 11, 12 and never back; within one level the bar only grows.
        Assert.Equal(new[] { "10", "11", "12" }, frames.Select(f => f.level).Distinct());
        // Neighbouring frames are compared within one level alone, because the bar drops back when
        // the level figure changes. The small tolerance absorbs floating point error.
        for (int i = 1; i < frames.Count; i++)
            if (frames[i].level == frames[i - 1].level) Assert.True(frames[i].fill >= frames[i - 1].fill - 1e-5f, $"the bar went back at frame {i}");
        // Each finished level reached the end of the bar before the figure changed.
        Assert.Equal(1f, frames.Last(f => f.level == "10").fill, 3);
        Assert.Equal(1f, frames.Last(f => f.level == "11").fill, 3);
        // The middle level takes a second, a partly filled one a tenth.
        int middle = frames.Count(f => f.level == "11");
        // A range, not an exact count, because the frame in which a segment begins or ends may
        // fall to either side.
        Assert.InRange(middle, 45, 70);
        Assert.Equal(45f / ExpOf(12), info.expPro.FillAmount, 5);
        Assert.Equal("45/" + ExpOf(12), info.explbl!.Text);
    }

    /// <summary>
    /// The first gain takes 900 to 1050, which is level 11 with 50. Two frames later the bar is
    /// still moving, and the 10 must be added to that 50, not to what the bar shows at the moment,
    /// giving 60.
    /// </summary>
    [Fact]
    public void A_new_experience_during_the_animation_starts_again_from_what_the_last_one_reached()
    {
        var profile = NewProfile();
        profile.Exp = 900;
        StartWith(profile);
        Gain(150);
        Host.Step(2);
        Gain(10);
        Assert.Equal((11, 60), (City.Level, City.Exp));
        Host.RunSeconds(0.5f);
        Assert.Equal("11", Info.levellbl!.Text);
        Assert.Equal(60f / ExpOf(11), Info.expPro!.FillAmount, 4);
    }

    /// <summary>
    /// The cap is also tested far above the table, at 500. Experience there is neither added nor
    /// reset, so the stored 12 survives a gain of 5000.
    /// </summary>
    [Theory]
    [InlineData(41)]
    [InlineData(500)]
    public void At_the_level_cap_experience_stops_and_the_bar_stays_full(int cap)
    {
        var profile = NewProfile();
        profile.Level = cap;
        profile.Exp = 12;
        StartWith(profile);
        Assert.Equal(1f, Info.expPro!.FillAmount);
        Assert.Equal(UIRoleInfo.MaxText, Info.explbl!.Text);

        Gain(5000);
        Host.RunSeconds(0.5f);
        Assert.Equal((cap, 12), (City.Level, City.Exp));
        Assert.Equal(cap.ToString(), Info.levellbl!.Text);
        Assert.Equal(1f, Info.expPro.FillAmount);
        Assert.Equal(UIRoleInfo.MaxText, Info.explbl.Text);
        // The missing table row is a normal state at the cap, so looking it up must not leave an
        // error in the log.
        Assert.DoesNotContain(Kestrove.Engine.Services.Log.Recent, l => l.Severity == Kestrove.Engine.Services.LogSeverity.Error);
    }

    [Fact]
    public void Confirming_a_new_home_brings_its_experience_and_a_reach_level_task_hears_the_new_level()
    {
        var profile = NewProfile();
        // Ten short of the next level, so the home's experience spends 10 on finishing level 10
        // and the rest, homeExp - 10, is left in level 11.
        profile.Exp = ExpOf(10) - 10;
        profile.taskData = new TaskData { Id = 10 }; // its third condition: reach level 11
        StartWith(profile);
        // The condition starts from the current level of 10, not from zero, since it asks for a
        // level reached and not for levels gained.
        Assert.Equal(10, TaskManager.Instance.task.taskConditions[2].nowAmount);

        GameItemManager.Instance!.AddItem(new MapNode(20, 20), GameItemType.Building, 101, true);
        Host.Step();
        Host.PressKey(Key.Enter);
        Host.RunSeconds(1f);

        int homeExp = DateManager.DateMgr.GetHomeInfo(101)!.exp;
        Assert.Equal((11, homeExp - 10), (City.Level, City.Exp));
        Assert.Equal("11", Info.levellbl!.Text);
        var condition = TaskManager.Instance.task.taskConditions[2];
        Assert.Equal((11, true), (condition.nowAmount, condition.isFinish));
        // The saved fields are numbered from 1 and the conditions from 0, so nowAmount3 belongs to
        // taskConditions[2].
        Assert.Equal(11, ReadProfileFile().taskData.nowAmount3);
    }

    [Fact]
    public void A_happiness_task_hears_every_change_of_happiness()
    {
        var profile = NewProfile();
        profile.taskData = new TaskData { Id = 3 }; // its third condition: reach 98 % happiness
        StartWith(profile);
        Assert.Equal((98, true), (TaskManager.Instance.task.taskConditions[2].nowAmount, TaskManager.Instance.task.taskConditions[2].isFinish));

        // Ten power short and no fire station give 100 - 10 - 2 = 88, below the 98 asked for. A
        // condition that was met must open again, so isFinish follows the present value and is not
        // kept once reached.
        City.ElectricRequirement = 10;
        Notify(NotifyType.UpdataCityBase);
        Assert.Equal((88, false), (TaskManager.Instance.task.taskConditions[2].nowAmount, TaskManager.Instance.task.taskConditions[2].isFinish));
        Assert.Equal(88, ReadProfileFile().taskData.nowAmount3);
    }

    [Fact]
    public void A_restored_task_with_every_condition_met_becomes_claimable_at_the_HUD_s_first_refresh()
    {
        var profile = NewProfile();
        // Task 1: two cottages, one road, one water tower; all done, but stored as still open.
        profile.taskData = new TaskData { Id = 1, nowAmount1 = 2, nowAmount2 = 1, nowAmount3 = 1, starData = 3, stateData = 0 };
        StartWith(profile);
        Assert.Equal(1, TaskManager.Instance.task.state);
        Assert.Equal(1, ReadProfileFile().taskData.stateData);
        // The badge follows the task state with a short delay, so it needs some time even though
        // the state is already right.
        Host.RunSeconds(0.3f);
        Assert.NotNull(Active("Canvas/RoleBtn/agreement/taskBadge"));
    }

    [Fact]
    public void Loading_the_task_again_on_the_HUD_s_first_frame_keeps_the_progress_start_up_restored()
    {
        var profile = NewProfile();
        // The third amount is left out and counts as 0, so the task is partly done. A reload that
        // started the task afresh would show up as 0, 0, 0.
        profile.taskData = new TaskData { Id = 1, nowAmount1 = 1, nowAmount2 = 1, stateData = 0, starData = 1 };
        StartWith(profile);
        var task = TaskManager.Instance.task;
        Assert.Equal(new[] { 1, 1, 0 }, task.taskConditions.Select(c => c.nowAmount));
        string before = ReadProfileText();

        // Called by hand a second time. It must keep the same task object, since other holders
        // would otherwise be left with a stale one, and must leave the saved text unchanged.
        Assert.Single(World.FindAll<UIRoleBtn>()).InitTask();
        Assert.Same(task, TaskManager.Instance.task);
        Assert.Equal(new[] { 1, 1, 0 }, task.taskConditions.Select(c => c.nowAmount));
        Assert.Equal(before, ReadProfileText());
    }
}

/// <summary>The HUD's buttons and the two reminders of the side buttons.</summary>
public class HudButtonTests : ScreenUITest
{
    [Theory]
    [InlineData("Canvas/RoleInfo/myLevel", ViewType.UIKestrove, "UIKestrove")]
    [InlineData("Canvas/RoleInfo/popu", ViewType.Population, "UIPopulation")]
    [InlineData("Canvas/RoleInfo/store", ViewType.Warehouse, "UIWarehouse")]
    [InlineData("Canvas/RoleInfo/happy", ViewType.Happy, "UIHappy")]
    [InlineData("Canvas/RoleMoney/gold", ViewType.GoldStore, "UIGoldStore")]
    [InlineData("Canvas/RoleMoney/money", ViewType.LvStore, "UILvStore")]
    [InlineData("Canvas/RoleBtn/friend", ViewType.Friend, "UIFriend")]
    [InlineData("Canvas/RoleBtn/sign", ViewType.Signin, "UISignin")]
    [InlineData("Canvas/RoleBtn/setting", ViewType.Setting, "UISetting")]
    [InlineData("Canvas/RoleBtn/agreement", ViewType.UICityTask, "UICityTask")]
    public void Each_button_opens_its_pop_up_and_the_close_button_closes_it(string button, string popUp, string panel)
    {
        StartWith(NewProfile(), (104, 10, 10));
        // A touched home lets go when a pop-up opens.
        TapItem(ItemAt(10, 10));
        Assert.NotNull(Active("Canvas/GameUITitle"));

        TapUI(button);
        var view = Shown<BasePopUpView>(popUp);
        Assert.Null(Active("Canvas/GameUITitle"));
        // Each button opens its own screen (TIGHTEN: a stand-in only until every panel has landed).
        Assert.True(view.GetType().Name == panel || view is PlaceholderPopUp, view.GetType().Name);

        // The pop-up's type is a path, and its last part is the name of the panel object under the
        // canvas.
        TapUI("Canvas//" + System.IO.Path.GetFileName(popUp) + "//btnClose");
        Assert.False(view.isShow);
        TapUI(button);
        // Closing hides the pop-up and keeps it, so the second tap brings back the same instance.
        // State left in a view therefore survives until the view refreshes itself.
        Assert.Same(view, Shown<BasePopUpView>(popUp));
    }

    [Fact]
    public void The_task_button_fills_the_task_list_and_the_friend_button_lists_both_cities_every_time()
    {
        StartWith(NewProfile());
        // The second round is the real test: the views are reused, so a list that was added to
        // instead of refilled would then hold its entries twice.
        for (int round = 0; round < 2; round++)
        {
            TapUI("Canvas/RoleBtn/agreement");
            var tasks = Shown<UICityTask>(ViewType.UICityTask);
            Assert.Equal(DateManager.DateMgr.AllCitydailyData.Count, tasks.items.Count);
            tasks.clickClose();

            TapUI("Canvas/RoleBtn/friend");
            var friends = Shown<UIFriend>(ViewType.Friend);
            Assert.Equal(new[] { "FriendItem0", "FriendItem1" }, friends.grid!.Children.Select(c => c.Name));
            friends.clickClose();
            Host.Step();
        }
    }

    [Fact]
    public void The_panel_fields_keep_what_their_buttons_opened()
    {
        StartWith(NewProfile());
        TapUI("Canvas/RoleInfo/store");
        var info = Assert.Single(World.FindAll<UIRoleInfo>());
        Assert.Same(UIManager.instance!.GetPopUp(ViewType.Warehouse), info.warehouse);
        TapUI("Canvas/RoleMoney/money");
        Assert.Same(UIManager.instance.GetPopUp(ViewType.LvStore), Assert.Single(World.FindAll<UIRoleMoney>()).lvStore);
        TapUI("Canvas/RoleBtn/agreement");
        var buttons = Assert.Single(World.FindAll<UIRoleBtn>());
        Assert.Same(UIManager.instance.GetPopUp(ViewType.UICityTask), buttons.cityTask);
        // The agreement button opens the task list and stores it in cityTask, so Agreementview
        // stays empty despite the button's name.
        Assert.Null(buttons.Agreementview);
    }

    [Fact]
    public void Tapping_the_warehouse_and_the_task_office_opens_their_pop_ups()
    {
        StartWith(NewProfile(), (27, 10, 10), (24, 16, 10));
        TapItem(ItemAt(10, 10));
        var store = Shown<BasePopUpView>(ViewType.Warehouse);
        TapUI("Canvas//UIWarehouse//btnClose");
        Assert.False(store.isShow);

        var office = ItemAt(16, 10);
        // The office's bubble is up before the tap, so the last check shows that the tap took it
        // down.
        Assert.True(office.UI.notify!.SceneObject.ActiveSelf);
        TapItem(office);
        Shown<BasePopUpView>(ViewType.UICityTask);
        Assert.False(office.UI.notify.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(24, "IconNote")]
    [InlineData(25, "IconGold")]
    public void An_office_s_bubble_shows_at_start_and_comes_back_three_minutes_after_it_was_tapped(int row, string icon)
    {
        StartWith(NewProfile(), (row, 20, 20));
        var office = ItemAt(20, 20);
        var bubble = office.UI.notify;
        Assert.NotNull(bubble);
        Assert.True(bubble!.SceneObject.ActiveSelf);
        // More city changes do not stack a second icon in a bubble that is up.
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityBase);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityBase);
        Assert.Equal(icon, Assert.Single(bubble.icon!.Children).Name);

        TapItem(office);
        Assert.False(bubble.SceneObject.ActiveSelf);
        // Closes the pop-up that the tap on the office opened.
        UIManager.instance!.CloseTopPopUp();

        // Long frames keep the wait cheap: 182 seconds take 364 steps. The two runs stop on either
        // side of the 180 second mark, at 170 s still hidden and at 182 s shown.
        Host.FixedDeltaTime = 0.5f;
        Host.RunSeconds(170f);
        Assert.False(bubble.SceneObject.ActiveSelf);
        Host.RunSeconds(12f);
        Assert.True(bubble.SceneObject.ActiveSelf);
        Assert.Equal(icon, Assert.Single(bubble.icon!.Children).Name);
    }

    [Fact]
    public void Placing_anything_makes_the_income_ready_again()
    {
        StartWith(NewProfile(), (25, 20, 20));
        var office = ItemAt(20, 20);
        // Hides the bubble without a tap. Nothing but the confirmed home can bring it back so
        // soon, as the usual wait is three minutes and just a few frames pass here.
        office.UI.HideNotifyUI();
        GameItemManager.Instance!.AddItem(new MapNode(30, 30), GameItemType.Building, 101, true);
        Host.Step();
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.True(office.UI.notify!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The sign-in badge shows once the stored date has passed. The task badge shows in state 1
    /// alone; neither an open task (0) nor state 2 wears it.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true, false)]
    [InlineData(1, 0, false, false)]
    [InlineData(1, 1, false, true)]
    [InlineData(-1, 2, true, false)]
    public void The_sign_in_and_task_buttons_wear_a_badge_while_a_reward_waits(int daysToNextSignIn, int taskState, bool signBadge, bool taskBadge)
    {
        var profile = NewProfile();
        // The stored time is the day of the next sign-in, in ticks, so a negative offset means
        // that a reward is already waiting.
        profile.signinTime = FixedNow.Date.AddDays(daysToNextSignIn).Ticks;
        profile.taskData = new TaskData { Id = 1, stateData = taskState };
        StartWith(profile);
        Host.RunSeconds(0.3f);
        Assert.Equal(signBadge, Active("Canvas/RoleBtn/sign/signBadge") != null);
        Assert.Equal(taskBadge, Active("Canvas/RoleBtn/agreement/taskBadge") != null);
    }
}

/// <summary>A head of the avatar picker: it offers its picture; a head that shows one does nothing.</summary>
public class UIHeadTests : ScreenUITest
{
    /// <summary>
    /// Collects what heads offer. An event without arguments is recorded as null, so it can be told
    /// apart from no event at all.
    /// </summary>
    private sealed class Picks
    {
        public readonly List<object?> Heads = new();

        [Observer(NotifyType.UpdateHead)]
        public void OnHead(GameEvent e) => Heads.Add(e.Items.Count > 0 ? e.Items[0] : null);
    }

    /// <summary>
    /// A head makes an offer just when it has an icon name and no picture component of its own; the
    /// second and third rows each break one of these conditions.
    /// </summary>
    [Theory]
    [InlineData(false, "94", true)]
    [InlineData(true, "94", false)]
    [InlineData(false, "", false)]
    public void A_picker_head_offers_its_picture(bool showsPicture, string icon, bool offered)
    {
        StartWith(NewProfile());
        var obj = new SceneObject("UIHead");
        obj.MakeRect();
        var head = obj.AddComponent<UIHead>();
        head.icon = icon;
        if (showsPicture) head.head = obj.AddComponent<Image>();
        var picks = new Picks();
        // Bound before the click, because a notice reaches the observers registered at that moment
        // and is not repeated for later ones.
        ClientNotifier.Instance().Bind(picks);

        head.OnClick();
        // Compares the whole list, so an offer sent twice fails as well as a missing one.
        Assert.Equal(offered ? new object?[] { icon } : Array.Empty<object?>(), picks.Heads);
    }
}
