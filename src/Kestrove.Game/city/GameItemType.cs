namespace Kestrove.Game.city;

/// <summary>The kind of a placed object; the house table's type column uses 1 to 8.</summary>
public enum GameItemType
{
    None = 0,
    Building = 1,
    MaterialStore = 2,
    Factory = 3,
    WaterFactory = 4,
    ElectricFactory = 5,
    Park = 6,
    Government = 7,
    Fire = 8,
    Road = 9,
}

/// <summary>What the grid is asked to do with an item.</summary>
public enum MapAction
{
    ADD = 0,
    UPDATE = 1,
    REMOVE = 2,
}

/// <summary>The edit box shown around an item: blue marks a road for removal, green a free place, red a taken one.</summary>
public enum BoxColor
{
    Blue = 0,
    Green = 1,
    Red = 2,
}
