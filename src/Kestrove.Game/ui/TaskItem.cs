using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;

namespace Kestrove.Game.ui;

/// <summary>
/// One card of the task list: the task's picture, name and description, its three conditions with their
/// progress, its stars and its reward. Only the current task has the enter button, which opens its detail;
/// a task done shows all its stars, a task to come none.
/// </summary>
public class TaskItem : Behaviour
{
    public Image? icon;
    public TextLabel? numlbl;
    public TextLabel? namelbl;
    public TextLabel? infolbl;
    /// <summary>The three star pictures, shown for the stars earned.</summary>
    public SceneObject?[] stars = new SceneObject?[3];
    /// <summary>The condition texts, their "now/target" and their ticks, one per condition.</summary>
    public TextLabel?[] conditionlbls = new TextLabel?[3];
    public TextLabel?[] progresslbls = new TextLabel?[3];
    public SceneObject?[] ticks = new SceneObject?[3];
    public Image? rewardIcon;
    public TextLabel? rewardlbl;
    public Button? enterBtn;
    public TextLabel? enterlbl;
    /// <summary>The marks that stand where the button would: a task done, a task to come.</summary>
    public SceneObject? done;
    public SceneObject? locked;
    /// <summary>The whole card: a tap on it brings it to the middle of the list.</summary>
    public Button? cardBtn;
    /// <summary>The carousel's dim mask over this card.</summary>
    public Graphic? mask;

    public citydailyConfig? row;

    private bool _wired;

    public void SetWinData(citydailyConfig data)
    {
        row = data;
        if (!_wired && enterBtn != null)
        {
            enterBtn.OnClick.AddListener(OnEnterClick);
            _wired = true;
        }
        var tasks = TaskManager.Instance;
        var standing = tasks.StandingOf(data);
        bool claimed = standing == TaskStanding.Current && tasks.task.state == 2;

        if (numlbl != null) numlbl.Text = data.Id.ToString(CultureInfo.InvariantCulture);
        if (namelbl != null) namelbl.Text = data.name;
        if (infolbl != null) infolbl.Text = data.info;
        if (icon != null) icon.Sprite = Atlases.Get(Atlases.Title, data.icon);

        int starCount = tasks.StarsOf(data);
        for (int i = 0; i < stars.Length; i++) stars[i]?.SetActive(i < starCount);

        var lines = tasks.LinesOf(data);
        for (int i = 0; i < conditionlbls.Length; i++)
        {
            bool has = i < lines.Count;
            if (conditionlbls[i] is { } text)
            {
                text.SceneObject.SetActive(has);
                text.Text = has ? lines[i].info : "";
            }
            if (progresslbls[i] is { } progress)
            {
                progress.SceneObject.SetActive(has);
                progress.Text = has ? Progress(lines[i]) : "";
            }
            if (ticks.Length > i) ticks[i]?.SetActive(has && lines[i].isFinish);
        }

        var reward = DateManager.GetReward(data.item);
        if (rewardIcon != null) rewardIcon.Sprite = Atlases.GetIcon(reward is { } r ? DateManager.DateMgr.GetItemInfo(r.itemId)?.icon : null);
        if (rewardlbl != null) rewardlbl.Text = reward is { } a ? "+" + a.amount.ToString("N0", CultureInfo.InvariantCulture) : "";

        bool current = standing == TaskStanding.Current && !claimed;
        enterBtn?.SceneObject.SetActive(current);
        if (enterlbl != null) enterlbl.Text = tasks.CanClaim ? "Claim!" : "Go";
        done?.SetActive(standing == TaskStanding.Done || claimed);
        locked?.SetActive(standing == TaskStanding.Later);
    }

    public static string Progress(TaskLine line) =>
        Math.Min(line.nowAmount, line.targetAmount).ToString(CultureInfo.InvariantCulture) + "/" + line.targetAmount.ToString(CultureInfo.InvariantCulture);

    /// <summary>The current task's detail replaces the list.</summary>
    public void OnEnterClick()
    {
        var ui = UIManager.instance;
        if (ui == null || row == null || TaskManager.Instance.StandingOf(row) != TaskStanding.Current) return;
        var view = ui.CreatePopUp<UISecondTask>(ViewType.UISecondTask, 0, null);
        view.SetWinData(row);
        ui.ShowPopUp(view);
        ui.HidePopUp(ViewType.UICityTask, false);
    }
}
