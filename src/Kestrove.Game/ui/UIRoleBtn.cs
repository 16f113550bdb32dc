using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.worldui;

namespace Kestrove.Game.ui;

/// <summary>
/// The round buttons down the right edge (friends, sign-in, settings, city tasks), and the two reminders
/// that come back every three minutes: the task office's note and the income office's coin.
/// </summary>
public class UIRoleBtn : BaseBehaviour
{
    /// <summary>Seconds between two reminders.</summary>
    public const float ReminderSeconds = 180f;

    public Button? friend;
    public Button? sign;
    public Button? setting;
    public Button? agreement;

    public BasePopUpView? Friendview;
    public BasePopUpView? Settintgview;
    public BasePopUpView? Signview;
    /// <summary>Never filled: the agreement button opens the city tasks.</summary>
    public BasePopUpView? Agreementview;
    public BasePopUpView? cityTask;

    /// <summary>The "!" on the sign-in button while today's reward waits.</summary>
    public SceneObject? signBadge;
    /// <summary>The "!" on the task button while a finished task's reward waits.</summary>
    public SceneObject? taskBadge;

    private Action? _notify;
    private Action? _income;

    public override void OnStart()
    {
        InitTask();
        InitIncome();
        friend?.OnClick.AddListener(OnFriendClick);
        sign?.OnClick.AddListener(OnSigninClick);
        setting?.OnClick.AddListener(OnSettingClick);
        agreement?.OnClick.AddListener(OnAgreementClick);
        ClientNotifier.Instance().Bind(this);
        RefreshBadges();
    }

    public override void OnDispose() => ClientNotifier.Instance().Unbind(this);

    public override void OnLowUpdate() => RefreshBadges();

    // ---------------------------------------------------------------- reminders

    /// <summary>Takes the city task as the profile holds it (start-up already did: then nothing changes) and starts its reminder.</summary>
    public void InitTask()
    {
        var data = GameDataManager.Instance.KestroveData.taskData;
        TaskManager.Instance.loadData(data.Id, data.nowAmount1, data.nowAmount2, data.nowAmount3, data.starData, data.stateData);
        _notify ??= ShowNotifyUI;
        CancelInvoke(_notify);
        InvokeRepeating(_notify, ReminderSeconds, ReminderSeconds);
        ShowNotifyUI();
    }

    public void ShowNotifyUI() => TaskManager.Instance.ShowNotifyUI();

    public void InitIncome()
    {
        _income ??= ShowIncome;
        CancelInvoke(_income);
        InvokeRepeating(_income, ReminderSeconds, ReminderSeconds);
        ShowIncome();
    }

    // The event carries nothing here, so one serves every reminder.
    private static readonly GameEvent s_noEvent = new();

    public void ShowIncome() => ShowIncomeGold(s_noEvent);

    /// <summary>Income is ready at every income office: a coin over it, collected by a tap.</summary>
    [Observer(NotifyType.UpdataCityBase)]
    public void ShowIncomeGold(GameEvent evt) => GameItemUI.ShowOnOffices(GameItemUI.IncomeRow, NotifyIconType.Gold);

    private void RefreshBadges()
    {
        var city = GameDataManager.Instance.KestroveData;
        // Today's day of the calendar can be claimed once the moment of the last claim's next midnight has come.
        SetActive(signBadge, Utils.Now.Ticks >= city.signinTime);
        SetActive(taskBadge, TaskManager.Instance.task.state == 1);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active) obj.SetActive(active);
    }

    // ---------------------------------------------------------------- buttons

    public void OnFriendClick() => Friendview = PopUpOpener.Open(ViewType.Friend, OnFriendShow);

    /// <summary>Every showing of the friend panel lists the own city and the sample city, each once.</summary>
    public void OnFriendShow()
    {
        if (Friendview is UIFriend panel) panel.SetWinData(FriendManage.Instance.Refresh(GameDataManager.Instance.KestroveData));
    }

    public void OnSigninClick() => Signview = PopUpOpener.Open(ViewType.Signin);

    public void OnSettingClick() => Settintgview = PopUpOpener.Open(ViewType.Setting);

    /// <summary>The task list, refilled from the table every time it shows.</summary>
    public void OnAgreementClick()
    {
        var list = UIManager.instance?.CreatePopUp<UICityTask>(ViewType.UICityTask, 0, null);
        cityTask = PopUpOpener.Open(ViewType.UICityTask, list != null ? list.uiData : null);
    }

    [Observer(NotifyType.OpenTaskPanel)]
    public void OpenTask(GameEvent evt) => OnAgreementClick();
}
