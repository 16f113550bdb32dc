using System.Numerics;

namespace Kestrove.Engine.Hosting;

/// <summary>
/// Turns a script's <c>@node X Z</c> into a world point. The engine has no grid of its own: a scene that has
/// one sets <see cref="NodeCenterResolver"/> while it lives (the city sets the middle of the 2 by 2 cell whose
/// corner is node X, Z) and clears it when it goes.
/// </summary>
public static class ScriptTargets
{
    /// <summary>The world point over the middle of cell (x, z), or nothing when there is no such cell.</summary>
    public static Func<int, int, Vector3?>? NodeCenterResolver { get; set; }

    public static Vector3? NodeCenter(int x, int z) => NodeCenterResolver?.Invoke(x, z);
}
