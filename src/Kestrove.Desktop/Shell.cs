using System.Diagnostics;
using System.Numerics;
using Kestrove.Content;
using Kestrove.Desktop.Rendering;
using Kestrove.Desktop.Scripting;
using Raylib_cs;
using Kestrove.Content.Scenes;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Camera = Kestrove.Engine.Drawing.Camera;

namespace Kestrove.Desktop;

/// <summary>
/// The executable: reads the command line, opens the window (or runs without one), feeds mouse, keys and
/// frame time to the engine, steps it and draws. Exit codes: 0 done, 2 bad command line or no display,
/// 3 bad script line.
/// </summary>
internal sealed class Shell : IScriptHost, IDisposable
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;
    public const int ExitScript = 3;
    public const int ExitFailure = 1;
    public const string MainScene = "Kestrove/Scenes/MainScene";

    private const float MinFieldOfView = 15f;
    private const float MaxFieldOfView = 80f;

    private readonly ShellOptions _options;
    private readonly FrameTimer _timer = new();
    private Runtime? _runtime;
    private bool _window;
    private TextureCache? _textures;
    private SceneRenderer? _scene;
    private UIRenderer? _ui;
    private ScriptRunner? _script;
    private RunStats? _stats;
    private bool _down;
    private Vector2 _pointer;
    private string? _pendingScreenshot;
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

    private int Run()
    {
        SceneWarmUp.Start(window: !_options.Headless, _options.Scene); // compiling and model meshes on other threads from here on
        List<ScriptCommand>? commands = null;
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
                commands = ScriptParser.Parse(text);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"Kestrove: {e.Message} ({_options.Script})");
                Console.WriteLine(_timer.Summary);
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

        _runtime = new Runtime(new RuntimeOptions
        {
            Seed = _options.Seed ?? Environment.TickCount,
            ScreenWidth = _options.Width,
            ScreenHeight = _options.Height,
            DataDirectory = _options.DataDir,
            LogToConsole = true,
            LogToFile = true,
        });

        // From here on the data folder is known: a crash is written to its crash log.
        Kestrove.Game.core.CrashReport.Install();
        if (!_options.Headless && !OpenWindow()) return ExitUsage;
        Console.CancelKeyPress += OnCancel;
        if (commands != null) _script = new ScriptRunner(commands);
        if (_options.Stats) _stats = new RunStats();

        int exit = ExitOk;
        try
        {
            _runtime.LoadScene(scene);
            if (_options.Cars > 0) MeasuredTraffic.Place(_options.Cars, _options.Seed ?? 0);
            _scene?.Prepare(_runtime); // the batches and the first drawing's one-time costs, before any frame is shown
            Log.Info($"Kestrove started: scene '{scene}', {(_window ? $"window {_options.Width}x{_options.Height}" : "headless")}, data '{Paths.PersistentDataPath}'");
            exit = Loop();
            if (exit == ExitOk && _options.Screenshot != null) Screenshot(_options.Screenshot);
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
            Console.WriteLine(_timer.Summary);
            if (_stats != null) Console.WriteLine(_stats.Summary);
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

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Kestrove");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Kestrove: the window could not be opened on this display. Run with --headless, or under xvfb-run -a.");
            return false;
        }
        _window = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
        Raylib.SetWindowMinSize(320, 240);
        int fps = 0;
        if (!_options.Unattended)
        {
            int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            fps = rate is >= 30 and <= 360 ? rate : 60;
        }
        Raylib.SetTargetFPS(fps);
        _textures = new TextureCache();
        _scene = new SceneRenderer(_textures);
        _ui = new UIRenderer(_textures);
        return true;
    }

    private int Loop()
    {
        var rt = _runtime!;
        long last = Stopwatch.GetTimestamp();
        int frames = 0;
        while (!_stop)
        {
            if (_window && Raylib.WindowShouldClose()) break;
            if (_options.Frames is int limit && frames >= limit) break;

            // A script's own screenshots are taken here, before the frame's clock starts.
            if (_script != null)
            {
                try
                {
                    if (!_script.BeforeFrame(this)) break;
                }
                catch (ScriptException e)
                {
                    Log.Error($"{e.Message} ({_options.Script})");
                    return ExitScript;
                }
            }
            _timer.BeginFrame();
            _stats?.BeginFrame();

            if (_window)
            {
                rt.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                ReadKeyboard();
            }
            // Runs of a set length ignore the real mouse, so that they come out the same every time.
            if (_window && !_options.Unattended)
            {
                ReadWheel();
                _down = Raylib.IsMouseButtonDown(MouseButton.Left);
                _pointer = GlSpace.WindowToScreen(Raylib.GetMousePosition(), rt.Screen.Height);
            }
            rt.Input.SetPointer(_down, _pointer);
            if (frames == 0 && _options.Zoom != 0) rt.Input.AddScroll(_options.Zoom);

            long now = Stopwatch.GetTimestamp();
            float measured = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            rt.Frame(_options.StepSeconds ?? Math.Clamp(measured, 0f, 0.25f));
            _stats?.AfterLogic();
            frames++;

            if (_window) DrawFrame();
            else if (!_options.Unattended) Thread.Sleep(16); // headless play keeps to real time instead of spinning
            _timer.EndFrame();
            _stats?.EndFrame(_scene);
        }
        return ExitOk;
    }

    private void DrawFrame()
    {
        var rt = _runtime!;
        Raylib.BeginDrawing();
        try
        {
            _scene!.Draw(rt, rt.Screen.Width, rt.Screen.Height);
            _ui!.Draw(rt);
        }
        catch (Exception e)
        {
            // A drawing fault must not end the game; say it once per kind.
            ReportDrawFault(e);
        }
        if (_pendingScreenshot != null)
        {
            Capture(_pendingScreenshot);
            _pendingScreenshot = null;
        }
        Raylib.EndDrawing();
    }

    private readonly HashSet<string> _faults = new();

    private void ReportDrawFault(Exception e)
    {
        if (_faults.Add(e.GetType().Name + e.Message)) Log.Exception(e, "drawing the frame failed");
    }

    private static readonly (KeyboardKey raylib, Key key)[] s_keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.F12, Key.F12), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Delete, Key.Delete),
    };

    private void ReadKeyboard()
    {
        var input = _runtime!.Input;
        foreach (var (rk, key) in s_keys)
        {
            if (Raylib.IsKeyPressed(rk))
            {
                input.PressKey(key, held: true);
                if (key == Key.F12) RequestDataFolderScreenshot();
            }
            else if (Raylib.IsKeyPressedRepeat(rk) && key is Key.Backspace or Key.Delete or Key.Left or Key.Right)
            {
                input.PressKey(key);
            }
            if (Raylib.IsKeyReleased(rk)) input.ReleaseKey(key);
        }
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.TypeText(char.ConvertFromUtf32(c));
    }

    private void ReadWheel()
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel == 0f) return;
        _runtime!.Input.AddScroll(wheel);
        // Over the UI the wheel scrolls lists instead; a scene with its own zoom (the city) handles the wheel itself.
        if (!UIEventSystem.PointerOverUI && _runtime!.FindAll<Kestrove.Game.input.CameraZoom>().Count == 0) Zoom(Camera.Main, wheel);
    }

    /// <summary>The wheel narrows or widens the main camera's view, within limits (a camera set outside them only moves towards them).</summary>
    internal static void Zoom(Camera? cam, float wheelSteps)
    {
        if (cam == null || wheelSteps == 0f) return;
        float fov = cam.FieldOfView;
        float next = fov * MathF.Pow(0.9f, wheelSteps);
        next = wheelSteps > 0 ? MathF.Max(next, MathF.Min(fov, MinFieldOfView)) : MathF.Min(next, MathF.Max(fov, MaxFieldOfView));
        cam.FieldOfView = next;
    }

    private void RequestDataFolderScreenshot()
    {
        var file = Path.Combine(Paths.PersistentDataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (_window) _pendingScreenshot = file;
        else Log.Warning("screenshot skipped: there is no window in a headless run");
    }

    // ---------------------------------------------------------------- IScriptHost

    public int WindowHeight => _runtime!.Screen.Height;

    public float StepSeconds => _options.StepSeconds ?? 1f / 60f;

    public void SetPointer(bool down, Vector2 screen)
    {
        _down = down;
        _pointer = screen;
    }

    public void PressKey(Key key)
    {
        _runtime!.Input.PressKey(key);
        if (key == Key.F12) RequestDataFolderScreenshot();
    }

    /// <summary>Draws the scene as it stands (without stepping the game) and writes it out.</summary>
    public void Screenshot(string file)
    {
        if (!_window)
        {
            Log.Warning($"screenshot '{file}' skipped: there is no window in a headless run");
            return;
        }
        _pendingScreenshot = file;
        DrawFrame();
    }

    /// <summary>Reads the frame just drawn (before it is shown) and writes it as an RGB PNG.</summary>
    private static unsafe void Capture(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            byte* png = Raylib.ExportImageToMemory(image, ext, &size);
            if (png == null || size <= 0)
            {
                Log.Error($"screenshot '{file}' could not be encoded");
                return;
            }
            try
            {
                var full = Path.GetFullPath(file);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size).ToArray());
                Log.Info($"screenshot saved: {full}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"screenshot '{file}' could not be written: {e.Message}");
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _ui?.Dispose();
        _scene?.Dispose();
        _textures?.Dispose();
        if (_window) Raylib.CloseWindow();
        _runtime?.Dispose();
    }
}
