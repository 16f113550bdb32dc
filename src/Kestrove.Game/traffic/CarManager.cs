using Kestrove.Engine.SceneGraph;


namespace Kestrove.Game.traffic;

/// <summary>A holder of markers for stand-alone cars; nothing fills it, and the cars find their own markers.</summary>
public class CarManager : Behaviour
{
    public static CarPoint[] Points = Array.Empty<CarPoint>();
}
