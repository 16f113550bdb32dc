using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.notify;

namespace Kestrove.Game.ui;

/// <summary>
/// An avatar picture. In the HUD it shows the player's head; in the avatar picker a head without a picture
/// of its own stands for the picture named by <see cref="icon"/>, and tapping it offers that picture.
/// </summary>
public class UIHead : BaseBehaviour
{
    /// <summary>The avatar picture.</summary>
    public Image? head;

    /// <summary>The name of the picture this head offers in the picker; set by the template only.</summary>
    public string icon = "";

    /// <summary>Shows the sprite <paramref name="path"/> of the atlas "icon".</summary>
    public void setHead(string path)
    {
        if (head == null) return;
        var sprite = Atlases.GetIcon(path);
        if (head.Sprite != sprite) head.Sprite = sprite;
    }

    /// <summary>A picker's head offers its picture as the new avatar; a head that shows a picture does nothing.</summary>
    public void OnClick()
    {
        if (head != null || string.IsNullOrEmpty(icon)) return;
        var evt = new GameEvent();
        evt.addArgs(icon);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdateHead, evt);
    }
}
