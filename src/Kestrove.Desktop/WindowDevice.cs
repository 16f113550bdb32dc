using Kestrove.Desktop.Rendering;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Raylib_cs;
using Camera = Kestrove.Engine.Drawing.Camera;

namespace Kestrove.Desktop;

/// <summary>
/// The desktop window plugged into the engine's frame loop: it reads the window size, the keys, the wheel and
/// (when the loop takes the live pointer) the left mouse button as the single touch, and draws the scene with
/// the screen UI on top.
/// </summary>
internal sealed class WindowDevice : IFrameDevice
{
    private const float MinFieldOfView = 15f;
    private const float MaxFieldOfView = 80f;

    private readonly TextureCache _textures;
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private readonly HashSet<string> _faults = new();
    private string? _pendingCapture;

    private WindowDevice()
    {
        _textures = new TextureCache();
        _scene = new SceneRenderer(_textures);
        _ui = new UIRenderer(_textures);
        TextMetrics.Measurer = _ui.TextMeasurer; // labels lay out with the fonts they are drawn with
    }

    /// <summary>Opens the window; nothing (with the reason on the error stream) when the display refuses it.</summary>
    public static WindowDevice? Open(int width, int height, bool capFrameRate)
    {
        NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Kestrove");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Kestrove: the window could not be opened on this display. Run with --headless, or under xvfb-run -a.");
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
        Raylib.SetWindowMinSize(320, 240);
        int fps = 0;
        if (capFrameRate)
        {
            int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            fps = rate is >= 30 and <= 360 ? rate : 60;
        }
        Raylib.SetTargetFPS(fps);
        return new WindowDevice();
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>How the still part of the scene is drawn (other than the default only for measuring and checking).</summary>
    public ScenePicture ScenePicture
    {
        get => _scene.Picture;
        set => _scene.Picture = value;
    }

    /// <summary>Start-up and steady-frame figures of a measuring run (<c>--stats</c>); nothing otherwise.</summary>
    public RunStats? Stats { get; set; }

    /// <summary>
    /// Draws the world once into the back buffer, which is never shown (the first frame clears it): the scene's
    /// batches, the UI's pictures and font atlases and the graphics library's first-use costs then fall before
    /// the window shows anything, rather than into a frame.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        _scene.Prepare(runtime);
        try
        {
            _ui.Prepare(runtime);
        }
        catch (Exception e)
        {
            // The first frame draws it again and reports what still fails there.
            Log.Exception(e, "preparing the screen UI failed");
        }
        Rlgl.DrawRenderBatchActive();
        GlFlush.Finish();
    }

    public void Poll(FrameLoop loop)
    {
        Stats?.BeginFrame();
        var rt = loop.Runtime;
        rt.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ReadKeyboard(loop);
        // Runs driven by a script or of a set length ignore the real mouse, so they come out the same every time.
        if (!loop.LivePointer) return;
        ReadWheel(rt);
        loop.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), GlSpace.WindowToScreen(Raylib.GetMousePosition(), rt.Screen.Height));
    }

    public void Draw(Runtime runtime)
    {
        Stats?.AfterLogic();
        DrawFrame(runtime);
        Stats?.EndFrame(_scene);
    }

    private void DrawFrame(Runtime runtime)
    {
        Raylib.BeginDrawing();
        try
        {
            _scene.Draw(runtime, runtime.Screen.Width, runtime.Screen.Height);
            _ui.Draw(runtime);
        }
        catch (Exception e)
        {
            // A drawing fault must not end the game; say it once per kind.
            if (_faults.Add(e.GetType().Name + e.Message)) Log.Exception(e, "drawing the frame failed");
        }
        if (_pendingCapture != null)
        {
            WritePng(_pendingCapture);
            _pendingCapture = null;
        }
        Raylib.EndDrawing();
    }

    public bool Capture(string file)
    {
        _pendingCapture = file;
        var rt = Runtime.Current;
        if (rt != null) DrawFrame(rt);
        return true;
    }

    public void RequestCapture(string file) => _pendingCapture = file;

    private static readonly (KeyboardKey raylib, Key key)[] s_keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.F12, Key.F12), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
    };

    private static void ReadKeyboard(FrameLoop loop)
    {
        var input = loop.Runtime.Input;
        foreach (var (rk, key) in s_keys)
        {
            if (Raylib.IsKeyPressed(rk))
            {
                input.PressKey(key, held: true);
                if (key == Key.F12) loop.RequestDataFolderScreenshot();
            }
            else if (Raylib.IsKeyPressedRepeat(rk) && key is Key.Backspace or Key.Delete or Key.Left or Key.Right)
            {
                input.PressKey(key);
            }
            if (Raylib.IsKeyReleased(rk)) input.ReleaseKey(key);
        }
        // Either shift key holds Shift; it lets go only when both are up.
        if (Raylib.IsKeyPressed(KeyboardKey.LeftShift) || Raylib.IsKeyPressed(KeyboardKey.RightShift)) input.PressKey(Key.Shift, held: true);
        else if (!Raylib.IsKeyDown(KeyboardKey.LeftShift) && !Raylib.IsKeyDown(KeyboardKey.RightShift)) input.ReleaseKey(Key.Shift);
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.TypeText(char.ConvertFromUtf32(c));
    }

    private static void ReadWheel(Runtime rt)
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel == 0f) return;
        rt.Input.AddScroll(wheel);
        // Over the UI the wheel scrolls lists instead; a scene with its own zoom (the city) handles the wheel itself.
        if (!UIEventSystem.PointerOverUI && rt.FindAll<Kestrove.Game.input.CameraZoom>().Count == 0) Zoom(Camera.Main, wheel);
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

    /// <summary>Reads the frame just drawn (before it is shown) and writes it as an RGB PNG.</summary>
    private static unsafe void WritePng(string file)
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
        _ui.Dispose();
        _scene.Dispose();
        _textures.Dispose();
        Raylib.CloseWindow();
    }
}
