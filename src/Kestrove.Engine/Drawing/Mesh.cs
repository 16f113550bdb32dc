using System.Numerics;
using Kestrove.Engine.Mathematics;

namespace Kestrove.Engine.Drawing;

/// <summary>
/// Triangle geometry with per-vertex normals and colours; indices in groups of three (a, b, c) with
/// Cross(b - a, c - a) pointing outward in the engine's world (y up, forward +z, right +x). Submeshes map
/// index ranges to the renderer's material slots.
/// </summary>
public sealed class Mesh
{
    private static int s_ids;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices, (int start, int count)[]? submeshes = null)
    {
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException("normals and colours need one entry per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in threes");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices of mesh '{name}'");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Submeshes = submeshes ?? new[] { (0, indices.Length) };
        Id = Interlocked.Increment(ref s_ids);
        Bounds = ComputeBounds(vertices);
    }

    /// <summary>A process-wide number; drawing caches key on it.</summary>
    public int Id { get; }
    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }
    public (int start, int count)[] Submeshes { get; }

    /// <summary>The local bounds of the vertices.</summary>
    public Bounds Bounds { get; }

    public int TriangleCount => Indices.Length / 3;

    private static Bounds ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return default;
        var min = v[0];
        var max = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        return Bounds.FromMinMax(min, max);
    }

    // ---------------------------------------------------------------- shared primitives

    private static Mesh? s_cube, s_plane, s_quad, s_sphere, s_cylinder, s_cone;

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube => s_cube ??= new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("Cube");

    /// <summary>A 10 by 10 ground plane facing +y, centred on the origin.</summary>
    public static Mesh Plane => s_plane ??= new MeshBuilder().Quad(Vector3.Zero, new Vector2(10, 10), Color.White).Build("Plane");

    /// <summary>A unit square facing +y.</summary>
    public static Mesh Quad => s_quad ??= new MeshBuilder().Quad(Vector3.Zero, Vector2.One, Color.White).Build("Quad");

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => s_sphere ??= new MeshBuilder().Sphere(Vector3.Zero, 0.5f, Color.White).Build("Sphere");

    /// <summary>A cylinder of diameter 1 and height 1, standing on y = -0.5 .. 0.5.</summary>
    public static Mesh Cylinder => s_cylinder ??= new MeshBuilder().Cylinder(new Vector3(0, -0.5f, 0), 0.5f, 1f, Color.White).Build("Cylinder");

    /// <summary>A cone of base diameter 1 and height 1, base on y = -0.5.</summary>
    public static Mesh Cone => s_cone ??= new MeshBuilder().Cone(new Vector3(0, -0.5f, 0), 0.5f, 1f, Color.White).Build("Cone");

    public override string ToString() => $"Mesh({Name}, {Vertices.Length} vertices)";
}

/// <summary>Builds low-poly meshes from boxes, cylinders, cones, spheres and quads, each with its own colour.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();
    private readonly List<(int, int)> _sub = new();
    private int _subStart;
    private Matrix4x4 _matrix = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;
    private readonly Stack<Matrix4x4> _matrices = new();

    public int VertexCount => _v.Count;

    /// <summary>
    /// How far, in the mesh's units, the sides of a round part may fall inside the true circle: 0 builds round
    /// parts with the sides asked for; above 0 (for a simpler version of a model seen from afar) a part gets
    /// only as many sides as keep within it, never more than asked. Multiples of four stay multiples of four
    /// (so bounds stay the same), counts stay even, and never drop below six sides or three rings.
    /// </summary>
    public float RoundError { get; set; }

    private int Sides(int asked, float radius)
    {
        if (RoundError <= 0f || asked <= 6) return asked;
        float r = radius * Scale;
        if (r <= RoundError) return Math.Min(asked, 6);
        float half = MathF.Acos(1f - RoundError / r); // half the angle one side may span
        int needed = (int)MathF.Ceiling(MathF.PI / half);
        int step = asked % 4 == 0 ? 4 : 2;
        needed = (needed + step - 1) / step * step;
        return Math.Clamp(needed, step == 4 ? 8 : 6, asked);
    }

    private static int Rings(int asked, int askedSides, int sides)
    {
        if (sides >= askedSides || asked <= 3) return asked;
        int n = (int)MathF.Ceiling(asked * (float)sides / askedSides);
        if (asked % 2 == 0 && n % 2 != 0) n++;
        return Math.Clamp(n, 3, asked);
    }

    /// <summary>The largest stretch of the current transform.</summary>
    private float Scale => MathF.Max(new Vector3(_matrix.M11, _matrix.M12, _matrix.M13).Length(),
        MathF.Max(new Vector3(_matrix.M21, _matrix.M22, _matrix.M23).Length(), new Vector3(_matrix.M31, _matrix.M32, _matrix.M33).Length()));

    /// <summary>Applies a further transform to the parts added until the matching <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Vector3 translation, Vector3 eulerDegrees = default, Vector3? scale = null)
    {
        _matrices.Push(_matrix);
        var m = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Angles.ToQuaternion(eulerDegrees)) * Matrix4x4.CreateTranslation(translation);
        SetMatrix(m * _matrix);
        return this;
    }

    public MeshBuilder Pop()
    {
        SetMatrix(_matrices.Pop());
        return this;
    }

    // Normals go through the inverse transpose so that squashed parts keep true face normals, and a
    // mirroring transform (negative determinant) flips the winding so that faces still point outward.
    private void SetMatrix(Matrix4x4 m)
    {
        _matrix = m;
        _mirrored = m.GetDeterminant() < 0;
        _normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    /// <summary>Closes the current submesh; later parts go to the next material slot.</summary>
    public MeshBuilder NextSubmesh()
    {
        _sub.Add((_subStart, _i.Count - _subStart));
        _subStart = _i.Count;
        return this;
    }

    private int AddVertex(Vector3 p, Vector3 n, Color c)
    {
        _v.Add(Vector3.Transform(p, _matrix));
        var tn = Vector3.TransformNormal(n, _normalMatrix);
        _n.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
        _c.Add(c);
        return _v.Count - 1;
    }

    private void AddTriangle(int i0, int i1, int i2)
    {
        _i.Add(i0);
        if (_mirrored) { _i.Add(i2); _i.Add(i1); }
        else { _i.Add(i1); _i.Add(i2); }
    }

    /// <summary>One flat-shaded triangle; Cross(b - a, c - a) points to the side it faces.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = AddVertex(a, n, color), i1 = AddVertex(b, n, color), i2 = AddVertex(c, n, color);
        AddTriangle(i0, i1, i2);
        return this;
    }

    /// <summary>A flat four-corner face a, b, c, d in order around it.</summary>
    public MeshBuilder Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = AddVertex(a, n, color), i1 = AddVertex(b, n, color), i2 = AddVertex(c, n, color), i3 = AddVertex(d, n, color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
        return this;
    }

    /// <summary>A box given by its centre and size.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, color, color);

    /// <summary>A box whose top face has its own colour (roofs, grass tops).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color sides, Color top)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Each face is wound so that Cross(b - a, c - a) points outward.
        Face(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);     // +y
        Face(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), sides); // -y
        Face(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), sides);     // +z
        Face(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), sides); // -z
        Face(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), sides);     // +x
        Face(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), sides); // -x
        return this;
    }

    /// <summary>A flat rectangle facing +y, centred on <paramref name="center"/>.</summary>
    public MeshBuilder Quad(Vector3 center, Vector2 size, Color color)
    {
        float x = size.X * 0.5f, z = size.Y * 0.5f;
        return Face(center + new Vector3(-x, 0, -z), center + new Vector3(-x, 0, z), center + new Vector3(x, 0, z), center + new Vector3(x, 0, -z), color);
    }

    /// <summary>A roof ridge along x: a triangular prism on a base of <paramref name="size"/>.x by .z, <paramref name="size"/>.y high.</summary>
    public MeshBuilder Gable(Vector3 baseCenter, Vector3 size, Color roof, Color ends)
    {
        float hx = size.X * 0.5f, hz = size.Z * 0.5f, hy = size.Y;
        var b = baseCenter;
        Vector3 a0 = b + new Vector3(-hx, 0, -hz), a1 = b + new Vector3(hx, 0, -hz);
        Vector3 c0 = b + new Vector3(-hx, 0, hz), c1 = b + new Vector3(hx, 0, hz);
        Vector3 r0 = b + new Vector3(-hx, hy, 0), r1 = b + new Vector3(hx, hy, 0);
        Face(a0, r0, r1, a1, roof);   // slope facing -z
        Face(c1, r1, r0, c0, roof);   // slope facing +z
        Triangle(a0, c0, r0, ends);   // -x end
        Triangle(a1, r1, c1, ends);   // +x end
        return this;
    }

    /// <summary>A four-sided pyramid roof.</summary>
    public MeshBuilder Pyramid(Vector3 baseCenter, Vector3 size, Color color)
    {
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        var top = baseCenter + new Vector3(0, size.Y, 0);
        Vector3 p0 = baseCenter + new Vector3(-hx, 0, -hz), p1 = baseCenter + new Vector3(hx, 0, -hz);
        Vector3 p2 = baseCenter + new Vector3(hx, 0, hz), p3 = baseCenter + new Vector3(-hx, 0, hz);
        Triangle(p0, top, p1, color);
        Triangle(p1, top, p2, color);
        Triangle(p2, top, p3, color);
        Triangle(p3, top, p0, color);
        return this;
    }

    /// <summary>An upright cylinder standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, Color color, int segments = 12) =>
        Frustum(baseCenter, radius, radius, height, color, segments);

    /// <summary>An upright cone standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, Color color, int segments = 12) =>
        Frustum(baseCenter, radius, 0f, height, color, segments);

    /// <summary>An upright truncated cone.</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, Color color, int segments = 12)
    {
        segments = Sides(segments, MathF.Max(bottomRadius, topRadius));
        var top = baseCenter + new Vector3(0, height, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 b0 = baseCenter + d0 * bottomRadius, b1 = baseCenter + d1 * bottomRadius;
            Vector3 t0 = top + d0 * topRadius, t1 = top + d1 * topRadius;
            if (topRadius > 0) Face(b0, b1, t1, t0, color);
            else Triangle(b0, b1, top, color);
            if (topRadius > 0) Triangle(top, t0, t1, color);
            Triangle(baseCenter, b1, b0, color);
        }
        return this;
    }

    /// <summary>A low-poly sphere. With an even ring count and a segment count that is a multiple of four (as by default) its bounds are exactly its diameter.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, Color color, int rings = 6, int segments = 12)
    {
        int sides = Sides(segments, radius);
        rings = Rings(rings, segments, sides);
        segments = sides;
        Vector3 P(int r, int s)
        {
            float phi = MathF.PI * r / rings;
            float th = MathF.Tau * s / segments;
            return center + new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th)) * radius;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s), b = P(r + 1, s), c = P(r + 1, s + 1), d = P(r, s + 1);
                if (r == 0) Triangle(a, b, c, color);
                else if (r == rings - 1) Triangle(a, b, d, color);
                else Face(a, b, c, d, color);
            }
        return this;
    }

    /// <summary>Appends another mesh, transformed by the current transform and tinted.</summary>
    public MeshBuilder Append(Mesh mesh, Color? tint = null)
    {
        int baseIndex = _v.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
            AddVertex(mesh.Vertices[i], mesh.Normals[i], tint.HasValue ? mesh.Colors[i] * tint.Value : mesh.Colors[i]);
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3) AddTriangle(baseIndex + idx[t], baseIndex + idx[t + 1], baseIndex + idx[t + 2]);
        return this;
    }

    public Mesh Build(string name)
    {
        var subs = new List<(int, int)>(_sub);
        if (_i.Count > _subStart || subs.Count == 0) subs.Add((_subStart, _i.Count - _subStart));
        return new Mesh(name, _v.ToArray(), _n.ToArray(), _c.ToArray(), _i.ToArray(), subs.ToArray());
    }
}
