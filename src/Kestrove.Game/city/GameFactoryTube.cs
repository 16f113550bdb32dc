using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>Supply tubes drawn from a water or electric plant while it is edited.</summary>
public class GameFactoryTube : Behaviour
{
    public GameItem? item;

    public void SetData(GameItem owner) => item = owner;

    public void ShowTubes() { }

    public void HideTubes() { }
}
