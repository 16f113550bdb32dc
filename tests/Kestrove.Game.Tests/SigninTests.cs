/*
 * Plays the daily reward calendar in the running city and checks what the player is paid, what the
 * cards show and what reaches the profile file. A test stores a profile with a chosen claim count
 * and opening time, starts the city from it, opens the calendar and taps cards. Time passes when a
 * test assigns _now, and the calendar picks that up on the next frame or the next showing.
 * StartWith has to run before Open, which needs the UI manager of a started city.
 */
using System.Reflection;
using Kestrove.Engine.Services;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.ui;
using Kestrove.Game.worldui;

namespace Kestrove.Game.Tests;

/// <summary>The sign-in calendar played through taps on its day cards, with the local clock moved by hand.</summary>
public class SigninTests : ScreenUITest
{
    private const string Panel = "Canvas//UISignin";

    // The local time the game sees; tests move it across midnight.
    private DateTime _now = FixedNow;

    private static readonly DateTime Tomorrow = FixedNow.Date.AddDays(1);

    /// <summary>
    /// The lambda reads the field on each call, so assigning _now later moves the game's time at
    /// once. xUnit builds a new instance for each test case, so each starts again at FixedNow.
    /// </summary>
    public SigninTests() => Utils.Clock = () => _now;

    /// <summary>
    /// signinId is the number of days already claimed, so the next card is day signinId + 1;
    /// signinTime is the tick from which it may be claimed. Zero lies far in the past and opens
    /// that card straight away.
    /// </summary>
    private static CityData Calendar(int signinId, long signinTime)
    {
        var profile = NewProfile();
        profile.signinId = signinId;
        profile.signinTime = signinTime;
        return profile;
    }

    /// <summary>Opens the calendar as the HUD's sign-in button does (no show callback).</summary>
    private UISignin Open()
    {
        var ui = UIManager.instance!;
        var view = ui.CreatePopUp<UISignin>(ViewType.Signin, 0, null);
        ui.ShowPopUp(view);
        Host.Step();
        return view;
    }

    private void Reopen(UISignin view)
    {
        UIManager.instance!.HidePopUp(view, false);
        Host.Step();
        UIManager.instance!.ShowPopUp(view);
        Host.Step();
    }

    /// <summary>
    /// Days count from 1 but card objects from 0, so day 1 is SiginItem0.
    /// </summary>
    private void TapDay(int day) => TapUI($"{Panel}//SiginItem{day - 1}");

    /// <summary>
    /// Card states in day order: 2 can be claimed now, 1 is already claimed, 0 is not open yet.
    /// </summary>
    private static int[] States(UISignin view) => view.list.Select(c => c._state).ToArray();

    /// <summary>
    /// Looks the stock up by name so that one theory can cover several. The cast unboxes, so the
    /// field must be exactly an int.
    /// </summary>
    private static int Field(CityData city, string name) => (int)typeof(CityData).GetField(name)!.GetValue(city)!;

    private FlyNotify? Flying() => UIManager.instance!.main!.GetComponentsInChildren<FlyNotify>().LastOrDefault();

    [Fact]
    public void Today_is_claimed_once_paid_into_the_file_and_ticked_and_the_next_day_opens_after_midnight()
    {
        StartWith(NewProfile());
        var view = Open();
        Assert.Equal(new[] { 2, 0, 0 }, States(view)[..3]);
        Assert.NotNull(Active(Panel + "//SiginItem0/claim"));
        int gold = City.Gold;

        TapDay(1);
        Assert.Equal(gold + 500, City.Gold);
        var file = ReadProfileFile();
        Assert.Equal((gold + 500, 1, Tomorrow.Ticks), (file.Gold, file.signinId, file.signinTime));
        Assert.NotNull(Active(Panel + "//SiginItem0/award"));
        Assert.Null(Active(Panel + "//SiginItem0/img"));
        Assert.Null(Active(Panel + "//SiginItem0/claim"));
        Assert.NotNull(Active(Panel + "//SiginItem1/next"));
        var fly = Flying();
        Assert.NotNull(fly);
        Assert.Equal("+500", fly!.textContent!.Text);
        Assert.Same(World.Find("Canvas")!.Find("RoleMoney/gold"), fly.flyDestPanel);

        // Neither the claimed day, nor the next one, nor the same day shown again pays a second time.
        TapDay(1);
        TapDay(2);
        Reopen(view);
        TapDay(2);
        Assert.Equal(gold + 500, City.Gold);
        // Day 2 pays nails, so the gold figure alone would not reveal a claim of it; the count
        // staying at 1 does.
        Assert.Equal(1, ReadProfileFile().signinId);
        Assert.Equal(new[] { 1, 0, 0 }, States(view)[..3]);
        Assert.Equal(UISignin.TomorrowText, view.infolbl!.Text);

        // Midnight passes while the calendar is open: it offers day 2 by itself.
        int nails = City.Nails;
        _now = Tomorrow.AddSeconds(30);
        Host.Step();
        Assert.Equal(new[] { 1, 2, 0 }, States(view)[..3]);
        TapDay(2);
        Assert.Equal(nails + 3, City.Nails);
        // This claim falls 30 seconds into Tomorrow, yet the next opening is the following
        // midnight, not 24 hours after the claim.
        Assert.Equal((2, Tomorrow.AddDays(1).Ticks), (ReadProfileFile().signinId, ReadProfileFile().signinTime));

        TapUI(Panel + "//btnClose");
        Assert.False(view.isShow);
    }

    [Theory]
    [InlineData(23, 59, 60, true)] // claimed a minute before midnight: the next day opens at that midnight
    [InlineData(23, 59, 59, false)] // ... and not a second earlier
    [InlineData(0, 0, 86400, true)] // claimed at midnight itself: the next midnight is a whole day away
    [InlineData(0, 0, 86399, false)]
    public void A_claim_opens_the_next_day_at_the_following_local_midnight_and_every_showing_redraws(int hour, int minute, int secondsLater, bool open)
    {
        StartWith(NewProfile());
        _now = FixedNow.Date.AddHours(hour).AddMinutes(minute);
        var view = Open();
        TapDay(1);
        Assert.Equal(_now.Date.AddDays(1).Ticks, City.signinTime);
        UIManager.instance!.HidePopUp(view, false);

        _now = _now.AddSeconds(secondsLater);
        UIManager.instance!.ShowPopUp(view);
        // No frame runs after ShowPopUp, so the redraw has to happen within that call. A claim at
        // 23:59 plus 60 seconds lands exactly on the stored midnight and day 2 reads 2; with 59
        // seconds it still reads 0.
        Assert.Equal(open ? 2 : 0, view.list[1]._state);
    }

    [Theory]
    [InlineData(0, "Gold", 500, "RoleMoney/gold")]
    [InlineData(1, "Nails", 3, "RoleInfo/store")]
    [InlineData(4, "Greenback", 20, "RoleMoney/money")]
    [InlineData(5, "Steels", 300, "RoleInfo/store")]
    [InlineData(9, "Woods", 500, "RoleInfo/store")]
    public void Each_reward_is_paid_to_its_stock_saved_and_flown_to_its_HUD_figure(int claimed, string field, int amount, string target)
    {
        // An opening time of 0 leaves day claimed + 1 ready: with 4 days claimed, day 5 is open
        // and pays 20 greenback.
        StartWith(Calendar(claimed, 0));
        Open();
        int before = Field(City, field);
        TapDay(claimed + 1);
        Assert.Equal(before + amount, Field(City, field));
        Assert.Equal(before + amount, Field(ReadProfileFile(), field));
        Assert.Equal(claimed + 1, ReadProfileFile().signinId);
        Assert.Same(World.Find("Canvas")!.Find(target), Flying()!.flyDestPanel);
    }

    [Fact]
    public void After_day_30_every_day_is_ticked_until_midnight_when_the_calendar_starts_again_at_day_1()
    {
        StartWith(Calendar(29, 0));
        var view = Open();
        int greenback = City.Greenback;
        TapDay(30);
        Assert.Equal(greenback + 500, City.Greenback);
        Assert.Equal(30, ReadProfileFile().signinId);
        Assert.All(States(view), s => Assert.Equal(1, s));
        Assert.Equal(30, view.list.Count(c => c.award!.ActiveSelf));
        Assert.Equal(UISignin.CompleteText, view.infolbl!.Text);
        int gold = City.Gold;
        TapDay(1);
        Assert.Equal(gold, City.Gold);

        _now = Tomorrow.AddHours(8);
        Reopen(view);
        Assert.Equal(0, City.signinId);
        Assert.Equal(30, ReadProfileFile().signinId); // the new cycle is written with its first claim
        Assert.Equal(2, view.list[0]._state);
        Assert.Equal(0, view.list.Count(c => c.award!.ActiveSelf));
        TapDay(1);
        Assert.Equal(gold + 500, City.Gold);
        Assert.Equal(1, ReadProfileFile().signinId);
    }

    [Fact]
    public void A_week_away_offers_only_the_next_day_of_the_cycle_once()
    {
        StartWith(Calendar(3, FixedNow.AddDays(-7).Date.Ticks));
        var view = Open();
        Assert.Equal(new[] { 1, 1, 1, 2, 0, 0 }, States(view)[..6]);
        int planks = City.Planks;
        // Day 6 is tapped while locked, day 4 pays, and day 5 is tapped after today's claim is
        // used up. Days 5 and 6 pay greenback and steels, so it is the final count of 4, not the
        // planks, that rules them out.
        TapDay(6);
        TapDay(4);
        TapDay(5);
        Assert.Equal(planks + 3, City.Planks);
        Assert.Equal(4, ReadProfileFile().signinId);
    }

    /// <summary>
    /// The day argument is a card index, so 2 means day 3. In the last row that card starts at 0,
    /// turns to 2 once the clock reaches Tomorrow, and claiming it stores a count of 3.
    /// </summary>
    [Theory]
    [InlineData(-4, 0L, 0, 2)] // a count below the calendar is day 1
    [InlineData(45, 0L, 0, 2)] // above it, a complete cycle, and its time has come
    [InlineData(2, 700000000000000000L, 2, 0)] // a time far ahead (the clock was turned back) waits only until midnight
    public void A_stored_calendar_out_of_its_range_is_read_as_the_nearest_sound_one(int signinId, long signinTime, int day, int state)
    {
        StartWith(Calendar(signinId, signinTime));
        var view = Open();
        Assert.Equal(state, view.list[day]._state);
        _now = Tomorrow;
        Reopen(view);
        Assert.Equal(2, view.list[day]._state);
        TapDay(day + 1);
        Assert.Equal(day + 1, ReadProfileFile().signinId);
    }

    [Fact]
    public void A_claim_asked_for_when_today_is_taken_pays_nothing_and_the_calendar_pays_its_own_reward()
    {
        StartWith(NewProfile());
        var view = Open();
        int gold = City.Gold;
        // The event reaches the notifier without a card tap. The 500 gold that follows shows the
        // payout comes from the calendar's own state and not from these arguments.
        var forged = new GameEvent();
        forged.addArgs(999);
        forged.addArgs(1000000);
        ClientNotifier.Instance().NotifyAll(NotifyType.SignInAward, forged);
        Assert.Equal(gold + 500, City.Gold); // day 1's reward, not the one asked for
        // The first claim moved the opening time to the next midnight, so the same event is now
        // refused with a warning.
        ClientNotifier.Instance().NotifyAll(NotifyType.SignInAward, forged);
        Assert.Equal(gold + 500, City.Gold);
        Assert.Equal(1, ReadProfileFile().signinId);
        Assert.True(Log.Contains("sign-in refused", LogSeverity.Warning));

        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.False(view.isShow);
    }
}
