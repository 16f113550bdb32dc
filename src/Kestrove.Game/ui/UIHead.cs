using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.notify;

namespace Kestrove.Game.ui;

/// <summary>
/// A head picture. With its <see cref="head"/> image it shows an avatar; without one it is a choice of the
/// avatar picker, offering the picture named <see cref="icon"/> (the template sets it and draws it).
/// </summary>
public class UIHead : Behaviour
{
    public Image? head;

    /// <summary>The avatar picture this head offers when it is a choice.</summary>
    public string icon = "";

    public void setHead(string path)
    {
        if (head != null) head.Sprite = Atlases.GetIcon(path);
    }

    /// <summary>A choice tells whoever shows the avatar which one was picked; a head that shows a picture does nothing.</summary>
    public void OnClick()
    {
        if (head != null || string.IsNullOrEmpty(icon)) return;
        var e = new GameEvent();
        e.addArgs(icon);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdateHead, e);
    }
}
