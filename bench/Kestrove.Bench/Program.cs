using BenchmarkDotNet.Running;
using Kestrove.Desktop;

namespace Kestrove.Bench;

/// <summary>Runs the benchmarks picked by the usual BenchmarkDotNet arguments (--filter, --job, --list ...).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        foreach (var s in summaries)
            if (s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) return 1;
        return 0;
    }
}
