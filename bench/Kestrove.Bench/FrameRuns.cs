/*
 * Runs the built shell once per case and repetition, reads its timings from the text it prints,
 * and writes a table of medians. Run parses the options, finds the sample cities and builds the
 * case list, then calls RunOnce for each case in turn. RunOnce starts the shell in a temporary
 * data folder and hands its output to Parse, which turns two printed lines into a Result. Table
 * then reduces the collected results to medians and divides by those of the first case, so the
 * empty window has to stay at the head of the list.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Kestrove.Desktop;

namespace Kestrove.Bench;

/// <summary>
/// The window's frame times, measured where players see them: the built shell run as a child process with
/// <c>--frames</c> and <c>--stats</c> on an empty window, the default city (a new data folder), the showcase
/// city, the full city (<see cref="FullCity"/>) alone, with 25 and 100 more cars on its roads, and drawn whole
/// every frame as while the view moves (<c>--scene-picture redraw</c>: a still view is kept as a picture). The cases
/// take turns within every repetition, so a machine that slows down or speeds up during the run touches all
/// of them alike, and the table gives the medians side by side with each case's ratio to the empty window.
/// <para>
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Kestrove.Bench -- frames</c>
/// (options: <c>--reps N</c>, <c>--warmup N</c> unmeasured rounds first, <c>--frames N</c>, <c>--size WxH</c>, <c>--only NAME,NAME</c>).
/// </para>
/// </summary>
public static class FrameRuns
{
    /// <summary>
    /// A null Scene, a null Profile or zero Cars leaves the matching argument or file out of the
    /// run. Cases are dictionary keys compared by value, so two with equal fields would make
    /// ToDictionary throw.
    /// </summary>
    private sealed record Case(string Name, string? Scene, string? Profile, int Cars, bool MovingView = false);

    /// <summary>
    /// Nearly every field is a double filled by position in Parse, so a changed order here compiles
    /// and silently mixes up the columns unless Parse changes with it.
    /// </summary>
    private sealed record Result(double Mean, double Worst, double StartUp, double FirstFrame, double WorstStart, double SteadyMean,
        double Triangles, double SceneTriangles, double StaticDrawn, double BatchCalls, double Draws, double Bytes, double Gen0, double Gen1, double Gen2, double Rebuilt, double RebuiltStart, double MedianBytes, double DrawBytes);

    /// <summary>
    /// Multiline lets ^ match at the start of any output line, not just the first. Groups 2 and 3,
    /// the mean and the worst time, are what Parse reads.
    /// </summary>
    private static readonly Regex s_closing = new(@"^frames (\d+), mean ([\d.]+) ms, worst ([\d.]+) ms", RegexOptions.Multiline);

    /// <summary>
    /// Returns 0 after printing the table and 2 for an unknown option or a missing display; a
    /// malformed value or a failing shell run ends in an exception instead.
    /// </summary>
    public static int Run(string[] args)
    {
        int reps = 5, frames = 600, warmup = 1;
        string size = "1280x720";
        HashSet<string>? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index, so the value is not read again as an option: for "--reps
            // 3 --size 800x600", Next takes index 1 and the loop goes on at 2. At the end of the
            // arguments the index stays put, so the message names the option that lacks its value.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--reps": reps = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--size": size = Next(); break;
                case "--only": only = new HashSet<string>(Next().Split(','), StringComparer.OrdinalIgnoreCase); break;
                default:
                    Console.Error.WriteLine($"frames: unknown option '{args[i]}' (--reps N, --warmup N, --frames N, --size WxH, --only NAME,NAME)");
                    return 2;
            }
        }
        // Checked before any child starts, so a missing display gives one clear message and not a
        // failed shell run.
        if (!Shell.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"frames: the window needs a display ({why}); run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return 2;
        }

        var samples = FindSamples();
        var cases = new List<Case>
        {
            new("empty window", DemoScene.EmptyName, null, 0),
            new("default city", null, null, 0),
            new("showcase city", null, Path.Combine(samples, "showcase", "default_city.data"), 0),
            new("full city", null, Path.Combine(samples, "fullcity", "default_city.data"), 0),
            new("full city + 25 cars", null, Path.Combine(samples, "fullcity", "default_city.data"), 25),
            new("full city + 100 cars", null, Path.Combine(samples, "fullcity", "default_city.data"), 100),
            new("full city, moving view", null, Path.Combine(samples, "fullcity", "default_city.data"), 0, MovingView: true),
        };
        // The empty window survives every filter because Table needs it as the divisor. Other
        // names match on any part, ignoring case: "cars" keeps the two cases with extra cars,
        // "full city" keeps four.
        if (only != null) cases = cases.Where(c => c.Name == "empty window" || only.Any(o => c.Name.Contains(o, StringComparison.OrdinalIgnoreCase))).ToList();

        Console.WriteLine($"{frames} frames at {size}, {reps} repetitions after {warmup} unmeasured, cases in turn; shell {Path.GetFileName(ShellPath)}");
        // The shell keeps a profile of what it compiles at start in the user's cache folder; a first round,
        // not counted, leaves one for every case, as any start after the first one finds it.
        for (int rep = 1; rep <= warmup; rep++)
            foreach (var c in cases) RunOnce(c, Math.Min(frames, 120), size);
        // Every case gets its list up front, so the loop below can add without checking for the
        // key.
        var results = cases.ToDictionary(c => c, _ => new List<Result>());
        for (int rep = 1; rep <= reps; rep++)
            foreach (var c in cases)
            {
                var r = RunOnce(c, frames, size);
                results[c].Add(r);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {rep}/{reps} {c.Name,-22} mean {r.Mean,6:0.00} ms, steady {r.SteadyMean,6:0.00} ms, start-up {r.StartUp,5:0} ms, first frame {r.FirstFrame,6:0.0} ms, {r.SceneTriangles,6:0} triangles"));
            }

        Console.WriteLine();
        Console.WriteLine(Table(cases, results));
        return 0;
    }

    private static string Table(List<Case> cases, Dictionary<Case, List<Result>> results)
    {
        static double Median(IEnumerable<double> values)
        {
            // Sorts into a new array, so the results keep their run order. Five values give v[2];
            // the four values 4, 1, 3, 2 sort to 1, 2, 3, 4 and give (2 + 3) / 2 = 2.5. No values,
            // as with --reps 0, give NaN, which reaches the table as it is.
            var v = values.OrderBy(x => x).ToArray();
            return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }
        var empty = results[cases[0]];
        // Both ratio columns divide by these: a mean of 4 ms against an empty window at 2 ms shows
        // as 2.00, with 1000 / 4 = 250 fps.
        double emptyMean = Median(empty.Select(r => r.Mean)), emptyStart = Median(empty.Select(r => r.StartUp));
        var sb = new StringBuilder();
        sb.AppendLine("| case | mean ms | x empty | fps | steady ms | worst start frame ms | start-up to first frame ms | x empty | scene triangles | triangles sent | static drawn (frames) | batch calls | one-by-one draws | B/frame (drawing) | median frame B | GC 0/1/2 | cells rebuilt |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var c in cases)
        {
            var rs = results[c];
            double mean = Median(rs.Select(r => r.Mean)), start = Median(rs.Select(r => r.StartUp));
            // The cells must follow the order of the header above. The invariant culture keeps the
            // decimal point whatever the machine's language.
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {c.Name} | {mean:0.00} | {mean / emptyMean:0.00} | {1000 / mean:0} | {Median(rs.Select(r => r.SteadyMean)):0.00} | {Median(rs.Select(r => r.WorstStart)):0.0} | " +
                $"{start:0} | {start / emptyStart:0.00} | {Median(rs.Select(r => r.SceneTriangles)):0} | {Median(rs.Select(r => r.Triangles)):0} | {Median(rs.Select(r => r.StaticDrawn)):0} | {Median(rs.Select(r => r.BatchCalls)):0} | {Median(rs.Select(r => r.Draws)):0} | " +
                $"{Median(rs.Select(r => r.Bytes)):0} ({Median(rs.Select(r => r.DrawBytes)):0}) | {Median(rs.Select(r => r.MedianBytes)):0} | {Median(rs.Select(r => r.Gen0)):0}/{Median(rs.Select(r => r.Gen1)):0}/{Median(rs.Select(r => r.Gen2)):0} | {Median(rs.Select(r => r.Rebuilt)):0} |"));
        }
        sb.Append("mean: all frames of the run, as the shell's closing line; steady: after the first ").Append(Kestrove.Desktop.Rendering.RunStats.StartFrames)
          .Append(" frames (the start), where triangles, calls, draws, bytes, collections and rebuilt cells are counted per frame or in total; ")
          .Append("scene triangles: what a frame shows, drawn or copied from the kept picture of the still scene; static drawn: steady frames that drew the static scene.");
        return sb.ToString();
    }

    private static Result RunOnce(Case c, int frames, string size)
    {
        // A new folder per run keeps anything one run saves there from changing the next.
        var dir = Directory.CreateTempSubdirectory("kestrove-frames-").FullName;
        try
        {
            // The shell gets a copy, so the sample itself stays as it was whatever the run writes.
            if (c.Profile != null) File.Copy(c.Profile, Path.Combine(dir, "default_city.data"));
            // Redirecting the streams and changing the environment both require UseShellExecute to
            // be false.
            var psi = new ProcessStartInfo(DotnetHost)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = dir,
            };
            // ArgumentList passes each entry as one argument, so paths with spaces need no
            // quoting. --stats has to stay, since Parse rejects output without a stats line, and
            // the fixed seed is the same for every run.
            foreach (var a in new[] { "exec", ShellPath, "--data-dir", dir, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", size, "--seed", "1", "--stats" })
                psi.ArgumentList.Add(a);
            if (c.Scene != null) { psi.ArgumentList.Add("--scene"); psi.ArgumentList.Add(c.Scene); }
            if (c.Cars > 0) { psi.ArgumentList.Add("--cars"); psi.ArgumentList.Add(c.Cars.ToString(CultureInfo.InvariantCulture)); }
            if (c.MovingView) { psi.ArgumentList.Add("--scene-picture"); psi.ArgumentList.Add("redraw"); }
            // The child inherits this process's environment; removing the variable leaves
            // --data-dir as the one folder setting it is given.
            psi.Environment.Remove("KESTROVE_DATA_DIR");
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("the shell did not start");
            // Error output is drained in the background while standard output is read to its end.
            // Reading them one after the other could hang: the child would block on a full error
            // pipe while this side waits for standard output to close.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // One failed run stops the whole measurement, and both streams go into the message
            // because the folder is deleted on the way out.
            if (p.ExitCode != 0) throw new InvalidOperationException($"{c.Name}: the shell exited {p.ExitCode}\n{stdout}\n{stderr.Result}");
            return Parse(c, stdout);
        }
        finally
        {
            // A file still held open must not replace the result, or the exception already on its
            // way, with a clean-up error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static Result Parse(Case c, string stdout)
    {
        var closing = s_closing.Match(stdout);
        var statsLine = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("stats:", StringComparison.Ordinal));
        // Both lines are needed, so a shell that exits with 0 but prints only one of them still
        // counts as a failure.
        if (!closing.Success || statsLine == null) throw new InvalidOperationException($"{c.Name}: no closing line or no stats line\n{stdout}");
        double D(Match m, int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        double S(string name)
        {
            // The name must be followed by one space and a number, so "cells rebuilt" does not
            // match "cells rebuilt at start 12". The match may begin inside a longer name and the
            // first one wins, so the order of fields in the stats line matters for names such as
            // "triangles".
            var m = Regex.Match(statsLine, Regex.Escape(name) + @" ([\d.]+)");
            if (!m.Success) throw new InvalidOperationException($"{c.Name}: '{name}' missing from the stats line: {statsLine}");
            return D(m, 1);
        }
        // Yields the counts of the three collector generations. Without a match the groups are
        // empty and parsing them throws, so a missing part never passes as zero.
        var gc = Regex.Match(statsLine, @"collections (\d+)/(\d+)/(\d+)");
        return new Result(D(closing, 2), D(closing, 3), S("start-up"), S("first frame"), S("worst start frame"), SteadyMean(statsLine),
            S("triangles"), S("scene triangles"), S("static scene drawn in"), S("batch calls"), S("one-by-one draws"), S("allocated"),
            D(gc, 1), D(gc, 2), D(gc, 3), S("cells rebuilt"), S("cells rebuilt at start"), S("median frame"), S("drawing"));
    }

    private static double SteadyMean(string statsLine)
    {
        // "steady frames 480, mean 3.21 ms" gives 3.21. Unlike the fields read through S, this one
        // may be absent: it becomes NaN and the run still counts.
        var m = Regex.Match(statsLine, @"steady frames \d+, mean ([\d.]+) ms");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    private static string ShellPath
    {
        get
        {
            // Run prints this path's file name before the first round, so a missing shell is
            // reported before any process starts.
            var here = Path.Combine(AppContext.BaseDirectory, "Kestrove.dll");
            if (File.Exists(here)) return here;
            throw new FileNotFoundException("the built shell is not next to the benchmarks", here);
        }
    }

    /// <summary>The repository's samples folder, found upward from the benchmark's build folder.</summary>
    private static string FindSamples()
    {
        // Climbs one folder at a time until the parent of the root is null. Testing for the full
        // city's file, not just the folder, passes over an unrelated "samples" folder on the way
        // up.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var samples = Path.Combine(dir.FullName, "samples");
            if (File.Exists(Path.Combine(samples, "fullcity", "default_city.data"))) return samples;
        }
        throw new DirectoryNotFoundException("samples/fullcity/default_city.data not found above " + AppContext.BaseDirectory + "; write it with: -- fullcity samples/fullcity");
    }

    private static string DotnetHost
    {
        get
        {
            // The shell is a dll and needs the dotnet host to run it. The variable wins if its
            // file exists; next comes this process itself, but only when it is dotnet, since a
            // benchmark started from its own executable could not run "exec"; last is whatever
            // "dotnet" the system's search path finds.
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            return Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }
}
