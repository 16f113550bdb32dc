using Kestrove.Content;
using Kestrove.Desktop.Rendering;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Desktop;

/// <summary>
/// The executable: reads the command line, opens the window (or runs without one) and runs the engine's frame
/// loop with the window plugged in. Exit codes: 0 done, 2 bad command line or no display, 3 bad script line.
/// </summary>
internal sealed class Shell : IDisposable
{
    public const int ExitOk = FrameLoop.ExitOk;
    public const int ExitUsage = 2;
    public const int ExitScript = FrameLoop.ExitScript;
    public const int ExitFailure = 1;
    public const string MainScene = "Kestrove/Scenes/MainScene";

    private readonly ShellOptions _options;
    private Runtime? _runtime;
    private WindowDevice? _window;
    private FrameLoop? _loop;
    private volatile bool _stop;

    private Shell(ShellOptions options) { _options = options; }

    public static int Start(string[] args)
    {
        var options = ShellOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Kestrove: " + error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(ShellOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(ShellOptions.Usage);
            return ExitOk;
        }
        using var shell = new Shell(options);
        return shell.Run();
    }

    /// <summary>Where the clock of a monkey run starts when none is given: 14 March 2026, 09:30 UTC.</summary>
    public const long DefaultMonkeyClock = 1773480600;

    private int Run()
    {
        SceneWarmUp.Start(window: !_options.Headless, _options.Scene); // compiling and model meshes on other threads from here on
        ScriptRunner? script = null;
        (int? seed, long? clock) scripted = (null, null);
        if (_options.Script != null && _options.Monkey != null)
        {
            Console.Error.WriteLine("Kestrove: --script and --monkey cannot run together");
            return ExitUsage;
        }
        if (_options.Script != null)
        {
            string text;
            try
            {
                text = File.ReadAllText(_options.Script);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A script that is not there is a fault of the command line, not of a line in it.
                Console.Error.WriteLine($"Kestrove: cannot read the script '{_options.Script}': {e.Message}");
                return ExitUsage;
            }
            try
            {
                var commands = ScriptParser.Parse(text);
                scripted = ScriptParser.Settings(commands);
                script = new ScriptRunner(commands, _options.Script);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"Kestrove: {e.Message} ({_options.Script})");
                Console.WriteLine(new FrameTimer().Summary);
                return ExitScript;
            }
        }

        if (!_options.Headless && !HasDisplay(out var why))
        {
            Console.Error.WriteLine(
                $"Kestrove: no display to open the window on ({why}). Run with --headless to play without a window, " +
                "or start it on a virtual display, for example: xvfb-run -a dotnet run --project src/Kestrove.Desktop");
            return ExitUsage;
        }

        RegisterScenes();
        string scene = _options.Scene ?? (Scenes.Has(MainScene) ? MainScene : DemoScene.Name);
        if (!Scenes.Has(scene))
        {
            Console.Error.WriteLine($"Kestrove: no scene named '{scene}' is registered");
            return ExitUsage;
        }

        int seed = _options.Seed ?? scripted.seed ?? Environment.TickCount;
        long? clock = _options.Clock ?? scripted.clock ?? (_options.Monkey != null ? DefaultMonkeyClock : null);
        _runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            ScreenWidth = _options.Width,
            ScreenHeight = _options.Height,
            DataDirectory = _options.DataDir,
            LogToConsole = true,
            LogToFile = true,
        });

        if (clock is long start)
        {
            // Every time the game reads starts there and moves on with game time, so a run can be repeated.
            var runtime = _runtime;
            var origin = Kestrove.Game.core.Utils.FromUnixTime(start);
            Kestrove.Game.core.Utils.Clock = () => origin.AddSeconds(runtime.Clock.Time);
        }

        // From here on the data folder is known: a crash is written to its crash log.
        Kestrove.Game.core.CrashReport.Install();
        if (!_options.Headless)
        {
            _window = WindowDevice.Open(_options.Width, _options.Height, capFrameRate: !_options.Unattended);
            if (_window == null) return ExitUsage;
            if (_options.Stats) _window.Stats = new RunStats();
            _window.ScenePicture = _options.ScenePicture;
        }
        _loop = new FrameLoop(_runtime, _window, _options.StepSeconds) { LivePointer = !_options.Unattended };
        Console.CancelKeyPress += OnCancel;

        int exit = ExitOk;
        try
        {
            _runtime.LoadScene(scene);
            // Started before the first frame, with or without a window, so both run the same steps in the same order.
            _runtime.StartLoaded();
            if (_options.Cars > 0) MeasuredTraffic.Place(_options.Cars, _options.Seed ?? 0);
            _window?.Prepare(_runtime); // the batches, pictures and fonts of the first drawing, before any frame is shown
            if (_options.Zoom != 0) _runtime.Input.AddScroll(_options.Zoom); // taken by the first frame
            Log.Info($"Kestrove started: scene '{scene}', {(_window != null ? $"window {_options.Width}x{_options.Height}" : "headless")}, data '{Paths.PersistentDataPath}'");
            if (_options.Monkey is int monkeyFrames)
            {
                var outFile = _options.MonkeyOut ?? Path.Combine(Paths.PersistentDataPath, $"monkey-{seed}.txt");
                Log.Info($"monkey: {monkeyFrames} frames, seed {seed}, clock {clock}");
                exit = new Monkey.MonkeyRun(_loop, seed, clock ?? DefaultMonkeyClock, outFile).Run(monkeyFrames, () => _stop);
            }
            else if (_options.Check)
            {
                using var rules = new Monkey.CityRules();
                string? fault = null;
                int frame = 0;
                // Checked every half second of frames and at the end: reading the profile file each frame is wasteful.
                exit = _loop.Run(_options.Frames, script, () => _stop || (++frame % 30 == 0 && (fault = rules.Check(_runtime)) != null),
                    paceHeadless: false);
                fault ??= rules.Check(_runtime);
                if (exit == ExitOk && fault != null)
                {
                    Log.Error("check: a rule is broken: " + fault);
                    exit = Monkey.MonkeyRun.ExitFault;
                }
            }
            else
            {
                exit = _loop.Run(_options.Frames, script, () => _stop, paceHeadless: _window == null && !_options.Unattended);
            }
            if (exit == ExitOk && _options.Screenshot != null) _loop.Screenshot(_options.Screenshot);
        }
        catch (Exception e)
        {
            // The engine already keeps a failing behaviour from stopping the frame; this is a fault in the
            // scene itself or in the shell. Say what it was instead of dying with a bare stack trace.
            Log.Exception(e, "the game stopped");
            exit = ExitFailure;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            Console.WriteLine(_loop.Timer.Summary);
            if (_window?.Stats is { } stats) Console.WriteLine(stats.Summary);
            Log.Flush();
        }
        return exit;
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _stop = true;
    }

    /// <summary>
    /// The graphics library ends the process when it cannot reach a display, so look first. On Linux a window
    /// needs an X11 or Wayland display named in the environment.
    /// </summary>
    internal static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "$DISPLAY is not set";
            return false;
        }
        // A local display ":N" has its socket in /tmp/.X11-unix; a missing socket means no server is there.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && Directory.Exists("/tmp/.X11-unix") && !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                reason = $"no X server is listening on DISPLAY={display}";
                return false;
            }
        }
        return true;
    }

    /// <summary>The game's scenes, templates and materials, then the shell's own scenes.</summary>
    private static void RegisterScenes()
    {
        try
        {
            KestroveContent.Register();
        }
        catch (Exception e)
        {
            // Without the city the shell still opens its demo, which shows that drawing works.
            Log.Exception(e, "the game's content could not be registered");
        }
        DemoScene.Register();
    }

    public void Dispose()
    {
        _window?.Dispose();
        _runtime?.Dispose();
    }
}
