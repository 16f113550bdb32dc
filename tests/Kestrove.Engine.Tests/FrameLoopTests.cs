using System.Collections;
using System.Numerics;
using Kestrove.Engine;

namespace Kestrove.Engine.Tests;

public class FrameLoopTests : EngineTest
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        public Action<Recorder>? OnUpdate;
        protected internal override void OnCreate() => Events.Add("create");
        protected internal override void OnEnable() => Events.Add("enable");
        protected internal override void OnDisable() => Events.Add("disable");
        protected internal override void OnFirstFrame() => Events.Add("first");
        protected internal override void OnFrame() { Events.Add("frame"); OnUpdate?.Invoke(this); }
        protected internal override void OnDestroy() => Events.Add("destroy");
    }

    [Fact]
    public void Creation_runs_inside_attach_and_first_frame_before_first_update()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(new[] { "create", "enable" }, r.Events);
        Host.Step(2);
        Assert.Equal(new[] { "create", "enable", "first", "frame", "frame" }, r.Events);
    }

    [Fact]
    public void Behaviour_added_during_an_update_gets_its_first_frame_before_its_own_first_update()
    {
        Recorder? added = null;
        var host = new SceneObject("host").AddComponent<Recorder>();
        host.OnUpdate = self =>
        {
            if (added == null) added = new SceneObject("late").AddComponent<Recorder>();
        };
        Host.Step();
        Assert.Equal(new[] { "create", "enable" }, added!.Events);
        Host.Step();
        Assert.Equal(new[] { "create", "enable", "first", "frame" }, added.Events);
    }

    [Fact]
    public void Destroyed_object_is_still_a_child_and_found_until_the_frame_ends()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.SetParent(parent);
        var r = child.AddComponent<Recorder>();
        bool seenDuringFrame = false;
        parent.AddComponent<Recorder>().OnUpdate = _ =>
        {
            SceneObject.Destroy(child);
            seenDuringFrame = parent.Find("C") == child && child.Parent == parent && !child.IsDestroyed;
        };
        Host.Step();
        Assert.True(seenDuringFrame);
        Assert.Null(parent.Find("C"));
        Assert.True(child.IsDestroyed);
        Assert.Equal("destroy", r.Events[^1]);
    }

    private IEnumerator WaitThenMark(List<long> marks, float seconds)
    {
        yield return new WaitSeconds(seconds);
        marks.Add(Time.FrameCount);
    }

    [Fact]
    public void Routine_waiting_half_a_second_at_a_fifth_second_step_resumes_in_the_third_frame()
    {
        var marks = new List<long>();
        var b = new SceneObject("r").AddComponent<Recorder>();
        b.StartRoutine(WaitThenMark(marks, 0.5f));
        Host.Step(2);
        Assert.Empty(marks);
        Host.Step();
        Assert.Equal(new long[] { 3 }, marks);
    }

    [Fact]
    public void Deactivation_stops_updates_and_routines()
    {
        var marks = new List<long>();
        var o = new SceneObject("r");
        var b = o.AddComponent<Recorder>();
        b.StartRoutine(WaitThenMark(marks, 0.1f));
        o.SetActive(false);
        Host.Step(3);
        o.SetActive(true);
        Host.Step(3);
        Assert.Empty(marks);
        Assert.Contains("disable", b.Events);
    }

    [Fact]
    public void Yaw_of_ninety_turns_forward_into_right_and_right_into_back()
    {
        var o = new SceneObject("t");
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var f = o.Transform.TransformDirection(Vector3.UnitZ);
        var r = o.Transform.TransformDirection(Vector3.UnitX);
        Assert.True(Vector3.Distance(f, Vector3.UnitX) < 1e-5f, f.ToString());
        Assert.True(Vector3.Distance(r, -Vector3.UnitZ) < 1e-5f, r.ToString());
    }

    [Fact]
    public void Ray_hits_the_nearer_box_and_ignores_unmasked_layers()
    {
        Layers.Define(9, "TestHit");
        SceneObject Box(string name, float z, int layer)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.LocalPosition = new Vector3(0, 0, z);
            o.AddComponent<BoxCollider>();
            return o;
        }
        Box("far", 10, 9);
        var near = Box("near", 5, 9);
        Box("nearest-other-layer", 2, 0);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit, 100, Layers.GetMask("TestHit")));
        Assert.Same(near, hit.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 3);
    }
}
