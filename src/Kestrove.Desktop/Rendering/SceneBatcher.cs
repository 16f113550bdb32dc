using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Desktop.Rendering;

/// <summary>Surfaces that can share one batched mesh: everything else (colour, vertex colours) is baked into the vertices.</summary>
internal readonly record struct BatchGroup(string? Texture, bool Unlit);

/// <summary>
/// One batched mesh in the library's space: positions, normals, RGBA colours, optional texture coordinates.
/// Its triangles are sorted by the axis they face (+x, -x, +y, -y, +z, -z, any other way), and each of those
/// runs knows the plane nearest the back of it, so a whole run that faces away from the eye (the bottoms
/// of everything, the far sides of a block of buildings) is never sent to the rasteriser.
/// </summary>
internal sealed class BatchPart
{
    public const int MaxVertices = ushort.MaxValue;
    public const int Runs = 7;
    public const int OtherRun = 6;

    private readonly List<ushort>[] _runIndices = new List<ushort>[Runs];

    public BatchPart(BatchGroup group)
    {
        Group = group;
        for (int i = 0; i < Runs; i++) _runIndices[i] = new List<ushort>();
        Array.Fill(RunPlane, float.PositiveInfinity);
    }

    public BatchGroup Group { get; }
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<uint> Colors { get; } = new();
    public List<Vector2>? TexCoords { get; set; }

    /// <summary>All indices, run after run (valid after <see cref="Finish"/>).</summary>
    public List<ushort> Indices { get; } = new();

    /// <summary>Where each run lies in <see cref="Indices"/>.</summary>
    public (int start, int count)[] RunRanges { get; } = new (int, int)[Runs];

    /// <summary>For axis runs: the least of dot(axis, p) over its triangles; the run faces away from an eye e when dot(axis, e) is not above it.</summary>
    public float[] RunPlane { get; } = new float[Runs];

    public int VertexCount => Positions.Count;

    public static Vector3 RunAxis(int run) => run switch
    {
        0 => Vector3.UnitX,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitY,
        3 => -Vector3.UnitY,
        4 => Vector3.UnitZ,
        5 => -Vector3.UnitZ,
        _ => Vector3.Zero,
    };

    /// <summary>Adds a triangle that is a front face when counter-clockwise (the library's rule).</summary>
    public void AddTriangle(ushort a, ushort b, ushort c)
    {
        var pa = Positions[a];
        var n = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        int run = OtherRun;
        float len = n.Length();
        if (len > 1e-12f)
        {
            n /= len;
            const float Axis = 0.99999f;
            if (n.X > Axis) run = 0;
            else if (n.X < -Axis) run = 1;
            else if (n.Y > Axis) run = 2;
            else if (n.Y < -Axis) run = 3;
            else if (n.Z > Axis) run = 4;
            else if (n.Z < -Axis) run = 5;
        }
        if (run != OtherRun)
        {
            var axis = RunAxis(run);
            float d = MathF.Min(Vector3.Dot(axis, pa), MathF.Min(Vector3.Dot(axis, Positions[b]), Vector3.Dot(axis, Positions[c])));
            if (d < RunPlane[run]) RunPlane[run] = d;
        }
        var list = _runIndices[run];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>Lays the runs out one after the other in <see cref="Indices"/>.</summary>
    public void Finish()
    {
        Indices.Clear();
        for (int i = 0; i < Runs; i++)
        {
            RunRanges[i] = (Indices.Count, _runIndices[i].Count);
            Indices.AddRange(_runIndices[i]);
            _runIndices[i].Clear();
        }
    }

    /// <summary>Whether some triangle of a run may face the eye (library space).</summary>
    public bool RunMayFace(int run, Vector3 eye)
    {
        if (RunRanges[run].count == 0) return false;
        if (run == OtherRun) return true;
        return Vector3.Dot(RunAxis(run), eye) > RunPlane[run] - 1e-4f;
    }
}

/// <summary>A square of the ground holding the settled renderers whose middle lies in it, batched per group.</summary>
internal sealed class BatchCell
{
    internal readonly HashSet<SceneBatcher.Tracked> Members = new();

    public BatchCell((int x, int z) key) { Key = key; }

    public (int x, int z) Key { get; }

    /// <summary>Engine-space box around every member (for culling).</summary>
    public Bounds Bounds { get; internal set; }

    public List<BatchPart> Parts { get; } = new();

    /// <summary>Bumped on every rebuild; the GPU side re-uploads when it changes.</summary>
    public int Version { get; internal set; }

    internal bool Dirty;

    public int MemberCount => Members.Count;
}

/// <summary>
/// Decides, every frame, which mesh renderers are drawn from static batches and which one by one.
/// A renderer that has not changed (transform, mesh, materials, visibility) for <see cref="SettleFrames"/>
/// frames is merged into the batch of the ground cell it stands in; a change takes it out of the batch at
/// once and only that cell is rebuilt. Renderers new to the scene count as settled. Transparent, sorted
/// and non-static renderers are always drawn one by one.
/// </summary>
internal sealed class SceneBatcher
{
    public const float CellSize = 16f;
    public const int SettleFrames = 30;

    private static readonly Material s_fallback = new("Fallback", Color.White);

    internal sealed class Tracked
    {
        public Tracked(MeshRenderer r) { Renderer = r; }
        public readonly MeshRenderer Renderer;
        public long Stamp;
        public long Version;
        public bool Visible;
        public Material[] MaterialRefs = Array.Empty<Material>();
        public MaterialLook[] Looks = Array.Empty<MaterialLook>();
        public int Quiet;
        public BatchCell? Cell;
        public long SeenFrame;
    }

    internal readonly record struct MaterialLook(Color Color, bool UseVertexColors, bool Unlit, string? Texture)
    {
        public static MaterialLook Of(Material m) => new(m.Color, m.UseVertexColors, m.Unlit, m.Texture);
    }

    private readonly Dictionary<MeshRenderer, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int, int), BatchCell> _cells = new();
    private readonly List<Tracked> _gone = new();
    private readonly List<BatchCell> _emptied = new();
    private int[] _remap = new int[256];
    private Tracked?[] _aligned = Array.Empty<Tracked?>();
    private long _frame;
    private long _structure = -1;
    private int _rendererCount = -1;

    /// <summary>Renderers to draw one by one this frame (visible and not in a batch).</summary>
    public List<MeshRenderer> Dynamic { get; } = new();

    public IReadOnlyCollection<BatchCell> Cells => _cells.Values;

    /// <summary>Cells rebuilt by the last update (for tests and statistics).</summary>
    public int RebuiltLastUpdate { get; private set; }

    public int BatchedCount { get; private set; }

    public bool IsBatched(MeshRenderer r) => _tracked.TryGetValue(r, out var t) && t.Cell != null;

    public void Update(Runtime rt)
    {
        _frame++;
        Dynamic.Clear();
        var renderers = rt.Registry.Renderers;
        bool sweep = rt.StructureVersion != _structure || renderers.Count != _rendererCount;
        _structure = rt.StructureVersion;
        _rendererCount = renderers.Count;
        if (_aligned.Length < renderers.Count) Array.Resize(ref _aligned, Math.Max(renderers.Count, _aligned.Length * 2));

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool fresh = false;
            // The registry keeps its order between frames, so last frame's entry at the same index is nearly always the one.
            var t = _aligned[i];
            if (t == null || !ReferenceEquals(t.Renderer, r))
            {
                if (!_tracked.TryGetValue(r, out t))
                {
                    t = new Tracked(r);
                    _tracked[r] = t;
                    fresh = true;
                }
                _aligned[i] = t;
            }
            t.SeenFrame = _frame;
            bool visible = r.IsVisible;
            long stamp = r.Transform.Stamp;
            if (fresh || stamp != t.Stamp || r.Version != t.Version || visible != t.Visible || !SameMaterials(t, r))
            {
                t.Stamp = stamp;
                t.Version = r.Version;
                t.Visible = visible;
                Snapshot(t, r);
                if (fresh)
                {
                    t.Quiet = SettleFrames;
                }
                else
                {
                    t.Quiet = 0;
                    Unbatch(t);
                }
            }
            else if (t.Quiet < SettleFrames)
            {
                t.Quiet++;
            }

            if (!visible || t.Cell != null) continue;
            if (t.Quiet >= SettleFrames && CanBatch(r)) Batch(t);
            else Dynamic.Add(r);
        }

        if (sweep)
        {
            _gone.Clear();
            foreach (var t in _tracked.Values)
                if (t.SeenFrame != _frame) _gone.Add(t);
            foreach (var t in _gone)
            {
                Unbatch(t);
                _tracked.Remove(t.Renderer);
            }
            Array.Clear(_aligned, renderers.Count, _aligned.Length - renderers.Count);
        }

        int rebuilt = 0, batched = 0;
        _emptied.Clear();
        foreach (var cell in _cells.Values)
        {
            if (cell.Dirty)
            {
                Rebuild(cell);
                rebuilt++;
                if (cell.Members.Count == 0) _emptied.Add(cell);
            }
            batched += cell.Members.Count;
        }
        foreach (var cell in _emptied) _cells.Remove(cell.Key);
        RebuiltLastUpdate = rebuilt;
        BatchedCount = batched;
    }

    private static bool SameMaterials(Tracked t, MeshRenderer r)
    {
        var mats = r.Materials;
        if (mats.Length != t.MaterialRefs.Length) return false;
        for (int i = 0; i < mats.Length; i++)
        {
            var m = mats[i];
            if (!ReferenceEquals(m, t.MaterialRefs[i])) return false;
            var look = t.Looks[i];
            if (m.Color != look.Color || m.UseVertexColors != look.UseVertexColors || m.Unlit != look.Unlit || !string.Equals(m.Texture, look.Texture, StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    private static void Snapshot(Tracked t, MeshRenderer r)
    {
        var mats = r.Materials;
        if (t.MaterialRefs.Length != mats.Length)
        {
            t.MaterialRefs = new Material[mats.Length];
            t.Looks = new MaterialLook[mats.Length];
        }
        for (int i = 0; i < mats.Length; i++)
        {
            t.MaterialRefs[i] = mats[i];
            t.Looks[i] = mats[i] == null ? default : MaterialLook.Of(mats[i]);
        }
    }

    /// <summary>The material of a submesh: its slot, else the last slot, else plain white.</summary>
    public static Material MaterialFor(MeshRenderer r, int submesh)
    {
        var mats = r.Materials;
        if (mats.Length == 0) return s_fallback;
        return mats[Math.Min(submesh, mats.Length - 1)] ?? s_fallback;
    }

    private static bool CanBatch(MeshRenderer r)
    {
        if (!r.Static || r.SortingOrder != 0) return false;
        var mesh = r.Mesh!;
        if (mesh.Vertices.Length > BatchPart.MaxVertices) return false;
        for (int s = 0; s < mesh.Submeshes.Length; s++)
            if (MaterialFor(r, s).IsTransparent) return false;
        return true;
    }

    private void Batch(Tracked t)
    {
        var c = t.Renderer.WorldBounds.Center;
        var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = new BatchCell(key);
            _cells[key] = cell;
        }
        cell.Members.Add(t);
        cell.Dirty = true;
        t.Cell = cell;
    }

    private static void Unbatch(Tracked t)
    {
        if (t.Cell == null) return;
        t.Cell.Members.Remove(t);
        t.Cell.Dirty = true;
        t.Cell = null;
    }

    private void Rebuild(BatchCell cell)
    {
        cell.Dirty = false;
        cell.Version++;
        cell.Parts.Clear();
        bool any = false;
        Bounds bounds = default;
        var open = new Dictionary<BatchGroup, BatchPart>();
        foreach (var t in cell.Members)
        {
            var r = t.Renderer;
            var mesh = r.Mesh!;
            var wb = r.WorldBounds;
            bounds = any ? bounds.Encapsulate(wb) : wb;
            any = true;
            var m = r.Transform.LocalToWorld;
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool reverse = GlSpace.NeedsReversedWinding(m);
            for (int s = 0; s < mesh.Submeshes.Length; s++)
            {
                var (start, count) = mesh.Submeshes[s];
                if (count <= 0) continue;
                var mat = MaterialFor(r, s);
                var group = new BatchGroup(string.IsNullOrEmpty(mat.Texture) ? null : mat.Texture, mat.Unlit);
                if (!open.TryGetValue(group, out var part) || part.VertexCount + mesh.Vertices.Length > BatchPart.MaxVertices)
                {
                    part = new BatchPart(group);
                    if (group.Texture != null) part.TexCoords = new List<Vector2>();
                    cell.Parts.Add(part);
                    open[group] = part;
                }
                Append(part, mesh, start, count, m, normalMatrix, reverse, mat);
            }
        }
        foreach (var part in cell.Parts) part.Finish();
        cell.Bounds = bounds;
    }

    private void Append(BatchPart part, Mesh mesh, int start, int count, Matrix4x4 m, Matrix4x4 normalMatrix, bool reverse, Material mat)
    {
        if (_remap.Length < mesh.Vertices.Length) _remap = new int[Math.Max(mesh.Vertices.Length, _remap.Length * 2)];
        Array.Fill(_remap, -1, 0, mesh.Vertices.Length);
        var tint = mat.Color;
        bool useVertexColors = mat.UseVertexColors;
        var lb = mesh.Bounds;
        var lmin = lb.Min;
        var lsize = lb.Size;
        var idx = mesh.Indices;
        for (int i = start; i + 2 < start + count; i += 3)
        {
            ushort a = (ushort)Map(idx[i]), b = (ushort)Map(idx[i + 1]), c = (ushort)Map(idx[i + 2]);
            if (reverse) part.AddTriangle(a, c, b);
            else part.AddTriangle(a, b, c);
        }

        int Map(int v)
        {
            int at = _remap[v];
            if (at >= 0) return at;
            at = part.Positions.Count;
            _remap[v] = at;
            var p = mesh.Vertices[v];
            part.Positions.Add(GlSpace.Point(Vector3.Transform(p, m)));
            var n = Vector3.TransformNormal(mesh.Normals[v], normalMatrix);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            part.Normals.Add(GlSpace.Direction(n));
            var col = useVertexColors ? mesh.Colors[v] * tint : tint;
            part.Colors.Add(Pack(col));
            part.TexCoords?.Add(PlanarUV(p, lmin, lsize));
            return at;
        }
    }

    /// <summary>Meshes carry no texture coordinates: textures are laid over them from above, across their local bounds.</summary>
    public static Vector2 PlanarUV(Vector3 local, Vector3 min, Vector3 size) =>
        new(size.X > 1e-6f ? (local.X - min.X) / size.X : 0f, size.Z > 1e-6f ? 1f - (local.Z - min.Z) / size.Z : 0f);

    /// <summary>RGBA bytes in memory order, as the library's vertex colours expect.</summary>
    public static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }
}
