/*
 * Checks when routines and delayed calls run, by comparing frame numbers. A Recorder on a scene
 * object called "owner" starts an iterator or schedules a call, Host.Step advances the engine by
 * whole frames, and the code under test adds Time.FrameCount to a list. The expected list
 * therefore states both how often the code ran and in which frames. Work done inside StartRoutine
 * itself shows up as frame 0, before any step. Several tests step beyond the last expected frame,
 * so that an extra run would appear in the list.
 */
using System.Collections;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.Tests;

/// <summary>
/// The marking iterators add the frame number after their yield has finished, so the value stored
/// is the frame that resumed them, not the one in which they were started.
/// </summary>
internal static class Iterators
{
    /// <summary>Waits one frame, then runs the action.</summary>
    public static IEnumerator Then(Action action)
    {
        yield return null;
        action();
    }

    public static IEnumerator WaitThenMark(List<long> marks, float seconds)
    {
        yield return new WaitSeconds(seconds);
        marks.Add(Time.FrameCount);
    }

    public static IEnumerator WaitRealThenMark(List<long> marks, float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        marks.Add(Time.FrameCount);
    }

    /// <summary>Marks the frame number every frame, forever.</summary>
    public static IEnumerator MarkEveryFrame(List<long> marks)
    {
        while (true)
        {
            marks.Add(Time.FrameCount);
            yield return null;
        }
    }
}

public class RoutineTests : EngineTest
{
    private readonly Recorder _owner;
    private readonly List<long> _marks = new();

    public RoutineTests() { _owner = new SceneObject("owner").AddComponent<Recorder>(); }

    /// <summary>
    /// The expected frame is the first whose summed steps reach the wait: with step 0.2 and wait
    /// 0.5 the sums are 0.2, 0.4, 0.6, so frame 3. Rows such as 0.1 and 0.7 matter because float
    /// steps do not add up exactly, yet a tiny rounding error must not cost a frame. A wait of 0
    /// still gives up the rest of frame 0 and resumes in frame 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f, 3)]
    [InlineData(0.2f, 0.4f, 2)]
    [InlineData(0.2f, 0.6f, 3)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.1f, 0.7f, 7)]
    [InlineData(0.1f, 1.0f, 10)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 0.05f, 3)]
    [InlineData(0.25f, 0.5f, 2)]
    [InlineData(0.2f, 0f, 1)]
    public void Wait_of_scaled_seconds_resumes_in_the_first_frame_that_reaches_it(float step, float wait, int frame)
    {
        Host.FixedDeltaTime = step;
        _owner.StartRoutine(Iterators.WaitThenMark(_marks, wait));
        // Stops one frame short to prove the routine is not early. For frame 1 this is zero steps,
        // which checks that StartRoutine alone does not run past the wait.
        Host.Step(frame - 1);
        Assert.Empty(_marks);
        // The first of these steps reaches the wait; the other two would expose a second mark.
        Host.Step(3);
        Assert.Equal(new long[] { frame }, _marks);
    }

    [Fact]
    public void Routine_started_inside_a_frame_counts_its_wait_from_that_frame()
    {
        int frames = 0;
        // The routine starts during the update of frame 2. At 0.2 seconds a frame, 0.5 seconds
        // takes three more frames, hence frame 5. Counting the starting frame's own step as waited
        // time would give frame 4, which the empty check after four steps rules out.
        _owner.OnUpdate = r => { if (++frames == 2) r.StartRoutine(Iterators.WaitThenMark(_marks, 0.5f)); };
        Host.Step(4);
        Assert.Empty(_marks);
        Host.Step();
        Assert.Equal(new long[] { 5 }, _marks);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_ignore_it()
    {
        var real = new List<long>();
        // Half speed makes a scaled step 0.1 while the real step stays 0.2. The same 0.5 second
        // wait then takes five frames scaled (5 x 0.1) but three in real time (3 x 0.2 = 0.6).
        World.Clock.TimeScale = 0.5f;
        _owner.StartRoutine(Iterators.WaitThenMark(_marks, 0.5f));
        _owner.StartRoutine(Iterators.WaitRealThenMark(real, 0.5f));
        Host.Step(6);
        Assert.Equal(new long[] { 3 }, real);
        Assert.Equal(new long[] { 5 }, _marks);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(0.2f, Time.RealDeltaTime, 5);
    }

    [Fact]
    public void Routine_runs_at_once_to_its_first_yield_then_once_per_frame()
    {
        _owner.StartRoutine(Iterators.MarkEveryFrame(_marks));
        // No frame has run yet, so this mark comes from StartRoutine, which runs the body up to
        // its first yield before it returns.
        Assert.Equal(new long[] { 0 }, _marks);
        Host.Step(3);
        Assert.Equal(new long[] { 0, 1, 2, 3 }, _marks);
    }

    /// <summary>
    /// Yielding another iterator runs it as a nested routine. Both start lines are logged at frame
    /// 0; Inner resumes in frame 1 and Outer goes on in that same frame, with no frame lost on the
    /// return. The condition then holds it until the frame count is 5.
    /// </summary>
    private IEnumerator Outer(List<string> log)
    {
        log.Add("outer start");
        yield return Inner(log);
        log.Add("outer after inner " + Time.FrameCount);
        yield return new WaitUntil(() => Time.FrameCount >= 5);
        log.Add("until " + Time.FrameCount);
    }

    private IEnumerator Inner(List<string> log)
    {
        log.Add("inner start");
        yield return null;
        log.Add("inner end " + Time.FrameCount);
    }

    [Fact]
    public void Nested_iterators_and_wait_until_continue_in_the_right_frames()
    {
        var log = new List<string>();
        _owner.StartRoutine(Outer(log));
        Host.Step(6);
        Assert.Equal(new[] { "outer start", "inner start", "inner end 1", "outer after inner 1", "until 5" }, log);
    }

    /// <summary>
    /// Calls itself down to depth 3, where the only plain one-frame yield is. The whole chain thus
    /// costs one frame: the "in" lines fall in frame 0 and the "out" lines unwind from 3 to 1 in
    /// frame 1.
    /// </summary>
    private static IEnumerator Level(List<string> log, int depth)
    {
        log.Add("in " + depth + " at " + Time.FrameCount);
        if (depth < 3) yield return Level(log, depth + 1);
        else yield return null;
        log.Add("out " + depth + " at " + Time.FrameCount);
    }

    [Fact]
    public void Iterators_nested_two_deep_finish_innermost_first_in_the_same_step()
    {
        var log = new List<string>();
        var routine = _owner.StartRoutine(Level(log, 1));
        Host.Step(2);
        Assert.Equal(new[] { "in 1 at 0", "in 2 at 0", "in 3 at 0", "out 3 at 1", "out 2 at 1", "out 1 at 1" }, log);
        Assert.True(routine!.IsDone);
    }

    /// <summary>
    /// Yields the handle returned by StartRoutine, not an iterator, so it waits for a routine that
    /// is already running on its own.
    /// </summary>
    private IEnumerator AwaitOther(Routine other)
    {
        yield return other;
        _marks.Add(Time.FrameCount);
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_in_the_frame_it_finishes()
    {
        var other = new List<long>();
        // A wait of 0.4 ends in frame 2 at 0.2 a step. The waiting routine is started second and
        // must still resume in frame 2, not one frame later.
        var first = _owner.StartRoutine(Iterators.WaitThenMark(other, 0.4f))!;
        _owner.StartRoutine(AwaitOther(first));
        Host.Step(4);
        Assert.Equal(new long[] { 2 }, other);
        Assert.Equal(new long[] { 2 }, _marks);
    }

    public enum Ending { StopRoutine, StopAllRoutines, DestroyOwner, DeactivateOwner }

    [Theory]
    [InlineData(Ending.StopRoutine)]
    [InlineData(Ending.StopAllRoutines)]
    [InlineData(Ending.DestroyOwner)]
    [InlineData(Ending.DeactivateOwner)]
    public void Routine_ends_for_good(Ending how)
    {
        var routine = _owner.StartRoutine(Iterators.MarkEveryFrame(_marks));
        Host.Step(2);
        switch (how)
        {
            case Ending.StopRoutine: _owner.StopRoutine(routine); break;
            case Ending.StopAllRoutines: _owner.StopAllRoutines(); break;
            case Ending.DestroyOwner: SceneObject.DestroyImmediate(_owner.SceneObject); break;
            case Ending.DeactivateOwner: _owner.SceneObject.SetActive(false); break;
        }
        Host.Step(2);
        // Showing the owner again must not revive the routine: deactivation ended it, and did not
        // merely pause it. The marks stay at 0, 1, 2 for all four endings.
        if (how == Ending.DeactivateOwner) _owner.SceneObject.SetActive(true);
        Host.Step(2);
        Assert.Equal(new long[] { 0, 1, 2 }, _marks);
        Assert.True(routine!.IsDone);
    }

    /// <summary>
    /// Only the object's active state ends routines. Enabled belongs to the behaviour, and clearing
    /// it leaves the marks coming every frame.
    /// </summary>
    [Fact]
    public void Disabling_the_behaviour_keeps_its_routines_running()
    {
        _owner.StartRoutine(Iterators.MarkEveryFrame(_marks));
        _owner.Enabled = false;
        Host.Step(2);
        Assert.Equal(new long[] { 0, 1, 2 }, _marks);
    }

    [Fact]
    public void Routine_cannot_start_on_an_inactive_object()
    {
        _owner.SceneObject.SetActive(false);
        // The result is null and the iterator is not advanced at all; otherwise its first mark, at
        // frame 0, would be in the list.
        Assert.Null(_owner.StartRoutine(Iterators.MarkEveryFrame(_marks)));
        Assert.Empty(_marks);
    }

    [Fact]
    public void Failing_routine_is_logged_and_ended()
    {
        // Yields once before throwing, so the exception arises inside Host.Step and not inside
        // StartRoutine. The step must log it as an error and return normally.
        static IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("routine went wrong");
        }
        Log.ClearRecent();
        var r = _owner.StartRoutine(Fails())!;
        Host.Step(2);
        Assert.True(r.IsDone);
        Assert.True(Log.Contains("routine went wrong", LogSeverity.Error));
    }

    // ---------------------------------------------------------------- delayed and repeating calls

    [Theory]
    [InlineData(0.2f, 0.5f, 3)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.2f, 0f, 1)]
    public void Delayed_call_runs_once_in_the_first_frame_that_reaches_its_delay(float step, float delay, int frame)
    {
        Host.FixedDeltaTime = step;
        _owner.Invoke(() => _marks.Add(Time.FrameCount), delay);
        Assert.True(_owner.IsInvoking());
        // Runs five frames past the due one, so a call that repeated would leave more than one
        // mark.
        Host.Step(frame + 5);
        Assert.Equal(new long[] { frame }, _marks);
        Assert.False(_owner.IsInvoking());
    }

    /// <summary>
    /// Later runs are timed from the scheduled moment, not from the frame that ran the call. In the
    /// last row the calls are due at 0, 0.5 and 1.0 seconds: the first can run no earlier than
    /// frame 1 (0.25), the next falls in frame 2 (0.5), then frame 4 (1.0).
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, 0.4f, new long[] { 1, 3, 5, 7, 9 })]
    [InlineData(0.1f, 0.3f, 0.3f, new long[] { 3, 6, 9 })]
    [InlineData(0.25f, 0f, 0.5f, new long[] { 1, 2, 4, 6, 8, 10 })]
    public void Repeating_call_runs_after_its_delay_and_then_every_interval(float step, float delay, float interval, long[] frames)
    {
        Host.FixedDeltaTime = step;
        _owner.InvokeRepeating(() => _marks.Add(Time.FrameCount), delay, interval);
        Host.Step(10);
        Assert.Equal(frames, _marks);
    }

    [Fact]
    public void Cancelled_and_ownerless_calls_never_run()
    {
        void Mark() => _marks.Add(Time.FrameCount);
        // Marks with a negative frame number so that the two calls can be told apart in one list.
        Action other = () => _marks.Add(-Time.FrameCount);
        _owner.InvokeRepeating(Mark, 0.2f, 0.2f);
        _owner.Invoke(other, 0.4f);
        Host.Step();
        // Mark is turned into a delegate anew here, so the pending call has to be matched by
        // delegate equality, not by reference. Only Mark is cancelled; the other call still runs
        // in frame 2 and leaves -2.
        _owner.CancelInvoke(Mark);
        Assert.True(_owner.IsInvoking(other));
        Assert.False(_owner.IsInvoking(Mark));
        Host.Step(3);
        Assert.Equal(new long[] { 1, -2 }, _marks);

        var doomed = new SceneObject("doomed").AddComponent<Recorder>();
        doomed.InvokeRepeating(Mark, 0f, 0.2f);
        // Destroy is asked for between frames 4 and 5, yet the call still runs once in frame 5.
        // The object goes after that, and frames 6 and 7 add nothing.
        SceneObject.Destroy(doomed.SceneObject);
        Host.Step(3);
        Assert.Equal(new long[] { 1, -2, 5 }, _marks);
    }
}
