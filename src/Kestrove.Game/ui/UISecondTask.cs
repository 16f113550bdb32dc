using System.Globalization;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.worldui;

namespace Kestrove.Game.ui;

/// <summary>
/// One task in full: its picture and stars, each condition with its progress, and the reward with the claim
/// button, which only takes a press once all three conditions are finished. Claiming pays the reward, sends
/// it flying into the HUD and moves the city on to the next task.
/// </summary>
public class UISecondTask : BasePopUpView
{
    public Image? icon;
    public TextLabel? namelbl;
    public TextLabel? infolbl;
    public TextLabel?[] conditionlbls = new TextLabel?[3];
    public SceneObject?[] ticks = new SceneObject?[3];
    /// <summary>A bar per condition, filled as far as its progress goes.</summary>
    public Image?[] bars = new Image?[3];
    /// <summary>The rows that hold each condition (hidden for a condition the row lacks).</summary>
    public SceneObject?[] lines = new SceneObject?[3];
    public SceneObject?[] stars = new SceneObject?[3];
    public Image? rewardIcon;
    public TextLabel? rewardlbl;
    public Button? enterBtn;
    public TextLabel? enterlbl;
    /// <summary>Says what is still missing before the reward can be claimed.</summary>
    public TextLabel? hintlbl;
    public Button? close;
    /// <summary>The look of the claim button while it cannot be pressed.</summary>
    public Material? greyMaterial;

    public citydailyConfig? row;

    public override void OnInitalize()
    {
        close?.OnClick.AddListener(clickClose);
        enterBtn?.OnClick.AddListener(OnClaimClick);
    }

    public override void OnEnter() => ClientNotifier.Instance().Bind(this);

    public override void OnExit() => ClientNotifier.Instance().Unbind(this);

    public void SetWinData(citydailyConfig data)
    {
        row = data;
        if (namelbl != null) namelbl.Text = data.name;
        if (infolbl != null) infolbl.Text = data.info;
        if (icon != null) icon.Sprite = Atlases.Get(Atlases.Title, data.icon);
        var reward = DateManager.GetReward(data.item);
        if (rewardIcon != null) rewardIcon.Sprite = Atlases.GetIcon(reward is { } r ? DateManager.DateMgr.GetItemInfo(r.itemId)?.icon : null);
        if (rewardlbl != null) rewardlbl.Text = reward is { } a ? a.amount.ToString("N0", CultureInfo.InvariantCulture) : "";
        UpdateConditions();
    }

    [Observer(NotifyType.UpdataCityTask)]
    public void OnTaskChanged(GameEvent e) => UpdateConditions();

    /// <summary>Each condition as "what(now/target)", its tick and bar, the stars, and whether the claim takes a press.</summary>
    public void UpdateConditions()
    {
        if (row == null) return;
        var tasks = TaskManager.Instance;
        var list = tasks.LinesOf(row);
        for (int i = 0; i < 3; i++)
        {
            bool has = i < list.Count;
            if (lines.Length > i) lines[i]?.SetActive(has);
            if (conditionlbls[i] is { } text)
                text.Text = has ? list[i].info + "(" + TaskItem.Progress(list[i]) + ")" : "";
            if (ticks[i] != null) ticks[i]!.SetActive(has && list[i].isFinish);
            if (bars[i] is { } bar)
                bar.FillAmount = has && list[i].targetAmount > 0 ? Math.Clamp(list[i].nowAmount / (float)list[i].targetAmount, 0f, 1f) : has && list[i].isFinish ? 1f : 0f;
        }
        int starCount = tasks.StarsOf(row);
        for (int i = 0; i < stars.Length; i++) stars[i]?.SetActive(i < starCount);

        var standing = tasks.StandingOf(row);
        bool claimed = standing == TaskStanding.Done || (standing == TaskStanding.Current && tasks.task.state == 2);
        bool claimable = standing == TaskStanding.Current && tasks.CanClaim;
        if (enterBtn != null)
        {
            enterBtn.Interactable = claimable;
            if (enterBtn.TargetGraphic != null) enterBtn.TargetGraphic.Material = claimable ? null : greyMaterial;
        }
        if (enterlbl != null) enterlbl.Text = claimed ? "Claimed" : "Claim";
        if (hintlbl != null)
        {
            int left = list.Count(l => !l.isFinish);
            hintlbl.Text = claimed ? "Reward claimed. Well done!"
                : claimable ? "All goals reached: claim your reward!"
                : standing == TaskStanding.Later ? "Finish the tasks before this one first."
                : left == 1 ? "1 goal to go before the reward." : left.ToString(CultureInfo.InvariantCulture) + " goals to go before the reward.";
        }
    }

    /// <summary>Pays the reward once, flies it into the HUD and closes; a press before three stars does nothing.</summary>
    public void OnClaimClick()
    {
        if (row == null || TaskManager.Instance.StandingOf(row) != TaskStanding.Current) return;
        if (!TaskManager.Instance.Claim(out var paid)) return;
        if (paid is { } p)
        {
            var gold = p.type == ResourceType.GOLD;
            TipManager.Instance.CreateInstance(null)?.Show(gold ? NotifyIconType.Gold : NotifyIconType.Green,
                gold ? NotifyFlyDestination.GoldPanel : NotifyFlyDestination.GreenbackPanel, p.amount);
        }
        UIManager.instance?.HidePopUp(path, false);
    }
}
