using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.Drawing;

public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale, Color }

public enum WrapMode { Once, Loop, PingPong }

/// <summary>One animated value of one object below the animated one (an empty path is the object itself).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, params (float time, Vector4 value)[] keys)
    {
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.time).ToArray();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public (float time, Vector4 value)[] Keys { get; }

    public Vector4 Evaluate(float t)
    {
        if (Keys.Length == 0) return Vector4.Zero;
        if (t <= Keys[0].time) return Keys[0].value;
        for (int i = 1; i < Keys.Length; i++)
        {
            if (t <= Keys[i].time)
            {
                var (t0, v0) = Keys[i - 1];
                var (t1, v1) = Keys[i];
                float k = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                return Vector4.Lerp(v0, v1, k);
            }
        }
        return Keys[^1].value;
    }
}

/// <summary>A named clip: tracks that tween transforms and colours over a length of time.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, WrapMode wrap, params AnimationTrack[] tracks)
    {
        Name = name;
        Length = Math.Max(1e-4f, length);
        Wrap = wrap;
        Tracks = tracks;
    }

    public string Name { get; }
    public float Length { get; }
    public WrapMode Wrap { get; }
    public AnimationTrack[] Tracks { get; }

    public static Vector4 V(Vector3 v) => new(v, 0);
    public static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// A running time taken into the clip: a looping clip starts over, a ping-pong clip runs back from its
    /// end, and a clip played once holds at its end.
    /// </summary>
    internal float WrapTime(float t)
    {
        switch (Wrap)
        {
            case WrapMode.Loop:
                return t % Length;
            case WrapMode.PingPong:
                t %= Length * 2;
                return t > Length ? Length * 2 - t : t;
            default:
                return Math.Min(t, Length);
        }
    }

    /// <summary>Puts every track at time <paramref name="t"/> on the objects below <paramref name="root"/>; tracks whose object is missing are skipped.</summary>
    internal void ApplyTo(SceneObject root, float t)
    {
        foreach (var track in Tracks)
        {
            var target = root.Find(track.Path);
            if (target == null) continue;
            var v = track.Evaluate(t);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.LocalEulerAngles: target.Transform.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.LocalScale: target.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Color:
                    var c = new Color(v.X, v.Y, v.Z, v.W);
                    var components = target.Components;
                    for (int i = 0; i < components.Count; i++)
                        if (components[i] is IColored colored) colored.Color = c;
                    break;
            }
        }
    }
}

/// <summary>Plays named clips on its object and the objects below it.</summary>
public sealed class Animation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private float _time;

    /// <summary>The clip played by <see cref="Play()"/> and on start when <see cref="PlayAutomatically"/>.</summary>
    public string? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public float Speed { get; set; } = 1f;

    public IReadOnlyCollection<AnimationClip> Clips => _clips.Values;

    public void AddClip(AnimationClip clip, bool makeDefault = false)
    {
        _clips[clip.Name] = clip;
        if (makeDefault || DefaultClip == null) DefaultClip = clip.Name;
    }

    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    public bool IsPlaying => _current != null;

    public bool IsPlayingClip(string name) => _current?.Name == name;

    public string? CurrentClip => _current?.Name;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => DefaultClip != null && Play(DefaultClip);

    /// <summary>Plays a clip from its start; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip)) return false;
        _current = clip;
        _time = 0;
        clip.ApplyTo(SceneObject, 0);
        return true;
    }

    /// <summary>Stops playing and puts the clip back to its start.</summary>
    public void Stop()
    {
        _current?.ApplyTo(SceneObject, 0);
        _current = null;
        _time = 0;
    }

    /// <summary>Jumps the current clip to a time.</summary>
    public void Sample(string name, float time)
    {
        if (_clips.TryGetValue(name, out var clip)) clip.ApplyTo(SceneObject, time);
    }

    protected internal override void OnFirstFrame()
    {
        if (PlayAutomatically && _current == null) Play();
    }

    protected internal override void OnFrame()
    {
        var clip = _current;
        if (clip == null) return;
        _time += Time.DeltaTime * Speed;
        if (clip.Wrap == WrapMode.Once && _time >= clip.Length)
        {
            clip.ApplyTo(SceneObject, clip.Length);
            _current = null;
            return;
        }
        clip.ApplyTo(SceneObject, clip.WrapTime(_time));
    }
}

/// <summary>Anything whose colour an animation can tween (UI graphics).</summary>
public interface IColored
{
    Color Color { get; set; }
}
