using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.profile;
using Kestrove.Game.ui;

namespace Kestrove.Game.Tests;

/// <summary>
/// Base of the screen UI tests: the real city scene with the shipped tables and a stored profile of the
/// buildings a test needs, and a player's gestures: taps and long presses on grid cells, taps on UI objects
/// found by their scene path.
/// </summary>
public abstract class ScreenUITest : CityTest
{
    private int _nextId = 500001;

    protected static CityData NewProfile() => new()
    {
        CityID = "1", UserID = "1", Name = "Test Town", Level = 10, Gold = 50000, Greenback = 500, Happiness = 100,
        Woods = 50000, Steels = 50000,
    };

    protected BuildingData Record(int configId, int x, int z)
    {
        var row = Kestrove.Game.config.DateManager.DateMgr.GetHomeInfo(configId);
        return new BuildingData
        {
            Id = _nextId++,
            ConfigId = configId,
            Level = 1,
            Type = (GameItemType)(row?.type ?? 1),
            StartNode = new Vector2(x, z),
            ModelScale = Vector3.One,
        };
    }

    /// <summary>Starts the city from a profile holding buildings of the given rows at the given nodes.</summary>
    protected void StartWith(CityData profile, params (int configId, int x, int z)[] buildings)
    {
        // The rows are read from the shipped table, so it has to be loaded before the records are made.
        Kestrove.Game.config.ResourceManager.Instance.GetAllTemplate();
        foreach (var (id, x, z) in buildings) profile.Buildings.Add(Record(id, x, z));
        File.WriteAllBytes(ProfilePath, Json.SerializeUtf8(profile));
        StartCity();
        Host.Step(2);
    }

    protected GameItem ItemAt(int x, int z) =>
        GameMapManager.Instance!.GetNode(x, z).Item ?? throw new InvalidOperationException($"nothing stands at ({x}, {z})");

    /// <summary>The screen point over the middle of a building's footprint.</summary>
    protected Vector2 PointOf(GameItem item) =>
        Host.ScreenPointOf(item.Transform.Position + new Vector3(0, 0.5f, 0));

    /// <summary>A short tap on a building; the camera then glides to it, and the test waits until it is there.</summary>
    protected void TapItem(GameItem item)
    {
        Host.Tap(PointOf(item));
        Host.RunSeconds(1f);
    }

    /// <summary>Holds the finger on a building until it is picked up for moving, then lifts it.</summary>
    protected void LongPress(GameItem item)
    {
        Host.Press(PointOf(item));
        Host.Hold(1.2f);
        Host.Release();
        Host.Step(2);
    }

    protected void TapUI(string path)
    {
        Host.TapUI(path);
        Host.Step();
    }

    protected SceneObject? Active(string path) => ScenePath.FindActive(World.Scene, path);

    protected T Shown<T>(string path) where T : BasePopUpView
    {
        var view = UIManager.instance!.GetPopUp(path) as T;
        Assert.NotNull(view);
        Assert.True(view!.isShow, path + " is not shown");
        return view;
    }
}
