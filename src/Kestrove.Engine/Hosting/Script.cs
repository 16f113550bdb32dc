/*
 * Turns script text into a checked list of commands that a runner later plays between frames.
 * Parse splits the text into lines and hands each to ParseLine, which strips the comment, picks
 * the command by its first word and uses ParseTarget or TypedText for the harder arguments. Any
 * bad line throws ScriptException with its line number, so a caller gets either the whole list or
 * nothing. Settings makes a separate pass over the finished list for the seed and clock, which the
 * runner skips during play.
 */
using System.Globalization;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.Hosting;

/// <summary>
/// A new value needs a case in ParseLine, which creates the command, and one in
/// ScriptRunner.BeforeFrame, which acts on it; an op without a runner case is passed over silently.
/// </summary>
public enum ScriptOp { Press, Move, Release, Wait, WaitSeconds, Screenshot, Key, Type, Wheel, Seed, Clock, Quit }

/// <summary>
/// Pixels comes first so that it is the zero value: a command built without a target, such as a
/// wait, carries Pixels at 0 0.
/// </summary>
public enum TargetKind { Pixels, Node, UI }

/// <summary>Where a pointer command aims: window pixels, a grid cell, or a UI object; resolved when the command runs.</summary>
public readonly record struct ScriptTarget(TargetKind Kind, float X, float Y, string? Path = null)
{
    /// <summary>
    /// Writes the target in the syntax ParseTarget reads. For a node, Y holds the grid's Z.
    /// </summary>
    public override string ToString() => Kind switch
    {
        TargetKind.Node => FormattableString.Invariant($"@node {X} {Y}"),
        TargetKind.UI => "@ui " + Path,
        _ => FormattableString.Invariant($"{X} {Y}"),
    };
}

/// <summary>One line of a script.</summary>
public sealed record ScriptCommand(int Line, ScriptOp Op, ScriptTarget Target = default, int Frames = 0, float Seconds = 0f, string? File = null, Key Key = default, string? Text = null, long Number = 0);

/// <summary>A bad script line: its number and what is wrong with it.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string reason) : base($"script line {line}: {reason}")
    {
        Line = line;
        Reason = reason;
    }

    /// <summary>
    /// Counted from 1, with blank and comment lines included, so it matches what a text editor
    /// shows.
    /// </summary>
    public int Line { get; }
    public string Reason { get; }
}

/// <summary>
/// Reads the script format: one command a line, '#' starts a comment. Every line is checked before the run
/// starts; targets that depend on the live scene (@node, @ui) are resolved only when their command runs.
/// </summary>
public static class ScriptParser
{
    /// <summary>The seed and clock a script asks to be run with (its "seed" and "clock" lines), if any.</summary>
    public static (int? seed, long? clock) Settings(IEnumerable<ScriptCommand> commands)
    {
        // Stays null when the script has no such line, which lets a caller tell "not given" from a
        // given 0.
        int? seed = null;
        long? clock = null;
        foreach (var c in commands)
        {
            // A later line overrides an earlier one. The cast loses nothing for parsed commands,
            // since ParseLine reads the seed as an int before widening it to long.
            if (c.Op == ScriptOp.Seed) seed = (int)c.Number;
            else if (c.Op == ScriptOp.Clock) clock = c.Number;
        }
        return (seed, clock);
    }

    public static List<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        // Splitting on '\n' alone leaves a '\r' at the end of lines from CRLF text; ParseLine
        // trims it and TypedText skips it.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var cmd = ParseLine(lines[i], i + 1);
            if (cmd != null) list.Add(cmd);
        }
        return list;
    }

    /// <summary>
    /// Returns null for a line that is blank or only a comment, which Parse leaves out of the list.
    /// </summary>
    private static ScriptCommand? ParseLine(string raw, int line)
    {
        // The first '#' ends the line, even inside a file name or a scene path. Only 'type' can
        // hold a literal '#', because TypedText goes back to the raw line.
        int hash = raw.IndexOf('#');
        var body = (hash >= 0 ? raw[..hash] : raw).Trim();
        if (body.Length == 0) return null;
        var words = body.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string op = words[0].ToLowerInvariant();
        string rest = body[words[0].Length..].Trim();

        // Checks the exact argument count, so cases that read words[1] must call it first.
        void Arity(int n, string shape)
        {
            if (words.Length - 1 != n) throw new ScriptException(line, $"'{words[0]}' takes {shape}");
        }

        switch (op)
        {
            case "press":
                return new ScriptCommand(line, ScriptOp.Press, ParseTarget(words, rest, line));
            case "move":
                return new ScriptCommand(line, ScriptOp.Move, ParseTarget(words, rest, line));
            case "release":
                Arity(0, "no arguments");
                return new ScriptCommand(line, ScriptOp.Release);
            case "quit":
                Arity(0, "no arguments");
                return new ScriptCommand(line, ScriptOp.Quit);
            case "wait":
                Arity(1, "a number of frames");
                // NumberStyles.None admits digits only, so "-1" and "+5" are refused, as is a
                // count too big for an int. "wait 0" is valid and lets no frame run.
                if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
                    throw new ScriptException(line, $"'{words[1]}' is not a number of frames");
                return new ScriptCommand(line, ScriptOp.Wait, Frames: frames);
            case "waitsec":
                Arity(1, "a number of seconds");
                // The finite check is needed because float parsing accepts "NaN" and "Infinity".
                if (!float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float secs) || !float.IsFinite(secs) || secs < 0)
                    throw new ScriptException(line, $"'{words[1]}' is not a number of seconds");
                return new ScriptCommand(line, ScriptOp.WaitSeconds, Seconds: secs);
            case "screenshot":
                if (rest.Length == 0) throw new ScriptException(line, "'screenshot' takes a file name");
                return new ScriptCommand(line, ScriptOp.Screenshot, File: rest);
            case "wheel":
                Arity(1, "a number of wheel steps (up is positive)");
                if (!float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float steps) || !float.IsFinite(steps) || MathF.Abs(steps) > 100f)
                    throw new ScriptException(line, $"'{words[1]}' is not a number of wheel steps");
                // The step count travels in the Seconds field, and the runner reads it from there
                // for the wheel.
                return new ScriptCommand(line, ScriptOp.Wheel, Seconds: steps);
            case "seed":
                Arity(1, "a whole number");
                if (!int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    throw new ScriptException(line, $"'{words[1]}' is not a seed");
                return new ScriptCommand(line, ScriptOp.Seed, Number: seed);
            case "clock":
                Arity(1, "Unix seconds");
                if (!long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out long clock))
                    throw new ScriptException(line, $"'{words[1]}' is not a Unix time in seconds");
                return new ScriptCommand(line, ScriptOp.Clock, Number: clock);
            case "type":
                // Everything after the command, as written: spaces inside the text are kept.
                if (rest.Length == 0) throw new ScriptException(line, "'type' takes the text to type");
                // Takes the raw line because body was already cut at the first '#', even an
                // escaped one.
                return new ScriptCommand(line, ScriptOp.Type, Text: TypedText(raw));
            case "key":
                Arity(1, "a key name");
                if (!TryParseKey(words[1], out var key))
                    throw new ScriptException(line, $"unknown key '{words[1]}' (known: {string.Join(", ", Enum.GetNames<Key>())})");
                return new ScriptCommand(line, ScriptOp.Key, Key: key);
            default:
                throw new ScriptException(line, $"unknown command '{words[0]}'");
        }
    }

    /// <summary>
    /// Reads the target of a press or move. The '@' forms are tested before plain pixels, so a
    /// misspelt one gets its own message. Only the form is checked here; whether the node or object
    /// exists is found out when the command runs.
    /// </summary>
    private static ScriptTarget ParseTarget(string[] words, string rest, int line)
    {
        string cmd = words[0];
        if (words.Length >= 2 && words[1].Equals("@ui", StringComparison.OrdinalIgnoreCase))
        {
            var path = rest[words[1].Length..].Trim();
            if (path.Length == 0) throw new ScriptException(line, $"'{cmd} @ui' needs a scene path");
            return new ScriptTarget(TargetKind.UI, 0, 0, path);
        }
        if (words.Length >= 2 && words[1].Equals("@node", StringComparison.OrdinalIgnoreCase))
        {
            if (words.Length != 4
                || !int.TryParse(words[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)
                || !int.TryParse(words[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int z))
                throw new ScriptException(line, $"'{cmd} @node' takes two whole numbers X Z");
            // Whole numbers are stored in the float fields X and Y; the runner casts them back to
            // int.
            return new ScriptTarget(TargetKind.Node, x, z);
        }
        if (words.Length >= 2 && words[1].StartsWith('@'))
            throw new ScriptException(line, $"unknown target '{words[1]}' (use X Y, @node X Z or @ui PATH)");
        // Also catches a command with no target at all, where words holds only the command.
        if (words.Length != 3
            || !float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float px)
            || !float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float py)
            || !float.IsFinite(px) || !float.IsFinite(py))
            throw new ScriptException(line, $"'{cmd}' takes window pixels X Y, @node X Z or @ui PATH");
        return new ScriptTarget(TargetKind.Pixels, px, py);
    }

    /// <summary>
    /// The text of a <c>type</c> line: what follows the command, with the comment cut off. A '#' inside the
    /// text is typed when it is written as "\#", and "\\" types one backslash.
    /// </summary>
    private static string TypedText(string raw)
    {
        var body = raw.TrimStart();
        // Drops the four letters of "type", then one space or tab at most, so further leading
        // spaces belong to the typed text.
        body = body[4..];
        if (body.StartsWith(' ') || body.StartsWith('\t')) body = body[1..];
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < body.Length; i++)
        {
            char c = body[i];
            // An escape appends the second character and steps past it, so it can't start a
            // comment. "type a\#b # note" gives "a#b": the escaped '#' is kept, the bare one stops
            // the loop, and the space before it is trimmed at the end. A backslash before any
            // other character is typed as it stands.
            if (c == '\\' && i + 1 < body.Length && body[i + 1] is '#' or '\\') { sb.Append(body[++i]); continue; }
            if (c == '#') break;
            if (c is '\r' or '\n') continue;
            sb.Append(c);
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>
    /// Accepts three short aliases and the names of the Key enum, in any letter case. Use key only
    /// when the result is true, as a refused name may still have set it.
    /// </summary>
    public static bool TryParseKey(string name, out Key key)
    {
        switch (name.ToLowerInvariant())
        {
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "del": key = Key.Delete; return true;
        }
        // Enum.TryParse also takes numbers, so the int test refuses "13" even where 13 is the
        // value of a defined key.
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(name, out _);
    }
}
