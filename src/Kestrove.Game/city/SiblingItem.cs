using System.Numerics;

namespace Kestrove.Game.city;

/// <summary>An item found on one side of another.</summary>
public class SiblingItem
{
    public Vector3 Direction;
    public GameItem Item;

    public SiblingItem(Vector3 direction, GameItem item)
    {
        Direction = direction;
        Item = item;
    }
}
