using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;

namespace Kestrove.Game.ui;

/// <summary>
/// One day of the sign-in calendar: its reward's picture, amount and name, a tick once claimed, and, on the
/// day that may be claimed now, a highlight and a claim mark. A tap claims that day only.
/// </summary>
public class SiginItem : Behaviour
{
    public Image? img;
    public TextLabel? num;
    public TextLabel? namelbl;
    /// <summary>The claimed mark.</summary>
    public SceneObject? award;
    /// <summary>The highlight and the claim mark of the day that may be claimed now.</summary>
    public SceneObject? glow;
    public SceneObject? claim;
    /// <summary>The mark of the day that opens at the next midnight.</summary>
    public SceneObject? next;
    /// <summary>The veil over a claimed day.</summary>
    public SceneObject? dim;
    public Button? button;

    public itemConfig? config;
    public int _state;
    public int _Id;
    public int _num;

    public void Wire() => button?.OnClick.AddListener(OnClick);

    public void SetWinData(int itemId, int amount, int state)
    {
        config = DateManager.DateMgr.GetItemInfo(itemId);
        // A reward the item table does not know still shows its amount, without picture or name.
        if (img != null)
        {
            img.Enabled = config != null;
            if (config != null) img.Sprite = Atlases.GetIcon(config.icon);
        }
        if (namelbl != null) namelbl.Text = config?.name ?? "";
        if (num != null) num.Text = amount.ToString("N0", CultureInfo.InvariantCulture);
        bool claimed = state == SigninManager.Claimed;
        award?.SetActive(claimed);
        dim?.SetActive(claimed);
        img?.SceneObject.SetActive(!claimed);
        num?.SceneObject.SetActive(!claimed);
        namelbl?.SceneObject.SetActive(!claimed);
        glow?.SetActive(state == SigninManager.Claimable);
        claim?.SetActive(state == SigninManager.Claimable);
        next?.SetActive(false);
        _Id = itemId;
        _num = amount;
        _state = state;
    }

    /// <summary>Marks (or unmarks) the day as the one that opens at the next midnight.</summary>
    public void SetNext(bool isNext) => next?.SetActive(isNext && _state == SigninManager.Locked);

    /// <summary>Only the day that may be claimed now answers a tap.</summary>
    public void OnClick()
    {
        if (_state != SigninManager.Claimable) return;
        var e = new GameEvent();
        e.addArgs(_Id);
        e.addArgs(_num);
        ClientNotifier.Instance().NotifyAll(NotifyType.SignInAward, e);
    }
}
