/*
 * Pins down the order in which the engine runs life-cycle hooks, and when creation, activation and
 * destruction take effect. Recorder writes each hook's name to a list and then runs an optional
 * callback, through which a test creates, destroys or throws in the middle of a frame. The tests
 * step the host and compare that list: create and enable come at once, first and frame come with
 * the frames, and destruction waits for the end of the frame. The step is the fixture's default of
 * 0.2 s.
 */
using Kestrove.Engine.Collision;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;


namespace Kestrove.Engine.Tests;

/// <summary>Writes every life-cycle step it goes through, so tests can compare the order.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// These callbacks run after their event has been written, so an event is kept even when its
    /// callback throws.
    /// </summary>
    public Action<Recorder>? OnCreateDo;
    public Action<Recorder>? OnFirstDo;
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnDestroyDo;
    protected internal override void OnCreate() { Events.Add("create"); OnCreateDo?.Invoke(this); }
    protected internal override void OnEnable() => Events.Add("enable");
    protected internal override void OnDisable() => Events.Add("disable");
    protected internal override void OnFirstFrame() { Events.Add("first"); OnFirstDo?.Invoke(this); }
    protected internal override void OnFrame() { Events.Add("frame"); OnUpdate?.Invoke(this); }
    protected internal override void OnDestroy() { Events.Add("destroy"); OnDestroyDo?.Invoke(this); }

    public int Count(string e) => Events.Count(x => x == e);
}

public class FrameLoopTests : EngineTest
{
    [Fact]
    public void Creation_runs_inside_attach_and_first_frame_before_first_update()
    {
        var r = new SceneObject("o").AddComponent<Recorder>();
        // No frame has run, so AddComponent itself has called both hooks.
        Assert.Equal(new[] { "create", "enable" }, r.Events);
        Host.Step(2);
        Assert.Equal(new[] { "create", "enable", "first", "frame", "frame" }, r.Events);
    }

    [Fact]
    public void Starting_before_the_first_frame_runs_each_first_step_once_without_stepping_time()
    {
        var r = new SceneObject("o").AddComponent<Recorder>();
        var hidden = new SceneObject("hidden");
        var later = hidden.AddComponent<Recorder>();
        // Hidden only after its component was added, so the recorder has already been created and
        // enabled and now gets a disable.
        hidden.SetActive(false);
        Recorder? made = null;
        r.OnFirstDo = _ => made = new SceneObject("made").AddComponent<Recorder>();
        World.StartLoaded();
        Assert.Equal(0f, World.Clock.Time);
        Assert.Equal(new[] { "create", "enable", "first" }, r.Events);
        Assert.Equal(new[] { "create", "enable", "disable" }, later.Events); // an inactive one waits for its activation
        Assert.NotNull(made);
        Assert.Equal(new[] { "create", "enable", "first" }, made!.Events); // made by a first step: started in the same pass
        // The first step is not repeated: the frame after StartLoaded goes straight to the update.
        Host.Step();
        Assert.Equal(new[] { "create", "enable", "first", "frame" }, r.Events);
        Assert.Equal(new[] { "create", "enable", "first", "frame" }, made.Events);
        // Enable runs inside SetActive, then the next frame gives the overdue first step and an
        // update.
        hidden.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "enable", "first", "frame" }, later.Events.TakeLast(3));
    }

    public enum AddedDuring { Update, FirstFrame, Routine, DelayedCall, DestructionStep }

    [Theory]
    [InlineData(AddedDuring.Update)]
    [InlineData(AddedDuring.FirstFrame)]
    [InlineData(AddedDuring.Routine)]
    [InlineData(AddedDuring.DelayedCall)]
    [InlineData(AddedDuring.DestructionStep)]
    public void Behaviour_added_during_a_frame_gets_its_first_frame_step_once_before_its_own_first_update(AddedDuring when)
    {
        Recorder? added = null;
        // The update callback fires in each of the three frames, so the assignment is made only
        // while nothing has been added.
        void Add() => added ??= new SceneObject("late").AddComponent<Recorder>();
        var host = new SceneObject("host").AddComponent<Recorder>();
        switch (when)
        {
            case AddedDuring.Update: host.OnUpdate = _ => Add(); break;
            case AddedDuring.FirstFrame: host.OnFirstDo = _ => Add(); break;
            case AddedDuring.Routine: host.StartRoutine(Iterators.Then(Add)); break;
            case AddedDuring.DelayedCall: host.Invoke(Add, 0f); break;
            case AddedDuring.DestructionStep:
                host.OnDestroyDo = _ => Add();
                // Destruction happens at the end of the first frame, so this behaviour is added
                // after that frame's updates.
                SceneObject.Destroy(host.SceneObject);
                break;
        }
        Host.Step(3);
        Assert.NotNull(added);
        var e = added!.Events;
        Assert.Equal(new[] { "create", "enable", "first" }, e.Take(3));
        // The number of updates depends on when in the frame the behaviour was added, so only
        // their presence and kind are checked.
        Assert.NotEmpty(e.Skip(3));
        Assert.All(e.Skip(3), x => Assert.Equal("frame", x));
    }

    [Fact]
    public void Destroyed_object_is_still_a_child_and_found_until_the_frame_ends()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.SetParent(parent);
        var grandchild = new SceneObject("G");
        grandchild.SetParent(child);
        var r = child.AddComponent<Recorder>();
        var g = grandchild.AddComponent<Recorder>();
        bool seenLaterThatFrame = false;
        int frame = 0;
        parent.AddComponent<Recorder>().OnUpdate = _ =>
        {
            // Destruction is asked for in the first frame only; the later step must not repeat it.
            if (++frame != 1) return;
            SceneObject.Destroy(child);
            // Runs right after Destroy in the same hook: path lookup, parent link, scene search
            // and deep search must all still find the objects.
            seenLaterThatFrame = parent.Find("C/G") == grandchild && child.Parent == parent && !child.IsDestroyed
                                 && World.Scene.FindAnywhere("G") == grandchild && parent.FindDeep("C") == child;
        };
        Host.Step();
        Assert.True(seenLaterThatFrame);
        Assert.Null(parent.Find("C"));
        Assert.Equal(0, parent.ChildCount);
        Assert.True(child.IsDestroyed);
        // Destroying the child takes its whole subtree along, and the grandchild gets its own
        // disable and destroy.
        Assert.True(grandchild.IsDestroyed);
        Assert.False(SceneObject.Exists(grandchild));
        Assert.Equal(new[] { "disable", "destroy" }, r.Events.TakeLast(2));
        Assert.Equal(new[] { "disable", "destroy" }, g.Events.TakeLast(2));
        Host.Step();
        Assert.Equal(1, r.Count("frame")); // still updated in the frame that asked for its end
    }

    [Fact]
    public void Destroy_asked_between_frames_takes_effect_at_the_end_of_the_next_frame()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        SceneObject.Destroy(o);
        Assert.Same(o, World.Find("o"));
        // The doomed object still gets a whole frame, with its first step and update, before it is
        // disabled and destroyed.
        Host.Step();
        Assert.Null(World.Find("o"));
        Assert.Equal(new[] { "create", "enable", "first", "frame", "disable", "destroy" }, r.Events);
    }

    [Fact]
    public void Destroying_a_component_removes_only_that_component_at_the_end_of_the_frame()
    {
        var o = new SceneObject("o");
        var keep = o.AddComponent<Recorder>();
        var drop = o.AddComponent<BoxCollider>();
        SceneObject.Destroy(drop);
        Assert.Same(drop, o.GetComponent<BoxCollider>());
        Host.Step();
        Assert.Null(o.GetComponent<BoxCollider>());
        // The registry must let go of the collider too, or it would still list one that its object
        // no longer has.
        Assert.DoesNotContain(drop, World.Registry.Colliders);
        Assert.Same(keep, o.GetComponent<Recorder>());
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void Deactivation_stops_updates_and_routines_and_reactivation_only_enables_again()
    {
        var marks = new List<long>();
        var parent = new SceneObject("p");
        var o = new SceneObject("r");
        o.SetParent(parent);
        var b = o.AddComponent<Recorder>();
        // The wait needs 0.5 s. One active frame gives 0.2 s and the three after reactivation 0.6
        // s, so a routine that was only paused would have left a mark; the empty list shows it was
        // dropped.
        b.StartRoutine(Iterators.WaitThenMark(marks, 0.5f));
        Host.Step();
        parent.SetActive(false);
        // Switching off the parent makes the child inactive in the hierarchy but leaves its own
        // flag on, so it comes back with the parent.
        Assert.False(o.ActiveInHierarchy);
        Assert.True(o.ActiveSelf);
        Host.Step(3);
        parent.SetActive(true);
        Host.Step(3);
        Assert.Empty(marks);
        Assert.Equal(new[] { "create", "enable", "first", "frame", "disable", "enable", "frame", "frame", "frame" }, b.Events);
    }

    [Fact]
    public void Behaviour_on_an_inactive_object_is_created_only_when_the_object_becomes_active()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        Host.Step();
        // Not even the create hook has run; it waits for the activation, which then calls create
        // and enable at once.
        Assert.Empty(r.Events);
        o.SetActive(true);
        Assert.Equal(new[] { "create", "enable" }, r.Events);
        Host.Step();
        Assert.Equal(new[] { "create", "enable", "first", "frame" }, r.Events);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_updates_and_its_first_frame_waits_until_it_is_enabled()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        // Creation and enabling were already done by AddComponent, so this adds a disable and
        // holds back only the first step.
        r.Enabled = false;
        Host.Step(2);
        Assert.Equal(new[] { "create", "enable", "disable" }, r.Events);
        r.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "create", "enable", "disable", "enable", "first", "frame" }, r.Events);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_other_behaviours_still_run()
    {
        // Clears earlier messages so that the one found below comes from this test.
        Log.ClearRecent();
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom in update");
        var good = new SceneObject("good").AddComponent<Recorder>();
        Host.Step(2);
        Assert.Equal(2, good.Count("frame"));
        // A behaviour that throws is not switched off: it is called again in the second frame.
        Assert.Equal(2, bad.Count("frame"));
        Assert.True(Log.Contains("boom in update", LogSeverity.Error));
    }

    [Fact]
    public void Updates_run_in_the_order_behaviours_joined()
    {
        var order = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
            new SceneObject(name).AddComponent<Recorder>().OnUpdate = r => order.Add(r.Name);
        Host.Step(2);
        Assert.Equal(new[] { "a", "b", "c", "a", "b", "c" }, order);
    }
}
