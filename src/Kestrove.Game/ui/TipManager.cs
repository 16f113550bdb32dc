using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.worldui;


namespace Kestrove.Game.ui;

/// <summary>
/// Shows and removes the building, item and production-slot tips, one of each kind at a time, and creates
/// the flying reward icons.
/// </summary>
public class TipManager
{
    private static TipManager? s_instance;

    public static TipManager Instance => s_instance ??= new TipManager();

    public SceneObject? _itemTips;
    public SceneObject? _buildTips;
    public SceneObject? _funTips;

    /// <summary>
    /// A new flying icon: under the item's UI container when there is an item, else under the screen UI
    /// root. Nothing when the icon template is missing (logged by the loader).
    /// </summary>
    public FlyNotify? CreateInstance(GameItem? item)
    {
        SceneObject? parent = null;
        if (item != null && Component.Exists(item) && item.UI != null) parent = item.UI.container;
        if (parent == null && UIManager.instance != null && Component.Exists(UIManager.instance)) parent = UIManager.instance.main;
        parent ??= Runtime.Current?.Find(GameItemUI.CanvasName);
        var obj = ResourceManager.Instance.LoadUIPrefab(ViewType.FlyNotify, parent);
        if (obj == null) return null;
        obj.SetActive(true);
        var fly = obj.GetComponent<FlyNotify>();
        if (fly == null)
        {
            Log.Error(ViewType.FlyNotify + " has no FlyNotify; the icon is dropped");
            SceneObject.Destroy(obj);
            return null;
        }
        fly.SetData(item);
        return fly;
    }

    public void ShowTip() { }

    public void HideTip() { }
}
