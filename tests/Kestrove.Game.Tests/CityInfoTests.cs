/*
 * Drives the city-info pop-up through simulated taps and keys and checks both what it shows and
 * what reaches the profile file. A test starts a city with StartWith, opens the pop-up with Open,
 * acts through TapUI, Type and Press, and then reads labels, the live City or the saved profile.
 * StartWith has to come first, because Open uses the UIManager instance and the file snapshots
 * need a saved profile. The helpers step the host after their input, so the assertions see the
 * state after that frame.
 */
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.ui;

namespace Kestrove.Game.Tests;

/// <summary>The city-info pop-up played through touches and typed keys: its pages, the rename and the description.</summary>
public class CityInfoTests : ScreenUITest
{
    private const string Root = "Canvas//UIKestrove";
    private const string NameWin = Root + "//nameWin";
    private const string InfoWin = Root + "//infoWin";

    /// <summary>Opens the pop-up the way the HUD's level button does.</summary>
    private UIKestrove Open()
    {
        // The pop-up is created and then shown in two calls, and two frames pass before it is
        // handed back, so callers can tap it straight away.
        var ui = UIManager.instance!;
        var view = ui.CreatePopUp<UIKestrove>(ViewType.UIKestrove, 0, null);
        ui.ShowPopUp(view);
        Host.Step(2);
        return view;
    }

    private void Type(string text)
    {
        Host.TypeText(text);
        Host.Step();
    }

    private void Press(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    /// <summary>
    /// A missing object, a missing TextLabel and a null text all end in the exception, so reading a
    /// label also proves that it is on display.
    /// </summary>
    private static string Label(UIKestrove view, string path) =>
        ScenePath.FindActive(view.SceneObject, path)?.GetComponent<TextLabel>()?.Text ?? throw new InvalidOperationException(path + " is not shown");

    [Fact]
    public void A_renamed_city_keeps_its_name_in_the_profile_and_after_a_restart()
    {
        StartWith(NewProfile());
        var view = Open();
        Assert.Equal("Test Town", Label(view, "//Kestrove1//namelbl"));
        Assert.Equal("10", Label(view, "//Kestrove1//lvlbl"));
        Assert.Null(Active(Root + "//Kestrove1//noname"));

        TapUI(Root + "//Kestrove1//setBtn");
        Assert.NotNull(Active(NameWin));
        Assert.True(view.nameInput!.IsFocused);
        Assert.Equal("Test Town", view.nameInput.SelectedText); // the old name, ready to be typed over
        Type("Harbour Heights");
        // The 15 characters of "Harbour Heights" replaced the 9 of "Test Town". Had they been
        // appended, the count would be 24.
        Assert.Equal("15/16", view.nameCount!.Text);
        Press(Key.Enter);

        Assert.Null(Active(NameWin));
        Assert.True(view.isShow);
        Assert.Equal("Harbour Heights", City.Name);
        Assert.Equal("Harbour Heights", ReadProfileFile().Name);
        Assert.Equal("Harbour Heights", Label(view, "//Kestrove1//namelbl"));

        // The restart makes the name come back from storage rather than from the running city. The
        // old view belongs to the earlier run, so the pop-up is opened again below.
        RestartCity();
        Host.Step(2);
        Assert.Equal("Harbour Heights", City.Name);
        Assert.Equal("Harbour Heights", Label(Open(), "//Kestrove1//namelbl"));
    }

    [Fact]
    public void The_ok_button_stores_the_name_and_an_empty_name_is_a_name_too()
    {
        StartWith(NewProfile());
        var view = Open();
        TapUI(Root + "//Kestrove1//setBtn");
        Press(Key.Backspace); // the whole old name is selected
        Assert.Equal("", view.nameInput!.Text);
        TapUI(NameWin + "//btnOk");
        Assert.Null(Active(NameWin));
        Assert.Equal("", City.Name);
        Assert.Equal("", ReadProfileFile().Name);
        // With an empty name the noname object appears, which the rename test finds absent for
        // "Test Town".
        Assert.NotNull(Active(Root + "//Kestrove1//noname"));
    }

    [Theory]
    [InlineData("Harbour Heights North", true, "at most 16 characters")] // 21: refused when submitted
    [InlineData("Bad\u0007Name", false, "control characters")]           // turned away as it is typed
    public void An_over_long_or_control_character_name_is_refused_with_a_hint_and_nothing_is_stored(string typed, bool submit, string hint)
    {
        StartWith(NewProfile());
        // Taken after StartWith has the profile in place. Comparing the whole file later catches a
        // write of any field, not just of the name.
        var file = File.ReadAllBytes(ProfilePath);
        var view = Open();
        TapUI(Root + "//Kestrove1//setBtn");
        Type(typed);
        if (submit) Press(Key.Enter);

        Assert.Contains(hint, view.nameHint!.Text);
        Assert.NotNull(Active(NameWin + "//nameInputHint"));
        Assert.NotNull(Active(NameWin));
        Assert.True(view.nameInput!.IsFocused, "the player is back at typing");
        Assert.DoesNotContain('\u0007', view.nameInput.Text);
        Assert.Equal("Test Town", City.Name);
        Assert.Equal(file, File.ReadAllBytes(ProfilePath));

        // Shortened again, the name goes in and the hint goes away.
        while (view.nameInput.Text.Length > 0) Press(Key.Backspace);
        Type("Oakvale");
        // Checked before Enter: typing an acceptable name is enough to hide the hint, without
        // submitting it.
        Assert.False(view.nameHint.SceneObject.ActiveSelf);
        Press(Key.Enter);
        Assert.Equal("Oakvale", ReadProfileFile().Name);
    }

    /// <summary>
    /// The limit counts visible characters, not UTF-16 units: a thumb with its skin tone takes 4
    /// units, so the sixteen accepted ones have a string length of 64. "Sixteen chars ok" is
    /// exactly 16 and passes, "Seventeen chars!!" is 17 and fails. The marker &lt;lone&gt; becomes
    /// an unpaired surrogate in the body.
    /// </summary>
    [Theory]
    [InlineData("Sixteen chars ok", true)]
    [InlineData("👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽", true)] // sixteen thumbs, each with its skin tone, are sixteen characters
    [InlineData("Seventeen chars!!", false)]
    [InlineData("Tab\tin it", false)]
    [InlineData("Line\u2028break", false)]
    [InlineData("Half <lone> pair", false)]
    public void The_end_of_an_edit_stores_only_names_that_pass(string name, bool stored)
    {
        // Text that never came through the field (a script, a paste) meets the same checks.
        name = name.Replace("<lone>", "\uD83D");
        StartWith(NewProfile());
        var view = Open();
        TapUI(Root + "//Kestrove1//setBtn");
        view.OnNameClick(name);
        // The three checks go together: a stored name closes the window and shows no hint, while a
        // refused one leaves the old name in the file, the window open and the hint visible.
        Assert.Equal(stored ? name : "Test Town", ReadProfileFile().Name);
        Assert.Equal(!stored, view.nameWin!.ActiveSelf);
        Assert.Equal(!stored, view.nameHint!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Esc_while_typing_abandons_the_edit_and_the_next_esc_closes_the_pop_up()
    {
        StartWith(NewProfile());
        var file = File.ReadAllBytes(ProfilePath);
        var view = Open();
        TapUI(Root + "//Kestrove1//setBtn");
        Type("Pine");
        Press(Key.Escape);
        Assert.Null(Active(NameWin));
        Assert.True(view.isShow);
        Assert.False(view.nameInput!.IsFocused);
        Assert.Equal("Test Town", City.Name);
        Assert.Equal(file, File.ReadAllBytes(ProfilePath));

        // Cancel does the same; a window left open without typing closes first on Esc.
        TapUI(Root + "//Kestrove1//setBtn");
        Type("Pine");
        TapUI(NameWin + "//btnCancel");
        Assert.Null(Active(NameWin));
        // Reopened to reach a third state, the window open with the field unfocused. Esc then has
        // no edit to abandon and closes the window, leaving the pop-up for the next Esc.
        TapUI(Root + "//Kestrove1//setBtn");
        TapUI(NameWin + "//Card"); // off the field: typing stops, the window stays
        Assert.False(view.nameInput.IsFocused);
        Press(Key.Escape);
        Assert.Null(Active(NameWin));
        Assert.True(view.isShow);
        Assert.Equal(file, File.ReadAllBytes(ProfilePath));

        Press(Key.Escape);
        Assert.False(view.isShow);
    }

    [Fact]
    public void The_description_is_edited_on_the_progress_page_with_the_same_rules()
    {
        StartWith(NewProfile());
        var before = ReadProfileFile().Desc;
        var view = Open();
        TapUI(Root + "//tab2");
        Assert.NotNull(Active(Root + "//Kestrove2"));
        Assert.Null(Active(Root + "//Kestrove1"));

        TapUI(Root + "//Kestrove2//setBtn");
        Assert.NotNull(Active(InfoWin));
        // One character over the limit, 91 against the 90 named in the hint. The text is refused
        // at Enter, and the window stays open for the correction below.
        Type(new string('x', UIKestrove.DescLimit + 1));
        Press(Key.Enter);
        Assert.Contains("at most 90 characters", view.infoHint!.Text);
        Assert.Equal(before, ReadProfileFile().Desc);

        Press(Key.Home);
        // Shift gets no step of its own, so it reaches the field in the same frame as End. After
        // Home this selects the whole refused text, and the typing below replaces it instead of
        // adding to it.
        Host.PressKey(Key.Shift);
        Press(Key.End);
        Type("A quiet harbour town.");
        Press(Key.Enter);
        Assert.Null(Active(InfoWin));
        Assert.Equal("A quiet harbour town.", ReadProfileFile().Desc);
        Assert.Equal("A quiet harbour town.", Label(view, "//Kestrove2//infolbl"));
    }

    [Fact]
    public void The_progress_page_shows_the_experience_and_one_icon_per_unlock_of_the_level()
    {
        var profile = NewProfile();
        // Set before StartWith so that the city starts with it. The level is left as NewProfile
        // gives it, 10, which decides the two unlocks expected below.
        profile.Exp = 120;
        StartWith(profile);
        var view = Open();
        TapUI(Root + "//tab2");
        var page = Active(Root + "//Kestrove2")!.GetComponent<Kestrove2>()!;
        Assert.Equal("120/1000", page.explbl!.Text);

        // Level 10 unlocks the power plant (row 511) and the town hall (row 26).
        var grid = page.grid!;
        Assert.Equal(new[] { "FunItem0", "FunItem1" }, grid.SceneObject.Children.Select(c => c.Name));
        Assert.Equal(new System.Numerics.Vector2(200, 100), grid.SizeDelta);
        Assert.False(page.empty!.ActiveSelf);

        // The tip names the building while the pointer is over its icon.
        var hall = grid.SceneObject.Find("FunItem1")!;
        // The tip reacts to the pointer resting over the icon, so the pointer is moved without a
        // press and two frames are run before looking.
        Host.Move(Host.ScreenPointOf(hall.RectTransform!));
        Host.Step(2);
        Assert.NotNull(Active(Root + "//FunItem1/tips"));
        Assert.Equal("Town Hall", hall.GetComponent<FunItem>()!.namelbl!.Text);
        Host.Move(Host.ScreenPointOf("Canvas//UIKestrove//tab1"));
        Host.Step(2);
        Assert.Null(Active(Root + "//FunItem1/tips"));

        // A level that unlocks nothing leaves the row empty (at its last size) and says so.
        City.Level = 17;
        // Setting the level alone does not tell the page. This notification is what makes it
        // rebuild its icons.
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityBase, new GameEvent());
        Host.Step();
        // Looks at ActiveSelf rather than the number of children, so icons kept in the grid but
        // switched off count as gone.
        Assert.DoesNotContain(grid.SceneObject.Children, c => c.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(200, 100), grid.SizeDelta);
        Assert.True(page.empty.ActiveSelf);
    }

    [Fact]
    public void Each_tab_shows_its_page_and_the_figures_follow_the_city()
    {
        var profile = NewProfile();
        profile.Peoples = 340;
        StartWith(profile);
        // The HUD works the city's happiness out at start; the pages show what it found.
        string happy = City.Happiness.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var view = Open();
        for (int tab = 1; tab <= 4; tab++)
        {
            TapUI(Root + "//tab" + tab);
            // Checks the four pages for each tab, 16 combinations in all, so a page left visible
            // behind the new one fails as well.
            for (int page = 1; page <= 4; page++)
                Assert.Equal(page == tab, Active(Root + "//Kestrove" + page) != null);
        }
        Assert.Equal("340", Label(view, "//Kestrove4//pupobl"));
        Assert.Equal(happy, Label(view, "//Kestrove4//happylbl"));

        City.Peoples = 360;
        // No step follows before the label is read, so the visible page has to update inside this
        // call. Tab 4 is still selected from the loop above.
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityBase, new GameEvent());
        Assert.Equal("360", Label(view, "//Kestrove4//pupobl"));
        TapUI(Root + "//tab3");
        // Page 3 was hidden when the figure changed, so this shows that it is current once its tab
        // is chosen.
        Assert.Equal("360", Label(view, "//Kestrove3//pupobl"));
        Assert.Equal(happy, Label(view, "//Kestrove3//happylbl"));

        // The tab chosen last is still chosen at the next opening.
        TapUI(Root + "//btnClose");
        Assert.False(view.isShow);
        Open();
        Assert.NotNull(Active(Root + "//Kestrove3"));
    }
}
