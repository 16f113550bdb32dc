namespace Kestrove.Game.notify;

/// <summary>The notification kinds of the bus; the numbers are fixed.</summary>
public enum NotifyType
{
    None = 0,
    UpdateHead = 1,
    CreateStart = 2,
    CreateEnd = 3,
    CloseAllSecond = 4,
    ChangeName = 5,
    ChangeInfo = 6,
    UpdataGold = 7,
    UpdataCityBase = 8,
    UpdataCityExp = 9,
    SignInAward = 10,
    UpdataCityItem = 11,
    UpdataCityTask = 12,
    OpenStorePanel = 13,
    OpenTaskPanel = 14,
    ShowBuildNotify = 15,
}

/// <summary>The payload of a notification: an ordered list of values.</summary>
public class GameEvent
{
    public readonly List<object?> args = new();

    public void addArgs(object? value) => args.Add(value);

    public object?[] getArgs() => args.ToArray();

    public List<object?> Items => args;
}
