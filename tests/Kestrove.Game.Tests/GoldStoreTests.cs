/*
 * Drives the gold store pop-up through simulated taps and checks the outcome in the live city, the
 * saved profile file, the labels and the flying coin. Both tests load a profile with StartWith and
 * then call Open, since the cards are built when the pop-up is shown and are greyed against the
 * greenback held. The first test follows a purchase that goes through; the second spends
 * everything and shows that further taps change nothing.
 */
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;
using Kestrove.Game.worldui;

namespace Kestrove.Game.Tests;

/// <summary>The gold store: greenback exchanged for gold through the offer cards, and refused when short.</summary>
public class GoldStoreTests : ScreenUITest
{
    private const string Root = "Canvas//UIGoldStore";

    /// <summary>
    /// StartWith must have run before this, because the manager instance is taken as present. The
    /// step gives the shown pop-up a frame before a test looks up its cards.
    /// </summary>
    private UIGoldStore Open()
    {
        var ui = UIManager.instance!;
        var view = ui.CreatePopUp<UIGoldStore>(ViewType.GoldStore, 0, null);
        ui.ShowPopUp(view);
        Host.Step();
        return view;
    }

    private GoldItem Card(int index) => Active(Root + "//GoldItem" + index)!.GetComponent<GoldItem>()!;

    [Fact]
    public void A_card_per_offer_and_a_purchase_moves_greenback_into_gold_in_the_file_with_a_flying_coin()
    {
        StartWith(NewProfile()); // 500 greenback
        var view = Open();
        var rows = Kestrove.Game.config.DateManager.DateMgr.AllConvertData;
        Assert.Equal(rows.Count, view.grid!.SceneObject.Children.Count(c => c.ActiveSelf));
        var first = Card(0);
        Assert.Equal((rows[0].name, rows[0].bank.ToString(), rows[0].gold.ToString()), (first.namelbl!.Text, first.num!.Text, first.getNum!.Text));
        Assert.Equal("500", view.moneylbl!.Text);

        int gold = City.Gold;
        TapUI(Root + "//GoldItem0//buy");
        Assert.Equal((500 - rows[0].bank, gold + rows[0].gold), (City.Greenback, City.Gold));
        var stored = ReadProfileFile();
        Assert.Equal((500 - rows[0].bank, gold + rows[0].gold), (stored.Greenback, stored.Gold));
        var coin = Assert.Single(World.FindAll<FlyNotify>());
        Assert.Equal("+" + rows[0].gold, coin.textContent!.Text);
        Assert.NotNull(coin.flyDestPanel);
        // 500 less the first offer's 60 leaves 440, so this line also ties the test to that price
        // in the table.
        Assert.Equal("440", view.moneylbl.Text);

        // The coin lands in the gold counter and is gone.
        Host.RunSeconds(4f);
        Assert.Empty(World.FindAll<FlyNotify>());

        // Shown again, the list is made anew, not added to.
        TapUI(Root + "//btnClose");
        UIManager.instance!.ShowPopUp(view);
        Host.Step(2);
        // Cards of the first showing may still hang in the grid while they wait for destruction,
        // so they are left out of the count.
        Assert.Equal(rows.Count, view.grid.SceneObject.Children.Count(c => c.ActiveSelf && !c.IsDestroyPending));
    }

    [Fact]
    public void An_offer_beyond_the_greenback_is_grey_and_buys_nothing()
    {
        var profile = NewProfile();
        profile.Greenback = 60; // exactly the first offer
        StartWith(profile);
        var view = Open();
        Assert.Null(Card(0).buy!.TargetGraphic!.Material);
        Assert.NotNull(Card(1).buy!.TargetGraphic!.Material); // 280: out of reach

        TapUI(Root + "//GoldItem0//buy");
        Assert.Equal(0, City.Greenback);
        // Taken after the one valid purchase, so the comparison at the end shows that the refused
        // taps left the file's bytes as they were.
        var file = File.ReadAllBytes(ProfilePath);
        int gold = City.Gold;
        Assert.True(Card(0).buy!.TargetGraphic!.Material?.Greyscale); // now out of reach too

        // Lets the coin of the valid purchase land first; one still in flight would break the
        // final check that no coin exists.
        Host.RunSeconds(4f);
        TapUI(Root + "//GoldItem0//buy");
        TapUI(Root + "//GoldItem1//buy");
        Assert.Equal((0, gold), (City.Greenback, City.Gold));
        Assert.Equal(file, File.ReadAllBytes(ProfilePath));
        Assert.Empty(World.FindAll<FlyNotify>());
    }
}
