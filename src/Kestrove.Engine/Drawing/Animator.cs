using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.Drawing;

/// <summary>How an integer parameter is compared in a transition condition.</summary>
public enum AnimatorConditionMode { Equals, NotEqual, Greater, Less }

/// <summary>One condition of a transition: an integer parameter compared with a value.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, int Value)
{
    internal bool Holds(int actual) => Mode switch
    {
        AnimatorConditionMode.Equals => actual == Value,
        AnimatorConditionMode.NotEqual => actual != Value,
        AnimatorConditionMode.Greater => actual > Value,
        AnimatorConditionMode.Less => actual < Value,
        _ => false,
    };
}

/// <summary>
/// A way from one state to another. It is taken when its trigger is set (if it names one), every condition
/// holds, and, for an exit transition, the state's clip has played to its end once. Without a trigger or an
/// exit it never leads back into the state the machine is already in.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string from, string to, string? trigger, bool onExit, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Trigger = trigger;
        OnExit = onExit;
        _conditions = conditions;
    }

    private readonly AnimatorCondition[] _conditions;

    /// <summary>The state it leaves, or <see cref="Animator.AnyState"/>.</summary>
    public string From { get; }
    public string To { get; }
    public string? Trigger { get; }
    public bool OnExit { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Whether every condition holds for the machine's parameters; looked at every frame, so without an enumerator.</summary>
    internal bool ConditionsHold(Animator animator)
    {
        for (int i = 0; i < _conditions.Length; i++)
            if (!_conditions[i].Holds(animator.GetInteger(_conditions[i].Parameter))) return false;
        return true;
    }

    internal bool HasConditions => _conditions.Length > 0;
}

/// <summary>A state of the machine and the clip it plays (none: the state only holds the pose it found).</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? motion)
    {
        Name = name;
        Motion = motion;
    }

    public string Name { get; }
    public AnimationClip? Motion { get; }
}

/// <summary>
/// A small animation state machine: named states that each play a clip, transitions between them fired by
/// triggers, integer parameters or the end of a clip. A trigger stays set until a transition uses it or it
/// is reset, so a trigger set between frames is seen on the next one. At most one transition is taken per
/// frame; transitions from <see cref="AnyState"/> are looked at first, then those of the current state, each
/// group in the order they were added.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The pseudo state whose transitions can leave every state.</summary>
    public const string AnyState = "Any State";

    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _integers = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _time;

    /// <summary>The state the machine starts in: the first one added unless set.</summary>
    public string? DefaultState { get; set; }

    public float Speed { get; set; } = 1f;

    public string? CurrentState => _current?.Name;

    /// <summary>Scaled seconds spent in the current state.</summary>
    public float StateTime => _time;

    /// <summary>
    /// How far the current state's clip has played, in clip lengths: 1 when it has played once to its end
    /// (it goes on counting past 1). A state without a clip has nothing to play and reads 1; no state reads 0.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            if (_current == null) return 0f;
            var clip = _current.Motion;
            return clip == null ? 1f : _time / clip.Length;
        }
    }

    /// <summary>How many times a state has been entered since the machine started (for diagnostics and tests).</summary>
    public int EnterCount { get; private set; }

    public IReadOnlyCollection<AnimatorState> States => _states.Values;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        var state = new AnimatorState(name, motion);
        _states[name] = state;
        DefaultState ??= name;
        return state;
    }

    /// <summary>A transition taken when <paramref name="trigger"/> is set (or at once, without one) and the conditions hold.</summary>
    public AnimatorTransition AddTransition(string from, string to, string? trigger = null, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to, trigger, false, conditions);
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken once the state's clip has played to its end and the conditions hold.</summary>
    public AnimatorTransition AddExitTransition(string from, string to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to, null, true, conditions);
        _transitions.Add(t);
        return t;
    }

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetInteger(string name, int value) => _integers[name] = value;

    /// <summary>The parameter's value; an integer never set reads 0.</summary>
    public int GetInteger(string name) => _integers.GetValueOrDefault(name);

    public bool IsInState(string name) => _current?.Name == name;

    /// <summary>Enters a state now, from its start, whatever the transitions say.</summary>
    public bool Play(string state)
    {
        if (!_states.TryGetValue(state, out var s)) return false;
        Enter(s);
        return true;
    }

    protected internal override void OnFirstFrame()
    {
        if (_current == null && DefaultState != null) Play(DefaultState);
    }

    protected internal override void OnFrame()
    {
        if (_current == null) return;
        var next = FindTransition();
        if (next != null)
        {
            if (next.Trigger != null) _triggers.Remove(next.Trigger);
            Enter(_states[next.To]);
        }
        _time += Time.DeltaTime * Speed;
        var clip = _current!.Motion;
        clip?.ApplyTo(SceneObject, clip.WrapTime(_time));
    }

    private AnimatorTransition? FindTransition()
    {
        foreach (var t in _transitions)
            if (t.From == AnyState && Ready(t)) return t;
        foreach (var t in _transitions)
            if (t.From == _current!.Name && Ready(t)) return t;
        return null;
    }

    private bool Ready(AnimatorTransition t)
    {
        // One that leads to a state never added would otherwise hold up every transition after it.
        if (!_states.ContainsKey(t.To)) return false;
        if (t.Trigger != null && !_triggers.Contains(t.Trigger)) return false;
        // Conditions alone that lead back into the current state would restart its clip every frame they
        // hold, freezing it at its first frame; going back in takes a trigger or the end of the clip.
        if (t.Trigger == null && !t.OnExit && t.To == _current!.Name) return false;
        if (t.OnExit)
        {
            var clip = _current!.Motion;
            if (clip != null && _time < clip.Length) return false;
        }
        if (!t.ConditionsHold(this)) return false;
        // A transition with nothing to wait for would fire every frame; it needs a trigger, a condition or an exit.
        return t.Trigger != null || t.OnExit || t.HasConditions;
    }

    private void Enter(AnimatorState state)
    {
        _current = state;
        _time = 0;
        EnterCount++;
        state.Motion?.ApplyTo(SceneObject, 0);
    }
}
