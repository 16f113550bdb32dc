using Kestrove.Engine.SceneGraph;


namespace Kestrove.Game.traffic;

/// <summary>A marker of a stand-alone car's ring: the turn the car makes when it gets here.</summary>
public class CarPoint : Behaviour
{
    public CarAnimationDirection Swerve;
}
