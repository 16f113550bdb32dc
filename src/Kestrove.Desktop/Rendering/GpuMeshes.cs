using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Services;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Kestrove.Engine.Drawing.Mesh;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// The GPU copy of one batch cell: per part a vertex array with its position, normal, colour (and texture
/// coordinate) buffers and its index buffer, loaded straight through the library's low-level calls.
/// </summary>
internal sealed unsafe class GpuCell
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int GlByte = 0x1400;

    internal sealed class Part
    {
        public uint Vao, Positions, Normals, Colors, TexCoords, Indices;
        public int AttributeVersion;
        public int IndexVersion;
    }

    public List<Part> Parts { get; } = new();

    /// <summary>The GPU copies of the cell's far parts.</summary>
    public List<Part> FarParts { get; } = new();

    public int Version { get; private set; } = -1;

    /// <summary>Loads every part of the cell anew.</summary>
    public void Upload(BatchCell cell)
    {
        Unload();
        foreach (var part in cell.Parts) Parts.Add(Load(part));
        foreach (var part in cell.FarParts) FarParts.Add(Load(part));
        Version = cell.Version;
    }

    /// <summary>Copies the indices, colours and normals of parts that were rewritten in place.</summary>
    public void Refresh(BatchCell cell)
    {
        Refresh(cell.Parts, Parts);
        Refresh(cell.FarParts, FarParts);
    }

    private static void Refresh(List<BatchPart> parts, List<Part> gpuParts)
    {
        for (int i = 0; i < parts.Count && i < gpuParts.Count; i++)
        {
            var part = parts[i];
            var gpu = gpuParts[i];
            if (gpu.Vao == 0) continue;
            if (gpu.IndexVersion != part.IndexVersion)
            {
                // The index buffer belongs to the vertex array: bind that, not whatever array is current.
                Rlgl.EnableVertexArray(gpu.Vao);
                fixed (ushort* x = part.IndexArray)
                    Rlgl.UpdateVertexBufferElements(gpu.Indices, x, part.IndexCount * sizeof(ushort), 0);
                Rlgl.DisableVertexArray();
                gpu.IndexVersion = part.IndexVersion;
            }
            if (gpu.AttributeVersion == part.AttributeVersion) continue;
            fixed (uint* n = part.NormalArray)
                Rlgl.UpdateVertexBuffer(gpu.Normals, n, part.VertexCount * sizeof(uint), 0);
            fixed (uint* c = part.ColorArray)
                Rlgl.UpdateVertexBuffer(gpu.Colors, c, part.VertexCount * sizeof(uint), 0);
            gpu.AttributeVersion = part.AttributeVersion;
        }
    }

    private static Part Load(BatchPart part)
    {
        var gpu = new Part { AttributeVersion = part.AttributeVersion, IndexVersion = part.IndexVersion };
        if (part.VertexCount == 0 || part.IndexCount == 0) return gpu;
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        // Attribute slots are the library's defaults, which its shaders bind by name.
        fixed (Vector3* p = part.PositionArray)
            gpu.Positions = Rlgl.LoadVertexBuffer(p, part.VertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (uint* n = part.NormalArray)
            gpu.Normals = Rlgl.LoadVertexBuffer(n, part.VertexCount * sizeof(uint), false);
        Rlgl.SetVertexAttribute(2, 3, GlByte, true, sizeof(uint), 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (uint* c = part.ColorArray)
            gpu.Colors = Rlgl.LoadVertexBuffer(c, part.VertexCount * sizeof(uint), false);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        if (part.TexCoordArray is { } uv)
        {
            fixed (Vector2* t = uv)
                gpu.TexCoords = Rlgl.LoadVertexBuffer(t, part.VertexCount * sizeof(Vector2), false);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(1);
        }
        fixed (ushort* i = part.IndexArray)
            gpu.Indices = Rlgl.LoadVertexBufferElement(i, part.IndexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return gpu;
    }

    public void Unload()
    {
        foreach (var p in Parts.Concat(FarParts))
        {
            if (p.Vao == 0) continue;
            Rlgl.UnloadVertexArray(p.Vao);
            Rlgl.UnloadVertexBuffer(p.Positions);
            Rlgl.UnloadVertexBuffer(p.Normals);
            Rlgl.UnloadVertexBuffer(p.Colors);
            if (p.TexCoords != 0) Rlgl.UnloadVertexBuffer(p.TexCoords);
            Rlgl.UnloadVertexBuffer(p.Indices);
        }
        Parts.Clear();
        FarParts.Clear();
        Version = -1;
    }
}

/// <summary>
/// Engine meshes uploaded once for renderers drawn one by one (moving, transparent or sorted ones): kept in
/// the engine's local space with the triangles reversed for the mirrored model matrix, vertex colours raw
/// (the material colour is applied when drawing). Meshes unused for a while are unloaded.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public readonly List<RlMesh> Pieces = new();
        public long LastUsed;
    }

    private readonly Dictionary<(Mesh mesh, int submesh, bool textured), Entry> _entries = new();
    private long _frame;

    public int Count => _entries.Count;

    public List<RlMesh> Get(Mesh mesh, int submesh, bool textured)
    {
        var key = (mesh, submesh, textured);
        if (!_entries.TryGetValue(key, out var e))
        {
            e = new Entry();
            foreach (var piece in BuildLocal(mesh, submesh, textured)) e.Pieces.Add(Upload(piece));
            _entries[key] = e;
        }
        e.LastUsed = _frame;
        return e.Pieces;
    }

    /// <summary>The geometry of one submesh in local space, ready for the library.</summary>
    internal sealed class LocalPiece
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<uint> Colors = new();
        public List<Vector2>? TexCoords;
        public readonly List<ushort> Indices = new();
    }

    /// <summary>The geometry of one submesh in local space, split to fit 16-bit indices.</summary>
    internal static List<LocalPiece> BuildLocal(Mesh mesh, int submesh, bool textured)
    {
        var pieces = new List<LocalPiece>();
        var (start, count) = mesh.Submeshes[submesh];
        var remap = new Dictionary<int, ushort>();
        LocalPiece? piece = null;
        var lb = mesh.Bounds;
        for (int i = start; i + 2 < start + count; i += 3)
        {
            if (piece == null || piece.Positions.Count + 3 > BatchPart.MaxVertices)
            {
                piece = new LocalPiece { TexCoords = textured ? new List<Vector2>() : null };
                pieces.Add(piece);
                remap.Clear();
            }
            ushort a = Map(mesh.Indices[i]), b = Map(mesh.Indices[i + 1]), c = Map(mesh.Indices[i + 2]);
            // The model matrix mirrors z, which turns the engine's front faces around.
            piece.Indices.Add(a);
            piece.Indices.Add(c);
            piece.Indices.Add(b);
        }
        return pieces;

        ushort Map(int v)
        {
            if (remap.TryGetValue(v, out var at)) return at;
            at = (ushort)piece!.Positions.Count;
            remap[v] = at;
            piece.Positions.Add(mesh.Vertices[v]);
            piece.Normals.Add(mesh.Normals[v]);
            piece.Colors.Add(SceneBatcher.Pack(mesh.Colors[v]));
            piece.TexCoords?.Add(SceneBatcher.PlanarUV(mesh.Vertices[v], lb.Min, lb.Size));
            return at;
        }
    }

    private static unsafe RlMesh Upload(LocalPiece piece)
    {
        var m = new RlMesh(piece.Positions.Count, piece.Indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        CollectionsMarshal.AsSpan(piece.Positions).CopyTo(m.VerticesAs<Vector3>());
        CollectionsMarshal.AsSpan(piece.Normals).CopyTo(m.NormalsAs<Vector3>());
        CollectionsMarshal.AsSpan(piece.Colors).CopyTo(m.ColorsAs<uint>());
        CollectionsMarshal.AsSpan(piece.Indices).CopyTo(m.IndicesAs<ushort>());
        if (piece.TexCoords != null)
        {
            m.AllocTexCoords();
            CollectionsMarshal.AsSpan(piece.TexCoords).CopyTo(m.TexCoordsAs<Vector2>());
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Call once a frame: forgets meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        List<(Mesh, int, bool)>? stale = null;
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) (stale ??= new()).Add(key);
        if (stale == null) return;
        foreach (var key in stale)
        {
            foreach (var m in _entries[key].Pieces) Raylib.UnloadMesh(m);
            _entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            foreach (var m in e.Pieces) Raylib.UnloadMesh(m);
        _entries.Clear();
    }
}

/// <summary>Image files named by materials and sprites, loaded once; a missing file is reported once and drawn without.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Texture2D? Get(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_textures.TryGetValue(path, out var t)) return t;
        t = null;
        var file = Locate(path);
        if (file == null)
        {
            Log.Warning($"texture '{path}' not found; drawing without it");
        }
        else
        {
            var tex = LoadWithMipmaps(file);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                t = tex;
            }
            else
            {
                Log.Warning($"texture '{file}' could not be read; drawing without it");
            }
        }
        _textures[path] = t;
        return t;
    }

    /// <summary>
    /// Pictures are mostly drawn smaller than they are (icons of an atlas): mipmaps keep them smooth. They are
    /// made on the CPU and loaded with the picture: a software renderer makes them several times slower
    /// (a sixth of a second for the icon atlas at start).
    /// </summary>
    private static Texture2D LoadWithMipmaps(string file)
    {
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image)) return default;
        try
        {
            Raylib.ImageMipmaps(ref image);
            return Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string? Locate(string path)
    {
        if (Path.IsPathRooted(path)) return File.Exists(path) ? path : null;
        foreach (var root in new[] { Paths.StreamingAssetsPath, AppContext.BaseDirectory })
        {
            var full = Path.Combine(root, path);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t.HasValue) Raylib.UnloadTexture(t.Value);
        _textures.Clear();
    }
}
