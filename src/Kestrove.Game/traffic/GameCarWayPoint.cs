using Kestrove.Engine.SceneGraph;


namespace Kestrove.Game.traffic;

/// <summary>Heading of a car; also the index of a neighbour in a road's neighbour array.</summary>
public enum GameCarDirection
{
    None = -1,
    Forward = 0,
    Back = 1,
    Left = 2,
    Right = 3,
}

/// <summary>A marker of the outer car loop, placed in the scene under "ScencManager/City/ItemsContainer/RoadStatic".</summary>
public class GameCarWayPoint : Behaviour
{
    /// <summary>Position of the marker in the loop.</summary>
    public int Index;

    /// <summary>The heading the car model takes when it reaches this marker.</summary>
    public GameCarDirection TrunDirection;
}
