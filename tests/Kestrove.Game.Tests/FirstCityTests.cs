using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.profile;
using Kestrove.Game.traffic;
using Kestrove.Game.ui;

namespace Kestrove.Game.Tests;

/// <summary>
/// A new player's first city, played through the mouse only: every step a press, move or release at screen
/// points of the real UI and camera (the same commands the desktop scripts use), and after each step the
/// city, the profile file and the HUD's labels are checked.
/// </summary>
public class FirstCityTests : ScreenUITest
{
    private void Play(string lines) => Host.RunScript(lines.Replace("; ", "\n") + "\n");

    private static string Label(string path) =>
        (ScenePath.FindActive(Runtime.Current!.Scene, path)?.GetComponent<TextLabel>() ?? throw new InvalidOperationException("no label at " + path)).Text;

    private string Hud(string name) => Label("Canvas//RoleInfo//" + name);

    private static int Gold() => int.Parse(Label("Canvas//RoleMoney//goldlbl").Replace(",", ""), CultureInfo.InvariantCulture);

    /// <summary>Presses a card of an open category panel and drags it up into the city in small steps to a cell.</summary>
    private void DragCardTo(string panel, string card, int x, int z)
    {
        Play($"press @ui Canvas//{panel}//{card}; wait 2; move @node {x + 2} {z - 6}; wait 1; move @node {x + 1} {z - 4}; wait 1; " +
             $"move @node {x} {z - 2}; wait 1; move @node {x} {z}; wait 3; release; wait 5");
    }

    private void Confirm() => Play("press @ui Canvas/GameUIConfirm/BtnConfirm; wait 2; release; wait 10");

    private void DropProduct(int x, int z) =>
        Play($"press @ui Canvas/GameUIProduction//DragItem0; wait 2; move @node {x} {z + 1}; wait 3; move @node {x} {z}; wait 3; release; wait 5");

    [Fact]
    public void A_new_player_builds_a_first_city_with_the_mouse_alone()
    {
        StartCity();
        Host.Step(40);
        var city = City;
        int gold = city.Gold;
        Assert.Equal(gold, Gold());
        Assert.Equal("0", Hud("populbl"));

        // A cottage from the menu, dragged up into the city and confirmed on its bubble.
        var cottage = DateManager.DateMgr.GetHomeInfo(101)!;
        Play("press @ui Canvas/UIBuilding/Bar/home; wait 2; release; wait 30");
        DragCardTo("homePanle", "HomeItem0", 6, 30);
        Confirm();
        var home = ItemAt(6, 30);
        Assert.Equal(101, home.ConfigId);
        Assert.Equal(gold - cottage.price, City.Gold);
        Assert.Equal(cottage.population, City.Peoples);
        Assert.Equal(cottage.exp, City.Exp);
        var file = ReadProfileFile();
        Assert.Single(file.Buildings, b => b.Id == home.Id && b.ConfigId == 101);
        Assert.Equal((City.Gold, cottage.population, cottage.exp), (file.Gold, file.Peoples, file.Exp));
        Host.RunSeconds(1.5f); // the experience bar fills
        Assert.Equal(cottage.population.ToString(CultureInfo.InvariantCulture), Hud("populbl"));
        Assert.StartsWith(cottage.exp.ToString(CultureInfo.InvariantCulture) + "/", Hud("explbl"));
        Play("key Escape; wait 30");

        // A road from the entrance at (0, 36), and a car comes in on it.
        Play("press @ui Canvas/UIBuilding/Bar/road; wait 2; release; wait 30");
        Play("press @node 0 36; wait 2; move @node 2 36; wait 2; move @node 4 36; wait 2; move @node 6 36; wait 2; move @node 8 36; wait 2; release; wait 5");
        Confirm();
        Play("key Escape; wait 10");
        Assert.Equal(5, ReadProfileFile().Buildings.Count(b => b.Type == GameItemType.Road));
        bool entered = false;
        for (int s = 0; s < 40 && !entered; s++)
        {
            Host.RunSeconds(1);
            entered = GameTrafficManager.Instance!.carList.Any(c => Kestrove.Engine.SceneGraph.Component.Exists(c) && c.isInMap);
        }
        Assert.True(entered, "no car came in on the new road");

        // A nail works; a product card dropped on it twice, then both slots collected.
        Play("press @ui Canvas/UIBuilding/Bar/factory; wait 2; release; wait 30");
        DragCardTo("factoryPanle", "FactoryItem0", 10, 30);
        Confirm();
        Play("key Escape; wait 30");
        var works = ItemAt(10, 30);
        Assert.Equal(301, works.ConfigId);
        Play("press @node 11 31; wait 2; release; waitsec 1.5");
        DropProduct(11, 31);
        DropProduct(11, 31);
        Assert.Equal(2, works.Production.Tasks.Count);
        Host.RunSeconds(2);
        Play("press @ui Canvas/GameUIProduction//Slot0; wait 2; release; wait 10; press @ui Canvas/GameUIProduction//Slot0; wait 2; release; waitsec 3");
        Assert.Equal(2, City.Nails);
        Assert.Equal(2, ReadProfileFile().Nails);
        Assert.Empty(works.Production.Tasks);

        // Planks from a sawmill, the same way; a tap on bare ground closes the nail works' card first.
        Play("press @node 22 44; wait 2; release; wait 20");
        Play("press @ui Canvas/UIBuilding/Bar/factory; wait 2; release; wait 30");
        DragCardTo("factoryPanle", "FactoryItem1", 10, 38);
        Confirm();
        Play("key Escape; wait 30");
        Play("press @node 11 39; wait 2; release; waitsec 1.5");
        DropProduct(11, 39);
        DropProduct(11, 39);
        Host.RunSeconds(2);
        Play("press @ui Canvas/GameUIProduction//Slot0; wait 2; release; wait 10; press @ui Canvas/GameUIProduction//Slot0; wait 2; release; waitsec 3");
        Assert.Equal(2, City.Planks);

        // The cottage's upgrade: the requirement panel dropped on it.
        var next = DateManager.DateMgr.GetHomeInfo(102)!;
        int goldBefore = City.Gold, expBefore = City.Exp, woods = City.Woods;
        Play("press @node 22 44; wait 2; release; wait 20");
        Play("press @node 6 30; wait 2; release; waitsec 1.5");
        Assert.NotNull(Active("Canvas/GameUIUpdata"));
        Play("press @ui Canvas/GameUIUpdata//LeftItemPanel; wait 2; move @node 6 31; wait 3; move @node 6 30; wait 3; release; wait 30");
        Assert.Equal(102, home.ConfigId);
        Assert.Equal(next.modle, home.GetModelOrNull()?.Name.Replace("(Clone)", ""));
        Assert.Equal((0, 0), (City.Nails, City.Planks));
        Assert.True(City.Woods < woods);
        Assert.Equal(goldBefore + cottage.gold, City.Gold);
        Assert.Equal(expBefore + next.exp, City.Exp);
        Assert.Equal(next.population, City.Peoples);
        file = ReadProfileFile();
        Assert.Equal(102, file.Buildings.Single(b => b.Id == home.Id).ConfigId);
        Assert.Equal((City.Gold, City.Exp, 0, 0), (file.Gold, file.Exp, file.Nails, file.Planks));
        Host.RunSeconds(2);
        Assert.Equal(next.population.ToString(CultureInfo.InvariantCulture), Hud("populbl"));
        Assert.Equal(City.Gold, Gold());
    }
}
