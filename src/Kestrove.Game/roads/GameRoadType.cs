namespace Kestrove.Game.roads;

/// <summary>The shape of a road piece, stored in the profile as its number.</summary>
public enum GameRoadType
{
    Unset = 0,
    StraightHorizontal = 1,
    StraightHorizontalEnd = 2,
    StraightVertical = 3,
    StraightVerticalEnd = 4,
    Corner = 5,
    Crossroad = 6,
    Divergence = 7,
}
