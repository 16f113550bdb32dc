using System.Text;

namespace Kestrove.Engine.Services;

public enum LogSeverity { Debug, Info, Warning, Error }

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogSeverity Severity, string Message, DateTime Time);

/// <summary>
/// The game log: every line goes to the console (optionally), to "kestrove.log" in the data folder, to
/// listeners, and to a short in-memory history that tests read.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    // A ring of the latest lines: once full, a new line takes the oldest one's place without any garbage.
    private static readonly Queue<LogEntry> s_recent = new();
    private const int RecentLimit = 2000;
    private static bool s_console = true;
    private static string? s_filePath;
    // Unbuffered: a line is on disk (or has failed) when Write returns, so nothing is left over for a
    // flush or a close to fail on later, at exit say, when the disk is full.
    private static FileStream? s_file;
    private static bool s_fileFailed;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>The least severity that reaches the console.</summary>
    public static LogSeverity ConsoleThreshold { get; set; } = LogSeverity.Info;

    public static string? FilePath => s_filePath;

    public static void Configure(bool console, string? filePath)
    {
        lock (s_lock)
        {
            s_console = console;
            if (s_filePath != filePath)
            {
                CloseFile();
                s_fileFailed = false;
                s_filePath = filePath;
            }
        }
    }

    public static void Debug(string message) => Write(LogSeverity.Debug, message);
    public static void Info(string message) => Write(LogSeverity.Info, message);
    public static void Warning(string message) => Write(LogSeverity.Warning, message);
    public static void Error(string message) => Write(LogSeverity.Error, message);

    /// <summary>An exception with its stack, at error severity.</summary>
    public static void Exception(Exception e, string? context = null) =>
        Write(LogSeverity.Error, (context == null ? "" : context + ": ") + e);

    public static void Write(LogSeverity severity, string message)
    {
        var entry = new LogEntry(severity, message, DateTime.Now);
        lock (s_lock)
        {
            if (s_recent.Count >= RecentLimit) s_recent.Dequeue();
            s_recent.Enqueue(entry);
            if (s_console && severity >= ConsoleThreshold)
            {
                try
                {
                    var w = severity >= LogSeverity.Warning ? Console.Error : Console.Out;
                    w.WriteLine(Format(entry));
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A closed or broken console is no reason to stop the game.
                }
            }
            WriteFile(entry);
        }
        var listeners = Written;
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<LogEntry>)listener)(entry);
            }
            catch (Exception e)
            {
                // Whoever listens, writing a line must never throw into the code that wrote it.
                TryConsoleError($"[warning] a log listener failed: {e.Message}");
            }
        }
    }

    private static void TryConsoleError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private static void WriteFile(LogEntry entry)
    {
        if (s_filePath == null || s_fileFailed) return;
        try
        {
            if (s_file == null)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(s_filePath)!);
                RotateIfLarge(s_filePath);
                s_file = new FileStream(s_filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            }
            s_file.Write(s_utf8.GetBytes(Format(entry) + "\n"));
            // A session of many hours writes far more than the limit; closing lets the next line move it aside.
            if (s_file.Length >= RotateBytes) CloseFile();
        }
        catch (Exception e)
        {
            // A log that cannot be written must never take the game down; say so once on the console.
            s_fileFailed = true;
            CloseFile();
            TryConsoleError($"[warning] log file '{s_filePath}' cannot be written: {e.Message}");
        }
    }

    private static readonly UTF8Encoding s_utf8 = new(false);

    private static void CloseFile()
    {
        var file = s_file;
        s_file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Size from which a log file is moved aside (to ".1"): at the next opening, or at once while it is written.</summary>
    internal static long RotateBytes = 4L * 1024 * 1024;

    // A game left installed for months would otherwise grow its log without end; one old generation is kept.
    private static void RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < RotateBytes) return;
        File.Move(path, path + ".1", overwrite: true);
    }

    public static string Format(LogEntry e) => $"{e.Time:yyyy-MM-dd HH:mm:ss.fff} [{e.Severity.ToString().ToLowerInvariant()}] {e.Message}";

    /// <summary>The most recent lines (oldest first).</summary>
    public static IReadOnlyList<LogEntry> Recent
    {
        get { lock (s_lock) return s_recent.ToList(); }
    }

    /// <summary>Whether a recent line contains the text.</summary>
    public static bool Contains(string text, LogSeverity? severity = null)
    {
        lock (s_lock)
            return s_recent.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (severity == null || e.Severity == severity));
    }

    public static void ClearRecent()
    {
        lock (s_lock) s_recent.Clear();
    }

    /// <summary>Pushes what the log file holds; a disk that fails here is ignored like every other log failure.</summary>
    public static void Flush()
    {
        lock (s_lock)
        {
            try { s_file?.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Text taken from a file, cut for a log line: a broken file must not turn one line into a megabyte.
    /// </summary>
    public static string Quote(string? text, int max = 200)
    {
        if (text == null) return "";
        if (text.Length <= max) return text;
        // Never cut a surrogate pair in two.
        int cut = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return text.Substring(0, cut) + "... (" + text.Length + " characters)";
    }
}
