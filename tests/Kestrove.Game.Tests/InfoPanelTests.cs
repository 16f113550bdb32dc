/*
 * Opens the small pop-ups in a running city, presses their controls by scene path and checks what
 * changed. The tests start from a new profile with StartWith, reach a panel through Open or a long
 * press on an item, and step the Host so that input is processed before the asserts. Results are
 * read from the view, from the City and from the files on disk: prefs.json and the stored profile.
 */
using System.Text.Json;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Game.Tests;

/// <summary>The smaller panels: the people and happiness cards, the settings, the terms, the greenback panel, and deleting a supply building.</summary>
public class InfoPanelTests : ScreenUITest
{
    /// <summary>
    /// Creates the view from its path, shows it and steps one frame, so that it is live before the
    /// caller taps it. The city must have been started, since UIManager.instance is used without a
    /// null check.
    /// </summary>
    private T Open<T>(string path) where T : BasePopUpView, new()
    {
        var ui = UIManager.instance!;
        var view = ui.CreatePopUp<T>(path, 0, null);
        ui.ShowPopUp(view);
        Host.Step();
        return view;
    }

    [Theory]
    [InlineData(ViewType.Population)]
    [InlineData(ViewType.Happy)]
    public void The_people_and_happiness_cards_close_at_the_next_press_anywhere(string path)
    {
        StartWith(NewProfile());
        var view = Open<BasePopUpView>(path);
        Host.Step(10); // nothing pressed: it stays
        Assert.True(view.isShow);
        // A click on the city, held for a few frames as a mouse button is.
        Host.Press(new System.Numerics.Vector2(900, 200));
        Host.Step(3);
        Host.Release();
        Host.Step();
        Assert.False(view.isShow);
    }

    /// <summary>
    /// Reads the file from disk, so the asserts see what was written and not a value held in
    /// memory. It throws while no prefs.json exists.
    /// </summary>
    private static Dictionary<string, JsonElement> Preferences(string dataDir) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllBytes(Path.Combine(dataDir, "prefs.json")))!;

    [Fact]
    public void The_settings_switches_show_their_text_while_on_and_are_as_left_at_the_next_start()
    {
        StartWith(NewProfile());
        var view = Open<UISetting>(ViewType.Setting);
        Assert.True(view.btn1!.IsOn && view.btn2!.IsOn); // never set: on
        Assert.True(view.text1!.ActiveSelf && view.text2!.ActiveSelf);

        TapUI("Canvas//UISetting//btn1");
        Assert.False(view.btn1.IsOn);
        Assert.False(view.text1.ActiveSelf);
        Assert.True(view.text2.ActiveSelf);
        Assert.Equal(0, Preferences(DataDir)[UISetting.SoundKey].GetInt32());
        // Two taps turn the music off and on again, so the file holds an explicit 1 and not a
        // missing key, which would also read as on.
        TapUI("Canvas//UISetting//btn2");
        TapUI("Canvas//UISetting//btn2");
        Assert.Equal(1, Preferences(DataDir)[UISetting.MusicKey].GetInt32());

        TapUI("Canvas//UISetting//btnClose");
        Assert.False(view.isShow);
        RestartCity();
        Host.Step(2);
        view = Open<UISetting>(ViewType.Setting);
        Assert.False(view.btn1!.IsOn);
        Assert.False(view.text1!.ActiveSelf);
        Assert.True(view.btn2!.IsOn);
        Assert.True(view.text2!.ActiveSelf);
    }

    [Fact]
    public void The_terms_open_from_the_settings_and_close_with_their_button_the_greenback_panel_with_esc()
    {
        StartWith(NewProfile());
        Open<UISetting>(ViewType.Setting);
        TapUI("Canvas//UISetting//agreement");
        var terms = Assert.IsType<UIAgreement>(UIManager.instance!.TopPopUp);
        TapUI("Canvas//UIAgreement//enter");
        Assert.False(terms.isShow);
        // Closing the terms uncovers the settings view, which stayed open beneath them.
        Assert.IsType<UISetting>(UIManager.instance.TopPopUp);

        var store = Open<UILvStore>(ViewType.LvStore);
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.False(store.isShow);
        store = Open<UILvStore>(ViewType.LvStore);
        TapUI("Canvas//UILvStore//btnClose");
        Assert.False(store.isShow);
    }

    [Fact]
    public void Deleting_a_water_tower_takes_back_its_supply_and_gives_no_gold()
    {
        var profile = NewProfile();
        profile.WaterPower = 100;
        StartWith(profile, (401, 10, 10));
        var tower = ItemAt(10, 10);
        int supply = City.WaterPower;
        // The tower's water must be above zero and already counted in the supply, or the
        // subtraction checked below would prove nothing.
        Assert.True(supply >= tower.configData!.waterValue && tower.configData.waterValue > 0);
        int gold = City.Gold;
        LongPress(tower);
        TapUI("Canvas/GameUIConfirm/BtnDel");
        TapUI("Canvas//UIDelBuild//btn2");
        Host.Step();
        Assert.Null(GameMapManager.Instance!.GetNode(10, 10).Item);
        Assert.Equal(supply - tower.configData.waterValue, City.WaterPower);
        // The saved profile has to agree with the City in memory: supply lower by the tower's
        // waterValue and gold unchanged.
        var stored = ReadProfileFile();
        Assert.Equal((supply - tower.configData.waterValue, gold), (stored.WaterPower, stored.Gold));
        Assert.Empty(stored.Buildings);
    }
}
