using System.Numerics;

namespace Kestrove.Engine;

/// <summary>A box on the object's layer that rays can hit; size and centre are in the object's local space.</summary>
public sealed class BoxCollider : Component
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    internal long CachedStamp = -1;
    internal Bounds CachedWorldBounds;
    internal Matrix4x4 CachedWorldToLocal;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; CachedStamp = -1; }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; CachedStamp = -1; }
    }

    public bool Enabled { get; set; } = true;

    internal bool IsHittable => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public Bounds WorldBounds
    {
        get
        {
            Refresh();
            return CachedWorldBounds;
        }
    }

    internal void Refresh()
    {
        var t = Transform;
        long stamp = t.Stamp;
        if (stamp == CachedStamp) return;
        var m = t.LocalToWorld;
        CachedWorldBounds = new Bounds(_center, _size).Transformed(m);
        CachedWorldToLocal = t.WorldToLocal;
        CachedStamp = stamp;
    }
}

/// <summary>What a ray hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, float Distance, BoxCollider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Ray casts against the box colliders of the current world.</summary>
public static class Physics
{
    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/> on the layers of the mask.
    /// Inactive objects and disabled colliders are never hit.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        hit = default;
        var rt = Runtime.Current;
        if (rt == null) return false;
        var colliders = rt.Registry.Colliders;
        float best = maxDistance;
        BoxCollider? bestCollider = null;
        var invDir = new Vector3(1f / ray.Direction.X, 1f / ray.Direction.Y, 1f / ray.Direction.Z);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (!c.IsHittable) continue;
            c.Refresh();
            var wb = c.CachedWorldBounds;
            if (!SlabTest(ray.Origin, invDir, wb.Min, wb.Max, out float enterAabb) || enterAabb > best) continue;
            // Exact test in the box's own space (it may be rotated or scaled).
            var m = c.CachedWorldToLocal;
            var o = Vector3.Transform(ray.Origin, m);
            var d = Vector3.TransformNormal(ray.Direction, m);
            var half = c.Size * 0.5f;
            var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
            if (!SlabTest(o, inv, c.Center - half, c.Center + half, out float tLocal)) continue;
            // The local parameter along d is the world distance along the unit world direction.
            if (tLocal <= best)
            {
                best = tLocal;
                bestCollider = c;
                hit = new RaycastHit(ray.GetPoint(tLocal), tLocal, c);
            }
        }
        return bestCollider != null;
    }

    /// <summary>Every hit of the ray, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        var result = new List<RaycastHit>();
        var rt = Runtime.Current;
        if (rt == null) return result;
        foreach (var c in rt.Registry.Colliders)
        {
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0 || !c.IsHittable) continue;
            c.Refresh();
            var m = c.CachedWorldToLocal;
            var o = Vector3.Transform(ray.Origin, m);
            var d = Vector3.TransformNormal(ray.Direction, m);
            var half = c.Size * 0.5f;
            if (!SlabTest(o, new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z), c.Center - half, c.Center + half, out float t)) continue;
            if (t <= maxDistance) result.Add(new RaycastHit(ray.GetPoint(t), t, c));
        }
        result.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return result;
    }

    /// <summary>Ray against an axis-aligned box; the entry parameter (0 when the origin is inside).</summary>
    internal static bool SlabTest(Vector3 o, Vector3 invDir, Vector3 min, Vector3 max, out float tEnter)
    {
        float t1 = (min.X - o.X) * invDir.X, t2 = (max.X - o.X) * invDir.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * invDir.Y; t2 = (max.Y - o.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * invDir.Z; t2 = (max.Z - o.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * infinity (origin on a slab face with a parallel ray) counts as inside that slab.
        if (float.IsNaN(tmin)) tmin = 0;
        if (float.IsNaN(tmax)) tmax = float.PositiveInfinity;
        tEnter = MathF.Max(tmin, 0f);
        return tmax >= tEnter;
    }
}
