namespace Kestrove.Game.worldui;

/// <summary>The background of a notify bubble: the child of "Background" with this index is shown.</summary>
public enum NotifyBackgroundType
{
    CircleBubble = 0,
    BlackMask = 1,
}

/// <summary>The icon of a notify bubble or a flying icon.</summary>
public enum NotifyIconType
{
    Gold = 0,
    Plank = 1,
    Nail = 2,
    Wood = 3,
    Steel = 4,
    Government = 5,
    Note = 6,
    Casque = 7,
    People = 8,
    BlueElectric = 9,
    BlueWater = 10,
    RedElectric = 11,
    RedWater = 12,
    EXP = 13,
    Green = 14,
}

/// <summary>The HUD panel a flying icon lands on.</summary>
public enum NotifyFlyDestination
{
    LevelPanel = 0,
    PeoplePanel = 1,
    StorePanel = 2,
    HappyPanel = 3,
    GoldPanel = 4,
    GreenbackPanel = 5,
}
