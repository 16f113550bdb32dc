using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;

namespace Kestrove.Game.ui;

/// <summary>The question before a building is deleted: keep it, or delete it (its price is not given back).</summary>
public class UIDelBuild : BasePopUpView
{
    public TextLabel? text1;
    public Button? btn1;
    public Button? btn2;
    public GameItem? bindItem;

    public override void OnInitalize()
    {
        btn1?.OnClick.AddListener(onChange1);
        btn2?.OnClick.AddListener(onChange2);
    }

    /// <summary>Names the building in the question; the opener runs it after every show.</summary>
    public void init()
    {
        if (text1 != null) text1.Text = bindItem != null && Component.Exists(bindItem) ? bindItem.configData?.name ?? "" : "";
    }

    /// <summary>
    /// Keep: the building is no longer selected and stands where it stood before it was picked up. It may have
    /// been dragged before delete was pressed; left where the finger put it, it would stand on ground the grid
    /// and the profile still give to others.
    /// </summary>
    public void onChange1()
    {
        if (bindItem == null || !Component.Exists(bindItem)) return;
        // Only a building picked up for moving has a place to go back to; a road chosen for removal never left its cell.
        if (EventManager.Instance?.tapItem == bindItem && bindItem.originNode != MapNode.Empty) bindItem.OnTapCancel();
        else bindItem.OnItemTap(false);
        UIManager.instance?.HidePopUp(path, false);
    }

    /// <summary>Delete: the building goes, with what it added to the city's supply and people.</summary>
    public void onChange2()
    {
        if (bindItem == null || !Component.Exists(bindItem)) return;
        var item = bindItem;
        item.OnItemTap(false);
        GameItemManager.Instance?.RemoveItem(item);
        UIManager.instance?.HidePopUp(path, false);
    }

    /// <summary>This pop-up's close does nothing: the player answers the question.</summary>
    public override void clickClose() { }

    /// <summary>Esc keeps the building, the safe answer.</summary>
    public override void OnBackKey()
    {
        if (bindItem != null && Component.Exists(bindItem)) onChange1();
        else UIManager.instance?.HidePopUp(path, false);
    }
}
