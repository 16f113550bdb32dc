/*
 * Checks the camera's projection, the rays it casts back into the world, the choice of main camera
 * and tapping through a screen point. MakeCamera places a camera in the current world, and the
 * tests then go from world to screen, from screen to ray, or both ways round. Screen positions are
 * in pixels from the bottom left with y up, and the third component is depth along the view
 * direction.
 */
using System.Numerics;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.Tests;

public class CameraTests : EngineTest
{
    /// <summary>
    /// Marks the camera as main, so code that goes through Camera.Main or the host finds it ahead
    /// of an unmarked one.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject("Camera");
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.IsMain = true;
        return cam;
    }

    /// <summary>
    /// Takes away the part of the offset that lies along the ray and measures the rest. The
    /// direction must have length 1, and a point behind the origin is measured against the line
    /// extended backwards.
    /// </summary>
    private static float DistanceToRay(Ray ray, Vector3 p)
    {
        var v = p - ray.Origin;
        return (v - ray.Direction * Vector3.Dot(v, ray.Direction)).Length();
    }

    /// <summary>
    /// Pairs three cameras with four points, twelve cases. A new point must lie in front of all
    /// three cameras, or the depth check fails.
    /// </summary>
    public static IEnumerable<object[]> Views()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(5, 0, 5), new Vector3(-7, 2, 12), new Vector3(20, -1, 30) };
        var cameras = new (Vector3 pos, Vector3 euler, float fov)[]
        {
            (new Vector3(0, 10, -10), new Vector3(45, 0, 0), 60f),
            (new Vector3(3, 25, -15), new Vector3(50, 20, 0), 40f),
            (new Vector3(-5, 8, -20), new Vector3(20, -10, 5), 75f),
        };
        foreach (var c in cameras)
            foreach (var p in points)
                yield return new object[] { c.pos, c.euler, c.fov, p };
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void World_to_screen_and_screen_to_ray_are_each_others_inverse(Vector3 camPos, Vector3 camEuler, float fov, Vector3 world)
    {
        var cam = MakeCamera(camPos, camEuler, fov);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, "the point is in front of the camera");
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The allowed error grows with distance, since a small error in the ray's angle moves it
        // further off the farther the point is.
        Assert.True(DistanceToRay(ray, world) < 1e-3f * Vector3.Distance(camPos, world));
        // Depth is the distance along the forward axis, not the straight-line distance to the
        // point.
        Assert.Equal(screen.Z, Vector3.Dot(world - camPos, cam.Transform.Forward), 3);
        // A different point on the same ray must land on the same pixel.
        var back = cam.WorldToScreenPoint(ray.GetPoint(3f));
        Assert.Equal(screen.X, back.X, 1);
        Assert.Equal(screen.Y, back.Y, 1);
    }

    [Fact]
    public void Screen_origin_is_bottom_left_with_y_up()
    {
        // Fixes the size so that the centre is 400, 300 and the aspect ratio is 4:3.
        World.Screen.Resize(800, 600);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(400f, centre.X, 2);
        Assert.Equal(300f, centre.Y, 2);
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(upRight.X > 400 && upRight.Y > 300, upRight.ToString());
        // the top edge of the screen is half the field of view above the view direction
        var top = cam.ScreenPointToRay(new Vector2(400, 600)).Direction;
        // The field of view is vertical: 60 degrees puts the top edge 30 degrees above the centre.
        Assert.Equal(30f, MathF.Atan2(top.Y, top.Z) * Angles.Rad2Deg, 2);
        var right = cam.ScreenPointToRay(new Vector2(800, 300)).Direction;
        // Sideways the tangent is scaled by width over height: 0.577 * 1.333 is about 0.770.
        Assert.Equal(MathF.Tan(30 * Angles.Deg2Rad) * 800f / 600f, right.X / right.Z, 4);
        var corner = cam.ScreenPointToRay(Vector2.Zero).Direction;
        Assert.True(corner.X < 0 && corner.Y < 0 && corner.Z > 0, corner.ToString());
    }

    [Fact]
    public void Centre_of_the_screen_looks_along_the_camera_forward()
    {
        var cam = MakeCamera(new Vector3(3, 25, -15), new Vector3(50, 20, 0));
        var ray = cam.ScreenPointToRay(new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f));
        Assert.True(Vector3.Distance(cam.Transform.Forward, ray.Direction) < 1e-5f);
        Assert.Equal(cam.Transform.Position, ray.Origin);
    }

    [Fact]
    public void Point_behind_the_camera_has_negative_depth()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);
    }

    [Fact]
    public void Main_camera_is_the_marked_one_else_the_first_active_one()
    {
        var plain = new SceneObject("plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main);
        var marked = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(marked, Camera.Main);
        // An inactive camera loses its claim even though it is still marked as main.
        marked.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
    }

    [Fact]
    public void Host_screen_point_of_a_world_point_taps_the_object_there()
    {
        Layers.Define(12, "TestTap");
        MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var box = new SceneObject("box") { Layer = 12 };
        // The box is centred at y = 0.5 and one unit high, so the point tapped at y = 1 lies on
        // its top face.
        box.Transform.LocalPosition = new Vector3(2, 0.5f, 3);
        box.AddComponent<BoxCollider>();
        var screen = Host.ScreenPointOf(new Vector3(2, 1, 3));
        Assert.True(Physics.Raycast(Camera.Main!.ScreenPointToRay(screen), out var hit, 1000, Layers.GetMask("TestTap")));
        Assert.Same(box, hit.SceneObject);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 3), hit.Point) < 1e-3f);
    }
}
