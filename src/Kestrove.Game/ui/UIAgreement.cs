using Kestrove.Engine.UI;

namespace Kestrove.Game.ui;

/// <summary>The terms of play; its button closes it.</summary>
public class UIAgreement : BasePopUpView
{
    public Button? enter;

    public override void OnInitalize() => enter?.OnClick.AddListener(clickClose);
}
