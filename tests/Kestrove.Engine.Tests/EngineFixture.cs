/*
 * Gives each test its own headless host and data folder, with seed 7 and a fixed step that a
 * derived class may choose.
 */
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;


namespace Kestrove.Engine.Tests;

/// <summary>A fresh world with a fixed step and a throw-away data folder.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly string DataDir = Directory.CreateTempSubdirectory("kestrove-engine-").FullName;
    protected readonly HeadlessHost Host;

    protected EngineTest(float step = 0.2f)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = 7, DataDirectory = DataDir, LogToConsole = false }, step);
    }

    protected Runtime World => Host.Runtime;

    public virtual void Dispose()
    {
        // The host closes before its folder is removed; a folder that cannot be deleted does not
        // fail the test.
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
