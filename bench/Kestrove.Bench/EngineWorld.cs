using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;


namespace Kestrove.Bench;

/// <summary>A headless world with no log output and a throw-away data folder, for benchmark set-ups.</summary>
internal sealed class EngineWorld : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kestrove-bench-").FullName;

    public EngineWorld(float step = 1f / 60f)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataDirectory = _dataDir, LogToConsole = false, LogToFile = false }, step);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
