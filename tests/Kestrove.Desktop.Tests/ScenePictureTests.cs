using System.Text.RegularExpressions;

namespace Kestrove.Desktop.Tests;

/// <summary>
/// A still scene is kept as a picture between frames and only what moves is drawn over it. Whatever a session
/// does to the city (buildings placed and upgraded, roads drawn, cars driving in behind buildings, the view
/// zoomed and panned), every frame must come out exactly as if the whole scene had been drawn.
/// </summary>
public class ScenePictureTests
{
    private static readonly Regex s_stats = new(@"steady frames (\d+),.*static scene drawn in (\d+) frames");

    [DisplayFact]
    public void A_session_shows_the_same_pixels_whether_the_still_scene_is_kept_or_drawn_every_frame()
    {
        var session = File.ReadAllText(ShellProcess.RepositoryFile(Path.Combine("samples", "scripts", "first-city.txt"))) + """

            # The view moves and rests: zoomed in, panned, zoomed out again.
            wheel 4
            wait 20
            screenshot shots/view-1-zoomed.png
            press 640 420
            wait 2
            move 560 380
            wait 2
            move 480 340
            wait 2
            release
            wait 20
            screenshot shots/view-2-panned.png
            wheel -6
            wait 20
            screenshot shots/view-3-out.png
            """;
        var kept = Run(session, "keep");
        var drawn = Run(session, "redraw");

        var keptStats = s_stats.Match(kept.Stdout);
        Assert.True(keptStats.Success, kept.ToString());
        Assert.True(int.Parse(keptStats.Groups[2].Value) < int.Parse(keptStats.Groups[1].Value) / 4,
            "the kept run drew the static scene in most frames, so the picture was hardly used:\n" + keptStats.Value);

        var shots = Directory.GetFiles(Path.Combine(kept.DataDir, "shots"), "*.png").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(15, shots.Count);
        foreach (var shot in shots)
        {
            // Same pixels, same encoder: the same bytes.
            var a = File.ReadAllBytes(Path.Combine(kept.DataDir, "shots", shot!));
            var b = File.ReadAllBytes(Path.Combine(drawn.DataDir, "shots", shot!));
            Assert.True(a.AsSpan().SequenceEqual(b), $"{shot} differs between the kept picture and the scene drawn whole");
        }
    }

    private static ShellRun Run(string session, string picture)
    {
        var dir = ShellProcess.NewDataDir();
        var script = ShellProcess.WriteScript(dir, session);
        var run = ShellProcess.Run(new[] { "--script", script, "--scene-picture", picture, "--stats" }, dataDir: dir, demoScene: false, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }
}
