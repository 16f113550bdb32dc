using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>Owns every placed object of the city.</summary>
public class GameItemManager : Behaviour
{
    public static GameItemManager? Instance;

    public GameItem? TouchItem;
    public Dictionary<int, GameItem> items = new();

    public List<GameItem> getTypeList(GameItemType type)
    {
        var list = new List<GameItem>();
        foreach (var item in items.Values)
            if (item.ItemType == type) list.Add(item);
        return list;
    }

    public void AddItem(GameItem item) { }

    public void RemoveItem(GameItem? item) { }

    public void DisplayWhiteModels(GameItem[] ignoreItems, bool ignoreRoad, bool isShow) { }
}
