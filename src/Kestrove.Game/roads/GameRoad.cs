using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>The road part of an item: its shape and its street lamps.</summary>
public class GameRoad : Behaviour
{
    public GameRoadType RoadType = GameRoadType.Unset;
    public GameItem? gameItem;

    public void SetData(GameItem item) => gameItem = item;

    public void DisplayLights(bool show) { }

    public void OpenLights(bool open) { }
}
