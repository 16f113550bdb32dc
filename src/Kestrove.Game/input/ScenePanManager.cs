using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>Pans the camera rig by dragging the ground.</summary>
public class ScenePanManager : Behaviour
{
    public static ScenePanManager? Instance;
}
