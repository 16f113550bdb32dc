using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.worldui;


namespace Kestrove.Game.input;

/// <summary>
/// Keyboard stand-ins for the confirm bubble on the desktop: Esc cancels what is being edited (a moved
/// building, a drawn road, roads marked for removal) and Enter confirms it, exactly as the bubble's buttons do.
/// </summary>
public class EditKeys : Behaviour
{
    protected override void OnFrame()
    {
        bool cancel = Input.GetKeyDown(Key.Escape), confirm = Input.GetKeyDown(Key.Enter);
        if (!cancel && !confirm) return;
        var bubble = ShownBubble();
        if (bubble == null) return;
        if (cancel) bubble.ClickCancel();
        else bubble.ClickConfirm();
    }

    /// <summary>The item UI whose confirm bubble is up (the newest item when several claim it).</summary>
    private static GameItemUI? ShownBubble()
    {
        GameItemUI? shown = null;
        foreach (var ui in Runtime.Require().FindAll<GameItemUI>())
            if (ui.ConfirmVisible && !ui.IsDestroyed) shown = ui;
        return shown;
    }
}
