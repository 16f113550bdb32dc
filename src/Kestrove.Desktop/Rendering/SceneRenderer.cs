using System.Numerics;
using Raylib_cs;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Color = Kestrove.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using Camera = Kestrove.Engine.Drawing.Camera;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene of the current world through its main camera: a sky, the static batches of the
/// cells the camera can see, the renderers drawn one by one (opaque, then transparent far to near), line
/// drawings and particles.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly SceneBatcher _batcher = new();
    private readonly LitShader _shader = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly Dictionary<BatchCell, GpuCell> _gpuCells = new(ReferenceEqualityComparer.Instance);
    private readonly List<BatchCell> _staleCells = new();
    private readonly List<(MeshRenderer r, float distance)> _transparent = new();
    private readonly List<(MeshRenderer r, int order)> _opaque = new();

    private sealed class GpuCell
    {
        public int Version = -1;
        public readonly List<(BatchPart part, RlMesh mesh)> Meshes = new();
    }

    /// <summary>What the last frame sent: triangles and draw calls of the batches and of the renderers drawn one by one.</summary>
    public DrawCounts Counts => _counts;

    private DrawCounts _counts;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        if (!_shader.IsValid) Log.Error("the lit shader did not compile; the scene will not draw correctly");
    }

    public void Draw(Runtime rt, int width, int height)
    {
        var cam = Camera.Main;
        var sun = rt.Registry.SunLight;
        _counts = default;
        DrawSky(sun?.Sky ?? cam?.Background, width, height);
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
        _batcher.Update(rt);
        _counts.RebuiltCells = _batcher.RebuiltLastUpdate;
        SyncCells();
        if (cam == null)
        {
            _meshes.EndFrame();
            return;
        }

        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(GlSpace.Camera(cam));
        try
        {
            _shader.SetLight(sun);
            DrawBatches(cam);

            // One by one: opaque first (later sorting orders later), transparent afterwards from far to near.
            _opaque.Clear();
            _transparent.Clear();
            var eye = cam.Transform.Position;
            foreach (var r in _batcher.Dynamic)
            {
                var bounds = r.WorldBounds;
                if (!cam.CanSee(bounds)) continue;
                if (IsTransparent(r)) _transparent.Add((r, Vector3.DistanceSquared(eye, bounds.Center)));
                else _opaque.Add((r, _opaque.Count));
            }
            _opaque.Sort(static (a, b) =>
            {
                int o = a.r.SortingOrder.CompareTo(b.r.SortingOrder);
                return o != 0 ? o : a.order.CompareTo(b.order);
            });
            foreach (var (r, _) in _opaque) DrawRenderer(r);

            DrawLines(rt, cam);

            _transparent.Sort(static (a, b) =>
            {
                int o = a.r.SortingOrder.CompareTo(b.r.SortingOrder);
                return o != 0 ? o : b.distance.CompareTo(a.distance);
            });
            if (_transparent.Count > 0)
            {
                Rlgl.DisableDepthMask();
                foreach (var (r, _) in _transparent) DrawRenderer(r);
            }

            DrawParticles(rt, cam);
        }
        finally
        {
            // Whatever failed on the way, the UI must find the library in its 2D state.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableShader();
            Rlgl.DisableVertexArray();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }
        GlFlush.Now();
        _meshes.EndFrame();
    }

    private readonly List<(GpuCell gpu, float distance)> _visibleCells = new();

    /// <summary>Triangles between two flushes of the batches (see <see cref="GlFlush"/>).</summary>
    private const int FlushTriangles = 3000;

    /// <summary>Static batches near to far (so hidden surfaces fail the depth test early), skipping runs that face away.</summary>
    private void DrawBatches(Camera cam)
    {
        var eyeEngine = cam.Transform.Position;
        _visibleCells.Clear();
        foreach (var (cell, gpu) in _gpuCells)
        {
            if (gpu.Meshes.Count == 0 || !cam.CanSee(cell.Bounds)) continue;
            _visibleCells.Add((gpu, Vector3.DistanceSquared(eyeEngine, cell.Bounds.Center)));
        }
        if (_visibleCells.Count == 0) return;
        _visibleCells.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        var eye = GlSpace.Point(eyeEngine);
        _shader.BeginBatches();
        int sinceFlush = 0;
        foreach (var (gpu, _) in _visibleCells)
        {
            foreach (var (part, mesh) in gpu.Meshes)
            {
                if (sinceFlush >= FlushTriangles)
                {
                    GlFlush.Now();
                    sinceFlush = 0;
                }
                _shader.UseForBatch(_textures.Get(part.Group.Texture), lit: !part.Group.Unlit);
                int sent = DrawFacingRuns(part, mesh.VaoId, eye, ref _counts.BatchCalls);
                sinceFlush += sent;
                _counts.BatchTriangles += sent;
            }
        }
        _shader.EndBatches();
    }

    /// <summary>Draws the runs of a batch that may face the eye, neighbouring runs in one call; returns the triangles sent.</summary>
    private static int DrawFacingRuns(BatchPart part, uint vao, Vector3 eye, ref int calls)
    {
        int sent = 0, start = 0, end = 0;
        for (int run = 0; run < BatchPart.Runs; run++)
        {
            if (!part.RunMayFace(run, eye)) continue;
            var (runStart, runCount) = part.RunRanges[run];
            if (runStart != end && end > start)
            {
                LitShader.DrawRange(vao, start, end - start);
                sent += (end - start) / 3;
                calls++;
                start = runStart;
            }
            else if (end == start)
            {
                start = runStart;
            }
            end = runStart + runCount;
        }
        if (end > start)
        {
            LitShader.DrawRange(vao, start, end - start);
            sent += (end - start) / 3;
            calls++;
        }
        return sent;
    }

    private static bool IsTransparent(MeshRenderer r)
    {
        foreach (var m in r.Materials)
            if (m != null && m.IsTransparent) return true;
        return false;
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var world = r.Transform.LocalToWorld;
        var model = GlSpace.ModelMatrix(world);
        bool mirrored = !GlSpace.NeedsReversedWinding(world);
        if (mirrored) Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < mesh.Submeshes.Length; s++)
        {
            if (mesh.Submeshes[s].count <= 0) continue;
            var m = SceneBatcher.MaterialFor(r, s);
            var tex = _textures.Get(m.Texture);
            var mat = _shader.Prepare(tex, m.Color, m.UseVertexColors, !m.Unlit);
            foreach (var piece in _meshes.Get(mesh, s, tex.HasValue))
            {
                Raylib.DrawMesh(piece, mat, model);
                _counts.Draws++;
                _counts.DrawTriangles += piece.TriangleCount;
            }
        }
        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    private void SyncCells()
    {
        _staleCells.Clear();
        foreach (var cell in _gpuCells.Keys)
            if (cell.MemberCount == 0) _staleCells.Add(cell);
        foreach (var cell in _staleCells)
        {
            Unload(_gpuCells[cell]);
            _gpuCells.Remove(cell);
        }
        foreach (var cell in _batcher.Cells)
        {
            if (!_gpuCells.TryGetValue(cell, out var gpu))
            {
                gpu = new GpuCell();
                _gpuCells[cell] = gpu;
            }
            if (gpu.Version == cell.Version) continue;
            Unload(gpu);
            foreach (var part in cell.Parts)
                if (part.VertexCount > 0) gpu.Meshes.Add((part, GpuUpload.Upload(part)));
            gpu.Version = cell.Version;
        }
    }

    private static void Unload(GpuCell gpu)
    {
        foreach (var (_, mesh) in gpu.Meshes) Raylib.UnloadMesh(mesh);
        gpu.Meshes.Clear();
        gpu.Version = -1;
    }

    private static void DrawSky(Color? sky, int width, int height)
    {
        var top = sky ?? new Color(0.55f, 0.75f, 0.95f);
        var horizon = Color.Lerp(top, Color.White, 0.45f);
        Raylib.ClearBackground(ToRl(top));
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(top), ToRl(horizon));
    }

    /// <summary>Polylines as ribbons turned towards the camera, their width running from start to end.</summary>
    private static void DrawLines(Runtime rt, Camera cam)
    {
        var lines = rt.Registry.Lines;
        if (lines.Count == 0) return;
        var eye = GlSpace.Point(cam.Transform.Position);
        Rlgl.DisableBackfaceCulling();
        foreach (var line in lines)
        {
            if (!line.Enabled || line.IsDestroyed || !line.SceneObject.ActiveInHierarchy || line.PositionCount < 2) continue;
            float total = 0;
            for (int i = 1; i < line.PositionCount; i++) total += Vector3.Distance(line.WorldPoint(i - 1), line.WorldPoint(i));
            if (total <= 0) continue;
            var c = ToRl(line.Color);
            float along = 0;
            for (int i = 1; i < line.PositionCount; i++)
            {
                var a = GlSpace.Point(line.WorldPoint(i - 1));
                var b = GlSpace.Point(line.WorldPoint(i));
                float len = Vector3.Distance(a, b);
                if (len <= 0) continue;
                float wa = Lerp(line.StartWidth, line.EndWidth, along / total);
                float wb = Lerp(line.StartWidth, line.EndWidth, (along + len) / total);
                along += len;
                var side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                Quad(a - side * wa * 0.5f, a + side * wa * 0.5f, b + side * wb * 0.5f, b - side * wb * 0.5f, c);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Particles as small squares facing the camera, drawn over the scene without writing depth.</summary>
    private static void DrawParticles(Runtime rt, Camera cam)
    {
        var emitters = rt.Registry.Emitters;
        if (emitters.Count == 0) return;
        var right = GlSpace.Direction(cam.Transform.Right);
        var up = GlSpace.Direction(cam.Transform.Up);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var e in emitters)
        {
            if (!e.IsActiveAndEnabled) continue;
            foreach (var p in e.Particles)
            {
                var center = GlSpace.Point(p.Position);
                float h = p.Size * 0.5f;
                Quad(center - right * h - up * h, center + right * h - up * h, center + right * h + up * h, center - right * h + up * h, ToRl(e.ColorAt(p)));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color)
    {
        Raylib.DrawTriangle3D(a, b, c, color);
        Raylib.DrawTriangle3D(a, c, d, color);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var gpu in _gpuCells.Values) Unload(gpu);
        _gpuCells.Clear();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
