using System.Numerics;
using Kestrove.Engine.Mathematics;

namespace Kestrove.Game.city;

/// <summary>
/// One node of the 50 by 50 city grid: its column x, row z and the item that covers it. Objects sit on
/// cells of 2 by 2 nodes whose corner node has even coordinates. Equality looks at x and z only.
/// </summary>
public struct MapNode : IEquatable<MapNode>
{
    /// <summary>The side of a cell in nodes.</summary>
    public const int Size = 2;

    public int x;
    public int z;
    public GameItem? Item;

    /// <summary>A missing position, such as the start node of an object that was never placed.</summary>
    public static readonly MapNode Empty = new(int.MinValue, int.MinValue);

    public MapNode(int x, int z)
    {
        this.x = x;
        this.z = z;
        Item = null;
    }

    /// <summary>The node a world point snaps to (see <see cref="SetPos"/>).</summary>
    public MapNode(Vector3 worldPoint)
    {
        x = -1;
        z = -1;
        Item = null;
        SetPos(worldPoint);
    }

    /// <summary>The corner of the node in the world.</summary>
    public readonly Vector3 GetPos() => new(x + GameMapManager.MapX, GameMapManager.MapY, z + GameMapManager.MapZ);

    /// <summary>The middle of the 2 by 2 cell whose corner this node is.</summary>
    public readonly Vector3 GetCenterPos() => new(x + GameMapManager.MapX + 1, GameMapManager.MapY, z + GameMapManager.MapZ + 1);

    /// <summary>
    /// Snaps a world point to a placeable corner: nearest integer (halves to even), clamped to 0..50, odd
    /// values raised by one. The result is even; 50 lies one node beyond the grid.
    /// </summary>
    public void SetPos(Vector3 worldPoint)
    {
        x = Snap(worldPoint.X - GameMapManager.MapX);
        z = Snap(worldPoint.Z - GameMapManager.MapZ);
    }

    private static int Snap(float v)
    {
        int n = Angles.RoundToInt(v);
        n = Math.Clamp(n, 0, GameMapManager.Width);
        if ((n & 1) == 1) n += 1;
        return n;
    }

    /// <summary>The node nearest a world point, with no clamping and no snapping (scenery lookups).</summary>
    public void SetAbsolutePos(Vector3 worldPoint)
    {
        x = Angles.RoundToInt(worldPoint.X - GameMapManager.MapX);
        z = Angles.RoundToInt(worldPoint.Z - GameMapManager.MapZ);
    }

    public readonly bool IsEmpty() => x < 0 || z < 0;

    public readonly bool SamePosition(MapNode other) => x == other.x && z == other.z;

    public readonly bool Equals(MapNode other) => x == other.x && z == other.z;

    public override readonly bool Equals(object? obj) => obj is MapNode n && Equals(n);

    public override readonly int GetHashCode() => HashCode.Combine(x, z);

    public static bool operator ==(MapNode a, MapNode b) => a.x == b.x && a.z == b.z;

    public static bool operator !=(MapNode a, MapNode b) => !(a == b);

    public override readonly string ToString() => "(" + x + "," + z + ")";
}
