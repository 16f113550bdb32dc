using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Desktop.Rendering;

namespace Kestrove.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class ShellOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public float? FixedDt { get; set; }
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? Script { get; set; }
    public bool Headless { get; set; }
    /// <summary>Unix seconds the game's clock starts at; it then advances with game time.</summary>
    public long? Clock { get; set; }
    /// <summary>Frames of random play by the monkey, which stops at the first broken rule.</summary>
    public int? Monkey { get; set; }
    /// <summary>Check the city's rules while a script runs (as the monkey does) and stop at the first broken one.</summary>
    public bool Check { get; set; }
    /// <summary>Where the monkey writes the script that replays what it did.</summary>
    public string? MonkeyOut { get; set; }
    public bool Help { get; set; }

    /// <summary>Opens this registered scene instead of the game's (not in the usage: for measuring, e.g. the empty scene).</summary>
    public string? Scene { get; set; }

    /// <summary>Prints the start-up and steady-frame figures after the closing line (not in the usage: for measuring).</summary>
    public bool Stats { get; set; }

    /// <summary>Cars set down on the city's roads at start, beside the game's own (not in the usage: for measuring).</summary>
    public int Cars { get; set; }

    /// <summary>Wheel notches turned before the first frame, toward the city when positive (not in the usage: for measuring and screenshots).</summary>
    public float Zoom { get; set; }

    /// <summary>
    /// How the still part of the scene is drawn (not in the usage: for measuring and checking): kept as a
    /// picture between frames (the default), or drawn whole every frame, as while the view moves.
    /// </summary>
    public ScenePicture ScenePicture { get; set; } = ScenePicture.Keep;

    /// <summary>Scripted runs and runs of a set number of frames go as fast as they can, with a fixed step.</summary>
    public bool Unattended => Frames != null || Script != null || Monkey != null;

    /// <summary>Seconds of game time per frame, or nothing for the measured frame time.</summary>
    public float? StepSeconds => FixedDt ?? (Unattended || Headless ? 1f / 60f : null);

    public const string Usage =
        """
        Usage: Kestrove [options]

          --data-dir DIR       persistent data folder (profile, preferences, log, F12 screenshots);
                               default $KESTROVE_DATA_DIR, else $XDG_DATA_HOME/kestrove, else ~/.local/share/kestrove
          --seed N             seed of the game's random numbers
          --fixed-dt SECONDS   every frame advances the game by exactly SECONDS
                               (default 1/60 in scripted, --frames and --headless runs; else the measured frame time)
          --size WxH           window size in pixels (default 1280x720)
          --frames N           run N frames, then exit
          --screenshot FILE    write a PNG of the last frame to FILE
          --script FILE        drive the pointer and keys from FILE, one command a line:
                                 press X Y | move X Y | release | wait FRAMES | waitsec SECONDS
                                 screenshot FILE | key NAME | type TEXT | wheel STEPS | quit
                                 seed N | clock UNIX_SECONDS      (settings of the run; # starts a comment)
                               X Y are window pixels from the top-left, or @node X Z (middle of grid cell X, Z)
                               or @ui PATH (middle of the UI object at that scene path)
          --clock UNIX_SECONDS every time the game reads (production, saves, the sign-in day, the city's
                               creation) starts at UNIX_SECONDS and advances with game time
          --monkey FRAMES      play FRAMES frames of random touches, drags, wheel turns, keys and presses on
                               every control, checking the city after each action; the first broken rule
                               stops the run (exit code 4) and writes a script that replays it
          --monkey-out FILE    where that script goes (default: monkey-SEED.txt in the data folder)
          --check              with --script: check the same rules while the script runs (exit code 4 when one breaks)
          --headless           run the same loop without a window
          --help               show this text

        Mouse and keys: left button = touch, wheel = zoom, F12 = screenshot into the data folder,
        Esc = close the top pop-up or cancel the current edit.
        Exit codes: 0 done, 2 bad command line or no display, 3 bad script line, 4 the monkey found a fault.
        """;

    /// <summary>Reads the arguments; a fault comes back as a message and no options.</summary>
    public static ShellOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new ShellOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (name)
            {
                case "--help":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, "--seed needs a whole number");
                    o.Seed = seed;
                    break;
                case "--fixed-dt":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !float.IsFinite(dt) || dt <= 0f || dt > 10f)
                        return Fail(out error, "--fixed-dt needs a number of seconds above 0 (at most 10)");
                    o.FixedDt = dt;
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out int w, out int h))
                        return Fail(out error, "--size needs WIDTHxHEIGHT, for example 1280x720 (each 64 to 16384)");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return Fail(out error, "--frames needs a whole number of at least 1");
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) return Fail(out error, "--screenshot needs a file name");
                    break;
                case "--script":
                    o.Script = Value();
                    if (string.IsNullOrWhiteSpace(o.Script)) return Fail(out error, "--script needs a file name");
                    break;
                case "--clock":
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out long clock) || clock > 253402300799L)
                        return Fail(out error, "--clock needs a Unix time in whole seconds, for example 1773480600");
                    o.Clock = clock;
                    break;
                case "--monkey":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int monkey) || monkey < 1)
                        return Fail(out error, "--monkey needs a whole number of frames of at least 1");
                    o.Monkey = monkey;
                    break;
                case "--check":
                    o.Check = true;
                    break;
                case "--monkey-out":
                    o.MonkeyOut = Value();
                    if (string.IsNullOrWhiteSpace(o.MonkeyOut)) return Fail(out error, "--monkey-out needs a file name");
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) return Fail(out error, "--scene needs a scene name");
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--scene-picture":
                    if (!Enum.TryParse<ScenePicture>(Value(), ignoreCase: true, out var picture) || !Enum.IsDefined(picture))
                        return Fail(out error, "--scene-picture needs keep or redraw");
                    o.ScenePicture = picture;
                    break;
                case "--cars":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int cars) || cars < 0 || cars > 10000)
                        return Fail(out error, "--cars needs a whole number from 0 to 10000");
                    o.Cars = cars;
                    break;
                case "--zoom":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float zoom) || !float.IsFinite(zoom) || Math.Abs(zoom) > 1000)
                        return Fail(out error, "--zoom needs a number of wheel notches (positive: closer)");
                    o.Zoom = zoom;
                    break;
                default:
                    return Fail(out error, $"unknown option '{arg}'");
            }
        }
        return o;
    }

    private static ShellOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    internal static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
