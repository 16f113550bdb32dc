namespace Kestrove.Engine.UI;

/// <summary>
/// A control that runs its listeners when clicked: pressed and released over it without dragging away.
/// It is hit through a graphic on its object or below it (a button with no graphic cannot be clicked).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The listeners of a click.</summary>
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code (keyboard, scripts): the listeners run when it is interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
