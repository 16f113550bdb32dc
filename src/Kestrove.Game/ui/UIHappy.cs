using Kestrove.Game.notify;

namespace Kestrove.Game.ui;

/// <summary>The happiness card under the HUD: what keeps people happy; the next press anywhere closes it.</summary>
public class UIHappy : BasePopUpView
{
    public override void OnEnter() => ClientNotifier.Instance().Bind(this);

    public override void OnExit() => ClientNotifier.Instance().Unbind(this);

    [Observer(NotifyType.CloseAllSecond)]
    public void closeSecond(GameEvent e) => UIManager.instance?.HidePopUp(path, false);
}
