/*
 * Drives the friend panel through taps and manager calls in a started city, and compares what the
 * panel shows with the profile in memory and the profile file. Each test starts the city from a
 * profile of its own, then opens the panel through Open, which leaves it one frame old. The picked
 * avatar travels as an UpdateHead message on ClientNotifier, so one test binds a listener to that
 * bus and another sends a message itself. The last test reloads the scene and counts bound
 * handlers before and after, since the bus outlives the scene.
 */
using Kestrove.Engine.Services;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.ui;

namespace Kestrove.Game.Tests;

/// <summary>The friend panel: its cities, the visit, and the avatar picker played through taps.</summary>
public class FriendTests : ScreenUITest
{
    private const string Panel = "Canvas//UIFriend";

    private sealed class Heads
    {
        /// <summary>
        /// Holds the first argument of each UpdateHead message in order of arrival, or null for a
        /// message without arguments. The element type is object because the bus also carries
        /// values that are not strings.
        /// </summary>
        public readonly List<object?> Heard = new();

        [Observer(NotifyType.UpdateHead)]
        public void OnHead(GameEvent e) => Heard.Add(e.args.FirstOrDefault());
    }

    private static CityData WithAvatar(int avatar)
    {
        var profile = NewProfile();
        profile.Avatar = avatar;
        return profile;
    }

    /// <summary>
    /// The callback is set between creating and showing, so it is in place when the panel appears.
    /// Opening without one writes null, which clears a callback left from an earlier opening of the
    /// same view.
    /// </summary>
    private UIFriend Open(Action<UIFriend>? showCallback = null)
    {
        var ui = UIManager.instance!;
        var view = ui.CreatePopUp<UIFriend>(ViewType.Friend, 0, null);
        view.UpdateShowDelegate = showCallback == null ? null : () => showCallback(view);
        ui.ShowPopUp(view);
        Host.Step();
        return view;
    }

    /// <summary>
    /// Keeps the order of the grid's children, so index 0 is the first card shown.
    /// </summary>
    private FriendItem[] Entries(UIFriend view) => view.grid!.Children.Select(c => c.GetComponent<FriendItem>()!).ToArray();

    /// <summary>
    /// An avatar's picture is named after its number, so avatar 93 is checked as the text "93".
    /// </summary>
    private static string Sprite(Kestrove.Engine.UI.Image? image) => image!.Sprite!.Name;

    [Fact]
    public void The_panel_lists_the_own_city_then_the_sample_city_once_however_often_it_opens()
    {
        StartWith(WithAvatar(95));
        City.Peoples = 1234;
        var view = Open();
        // Hiding with false leaves the view usable: the checks below read this first reference
        // after two more openings.
        UIManager.instance!.HidePopUp(view, false);
        Open();
        UIManager.instance!.HidePopUp(view, false);
        // The HUD's friend button puts its own sample city entry in on every showing.
        Open(v =>
        {
            // Removing before adding keeps the list at one sample entry, however often the
            // callback runs; SetWinData then hands the changed list to the panel.
            FriendManage.Instance.RemoveFriend(FriendManage.SampleCityId);
            FriendManage.Instance.AddFriend(new FriendVo { Id = FriendManage.SampleCityId, Name = "Sample Town", Type = 0, Path = "93" });
            v.SetWinData(FriendManage.Instance.List);
        });

        var entries = Entries(view);
        Assert.Equal(new[] { "FriendItem0", "FriendItem1" }, entries.Select(e => e.SceneObject.Name));
        Assert.Equal(("Test Town", "95", "Lv 10", "1,234", true), (entries[0].namelbl!.Text, Sprite(entries[0].head!.head), entries[0].lvlbl!.Text,
            entries[0].pupobl!.Text, entries[0].mine!.ActiveSelf));
        // That entry does not know the city's level and people: the card shows neither rather than made-up ones.
        Assert.Equal(("Sample Town", "93", false, false), (entries[1].namelbl!.Text, Sprite(entries[1].head!.head), entries[1].mine!.ActiveSelf,
            entries[1].details!.ActiveSelf));
        Assert.Equal(2, FriendManage.Instance.List.Count);
        Assert.Equal(("Test Town", "Level 10", "95"), (view.namelbl!.Text, view.lvlbl!.Text, Sprite(view.oldImg)));
    }

    [Fact]
    public void A_chosen_avatar_is_stored_only_when_confirmed_then_kept_in_the_file_and_shown_after_a_restart()
    {
        StartWith(WithAvatar(0));
        var heads = new Heads();
        ClientNotifier.Instance().Bind(heads);
        var view = Open();
        Assert.Null(Active(Panel + "//headPanle"));
        TapUI(Panel + "//setting");
        Assert.NotNull(Active(Panel + "//headPanle"));

        TapUI(Panel + "//headPanle//Head3");
        // A tap on a head is announced at once, before it is confirmed, while the file still says
        // 0.
        Assert.Equal(new object?[] { "93" }, heads.Heard);
        Assert.Equal("93", view.headId);
        Assert.Equal("93", Sprite(view.head!.head));
        Assert.NotNull(Active(Panel + "//Head3/Selected"));
        Assert.Null(Active(Panel + "//Head0/Selected"));
        Assert.Equal(0, ReadProfileFile().Avatar);

        // A head that shows a picture is no choice.
        view.head.OnClick();
        // Still one message: the click on the preview sent nothing.
        Assert.Single(heads.Heard);

        TapUI(Panel + "//headPanle//enter");
        Assert.Equal(93, City.Avatar);
        Assert.Equal(93, ReadProfileFile().Avatar);
        Assert.Equal(new object?[] { "93", "93" }, heads.Heard); // every head shown elsewhere hears the confirmed one
        Assert.Equal("93", Sprite(view.oldImg));
        Assert.Equal("93", Sprite(Entries(view)[0].head!.head));
        Assert.Null(Active(Panel + "//headPanle"));

        // The restart makes the panel show what the file holds, not what the old scene remembered.
        RestartCity();
        Host.Step(2);
        view = Open();
        Assert.Equal(("93", "93"), (Sprite(view.oldImg), view.headId));
    }

    [Theory]
    [InlineData(0, 90)] // a player who never chose gets the first head
    [InlineData(95, 95)] // the picker starts at the head the player has
    public void Confirming_without_a_new_choice_stores_the_head_the_picker_shows(int stored, int confirmed)
    {
        StartWith(WithAvatar(stored));
        var view = Open();
        TapUI(Panel + "//setting");
        // The preview is checked before confirming, so the stored number can be traced to the head
        // on show: a stored 0 shows 90, and 90 is written.
        Assert.Equal(confirmed.ToString(), Sprite(view.head!.head));
        TapUI(Panel + "//headPanle//enter");
        Assert.Equal(confirmed, ReadProfileFile().Avatar);
    }

    [Fact]
    public void A_head_message_without_a_picture_name_clears_the_choice_and_confirming_then_stores_nothing()
    {
        StartWith(WithAvatar(92));
        var view = Open();
        TapUI(Panel + "//setting");
        var e = new GameEvent();
        // A number where the picker sends text such as "93". The panel drops its choice, so
        // confirming leaves 92 in memory and in the file and logs a warning.
        e.addArgs(5);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdateHead, e);
        Assert.Equal("", view.headId);
        TapUI(Panel + "//headPanle//enter");
        Assert.Equal(92, City.Avatar);
        Assert.Equal(92, ReadProfileFile().Avatar);
        Assert.True(Log.Contains("not a picture number", LogSeverity.Warning));

        // Esc leaves the picker first, then the panel.
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.Null(Active(Panel + "//headPanle"));
        Assert.True(view.isShow);
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.False(view.isShow);
    }

    [Fact]
    public void Visiting_the_own_city_reloads_the_city_scene_with_the_profile_kept_in_memory()
    {
        StartWith(NewProfile());
        // Taken before a pop-up is opened, so the handlers of the two panels below are not part of
        // the baseline.
        int boundBefore = BoundHandlers();
        // A pop-up still open when the scene goes: it never hears its exit.
        var ui = UIManager.instance!;
        ui.ShowPopUp(ui.CreatePopUp<UIBuildhead>(ViewType.UIBuildhead, 0, null));
        Host.Step();
        var view = Open();
        // Kept to prove the reload: the new scene must bring another EventManager instance.
        var events = EventManager.Instance;
        City.Gold = 4321; // not saved: a reload must not read the file again
        TapUI(Panel + "//FriendItem0//visit");
        Host.Step();
        Assert.NotSame(events, EventManager.Instance);
        Assert.NotNull(EventManager.Instance);
        Assert.Equal(4321, City.Gold);
        Assert.Null(UIManager.instance!.GetPopUp(ViewType.Friend));
        Assert.Null(Active(Panel));
        // Nothing of the old scene stays bound next to the new one.
        Assert.Equal(boundBefore, BoundHandlers());
    }

    private static int BoundHandlers()
    {
        // Both readings run BandAll and UnbandAll before adding up the observers of every
        // NotifyType, so they are taken in the same state and can be compared.
        var bus = ClientNotifier.Instance();
        bus.BandAll();
        bus.UnbandAll();
        return Enum.GetValues<NotifyType>().Sum(bus.ObserverCount);
    }
}
