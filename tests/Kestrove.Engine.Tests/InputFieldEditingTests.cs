/*
 * Drives a one-line text field with simulated taps, keys and typed text, and checks what becomes
 * of its text, selection, caret and events. The cases build a field on the test canvas, tap it for
 * focus, and then send keys or text through small helpers that queue the input and run a frame.
 * Assertions that follow a helper therefore see the field after it has had a frame to react. Event
 * cases collect what the listeners receive in lists and compare the whole sequence.
 */
using System.Numerics;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.Tests;

/// <summary>Selection, caret placement and blinking, Esc and the refusal report of the one-line text field.</summary>
public class InputFieldEditingTests : UITest
{
    /// <summary>
    /// Select-all on focus is off unless asked for, so that a tap leaves a bare caret. The text is
    /// set before a frame runs, so the caller gets a field that has already been through one update
    /// with its final text and alignment.
    /// </summary>
    private InputField Field(string text = "", bool selectAll = false, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var field = UIFactory.CreateInputField("Name", Canvas.SceneObject, "Your city's name", 20);
        field.SceneObject.RectTransform!.SetSize(new Vector2(400, 44));
        field.TextComponent!.Alignment = align;
        field.SelectAllOnFocus = selectAll;
        field.Text = text;
        Host.Step();
        return field;
    }

    private void Type(string text)
    {
        World.Input.TypeText(text);
        Host.Step();
    }

    /// <summary>
    /// All the keys go down before the single frame runs, so Shift and Left passed together are
    /// seen as one chord and not as two strokes.
    /// </summary>
    private void Press(params Key[] keys)
    {
        foreach (var k in keys) Host.PressKey(k);
        Host.Step();
    }

    /// <summary>The screen point on the text line just after the character at <paramref name="index"/> ends.</summary>
    private Vector2 PointAfter(InputField field, int index)
    {
        // The point is measured by really moving the caret, and it stays moved. A caller that goes
        // on to check caret placement has to set it elsewhere first. The field need not have focus
        // for this.
        field.CaretPosition = index;
        Assert.True(field.TryGetCaretRect(out var caret));
        return Canvas.CanvasToScreen(caret.Center);
    }

    [Fact]
    public void Focusing_a_rename_box_selects_it_all_and_typing_replaces_the_selection()
    {
        var field = Field("Oakvale", selectAll: true);
        Host.Tap(Screen(field));
        Assert.True(field.IsFocused);
        Assert.Equal("Oakvale", field.SelectedText);
        Assert.False(field.CaretVisible); // a selection shows no caret

        Type("Elm");
        Assert.Equal("Elm", field.Text);
        Assert.False(field.HasSelection);
        Assert.Equal(3, field.CaretPosition);
    }

    /// <summary>
    /// With nothing selected, SelectionStart and SelectionEnd both equal the caret index. Take
    /// "shift+right shift+right backspace": the selection grows from 3 to 5 and covers "de",
    /// Backspace removes it, and "abcf" is left with the caret at 3.
    /// </summary>
    [Theory]
    // keys pressed after the caret is put at 3 in "abcdef", the text and selection left
    [InlineData("shift+left shift+left", "abcdef", 1, 3)]
    [InlineData("shift+right shift+right backspace", "abcf", 3, 3)]
    [InlineData("shift+home delete", "def", 0, 0)]
    [InlineData("shift+end type:XY", "abcXY", 5, 5)]
    [InlineData("shift+left left", "abcdef", 2, 2)]      // an arrow without Shift drops the selection at its near edge
    [InlineData("shift+left right", "abcdef", 3, 3)]
    [InlineData("home shift+right type:Z", "Zbcdef", 1, 1)]
    [InlineData("end backspace", "abcde", 5, 5)]
    [InlineData("shift+end type:\u0007", "abcdef", 3, 6)] // nothing typable: the selection stays
    public void Shift_with_the_arrows_home_and_end_selects_and_what_follows_acts_on_the_selection(string keys, string text, int selStart, int selEnd)
    {
        var field = Field("abcdef");
        Host.Tap(Screen(field));
        field.CaretPosition = 3;
        foreach (var step in keys.Split(' '))
        {
            // Typed text is whatever follows the five characters of "type:". Steps are split at
            // spaces, so a row cannot type a space.
            if (step.StartsWith("type:", StringComparison.Ordinal)) { Type(step[5..]); continue; }
            var parts = step.Split('+');
            var pressed = parts.Select(p => p switch
            {
                "shift" => Key.Shift, "left" => Key.Left, "right" => Key.Right, "home" => Key.Home, "end" => Key.End,
                "backspace" => Key.Backspace, "delete" => Key.Delete, _ => throw new ArgumentException(p),
            }).ToArray();
            // Each step gets its own frame, and Shift does not carry over: in "shift+left left"
            // the second Left acts without it.
            Press(pressed);
        }
        Assert.Equal(text, field.Text);
        Assert.Equal(selStart, field.SelectionStart);
        Assert.Equal(selEnd, field.SelectionEnd);
    }

    [Fact]
    public void A_press_puts_the_caret_where_it_lands_a_double_press_selects_all_and_a_drag_selects_what_it_passes()
    {
        var field = Field("Harbour Town");
        var afterHarbour = PointAfter(field, 7);
        var afterHa = PointAfter(field, 2);
        // Measuring left the caret at 2. Starting from 0 means the 7 found after the tap can only
        // come from the tap.
        field.CaretPosition = 0;

        Host.Tap(afterHarbour);
        Assert.True(field.IsFocused);
        Assert.Equal(7, field.CaretPosition);
        // The pause keeps the next tap from pairing with the last one as a double press. The pause
        // before the drag matters more, since the drag starts at the very spot just tapped.
        Host.RunSeconds(0.6f);
        Host.Tap(afterHa);
        Assert.Equal(2, field.CaretPosition);
        Assert.False(field.HasSelection);

        Host.Tap(afterHa); // soon after, at the same spot
        Assert.Equal("Harbour Town", field.SelectedText);

        Host.RunSeconds(0.6f);
        Host.Drag(afterHa, afterHarbour);
        // From index 2 up to, but not including, index 7 of "Harbour Town" is "rbour"; the caret
        // ends where the drag ended.
        Assert.Equal("rbour", field.SelectedText);
        Assert.Equal(7, field.CaretPosition);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.MiddleRight)]
    public void The_caret_and_selection_sit_on_the_drawn_text_for_every_alignment(TextAnchor align)
    {
        var field = Field("Mill", align: align);
        Host.Tap(Screen(field));
        var label = field.TextComponent!;
        var box = label.RectTransform.CanvasRect;
        float width = label.PreferredWidth;
        // The alignment factor shares out the width the text leaves free. With a box 300 wide and
        // text 60 wide, 240 is free: a factor of 0 starts the text at the left edge, 0.5 starts it
        // 120 in, and 1 starts it 240 in, so that it ends at the right edge.
        float start = box.XMin + (box.Width - width) * label.HorizontalAlignment;

        field.CaretPosition = 0;
        Assert.True(field.TryGetCaretRect(out var atStart));
        Assert.InRange(atStart.Center.X, start - 0.01f, start + 0.01f);
        field.CaretPosition = 4;
        Assert.True(field.TryGetCaretRect(out var atEnd));
        Assert.InRange(atEnd.Center.X, start + width - 0.01f, start + width + 0.01f);
        Assert.InRange(atEnd.Center.Y, box.Center.Y - 1f, box.Center.Y + 1f);
        Assert.InRange(atEnd.Height, 20f, 30f);

        // A bare caret has no selection rectangle, so the call returns false until SelectAll.
        Assert.False(field.TryGetSelectionRect(out _));
        field.SelectAll();
        Assert.True(field.TryGetSelectionRect(out var band));
        Assert.InRange(band.XMin, start - 0.01f, start + 0.01f);
        Assert.InRange(band.Width, width - 0.01f, width + 0.01f);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_lights_up_again_at_every_key()
    {
        var field = Field("Ash");
        Assert.False(field.CaretVisible);
        Host.Tap(Screen(field));
        Assert.True(field.CaretVisible);
        // The extra 0.05 seconds moves the check just past the switch. Later waits of one full
        // interval keep that offset, so each lands shortly after the next switch: off, on, off.
        Host.RunSeconds(field.CaretBlinkSeconds + 0.05f);
        Assert.False(field.CaretVisible);
        Host.RunSeconds(field.CaretBlinkSeconds);
        Assert.True(field.CaretVisible);

        Host.RunSeconds(field.CaretBlinkSeconds);
        Assert.False(field.CaretVisible);
        Press(Key.Left);
        Assert.True(field.CaretVisible);

        // The caret was lit just before, so finding it dark here means Enter ended the edit and
        // did not merely restart the blink.
        Press(Key.Enter);
        Assert.False(field.CaretVisible);
    }

    [Fact]
    public void Esc_puts_back_the_text_the_edit_started_from_without_ending_the_edit()
    {
        var field = Field("Oakvale", selectAll: true);
        var ended = new List<string>();
        var submitted = new List<string>();
        var canceled = new List<string>();
        var values = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEditCanceled.AddListener(canceled.Add);
        // Attached after the field got its first text, so that assignment is not in the list.
        field.OnValueChanged.AddListener(values.Add);

        Host.Tap(Screen(field));
        Type("Pine");
        Press(Key.Escape);
        Assert.False(World.Input.GetKeyDown(Key.Escape), "the field took the key: nothing after it in the frame closes a pop-up too");
        Assert.Equal("Oakvale", field.Text);
        // Esc does take the focus away. What it leaves out is OnEndEdit, and OnEditCanceled is
        // raised with the restored text instead.
        Assert.False(field.IsFocused);
        Assert.Null(Events.CurrentSelected);
        Assert.Equal(new[] { "Oakvale" }, canceled);
        Assert.Empty(ended);
        // Four characters typed in one frame make one change report, and putting the old text back
        // makes the second.
        Assert.Equal(new[] { "Pine", "Oakvale" }, values);

        // Enter submits, then ends the edit; a click elsewhere only ends it
        Host.Tap(Screen(field));
        Type("Pine");
        Press(Key.Enter);
        Assert.Equal(new[] { "Pine" }, submitted);
        Assert.Equal(new[] { "Pine" }, ended);
        Host.Tap(Screen(field));
        // The tap selected everything again, so "s" replaces "Pine" and the edit ends with "s",
        // not "Pines".
        Type("s");
        Host.Tap(Canvas.CanvasToScreen(new Vector2(-500, 300)));
        Assert.Equal(new[] { "Pine" }, submitted);
        Assert.Equal(new[] { "Pine", "s" }, ended);
    }

    /// <summary>
    /// A limit of 0 sets no limit, as the first row shows by keeping four characters. With a limit
    /// of 3, "abcdef" keeps "abc" and reports "def".
    /// </summary>
    [Theory]
    [InlineData(0, InputContentType.Standard, "ab\u0007c\td", "abcd", "\u0007\t")]
    [InlineData(3, InputContentType.Standard, "abcdef", "abc", "def")]
    [InlineData(0, InputContentType.IntegerNumber, "4x2", "42", "x")]
    [InlineData(0, InputContentType.Standard, "fine", "fine", "")]
    public void What_the_field_turns_away_is_reported(int limit, InputContentType type, string typed, string text, string refused)
    {
        var field = Field();
        field.CharacterLimit = limit;
        field.ContentType = type;
        var reports = new List<string>();
        field.OnInputRefused.AddListener(reports.Add);
        Host.Tap(Screen(field));
        Type(typed);
        Assert.Equal(text, field.Text);
        // The reports are joined before comparing, so it does not matter whether refused
        // characters arrive one by one or together, only that their order is kept.
        Assert.Equal(refused, string.Concat(reports));
    }
}
