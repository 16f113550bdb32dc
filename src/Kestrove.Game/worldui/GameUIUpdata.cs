using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;

namespace Kestrove.Game.worldui;

/// <summary>The shared upgrade card: it opens over the screen for the touched building that has a next level.</summary>
public class GameUIUpdata : Behaviour
{
    /// <summary>The building the card shows.</summary>
    public GameItem? item;

    public virtual void Display(GameItem building)
    {
        item = building;
        SceneObject.SetActive(true);
    }

    public virtual void Hide() => SceneObject.SetActive(false);
}
