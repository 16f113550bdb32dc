using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

/// <summary>
/// An on/off control: a click flips it, and its <see cref="Checkmark"/> graphic shows while it is on. In a
/// <see cref="ToggleGroup"/> at most one toggle is on, and unless the group allows it the one that is on
/// cannot be clicked off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    /// <summary>The listeners of every change of <see cref="IsOn"/>, with the new state.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The graphic shown while the toggle is on (enabled exactly when it is on).</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheckmark(); }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyToggleOn(this, sendCallback: true);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, sendCallback: true);
    }

    /// <summary>Sets the state without calling the listeners (the group still switches the others off, quietly).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    /// <summary>Switches off (or on) past the group's rule; the group uses it for the others.</summary>
    internal void SetForced(bool value, bool sendCallback) => Set(value, sendCallback, force: true);

    private void Set(bool value, bool sendCallback, bool force = false)
    {
        if (_isOn == value) return;
        // The one toggle that is on in a group that must keep one stays on.
        if (!force && !value && _group != null && !_group.AllowSwitchOff && !_group.AnyOtherOn(this) && _group.IsActiveAndEnabled) return;
        _isOn = value;
        if (_isOn && _group != null && _group.IsActiveAndEnabled) _group.NotifyToggleOn(this, sendCallback);
        ShowCheckmark();
        if (sendCallback) OnValueChanged.Invoke(_isOn);
    }

    private void ShowCheckmark()
    {
        if (_checkmark != null) _checkmark.Enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected internal override void OnCreate() => ShowCheckmark();

    protected internal override void OnDestroy() => _group?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var x in _toggles)
            if (x != t && x.IsOn) return true;
        return false;
    }

    internal void NotifyToggleOn(Toggle on, bool sendCallback)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.IsOn) t.SetForced(false, sendCallback);
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    /// <summary>The toggles that are on (at most one while the group is in charge).</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    /// <summary>Switches every toggle off, even when the group does not allow it.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray()) t.SetForced(false, sendCallback);
    }
}
