/*
 * Checks how a canvas turns screen pixels into its own units and how rectangles are placed inside
 * it. Tests set the screen size through World.Screen, build a canvas with UIFactory, then compare
 * ScaleFactor, point conversions and CanvasRect with numbers worked out by hand. Canvas space has
 * its origin at the screen centre with Y upwards. The last two tests go on to simulated taps
 * through Host, which need the event system that UIFactory.CreateCanvas is otherwise told to leave
 * out.
 */
using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.Tests;

public class UICanvasLayoutTests : EngineTest
{
    public UICanvasLayoutTests() : base(1f / 60f) { }

    /// <summary>
    /// The difference is absolute, so the same eps is looser for small values than for large ones;
    /// a NaN fails, because it compares false with any bound.
    /// </summary>
    private static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.X, actual.X); Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width); Near(expected.Height, actual.Height);
    }

    /// <summary>
    /// The expected scale blends the two ratios to 1280 by 720 in powers of two: 2^((1 - match) *
    /// log2(w / 1280) + match * log2(h / 720)). For 2560 by 720 at 0.5 that is 2^(0.5 * 1 + 0.5 *
    /// 0) = 1.41421, and the canvas size is the screen divided by it, 2560 / 1.41421 = 1810.193.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 0.5f, 1.5f, 1280f, 720f)]
    [InlineData(640, 360, 0.5f, 0.5f, 1280f, 720f)]
    [InlineData(2560, 720, 0.5f, 1.41421f, 1810.193f, 509.117f)] // half way (in octaves) between matching width and height
    [InlineData(1920, 1200, 0f, 1.5f, 1280f, 800f)]                // width decides
    [InlineData(1280, 1440, 1f, 2f, 640f, 720f)]                   // height decides
    public void Canvas_scales_from_the_reference_resolution(int w, int h, float match, float scale, float cw, float ch)
    {
        World.Screen.Resize(w, h);
        var canvas = UIFactory.CreateCanvas(withEventSystem: false);
        canvas.MatchWidthOrHeight = match;
        Near(scale, canvas.ScaleFactor, 1e-4f);
        Near(cw, canvas.Size.X);
        Near(ch, canvas.Size.Y);
        // the canvas rectangle is the whole screen, centred on the canvas origin
        Near(new Rect(-cw / 2, -ch / 2, cw, ch), canvas.RectTransform.CanvasRect);
        Near(-cw / 2, canvas.ScreenToCanvas(Vector2.Zero).X);
        Near(ch / 2, canvas.ScreenToCanvas(new Vector2(w, h)).Y);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1280)]
    public void Screen_to_canvas_and_back_is_the_same_point(int w, int h)
    {
        World.Screen.Resize(w, h);
        var canvas = UIFactory.CreateCanvas(withEventSystem: false);
        // The corners and the middle catch a wrong origin; the uneven point also catches rounding
        // to whole pixels.
        foreach (var p in new[] { Vector2.Zero, new Vector2(w, h), new Vector2(w / 2f, h / 2f), new Vector2(123.5f, 77.25f) })
        {
            var back = canvas.CanvasToScreen(canvas.ScreenToCanvas(p));
            Near(p.X, back.X); Near(p.Y, back.Y);
        }
    }

    public enum Layout { Stretch, TopRightCorner, BottomLeftCentredPivot, StretchInset, StretchInsetOffPivot, TopBar, SetSizeOnStretch }

    /// <summary>
    /// The parent spans -200..200 by -100..100. For TopRightCorner the anchor is (200, 100), the
    /// offset moves the pivot to (190, 90), and with the pivot in the same corner the 50 by 20 box
    /// starts at (140, 70). For TopBar the width is 400 - 20 = 380, the top lies at 100 - 5 = 95
    /// and the bottom at 95 - 30 = 65.
    /// </summary>
    [Theory]
    [InlineData(Layout.Stretch, -200f, -100f, 400f, 200f)]
    [InlineData(Layout.TopRightCorner, 140f, 70f, 50f, 20f)]
    [InlineData(Layout.BottomLeftCentredPivot, -180f, -70f, 20f, 20f)]
    [InlineData(Layout.StretchInset, -190f, -80f, 360f, 140f)]
    [InlineData(Layout.StretchInsetOffPivot, -190f, -80f, 360f, 140f)]
    [InlineData(Layout.TopBar, -190f, 65f, 380f, 30f)]
    [InlineData(Layout.SetSizeOnStretch, -150f, -50f, 300f, 100f)]
    public void Anchors_pivot_and_offsets_place_a_child_in_its_parent(Layout layout, float x, float y, float w, float h)
    {
        var canvas = UIFactory.CreateCanvas(withEventSystem: false);
        var parent = UIFactory.CreateRect("Parent", canvas.SceneObject);
        parent.RectTransform!.SizeDelta = new Vector2(400, 200); // centred on the canvas
        var child = UIFactory.CreateRect("Child", parent).RectTransform!;
        switch (layout)
        {
            case Layout.Stretch:
                child.Stretch();
                break;
            case Layout.TopRightCorner:
                child.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(50, 20));
                break;
            case Layout.BottomLeftCentredPivot:
                child.Place(Vector2.Zero, new Vector2(30, 40), new Vector2(20, 20), pivot: new Vector2(0.5f, 0.5f));
                break;
            case Layout.StretchInset:
                child.Stretch();
                child.OffsetMin = new Vector2(10, 20);
                child.OffsetMax = new Vector2(-30, -40);
                break;
            case Layout.StretchInsetOffPivot:
                child.Stretch();
                // With the pivot off the middle, an edge setter has to change both size and
                // position to hold the opposite edge still; the result must equal the StretchInset
                // case.
                child.Pivot = new Vector2(0.2f, 0.7f);
                child.OffsetMax = new Vector2(-30, -40);
                child.OffsetMin = new Vector2(10, 20);
                Assert.Equal(new Vector2(-30, -40), child.OffsetMax); // setting one edge leaves the other where it was
                break;
            case Layout.TopBar:
                child.AnchorMin = new Vector2(0, 1);
                child.AnchorMax = new Vector2(1, 1);
                child.Pivot = new Vector2(0.5f, 1);
                child.SizeDelta = new Vector2(-20, 30);
                child.AnchoredPosition = new Vector2(0, -5);
                break;
            case Layout.SetSizeOnStretch:
                child.Stretch();
                // SizeDelta is relative to the anchored span, so SetSize has to store 300 - 400
                // and 100 - 200 here, giving -100 on both axes.
                child.SetSize(new Vector2(300, 100));
                break;
        }
        Near(new Rect(x, y, w, h), child.CanvasRect);
    }

    [Fact]
    public void A_resized_screen_moves_anchored_buttons_before_the_next_press_is_hit_tested()
    {
        var canvas = UIFactory.CreateCanvas();
        var button = UIFactory.CreateButton("Corner", canvas.SceneObject);
        button.SceneObject.RectTransform!.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Step();

        // No Host.Step follows the resize, so the tap's own first frame has to use the new layout.
        World.Screen.Resize(1920, 720);
        float scale = MathF.Sqrt(1.5f); // 1.5 times as wide, as high: half way in octaves
        Near(scale, canvas.ScaleFactor, 1e-4f);
        // the button's centre is (10 + 50, 10 + 25) canvas units in from the top-right screen corner
        var target = new Vector2(1920 - 60 * scale, 720 - 35 * scale);
        Host.Tap(target);
        Assert.Equal(1, clicks);
        var centre = Host.ScreenPointOf(button.SceneObject.RectTransform);
        Near(target.X, centre.X, 0.01f);
        Near(target.Y, centre.Y, 0.01f);
    }

    [Fact]
    public void A_canvas_built_in_a_scene_builder_lays_out_and_takes_clicks_once_loaded()
    {
        int clicks = 0;
        Scenes.Register("UITests/Built", () =>
        {
            var canvas = UIFactory.CreateCanvas();
            // laid out while the tree is still detached: the canvas rectangle must already be the screen
            var bar = UIFactory.CreateRect("Bar", canvas.SceneObject).RectTransform!;
            bar.AnchorMin = new Vector2(0, 0);
            bar.AnchorMax = new Vector2(1, 0);
            bar.Pivot = new Vector2(0.5f, 0);
            // Stretched anchors make the stored width 1280 less the canvas width. Were the canvas
            // still 0 wide here, the bar would store 1280 and come out 2560 wide after loading.
            bar.SetSize(new Vector2(1280, 100));
            var button = UIFactory.CreateButton("Build", bar.SceneObject, "Build");
            button.SceneObject.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 60));
            button.OnClick.AddListener(() => clicks++);
            return new[] { canvas.SceneObject };
        });
        try
        {
            Host.LoadScene("UITests/Built");
            Host.Step();
            var bar = World.Find("Canvas/Bar")!.RectTransform!;
            Near(new Rect(-640, -360, 1280, 100), bar.CanvasRect);
            // The bar covers screen heights 0 to 100, so (640, 50) is the middle of the button
            // centred in it.
            Host.Tap(new Vector2(640, 50));
            Assert.Equal(1, clicks);
            Assert.Same(World.Find("Canvas/Bar/Build"), UIEventSystem.Current!.CurrentSelected);
        }
        finally
        {
            // Runs even when an assertion fails, so the registered name does not outlast the test.
            Scenes.Unregister("UITests/Built");
        }
    }
}
