using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>The cars that drive around and through the city.</summary>
public class GameTrafficManager : Behaviour
{
    public static GameTrafficManager? Instance;

    public void HideTraffics() { }

    public void ShowTraffics() { }
}
