/*
 * Fills a pop-up with one card per row of the convert table and keeps the balance label current.
 * Each opening rebuilds the cards first and then binds to the notifier; while bound, a gold
 * notification only re-greys the cards already there and rewrites the balance. Closing unbinds but
 * leaves the cards in place until the next fill replaces them.
 */
using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>The gold store: one card per offer of the convert table, greenback exchanged for gold.</summary>
public class UIGoldStore : BasePopUpView
{
    public RectTransform? grid;
    public List<convertConfig> _datalist = new();
    public Button? close;

    /// <summary>The greenback the city has, beside the offers.</summary>
    public TextLabel? moneylbl;

    public override void OnInitalize() => close?.OnClick.AddListener(clickClose);

    public override void OnEnter()
    {
        uiData();
        ClientNotifier.Instance().Bind(this);
    }

    public override void OnExit() => ClientNotifier.Instance().Unbind(this);

    public void uiData() => SetWinData(DateManager.DateMgr.AllConvertData);

    public void SetWinData(List<convertConfig> rows)
    {
        // Copied, so changing _datalist can't alter the caller's list.
        _datalist = new List<convertConfig>(rows);
        if (grid != null)
        {
            var parent = grid.SceneObject;
            // Runs backwards, so the remaining indices stay valid whether or not Destroy detaches
            // a child at once.
            for (int i = parent.ChildCount - 1; i >= 0; i--)
            {
                var child = parent.GetChild(i);
                // Hidden first, so an old card can't show beside the new ones if destruction comes
                // later.
                child.SetActive(false);
                SceneObject.Destroy(child);
            }
            for (int i = 0; i < _datalist.Count; i++)
            {
                var obj = Util.LoadUIPrefab(ViewType.GoldItem, parent);
                // A card that fails to load is skipped but keeps its number: without row 1, the
                // names end in 0 and 2.
                if (obj == null) continue;
                obj.Name = nameof(GoldItem) + i;
                obj.GetComponent<GoldItem>()?.SetWinData(_datalist[i]);
            }
        }
        ShowMoney();
    }

    /// <summary>After a purchase the cards grey what is now out of reach, and the balance follows.</summary>
    [Observer(NotifyType.UpdataGold)]
    public void OnMoneyChanged(GameEvent e)
    {
        if (grid != null)
            foreach (var card in grid.SceneObject.GetComponentsInChildren<GoldItem>())
                card.setGrey();
        ShowMoney();
    }

    private void ShowMoney()
    {
        if (moneylbl != null) moneylbl.Text = GameDataManager.Instance.KestroveData.Greenback.ToString(CultureInfo.InvariantCulture);
    }
}
