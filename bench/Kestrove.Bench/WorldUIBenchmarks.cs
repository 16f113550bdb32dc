using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrove.Content;
using Kestrove.Content.Scenes;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.profile;
using Kestrove.Game.ui;
using Kestrove.Game.worldui;

namespace Kestrove.Bench;

/// <summary>
/// What the in-world UI adds to a logic frame: 40 buildings each with a notify bubble that follows it on
/// screen, and 10 reward icons gliding to the HUD (put back at their start after every frame, so they are
/// always in flight), against the same city with no bubble and no icon.
/// </summary>
[MemoryDiagnoser]
public class WorldUIBenchmarks
{
    private const float Dt = 1f / 60f;

    [Params(false, true)]
    public bool Bubbles;

    private EngineWorld _world = null!;
    private readonly List<(FlyNotify fly, Vector3 start)> _flights = new();

    [GlobalSetup]
    public void Setup()
    {
        KestroveContent.Register();
        Utils.Clock = () => new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local);
        _world = new EngineWorld(Dt);
        _world.Host.LoadScene(MainScene.Name);
        _world.Host.Step();
        var items = GameItemManager.Instance ?? throw new InvalidOperationException("the city scene has no item manager");
        var placed = new List<GameItem>();
        for (int i = 0; i < 40; i++)
        {
            var item = items.AddItem(new MapNode(i % 8 * 6, i / 8 * 6 + 2), GameItemType.Building, 101, false)
                ?? throw new InvalidOperationException("no home");
            placed.Add(item);
        }
        _world.Host.Step(2);
        if (Bubbles)
        {
            foreach (var item in placed) item.UI.ShowNotifyUI(NotifyBackgroundType.BlackMask, NotifyIconType.People, "+12", false);
            for (int i = 0; i < 10; i++)
            {
                var fly = TipManager.Instance.CreateInstance(placed[i * 4]) ?? throw new InvalidOperationException("no flying icon");
                fly.Show(NotifyIconType.Gold, NotifyFlyDestination.GoldPanel, 25);
                _flights.Add((fly, Vector3.Zero));
            }
            _world.Host.Step();
            for (int i = 0; i < _flights.Count; i++) _flights[i] = (_flights[i].fly, _flights[i].fly.Transform.Position);
        }
        Console.WriteLine($"// world UI: {placed.Count} homes, bubbles {Bubbles}, {_flights.Count} icons in flight");
    }

    [Benchmark]
    public void Frame()
    {
        _world.Host.Step();
        // Back to the start, so the next frame glides the whole way again.
        foreach (var (fly, start) in _flights)
        {
            fly.flySpeed = FlyNotify.StartSpeed;
            fly.Transform.Position = start;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
