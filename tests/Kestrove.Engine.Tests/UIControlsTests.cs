/*
 * Exercises the interactive and visual controls: events and their listeners, toggles and toggle
 * groups, scroll lists, filled and sprite images, colour animation and text measurement. Most
 * tests build boxes on the Canvas that the base class supplies, drive them through Host, which
 * presses, drags and advances frames, and then read the control's state. The canvas has one unit
 * per pixel here, so screen distances can be compared directly with canvas positions. The scroll
 * list tests share HorizontalList, whose numbers their expected values are derived from.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.Tests;

public class UIControlsTests : UITest
{
    private static void Near(float expected, float actual, float eps = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    // ---------------------------------------------------------------- listeners

    [Fact]
    public void Listeners_run_in_order_from_a_snapshot_and_can_be_removed()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        Action once = null!;
        once = () => { calls.Add("once"); e.RemoveListener(once); };
        e.AddListener(once);
        e.AddListener(() => calls.Add("always"));
        // This adds another listener on every Invoke. The first call therefore runs three
        // listeners and leaves three, one gone and one new; the second runs the first "late" and
        // adds another that has not run.
        e.AddListener(() => e.AddListener(() => calls.Add("late")));
        Assert.Equal(3, e.ListenerCount);

        e.Invoke();
        Assert.Equal(new[] { "once", "always" }, calls); // removed and added during the call: next time
        calls.Clear();
        e.Invoke();
        Assert.Equal(new[] { "always", "late" }, calls);

        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(0, e.ListenerCount);
    }

    // ---------------------------------------------------------------- toggles

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        var toggle = Box("Sound", 0, 0).SceneObject.AddComponent<Toggle>();
        var check = Box("Check", 0, 0, toggle.SceneObject, 40, 40);
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Assert.False(check.Enabled);

        Host.Tap(Screen(toggle));
        Host.Tap(Screen(toggle));
        Host.Tap(Screen(toggle));
        Assert.Equal(new[] { true, false, true }, seen);
        Assert.True(check.Enabled);

        // Skips the listeners, so the count stays at 3, but still has to bring the checkmark into
        // line.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(3, seen.Count);
        Assert.False(check.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toggle_group_keeps_one_on_and_only_lets_it_off_when_allowed(bool allowSwitchOff)
    {
        var group = UIFactory.CreateRect("Modes", Canvas.SceneObject).AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var add = Box("Add", -100, 0, group.SceneObject).SceneObject.AddComponent<Toggle>();
        var remove = Box("Remove", 100, 0, group.SceneObject).SceneObject.AddComponent<Toggle>();
        add.Group = group;
        remove.Group = group;
        var log = new List<string>();
        add.OnValueChanged.AddListener(v => log.Add("add " + v));
        remove.OnValueChanged.AddListener(v => log.Add("remove " + v));

        // Setting IsOn from code notifies like a tap. The tap on the other toggle then reports the
        // one going off before the one coming on.
        add.IsOn = true;
        Host.Tap(Screen(remove));
        Assert.Equal(new[] { "add True", "add False", "remove True" }, log);
        Assert.Equal(new[] { remove }, group.ActiveToggles());

        log.Clear();
        Host.Tap(Screen(remove)); // the one that is on
        Assert.Equal(allowSwitchOff ? new[] { "remove False" } : Array.Empty<string>(), log);
        Assert.Equal(!allowSwitchOff, remove.IsOn);
    }

    // ---------------------------------------------------------------- scroll lists

    private (ScrollList list, RectTransform content) HorizontalList(ScrollMovement movement, bool inertia)
    {
        // a 300 by 100 window on a 900 wide strip whose left edge starts at the window's left edge
        var window = Box("List", 0, 0, w: 300, h: 100);
        window.SceneObject.AddComponent<RectMask>();
        var list = window.SceneObject.AddComponent<ScrollList>();
        var content = UIFactory.CreateRect("Content", window.SceneObject).RectTransform!;
        // The anchor and pivot are at the window's left middle, so AnchoredPosition.X is 0 at the
        // start edge and 300 - 900 = -600 at the end edge. Card i covers 5 + 100 * i to 95 + 100 *
        // i of the strip.
        content.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(900, 100));
        list.Content = content;
        list.Vertical = false;
        list.MovementType = movement;
        list.Inertia = inertia;
        for (int i = 0; i < 9; i++)
        {
            var card = Box("Card" + i, 0, 0, content.SceneObject, 90, 90);
            card.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(5 + i * 100, 0), new Vector2(90, 90));
        }
        Host.Step();
        return (list, content);
    }

    /// <summary>
    /// A drag of dx in ten steps loses its first step to the drag threshold, so the content can
    /// follow nine tenths of it: 100 gives 90 and -300 gives -270. With -800 that would be -720,
    /// which Clamped stops at -600.
    /// </summary>
    [Theory]
    [InlineData(ScrollMovement.Unrestricted, 100f, 90f, 90f)]  // the first 10 pixels only start the drag
    [InlineData(ScrollMovement.Clamped, 100f, 0f, 0f)]
    [InlineData(ScrollMovement.Elastic, 100f, 42.49f, 0f)]     // pulled out with resistance, springs back
    [InlineData(ScrollMovement.Clamped, -800f, -600f, -600f)]
    [InlineData(ScrollMovement.Elastic, -300f, -270f, -270f)]  // inside the edges it simply follows (30 pixel steps)
    public void Dragging_a_list_moves_its_content_within_its_movement_rule(ScrollMovement movement, float dx, float atRelease, float settled)
    {
        var (_, content) = HorizontalList(movement, inertia: false);
        var start = new Vector2(640, 360);
        // Held without release, so that the elastic pull can be read before the spring-back
        // starts.
        Host.Drag(start, start + new Vector2(dx, 0), steps: 10, release: false);
        Near(atRelease, content.AnchoredPosition.X);
        Host.Release();
        Host.Step();
        Host.RunSeconds(1.5f);
        Near(settled, content.AnchoredPosition.X, 0.5f);
    }

    [Fact]
    public void A_flicked_list_glides_on_slows_down_and_stays_inside_its_edges()
    {
        var (list, content) = HorizontalList(ScrollMovement.Elastic, inertia: true);
        var start = new Vector2(640, 360);
        // Ten steps of 20 pixels take the content to -180 and leave it moving at the moment of
        // release.
        Host.Drag(start, start + new Vector2(-200, 0), steps: 10);
        float released = content.AnchoredPosition.X;
        Assert.True(list.Velocity.X < -100f, $"velocity {list.Velocity}");
        Host.Step(10);
        Assert.True(content.AnchoredPosition.X < released - 20f, "the content did not glide on");
        Host.RunSeconds(6f);
        // Equality with zero is exact, so the glide has to come to a stop and not just shrink
        // towards one; the range allows half a unit past the end edge at -600.
        Assert.Equal(Vector2.Zero, list.Velocity);
        Assert.InRange(content.AnchoredPosition.X, -600.5f, 0f);
    }

    [Fact]
    public void Normalized_position_runs_from_the_start_edge_to_the_end_edge()
    {
        var (list, content) = HorizontalList(ScrollMovement.Elastic, inertia: false);
        Near(0f, list.HorizontalNormalizedPosition);
        // The normalised value spans the 600 units of hidden content, so 1 means -600 and 0.25
        // means -150.
        list.HorizontalNormalizedPosition = 1f;
        Near(-600f, content.AnchoredPosition.X);
        list.NormalizedPosition = new Vector2(0.25f, 0f);
        Near(-150f, content.AnchoredPosition.X);
        Near(0.25f, list.HorizontalNormalizedPosition);
    }

    /// <summary>
    /// Having its own drag handlers makes the card, and not the list above it, receive the drag, so
    /// the list moves only through the calls passed on here. The list is looked up on each call,
    /// and without one the drag is dropped.
    /// </summary>
    private sealed class ForwardingCard : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Clicks;
        private ScrollList? List => SceneObject.GetComponentInParent<ScrollList>();
        public void OnPointerClick(PointerEvent e) => Clicks++;
        public void OnBeginDrag(PointerEvent e) => List?.OnBeginDrag(e);
        public void OnDrag(PointerEvent e) => List?.OnDrag(e);
        public void OnEndDrag(PointerEvent e) => List?.OnEndDrag(e);
    }

    [Fact]
    public void A_card_that_handles_its_own_drags_can_pass_them_on_to_its_list()
    {
        var (_, content) = HorizontalList(ScrollMovement.Elastic, inertia: false);
        var card = content.SceneObject.Find("Card2")!.AddComponent<ForwardingCard>();
        var start = Screen(card);
        Host.Drag(start, start + new Vector2(-150, 0), steps: 5);
        Near(-120f, content.AnchoredPosition.X); // the list follows from where the drag began, 30 pixels in
        Assert.Equal(0, card.Clicks);

        // The position is read again because the card has moved 120 to the left; the old point now
        // lies over Card3.
        Host.Tap(Screen(card));
        Assert.Equal(1, card.Clicks);
    }

    /// <summary>
    /// Each drag has five steps and the first only begins it, so four fifths of dx remain: -150
    /// gives -120 and -40 gives -32. In the locked case the larger part of the motion, 150 against
    /// 40, decides that the list stays at 0.
    /// </summary>
    [Theory]
    [InlineData(-150f, -30f, false, -120f)] // mostly along the list: it scrolls, from where the drag began
    [InlineData(-40f, -150f, false, 0f)]    // mostly across it: not the list's drag
    [InlineData(-40f, -150f, true, -32f)]   // a list not locked to its axis takes any drag (from where it began)
    public void A_list_locked_to_its_axis_leaves_a_drag_that_begins_across_it(float dx, float dy, bool free, float x)
    {
        var (list, content) = HorizontalList(ScrollMovement.Unrestricted, inertia: false);
        list.LockToAxis = !free;
        var card = content.SceneObject.Find("Card1")!.AddComponent<ForwardingCard>();
        var start = Screen(card);
        Host.Drag(start, start + new Vector2(dx, dy), steps: 5);
        Near(x, content.AnchoredPosition.X);
    }

    [Fact]
    public void Cards_scrolled_out_of_the_window_cannot_be_hit()
    {
        var (_, content) = HorizontalList(ScrollMovement.Elastic, inertia: false);
        var hidden = content.SceneObject.Find("Card5")!; // at 505..595, the window shows 0..300
        Assert.DoesNotContain(Events.RaycastAll(Screen(hidden)), h => h.SceneObject == hidden);
        // Moves Card5 to 105..195 of the window. No frame passes in between, so the hit test must
        // work from current positions.
        content.AnchoredPosition = new Vector2(-400, 0);
        Assert.Contains(Events.RaycastAll(Screen(hidden)), h => h.SceneObject == hidden);
    }

    // ---------------------------------------------------------------- images and labels

    [Theory]
    [InlineData(FillMethod.None, 0, 0.3f, -50f, -50f, 100f, 100f)]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, -50f, -50f, 30f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 20f, -50f, 30f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, -50f, -50f, 100f, 25f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, -50f, 25f, 100f, 25f)]
    [InlineData(FillMethod.Horizontal, 0, 7f, -50f, -50f, 100f, 100f)] // clamped to 1
    [InlineData(FillMethod.Horizontal, 0, float.NaN, -50f, -50f, 0f, 100f)]
    public void A_filled_image_shows_the_filled_part_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        // The box is 100 by 100 about its pivot, so it runs from -50 to 50. Origin 1 fills from
        // the far edge: 0.3 of the width starts at 50 - 30 = 20. NaN counts as an empty fill, and
        // None ignores the amount.
        var image = Box("Bar", 0, 0);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var (shown, _) = image.FilledRect;
        Near(x, shown.X, 1e-3f); Near(y, shown.Y, 1e-3f);
        Near(w, shown.Width, 1e-3f); Near(h, shown.Height, 1e-3f);
    }

    [Fact]
    public void Native_size_and_preserved_aspect_follow_the_sprite()
    {
        var image = Box("Icon", 0, 0, w: 200, h: 100);
        image.SetNativeSize(); // no sprite: nothing changes
        Assert.Equal(new Vector2(200, 100), image.RectTransform.Size);

        image.Sprite = new Sprite("tall", new Vector2(40, 80), Array.Empty<SpriteShape>());
        image.PreserveAspect = true;
        // A 40 by 80 sprite fits a 200 by 100 box at the smaller of 200 / 40 and 100 / 80, which
        // is 1.25, giving 50 by 100 centred.
        Assert.Equal(new Rect(-25, -50, 50, 100), image.DrawRect);
        image.SetNativeSize();
        Assert.Equal(new Vector2(40, 80), image.RectTransform.Size);
    }

    [Fact]
    public void An_animation_tweens_the_colour_a_graphic_shows()
    {
        var image = Box("Flash", 0, 0);
        var anim = image.SceneObject.AddComponent<Animation>();
        // No play call is made: adding the clip is enough to run it. Half way through its one
        // second alpha should be near 0.5, with room for frame steps.
        anim.AddClip(new AnimationClip("fade", 1f, WrapMode.Once,
            new AnimationTrack("", AnimatedProperty.Color, (0f, AnimationClip.V(Color.White)), (1f, AnimationClip.V(Color.Clear)))));
        Host.RunSeconds(0.5f);
        Assert.InRange(image.Color.A, 0.4f, 0.6f);
    }

    /// <summary>
    /// Narrow characters count 0.55 of the font size and bold adds 5 percent: "abcd" at 20 is 4 *
    /// 11 = 44, and bold "ab" is 2 * 11 * 1.05 = 23.1.
    /// </summary>
    [Theory]
    [InlineData("abcd", 20, false, 44f)]
    [InlineData("已就绪", 20, false, 60f)]          // wide glyphs take a whole font size
    [InlineData("12s\nlonger line", 10, false, 60.5f)] // the widest line counts
    [InlineData("ab", 20, true, 23.1f)]
    [InlineData("", 20, false, 0f)]
    public void Text_width_is_estimated_from_the_font_size(string text, int size, bool bold, float width)
    {
        using var _ = new PluggedMeasurer(new RoughMeasurer());
        Near(width, TextMetrics.EstimateWidth(text, size, bold));
    }

    /// <summary>
    /// At size 10 a narrow character is 5.5 wide, so 40 holds seven; sixteen letters need 7 + 7 +
    /// 2, three lines.
    /// </summary>
    [Theory]
    [InlineData("hello world", 200f, 1)]
    [InlineData("hello world", 40f, 2)]
    [InlineData("abcdefghijklmnop", 40f, 3)] // one long word breaks where it must
    [InlineData("one\ntwo", 200f, 2)]
    [InlineData("", 40f, 1)]
    public void Wrapped_text_is_estimated_line_by_line(string text, float width, int lines)
    {
        using var _ = new PluggedMeasurer(new RoughMeasurer());
        Assert.Equal(lines, TextMetrics.EstimateLineCount(text, 10, false, width));
    }

    [Fact]
    public void Labels_default_to_no_ray_cast_and_measure_themselves()
    {
        using var _ = new PluggedMeasurer(new RoughMeasurer());
        var label = UIFactory.CreateText("Name", Canvas.SceneObject, "hello world", 10);
        Assert.False(label.RaycastTarget);
        Assert.True(Box("Image", 0, 0).RaycastTarget);
        label.RectTransform.SetSize(new Vector2(40, 12));
        label.Wrap = true;
        // Preferred width ignores wrapping: 11 * 5.5 = 60.5. Preferred height uses the current
        // width of 40, where the text takes two lines of 12.
        Near(60.5f, label.PreferredWidth);
        Near(24f, label.PreferredHeight);
        label.Alignment = TextAnchor.LowerRight;
        Assert.Equal((1f, 0f), (label.HorizontalAlignment, label.VerticalAlignment));
    }
}
