using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Kestrove.Engine.Drawing;
using Mesh = Kestrove.Engine.Drawing.Mesh;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// The plain opaque renderers drawn one by one (cars, rotors, workers, anything moving) put together every frame
/// into one mesh in the library's space, laid out like the static batches (flat, corners shared), so a
/// hundred cars cost one draw instead of a hundred. Its arrays and GPU buffers grow when needed and are
/// reused, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class MovingBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int GlByte = 0x1400;

    private Vector3[] _positions = new Vector3[1024];
    private uint[] _normals = new uint[1024];
    private uint[] _colors = new uint[1024];
    private ushort[] _indices = new ushort[3072];
    private int _vertices, _indexCount;

    /// <summary>GPU buffers for one frame; two take turns, so a frame never writes buffers the last one may still be drawing from.</summary>
    private sealed class Buffers
    {
        public uint Vao, Positions, Normals, Colors, Indices;
        public int VertexCapacity, IndexCapacity;
    }

    private readonly Buffers[] _buffers = { new(), new() };
    private int _turn;

    public int Triangles => _indexCount / 3;

    /// <summary>Whether the renderer can be drawn from this batch: opaque, in no sorting order, without a texture, and small.</summary>
    public static bool Takes(MeshRenderer r)
    {
        if (r.SortingOrder != 0) return false;
        var mesh = r.Mesh!;
        if (mesh.Vertices.Length > BatchPart.MaxVertices / 4) return false;
        for (int s = 0; s < mesh.Submeshes.Length; s++)
        {
            var m = SceneBatcher.MaterialFor(r, s);
            if (m.IsTransparent || !string.IsNullOrEmpty(m.Texture)) return false;
        }
        return true;
    }

    public void Clear() => _vertices = _indexCount = 0;

    /// <summary>Adds a renderer as it stands now, through its far mesh if asked and it has one; false when the batch is full (draw it one by one then).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Add(MeshRenderer r, bool far)
    {
        var mesh = far && r.FarMesh is { } f && f.Submeshes.Length == r.Mesh!.Submeshes.Length ? f : r.Mesh!;
        int vertices = 0, indices = 0;
        for (int s = 0; s < mesh.Submeshes.Length; s++)
        {
            var src = BatchSource.Of(mesh, s);
            vertices += src.VertexCount;
            indices += src.Triangles.Length;
        }
        if (_vertices + vertices > BatchPart.MaxVertices) return false;
        Grow(_vertices + vertices, _indexCount + indices);

        var m = r.Transform.LocalToWorld;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        bool reverse = GlSpace.NeedsReversedWinding(m);
        for (int s = 0; s < mesh.Submeshes.Length; s++)
        {
            var src = BatchSource.Of(mesh, s);
            var mat = SceneBatcher.MaterialFor(r, s);
            int v0 = _vertices;
            var tint = mat.Color;
            bool plain = mat.UseVertexColors && tint == Kestrove.Engine.Mathematics.Color.White;
            uint flat = SceneBatcher.Pack(tint);
            for (int i = 0; i < src.VertexCount; i++)
            {
                _positions[v0 + i] = GlSpace.Point(Vector3.Transform(src.Positions[i], m));
                _colors[v0 + i] = plain ? src.PackedColors[i] : mat.UseVertexColors ? SceneBatcher.Pack(src.Colors[i] * tint) : flat;
                if (mat.Unlit)
                {
                    _normals[v0 + i] = 0;
                    continue;
                }
                var n = Vector3.TransformNormal(src.Normals[i], nm);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                _normals[v0 + i] = BatchPart.PackNormal(GlSpace.Direction(n));
            }
            var tris = src.Triangles;
            for (int i = 0; i < tris.Length; i += 3)
            {
                int a = v0 + tris[i], b = v0 + tris[i + 1], c = v0 + tris[i + 2];
                if (reverse) (a, b) = (b, a); // the last corner shades the triangle, so it stays last
                _indices[_indexCount++] = (ushort)a;
                _indices[_indexCount++] = (ushort)b;
                _indices[_indexCount++] = (ushort)c;
            }
            _vertices += src.VertexCount;
        }
        return true;
    }

    private void Grow(int vertices, int indices)
    {
        if (_positions.Length < vertices)
        {
            int n = Math.Max(vertices, _positions.Length * 2);
            Array.Resize(ref _positions, n);
            Array.Resize(ref _normals, n);
            Array.Resize(ref _colors, n);
        }
        if (_indices.Length < indices) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    /// <summary>Copies the frame's geometry to the GPU and draws it with the batch program already in use.</summary>
    public int Draw()
    {
        if (_indexCount == 0) return 0;
        _turn ^= 1;
        var g = _buffers[_turn];
        if (g.Vao == 0 || g.VertexCapacity < _vertices || g.IndexCapacity < _indexCount) Reload(g);
        Rlgl.EnableVertexArray(g.Vao);
        fixed (Vector3* p = _positions) Rlgl.UpdateVertexBuffer(g.Positions, p, _vertices * sizeof(Vector3), 0);
        fixed (uint* n = _normals) Rlgl.UpdateVertexBuffer(g.Normals, n, _vertices * sizeof(uint), 0);
        fixed (uint* c = _colors) Rlgl.UpdateVertexBuffer(g.Colors, c, _vertices * sizeof(uint), 0);
        fixed (ushort* x = _indices) Rlgl.UpdateVertexBufferElements(g.Indices, x, _indexCount * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        return _indexCount / 3;
    }

    /// <summary>New GPU buffers as big as the arrays (which only grow), so they are made again only rarely.</summary>
    private void Reload(Buffers g)
    {
        Unload(g);
        g.VertexCapacity = _positions.Length;
        g.IndexCapacity = _indices.Length;
        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        fixed (Vector3* p = _positions) g.Positions = Rlgl.LoadVertexBuffer(p, g.VertexCapacity * sizeof(Vector3), true);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (uint* n = _normals) g.Normals = Rlgl.LoadVertexBuffer(n, g.VertexCapacity * sizeof(uint), true);
        Rlgl.SetVertexAttribute(2, 3, GlByte, true, sizeof(uint), 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (uint* c = _colors) g.Colors = Rlgl.LoadVertexBuffer(c, g.VertexCapacity * sizeof(uint), true);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* x = _indices) g.Indices = Rlgl.LoadVertexBufferElement(x, g.IndexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    private static void Unload(Buffers g)
    {
        if (g.Vao == 0) return;
        Rlgl.UnloadVertexArray(g.Vao);
        Rlgl.UnloadVertexBuffer(g.Positions);
        Rlgl.UnloadVertexBuffer(g.Normals);
        Rlgl.UnloadVertexBuffer(g.Colors);
        Rlgl.UnloadVertexBuffer(g.Indices);
        g.Vao = 0;
    }

    public void Dispose()
    {
        foreach (var g in _buffers) Unload(g);
    }
}
