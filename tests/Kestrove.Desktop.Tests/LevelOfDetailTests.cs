using System.Numerics;
using Kestrove.Content.Models;
using Kestrove.Desktop.Rendering;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Desktop.Tests;

/// <summary>Far versions of models: how they are built, batched, and when the desktop draws them.</summary>
public sealed class LevelOfDetailTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kestrove-lod-").FullName;
    private readonly HeadlessHost _host;

    public LevelOfDetailTests()
    {
        _host = new HeadlessHost(new RuntimeOptions { DataDirectory = _dataDir, LogToConsole = false });
    }

    private static int Sides(Mesh cylinder) => cylinder.TriangleCount / 4; // a side quad and a cap triangle at each end

    [Theory]
    [InlineData(0.05f, 14, 6)]   // a pipe: a handful of sides keep within the allowance
    [InlineData(0.3f, 16, 12)]   // a multiple of four stays one
    [InlineData(0.8f, 16, 16)]   // a big tank keeps what it asked for
    [InlineData(0.05f, 6, 6)]    // never fewer than six
    public void Round_parts_of_far_versions_get_only_the_sides_that_keep_within_the_allowance(float radius, int asked, int expected)
    {
        var near = new MeshBuilder().Cylinder(Vector3.Zero, radius, 1f, Color.White, asked).Build("near");
        var far = new MeshBuilder { RoundError = ModelKit.FarRoundError }.Cylinder(Vector3.Zero, radius, 1f, Color.White, asked).Build("far");
        Assert.Equal(asked, Sides(near));
        Assert.Equal(expected, Sides(far));
        if (asked % 4 == 0) Assert.Equal(near.Bounds, far.Bounds); // the footprint a model measures stays the same
        // The sides it keeps never fall further inside the circle than allowed, unless the model asked for fewer.
        Assert.True(radius * (1 - MathF.Cos(MathF.PI / expected)) <= ModelKit.FarRoundError + 1e-6f || expected == asked || expected == 6);
    }

    [Fact]
    public void A_far_version_is_made_only_where_it_is_simpler()
    {
        var lights = ModelKit.FarVersion("Test/Lamps", b => { b.Cylinder(Vector3.Zero, 0.03f, 0.6f, Color.White, 12); b.Cylinder(new Vector3(1, 0, 0), 0.03f, 0.6f, Color.White, 12); });
        Assert.NotNull(lights);
        Assert.True(lights!.TriangleCount < ModelKit.Cached("Test/Lamps", _ => { }).TriangleCount);
        Assert.Null(ModelKit.FarVersion("Test/Slab", b => b.Box(Vector3.Zero, new Vector3(2, 0.1f, 2), Color.White)));
    }

    private MeshRenderer Renderer(Mesh mesh, Mesh? far, float x)
    {
        var o = new SceneObject("R" + x);
        o.Transform.LocalPosition = new Vector3(x, 0, 0.5f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.FarMesh = far;
        r.Material = new Material("M", Color.White);
        return r;
    }

    [Fact]
    public void A_cell_with_a_far_mesh_among_its_members_gets_far_parts_holding_every_member_and_one_without_gets_none()
    {
        var near = new MeshBuilder().Cylinder(Vector3.Zero, 0.05f, 1f, Color.White, 16).Build("Pipe");
        var far = new MeshBuilder { RoundError = ModelKit.FarRoundError }.Cylinder(Vector3.Zero, 0.05f, 1f, Color.White, 16).Build("Pipe/far");
        var piped = Renderer(near, far, 1.5f);
        var plain = Renderer(Mesh.Cube, null, 3.5f);
        var alone = Renderer(Mesh.Cube, null, 20.5f);
        var batcher = new SceneBatcher();
        _host.Step();
        batcher.Update(_host.Runtime);

        var cell = batcher.Cells.Single(c => c.MemberCount == 2);
        int Triangles(List<BatchPart> parts) => parts.Sum(p => p.IndexCount / 3);
        Assert.Equal(near.TriangleCount + Mesh.Cube.TriangleCount, Triangles(cell.Parts));
        Assert.Equal(far.TriangleCount + Mesh.Cube.TriangleCount, Triangles(cell.FarParts));
        Assert.Empty(batcher.Cells.Single(c => c.MemberCount == 1).FarParts);

        // A member that moves is left out of both.
        piped.Transform.LocalPosition += new Vector3(0, 1, 0);
        _host.Step();
        batcher.Update(_host.Runtime);
        int Empty(List<BatchPart> parts) => parts.Sum(p => Enumerable.Range(0, p.IndexCount / 3).Count(t => p.Indices[t * 3] == p.Indices[t * 3 + 1] && p.Indices[t * 3] == p.Indices[t * 3 + 2]));
        Assert.Equal(near.TriangleCount, Empty(cell.Parts));
        Assert.Equal(far.TriangleCount, Empty(cell.FarParts));
        Assert.True(batcher.IsBatched(plain) && batcher.IsBatched(alone));
    }

    [Theory]
    [InlineData(720, 10f, false)]
    [InlineData(720, 60f, true)]
    [InlineData(1440, 60f, false)] // twice the pixels: the same distance is near enough again
    public void Far_parts_are_drawn_where_a_unit_is_smaller_than_the_threshold_on_screen(int screenHeight, float distance, bool far)
    {
        const float fov = 40f;
        float from = SceneRenderer.FarFrom(fov, screenHeight);
        float pixelsPerUnit = screenHeight / (2 * MathF.Tan(fov / 2 * MathF.PI / 180) * from);
        Assert.Equal(SceneRenderer.FarPixelsPerUnit, pixelsPerUnit, 3);
        var box = new Bounds(new Vector3(0, 0, distance + 1), new Vector3(2, 2, 2));
        Assert.Equal(far, SceneRenderer.SeenFromAfar(Vector3.Zero, box, from));
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
