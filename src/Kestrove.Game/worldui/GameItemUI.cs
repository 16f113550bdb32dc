using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.profile;


namespace Kestrove.Game.worldui;

/// <summary>
/// The screen UI that belongs to one placed object: its confirm bubble while it is edited, its cards when it
/// is touched, its notify and collection bubbles. The shared bubble and cards are not built yet; until they
/// are, this keeps what they are asked to show, so the callers' paths work and can be driven.
/// </summary>
public class GameItemUI : Behaviour
{
    public const string CanvasName = "Canvas";
    public const string ContainerName = "GameUI";

    public SceneObject? canvas;
    public SceneObject? container;
    public GameItem? item;
    public bool productVisiable;
    public bool updataVisiable;

    /// <summary>The callbacks the confirm bubble holds while it is shown for this item.</summary>
    public Action? confirmCancel;
    public Action? confirmConfirm;

    /// <summary>Whether the confirm bubble is shown for this item.</summary>
    public bool ConfirmVisible { get; private set; }

    /// <summary>Whether this item last opened its production, upgrade or name card.</summary>
    public bool ProductUIVisible { get; private set; }

    protected override void OnCreate()
    {
        canvas = Runtime.Current?.Find(CanvasName);
        container = canvas?.Find(ContainerName);
    }

    public void SetData(GameItem owner) => item = owner;

    /// <summary>Binds the confirm bubble to this item with its two callbacks.</summary>
    public void ShowConfirmUI(Action onCancel, Action onConfirm)
    {
        confirmCancel = onCancel;
        confirmConfirm = onConfirm;
        ConfirmVisible = true;
    }

    public void HideConfirmUI()
    {
        confirmCancel = null;
        confirmConfirm = null;
        ConfirmVisible = false;
    }

    /// <summary>What the bubble's cancel button does: the callback, then the bubble closes.</summary>
    public void ClickCancel()
    {
        var callback = confirmCancel;
        callback?.Invoke();
        HideConfirmUI();
    }

    /// <summary>What the bubble's confirm button does: the callback, then the bubble closes.</summary>
    public void ClickConfirm()
    {
        var callback = confirmConfirm;
        callback?.Invoke();
        HideConfirmUI();
    }

    public void ShowProductUI()
    {
        HideProductUI();
        ProductUIVisible = true;
    }

    public void HideProductUI()
    {
        productVisiable = false;
        updataVisiable = false;
        ProductUIVisible = false;
    }

    /// <summary>Sends the notify bubble's icon to a HUD panel; nothing while the item has no bubble.</summary>
    public void FlyAndHideNotifyUI(NotifyFlyDestination destination) { }

    public void ShowCollectionUI(ResourceType resType) =>
        Log.Debug($"collection bubble {resType} over item {item?.Id}");
}
