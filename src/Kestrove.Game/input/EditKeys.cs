using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.ui;
using Kestrove.Game.worldui;

namespace Kestrove.Game.input;

/// <summary>
/// The keyboard on the desktop: Esc closes the pop-up on top, and otherwise answers the confirm bubble with
/// cancel (a moved building, a drawn road, roads marked for removal go back), and with neither closes the
/// open panel of the build menu; Enter answers the bubble with confirm.
/// The keys press the bubble's own buttons, so they do exactly what a click does.
/// </summary>
public class EditKeys : Behaviour
{
    private GameUIConfirm? _bubble;

    protected override void OnFrame()
    {
        bool cancel = Input.GetKeyDown(Key.Escape), confirm = Input.GetKeyDown(Key.Enter);
        if (!cancel && !confirm) return;
        // A text field being typed in keeps its keys (Enter ends the edit, Esc abandons it).
        if (UIEventSystemHasTextFocus()) return;
        if (cancel && UIManager.instance != null && UIManager.instance.CloseTopPopUp()) return;
        var bubble = Bubble();
        if (bubble != null && bubble.SceneObject.ActiveInHierarchy)
        {
            if (cancel) bubble.BtnCancel?.Click();
            else bubble.BtnConfirm?.Click();
            return;
        }
        // Nothing on top and nothing being edited: Esc closes the open panel of the build menu.
        if (cancel) UIBottom.Instance?.CloseOpenPanel();
    }

    private GameUIConfirm? Bubble()
    {
        if (_bubble != null && Component.Exists(_bubble)) return _bubble;
        _bubble = Runtime.Current?.Find(GameItemUI.CanvasName)?.Find(GameItemUI.ConfirmName)?.GetComponent<GameUIConfirm>();
        return _bubble;
    }

    private static bool UIEventSystemHasTextFocus() =>
        UIEventSystem.Current?.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true };
}
