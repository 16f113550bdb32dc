using System.Numerics;
using Raylib_cs;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Color = Kestrove.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;
using Camera = Kestrove.Engine.Drawing.Camera;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene of the current world through its main camera: the static batches of the cells the
/// camera can see, the moving renderers put together in one batch of their own, the rest one by one (opaque,
/// then transparent far to near), line drawings and particles. The sky fills only what the opaque scene left
/// uncovered.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly SceneBatcher _batcher = new();
    private readonly LitShader _shader = new();
    private readonly MovingBatch _moving = new();
    private readonly StaticLayer _layer = new();
    private int _keptTriangles;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly List<(MeshRenderer r, float distance)> _transparent = new();
    private readonly List<(MeshRenderer r, int order)> _opaque = new();
    private readonly List<(BatchCell cell, float distance)> _visibleCells = new();
    private DrawCounts _counts;
    private RangeEmitter _ranges;

    /// <summary>Triangles between two flushes of the batches (see <see cref="GlFlush"/>).</summary>
    private const int FlushTriangles = 8000;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        if (!_shader.IsValid) Log.Error("the lit shader did not compile; the scene will not draw correctly");
    }

    /// <summary>What the last frame sent: triangles and draw calls of the batches and of the renderers drawn one by one.</summary>
    public DrawCounts Counts => _counts;

    internal SceneBatcher Batcher => _batcher;

    /// <summary>How the still part of the scene is drawn (see <see cref="StaticLayer"/>).</summary>
    public ScenePicture Picture
    {
        get => _layer.Mode;
        set => _layer.Mode = value;
    }

    /// <summary>
    /// Before the first frame: builds and loads every batch and draws the scene once into the back buffer,
    /// which is never shown (the first frame clears it). The one-time costs of a first drawing (the graphics
    /// library preparing each kind of draw, the first touch of every buffer) then fall before the window
    /// shows anything rather than into a frame.
    /// </summary>
    public void Prepare(Runtime rt)
    {
        _layer.ExpectStill();
        Raylib.BeginDrawing();
        Draw(rt, rt.Screen.Width, rt.Screen.Height);
        Rlgl.DrawRenderBatchActive();
        GlFlush.Finish();
    }

    public void Draw(Runtime rt, int width, int height)
    {
        var cam = Camera.Main;
        var sun = rt.Registry.SunLight;
        var sky = sun?.Sky ?? cam?.Background;
        _counts = default;
        Raylib.ClearBackground(ToRl(SkyTop(sky)));
        _batcher.Update(rt);
        _counts.RebuiltCells = _batcher.RebuiltLastUpdate;
        bool batchesChanged = _batcher.Rebuilt.Count + _batcher.Removed.Count + _batcher.Recoloured.Count > 0;
        SyncCells();
        if (cam == null)
        {
            DrawSky(sky, width, height, behindScene: false);
            _meshes.EndFrame();
            return;
        }

        var frustum = ViewFrustum.Of(cam);
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(GlSpace.Camera(cam));
        try
        {
            var light = _shader.SetLight(sun);
            var skyTop = ToRl(SkyTop(sky));
            var view = new StaticLayer.View(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection(), light.Dir, light.Color, light.Ambient, Pack(skyTop), width, height);
            var use = _layer.Next(view, batchesChanged);
            _counts.StaticDrawn = use != StaticLayer.Use.Reuse;
            if (use == StaticLayer.Use.Reuse) _counts.KeptTriangles = _keptTriangles;
            if (use == StaticLayer.Use.Refresh)
            {
                _layer.BeginCapture(skyTop);
                bool drawn = false;
                try
                {
                    DrawBatches(cam, frustum, height);
                    DrawSky(sky, width, height, behindScene: true);
                    drawn = true;
                }
                finally
                {
                    // Even a failed drawing must leave the window the target of what follows (and the picture not to be kept).
                    _layer.EndCapture(drawn);
                }
                _keptTriangles = _counts.BatchTriangles;
            }
            else if (use == StaticLayer.Use.Draw) DrawBatches(cam, frustum, height);
            if (use != StaticLayer.Use.Draw) _layer.Show();

            // One by one: opaque first (later sorting orders later), transparent afterwards from far to near.
            _opaque.Clear();
            _transparent.Clear();
            var eye = cam.Transform.Position;
            _moving.Clear();
            float farFrom = FarFrom(cam.FieldOfView, height);
            foreach (var r in _batcher.Dynamic)
            {
                var bounds = r.WorldBounds;
                if (!frustum.Intersects(bounds)) continue;
                if (IsTransparent(r)) _transparent.Add((r, Vector3.DistanceSquared(eye, bounds.Center)));
                else if (MovingBatch.Takes(r) && _moving.Add(r, SeenFromAfar(eye, bounds, farFrom))) _counts.Moving++;
                else _opaque.Add((r, _opaque.Count));
            }
            DrawMoving();
            _opaque.Sort(static (a, b) =>
            {
                int o = a.r.SortingOrder.CompareTo(b.r.SortingOrder);
                return o != 0 ? o : a.order.CompareTo(b.order);
            });
            foreach (var (r, _) in _opaque) DrawRenderer(r);

            DrawLines(rt, cam);
            if (use == StaticLayer.Use.Draw) DrawSky(sky, width, height, behindScene: true);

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

    /// <summary>
    /// Cells whose nearest point shows fewer pixels per unit than this are drawn from their far parts: what
    /// those leave out (door frames, the sides of lamp arms, the corners of round parts) is then under a pixel.
    /// At the default zoom that is every cell but the nearest rows.
    /// </summary>
    public const float FarPixelsPerUnit = 30f;

    /// <summary>Static batches near to far (so hidden surfaces fail the depth test early), sending only the faces towards the eye.</summary>
    private void DrawBatches(Camera cam, in ViewFrustum frustum, int screenHeight)
    {
        var eyeEngine = cam.Transform.Position;
        _visibleCells.Clear();
        var cells = _batcher.Cells;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.Gpu == null || !frustum.Intersects(cell.Bounds)) continue;
            _visibleCells.Add((cell, Vector3.DistanceSquared(eyeEngine, cell.Bounds.Center)));
        }
        if (_visibleCells.Count == 0) return;
        _visibleCells.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        var eye = GlSpace.Point(eyeEngine);
        float farFrom = FarFrom(cam.FieldOfView, screenHeight);
        _shader.BeginBatches();
        int sinceFlush = 0;
        foreach (var (cell, _) in _visibleCells)
        {
            var gpu = (GpuCell)cell.Gpu!;
            bool far = cell.FarParts.Count > 0 && SeenFromAfar(eyeEngine, cell.Bounds, farFrom);
            var parts = far ? cell.FarParts : cell.Parts;
            var gpuParts = far ? gpu.FarParts : gpu.Parts;
            if (far) _counts.FarCells++;
            for (int p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                if (p >= gpuParts.Count || part.IndexCount == 0) continue;
                if (sinceFlush >= FlushTriangles)
                {
                    GlFlush.Now();
                    sinceFlush = 0;
                }
                _shader.UseForBatch(_textures.Get(part.Group.Texture));
                _ranges.Begin(gpuParts[p].Vao);
                DrawFacingRuns(part, eye, ref _ranges);
                _ranges.End();
                sinceFlush += _ranges.Triangles;
                _counts.BatchTriangles += _ranges.Triangles;
                _counts.BatchCalls += _ranges.Calls;
            }
        }
        _shader.EndBatches();
    }

    /// <summary>The distance beyond which a unit shows fewer than <see cref="FarPixelsPerUnit"/> pixels on a screen this tall.</summary>
    public static float FarFrom(float fieldOfViewDegrees, int screenHeight) =>
        screenHeight / (2f * MathF.Tan(fieldOfViewDegrees * 0.5f * Angles.Deg2Rad) * FarPixelsPerUnit);

    /// <summary>Whether even the nearest point of a box lies beyond <paramref name="farFrom"/>.</summary>
    public static bool SeenFromAfar(Vector3 eye, in Bounds box, float farFrom) =>
        Vector3.Distance(eye, Vector3.Clamp(eye, box.Min, box.Max)) > farFrom;

    /// <summary>The moving renderers put together this frame, in one draw with the batches' program.</summary>
    private void DrawMoving()
    {
        if (_moving.Triangles == 0) return;
        _shader.BeginBatches();
        _shader.UseForBatch(null);
        _counts.DrawTriangles += _moving.Draw();
        _counts.Draws++;
        _shader.EndBatches();
    }

    /// <summary>Sends the stretches of a batch's runs that face the eye, in index order so neighbours join.</summary>
    private void DrawFacingRuns(BatchPart part, Vector3 eye, ref RangeEmitter ranges)
    {
        _facing.Clear();
        for (int run = 0; run < BatchPart.Runs; run++)
        {
            if (run == BatchPart.OtherRun) continue;
            var range = part.FacingRange(run, eye);
            if (range.count > 0) _facing.Add(range);
        }
        var groups = part.OtherGroups;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!BatchPart.FacesAway(group, eye)) _facing.Add((group.Start, group.Count));
        }
        _facing.Sort(static (a, b) => a.start.CompareTo(b.start));
        foreach (var (start, count) in _facing) ranges.Add(start, count);
    }

    private readonly List<(int start, int count)> _facing = new();


    /// <summary>Joins neighbouring index ranges into one draw call each.</summary>
    private struct RangeEmitter
    {
        private uint _vao;
        private int _start, _end;
        public int Triangles, Calls;

        public void Begin(uint vao)
        {
            _vao = vao;
            _start = _end = 0;
            Triangles = Calls = 0;
        }

        public void Add(int start, int count)
        {
            if (count <= 0) return;
            if (start != _end) Flush();
            if (_end == _start) _start = start;
            _end = start + count;
        }

        public void End() => Flush();

        private void Flush()
        {
            if (_end > _start)
            {
                LitShader.DrawRange(_vao, _start, _end - _start);
                Triangles += (_end - _start) / 3;
                Calls++;
            }
            _start = _end;
        }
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

    /// <summary>Brings the GPU copies in line with what the batcher changed this frame.</summary>
    private void SyncCells()
    {
        foreach (var cell in _batcher.Removed)
        {
            (cell.Gpu as GpuCell)?.Unload();
            cell.Gpu = null;
        }
        foreach (var cell in _batcher.Rebuilt)
        {
            var gpu = cell.Gpu as GpuCell ?? new GpuCell();
            cell.Gpu = gpu;
            gpu.Upload(cell);
        }
        foreach (var cell in _batcher.Recoloured)
            (cell.Gpu as GpuCell)?.Refresh(cell);
    }

    private static uint Pack(RlColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    private static Color SkyTop(Color? sky) => sky ?? new Color(0.55f, 0.75f, 0.95f);

    /// <summary>
    /// The sky: a gradient from its colour at the top to a paler horizon. Behind the scene it is drawn at the
    /// far end of the depth range after the opaque scene, so only pixels nothing covered are filled.
    /// </summary>
    private static void DrawSky(Color? sky, int width, int height, bool behindScene)
    {
        var top = SkyTop(sky);
        var horizon = Color.Lerp(top, Color.White, 0.45f);
        if (!behindScene)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(top), ToRl(horizon));
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableShader();
        Rlgl.DisableDepthMask();
        // Straight in clip space: no camera, no projection.
        var modelview = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        const float Far = 0.9999f; // a hair inside the far plane, so it is not clipped away
        var t = ToRl(top);
        var h = ToRl(horizon);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.Vertex3f(-1, 1, Far);
        Rlgl.Color4ub(h.R, h.G, h.B, 255);
        Rlgl.Vertex3f(-1, -1, Far);
        Rlgl.Vertex3f(1, -1, Far);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.Vertex3f(1, 1, Far);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.EnableDepthMask();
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
        foreach (var cell in _batcher.Cells) (cell.Gpu as GpuCell)?.Unload();
        _meshes.Dispose();
        _moving.Dispose();
        _layer.Dispose();
        _shader.Dispose();
    }
}

/// <summary>
/// The six planes of a camera's view, in the engine's world, for testing boxes: a box is out of view when it
/// lies wholly behind one plane.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 _eye;
    private readonly Vector3 _n0, _n1, _n2, _n3, _n4, _n5;
    private readonly float _d0, _d1;

    private ViewFrustum(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanX, float tanY, float near, float far)
    {
        _eye = eye;
        _n0 = forward;            // near: dot(f, x - eye) >= near
        _d0 = -near;
        _n1 = -forward;           // far: dot(-f, x - eye) >= -far
        _d1 = far;
        _n2 = forward * tanX - right;
        _n3 = forward * tanX + right;
        _n4 = forward * tanY - up;
        _n5 = forward * tanY + up;
    }

    public static ViewFrustum Of(Camera cam)
    {
        var t = cam.Transform;
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * Angles.Deg2Rad);
        return new ViewFrustum(t.Position, t.Forward, t.Right, t.Up, tanY * cam.Aspect, tanY, cam.NearClip, cam.FarClip);
    }

    public bool Intersects(in Bounds b)
    {
        var c = b.Center - _eye;
        var e = b.Extents;
        return Inside(_n0, _d0, c, e) && Inside(_n1, _d1, c, e) && Inside(_n2, 0, c, e)
            && Inside(_n3, 0, c, e) && Inside(_n4, 0, c, e) && Inside(_n5, 0, c, e);
    }

    /// <summary>Whether the corner of the box farthest along the plane's normal is on its inner side.</summary>
    private static bool Inside(Vector3 n, float d, Vector3 center, Vector3 extents) =>
        Vector3.Dot(n, center) + Vector3.Dot(Vector3.Abs(n), extents) + d >= 0;
}
