using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.ui;

namespace Kestrove.Game.worldui;

/// <summary>
/// The screen UI that belongs to one placed object, and the one way the game reaches it: the confirm bubble
/// while it is edited, the production, upgrade or name card when it is touched, its notify bubble. The
/// bubble and the three cards exist once each under the canvas and bind to whichever object shows them last;
/// only the notify bubble is this object's own.
/// </summary>
public class GameItemUI : Behaviour
{
    public const string CanvasName = "Canvas";
    public const string ContainerName = "GameUI";
    public const string ConfirmName = "GameUIConfirm";
    public const string ProductionName = "GameUIProduction";
    public const string UpdataName = "GameUIUpdata";
    public const string TitleName = "GameUITitle";

    /// <summary>The government row whose building pays the city's income when touched.</summary>
    public const int IncomeRow = 25;
    /// <summary>The government row whose building opens the warehouse.</summary>
    public const int WarehouseRow = 27;
    /// <summary>The government row whose building opens the city tasks.</summary>
    public const int TaskRow = 24;

    public SceneObject? canvas;
    public SceneObject? container;
    public GameItem? item;
    public GameUIConfirm? confirm;
    public GameUIProduction? production;
    public GameUIUpdata? updataUI;
    public GameUITitle? titleUI;
    public GameUINotify? notify;
    public bool productVisiable;
    public bool updataVisiable;

    protected override void OnCreate()
    {
        canvas = Runtime.Current?.Find(CanvasName);
        container = canvas?.Find(ContainerName);
        confirm = canvas?.Find(ConfirmName)?.GetComponent<GameUIConfirm>();
        production = canvas?.Find(ProductionName)?.GetComponent<GameUIProduction>();
        updataUI = canvas?.Find(UpdataName)?.GetComponent<GameUIUpdata>();
        titleUI = canvas?.Find(TitleName)?.GetComponent<GameUITitle>();
    }

    protected override void OnDestroy() => HideNotifyUI();

    public void SetData(GameItem owner) => item = owner;

    // ---------------------------------------------------------------- confirm bubble

    public void ShowConfirmUI(Action onCancel, Action onConfirm)
    {
        if (item != null) confirm?.Display(item, onCancel, onConfirm);
    }

    public void HideConfirmUI() => confirm?.Hide();

    /// <summary>Whether the shared bubble is up and bound to this object.</summary>
    public bool ConfirmVisible => confirm != null && Component.Exists(confirm) && confirm.IsShownFor(item);

    /// <summary>Presses the bubble's cancel button, as the player would (nothing when it is not up for this object).</summary>
    public void ClickCancel()
    {
        if (ConfirmVisible) confirm!.BtnCancel?.Click();
    }

    /// <summary>Presses the bubble's confirm button, as the player would.</summary>
    public void ClickConfirm()
    {
        if (ConfirmVisible) confirm!.BtnConfirm?.Click();
    }

    // ---------------------------------------------------------------- cards

    /// <summary>Whether this object's touch has one of the three cards open.</summary>
    public bool ProductUIVisible =>
        productVisiable || updataVisiable || (titleUI != null && Component.Exists(titleUI) && titleUI.IsShownFor(item));

    public void HideProductUI()
    {
        productVisiable = false;
        production?.Hide();
        updataVisiable = false;
        updataUI?.Hide();
        titleUI?.Hide();
    }

    /// <summary>What touching the object opens, decided by its building row.</summary>
    public void ShowProductUI()
    {
        HideProductUI();
        var row = item?.configData;
        if (item == null || row == null) return;
        if (row.productItem != "0")
        {
            productVisiable = true;
            production?.Display(item);
            return;
        }
        if (row.nextId != "0")
        {
            updataVisiable = true;
            updataUI?.Display(item);
            return;
        }
        if (row.type == (int)GameItemType.Building)
        {
            titleUI?.Display(item);
            return;
        }
        if (row.type != (int)GameItemType.Government) return;
        switch (row.Id)
        {
            case IncomeRow:
                CollectIncome();
                break;
            case WarehouseRow:
                ClientNotifier.Instance().NotifyAll(NotifyType.OpenStorePanel);
                break;
            case TaskRow:
                ClientNotifier.Instance().NotifyAll(NotifyType.OpenTaskPanel);
                HideNotifyUI();
                break;
        }
    }

    /// <summary>
    /// The income building pays when its bubble says income is ready: the city's share of its people, more the
    /// happier they are. Otherwise (or when the share rounds to nothing) the income pop-up explains it.
    /// </summary>
    private void CollectIncome()
    {
        bool ready = notify != null && Component.Exists(notify) && notify.SceneObject.ActiveSelf;
        if (ready)
        {
            HideNotifyUI();
            var profile = GameDataManager.Instance.KestroveData;
            int amount = IncomeAmount(profile.Happiness, profile.Peoples);
            if (amount != 0)
            {
                profile.Gold += amount;
                // Written at once, like every other change of the city: a run that ends now keeps the gold.
                GameDataManager.Instance.SaveProfileSync();
                ClientNotifier.Instance().NotifyAll(NotifyType.UpdataGold);
                TipManager.Instance.CreateInstance(item)?.Show(NotifyIconType.Gold, NotifyFlyDestination.GoldPanel, amount);
                return;
            }
        }
        var ui = UIManager.instance;
        if (ui == null) return;
        var view = ui.CreatePopUp(ViewType.UIIncome, 0, null);
        ui.ShowPopUp(view);
    }

    /// <summary>One collection's income: a day's income (<see cref="UIIncome.Income"/>) over 24, to the nearest, halves to even.</summary>
    public static int IncomeAmount(int happiness, int peoples) =>
        (int)MathF.Round((UIIncome.HappyBonus(happiness) + 1f) * (peoples / 2) / 24f, MidpointRounding.ToEven);

    // ---------------------------------------------------------------- notify bubble

    /// <summary>
    /// Shows a round bubble with the icon over every standing government building of a row (the task office's
    /// note, the income office's coin). A bubble that is up stays as it is: showing it again would stack a
    /// second icon in it. A building still being placed gets none until it is confirmed.
    /// </summary>
    public static void ShowOnOffices(int row, NotifyIconType icon)
    {
        var manager = GameItemManager.Instance;
        if (manager == null || !Component.Exists(manager)) return;
        foreach (var building in manager.items.Values)
        {
            if (!Component.Exists(building) || building.IsNewbie || building.ItemType != GameItemType.Government || building.ConfigId != row) continue;
            var ui = building.UI;
            if (ui == null || !Component.Exists(ui)) continue;
            if (ui.notify != null && Component.Exists(ui.notify) && ui.notify.SceneObject.ActiveSelf) continue;
            ui.ShowNotifyUI(NotifyBackgroundType.CircleBubble, icon, "", false);
        }
    }

    public void ShowNotifyUI(NotifyBackgroundType backgroundType, NotifyIconType iconType, string text, bool finish)
    {
        if (item == null) return;
        if (notify == null || !Component.Exists(notify)) notify = GameUINotify.CreateInstance(item);
        notify?.Show(backgroundType, iconType, text, finish);
    }

    public void HideNotifyUI()
    {
        if (notify != null && Component.Exists(notify)) notify.Hide();
    }

    public void FlyAndHideNotifyUI(NotifyFlyDestination destination)
    {
        if (notify != null && Component.Exists(notify)) notify.FlyAndHide(destination);
    }

    /// <summary>A plain round bubble with the finished product's icon, shown when a task completes.</summary>
    public void ShowCollectionUI(ResourceType resType)
    {
        Log.Debug($"collection bubble {resType} over item {item?.Id}");
        ShowNotifyUI(NotifyBackgroundType.CircleBubble, FlyNotify.ConvertResTypeToIconType(resType), "", false);
    }

    public void UpCollectionUI() => FlyAndHideNotifyUI(NotifyFlyDestination.StorePanel);
}
