/*
 * Checks that an exception given to CrashReport lands in crash.log in the data folder as well as
 * in the log, and that the service object of the city scene starts without logging its configured
 * app id. Each test starts a world first, which sets the data folder. The second test also changes
 * the environment of the whole process and has to undo that.
 */
using System.Runtime.CompilerServices;
using Kestrove.Engine.Services;
using Kestrove.Game.core;

namespace Kestrove.Game.Tests;

/// <summary>Crashes are reported locally, and service keys never reach the log.</summary>
public class CrashReportTests : CityTest
{
    /// <summary>
    /// Without inlining the method keeps its own stack frame, whose name is looked for in the
    /// report.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ExplodeDeepInside() => throw new InvalidOperationException("the city fell over");

    [Fact]
    public void An_unhandled_exception_is_written_with_its_stack_to_the_crash_log_and_the_log()
    {
        StartWorld();
        Exception crash;
        // An exception gets its stack trace only when thrown, so it is thrown and caught here. The
        // second throw lets the compiler see that crash is assigned.
        try { ExplodeDeepInside(); throw new InvalidOperationException("unreachable"); }
        catch (InvalidOperationException e) { crash = e; }

        CrashReport.OnUnhandledException(null, new UnhandledExceptionEventArgs(crash, isTerminating: true));

        var path = Path.Combine(DataDir, "crash.log");
        Assert.Equal(path, CrashReport.FilePath);
        var text = File.ReadAllText(path);
        Assert.Contains("unhandled exception (the game stops)", text);
        Assert.Contains("System.InvalidOperationException: the city fell over", text);
        Assert.Contains(nameof(ExplodeDeepInside), text);
        Assert.True(Log.Contains("the city fell over", LogSeverity.Error));
        // The user id is cut out first, so a machine name within it does not count.
        Assert.DoesNotContain(Environment.MachineName, text.Replace(CrashReport.UserId(), ""));

        CrashReport.Report(new Exception("second"));
        // Each report has one "==== " mark, so two reports split into three pieces, less one.
        Assert.Equal(2, File.ReadAllText(path).Split("==== ").Length - 1); // appended, not replaced
    }

    [Fact]
    public void The_service_start_survives_scene_loads_and_never_logs_a_configured_key()
    {
        const string secret = "app-id-7f3a9c-secret";
        // Must be set before StartCity, which starts the service.
        Environment.SetEnvironmentVariable(SDKInitManager.CrashAppIdSetting, secret);
        try
        {
            StartCity();
            var sdk = SDKInitManager.Instance!;
            Assert.Equal("SDKInitManager", sdk.SceneObject.Name); // the city scene starts it
            Assert.True(sdk.SceneObject.SurvivesSceneLoad);
            Assert.Equal(secret, SDKInitManager.Setting(SDKInitManager.CrashAppIdSetting));
            Assert.DoesNotContain(Log.Recent, e => e.Message.Contains(secret, StringComparison.Ordinal));
            Assert.True(Log.Contains("crash reporting: local crash log"));
        }
        finally
        {
            // Null removes the variable, so later tests do not see it.
            Environment.SetEnvironmentVariable(SDKInitManager.CrashAppIdSetting, null);
        }
    }
}
