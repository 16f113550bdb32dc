using System.Collections;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.SceneGraph;

/// <summary>
/// A component with a life cycle run by the frame loop: a creation step inside the attach call (or when its
/// tree joins the scene), enable and disable hooks, a first-frame step before its first update, an update
/// every frame while active in the hierarchy, and a destruction step. It can own routines and delayed calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool EnableHookActive;
    internal bool StartQueued;
    internal int SlotIndex = -1;

    /// <summary>Whether the behaviour takes part in the frame (its object must also be active).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OwnerOrNull?.Runtime?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && OwnerOrNull is { IsDestroyed: false } o && o.ActiveInHierarchy;

    /// <summary>The creation step: runs once, when the behaviour first exists in the running scene.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs whenever the behaviour becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs whenever the behaviour stops being active and enabled (and before its destruction step).</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once, before the first update.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Runs every frame while active and enabled.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>The destruction step.</summary>
    protected internal virtual void OnDestroy() { }

    // ---------------------------------------------------------------- routines

    /// <summary>
    /// Starts a routine: runs it at once up to its first yield, then resumes it from the frame loop.
    /// Yield nothing to wait one frame, or a <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
    /// <see cref="WaitUntil"/>, another routine or a nested iterator. Returns nothing when the object is inactive.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        var rt = OwnerOrNull?.Runtime;
        if (rt == null || !SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"routine not started: '{SceneObject.Name}' is not active");
            return null;
        }
        return rt.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => OwnerOrNull?.Runtime?.Routines.StopAll(this);

    // ---------------------------------------------------------------- delayed calls

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(Action action, float delaySeconds) => OwnerOrNull?.Runtime?.Delayed.Add(this, action, delaySeconds, -1f);

    /// <summary>Calls <paramref name="action"/> after a delay and then every <paramref name="intervalSeconds"/>.</summary>
    public void InvokeRepeating(Action action, float delaySeconds, float intervalSeconds) =>
        OwnerOrNull?.Runtime?.Delayed.Add(this, action, delaySeconds, Math.Max(intervalSeconds, 1e-4f));

    public void CancelInvoke() => OwnerOrNull?.Runtime?.Delayed.Cancel(this, null);

    public void CancelInvoke(Action action) => OwnerOrNull?.Runtime?.Delayed.Cancel(this, action);

    public bool IsInvoking(Action? action = null) => OwnerOrNull?.Runtime?.Delayed.IsPending(this, action) ?? false;
}
