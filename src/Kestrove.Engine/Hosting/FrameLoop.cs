using System.Diagnostics;
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.Hosting;

/// <summary>
/// What a window brings to the frame loop. The loop runs without one (tests, --headless) exactly as it runs
/// with one; the device only adds the player's mouse and keys, the drawing and the pictures.
/// </summary>
public interface IFrameDevice : IDisposable
{
    /// <summary>The player asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// Before a frame: the window's size, keys and wheel into the world's input; while the loop takes the live
    /// pointer, also the mouse into <see cref="FrameLoop.SetPointer"/>.
    /// </summary>
    void Poll(FrameLoop loop);

    /// <summary>Draws the frame that just ran, and writes any picture asked for meanwhile.</summary>
    void Draw(Runtime runtime);

    /// <summary>Draws the world as it stands, without stepping it, and writes it to a PNG; false when it cannot.</summary>
    bool Capture(string file);

    /// <summary>Writes the next drawn frame to a PNG.</summary>
    void RequestCapture(string file);
}

/// <summary>
/// The one frame loop: feeds the pointer and the frame time to the world, steps it, and lets the device (if
/// any) read the player's input before and draw after. The pointer lives here, whoever moves it: the device's
/// mouse, a script, or a test.
/// </summary>
public sealed class FrameLoop
{
    public const int ExitOk = 0;
    public const int ExitScript = 3;

    /// <summary>Longest frame time a measured frame may hand the game, so a stall does not teleport anything.</summary>
    public const float MaxMeasuredStep = 0.25f;

    private long _last = Stopwatch.GetTimestamp();
    private bool _down;
    private Vector2 _pointer;

    /// <param name="fixedStep">Seconds of every frame, or nothing for the measured frame time.</param>
    public FrameLoop(Runtime runtime, IFrameDevice? device = null, float? fixedStep = 1f / 60f)
    {
        Runtime = runtime;
        Device = device;
        FixedStep = fixedStep;
    }

    public Runtime Runtime { get; }

    public IFrameDevice? Device { get; }

    /// <summary>Seconds of every frame; nothing means the measured time (clamped to <see cref="MaxMeasuredStep"/>).</summary>
    public float? FixedStep { get; set; }

    /// <summary>Game seconds a frame is expected to take: the fixed step, else 1/60.</summary>
    public float StepSeconds => FixedStep ?? 1f / 60f;

    /// <summary>Whether the device's mouse drives the pointer (interactive play); scripted runs keep it off.</summary>
    public bool LivePointer { get; set; }

    /// <summary>Frame count, mean and worst frame time of the frames run by <see cref="Run"/>.</summary>
    public FrameTimer Timer { get; } = new();

    public bool PointerDown => _down;

    /// <summary>The pointer in screen points (pixels from the bottom-left, y up).</summary>
    public Vector2 Pointer => _pointer;

    /// <summary>Sets the pointer for the frames that follow.</summary>
    public void SetPointer(bool down, Vector2 screen)
    {
        _down = down;
        _pointer = screen;
    }

    public void MovePointer(Vector2 screen) => _pointer = screen;

    /// <summary>Window pixels (from the top-left) to screen points of this world.</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X, Runtime.Screen.Height - window.Y);

    /// <summary>Reports a key press for the next frame; F12 also asks the device for a picture into the data folder.</summary>
    public void PressKey(Key key)
    {
        Runtime.Input.PressKey(key);
        if (key == Key.F12) RequestDataFolderScreenshot();
    }

    public void TypeText(string text) => Runtime.Input.TypeText(text);

    public void RequestDataFolderScreenshot()
    {
        var file = Path.Combine(Paths.PersistentDataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (Device != null) Device.RequestCapture(file);
        else Log.Warning("screenshot skipped: there is no window in a headless run");
    }

    /// <summary>A picture of the world as it stands now (a warning without a window).</summary>
    public void Screenshot(string file)
    {
        if (Device == null || !Device.Capture(file))
            Log.Warning($"screenshot '{file}' skipped: there is no window in a headless run");
    }

    /// <summary>One frame: the device's input, the pointer, the world's step, the drawing.</summary>
    public void Step()
    {
        Runtime.MakeCurrent();
        Device?.Poll(this);
        Runtime.Input.SetPointer(_down, _pointer);
        long now = Stopwatch.GetTimestamp();
        float measured = (float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        Runtime.Frame(FixedStep ?? Math.Clamp(measured, 0f, MaxMeasuredStep));
        Device?.Draw(Runtime);
    }

    /// <summary>
    /// Runs frames until the window closes, <paramref name="maxFrames"/> have run, the script ends or
    /// <paramref name="stop"/> says so. A bad script target ends the run with <see cref="ExitScript"/>.
    /// <paramref name="paceHeadless"/> keeps a run without a window to real time instead of spinning.
    /// </summary>
    public int Run(int? maxFrames = null, ScriptRunner? script = null, Func<bool>? stop = null, bool paceHeadless = false)
    {
        int frames = 0;
        while (stop?.Invoke() != true)
        {
            if (Device?.CloseRequested == true) break;
            if (maxFrames is int limit && frames >= limit) break;
            if (script != null)
            {
                try
                {
                    // A script's own screenshots are taken here, before the frame's clock starts.
                    if (!script.BeforeFrame(this)) break;
                }
                catch (ScriptException e)
                {
                    Log.Error(e.Message + (script.Source != null ? $" ({script.Source})" : ""));
                    return ExitScript;
                }
            }
            Timer.BeginFrame();
            Step();
            frames++;
            if (Device == null && paceHeadless) Thread.Sleep(16);
            Timer.EndFrame();
        }
        return ExitOk;
    }
}
