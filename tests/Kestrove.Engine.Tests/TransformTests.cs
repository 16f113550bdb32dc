/*
 * Pins down how Transform and Angles place objects: the direction and order of Euler rotations,
 * the composing of local values into world values along the parent chain, and the refreshing of
 * cached world values. Most expected vectors follow from one convention, that a turn of 90 about y
 * takes +Z to +X. Pair builds the parent and child that several tests share, and Near does the
 * comparing, since float results rarely match exactly.
 */
using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each component; for
    /// angles it is in degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Attribute arguments cannot be a Vector3, so the rows carry arrays of three floats that are
    /// turned into vectors here.
    /// </summary>
    private static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    /// <summary>
    /// The mixed rows fix the order of the axes. For (90, 0, 90), z first turns +X to +Y, then x
    /// turns +Y to +Z, giving (0, 0, 1); with x first, +X would stay put and z would then take it
    /// to +Y.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 90, 0 }, new float[] { 0, 0, 1 }, new float[] { 1, 0, 0 })]
    [InlineData(new float[] { 0, 90, 0 }, new float[] { 1, 0, 0 }, new float[] { 0, 0, -1 })]
    [InlineData(new float[] { 0, -90, 0 }, new float[] { 0, 0, 1 }, new float[] { -1, 0, 0 })]
    [InlineData(new float[] { 0, 270, 0 }, new float[] { 0, 0, 1 }, new float[] { -1, 0, 0 })]
    [InlineData(new float[] { 0, 180, 0 }, new float[] { 0, 0, 1 }, new float[] { 0, 0, -1 })]
    [InlineData(new float[] { 90, 0, 0 }, new float[] { 0, 0, 1 }, new float[] { 0, -1, 0 })]
    [InlineData(new float[] { 0, 0, 90 }, new float[] { 1, 0, 0 }, new float[] { 0, 1, 0 })]
    // z is applied first, then x, then y
    [InlineData(new float[] { 90, 90, 0 }, new float[] { 0, 0, 1 }, new float[] { 0, -1, 0 })]
    [InlineData(new float[] { 90, 0, 90 }, new float[] { 1, 0, 0 }, new float[] { 0, 0, 1 })]
    [InlineData(new float[] { 0, 90, 90 }, new float[] { 1, 0, 0 }, new float[] { 0, 1, 0 })]
    [InlineData(new float[] { 45, 90, 0 }, new float[] { 0, 0, 1 }, new float[] { 0.70710677f, -0.70710677f, 0 })]
    public void Euler_angles_turn_directions_the_way_the_world_is_laid_out(float[] euler, float[] input, float[] expected)
    {
        var o = new SceneObject("t");
        o.Transform.LocalEulerAngles = V(euler);
        Near(V(expected), o.Transform.TransformDirection(V(input)));
        // Point and direction agree here because the object sits at the origin with no parent and
        // its scale is untouched.
        Near(V(expected), o.Transform.TransformPoint(V(input)));
        Near(V(expected), Vector3.Transform(V(input), Angles.ToQuaternion(V(euler))));
    }

    [Fact]
    public void Forward_right_and_up_of_an_unrotated_object_are_the_world_axes()
    {
        var t = new SceneObject("t").Transform;
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Euler_angles_survive_a_round_trip_through_a_quaternion()
    {
        // Every mix of these on the three axes, gimbal-locked pitches of 90 and -90 included.
        float[] angles = { 0, 90, 180, 270, -90, 45, 30 };
        // Failures are collected, so one run reports every bad combination of the 343 instead of
        // stopping at the first.
        var wrong = new List<string>();
        foreach (var x in angles)
            foreach (var y in angles)
                foreach (var z in angles)
                {
                    var q = Angles.ToQuaternion(new Vector3(x, y, z));
                    var back = Angles.FromQuaternion(q);
                    var q2 = Angles.ToQuaternion(back);
                    // The range is half open: 0 is allowed and 360 is not.
                    bool inRange = new[] { back.X, back.Y, back.Z }.All(a => a >= 0f && a < 360f);
                    // Rotations are compared, not angles, since at a pitch of 90 or -90 many
                    // triples describe the same turn. The dot product is taken as an absolute
                    // value because q and -q are one rotation; the turned axes check the same
                    // thing independently.
                    bool same = MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f &&
                                new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }.All(d => Vector3.Distance(Vector3.Transform(d, q), Vector3.Transform(d, q2)) < 1e-3f);
                    if (!inRange || !same) wrong.Add($"({x}, {y}, {z}) -> {back}");
                }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Pitch stays within -90 to 90 here, because a larger one has a second spelling: (180, 0, 0)
    /// is the same turn as (0, 180, 180), and a quaternion cannot tell which was meant.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(0, -90, 0)]
    [InlineData(90, 0, 0)]
    [InlineData(-90, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(0, 0, 180)]
    [InlineData(0, 0, -90)]
    [InlineData(30, 120, 45)]
    public void Rotation_set_as_a_quaternion_reads_back_as_the_same_angles_in_0_to_360(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalRotation = Angles.ToQuaternion(new Vector3(x, y, z));
        Near(new Vector3(Angles.Normalize360(x), Angles.Normalize360(y), Angles.Normalize360(z)), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void Local_euler_angles_read_back_exactly_as_set()
    {
        var t = new SceneObject("t").Transform;
        // Angles set directly are kept as given, neither wrapped into 0 to 360 nor passed through
        // a quaternion, which would lose the 400.
        t.LocalEulerAngles = new Vector3(0, -90, 400);
        Assert.Equal(new Vector3(0, -90, 400), t.LocalEulerAngles);
    }

    /// <summary>
    /// The child's world position is worked out as scale, turn, move: (0, 1, 1) doubled is (0, 2,
    /// 2), turned by 90 about y is (2, 2, 0), and moved by 10 along x is (12, 2, 0).
    /// </summary>
    private (Transform parent, Transform child) Pair()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.SetParent(parent.SceneObject);
        child.Transform.LocalPosition = new Vector3(0, 1, 1);
        return (parent, child.Transform);
    }

    [Fact]
    public void World_position_rotation_and_scale_compose_down_the_chain()
    {
        var (parent, child) = Pair();
        child.LocalEulerAngles = new Vector3(0, 90, 0);
        child.LocalScale = new Vector3(1, 3, 1);
        Near(new Vector3(12, 2, 0), child.Position);
        // The turns about y add up, 90 + 90 = 180, and the scales multiply per axis, 2 times (1,
        // 3, 1).
        Near(new Vector3(0, 180, 0), child.EulerAngles, 1e-2f);
        Near(new Vector3(0, 0, -1), child.Forward);
        Near(new Vector3(2, 6, 2), child.LossyScale);
        Near(child.Position, Vector3.Transform(Vector3.Zero, child.LocalToWorld));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        Near(new Vector3(3, 4, 5), child.InverseTransformPoint(child.TransformPoint(new Vector3(3, 4, 5))));
        Near(Vector3.UnitY, child.InverseTransformDirection(child.TransformDirection(Vector3.UnitY)));
    }

    [Fact]
    public void Setting_the_world_position_or_rotation_under_a_parent_sets_the_right_local_values()
    {
        var (_, child) = Pair();
        child.Position = new Vector3(10, 4, 2);
        Near(new Vector3(10, 4, 2), child.Position);
        // Undoes the parent's steps in reverse: less (10, 0, 0) leaves (0, 4, 2), turned back it
        // is (-2, 4, 0), and halved it is (-1, 2, 0).
        Near(new Vector3(-1, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        // To cancel the parent's 90 the child needs -90, which reads back as 270 because it was
        // set through a rotation.
        Near(new Vector3(0, 270, 0), child.LocalEulerAngles, 1e-2f);
        Near(Vector3.UnitZ, child.Forward);
    }

    [Fact]
    public void Cached_world_values_follow_changes_anywhere_above()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        mid.SetParent(root);
        var leaf = new SceneObject("leaf");
        leaf.SetParent(mid);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), leaf.Transform.Position);
        _ = mid.Transform.Position; // mid clean, leaf clean
        root.Transform.LocalPosition = new Vector3(0, 5, 0);
        // This read refreshes mid but not leaf. A scheme that stops marking descendants at an
        // object already stale, or trusts a clean parent, could then leave leaf with an old
        // position.
        _ = mid.Transform.Position; // mid clean again, leaf still stale
        root.Transform.LocalPosition = new Vector3(0, 7, 0);
        Near(new Vector3(1, 7, 0), leaf.Transform.Position);
        long stamp = leaf.Transform.Stamp;
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The stamp is read before the position, so it has to reflect the change above on its own,
        // without a position query to refresh it first.
        Assert.NotEqual(stamp, leaf.Transform.Stamp);
        Near(new Vector3(0, 7, -1), leaf.Transform.Position);

        var other = new SceneObject("other");
        other.Transform.LocalPosition = new Vector3(100, 0, 0);
        // Without worldPositionStays the local values are kept, so leaf moves along with its new
        // ancestor to 100 + 1.
        mid.SetParent(other);
        Near(new Vector3(101, 0, 0), leaf.Transform.Position);
    }

    [Fact]
    public void Reparenting_can_keep_the_world_position_and_rotation()
    {
        var (parent, child) = Pair();
        var world = child.Position;
        var other = new SceneObject("other");
        other.Transform.LocalPosition = new Vector3(-3, 1, 0);
        other.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // The world rotation of 90 is kept under a parent turned by 45, so the local angle becomes
        // 90 - 45 = 45.
        child.SceneObject.SetParent(other, worldPositionStays: true);
        Near(world, child.Position);
        Near(new Vector3(0, 90, 0), child.EulerAngles, 1e-2f);
        Near(new Vector3(0, 45, 0), child.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void Translate_moves_along_own_axes_or_world_axes()
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        // Own axes are the default: the object's forward points along world +X after the turn, so
        // the step lands on x. The same step with Space.World adds to z instead.
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.Position);
    }

    /// <summary>
    /// Values a hair below 360 must come out as 0: -0.0001 would otherwise wrap to 359.9999. The
    /// comparison is to four decimals.
    /// </summary>
    [Theory]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    [InlineData(-0.0001f, 0f)]
    [InlineData(359.9996f, 0f)]
    [InlineData(12.5f, 12.5f)]
    public void Angles_normalise_into_0_to_360(float input, float expected) =>
        Assert.Equal(expected, Angles.Normalize360(input), 4);

    /// <summary>
    /// Halves go to the even side, so 1.5 and 2.5 both give 2; rounding away from zero would make
    /// the latter 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.6f, 3)]
    public void Nearest_integer_takes_halves_to_the_even_neighbour(float v, int expected) =>
        Assert.Equal(expected, Angles.RoundToInt(v));
}
