using Kestrove.Game.config;
using Kestrove.Game.core;

namespace Kestrove.Game.features;

/// <summary>One entry of the item store: an item id (also its resource type number) and the count held.</summary>
public class ItemVo
{
    public int id;
    public int num;
    public itemConfig? config;

    public int Id => id;

    public int Num
    {
        get => num;
        set => num = value;
    }

    public itemConfig? Config => config;

    /// <summary>Fills the entry and looks its table row up.</summary>
    public void setData(int itemId, int count)
    {
        id = itemId;
        num = count;
        config = DateManager.DateMgr.GetItemInfo(itemId);
    }
}

/// <summary>
/// The materials the city holds, as a list of entries for the screens: a mirror of the profile's steel,
/// nails, wood and planks, rebuilt whenever they change and never saved. Entries keep the order in which
/// their counts first became positive.
/// </summary>
public class ItemManager : Singleton<ItemManager>
{
    /// <summary>The nominal capacity shown by the gauges (nothing stops the stock from passing it).</summary>
    public const int Capacity = 30;

    public readonly List<ItemVo> _list = new();

    public List<ItemVo> List => _list;

    public int getItemNum(int id)
    {
        foreach (var vo in _list)
            if (vo.id == id) return vo.num;
        return 0;
    }

    public void UpdateItem(int id, int count)
    {
        int index = _list.FindIndex(v => v.id == id);
        if (index >= 0)
        {
            if (count <= 0) _list.RemoveAt(index);
            else _list[index].num = count;
            return;
        }
        if (count <= 0) return;
        var vo = new ItemVo();
        vo.setData(id, count);
        _list.Add(vo);
    }

    public void AddItem(ItemVo entry) => _list.Add(entry);

    public void RemoveItem(int id)
    {
        int index = _list.FindIndex(v => v.id == id);
        if (index >= 0) _list.RemoveAt(index);
    }

    /// <summary>The total count held.</summary>
    public int lenght()
    {
        int total = 0;
        foreach (var vo in _list) total += vo.num;
        return total;
    }

    /// <summary>Copies the profile's four materials into the store, in the order steel, nail, wood, plank.</summary>
    public void Mirror(profile.CityData city)
    {
        UpdateItem(1, city.Steels);
        UpdateItem(2, city.Nails);
        UpdateItem(3, city.Woods);
        UpdateItem(4, city.Planks);
    }
}
