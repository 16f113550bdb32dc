using System.Diagnostics;
using System.Text;
using Kestrove.Desktop;

namespace Kestrove.Desktop.Tests;

/// <summary>Skips a test when there is no display for a real window (the CI runs the tests under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Shell.HasDisplay(out var why)) Skip = $"needs a display for a real window ({why}); run the tests under xvfb-run -a";
    }
}

/// <summary>What a run of the built executable printed and how it ended.</summary>
public sealed record ShellRun(int ExitCode, string Stdout, string Stderr, string DataDir)
{
    public string Output => Stdout + Stderr;

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>Starts the built shell as a child process with its own throw-away data folder.</summary>
public static class ShellProcess
{
    public static string ExecutablePath
    {
        get
        {
            // The referenced executable is built next to the tests.
            var here = Path.Combine(AppContext.BaseDirectory, "Kestrove.dll");
            if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Kestrove.runtimeconfig.json"))) return here;
            throw new FileNotFoundException("the built shell (Kestrove.dll with its runtimeconfig) is not next to the tests", here);
        }
    }

    private static readonly List<string> s_dataDirs = new();

    static ShellProcess()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            lock (s_dataDirs)
                foreach (var dir in s_dataDirs)
                    try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }

    /// <summary>A fresh data folder, removed when the test run ends.</summary>
    public static string NewDataDir()
    {
        var dir = Directory.CreateTempSubdirectory("kestrove-desktop-").FullName;
        lock (s_dataDirs) s_dataDirs.Add(dir);
        return dir;
    }

    /// <summary>Runs the shell on the demo scene with the arguments; <paramref name="removeDisplay"/> takes DISPLAY and WAYLAND_DISPLAY away.</summary>
    public static ShellRun Run(IEnumerable<string> args, bool removeDisplay = false, string? dataDir = null, bool demoScene = true, int timeoutSeconds = 90)
    {
        dataDir ??= NewDataDir();
        var psi = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(ExecutablePath);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        if (demoScene)
        {
            // The shell opens the city once it exists; these runs look at the shell's own demo.
            psi.ArgumentList.Add("--scene");
            psi.ArgumentList.Add(DemoScene.Name);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (removeDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.Environment.Remove("KESTROVE_DATA_DIR");

        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the shell did not finish within {timeoutSeconds} s:\n{stdout}\n{stderr}");
        }
        p.WaitForExit();
        return new ShellRun(p.ExitCode, stdout.ToString(), stderr.ToString(), dataDir);
    }

    private static string DotnetHost
    {
        get
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
            if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
            return "dotnet";
        }
    }

    /// <summary>A file of the repository (such as <c>samples/showcase/default_city.data</c>), found from the test binaries upwards.</summary>
    public static string RepositoryFile(string relativePath)
    {
        var root = AppContext.BaseDirectory;
        for (var d = new DirectoryInfo(root); d != null; d = d.Parent)
        {
            var file = Path.Combine(d.FullName, relativePath);
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException(relativePath + " not found above " + root);
    }

    public static string WriteScript(string dataDir, string text)
    {
        var path = Path.Combine(dataDir, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }
}
