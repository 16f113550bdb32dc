using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>What every building tip card shares: the city level that its lock and tick compare with.</summary>
public abstract class BuildTipCard : Behaviour
{
    public TextLabel? namelbl;

    public abstract void SetWinDate(houseConfig row);

    protected static int CityLevel => GameDataManager.Instance.KestroveData.Level;

    protected static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected static void Set(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    protected static void Show(SceneObject? marker, bool shown) => marker?.SetActive(shown);
}

/// <summary>A home: its name and the people it houses.</summary>
public class HomeTips : BuildTipCard
{
    public TextLabel? infolbl;

    public override void SetWinDate(houseConfig row)
    {
        Set(namelbl, row.name);
        Set(infolbl, Num(row.population));
    }
}

/// <summary>A material store: its price and the level it needs, locked or ticked.</summary>
public class StoreTips : BuildTipCard
{
    public SceneObject? suo;
    public TextLabel? pricelbl;
    public TextLabel? lvlbl;
    public SceneObject? gou;

    public override void SetWinDate(houseConfig row)
    {
        Set(namelbl, row.name);
        Set(lvlbl, Num(row.limitlevel));
        Set(pricelbl, Num(row.price));
        bool locked = CityLevel < row.limitlevel;
        Show(suo, locked);
        Show(gou, !locked);
    }
}

/// <summary>A card showing a value and a price; the three works kinds differ only in which value.</summary>
public abstract class ValueTips : BuildTipCard
{
    public TextLabel? vallbl;
    public TextLabel? pricelbl;

    protected abstract int Value(houseConfig row);

    public override void SetWinDate(houseConfig row)
    {
        Set(namelbl, row.name);
        Set(vallbl, Num(Value(row)));
        Set(pricelbl, Num(row.price));
    }
}

public class FactoryTips : ValueTips
{
    protected override int Value(houseConfig row) => row.makeValue;
}

public class WaterFactoryTips : ValueTips
{
    protected override int Value(houseConfig row) => row.waterValue;
}

public class ElectricFactoryTips : ValueTips
{
    protected override int Value(houseConfig row) => row.electricValue;
}

/// <summary>A card with a value, a price and the level it needs, ticked once the city has that level.</summary>
public abstract class LevelTips : BuildTipCard
{
    public TextLabel? vallbl;
    public TextLabel? pricelbl;
    public TextLabel? lvlbl;
    public SceneObject? gou;

    protected abstract string Value(houseConfig row);

    public override void SetWinDate(houseConfig row)
    {
        Set(namelbl, row.name);
        Set(vallbl, Value(row));
        Set(pricelbl, Num(row.price));
        Set(lvlbl, Num(row.limitlevel));
        Show(gou, CityLevel >= row.limitlevel);
    }
}

/// <summary>A park: what it adds, its price and the level it needs.</summary>
public class ParkTips : LevelTips
{
    protected override string Value(houseConfig row) => Num(row.makeValue);
}

/// <summary>A fire station: the square it covers ("3*3"), its price and level.</summary>
public class FireTips : LevelTips
{
    protected override string Value(houseConfig row) => Num(row.fireSize) + "*" + Num(row.fireSize);
}

/// <summary>
/// The three government buildings with a tap action each have their own layout: the task office (24), the
/// warehouse (27) and the income office (25). Each says whether another one may still be built.
/// </summary>
public class GovernmentTips : BuildTipCard
{
    public const string MaxBuiltText = "已修建最大数量";

    public SceneObject? node1, node2, node3;
    public TextLabel? vallbl1, namelbl1, infolbl1;
    public SceneObject? suo1;
    public TextLabel? namelbl2, vallbl2, lvlbl2, infolbl2;
    public SceneObject? gou2, suo2;
    public TextLabel? namelbl3, pricelbl3, lvlbl3, infolbl3;
    public SceneObject? gou3, suo3;

    public override void SetWinDate(houseConfig row)
    {
        Show(node1, false);
        Show(node2, false);
        Show(node3, false);
        switch (row.Id)
        {
            case 24:
                Show(node1, true);
                Set(namelbl1, row.name);
                Set(vallbl1, Num(row.price));
                SetLimit(row, suo1, infolbl1);
                break;
            case 27:
                Show(node2, true);
                Set(namelbl2, row.name);
                Set(vallbl2, "30");
                Set(lvlbl2, Num(row.limitlevel));
                SetLimit(row, suo2, infolbl2);
                Show(gou2, CityLevel >= row.limitlevel);
                break;
            case 25:
                Show(node3, true);
                Set(namelbl3, row.name);
                Set(pricelbl3, Num(row.price));
                Set(lvlbl3, Num(row.limitlevel));
                SetLimit(row, suo3, infolbl3);
                Show(gou3, CityLevel >= row.limitlevel);
                break;
        }
    }

    private static void SetLimit(houseConfig row, SceneObject? lockMarker, TextLabel? info)
    {
        int built = 0;
        var manager = GameItemManager.Instance;
        if (manager != null)
            foreach (var item in manager.getTypeList(GameItemType.Government))
                if (item.configData?.Id == row.Id) built++;
        bool full = built >= row.buildingnumber;
        Show(lockMarker, full);
        Set(info, full ? MaxBuiltText : row.name);
    }
}

/// <summary>The tip of a locked production slot: the product and the level that unlocks it.</summary>
public class funTips : Behaviour
{
    public TextLabel? namelbl;
    public TextLabel? infolbl;

    public void SetWinDate(List<int> vo)
    {
        if (vo.Count > 0 && DateManager.DateMgr.GetItemInfo(vo[0]) is { } row && namelbl != null) namelbl.Text = row.name;
        if (vo.Count > 1 && infolbl != null) infolbl.Text = vo[1].ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The tip of a warehouse cell: the item's name.</summary>
public class ItemTips : Behaviour
{
    public TextLabel? namelbl;

    public void SetWinDate(features.ItemVo item)
    {
        if (namelbl != null) namelbl.Text = item.config?.name ?? "";
    }
}
