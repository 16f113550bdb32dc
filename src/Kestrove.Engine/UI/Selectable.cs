using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

/// <summary>The look a control shows.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// The base of the controls the player presses (buttons, toggles, sliders, input fields): whether it takes
/// input at all, whether the pointer is over it or pressing it, whether it is the selected UI object, and a
/// tint on its target graphic for each state. The tint is drawn over the graphic's colour, never into it,
/// so the game can recolour a control at any time.
/// </summary>
public abstract class Selectable : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetSetByCode;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _selected;

    /// <summary>Whether the control takes input; a control that does not shows the disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pointerDown = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the state; by default the graphic on the control's object, else the first one below it.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetSetByCode && !Component.Exists(_targetGraphic))
                _targetGraphic = OwnerOrNull == null ? null : SceneObject.GetComponent<Graphic>() ?? SceneObject.GetComponentInChildren<Graphic>(true);
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic == value && _targetSetByCode) return;
            _targetGraphic?.ClearStateTint();
            _targetGraphic = value;
            _targetSetByCode = true;
            ApplyTint();
        }
    }

    /// <summary>Brightness of the target graphic while pressed.</summary>
    public float PressedBrightness { get; set; } = 0.78f;

    /// <summary>How far toward white the target graphic goes while the pointer is over it.</summary>
    public float HighlightLighten { get; set; } = 0.12f;

    /// <summary>Brightness and alpha of the target graphic while the control takes no input.</summary>
    public float DisabledBrightness { get; set; } = 0.78f;
    public float DisabledAlpha { get; set; } = 0.5f;

    /// <summary>Whether a state tint is shown at all.</summary>
    public bool TintTransition { get; set; } = true;

    public bool IsPointerInside => _pointerInside;
    public bool IsPointerDown => _pointerDown;
    public bool IsSelected => _selected;

    /// <summary>True when the control is interactable and active and enabled.</summary>
    public virtual bool IsInteractable() => _interactable && IsActiveAndEnabled;

    public SelectionState State
    {
        get
        {
            if (!_interactable) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_pointerInside) return SelectionState.Highlighted;
            if (_selected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this control the selected UI object of the event system.</summary>
    public void Select() => UIEventSystem.Current?.SetSelected(SceneObject);

    protected void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        if (!TintTransition || !IsActiveAndEnabled) { g.ClearStateTint(); return; }
        switch (State)
        {
            case SelectionState.Pressed: g.SetStateTint(PressedBrightness); break;
            case SelectionState.Highlighted: g.SetStateTint(1f, HighlightLighten); break;
            case SelectionState.Disabled: g.SetStateTint(DisabledBrightness, 0f, DisabledAlpha); break;
            default: g.ClearStateTint(); break;
        }
    }

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        SceneObject.MakeRect();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        // A control switched off mid-press must not come back looking pressed.
        _pointerDown = false;
        _pointerInside = false;
        TargetGraphic?.ClearStateTint();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        _pointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        _pointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        _pointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        _pointerInside = false;
        ApplyTint();
    }

    public virtual void OnSelect(PointerEvent? e)
    {
        _selected = true;
        ApplyTint();
    }

    public virtual void OnDeselect(PointerEvent? e)
    {
        _selected = false;
        ApplyTint();
    }
}
