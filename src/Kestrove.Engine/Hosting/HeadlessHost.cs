using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.Hosting;

/// <summary>
/// The frame loop with no window: a fixed clock and scripted touches. Game tests and the desktop shell's
/// --headless mode drive the game through it exactly as a player would, by pressing, moving and releasing the
/// pointer at screen points (pixels from the bottom-left, y up). It is the same <see cref="FrameLoop"/> the
/// window runs, with no device plugged in.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(RuntimeOptions? options = null, float fixedDeltaTime = 1f / 60f)
    {
        Runtime = new Runtime(options);
        Loop = new FrameLoop(Runtime, device: null, fixedDeltaTime);
    }

    public Runtime Runtime { get; }

    public FrameLoop Loop { get; }

    /// <summary>Seconds of every frame.</summary>
    public float FixedDeltaTime
    {
        get => Loop.StepSeconds;
        set => Loop.FixedStep = value;
    }

    public long FrameCount => Runtime.Clock.FrameCount;

    public Vector2 PointerPosition => Loop.Pointer;

    public void LoadScene(string name)
    {
        Runtime.MakeCurrent();
        Runtime.LoadScene(name);
    }

    /// <summary>Runs frames with the pointer as it is.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FixedDeltaTime - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Puts the finger down at a screen point (takes effect on the next frame).</summary>
    public void Press(Vector2 screen) => Loop.SetPointer(true, screen);

    /// <summary>Moves the pointer (held or hovering).</summary>
    public void Move(Vector2 screen) => Loop.MovePointer(screen);

    /// <summary>Lifts the finger (takes effect on the next frame).</summary>
    public void Release() => Loop.SetPointer(false, Loop.Pointer);

    /// <summary>A quick tap: press for one frame, release for one frame.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Step();
        Release();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> even frames to <paramref name="to"/> and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Press(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        if (!release) return;
        Release();
        Step();
    }

    /// <summary>Holds the finger still for the given game time.</summary>
    public void Hold(float seconds) => RunSeconds(seconds);

    public void PressKey(Key key) => Loop.PressKey(key);

    /// <summary>Text typed into the focused input field in the next frame.</summary>
    public void TypeText(string text) => Loop.TypeText(text);

    /// <summary>Plays a script (the desktop's --script format) through the loop; a bad line throws <see cref="ScriptException"/>.</summary>
    public void RunScript(string script)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script));
        while (runner.BeforeFrame(Loop)) Loop.Step();
    }

    /// <summary>The screen point of a world point through the main camera.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        Runtime.MakeCurrent();
        var cam = Camera.Main ?? throw new InvalidOperationException("the scene has no camera");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point at the middle of a UI object's rectangle.</summary>
    public Vector2 ScreenPointOf(RectTransform rect)
    {
        Runtime.MakeCurrent();
        var canvas = rect.Canvas ?? throw new InvalidOperationException($"'{rect.SceneObject.Name}' is not on a canvas");
        return canvas.CanvasToScreen(rect.CanvasRect.Center);
    }

    /// <summary>The screen point at the middle of the active UI object at a path ("Canvas//UIDelBuild//btn2").</summary>
    public Vector2 ScreenPointOf(string uiPath)
    {
        var obj = ScenePath.FindActive(Runtime.Scene, uiPath) ?? throw new InvalidOperationException($"no active object at '{uiPath}'");
        var rect = obj.RectTransform ?? throw new InvalidOperationException($"'{uiPath}' is not a UI object");
        return ScreenPointOf(rect);
    }

    /// <summary>Taps the middle of the active UI object at a path.</summary>
    public void TapUI(string uiPath) => Tap(ScreenPointOf(uiPath));

    public void Dispose() => Runtime.Dispose();
}
