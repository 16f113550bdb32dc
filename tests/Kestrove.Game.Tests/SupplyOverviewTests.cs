using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.ui;

namespace Kestrove.Game.Tests;

/// <summary>The supply overview of the build menu's supply buttons: its pages, its bars and its arrows.</summary>
public class SupplyOverviewTests : ScreenUITest
{
    private const string Root = "Canvas//UIBuildhead";

    /// <summary>Opens the overview the way a supply button does: the page of its type first, then shown.</summary>
    private UIBuildhead Open(int type)
    {
        var ui = UIManager.instance!;
        var view = ui.CreatePopUp<UIBuildhead>(ViewType.UIBuildhead, 0, null);
        view.Display(type);
        ui.ShowPopUp(view);
        Host.Step();
        return view;
    }

    private sealed class GovernmentPanelProbe
    {
        public readonly List<(object? panel, object? type)> Starts = new();

        [Observer(NotifyType.CreateStart)]
        public void OnCreateStart(GameEvent e) => Starts.Add((e.args.ElementAtOrDefault(0), e.args.ElementAtOrDefault(1)));
    }

    [Theory]
    [InlineData(0, 0, 0f, 0f)]     // nothing either way: both bars empty
    [InlineData(30, 60, 0.5f, 1f)] // the larger one fills its bar
    [InlineData(90, 45, 1f, 0.5f)]
    public void Supply_and_demand_share_one_scale(int supply, int demand, float supplyBar, float demandBar)
    {
        var profile = NewProfile();
        profile.ElectricPower = supply;
        profile.ElectricRequirement = demand;
        profile.WaterPower = supply;
        profile.WaterRequirement = demand;
        StartWith(profile);
        var view = Open((int)GameItemType.ElectricFactory);
        Assert.NotNull(Active(Root + "//Page5"));
        Assert.Null(Active(Root + "//Page4"));
        Assert.Equal((supplyBar, demandBar), (view.Electric1!.Value, view.Electric2!.Value));
        Assert.Equal((supply.ToString(), demand.ToString()), (view.Electriclbl1!.Text, view.Electriclbl2!.Text));

        TapUI(Root + "//leftbtn"); // to water
        Assert.NotNull(Active(Root + "//Page4"));
        Assert.Equal((supplyBar, demandBar), (view.water1!.Value, view.water2!.Value));
        Assert.Equal(demand.ToString(), view.waterlbl2!.Text);
    }

    [Fact]
    public void The_arrows_wrap_round_light_their_tab_and_refill_the_government_panel()
    {
        StartWith(NewProfile());
        var probe = new GovernmentPanelProbe();
        ClientNotifier.Instance().Bind(probe);
        var view = Open((int)GameItemType.WaterFactory);
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, view.typelist);

        TapUI(Root + "//leftbtn"); // from the first type to the last
        Assert.NotNull(Active(Root + "//Page8"));
        Assert.Equal(1f, view.imglist[4].Color.R);
        Assert.All(view.imglist.Take(4), tab => Assert.Equal(0.5f, tab.Color.R));
        TapUI(Root + "//rightbtn"); // and from the last back to the first
        TapUI(Root + "//rightbtn");
        Assert.NotNull(Active(Root + "//Page5"));
        Assert.Equal(new (object?, object?)[] { (ViewType.GovernmentPanel, 8), (ViewType.GovernmentPanel, 4), (ViewType.GovernmentPanel, 5) }, probe.Starts);

        // The page stays when the pop-up closes and opens again.
        TapUI(Root + "//btnClose");
        Assert.False(view.isShow);
        UIManager.instance!.ShowPopUp(view);
        Host.Step();
        Assert.NotNull(Active(Root + "//Page5"));
        ClientNotifier.Instance().Unbind(probe);
    }

    [Fact]
    public void The_park_page_adds_up_every_park_and_the_figures_follow_the_city()
    {
        var profile = NewProfile();
        profile.Peoples = 150;
        StartWith(profile, (601, 10, 10), (611, 14, 10), (101, 18, 10));
        var view = Open((int)GameItemType.Park);
        Assert.Equal("+18", view.park!.Text); // (0.04 + 0.08) × 150

        City.Peoples = 125; // 15 exactly
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityBase, new GameEvent());
        Assert.Equal("+15", view.park.Text);

        // A type without a page shows none and lights no tab.
        view.Display((int)GameItemType.Factory);
        Assert.All(view.uilist, page => Assert.False(page.SceneObject.ActiveSelf));
        Assert.All(view.imglist, tab => Assert.Equal(0.5f, tab.Color.R));
    }
}
