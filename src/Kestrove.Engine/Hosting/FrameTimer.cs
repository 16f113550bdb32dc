using System.Diagnostics;

namespace Kestrove.Engine.Hosting;

/// <summary>Frame count, mean and worst frame time, on our own clock (a graphics library's FPS counter averages and rounds).</summary>
public sealed class FrameTimer
{
    private long _start;
    private double _totalMs;
    private double _worstMs;

    public int Frames { get; private set; }

    public double MeanMs => Frames == 0 ? 0 : _totalMs / Frames;

    public double WorstMs => _worstMs;

    public void BeginFrame() => _start = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        double ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        Frames++;
        _totalMs += ms;
        if (ms > _worstMs) _worstMs = ms;
    }

    public string Summary => FormattableString.Invariant($"frames {Frames}, mean {MeanMs:0.00} ms, worst {WorstMs:0.00} ms");
}
