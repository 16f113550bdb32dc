/*
 * Checks with worked numbers how layout groups, size fitters, sliders and input fields behave when
 * a simulated pointer, keyboard and frame loop drive them. A test builds a small scene with Box,
 * UIFactory or the Volume and NameField helpers, acts on it through Host, then compares
 * rectangles, values or recorded events. Layout is computed during a frame, so a test that changes
 * a size, a text or a child's activity calls Host.Step before it looks at rectangles. Positions
 * are canvas units with y pointing up, and At or Screen turns them into screen points for the
 * pointer. Listeners append to local lists, which lets a test check how often an event came as
 * well as its value.
 */
using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so the canvas and event system from the base
/// constructor are not shared between cases. The text measurer is static, however, and has to be
/// put back by the tests that replace it.
/// </summary>
public class UILayoutAndInputTests : UITest
{
    /// <summary>
    /// A NaN fails here, because a comparison with NaN is false. The default tolerance absorbs
    /// float rounding in layout sums, while callers pass their own where 0.01 is too wide or too
    /// narrow.
    /// </summary>
    private static void Near(float expected, float actual, float eps = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The x and y are the lower left corner, not the centre that Box takes: a box of 20 by 20
    /// placed at (120, 170) has the rectangle (110, 160, 20, 20).
    /// </summary>
    private static void NearRect(float x, float y, float w, float h, Rect actual)
    {
        Near(x, actual.X); Near(y, actual.Y);
        Near(w, actual.Width); Near(h, actual.Height);
    }

    /// <summary>The screen point of a canvas point (the canvas centre is the origin).</summary>
    private Vector2 At(float x, float y) => Canvas.CanvasToScreen(new Vector2(x, y));

    // ---------------------------------------------------------------- rows and columns

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -190f, 5f, 25f)]
    [InlineData(TextAnchor.MiddleCenter, -103f, -15f, -5f)]
    [InlineData(TextAnchor.LowerRight, -16f, -35f, -35f)]
    public void A_row_places_its_children_after_the_padding_with_spacing_by_its_alignment(TextAnchor alignment, float firstX, float firstY, float lastY)
    {
        // a 400 by 100 row (x -200..200, y -50..50) holding 50x40, 60x30 and 70x20 boxes placed anywhere
        var row = Box("Row", 0, 0, w: 400, h: 100).SceneObject;
        // The padding of left 10, right 20, top 5 and bottom 15 leaves x -190..180 and y -35..45,
        // and the children with their gaps take 50 + 60 + 70 + 2 x 8 = 196. Upper left starts at
        // -190, centred at -5 - 98 = -103, and lower right at 180 - 196 = -16. Vertically each
        // child is aligned by its own height, so the 20 high C gets another y than the 40 high A.
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectPadding(10, 20, 5, 15);
        group.Spacing = 8;
        group.ChildAlignment = alignment;
        var a = Box("A", 300, 300, row, 50, 40);
        var b = Box("B", -300, 0, row, 60, 30);
        var c = Box("C", 0, -200, row, 70, 20);
        Host.Step();

        NearRect(firstX, firstY, 50, 40, a.RectTransform.CanvasRect);
        // B starts after A's width and one gap, 50 + 8 = 58, and C after another 60 + 8 = 68. B's
        // y is compared with itself, so only A and C check the vertical placement.
        NearRect(firstX + 58, b.RectTransform.CanvasRect.Y, 60, 30, b.RectTransform.CanvasRect);
        NearRect(firstX + 58 + 68, lastY, 70, 20, c.RectTransform.CanvasRect);
        // what the player sees is what is hit
        Assert.Equal("B", Events.RaycastAll(Screen(b)).First().SceneObject.Name);

        // a child that grows pushes the ones after it along on the next frame
        a.RectTransform.SetSize(new Vector2(90, 40));
        Host.Step();
        // A is 40 wider, which moves B by 40 relative to A. The start of the row moves too: by 0
        // when aligned left, by -20 when centred and by -40 when aligned right, giving 58 + 40, 58
        // + 20 and 58 + 0 from the old start.
        Near(firstX + (alignment == TextAnchor.UpperLeft ? 98f : alignment == TextAnchor.MiddleCenter ? 78f : 58f), b.RectTransform.CanvasRect.X);
    }

    [Fact]
    public void A_column_skips_inactive_children_and_closes_up_when_one_comes_back()
    {
        // 300 by 400 (x -150..150, y -200..200), rows as wide as the padded column
        var column = Box("Column", 0, 0, w: 300, h: 400).SceneObject;
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding(10, 10, 10, 10);
        group.Spacing = 5;
        // The group sets the widths itself, so the 40 given to the boxes is replaced by 300 - 10 -
        // 10 = 280. Heights are not controlled and stay 50, 60 and 30.
        group.ControlChildWidth = true;
        var first = Box("First", 0, 0, column, 40, 50);
        var hidden = Box("Hidden", 0, 0, column, 40, 60);
        var last = Box("Last", 0, 0, column, 40, 30);
        hidden.SceneObject.SetActive(false);
        Host.Step();

        NearRect(-140, 140, 280, 50, first.RectTransform.CanvasRect);
        NearRect(-140, 105, 280, 30, last.RectTransform.CanvasRect); // right under the first: 190 - 50 - 5
        // The inactive child is missing from the list itself, so it costs neither its height nor a
        // second gap.
        Assert.Equal(new[] { first.RectTransform, last.RectTransform }, group.LaidOutChildren());

        hidden.SceneObject.SetActive(true);
        Host.Step();
        // The returning child takes its old place between the others: 190 - 50 - 5 - 60 = 75. The
        // last one then ends up at 75 - 5 - 30 = 40.
        NearRect(-140, 75, 280, 60, hidden.RectTransform.CanvasRect);
        NearRect(-140, 40, 280, 30, last.RectTransform.CanvasRect);

        // a child that keeps out of layouts stays where it was put
        var badge = Box("Badge", 120, 170, column, 20, 20);
        // The flag is set before the next frame runs, so the column has no chance to move the
        // badge or resize it to 280.
        badge.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        Host.Step();
        NearRect(110, 160, 20, 20, badge.RectTransform.CanvasRect);
        NearRect(-140, 40, 280, 30, last.RectTransform.CanvasRect);
    }

    [Fact]
    public void A_row_that_controls_sizes_gives_labels_their_text_width_and_the_full_height()
    {
        // The measurer is static state of the engine. The using declaration restores the previous
        // one when the method ends, also when an assertion throws, so later tests measure text as
        // before.
        using var _ = new PluggedMeasurer(new RoughMeasurer());
        var row = Box("Tabs", 0, 0, w: 600, h: 60).SceneObject;
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        group.Padding = new RectPadding(0, 0, 10, 10);
        var shortLabel = UIFactory.CreateText("Short", row, "abcd", 20);  // 4 glyphs of 11
        var longLabel = UIFactory.CreateText("Long", row, "abcdefgh", 20);
        Host.Step();
        // Height is 60 - 10 - 10 = 40 from the row, width is 4 x 0.55 x 20 = 44 from the text. The
        // second label begins where the first ends, -300 + 44 = -256, and is 8 x 11 = 88 wide.
        NearRect(-300, -20, 44, 40, shortLabel.RectTransform.CanvasRect);
        NearRect(-256, -20, 88, 40, longLabel.RectTransform.CanvasRect);

        shortLabel.Text = "ab"; // a changed text is a changed size
        Host.Step();
        // Two glyphs are 22 wide, so the neighbour moves left to -300 + 22 = -278 although its own
        // text is unchanged.
        Near(-278f, longLabel.RectTransform.CanvasRect.X);
    }

    [Fact]
    public void Nested_groups_and_fitted_labels_settle_in_one_frame_whatever_order_they_run_in()
    {
        using var _ = new PluggedMeasurer(new RoughMeasurer());
        // the inner row's group joins before the list's, so it runs first in the frame with its old width
        var list = Box("List", 0, 0, w: 300, h: 400).SceneObject;
        var row = UIFactory.CreateRect("Row", list);
        row.RectTransform!.SizeDelta = new Vector2(100, 40);
        // Right alignment makes the label's position depend on the row's final width. With left
        // alignment, a label placed against an outdated right edge would go unnoticed.
        row.AddComponent<HorizontalLayoutGroup>().ChildAlignment = TextAnchor.UpperRight;
        var price = UIFactory.CreateText("Price", row, "1234", 20);
        var fitter = price.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        // Must be added after the row's group and the fitter to keep the unfavourable order this
        // test is about: the column widens the row from 100 to 280 only after the row's group has
        // had its turn.
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectPadding(10, 10, 10, 10);
        column.ControlChildWidth = true;
        // A single step is part of the check. A second one would let a layout that lags a frame
        // behind catch up and pass.
        Host.Step();

        NearRect(-140, 150, 280, 40, row.RectTransform.CanvasRect);
        // The row spans x -140..140 with its top at 190. The label is 44 wide and 20 x 1.2 = 24
        // high, so it starts at 140 - 44 = 96 and 190 - 24 = 166.
        NearRect(96, 166, 44, 24, price.RectTransform.CanvasRect); // against the right edge of the widened row

        price.Text = "12";
        Host.Step();
        NearRect(118, 166, 22, 24, price.RectTransform.CanvasRect);
    }

    // ---------------------------------------------------------------- grids

    [Theory]
    [InlineData(GridConstraint.Flexible, 4, 2)]          // (380 + 10) / 90 cells fit across
    [InlineData(GridConstraint.FixedColumnCount, 2, 4)]
    [InlineData(GridConstraint.FixedRowCount, 4, 2)]
    public void A_grid_fills_rows_from_the_upper_left_by_its_constraint(GridConstraint constraint, int columns, int rows)
    {
        // 400 by 300 (x -200..200, y -150..150), padding 10, cells 80x60 with 10 by 5 between them
        var grid = Box("Grid", 0, 0, w: 400, h: 300).SceneObject;
        var group = grid.AddComponent<GridLayoutGroup>();
        group.Padding = new RectPadding(10, 10, 10, 10);
        group.CellSize = new Vector2(80, 60);
        group.Spacing = new Vector2(10, 5);
        group.Constraint = constraint;
        // Read as columns or as rows depending on the constraint. The flexible case expects 4
        // columns despite the 2 here, so the count must have no effect there.
        group.ConstraintCount = 2;
        var cells = Enumerable.Range(0, 7).Select(i => Box("Cell" + i, 0, 0, grid, 30, 30)).ToList();
        Host.Step();

        // Seven cells need the count rounded up: 2 fixed columns give 4 rows, and 2 fixed rows
        // give 4 columns. The flexible grid fits 390 / 90 = 4.33, rounded down to 4 columns.
        Assert.Equal((columns, rows), group.CellCounts(7, grid.RectTransform!.Size));
        for (int i = 0; i < cells.Count; i++)
        {
            int column = i % columns, row = i / columns;
            // Steps are cell size plus gap, 90 across and 65 down, and the last 60 turns a top
            // edge into a bottom edge. Cell 5 in four columns is column 1, row 1, so it sits at x
            // -190 + 90 = -100 and y 140 - 65 - 60 = 15. The boxes' own 30 by 30 gives way to the
            // cell size.
            NearRect(-190 + column * 90, 140 - row * 65 - 60, 80, 60, cells[i].RectTransform.CanvasRect);
        }
        // the carousel reads these back
        Assert.Equal(new Vector2(80, 60), group.CellSize);
        Assert.Equal(new Vector2(10, 5), group.Spacing);
    }

    [Fact]
    public void A_grid_block_follows_its_alignment_and_start_corner()
    {
        var grid = Box("Grid", 0, 0, w: 400, h: 300).SceneObject;
        var group = grid.AddComponent<GridLayoutGroup>();
        group.CellSize = new Vector2(100, 100);
        group.Constraint = GridConstraint.FixedColumnCount;
        group.ConstraintCount = 2;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var cells = Enumerable.Range(0, 3).Select(i => Box("Cell" + i, 0, 0, grid)).ToList();
        Host.Step();
        // a 200 by 200 block in the middle; the third cell starts the second row
        NearRect(-100, 0, 100, 100, cells[0].RectTransform.CanvasRect);
        NearRect(-100, -100, 100, 100, cells[2].RectTransform.CanvasRect);

        group.StartCorner = GridCorner.LowerRight;
        Host.Step();
        // Filling now runs leftwards and upwards within the same centred block, so the first cell
        // takes the lower right quarter and the third, which opens the second row, lies above it.
        NearRect(0, -100, 100, 100, cells[0].RectTransform.CanvasRect);
        NearRect(0, 0, 100, 100, cells[2].RectTransform.CanvasRect);
    }

    // ---------------------------------------------------------------- fitting a scroll list's content

    [Fact]
    public void A_fitted_content_grows_with_its_cards_and_the_list_scrolls_to_the_last_one()
    {
        // a 300 by 200 window (y -100..100); the content hangs from its top edge, as wide as the window
        var window = Box("List", 0, 0, w: 300, h: 200);
        // Keeps cards outside the window from being hit, which the raycasts on the last card below
        // rely on.
        window.SceneObject.AddComponent<RectMask>();
        var list = window.SceneObject.AddComponent<ScrollList>();
        list.Horizontal = false;
        list.Inertia = false;
        var content = UIFactory.CreateRect("Content", window.SceneObject).RectTransform!;
        // Anchors on both ends of the top edge tie the width to the window, and with the pivot on
        // that same edge a taller content grows downwards only. AnchoredPosition.Y is then how far
        // the list has been scrolled.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        list.Content = content;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectPadding(0, 0, 10, 10);
        column.Spacing = 10;
        column.ControlChildWidth = true;
        // Only the height is fitted. The width must stay with the anchors, since the cards take
        // theirs from the content.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        for (int i = 0; i < 4; i++) Box("Card" + i, 0, 0, content.SceneObject, 50, 80);
        Host.Step();
        NearRect(-150, 100 - 370, 300, 370, content.CanvasRect); // 10 + 4 x 80 + 3 x 10 + 10

        var last = Box("Card4", 0, 0, content.SceneObject, 50, 80);
        Host.Step();
        Near(460f, content.Size.Y);
        // Four earlier cards with their gaps take 4 x 90, which puts the fifth at -350..-270, well
        // below the window's lower edge at -100.
        NearRect(-150, 100 - 10 - 4 * 90 - 80, 300, 80, last.RectTransform.CanvasRect);
        Assert.DoesNotContain(Events.RaycastAll(Screen(last)), h => h.Graphic == last);

        // a drag far up stops at the end of the content, which shows the last card
        Host.Drag(At(0, -80), At(0, 400), steps: 10);
        // Leaves time for the content to come to rest after the release. The scroll range is 460 -
        // 200 = 260, less than the 480 of the drag, and a normalized position of 0 stands for the
        // end of the list.
        Host.RunSeconds(1f);
        Near(260f, content.AnchoredPosition.Y, 0.5f);
        Near(0f, list.VerticalNormalizedPosition);
        Assert.Contains(Events.RaycastAll(Screen(last)), h => h.Graphic == last);
    }

    // ---------------------------------------------------------------- sliders

    private Slider Volume(SliderDirection direction = SliderDirection.LeftToRight, float min = 0, float max = 100)
    {
        // 200 by 20 across the middle (x -100..100), or 20 by 200 standing up
        var slider = UIFactory.CreateSlider("Volume", Canvas.SceneObject, min, max, min, direction);
        // The slider starts at its minimum, and a frame runs before it is handed out, so a test
        // can tap it at once.
        Host.Step();
        return slider;
    }

    [Fact]
    public void A_click_on_the_track_sets_the_value_there_and_calls_the_listeners_once()
    {
        var slider = Volume();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The track starts at -100 and is 200 long, so 50 lies at 150 / 200 = 0.75 of it. The fill
        // is 150 wide for the same reason.
        Host.Tap(At(50, 0)); // three quarters along
        Assert.Equal(new[] { 75f }, seen);
        Near(0.75f, slider.NormalizedValue);
        Near(50f, slider.HandleRect!.CanvasRect.Center.X);
        NearRect(-100, -10, 150, 20, slider.FillRect!.CanvasRect);

        Host.Tap(At(50, 0)); // the same value again is no change
        Host.Tap(At(300, 0)); // off the slider
        Assert.Single(seen);
    }

    [Fact]
    public void Dragging_the_handle_moves_the_value_without_a_jump_even_below_the_drag_threshold()
    {
        var slider = Volume();
        slider.Value = 75;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // caught 5 to the right of the handle's centre (50): the value follows the finger, not the grab point
        Host.Press(At(55, 0));
        Host.Step();
        // A press on the handle must not move it, unlike a press on the bare track. The distance
        // of 5 between finger and handle is kept for the rest of the drag.
        Assert.Empty(seen);
        Host.Move(At(59, 0)); // 4 pixels: no drag yet for the event system
        Host.Step();
        // The handle's centre belongs at 59 - 5 = 54, which is 154 / 200 of the track.
        Near(77f, slider.Value);
        // With the handle at 54 the grab distance is still 5 here, so ending at -45 puts the
        // centre at -50 and the value at 25.
        Host.Drag(At(59, 0), At(-45, 0), steps: 8, release: true);
        Near(25f, slider.Value);
        // The drag runs one way only, so a value seen twice would mean a report without a change.
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.Equal(25f, seen[^1], 3);

        // moving after the release changes nothing
        Host.Move(At(90, 0));
        Host.Step(2);
        Near(25f, slider.Value);
    }

    [Fact]
    public void A_whole_number_slider_reports_each_whole_step_once_while_dragged()
    {
        var slider = Volume(max: 4);
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        Host.Drag(At(-100, 0), At(100, 0), steps: 10);
        // Zero is missing because the press at -100 finds the slider already there. In between,
        // several drag steps round to the same whole number and may report it only once.
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, seen);
    }

    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -1f, 0f)]
    [InlineData(0f, 10f, false, float.NaN, 5f)]      // ignored: the old value stays
    [InlineData(0f, 10f, false, float.PositiveInfinity, 10f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(-5f, 5f, true, -2.5f, -3f)]
    [InlineData(0.5f, 2.5f, true, 2.5f, 2f)]         // rounding never leaves the bounds
    public void Slider_values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var slider = Volume(min: min, max: max);
        // Gives the NaN case an old value to keep. Where 5 lies above the maximum it is expected
        // to be clamped like other values.
        slider.SetValueWithoutNotify(5f);
        slider.WholeNumbers = whole;
        slider.Value = set;
        // Halves round away from zero, -2.5 to -3, where .NET's default rounding would give -2.
        // With a maximum of 2.5 the same rule would give 3, so the result has to fall back to 2,
        // the largest whole number inside the bounds.
        Near(expected, slider.Value, 1e-4f);
    }

    [Fact]
    public void Narrowing_the_bounds_pulls_the_value_in_and_reports_it()
    {
        var slider = Volume();
        slider.Value = 80;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.MaxValue = 50;
        slider.MaxValue = 60; // the value stays at 50
        Assert.Equal(new[] { 50f }, seen);
        // Widening the range moves the handle's share from 1 to 50 / 60 without a report, since
        // the value itself is the same.
        Near(50f / 60f, slider.NormalizedValue);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0.75f)]
    public void The_direction_decides_where_the_value_grows_from(SliderDirection direction, float expected)
    {
        var slider = Volume(direction, 0, 1);
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var point = horizontal ? new Vector2(-50, 0) : new Vector2(0, -50); // a quarter from the left or bottom edge
        Host.Tap(At(point.X, point.Y));
        // The same point reads as 0.25 or 0.75, because the reversed directions count from the
        // right or top edge.
        Near(expected, slider.Value);

        // the handle sits under the finger and the fill runs from the start edge to it
        var handle = slider.HandleRect!.CanvasRect.Center;
        Near(horizontal ? point.X : point.Y, horizontal ? handle.X : handle.Y);
        var fill = slider.FillRect!.CanvasRect;
        float fillStart = horizontal ? fill.XMin : fill.YMin, fillEnd = horizontal ? fill.XMax : fill.YMax;
        bool fromLow = direction is SliderDirection.LeftToRight or SliderDirection.BottomToTop;
        // For the reversed directions the fill covers the larger part, from the handle at -50 to
        // the start edge at 100.
        Near(fromLow ? -100 : -50, fillStart);
        Near(fromLow ? -50 : 100, fillEnd);
    }

    // ---------------------------------------------------------------- input fields

    private InputField NameField(int limit = 0, InputContentType type = InputContentType.Standard)
    {
        // A limit of 0 means no limit. Limit and type are set before the frame runs and before
        // anything is typed.
        var field = UIFactory.CreateInputField("Name", Canvas.SceneObject, "Your city's name");
        field.CharacterLimit = limit;
        field.ContentType = type;
        Host.Step();
        return field;
    }

    private void Type(string text)
    {
        // Typed text waits in the world's input until a frame runs. The field takes it during that
        // step, and without focus it is lost.
        World.Input.TypeText(text);
        Host.Step();
    }

    /// <summary>
    /// Inside this class the bare name Key in an expression means this method, so tests have to
    /// write the enum with its full namespace.
    /// </summary>
    private void Key(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    [Fact]
    public void A_click_focuses_the_field_which_then_takes_typed_text_and_hides_its_placeholder()
    {
        var field = NameField();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        Type("ignored");
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);

        Host.Tap(Screen(field));
        Assert.True(field.IsFocused);
        Assert.Equal(field.SceneObject, Events.CurrentSelected);
        Type("Oak");
        Type("vale 已");
        Assert.Equal("Oakvale 已", field.Text);
        Assert.Equal("Oakvale 已", field.TextComponent!.Text);
        Assert.False(field.Placeholder.Enabled);
        // A change is reported once for the text of a frame, not once for each character.
        Assert.Equal(new[] { "Oak", "Oakvale 已" }, changes);
    }

    [Theory]
    [InlineData(5, InputContentType.Standard, "abcdefg", "abcde", "abcde")]
    [InlineData(3, InputContentType.Standard, "😀👍🏽ab", "😀👍🏽a", "😀👍🏽a")]       // an emoji with its skin tone is one character
    [InlineData(2, InputContentType.Standard, "e\u0301tc", "e\u0301t", "e\u0301t")]  // so is a letter with its accent
    [InlineData(0, InputContentType.Standard, "a\tb\nc\u0007<lone>d", "abcd", "abcdabcd")] // control characters and a broken surrogate are dropped
    [InlineData(0, InputContentType.IntegerNumber, "x-12a3-4", "-1234", "-12341234")]
    [InlineData(3, InputContentType.IntegerNumber, "12345", "123", "123")]
    [InlineData(0, InputContentType.IntegerNumber, "٣4", "4", "44")]               // other scripts' digits are no integer
    public void Typed_text_keeps_to_the_limit_and_the_content_type(int limit, InputContentType type, string typed, string expected, string typedTwiceFromCode)
    {
        // an attribute cannot carry half a surrogate pair: the test puts it in
        typed = typed.Replace("<lone>", "\uD800");
        // The limit counts visible characters while the caret counts UTF-16 units: the three
        // characters kept from the emoji case are 2 + 4 + 1 = 7 units, the length the caret is
        // compared with.
        var field = NameField(limit, type);
        Host.Tap(Screen(field));
        Type(typed);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected.Length, field.CaretPosition);

        // text set from code obeys the same rules
        field.Text = typed + typed;
        // Assigning replaces the old text and filters the whole string again. The doubled
        // "x-12a3-4" keeps only its leading minus and becomes "-12341234".
        Assert.Equal(typedTwiceFromCode, field.Text);
    }

    [Fact]
    public void Backspace_delete_and_the_arrows_work_at_the_caret()
    {
        var field = NameField();
        Host.Tap(Screen(field));
        Type("ab😀cd");
        Key(Kestrove.Engine.Services.Key.Left);
        Key(Kestrove.Engine.Services.Key.Left);
        Key(Kestrove.Engine.Services.Key.Backspace); // the whole emoji before the caret
        Assert.Equal("abcd", field.Text);
        // The caret went from 6 to 4 with two steps, and removing the emoji takes two units at
        // once, leaving it at 2.
        Assert.Equal(2, field.CaretPosition);
        Key(Kestrove.Engine.Services.Key.Delete);
        Assert.Equal("abd", field.Text);
        Type("X");
        Assert.Equal("abXd", field.Text);

        // at the edges the keys do nothing
        for (int i = 0; i < 6; i++) Key(Kestrove.Engine.Services.Key.Left);
        Key(Kestrove.Engine.Services.Key.Backspace);
        for (int i = 0; i < 6; i++) Key(Kestrove.Engine.Services.Key.Right);
        Key(Kestrove.Engine.Services.Key.Delete);
        Assert.Equal("abXd", field.Text);
        Assert.Equal(4, field.CaretPosition);

        // a minus sign goes in front only
        field.ContentType = InputContentType.IntegerNumber;
        // Changing the type filters the existing text at once, without a frame, and "abXd" holds
        // no digit.
        Assert.Equal("", field.Text);
        Type("42");
        Type("-");
        for (int i = 0; i < 3; i++) Key(Kestrove.Engine.Services.Key.Left);
        Type("-");
        Type("7"); // nothing before the sign, but after it
        Assert.Equal("-742", field.Text);
    }

    [Fact]
    public void Enter_ends_the_edit_once_and_lets_the_selection_go()
    {
        var field = NameField();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Host.Tap(Screen(field));
        Type("Harbour");
        Key(Kestrove.Engine.Services.Key.Enter);
        Assert.Equal(new[] { "Harbour" }, ended);
        Assert.False(field.IsFocused);
        // Focus and selection go together: Enter has to clear both, or the event system would
        // still point at a field that takes no text.
        Assert.Null(Events.CurrentSelected);

        Type("more");
        Key(Kestrove.Engine.Services.Key.Enter);
        Host.Tap(At(500, 300));
        Assert.Equal("Harbour", field.Text);
        // Neither a second Enter nor a click elsewhere may end an edit that is already over.
        Assert.Single(ended);

        // a click focuses it again
        Host.Tap(Screen(field));
        Type("s");
        // The letter lands at the end, so focusing by this click puts the caret behind the
        // existing text.
        Assert.Equal("Harbours", field.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_elsewhere_ends_the_edit(bool onAButton)
    {
        var field = NameField();
        var button = ButtonAt("Ok", 0, -200);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Host.Tap(Screen(field));
        Type("Mill");

        Host.Tap(onAButton ? Screen(button) : At(-500, 300));
        Assert.Equal(new[] { "Mill" }, ended);
        Assert.False(field.IsFocused);
        // The click that ends the edit still reaches the button below it and is not used up by the
        // field.
        Assert.Equal(onAButton ? 1 : 0, clicks);
        Type("x");
        Assert.Equal("Mill", field.Text);
    }

    [Fact]
    public void A_field_that_loses_the_selection_from_code_ends_its_edit_on_the_next_frame_at_the_latest()
    {
        var field = NameField();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Host.Tap(Screen(field));
        Events.SetSelected(null);
        // No pointer or key event tells the field about this change, so it has to notice during
        // its frames; two are allowed for that. The end is reported even though nothing was typed.
        Host.Step(2);
        Assert.Single(ended);
        Assert.False(field.IsFocused);
    }
}
