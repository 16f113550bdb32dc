/*
 * Shows the profile's gold and greenback on two labels and opens a store pop-up from each button.
 * Between OnStart and OnDispose it is bound to the notifier, whose gold notification makes setData
 * reread both balances.
 */
using System.Globalization;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>The player's gold and greenback at the top-right of the screen; each opens its store.</summary>
public class UIRoleMoney : BaseBehaviour
{
    public TextLabel? goldlbl;
    public TextLabel? moneybl;
    public Button? gold;
    public Button? money;
    public BasePopUpView? goldStore;
    public BasePopUpView? lvStore;

    public override void OnStart()
    {
        gold?.OnClick.AddListener(OnGoldClick);
        money?.OnClick.AddListener(OnStoreClick);
        ClientNotifier.Instance().Bind(this);
        // Binding only brings later notifications, so the first figures are drawn by hand; setData
        // ignores the event's contents.
        setData(new GameEvent());
    }

    public override void OnDispose() => ClientNotifier.Instance().Unbind(this);

    /// <summary>
    /// Greenback is redrawn on this notification too, so a change to it alone must also raise it.
    /// </summary>
    [Observer(NotifyType.UpdataGold)]
    public void setData(GameEvent evt)
    {
        var city = GameDataManager.Instance.KestroveData;
        if (goldlbl != null) goldlbl.Text = city.Gold.ToString(CultureInfo.InvariantCulture);
        if (moneybl != null) moneybl.Text = city.Greenback.ToString(CultureInfo.InvariantCulture);
    }

    public void OnGoldClick() => goldStore = PopUpOpener.Open(ViewType.GoldStore);

    public void OnStoreClick() => lvStore = PopUpOpener.Open(ViewType.LvStore);
}
