using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.notify;

namespace Kestrove.Game.ui;

/// <summary>The greenback store of the HUD's greenback button: what its template shows, and a close button.</summary>
public class UILvStore : BasePopUpView
{
    public RectTransform? grid;
    public List<convertConfig> _datalist = new();
    public Button? close;

    public override void OnInitalize() => close?.OnClick.AddListener(clickClose);

    public override void OnEnter() => ClientNotifier.Instance().Bind(this);

    public override void OnExit() => ClientNotifier.Instance().Unbind(this);
}
