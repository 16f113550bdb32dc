using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;

namespace Kestrove.Game.ui;

/// <summary>
/// Every city task as a card in a carousel, the current one brought to the middle when the list opens. The
/// opener sets <see cref="uiData"/> as the show callback, so the cards are made anew on every opening.
/// </summary>
public class UICityTask : BasePopUpView
{
    /// <summary>The carousel's content: the cards go here.</summary>
    public SceneObject? grid;
    public CenterOnChild? centerOnChild;
    public Button? close;
    public Button? leftBtn;
    public Button? rightBtn;
    /// <summary>Which card of how many is in the middle.</summary>
    public TextLabel? pagelbl;

    public List<TaskItem> items = new();

    public override void OnInitalize()
    {
        close?.OnClick.AddListener(clickClose);
        leftBtn?.OnClick.AddListener(() => Step(-1));
        rightBtn?.OnClick.AddListener(() => Step(1));
        if (centerOnChild != null) centerOnChild._centerChanged = OnCenterChanged;
    }

    public override void OnEnter() => ClientNotifier.Instance().Bind(this);

    public override void OnExit() => ClientNotifier.Instance().Unbind(this);

    /// <summary>A card for every row of the city-daily table, in table order, the current task in the middle.</summary>
    public void uiData()
    {
        if (grid == null) return;
        // The old cards go at the end of the frame; hidden now, they are neither laid out nor drawn meanwhile.
        foreach (var old in grid.Children.ToArray())
        {
            old.SetActive(false);
            SceneObject.Destroy(old);
        }
        items.Clear();
        var rows = DateManager.DateMgr.AllCitydailyData;
        int current = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            var obj = Util.LoadUIPrefab(ViewType.TaskItem, grid);
            var card = obj?.GetComponent<TaskItem>();
            if (obj == null || card == null) continue;
            obj.Name = "TaskItem" + i.ToString(CultureInfo.InvariantCulture);
            card.SetWinData(rows[i]);
            int index = items.Count;
            card.cardBtn?.OnClick.AddListener(() => centerOnChild?.SetCenterChild(index));
            if (TaskManager.Instance.StandingOf(rows[i]) == TaskStanding.Current) current = index;
            items.Add(card);
        }
        if (centerOnChild == null) return;
        centerOnChild.ChildMasks.Clear();
        foreach (var card in items) centerOnChild.ChildMasks.Add(new ScrollViewImage { type = ImageType.Image, image = card.mask });
        centerOnChild.uiFinish(items.Count);
        centerOnChild.SetCenterChild(current);
        OnCenterChanged(current);
    }

    [Observer(NotifyType.UpdataCityTask)]
    public void OnTaskChanged(GameEvent e)
    {
        foreach (var card in items)
            if (card.row != null && Component.Exists(card)) card.SetWinData(card.row);
    }

    private void Step(int by)
    {
        if (centerOnChild == null || items.Count == 0) return;
        int from = Math.Max(0, centerOnChild.CenterIndex);
        centerOnChild.SetCenterChild(Math.Clamp(from + by, 0, items.Count - 1));
    }

    private void OnCenterChanged(int index)
    {
        if (index < 0 || index >= items.Count) return;
        if (pagelbl != null)
            pagelbl.Text = (index + 1).ToString(CultureInfo.InvariantCulture) + " / " + items.Count.ToString(CultureInfo.InvariantCulture);
        if (leftBtn != null) leftBtn.Interactable = index > 0;
        if (rightBtn != null) rightBtn.Interactable = index < items.Count - 1;
    }
}
