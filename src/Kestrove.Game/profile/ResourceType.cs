namespace Kestrove.Game.profile;

/// <summary>What a store holds or a factory makes; item ids of the item table use the same numbers.</summary>
public enum ResourceType
{
    NONE = 0,
    STEEL = 1,
    NAIL = 2,
    WOOD = 3,
    PLANK = 4,
    GOLD = 999,
    GREENBACK = 1000,
}
