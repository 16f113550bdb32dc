using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kestrove.Content;
using Kestrove.Content.Scenes;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.ui;

namespace Kestrove.Bench;

/// <summary>
/// A category panel filling its card list with every row of its type (the homes: four cards; the civic
/// buildings: six) with the cards it already has, as at every opening after the first.
/// </summary>
[MemoryDiagnoser]
public class BuildMenuListBenchmarks
{
    private const float Dt = 1f / 60f;

    [Params(1, 7)]
    public int Type;

    private EngineWorld _world = null!;
    private BuildPanel _panel = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BuildMenuCity.Start(homes: 0);
        _panel = BuildMenuCity.Open(_world, Type);
        Console.WriteLine($"// list fill: type {Type}, {_panel.Cards.Count} cards");
    }

    /// <summary>Fills the list again: every card is there already and only shows its row.</summary>
    [Benchmark]
    public void Refill() => _panel.uiData();

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}

/// <summary>The first filling of a list: every card made from its template (the old ones gone first, not measured).</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 30, invocationCount: 1)]
public class BuildMenuFirstFillBenchmarks
{
    [Params(1, 7)]
    public int Type;

    private EngineWorld _world = null!;
    private BuildPanel _panel = null!;
    private readonly List<Kestrove.Game.config.houseConfig> _none = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = BuildMenuCity.Start(homes: 0);
        _panel = BuildMenuCity.Open(_world, Type);
    }

    [IterationSetup]
    public void DropCards()
    {
        _panel.SetWinData(_none);
        _world.Host.Step(); // the old cards are destroyed at the end of the frame
    }

    [Benchmark]
    public void FirstFill() => _panel.uiData();

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}

/// <summary>
/// One opening and closing of the build menu, against the same frames of the city without it; with 20 homes
/// the closing also shows their upgrade bubbles again.
/// </summary>
[MemoryDiagnoser]
public class BuildMenuOpenCloseBenchmarks
{
    [Params(0, 20)]
    public int Homes;

    private EngineWorld _world = null!;
    private UIBuilding _bar = null!;
    private UIHomePanel _panel = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BuildMenuCity.Start(Homes);
        _bar = _world.Runtime.Find("Canvas")!.GetComponentInChildren<UIBuilding>()!;
        _panel = UIBottom.Instance!.homePanle!;
        // The first opening makes the cards and the bubbles; from then on everything is reused.
        OpenAndClose();
        OpenAndClose();
        Console.WriteLine($"// open and close: {Homes} homes, {_panel.Cards.Count} cards");
    }

    /// <summary>The same 40 frames of the city with the menu left closed: what the city costs by itself.</summary>
    [Benchmark(Baseline = true)]
    public void CityAlone() => _world.Host.Step(40);

    /// <summary>The home button, the panel in, its close button, the panel out: 40 frames.</summary>
    [Benchmark]
    public void OpenAndClose()
    {
        _bar.OnHomeClick();
        _world.Host.Step(20);
        if (!_panel.SceneObject.ActiveSelf) throw new InvalidOperationException("the home panel did not open");
        _panel.OnCloseClick();
        _world.Host.Step(20);
        if (_panel.SceneObject.ActiveSelf) throw new InvalidOperationException("the home panel did not close");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}

/// <summary>The city the build menu benchmarks run in.</summary>
internal static class BuildMenuCity
{
    public static EngineWorld Start(int homes)
    {
        KestroveContent.Register();
        Utils.Clock = () => new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local);
        var world = new EngineWorld(1f / 60f);
        world.Host.LoadScene(MainScene.Name);
        world.Host.Step();
        var items = GameItemManager.Instance ?? throw new InvalidOperationException("the city scene has no item manager");
        for (int i = 0; i < homes; i++)
            items.AddItem(new MapNode(i % 5 * 6 + 4, i / 5 * 6 + 4), GameItemType.Building, 101, false);
        ClientNotifier.Instance().NotifyAll(NotifyType.ShowBuildNotify);
        world.Host.Step(2);
        return world;
    }

    /// <summary>Opens the panel of a type (1 the homes, 4 to 8 a supply type) and waits until it is in.</summary>
    public static BuildPanel Open(EngineWorld world, int type)
    {
        var start = new GameEvent();
        start.addArgs(type == 1 ? ViewType.HomePanel : ViewType.GovernmentPanel);
        if (type != 1) start.addArgs(type);
        ClientNotifier.Instance().NotifyAll(NotifyType.CreateStart, start);
        world.Host.Step(30);
        var bottom = UIBottom.Instance ?? throw new InvalidOperationException("the canvas has no build menu");
        return type == 1 ? bottom.homePanle! : bottom.governmentyPanle!;
    }
}
