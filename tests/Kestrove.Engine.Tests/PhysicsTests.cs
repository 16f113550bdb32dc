/*
 * Checks ray casts against box colliders: which box is hit, at what distance, and how layers,
 * activity and movement change the answer. Most cases place unit boxes on the z axis and cast from
 * the origin along it, so a box centred at z is entered at z - 0.5. A layer mask made in the
 * constructor limits these casts to the boxes meant for them. Cases about change cast once before
 * and once after it, so that an answer kept from the first cast would show up as wrong.
 */
using System.Numerics;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.Tests;

public class PhysicsTests : EngineTest
{
    private const int HitSlot = 9, OtherSlot = 10;
    private readonly int _hitMask;

    /// <summary>
    /// xUnit creates a new instance for every case, so this runs before each one. The layers must
    /// be defined before the mask is read, because an unknown name yields a mask of 0, which hits
    /// nothing.
    /// </summary>
    public PhysicsTests()
    {
        Layers.Define(HitSlot, "TestHit");
        Layers.Define(OtherSlot, "TestOther");
        _hitMask = Layers.GetMask("TestHit");
    }

    /// <summary>
    /// A turn or scale left null keeps the transform's default. The collider's own size is not set
    /// here, and its default makes a cube of side 1.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, int layer = HitSlot, Vector3? euler = null, Vector3? scale = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        if (scale is { } s) o.Transform.LocalScale = s;
        return o.AddComponent<BoxCollider>();
    }

    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void Ray_hits_the_nearer_box_and_ignores_unmasked_layers()
    {
        Box("far", new Vector3(0, 0, 10));
        // Created after the farther box, so a cast that simply returned the first box made would
        // fail.
        var near = Box("near", new Vector3(0, 0, 5));
        Box("nearest-other-layer", new Vector3(0, 0, 2), OtherSlot);
        Assert.True(Physics.Raycast(AlongZ, out var hit, 100, _hitMask));
        Assert.Same(near.SceneObject, hit.SceneObject);
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        // With the origin at zero and a direction of length 1, the point's z equals the distance.
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);

        Assert.True(Physics.Raycast(AlongZ, out hit, 100, Layers.GetMask("TestHit", "TestOther")));
        Assert.Equal("nearest-other-layer", hit.SceneObject.Name);
        Assert.False(Physics.Raycast(AlongZ, out _, 100, 0));
    }

    /// <summary>
    /// The limit is inclusive: the box at z 5 has its face at 4.5, so a reach of 4.5 hits and 4.49
    /// falls short.
    /// </summary>
    [Theory]
    [InlineData(4.5f, true)]
    [InlineData(4.49f, false)]
    [InlineData(1000f, true)]
    public void Max_distance_limits_the_reach(float maxDistance, bool hits)
    {
        Box("b", new Vector3(0, 0, 5));
        Assert.Equal(hits, Physics.Raycast(AlongZ, out _, maxDistance, _hitMask));
    }

    public enum Hidden { ObjectInactive, ParentInactive, ColliderDisabled, Destroyed, BehindTheOrigin }

    [Theory]
    [InlineData(Hidden.ObjectInactive)]
    [InlineData(Hidden.ParentInactive)]
    [InlineData(Hidden.ColliderDisabled)]
    [InlineData(Hidden.Destroyed)]
    [InlineData(Hidden.BehindTheOrigin)]
    public void Boxes_that_cannot_be_seen_are_not_hit(Hidden how)
    {
        // The box behind shows that the ray passes through the hidden one, rather than just
        // failing to report it.
        var back = Box("back", new Vector3(0, 0, 20));
        var front = Box("front", new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(AlongZ, out var hit, 100, _hitMask));
        Assert.Same(front, hit.Collider);
        switch (how)
        {
            case Hidden.ObjectInactive: front.SceneObject.SetActive(false); break;
            case Hidden.ParentInactive:
                var parent = new SceneObject("parent");
                // Keeping the world position leaves the box on the ray, so only the inactive
                // parent can explain the miss.
                front.SceneObject.SetParent(parent, worldPositionStays: true);
                parent.SetActive(false);
                break;
            case Hidden.ColliderDisabled: front.Enabled = false; break;
            // The only case that runs a frame between the change and the second cast.
            case Hidden.Destroyed: SceneObject.Destroy(front.SceneObject); Host.Step(); break;
            case Hidden.BehindTheOrigin: front.Transform.Position = new Vector3(0, 0, -5); break;
        }
        Assert.True(Physics.Raycast(AlongZ, out hit, 100, _hitMask));
        Assert.Same(back, hit.Collider);
    }

    public static IEnumerable<object[]> TurnedBoxes()
    {
        // A box 4 long (x), 1 high, 1 deep, turned about y, with its centre on the ray 10 units away.
        // Ray along +z from the origin: entry depth = 10 - half the box's extent along z at x = 0.
        yield return new object[] { 0f, new Vector3(4, 1, 1), 9.5f };
        yield return new object[] { 90f, new Vector3(4, 1, 1), 8f };
        yield return new object[] { 45f, new Vector3(4, 1, 1), 10f - MathF.Sqrt(2) / 2f };
        // The ray crosses the 1 deep box at a slant, so half the depth is divided by the cosine of
        // the turn: 0.5 / 0.866 = 0.577, and the entry is at 9.423.
        yield return new object[] { 30f, new Vector3(4, 1, 1), 10f - 0.5f / MathF.Cos(30 * Angles.Deg2Rad) };
        // Length 6 lies along x after the turn, so the ray meets only the depth of 1.
        yield return new object[] { 90f, new Vector3(1, 1, 6), 9.5f };
    }

    [Theory]
    [MemberData(nameof(TurnedBoxes))]
    public void Turned_and_scaled_boxes_are_hit_exactly(float yaw, Vector3 scale, float expected)
    {
        Box("b", new Vector3(0, 0, 10), euler: new Vector3(0, yaw, 0), scale: scale);
        Assert.True(Physics.Raycast(AlongZ, out var hit, 100, _hitMask));
        Assert.Equal(expected, hit.Distance, 4);
    }

    [Theory]
    // A unit box turned by 45 degrees is a diamond whose world box is 1.414 wide. Rays along (1, 0, -1)
    // through (c/2, 0, c/2) cross its world box for |c| < 1.414 but the box only for |c| < 0.707.
    [InlineData(1.3f, false)]
    [InlineData(0.8f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0f, true)]
    public void Ray_past_the_corner_of_a_turned_box_misses_it_though_it_crosses_its_world_box(float c, bool hits)
    {
        Box("b", Vector3.Zero, euler: new Vector3(0, 45, 0));
        // The foot is the point of the ray nearest the box's centre, c / 1.414 away from it. For c
        // = 0.8 that is 0.566, more than the half side of 0.5, so the ray misses; for c = 0.5 it
        // is 0.354 and it hits.
        var foot = new Vector3(c / 2, 0, c / 2);
        var ray = new Ray(foot + new Vector3(-5, 0, 5), new Vector3(1, 0, -1));
        Assert.Equal(hits, Physics.Raycast(ray, out var hit, 100, _hitMask));
        // The ray starts 7.071 before the foot and enters half a side earlier, at 6.571. The
        // direction has length 1.414, so the distance must be in world units and not in multiples
        // of the direction.
        if (hits)
            Assert.Equal(5f * MathF.Sqrt(2) - 0.5f, hit.Distance, 4); // its edges run along the ray
    }

    [Fact]
    public void Collider_size_and_centre_are_in_the_object_space()
    {
        var c = Box("b", new Vector3(0, 0, 10), scale: new Vector3(1, 1, 2));
        c.Size = new Vector3(1, 1, 3);
        c.Center = new Vector3(0, 0, -1);
        // local z from -2.5 to 0.5, scaled by 2: world z from 5 to 11
        Assert.True(Physics.Raycast(AlongZ, out var hit, 100, _hitMask));
        Assert.Equal(5f, hit.Distance, 4);
        // The middle of 5 and 11 is 8, and the length between them is 6.
        Assert.Equal(new Bounds(new Vector3(0, 0, 8), new Vector3(1, 1, 6)), c.WorldBounds);
    }

    public enum Move { Position, ParentPosition, GrandparentRotation, Scale, Size, Reparent }

    /// <summary>
    /// A unit box at z 4 is entered at 3.5, and a parent moved by 3 puts it at 8, entered at 7.5.
    /// Scale or size 6 gives a half depth of 3, so the entry is at 5 - 3 = 2.
    /// </summary>
    [Theory]
    [InlineData(Move.Position, 3.5f)]
    [InlineData(Move.ParentPosition, 7.5f)]
    [InlineData(Move.GrandparentRotation, 14.5f)]
    [InlineData(Move.Scale, 2f)]
    [InlineData(Move.Size, 2f)]
    [InlineData(Move.Reparent, 14.5f)]
    public void A_box_is_hit_where_it_is_now_after_it_or_anything_above_it_moved(Move how, float expected)
    {
        var grand = new SceneObject("grand");
        var parent = new SceneObject("parent");
        parent.SetParent(grand);
        var box = Box("b", new Vector3(0, 0, 5));
        // Both ancestors are still at the origin, so the box stays at z 5 under its new parent.
        box.SceneObject.SetParent(parent);
        Assert.True(Physics.Raycast(AlongZ, out var hit, 100, _hitMask));
        Assert.Equal(4.5f, hit.Distance, 4);
        switch (how)
        {
            case Move.Position: box.Transform.LocalPosition = new Vector3(0, 0, 4); break;
            case Move.ParentPosition: parent.Transform.LocalPosition = new Vector3(0, 0, 3); break;
            case Move.GrandparentRotation:
                // the box stays at z 5 until the grandparent turns about z 10
                grand.Transform.LocalPosition = new Vector3(0, 0, 10);
                parent.Transform.LocalPosition = new Vector3(0, 0, -10);
                Assert.True(Physics.Raycast(AlongZ, out hit, 100, _hitMask));
                Assert.Equal(4.5f, hit.Distance, 4);
                // The box is 5 in front of the pivot at z 10; half a turn carries it 5 behind, to
                // z 15, entered at 14.5.
                grand.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
                break;
            case Move.Scale: box.Transform.LocalScale = new Vector3(1, 1, 6); break;
            case Move.Size: box.Size = new Vector3(1, 1, 6); break;
            case Move.Reparent:
                var elsewhere = new SceneObject("elsewhere");
                elsewhere.Transform.LocalPosition = new Vector3(0, 0, 10);
                // Without worldPositionStays the local position of 5 is kept and added to the new
                // parent's 10, which gives z 15.
                box.SceneObject.SetParent(elsewhere);
                break;
        }
        Assert.True(Physics.Raycast(AlongZ, out hit, 100, _hitMask));
        Assert.Equal(expected, hit.Distance, 4);
    }

    [Fact]
    public void Layer_change_takes_effect_at_once()
    {
        var box = Box("b", new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(AlongZ, out _, 100, _hitMask));
        box.SceneObject.Layer = OtherSlot;
        // No frame runs between the change and the cast.
        Assert.False(Physics.Raycast(AlongZ, out _, 100, _hitMask));
    }

    [Theory]
    // Rays parallel to a face, starting in the face's plane but far from the box, must miss.
    [InlineData(-0.5f, 10f, -10f, 0f, 0f, 1f, false)]
    [InlineData(0.5f, -3f, -10f, 0f, 0f, 1f, false)]
    [InlineData(10f, 0.5f, 3f, -1f, 0f, 0f, false)]
    // ... and touching the face, they hit it.
    [InlineData(-0.5f, 0f, -10f, 0f, 0f, 1f, true)]
    [InlineData(0.5f, 0.5f, -10f, 0f, 0f, 1f, true)]
    // Straight down onto the middle of the top face.
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, true)]
    public void Axis_aligned_rays_along_the_plane_of_a_face_hit_only_when_they_touch_the_box(
        float ox, float oy, float oz, float dx, float dy, float dz, bool hits)
    {
        // Rays lying exactly in a face's plane need care: a plain slab test divides by the
        // direction component, and 0 / 0 gives NaN. The fifth row runs along an edge of the box
        // and still counts as a hit.
        Box("b", Vector3.Zero);
        Assert.Equal(hits, Physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out _, 100, _hitMask));
    }

    [Fact]
    public void A_box_scaled_to_nothing_is_not_hit_and_does_not_hide_others()
    {
        // The ray at y 0 runs within the plane this box is flattened to, and yet it does not
        // count. A box with scale 0 has no inverse transform to carry the ray into its space. Both
        // boxes are nearer than the one that must be found.
        var flat = Box("flat", new Vector3(0, 0, 3), scale: new Vector3(1, 0, 1));
        var gone = Box("gone", new Vector3(0, 0, 4), scale: Vector3.Zero);
        var behind = Box("behind", new Vector3(0, 0, 8));
        Assert.True(Physics.Raycast(AlongZ, out var hit, 100, _hitMask));
        Assert.Same(behind, hit.Collider);
        Assert.Equal(7.5f, hit.Distance, 4);
        Assert.NotNull(flat);
        Assert.NotNull(gone);
    }

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first()
    {
        Box("c", new Vector3(0, 0, 9));
        Box("a", new Vector3(0, 0, 3));
        Box("x", new Vector3(0, 0, 6), OtherSlot);
        Box("b", new Vector3(0, 0, 6));
        var hits = Physics.RaycastAll(AlongZ, 100, _hitMask);
        // The boxes were created in the order c, a, b, so the result must be sorted by distance.
        // The one on the other layer shares b's place and is left out.
        Assert.Equal(new[] { "a", "b", "c" }, hits.Select(h => h.SceneObject.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => h.Distance));
    }

    [Fact]
    public void A_grid_of_boxes_is_hit_at_the_cell_under_the_ray()
    {
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++)
                Box($"{x},{z}", new Vector3(x, 0.5f, z));
        // The boxes' tops form a surface at y 1, and the target lies on it. The ray comes from
        // above and meets nothing before that point.
        var target = new Vector3(6.3f, 1f, 2.8f);
        var origin = new Vector3(2f, 12f, -6f);
        Assert.True(Physics.Raycast(new Ray(origin, target - origin), out var hit, 1000, _hitMask));
        var p = hit.Point;
        Assert.Equal(1f, p.Y, 4); // the top face
        // Boxes are centred on whole numbers and reach 0.5 each way, so rounding the hit point
        // gives the cell: (6.3, 2.8) belongs to "6,3".
        Assert.Equal($"{(int)MathF.Round(p.X)},{(int)MathF.Round(p.Z)}", hit.SceneObject.Name);
        Assert.Equal(Vector3.Distance(origin, p), hit.Distance, 3);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("TestHit", HitSlot)]
    [InlineData("NoSuchLayer", -1)]
    public void Layers_are_named_slots(string name, int slot)
    {
        Assert.Equal(slot, Layers.NameToLayer(name));
        // The mask has one bit per slot, so slot 5 gives 32 and slot 9 gives 512. An unknown name
        // has slot -1 and must give 0 rather than a shifted bit.
        Assert.Equal(slot < 0 ? 0 : 1 << slot, Layers.GetMask(name));
    }

    [Fact]
    public void A_layer_name_cannot_take_two_slots()
    {
        // The constructor already gave this name to slot 9. Slot 32 is refused because a 32-bit
        // mask ends at bit 31.
        Assert.Throws<ArgumentException>(() => Layers.Define(11, "TestHit"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "TooFar"));
    }

    [Fact]
    public void Boxes_left_after_others_were_destroyed_are_still_hit_and_still_follow_their_moves()
    {
        // Box b1 is at z 2 and b10 at z 20. Removing b1 to b3 and b6 leaves gaps at the start and
        // in the middle, so the remaining boxes must stay matched to their own objects.
        var boxes = Enumerable.Range(1, 10).Select(i => Box("b" + i, new Vector3(0, 0, 2 * i))).ToList();
        foreach (var b in boxes.Take(3)) SceneObject.Destroy(b.SceneObject);
        SceneObject.Destroy(boxes[5].SceneObject);
        Host.Step();
        Assert.True(Physics.Raycast(AlongZ, out var hit, 100, _hitMask));
        Assert.Same(boxes[3], hit.Collider);
        // Index 8 is b9, which moves from z 18 to z 1 and so comes before b4 at z 8.
        boxes[8].Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.True(Physics.Raycast(AlongZ, out hit, 100, _hitMask));
        Assert.Same(boxes[8], hit.Collider);
        Assert.Equal(new[] { "b9", "b4", "b5", "b7", "b8", "b10" }, Physics.RaycastAll(AlongZ, 100, _hitMask).Select(h => h.SceneObject.Name));
        // A box added after the removals must be found too. Its face is at 0.3, just ahead of b9's
        // at 0.5.
        var late = Box("late", new Vector3(0, 0, 0.8f));
        Assert.True(Physics.Raycast(AlongZ, out hit, 100, _hitMask));
        Assert.Same(late, hit.Collider);
    }
}
