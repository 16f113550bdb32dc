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
/// text typed each frame at its caret, Backspace and Delete remove the character before and after the caret,
/// Left and Right move the caret, and Enter ends the edit. Selecting anything else (a click elsewhere) ends
/// the edit too. Characters are what the player sees as one (a letter with its accents, an emoji), so the
/// caret never splits one and <see cref="CharacterLimit"/> counts them. Control characters and broken
/// surrogate halves are dropped, never stored.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private int _caret;
    private int _characterLimit;
    private InputContentType _contentType = InputContentType.Standard;
    private TextLabel? _textComponent;
    private TextLabel? _placeholder;
    private bool _focused;

    /// <summary>The listeners of every change of the text, with the new text.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>The listeners of the end of an edit (Enter, or the field losing the selection), with the text.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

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

    /// <summary>The caret as an index into <see cref="Text"/> (always at the start of a character).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = SnapCaret(value);
    }

    // ---------------------------------------------------------------- text

    private void SetText(string? value, bool notify)
    {
        var clean = Accept("", 0, value ?? "", out _);
        if (clean == _text) { _caret = SnapCaret(_caret); return; }
        _text = clean;
        _caret = SnapCaret(_caret);
        UpdateLabels();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>
    /// <paramref name="current"/> with the acceptable characters of <paramref name="typed"/> inserted at
    /// <paramref name="at"/>, up to the limit; <paramref name="caret"/> ends after the last one inserted.
    /// </summary>
    private string Accept(string current, int at, string typed, out int caret)
    {
        var sb = new StringBuilder(current, 0, at, current.Length + typed.Length);
        int count = CountCharacters(current);
        caret = at;
        var e = StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext())
        {
            var element = Clean(e.GetTextElement());
            if (element.Length == 0) continue;
            if (_characterLimit > 0 && count >= _characterLimit) break;
            if (_contentType == InputContentType.IntegerNumber)
            {
                bool digit = element.Length == 1 && element[0] is >= '0' and <= '9';
                // a minus sign only in front, once
                bool minus = element == "-" && caret == 0 && !(sb.Length > 0 && sb[0] == '-') && !current.AsSpan(at).StartsWith("-");
                if (!digit && !minus) continue;
                // nothing goes before a minus sign
                if (digit && caret == 0 && current.AsSpan(at).StartsWith("-") && sb.Length == 0) continue;
            }
            sb.Append(element);
            caret += element.Length;
            count++;
        }
        sb.Append(current, at, current.Length - at);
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

    /// <summary>Starts editing: selects the field (which focuses it) and puts the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var events = UIEventSystem.Current;
        if (events != null && events.CurrentSelected != SceneObject) events.SetSelected(SceneObject);
        Focus();
    }

    /// <summary>Ends the edit (the end-edit listeners run once) and gives up the selection.</summary>
    public void DeactivateInputField()
    {
        EndEdit();
        var events = UIEventSystem.Current;
        if (events != null && events.CurrentSelected == SceneObject) events.SetSelected(null);
    }

    private void Focus()
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _caret = _text.Length;
    }

    private void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(PointerEvent? e)
    {
        base.OnSelect(e);
        Focus();
    }

    public override void OnDeselect(PointerEvent? e)
    {
        base.OnDeselect(e);
        EndEdit();
    }

    /// <summary>A click on a field that is still the selected object but lost its focus (it was hidden) focuses it again.</summary>
    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable() && !_focused) ActivateInputField();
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
        _caret = SnapCaret(_caret);
        var typed = input.TypedText;
        if (!string.IsNullOrEmpty(typed)) Insert(typed);
        if (input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            int from = PreviousCharacter(_caret);
            Replace(from, _caret - from, from);
        }
        if (input.GetKeyDown(Key.Delete) && _caret < _text.Length)
            Replace(_caret, NextCharacter(_caret) - _caret, _caret);
        if (input.GetKeyDown(Key.Left)) _caret = PreviousCharacter(_caret);
        if (input.GetKeyDown(Key.Right)) _caret = NextCharacter(_caret);
        if (input.GetKeyDown(Key.Enter)) DeactivateInputField();
    }

    private void Insert(string typed)
    {
        var text = Accept(_text, _caret, typed, out int caret);
        if (text == _text) return;
        _text = text;
        _caret = caret;
        UpdateLabels();
        OnValueChanged.Invoke(_text);
    }

    private void Replace(int start, int length, int caret)
    {
        if (length <= 0) return;
        _text = _text.Remove(start, length);
        _caret = SnapCaret(caret);
        UpdateLabels();
        OnValueChanged.Invoke(_text);
    }

    protected internal override void OnCreate() => UpdateLabels();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A field hidden mid-edit keeps its text (every change was reported) but stops taking keys.
        _focused = false;
    }
}
