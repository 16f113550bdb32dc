using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>The 50 by 50 city grid: which item covers which node.</summary>
public class GameMapManager : Behaviour
{
    public static GameMapManager? Instance;

    public const int Width = 50;
    public const int Height = 50;

    public static int MapX;
    public static int MapZ;
    public static float MapY;

    public MapNode[,] Map = new MapNode[Width, Height];

    public bool IsNodeFree(int x, int z, IList<int>? ignoreIds, bool ignoreRoad) => x >= 0 && x < Width && z >= 0 && z < Height;

    public void UpdateItem(GameItem item, MapAction action) { }
}
