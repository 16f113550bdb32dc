using System.Globalization;
using System.Numerics;
using System.Text;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;

namespace Kestrove.Desktop.Monkey;

/// <summary>
/// Random play that tests the game as a player would: taps, long presses, drags and pans on the city, wheel
/// turns, Esc and Enter, and presses on every control the screen offers (buttons, cards, toggles, list rows,
/// inputs with typed text), weighted so it also reaches the deep screens. Every action is written as script
/// lines and played through the script runner, so the script of a run replays it exactly; after each action
/// the <see cref="CityRules"/> are checked, and the first broken one ends the run.
/// </summary>
internal sealed class MonkeyRun
{
    public const int ExitFault = 4;

    private readonly FrameLoop _loop;
    private readonly Random _rng;
    private readonly int _seed;
    private readonly long _clock;
    private readonly string _outFile;
    private readonly List<string> _lines = new();
    private readonly HashSet<string> _seenControls = new();
    private readonly HashSet<string> _pressedControls = new();
    private readonly List<Component> _controls = new();
    private readonly List<UIRaycastHit> _hits = new();
    private int _frames;

    public MonkeyRun(FrameLoop loop, int seed, long clock, string outFile)
    {
        _loop = loop;
        _seed = seed;
        _clock = clock;
        _outFile = outFile;
        _rng = new Random(seed);
    }

    public int Actions { get; private set; }

    public string? Fault { get; private set; }

    /// <summary>Plays until <paramref name="frames"/> frames have run or a rule breaks; the exit code of the run.</summary>
    public int Run(int frames, Func<bool> stop)
    {
        using var rules = new CityRules();
        long memoryStart = GC.GetTotalMemory(true);
        // The first frames bring the city up; they are part of the script like everything else.
        Play(new[] { "wait 3" });
        while (_frames < frames && !stop() && _loop.Device?.CloseRequested != true)
        {
            var action = NextAction();
            Play(action);
            Actions++;
            Fault = rules.Check(_loop.Runtime);
            if (Fault != null) break;
        }
        long memoryEnd = GC.GetTotalMemory(true);
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"monkey: {Actions} actions, {_frames} frames ({_frames * _loop.StepSeconds / 60f:0.0} minutes of game time), " +
            $"{_pressedControls.Count} of {_seenControls.Count} controls pressed, memory {memoryStart / 1048576.0:0.0} MB at start, {memoryEnd / 1048576.0:0.0} MB at the end");
        Log.Info(summary);
        if (Fault == null) return FrameLoop.ExitOk;
        WriteScript();
        Log.Error($"monkey: action {Actions} broke a rule: {Fault}; the script that replays it is '{_outFile}'");
        return ExitFault;
    }

    /// <summary>The controls pressed so far, by scene path (for the closing summary and tests).</summary>
    public IReadOnlyCollection<string> PressedControls => _pressedControls;

    public IReadOnlyCollection<string> SeenControls => _seenControls;

    private void Play(IEnumerable<string> lines)
    {
        var text = string.Join("\n", lines);
        var runner = new ScriptRunner(ScriptParser.Parse(text), "monkey");
        _lines.AddRange(lines);
        while (runner.BeforeFrame(_loop))
        {
            _loop.Timer.BeginFrame();
            _loop.Step();
            _loop.Timer.EndFrame();
            _frames++;
        }
    }

    private void WriteScript()
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Written by the monkey: the actions up to the first broken rule.");
        sb.AppendLine("# Fault: " + Fault);
        sb.AppendLine(FormattableString.Invariant($"# Replay on a new data folder at the same window size ({_loop.Runtime.Screen.Width}x{_loop.Runtime.Screen.Height}), fixed step {_loop.StepSeconds}:"));
        sb.AppendLine(FormattableString.Invariant($"#   dotnet run --project src/Kestrove.Desktop -- --headless --size {_loop.Runtime.Screen.Width}x{_loop.Runtime.Screen.Height} --data-dir NEW_DIR --script {Path.GetFileName(_outFile)}"));
        sb.AppendLine(FormattableString.Invariant($"seed {_seed}"));
        sb.AppendLine(FormattableString.Invariant($"clock {_clock}"));
        foreach (var line in _lines) sb.AppendLine(line);
        try
        {
            var full = Path.GetFullPath(_outFile);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, sb.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"monkey: the replay script cannot be written to '{_outFile}': {e.Message}");
        }
    }

    // ---------------------------------------------------------------- actions

    private string[] NextAction()
    {
        FindControls();
        int roll = _rng.Next(100);
        if (roll < 50 && _controls.Count > 0) return PressControl();
        if (roll < 62) return TapCity();
        if (roll < 72) return LongPressAndDrag();
        if (roll < 80) return Pan();
        if (roll < 85) return new[] { Line($"wheel {(_rng.Next(2) == 0 ? -1 : 1) * (1 + _rng.Next(3))}"), "wait 2" };
        if (roll < 91) return new[] { "key Escape", "wait 2" };
        if (roll < 95) return new[] { "key Enter", "wait 2" };
        return new[] { Line($"wait {1 + _rng.Next(90)}") };
    }

    private static string Line(FormattableString s) => FormattableString.Invariant(s);

    /// <summary>Window pixels (from the top-left) of a screen point (from the bottom-left).</summary>
    private (int x, int y) Pixels(Vector2 screen)
    {
        int h = _loop.Runtime.Screen.Height, w = _loop.Runtime.Screen.Width;
        return (Math.Clamp((int)MathF.Round(screen.X), 0, w - 1), Math.Clamp((int)MathF.Round(h - screen.Y), 0, h - 1));
    }

    private string At(string op, Vector2 screen)
    {
        var (x, y) = Pixels(screen);
        return Line($"{op} {x} {y}");
    }

    /// <summary>A point of the city: half the time over a building or road, else anywhere on the screen.</summary>
    private Vector2 CityPoint()
    {
        var screen = _loop.Runtime.Screen;
        var items = GameItemManager.Instance?.items;
        var cam = Kestrove.Engine.Drawing.Camera.Main;
        if (items != null && items.Count > 0 && cam != null && _rng.Next(2) == 0)
        {
            var item = items.Values.ElementAt(_rng.Next(items.Count));
            if (Component.Exists(item))
            {
                var p = cam.WorldToScreenPoint(item.Transform.Position + new Vector3(0, 0.5f, 0));
                if (p.Z > cam.NearClip && p.X >= 0 && p.Y >= 0 && p.X < screen.Width && p.Y < screen.Height) return new Vector2(p.X, p.Y);
            }
        }
        return new Vector2(_rng.Next(screen.Width), _rng.Next(screen.Height));
    }

    private string[] TapCity()
    {
        var p = CityPoint();
        return new[] { At("press", p), "wait 1", "release", "wait 2" };
    }

    /// <summary>A finger moving from where it is down to another point, one step a frame, then lifted.</summary>
    private void Stroke(List<string> lines, Vector2 from, Vector2 to, int steps)
    {
        for (int i = 1; i <= steps; i++)
        {
            lines.Add(At("move", Vector2.Lerp(from, to, i / (float)steps)));
            lines.Add("wait 1");
        }
        lines.Add("release");
        lines.Add("wait 2");
    }

    private string[] LongPressAndDrag()
    {
        var p = CityPoint();
        var lines = new List<string> { At("press", p), Line($"wait {70 + _rng.Next(10)}") };
        Stroke(lines, p, p + new Vector2(_rng.Next(-300, 301), _rng.Next(-200, 201)), 3 + _rng.Next(8));
        // Most pick-ups are answered, as a player would: the bubble's confirm or cancel, or a key.
        if (_rng.Next(3) > 0) lines.Add(_rng.Next(2) == 0 ? "key Enter" : "key Escape");
        lines.Add("wait 2");
        return lines.ToArray();
    }

    private string[] Pan()
    {
        var p = CityPoint();
        var to = p + new Vector2(_rng.Next(-400, 401), _rng.Next(-300, 301));
        var lines = new List<string> { At("press", p), "wait 1" };
        Stroke(lines, p, to, 4 + _rng.Next(10));
        return lines.ToArray();
    }

    // ---------------------------------------------------------------- controls

    /// <summary>
    /// The controls a finger could press now: interactable, active, and the first thing the UI hits at their
    /// middle (a control hidden under a panel is not offered).
    /// </summary>
    private void FindControls()
    {
        _controls.Clear();
        var world = _loop.Runtime;
        foreach (var c in world.FindAll<Component>())
        {
            if (c is not (Selectable or IBeginDragHandler or IPointerClickHandler)) continue;
            if (c is Selectable s && !s.IsInteractable()) continue;
            if (!Component.Exists(c) || !c.SceneObject.ActiveInHierarchy || c.SceneObject.RectTransform is not { } rect || rect.Canvas is not { } canvas) continue;
            var middle = canvas.CanvasToScreen(rect.CanvasRect.Center);
            if (middle.X < 0 || middle.Y < 0 || middle.X >= world.Screen.Width || middle.Y >= world.Screen.Height) continue;
            UIEventSystem.Raycast(world, middle, _hits);
            if (_hits.Count == 0 || !IsWithin(_hits[0].SceneObject, c.SceneObject)) continue;
            _controls.Add(c);
            _seenControls.Add(CityRules.PathOf(c.SceneObject));
        }
    }

    private static bool IsWithin(SceneObject hit, SceneObject control)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o == control) return true;
        return false;
    }

    /// <summary>A control, deeper ones more likely (a deep control sits on a panel someone opened for it).</summary>
    private string[] PressControl()
    {
        float total = 0f;
        Span<float> weights = _controls.Count <= 256 ? stackalloc float[_controls.Count] : new float[_controls.Count];
        for (int i = 0; i < _controls.Count; i++)
        {
            var path = CityRules.PathOf(_controls[i].SceneObject);
            int depth = path.Count(ch => ch == '/');
            float w = 1f + depth * 0.5f + (_pressedControls.Contains(path) ? 0f : 2f);
            weights[i] = w;
            total += w;
        }
        float pick = (float)_rng.NextDouble() * total;
        int chosen = 0;
        for (; chosen < _controls.Count - 1; chosen++)
        {
            pick -= weights[chosen];
            if (pick <= 0) break;
        }
        var control = _controls[chosen];
        _pressedControls.Add(CityRules.PathOf(control.SceneObject));
        var rect = control.SceneObject.RectTransform!;
        var middle = rect.Canvas!.CanvasToScreen(rect.CanvasRect.Center);

        if (control is InputField)
        {
            var text = RandomText();
            return new[] { At("press", middle), "wait 1", "release", "wait 2", "type " + text.Replace("\\", "\\\\").Replace("#", "\\#"), "wait 1",
                _rng.Next(4) == 0 ? "key Escape" : "key Enter", "wait 2" };
        }
        if (control is IBeginDragHandler && control is not Selectable || control is ScrollList)
        {
            // A card is dragged: up into the city most of the time (a building, a product), else sideways (the list).
            var to = _rng.Next(3) > 0 ? CityPoint() : middle + new Vector2(_rng.Next(-400, 401), 0);
            var lines = new List<string> { At("press", middle), "wait 1" };
            Stroke(lines, middle, to, 6 + _rng.Next(8));
            return lines.ToArray();
        }
        return new[] { At("press", middle), "wait 1", "release", "wait 3" };
    }

    private static readonly string[] s_words = { "Kestrove", "Town", "Harbour", "新城", "Nord", "Ville", "12", " ", "über", "Ash" };

    private string RandomText()
    {
        var sb = new StringBuilder();
        int n = 1 + _rng.Next(3);
        for (int i = 0; i < n; i++) sb.Append(s_words[_rng.Next(s_words.Length)]);
        // Now and then a name far too long, which the game must refuse.
        if (_rng.Next(8) == 0) sb.Append(new string('x', 40));
        return sb.ToString().Trim() is { Length: > 0 } t ? t : "Town";
    }
}
