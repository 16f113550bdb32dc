/*
 * Runs iterators and timed callbacks for behaviours, both driven by the clock of one world. A
 * started routine steps at once to its first yield, which stores the conditions for resuming it;
 * the scheduler then tests those in each frame and steps the routine again when all hold. Delayed
 * calls wait in their own list, run after the routines in the frame. In both lists, stopping or
 * cancelling just sets a flag, and entries are removed at the end of that list's run, so callbacks
 * may start or stop work while it is being walked.
 */
using System.Collections;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.SceneGraph;

/// <summary>Resumes the routine once this many seconds of scaled time have passed.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Resumes the routine once this many seconds of real (unscaled) time have passed.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Resumes the routine on the first frame at which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>A running routine: a C# iterator resumed by the frame loop, owned by a behaviour.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost iterator, the one the next step advances.
    /// </summary>
    private IEnumerator _top;
    // The iterators waiting for a nested one to finish; most routines never nest, so it is made on the first.
    private Stack<IEnumerator>? _outer;
    internal long ResumeFrame;
    /// <summary>
    /// Negative infinity means no time condition, so a wait sets just the one it needs.
    /// </summary>
    internal double ResumeTime = double.NegativeInfinity;
    internal double ResumeRealTime = double.NegativeInfinity;
    internal Func<bool>? Until;
    internal Routine? Awaited;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    public Behaviour Owner { get; }

    /// <summary>
    /// Set when the body ends, throws or is stopped, so a routine awaiting this one is released in
    /// all three cases.
    /// </summary>
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>
    /// All conditions must hold together. The caller's condition is tested last, so it isn't called
    /// while a frame, time or awaited routine still holds things back.
    /// </summary>
    internal bool Ready(long frame, double time, double realTime)
    {
        if (frame < ResumeFrame) return false;
        if (!Clock.Reached(time, ResumeTime)) return false;
        if (!Clock.Reached(realTime, ResumeRealTime)) return false;
        if (Awaited != null && !Awaited.IsDone) return false;
        if (Until != null && !Until()) return false;
        return true;
    }

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Step(long frame, double time, double realTime)
    {
        // Clears the previous wait; otherwise an old condition would still hold back the routine
        // after a different kind of yield.
        Until = null;
        Awaited = null;
        ResumeTime = double.NegativeInfinity;
        ResumeRealTime = double.NegativeInfinity;
        while (!IsDone)
        {
            var top = _top;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {Owner.GetType().Name} on '{Owner.OwnerOrNull?.Name}' failed");
                IsDone = true;
                return;
            }
            if (!more)
            {
                // With no outer iterator left the whole routine is over, not just the nested part.
                if (_outer == null || _outer.Count == 0) { IsDone = true; return; }
                _top = _outer.Pop();
                continue; // the outer iterator continues in the same step
            }
            switch (top.Current)
            {
                case null:
                    ResumeFrame = frame + 1;
                    return;
                case WaitSeconds w:
                    ResumeFrame = frame + 1;
                    // At time 10 a wait of 0.5 gives 10.5. The frame condition applies too, so
                    // even a wait of zero seconds lasts until the next frame.
                    ResumeTime = time + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    ResumeFrame = frame + 1;
                    ResumeRealTime = realTime + w.Seconds;
                    return;
                case WaitUntil u:
                    // A condition that already holds costs no frame: the loop advances the
                    // iterator again in this step.
                    if (u.Condition()) continue;
                    ResumeFrame = frame + 1;
                    Until = u.Condition;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    ResumeFrame = frame + 1;
                    Awaited = other;
                    return;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(_top);
                    // The nested iterator starts in this same step; the one that yielded it
                    // resumes when it runs out.
                    _top = nested;
                    continue;
                default:
                    // Any other yielded value waits one frame, like null.
                    ResumeFrame = frame + 1;
                    return;
            }
        }
    }
}

/// <summary>The routines of one world, resumed once per frame after the updates.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _rt;
    private readonly List<Routine> _routines = new();

    public RoutineScheduler(Runtime rt) { _rt = rt; }

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        r.Step(_rt.Clock.FrameCount, _rt.Clock.Time, _rt.Clock.RealTime);
        // A body that finishes during its first step is never listed; the caller gets a routine
        // that is already done.
        if (!r.IsDone) _routines.Add(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    public void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.OwnerOrNull == obj) r.Stop();
    }

    public void Run()
    {
        long frame = _rt.Clock.FrameCount;
        double time = _rt.Clock.Time, real = _rt.Clock.RealTime;
        // Routines started by a step land beyond this count. They have already run to their first
        // yield and wait for a later frame.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (!r.Owner.IsActiveAndEnabledForRoutines()) continue;
            // List order matters for awaiting: if the awaited routine sits earlier and ends in
            // this pass, the waiter resumes in the same frame, otherwise in the next.
            if (!r.Ready(frame, time, real)) continue;
            r.Step(frame, time, real);
        }
        _routines.RemoveAll(r => r.IsDone);
    }
}

internal static class RoutineOwnerExtensions
{
    // Routines keep running while their behaviour is disabled, but not while its object is inactive.
    public static bool IsActiveAndEnabledForRoutines(this Behaviour b) =>
        !b.IsDestroyed && b.OwnerOrNull is { IsDestroyed: false } o && o.ActiveInHierarchy;
}

/// <summary>Delayed and repeating calls owned by behaviours.</summary>
internal sealed class DelayedCalls
{
    private sealed class Call
    {
        public Behaviour Owner = null!;
        public Action Action = null!;
        public double DueTime;
        public float Interval;
        public bool Cancelled;
    }

    private readonly Runtime _rt;
    private readonly List<Call> _calls = new();
    // Calls that ran or were cancelled, reused: a behaviour that schedules itself again and again
    // (a light switching every few minutes) then costs nothing.
    private readonly Stack<Call> _spare = new();

    public DelayedCalls(Runtime rt) { _rt = rt; }

    public void Add(Behaviour owner, Action action, float delay, float interval)
    {
        var call = _spare.Count > 0 ? _spare.Pop() : new Call();
        call.Owner = owner;
        call.Action = action;
        // A negative delay counts as zero.
        call.DueTime = _rt.Clock.Time + Math.Max(0f, delay);
        call.Interval = interval;
        call.Cancelled = false;
        _calls.Add(call);
    }

    public void Cancel(Behaviour owner, Action? action)
    {
        // Delegates compare by target and method, so naming the same method again matches, while
        // two separate lambdas do not. A null action matches every call of the owner.
        foreach (var c in _calls)
            if (c.Owner == owner && (action == null || c.Action == action)) c.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, Action? action)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && (action == null || c.Action == action)) return true;
        return false;
    }

    public void Run()
    {
        double now = _rt.Clock.Time;
        int n = _calls.Count;
        // Calls added by an action lie beyond the count taken above and wait for the next run.
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) continue;
            if (c.Owner.IsDestroyed || c.Owner.OwnerOrNull is null or { IsDestroyed: true }) { c.Cancelled = true; continue; }
            if (!Clock.Reached(now, c.DueTime)) continue;
            // A due call of an inactive object stays listed and runs once the object is active
            // again. Whether the behaviour itself is enabled isn't checked.
            if (!c.Owner.OwnerOrNull!.ActiveInHierarchy) continue;
            // Rescheduled or retired before the action runs, so the action can cancel its own
            // repetition and an exception doesn't end it. The step is from the due time, not from
            // now: due at 1.0 with interval 0.5, a run at 1.2 sets 1.5. After a long frame missed
            // calls catch up one per run.
            if (c.Interval > 0) c.DueTime += c.Interval;
            else c.Cancelled = true;
            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"delayed call of {c.Owner.GetType().Name} failed");
            }
        }
        // Closes the gaps in place, keeping order: with A, a cancelled B and C, C moves to slot 1
        // and the last slot is cut. This covers the calls added during the loop above as well.
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled)
            {
                _calls[kept++] = c;
                continue;
            }
            // Drops the references so that a spare entry doesn't keep its owner or the action's
            // captured objects in memory.
            c.Owner = null!;
            c.Action = null!;
            _spare.Push(c);
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }
}
