/*
 * Tests the two channels that carry game notifications: ClientNotifier, which calls methods marked
 * with Observer on bound objects, and GameNotifyManager, which sends a message to behaviours below
 * the canvas. The listeners append to one shared list of strings, so a test can assert the exact
 * order of calls. Bind and Unbind only queue a change, and the next broadcast applies the queue
 * before it dispatches; many tests therefore read the bus both before and after a NotifyAll. Each
 * test has its own bus and list, because xUnit makes a new instance of the class per test.
 */
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.notify;
using Kestrove.Game.profile;


namespace Kestrove.Game.Tests;

/// <summary>The notification bus: deferred binding, snapshot dispatch, failing handlers; and the UI-root channel.</summary>
public class NotifierTests : CityTest
{
    /// <summary>Writes "name:kind" for every call; its handlers can be told to do things during a dispatch.</summary>
    private class Listener
    {
        public readonly string Name;
        public readonly List<string> Calls;
        /// <summary>
        /// Runs inside the dispatch, after the call has been recorded, which lets a test bind,
        /// unbind or broadcast from within a handler.
        /// </summary>
        public Action<GameEvent>? OnGold;

        public Listener(string name, List<string> calls)
        {
            Name = name;
            Calls = calls;
        }

        [Observer(NotifyType.UpdataGold)]
        public void Gold(GameEvent e)
        {
            Calls.Add(Name + ":gold");
            OnGold?.Invoke(e);
        }

        /// <summary>
        /// One private method serves two kinds. The payload items are joined to the text, so an
        /// event holding 25 gives "a:city25" and an empty one gives "a:city".
        /// </summary>
        [Observer(NotifyType.UpdataCityBase)]
        [Observer(NotifyType.UpdataCityExp)]
        private void CityOrExp(GameEvent e) => Calls.Add(Name + ":city" + string.Concat(e.Items));

        /// <summary>
        /// A second handler for the same kind, declared after Gold; the expected lists depend on
        /// that order.
        /// </summary>
        [Observer(NotifyType.UpdataGold)]
        public void GoldAgain(GameEvent e) => Calls.Add(Name + ":gold2");
    }

    private sealed class Failing
    {
        [Observer(NotifyType.UpdataGold)]
        public void Gold(GameEvent e) => throw new InvalidOperationException("handler blew up");
    }

    /// <summary>
    /// Neither method fits a handler: the first returns a value and the second takes no event.
    /// </summary>
    private sealed class WrongShape
    {
        [Observer(NotifyType.UpdataGold)]
        public int Gold(GameEvent e) => 1;

        [Observer(NotifyType.UpdataGold)]
        public void NoArgs() { }
    }

    /// <summary>
    /// Inherits the handlers of Listener, including the private CityOrExp, so the bus has to find
    /// private methods of base classes as well. The expected order puts inherited handlers before
    /// Extra.
    /// </summary>
    private sealed class DerivedListener : Listener
    {
        public DerivedListener(string name, List<string> calls) : base(name, calls) { }

        [Observer(NotifyType.UpdataGold)]
        public void Extra(GameEvent e) => Calls.Add(Name + ":extra");
    }

    private readonly ClientNotifier _bus = new();
    private readonly List<string> _calls = new();

    [Fact]
    public void Handlers_run_in_bind_order_then_declaration_order_and_one_handler_takes_both_of_its_kinds()
    {
        _bus.Bind(new Listener("a", _calls));
        _bus.Bind(new DerivedListener("b", _calls));
        _bus.NotifyAll(NotifyType.UpdataGold);
        var exp = new GameEvent();
        exp.addArgs(25);
        _bus.NotifyAll(NotifyType.UpdataCityExp, exp);
        _bus.NotifyAll(NotifyType.UpdataCityBase);

        Assert.Equal(new[] { "a:gold", "a:gold2", "b:gold", "b:gold2", "b:extra", "a:city25", "b:city25", "a:city", "b:city" }, _calls);
    }

    [Fact]
    public void Bind_then_unbind_before_a_broadcast_leaves_nothing_and_unbind_then_bind_leaves_one_bind()
    {
        var a = new Listener("a", _calls);
        _bus.Bind(a);
        _bus.Unbind(a);
        // Unbinding an object whose bind is still queued cancels that bind.
        Assert.Equal(0, _bus.PendingBindCount);
        _bus.NotifyAll(NotifyType.UpdataGold);
        Assert.False(_bus.IsBound(a));
        Assert.Empty(_calls);
        Assert.Equal((0, 0), (_bus.PendingBindCount, _bus.PendingUnbindCount));

        _bus.Unbind(a);
        _bus.Bind(a);
        // In this order the bind wins: the queued unbind is dropped and one bind is left. A
        // repeated Bind does not queue a second one.
        Assert.Equal((1, 0), (_bus.PendingBindCount, _bus.PendingUnbindCount));
        _bus.Bind(a);
        Assert.Equal(1, _bus.PendingBindCount);
        _bus.NotifyAll(NotifyType.UpdataGold);
        // Binding an object that is already registered must not make its handlers run twice per
        // broadcast.
        _bus.Bind(a);
        _bus.NotifyAll(NotifyType.UpdataGold);
        Assert.Equal(new[] { "a:gold", "a:gold2", "a:gold", "a:gold2" }, _calls); // registered once
        // Null must be accepted by both calls without an exception.
        _bus.Bind(null);
        _bus.Unbind(null);
    }

    [Fact]
    public void A_broadcast_nobody_registered_for_calls_nothing_but_applies_pending_binds_and_unbinds()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        _bus.Bind(a);
        // This broadcast registers "a", so the Unbind below has to remove a registered object and
        // not merely cancel a queued bind.
        _bus.NotifyAll(NotifyType.None);
        _bus.Bind(b);
        _bus.Unbind(a);

        _bus.NotifyAll(NotifyType.ShowBuildNotify);

        Assert.Empty(_calls);
        Assert.Equal((false, true), (_bus.IsBound(a), _bus.IsBound(b)));
        Assert.Equal(0, _bus.ObserverCount(NotifyType.ShowBuildNotify));
    }

    [Fact]
    public void Has_observers_counts_a_pending_bind_and_not_a_pending_unbind_as_a_broadcast_would()
    {
        var a = new Listener("a", _calls);
        Assert.False(_bus.HasObservers(NotifyType.UpdataGold));
        _bus.Bind(a);
        // ObserverCount sees only binds that were applied, while HasObservers also takes the queue
        // into account and so answers for the next broadcast.
        Assert.Equal(0, _bus.ObserverCount(NotifyType.UpdataGold));
        Assert.True(_bus.HasObservers(NotifyType.UpdataGold));
        Assert.False(_bus.HasObservers(NotifyType.ShowBuildNotify));
        _bus.Unbind(a);
        Assert.False(_bus.HasObservers(NotifyType.UpdataGold));
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_handler_that_unbinds_itself_finishes_the_dispatch_and_gets_nothing_afterwards()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        // The unbind is queued during the dispatch, so "a" still gets its second gold handler in
        // the first broadcast and disappears from the next one on.
        a.OnGold = _ => _bus.Unbind(a);
        _bus.Bind(a);
        _bus.Bind(b);

        _bus.NotifyAll(NotifyType.UpdataGold);
        _bus.NotifyAll(NotifyType.UpdataGold);
        _bus.NotifyAll(NotifyType.UpdataCityBase);

        Assert.Equal(new[] { "a:gold", "a:gold2", "b:gold", "b:gold2", "b:gold", "b:gold2", "b:city" }, _calls);
    }

    [Fact]
    public void Binds_and_nested_broadcasts_inside_a_handler_do_not_change_the_current_dispatch()
    {
        var a = new Listener("a", _calls);
        var late = new Listener("late", _calls);
        a.OnGold = _ =>
        {
            _bus.Bind(late);
            _bus.NotifyAll(NotifyType.UpdataCityBase); // binds "late" before the end of this dispatch
        };
        _bus.Bind(a);

        _bus.NotifyAll(NotifyType.UpdataGold);
        // The nested broadcast applies the queued bind, so "late" gets the city event at once. The
        // outer gold dispatch works on the handlers it started with, so it goes on to "a:gold2"
        // and never reaches "late".
        Assert.Equal(new[] { "a:gold", "a:city", "late:city", "a:gold2" }, _calls);

        _calls.Clear();
        // Cleared so that the second broadcast does not nest again and shows only who is
        // registered by now.
        a.OnGold = null;
        _bus.NotifyAll(NotifyType.UpdataGold);
        Assert.Equal(new[] { "a:gold", "a:gold2", "late:gold", "late:gold2" }, _calls);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_one_still_runs()
    {
        // Bound first, so the calls recorded for "b" prove that the dispatch went on after the
        // exception.
        _bus.Bind(new Failing());
        _bus.Bind(new Listener("b", _calls));

        _bus.NotifyAll(NotifyType.UpdataGold);

        Assert.Equal(new[] { "b:gold", "b:gold2" }, _calls);
        Assert.True(Log.Contains("handler blew up", LogSeverity.Error));
    }

    [Fact]
    public void Each_handler_of_a_broadcast_without_payload_gets_its_own_empty_event()
    {
        var seen = new List<GameEvent>();
        var a = new Listener("a", _calls) { OnGold = e => { seen.Add(e); e.addArgs("dirt"); } };
        _bus.Bind(a);
        // The bus catches what a handler throws, so a failed Assert.Empty here would not reach the
        // test directly. It would skip the Add after it, and the count of 2 below would fail
        // instead.
        _bus.Bind(new Listener("b", _calls) { OnGold = e => { Assert.Empty(e.Items); seen.Add(e); } });
        _bus.NotifyAll(NotifyType.UpdataGold);
        Assert.Equal(2, seen.Distinct().Count());

        var payload = new GameEvent();
        payload.addArgs(1);
        payload.addArgs("two");
        Assert.Equal(new object?[] { 1, "two" }, payload.getArgs());
        // getArgs builds a new array on each call, while Items hands back the same collection.
        Assert.NotSame(payload.getArgs(), payload.getArgs());
        Assert.Same(payload.Items, payload.Items);
    }

    [Fact]
    public void Notify_of_a_class_calls_only_its_handlers_and_drops_failures_silently()
    {
        _bus.Bind(new Listener("a", _calls));
        _bus.Bind(new Failing());
        _bus.Bind(new DerivedListener("d", _calls));
        // Clears earlier entries so that the check for errors covers only the two Notify calls.
        Log.ClearRecent();

        _bus.Notify<Listener>(NotifyType.UpdataGold);
        _bus.Notify<Failing>(NotifyType.UpdataGold);

        // Notify matches the exact class, so the derived "d" is left out, whereas FindAll below
        // includes it. The exception from Failing is dropped without the error entry that
        // NotifyAll would write.
        Assert.Equal(new[] { "a:gold", "a:gold2" }, _calls);
        Assert.DoesNotContain(Log.Recent, e => e.Severity == LogSeverity.Error);
        Assert.Equal(new[] { "a", "d" }, _bus.FindAll<Listener>().Select(l => l.Name));
    }

    [Fact]
    public void A_method_of_the_wrong_shape_is_not_bound_and_says_so()
    {
        _bus.Bind(new WrongShape());
        // The broadcast applies the queued bind first; without it the observer count would be 0
        // whatever the methods looked like.
        _bus.NotifyAll(NotifyType.UpdataGold);
        Assert.Equal(0, _bus.ObserverCount(NotifyType.UpdataGold));
        Assert.True(Log.Contains("WrongShape.Gold carries [Observer]", LogSeverity.Warning));
    }

    // ---------------------------------------------------------------- the UI-root channel

    private sealed class ResourceReceiver : Behaviour
    {
        public readonly List<string> Got = new();

        public void OnResourceAdd(GameNotifyResource r) => Got.Add(r.ResType + "x" + r.Count);
    }

    private sealed class FailingReceiver : Behaviour
    {
        public void OnResourceAdd(GameNotifyResource r) => throw new InvalidOperationException("receiver broke");
    }

    [Fact]
    public void Messages_to_the_UI_reach_every_behaviour_below_the_canvas_that_has_the_method()
    {
        StartCity();
        var ui = World.Find("Canvas/GameUI")!;
        var panel = new SceneObject("Panel");
        panel.SetParent(ui);
        // Added ahead of the working receiver on the same object, so the test also shows that an
        // exception in one behaviour does not keep the message from the next.
        panel.AddComponent<FailingReceiver>();
        var receiver = panel.AddComponent<ResourceReceiver>();
        var hidden = new SceneObject("Hidden");
        hidden.SetParent(ui);
        var hiddenReceiver = hidden.AddComponent<ResourceReceiver>();
        // Below the canvas but inactive, so it must get nothing, just like the object outside the
        // canvas.
        hidden.SetActive(false);
        var outside = new SceneObject("NotUI").AddComponent<ResourceReceiver>();

        GameNotifyManager.Instance!.SendMessageToUI(GameMessageType.RESOURCE_ADD, new GameNotifyResource(ResourceType.NAIL, 3), SendMessageOptions.DontRequireReceiver);

        Assert.Equal(new[] { "NAILx3" }, receiver.Got);
        Assert.Empty(hiddenReceiver.Got);
        Assert.Empty(outside.Got);
        Assert.True(Log.Contains("receiver broke", LogSeverity.Error));
    }

    [Fact]
    public void A_message_nobody_takes_is_an_error_only_when_a_receiver_is_required()
    {
        StartCity();
        Log.ClearRecent();
        var notify = GameNotifyManager.Instance!;
        // The quiet case has to come first, because the error logged by the second call would stay
        // in the recent entries and break this check.
        notify.SendMessageToUI(GameMessageType.RESOURCE_REMOVE, new GameNotifyResource(), SendMessageOptions.DontRequireReceiver);
        Assert.DoesNotContain(Log.Recent, e => e.Severity == LogSeverity.Error);
        // Without the options argument a receiver is required. No behaviour below the canvas has
        // OnResourceRemove, so the message ends as a logged error and not as an exception.
        notify.SendMessageToUI(GameMessageType.RESOURCE_REMOVE, new GameNotifyResource());
        Assert.True(Log.Contains("SendMessage OnResourceRemove has no receiver!", LogSeverity.Error));
    }
}
