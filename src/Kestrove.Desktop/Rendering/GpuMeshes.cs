using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Services;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Kestrove.Engine.Drawing.Mesh;

namespace Kestrove.Desktop.Rendering;

/// <summary>Copies batch geometry into the library's meshes.</summary>
internal static unsafe class GpuUpload
{
    public static RlMesh Upload(BatchPart part)
    {
        var m = new RlMesh(part.VertexCount, part.Indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        CollectionsMarshal.AsSpan(part.Positions).CopyTo(m.VerticesAs<Vector3>());
        CollectionsMarshal.AsSpan(part.Normals).CopyTo(m.NormalsAs<Vector3>());
        CollectionsMarshal.AsSpan(part.Colors).CopyTo(m.ColorsAs<uint>());
        CollectionsMarshal.AsSpan(part.Indices).CopyTo(m.IndicesAs<ushort>());
        if (part.TexCoords != null)
        {
            m.AllocTexCoords();
            CollectionsMarshal.AsSpan(part.TexCoords).CopyTo(m.TexCoordsAs<Vector2>());
        }
        Raylib.UploadMesh(ref m, false);
        return m;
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
            foreach (var part in BuildLocal(mesh, submesh, textured)) e.Pieces.Add(GpuUpload.Upload(part));
            _entries[key] = e;
        }
        e.LastUsed = _frame;
        return e.Pieces;
    }

    /// <summary>The geometry of one submesh in local space, split to fit 16-bit indices.</summary>
    internal static List<BatchPart> BuildLocal(Mesh mesh, int submesh, bool textured)
    {
        var parts = new List<BatchPart>();
        var (start, count) = mesh.Submeshes[submesh];
        var remap = new Dictionary<int, ushort>();
        BatchPart? part = null;
        var lb = mesh.Bounds;
        for (int i = start; i + 2 < start + count; i += 3)
        {
            if (part == null || part.VertexCount + 3 > BatchPart.MaxVertices)
            {
                part = new BatchPart(default) { TexCoords = textured ? new List<Vector2>() : null };
                parts.Add(part);
                remap.Clear();
            }
            ushort a = Map(mesh.Indices[i]), b = Map(mesh.Indices[i + 1]), c = Map(mesh.Indices[i + 2]);
            // The model matrix mirrors z, which turns the engine's front faces around.
            part.AddTriangle(a, c, b);
        }
        foreach (var p in parts) p.Finish();
        return parts;

        ushort Map(int v)
        {
            if (remap.TryGetValue(v, out var at)) return at;
            at = (ushort)part!.VertexCount;
            remap[v] = at;
            part.Positions.Add(mesh.Vertices[v]);
            part.Normals.Add(mesh.Normals[v]);
            part.Colors.Add(SceneBatcher.Pack(mesh.Colors[v]));
            part.TexCoords?.Add(SceneBatcher.PlanarUV(mesh.Vertices[v], lb.Min, lb.Size));
            return at;
        }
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
            var tex = Raylib.LoadTexture(file);
            if (Raylib.IsTextureValid(tex))
            {
                // Pictures are mostly drawn smaller than they are (icons of an atlas): mipmaps keep them smooth.
                Raylib.GenTextureMipmaps(ref tex);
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
