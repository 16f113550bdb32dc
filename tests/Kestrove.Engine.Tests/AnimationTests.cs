/*
 * Tests clip playback, particle emission, the choice of sun light and the animator's state machine
 * by stepping a headless host and reading the scene back. xUnit builds a new instance of the class
 * for each test case, so the constructors lay out a fresh model or car and tests share no poses,
 * triggers or parameters. A test sets up clips or states, advances with Host.Step, then compares
 * positions, times and state names. Expected values follow from frame count times step length, 0.1
 * s in the first class and 0.25 s in the second, so changing a step changes nearly all the
 * numbers.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.Tests;

public class AnimationTests : EngineTest
{
    private readonly SceneObject _model;
    private readonly Animation _anim;

    /// <summary>
    /// The model has a Door child because tracks find their target by path: an empty path animates
    /// the object that carries the Animation, while "Door" animates the child of that name.
    /// </summary>
    public AnimationTests() : base(0.1f)
    {
        _model = new SceneObject("Model");
        var door = new SceneObject("Door");
        door.SetParent(_model);
        _anim = _model.AddComponent<Animation>();
        // With this left alone a clip starts by itself on the first frame, as the default clip
        // test shows. Off, nothing moves until a test calls Play.
        _anim.PlayAutomatically = false;
        _anim.AddClip(new AnimationClip("rise", 1f, WrapMode.Once,
            new AnimationTrack("", AnimatedProperty.LocalPosition, (0f, AnimationClip.V(new Vector3(0, -4, 0))), (1f, AnimationClip.V(Vector3.Zero)))));
        _anim.AddClip(new AnimationClip("swing", 0.4f, WrapMode.Loop,
            new AnimationTrack("Door", AnimatedProperty.LocalEulerAngles, (0f, AnimationClip.V(Vector3.Zero)), (0.4f, AnimationClip.V(new Vector3(0, 80, 0))))));
        _anim.AddClip(new AnimationClip("pulse", 0.4f, WrapMode.PingPong,
            new AnimationTrack("", AnimatedProperty.LocalScale, (0f, AnimationClip.V(Vector3.One)), (0.4f, AnimationClip.V(new Vector3(2, 2, 2))))));
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because summed 0.1 s frames and interpolated
    /// keys do not give exact floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_clip_played_by_name_runs_to_its_end_and_then_stops()
    {
        Assert.True(_anim.Play("rise"));
        Assert.True(_anim.IsPlaying);
        Assert.True(_anim.IsPlayingClip("rise"));
        // No frame has run yet, so Play itself must have applied the pose at time 0.
        Near(new Vector3(0, -4, 0), _model.Transform.LocalPosition);
        // Five frames make 0.5 s of a 1 s clip, halfway from -4 to 0.
        Host.Step(5);
        Near(new Vector3(0, -2, 0), _model.Transform.LocalPosition);
        // Eleven frames make 1.1 s. The extra frame keeps the test from hanging on whether ten
        // float steps of 0.1 add up to a full second.
        Host.Step(6);
        Near(Vector3.Zero, _model.Transform.LocalPosition);
        Assert.False(_anim.IsPlaying);
        Assert.Null(_anim.CurrentClip);
    }

    [Fact]
    public void Looping_and_ping_pong_clips_keep_playing()
    {
        _anim.Play("swing");
        Host.Step(6); // 0.6 s into a 0.4 s loop
        // 0.6 s wraps to 0.2 s, half of the 0.4 s clip, so the door stands at half of 80 degrees.
        Near(new Vector3(0, 40, 0), _model.Find("Door")!.Transform.LocalEulerAngles);
        Assert.True(_anim.IsPlaying);
        _anim.Play("pulse");
        Host.Step(6); // 0.6 s: back down from the top at 0.4 s
        // Ping-pong mirrors the time: 0.8 - 0.6 = 0.2 s, halfway between scale 1 and scale 2.
        Near(new Vector3(1.5f, 1.5f, 1.5f), _model.Transform.LocalScale);
        Assert.True(_anim.IsPlayingClip("pulse"));
    }

    [Fact]
    public void Stop_puts_the_clip_back_to_its_start()
    {
        _anim.Play("rise");
        Host.Step(3);
        // At 0.3 s the model is at about y = -2.8, so a return to -4 proves that Stop rewinds the
        // pose instead of freezing it.
        _anim.Stop();
        Assert.False(_anim.IsPlaying);
        Near(new Vector3(0, -4, 0), _model.Transform.LocalPosition);
        // More frames must not move the model, which shows that playback ended and did not merely
        // restart.
        Host.Step(3);
        Near(new Vector3(0, -4, 0), _model.Transform.LocalPosition);
    }

    [Fact]
    public void Unknown_clip_does_not_play()
    {
        // An unknown name is reported through the return value, not by an exception, and leaves
        // nothing playing.
        Assert.False(_anim.Play("nope"));
        Assert.False(_anim.IsPlaying);
        Assert.Null(_anim.GetClip("nope"));
    }

    [Fact]
    public void Default_clip_plays_on_the_first_frame_when_asked_to()
    {
        var o = new SceneObject("auto");
        var a = o.AddComponent<Animation>();
        a.AddClip(new AnimationClip("grow", 1f, WrapMode.Once,
            new AnimationTrack("", AnimatedProperty.LocalScale, (0f, AnimationClip.V(Vector3.Zero)), (1f, AnimationClip.V(Vector3.One)))));
        // Adding a clip does not start it; the automatic start waits for the component's first
        // frame.
        Assert.False(a.IsPlaying);
        Host.Step();
        Assert.True(a.IsPlayingClip("grow"));
        // Play without a name falls back to the default clip, here the only one added.
        Assert.True(a.Play());
    }

    private static ParticleEmitter Emitter(string name)
    {
        var e = new SceneObject(name).AddComponent<ParticleEmitter>();
        e.Rate = 50;
        e.Burst = 5;
        return e;
    }

    /// <summary>
    /// Runs five frames in a host of its own, so the seed can differ from the fixture's. Positions
    /// are copied into a list before the host is disposed, and the host is disposed on leaving the
    /// try block, before the folder is deleted.
    /// </summary>
    private static List<Vector3> RunEmitter(int seed, string name)
    {
        var dir = Directory.CreateTempSubdirectory("kestrove-emitter-").FullName;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { Seed = seed, DataDirectory = dir, LogToConsole = false, LogToFile = false }, 0.1f);
            // Scene objects join the current world without being told which, so the emitter must
            // be made after the new host.
            var e = Emitter(name);
            host.Step(5);
            return e.Particles.Select(p => p.Position).ToList();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Particles_are_the_same_for_the_same_seed_and_differ_for_another()
    {
        // The three runs share one object name, which leaves the seed as the only difference
        // between them.
        var a = RunEmitter(3, "Smoke");
        var b = RunEmitter(3, "Smoke");
        var c = RunEmitter(4, "Smoke");
        // The helper's hosts took over as the current world and are now disposed, so the fixture's
        // world has to be put back.
        World.MakeCurrent();
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Emitter_bursts_on_its_first_frame_and_ages_its_particles_out()
    {
        var e = Emitter("Spark");
        // With steady emission off only the burst remains, which makes the count exactly 5.
        e.Emitting = false;
        e.Lifetime = 0.5f;
        Host.Step();
        Assert.Equal(5, e.Particles.Count);
        Assert.All(e.Particles, p => Assert.True(p.Position.Y > 0));
        // Ten frames are 1 s, twice the lifetime, so no particle can be left.
        Host.Step(10);
        Assert.Empty(e.Particles);
    }

    [Fact]
    public void The_first_lit_directional_light_shades_the_scene()
    {
        // Created first, so it would be the sun if it were active. The point light comes next and
        // is passed over for its kind, which leaves the third light.
        var off = new SceneObject("off").AddComponent<Light>();
        off.SceneObject.SetActive(false);
        var point = new SceneObject("point").AddComponent<Light>();
        point.Kind = LightKind.Point;
        var sun = new SceneObject("sun").AddComponent<Light>();
        // A quarter turn about X tips the forward axis from +Z to -Y, so the light shines straight
        // down.
        sun.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Assert.Same(sun, World.Registry.SunLight);
        Assert.True(Vector3.Distance(-Vector3.UnitY, sun.Direction) < 1e-5f);
        // Activated last yet chosen at once: the order of creation decides, not the order of
        // activation.
        off.SceneObject.SetActive(true);
        Assert.Same(off, World.Registry.SunLight);
    }
}

public class AnimatorTests : EngineTest
{
    private readonly SceneObject _car;
    private readonly Animator _animator;

    // Quarter-second frames add up exactly, so clip ends fall on whole frames.
    public AnimatorTests() : base(0.25f)
    {
        _car = new SceneObject("Car");
        new SceneObject("Body").SetParent(_car);
        _animator = _car.AddComponent<Animator>();
    }

    /// <summary>
    /// The drive clip covers 4 units in 1 s, so x is four times the clip time: x = 3 means 0.75 s.
    /// </summary>
    private float BodyX => _car.Find("Body")!.Transform.LocalPosition.X;

    /// <summary>A one-second clip that moves the body from x = 0 to x = 4.</summary>
    private static AnimationClip Drive(WrapMode wrap = WrapMode.Once) =>
        new("drive", 1f, wrap, new AnimationTrack("Body", AnimatedProperty.LocalPosition,
            (0f, AnimationClip.V(Vector3.Zero)), (1f, AnimationClip.V(new Vector3(4, 0, 0)))));

    /// <summary>
    /// Builds a condition on the one integer parameter, "n", that these tests share.
    /// </summary>
    private static AnimatorCondition N(AnimatorConditionMode mode, int value) => new("n", mode, value);

    [Fact]
    public void The_first_state_added_is_entered_on_the_first_frame_and_plays_its_clip()
    {
        _animator.AddState("drive", Drive());
        _animator.AddState("idle");
        // Adding states enters none of them; that waits for the first frame.
        Assert.Null(_animator.CurrentState);
        Host.Step();
        Assert.True(_animator.IsInState("drive"));
        // The state is entered and advanced in the same frame, so its time is already one step and
        // not 0.
        Assert.Equal(0.25f, _animator.StateTime);
        Assert.Equal(1f, BodyX, 3);
        Host.Step(5);
        Assert.Equal(4f, BodyX, 3); // held at its end

        // An unknown name returns false and leaves the current state running.
        Assert.False(_animator.Play("nowhere"));
        Assert.True(_animator.IsInState("drive"));
        // Playing the state that is already current restarts it. Time and pose go back to 0
        // without a frame, and the restart counts as a second entry.
        Assert.True(_animator.Play("drive"));
        Assert.Equal(0f, _animator.StateTime);
        Assert.Equal(0f, BodyX, 3);
        Assert.Equal(2, _animator.EnterCount);
    }

    [Fact]
    public void A_default_state_set_by_hand_wins_over_the_first_one_added()
    {
        _animator.AddState("drive", Drive());
        _animator.AddState("idle");
        _animator.DefaultState = "idle";
        Host.Step();
        Assert.True(_animator.IsInState("idle"));
        // The body never moved, so drive was not entered even briefly before idle.
        Assert.Equal(0f, BodyX);
    }

    [Theory]
    [InlineData(WrapMode.Once, 4f)]     // 1.25 s into a 1 s clip: held at the end
    [InlineData(WrapMode.Loop, 1f)]     // started over: 0.25 s in
    [InlineData(WrapMode.PingPong, 3f)] // on the way back: 0.75 s in
    public void A_state_plays_its_clip_as_the_clip_wraps(WrapMode wrap, float x)
    {
        _animator.AddState("drive", Drive(wrap));
        Host.Step(5);
        Assert.Equal(x, BodyX, 3);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_uses_it_or_it_is_reset()
    {
        _animator.AddState("idle");
        _animator.AddState("drive", Drive());
        _animator.AddTransition("idle", "drive", "go");
        // This way back needs no trigger or condition; it opens once the drive clip has played
        // through.
        _animator.AddExitTransition("drive", "idle");
        _animator.SetTrigger("go");
        _animator.ResetTrigger("go");
        // The first frame enters idle and the second leaves room for the transition, so staying in
        // idle shows that the reset trigger is gone.
        Host.Step(2);
        Assert.True(_animator.IsInState("idle"));

        _animator.SetTrigger("go");
        Host.Step();
        Assert.True(_animator.IsInState("drive"));
        Assert.False(_animator.IsTriggerSet("go"));

        // Set while driving, where nothing uses it: it waits for the way back to idle.
        _animator.SetTrigger("go");
        Host.Step(3);
        Assert.True(_animator.IsInState("drive")); // 1 s played, not yet past the end
        // This frame begins with 1 s played and takes the exit. It does not go on to drive
        // although "go" is set, since a frame takes one transition at most.
        Host.Step();
        Assert.True(_animator.IsInState("idle"));
        Assert.True(_animator.IsTriggerSet("go"));
        Host.Step();
        Assert.True(_animator.IsInState("drive"));
        Assert.False(_animator.IsTriggerSet("go"));
    }

    [Theory]
    [InlineData(WrapMode.Once)]
    [InlineData(WrapMode.Loop)]
    public void An_exit_transition_waits_until_the_clip_has_played_to_its_end_once(WrapMode wrap)
    {
        _animator.AddState("drive", Drive(wrap));
        _animator.AddState("idle");
        _animator.AddExitTransition("drive", "idle");
        // Four quarter-second frames add up to exactly 1 s, which allows the exact comparison of
        // the state time. A looping clip is back at its start by then, so the exit must go by time
        // played and not by position in the clip.
        Host.Step(4);
        Assert.True(_animator.IsInState("drive"));
        Assert.Equal(1f, _animator.StateTime);
        Host.Step();
        Assert.True(_animator.IsInState("idle"));
    }

    [Fact]
    public void The_normalised_time_counts_clip_lengths_played_and_a_state_without_a_clip_reads_played()
    {
        _animator.AddState("drive", Drive());
        _animator.AddState("idle");
        _animator.AddTransition("drive", "idle", "stop");
        // Reads time played divided by clip length: 0.5 s of a 1 s clip gives 0.5, and 1.5 s gives
        // 1.5 without being capped at 1.
        Assert.Equal(0f, _animator.NormalizedTime); // no state yet
        Host.Step(2);
        Assert.Equal(0.5f, _animator.NormalizedTime, 4);
        Host.Step(4);
        Assert.Equal(1.5f, _animator.NormalizedTime, 4); // held at its end, still counting
        _animator.SetTrigger("stop");
        Host.Step();
        Assert.True(_animator.IsInState("idle"));
        Assert.Equal(1f, _animator.NormalizedTime);
    }

    [Fact]
    public void Any_state_comes_first_then_the_current_state_in_the_order_added_one_transition_a_frame()
    {
        foreach (var s in new[] { "a", "b", "c", "d" }) _animator.AddState(s);
        var one = N(AnimatorConditionMode.Equals, 1);
        _animator.AddTransition("a", "b", null, one);
        _animator.AddTransition("a", "c", null, one);
        _animator.AddTransition("b", "c", null, one);
        _animator.AddTransition(Animator.AnyState, "d", "u");
        // Enters "a" while n still reads 0, so no condition holds yet.
        Host.Step();
        _animator.SetInteger("n", 1);
        _animator.SetTrigger("u");
        // Both the trigger from any state and n = 1 from "a" are ready now, and the any-state
        // transition wins.
        Host.Step();
        Assert.True(_animator.IsInState("d"));
        // The trigger was used up and "d" has no transition of its own, so the animator stays.
        Host.Step();
        Assert.True(_animator.IsInState("d"));

        // n is still 1. The first frame takes a to b, as that was added before a to c; the second
        // takes b to c; "c" has no way out, so the third stays.
        _animator.Play("a");
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Host.Step();
            seen.Add(_animator.CurrentState!);
        }
        Assert.Equal(new[] { "b", "c", "c" }, seen);
    }

    [Theory]
    [InlineData(AnimatorConditionMode.Equals, 2, 2, true)]
    [InlineData(AnimatorConditionMode.Equals, 2, 3, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 2, 3, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2, 2, false)]
    [InlineData(AnimatorConditionMode.Greater, 2, 3, true)]
    [InlineData(AnimatorConditionMode.Greater, 2, 2, false)]
    [InlineData(AnimatorConditionMode.Less, 2, 1, true)]
    [InlineData(AnimatorConditionMode.Less, 2, 2, false)]
    [InlineData(AnimatorConditionMode.Less, 1, null, true)]    // a parameter never set reads 0
    [InlineData(AnimatorConditionMode.Equals, 1, null, false)]
    public void An_integer_condition_compares_the_parameter_with_its_value(AnimatorConditionMode mode, int value, int? actual, bool taken)
    {
        _animator.AddState("parked");
        _animator.AddState("moving");
        _animator.AddTransition("parked", "moving", null, N(mode, value));
        // A null case skips the call, so the parameter is never set and the condition compares 0
        // with its value.
        if (actual is int a) _animator.SetInteger("n", a);
        Host.Step(2);
        Assert.Equal(taken, _animator.IsInState("moving"));
    }

    [Fact]
    public void A_trigger_waits_until_every_condition_holds()
    {
        _animator.AddState("parked");
        _animator.AddState("moving");
        _animator.AddTransition("parked", "moving", "go",
            new AnimatorCondition("fuel", AnimatorConditionMode.Greater, 0), new AnimatorCondition("gear", AnimatorConditionMode.Equals, 1));
        _animator.SetTrigger("go");
        _animator.SetInteger("fuel", 5);
        // Fuel 5 passes, but gear was never set and reads 0 instead of 1. The trigger must survive
        // these frames, or setting the gear later would have no effect.
        Host.Step(2);
        Assert.True(_animator.IsInState("parked"));
        Assert.True(_animator.IsTriggerSet("go"));
        _animator.SetInteger("gear", 1);
        Host.Step();
        Assert.True(_animator.IsInState("moving"));
        Assert.False(_animator.IsTriggerSet("go"));
    }

    [Fact]
    public void Conditions_alone_never_restart_the_current_state_but_a_trigger_does()
    {
        _animator.AddState("drive", Drive(WrapMode.Loop));
        _animator.AddState("idle");
        // Holds from the start, since n reads 0 until set. If it could re-enter the current state,
        // drive would restart in each frame and the body would never reach x = 3.
        _animator.AddTransition(Animator.AnyState, "drive", null, N(AnimatorConditionMode.Equals, 0));
        _animator.AddTransition(Animator.AnyState, "idle", null, N(AnimatorConditionMode.Equals, 1));
        _animator.AddTransition(Animator.AnyState, "drive", "again");
        Host.Step(3);
        Assert.True(_animator.IsInState("drive"));
        Assert.Equal(3f, BodyX, 3);
        Assert.Equal(1, _animator.EnterCount);

        _animator.SetInteger("n", 1);
        Host.Step();
        Assert.True(_animator.IsInState("idle"));
        _animator.SetInteger("n", 0);
        Host.Step();
        Assert.True(_animator.IsInState("drive"));
        // Three entries: drive at the start, idle for n = 1, drive again for n = 0.
        Assert.Equal(3, _animator.EnterCount);

        // Here a trigger leads to the state that is already current, and that does restart it. The
        // next frame adds no entry because the trigger is spent.
        _animator.SetTrigger("again");
        Host.Step();
        Assert.Equal(4, _animator.EnterCount);
        Assert.Equal(0.25f, _animator.StateTime);
        Host.Step();
        Assert.Equal(4, _animator.EnterCount);
        Assert.Equal(0.5f, _animator.StateTime);
    }

    [Fact]
    public void Transitions_that_wait_for_nothing_or_lead_nowhere_are_never_taken()
    {
        _animator.AddState("a");
        _animator.AddState("b");
        // Has neither trigger nor condition, so it is ignored rather than taken at once.
        _animator.AddTransition("a", "b");
        _animator.AddTransition("a", "nowhere", "go");
        _animator.AddTransition("a", "b", "later");
        Host.Step(2);
        Assert.True(_animator.IsInState("a"));
        _animator.SetTrigger("go");
        _animator.SetTrigger("later");
        // The transition to the missing state comes first and its trigger is set, yet it does not
        // block the later one to "b".
        Host.Step();
        Assert.True(_animator.IsInState("b"));
    }
}
