using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>The trees and plants of the city ground, hidden under items and shown again when they leave.</summary>
public class GameStaticManger : Behaviour
{
    public static GameStaticManger? Instance;

    public void DisplayCoverObjects(GameItem item, bool isShow) { }
}
