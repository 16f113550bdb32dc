/*
 * Checks scripts in two stages: ScriptParser turning text into commands, and ScriptRunner playing
 * them against a headless world. For the second stage the test class is itself the IScriptHost:
 * the runner hands it pointer, key and screenshot requests before a frame, and Play passes the
 * pointer on to the engine, runs the frame and records the touch that results. Syntax errors
 * appear while parsing, but targets are resolved only when their command runs, so a missing object
 * or camera is reported in the middle of play.
 */
using System.Numerics;
using Kestrove.Desktop.Scripting;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Desktop.Tests;

public class ScriptParserTests
{
    [Fact]
    public void Every_command_parses_with_comments_and_blank_lines_skipped()
    {
        var cmds = ScriptParser.Parse(
            "# a tour\n\npress 10 20\nmove @node 3 4   # over a cell\nmove @ui Canvas/Build Menu/Close\nrelease\n" +
            "wait 5\nwaitsec 0.5\nscreenshot shots/one two.png\nkey esc\nkey F12\nquit\n");
        Assert.Equal(
            new[] { ScriptOp.Press, ScriptOp.Move, ScriptOp.Move, ScriptOp.Release, ScriptOp.Wait, ScriptOp.WaitSeconds, ScriptOp.Screenshot, ScriptOp.Key, ScriptOp.Key, ScriptOp.Quit },
            cmds.Select(c => c.Op));
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, cmds.Select(c => c.Line));
        Assert.Equal(new ScriptTarget(TargetKind.Pixels, 10, 20), cmds[0].Target);
        Assert.Equal(new ScriptTarget(TargetKind.Node, 3, 4), cmds[1].Target);
        Assert.Equal("Canvas/Build Menu/Close", cmds[2].Target.Path);
        Assert.Equal(5, cmds[4].Frames);
        Assert.Equal(0.5f, cmds[5].Seconds);
        // The file name is the rest of the line, spaces included, as is the scene path above.
        Assert.Equal("shots/one two.png", cmds[6].File);
        Assert.Equal(Key.Escape, cmds[7].Key);
        Assert.Equal(Key.F12, cmds[8].Key);
    }

    /// <summary>
    /// Where a script has blank lines and comments, the expected number counts them. The key '3' is
    /// refused although Enum.TryParse would accept digits as a numeric value.
    /// </summary>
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
    public void A_bad_line_is_reported_with_its_number_and_reason(string script, int line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith($"script line {line}: ", e.Message);
    }
}

/// <summary>Plays scripts against a real world, with the shell's part played by the test.</summary>
public sealed class ScriptRunnerTests : IDisposable, IScriptHost
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kestrove-script-").FullName;
    private readonly HeadlessHost _host;
    private readonly List<Touch?> _touches = new();
    private readonly List<string> _shots = new();
    /// <summary>
    /// The last pointer state the runner asked for. Play feeds it to the engine each frame, so a
    /// press holds until a later command changes it.
    /// </summary>
    private bool _down;
    private Vector2 _pointer;

    public ScriptRunnerTests()
    {
        // The screen height has to equal WindowHeight below, since the expected positions are
        // turned over using 720.
        _host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataDirectory = _dataDir, LogToConsole = false, ScreenWidth = 1280, ScreenHeight = 720 });
    }

    private const float Step = 0.1f;
    int IScriptHost.WindowHeight => 720;
    float IScriptHost.StepSeconds => Step;
    void IScriptHost.SetPointer(bool down, Vector2 screen) { _down = down; _pointer = screen; }
    void IScriptHost.PressKey(Key key) => _host.Runtime.Input.PressKey(key);
    void IScriptHost.Screenshot(string file) => _shots.Add(file);

    /// <summary>
    /// BeforeFrame carries out the commands due and returns false when the script is over, in which
    /// case no further frame runs. The result is the number of frames played, and _touches gains
    /// one entry for each, null when nothing touches.
    /// </summary>
    private int Play(string script)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script));
        int frames = 0;
        while (runner.BeforeFrame(this))
        {
            _host.Runtime.Input.SetPointer(_down, _pointer);
            _host.Runtime.Frame(Step);
            _touches.Add(_host.Runtime.Input.Primary);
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
        // 720 - 20 = 700 for the press and 720 - 120 = 600 for the move, so the expected delta is
        // (200, -100).
        var b = new Vector2(300, 600);
        Assert.Equal(new Touch(0, TouchPhase.Began, a, Vector2.Zero), _touches[0]);
        Assert.Equal(new Touch(0, TouchPhase.Moved, b, b - a), _touches[1]);
        Assert.Equal(TouchPhase.Ended, _touches[2]!.Value.Phase);
        Assert.Equal(b, _touches[2]!.Value.Position);
    }

    [Fact]
    public void Pointer_state_holds_over_the_frames_that_follow_and_waitsec_rounds_up_to_whole_frames()
    {
        // At 0.1 seconds a step, 0.25 seconds is 2.5 frames and rounds up to 3. The wait of 0 adds
        // none, so the release is seen in the first of the last two frames.
        Assert.Equal(1 + 3 + 2, Play("press 10 10\nwait 1\nwaitsec 0.25\nrelease\nwait 0\nwait 2\n"));
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Ended },
            _touches.Take(5).Select(t => t!.Value.Phase));
        Assert.Null(_touches[5]);
    }

    [Fact]
    public void Quit_stops_before_the_rest_and_keys_and_screenshots_reach_the_shell()
    {
        Assert.Equal(1, Play("key Escape\nscreenshot a.png\nwait 1\nquit\nwait 50\n"));
        Assert.Equal(new[] { "a.png" }, _shots);
        // No frame follows the one that received the key, so it still reads as just pressed.
        Assert.True(_host.Runtime.Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Node_targets_go_through_the_live_camera_when_their_command_runs()
    {
        var cam = new SceneObject("Cam");
        cam.Transform.LocalPosition = new Vector3(10, 20, -5);
        cam.Transform.LocalEulerAngles = new Vector3(60, 10, 0);
        cam.AddComponent<Camera>().IsMain = true;
        Play("press @node 12 7\nwait 1\n");
        // Without a registered grid, a node means the middle of its unit cell on the ground: (12,
        // 7) becomes (12.5, 0, 7.5).
        var expected = cam.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(12.5f, 0, 7.5f));
        Assert.Equal(new Vector2(expected.X, expected.Y), _touches[0]!.Value.Position);

        // The camera moves between two commands: the second one aims through where it is now.
        cam.Transform.LocalPosition = new Vector3(30, 20, -5);
        Play("move @node 12 7\nwait 1\n");
        expected = cam.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(12.5f, 0, 7.5f));
        // _touches runs on through both calls of Play, so index 1 is the frame of the second
        // script.
        Assert.Equal(new Vector2(expected.X, expected.Y), _touches[1]!.Value.Position);
    }

    [Fact]
    public void The_game_can_hand_over_its_own_grid()
    {
        var cam = new SceneObject("Cam");
        cam.Transform.LocalPosition = new Vector3(0, 30, -10);
        cam.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
        cam.AddComponent<Camera>();
        // The registered function replaces the default grid: node (3, 4) now lies at (6, 0, 8)
        // instead of (3.5, 0, 4.5).
        Resources.Register(ScriptTargets.ResourcePath, new Func<int, int, Vector3?>((x, z) => new Vector3(x * 2, 0, z * 2)));
        try
        {
            Play("press @node 3 4\nwait 1\n");
            var expected = cam.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(6, 0, 8));
            Assert.Equal(new Vector2(expected.X, expected.Y), _touches[0]!.Value.Position);
        }
        finally
        {
            // Resources is static and outlives this test, so the grid is removed even when an
            // assertion fails; otherwise later node targets would use it.
            Resources.Unregister(ScriptTargets.ResourcePath);
        }
    }

    [Theory]
    [InlineData("wait 1\npress @node 3 4\n", 2, "no camera")]
    [InlineData("wait 1\nwait 1\nmove @ui Canvas/Missing\n", 3, "no object at scene path 'Canvas/Missing'")]
    [InlineData("press @ui Cam\n", 1, "'Cam' is not a UI object")]
    [InlineData("press @node 50 0\n", 1, "there is no grid node (50, 0)")]
    public void A_target_that_cannot_be_resolved_stops_the_run_at_its_line(string script, int line, string reason)
    {
        // The other cases need a camera in the scene, so that the reason reported is their own and
        // not the missing camera.
        if (!reason.Contains("no camera"))
        {
            var cam = new SceneObject("Cam");
            cam.Transform.LocalPosition = new Vector3(25, 30, -10);
            cam.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
            cam.AddComponent<Camera>();
        }
        // Parsing succeeds for these scripts. The exception comes out of Play when the runner
        // reaches the command, after any waits before it have been played.
        var e = Assert.Throws<ScriptException>(() => Play(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
