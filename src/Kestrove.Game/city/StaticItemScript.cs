using Kestrove.Engine.SceneGraph;


namespace Kestrove.Game.city;

/// <summary>A marker scenery may carry; it does nothing and nothing looks for it.</summary>
public class StaticItemScript : Behaviour
{
}
