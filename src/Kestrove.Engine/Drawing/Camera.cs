using System.Numerics;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.Drawing;

/// <summary>
/// A perspective camera looking along its object's forward (+z), with its up as screen up. Screen points are
/// pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);
    public bool Enabled { get; set; } = true;
    /// <summary>The camera the game means by "the main camera".</summary>
    public bool IsMain { get; set; }

    /// <summary>The main camera of the current world: the first enabled camera marked main, else the first camera.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            Camera? first = null;
            foreach (var c in rt.Registry.Cameras)
            {
                if (!c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
                if (c.IsMain) return c;
                first ??= c;
            }
            return first;
        }
    }

    private static Vector2 ScreenSize
    {
        get
        {
            var rt = Runtime.Current;
            return rt == null ? new Vector2(1280, 720) : new Vector2(rt.Screen.Width, rt.Screen.Height);
        }
    }

    public float Aspect => ScreenSize.X / ScreenSize.Y;

    public Vector3 Position => Transform.Position;

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        var t = Transform;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad);
        float nx = screen.X / size.X * 2f - 1f;
        float ny = screen.Y / size.Y * 2f - 1f;
        var dir = t.Forward + t.Right * (nx * tanHalf * Aspect) + t.Up * (ny * tanHalf);
        return new Ray(t.Position, dir);
    }

    /// <summary>The screen point of a world point; z is the depth along the view direction (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        var t = Transform;
        var d = world - t.Position;
        float x = Vector3.Dot(d, t.Right), y = Vector3.Dot(d, t.Up), z = Vector3.Dot(d, t.Forward);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad);
        float zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = x / (zz * tanHalf * Aspect);
        float ny = y / (zz * tanHalf);
        return new Vector3((nx * 0.5f + 0.5f) * size.X, (ny * 0.5f + 0.5f) * size.Y, z);
    }

    /// <summary>A view matrix (row vectors) that maps world points to camera space: x right, y up, z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            Vector3 r = t.Right, u = t.Up, f = t.Forward, p = t.Position;
            return new Matrix4x4(
                r.X, u.X, f.X, 0,
                r.Y, u.Y, f.Y, 0,
                r.Z, u.Z, f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), -Vector3.Dot(f, p), 1);
        }
    }

    /// <summary>Whether a world box can be seen at all (a cheap frustum test, conservative).</summary>
    public bool CanSee(in Bounds b)
    {
        var view = ViewMatrix;
        var c = Vector3.Transform(b.Center, view);
        var e = b.Extents;
        // radius of the box's bounding sphere: conservative and rotation-free
        float radius = e.Length();
        if (c.Z + radius < NearClip || c.Z - radius > FarClip) return false;
        float tanHalfY = MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad);
        float tanHalfX = tanHalfY * Aspect;
        // distance of the centre outside each side plane, compared with the radius
        float cosX = 1f / MathF.Sqrt(1 + tanHalfX * tanHalfX), cosY = 1f / MathF.Sqrt(1 + tanHalfY * tanHalfY);
        if ((MathF.Abs(c.X) - c.Z * tanHalfX) * cosX > radius) return false;
        if ((MathF.Abs(c.Y) - c.Z * tanHalfY) * cosY > radius) return false;
        return true;
    }
}

/// <summary>The live components a host or a query needs to find quickly.</summary>
public sealed class ComponentRegistry
{
    public List<MeshRenderer> Renderers { get; } = new();
    public List<BoxCollider> Colliders { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<LineDrawing> Lines { get; } = new();
    public List<ParticleEmitter> Emitters { get; } = new();
    public List<Canvas> Canvases { get; } = new();

    /// <summary>The colliders again, with their world boxes, for ray casts.</summary>
    internal ColliderIndex ColliderIndex { get; } = new();

    internal void Add(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: Renderers.Add(r); break;
            case BoxCollider b: Colliders.Add(b); ColliderIndex.Add(b); break;
            case Camera cam: Cameras.Add(cam); break;
            case Light l: Lights.Add(l); break;
            case LineDrawing ld: Lines.Add(ld); break;
            case ParticleEmitter e: Emitters.Add(e); break;
            case Canvas cv: Canvases.Add(cv); break;
        }
    }

    internal void Remove(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: Renderers.Remove(r); break;
            case BoxCollider b: Colliders.Remove(b); ColliderIndex.Remove(b); break;
            case Camera cam: Cameras.Remove(cam); break;
            case Light l: Lights.Remove(l); break;
            case LineDrawing ld: Lines.Remove(ld); break;
            case ParticleEmitter e: Emitters.Remove(e); break;
            case Canvas cv: Canvases.Remove(cv); break;
        }
    }

    /// <summary>The first lit directional light, which shades the scene.</summary>
    public Light? SunLight
    {
        get
        {
            foreach (var l in Lights)
                if (l.Kind == LightKind.Directional && l.IsLit) return l;
            return null;
        }
    }
}
