using System.Numerics;
using Kestrove.Engine.Mathematics;

namespace Kestrove.Engine.SceneGraph;

public enum Space { Self, World }

/// <summary>
/// Position, rotation (Euler degrees, stored as given) and scale of a scene object relative to its parent,
/// with the world matrix cached and recomputed only after something above or at this node changed.
/// Matrices use row vectors: world = local * parentWorld.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _dirty = true;
    private bool _inverseDirty = true;
    private long _stamp;
    private static long s_stampCounter;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Changes every time the world matrix of this node may have changed; renderers use it to spot moving objects.</summary>
    public long Stamp
    {
        get
        {
            if (_dirty) Recompute();
            return _stamp;
        }
    }

    public Vector3 LocalPosition
    {
        get => GetLocalPosition();
        set => SetLocalPosition(value);
    }

    protected virtual Vector3 GetLocalPosition() => _localPosition;

    protected virtual void SetLocalPosition(Vector3 value)
    {
        if (_localPosition == value) return;
        _localPosition = value;
        MarkDirty();
    }

    /// <summary>The raw stored position, bypassing layout (used by subclasses that compute it).</summary>
    protected Vector3 StoredLocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Euler degrees about x, y, z exactly as last set (a rotation set as a quaternion reads back in [0, 360)).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            if (_localEuler == value) return;
            _localEuler = value;
            _localRotation = Angles.ToQuaternion(value);
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localEuler = Angles.FromQuaternion(_localRotation);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_dirty) Recompute();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            var parent = Parent;
            LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = _localRotation;
            for (var p = Parent; p != null; p = p.Parent) q = p._localRotation * q;
            return q;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Parent == null ? _localEuler : Angles.FromQuaternion(Rotation);
        set
        {
            if (Parent == null) LocalEulerAngles = value;
            else Rotation = Angles.ToQuaternion(value);
        }
    }

    /// <summary>World scale as the product of the scales up the chain (exact while no parent is rotated off-axis).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, LocalToWorld));
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, LocalToWorld));
    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, LocalToWorld));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Rotates a direction into world space (no scale, no translation).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.World) Position += delta;
        else Position += TransformDirection(delta);
    }

    public void Rotate(Vector3 eulerDegrees) => LocalEulerAngles += eulerDegrees;

    /// <summary>Zero position, no rotation, unit scale.</summary>
    public void ResetLocal()
    {
        LocalPosition = Vector3.Zero;
        LocalEulerAngles = Vector3.Zero;
        LocalScale = Vector3.One;
    }

    /// <summary>Marks this node and everything below it for recomputation.</summary>
    protected internal void MarkDirty()
    {
        if (_dirty) return; // a dirty node already has dirty descendants
        _dirty = true;
        _inverseDirty = true;
        if (SceneObject.ColliderCount > 0) SceneObject.CollidersMoved();
        var children = SceneObject.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    internal void ForceDirty()
    {
        _dirty = false;
        MarkDirty();
    }

    private void Recompute()
    {
        var parent = Parent;
        var local = LocalMatrix;
        _localToWorld = parent == null ? local : local * parent.LocalToWorld;
        _dirty = false;
        _inverseDirty = true;
        _stamp = Interlocked.Increment(ref s_stampCounter);
    }

    /// <summary>Copies local position, rotation and scale from another transform.</summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localEuler = other._localEuler;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        ForceDirty();
    }

    public override string ToString() => $"Transform({SceneObject.Name})";
}
