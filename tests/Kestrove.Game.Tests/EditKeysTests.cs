/*
 * Drives the edit of a freshly added building by keyboard through the headless host. PlaceNewHouse
 * brings a cottage to the point where its confirm bubble shows; a test then presses a key and
 * steps a frame, since the key takes effect only while a frame runs.
 */
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;


namespace Kestrove.Game.Tests;

/// <summary>Esc and Enter stand in for the confirm bubble's buttons on the desktop.</summary>
public class EditKeysTests : CityTest
{
    private GameItem PlaceNewHouse()
    {
        StartCity();
        Host.Step(2);
        var item = GameItemManager.Instance!.AddItem(new MapNode(20, 20), GameItemType.Building, 101, true)!;
        Host.Step();
        Assert.True(item.UI.ConfirmVisible);
        return item;
    }

    [Fact]
    public void Escape_takes_a_new_building_back_and_pays_nothing()
    {
        var item = PlaceNewHouse();
        // Read after placing, so the check covers the cancel itself: no refund for a price not yet
        // paid.
        int gold = City.Gold;
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.True(item.IsDestroyed || item.SceneObject.IsDestroyed);
        Assert.DoesNotContain(item.Id, GameItemManager.Instance!.items.Keys);
        Assert.Equal(gold, City.Gold);
        Assert.Null(EventManager.Instance!.tapItem);
    }

    [Fact]
    public void Enter_confirms_the_new_building_and_stores_it()
    {
        var item = PlaceNewHouse();
        int gold = City.Gold;
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.False(item.IsNewbie);
        // The price is taken on confirming, because gold was read with the building already on the
        // map.
        Assert.Equal(gold - item.configData!.price, City.Gold);
        Assert.Contains(ReadProfileFile().Buildings, b => b.Id == item.Id);
        Assert.False(item.UI.ConfirmVisible);
    }

    [Fact]
    public void Keys_with_nothing_being_edited_do_nothing()
    {
        StartCity();
        Host.Step(2);
        // Counts the buildings the city starts with; neither key may change that.
        int count = GameItemManager.Instance!.items.Count;
        Host.PressKey(Key.Escape);
        Host.Step();
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.Equal(count, GameItemManager.Instance.items.Count);
    }
}
