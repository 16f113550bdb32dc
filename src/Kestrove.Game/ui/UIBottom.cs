using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.worldui;

namespace Kestrove.Game.ui;

/// <summary>
/// The container of the five category panels of the build menu. <see cref="NotifyType.CreateStart"/> opens a
/// panel and slides the container in; <see cref="NotifyType.CreateEnd"/> slides it out, and the panels are
/// switched off only once the closing animation has played to its end. While no panel is open, every home
/// that can be upgraded shows a helmet bubble, with a tick when the warehouse holds what the upgrade takes.
/// </summary>
public class UIBottom : Behaviour
{
    /// <summary>The container's closing animation; the panels go when it has played once.</summary>
    public const string ClosingState = "bottomshow2";

    public static UIBottom? Instance;

    public UIRoadPanel? roadPanle;
    public UIHomePanel? homePanle;
    public UIStorePanel? storePanle;
    public UIFactoryPanel? factoryPanle;
    public UIGovernmentPanel? governmentyPanle;
    public Animator? animator;
    public bool isAnimator;

    protected override void OnCreate()
    {
        Instance = this;
        animator ??= SceneObject.GetComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => ClientNotifier.Instance().Bind(this);

    protected override void OnDisable() => ClientNotifier.Instance().Unbind(this);

    protected override void OnFrame()
    {
        if (!isAnimator || animator == null) return;
        if (!animator.IsInState(ClosingState) || animator.NormalizedTime < 1f) return;
        isAnimator = false;
        Deactivate(roadPanle);
        Deactivate(homePanle);
        Deactivate(storePanle);
        Deactivate(factoryPanle);
        Deactivate(governmentyPanle);
    }

    private static void Deactivate(Behaviour? panel)
    {
        if (panel != null && Component.Exists(panel)) panel.SceneObject.SetActive(false);
    }

    private static void Activate(Behaviour? panel)
    {
        if (panel != null && Component.Exists(panel)) panel.SceneObject.SetActive(true);
    }

    /// <summary>Whether a category panel is open and not on its way out.</summary>
    public bool IsOpen => !isAnimator && (Shown(roadPanle) || Shown(homePanle) || Shown(storePanle) || Shown(factoryPanle) || Shown(governmentyPanle));

    private static bool Shown(Behaviour? panel) => panel != null && Component.Exists(panel) && panel.SceneObject.ActiveSelf;

    /// <summary>Closes the open category panel the way its close button does (Esc); false when none is open.</summary>
    public bool CloseOpenPanel()
    {
        if (isAnimator) return false;
        if (Shown(governmentyPanle)) governmentyPanle!.OnCloseClick();
        else if (Shown(roadPanle)) roadPanle!.OnCloseClick();
        else if (Shown(homePanle)) homePanle!.OnCloseClick();
        else if (Shown(storePanle)) storePanle!.OnCloseClick();
        else if (Shown(factoryPanle)) factoryPanle!.OnCloseClick();
        else return false;
        return true;
    }

    [Observer(NotifyType.CreateStart)]
    public void CreateStartAnim(GameEvent evt)
    {
        CloseNotify();
        var name = evt.args.Count > 0 ? evt.args[0] as string : null;
        switch (name)
        {
            case ViewType.RoadPanel: Activate(roadPanle); break;
            case ViewType.HomePanel: Activate(homePanle); break;
            case ViewType.StorePanel: Activate(storePanle); break;
            case ViewType.FactoryPanel: Activate(factoryPanle); break;
            case ViewType.GovernmentPanel:
                Activate(governmentyPanle);
                if (governmentyPanle != null && evt.args.Count > 1 && evt.args[1] is int type) governmentyPanle.uiData(type);
                break;
        }
        isAnimator = false;
        animator?.SetInteger(UIBuilding.ShowParameter, 1);
    }

    [Observer(NotifyType.CreateEnd)]
    public void CreateEndtAnim(GameEvent evt)
    {
        showNotify(evt);
        TipManager.Instance.HidebuildTips();
        // A pop-up that closes the menu leaves the build mode on, in which the city's buildings take no
        // taps; the menu is gone, so the city goes back to free play.
        var events = EventManager.Instance;
        if (events != null && events.Mode == CityMode.UI_EDIT) events.SetCityMode(CityMode.NORMAL);
        isAnimator = true;
        animator?.SetInteger(UIBuilding.ShowParameter, 0);
    }

    /// <summary>The helmet bubble over every home that can be upgraded, with a tick when the materials are in stock.</summary>
    [Observer(NotifyType.ShowBuildNotify)]
    public void showNotify(GameEvent evt)
    {
        CloseNotify();
        var items = GameItemManager.Instance;
        if (items == null) return;
        // The store mirrors the profile; bringing it up to date here makes the ticks right whoever changed the
        // stock last (it is nearly always current already, and then left alone).
        var city = GameDataManager.Instance.KestroveData;
        var store = ItemManager.Instance;
        if (store.getItemNum(1) != city.Steels || store.getItemNum(2) != city.Nails || store.getItemNum(3) != city.Woods ||
            store.getItemNum(4) != city.Planks)
            store.Mirror(city);
        foreach (var item in items.items.Values)
        {
            if (item.ItemType != GameItemType.Building) continue;
            var row = item.configData;
            if (row == null || row.nextId == "0" || item.UI == null) continue;
            item.UI.ShowNotifyUI(NotifyBackgroundType.CircleBubble, NotifyIconType.Casque, "", HasUpgradeStock(row));
        }
    }

    /// <summary>Whether the warehouse holds every material of the row's upgrade in the amount it takes.</summary>
    public static bool HasUpgradeStock(houseConfig row)
    {
        // Read in place: the bubbles are worked out again every time the menu closes.
        string ids = row.updateItem, amounts = row.number;
        int idAt = 0, amountAt = 0;
        while (idAt <= ids.Length)
        {
            bool isId = NextNumber(ids, ref idAt, out int id);
            bool isAmount = NextNumber(amounts, ref amountAt, out int amount);
            if (!isId) continue;
            // A requirement whose amount the table does not give cannot be met.
            if (!isAmount || ItemManager.Instance.getItemNum(id) < amount) return false;
        }
        return true;
    }

    /// <summary>The number up to the next comma of a list, and the place after that comma (past the end after the last piece).</summary>
    private static bool NextNumber(string text, ref int at, out int value)
    {
        value = 0;
        if (at > text.Length) return false;
        int comma = text.IndexOf(',', at);
        int end = comma < 0 ? text.Length : comma;
        bool ok = int.TryParse(text.AsSpan(at, end - at), System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out value);
        at = end + 1;
        return ok;
    }

    /// <summary>Hides the bubble over every home.</summary>
    public void CloseNotify()
    {
        var items = GameItemManager.Instance;
        if (items == null) return;
        foreach (var item in items.items.Values)
            if (item.ItemType == GameItemType.Building && item.UI != null) item.UI.HideNotifyUI();
    }
}
