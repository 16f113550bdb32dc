using System.Reflection;
using Kestrove.Engine.Services;
using Kestrove.Game.config;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.features;

/// <summary>What a sign-in claim paid: the calendar day and the reward of that day.</summary>
public readonly record struct SigninReward(int Day, int ItemId, int Amount);

/// <summary>
/// The rules of the 30-day sign-in calendar. The player may claim one day a local calendar day, always the
/// next unclaimed day of the cycle; a missed day only delays the cycle. The state is two profile fields:
/// <c>signinId</c>, the days claimed in this cycle, and <c>signinTime</c>, the local midnight (as ticks of the
/// device's local clock) from which the next day may be claimed.
/// </summary>
public static class SigninManager
{
    public const int Days = 30;

    /// <summary>The sign-in row that holds the calendar.</summary>
    public const int CalendarRow = 1;

    /// <summary>A later day, or the next one before its time.</summary>
    public const int Locked = 0;

    public const int Claimed = 1;

    public const int Claimable = 2;

    /// <summary>The local midnight that ends the day of <paramref name="now"/>, as ticks.</summary>
    public static long NextMidnight(DateTime now) => now.Date.AddDays(1).Ticks;

    /// <summary>Days claimed in this cycle, read safely: a stored value outside 0 to 30 counts as its nearest end.</summary>
    public static int ClaimedDays(CityData city) => Math.Clamp(city.signinId, 0, Days);

    /// <summary>
    /// Puts a stored calendar right before it is read: a count outside 0 to 30 becomes its nearest end; a
    /// time later than the coming midnight, which no claim can leave (a claim never looks further ahead than
    /// that) but a clock turned back can, becomes the coming midnight, so the calendar is not locked for as
    /// long as the clock was wrong; and once all 30 days are claimed and the next day has come, a new cycle
    /// starts. All of it in memory: the next claim saves it.
    /// </summary>
    public static void Settle(CityData city, DateTime now)
    {
        long coming = NextMidnight(now);
        if (city.signinTime > coming)
        {
            Log.Warning($"sign-in time {city.signinTime} lies beyond the coming midnight; the next day opens at that midnight");
            city.signinTime = coming;
        }
        int claimed = ClaimedDays(city);
        if (claimed != city.signinId) Log.Warning($"sign-in count {city.signinId} is outside the calendar; {claimed} is used");
        if (claimed >= Days && now.Ticks >= city.signinTime) claimed = 0;
        city.signinId = claimed;
    }

    /// <summary>The state of the day cell at <paramref name="index"/> (0 for day 1).</summary>
    public static int DayState(CityData city, int index, DateTime now)
    {
        int claimed = ClaimedDays(city);
        if (index + 1 <= claimed) return Claimed;
        if (index == claimed && index < Days) return now.Ticks < city.signinTime ? Locked : Claimable;
        return Locked;
    }

    public static bool CanClaim(CityData city, DateTime now) => DayState(city, ClaimedDays(city), now) == Claimable;

    /// <summary>The reward of a day (1 to 31) of the calendar row: item id and amount; (0, 0) without a row.</summary>
    public static (int itemId, int amount) Reward(signinConfig? row, int day)
    {
        if (row == null || day < 1 || day > s_items.Length) return (0, 0);
        return ((int)s_items[day - 1].GetValue(row)!, (int)s_nums[day - 1].GetValue(row)!);
    }

    private static readonly FieldInfo[] s_items = DayFields("item");
    private static readonly FieldInfo[] s_nums = DayFields("num");

    private static FieldInfo[] DayFields(string prefix)
    {
        var fields = new List<FieldInfo>();
        for (int day = 1; typeof(signinConfig).GetField(prefix + day) is { } f; day++) fields.Add(f);
        return fields.ToArray();
    }

    /// <summary>
    /// Claims today's day when it may be claimed: the calendar moves on to the next local midnight, the day's
    /// reward is paid through the profile store (which saves it together with the calendar) and the panels
    /// that show it are told. Nothing happens, and nothing is returned, when today's day is claimed already,
    /// when the calendar is complete until midnight, or when there is no calendar row.
    /// </summary>
    public static SigninReward? Claim(DateTime now)
    {
        var store = GameDataManager.Instance;
        var city = store.KestroveData;
        Settle(city, now);
        if (!CanClaim(city, now)) return null;
        var row = DateManager.DateMgr.GetSignin(CalendarRow);
        if (row == null)
        {
            Log.Error("sign-in table has no calendar row " + CalendarRow + "; nothing is claimed");
            return null;
        }
        int day = city.signinId + 1;
        var (itemId, amount) = Reward(row, day);
        city.signinTime = NextMidnight(now);
        city.signinId = day;
        Pay(store, itemId, amount);
        return new SigninReward(day, itemId, amount);
    }

    // Gold and greenback go to the money, the four materials to the warehouse; each write also saves the calendar.
    private static void Pay(GameDataManager store, int itemId, int amount)
    {
        var type = (ResourceType)itemId;
        switch (type)
        {
            case ResourceType.GOLD:
            case ResourceType.GREENBACK:
                store.UpdateResource(type, Math.Max(0, amount));
                ClientNotifier.Instance().NotifyAll(NotifyType.UpdataGold);
                break;
            case ResourceType.STEEL:
            case ResourceType.NAIL:
            case ResourceType.WOOD:
            case ResourceType.PLANK:
                store.UpdateResource(type, Math.Max(0, amount));
                ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityItem);
                break;
            default:
                Log.Warning($"sign-in reward item {itemId} is not a currency or material; the day is claimed without pay");
                store.SaveProfileSync();
                break;
        }
    }
}
