using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>
/// The city-info pop-up: four pages behind tabs (the city card, progress and unlocks, happiness, people)
/// and the two small windows that rename the city and rewrite its description. A name or description is
/// stored only when it is submitted (Enter or the OK button) and passes the checks; Esc or Cancel leaves
/// the city as it was.
/// </summary>
public class UIKestrove : BasePopUpView
{
    /// <summary>Most characters (as the player sees them) a city name may have.</summary>
    public const int NameLimit = 16;

    /// <summary>Most characters a city description may have.</summary>
    public const int DescLimit = 90;

    public SceneObject? nameWin;
    public SceneObject? infoWin;
    public InputField? nameInput;
    public InputField? infoInput;

    public Button? close;
    public Button? nameOk;
    public Button? nameCancel;
    public TextLabel? nameHint;
    public TextLabel? nameCount;
    public Button? infoOk;
    public Button? infoCancel;
    public TextLabel? infoHint;
    public TextLabel? infoCount;

    /// <summary>The tabs and the page each one shows, in the same order.</summary>
    public List<Toggle> tabs = new();
    public List<SceneObject> pages = new();

    public static readonly Kestrove.Engine.Mathematics.Color CountColor = new(0.54f, 0.42f, 0.33f, 1f);
    public static readonly Kestrove.Engine.Mathematics.Color OverColor = new(0.9f, 0.28f, 0.3f, 1f);

    public override void OnInitalize()
    {
        close?.OnClick.AddListener(clickClose);
        for (int i = 0; i < tabs.Count; i++)
        {
            int page = i;
            tabs[i].OnValueChanged.AddListener(on => { if (on) ShowPage(page); });
        }
        ShowPage(Math.Max(0, tabs.FindIndex(t => t.IsOn)));

        if (nameInput != null)
        {
            nameInput.OnSubmit.AddListener(OnNameClick);
            nameInput.OnEditCanceled.AddListener(_ => HideNameWin());
            nameInput.OnValueChanged.AddListener(_ => Count(nameInput, nameCount, nameHint, NameLimit));
            nameInput.OnInputRefused.AddListener(_ => Refused(nameInput, nameHint, NameLimit, "city name"));
        }
        if (infoInput != null)
        {
            infoInput.OnSubmit.AddListener(OnInfoClick);
            infoInput.OnEditCanceled.AddListener(_ => HideInfoWin());
            infoInput.OnValueChanged.AddListener(_ => Count(infoInput, infoCount, infoHint, DescLimit));
            infoInput.OnInputRefused.AddListener(_ => Refused(infoInput, infoHint, DescLimit, "description"));
        }
        nameOk?.OnClick.AddListener(() => OnNameClick(nameInput?.Text ?? ""));
        infoOk?.OnClick.AddListener(() => OnInfoClick(infoInput?.Text ?? ""));
        nameCancel?.OnClick.AddListener(HideNameWin);
        infoCancel?.OnClick.AddListener(HideInfoWin);
        nameWin?.SetActive(false);
        infoWin?.SetActive(false);
    }

    public override void OnEnter() => ClientNotifier.Instance().Bind(this);

    public override void OnExit() => ClientNotifier.Instance().Unbind(this);

    private void ShowPage(int index)
    {
        for (int i = 0; i < pages.Count; i++) pages[i]?.SetActive(i == index);
        for (int i = 0; i < tabs.Count; i++) if (i == index) tabs[i].SetIsOnWithoutNotify(true);
    }

    // ---------------------------------------------------------------- the two windows

    [Observer(NotifyType.ChangeName)]
    public void openChangeName(GameEvent e) =>
        Open(nameWin, nameInput, GameDataManager.Instance.KestroveData.Name, nameCount, nameHint, NameLimit);

    [Observer(NotifyType.ChangeInfo)]
    public void openChangeInfo(GameEvent e) =>
        Open(infoWin, infoInput, GameDataManager.Instance.KestroveData.Desc, infoCount, infoHint, DescLimit);

    private static void Open(SceneObject? win, InputField? input, string? current, TextLabel? count, TextLabel? hint, int limit)
    {
        win?.SetActive(true);
        if (input == null) return;
        input.SetTextWithoutNotify(current ?? "");
        hint?.SceneObject.SetActive(false);
        Count(input, count, hint, limit);
        // Ready to type at once, the old text selected so the first key replaces it.
        input.ActivateInputField();
    }

    /// <summary>End of the rename: a name that passes the checks is stored and shown; any other keeps the window open with a hint.</summary>
    public void OnNameClick(string text)
    {
        if (!Accepts(text, NameLimit, "city name", nameHint, nameInput)) return;
        GameDataManager.Instance.ChangeName(text);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityBase, new GameEvent());
        HideNameWin();
    }

    /// <summary>End of the description edit, with the same checks as the name.</summary>
    public void OnInfoClick(string text)
    {
        if (!Accepts(text, DescLimit, "description", infoHint, infoInput)) return;
        GameDataManager.Instance.ChangeDesc(text);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityBase, new GameEvent());
        HideInfoWin();
    }

    /// <summary>
    /// The problem with a name or description, or nothing when it may be stored. Empty is allowed; control
    /// characters and line or paragraph breaks are not (they would break every label that shows the name),
    /// nor more than <paramref name="limit"/> characters.
    /// </summary>
    public static string? Problem(string? text, int limit, string what)
    {
        text ??= "";
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return $"A {what} can't hold broken characters.";
            if (char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return $"A {what} can't hold control characters.";
        }
        int length = Length(text);
        if (length > limit) return $"A {what} can have at most {limit} characters.";
        return null;
    }

    /// <summary>Characters as the player sees them (an emoji with its skin tone is one).</summary>
    public static int Length(string text) => text.Length == 0 ? 0 : new StringInfo(text).LengthInTextElements;

    private static bool Accepts(string text, int limit, string what, TextLabel? hint, InputField? input)
    {
        var problem = Problem(text, limit, what);
        if (problem == null) return true;
        Kestrove.Engine.Services.Log.Warning($"{what} refused: {problem}");
        if (hint != null)
        {
            hint.Text = problem;
            hint.SceneObject.SetActive(true);
        }
        if (input != null)
        {
            // Back to typing, the caret at the end, so the player can shorten it.
            input.ActivateInputField();
            input.CaretPosition = input.Text.Length;
        }
        return false;
    }

    private static void Count(InputField input, TextLabel? count, TextLabel? hint, int limit)
    {
        int length = Length(input.Text);
        bool over = length > limit;
        if (count != null)
        {
            count.Text = length.ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture);
            count.Color = over ? OverColor : CountColor;
        }
        // A hint goes as soon as the text would pass.
        if (hint != null && hint.SceneObject.ActiveSelf && Problem(input.Text, limit, "") == null) hint.SceneObject.SetActive(false);
    }

    /// <summary>Typed text the field turned away: it was full, or the text held characters no name may have.</summary>
    private static void Refused(InputField input, TextLabel? hint, int limit, string what)
    {
        if (hint == null) return;
        bool full = input.CharacterLimit > 0 && Length(input.Text) >= input.CharacterLimit;
        hint.Text = full ? $"A {what} can have at most {limit} characters." : $"A {what} can't hold control characters.";
        hint.SceneObject.SetActive(true);
    }

    private void HideNameWin() => HideWin(nameWin, nameInput);

    private void HideInfoWin() => HideWin(infoWin, infoInput);

    private static void HideWin(SceneObject? win, InputField? input)
    {
        // Hidden mid-edit, the field stops taking keys and lets the selection go, so Esc reaches the pop-up again.
        if (input != null && input.IsFocused) input.CancelEdit();
        win?.SetActive(false);
    }

    /// <summary>Hides both windows, then the pop-up.</summary>
    public override void clickClose()
    {
        HideNameWin();
        HideInfoWin();
        base.clickClose();
    }

    /// <summary>Esc with a window open closes just that window, unsaved; otherwise the pop-up.</summary>
    public override void OnBackKey()
    {
        if (nameWin != null && nameWin.ActiveSelf) HideNameWin();
        else if (infoWin != null && infoWin.ActiveSelf) HideInfoWin();
        else clickClose();
    }
}
