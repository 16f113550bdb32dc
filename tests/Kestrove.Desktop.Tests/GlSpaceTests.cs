/*
 * Checks that a point converted by GlSpace lands on the same window pixel for the drawing library
 * as for the engine's own camera. Each test builds scene objects in a headless host made by the
 * constructor, then compares two routes to one result: the engine's maths, and GlSpace followed by
 * Raylib's or Raymath's. No window is opened, since the projections compared are pure arithmetic.
 */
using System.Numerics;
using Kestrove.Desktop.Rendering;
using Raylib_cs;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Camera = Kestrove.Engine.Drawing.Camera;

namespace Kestrove.Desktop.Tests;

/// <summary>
/// The engine's world is left-handed, the graphics library's right-handed: these pin down the one
/// conversion, using the library's own projection (the one its 3D mode draws with).
/// </summary>
public sealed class GlSpaceTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kestrove-gl-").FullName;
    private readonly HeadlessHost _host;

    public GlSpaceTests()
    {
        // The host takes the same W and H that Drawn passes to the library; with different sizes
        // the two pixel positions could not be compared.
        _host = new HeadlessHost(new RuntimeOptions { DataDirectory = _dataDir, LogToConsole = false, ScreenWidth = W, ScreenHeight = H });
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("Cam");
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    /// <summary>Where the library draws an engine point, in window pixels (top-left origin).</summary>
    private static Vector2 Drawn(Camera cam, Vector3 engineWorld) => Raylib.GetWorldToScreenEx(GlSpace.Point(engineWorld), GlSpace.Camera(cam), W, H);

    [Fact]
    public void Looking_along_plus_z_plus_x_is_right_plus_y_is_up_and_plus_z_is_away()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var right = Drawn(cam, new Vector3(1, 0, 5));
        var left = Drawn(cam, new Vector3(-1, 0, 5));
        var up = Drawn(cam, new Vector3(0, 1, 5));
        var farther = Drawn(cam, new Vector3(1, 0, 10));
        Assert.True(right.X > W / 2f && left.X < W / 2f, $"right {right}, left {left}");
        Assert.True(up.Y < H / 2f, $"up {up}");
        // Farther along +z, the same sideways offset shrinks towards the middle.
        Assert.True(farther.X > W / 2f && farther.X < right.X, $"farther {farther}, nearer {right}");
        // A point behind the camera in the engine stays behind it once converted.
        var glCam = GlSpace.Camera(cam);
        // The dot product with the viewing direction is positive in front of the camera and
        // negative behind it, so a conversion that flipped only the point or only the camera would
        // swap the signs.
        Assert.True(Vector3.Dot(GlSpace.Point(new Vector3(0, 0, 5)) - glCam.Position, glCam.Target - glCam.Position) > 0);
        Assert.True(Vector3.Dot(GlSpace.Point(new Vector3(0, 0, -5)) - glCam.Position, glCam.Target - glCam.Position) < 0);
    }

    public static TheoryData<Vector3, Vector3> Cameras => new()
    {
        { new Vector3(25, 40, -12), new Vector3(52, 0, 0) },
        { new Vector3(-3, 12, 8), new Vector3(35, 120, 0) },
        { new Vector3(5, 2, 5), new Vector3(-10, 250, 15) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void What_the_engine_picks_is_where_the_library_draws(Vector3 position, Vector3 euler)
    {
        var cam = MakeCamera(position, euler);
        // The last point is 10 units ahead of the camera and 3 to its right, so each camera has
        // one to compare even when the fixed points lie behind it and are skipped.
        foreach (var p in new[] { new Vector3(10, 0, 20), new Vector3(30, 2, 15), new Vector3(25, 0, 25), position + cam.Transform.Forward * 10 + cam.Transform.Right * 3 })
        {
            var engine = cam.WorldToScreenPoint(p);
            if (engine.Z <= 0) continue;
            var drawn = Drawn(cam, p);
            // Engine screen y counts up from the bottom and the library's counts down from the
            // top, so an engine y of 700 is drawn at 720 - 700 = 20.
            Assert.True(Vector2.Distance(new Vector2(engine.X, H - engine.Y), drawn) < 0.5f, $"{p}: engine {engine}, drawn {drawn}");
        }
    }

    [Fact]
    public void Model_matrix_puts_a_transformed_point_where_the_engine_has_it()
    {
        var o = new SceneObject("Thing");
        o.Transform.LocalPosition = new Vector3(3, 1, 7);
        o.Transform.LocalEulerAngles = new Vector3(10, 90, 0);
        // Unequal scales, a turn about two axes and an offset make a wrong multiplication order or
        // a transposed matrix show up in the result.
        o.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var local = new Vector3(0.3f, -0.2f, 0.5f);
        var model = GlSpace.ModelMatrix(o.Transform.LocalToWorld);
        var viaLibrary = Raymath.Vector3Transform(local, model);
        var expected = GlSpace.Point(o.Transform.TransformPoint(local));
        Assert.True(Vector3.Distance(expected, viaLibrary) < 1e-4f, $"{expected} vs {viaLibrary}");
    }

    public void Dispose()
    {
        _host.Dispose();
        // A directory that is still in use is left behind rather than failing a test that passed.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
