using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Game.core;

/// <summary>What a screen ray cast into the city looks for.</summary>
public enum RaycastTarget
{
    GAME_ITEM = 0,
    GROUND = 1,
}

/// <summary>Scene paths, resource roots, collider layers and the "nothing hit" vector.</summary>
public static class Global
{
    public const string ScenePath = "ScencManager";
    public const string SceneBuildingPath = "ScencManager/City/ItemsContainer/Building";
    public const string SceneRoadPath = "ScencManager/City/ItemsContainer/Road";
    public const string ResPath = "Kestrove";
    public const string ResPrefabPath = "Kestrove/Prefabs";

    public const string LayerNameGameItem = "BaseItemCollider";
    public const string LayerNameRoad = "RoadCollider";
    public const string LayerNameGround = "GroundCollider";

    /// <summary>Slot of the item collider layer.</summary>
    public static readonly int LayerGameItem;
    /// <summary>Slot of the road collider layer.</summary>
    public static readonly int LayerRoad;
    /// <summary>Slot of the ground collider layer.</summary>
    public static readonly int LayerGround;

    public static readonly int LayerMaskGameItemCollider;
    public static readonly int LayerMaskGameRoadCollider;
    public static readonly int LayerMaskGroundCollider;

    /// <summary>Where a ground ray that hits nothing "lands"; callers compare against it.</summary>
    public static readonly Vector3 PositiveInfinityVector = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    // The layers must be named before any mask is read, so both happen here, in this order.
    static Global()
    {
        LayerGameItem = EnsureLayer(8, LayerNameGameItem);
        LayerRoad = EnsureLayer(9, LayerNameRoad);
        LayerGround = EnsureLayer(10, LayerNameGround);
        LayerMaskGameItemCollider = Layers.GetMask(LayerNameGameItem);
        LayerMaskGameRoadCollider = Layers.GetMask(LayerNameRoad);
        LayerMaskGroundCollider = Layers.GetMask(LayerNameGround);
    }

    /// <summary>Makes sure the three city layers exist (content and tests call it before building colliders).</summary>
    public static void EnsureLayers() { _ = LayerGround; }

    /// <summary>True when a ground ray cast found nothing.</summary>
    public static bool IsInfinity(Vector3 v) => float.IsPositiveInfinity(v.X) && float.IsPositiveInfinity(v.Y) && float.IsPositiveInfinity(v.Z);

    // A layer someone already named keeps its slot; otherwise the preferred slot, or the first free one.
    private static int EnsureLayer(int preferred, string name)
    {
        int existing = Layers.NameToLayer(name);
        if (existing >= 0) return existing;
        if (Layers.LayerToName(preferred) == null)
        {
            Layers.Define(preferred, name);
            return preferred;
        }
        for (int i = 8; i < 32; i++)
        {
            if (Layers.LayerToName(i) != null) continue;
            Layers.Define(i, name);
            Log.Warning($"layer slot {preferred} is taken by '{Layers.LayerToName(preferred)}'; '{name}' uses slot {i}");
            return i;
        }
        throw new InvalidOperationException($"no free layer slot for '{name}'");
    }
}
