using System.Runtime.InteropServices;
using System.Text;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Game.core;

/// <summary>
/// Starts the platform services at launch. The desktop has no crash-report or install-attribution service,
/// so crashes are reported locally (<see cref="CrashReport"/>) and nothing leaves the machine. Service ids
/// and keys are settings (environment variables or preferences), never constants here, and never logged.
/// </summary>
public class SDKInitManager : Behaviour
{
    /// <summary>Setting names of the service ids and keys.</summary>
    public const string CrashAppIdSetting = "KESTROVE_CRASH_APP_ID";
    public const string CrashAppKeySetting = "KESTROVE_CRASH_APP_KEY";
    public const string AttributionKeySetting = "KESTROVE_ATTRIBUTION_DEV_KEY";

    public static SDKInitManager? Instance;
    private static Runtime? s_world;

    protected override void OnCreate()
    {
        // The city scene carries one, so every reload of it brings another; the one that survived stays.
        if (Instance != this && Component.Exists(Instance) && s_world == Runtime.Current)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        s_world = Runtime.Current;
        Runtime.Current?.SurviveSceneLoads(SceneObject);
        InitCrashReport();
        InitAttribution();
    }

    private static void InitCrashReport()
    {
        CrashReport.Install();
        // Only whether an id is configured is worth a line; the value itself stays out of the log.
        bool configured = !string.IsNullOrEmpty(Setting(CrashAppIdSetting));
        Log.Info("crash reporting: local crash log" + (configured ? " (a crash-report app id is configured but no service exists on this platform)" : ""));
    }

    private static void InitAttribution()
    {
        bool configured = !string.IsNullOrEmpty(Setting(AttributionKeySetting));
        if (configured) Log.Info("install attribution: no service on this platform; the configured key is not used");
    }

    /// <summary>A service setting: the environment first, then the preferences; empty when unset.</summary>
    public static string Setting(string name)
    {
        var env = Environment.GetEnvironmentVariable(name);
        if (!string.IsNullOrEmpty(env)) return env;
        return Preferences.HasKey(name) ? Preferences.GetString(name) : "";
    }
}

/// <summary>
/// Local crash reports: an unhandled exception is written with its stack to "crash.log" in the data folder
/// and to the game log. Nothing is sent anywhere.
/// </summary>
public static class CrashReport
{
    public const string FileName = "crash.log";

    private static readonly object s_lock = new();
    private static bool s_installed;

    /// <summary>The crash log in the persistent data folder.</summary>
    public static string FilePath => Path.Combine(Paths.PersistentDataPath, FileName);

    /// <summary>Hooks the process's unhandled-exception events; calling it again does nothing.</summary>
    public static void Install()
    {
        lock (s_lock)
        {
            if (s_installed) return;
            s_installed = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    internal static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args)
    {
        var e = args.ExceptionObject as Exception ?? new Exception("unhandled non-exception object: " + args.ExceptionObject);
        Report(e, args.IsTerminating ? "unhandled exception (the game stops)" : "unhandled exception");
    }

    private static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        Report(args.Exception, "unobserved background task exception");
        args.SetObserved();
    }

    /// <summary>Writes one crash entry (time, what happened, the user id, the exception with its stack) to the crash log and the game log.</summary>
    public static void Report(Exception e, string what = "unhandled exception")
    {
        Log.Exception(e, what);
        var entry = new StringBuilder()
            .Append("==== ").Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture))
            .Append(' ').Append(what).Append('\n')
            .Append("user: ").Append(UserId()).Append('\n')
            .Append("runtime: ").Append(RuntimeInformation.FrameworkDescription).Append(" on ").Append(RuntimeInformation.OSDescription).Append('\n')
            .Append(e).Append("\n\n")
            .ToString();
        try
        {
            lock (s_lock)
            {
                Directory.CreateDirectory(Paths.PersistentDataPath);
                File.AppendAllText(FilePath, entry, Json.Utf8NoBom);
            }
        }
        catch (Exception io)
        {
            // The log already holds the crash; a crash log that cannot be written must not hide it.
            Log.Error($"crash log '{FilePath}' cannot be written: {io.Message}");
        }
        Log.Flush();
    }

    /// <summary>"{device model}_{device id}": the machine's OS architecture and a hash of its name, so the raw name is never written.</summary>
    public static string UserId() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", RuntimeInformation.OSArchitecture, Util.md5(Environment.MachineName)[..12]);
}
