using System.Numerics;
using Kestrove.Game.city;

namespace Kestrove.Game.input;

/// <summary>What a touch on the city means.</summary>
public enum CityMode
{
    NORMAL = 0,
    UI_EDIT = 1,
    ROAD_ADD = 2,
    ROAD_REMOVE = 3,
}

/// <summary>The payload of every gesture callback: the ground point under the finger and the item concerned.</summary>
public class TouchEvent
{
    public Vector3 point;
    public GameItem? item;
}
