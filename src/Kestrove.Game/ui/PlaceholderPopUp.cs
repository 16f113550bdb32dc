using Kestrove.Engine.UI;

namespace Kestrove.Game.ui;

/// <summary>
/// A titled panel with only a close button: it stands in for a pop-up whose template is missing, so a button
/// always opens something the player can read and close.
/// </summary>
public class PlaceholderPopUp : BasePopUpView
{
    public TextLabel? titlelbl;
    public TextLabel? infolbl;
    public Button? close;

    public override void OnInitalize()
    {
        close?.OnClick.AddListener(clickClose);
    }

    public void SetTitle(string title)
    {
        if (titlelbl != null) titlelbl.Text = title;
    }
}
