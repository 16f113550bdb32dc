/*
 * Starts the built shell as a child process through ShellProcess.Run and judges it from outside:
 * by exit code, printed text and the files it leaves in its data folder. Tests that need a real
 * window carry DisplayFact and are skipped without a display, while the others take the display
 * variables away from the child, so they behave alike on a desktop and on a server. A test that
 * supplies a script creates the data folder first, writes the script there and passes the same
 * folder to the run. FramesReported reads the frame count from the closing line, which ties script
 * waits and --frames to frames really run.
 */
using System.Text.RegularExpressions;
using Raylib_cs;
using Kestrove.Desktop;

namespace Kestrove.Desktop.Tests;

/// <summary>The built executable, run as a player or a script would run it.</summary>
public class ShellRunTests
{
    /// <summary>
    /// Multiline lets ^ and $ match at line breaks inside the whole captured output. The only group
    /// is the frame count; both times must have exactly two decimals.
    /// </summary>
    private static readonly Regex s_closingLine = new(@"^frames (\d+), mean \d+\.\d\d ms, worst \d+\.\d\d ms$", RegexOptions.Multiline);

    /// <summary>
    /// Fails with the full dump of the run when the closing line is missing, so a call whose result
    /// is ignored still checks that the line was printed.
    /// </summary>
    private static int FramesReported(ShellRun run)
    {
        // In .NET, $ matches only before \n, so a \r left by Windows line ends would stop the
        // pattern from matching.
        var m = s_closingLine.Match(run.Stdout.Replace("\r", ""));
        Assert.True(m.Success, "no closing frame-time line:\n" + run);
        return int.Parse(m.Groups[1].Value);
    }

    [DisplayFact]
    public void Sixty_frames_draw_the_demo_scene_and_its_button_into_the_screenshot()
    {
        var dataDir = ShellProcess.NewDataDir();
        // The "shots" folder does not exist yet, so the shell has to create it before it can write
        // the file.
        var shot = Path.Combine(dataDir, "shots", "last.png");
        var run = ShellProcess.Run(new[] { "--frames", "60", "--screenshot", shot }, dataDir: dataDir);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(60, FramesReported(run));
        Assert.True(File.Exists(shot), "no screenshot in a folder that did not exist:\n" + run);

        var bytes = File.ReadAllBytes(shot);
        // Offset 25 follows from the PNG layout: 8 signature bytes, 4 length, 4 chunk type, 4
        // width, 4 height and 1 bit depth fill bytes 0 to 24.
        Assert.Equal(2, bytes[25]); // PNG colour type 2: RGB, no alpha
        var image = Raylib.LoadImage(shot);
        try
        {
            // No --size is passed, so this is the shell's default window size.
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colours = new HashSet<int>();
            // Sampling every third pixel both ways is enough to count colours and reads about a
            // ninth of the picture.
            for (int y = 0; y < image.Height; y += 3)
                for (int x = 0; x < image.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Keeps the top five bits of each channel in one 15-bit key, so near-equal
                    // shades such as 200 and 203 (both 25 after the shift) count once.
                    colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                }
            // Eight box colours in three shades each, ground, sky, outline, UI.
            Assert.True(colours.Count > 40, $"only {colours.Count} distinct colours");

            // Inside the button, below its caption.
            var r = DemoScene.ButtonWindowRect;
            // The rectangle holds x, y, width and height in X, Y, Z and W, so this point lies 14
            // pixels in from the right edge and 10 up from the bottom.
            var button = Raylib.GetImageColor(image, (int)(r.X + r.Z - 14), (int)(r.Y + r.W - 10));
            var (br, bg, bb, _) = DemoScene.ButtonColor.ToBytes();
            Assert.True(Math.Abs(button.R - br) < 12 && Math.Abs(button.G - bg) < 12 && Math.Abs(button.B - bb) < 12, $"button pixel {button.R},{button.G},{button.B}");
            // Just outside it, the sky.
            var outside = Raylib.GetImageColor(image, (int)(r.X + r.Z + 20), (int)(r.Y + r.W - 10));
            Assert.True(outside.B > outside.R + 40, $"beside the button {outside.R},{outside.G},{outside.B}");
            // The middle of the window shows the grid, not the sky.
            var middle = Raylib.GetImageColor(image, 640, 400);
            // Fails only when blue beats red by more than 40 and also beats green; a grey or
            // greenish pixel passes.
            Assert.False(middle.B > middle.R + 40 && middle.B > middle.G, $"middle {middle.R},{middle.G},{middle.B} looks like sky");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void A_scripted_click_reaches_the_button_by_scene_path_and_by_window_pixels()
    {
        var dataDir = ShellProcess.NewDataDir();
        var r = DemoScene.ButtonWindowRect;
        // Six waits of one frame come before quit, hence the 6 frames expected below. The closing
        // "wait 100" must never run: if quit were ignored, the count would be far higher.
        var script = ShellProcess.WriteScript(dataDir, string.Join('\n',
            $"press @ui {DemoScene.ButtonPath}", "wait 1", "release", "wait 1",
            $"press {r.X + r.Z - 20} {r.Y + r.W / 2}", "wait 1", "release", "wait 1",
            "press 640 400   # the grid, not the button", "wait 1", "release", "wait 1",
            "screenshot after.png", "quit", "wait 100"));
        var run = ShellProcess.Run(new[] { "--script", script }, dataDir: dataDir);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Three presses but two log lines: the scene path and the pixel position hit the button,
        // and the press at 640 400 must miss it.
        Assert.Equal(2, Regex.Matches(run.Output, Regex.Escape(DemoScene.ClickLogLine)).Count);
        Assert.Equal(6, FramesReported(run));
        Assert.True(File.Exists(Path.Combine(dataDir, "after.png")), run.ToString());
        Assert.Contains(DemoScene.ClickLogLine, File.ReadAllText(Path.Combine(dataDir, "kestrove.log")));
    }

    [DisplayFact]
    public void F12_writes_a_screenshot_of_the_window_size_into_the_data_folder()
    {
        var dataDir = ShellProcess.NewDataDir();
        // The script has no quit and the run gets no --frames, so the shell must end by itself
        // after the last line. The wait after the key leaves a frame in which the screenshot can
        // be taken.
        var script = ShellProcess.WriteScript(dataDir, "wait 2\nkey F12\nwait 1\n");
        var run = ShellProcess.Run(new[] { "--size", "640x360", "--script", script }, dataDir: dataDir);
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Assert.Single(Directory.GetFiles(dataDir, "screenshot-*.png"));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((640, 360), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var run = ShellProcess.Run(new[] { "--help" }, removeDisplay: true);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Usage: Kestrove", run.Stdout);
    }

    [Fact]
    public void A_script_that_cannot_be_read_is_a_bad_command_line()
    {
        var dataDir = ShellProcess.NewDataDir();
        // An unreadable script file counts as a command-line error with exit code 2, unlike a bad
        // line inside a readable script, which gives 3.
        var run = ShellProcess.Run(new[] { "--headless", "--script", Path.Combine(dataDir, "missing.txt") }, removeDisplay: true, dataDir: dataDir);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("cannot read the script", run.Stderr);
        Assert.Contains("missing.txt", run.Stderr);
    }

    [Fact]
    public void Headless_runs_with_no_display_at_all()
    {
        var run = ShellProcess.Run(new[] { "--headless", "--frames", "30" }, removeDisplay: true);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(30, FramesReported(run));
        // No folder was passed in, so the one Run created is taken from the result.
        Assert.True(File.Exists(Path.Combine(run.DataDir, "kestrove.log")), run.ToString());
    }

    [Fact]
    public void Without_a_scene_named_the_shell_opens_the_city()
    {
        // Turning demoScene off leaves out the --scene argument, so the shell's own default
        // decides.
        var run = ShellProcess.Run(new[] { "--headless", "--frames", "10" }, removeDisplay: true, demoScene: false);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("scene 'Kestrove/Scenes/MainScene'", run.Output);
    }

    [Fact]
    public void A_window_without_a_display_exits_2_and_suggests_headless_or_xvfb()
    {
        var run = ShellProcess.Run(new[] { "--frames", "5" }, removeDisplay: true);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--headless", run.Stderr);
        Assert.Contains("xvfb-run", run.Stderr);
    }

    [Theory]
    [InlineData("wait 1\nfly 3 4\n", 2, "unknown command 'fly'")]
    [InlineData("# waits first\n\nwait 2\npress 10\n", 4, "'press' takes window pixels")]
    [InlineData("wait 2\npress @ui Canvas/NoSuchButton\nwait 1\n", 2, "no active object at scene path 'Canvas/NoSuchButton'")]
    [InlineData("wait 1\nmove @node 60 1\n", 2, "there is no grid node (60, 1)")]
    public void A_bad_script_line_exits_3_and_names_its_line(string script, int line, string reason)
    {
        var dataDir = ShellProcess.NewDataDir();
        var run = ShellProcess.Run(new[] { "--headless", "--script", ShellProcess.WriteScript(dataDir, script) }, removeDisplay: true, dataDir: dataDir);
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains($"script line {line}: {reason}", run.Stderr);
        // The count is ignored; the call checks that a run stopped by a script error still prints
        // its closing frame-time line.
        FramesReported(run);
    }

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_2()
    {
        var run = ShellProcess.Run(new[] { "--frobnicate" }, removeDisplay: true);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("unknown option '--frobnicate'", run.Stderr);
        Assert.Contains("Usage: Kestrove", run.Stderr);
        Assert.Contains("--script FILE", run.Stderr);
    }
}
