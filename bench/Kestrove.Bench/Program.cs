using BenchmarkDotNet.Running;
using Kestrove.Desktop;

namespace Kestrove.Bench;

/// <summary>
/// Runs the benchmarks picked by the usual BenchmarkDotNet arguments (--filter, --job, --list ...), or one of
/// the drawing's tools: <c>frames</c> (the window's frame times on the measured cities, see <see cref="FrameRuns"/>),
/// <c>fullcity FOLDER</c> (writes the full-city profile, see <see cref="FullCity"/>), <c>budget</c> (where a city's
/// triangles go, see <see cref="ModelBudget"/>), <c>imagediff</c> and <c>crop</c> (screenshots compared and blown
/// up, see <see cref="ImageDiff"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameRuns.Run(args[1..]);
        if (args.Length > 0 && args[0] == "imagediff") return ImageDiff.Run(args[1..]);
        if (args.Length > 0 && args[0] == "crop") return ImageDiff.Crop(args[1..]);
        if (args.Length > 0 && args[0] == "budget") return ModelBudget.Run(args[1..]);
        if (args.Length > 0 && args[0] == "fullcity")
        {
            FullCity.Write(args.Length > 1 ? args[1] : Path.Combine("samples", "fullcity"));
            return 0;
        }
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        foreach (var s in summaries)
            if (s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) return 1;
        return 0;
    }
}
