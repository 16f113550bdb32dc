using System.Numerics;
using Kestrove.Engine;

namespace Kestrove.Engine.Tests;

public class AnimationTests : EngineTest
{
    private readonly SceneObject _model;
    private readonly Animation _anim;

    public AnimationTests() : base(0.1f)
    {
        _model = new SceneObject("Model");
        var door = new SceneObject("Door");
        door.SetParent(_model);
        _anim = _model.AddComponent<Animation>();
        _anim.PlayAutomatically = false;
        _anim.AddClip(new AnimationClip("rise", 1f, WrapMode.Once,
            new AnimationTrack("", AnimatedProperty.LocalPosition, (0f, AnimationClip.V(new Vector3(0, -4, 0))), (1f, AnimationClip.V(Vector3.Zero)))));
        _anim.AddClip(new AnimationClip("swing", 0.4f, WrapMode.Loop,
            new AnimationTrack("Door", AnimatedProperty.LocalEulerAngles, (0f, AnimationClip.V(Vector3.Zero)), (0.4f, AnimationClip.V(new Vector3(0, 80, 0))))));
        _anim.AddClip(new AnimationClip("pulse", 0.4f, WrapMode.PingPong,
            new AnimationTrack("", AnimatedProperty.LocalScale, (0f, AnimationClip.V(Vector3.One)), (0.4f, AnimationClip.V(new Vector3(2, 2, 2))))));
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_clip_played_by_name_runs_to_its_end_and_then_stops()
    {
        Assert.True(_anim.Play("rise"));
        Assert.True(_anim.IsPlaying);
        Assert.True(_anim.IsPlayingClip("rise"));
        Near(new Vector3(0, -4, 0), _model.Transform.LocalPosition);
        Host.Step(5);
        Near(new Vector3(0, -2, 0), _model.Transform.LocalPosition);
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
        Near(new Vector3(0, 40, 0), _model.Find("Door")!.Transform.LocalEulerAngles);
        Assert.True(_anim.IsPlaying);
        _anim.Play("pulse");
        Host.Step(6); // 0.6 s: back down from the top at 0.4 s
        Near(new Vector3(1.5f, 1.5f, 1.5f), _model.Transform.LocalScale);
        Assert.True(_anim.IsPlayingClip("pulse"));
    }

    [Fact]
    public void Stop_puts_the_clip_back_to_its_start()
    {
        _anim.Play("rise");
        Host.Step(3);
        _anim.Stop();
        Assert.False(_anim.IsPlaying);
        Near(new Vector3(0, -4, 0), _model.Transform.LocalPosition);
        Host.Step(3);
        Near(new Vector3(0, -4, 0), _model.Transform.LocalPosition);
    }

    [Fact]
    public void Unknown_clip_does_not_play()
    {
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
        Assert.False(a.IsPlaying);
        Host.Step();
        Assert.True(a.IsPlayingClip("grow"));
        Assert.True(a.Play());
    }

    private static ParticleEmitter Emitter(string name)
    {
        var e = new SceneObject(name).AddComponent<ParticleEmitter>();
        e.Rate = 50;
        e.Burst = 5;
        return e;
    }

    private static List<Vector3> RunEmitter(int seed, string name)
    {
        var dir = Directory.CreateTempSubdirectory("kestrove-emitter-").FullName;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { Seed = seed, DataDirectory = dir, LogToConsole = false, LogToFile = false }, 0.1f);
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
        var a = RunEmitter(3, "Smoke");
        var b = RunEmitter(3, "Smoke");
        var c = RunEmitter(4, "Smoke");
        World.MakeCurrent();
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Emitter_bursts_on_its_first_frame_and_ages_its_particles_out()
    {
        var e = Emitter("Spark");
        e.Emitting = false;
        e.Lifetime = 0.5f;
        Host.Step();
        Assert.Equal(5, e.Particles.Count);
        Assert.All(e.Particles, p => Assert.True(p.Position.Y > 0));
        Host.Step(10);
        Assert.Empty(e.Particles);
    }

    [Fact]
    public void The_first_lit_directional_light_shades_the_scene()
    {
        var off = new SceneObject("off").AddComponent<Light>();
        off.SceneObject.SetActive(false);
        var point = new SceneObject("point").AddComponent<Light>();
        point.Kind = LightKind.Point;
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Assert.Same(sun, World.Registry.SunLight);
        Assert.True(Vector3.Distance(-Vector3.UnitY, sun.Direction) < 1e-5f);
        off.SceneObject.SetActive(true);
        Assert.Same(off, World.Registry.SunLight);
    }
}
