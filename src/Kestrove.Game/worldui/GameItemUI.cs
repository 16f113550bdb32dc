using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>The screen UI that belongs to one placed object.</summary>
public class GameItemUI : Behaviour
{
    public GameItem? item;

    public void SetData(GameItem owner) => item = owner;
}
