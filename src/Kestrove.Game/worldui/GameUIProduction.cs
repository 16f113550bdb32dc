using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;

namespace Kestrove.Game.worldui;

/// <summary>The shared production card: it opens over the screen for the touched factory or store.</summary>
public class GameUIProduction : Behaviour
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
