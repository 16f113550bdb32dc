using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.Hosting;

/// <summary>
/// Plays a parsed script between frames of a <see cref="FrameLoop"/>: pointer commands set the loop's pointer
/// for the frames that follow, <c>wait N</c> lets N frames run. A target that cannot be resolved stops the
/// run with its line.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptCommand> _commands;
    private int _next;
    private int _framesLeft;

    /// <param name="source">Where the script came from, for messages.</param>
    public ScriptRunner(List<ScriptCommand> commands, string? source = null)
    {
        _commands = commands;
        Source = source;
    }

    public string? Source { get; }

    /// <summary>True once the script has run out or reached <c>quit</c>.</summary>
    public bool Finished { get; private set; }

    /// <summary>The line of the command run last (0 before the first).</summary>
    public int Line { get; private set; }

    /// <summary>
    /// Runs commands until the script asks for frames; true when a frame should run now, false when the
    /// script is over. A bad target throws <see cref="ScriptException"/>.
    /// </summary>
    public bool BeforeFrame(FrameLoop loop)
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
            Line = c.Line;
            switch (c.Op)
            {
                case ScriptOp.Press:
                    loop.SetPointer(true, Resolve(c, loop));
                    break;
                case ScriptOp.Move:
                    loop.MovePointer(Resolve(c, loop));
                    break;
                case ScriptOp.Release:
                    loop.SetPointer(false, loop.Pointer);
                    break;
                case ScriptOp.Wait:
                    if (c.Frames <= 0) break;
                    _framesLeft = c.Frames - 1;
                    return true;
                case ScriptOp.WaitSeconds:
                    int frames = (int)MathF.Ceiling(c.Seconds / loop.StepSeconds - 1e-4f);
                    if (frames <= 0) break;
                    _framesLeft = frames - 1;
                    return true;
                case ScriptOp.Screenshot:
                    loop.Screenshot(c.File!);
                    break;
                case ScriptOp.Key:
                    loop.PressKey(c.Key);
                    break;
                case ScriptOp.Type:
                    loop.TypeText(c.Text ?? "");
                    break;
                case ScriptOp.Wheel:
                    loop.Runtime.Input.AddScroll(c.Seconds);
                    break;
                case ScriptOp.Seed:
                case ScriptOp.Clock:
                    break; // settings of the whole run, taken before it starts
                case ScriptOp.Quit:
                    Finished = true;
                    return false;
            }
        }
        Finished = true;
        return false;
    }

    private static Vector2 Resolve(ScriptCommand c, FrameLoop loop)
    {
        var t = c.Target;
        switch (t.Kind)
        {
            case TargetKind.Pixels:
                return loop.WindowToScreen(new Vector2(t.X, t.Y));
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
                var obj = ScenePath.FindActive(loop.Runtime.Scene, t.Path!) ?? throw new ScriptException(c.Line, $"no active object at scene path '{t.Path}'");
                var rect = obj.RectTransform ?? throw new ScriptException(c.Line, $"'{t.Path}' is not a UI object");
                var canvas = rect.Canvas ?? throw new ScriptException(c.Line, $"'{t.Path}' is not on a canvas");
                return canvas.CanvasToScreen(rect.CanvasRect.Center);
            }
        }
    }
}
