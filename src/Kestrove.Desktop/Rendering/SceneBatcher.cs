using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Desktop.Rendering;

/// <summary>Surfaces that can share one batched mesh: everything else (colour, vertex colours, shading) lives in the vertices.</summary>
internal readonly record struct BatchGroup(string? Texture);

/// <summary>
/// One submesh of an engine mesh laid out for batching, for flat shading: a triangle takes its normal and
/// colour from its last corner (the library's provoking vertex), so corners in the same place are one vertex
/// wherever the faces meeting there can share it. A box needs its eight corners instead of twenty-four, the
/// side of a cylinder its two rings. Every model is built of flat faces, so the look is the same. Built once
/// per mesh and shared by every renderer that draws it.
/// </summary>
internal sealed class BatchSource
{
    private static readonly ConditionalWeakTable<Mesh, BatchSource?[]> s_sources = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private BatchSource(Mesh mesh, int submesh)
    {
        var (start, count) = mesh.Submeshes[submesh];
        count = Math.Max(0, Math.Min(count, mesh.Indices.Length - start)) / 3 * 3;
        Triangles = new int[count];
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var claimed = new List<bool>();      // whether some triangle takes its look from this vertex
        var next = new List<int>();          // the next vertex in the same place, or -1
        var first = new Dictionary<Vector3, int>();

        int Create(Vector3 p, Vector3 n, Color c, bool claim)
        {
            int created = positions.Count;
            positions.Add(p);
            normals.Add(n);
            colors.Add(c);
            claimed.Add(claim);
            if (first.TryGetValue(p, out int head))
            {
                next.Add(next[head]);
                next[head] = created;
            }
            else
            {
                next.Add(-1);
                first[p] = created;
            }
            return created;
        }

        // A vertex in this place that shows this look (or can be made to): -1 when there is none.
        int WithLook(Vector3 p, Vector3 n, Color c, bool orFree)
        {
            if (!first.TryGetValue(p, out int v)) return -1;
            for (int w = v; w >= 0; w = next[w])
                if (claimed[w] ? normals[w] == n && colors[w] == c : orFree) return w;
            return -1;
        }

        Span<int> corner = stackalloc int[3];
        for (int i = 0; i < count; i += 3)
        {
            corner[0] = mesh.Indices[start + i];
            corner[1] = mesh.Indices[start + i + 1];
            corner[2] = mesh.Indices[start + i + 2];
            // The face's look is its last corner's, as the library would have drawn it.
            var n = mesh.Normals[corner[2]];
            var c = mesh.Colors[corner[2]];
            // A turn of the corners keeps the winding. The corner that carries the look: one with a vertex
            // showing it already, else one with a vertex no triangle takes its look from, else one with no
            // vertex yet; failing all, a second vertex in the last corner's place.
            int last = -1, vertex = -1;
            for (int pass = 0; pass < 2 && last < 0; pass++)
                for (int k = 2; k >= 0 && last < 0; k--)
                {
                    int w = WithLook(mesh.Vertices[corner[k]], n, c, orFree: pass == 1);
                    if (w >= 0) { last = k; vertex = w; }
                }
            for (int k = 2; k >= 0 && last < 0; k--)
                if (!first.ContainsKey(mesh.Vertices[corner[k]])) last = k;
            if (last < 0) last = 2;
            if (vertex < 0) vertex = Create(mesh.Vertices[corner[last]], n, c, claim: true);
            else if (!claimed[vertex])
            {
                normals[vertex] = n;
                colors[vertex] = c;
                claimed[vertex] = true;
            }
            int k0 = (last + 1) % 3, k1 = (last + 2) % 3;
            Triangles[i] = first.TryGetValue(mesh.Vertices[corner[k0]], out int v0) ? v0 : Create(mesh.Vertices[corner[k0]], n, c, claim: false);
            Triangles[i + 1] = first.TryGetValue(mesh.Vertices[corner[k1]], out int v1) ? v1 : Create(mesh.Vertices[corner[k1]], n, c, claim: false);
            Triangles[i + 2] = vertex;
        }
        Positions = positions.ToArray();
        Normals = normals.ToArray();
        Colors = colors.ToArray();
        PackedColors = new uint[Positions.Length];
        for (int i = 0; i < Positions.Length; i++) PackedColors[i] = SceneBatcher.Pack(Colors[i]);
        BoundsMin = mesh.Bounds.Min;
        BoundsSize = mesh.Bounds.Size;
    }

    /// <summary>The colours as they go to the library, for the common case of an untinted material.</summary>
    public uint[] PackedColors { get; }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public int[] Triangles { get; }

    /// <summary>The whole mesh's box, which textures are laid across.</summary>
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsSize { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Triangles.Length / 3;

    /// <summary>The source of one submesh. Built on first use; two threads asking at once may both build it, and either copy serves.</summary>
    public static BatchSource Of(Mesh mesh, int submesh)
    {
        var all = s_sources.GetValue(mesh, m => new BatchSource?[m.Submeshes.Length]);
        return all[submesh] ??= new BatchSource(mesh, submesh);
    }
}

/// <summary>Where one submesh of one batched renderer lies in a part: its vertices and, per run, its triangles.</summary>
internal sealed class BatchSlot
{
    public BatchSlot(SceneBatcher.Tracked member, int submesh, BatchSource source)
    {
        Member = member;
        Submesh = submesh;
        Source = source;
    }

    public SceneBatcher.Tracked Member { get; }
    public int Submesh { get; }
    public BatchSource Source { get; }
    public BatchPart? Part { get; internal set; }
    public int VertexStart { get; internal set; }
    /// <summary>Its place in the part's list of slots, which the part's triangles name as their owner.</summary>
    public int Index { get; internal set; }
}

/// <summary>
/// One batched mesh in the library's space: positions, normals, RGBA colours, optional texture coordinates.
/// Its triangles are sorted by the axis they face (+x, -x, +y, -y, +z, -z, any other way), and within each
/// axis run by the plane they lie in, so the triangles of a run that face the eye are one unbroken stretch
/// found by a binary search: the far sides of buildings and the bottoms of everything are never sent to the
/// rasteriser. The runs are laid out so that the stretches of runs facing opposite ways meet, and a frame
/// needs only a few draw calls per part. A member left out of the drawing has its triangles made empty in
/// the index buffer (nothing is rebuilt), and gets them back when it returns. Unlit surfaces have a zero
/// normal, so lit and unlit surfaces share one mesh.
/// </summary>
internal sealed class BatchPart
{
    public const int MaxVertices = ushort.MaxValue;
    public const int Runs = 7;
    public const int OtherRun = 6;

    /// <summary>
    /// The runs in the order they lie in the index buffer, each axis run sorted so its facing stretch is at the
    /// end (descending) or at the start (ascending): -y and +z hardly ever face a camera above and in front,
    /// +y, -z and the other run nearly always do, and +x and -x share the eye between them.
    /// </summary>
    private static readonly (int run, bool descending)[] s_layout =
    {
        (3, false), (0, true), (1, false), (2, true), (5, false), (OtherRun, false), (4, false),
    };

    private Vector3[] _positions = Array.Empty<Vector3>();
    private uint[] _normals = Array.Empty<uint>();
    private uint[] _colors = Array.Empty<uint>();
    private Vector2[]? _texCoords;
    private ushort[] _indices = Array.Empty<ushort>();
    private byte[] _triangleRuns = Array.Empty<byte>();
    private float[] _trianglePlanes = Array.Empty<float>();
    private int[] _order = Array.Empty<int>();
    /// <summary>Per triangle of the index buffer: its plane along its run's axis, and the slot it belongs to.</summary>
    private float[] _planes = Array.Empty<float>();
    private int[] _owners = Array.Empty<int>();
    private readonly bool[] _descending = new bool[Runs];

    public BatchPart(BatchGroup group)
    {
        Group = group;
    }

    public BatchGroup Group { get; }

    public ArraySegment<Vector3> Positions => new(_positions, 0, VertexCount);

    /// <summary>The normals as the library reads them back from their bytes (for tests and tools; the part keeps them packed).</summary>
    public Vector3[] Normals
    {
        get
        {
            var n = new Vector3[VertexCount];
            for (int i = 0; i < n.Length; i++) n[i] = UnpackNormal(_normals[i]);
            return n;
        }
    }

    public ArraySegment<uint> Colors => new(_colors, 0, VertexCount);
    public ArraySegment<Vector2>? TexCoords => _texCoords is { } uv ? new ArraySegment<Vector2>(uv, 0, VertexCount) : default(ArraySegment<Vector2>?);

    /// <summary>All indices, run after run (a member left out of the drawing has its triangles empty here).</summary>
    public ArraySegment<ushort> Indices => new(_indices, 0, IndexCount);

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>Where each run lies in <see cref="Indices"/>.</summary>
    public (int start, int count)[] RunRanges { get; } = new (int, int)[Runs];

    /// <summary>The member submeshes laid out in this part, in order.</summary>
    public List<BatchSlot> Slots { get; } = new();

    /// <summary>Bumped when colours or normals were rewritten in place (the GPU copy of them must follow).</summary>
    public int AttributeVersion { get; internal set; }

    /// <summary>Bumped when a member's triangles were emptied or given back (the GPU copy of the indices must follow).</summary>
    public int IndexVersion { get; internal set; }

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

    internal Vector3[] PositionArray => _positions;

    /// <summary>Normals as three signed bytes each (x, y, z, then a zero byte), read by the library as values in [-1, 1].</summary>
    internal uint[] NormalArray => _normals;

    public static uint PackNormal(Vector3 n)
    {
        static uint B(float v) => (uint)(byte)(sbyte)MathF.Round(Math.Clamp(v, -1f, 1f) * 127f);
        return B(n.X) | (B(n.Y) << 8) | (B(n.Z) << 16);
    }

    public static Vector3 UnpackNormal(uint p)
    {
        static float F(uint b) => Math.Max((sbyte)(byte)b / 127f, -1f);
        return new Vector3(F(p), F(p >> 8), F(p >> 16));
    }

    internal uint[] ColorArray => _colors;
    internal Vector2[]? TexCoordArray => _texCoords;
    internal ushort[] IndexArray => _indices;

    /// <summary>
    /// Lays out the slots already added to <see cref="Slots"/>: every vertex in the library's space, and the
    /// triangles sorted into runs and, within axis runs, by plane. Reuses the arrays of the last build.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Build()
    {
        int vertices = 0, triangles = 0;
        foreach (var slot in Slots)
        {
            vertices += slot.Source.VertexCount;
            triangles += slot.Source.TriangleCount;
        }
        Ensure(ref _positions, vertices);
        Ensure(ref _normals, vertices);
        Ensure(ref _colors, vertices);
        if (Group.Texture != null)
        {
            _texCoords ??= Array.Empty<Vector2>();
            Ensure(ref _texCoords, vertices);
        }
        Ensure(ref _indices, triangles * 3);
        Ensure(ref _triangleRuns, triangles);
        Ensure(ref _trianglePlanes, triangles);
        Ensure(ref _order, triangles);
        Ensure(ref _planes, triangles);
        Ensure(ref _sortKeys, triangles);
        Ensure(ref _owners, triangles);
        VertexCount = vertices;
        IndexCount = triangles * 3;

        // Pass 1: vertices, and the run and plane of every triangle (numbered in slot order).
        Span<int> runTotals = stackalloc int[Runs];
        runTotals.Clear();
        int v0 = 0, t0 = 0;
        for (int si = 0; si < Slots.Count; si++)
        {
            var slot = Slots[si];
            slot.Part = this;
            slot.Index = si;
            slot.VertexStart = v0;
            WriteVertices(slot, v0);
            var tris = slot.Source.Triangles;
            for (int i = 0; i < tris.Length; i += 3)
            {
                int a = v0 + tris[i], b = v0 + tris[i + 1], c = v0 + tris[i + 2];
                if (slot.Member.Reverse) (a, b) = (b, a); // the last corner shades the triangle, so it stays last
                int run = Classify(a, b, c, out float plane);
                _triangleRuns[t0] = (byte)run;
                _trianglePlanes[t0] = plane; // for the other run: the number of its direction group
                runTotals[run]++;
                t0++;
            }
            v0 += slot.Source.VertexCount;
        }

        // Pass 2: the triangles of each run gathered in the layout's order, then sorted by plane.
        Span<int> cursor = stackalloc int[Runs];
        int at = 0;
        foreach (var (run, descending) in s_layout)
        {
            RunRanges[run] = (at * 3, runTotals[run] * 3);
            cursor[run] = at;
            _descending[run] = descending;
            at += runTotals[run];
        }
        for (int t = 0; t < triangles; t++) _order[cursor[_triangleRuns[t]]++] = t;
        for (int run = 0; run < Runs; run++)
        {
            var (start, count) = RunRanges[run];
            if (count == 0) continue;
            // Sorted by plane (or, in the other run, by direction group), and triangles of one plane kept in
            // their mesh order: the two halves of a quad stay side by side, so the library shades their shared
            // corners once.
            var keys = _sortKeys.AsSpan(0, count / 3);
            var items = _order.AsSpan(start / 3, count / 3);
            for (int i = 0; i < items.Length; i++) keys[i] = ((ulong)SortableBits(_trianglePlanes[items[i]]) << 32) | (uint)items[i];
            keys.Sort();
            bool descending = _descending[run];
            for (int i = 0; i < items.Length; i++)
            {
                int t = (int)(uint)keys[descending ? items.Length - 1 - i : i];
                items[i] = t;
                _planes[start / 3 + i] = _trianglePlanes[t];
            }
        }

        // Pass 3: indices in that order, and who owns each triangle.
        int[] firstTriangle = ArrayOfSlotStarts();
        for (int p = 0; p < triangles; p++)
        {
            int t = _order[p];
            int si = SlotOfTriangle(firstTriangle, t);
            var slot = Slots[si];
            int local = (t - firstTriangle[si]) * 3;
            var tris = slot.Source.Triangles;
            int v = slot.VertexStart;
            int a = v + tris[local], b = v + tris[local + 1], c = v + tris[local + 2];
            if (slot.Member.Reverse) (a, b) = (b, a); // the last corner shades the triangle, so it stays last
            _indices[p * 3] = (ushort)a;
            _indices[p * 3 + 1] = (ushort)b;
            _indices[p * 3 + 2] = (ushort)c;
            _owners[p] = si;
        }
        GroupOtherRun();
    }

    /// <summary>Triangles of the other run that face one way, as a stretch of the index buffer, with the cone their normals lie in.</summary>
    internal readonly record struct DirectionGroup(int Start, int Count, Vector3 Axis, float Spread, Vector3 Center, float Radius);

    private readonly List<DirectionGroup> _groups = new();

    /// <summary>The direction groups of the other run, in index order.</summary>
    internal IReadOnlyList<DirectionGroup> OtherGroups => _groups;

    /// <summary>
    /// Splits the other run (sorted by direction group) into its groups and finds, for each, the mean of its
    /// normals, how far any of them strays from it, and a sphere round its corners.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GroupOtherRun()
    {
        _groups.Clear();
        var (start, count) = RunRanges[OtherRun];
        int first = start / 3, n = count / 3;
        int g = 0;
        while (g < n)
        {
            int end = g + 1;
            while (end < n && _planes[first + end] == _planes[first + g]) end++;
            var sum = Vector3.Zero;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int i = g; i < end; i++)
            {
                int at = (first + i) * 3;
                Vector3 a = _positions[_indices[at]], b = _positions[_indices[at + 1]], c = _positions[_indices[at + 2]];
                var normal = Vector3.Cross(b - a, c - a);
                float len = normal.Length();
                if (len > 1e-12f) sum += normal / len;
                min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
                max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
            }
            var axis = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : Vector3.UnitY;
            float cosSpread = 1f;
            for (int i = g; i < end; i++)
            {
                int at = (first + i) * 3;
                Vector3 a = _positions[_indices[at]], b = _positions[_indices[at + 1]], c = _positions[_indices[at + 2]];
                var normal = Vector3.Cross(b - a, c - a);
                float len = normal.Length();
                cosSpread = len > 1e-12f ? MathF.Min(cosSpread, Vector3.Dot(normal / len, axis)) : -1f;
            }
            float spread = MathF.Acos(Math.Clamp(cosSpread, -1f, 1f));
            _groups.Add(new DirectionGroup((first + g) * 3, (end - g) * 3, axis, spread, (min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f));
            g = end;
        }
    }

    /// <summary>
    /// Whether every triangle of a direction group faces away from the eye (library space): the angle between
    /// the group's mean normal and the way to the eye, from anywhere round its corners, is wider than a right
    /// angle by more than the group's spread.
    /// </summary>
    internal static bool FacesAway(in DirectionGroup group, Vector3 eye)
    {
        var toEye = eye - group.Center;
        float d = toEye.Length();
        if (d <= group.Radius) return false;
        float margin = group.Spread + MathF.Asin(group.Radius / d);
        if (margin >= MathF.PI / 2) return false;
        return Vector3.Dot(group.Axis, toEye) / d <= -MathF.Sin(margin);
    }

    private int[] _slotStarts = Array.Empty<int>();
    private ulong[] _sortKeys = Array.Empty<ulong>();

    /// <summary>The bits of a float turned so that unsigned order is numeric order.</summary>
    private static uint SortableBits(float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f);
        return (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
    }

    /// <summary>The number of the first triangle of every slot, and the total at the end.</summary>
    private int[] ArrayOfSlotStarts()
    {
        Ensure(ref _slotStarts, Slots.Count + 1);
        int t = 0;
        for (int i = 0; i < Slots.Count; i++)
        {
            _slotStarts[i] = t;
            t += Slots[i].Source.TriangleCount;
        }
        _slotStarts[Slots.Count] = t;
        return _slotStarts;
    }

    private int SlotOfTriangle(int[] starts, int t)
    {
        int lo = 0, hi = Slots.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= t) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private static void Ensure<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length + array.Length / 2)];
    }

    /// <summary>
    /// The direction group of a unit normal that lies along no axis: six bands of height by twelve sectors
    /// round the vertical (one sector near the poles), each some thirty degrees across.
    /// </summary>
    private static int DirectionGroupOf(Vector3 n)
    {
        float elevation = MathF.Asin(Math.Clamp(n.Y, -1f, 1f)) * Angles.Rad2Deg;
        int band = Math.Clamp((int)((elevation + 90f) / 30f), 0, 5);
        if (band == 0 || band == 5) return band * 12;
        float azimuth = MathF.Atan2(n.Z, n.X) + MathF.PI;
        int sector = Math.Clamp((int)(azimuth / MathF.Tau * 12f), 0, 11);
        return band * 12 + sector;
    }

    /// <summary>The run a triangle faces, and for axis runs the least of dot(axis, p) over its corners (for the other run, its direction group).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Classify(int a, int b, int c, out float plane)
    {
        var pa = _positions[a];
        var pb = _positions[b];
        var pc = _positions[c];
        var n = Vector3.Cross(pb - pa, pc - pa);
        int run = OtherRun;
        plane = 0;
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
            plane = MathF.Min(Vector3.Dot(axis, pa), MathF.Min(Vector3.Dot(axis, pb), Vector3.Dot(axis, pc)));
        }
        else if (len > 1e-12f)
        {
            plane = DirectionGroupOf(n);
        }
        return run;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteVertices(BatchSlot slot, int v0)
    {
        var t = slot.Member;
        var src = slot.Source;
        ref readonly var m = ref t.World;
        for (int i = 0; i < src.Positions.Length; i++)
            _positions[v0 + i] = GlSpace.Point(Vector3.Transform(src.Positions[i], m));
        WriteLook(slot);
        if (_texCoords != null)
            for (int i = 0; i < src.Positions.Length; i++)
                _texCoords[v0 + i] = SceneBatcher.PlanarUV(src.Positions[i], src.BoundsMin, src.BoundsSize);
    }

    /// <summary>Empties a slot's triangles in the index buffer, or gives them back.</summary>
    internal void SetDrawn(BatchSlot slot, bool drawn)
    {
        int si = slot.Index;
        var tris = slot.Source.Triangles;
        int first = ArrayOfSlotStarts()[si];
        bool reverse = slot.Member.Reverse;
        int triangles = IndexCount / 3;
        for (int p = 0; p < triangles; p++)
        {
            if (_owners[p] != si) continue;
            if (!drawn)
            {
                // Three times the same corner: a triangle with no area, dropped before it is rasterised.
                _indices[p * 3 + 1] = _indices[p * 3];
                _indices[p * 3 + 2] = _indices[p * 3];
                continue;
            }
            int t = FindTriangle(p);
            int local = (t - first) * 3;
            int v = slot.VertexStart;
            int a = v + tris[local], b = v + tris[local + 1], c = v + tris[local + 2];
            if (reverse) (a, b) = (b, a);
            _indices[p * 3] = (ushort)a;
            _indices[p * 3 + 1] = (ushort)b;
            _indices[p * 3 + 2] = (ushort)c;
        }
        IndexVersion++;
    }

    private int FindTriangle(int position) => _order[position];

    /// <summary>Whether some triangle of a run may face the eye (library space).</summary>
    public bool RunMayFace(int run, Vector3 eye) => FacingRange(run, eye).count > 0;

    /// <summary>The indices of a run whose triangles may face the eye (library space): one stretch of <see cref="Indices"/>.</summary>
    public (int start, int count) FacingRange(int run, Vector3 eye)
    {
        var (start, count) = RunRanges[run];
        if (count == 0 || run == OtherRun) return (start, count);
        float limit = Vector3.Dot(RunAxis(run), eye) + 1e-4f;
        int first = start / 3, n = count / 3;
        // Triangles in front of the plane through the eye face it; the planes are sorted.
        int facing;
        if (!_descending[run])
        {
            int lo = 0, hi = n;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_planes[first + mid] < limit) lo = mid + 1;
                else hi = mid;
            }
            facing = lo;
            return (start, facing * 3);
        }
        else
        {
            int lo = 0, hi = n;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_planes[first + mid] >= limit) lo = mid + 1;
                else hi = mid;
            }
            facing = n - lo;
            return (start + lo * 3, facing * 3);
        }
    }

    /// <summary>Colours and normals of a slot from its member's material as it is now (the normal is zero where unlit).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void WriteLook(BatchSlot slot)
    {
        var t = slot.Member;
        var src = slot.Source;
        var look = t.Looks.Length == 0 ? SceneBatcher.FallbackLook : t.Looks[Math.Min(slot.Submesh, t.Looks.Length - 1)];
        int v0 = slot.VertexStart, n = src.Positions.Length;
        var tint = look.Color;
        if (look.UseVertexColors && tint == Color.White)
        {
            Array.Copy(src.PackedColors, 0, _colors, v0, n);
        }
        else
        {
            var plain = SceneBatcher.Pack(tint);
            for (int i = 0; i < n; i++)
                _colors[v0 + i] = look.UseVertexColors ? SceneBatcher.Pack(src.Colors[i] * tint) : plain;
        }
        if (look.Unlit)
        {
            Array.Clear(_normals, v0, n);
            return;
        }
        ref readonly var nm = ref t.NormalMatrix;
        bool rigid = t.RigidNormals;
        for (int i = 0; i < n; i++)
        {
            var w = Vector3.TransformNormal(src.Normals[i], nm);
            if (!rigid) w = w.LengthSquared() > 1e-12f ? Vector3.Normalize(w) : Vector3.UnitY;
            _normals[v0 + i] = PackNormal(GlSpace.Direction(w));
        }
    }
}

/// <summary>A square of the ground holding the settled renderers whose middle lies in it, batched per group.</summary>
internal sealed class BatchCell
{
    internal readonly List<SceneBatcher.Tracked> Members = new();

    public BatchCell((int x, int z, int solo) key) { Key = key; }

    public (int x, int z, int solo) Key { get; }

    /// <summary>Engine-space box around every member (for culling).</summary>
    public Bounds Bounds { get; internal set; }

    public List<BatchPart> Parts { get; } = new();

    /// <summary>
    /// The same members drawn from afar: through their far meshes where they have one. Empty when no member
    /// has a far mesh (the near parts then serve at every distance).
    /// </summary>
    public List<BatchPart> FarParts { get; } = new();

    /// <summary>Bumped on every rebuild; the GPU side re-uploads when it changes.</summary>
    public int Version { get; internal set; }

    /// <summary>The GPU copy of the parts, kept by whoever draws them.</summary>
    public object? Gpu { get; set; }

    internal bool Dirty;
    internal bool Listed;
    internal int Index = -1;

    public int MemberCount => Members.Count;
}

/// <summary>
/// Decides, every frame, which mesh renderers are drawn from static batches and which one by one.
/// A renderer that has not changed (transform, mesh, materials, visibility) for <see cref="SettleFrames"/>
/// frames is merged into the batch of the ground cell it stands in. A batched renderer that moves, hides
/// or changes its texture is only left out of the drawing of its batch (no rebuild) and drawn one by one;
/// when it comes back to what was baked it simply rejoins, and when its new state has lasted long enough
/// its cell is rebuilt. The more often it moved after being batched, the longer it must stay still, so
/// things that stop and go never keep the batches busy. A new colour or shading of a batched renderer is
/// written into its batch in place. Renderers new to the scene count as settled. Transparent, sorted and
/// non-static renderers are always drawn one by one.
/// </summary>
internal sealed class SceneBatcher
{
    public const float CellSize = 8f;
    public const int SettleFrames = 30;

    /// <summary>Renderers whose box is wider than this get a cell of their own, so they do not stretch the box of a cell.</summary>
    public const float SoloSize = CellSize;

    private const int MaxBackoff = 4;

    private static readonly Material s_fallback = new("Fallback", Color.White);
    internal static readonly MaterialLook FallbackLook = MaterialLook.Of(s_fallback);

    internal sealed class Tracked
    {
        public Tracked(MeshRenderer r) { Renderer = r; }
        public readonly MeshRenderer Renderer;
        public long Stamp;
        public Mesh? Mesh;
        public bool Visible;
        public Material[] MaterialRefs = Array.Empty<Material>();
        public MaterialLook[] Looks = Array.Empty<MaterialLook>();
        public int Quiet;
        public int Moves;
        public BatchCell? Cell;
        public bool Excluded;
        public long SeenFrame;
        public int Solo;
        public Mesh? FarMesh;
        public readonly List<BatchSlot> Slots = new();
        /// <summary>Its slots in the cell's far parts: of its far mesh, or copies of <see cref="Slots"/> when it has none.</summary>
        public readonly List<BatchSlot> FarSlots = new();
        public bool HasFarMesh;

        // What the batch holds of it (read by the builders, which may run on other threads).
        public Matrix4x4 World;
        public Matrix4x4 NormalMatrix;
        /// <summary>The normal matrix keeps unit normals unit (a turn, scaled back), so they need no normalising.</summary>
        public bool RigidNormals;
        public bool Reverse;
        public Bounds WorldBounds;
        public Mesh? BakedMesh;
        public string?[] BakedTextures = Array.Empty<string?>();
    }

    internal readonly record struct MaterialLook(Color Color, bool UseVertexColors, bool Unlit, string? Texture)
    {
        public static MaterialLook Of(Material m) => new(m.Color, m.UseVertexColors, m.Unlit, m.Texture);
    }

    private readonly Dictionary<MeshRenderer, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int, int, int), BatchCell> _cells = new();
    private readonly List<BatchCell> _cellList = new();
    private readonly List<Tracked> _gone = new();
    private readonly List<BatchCell> _dirty = new();
    private readonly Dictionary<BatchGroup, (BatchPart part, int vertices)> _open = new();
    private readonly List<BatchPart> _spare = new();
    private Tracked?[] _aligned = Array.Empty<Tracked?>();
    private long _frame;
    private long _structure = -1;
    private int _rendererCount = -1;
    private int _nextSolo;

    /// <summary>Renderers to draw one by one this frame (visible and not drawn from a batch).</summary>
    public List<MeshRenderer> Dynamic { get; } = new();

    /// <summary>The live cells.</summary>
    public IReadOnlyList<BatchCell> Cells => _cellList;

    /// <summary>Cells rebuilt by the last update (the GPU side uploads them again).</summary>
    public List<BatchCell> Rebuilt { get; } = new();

    /// <summary>Cells emptied and dropped by the last update (the GPU side frees them).</summary>
    public List<BatchCell> Removed { get; } = new();

    /// <summary>Cells whose colours, normals or drawn triangles changed in place in the last update.</summary>
    public List<BatchCell> Recoloured { get; } = new();

    /// <summary>Cells rebuilt by the last update (for tests and statistics).</summary>
    public int RebuiltLastUpdate => Rebuilt.Count;

    public int BatchedCount { get; private set; }

    /// <summary>Whether the renderer is drawn from a batch at the moment.</summary>
    public bool IsBatched(MeshRenderer r) => _tracked.TryGetValue(r, out var t) && t.Cell != null && !t.Excluded;

    /// <summary>Whether the renderer is part of a cell's baked geometry (drawn from it or left out for now).</summary>
    public bool IsInBatch(MeshRenderer r) => _tracked.TryGetValue(r, out var t) && t.Cell != null;

    /// <summary>Frames a renderer that moved <paramref name="moves"/> times after being batched must stay still before it is batched again.</summary>
    public static int SettleFor(int moves) => SettleFrames << Math.Min(moves, MaxBackoff);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Update(Runtime rt)
    {
        _frame++;
        Dynamic.Clear();
        Rebuilt.Clear();
        Removed.Clear();
        foreach (var cell in Recoloured) cell.Listed = false;
        Recoloured.Clear();
        var renderers = rt.Registry.Renderers;
        bool sweep = rt.StructureVersion != _structure || renderers.Count != _rendererCount;
        _structure = rt.StructureVersion;
        _rendererCount = renderers.Count;
        if (_aligned.Length < renderers.Count) Array.Resize(ref _aligned, Math.Max(renderers.Count, _aligned.Length * 2));

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static)
            {
                // Never batched, so nothing to remember: drawn one by one whenever it is visible.
                var was = _aligned[i];
                if (was != null && ReferenceEquals(was.Renderer, r))
                {
                    Leave(was);
                    _tracked.Remove(r);
                }
                _aligned[i] = null;
                if (r.IsVisible) Dynamic.Add(r);
                continue;
            }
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
            Track(t, r, fresh);
        }

        if (sweep)
        {
            _gone.Clear();
            foreach (var t in _tracked.Values)
                if (t.SeenFrame != _frame) _gone.Add(t);
            foreach (var t in _gone)
            {
                Leave(t);
                _tracked.Remove(t.Renderer);
            }
            Array.Clear(_aligned, renderers.Count, _aligned.Length - renderers.Count);
        }

        RebuildDirty();
        int batched = 0;
        foreach (var cell in _cellList) batched += cell.Members.Count;
        BatchedCount = batched;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Track(Tracked t, MeshRenderer r, bool fresh)
    {
        bool visible = r.IsVisible;
        // Hidden, and hidden before, and in no batch: nothing to do until it shows (then it counts as changed).
        // Most of a city's renderers are such (scenery under buildings, edit boxes), and this spares reading
        // their transforms and materials every frame.
        if (!visible && !t.Visible && !fresh && t.Cell == null) return;
        long stamp = r.Transform.Stamp;
        var mesh = r.Mesh;
        bool moved = stamp != t.Stamp;
        if (fresh || moved || !ReferenceEquals(mesh, t.Mesh) || !ReferenceEquals(r.FarMesh, t.FarMesh) || visible != t.Visible)
        {
            t.Stamp = stamp;
            t.Mesh = mesh;
            t.FarMesh = r.FarMesh;
            t.Visible = visible;
            if (!SameMaterials(t, r)) Snapshot(t, r);
            if (fresh)
            {
                t.Quiet = SettleFrames;
            }
            else
            {
                t.Quiet = 0;
                if (t.Cell != null && moved && !t.Excluded) t.Moves++;
                Exclude(t);
            }
        }
        else if (!SameMaterials(t, r))
        {
            Snapshot(t, r);
            t.Quiet = 0;
            if (t.Cell != null && !t.Excluded && SameTextures(t)) Recolour(t);
            else Exclude(t);
        }
        else if (t.Quiet < int.MaxValue)
        {
            t.Quiet++;
        }

        if (t.Cell != null && t.Excluded && visible && MatchesBaked(t, r)) Include(t);
        if (t.Cell != null && !t.Excluded) return;
        bool settled = t.Quiet >= SettleFor(t.Moves);
        if (t.Cell != null && settled)
        {
            // Its new state has lasted: bake it (or drop it, if it is gone from view).
            Leave(t);
        }
        if (!visible) return;
        if (t.Cell == null && settled && CanBatch(r)) Batch(t, r);
        else if (t.Cell == null || t.Excluded) Dynamic.Add(r);
    }

    private static bool SameMaterials(Tracked t, MeshRenderer r)
    {
        var mats = r.Materials;
        if (mats.Length != t.MaterialRefs.Length) return false;
        for (int i = 0; i < mats.Length; i++)
        {
            var m = mats[i];
            if (!ReferenceEquals(m, t.MaterialRefs[i])) return false;
            if (m == null) continue;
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
            t.Looks[i] = mats[i] == null ? FallbackLook : MaterialLook.Of(mats[i]);
        }
    }

    /// <summary>Whether every submesh still has the texture (and so the batch group) it was baked with, and none turned see-through.</summary>
    private static bool SameTextures(Tracked t)
    {
        if (t.Looks.Length == 0) return t.BakedTextures.All(x => x == null);
        for (int s = 0; s < t.BakedTextures.Length; s++)
        {
            var look = t.Looks[Math.Min(s, t.Looks.Length - 1)];
            if (look.Color.A < 0.999f || !string.Equals(Texture(look), t.BakedTextures[s], StringComparison.Ordinal)) return false;
        }
        return true;
    }

    private static string? Texture(in MaterialLook look) => string.IsNullOrEmpty(look.Texture) ? null : look.Texture;

    /// <summary>Whether the renderer stands exactly as its batch holds it, so it can rejoin without a rebuild.</summary>
    private static bool MatchesBaked(Tracked t, MeshRenderer r) =>
        ReferenceEquals(t.Mesh, t.BakedMesh) && SameTextures(t) && r.Transform.LocalToWorld == t.World;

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

    /// <summary>
    /// A normal matrix that only turns and scales evenly (as models placed on the grid do) is scaled back to a
    /// pure turn, so transformed unit normals stay unit; any other is left as it is.
    /// </summary>
    private static bool MakeRigid(ref Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float k = x.Length();
        if (k < 1e-6f) return false;
        const float Tolerance = 1e-4f;
        if (MathF.Abs(y.Length() - k) > Tolerance * k || MathF.Abs(z.Length() - k) > Tolerance * k) return false;
        if (MathF.Abs(Vector3.Dot(x, y)) > Tolerance * k * k || MathF.Abs(Vector3.Dot(y, z)) > Tolerance * k * k || MathF.Abs(Vector3.Dot(x, z)) > Tolerance * k * k)
            return false;
        m *= 1f / k;
        m.M44 = 1f;
        return true;
    }

    private void Batch(Tracked t, MeshRenderer r)
    {
        var mesh = r.Mesh!;
        t.World = r.Transform.LocalToWorld;
        Matrix4x4.Invert(t.World, out var inv);
        t.NormalMatrix = Matrix4x4.Transpose(inv);
        t.RigidNormals = MakeRigid(ref t.NormalMatrix);
        t.Reverse = GlSpace.NeedsReversedWinding(t.World);
        t.WorldBounds = r.WorldBounds;
        t.BakedMesh = mesh;
        if (t.BakedTextures.Length != mesh.Submeshes.Length) t.BakedTextures = new string?[mesh.Submeshes.Length];
        t.Slots.Clear();
        t.FarSlots.Clear();
        var far = r.FarMesh is { } f && f.Submeshes.Length == mesh.Submeshes.Length && f.Vertices.Length <= BatchPart.MaxVertices ? f : null;
        t.HasFarMesh = far != null;
        for (int s = 0; s < mesh.Submeshes.Length; s++)
        {
            t.BakedTextures[s] = Texture(MaterialLook.Of(MaterialFor(r, s)));
            var source = BatchSource.Of(mesh, s);
            if (source.TriangleCount > 0) t.Slots.Add(new BatchSlot(t, s, source));
            var farSource = far != null ? BatchSource.Of(far, s) : source;
            if (farSource.TriangleCount > 0) t.FarSlots.Add(new BatchSlot(t, s, farSource));
        }

        var b = t.WorldBounds;
        (int, int, int) key;
        if (MathF.Max(b.Size.X, b.Size.Z) > SoloSize)
        {
            if (t.Solo == 0) t.Solo = ++_nextSolo;
            key = (0, 0, t.Solo);
        }
        else
        {
            key = ((int)MathF.Floor(b.Center.X / CellSize), (int)MathF.Floor(b.Center.Z / CellSize), 0);
        }
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = new BatchCell(key);
            _cells[key] = cell;
            cell.Index = _cellList.Count;
            _cellList.Add(cell);
        }
        cell.Members.Add(t);
        MarkDirty(cell);
        t.Cell = cell;
        t.Excluded = false;
    }

    /// <summary>Takes a renderer out of its cell's geometry (the cell is rebuilt).</summary>
    private void Leave(Tracked t)
    {
        var cell = t.Cell;
        if (cell == null) return;
        cell.Members.Remove(t);
        MarkDirty(cell);
        Forget(t);
    }

    private static void Forget(Tracked t)
    {
        t.Cell = null;
        t.Excluded = false;
        t.Slots.Clear();
        t.FarSlots.Clear();
    }

    /// <summary>Leaves a batched renderer out of its batch's drawing; nothing is rebuilt.</summary>
    private void Exclude(Tracked t)
    {
        if (t.Cell == null || t.Excluded) return;
        t.Excluded = true;
        if (t.Cell.Dirty) return; // its rebuild leaves it out anyway
        foreach (var slot in t.Slots)
            slot.Part?.SetDrawn(slot, false);
        foreach (var slot in t.FarSlots)
            slot.Part?.SetDrawn(slot, false);
        List(t.Cell);
    }

    /// <summary>A left-out renderer that stands as baked again: drawn from its batch, in the look it has now.</summary>
    private void Include(Tracked t)
    {
        if (t.Cell == null || !t.Excluded) return;
        t.Excluded = false;
        if (t.Cell.Dirty) return;
        foreach (var slot in t.Slots)
            slot.Part?.SetDrawn(slot, true);
        foreach (var slot in t.FarSlots)
            slot.Part?.SetDrawn(slot, true);
        Recolour(t);
    }

    /// <summary>Writes the renderer's present colours and shading into its batch.</summary>
    private void Recolour(Tracked t)
    {
        var cell = t.Cell!;
        if (cell.Dirty) return; // the rebuild writes the look anyway
        Rewrite(t.Slots);
        Rewrite(t.FarSlots);
        List(cell);

        static void Rewrite(List<BatchSlot> slots)
        {
            foreach (var slot in slots)
            {
                if (slot.Part == null) continue;
                slot.Part.WriteLook(slot);
                slot.Part.AttributeVersion++;
            }
        }
    }

    /// <summary>Lists a cell whose batch changed in place this frame, for the GPU side.</summary>
    private void List(BatchCell cell)
    {
        if (cell.Listed) return;
        cell.Listed = true;
        Recoloured.Add(cell);
    }

    private void MarkDirty(BatchCell cell)
    {
        if (cell.Dirty) return;
        cell.Dirty = true;
        _dirty.Add(cell);
    }

    private void RebuildDirty()
    {
        if (_dirty.Count == 0) return;
        foreach (var cell in _dirty)
        {
            // Members left out of the drawing are not baked again as they were: they rejoin once settled.
            for (int i = cell.Members.Count - 1; i >= 0; i--)
            {
                if (!cell.Members[i].Excluded) continue;
                Forget(cell.Members[i]);
                cell.Members.RemoveAt(i);
            }
            if (cell.Members.Count == 0)
            {
                cell.Dirty = false;
                _cells.Remove(cell.Key);
                int at = cell.Index;
                var last = _cellList[^1];
                _cellList[at] = last;
                last.Index = at;
                _cellList.RemoveAt(_cellList.Count - 1);
                cell.Index = -1;
                Removed.Add(cell);
                continue;
            }
            LayOut(cell);
            Rebuilt.Add(cell);
        }
        _dirty.Clear();

        // The geometry of one cell depends on nothing outside it, so cells are built side by side.
        int members = 0;
        foreach (var cell in Rebuilt) members += cell.Members.Count;
        if (Rebuilt.Count > 1 && members > 64) Parallel.ForEach(Rebuilt, BuildParts);
        else foreach (var cell in Rebuilt) BuildParts(cell);
    }

    /// <summary>Sorts a cell's member submeshes into parts of at most <see cref="BatchPart.MaxVertices"/> vertices per group (main thread).</summary>
    private void LayOut(BatchCell cell)
    {
        cell.Dirty = false;
        cell.Version++;
        bool any = false, far = false;
        Bounds bounds = default;
        foreach (var t in cell.Members)
        {
            bounds = any ? bounds.Encapsulate(t.WorldBounds) : t.WorldBounds;
            any = true;
            far |= t.HasFarMesh;
        }
        cell.Bounds = bounds;
        LayOut(cell, cell.Parts, static t => t.Slots);
        if (far) LayOut(cell, cell.FarParts, static t => t.FarSlots);
        else cell.FarParts.Clear();
    }

    private void LayOut(BatchCell cell, List<BatchPart> parts, Func<Tracked, List<BatchSlot>> slotsOf)
    {
        _spare.Clear();
        _spare.AddRange(parts);
        parts.Clear();
        _open.Clear();
        foreach (var t in cell.Members)
        {
            foreach (var slot in slotsOf(t))
            {
                var group = new BatchGroup(t.BakedTextures[slot.Submesh]);
                if (!_open.TryGetValue(group, out var open) || open.vertices + slot.Source.VertexCount > BatchPart.MaxVertices)
                {
                    int reuse = _spare.FindIndex(p => p.Group == group);
                    BatchPart part;
                    if (reuse >= 0)
                    {
                        part = _spare[reuse];
                        _spare.RemoveAt(reuse);
                    }
                    else
                    {
                        part = new BatchPart(group);
                    }
                    part.Slots.Clear();
                    parts.Add(part);
                    open = (part, 0);
                }
                open.part.Slots.Add(slot);
                _open[group] = (open.part, open.vertices + slot.Source.VertexCount);
            }
        }
    }

    private static void BuildParts(BatchCell cell)
    {
        foreach (var part in cell.Parts) part.Build();
        foreach (var part in cell.FarParts) part.Build();
    }

    /// <summary>Meshes carry no texture coordinates: textures are laid over them from above, across their local bounds.</summary>
    public static Vector2 PlanarUV(Vector3 local, Vector3 min, Vector3 size) =>
        new(size.X > 1e-6f ? (local.X - min.X) / size.X : 0f, size.Z > 1e-6f ? 1f - (local.Z - min.Z) / size.Z : 0f);

    /// <summary>RGBA bytes in memory order, as the library's vertex colours expect.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }
}
