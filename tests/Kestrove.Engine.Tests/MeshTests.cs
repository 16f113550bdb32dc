/*
 * Checks the geometry of the ready-made meshes and of those put together with the mesh builder,
 * then the components that draw meshes and lines. Two data sources feed the theories: one pairs
 * each solid with a point inside it for the facing check, the other pairs meshes with the bounds
 * they should have. The remaining cases cover submesh ranges, the checks made by the mesh
 * constructor, and how renderers and lines follow their scene object.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.Tests;

public class MeshTests : EngineTest
{
    private static readonly Color C = Color.White;

    /// <summary>Closed (or open-bottomed) convex shapes and a point inside each.</summary>
    public static IEnumerable<object[]> Solids()
    {
        yield return new object[] { "Cube", Mesh.Cube, Vector3.Zero };
        yield return new object[] { "Cylinder", Mesh.Cylinder, Vector3.Zero };
        yield return new object[] { "Cone", Mesh.Cone, Vector3.Zero };
        yield return new object[] { "Sphere", Mesh.Sphere, Vector3.Zero };
        yield return new object[] { "Box", new MeshBuilder().Box(new Vector3(1, 2, 3), new Vector3(2, 4, 0.5f), C, Color.Red).Build("b"), new Vector3(1, 2, 3) };
        // A gable is placed by the middle of its base, not by its centre as a box is. This one
        // spans y from 1 to 2.5, so the inside point is raised to 1.5.
        yield return new object[] { "Gable", new MeshBuilder().Gable(new Vector3(0, 1, 0), new Vector3(3, 1.5f, 2), C, C).Build("g"), new Vector3(0, 1.5f, 0) };
        yield return new object[] { "Pyramid", new MeshBuilder().Pyramid(new Vector3(0, 1, 0), new Vector3(2, 1, 3), C).Build("p"), new Vector3(0, 1.3f, 0) };
        yield return new object[] { "Frustum", new MeshBuilder().Frustum(Vector3.Zero, 1f, 0.4f, 2f, C, 7).Build("f"), new Vector3(0, 1, 0) };
        yield return new object[] { "Cone8", new MeshBuilder().Cone(new Vector3(0, -1, 0), 0.7f, 3f, C, 8).Build("c"), new Vector3(0, 0, 0) };
        yield return new object[] { "FineSphere", new MeshBuilder().Sphere(new Vector3(0, 3, 0), 2f, C, 9, 16).Build("s"), new Vector3(0, 3, 0) };
        // Parts placed through the builder's transforms, including a squashed, a turned and a mirrored one.
        yield return new object[] { "PushedBox", new MeshBuilder().Push(new Vector3(5, 0, 0), new Vector3(0, 30, 0), new Vector3(2, 1, 3)).Box(Vector3.Zero, Vector3.One, C).Pop().Build("pb"), new Vector3(5, 0, 0) };
        // Uneven scale tilts sloping faces, so their normals cannot be scaled like the vertices.
        // Stretch x by 4 and the slope direction (1, -1, 0) becomes (4, -1, 0). Its normal is then
        // along (1, 4, 0), while scaling the old normal (1, 1, 0) would give (4, 1, 0), which is
        // not perpendicular.
        yield return new object[] { "SquashedGable", new MeshBuilder().Push(Vector3.Zero, new Vector3(0, 45, 0), new Vector3(4, 1, 0.5f)).Gable(Vector3.Zero, new Vector3(1, 1, 1), C, C).Pop().Build("sg"), new Vector3(0, 0.4f, 0) };
        yield return new object[] { "SquashedSphere", new MeshBuilder().Push(Vector3.Zero, new Vector3(20, 0, 10), new Vector3(3, 0.5f, 1)).Sphere(Vector3.Zero, 1f, C).Pop().Build("ss"), Vector3.Zero };
        // A negative scale on one axis reverses the corner order of each triangle. Unless the
        // builder turns the order back, the cross product points inward and the row fails. The two
        // rows below mirror y and z in the same way.
        yield return new object[] { "MirroredPyramid", new MeshBuilder().Push(Vector3.Zero, default, new Vector3(-1, 1, 1)).Pyramid(Vector3.Zero, new Vector3(1, 1, 2), C).Pop().Build("mp"), new Vector3(0, 0.3f, 0) };
        yield return new object[] { "MirroredBox", new MeshBuilder().Push(new Vector3(0, 2, 0), new Vector3(0, 10, 0), new Vector3(1, -2, 1)).Box(Vector3.Zero, Vector3.One, C).Pop().Build("mb"), new Vector3(0, 2, 0) };
        yield return new object[] { "Appended", new MeshBuilder().Push(new Vector3(1, 0, 0), new Vector3(0, 0, 30), new Vector3(1, 2, -1)).Append(Mesh.Cone).Pop().Build("a"), new Vector3(1, 0, 0) };
    }

    /// <summary>
    /// The corner order gives the face direction through a cross product, and that must point away
    /// from the inside point. This test holds for convex shapes only, where any inside point lies
    /// behind every face. An open bottom does no harm, as only existing triangles are checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_faces_away_from_the_inside_and_its_vertex_normals_agree(string name, Mesh mesh, Vector3 inside)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int i0 = mesh.Indices[3 * t], i1 = mesh.Indices[3 * t + 1], i2 = mesh.Indices[3 * t + 2];
            Vector3 a = mesh.Vertices[i0], b = mesh.Vertices[i1], c = mesh.Vertices[i2];
            var n = Vector3.Cross(b - a, c - a);
            // Normalising a zero-length cross product would give NaN, and the comparisons below
            // would then fail. The limit is on the squared length, so it skips cross products
            // shorter than 0.000001.
            if (n.LengthSquared() < 1e-12f) continue; // a sliver at a sphere's pole
            n = Vector3.Normalize(n);
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, centroid - inside) > 0, $"{name}: triangle {t} faces inward");
            // A dot product of 0.999 allows about 2.6 degrees between a vertex normal and its
            // face. Faces that meet at a sharper angle therefore cannot share vertices, not even
            // on the spheres: shading is flat throughout.
            foreach (var i in new[] { i0, i1, i2 })
                Assert.True(Vector3.Dot(n, mesh.Normals[i]) > 0.999f, $"{name}: normal of vertex {i} is {mesh.Normals[i]}, face {n}");
        }
    }

    [Fact]
    public void Quads_face_up()
    {
        foreach (var mesh in new[] { Mesh.Quad, Mesh.Plane })
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                // Here no sliver is skipped, so a triangle without area would fail as well.
                Vector3 a = mesh.Vertices[mesh.Indices[3 * t]], b = mesh.Vertices[mesh.Indices[3 * t + 1]], c = mesh.Vertices[mesh.Indices[3 * t + 2]];
                Assert.True(Vector3.Normalize(Vector3.Cross(b - a, c - a)).Y > 0.999f, mesh.Name);
            }
    }

    public static IEnumerable<object[]> BoundsCases()
    {
        yield return new object[] { Mesh.Cube, Vector3.Zero, Vector3.One };
        yield return new object[] { Mesh.Cylinder, Vector3.Zero, Vector3.One };
        yield return new object[] { Mesh.Cone, Vector3.Zero, Vector3.One };
        yield return new object[] { Mesh.Sphere, Vector3.Zero, Vector3.One };
        yield return new object[] { Mesh.Quad, Vector3.Zero, new Vector3(1, 0, 1) };
        yield return new object[] { Mesh.Plane, Vector3.Zero, new Vector3(10, 0, 10) };
        yield return new object[] { new MeshBuilder().Box(new Vector3(0, 1.5f, 0), new Vector3(3.8f, 3, 2.1f), C).Build("house"), new Vector3(0, 1.5f, 0), new Vector3(3.8f, 3, 2.1f) };
        // The base is at y 2 and the ridge 1 higher, which puts the centre of the bounds at 2.5.
        yield return new object[] { new MeshBuilder().Gable(new Vector3(0, 2, 0), new Vector3(4, 1, 2), C, C).Build("roof"), new Vector3(0, 2.5f, 0), new Vector3(4, 1, 2) };
        // The lower box fills y 0 to 1. The upper one is lifted by 1 and turned by 90 degrees, so
        // its length of 3 runs along z and it fills y 1 to 2. Together they are 1 wide, 2 high and
        // 3 deep, centred at y 1.
        yield return new object[]
        {
            new MeshBuilder().Box(new Vector3(0, 0.5f, 0), Vector3.One, C).Push(new Vector3(0, 1, 0), new Vector3(0, 90, 0)).Box(new Vector3(0, 0.5f, 0), new Vector3(3, 1, 1), C).Pop().Build("tower"),
            new Vector3(0, 1, 0), new Vector3(1, 2, 3),
        };
    }

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_enclose_the_vertices_exactly(Mesh mesh, Vector3 center, Vector3 size)
    {
        // Compared within a small distance because turned parts pick up rounding errors.
        Assert.True(Vector3.Distance(center, mesh.Bounds.Center) < 1e-4f, $"{mesh.Name}: centre {mesh.Bounds.Center}");
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-4f, $"{mesh.Name}: size {mesh.Bounds.Size}");
    }

    [Fact]
    public void Submeshes_split_the_indices_for_the_material_slots()
    {
        var mesh = new MeshBuilder()
            .Box(Vector3.Zero, Vector3.One, C).NextSubmesh()
            .Pyramid(new Vector3(0, 0.5f, 0), Vector3.One, C)
            .Build("two");
        // Each pair is the first index and the number of indices. A box has 6 faces of 2
        // triangles, so 36 indices; the pyramid starts there and has 4 sides of 1 triangle, so 12,
        // with no triangles for a bottom.
        Assert.Equal(new[] { (0, 36), (36, 12) }, mesh.Submeshes);
        // Without a call to NextSubmesh there is still one submesh, not an empty list.
        Assert.Single(new MeshBuilder().Box(Vector3.Zero, Vector3.One, C).Build("one").Submeshes);
    }

    [Fact]
    public void Custom_meshes_must_be_consistent()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var c = new[] { C, C, C };
        // The order 0, 2, 1 matters for facing: the cross product of the z edge and the x edge is
        // +y, which agrees with the normals given.
        var ok = new Mesh("tri", v, n, c, new[] { 0, 2, 1 });
        Assert.Equal(1, ok.TriangleCount);
        // One fault at a time: two normals for three vertices, an index count that is not a
        // multiple of 3, an index one past the last vertex, and a negative index.
        Assert.Throws<ArgumentException>(() => new Mesh("short", v, n[..2], c, new[] { 0, 2, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("odd", v, n, c, new[] { 0, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("far", v, n, c, new[] { 0, 2, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("negative", v, n, c, new[] { 0, -1, 1 }));
    }

    [Fact]
    public void Renderer_world_bounds_follow_the_object()
    {
        var o = new SceneObject("house");
        o.Transform.LocalPosition = new Vector3(10, 0, 5);
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        r.Materials = new[] { new Material("a", Color.Red), new Material("b", Color.Blue) };
        var b = r.WorldBounds;
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), b.Center) < 1e-4f);
        // Scale applies before the turn: the cube is stretched to 2 along its own x, and the 90
        // degrees about y then lay that length along world z.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), b.Size) < 1e-4f, b.Size.ToString());
        Assert.Equal("a", r.Material!.Name);
        Assert.Contains(r, World.Registry.Renderers);
        Assert.True(r.IsVisible);
        o.SetActive(false);
        // No frame runs after SetActive, so visibility has to follow the object at once.
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void Changing_the_first_material_keeps_the_others_and_bumps_the_version()
    {
        var r = new SceneObject("o").AddComponent<MeshRenderer>();
        var a = new Material("a", Color.Red);
        var b = new Material("b", Color.Blue);
        var white = new Material("white", Color.White);
        var slots = new[] { a, b };
        r.Materials = slots;
        // Read after the array is assigned, so only the change through Material can account for
        // the higher number.
        long v = r.Version;
        r.Material = white;
        Assert.Equal(new[] { white, b }, r.Materials);
        Assert.Same(a, slots[0]); // the array the caller handed over is left alone
        Assert.True(r.Version > v);
    }

    [Fact]
    public void Line_points_are_world_points_or_follow_the_object()
    {
        var o = new SceneObject("tube");
        o.Transform.LocalPosition = new Vector3(0, 1, 0);
        var line = o.AddComponent<LineDrawing>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(2, 0, 0) });
        Assert.Equal(2, line.PositionCount);
        // The object sits at y 1, yet the point comes back as it was set: world space is the
        // default.
        Assert.Equal(new Vector3(2, 0, 0), line.WorldPoint(1));
        line.UseWorldSpace = false;
        // The same stored point is now read relative to the object, (2, 0, 0) plus (0, 1, 0),
        // without setting the positions again.
        Assert.Equal(new Vector3(2, 1, 0), line.WorldPoint(1));
        Assert.Contains(line, World.Registry.Lines);
    }
}
