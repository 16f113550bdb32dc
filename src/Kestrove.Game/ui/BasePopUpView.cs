using Kestrove.Game.core;

namespace Kestrove.Game.ui;

/// <summary>Base of every pop-up panel: created once per resource path by <see cref="UIManager"/>, then shown and hidden.</summary>
public class BasePopUpView : BaseBehaviour
{
    /// <summary>The resource path the view was created from; its key in the registry.</summary>
    public string path = "";

    /// <summary>True from a show until the next hide.</summary>
    public bool isShow;

    /// <summary>Run after every show (the opener's refresh).</summary>
    public Action? UpdateShowDelegate;

    /// <summary>Run after every hide.</summary>
    public Action? UpdateHideDelegate;

    public virtual void OnInitalize() { }

    public virtual void BeforeEnter() { }

    public virtual void OnEnter() { }

    public virtual void OnExit() { }

    public virtual void AfterExit() { }

    /// <summary>The panel's own close: hides it and keeps it for the next opening.</summary>
    public virtual void clickClose() => UIManager.instance?.HidePopUp(path, false);

    /// <summary>What Esc does while this pop-up is on top: by default the same as its close button.</summary>
    public virtual void OnBackKey() => clickClose();
}

/// <summary>Base of a tip card (no card derives from it yet).</summary>
public class BaseTip : BaseBehaviour
{
    public virtual void Show(string tip) { }

    public virtual void Hide() { }
}
