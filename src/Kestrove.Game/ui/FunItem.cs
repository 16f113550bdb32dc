using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;

namespace Kestrove.Game.ui;

/// <summary>An unlock icon of the city-info page: an item or building picture with a hover tip naming it.</summary>
public class FunItem : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public SceneObject? tips;
    public TextLabel? namelbl;
    public TextLabel? infolbl;

    /// <summary>Shows "item#id" or "house#id"; anything else keeps the template's look.</summary>
    public void SetWinData(string id)
    {
        var parts = id.Split('#');
        if (parts.Length < 2) return;
        string? name = null, icon = null;
        if (parts[0] == "item" && int.TryParse(parts[1], out int itemId) && DateManager.DateMgr.GetItemInfo(itemId) is { } item)
        {
            name = item.name;
            icon = item.icon;
        }
        else if (parts[0] == "house" && int.TryParse(parts[1], out int houseId) && DateManager.DateMgr.GetHomeInfo(houseId) is { } house)
        {
            name = house.name;
            icon = house.icon;
        }
        if (name == null) return;
        var image = SceneObject.GetComponent<Image>();
        if (image != null) image.Sprite = Atlases.GetIcon(icon);
        if (namelbl != null) namelbl.Text = name;
    }

    public void OnPointerEnter(PointerEvent e) => tips?.SetActive(true);

    public void OnPointerExit(PointerEvent e) => tips?.SetActive(false);
}
