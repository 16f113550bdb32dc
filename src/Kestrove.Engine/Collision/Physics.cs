using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.Collision;

/// <summary>A box on the object's layer that rays can hit; size and centre are in the object's local space.</summary>
public sealed class BoxCollider : Component
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    internal long CachedStamp = -1;
    internal Bounds CachedWorldBounds;
    internal Matrix4x4 CachedWorldToLocal;
    /// <summary>The object's world matrix cannot be inverted (a scale of zero): the box has no volume and is never hit.</summary>
    internal bool Degenerate;
    /// <summary>Place in the world's collider index, or -1 while the object is not live.</summary>
    internal int IndexSlot = -1;
    /// <summary>Waiting in the index for its world box to be recomputed.</summary>
    internal bool Queued;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Moved(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Moved(); }
    }

    public bool Enabled { get; set; } = true;

    internal bool IsHittable => Enabled && !IsDestroyed && !Degenerate && SceneObject.ActiveInHierarchy;

    /// <summary>The world box around the collider.</summary>
    public Bounds WorldBounds
    {
        get
        {
            Refresh();
            return CachedWorldBounds;
        }
    }

    internal override void OnAttachedInternal() => SceneObject.ColliderCount++;

    /// <summary>The box, or its object or something above it, moved: the cached world box is stale.</summary>
    internal void Moved()
    {
        CachedStamp = -1;
        if (IndexSlot >= 0) OwnerOrNull?.Runtime?.Registry.ColliderIndex.Queue(this);
    }

    internal void Refresh()
    {
        var t = Transform;
        long stamp = t.Stamp;
        if (stamp == CachedStamp) return;
        var m = t.LocalToWorld;
        CachedWorldBounds = new Bounds(_center, _size).Transformed(m);
        Degenerate = !Matrix4x4.Invert(m, out CachedWorldToLocal);
        CachedStamp = stamp;
    }

    /// <summary>Where the ray enters the box, by an exact test in the box's own space (it may be turned or scaled).</summary>
    internal bool Intersect(in Ray ray, out float distance)
    {
        var m = CachedWorldToLocal;
        var o = Vector3.Transform(ray.Origin, m);
        var d = Vector3.TransformNormal(ray.Direction, m);
        var half = _size * 0.5f;
        // The parameter along the local direction is the world distance, as the world direction has unit length.
        return Physics.SlabTest(o, new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z), _center - half, _center + half, out distance);
    }
}

/// <summary>What a ray hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, float Distance, BoxCollider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>
/// The live colliders of one world with their world boxes side by side in arrays, in the order they joined.
/// A box is recomputed only after it, its object or something above it has moved (transforms report that
/// as they become stale), so a ray cast over a still city touches little more than these arrays.
/// </summary>
internal sealed class ColliderIndex
{
    private BoxCollider[] _items = new BoxCollider[64];
    private Vector3[] _min = new Vector3[64];
    private Vector3[] _max = new Vector3[64];
    private int _count;
    private int _holes;
    private readonly List<BoxCollider> _queue = new();

    public void Add(BoxCollider c)
    {
        if (c.IndexSlot >= 0) return;
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _min, _count * 2);
            Array.Resize(ref _max, _count * 2);
        }
        c.IndexSlot = _count;
        _items[_count] = c;
        _count++;
        c.CachedStamp = -1;
        Queue(c);
    }

    /// <summary>Leaves a hole that the next cast closes, so that tearing down a whole city stays linear.</summary>
    public void Remove(BoxCollider c)
    {
        int i = c.IndexSlot;
        if (i < 0 || i >= _count || _items[i] != c) return;
        _items[i] = null!;
        _holes++;
        c.IndexSlot = -1;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            _min[w] = _min[r];
            _max[w] = _max[r];
            c.IndexSlot = w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Queue(BoxCollider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _queue.Add(c);
    }

    private void Flush()
    {
        if (_holes > 0) Compact();
        for (int q = 0; q < _queue.Count; q++)
        {
            var c = _queue[q];
            c.Queued = false;
            int i = c.IndexSlot;
            if (i < 0) continue;
            c.Refresh();
            // A hair wider than the exact box, so that rounding in the world box never rejects a ray the exact
            // test would accept.
            var b = c.CachedWorldBounds;
            var pad = (Vector3.Abs(b.Center) + b.Extents) * 1e-5f + new Vector3(1e-5f);
            _min[i] = b.Min - pad;
            _max[i] = b.Max + pad;
        }
        _queue.Clear();
    }

    /// <summary>The nearest hit within <paramref name="maxDistance"/>; among equally near boxes the one that joined first.</summary>
    public bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        Flush();
        var o = ray.Origin;
        var inv = Physics.Inverse(ray.Direction);
        float best = maxDistance;
        bool found = false;
        var items = _items;
        var min = _min.AsSpan(0, _count);
        var max = _max.AsSpan(0, _count);
        for (int i = 0; i < min.Length; i++)
        {
            if (!Physics.SlabTest(o, inv, min[i], max[i], out float enter) || enter > best) continue;
            var c = items[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0 || !c.IsHittable) continue;
            if (!c.Intersect(ray, out float t)) continue;
            if (found ? t < best : t <= best)
            {
                best = t;
                found = true;
                hit = new RaycastHit(ray.GetPoint(t), t, c);
            }
        }
        return found;
    }

    public void RaycastAll(in Ray ray, float maxDistance, int layerMask, List<RaycastHit> into)
    {
        Flush();
        var inv = Physics.Inverse(ray.Direction);
        for (int i = 0; i < _count; i++)
        {
            if (!Physics.SlabTest(ray.Origin, inv, _min[i], _max[i], out float enter) || enter > maxDistance) continue;
            var c = _items[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0 || !c.IsHittable) continue;
            if (c.Intersect(ray, out float t) && t <= maxDistance) into.Add(new RaycastHit(ray.GetPoint(t), t, c));
        }
    }
}

/// <summary>Ray casts against the box colliders of the current world.</summary>
public static class Physics
{
    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/> on the layers of the mask.
    /// Inactive objects, disabled colliders and boxes scaled to nothing are never hit.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        hit = default;
        var rt = Runtime.Current;
        if (rt == null || !IsUsable(ray) || !(maxDistance >= 0)) return false;
        return rt.Registry.ColliderIndex.Raycast(ray, out hit, maxDistance, layerMask);
    }

    /// <summary>Every hit of the ray, nearest first (equally near ones in the order their boxes joined).</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        var result = new List<RaycastHit>();
        var rt = Runtime.Current;
        if (rt == null || !IsUsable(ray) || !(maxDistance >= 0)) return result;
        rt.Registry.ColliderIndex.RaycastAll(ray, maxDistance, layerMask, result);
        return result.OrderBy(h => h.Distance).ToList();
    }

    private static bool IsUsable(in Ray ray) =>
        float.IsFinite(ray.Origin.X) && float.IsFinite(ray.Origin.Y) && float.IsFinite(ray.Origin.Z) &&
        float.IsFinite(ray.Direction.X) && float.IsFinite(ray.Direction.Y) && float.IsFinite(ray.Direction.Z) &&
        ray.Direction.LengthSquared() > 0;

    internal static Vector3 Inverse(Vector3 d) => new(1f / d.X, 1f / d.Y, 1f / d.Z);

    /// <summary>
    /// Ray against an axis-aligned box, faces included; the entry parameter (0 when the origin is inside).
    /// An axis along which the ray does not move (infinite inverse) only asks whether the origin lies
    /// between that axis's faces.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool SlabTest(Vector3 o, Vector3 invDir, Vector3 min, Vector3 max, out float tEnter)
    {
        float tmin = 0f, tmax = float.PositiveInfinity;
        bool hit = Axis(o.X, invDir.X, min.X, max.X, ref tmin, ref tmax)
                   && Axis(o.Y, invDir.Y, min.Y, max.Y, ref tmin, ref tmax)
                   && Axis(o.Z, invDir.Z, min.Z, max.Z, ref tmin, ref tmax);
        tEnter = tmin;
        return hit;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Axis(float o, float inv, float min, float max, ref float tmin, ref float tmax)
    {
        if (float.IsInfinity(inv)) return o >= min && o <= max;
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }
}
