using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;

namespace Kestrove.Game.ui;

/// <summary>
/// How a button opens its pop-up: the touched building lets go first (its card closes), then the pop-up is
/// made or taken from the registry, given the opener's refresh and shown.
/// </summary>
public static class PopUpOpener
{
    /// <summary>
    /// Opens the pop-up of <paramref name="path"/>. A refresh, when given, replaces the one an earlier opener
    /// set; without one the pop-up keeps what it has. Nothing when the screen has no pop-up registry.
    /// </summary>
    public static BasePopUpView? Open(string path, Action? onShow = null)
    {
        var touched = GameItemManager.Instance?.TouchItem;
        if (touched != null && Component.Exists(touched)) touched.OnItemTouch(false);
        var ui = UIManager.instance;
        if (ui == null)
        {
            Log.Warning($"'{path}' cannot open: the screen has no pop-up registry");
            return null;
        }
        var view = ui.CreatePopUp(path, 0, null);
        if (onShow != null) view.UpdateShowDelegate = onShow;
        ui.ShowPopUp(view);
        return view;
    }
}
