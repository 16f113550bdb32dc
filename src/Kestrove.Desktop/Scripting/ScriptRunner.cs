using System.Numerics;
using Kestrove.Desktop.Rendering;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Desktop.Scripting;

/// <summary>What a running script needs from the shell.</summary>
internal interface IScriptHost
{
    /// <summary>Height of the window (or the headless screen) in pixels, to turn window pixels into screen points.</summary>
    int WindowHeight { get; }

    /// <summary>Game seconds of one frame.</summary>
    float StepSeconds { get; }

    /// <summary>Sets the pointer for the frames that follow (engine screen point: bottom-left origin, y up).</summary>
    void SetPointer(bool down, Vector2 screen);

    /// <summary>Reports a key press to the game in the next frame (F12 also takes the shell's screenshot).</summary>
    void PressKey(Key key);

    /// <summary>Writes a picture of the scene as it is now.</summary>
    void Screenshot(string file);
}

/// <summary>
/// Plays a parsed script between frames: pointer commands set the pointer for the frames that follow,
/// <c>wait N</c> lets N frames run. A target that cannot be resolved stops the run with its line.
/// </summary>
internal sealed class ScriptRunner
{
    private readonly List<ScriptCommand> _commands;
    private int _next;
    private int _framesLeft;
    private bool _down;
    private Vector2 _pointer;

    public ScriptRunner(List<ScriptCommand> commands) { _commands = commands; }

    /// <summary>True once the script has run out or reached <c>quit</c>.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Runs commands until the script asks for frames; true when a frame should run now, false when the
    /// script is over. A bad target throws <see cref="ScriptException"/>.
    /// </summary>
    public bool BeforeFrame(IScriptHost host)
    {
        if (Finished) return false;
        if (_framesLeft > 0)
        {
            _framesLeft--;
            return true;
        }
        while (_next < _commands.Count)
        {
            var c = _commands[_next++];
            switch (c.Op)
            {
                case ScriptOp.Press:
                    _pointer = Resolve(c, host);
                    _down = true;
                    host.SetPointer(true, _pointer);
                    break;
                case ScriptOp.Move:
                    _pointer = Resolve(c, host);
                    host.SetPointer(_down, _pointer);
                    break;
                case ScriptOp.Release:
                    _down = false;
                    host.SetPointer(false, _pointer);
                    break;
                case ScriptOp.Wait:
                    if (c.Frames <= 0) break;
                    _framesLeft = c.Frames - 1;
                    return true;
                case ScriptOp.WaitSeconds:
                    int frames = (int)MathF.Ceiling(c.Seconds / host.StepSeconds - 1e-4f);
                    if (frames <= 0) break;
                    _framesLeft = frames - 1;
                    return true;
                case ScriptOp.Screenshot:
                    host.Screenshot(c.File!);
                    break;
                case ScriptOp.Key:
                    host.PressKey(c.Key);
                    break;
                case ScriptOp.Quit:
                    Finished = true;
                    return false;
            }
        }
        Finished = true;
        return false;
    }

    private static Vector2 Resolve(ScriptCommand c, IScriptHost host)
    {
        var t = c.Target;
        switch (t.Kind)
        {
            case TargetKind.Pixels:
                return GlSpace.WindowToScreen(new Vector2(t.X, t.Y), host.WindowHeight);
            case TargetKind.Node:
            {
                int x = (int)t.X, z = (int)t.Y;
                var world = ScriptTargets.NodeCenter(x, z) ?? throw new ScriptException(c.Line, $"there is no grid node ({x}, {z})");
                var cam = Camera.Main ?? throw new ScriptException(c.Line, "the scene has no camera to aim at a node");
                var p = cam.WorldToScreenPoint(world);
                if (p.Z <= cam.NearClip) throw new ScriptException(c.Line, $"grid node ({x}, {z}) is behind the camera");
                return new Vector2(p.X, p.Y);
            }
            default:
            {
                var obj = Runtime.Current?.Find(t.Path!) ?? throw new ScriptException(c.Line, $"no object at scene path '{t.Path}'");
                var rect = obj.RectTransform ?? throw new ScriptException(c.Line, $"'{t.Path}' is not a UI object");
                var canvas = rect.Canvas ?? throw new ScriptException(c.Line, $"'{t.Path}' is not on a canvas");
                return canvas.CanvasToScreen(rect.CanvasRect.Center);
            }
        }
    }
}
