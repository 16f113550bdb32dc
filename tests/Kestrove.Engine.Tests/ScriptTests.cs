/*
 * Checks the small script language that drives the engine with pointer, key, text and screenshot
 * commands. ScriptParserTests covers turning text into commands and reporting bad lines with their
 * number. ScriptRunnerTests plays parsed scripts through a real FrameLoop and Runtime, with a
 * device that draws nothing and only records screenshot names. Its Play helper lets the runner
 * apply commands before a frame, steps the loop, then stores the primary touch, so the tests can
 * compare pointer state frame by frame. Targets are resolved during play, which is why a script
 * can parse well and still fail at a later line.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.Tests;

public class ScriptParserTests
{
    [Fact]
    public void Every_command_parses_with_comments_and_blank_lines_skipped()
    {
        // A "#" starts a comment, while "\#" stands for the character itself (the backslash is
        // doubled here only for the C# string). Spaces inside UI paths, file names and typed text
        // are kept, but those before a trailing comment are dropped.
        var cmds = ScriptParser.Parse(
            "# a tour\n\npress 10 20\nmove @node 3 4   # over a cell\nmove @ui Canvas/Build Menu/Close\nrelease\n" +
            "wait 5\nwaitsec 0.5\nscreenshot shots/one two.png\nkey esc\nkey F12\ntype New Town  # the name\ntype a \\# b\nquit\n");
        Assert.Equal(
            new[] { ScriptOp.Press, ScriptOp.Move, ScriptOp.Move, ScriptOp.Release, ScriptOp.Wait, ScriptOp.WaitSeconds, ScriptOp.Screenshot, ScriptOp.Key, ScriptOp.Key, ScriptOp.Type, ScriptOp.Type, ScriptOp.Quit },
            cmds.Select(c => c.Op));
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 }, cmds.Select(c => c.Line));
        Assert.Equal(new ScriptTarget(TargetKind.Pixels, 10, 20), cmds[0].Target);
        Assert.Equal(new ScriptTarget(TargetKind.Node, 3, 4), cmds[1].Target);
        Assert.Equal("Canvas/Build Menu/Close", cmds[2].Target.Path);
        Assert.Equal(5, cmds[4].Frames);
        Assert.Equal(0.5f, cmds[5].Seconds);
        Assert.Equal("shots/one two.png", cmds[6].File);
        Assert.Equal(Key.Escape, cmds[7].Key);
        Assert.Equal(Key.F12, cmds[8].Key);
        Assert.Equal("New Town", cmds[9].Text);
        Assert.Equal("a # b", cmds[10].Text);
    }

    [Theory]
    [InlineData("jump 1 2", 1, "unknown command 'jump'")]
    [InlineData("wait 1\n\n# fine so far\npress 10", 4, "'press' takes window pixels")]
    [InlineData("press ten 20", 1, "'press' takes window pixels")]
    [InlineData("move @node 1", 1, "'move @node' takes two whole numbers")]
    [InlineData("move @node 1.5 2", 1, "'move @node' takes two whole numbers")]
    [InlineData("press @ui", 1, "needs a scene path")]
    [InlineData("press @cell 1 2", 1, "unknown target '@cell'")]
    [InlineData("wait -1", 1, "is not a number of frames")]
    [InlineData("wait", 1, "'wait' takes a number of frames")]
    [InlineData("waitsec soon", 1, "is not a number of seconds")]
    [InlineData("release now", 1, "'release' takes no arguments")]
    [InlineData("key F13", 1, "unknown key 'F13'")]
    [InlineData("key 3", 1, "unknown key '3'")]
    [InlineData("screenshot", 1, "takes a file name")]
    [InlineData("type", 1, "'type' takes the text to type")]
    [InlineData("type   # nothing but a comment", 1, "'type' takes the text to type")]
    public void A_bad_line_is_reported_with_its_number_and_reason(string script, int line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
        // Reason holds the bare cause, while Message puts the line number in front of it.
        Assert.StartsWith($"script line {line}: ", e.Message);
    }
}

/// <summary>Plays scripts through the engine's frame loop, with a device that only records the pictures asked for.</summary>
public sealed class ScriptRunnerTests : IDisposable
{
    /// <summary>
    /// Stands in for a window. It never asks to close, so a run ends only through the script or a
    /// frame limit. Both capture methods write to the same list, which keeps the names in the order
    /// they were asked for.
    /// </summary>
    private sealed class RecordingDevice : IFrameDevice
    {
        public readonly List<string> Shots = new();
        public bool CloseRequested => false;
        public void Poll(FrameLoop loop) { }
        public void Draw(Runtime runtime) { }
        public bool Capture(string file) { Shots.Add(file); return true; }
        public void RequestCapture(string file) => Shots.Add(file);
        public void Dispose() { }
    }

    private readonly string _dataDir = Directory.CreateTempSubdirectory("kestrove-script-").FullName;
    private readonly Runtime _runtime;
    private readonly RecordingDevice _device = new();
    private readonly FrameLoop _loop;
    /// <summary>
    /// One entry per frame played, null when there was no touch. It keeps growing over several Play
    /// calls in a test, so index 1 may belong to the second script.
    /// </summary>
    private readonly List<Touch?> _touches = new();

    private const float Step = 0.1f;

    public ScriptRunnerTests()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dataDir, LogToConsole = false, ScreenWidth = 1280, ScreenHeight = 720 });
        _loop = new FrameLoop(_runtime, _device, Step);
    }

    /// <summary>
    /// BeforeFrame carries out commands until a wait calls for a frame, and returns false once the
    /// script is over. The touch is read after the step, when the input for that frame has been
    /// applied. Returns the number of frames played.
    /// </summary>
    private int Play(string script)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script));
        int frames = 0;
        while (runner.BeforeFrame(_loop))
        {
            _loop.Step();
            _touches.Add(_runtime.Input.Primary);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Press_move_release_one_frame_apart_is_a_jump_from_a_to_b_within_one_frame()
    {
        Assert.Equal(3, Play("press 100 20\nwait 1\nmove 300 120\nwait 1\nrelease\nwait 1\n"));
        // Window pixels count from the top; the engine's screen from the bottom.
        var a = new Vector2(100, 700);
        // The screen is 720 high, so 120 from the top is 720 - 120 = 600 from the bottom, and 20
        // from the top is 700.
        var b = new Vector2(300, 600);
        Assert.Equal(new Touch(0, TouchPhase.Began, a, Vector2.Zero), _touches[0]);
        // The whole distance, (200, -100), arrives as one Moved touch; no positions in between are
        // made up.
        Assert.Equal(new Touch(0, TouchPhase.Moved, b, b - a), _touches[1]);
        Assert.Equal(TouchPhase.Ended, _touches[2]!.Value.Phase);
        Assert.Equal(b, _touches[2]!.Value.Position);
    }

    [Fact]
    public void Pointer_state_holds_over_the_frames_that_follow_and_waitsec_rounds_up_to_whole_frames()
    {
        // At 0.1 seconds a frame, 0.25 seconds is 2.5 frames and is rounded up to 3. "wait 0"
        // plays no frame, so the release is first seen in the first of the last two frames.
        Assert.Equal(1 + 3 + 2, Play("press 10 10\nwait 1\nwaitsec 0.25\nrelease\nwait 0\nwait 2\n"));
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Ended },
            _touches.Take(5).Select(t => t!.Value.Phase));
        // Ended lasts for a single frame; after it there is no touch at all.
        Assert.Null(_touches[5]);
    }

    [Fact]
    public void Quit_stops_before_the_rest_and_keys_text_and_screenshots_reach_the_loop()
    {
        // Commands with no wait between them take effect in the same frame, so one frame is enough
        // for all four. Quit then ends the script before "wait 50".
        Assert.Equal(1, Play("key Escape\ntype Abc d\nscreenshot a.png\nkey F12\nwait 1\nquit\nwait 50\n"));
        Assert.Equal("a.png", _device.Shots[0]);
        // This second picture comes from the F12 key, not from a screenshot command: the loop
        // picks the name itself and places the file in the data directory.
        Assert.StartsWith(Path.Combine(_dataDir, "screenshot-"), _device.Shots[1]);
        Assert.True(_runtime.Input.GetKeyDown(Key.Escape));
        Assert.Equal("Abc d", _runtime.Input.TypedText);
    }

    [Fact]
    public void Node_targets_go_through_the_live_camera_and_the_scene_s_own_grid()
    {
        var cam = new SceneObject("Cam");
        cam.Transform.LocalPosition = new Vector3(10, 20, -5);
        cam.Transform.LocalEulerAngles = new Vector3(60, 10, 0);
        cam.AddComponent<Camera>().IsMain = true;
        // Node (6, 4) becomes world point (12, 0, 8), which the expected values below use. The
        // resolver is static, so the finally block clears it to keep it from reaching other tests.
        ScriptTargets.NodeCenterResolver = (x, z) => new Vector3(x * 2, 0, z * 2);
        try
        {
            Play("press @node 6 4\nwait 1\n");
            var expected = cam.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(12, 0, 8));
            Assert.Equal(new Vector2(expected.X, expected.Y), _touches[0]!.Value.Position);

            // The camera moves between two commands: the second one aims through where it is now.
            cam.Transform.LocalPosition = new Vector3(30, 20, -5);
            Play("move @node 6 4\nwait 1\n");
            expected = cam.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(12, 0, 8));
            Assert.Equal(new Vector2(expected.X, expected.Y), _touches[1]!.Value.Position);
        }
        finally
        {
            ScriptTargets.NodeCenterResolver = null;
        }
    }

    [Fact]
    public void Ui_paths_may_skip_levels_with_a_double_slash_and_match_only_active_objects()
    {
        var canvas = UIFactory.CreateCanvas("Canvas", withEventSystem: false);
        // Created first, with the same names as the visible panel and button. A search that
        // ignored the active state could settle on this one, whose position differs from the
        // expected one.
        var hidden = UIFactory.CreateRect("Panel", canvas.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(100, 100));
        UIFactory.CreateRect("btn2", hidden, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
        hidden.SetActive(false);
        var shown = UIFactory.CreateRect("Panel", canvas.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(200, 0), new Vector2(100, 100));
        var body = UIFactory.CreateRect("Body", shown, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var btn = UIFactory.CreateRect("btn2", body, new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(20, 20));

        // The visible button lies under Canvas/Panel/Body. The double slash lets the first path
        // leave out Body, and a leading one finds the button at any depth.
        Play("press @ui Canvas//Panel//btn2\nwait 1\nmove @ui //btn2\nwait 1\n");
        var expected = canvas.CanvasToScreen(btn.RectTransform!.CanvasRect.Center);
        Assert.Equal(expected, _touches[0]!.Value.Position);
        Assert.Equal(expected, _touches[1]!.Value.Position);

        var e = Assert.Throws<ScriptException>(() => Play("wait 1\npress @ui Canvas/Panel/btn2\n"));
        Assert.Equal(2, e.Line); // the direct path only reaches the hidden panel's button
        Assert.Contains("no active object at scene path 'Canvas/Panel/btn2'", e.Reason);
    }

    /// <summary>
    /// These scripts parse without error and fail only when the command is carried out. The line
    /// reported is that of the command, so in the first two rows the earlier waits are played
    /// before the exception.
    /// </summary>
    [Theory]
    [InlineData("wait 1\npress @node 3 4\n", 2, "there is no grid node (3, 4)")]
    [InlineData("wait 1\nwait 1\nmove @ui Canvas/Missing\n", 3, "no active object at scene path 'Canvas/Missing'")]
    [InlineData("press @ui Cam\n", 1, "'Cam' is not a UI object")]
    public void A_target_that_cannot_be_resolved_stops_the_run_at_its_line(string script, int line, string reason)
    {
        var cam = new SceneObject("Cam");
        cam.Transform.LocalPosition = new Vector3(25, 30, -10);
        cam.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
        cam.AddComponent<Camera>();
        var e = Assert.Throws<ScriptException>(() => Play(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void Run_ends_with_the_script_exit_code_at_a_bad_target_and_counts_its_frames()
    {
        var runner = new ScriptRunner(ScriptParser.Parse("wait 3\npress @ui Nowhere\n"), "test.txt");
        // Run turns the failed target into an exit code, whereas BeforeFrame lets the exception
        // through to Play. The three frames before the bad line are still counted.
        Assert.Equal(FrameLoop.ExitScript, _loop.Run(script: runner));
        Assert.Equal(3, _loop.Timer.Frames);
        Assert.Equal(FrameLoop.ExitOk, _loop.Run(maxFrames: 2));
        // The timer goes on across runs of the same loop: 3 frames from the script plus 2 from the
        // limited run.
        Assert.Equal(5, _loop.Timer.Frames);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        // Comes after the runtime, which was given this directory, has been disposed. An
        // IOException is ignored so that a folder that cannot be removed does not fail the test.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
