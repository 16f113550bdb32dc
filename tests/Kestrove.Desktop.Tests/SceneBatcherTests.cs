/*
 * Builds small scenes, steps a headless host and reads back what SceneBatcher made of them: cells,
 * member counts, and the vertices and indices of each part. Box places a renderer, and Frame steps
 * the host before updating the batcher, so the batcher sees the scene as the step left it. One
 * group of tests follows renderers in and out of batches, where a cell is edited in place at first
 * and rebuilt only after a change has settled. The other group checks the geometry itself:
 * winding, normals, and which triangles may be skipped for a given eye.
 */
using System.Numerics;
using Kestrove.Desktop.Rendering;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Desktop.Tests;

/// <summary>Which renderers are batched, when batches are rebuilt, and what the batched triangles look like.</summary>
public sealed class SceneBatcherTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kestrove-batch-").FullName;
    private readonly HeadlessHost _host;
    /// <summary>
    /// It remembers the scene from one update to the next. xUnit creates the class anew for each
    /// test case, so no test inherits another's cells or settling counts.
    /// </summary>
    private readonly SceneBatcher _batcher = new();
    private readonly Material _red = new("Red", new Color(1, 0, 0));

    public SceneBatcherTests()
    {
        _host = new HeadlessHost(new RuntimeOptions { DataDirectory = _dataDir, LogToConsole = false });
    }

    /// <summary>
    /// Places a renderer that qualifies for batching unless the test changes it: the default
    /// material is opaque and Static is left alone. The arguments x and z lie on the ground and
    /// choose the cell.
    /// </summary>
    private MeshRenderer Box(float x, float z, Material? material = null, Vector3? scale = null)
    {
        var o = new SceneObject($"Box {x},{z}");
        o.Transform.LocalPosition = new Vector3(x, 0.5f, z);
        if (scale != null) o.Transform.LocalScale = scale.Value;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        r.Material = material ?? _red;
        return r;
    }

    /// <summary>
    /// The order inside the loop matters: updating before the step would show the batcher the
    /// previous state. With n above 1, RebuiltLastUpdate tells only about the last of the n
    /// updates.
    /// </summary>
    private void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            _host.Step();
            _batcher.Update(_host.Runtime);
        }
    }

    [Fact]
    public void A_still_scene_is_batched_per_ground_cell_and_never_rebuilt()
    {
        var boxes = new List<MeshRenderer>();
        // Ten positions a side, 0.5 to 36.5, give 100 boxes.
        for (int x = 0; x < 40; x += 4)
            for (int z = 0; z < 40; z += 4)
                boxes.Add(Box(x + 0.5f, z + 0.5f));
        Frame();
        // The first update already batches all of them: renderers that are there from the start
        // need no settling wait.
        Assert.Equal(boxes.Count, _batcher.BatchedCount);
        Assert.Empty(_batcher.Dynamic);
        // Ceiling counts a cell that is only partly covered: with a cell size of 16, 40 / 16 = 2.5
        // would give 3 cells a side and 9 in all.
        int cellsPerSide = (int)Math.Ceiling(40 / SceneBatcher.CellSize);
        Assert.Equal(cellsPerSide * cellsPerSide, _batcher.Cells.Count);
        // A box is its eight corners: a triangle takes its shade from its last corner, so faces share corners.
        Assert.Equal(boxes.Count * 8, _batcher.Cells.Sum(c => c.Parts.Sum(p => p.VertexCount)));
        Frame(5);
        Assert.Equal(0, _batcher.RebuiltLastUpdate);
    }

    /// <summary>
    /// Adds up the rebuilds frame by frame, because the batcher's own count is replaced at each
    /// update and a rebuild in an earlier frame would go unseen.
    /// </summary>
    private int Rebuilds(int frames)
    {
        int total = 0;
        for (int i = 0; i < frames; i++)
        {
            Frame();
            total += _batcher.RebuiltLastUpdate;
        }
        return total;
    }

    [Fact]
    public void A_moved_renderer_is_left_out_of_its_batch_at_once_and_baked_again_only_once_it_has_settled()
    {
        var still = Box(0.5f, 0.5f);
        var mover = Box(2.5f, 0.5f);
        // Stands in another cell, so the single rebuild at the end shows that only the mover's
        // cell was touched.
        var far = Box(40.5f, 40.5f);
        Frame();
        mover.Transform.LocalPosition += new Vector3(0.25f, 0, 0);
        Frame();
        Assert.False(_batcher.IsBatched(mover));
        Assert.Contains(mover, _batcher.Dynamic);
        Assert.Equal(0, _batcher.RebuiltLastUpdate); // its cell keeps its geometry, drawn without it
        Assert.True(_batcher.IsBatched(still) && _batcher.IsBatched(far));

        // Having moved once after it was batched, it must stay still for longer than a new renderer.
        int settle = SceneBatcher.SettleFor(1);
        Assert.True(settle > SceneBatcher.SettleFrames);
        // The frame that saw the move is not counted. If SettleFor(1) were 60, the next 59 still
        // frames would rebuild nothing and the 60th would bake the mover in.
        Assert.Equal(0, Rebuilds(settle - 1));
        Assert.False(_batcher.IsBatched(mover));
        Frame();
        Assert.True(_batcher.IsBatched(mover));
        Assert.Equal(1, _batcher.RebuiltLastUpdate); // its own cell, with it where it stands now
        Assert.Empty(_batcher.Dynamic);
    }

    [Fact]
    public void A_renderer_that_stops_and_goes_waits_longer_each_time_and_one_that_comes_back_rejoins_without_a_rebuild()
    {
        Assert.True(SceneBatcher.SettleFor(2) > SceneBatcher.SettleFor(1) && SceneBatcher.SettleFor(3) > SceneBatcher.SettleFor(2));

        var r = Box(2.5f, 0.5f);
        var neighbour = Box(4.5f, 0.5f);
        Frame();
        var home = r.Transform.LocalPosition;
        r.Transform.LocalPosition = home + new Vector3(1, 0, 0);
        // Five frames are too few to settle, so the cell still holds the geometry baked at home.
        // Going back there makes that geometry right again, and no rebuild is needed.
        int rebuilds = Rebuilds(5);
        r.Transform.LocalPosition = home;
        rebuilds += Rebuilds(1);
        Assert.True(_batcher.IsBatched(r));
        Assert.Empty(_batcher.Dynamic);

        // Hidden and shown again, as scenery is when a building covers it and moves on.
        r.SceneObject.SetActive(false);
        rebuilds += Rebuilds(3);
        Assert.False(_batcher.IsBatched(r));
        // A hidden renderer is in neither list: it is left out of the batch and is not drawn
        // singly either.
        Assert.DoesNotContain(r, _batcher.Dynamic);
        r.SceneObject.SetActive(true);
        rebuilds += Rebuilds(1);
        Assert.True(_batcher.IsBatched(r));
        Assert.Equal(0, rebuilds);

        // Hidden for good: once that has lasted, the cell is rebuilt without it.
        r.SceneObject.SetActive(false);
        // The first of these frames is the one that notices the hiding, so the rebuild falls on
        // the frame after them. The wait is still SettleFor(1): the earlier trip and the short
        // hiding, which ended without a rebuild, have not lengthened it.
        Assert.Equal(0, Rebuilds(SceneBatcher.SettleFor(1)));
        Assert.Equal(1, Rebuilds(1));
        Assert.False(_batcher.IsInBatch(r));
        // IsBatched was false from the moment of hiding. Only the rebuild takes the renderer out
        // of the cell's member count.
        Assert.Equal(1, _batcher.Cells.Single().MemberCount);
        Assert.True(_batcher.IsBatched(neighbour));
    }

    [Fact]
    public void A_new_colour_or_shading_is_written_into_the_batch_in_place_and_a_new_texture_takes_the_renderer_out()
    {
        var shared = new Material("Shared", new Color(0, 0, 1));
        var r = Box(0.5f, 0.5f, shared);
        Frame();
        // This reference is kept across the next frames. The checks on it hold only because
        // colours and normals are written into the same part; a rebuild could leave it stale.
        var part = Assert.Single(_batcher.Cells.Single().Parts);
        Assert.All(part.Normals, n => Assert.InRange(n.Length(), 0.98f, 1.02f)); // packed into bytes

        // The material is changed, not the renderer, so the batcher has to notice changes made
        // through a shared material.
        shared.Color = Color.White;
        shared.Unlit = true;
        Frame();
        Assert.True(_batcher.IsBatched(r));
        Assert.Equal(0, _batcher.RebuiltLastUpdate);
        Assert.Same(_batcher.Cells.Single(), Assert.Single(_batcher.Recoloured));
        Assert.All(part.Colors, c => Assert.Equal(SceneBatcher.Pack(Color.White), c));
        Assert.All(part.Normals, n => Assert.Equal(Vector3.Zero, n)); // unlit

        // Colour and shading are stored per vertex, but the texture belongs to the part's group. A
        // new one cannot be written in place, so the renderer is drawn singly until its cell is
        // rebuilt.
        r.Material = new Material("Painted", Color.White) { Texture = "painted.png" };
        Frame();
        Assert.False(_batcher.IsBatched(r));
        Assert.Contains(r, _batcher.Dynamic);
        Assert.Equal(0, _batcher.RebuiltLastUpdate);
        // SettleFrames is enough here. A renderer that had moved would need the longer
        // SettleFor(1).
        Frame(SceneBatcher.SettleFrames);
        Assert.True(_batcher.IsBatched(r));
        Assert.Equal("painted.png", Assert.Single(_batcher.Cells.Single().Parts).Group.Texture);
    }

    [Fact]
    public void Hidden_destroyed_see_through_sorted_and_non_static_renderers_stay_out_of_batches()
    {
        var hidden = Box(0.5f, 0.5f);
        var destroyed = Box(1.5f, 0.5f);
        var glass = Box(2.5f, 0.5f, new Material("Glass", new Color(1, 1, 1, 0.5f)));
        var sorted = Box(3.5f, 0.5f);
        sorted.SortingOrder = 1000;
        var moving = Box(4.5f, 0.5f);
        moving.Static = false;
        var kept = Box(5.5f, 0.5f);
        hidden.SceneObject.SetActive(false);
        SceneObject.Destroy(destroyed.SceneObject);
        Frame();
        // The comparison includes order: Dynamic lists these three as they were created. The
        // hidden and the destroyed renderer are missing from it as well as from the batch.
        Assert.Equal(new[] { glass, sorted, moving }, _batcher.Dynamic);
        Assert.Equal(1, _batcher.BatchedCount);
        Assert.True(_batcher.IsBatched(kept));

        // The last member of a cell leaving empties it away.
        SceneObject.Destroy(kept.SceneObject);
        // One frame is enough here, whereas a hidden member keeps its place in the cell until the
        // settling wait is over.
        Frame();
        Assert.Empty(_batcher.Cells);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)] // a mirrored object: its own mirror cancels the conversion's
    public void Batched_triangles_are_front_faces_for_the_library_and_lie_in_its_space(float mirrorX)
    {
        // Mirroring reverses the winding of a triangle. The conversion to the library's space
        // mirrors once and a negative x scale mirrors again, so the index order has to depend on
        // the sign of the scale for both cases to end up as front faces.
        var r = Box(3.5f, 6.5f, scale: new Vector3(mirrorX * 2f, 1f, 1f));
        r.SceneObject.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        Frame();
        var part = _batcher.Cells.Single().Parts.Single();
        var normals = part.Normals;
        var world = r.Transform.LocalToWorld;
        // The expected corners take the same route as the batch: mesh to world, then world to
        // library space. Positions are matched within a small distance because the two
        // calculations may round differently.
        var expected = Mesh.Cube.Vertices.Select(v => GlSpace.Point(Vector3.Transform(v, world))).ToList();
        Assert.All(part.Positions, p => Assert.Contains(expected, e => Vector3.Distance(e, p) < 1e-4f));
        for (int i = 0; i < part.Indices.Count; i += 3)
        {
            Vector3 a = part.Positions[part.Indices[i]], b = part.Positions[part.Indices[i + 1]], c = part.Positions[part.Indices[i + 2]];
            // Counter-clockwise seen from outside: the library's cross product points along the outward normal,
            // which the last corner carries (it shades the triangle).
            var n = normals[part.Indices[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, $"triangle {i / 3} faces inward");
            // A cube is convex around its position, so the way from its centre to the middle of a
            // triangle points outward, whatever the normal says. This catches a normal and a
            // winding that are both reversed, which the check above would pass.
            var centre = GlSpace.Point(r.Transform.Position);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - centre) > 0, $"normal of triangle {i / 3} points inward");
        }
    }

    [Fact]
    public void Runs_facing_away_from_the_eye_are_skipped()
    {
        Box(0.5f, 0.5f);
        Frame();
        var part = _batcher.Cells.Single().Parts.Single();
        // The run is looked up by its axis, so the test does not depend on the order of the runs.
        // Single throws if no run or more than one has that axis.
        int Bottom = Enumerable.Range(0, BatchPart.Runs).Single(i => BatchPart.RunAxis(i) == -Vector3.UnitY);
        int Top = Enumerable.Range(0, BatchPart.Runs).Single(i => BatchPart.RunAxis(i) == Vector3.UnitY);
        var above = GlSpace.Point(new Vector3(0.5f, 10, -5));
        var below = GlSpace.Point(new Vector3(0.5f, -10, -5));
        Assert.True(part.RunMayFace(Top, above) && !part.RunMayFace(Bottom, above));
        Assert.True(part.RunMayFace(Bottom, below) && !part.RunMayFace(Top, below));
        // From above and in front of the box (engine -z), only its top and its front can face the eye.
        int facing = Enumerable.Range(0, BatchPart.Runs).Count(run => part.RunMayFace(run, above));
        // The eye has the same x as the centre of the box, so it lies behind the planes of both x
        // sides. Moved far enough sideways, it would see a third face.
        Assert.Equal(2, facing);
        // The runs together cover the whole index list, so no triangle is left outside them and
        // lost when drawing goes run by run.
        Assert.Equal(Mesh.Cube.Indices.Length, part.RunRanges.Sum(x => x.count));
    }

    [Theory]
    [InlineData(3.1f, 6f, -4f)]
    [InlineData(1.4f, 3f, 9f)]
    [InlineData(6.9f, -1f, 2f)]
    public void The_facing_stretch_of_each_run_holds_exactly_the_triangles_that_face_the_eye_and_no_skipped_group_holds_one(float x, float y, float z)
    {
        // A row of boxes, turned a quarter and mirrored too: the eye stands among them, so every axis run has
        // triangles on both sides of it.
        for (int i = 0; i < 6; i++)
        {
            // The six boxes stand at x 0.6 to 6.6, with z switching between 0.6 and 2.1 and height
            // scales from 0.5 to 2. Their faces therefore lie in many different planes along each
            // axis.
            var r = Box(0.6f + i * 1.2f, 0.6f + i % 2 * 1.5f, scale: new Vector3(i == 3 ? -1f : 1f, 0.5f + i * 0.3f, 1f));
            r.SceneObject.Transform.LocalEulerAngles = new Vector3(0, 90 * (i % 3), 0);
        }
        // And round and turned shapes, whose faces lie along no axis.
        var ball = Box(2.5f, 5.5f);
        ball.Mesh = Mesh.Sphere;
        var turned = Box(5.5f, 5.5f);
        turned.SceneObject.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        Frame();
        // Six boxes, the ball and the turned box make eight members, which must share one cell
        // and, having one material, one part.
        var part = _batcher.Cells.Single(c => c.MemberCount == 8).Parts.Single();
        var eye = GlSpace.Point(new Vector3(x, y, z));
        var idx = part.Indices;
        for (int run = 0; run < BatchPart.Runs; run++)
        {
            var (start, count) = part.RunRanges[run];
            // Triangles in an axis run share a normal, so facing the eye depends only on where
            // their plane lies along the axis. With planes at 1, 2 and 3 facing up the axis and
            // the eye at 2.5, the first two face it. One stretch can hold exactly those only if
            // the run is ordered by plane.
            var (fStart, fCount) = part.FacingRange(run, eye);
            Assert.InRange(fStart, start, start + count);
            Assert.InRange(fStart + fCount, start, start + count);
            if (run == BatchPart.OtherRun)
            {
                // Whole direction groups are skipped, and none that holds a triangle facing the eye.
                Assert.Equal(count, part.OtherGroups.Sum(g => g.Count));
                // The check goes one way: a skipped group must hold no facing triangle, while a
                // group that is kept may well hold some that face away.
                foreach (var group in part.OtherGroups.Where(g => BatchPart.FacesAway(g, eye)))
                    for (int i = group.Start; i < group.Start + group.Count; i += 3)
                    {
                        Vector3 a = part.Positions[idx[i]], b = part.Positions[idx[i + 1]], c = part.Positions[idx[i + 2]];
                        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) <= 1e-5f, $"triangle at {i} faces the eye but its group is skipped");
                    }
                // Mixed directions leave no single facing stretch, so the exact checks below are
                // for axis runs only.
                continue;
            }
            for (int i = start; i < start + count; i += 3)
            {
                Vector3 a = part.Positions[idx[i]], b = part.Positions[idx[i + 1]], c = part.Positions[idx[i + 2]];
                // The cross product points out of the front face, so a positive dot product with
                // the way to the eye means the front is seen. The small threshold leaves out
                // triangles seen edge-on, where rounding decides the sign.
                bool faces = Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 1e-5f;
                bool sent = i >= fStart && i < fStart + fCount;
                Assert.True(!faces || sent, $"run {run}: triangle at {i} faces the eye but is not sent");
                if (sent) continue;
                Assert.False(faces, $"run {run}: triangle at {i} is skipped but faces the eye");
            }
            // Nothing is sent that faces away, but for triangles in the very plane of the eye.
            for (int i = fStart; i < fStart + fCount; i += 3)
            {
                Vector3 a = part.Positions[idx[i]], b = part.Positions[idx[i + 1]], c = part.Positions[idx[i + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > -1e-3f, $"run {run}: triangle at {i} faces away but is sent");
            }
        }
    }

    [Fact]
    public void Seen_from_the_camera_s_height_the_far_sides_of_round_things_are_skipped_in_whole_groups()
    {
        var ball = Box(4f, 4f);
        ball.Mesh = Mesh.Sphere;
        ball.SceneObject.Transform.LocalScale = new Vector3(2, 2, 2);
        Frame();
        var part = _batcher.Cells.Single().Parts.Single();
        // Where the city's camera stands: above and well in front.
        var eye = GlSpace.Point(new Vector3(4, 31, -26));
        var idx = part.Indices;
        int skipped = 0, facingAway = 0;
        foreach (var group in part.OtherGroups)
        {
            bool away = BatchPart.FacesAway(group, eye);
            for (int i = group.Start; i < group.Start + group.Count; i += 3)
            {
                Vector3 a = part.Positions[idx[i]], b = part.Positions[idx[i + 1]], c = part.Positions[idx[i + 2]];
                bool faces = Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0;
                if (!faces) facingAway++;
                if (away) { skipped++; Assert.False(faces); }
            }
        }
        // A FacesAway that returned false for every group would skip nothing wrongly and still be
        // useless. Asking for at least a third of the triangles facing away rules that out, and
        // leaves room for groups that straddle the edge of the ball.
        Assert.True(skipped >= facingAway / 3, $"only {skipped} of the {facingAway} triangles facing away are skipped");
    }

    [Fact]
    public void A_member_left_out_of_its_batch_has_its_triangles_emptied_and_given_back_in_place()
    {
        var stays = Box(0.5f, 0.5f);
        var mover = Box(2.5f, 0.5f);
        Frame();
        var part = _batcher.Cells.Single().Parts.Single();
        // A copy is needed, since the part's own list is changed in place below.
        var drawn = part.Indices.ToArray();
        // A triangle counts as emptied when its three indices are equal: it has no area and draws
        // nothing, while the index count and the ranges of the runs stay as they were.
        int Empty() => Enumerable.Range(0, part.IndexCount / 3).Count(t => part.Indices[t * 3] == part.Indices[t * 3 + 1] && part.Indices[t * 3] == part.Indices[t * 3 + 2]);
        Assert.Equal(0, Empty());

        var home = mover.Transform.LocalPosition;
        // The move is straight up, so the ground position, and with it the cell, stays the same.
        mover.Transform.LocalPosition = home + new Vector3(0, 1, 0);
        Frame();
        Assert.Equal(0, _batcher.RebuiltLastUpdate);
        Assert.Contains(_batcher.Cells.Single(), _batcher.Recoloured); // the GPU copy of the indices follows
        Assert.Equal(Mesh.Cube.TriangleCount, Empty());

        mover.Transform.LocalPosition = home;
        Frame();
        Assert.Equal(0, _batcher.RebuiltLastUpdate);
        // The indices come back in their old order too, so run and group ranges that refer to
        // positions in the list still fit.
        Assert.Equal(drawn, part.Indices.ToArray());
        Assert.True(_batcher.IsBatched(stays) && _batcher.IsBatched(mover));
    }

    public void Dispose()
    {
        // The host goes before the directory it was given. A failed deletion is ignored, so
        // leftover files do not fail a test.
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
