using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;

namespace Kestrove.Game.worldui;

/// <summary>The name card: what a touched building that can neither produce nor be upgraded shows.</summary>
public class GameUITitle : Behaviour
{
    public TextLabel? namelbl;
    public Image? img;

    private GameItem? _shownFor;

    public void Display(GameItem item)
    {
        _shownFor = item;
        if (namelbl != null) namelbl.Text = item.configData?.name ?? "";
        if (img != null) img.Sprite = Atlases.GetIcon(item.configData?.icon);
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    public bool IsShownFor(GameItem? item) => item != null && _shownFor == item && SceneObject.ActiveSelf;
}
