using System.Globalization;
using System.Text;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Any text on one line.</summary>
    Standard,
    /// <summary>Digits, with a minus sign allowed in front.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text box. A click focuses it (it becomes the selected UI object); while focused it takes the
/// text typed each frame at its caret, replacing the selection if there is one. Backspace and Delete remove
/// the selection or the character before or after the caret; Left, Right, Home and End move the caret, and
/// with Shift held they stretch the selection instead. A click puts the caret where it lands, a drag selects,
/// a double click selects everything (and so does focusing, with <see cref="SelectAllOnFocus"/>). Enter
/// submits and ends the edit; Esc abandons it and puts back the text the edit started from; selecting
/// anything else (a click elsewhere) ends the edit too. The caret blinks while nothing is selected.
/// Characters are what the player sees as one (a letter with its accents, an emoji), so the caret never
/// splits one and <see cref="CharacterLimit"/> counts them. Control characters and broken surrogate halves
/// are dropped, never stored, and whatever typed text is turned away is reported through
/// <see cref="OnInputRefused"/>, so a screen can tell the player why a key did nothing.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>Seconds a second press may follow the first to count as a double click.</summary>
    public const float DoubleClickSeconds = 0.4f;

    /// <summary>Pixels a second press may land from the first to count as a double click.</summary>
    public const float DoubleClickPixels = 12f;

    private string _text = "";
    private int _caret;
    private int _anchor;
    private int _characterLimit;
    private InputContentType _contentType = InputContentType.Standard;
    private TextLabel? _textComponent;
    private TextLabel? _placeholder;
    private bool _focused;
    private string _textAtFocus = "";
    private double _blinkStart;
    private bool _focusedByThisPress;
    private double _lastPressTime = double.NegativeInfinity;
    private System.Numerics.Vector2 _lastPressPosition;

    /// <summary>The listeners of every change of the text, with the new text.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>The listeners of the end of an edit (Enter, or the field losing the selection), with the text.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>
    /// The listeners of Enter, with the text. They run after the edit has ended (and its end-edit listeners),
    /// so one that finds the text wanting may start a new edit at once.
    /// </summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>
    /// The listeners of an abandoned edit (Esc), with the text put back. The end-edit listeners do not run:
    /// nothing was finished.
    /// </summary>
    public UIEvent<string> OnEditCanceled { get; } = new();

    /// <summary>The listeners of typed text the field turned away (wholly or in part), with what was turned away.</summary>
    public UIEvent<string> OnInputRefused { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public TextLabel? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; UpdateLabels(); }
    }

    /// <summary>The label shown while the text is empty.</summary>
    public TextLabel? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabels(); }
    }

    /// <summary>The most characters the text may hold; 0 for no limit. A lower limit cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); SetText(_text, true); }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set { _contentType = value; SetText(_text, true); }
    }

    /// <summary>Whether focusing the field selects its whole text, so typing replaces it (a rename box).</summary>
    public bool SelectAllOnFocus { get; set; }

    /// <summary>Seconds the caret stays lit, and then dark, in each blink.</summary>
    public float CaretBlinkSeconds { get; set; } = 0.53f;

    /// <summary>Width of the caret in canvas units.</summary>
    public float CaretWidth { get; set; } = 2f;

    /// <summary>Colour of the caret; nothing means the text's colour.</summary>
    public Kestrove.Engine.Mathematics.Color? CaretColor { get; set; }

    /// <summary>Colour of the band behind selected text.</summary>
    public Kestrove.Engine.Mathematics.Color SelectionColor { get; set; } = new(0.26f, 0.56f, 0.96f, 0.38f);

    /// <summary>The text; what is set is cleaned like typed text (content type, limit).</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>Sets the text without calling the listeners.</summary>
    public void SetTextWithoutNotify(string? value) => SetText(value, false);

    /// <summary>Whether the field is being edited.</summary>
    public bool IsFocused => _focused;

    /// <summary>The caret as an index into <see cref="Text"/> (always at the start of a character); setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = SnapCaret(value); _anchor = _caret; ResetBlink(); }
    }

    /// <summary>Where the selection started: the end of it the caret moves away from.</summary>
    public int SelectionAnchor => _anchor;

    /// <summary>The first index of the selection (the caret when nothing is selected).</summary>
    public int SelectionStart => Math.Min(_caret, _anchor);

    /// <summary>The index after the selection (the caret when nothing is selected).</summary>
    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    public string SelectedText => _text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>Selects from <paramref name="anchor"/> to <paramref name="caret"/> (the caret ends at the second).</summary>
    public void Select(int anchor, int caret)
    {
        _anchor = SnapCaret(anchor);
        _caret = SnapCaret(caret);
        ResetBlink();
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>Whether the caret is lit now: while focused, with nothing selected, in the lit half of its blink.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!_focused || HasSelection) return false;
            if (!(CaretBlinkSeconds > 0f)) return true;
            double since = Math.Max(0.0, Now - _blinkStart);
            return since % (2.0 * CaretBlinkSeconds) < CaretBlinkSeconds;
        }
    }

    private double Now => (OwnerOrNull?.Runtime ?? Runtime.Current)?.Clock.RealTime ?? 0.0;

    private void ResetBlink() => _blinkStart = Now;

    // ---------------------------------------------------------------- text

    private void SetText(string? value, bool notify)
    {
        var clean = Accept("", 0, value ?? "", out _, out _);
        if (clean == _text) { SnapSelection(); return; }
        _text = clean;
        SnapSelection();
        UpdateLabels();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void SnapSelection()
    {
        _caret = SnapCaret(_caret);
        _anchor = SnapCaret(_anchor);
    }

    /// <summary>
    /// <paramref name="current"/> with the acceptable characters of <paramref name="typed"/> inserted at
    /// <paramref name="at"/>, up to the limit; <paramref name="caret"/> ends after the last one inserted and
    /// <paramref name="refused"/> holds what was left out.
    /// </summary>
    private string Accept(string current, int at, string typed, out int caret, out string refused)
    {
        var sb = new StringBuilder(current, 0, at, current.Length + typed.Length);
        var turnedAway = new StringBuilder();
        int count = CountCharacters(current);
        caret = at;
        var e = StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext())
        {
            var raw = e.GetTextElement();
            var element = Clean(raw);
            if (element.Length != raw.Length) turnedAway.Append(raw);
            if (element.Length == 0) continue;
            if (_characterLimit > 0 && count >= _characterLimit) { turnedAway.Append(element); continue; }
            if (_contentType == InputContentType.IntegerNumber)
            {
                bool digit = element.Length == 1 && element[0] is >= '0' and <= '9';
                // a minus sign only in front, once
                bool minus = element == "-" && caret == 0 && !(sb.Length > 0 && sb[0] == '-') && !current.AsSpan(at).StartsWith("-");
                // nothing goes before a minus sign
                bool beforeMinus = digit && caret == 0 && current.AsSpan(at).StartsWith("-") && sb.Length == 0;
                if ((!digit && !minus) || beforeMinus) { turnedAway.Append(element); continue; }
            }
            sb.Append(element);
            caret += element.Length;
            count++;
        }
        sb.Append(current, at, current.Length - at);
        refused = turnedAway.ToString();
        return sb.ToString();
    }

    /// <summary>A text element without control characters and unpaired surrogates.</summary>
    private static string Clean(string element)
    {
        bool clean = true;
        for (int i = 0; i < element.Length && clean; i++)
        {
            char c = element[i];
            if (char.IsControl(c)) clean = false;
            else if (char.IsHighSurrogate(c)) { if (i + 1 < element.Length && char.IsLowSurrogate(element[i + 1])) i++; else clean = false; }
            else if (char.IsLowSurrogate(c)) clean = false;
        }
        if (clean) return element;
        var sb = new StringBuilder(element.Length);
        for (int i = 0; i < element.Length; i++)
        {
            char c = element[i];
            if (char.IsControl(c)) continue;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < element.Length && char.IsLowSurrogate(element[i + 1])) { sb.Append(c).Append(element[i + 1]); i++; }
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static int CountCharacters(string s) => s.Length == 0 ? 0 : new StringInfo(s).LengthInTextElements;

    /// <summary>The nearest start of a character at or before <paramref name="index"/>.</summary>
    private int SnapCaret(int index)
    {
        index = Math.Clamp(index, 0, _text.Length);
        int at = 0;
        while (at < _text.Length)
        {
            int next = at + StringInfo.GetNextTextElementLength(_text, at);
            if (next > index) break;
            at = next;
        }
        return at;
    }

    private int PreviousCharacter(int index)
    {
        int at = 0, previous = 0;
        while (at < index && at < _text.Length)
        {
            previous = at;
            at += Math.Max(1, StringInfo.GetNextTextElementLength(_text, at));
        }
        return previous;
    }

    private int NextCharacter(int index) =>
        index >= _text.Length ? _text.Length : Math.Min(_text.Length, index + Math.Max(1, StringInfo.GetNextTextElementLength(_text, index)));

    private void UpdateLabels()
    {
        if (_textComponent != null) _textComponent.Text = _text;
        if (_placeholder != null) _placeholder.Enabled = _text.Length == 0;
    }

    // ---------------------------------------------------------------- editing

    /// <summary>Starts editing: selects the field (which focuses it) and puts the caret at the end (or selects all).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var events = UIEventSystem.Current;
        if (events != null && events.CurrentSelected != SceneObject) events.SetSelected(SceneObject);
        Focus(null);
    }

    /// <summary>Ends the edit (the end-edit listeners run once) and gives up the selection.</summary>
    public void DeactivateInputField()
    {
        EndEdit();
        LetSelectionGo();
    }

    /// <summary>Abandons the edit: the text the edit started from comes back and the selection goes.</summary>
    public void CancelEdit()
    {
        if (!_focused) return;
        _focused = false;
        var original = _textAtFocus;
        if (original != _text)
        {
            _text = original;
            UpdateLabels();
            OnValueChanged.Invoke(_text);
        }
        _caret = _anchor = SnapCaret(_text.Length);
        LetSelectionGo();
        OnEditCanceled.Invoke(_text);
    }

    private void LetSelectionGo()
    {
        var events = UIEventSystem.Current;
        if (events != null && events.CurrentSelected == SceneObject) events.SetSelected(null);
    }

    private void Focus(PointerEvent? e)
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _textAtFocus = _text;
        if (SelectAllOnFocus) SelectAll();
        else CaretPosition = e != null ? IndexAt(e.Position) : _text.Length;
        if (e != null)
        {
            _focusedByThisPress = true;
            _lastPressTime = Now;
            _lastPressPosition = e.Position;
        }
        ResetBlink();
    }

    private void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(PointerEvent? e)
    {
        base.OnSelect(e);
        Focus(e);
    }

    public override void OnDeselect(PointerEvent? e)
    {
        base.OnDeselect(e);
        EndEdit();
    }

    /// <summary>A press in the focused field puts the caret there; a second press soon after at the same spot selects everything.</summary>
    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        if (!_focused)
        {
            // Still the selected object but hidden since: the press focuses it again.
            Focus(e);
        }
        if (_focusedByThisPress)
        {
            _focusedByThisPress = false;
            return;
        }
        double now = Now;
        bool twice = now - _lastPressTime <= DoubleClickSeconds && (e.Position - _lastPressPosition).Length() <= DoubleClickPixels;
        _lastPressTime = twice ? double.NegativeInfinity : now; // a third press starts over
        _lastPressPosition = e.Position;
        if (twice) SelectAll();
        else CaretPosition = IndexAt(e.Position);
    }

    /// <summary>A click on a field that is still the selected object but lost its focus (it was hidden) focuses it again.</summary>
    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable() && !_focused) ActivateInputField();
    }

    /// <summary>A drag from the press selects the characters it passes over.</summary>
    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (!_focused) return;
        Select(IndexAt(e.PressPosition), IndexAt(e.Position));
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!_focused) return;
        Select(_anchor, IndexAt(e.Position));
    }

    protected internal override void OnFrame()
    {
        if (!_focused) return;
        if (!IsInteractable()) { EndEdit(); return; }
        // Whatever took the selection (a click elsewhere, code) ends the edit, even without a deselect.
        var events = UIEventSystem.Current;
        if (events != null && events.CurrentSelected != SceneObject) { EndEdit(); return; }

        var input = SceneObject.Runtime?.Input;
        if (input == null) return;
        SnapSelection();
        if (input.GetKeyDown(Key.Escape))
        {
            // Taken: whatever reads Esc later this frame (closing the pop-up) must not see it too.
            input.UseKey(Key.Escape);
            CancelEdit();
            return;
        }
        var typed = input.TypedText;
        if (!string.IsNullOrEmpty(typed)) Insert(typed);
        bool shift = input.GetKey(Key.Shift);
        if (input.GetKeyDown(Key.Backspace))
        {
            if (HasSelection) DeleteSelection();
            else if (_caret > 0) { int from = PreviousCharacter(_caret); Replace(from, _caret - from, from); }
        }
        if (input.GetKeyDown(Key.Delete))
        {
            if (HasSelection) DeleteSelection();
            else if (_caret < _text.Length) Replace(_caret, NextCharacter(_caret) - _caret, _caret);
        }
        if (input.GetKeyDown(Key.Left)) MoveCaret(HasSelection && !shift ? SelectionStart : PreviousCharacter(_caret), shift);
        if (input.GetKeyDown(Key.Right)) MoveCaret(HasSelection && !shift ? SelectionEnd : NextCharacter(_caret), shift);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(_text.Length, shift);
        if (input.GetKeyDown(Key.Enter))
        {
            input.UseKey(Key.Enter);
            var submitted = _text;
            DeactivateInputField();
            OnSubmit.Invoke(submitted);
        }
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = SnapCaret(to);
        if (!extend) _anchor = _caret;
        ResetBlink();
    }

    private void Insert(string typed)
    {
        // What is typed replaces the selection, unless none of it can go in: then the selection stays.
        int start = SelectionStart, end = SelectionEnd;
        var rest = _text.Remove(start, end - start);
        var text = Accept(rest, start, typed, out int caret, out string refused);
        // The change is reported before the refusal, so a screen's word about what was turned away stands.
        if (text != rest || start == end)
        {
            _caret = _anchor = caret;
            ResetBlink();
            if (text != _text)
            {
                _text = text;
                UpdateLabels();
                OnValueChanged.Invoke(_text);
            }
        }
        if (refused.Length > 0) OnInputRefused.Invoke(refused);
    }

    private void DeleteSelection() => Replace(SelectionStart, SelectionEnd - SelectionStart, SelectionStart);

    private void Replace(int start, int length, int caret)
    {
        if (length <= 0) return;
        _text = _text.Remove(start, length);
        _caret = _anchor = SnapCaret(caret);
        ResetBlink();
        UpdateLabels();
        OnValueChanged.Invoke(_text);
    }

    // ---------------------------------------------------------------- where the text is drawn

    /// <summary>
    /// The line of text as the label draws it, in canvas space: where its first character starts, its middle
    /// height, the height of a glyph, the canvas units per unscaled unit (a panel growing in scales it), and
    /// the size and boldness it is measured at. False without a label on a canvas.
    /// </summary>
    private bool TryGetLine(out float startX, out float middleY, out float glyphHeight, out float grow, out float fontSize, out bool bold, out float scale)
    {
        startX = middleY = glyphHeight = fontSize = 0f;
        grow = scale = 1f;
        bold = false;
        var label = _textComponent;
        if (label == null || !Component.Exists(label) || label.Canvas == null) return false;
        var rt = label.RectTransform;
        var box = rt.CanvasRect;
        var size = rt.Size;
        grow = size.X > 0f ? box.Width / size.X : size.Y > 0f ? box.Height / size.Y : 1f;
        if (!(grow > 0f) || !float.IsFinite(grow)) return false;
        scale = label.CanvasScale;
        var layout = label.GetLayout(scale);
        fontSize = layout.FontSize > 0f ? layout.FontSize : label.FontSize;
        bold = label.Bold;
        float lineHeight = (layout.LineHeight > 0f ? layout.LineHeight : TextLayouter.LineHeight(fontSize, scale, label.LineSpacing)) * grow;
        int lines = Math.Max(1, layout.Lines.Count);
        float top = box.YMax - (box.Height - lines * lineHeight) * (1f - label.VerticalAlignment);
        middleY = top - lineHeight * 0.5f;
        glyphHeight = fontSize * grow;
        float width = TextLayouter.MeasureRun(_text, fontSize, bold, scale) * grow;
        startX = box.XMin + (box.Width - width) * label.HorizontalAlignment;
        return true;
    }

    private float OffsetOf(int index, float fontSize, bool bold, float scale, float grow) =>
        index <= 0 ? 0f : TextLayouter.MeasureRun(_text.AsSpan(0, Math.Min(index, _text.Length)), fontSize, bold, scale) * grow;

    /// <summary>The caret's rectangle in canvas space, as tall as the text's glyphs; false without a label on a canvas.</summary>
    public bool TryGetCaretRect(out Kestrove.Engine.Mathematics.Rect rect)
    {
        rect = default;
        if (!TryGetLine(out float startX, out float middleY, out float glyph, out float grow, out float size, out bool bold, out float scale)) return false;
        float x = startX + OffsetOf(_caret, size, bold, scale, grow);
        float w = MathF.Max(1f, CaretWidth * grow), h = glyph * 1.1f;
        rect = new Kestrove.Engine.Mathematics.Rect(x - w * 0.5f, middleY - h * 0.5f, w, h);
        return true;
    }

    /// <summary>The band behind the selected characters in canvas space; false when nothing is selected.</summary>
    public bool TryGetSelectionRect(out Kestrove.Engine.Mathematics.Rect rect)
    {
        rect = default;
        if (!HasSelection) return false;
        if (!TryGetLine(out float startX, out float middleY, out float glyph, out float grow, out float size, out bool bold, out float scale)) return false;
        float x0 = startX + OffsetOf(SelectionStart, size, bold, scale, grow);
        float x1 = startX + OffsetOf(SelectionEnd, size, bold, scale, grow);
        float h = glyph * 1.25f;
        rect = new Kestrove.Engine.Mathematics.Rect(x0, middleY - h * 0.5f, MathF.Max(0f, x1 - x0), h);
        return true;
    }

    /// <summary>The caret index nearest to a screen point along the line (the end without a label).</summary>
    public int IndexAt(System.Numerics.Vector2 screen)
    {
        var canvas = _textComponent?.Canvas;
        if (canvas == null || _text.Length == 0) return _text.Length;
        if (!TryGetLine(out float startX, out _, out _, out float grow, out float size, out bool bold, out float scale)) return _text.Length;
        float x = canvas.ScreenToCanvas(screen).X - startX;
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int at = NextCharacter(0); ; at = NextCharacter(at))
        {
            float d = MathF.Abs(OffsetOf(at, size, bold, scale, grow) - x);
            if (d < bestDistance) { best = at; bestDistance = d; }
            if (at >= _text.Length) break;
        }
        return best;
    }

    protected internal override void OnCreate() => UpdateLabels();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A field hidden mid-edit keeps its text (every change was reported) but stops taking keys.
        _focused = false;
        _anchor = _caret;
    }
}
