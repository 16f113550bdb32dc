/*
 * Checks how a building's production queue counts down, finishes tasks, raises collection bubbles
 * and hands out resources. Each test gets a world of its own, stepped by hand, so results can be
 * pinned to exact frames. Two observers set up in the constructor do the recording: the log
 * handler keeps bubble lines with their frame, and the inbox keeps the resource messages. The
 * usual path is Building, AddTask, StepUntilReady and then Collect or CollectIndex, with the queue
 * compared as text.
 */
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.notify;
using Kestrove.Game.profile;


namespace Kestrove.Game.Tests;

/// <summary>A UI behaviour that takes the resource message.</summary>
internal sealed class ResourceInbox : Behaviour
{
    public readonly List<string> Received = new();

    public void OnResourceAdd(GameNotifyResource r) => Received.Add($"{r.ResType}x{r.Count}");
}

public class ProductionTests : IDisposable
{
    // Four frames a second: one count-down interval is exactly four frames.
    private readonly GridTestWorld _world = new(step: 0.25f);
    /// <summary>
    /// Filled by OnLog. The frame is kept so a test can show that a bubble came one frame after the
    /// index was set.
    /// </summary>
    private readonly List<(long Frame, string Line)> _bubbles = new();
    private readonly ResourceInbox _inbox;

    public ProductionTests()
    {
        // The event is static, so this handler would outlive the test and hear later ones if
        // Dispose did not take it off again.
        Log.Written += OnLog;
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel");
        panel.SetParent(canvas);
        _inbox = panel.AddComponent<ResourceInbox>();
        new SceneObject("Notify").AddComponent<GameNotifyManager>();
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        _world.Dispose();
    }

    private void OnLog(LogEntry e)
    {
        // Bubbles are seen only through their log text: if the game words that line differently,
        // the list stays empty and tests that expect a bubble fail.
        if (e.Message.StartsWith("collection bubble", StringComparison.Ordinal)) _bubbles.Add((Time.FrameCount, e.Message));
    }

    private HeadlessHost Host => _world.Host;

    /// <summary>A building's production after its first frame, whose count-down step found nothing to do.</summary>
    private GameProduction Building(GameItemType type)
    {
        var item = _world.Item(type, 10, 10);
        // This step uses up the first count-down while the queue is still empty, so a task added
        // next has four full frames ahead of it.
        Host.Step();
        return item.Production;
    }

    /// <summary>Steps frame by frame until the bubble index is set; the frame it was set in.</summary>
    private long StepUntilReady(GameProduction p, int maxFrames = 12)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Host.Step();
            if (p.ReadyCollectionIndex >= 0) return Host.FrameCount;
        }
        return -1;
    }

    /// <summary>
    /// Gives type, remaining time and outputs, in queue order: "STEEL:0x1" is a finished STEEL task
    /// with one output.
    /// </summary>
    private static string Queue(GameProduction p) => string.Join(",", p.Tasks.Select(t => $"{t.ResType}:{t.RemainingTime}x{t.Outputs}"));

    [Fact]
    public void Two_drops_queue_two_tasks_and_a_third_waits_for_a_collection()
    {
        var p = Building(GameItemType.Factory);
        p.AddTask(ResourceType.WOOD);
        p.AddTask(ResourceType.STEEL);
        p.AddTask(ResourceType.NAIL);
        // The queue takes two tasks, so NAIL was turned away without an error.
        Assert.Equal("WOOD:1x1,STEEL:1x1", Queue(p));

        Assert.True(StepUntilReady(p) > 0);
        p.AddTask(ResourceType.NAIL); // finished tasks still fill the queue
        Assert.Equal(2, p.Tasks.Count);

        p.Collect();
        Assert.Equal(new[] { "WOODx1" }, _inbox.Received);
        // Collect took out only WOOD. The finished STEEL still holds one place, which leaves one
        // for PLANK.
        p.AddTask(ResourceType.PLANK);
        Assert.Equal("STEEL:0x1,PLANK:1x1", Queue(p));
    }

    [Fact]
    public void A_task_finishes_after_one_step_and_its_bubble_shows_one_frame_later()
    {
        var p = Building(GameItemType.Factory);
        p.AddTask(ResourceType.WOOD);
        long queued = Host.FrameCount;

        long ready = StepUntilReady(p);
        // The empty count-down fell on the step inside Building, so the next comes four frames
        // later. It takes the remaining time from 1 to 0 and sets the index in that same frame.
        Assert.Equal(queued + 4, ready);
        Assert.Equal(0, p.ReadyCollectionIndex);
        Assert.Equal(0, p.Tasks[0].RemainingTime);
        Assert.Empty(_bubbles);

        Host.Step();
        var bubble = Assert.Single(_bubbles);
        Assert.Equal(ready + 1, bubble.Frame);
        Assert.Contains("WOOD", bubble.Line);

        // A finished task does not count below 0 nor raise its bubble again.
        Host.RunSeconds(3);
        Assert.Single(_bubbles);
        Assert.Equal(0, p.Tasks[0].RemainingTime);
    }

    [Fact]
    public void Tasks_finishing_together_get_their_bubbles_one_at_a_time()
    {
        var p = Building(GameItemType.MaterialStore);
        p.AddTask(ResourceType.STEEL);
        p.AddTask(ResourceType.NAIL);
        // Twelve frames, or three count-downs: both tasks reach 0, but STEEL holds the one bubble
        // index until it is collected.
        Host.RunSeconds(3);
        Assert.Equal("STEEL:0x1,NAIL:0x1", Queue(p));
        Assert.Equal(0, p.ReadyCollectionIndex);
        Assert.Contains("STEEL", Assert.Single(_bubbles).Line);

        p.Collect();
        Assert.Equal(-1, p.ReadyCollectionIndex);
        Assert.Equal("NAIL:0x1", Queue(p));
        Assert.Equal(new[] { "STEELx1" }, _inbox.Received);

        // Four frames always contain one count-down. It gives the freed index to NAIL, which has
        // moved from position 1 to 0.
        long ready = StepUntilReady(p, 4);
        Assert.True(ready > 0, "the second task gets its bubble on the next step");
        Assert.Equal(0, p.ReadyCollectionIndex);
        Host.Step();
        Assert.Equal(2, _bubbles.Count);
        Assert.Contains("NAIL", _bubbles[1].Line);
    }

    [Theory]
    [InlineData(GameItemType.Factory, true)]
    [InlineData(GameItemType.MaterialStore, true)]
    [InlineData(GameItemType.Building, false)]
    [InlineData(GameItemType.Park, false)]
    [InlineData(GameItemType.WaterFactory, false)]
    [InlineData(GameItemType.Road, false)]
    public void Only_factories_and_material_stores_count_down(GameItemType type, bool counts)
    {
        var p = Building(type);
        Assert.Equal(counts, p.IsProducted());
        p.AddTask(ResourceType.PLANK);
        // Long enough for three count-downs, so a task still at 1 proves that this building type
        // does not count at all.
        Host.RunSeconds(3);
        Assert.Equal(counts ? 0 : 1, p.Tasks[0].RemainingTime);
        Assert.Equal(counts ? 0 : -1, p.ReadyCollectionIndex);
        Assert.Equal(counts ? 1 : 0, _bubbles.Count);
    }

    [Fact]
    public void A_collection_nobody_listens_to_is_no_error()
    {
        SceneObject.Destroy(_inbox.SceneObject);
        var p = Building(GameItemType.Factory);
        p.AddTask(ResourceType.GOLD);
        StepUntilReady(p);
        // Drops the lines logged during setup, so the check below judges the collection alone.
        Log.ClearRecent();
        p.Collect();
        Assert.Empty(p.Tasks);
        Assert.DoesNotContain(Log.Recent, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void A_production_without_an_owner_does_nothing()
    {
        // The object has no building item beside the production, so there is no type that could
        // allow a count-down.
        var p = new SceneObject("loose").AddComponent<GameProduction>();
        p.AddTask(ResourceType.WOOD);
        Host.RunSeconds(2);
        Assert.False(p.IsProducted());
        Assert.Equal(1, p.Tasks[0].RemainingTime);
    }

    [Theory]
    [InlineData(1)] // still running
    [InlineData(2)] // past the end
    [InlineData(-1)]
    public void CollectIndex_on_a_running_task_or_outside_the_queue_changes_nothing(int index)
    {
        var p = Building(GameItemType.Factory);
        p.AddTask(ResourceType.WOOD);
        StepUntilReady(p);
        // Added after the last step, so no count-down reaches STEEL and index 1 is a task still
        // running.
        p.AddTask(ResourceType.STEEL);

        p.CollectIndex(index);
        Assert.Equal("WOOD:0x1,STEEL:1x1", Queue(p));
        Assert.Equal(0, p.ReadyCollectionIndex);
        Assert.Empty(_inbox.Received);
    }

    [Fact]
    public void Collecting_through_a_slot_leaves_the_bubble_index_for_the_next_touch()
    {
        var p = Building(GameItemType.Factory);
        p.AddTask(ResourceType.WOOD);
        StepUntilReady(p);
        p.AddTask(ResourceType.STEEL);

        // Unlike Collect, this removes the task but does not reset the bubble index, which now
        // points at the running STEEL.
        p.CollectIndex(0);
        Assert.Equal("STEEL:1x1", Queue(p));
        Assert.Equal(0, p.ReadyCollectionIndex);

        // STEEL finishes, but the index is taken: no bubble of its own.
        Host.RunSeconds(2);
        Assert.Equal("STEEL:0x1", Queue(p));
        Assert.Single(_bubbles);

        // The next touch collects whatever finished task sits at that position.
        p.Collect();
        Assert.Empty(p.Tasks);
        Assert.Equal(-1, p.ReadyCollectionIndex);
        // With the index at -1 there is nothing to collect, so the inbox must not get a third
        // message.
        p.Collect();
        Assert.Equal(-1, p.ReadyCollectionIndex);
        Assert.Equal(new[] { "WOODx1", "STEELx1" }, _inbox.Received);
    }
}
