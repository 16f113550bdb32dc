using System.Numerics;
using Kestrove.Engine;

namespace Kestrove.Desktop.Scripting;

/// <summary>
/// Turns a script's <c>@node X Z</c> into the world point over the middle of that grid cell. The city knows
/// where its grid lies; the shell does not reference the game, so the game (or content) hands its resolver
/// over as a resource under <see cref="ResourcePath"/> (a <c>Func&lt;int, int, Vector3?&gt;</c>), or a host
/// sets <see cref="NodeCenterResolver"/> directly. Without either, the demo scene's grid is used.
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
        var resolver = NodeCenterResolver ?? Resources.Load<Func<int, int, Vector3?>>(ResourcePath) ?? DemoScene.NodeCenter;
        return resolver(x, z);
    }
}
