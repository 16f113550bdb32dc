using Kestrove.Engine.UI;
using Kestrove.Game.notify;

namespace Kestrove.Game.ui;

/// <summary>The population card under the HUD: what brings people; the next press anywhere closes it.</summary>
public class UIPopulation : BasePopUpView
{
    /// <summary>Part of the template; no code sets it.</summary>
    public Slider? expBar;

    public override void OnEnter() => ClientNotifier.Instance().Bind(this);

    public override void OnExit() => ClientNotifier.Instance().Unbind(this);

    [Observer(NotifyType.CloseAllSecond)]
    public void closeSecond(GameEvent e) => UIManager.instance?.HidePopUp(path, false);
}
