using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>
/// The city's figures at the top-left of the screen: level with its experience bar, people, the warehouse
/// fill and happiness, each opening its pop-up. It is also where the city's happiness is worked out and where
/// experience is added and levels are gained.
/// </summary>
public class UIRoleInfo : BaseBehaviour
{
    /// <summary>Seconds between two steps of the experience bar.</summary>
    public const float TickSeconds = 0.02f;

    /// <summary>The happy and the sad face of the atlas "icon", and the happiness from which the happy one shows.</summary>
    public const string HappyFace = "137";
    public const string SadFace = "138";
    public const int HappyFrom = 50;

    /// <summary>What the bar's figures read at the level cap.</summary>
    public const string MaxText = "MAX";

    public TextLabel? levellbl;
    public TextLabel? populbl;
    public TextLabel? storelbl;
    public TextLabel? happylbl;
    /// <summary>The figures on the experience bar ("120/195").</summary>
    public TextLabel? explbl;
    public Image? expPro;
    public Image? happyimg;
    /// <summary>The player's avatar beside the level.</summary>
    public UIHead? uiHead;

    public Button? popu;
    public Button? store;
    public Button? happyBtn;
    public Button? myLevel;

    public BasePopUpView? happy;
    public BasePopUpView? warehouse;
    public BasePopUpView? kestrove;
    public BasePopUpView? population;

    // ---- the experience bar's animation
    public int _lastLv;
    public int _lastExpValue;
    public int curLv;
    public int curValue;
    public int nowLv;
    public int nowMaxExp;
    public int progressValue;
    public float showTime;
    public int curCount;
    public float FcurExp;

    private Action? _tick;
    private bool _levelFull;
    private Action? _settle;
    private int _shownAvatar = int.MinValue;

    private static CityData City => GameDataManager.Instance.KestroveData;

    /// <summary>Whether the experience bar is running its animation.</summary>
    public bool IsAnimating => _tick != null && IsInvoking(_tick);

    public override void OnStart()
    {
        popu?.OnClick.AddListener(OnPopuClick);
        store?.OnClick.AddListener(OnStoreClick);
        happyBtn?.OnClick.AddListener(OnHappyBtnClick);
        myLevel?.OnClick.AddListener(OnLevelBtnClick);
        ClientNotifier.Instance().Bind(this);
        setData(new GameEvent());
        setBag(new GameEvent());
    }

    public override void OnDispose() => ClientNotifier.Instance().Unbind(this);

    // The avatar is changed in the friend panel without a notification: the head follows within a moment.
    public override void OnLowUpdate()
    {
        if (City.Avatar != _shownAvatar) ShowAvatar();
    }

    // ---------------------------------------------------------------- city figures

    [Observer(NotifyType.UpdataCityBase)]
    public void setData(GameEvent evt)
    {
        Refresh();
        // A building that is being confirmed, or removed, is announced a moment before it joins or leaves
        // the city; once the frame has settled the fire-station question is asked again.
        _settle ??= Refresh;
        if (!IsInvoking(_settle)) Invoke(_settle, 0f);
    }

    private void Refresh()
    {
        var city = City;
        int happiness = Happiness(city, HasFireStation());
        bool happinessChanged = city.Happiness != happiness;
        city.Happiness = happiness;

        SetText(populbl, city.Peoples);
        if (happylbl != null) happylbl.Text = happiness.ToString(CultureInfo.InvariantCulture) + "%";
        // A running animation ends on the level and the bar itself; setting them now would make them jump.
        if (!IsAnimating)
        {
            SetText(levellbl, city.Level);
            ShowBar(city.Exp, ExpOfLevel(city.Level));
        }
        _lastLv = city.Level;
        _lastExpValue = city.Exp;
        if (happyimg != null)
        {
            var face = Atlases.GetIcon(happiness >= HappyFrom ? HappyFace : SadFace);
            if (happyimg.Sprite != face) happyimg.Sprite = face;
        }
        ShowAvatar();

        bool saved = Report("levelup", city.Level);
        saved |= Report("happy", happiness);
        // The reports save the city; without them the new happiness must still reach the file.
        if (happinessChanged && !saved) GameDataManager.Instance.SaveProfileSync();
    }

    /// <summary>100 less what the city lacks in power and water, and 2 less again without a fire station; no lower bound.</summary>
    public static int Happiness(CityData city, bool hasFireStation)
    {
        long shortfall = 0;
        if (city.ElectricPower < city.ElectricRequirement) shortfall += (long)city.ElectricRequirement - city.ElectricPower;
        if (city.WaterPower < city.WaterRequirement) shortfall += (long)city.WaterRequirement - city.WaterPower;
        if (!hasFireStation) shortfall += 2;
        return (int)Math.Max(int.MinValue, 100L - shortfall);
    }

    private static bool HasFireStation()
    {
        var manager = GameItemManager.Instance;
        if (manager == null) return false;
        foreach (var item in manager.items.Values)
            if (item.ItemType == GameItemType.Fire && !item.IsNewbie && Component.Exists(item)) return true;
        return false;
    }

    private void ShowAvatar()
    {
        int avatar = City.Avatar;
        _shownAvatar = avatar;
        // Avatar 0 is the head the template shows.
        if (avatar != 0) uiHead?.setHead(avatar.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reports an absolute figure to the city task. A report that would leave the task exactly as it is only
    /// refreshes the task office's reminder: the city refreshes often, and each report writes the whole
    /// profile. True when the report was made (and the profile saved).
    /// </summary>
    private static bool Report(string type, int amount)
    {
        var manager = TaskManager.Instance;
        if (!WouldChange(manager.task, GameDataManager.Instance.KestroveData.taskData, type, amount))
        {
            manager.ShowNotifyUI();
            return false;
        }
        manager.Check(type, "than", amount);
        return true;
    }

    /// <summary>Whether a "than" report of <paramref name="amount"/> would change the task or what the profile holds of it.</summary>
    public static bool WouldChange(features.Task task, TaskData stored, string type, int amount)
    {
        int value = Math.Max(0, amount);
        int finished = 0;
        foreach (var c in task.taskConditions)
        {
            if (c.type == type && (c.key == "#" || c.key == "than"))
            {
                // Only an absolute condition holds the same after the same report; a counting one adds it up.
                if (c.key != "than") return true;
                if (c.nowAmount != value || c.isFinish != (value >= c.targetAmount)) return true;
            }
            if (c.isFinish) finished++;
        }
        if (finished != task.star) return true;
        if (task.star > 2 && task.state != 2 && task.state != 1) return true;
        if (stored.Id != task.taskID || stored.stateData != task.state || stored.starData != task.star) return true;
        if (task.taskConditions.Count > 2
            && (stored.nowAmount1 != task.taskConditions[0].nowAmount
                || stored.nowAmount2 != task.taskConditions[1].nowAmount
                || stored.nowAmount3 != task.taskConditions[2].nowAmount)) return true;
        return false;
    }

    // ---------------------------------------------------------------- materials

    [Observer(NotifyType.UpdataCityItem)]
    public void setBag(GameEvent evt)
    {
        var items = ItemManager.Instance;
        items.Mirror(City);
        if (storelbl != null)
            storelbl.Text = items.lenght().ToString(CultureInfo.InvariantCulture) + "/" + ItemManager.Capacity.ToString(CultureInfo.InvariantCulture);
        ClientNotifier.Instance().NotifyAll(NotifyType.ShowBuildNotify, new GameEvent());
    }

    // ---------------------------------------------------------------- experience and levels

    [Observer(NotifyType.UpdataCityExp)]
    public void updataExp(GameEvent evt)
    {
        if (evt.Items.Count == 0 || evt.Items[0] is not int gained)
        {
            Log.Warning("experience notified without an amount; nothing is added");
            return;
        }
        var city = City;
        AddExperience(city, gained);
        expProgressing(_lastLv, city.Level, _lastExpValue, city.Exp);
        _lastLv = city.Level;
        _lastExpValue = city.Exp;
        GameDataManager.Instance.SaveProfileSync();
        Report("levelup", city.Level);
    }

    /// <summary>
    /// Adds experience to the city and gains every level it completes, each by its own row's experience;
    /// what is left stays in <c>Exp</c>. A level without a row of its own is the level cap: experience stops
    /// there. Never below 0. Returns the levels gained.
    /// </summary>
    public static int AddExperience(CityData city, int gained)
    {
        int need = ExpOfLevel(city.Level);
        if (need <= 0) return 0;
        long exp = Math.Max(0L, (long)city.Exp + gained);
        int levels = 0;
        while (need > 0 && exp >= need)
        {
            exp -= need;
            city.Level++;
            levels++;
            need = ExpOfLevel(city.Level);
        }
        city.Exp = (int)Math.Min(exp, int.MaxValue);
        return levels;
    }

    /// <summary>The experience that completes a level, or 0 for a level without a row (the level cap).</summary>
    public static int ExpOfLevel(int level)
    {
        var row = DateManager.DateMgr.GetCurrentLv(level);
        return row != null && row.exp > 0 ? row.exp : 0;
    }

    /// <summary>
    /// Starts the bar's animation from the level and experience it showed to the new ones: it fills the
    /// rest of the old level's bar, then a whole bar for every level in between, then the new level's bar
    /// up to the new experience, and the level figure changes at each full bar.
    /// </summary>
    public void expProgressing(int lastLv, int curLv, int lastValue, int curValue)
    {
        this.curValue = curValue;
        this.curLv = curLv;
        curCount = 0;
        _levelFull = false;
        nowLv = lastLv;
        // Each segment measures against the level it shows, so the bar starts where it stood.
        nowMaxExp = ExpOfLevel(nowLv);
        FcurExp = lastValue;
        progressValue = curLv > lastLv ? nowMaxExp - lastValue : curValue - lastValue;
        showTime = SegmentSeconds(progressValue, nowMaxExp);
        _tick ??= updateCallback;
        CancelInvoke(_tick);
        SetText(levellbl, nowLv);
        InvokeRepeating(_tick, TickSeconds, TickSeconds);
        updateCallback();
    }

    /// <summary>
    /// One step of the bar: a share of the segment. A finished level keeps its full bar for one step before
    /// the level figure moves on and the next bar starts from empty; the last segment stops on the new
    /// experience.
    /// </summary>
    public void updateCallback()
    {
        if (_levelFull) NextSegment();
        float ticks = showTime / TickSeconds;
        FcurExp += progressValue / ticks;
        ShowBarAnimated();
        curCount++;
        if (curCount < (int)Math.Round((double)showTime / TickSeconds, MidpointRounding.ToEven)) return;
        if (nowLv >= curLv)
        {
            // The last step lands exactly on the new experience, whatever the steps added up to.
            FcurExp = curValue;
            ShowBarAnimated();
            if (_tick != null) CancelInvoke(_tick);
            return;
        }
        _levelFull = true;
    }

    private void NextSegment()
    {
        _levelFull = false;
        curCount = 0;
        nowLv++;
        nowMaxExp = ExpOfLevel(nowLv);
        SetText(levellbl, nowLv);
        FcurExp = 0f;
        if (nowLv < curLv)
        {
            progressValue = nowMaxExp;
            showTime = 1f;
        }
        else
        {
            progressValue = curValue;
            showTime = SegmentSeconds(curValue, nowMaxExp);
        }
    }

    /// <summary>0.1 s, or a second for each whole bar the segment adds.</summary>
    private static float SegmentSeconds(int progress, int maxExp) => MathF.Max(0.1f, maxExp > 0 ? progress / maxExp : 0);

    private void ShowBarAnimated() => ShowBar(FcurExp, nowMaxExp);

    /// <summary>The bar at <paramref name="exp"/> of <paramref name="max"/>; at the level cap (no max) it is full.</summary>
    private void ShowBar(float exp, int max)
    {
        if (expPro != null) expPro.FillAmount = max > 0 ? exp / max : 1f;
        if (explbl == null) return;
        explbl.Text = max > 0
            ? ((int)MathF.Round(exp)).ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture)
            : MaxText;
    }

    private static void SetText(TextLabel? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- buttons

    public void OnLevelBtnClick() => kestrove = PopUpOpener.Open(ViewType.UIKestrove);

    public void OnPopuClick() => population = PopUpOpener.Open(ViewType.Population);

    public void OnStoreClick() => warehouse = PopUpOpener.Open(ViewType.Warehouse, OnWarehouseShow);

    public void OnHappyBtnClick() => happy = PopUpOpener.Open(ViewType.Happy);

    [Observer(NotifyType.OpenStorePanel)]
    public void OpenStore(GameEvent evt) => OnStoreClick();

    /// <summary>Every showing of the warehouse starts from the current materials.</summary>
    public void OnWarehouseShow() => setBag(new GameEvent());
}
