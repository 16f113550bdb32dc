using System.Collections.Concurrent;
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Content.Models;

/// <summary>Which walls of a block get windows.</summary>
[Flags]
public enum Sides
{
    None = 0,
    Front = 1,  // -z: buildings face their road with this side at rotation 0
    Back = 2,   // +z
    Left = 4,   // -x
    Right = 8,  // +x
    All = Front | Back | Left | Right,
    FrontBack = Front | Back,
}

/// <summary>Faces of a box, for boxes whose other faces are never seen (inside a neighbour, or underneath).</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Top = 1,
    Bottom = 2,
    PlusX = 4,
    MinusX = 8,
    PlusZ = 16,
    MinusZ = 32,
    Sides = PlusX | MinusX | PlusZ | MinusZ,
    /// <summary>The camera always looks down on the city, so the underside of a box standing on something is never seen.</summary>
    AllButBottom = Top | Sides,
}

/// <summary>
/// The building blocks every model is made of: slabs, walls with windows, roofs, trees, crates. All parts go
/// into one <see cref="MeshBuilder"/> so a model stays a single mesh (one draw, and the footprint measures
/// from that mesh alone).
/// </summary>
public static class ModelKit
{
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> s_meshes = new(StringComparer.Ordinal);

    /// <summary>
    /// Meshes are pure data, so each model's mesh is built once and shared by every instance; a city of
    /// hundreds of items then holds only a few dozen meshes. Safe to call from several threads: a mesh is
    /// built once, and one thread building a mesh does not hold up another asking for a different one.
    /// Models only ever turn about the vertical, and the camera always looks down on them, so faces that
    /// point steeply down are never seen and are left out (see <see cref="Turning"/> for parts that spin).
    /// </summary>
    public static Mesh Cached(string key, Action<MeshBuilder> build) => Build(key, build, keepUndersides: false);

    /// <summary>A mesh for a part that turns about a level axis (rotors, sails): every face kept.</summary>
    public static Mesh Turning(string key, Action<MeshBuilder> build) => Build(key, build, keepUndersides: true);

    private static Mesh Build(string key, Action<MeshBuilder> build, bool keepUndersides) =>
        s_meshes.GetOrAdd(key, k => new Lazy<Mesh>(() =>
        {
            var b = new MeshBuilder();
            build(b);
            var mesh = b.Build(k);
            return keepUndersides ? mesh : WithoutUndersides(mesh);
        }, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static readonly ConcurrentDictionary<string, Lazy<Mesh?>> s_farMeshes = new(StringComparer.Ordinal);

    [ThreadStatic]
    private static bool t_far;

    /// <summary>
    /// While a far version is being built (see <see cref="FarVersion"/>): parts smaller than a pixel from afar
    /// (door frames, lamp arms) may be left out or simplified. Round parts get fewer sides by themselves.
    /// </summary>
    public static bool Far => t_far;

    /// <summary>
    /// How far the sides of round parts may fall inside the circle in far versions: under half a pixel where
    /// the desktop begins to draw them (30 pixels a unit), so small pipes and posts lose sides and big tanks keep theirs.
    /// </summary>
    public const float FarRoundError = 0.015f;

    /// <summary>
    /// The simpler version of a model's mesh for seeing it from afar: the same recipe with fewer sides on round
    /// parts and without its smallest details. Nothing when it would hardly be simpler.
    /// </summary>
    public static Mesh? FarVersion(string key, Action<MeshBuilder> build) =>
        s_farMeshes.GetOrAdd(key, k => new Lazy<Mesh?>(() =>
        {
            var near = Cached(k, build);
            var b = new MeshBuilder { RoundError = FarRoundError };
            bool was = t_far;
            t_far = true;
            try { build(b); }
            finally { t_far = was; }
            var far = WithoutUndersides(b.Build(k + "/far"));
            bool simpler = far.TriangleCount < near.TriangleCount * 0.95f && far.Submeshes.Length == near.Submeshes.Length;
            return simpler ? far : null;
        }, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Faces whose normal points more than this far below the level (about 70 degrees) are never seen from the camera.</summary>
    private const float UndersideY = -0.94f;

    private static Mesh WithoutUndersides(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var keep = new List<int>(idx.Length);
        var subs = new (int start, int count)[mesh.Submeshes.Length];
        for (int s = 0; s < mesh.Submeshes.Length; s++)
        {
            var (start, count) = mesh.Submeshes[s];
            int from = keep.Count;
            for (int i = start; i + 2 < start + count; i += 3)
            {
                var n = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
                float len = n.Length();
                if (len > 1e-12f && n.Y / len < UndersideY) continue;
                keep.Add(idx[i]);
                keep.Add(idx[i + 1]);
                keep.Add(idx[i + 2]);
            }
            subs[s] = (from, keep.Count - from);
        }
        if (keep.Count == idx.Length) return mesh;
        // The vertices keep their places (the bounds stay those of the whole model); unused ones cost nothing to draw.
        return new Mesh(mesh.Name, v, mesh.Normals, mesh.Colors, keep.ToArray(), subs);
    }

    /// <summary>The meshes built so far.</summary>
    public static List<Mesh> BuiltMeshes()
    {
        var list = new List<Mesh>();
        foreach (var entry in s_meshes.Values)
            if (entry.IsValueCreated) list.Add(entry.Value);
        foreach (var entry in s_farMeshes.Values)
            if (entry.IsValueCreated && entry.Value != null) list.Add(entry.Value);
        return list;
    }

    /// <summary>A scene object drawing <paramref name="mesh"/> with the shared vertex-colour material.</summary>
    public static SceneObject MeshObject(string name, Mesh mesh, SceneObject? parent = null, Material? material = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.SetParent(parent);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? ModelMaterials.VertexLit;
        return obj;
    }

    /// <summary>
    /// Marks every renderer of a model as one that moves about (a car, a worker): the desktop draws it on its
    /// own, never merged into the still scenery, so it can stop and go without the scenery being rebuilt.
    /// </summary>
    public static SceneObject Moving(SceneObject model)
    {
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true)) r.Static = false;
        return model;
    }

    /// <summary>A model root: one object, one merged mesh, standing on its origin.</summary>
    public static SceneObject Model(string name, Action<MeshBuilder> build)
    {
        var obj = MeshObject(name, Cached(name, build));
        obj.GetComponent<MeshRenderer>()!.FarMesh = FarVersion(name, build);
        return obj;
    }

    // ---------------------------------------------------------------- flat parts

    /// <summary>A flat quad facing <paramref name="normal"/> (any axis direction), lifted a hair off the surface it decorates.</summary>
    public static MeshBuilder Panel(this MeshBuilder b, Vector3 center, Vector3 normal, float width, float height, Color color)
    {
        normal = Vector3.Normalize(normal);
        Vector3 up = MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 side = Vector3.Normalize(Vector3.Cross(up, normal));
        up = Vector3.Normalize(Vector3.Cross(normal, side));
        var c = center + normal * 0.006f;
        Vector3 hw = side * (width * 0.5f), hh = up * (height * 0.5f);
        Vector3 p0 = c - hw - hh, p1 = c + hw - hh, p2 = c + hw + hh, p3 = c - hw + hh;
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) < 0) (p1, p3) = (p3, p1);
        return b.Face(p0, p1, p2, p3, color);
    }

    /// <summary>A four-corner face turned to face <paramref name="normal"/> whatever order its corners come in.</summary>
    public static MeshBuilder FaceFacing(this MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) < 0) (p1, p3) = (p3, p1);
        return b.Face(p0, p1, p2, p3, color);
    }

    /// <summary>A flat mark on a horizontal surface at height <paramref name="y"/> (paint, water, sand).</summary>
    public static MeshBuilder Decal(this MeshBuilder b, float x, float y, float z, float sizeX, float sizeZ, Color color) =>
        b.Face(new Vector3(x - sizeX / 2, y, z - sizeZ / 2), new Vector3(x - sizeX / 2, y, z + sizeZ / 2),
               new Vector3(x + sizeX / 2, y, z + sizeZ / 2), new Vector3(x + sizeX / 2, y, z - sizeZ / 2), color);

    /// <summary>A triangle turned to face <paramref name="normal"/> whatever order its corners come in.</summary>
    public static MeshBuilder Facing(this MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) < 0) (p1, p2) = (p2, p1);
        return b.Triangle(p0, p1, p2, color);
    }

    /// <summary>A flat disc (or a slice of one) facing up.</summary>
    public static MeshBuilder Disc(this MeshBuilder b, Vector3 center, float radius, Color color, float fromDeg = 0, float toDeg = 360, int segments = 16)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = (fromDeg + (toDeg - fromDeg) * i / segments) * Angles.Deg2Rad;
            float a1 = (fromDeg + (toDeg - fromDeg) * (i + 1) / segments) * Angles.Deg2Rad;
            var p0 = center + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var p1 = center + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            b.Facing(center, p0, p1, Vector3.UnitY, color);
        }
        return b;
    }

    // ---------------------------------------------------------------- solids

    /// <summary>A box given by its centre and size, with only the faces asked for.</summary>
    public static MeshBuilder OpenBox(this MeshBuilder b, Vector3 center, Vector3 size, Color color, BoxFaces faces)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Wound as the full box is, so that Cross(b - a, c - a) points outward.
        if (faces.HasFlag(BoxFaces.Top)) b.Face(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);
        if (faces.HasFlag(BoxFaces.Bottom)) b.Face(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);
        if (faces.HasFlag(BoxFaces.PlusZ)) b.Face(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);
        if (faces.HasFlag(BoxFaces.MinusZ)) b.Face(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);
        if (faces.HasFlag(BoxFaces.PlusX)) b.Face(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);
        if (faces.HasFlag(BoxFaces.MinusX)) b.Face(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);
        return b;
    }

    /// <summary>A box standing on <paramref name="bottom"/> (the middle of its base).</summary>
    public static MeshBuilder Block(this MeshBuilder b, Vector3 bottom, Vector3 size, Color sides, Color? top = null) =>
        b.Box(bottom + new Vector3(0, size.Y / 2, 0), size, sides, top ?? sides);

    /// <summary>The ground slab a building stands on, a little inside its cells so neighbours read apart.</summary>
    public static MeshBuilder Slab(this MeshBuilder b, float size, Color color, float thickness = 0.06f) =>
        b.Box(new Vector3(0, thickness / 2, 0), new Vector3(size, thickness, size), color);

    /// <summary>A cylinder lying along x (logs, pipes, axles).</summary>
    public static MeshBuilder LogX(this MeshBuilder b, Vector3 center, float radius, float length, Color color, int segments = 8)
    {
        b.Push(center, new Vector3(0, 0, 90));
        b.Cylinder(new Vector3(0, -length / 2, 0), radius, length, color, segments);
        return b.Pop();
    }

    /// <summary>A cylinder lying along z.</summary>
    public static MeshBuilder LogZ(this MeshBuilder b, Vector3 center, float radius, float length, Color color, int segments = 8)
    {
        b.Push(center, new Vector3(90, 0, 0));
        b.Cylinder(new Vector3(0, -length / 2, 0), radius, length, color, segments);
        return b.Pop();
    }

    /// <summary>A gable roof on a base; the ridge runs along x, or along z when <paramref name="ridgeAlongZ"/>.</summary>
    public static MeshBuilder Roof(this MeshBuilder b, Vector3 baseCenter, float sizeX, float sizeZ, float height, Color roof, Color ends, bool ridgeAlongZ = false)
    {
        if (!ridgeAlongZ) return b.Gable(baseCenter, new Vector3(sizeX, height, sizeZ), roof, ends);
        b.Push(baseCenter, new Vector3(0, 90, 0));
        b.Gable(Vector3.Zero, new Vector3(sizeZ, height, sizeX), roof, ends);
        return b.Pop();
    }

    /// <summary>A hipped roof: slopes on all four sides, the ridge along the longer side.</summary>
    public static MeshBuilder HipRoof(this MeshBuilder b, Vector3 baseCenter, float sizeX, float sizeZ, float height, Color roof)
    {
        bool alongZ = sizeZ > sizeX;
        if (alongZ) { b.Push(baseCenter, new Vector3(0, 90, 0)); (sizeX, sizeZ) = (sizeZ, sizeX); baseCenter = Vector3.Zero; }
        float hx = sizeX / 2, hz = sizeZ / 2, rl = hx - hz;
        var c = baseCenter;
        Vector3 a0 = c + new Vector3(-hx, 0, -hz), a1 = c + new Vector3(hx, 0, -hz), a2 = c + new Vector3(hx, 0, hz), a3 = c + new Vector3(-hx, 0, hz);
        Vector3 r0 = c + new Vector3(-rl, height, 0), r1 = c + new Vector3(rl, height, 0);
        var shade = roof.Scaled(0.9f);
        if (rl > 0.001f)
        {
            b.FaceFacing(a0, a1, r1, r0, new Vector3(0, 1, -1), roof);
            b.FaceFacing(a2, a3, r0, r1, new Vector3(0, 1, 1), roof);
        }
        else
        {
            b.Facing(a0, a1, r0, new Vector3(0, 1, -1), roof);
            b.Facing(a2, a3, r0, new Vector3(0, 1, 1), roof);
        }
        b.Facing(a3, a0, r0, new Vector3(-1, 1, 0), shade);
        b.Facing(a1, a2, r1, new Vector3(1, 1, 0), shade);
        if (alongZ) b.Pop();
        return b;
    }

    /// <summary>A flat roof with a low parapet around it.</summary>
    public static MeshBuilder FlatRoof(this MeshBuilder b, Vector3 baseCenter, float sizeX, float sizeZ, Color parapet, Color roof)
    {
        b.Block(baseCenter, new Vector3(sizeX, 0.04f, sizeZ), parapet, roof);
        const float t = 0.05f, h = 0.09f;
        b.Block(baseCenter + new Vector3(0, 0.04f, -sizeZ / 2 + t / 2), new Vector3(sizeX, h, t), parapet);
        b.Block(baseCenter + new Vector3(0, 0.04f, sizeZ / 2 - t / 2), new Vector3(sizeX, h, t), parapet);
        b.Block(baseCenter + new Vector3(-sizeX / 2 + t / 2, 0.04f, 0), new Vector3(t, h, sizeZ - 2 * t), parapet);
        b.Block(baseCenter + new Vector3(sizeX / 2 - t / 2, 0.04f, 0), new Vector3(t, h, sizeZ - 2 * t), parapet);
        return b;
    }

    /// <summary>
    /// Rows of windows on the walls of a block standing on <paramref name="bottom"/>: <paramref name="floors"/>
    /// rows from <paramref name="firstFloor"/> up, <paramref name="perX"/> across the front and back,
    /// <paramref name="perZ"/> across the ends.
    /// </summary>
    public static MeshBuilder Windows(this MeshBuilder b, Vector3 bottom, Vector3 size, int floors, int perX, int perZ, Sides sides, Color glass,
        float firstFloor = 0, float windowW = 0.16f, float windowH = 0.2f, int skipFrontMiddle = -1)
    {
        float floorH = (size.Y - firstFloor) / Math.Max(1, floors);
        for (int f = 0; f < floors; f++)
        {
            float y = bottom.Y + firstFloor + floorH * (f + 0.55f);
            for (int i = 0; i < perX; i++)
            {
                float x = bottom.X - size.X / 2 + size.X * (i + 0.5f) / perX;
                if (sides.HasFlag(Sides.Front) && !(f == 0 && i == skipFrontMiddle))
                    b.Panel(new Vector3(x, y, bottom.Z - size.Z / 2), -Vector3.UnitZ, windowW, windowH, glass);
                if (sides.HasFlag(Sides.Back))
                    b.Panel(new Vector3(x, y, bottom.Z + size.Z / 2), Vector3.UnitZ, windowW, windowH, glass);
            }
            for (int i = 0; i < perZ; i++)
            {
                float z = bottom.Z - size.Z / 2 + size.Z * (i + 0.5f) / perZ;
                if (sides.HasFlag(Sides.Left))
                    b.Panel(new Vector3(bottom.X - size.X / 2, y, z), -Vector3.UnitX, windowW, windowH, glass);
                if (sides.HasFlag(Sides.Right))
                    b.Panel(new Vector3(bottom.X + size.X / 2, y, z), Vector3.UnitX, windowW, windowH, glass);
            }
        }
        return b;
    }

    /// <summary>A door on the front (-z) wall of a block whose front is at <paramref name="frontZ"/>.</summary>
    public static MeshBuilder Door(this MeshBuilder b, float x, float groundY, float frontZ, Color color, float width = 0.16f, float height = 0.3f)
    {
        // From afar the frame is a hair around the door: the door alone reads the same.
        if (!Far) b.Panel(new Vector3(x, groundY + height / 2, frontZ), -Vector3.UnitZ, width + 0.04f, height + 0.03f, Palette.Trim);
        return b.Panel(new Vector3(x, groundY + height / 2, frontZ - 0.002f), -Vector3.UnitZ, width, height, color);
    }

    /// <summary>A chimney rising through a roof.</summary>
    public static MeshBuilder Chimney(this MeshBuilder b, Vector3 bottom, float height, Color color)
    {
        b.Block(bottom, new Vector3(0.12f, height, 0.12f), color);
        return b.Block(bottom + new Vector3(0, height, 0), new Vector3(0.15f, 0.04f, 0.15f), Palette.DarkGrey);
    }

    /// <summary>A tall round chimney with striped bands.</summary>
    public static MeshBuilder Smokestack(this MeshBuilder b, Vector3 bottom, float radius, float height, Color body, Color band)
    {
        b.Frustum(bottom, radius, radius * 0.8f, height, body, 10);
        for (int k = 1; k <= 2; k++)
        {
            float t = height * (0.55f + 0.3f * (k - 1));
            float r = radius * (1f - 0.2f * t / height) + 0.01f;
            b.Cylinder(bottom + new Vector3(0, t, 0), r, height * 0.07f, band, 10);
        }
        return b.Cylinder(bottom + new Vector3(0, height, 0), radius * 0.85f, 0.03f, Palette.DarkGrey, 10);
    }

    // ---------------------------------------------------------------- props

    /// <summary>A round-topped tree; <paramref name="s"/> = 1 is about 0.9 tall.</summary>
    public static MeshBuilder RoundTree(this MeshBuilder b, Vector3 at, float s, Color leaves)
    {
        b.Cylinder(at, 0.05f * s, 0.4f * s, Palette.Bark, 6);
        return b.Sphere(at + new Vector3(0, 0.58f * s, 0), 0.3f * s, leaves, 5, 8);
    }

    /// <summary>A pine: stacked cones on a short trunk.</summary>
    public static MeshBuilder PineTree(this MeshBuilder b, Vector3 at, float s, Color needles)
    {
        b.Cylinder(at, 0.05f * s, 0.25f * s, Palette.Bark, 6);
        b.Cone(at + new Vector3(0, 0.18f * s, 0), 0.3f * s, 0.5f * s, needles, 8);
        b.Cone(at + new Vector3(0, 0.45f * s, 0), 0.23f * s, 0.45f * s, needles.Scaled(1.1f), 8);
        return b.Cone(at + new Vector3(0, 0.7f * s, 0), 0.15f * s, 0.35f * s, needles.Scaled(1.2f), 8);
    }

    /// <summary>A low bush of a few lumps.</summary>
    public static MeshBuilder BushLumps(this MeshBuilder b, Vector3 at, float s, Color leaves)
    {
        b.Sphere(at + new Vector3(0, 0.12f * s, 0), 0.16f * s, leaves, 3, 7);
        b.Sphere(at + new Vector3(0.13f * s, 0.09f * s, 0.05f * s), 0.12f * s, leaves.Scaled(1.1f), 3, 6);
        return b.Sphere(at + new Vector3(-0.11f * s, 0.08f * s, -0.06f * s), 0.11f * s, leaves.Scaled(0.9f), 3, 6);
    }

    /// <summary>A flower head: a tiny coloured cone, cheap enough to plant by the dozen.</summary>
    public static MeshBuilder Bloom(this MeshBuilder b, Vector3 at, Color color) =>
        b.Pyramid(at - new Vector3(0, 0.03f, 0), new Vector3(0.06f, 0.06f, 0.06f), color);

    /// <summary>A park bench facing -z.</summary>
    public static MeshBuilder Bench(this MeshBuilder b, Vector3 at, float yaw = 0)
    {
        b.Push(at, new Vector3(0, yaw, 0));
        b.Block(new Vector3(-0.14f, 0, 0), new Vector3(0.03f, 0.08f, 0.1f), Palette.DarkGrey);
        b.Block(new Vector3(0.14f, 0, 0), new Vector3(0.03f, 0.08f, 0.1f), Palette.DarkGrey);
        b.Block(new Vector3(0, 0.08f, 0), new Vector3(0.36f, 0.025f, 0.11f), Palette.Wood);
        b.Block(new Vector3(0, 0.1f, 0.05f), new Vector3(0.36f, 0.08f, 0.02f), Palette.Wood);
        return b.Pop();
    }

    /// <summary>A wooden crate.</summary>
    public static MeshBuilder Crate(this MeshBuilder b, Vector3 bottom, float size, Color wood)
    {
        b.Block(bottom, new Vector3(size, size, size), wood, wood.Scaled(1.1f));
        b.Panel(bottom + new Vector3(0, size / 2, -size / 2), -Vector3.UnitZ, size * 0.85f, size * 0.12f, wood.Scaled(0.7f));
        return b.Panel(bottom + new Vector3(-size / 2, size / 2, 0), -Vector3.UnitX, size * 0.85f, size * 0.12f, wood.Scaled(0.7f));
    }

    /// <summary>A stack of logs lying along x, in a pyramid of <paramref name="rows"/> rows.</summary>
    public static MeshBuilder LogPile(this MeshBuilder b, Vector3 bottom, int rows, float radius, float length, Color bark)
    {
        for (int r = 0; r < rows; r++)
        {
            int count = rows - r;
            for (int i = 0; i < count; i++)
            {
                float z = bottom.Z + (i - (count - 1) / 2f) * radius * 2.05f;
                float y = bottom.Y + radius + r * radius * 1.75f;
                b.LogX(new Vector3(bottom.X, y, z), radius, length, bark.Scaled(0.9f + 0.05f * ((i + r) % 3)), 6);
                b.Panel(new Vector3(bottom.X + length / 2 + 0.003f, y, z), Vector3.UnitX, radius * 1.4f, radius * 1.4f, Palette.Sapwood);
            }
        }
        return b;
    }

    /// <summary>A stack of sawn planks.</summary>
    public static MeshBuilder PlankStack(this MeshBuilder b, Vector3 bottom, Vector3 size, int layers, Color wood)
    {
        float h = size.Y / layers;
        for (int i = 0; i < layers; i++)
        {
            var c = i % 2 == 0 ? wood : wood.Scaled(0.88f);
            b.Block(bottom + new Vector3(0, h * i, 0), new Vector3(size.X, h * 0.85f, size.Z), c);
            b.Block(bottom + new Vector3(0, h * i + h * 0.85f, 0), new Vector3(size.X * 0.9f, h * 0.15f, size.Z * 0.9f), Palette.Bark);
        }
        return b;
    }

    /// <summary>A steel I-beam lying along x.</summary>
    public static MeshBuilder Beam(this MeshBuilder b, Vector3 bottom, float length, Color steel)
    {
        const float w = 0.12f, t = 0.025f, h = 0.12f;
        b.Block(bottom, new Vector3(length, t, w), steel);
        b.Block(bottom + new Vector3(0, t, 0), new Vector3(length, h - 2 * t, t), steel.Scaled(0.85f));
        return b.Block(bottom + new Vector3(0, h - t, 0), new Vector3(length, t, w), steel);
    }

    /// <summary>A flag pole with a flag flying toward +x.</summary>
    public static MeshBuilder FlagPole(this MeshBuilder b, Vector3 at, float height, Color cloth, Color stripe)
    {
        b.Cylinder(at, 0.02f, height, Palette.Steel, 6);
        b.Sphere(at + new Vector3(0, height + 0.02f, 0), 0.03f, Palette.Gold, 3, 6);
        var top = at + new Vector3(0.015f, height - 0.02f, 0);
        b.Box(top + new Vector3(0.17f, -0.1f, 0), new Vector3(0.32f, 0.2f, 0.012f), cloth);
        return b.Box(top + new Vector3(0.17f, -0.1f, 0), new Vector3(0.33f, 0.06f, 0.016f), stripe);
    }

    /// <summary>A signboard on two posts, facing -z.</summary>
    public static MeshBuilder Sign(this MeshBuilder b, Vector3 bottom, float width, float height, float postH, Color board, Color mark)
    {
        b.Block(bottom + new Vector3(-width * 0.4f, 0, 0), new Vector3(0.03f, postH, 0.03f), Palette.DarkGrey);
        b.Block(bottom + new Vector3(width * 0.4f, 0, 0), new Vector3(0.03f, postH, 0.03f), Palette.DarkGrey);
        b.Block(bottom + new Vector3(0, postH, 0), new Vector3(width, height, 0.04f), board);
        return b.Panel(bottom + new Vector3(0, postH + height / 2, -0.02f), -Vector3.UnitZ, width * 0.7f, height * 0.45f, mark);
    }

    /// <summary>A low hedge or fence run between two points on the ground.</summary>
    public static MeshBuilder Hedge(this MeshBuilder b, Vector3 from, Vector3 to, float height, float thickness, Color color)
    {
        var mid = (from + to) / 2;
        var d = to - from;
        var size = MathF.Abs(d.X) > MathF.Abs(d.Z)
            ? new Vector3(MathF.Abs(d.X), height, thickness)
            : new Vector3(thickness, height, MathF.Abs(d.Z));
        return b.Block(mid, size, color, color.Scaled(1.1f));
    }
}
