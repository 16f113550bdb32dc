/*
 * Follows pointer input from a simulated press, move or release to the UI's answer: which object
 * is hit, which handlers run and in what order, and what stays selected or tinted. Host sets the
 * pointer's position and button, and that input reaches the UI when Host.Step runs a frame; Tap
 * and HoverTo contain their own frames. Events is the event system under test, and the probes
 * write their calls into a journal whose exact order is compared. Later tests cover faults and
 * lifetime: throwing handlers, an object destroyed during a drag, and a second event system taking
 * over.
 */
using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.Tests;

public class UIEventSystemTests : UITest
{
    [Fact]
    public void A_tap_on_a_button_reaches_its_listeners_once_in_the_frame_of_the_release()
    {
        var button = ButtonAt("Ok", 0, 0);
        var order = new List<string>();
        button.OnClick.AddListener(() => order.Add("first"));
        button.OnClick.AddListener(() => order.Add("second"));

        Host.Press(Screen(button));
        Host.Step();
        Assert.Empty(order); // a press alone is no click
        Host.Release();
        Host.Step();
        Assert.Equal(new[] { "first", "second" }, order);

        Host.Step(3);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void Releasing_away_from_the_button_is_no_click_and_a_switched_off_button_takes_none()
    {
        var button = ButtonAt("Ok", 0, 0);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // pressed on the button, released over empty canvas (no drag target: no drag either)
        Host.Press(Screen(button));
        Host.Step();
        Host.Move(Screen(button) + new Vector2(300, 0));
        Host.Step();
        Host.Release();
        Host.Step();
        Assert.Equal(0, clicks);

        // Either switch alone has to block the click, so each is tried with the other one on.
        button.Interactable = false;
        Host.Tap(Screen(button));
        Assert.Equal(0, clicks);

        button.Interactable = true;
        button.Enabled = false;
        Host.Tap(Screen(button));
        Assert.Equal(0, clicks);

        button.Enabled = true;
        Host.Tap(Screen(button));
        Assert.Equal(1, clicks);
    }

    public enum Cover { RaycastImage, NonTargetImage, Label, DisabledImage, InactiveObject, HigherCanvas, LowerCanvas }

    /// <summary>
    /// The second value says whether the cover gets the click. If it does not, the ray has to pass
    /// on to the button beneath, so one of the two counts one click in each case.
    /// </summary>
    [Theory]
    [InlineData(Cover.RaycastImage, true)]
    [InlineData(Cover.NonTargetImage, false)]
    [InlineData(Cover.Label, false)]
    [InlineData(Cover.DisabledImage, false)]
    [InlineData(Cover.InactiveObject, false)]
    [InlineData(Cover.HigherCanvas, true)]
    [InlineData(Cover.LowerCanvas, false)]
    public void Only_a_ray_cast_target_drawn_over_a_button_takes_its_click(Cover cover, bool coverTakesIt)
    {
        var button = ButtonAt("Under", 0, 0);
        int buttonClicks = 0;
        button.OnClick.AddListener(() => buttonClicks++);

        SceneObject parent = Canvas.SceneObject;
        if (cover is Cover.HigherCanvas or Cover.LowerCanvas)
        {
            // a second canvas made after the first: the sorting order, not the making order, decides
            var other = UIFactory.CreateCanvas("Other", withEventSystem: false);
            other.SortingOrder = cover == Cover.HigherCanvas ? 1 : -1;
            parent = other.SceneObject;
        }
        Graphic top;
        if (cover == Cover.Label)
        {
            top = UIFactory.CreateText("Cover", parent, "covering text");
            // Sized to lie over the whole button, so a label fails to block because it is no
            // target, not because it misses.
            top.RectTransform.SetSize(new Vector2(200, 200));
        }
        else
        {
            top = Box("Cover", 0, 0, parent, 200, 200);
        }
        var probe = top.SceneObject.AddComponent<UIClickProbe>();
        if (cover == Cover.NonTargetImage) top.RaycastTarget = false;
        if (cover == Cover.DisabledImage) top.Enabled = false;
        if (cover == Cover.InactiveObject) top.SceneObject.SetActive(false);

        Host.Tap(Screen(button));
        Assert.Equal(coverTakesIt ? 1 : 0, probe.Clicks);
        Assert.Equal(coverTakesIt ? 0 : 1, buttonClicks);
    }

    [Fact]
    public void Hits_are_listed_topmost_first_and_masks_clip_them()
    {
        var panel = Box("Panel", 0, 0, w: 400, h: 400);
        var a = Box("A", 0, 0, panel.SceneObject);
        var b = Box("B", 0, 0, panel.SceneObject);
        var hits = Events.RaycastAll(Screen(a)).Select(h => h.SceneObject.Name);
        Assert.Equal(new[] { "B", "A", "Panel" }, hits);

        // Draw order follows sibling order, later over earlier and children over their parent, so
        // moving B to the front of the list puts it under A.
        b.SceneObject.SetAsFirstSibling();
        Assert.Equal(new[] { "A", "B", "Panel" }, Events.RaycastAll(Screen(a)).Select(h => h.SceneObject.Name));

        // a box poking out of a masked panel is hit only inside the panel
        var window = UIFactory.CreateRect("Window", Canvas.SceneObject);
        window.RectTransform!.SizeDelta = new Vector2(100, 100);
        window.AddComponent<RectMask>();
        // The box reaches from -150 to 150 while the window ends at 50, so a point 100 to the
        // right lies on the box but outside the mask.
        var wide = Box("Wide", 0, 0, window, 300, 50);
        Assert.Contains(Events.RaycastAll(Screen(window)), h => h.Graphic == wide);
        var outside = Screen(window) + new Vector2(100, 0);
        Assert.DoesNotContain(Events.RaycastAll(outside), h => h.Graphic == wide);
        Assert.True(wide.TryGetClipRect(out var clip));
        Assert.Equal(new Rect(-50, -50, 100, 100), clip);
    }

    [Fact]
    public void A_press_that_moves_past_the_drag_threshold_drags_and_never_clicks()
    {
        var journal = new List<string>();
        var card = Box("Card", 0, 0).SceneObject.AddComponent<UIProbe>();
        card.Journal = journal;
        var start = Screen(card);

        Host.Press(start);
        Host.Step();
        Host.Move(start + new Vector2(0, 6)); // under the threshold: nothing yet
        Host.Step();
        // 12 pixels from the press passes the threshold, so begin and the first drag come in this
        // same frame. Its delta is 12 - 6 = 6, the step from the last frame and not from the
        // press.
        Host.Move(start + new Vector2(0, 12));
        Host.Step();
        Host.Move(start + new Vector2(0, 30));
        Host.Step();
        Host.Step(); // held still: no drag event
        // After a drag the release sends up and then end, with no click, even though the pointer
        // is still over the card.
        Host.Release();
        Host.Step();

        Assert.Equal(new[] { "Card:enter", "Card:down", "Card:begin", "Card:drag", "Card:drag", "Card:up", "Card:end" }, journal);
        // the deltas the drags carry add up to the finger's way since the last frame before the drag began
        Assert.Equal(new[] { new Vector2(0, 6), new Vector2(0, 18) }, card.DragDeltas);
        Assert.False(Events.Pointer.Dragging);
    }

    /// <summary>
    /// The limit of 10 is inclusive. A single step makes the whole distance arrive in one frame,
    /// and a press that does not become a drag ends as a click instead.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void A_drag_begins_at_exactly_the_threshold(float distance, bool drags)
    {
        var journal = new List<string>();
        var card = Box("Card", 0, 0).SceneObject.AddComponent<UIProbe>();
        card.Journal = journal;
        Host.Drag(Screen(card), Screen(card) + new Vector2(distance, 0), steps: 1);
        Assert.Equal(drags, journal.Contains("Card:begin"));
        Assert.Equal(!drags, journal.Contains("Card:click"));
    }

    [Fact]
    public void A_drag_taken_over_by_a_parent_lets_the_button_go_at_once_and_cancels_its_click()
    {
        var journal = new List<string>();
        // The button takes the press but has no drag handler, so the drag goes to the nearest
        // parent that has one. The list did not get the press itself, which is why its journal has
        // no down.
        var list = Box("List", 0, 0, w: 400, h: 200).SceneObject.AddComponent<UIProbe>();
        list.Journal = journal;
        var button = ButtonAt("Item", 0, 0, list.SceneObject);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var start = Screen(button);

        Host.Press(start);
        Host.Step();
        Assert.True(button.IsPointerDown);
        Host.Move(start + new Vector2(40, 0));
        Host.Step();
        // the list drags from here on; the button was told the pointer is up
        Assert.False(button.IsPointerDown);
        Assert.Equal(new[] { "List:enter", "List:begin", "List:drag" }, journal);
        // Back over the button before release: the click stays cancelled once the drag has
        // started.
        Host.Move(start);
        Host.Step();
        Host.Release();
        Host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal("List:end", journal[^1]);
        Assert.DoesNotContain("List:click", journal);
    }

    /// <summary>A card that gives its press to the world on its second drag step.</summary>
    private sealed class HandingCard : UIProbe, IDragHandler
    {
        private int _drags;

        /// <summary>
        /// The class names IDragHandler again so that calls through the interface arrive here and
        /// not at the inherited method. The inherited OnDrag runs first, so the journal holds the
        /// drag before the events that handing over causes.
        /// </summary>
        void IDragHandler.OnDrag(PointerEvent e)
        {
            OnDrag(e);
            if (++_drags == 2) UIEventSystem.Current!.HandPressToWorld();
        }
    }

    [Fact]
    public void A_press_handed_to_the_world_ends_its_UI_drag_at_once_and_is_the_worlds_until_it_lifts()
    {
        var journal = new List<string>();
        var button = ButtonAt("Button", 0, 0, w: 400, h: 400);
        var card = Box("Card", 0, 0, button.SceneObject).SceneObject.AddComponent<HandingCard>();
        card.Journal = journal;
        var start = Screen(card);

        Host.Press(start);
        Host.Step();
        Host.Move(start + new Vector2(0, 20));
        Host.Step();
        // The second drag call hands the press over inside this frame, so up, end and exit follow
        // at once although the finger is still down.
        Host.Move(start + new Vector2(0, 40));
        Host.Step();
        Assert.Equal(new[] { "Card:enter", "Card:down", "Card:begin", "Card:drag", "Card:drag", "Card:up", "Card:end", "Card:exit" }, journal);
        Assert.False(Events.IsPointerOverUI); // still over the card and the button
        // The press had selected the button above the card; handing it over clears that too.
        Assert.Null(Events.CurrentSelected);
        Assert.True(Events.PressHandedToWorld);

        Host.Move(start + new Vector2(0, 60));
        Host.Step();
        Host.Release();
        Host.Step();
        Assert.Equal(8, journal.Count); // no more drags, no click, no hover
        Assert.False(Events.IsPointerOverUI); // the frame of the release is the world's too
        Assert.False(Events.PressHandedToWorld);

        // Hover and clicks come back only with the first frame after the one that held the
        // release.
        Host.Step();
        Assert.True(Events.IsPointerOverUI);
        Host.Tap(start);
        Assert.Equal("Card:click", journal[^1]);
    }

    [Fact]
    public void Hovering_enters_and_exits_the_hit_object_and_its_parents_once_each()
    {
        var journal = new List<string>();
        var panel = Box("Panel", 0, 0, w: 400, h: 200);
        var a = Box("A", -100, 0, panel.SceneObject);
        var b = Box("B", 100, 0, panel.SceneObject);
        // One journal for all three probes, so the order between objects is checked as well as the
        // events.
        foreach (var g in new Graphic[] { panel, a, b }) g.SceneObject.AddComponent<UIProbe>().Journal = journal;

        HoverTo(new Vector2(5, 5)); // empty canvas
        Assert.Empty(journal);
        HoverTo(Screen(a));
        Assert.Equal(new[] { "A:enter", "Panel:enter" }, journal);
        journal.Clear();
        HoverTo(Screen(a) + new Vector2(10, 0)); // still over A
        Assert.Empty(journal);
        // The panel is a parent of both boxes, so going from one to the other is neither an exit
        // nor an entry for it.
        HoverTo(Screen(b));
        Assert.Equal(new[] { "A:exit", "B:enter" }, journal);
        journal.Clear();
        HoverTo(Screen(panel)); // between the two boxes, over the panel only
        Assert.Equal(new[] { "B:exit" }, journal);
        journal.Clear();
        HoverTo(new Vector2(5, 5));
        Assert.Equal(new[] { "Panel:exit" }, journal);
    }

    [Fact]
    public void Pointer_over_UI_is_true_over_a_ray_cast_target_pressed_or_not()
    {
        var image = Box("Image", 0, 0);
        var label = UIFactory.CreateText("Label", Canvas.SceneObject, "just words");
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(200, 50));

        HoverTo(Screen(image));
        Assert.True(Events.IsPointerOverUI);
        Assert.True(UIEventSystem.PointerOverUI);
        HoverTo(new Vector2(20, 20));
        Assert.False(Events.IsPointerOverUI);
        HoverTo(Screen(label));
        Assert.False(Events.IsPointerOverUI);

        Host.Press(Screen(image));
        Host.Step();
        Assert.True(Events.IsPointerOverUI);
        // The answer follows where the pointer is now, not where the press began.
        Host.Move(new Vector2(20, 20)); // held, off the UI
        Host.Step();
        Assert.False(Events.IsPointerOverUI);
        Host.Release();
        Host.Step();
    }

    [Fact]
    public void The_UI_answers_before_the_game_updates_of_the_same_frame()
    {
        var image = Box("Image", 0, 0);
        var seen = new List<bool>();
        // Records what a game update sees during its own frame. If the UI ran after it, each entry
        // would lag one frame and the list would read false, true.
        var watcher = new SceneObject("Watcher").AddComponent<FrameHook>();
        watcher.Action = () => seen.Add(UIEventSystem.Current!.IsPointerOverUI);
        Host.Step();
        seen.Clear();
        HoverTo(Screen(image));
        HoverTo(new Vector2(20, 20));
        Assert.Equal(new[] { true, false }, seen);
    }

    /// <summary>
    /// Runs a delegate in each frame's game update, which lets a test look at state mid-frame or
    /// count frames that got that far. A missing delegate is ignored.
    /// </summary>
    private sealed class FrameHook : Behaviour
    {
        public Action? Action;
        protected internal override void OnFrame() => Action?.Invoke();
    }

    [Fact]
    public void A_press_selects_the_control_and_a_press_on_no_control_clears_the_selection()
    {
        var ok = ButtonAt("Ok", -200, 0);
        var labelOnOk = UIFactory.CreateText("Caption", ok.SceneObject, "OK");
        labelOnOk.RaycastTarget = true; // the hit object is the label; the button above it is selected
        var plain = Box("Plain", 200, 0);

        Host.Press(Screen(ok));
        Host.Step();
        Assert.Same(ok.SceneObject, Events.CurrentSelected); // selected from the press on, before any click
        Host.Release();
        Host.Step();
        Assert.Same(ok.SceneObject, Events.CurrentSelected);
        Assert.True(ok.IsSelected);

        // Being hit is not enough: without a control on the object or above it, the press clears
        // the selection.
        Host.Tap(Screen(plain)); // UI, but no control
        Assert.Null(Events.CurrentSelected);
        Assert.False(ok.IsSelected);

        Host.Tap(Screen(ok));
        Host.Tap(new Vector2(20, 20)); // nothing at all
        Assert.Null(Events.CurrentSelected);

        Host.Tap(Screen(ok));
        // Destroying the selected object must not leave a reference to it behind as the selection.
        SceneObject.Destroy(ok.SceneObject);
        Host.Step();
        Assert.Null(Events.CurrentSelected);
    }

    [Fact]
    public void A_button_tints_its_graphic_while_hovered_and_pressed_and_restores_it()
    {
        var button = ButtonAt("Ok", 0, 0);
        var image = (Image)button.TargetGraphic!;
        image.Color = new Color(0.5f, 0.5f, 0.5f);

        HoverTo(Screen(button));
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.True(image.DisplayColor.R > 0.5f);
        Host.Press(Screen(button));
        Host.Step();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.True(image.DisplayColor.R < 0.5f);
        // The state tint is kept apart from Color and only shows in DisplayColor. A colour set
        // during the press must therefore survive, which it would not if the button saved the old
        // colour and put it back.
        image.Color = new Color(0.2f, 0.4f, 0.6f); // the game recolours mid-press
        Host.Release();
        Host.Step();
        HoverTo(new Vector2(20, 20));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), image.DisplayColor);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), image.Color);

        // No frame runs between these lines, so the state change has to reach the graphic at once.
        // Enabled again with no pointer on it, the button must drop its tint altogether, not leave
        // a neutral one.
        button.Interactable = false;
        Assert.True(image.DisplayColor.A < 1f);
        button.Interactable = true;
        Assert.False(image.HasStateTint);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_rest_of_the_UI_and_the_frame_go_on()
    {
        var broken = Box("Broken", -200, 0).SceneObject;
        // Two handlers on one object: the first counts its click and throws, and the second must
        // still be called.
        var failing = broken.AddComponent<UIClickProbe>();
        failing.Fail = "card handler broke";
        var second = broken.AddComponent<UIClickProbe>(); // a second handler on the same object still runs
        var button = ButtonAt("Ok", 200, 0);
        var listeners = new List<string>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.OnClick.AddListener(() => listeners.Add("after the broken one"));
        int updates = 0;
        new SceneObject("Counter").AddComponent<FrameHook>().Action = () => updates++;

        Host.Tap(Screen(broken));
        Host.Tap(Screen(button));

        Assert.True(Log.Contains("card handler broke", LogSeverity.Error));
        Assert.True(Log.Contains("listener broke", LogSeverity.Error));
        Assert.Equal(1, failing.Clicks);
        Assert.Equal(1, second.Clicks);
        Assert.Equal(new[] { "after the broken one" }, listeners);
        // Each tap takes two frames, one for the press and one for the release, so two taps give
        // four updates if no frame was cut short.
        Assert.Equal(4, updates);
    }

    private sealed class BrokenGraphic : Graphic
    {
        public override bool Raycast(Vector2 canvasPoint) => throw new InvalidOperationException("hit test broke");
    }

    [Fact]
    public void A_graphic_whose_hit_test_throws_is_logged_and_the_frame_goes_on()
    {
        var button = ButtonAt("Ok", 0, 0);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        UIFactory.CreateRect("Broken", Canvas.SceneObject).AddComponent<BrokenGraphic>(); // drawn over the button
        int updates = 0;
        new SceneObject("Counter").AddComponent<FrameHook>().Action = () => updates++;
        Log.ClearRecent();
        Host.Step();
        Host.Tap(Screen(button));
        // One step and a two-frame tap make three. The click shows that a graphic that throws
        // counts as not hit, and Single that the fault is logged once and not on each test.
        Assert.Equal(3, updates);
        Assert.Equal(1, clicks);
        Assert.Single(Log.Recent, e => e.Message.Contains("hit test broke") && e.Severity == LogSeverity.Error);
    }

    [Fact]
    public void A_handler_that_destroys_its_own_card_mid_drag_does_not_break_the_release()
    {
        var journal = new List<string>();
        var card = Box("Card", 0, 0).SceneObject.AddComponent<UIProbe>();
        card.Journal = journal;
        var start = Screen(card);
        Host.Press(start);
        Host.Step();
        Host.Move(start + new Vector2(0, 40));
        Host.Step();
        // Destroyed between two frames, while the drag on the card is still under way. The later
        // move and release must skip it, and the pointer must end up unpressed.
        SceneObject.DestroyImmediate(card.SceneObject);
        Host.Move(start + new Vector2(0, 80));
        Host.Step();
        Host.Release();
        Host.Step();
        Assert.Equal(new[] { "Card:enter", "Card:down", "Card:begin", "Card:drag" }, journal);
        Assert.False(Events.Pointer.IsPressed);

        // A new button in the same place shows that nothing of the broken-off drag is left to
        // swallow the next click.
        var button = ButtonAt("Next", 0, 0);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Tap(Screen(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_event_system_hooks_the_frame_while_it_lives_and_a_second_one_waits()
    {
        Assert.NotNull(World.UIEventStep);
        Assert.Same(Events, UIEventSystem.Current);
        // While one event system is active a further one is only logged and stays idle.
        var spare = new SceneObject("Spare").AddComponent<UIEventSystem>();
        Assert.True(Log.Contains("UI event system on 'Spare' ignored"));
        Assert.Same(Events, UIEventSystem.Current);

        // No call wakes the spare: it has to take over by itself within the two frames.
        SceneObject.Destroy(Events);
        Host.Step(2);
        Assert.Same(spare, UIEventSystem.Current); // took over once the first one was gone

        SceneObject.Destroy(spare.SceneObject);
        Host.Step();
        // With the last event system gone, the world's frame hook must be released as well.
        Assert.Null(World.UIEventStep);
        Assert.Null(UIEventSystem.Current);
    }
}
