using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.Services;

/// <summary>Frame time as the host sets it: a fixed step in tests and scripted runs, measured time in play.</summary>
public sealed class Clock
{
    public long FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float RealDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// How far short of a due time a frame may fall and still count as reaching it. Waits and steps are
    /// floats summed into double clocks, so 3 steps of 0.1 s fall a few nanoseconds short of 0.3 s; without
    /// this slack such a wait would end one frame late.
    /// </summary>
    internal const double DueSlack = 1e-5;

    /// <summary>Whether <paramref name="now"/> has reached <paramref name="due"/>.</summary>
    internal static bool Reached(double now, double due) => now + DueSlack >= due;

    internal void Advance(float realDelta, float realDeltaForRealClock)
    {
        FrameCount++;
        RealDeltaTime = Math.Max(0f, realDeltaForRealClock);
        DeltaTime = Math.Max(0f, realDelta) * TimeScale;
        Time += DeltaTime;
        RealTime += RealDeltaTime;
    }
}

/// <summary>The current world's clock.</summary>
public static class Time
{
    private static Clock C => Runtime.Require().Clock;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float DeltaTime => C.DeltaTime;
    public static float RealDeltaTime => C.RealDeltaTime;
    /// <summary>Scaled seconds since the world started.</summary>
    public static float Now => (float)C.Time;
    public static float RealNow => (float)C.RealTime;
    public static long FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}

/// <summary>One seedable source of random numbers for the whole world.</summary>
public sealed class RandomSource
{
    private ulong _s0, _s1;

    public RandomSource(int seed) { Reseed(seed); }

    public void Reseed(int seed)
    {
        // splitmix64 to spread the seed over the state
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = Mix(ref z);
        _s1 = Mix(ref z);
        if (_s0 == 0 && _s1 == 0) _s1 = 1;
    }

    private static ulong Mix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    private ulong NextULong()
    {
        // xorshift128+
        ulong s1 = _s0, s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    /// <summary>A uniform integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>.
    /// An empty range gives its lower bound.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextULong() % span));
    }

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value => (NextULong() >> 40) / (float)(1UL << 24);
}

/// <summary>The current world's random source.</summary>
public static class Dice
{
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Require().Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Runtime.Require().Random.Range(min, max);
    public static float Value => Runtime.Require().Random.Value;
}

/// <summary>The size of the screen (or window) in pixels.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Resize(width, height); }

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

public static class Screen
{
    public static int Width => Runtime.Require().Screen.Width;
    public static int Height => Runtime.Require().Screen.Height;
}
