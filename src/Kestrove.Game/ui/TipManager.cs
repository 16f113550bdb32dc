using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.worldui;

namespace Kestrove.Game.ui;

/// <summary>
/// Shows and removes the building, item and production-slot tips, one of each kind at a time, near the
/// pointer and always inside the window, and creates the flying reward icons.
/// </summary>
public class TipManager
{
    private static TipManager? s_instance;

    public static TipManager Instance => s_instance ??= new TipManager();

    public SceneObject? _itemTips;
    public SceneObject? _buildTips;
    public SceneObject? _funTips;

    /// <summary>The tip template of each building kind.</summary>
    public static string? BuildTipPath(GameItemType type) => type switch
    {
        GameItemType.Building => ViewType.HouseTips,
        GameItemType.MaterialStore => ViewType.StoreTips,
        GameItemType.Factory => ViewType.FactoryTips,
        GameItemType.WaterFactory => ViewType.WaterFactoryTips,
        GameItemType.ElectricFactory => ViewType.ElectricFactoryTips,
        GameItemType.Park => ViewType.ParkTips,
        GameItemType.Government => ViewType.GovernmentTips,
        GameItemType.Fire => ViewType.FireTips,
        _ => null,
    };

    public void buildTips(GameItemType type, houseConfig row, SceneObject? parent, Vector2 pos)
    {
        HidebuildTips();
        var path = BuildTipPath(type);
        if (path == null) return;
        var card = UIManager.instance?.CreateUISprite(path, parent);
        if (card == null) return;
        _buildTips = card;
        var tip = card.GetComponent<BuildTipCard>();
        if (tip == null) Log.Error(path + " has no tip card");
        else tip.SetWinDate(row);
        Place(card, pos);
    }

    public void HidebuildTips() => Remove(ref _buildTips);

    public void itemTips(ItemVo item, SceneObject? parent, Vector2 pos)
    {
        HideItemTips();
        var card = UIManager.instance?.CreateUISprite(ViewType.ItemTips, parent);
        if (card == null) return;
        _itemTips = card;
        card.GetComponent<ItemTips>()?.SetWinDate(item);
        Place(card, pos);
    }

    public void HideItemTips() => Remove(ref _itemTips);

    public void funTips(int state, List<int> vo, SceneObject? parent, Vector2 pos)
    {
        HideFunTipsTips();
        if (state != -1) return;
        var card = UIManager.instance?.CreateUISprite(ViewType.funTips, parent);
        if (card == null) return;
        _funTips = card;
        card.GetComponent<funTips>()?.SetWinDate(vo);
        Place(card, pos);
    }

    public void HideFunTipsTips() => Remove(ref _funTips);

    // The card stands at the point asked for, then moves the least it must to be wholly on screen.
    private static void Place(SceneObject card, Vector2 pos)
    {
        if (card.RectTransform is { } rect) rect.AnchoredPosition = pos;
        foreach (var fit in card.GetComponentsInChildren<FitInCanvas>()) fit.Apply();
    }

    private static void Remove(ref SceneObject? card)
    {
        if (card != null && SceneObject.Exists(card)) Util.DeleteSceneObject(card, true);
        card = null;
    }

    /// <summary>
    /// A new flying icon: under the item's UI container when there is an item, else under the UI root.
    /// Nothing when the icon template is missing (logged by the loader).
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
