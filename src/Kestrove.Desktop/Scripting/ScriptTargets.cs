using System.Numerics;
using Kestrove.Desktop;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Desktop.Scripting;

/// <summary>
/// Turns a script's <c>@node X Z</c> into the world point over the middle of that grid cell: the 2 by 2 cell
/// whose corner is node (X, Z) of the running city, or the demo scene's cell when no city is loaded. A host may
/// set <see cref="NodeCenterResolver"/>, or register one as a resource under <see cref="ResourcePath"/>.
/// </summary>
public static class ScriptTargets
{
    /// <summary>Resource path under which the game may register its node resolver.</summary>
    public const string ResourcePath = "Kestrove/Desktop/NodeCenterResolver";

    /// <summary>The resolver set by a host; wins over the registered resource.</summary>
    public static Func<int, int, Vector3?>? NodeCenterResolver { get; set; }

    /// <summary>The world point over the middle of cell (x, z), or nothing when there is no such cell.</summary>
    public static Vector3? NodeCenter(int x, int z)
    {
        var resolver = NodeCenterResolver ?? Resources.Load<Func<int, int, Vector3?>>(ResourcePath) ?? CityOrDemo;
        return resolver(x, z);
    }

    private static Vector3? CityOrDemo(int x, int z)
    {
        if (Kestrove.Game.city.GameMapManager.Instance is { IsDestroyed: false })
        {
            if (x < 0 || z < 0 || x >= Kestrove.Game.city.GameMapManager.Width || z >= Kestrove.Game.city.GameMapManager.Height) return null;
            return new Kestrove.Game.city.MapNode(x, z).GetCenterPos();
        }
        return DemoScene.NodeCenter(x, z);
    }
}
