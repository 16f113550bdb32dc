using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>
/// The warehouse: a gauge of the stock against its nominal 30 and a cell per material held, each naming its
/// item in a tip while the pointer is over it.
/// </summary>
public class UIWarehouse : BasePopUpView
{
    public Image? pro;
    public TextLabel? prolbl;
    /// <summary>The cell container.</summary>
    public SceneObject? grid;
    /// <summary>Shown while nothing is stored.</summary>
    public SceneObject? empty;
    public Button? close;

    public override void OnInitalize() => close?.OnClick.AddListener(clickClose);

    /// <summary>
    /// Bound, then drawn from the profile at once, so the panel is right whoever opened it; the opener's
    /// refresh then draws the same.
    /// </summary>
    public override void OnEnter()
    {
        ClientNotifier.Instance().Bind(this);
        Refresh();
    }

    public override void OnExit()
    {
        TipManager.Instance.HideItemTips();
        ClearCells();
        ClientNotifier.Instance().Unbind(this);
    }

    public override void OnDispose() => ClientNotifier.Instance().Unbind(this);

    [Observer(NotifyType.UpdataCityItem)]
    public void OnItemsChanged(GameEvent e)
    {
        if (isShow) Refresh();
    }

    private void Refresh()
    {
        ItemManager.Instance.Mirror(GameDataManager.Instance.KestroveData);
        SetWinData(ItemManager.Instance.List);
    }

    public void SetWinData(List<ItemVo> entries)
    {
        long total = 0;
        foreach (var vo in entries) total += Math.Max(0, vo.num);
        if (pro != null) pro.FillAmount = (float)Math.Min(1.0, total / (double)ItemManager.Capacity);
        if (prolbl != null) prolbl.Text = total.ToString(CultureInfo.InvariantCulture) + "/" + ItemManager.Capacity.ToString(CultureInfo.InvariantCulture);
        empty?.SetActive(entries.Count == 0);
        if (grid == null) return;
        // A redraw under the pointer would leave the old cell's tip standing.
        TipManager.Instance.HideItemTips();
        ClearCells();
        for (int i = 0; i < entries.Count; i++)
        {
            var obj = Util.LoadUIPrefab(ViewType.ItemGrid, grid);
            if (obj == null) return;
            obj.Name = "ItemGrid" + i.ToString(CultureInfo.InvariantCulture);
            obj.GetComponent<ItemGrid>()?.SetWinData(entries[i]);
        }
    }

    // Cells go at once, not at the end of the frame: a redraw in the same frame must not find them.
    private void ClearCells()
    {
        if (grid == null || grid.IsDestroyed) return;
        for (int i = grid.ChildCount - 1; i >= 0; i--) Util.DeleteSceneObject(grid.GetChild(i), true);
    }
}
