/*
 * Checks ShellOptions.Parse on argument arrays alone, without starting a shell. Parse returns the
 * options, or null with a reason in its out parameter, and the tests look at both sides of that
 * contract.
 */
using Kestrove.Desktop;

namespace Kestrove.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The two spellings are mixed on purpose: a value in the next argument, or after an equals
        // sign. The seed shows that a leading minus is accepted after the equals sign.
        var o = ShellOptions.Parse(new[]
        {
            "--data-dir", "/tmp/k", "--seed=-7", "--fixed-dt", "0.05", "--size=800x600", "--frames", "12",
            "--screenshot", "shot.png", "--script=run.txt", "--headless",
        }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/tmp/k", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(0.05f, o.FixedDt);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(12, o.Frames);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal("run.txt", o.Script);
        Assert.True(o.Headless);
        // The explicit step wins, although --frames, --script and --headless would each bring 1/60
        // by themselves.
        Assert.Equal(0.05f, o.StepSeconds);
    }

    [Theory]
    [InlineData(new string[0], null)]                          // play: measured frame time
    [InlineData(new[] { "--frames", "5" }, 1f / 60f)]          // unattended runs are reproducible
    [InlineData(new[] { "--script", "s.txt" }, 1f / 60f)]
    [InlineData(new[] { "--headless" }, 1f / 60f)]
    [InlineData(new[] { "--frames", "5", "--fixed-dt", "0.5" }, 0.5f)]
    public void Frame_step_is_fixed_except_in_normal_play(string[] args, float? step)
    {
        var o = ShellOptions.Parse(args, out _);
        // A null step stands for measured frame time, so only the empty argument list expects it.
        Assert.Equal(step, o!.StepSeconds);
    }

    /// <summary>
    /// NaN has a row of its own because comparisons with it are false, so a check such as "below
    /// zero" alone would let it through. The size 12x720 is well formed and still refused.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames=0", "--frames needs")]
    [InlineData("--seed=abc", "--seed needs")]
    [InlineData("--fixed-dt=-1", "--fixed-dt needs")]
    [InlineData("--fixed-dt=NaN", "--fixed-dt needs")]
    [InlineData("--size=1280", "--size needs")]
    [InlineData("--size=12x720", "--size needs")]
    [InlineData("--screenshot", "--screenshot needs")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("-h", "unknown option '-h'")]
    public void Bad_arguments_are_refused_with_a_reason(string arg, string reason)
    {
        Assert.Null(ShellOptions.Parse(new[] { arg }, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_usage_names_every_option_and_script_command_and_keeps_the_test_scene_option_to_itself()
    {
        foreach (var item in new[]
        {
            "--data-dir DIR", "--seed N", "--fixed-dt SECONDS", "--size WxH", "--frames N", "--screenshot FILE",
            "--script FILE", "--headless", "--help",
            "press X Y", "move X Y", "release", "wait FRAMES", "waitsec SECONDS", "screenshot FILE", "key NAME", "quit",
            "@node X Z", "@ui PATH", "# starts a comment",
        })
            Assert.Contains(item, ShellOptions.Usage);
        // The option is left out of the help text but still parsed, as the next line shows.
        Assert.DoesNotContain("--scene", ShellOptions.Usage);
        Assert.Equal("Kestrove/Scenes/Demo", ShellOptions.Parse(new[] { "--scene", "Kestrove/Scenes/Demo" }, out _)!.Scene);
    }

    [Fact]
    public void A_value_that_looks_like_an_option_is_not_taken_as_the_value()
    {
        // Were --headless taken as the file name, Parse would succeed with a script of that name
        // and the run would not be headless.
        Assert.Null(ShellOptions.Parse(new[] { "--script", "--headless" }, out var error));
        Assert.Contains("--script needs", error);
    }
}
