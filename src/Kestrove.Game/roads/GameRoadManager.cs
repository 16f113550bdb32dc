using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>Road shapes, drawing and removal.</summary>
public class GameRoadManager : Behaviour
{
    public static GameRoadManager? Instance;

    public static readonly MapNode EntranceNode = new(0, 36);

    public bool InWatching;
}
