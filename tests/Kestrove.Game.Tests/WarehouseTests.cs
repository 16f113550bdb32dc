using System.Numerics;
using Kestrove.Engine.Services;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.ui;

namespace Kestrove.Game.Tests;

/// <summary>The warehouse opened as the HUD's store button opens it, read and hovered as a player would.</summary>
public class WarehouseTests : ScreenUITest
{
    private const string Panel = "Canvas//UIWarehouse";

    // The item store lives for the whole run; each test is a run of its own.
    public WarehouseTests() => ItemManager.Instance._list.Clear();

    /// <summary>Starts the city with these materials (the profile store raises steel and wood at every start, so they are set after).</summary>
    private void StartWithStock(int steels, int nails, int woods, int planks)
    {
        StartWith(NewProfile());
        (City.Steels, City.Nails, City.Woods, City.Planks) = (steels, nails, woods, planks);
    }

    /// <summary>Opens it with the show callback of the HUD's store button: the materials are copied into the item store and drawn.</summary>
    private UIWarehouse Open()
    {
        var ui = UIManager.instance!;
        var view = ui.CreatePopUp<UIWarehouse>(ViewType.Warehouse, 0, null);
        view.UpdateShowDelegate = () =>
        {
            ItemManager.Instance.Mirror(City);
            if (view.isShow) view.SetWinData(ItemManager.Instance.List);
        };
        ui.ShowPopUp(view);
        Host.Step();
        return view;
    }

    private (string sprite, string count)[] Cells(UIWarehouse view) =>
        view.grid!.Children.Select(c => c.GetComponent<ItemGrid>()!).Select(g => (g.img!.Sprite!.Name, g.num!.Text)).ToArray();

    private static string Icon(int item) => Kestrove.Game.config.DateManager.DateMgr.GetItemInfo(item)!.icon;

    [Theory]
    [InlineData(5, 0, 12, 0, new[] { 1, 3 }, new[] { "5", "12" }, "17/30", 17f / 30f)]
    [InlineData(20, 10, 0, 15, new[] { 1, 2, 4 }, new[] { "20", "10", "15" }, "45/30", 1f)]
    [InlineData(0, 0, 0, 0, new int[0], new string[0], "0/30", 0f)]
    public void The_warehouse_shows_each_material_held_in_order_with_its_count_and_the_stock_against_30(int steels, int nails, int woods, int planks,
        int[] items, string[] counts, string gauge, float fill)
    {
        StartWithStock(steels, nails, woods, planks);
        var view = Open();
        Assert.Equal(items.Select(Icon).Zip(counts).ToArray(), Cells(view));
        Assert.Equal(items.Length == 0 ? null : "ItemGrid" + (items.Length - 1), Active(Panel + "//grid")!.Children.LastOrDefault()?.Name);
        Assert.Equal(gauge, view.prolbl!.Text);
        Assert.Equal(fill, view.pro!.FillAmount, 4);
        Assert.Equal(items.Length == 0, Active(Panel + "//empty") != null);
    }

    [Fact]
    public void A_material_that_runs_out_leaves_the_open_warehouse_and_comes_back_at_the_end()
    {
        StartWithStock(5, 0, 12, 0);
        var view = Open();
        City.Woods = 0;
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityItem);
        Assert.Equal(new[] { (Icon(1), "5") }, Cells(view));

        (City.Woods, City.Nails) = (4, 2);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityItem);
        Assert.Equal(new[] { (Icon(1), "5"), (Icon(2), "2"), (Icon(3), "4") }, Cells(view));
        Assert.Equal("11/30", view.prolbl!.Text);

        // Shown again, it is drawn once, from the store as it is now.
        UIManager.instance!.HidePopUp(view, false);
        Host.Step();
        Assert.Empty(view.grid!.Children);
        City.Nails = 0;
        UIManager.instance!.ShowPopUp(view);
        Assert.Equal(new[] { (Icon(1), "5"), (Icon(3), "4") }, Cells(view));
    }

    [Fact]
    public void The_pointer_over_a_cell_names_its_item_above_it_and_one_tip_follows_the_pointer_from_cell_to_cell()
    {
        StartWithStock(5, 0, 12, 0);
        var view = Open();
        var main = UIManager.instance!.main!;
        int TipsShown() => main.Children.Count(c => c.Name == "ItemTips" && c.ActiveSelf);

        var first = Host.ScreenPointOf(Panel + "//ItemGrid0");
        Host.Move(first);
        Host.Step();
        var tip = TipManager.Instance._itemTips!;
        Assert.Equal("Steel", tip.GetComponent<ItemTips>()!.namelbl!.Text);
        var canvas = World.Find("Canvas")!;
        var pointer = canvas.GetComponent<Kestrove.Engine.UI.Canvas>()!.ScreenToLocal(canvas.RectTransform!, first);
        Assert.Equal(pointer + new Vector2(0, ItemGrid.TipLift), tip.RectTransform!.AnchoredPosition);

        Host.Move(Host.ScreenPointOf(Panel + "//ItemGrid1"));
        Host.Step();
        Assert.False(Kestrove.Engine.SceneGraph.SceneObject.Exists(tip));
        Assert.Equal("Wood", TipManager.Instance._itemTips!.GetComponent<ItemTips>()!.namelbl!.Text);
        Assert.Equal(1, TipsShown());

        // Off the cells, on the panel's gauge: no tip.
        Host.Move(Host.ScreenPointOf(Panel + "//Gauge"));
        Host.Step();
        Assert.Equal(0, TipsShown());

        // A tip standing when the warehouse closes goes with it.
        Host.Move(first);
        Host.Step();
        Assert.Equal(1, TipsShown());
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.False(view.isShow);
        Assert.Equal(0, TipsShown());
    }
}
