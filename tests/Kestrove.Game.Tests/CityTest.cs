using System.Text;
using Kestrove.Content;
using Kestrove.Content.Scenes;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.Tests;

/// <summary>
/// Base of the game tests: a throw-away data folder, a fixed local clock and, on demand, the real city scene
/// started through the headless host at a fixed step of 1/60 s. <see cref="RestartCity"/> starts a new world
/// on the same data folder, as a new run of the game would.
/// </summary>
public abstract class CityTest : IDisposable
{
    /// <summary>The local time every test sees.</summary>
    public static readonly DateTime FixedNow = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Local);

    public const float Step = 1f / 60f;

    protected readonly string DataDir = Directory.CreateTempSubdirectory("kestrove-game-").FullName;

    private HeadlessHost? _host;

    protected CityTest()
    {
        KestroveContent.Register();
        Utils.Clock = () => FixedNow;
        ClientNotifier.Reset();
        Log.ClearRecent();
    }

    protected HeadlessHost Host => _host ?? throw new InvalidOperationException("no world yet: call StartCity or StartWorld");

    protected Runtime World => Host.Runtime;

    /// <summary>The path of the profile file in the data folder.</summary>
    protected string ProfilePath => Path.Combine(DataDir, "default_city.data");

    protected string BackupPath => ProfilePath + ".bak";

    /// <summary>The live city record.</summary>
    protected static CityData City => GameDataManager.Instance.KestroveData;

    /// <summary>A world with no scene loaded yet.</summary>
    protected HeadlessHost StartWorld(int seed = 7)
    {
        _host?.Dispose();
        _host = new HeadlessHost(new RuntimeOptions { Seed = seed, DataDirectory = DataDir, LogToConsole = false, LogToFile = false }, Step);
        return _host;
    }

    /// <summary>A new world running the city scene; its start-up has run, no frame yet.</summary>
    protected HeadlessHost StartCity(int seed = 7)
    {
        StartWorld(seed);
        _host!.LoadScene(MainScene.Name);
        return _host;
    }

    /// <summary>Ends the current world and starts the city again on the same data folder.</summary>
    protected HeadlessHost RestartCity(int seed = 7) => StartCity(seed);

    protected void WriteProfile(string json) => File.WriteAllText(ProfilePath, json, new UTF8Encoding(false));

    protected string ReadProfileText() => File.ReadAllText(ProfilePath, Encoding.UTF8);

    /// <summary>The profile file parsed as the game reads it.</summary>
    protected CityData ReadProfileFile()
    {
        Assert.True(GameDataManager.TryRead(ProfilePath, out var data, out var reason), reason);
        return data;
    }

    public virtual void Dispose()
    {
        ProfileFile.Checkpoint = null;
        _host?.Dispose();
        Utils.Clock = () => DateTime.Now;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
