using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;

namespace Kestrove.Game.ui;

/// <summary>
/// The settings: two switches (sound and music), each showing its "on" text exactly while it is on. The
/// switches are kept in the preferences, so they are as the player left them at the next start; a switch
/// never set is on. The game makes no sound yet, so they change nothing else.
/// </summary>
public class UISetting : BasePopUpView
{
    public const string SoundKey = "setting_sound";
    public const string MusicKey = "setting_music";

    public SceneObject? text1;
    public SceneObject? text2;
    public Toggle? btn1;
    public Toggle? btn2;
    public Button? close;

    /// <summary>Opens the terms of play.</summary>
    public Button? agreement;

    public override void OnInitalize()
    {
        close?.OnClick.AddListener(clickClose);
        agreement?.OnClick.AddListener(OnAgreementClick);
        Wire(btn1, text1, SoundKey);
        Wire(btn2, text2, MusicKey);
    }

    /// <summary>The switches as stored; the settings can change elsewhere only through the preferences file.</summary>
    public override void OnEnter()
    {
        Load(btn1, text1, SoundKey);
        Load(btn2, text2, MusicKey);
    }

    public static bool IsOn(string key) => !Util.HasKey(key) || Util.GetInt(key) != 0;

    private static void Wire(Toggle? toggle, SceneObject? text, string key)
    {
        if (toggle == null) return;
        Load(toggle, text, key);
        toggle.OnValueChanged.AddListener(on =>
        {
            text?.SetActive(on);
            Util.SetInt(key, on ? 1 : 0);
        });
    }

    private static void Load(Toggle? toggle, SceneObject? text, string key)
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(IsOn(key));
        text?.SetActive(toggle.IsOn);
    }

    public void OnAgreementClick()
    {
        var ui = UIManager.instance;
        if (ui == null) return;
        ui.ShowPopUp(ui.CreatePopUp<UIAgreement>(ViewType.Agreement, 0, null));
    }
}
