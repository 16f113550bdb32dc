/*
 * Starts the shell through ShellProcess on a copied sample city and judges each run by its exit
 * code, its printed output and the city file it leaves behind. Showcase prepares a separate data
 * directory for each run, so what one run saves cannot reach the sample or the next run.
 */
using System.Text.RegularExpressions;

namespace Kestrove.Desktop.Tests;

/// <summary>The monkey and the rule check, run as a player runs the game: the built shell, headless.</summary>
public class MonkeyTests
{
    private static string Showcase()
    {
        var dir = ShellProcess.NewDataDir();
        // File.Copy throws if the target exists, so the directory has to arrive without a city in
        // it.
        File.Copy(ShellProcess.RepositoryFile(Path.Combine("samples", "showcase", "default_city.data")), Path.Combine(dir, "default_city.data"));
        return dir;
    }

    [Fact]
    public void A_short_monkey_on_the_showcase_city_breaks_no_rule_and_says_what_it_reached()
    {
        var dir = Showcase();
        var run = ShellProcess.Run(new[] { "--headless", "--monkey", "2400", "--seed", "5" }, dataDir: dir, demoScene: false, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Groups in order: actions, frames, controls pressed, controls in all. The checks below
        // read the first and the last.
        var summary = Regex.Match(run.Output, @"monkey: (\d+) actions, (\d+) frames .*?(\d+) of (\d+) controls pressed");
        Assert.True(summary.Success, run.ToString());
        Assert.True(int.Parse(summary.Groups[1].Value) > 50, summary.Value);
        Assert.True(int.Parse(summary.Groups[4].Value) > 0, "the monkey found no control to press: " + summary.Value);
    }

    [Fact]
    public void The_same_script_seed_and_clock_give_the_same_profile_bytes_and_the_check_passes()
    {
        const string script = "seed 9\nclock 1773480600\nwait 5\npress @node 10 38\nwaitsec 1.3\nmove @node 14 38\nwait 2\nmove @node 16 40\nwait 2\nrelease\nwait 2\nkey Enter\nwait 30\n";
        byte[] Play()
        {
            var dir = Showcase();
            var file = ShellProcess.WriteScript(dir, script);
            var run = ShellProcess.Run(new[] { "--headless", "--script", file, "--check" }, dataDir: dir, demoScene: false);
            Assert.True(run.ExitCode == 0, run.ToString());
            return File.ReadAllBytes(Path.Combine(dir, "default_city.data"));
        }
        // Play makes its own copy of the city, so the second run cannot start from what the first
        // one saved.
        var first = Play();
        Assert.Equal(first, Play());
        // Two runs that did nothing would also be equal, so the saved text is searched too.
        Assert.Contains("\"x\":14", System.Text.Encoding.UTF8.GetString(first)); // the home moved
    }

    [Fact]
    public void The_check_reports_a_broken_city_with_exit_code_4()
    {
        var dir = Showcase();
        // A stock below zero is a rule the city must never break; a file that says so starts broken.
        var path = Path.Combine(dir, "default_city.data");
        // Replace leaves the text unchanged if the sample has no such entry, and the city would
        // then start without this broken stock.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"Nails\":0", "\"Nails\":-5"));
        var run = ShellProcess.Run(new[] { "--headless", "--script", ShellProcess.WriteScript(dir, "wait 40\n"), "--check" }, dataDir: dir, demoScene: false);
        Assert.True(run.ExitCode == 4, run.ToString());
        Assert.Contains("nails is -5", run.Output);
    }
}
