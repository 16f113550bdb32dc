using System.Diagnostics;
using System.Globalization;

namespace Kestrove.Desktop.Rendering;

/// <summary>What one frame of the scene sent to the graphics library.</summary>
internal struct DrawCounts
{
    public int BatchTriangles;
    public int BatchCalls;
    public int DrawTriangles;
    public int Draws;
    public int RebuiltCells;
    public int FarCells;
    public int Moving;
    /// <summary>Whether the static batches were drawn this frame (not only copied from the kept picture of a still scene).</summary>
    public bool StaticDrawn;
    /// <summary>Batch triangles in the kept picture copied this frame instead of being drawn.</summary>
    public int KeptTriangles;

    /// <summary>Triangles sent this frame.</summary>
    public readonly int Triangles => BatchTriangles + DrawTriangles;

    /// <summary>Triangles the frame shows, drawn or copied from the picture.</summary>
    public readonly int SceneTriangles => Triangles + KeptTriangles;
}

/// <summary>
/// The figures a measuring run prints after its closing line (<c>--stats</c>): the time from the start of the
/// process to the end of the first frame, the worst frame of the start, and for the steady frames after it
/// the mean frame time, what the scene sent, cells rebuilt, bytes allocated (game logic and drawing apart)
/// and garbage collections.
/// </summary>
internal sealed class RunStats
{
    /// <summary>Frames counted as the start; the steady figures begin after them.</summary>
    public const int StartFrames = 120;

    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    private long _frameStart;
    private long _allocStart;
    private long _allocAfterLogic;
    private int _frames;
    private double _startUpMs;
    private double _firstFrameMs;
    private double _worstStartMs;
    private double _steadyMs;
    private double _worstSteadyMs;
    private long _steadyLogicBytes;
    private long _steadyDrawBytes;
    private long _triangles, _sceneTriangles, _batchTriangles, _batchCalls, _draws, _farCells, _moving, _staticDrawn;
    private int _rebuiltStart, _rebuiltSteady;
    private readonly int[] _collections = new int[3];
    // Bytes each steady frame allocated, kept ahead so that keeping them allocates nothing.
    private readonly long[] _frameBytes = new long[1 << 17];

    public void BeginFrame()
    {
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    public void AfterLogic() => _allocAfterLogic = GC.GetAllocatedBytesForCurrentThread();

    public void EndFrame(SceneRenderer? scene)
    {
        double ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        long allocEnd = GC.GetAllocatedBytesForCurrentThread();
        var counts = scene?.Counts ?? default;
        _frames++;
        if (_frames == 1)
        {
            _firstFrameMs = ms;
            _startUpMs = (DateTime.Now - _processStart).TotalMilliseconds;
        }
        if (_frames <= StartFrames)
        {
            _worstStartMs = Math.Max(_worstStartMs, ms);
            _rebuiltStart += counts.RebuiltCells;
            if (_frames == StartFrames)
                for (int g = 0; g < 3; g++) _collections[g] = GC.CollectionCount(g);
            return;
        }
        _steadyMs += ms;
        _worstSteadyMs = Math.Max(_worstSteadyMs, ms);
        _steadyLogicBytes += _allocAfterLogic - _allocStart;
        _steadyDrawBytes += allocEnd - _allocAfterLogic;
        int steadyIndex = _frames - StartFrames - 1;
        if (steadyIndex < _frameBytes.Length) _frameBytes[steadyIndex] = allocEnd - _allocStart;
        _triangles += counts.Triangles;
        _sceneTriangles += counts.SceneTriangles;
        if (counts.StaticDrawn) _staticDrawn++;
        _batchTriangles += counts.BatchTriangles;
        _batchCalls += counts.BatchCalls;
        _draws += counts.Draws;
        _farCells += counts.FarCells;
        _moving += counts.Moving;
        _rebuiltSteady += counts.RebuiltCells;
    }

    public string Summary
    {
        get
        {
            int steady = Math.Max(0, _frames - StartFrames);
            double Per(double total) => steady == 0 ? 0 : total / steady;
            string gc = steady == 0 ? "0/0/0" : string.Join('/', Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g) - _collections[g]));
            var bytes = _frameBytes.AsSpan(0, Math.Min(steady, _frameBytes.Length)).ToArray();
            Array.Sort(bytes);
            long median = bytes.Length == 0 ? 0 : bytes[bytes.Length / 2];
            int allocating = bytes.Count(b => b > 0);
            return string.Create(CultureInfo.InvariantCulture,
                $"stats: start-up {_startUpMs:0} ms, first frame {_firstFrameMs:0.0} ms, worst start frame {_worstStartMs:0.0} ms, " +
                $"cells rebuilt at start {_rebuiltStart}; steady frames {steady}, mean {Per(_steadyMs):0.00} ms, worst {_worstSteadyMs:0.00} ms, " +
                $"triangles {Per(_triangles):0}, batch triangles {Per(_batchTriangles):0}, batch calls {Per(_batchCalls):0.0}, one-by-one draws {Per(_draws):0.0}, moving renderers {Per(_moving):0.0}, far cells {Per(_farCells):0.0}, " +
                $"scene triangles {Per(_sceneTriangles):0}, static scene drawn in {_staticDrawn} frames, " +
                $"cells rebuilt {_rebuiltSteady}, allocated {Per(_steadyLogicBytes + _steadyDrawBytes):0} B/frame (logic {Per(_steadyLogicBytes):0}, drawing {Per(_steadyDrawBytes):0}; median frame {median} B, {allocating} frames allocating), collections {gc}");
        }
    }
}
