using System.Globalization;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.worldui;

namespace Kestrove.Game.ui;

/// <summary>
/// The 30-day sign-in calendar. It is drawn afresh every time it is shown and again when the local day
/// changes while it is open, so after midnight it always offers the right day.
/// </summary>
public class UISignin : BasePopUpView
{
    /// <summary>The day cells, day 1 first.</summary>
    public List<SiginItem> list = new();
    public int selectedIndex = -1;
    public Button? close;
    /// <summary>How far the cycle has come, and what the player may do now.</summary>
    public TextLabel? dayslbl;
    public TextLabel? infolbl;

    public const string ReadyText = "Today's gift is ready: tap it!";
    public const string TomorrowText = "Come back tomorrow for your next gift";
    public const string CompleteText = "All 30 gifts collected! A new month starts tomorrow";

    // The local day the calendar was drawn for.
    private DateTime _drawnFor;

    public override void OnInitalize()
    {
        close?.OnClick.AddListener(clickClose);
        foreach (var cell in list) cell.Wire();
    }

    public override void OnStart() => init();

    public override void OnEnter()
    {
        ClientNotifier.Instance().Bind(this);
        init();
    }

    public override void OnExit() => ClientNotifier.Instance().Unbind(this);

    public override void OnDispose() => ClientNotifier.Instance().Unbind(this);

    public override void OnUpdate()
    {
        if (isShow && Utils.Now.Date != _drawnFor) init();
    }

    /// <summary>Draws every day from the profile's calendar and today's local date.</summary>
    public void init()
    {
        var now = Utils.Now;
        _drawnFor = now.Date;
        var city = GameDataManager.Instance.KestroveData;
        SigninManager.Settle(city, now);
        var row = DateManager.DateMgr.GetSignin(SigninManager.CalendarRow);
        if (row == null)
        {
            Log.Error("sign-in table has no calendar row " + SigninManager.CalendarRow + "; the calendar is not drawn");
            return;
        }
        for (int i = 0; i < list.Count && i < SigninManager.Days; i++)
        {
            var (itemId, amount) = SigninManager.Reward(row, i + 1);
            list[i].SetWinData(itemId, amount, SigninManager.DayState(city, i, now));
        }
        int claimed = SigninManager.ClaimedDays(city);
        if (claimed < list.Count && claimed < SigninManager.Days) list[claimed].SetNext(true);
        if (dayslbl != null) dayslbl.Text = "Collected " + claimed.ToString(CultureInfo.InvariantCulture) + "/" + SigninManager.Days.ToString(CultureInfo.InvariantCulture);
        if (infolbl != null)
            infolbl.Text = SigninManager.CanClaim(city, now) ? ReadyText : claimed >= SigninManager.Days ? CompleteText : TomorrowText;
    }

    /// <summary>
    /// A day was tapped: it is claimed when it may be, its reward flies from its card into the HUD, and the
    /// calendar is drawn again. The reward paid is the calendar's own for that day.
    /// </summary>
    [Observer(NotifyType.SignInAward)]
    public void onSignAwardReply(GameEvent e)
    {
        var reward = SigninManager.Claim(Utils.Now);
        if (reward is not { } paid)
        {
            Log.Warning("sign-in refused: today's day is already claimed");
            init();
            return;
        }
        if (e.args.Count >= 2 && (e.args[0] is not int id || e.args[1] is not int amount || id != paid.ItemId || amount != paid.Amount))
            Log.Warning($"sign-in asked for {string.Join(", ", e.args)}; day {paid.Day} pays {paid.ItemId} × {paid.Amount}");
        Fly(paid);
        init();
    }

    private void Fly(SigninReward paid)
    {
        var (icon, destination) = (ResourceType)paid.ItemId switch
        {
            ResourceType.GOLD => (NotifyIconType.Gold, NotifyFlyDestination.GoldPanel),
            ResourceType.GREENBACK => (NotifyIconType.Green, NotifyFlyDestination.GreenbackPanel),
            ResourceType.STEEL or ResourceType.NAIL or ResourceType.WOOD or ResourceType.PLANK =>
                (FlyNotify.ConvertResTypeToIconType((ResourceType)paid.ItemId), NotifyFlyDestination.StorePanel),
            _ => (NotifyIconType.Note, (NotifyFlyDestination)(-1)),
        };
        if ((int)destination < 0) return;
        var fly = TipManager.Instance.CreateInstance(null);
        if (fly == null) return;
        // It takes off from the day's own card.
        int index = paid.Day - 1;
        if (index >= 0 && index < list.Count) fly.Transform.Position = list[index].Transform.Position;
        fly.Show(icon, destination, paid.Amount);
    }
}
