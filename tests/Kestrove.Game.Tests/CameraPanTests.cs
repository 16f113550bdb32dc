/*
 * Checks how the city camera pans, glides and zooms, and how the camera controllers a scene can
 * carry react to gestures. The first class drives the city scene with pointer and wheel input,
 * steps the host frame by frame, and compares rig position, pan events and grid visibility with
 * expected values. The second class builds its own small scenes on a headless host, then either
 * drags across a ground box or reports two-finger gestures directly. Input or a glide request is
 * followed by a step before its effect on the camera is read, so the order of calls and the number
 * of frames matter.
 */
using System.Numerics;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.input;

namespace Kestrove.Game.Tests;

public class CameraPanTests : CityInputTest
{
    /// <summary>
    /// Looked up on each access instead of being stored, so a test gets the current instance, and a
    /// scene without one fails with a clear message rather than a null reference.
    /// </summary>
    private ScenePanManager Pan => ScenePanManager.Instance ?? throw new InvalidOperationException("no pan manager");

    /// <summary>Presses on bare ground and moves the finger in one frame to a point the given ground distance away.</summary>
    private Vector2 PressAndMoveOnGround(float groundDistance)
    {
        // The distance is laid off along world X from the ground point under the press, then
        // turned back into a screen point, so the caller works in ground units whatever the zoom.
        // The step between press and move puts them in separate frames. The returned screen point
        // lets the caller carry on from where the finger is.
        var from = OnGround(8, 34);
        var start = GroundUnder(from);
        Host.Press(from);
        Host.Step();
        var to = Host.ScreenPointOf(start + new Vector3(groundDistance, 0, 0));
        Host.Move(to);
        Host.Step();
        return to;
    }

    [Fact]
    public void A_press_pans_only_once_the_finger_has_moved_one_unit_on_the_ground_and_the_first_step_moves_nothing()
    {
        var rig = Rig.Position;
        var to = PressAndMoveOnGround(0.9f);
        // 0.9 stays under the one-unit threshold, so no gesture is reported. The further 0.2 below
        // brings the total to 1.1 from the press point and starts the pan.
        Assert.Empty(Gestures.Seen);
        Assert.False(Events.isPanningScene);

        Host.Move(Host.ScreenPointOf(GroundUnder(to) + new Vector3(0.2f, 0, 0)));
        Host.Step();
        Assert.Equal("ScenePanStart ScenePan", Gestures.Folded());
        // Start and first pan share one event object, and its point is what prevPanPoint holds.
        // Grabbed point and finger point are therefore equal, the pull between them is zero, and
        // the rig stays put.
        Assert.Same(Gestures.Seen[0].evt, Gestures.Seen[1].evt);
        Assert.Equal(Gestures.Seen[0].evt!.point, Pan.prevPanPoint);
        Assert.True(Events.isPanningScene);

        // The grabbed point is where the finger is: nothing to pull back, even over the next still frames.
        Host.Step(5);
        Assert.True(Vector3.Distance(rig, Rig.Position) < 1e-3f);
    }

    [Fact]
    public void The_rig_follows_the_finger_at_once_in_part_and_keeps_easing_until_the_grabbed_point_is_under_it_again()
    {
        var rig = Rig.Position;
        var from = OnGround(8, 34);
        Host.Press(from);
        Host.Step();
        Host.Move(from + new Vector2(40, 0));
        Host.Step(); // the first pan step: the grabbed point
        Assert.True(Events.isPanningScene);
        var grabbed = Pan.prevPanPoint;

        // A quick flick to the right: the rig moves the other way, part of the way in the same frame.
        var finger = from + new Vector2(220, -40);
        Host.Move(finger);
        Host.Step();
        // The pull is the grabbed ground point minus the ground point the latest event reports.
        // The finger went right, so X is negative. One frame applies panSpeed times this pull. The
        // position taken at the top of the test still serves as the base because the first pan
        // step moved nothing.
        var delta = grabbed - Gestures.Seen[^1].evt!.point;
        Assert.True(delta.X < -5, "a drag to the right pulls the rig to the left");
        Assert.True(Vector3.Distance(rig + delta * Pan.panSpeed, Rig.Position) < 1e-3f);
        Assert.True(Events.isCamMoving);

        // The finger rests: the rig still eases on, each step measured with the rig where it is now.
        var after = Rig.Position;
        // No input arrives during these seconds, so further movement shows that the pull goes on
        // while a resting finger is held down, not only when it moves.
        Host.RunSeconds(3);
        Assert.True(Rig.Position.X < after.X - 1);
        Assert.True(Flat(GroundUnder(finger), grabbed) < 0.1f, "the grabbed ground point is under the finger again");
        Assert.Equal(0f, Rig.Position.Y, 3);

        Host.Release();
        Host.Step();
        Assert.Equal("ScenePanStart ScenePan ScenePanStop", Gestures.Folded());
        // The stop carries no event, so code handling it must not read a point from it.
        Assert.Null(Gestures.Seen[^1].evt);
        Assert.True(Global.IsInfinity(Events.tapGroundStartPos));
    }

    [Fact]
    public void The_release_that_ends_a_pan_over_a_house_is_neither_a_touch_nor_a_ground_tap()
    {
        var house = PlaceHouse();
        var at = On(house);
        // Off the house quickly enough not to be a long press, and rest there until the rig settles.
        Host.Press(at);
        Host.Step();
        Host.Move(at + new Vector2(120, 0));
        Host.Step();
        Host.RunSeconds(2);
        // Lift the finger over the house where it now is on the screen.
        Host.Move(On(house));
        Host.Release();
        Host.Step();

        // Guards the test itself: if the release had missed the house, the missing touch below
        // would prove nothing.
        Assert.Same(house, Utils.TryGetRaycastHitGameItem(Host.PointerPosition));
        Assert.Equal("ScenePanStart ScenePan ScenePanStop", Gestures.Folded());
        Assert.False(Events.isPanningScene);
        Assert.False(Events.isPanningSceneStarted);
    }

    /// <summary>Whether any cell of the grid shows on the screen.</summary>
    private bool GridInView()
    {
        // Samples every second node in both directions, 26 by 26 points, and stops at the first
        // one on screen. Points with Z of zero or less are skipped, since something behind the
        // camera can still project to coordinates inside the screen. A grid visible only between
        // sampled nodes counts as out of view, which makes the check stricter, not looser.
        var camera = Camera.Main!;
        var screen = Host.Runtime.Screen;
        for (int x = 0; x <= 50; x += 2)
            for (int z = 0; z <= 50; z += 2)
            {
                var p = camera.WorldToScreenPoint(new Kestrove.Game.city.MapNode(x, z).GetPos());
                if (p.Z > 0 && p.X >= 0 && p.X <= screen.Width && p.Y >= 0 && p.Y <= screen.Height) return true;
            }
        return false;
    }

    public static TheoryData<string, Vector2, float> FarPans()
    {
        // Six directions times three zoom settings give 18 cases. Fifty notches is more than the
        // zoom range holds, so the wheel ends at its nearest or farthest stop.
        var cases = new TheoryData<string, Vector2, float>();
        var ways = new (string, Vector2)[]
        {
            ("left", new Vector2(-500, 0)), ("right", new Vector2(500, 0)), ("up", new Vector2(0, 300)), ("down", new Vector2(0, -300)),
            ("up and left", new Vector2(-400, 250)), ("down and right", new Vector2(400, -250)),
        };
        foreach (var (way, drag) in ways)
            foreach (var notches in new[] { 0f, 50f, -50f }) // as the scene starts, closest, farthest
                cases.Add(way, drag, notches);
        return cases;
    }

    [Theory]
    [MemberData(nameof(FarPans))]
    public void However_far_the_player_pans_at_any_zoom_some_of_the_grid_stays_in_view_within_the_rectangle(string way, Vector2 drag, float zoomNotches)
    {
        // The zoom is stepped in before the first drag, so the six pans run at the final distance.
        World.Input.AddScroll(zoomNotches);
        Host.Step();
        var middle = new Vector2(640, 360);

        for (int pan = 0; pan < 6; pan++)
        {
            // The finger stays down after the drag so that the rig can ease towards the grabbed
            // point for two seconds before the release. Repeating this from the middle of the
            // screen adds the pans up and pushes the rig against the bounds.
            Host.Drag(middle, middle + drag, steps: 10, release: false);
            Host.RunSeconds(2);
            Host.Release();
            Host.Step();

            Assert.True(GridInView(), $"{way}, pan {pan + 1}: the grid is out of view with the rig at {Rig.Position}");
            Assert.InRange(Rig.Position.X, 60f, 240f);
            Assert.InRange(Rig.Position.Z, 10f, 180f);
            Assert.Equal(0f, Rig.Position.Y, 2); // rays from far off meet the ground a hair off its plane
        }
    }

    [Theory]
    [InlineData(300, 50, 240, 50)]
    [InlineData(10, 200, 60, 180)]
    [InlineData(100, -7, 100, 10)]
    [InlineData(60, 10, 60, 10)]
    public void The_bounds_clamp_x_and_z_and_leave_y_alone(float x, float z, float ex, float ez)
    {
        // X is held to 60 to 240 and Z to 10 to 180, each on its own: (10, 200) becomes (60, 180),
        // while (100, -7) changes only in Z. The corner (60, 10) is inside the range and comes
        // back unchanged.
        Assert.Equal(new Vector3(ex, 5, ez), Pan.CheckBoundary(new Vector3(x, 5, z)));
    }

    // ---------------------------------------------------------------- the glide

    [Fact]
    public void A_camera_glide_eases_out_and_ends_within_five_hundredths_without_snapping()
    {
        var start = Rig.Position;
        var goal = start + new Vector3(10, 0, -4);
        // The first argument is an offset from the rig, not a destination. Speed 12 over a frame
        // of 1/60 second gives the 0.2 checked below, so the first frame moves the rig by (2, 0,
        // -0.8).
        Events.MoveCamera(goal - start, 12);
        Assert.Equal(goal, Events.camMoveDestPos);
        Host.Step();
        // A fifth of the gap a frame at 60 frames per second.
        Assert.True(Vector3.Distance(Rig.Position, start + (goal - start) * 0.2f) < 1e-4f);

        // The gap starts at about 10.8. If each frame leaves four fifths of it, it falls below
        // 0.05 after about 25 frames, so the cap of 120 only keeps a glide that does not end from
        // hanging the test.
        for (int i = 0; i < 120 && Events.isCamMoving; i++) Host.Step();
        Assert.False(Events.isCamMoving);
        float left = Vector3.Distance(Rig.Position, goal);
        // The lower limit proves that the rig was not set onto the goal at the end; the upper one
        // is the distance at which the glide may stop.
        Assert.InRange(left, 1e-6f, 0.05f);
        var stopped = Rig.Position;
        Host.Step(5);
        Assert.Equal(stopped, Rig.Position);
    }

    [Fact]
    public void A_new_glide_replaces_the_goal_and_speed_of_the_one_under_way()
    {
        var start = Rig.Position;
        Events.MoveCamera(new Vector3(20, 0, 0), 12);
        Host.Step(3);
        var now = Rig.Position;
        Events.MoveCamera(new Vector3(0, 0, 5), 30);
        // The new goal is measured from where the rig is now, not from the old goal, so what was
        // left of the first glide is dropped.
        Assert.Equal(now + new Vector3(0, 0, 5), Events.camMoveDestPos);
        Assert.Equal(30f, Events.camMoveSpeed);
        Host.RunSeconds(2);
        Assert.True(Vector3.Distance(Rig.Position, now + new Vector3(0, 0, 5)) <= 0.05f);
        // Three frames at a fifth each cover 1 - 0.8³ = 0.488 of the 20 units, about 9.8. Staying
        // under 12 shows that the rig did not go on towards the first goal.
        Assert.True(Rig.Position.X - start.X < 20 * 0.6f);
    }

    // ---------------------------------------------------------------- the wheel

    // The city scene carries the wheel zoom on its camera.
    private static CameraZoom SceneZoom() => Camera.Main!.SceneObject.GetComponent<CameraZoom>() ?? throw new InvalidOperationException("the camera has no wheel zoom");

    [Fact]
    public void The_wheel_zooms_along_the_line_of_sight_keeping_the_point_in_the_middle_of_the_screen()
    {
        var zoom = SceneZoom();
        var middle = new Vector2(640, 360);
        var looked = GroundUnder(middle);
        float distance = zoom.Distance;

        World.Input.AddScroll(2);
        Host.Step();
        Assert.Equal(distance - 2 * zoom.ScalePerNotch * zoom.ZoomSpeed, zoom.Distance, 3);
        Assert.True(Flat(GroundUnder(middle), looked) < 0.01f);
        Assert.Equal(MainSceneCameraPitch, Camera.Main!.Transform.LocalEulerAngles.X);

        World.Input.AddScroll(-1);
        Host.Step();
        // Scrolling one notch back after two forward leaves a net change of one notch from the
        // starting distance.
        Assert.Equal(distance - zoom.ScalePerNotch * zoom.ZoomSpeed, zoom.Distance, 3);
    }

    private const float MainSceneCameraPitch = Kestrove.Content.Scenes.MainScene.CameraPitch;

    [Theory]
    [InlineData(50, 16)]
    [InlineData(-50, 64)]
    public void The_wheel_stops_at_the_nearest_and_farthest_distance(float notches, float expected)
    {
        var zoom = SceneZoom();
        var middle = new Vector2(640, 360);
        var looked = GroundUnder(middle);
        World.Input.AddScroll(notches);
        Host.Step();
        Assert.Equal(expected, zoom.Distance, 3);
        // A stop puts the camera on its view axis, which the scene's offset misses by a hair.
        Assert.True(Flat(GroundUnder(middle), looked) < 0.05f);
    }

    [Fact]
    public void The_wheel_over_the_screen_UI_leaves_the_camera_alone()
    {
        var zoom = SceneZoom();
        // The panel is stretched over the canvas and given an image, so the middle of the screen
        // lies over UI. The step before the distance is read puts panel and pointer in place
        // before the wheel turns.
        var canvas = World.Find("Canvas")!;
        var panel = new SceneObject("TestPanel");
        panel.SetParent(canvas);
        panel.MakeRect().Stretch();
        panel.AddComponent<Image>();
        Host.Move(new Vector2(640, 360));
        Host.Step();
        float distance = zoom.Distance;

        World.Input.AddScroll(3);
        Host.Step();
        Assert.Equal(distance, zoom.Distance);
    }
}

/// <summary>The camera controllers a scene can carry: the stand-alone pan and the two-finger turn and zoom.</summary>
public class CameraPanControllerTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kestrove-cameras-").FullName;
    private readonly HeadlessHost _host;

    public CameraPanControllerTests()
    {
        _host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataDirectory = _dataDir, LogToConsole = false, LogToFile = false }, 1f / 60f);
        // Scene objects are created without naming a runtime, so this host's runtime is made
        // current before a test builds any. The layers are ensured here too, because the ground is
        // assigned one of them.
        _host.Runtime.MakeCurrent();
        Global.EnsureLayers();
    }

    public void Dispose()
    {
        _host.Dispose();
        // The host goes first because it was given this directory for its data. An IOException
        // here is ignored, so a directory that cannot be removed does not fail the test; other
        // exceptions still surface.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>A ground and a rig with a camera looking down at the rig's point, as the city has them.</summary>
    private SceneObject Rig(Vector3 at)
    {
        var ground = new SceneObject("Ground") { Layer = Global.LayerGround };
        ground.Transform.Position = new Vector3(150, 0, 100);
        var box = ground.AddComponent<BoxCollider>();
        // The box is 0.1 thick and centred 0.05 below its object, which puts its top face at
        // height zero. It spans X -50 to 350 and Z -100 to 300, well beyond the rectangle the rig
        // may move in.
        box.Size = new Vector3(400, 0.1f, 400);
        box.Center = new Vector3(0, -0.05f, 0);

        var rig = new SceneObject("Rig");
        rig.Transform.Position = at;
        var cam = new SceneObject("Camera");
        cam.SetParent(rig);
        // 31 up and 26 back match the pitch of 50 degrees: 26 × tan 50° is about 30.99, so the
        // view axis meets the ground almost exactly at the rig's origin.
        cam.Transform.LocalPosition = new Vector3(0, 31, -26);
        cam.Transform.LocalEulerAngles = new Vector3(50, 0, 0);
        cam.AddComponent<Camera>().IsMain = true;
        return rig;
    }

    [Fact]
    public void The_pan_only_manager_pans_its_own_rig_within_the_same_rectangle()
    {
        // The rig starts 4 units short of the right-hand bound of 240, and the drag to the left
        // pulls it right. It runs into the bound, which is why the final X can be compared
        // exactly.
        var rig = Rig(new Vector3(236, 0, 100));
        var chief = rig.AddComponent<ChiefManager>();
        Assert.Same(chief, ChiefManager.Instance);
        Assert.Same(ChiefPanManager.Instance, chief.PanManager);
        Assert.Equal(new Vector3(60, 0, 10), chief.PanManager!.boundaryMin);
        _host.Step();

        var from = new Vector2(640, 360);
        _host.Drag(from, from + new Vector2(-500, 0), steps: 10, release: false);
        Assert.True(chief.isPanningScene);
        _host.RunSeconds(2);
        _host.Release();
        _host.Step();

        Assert.Equal(240f, rig.Transform.Position.X);
        Assert.False(chief.isPanningScene);
        Assert.True(Global.IsInfinity(chief.tapGroundStartPos));
    }

    private static (Camera2FingersManager fingers, ScreenTransformGesture gesture, SceneObject cam) TwoFingers(Vector3 camLocal)
    {
        // The gesture and the manager sit on the controller and the camera is its child, so
        // turning and lifting change the parent while the spread changes only the camera's local
        // position.
        var controller = new SceneObject("Controller");
        var cam = new SceneObject("Camera");
        cam.SetParent(controller);
        cam.Transform.LocalPosition = camLocal;
        var gesture = controller.AddComponent<ScreenTransformGesture>();
        var fingers = controller.AddComponent<Camera2FingersManager>();
        fingers.Cam = cam.AddComponent<Camera>();
        fingers.TwoFingerGesture = gesture;
        // The scene's references are in place once it is enabled.
        fingers.Enabled = false;
        fingers.Enabled = true;
        return (fingers, gesture, cam);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(-0.7f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(-3f, -1.5f)]
    [InlineData(350f, -5f)] // a turn past half a circle is the short way round
    public void Two_fingers_turn_the_controller_about_the_vertical_at_half_the_finger_turn(float degrees, float expectedYaw)
    {
        var (fingers, gesture, _) = TwoFingers(new Vector3(0, 0, 5));
        fingers.Transform.EulerAngles = new Vector3(30, 10, 0);
        gesture.Report(degrees, 1f);
        var e = fingers.Transform.EulerAngles;
        Assert.Equal(30f, e.X, 3);
        // Turns of 0.5 and -0.7 degrees leave the yaw alone, while 2 gives 1. A report of 350 is
        // taken as -10 and halved to -5, so the yaw goes from 10 to 5. Both sides are normalized
        // so that equal headings compare equal.
        Assert.Equal(Angles.Normalize360(10 + expectedYaw), Angles.Normalize360(e.Y), 3);
    }

    [Theory]
    [InlineData(1.5f, 10f)]  // 5 + 0.5 × 10
    [InlineData(3f, 20f)]    // would be 25: held at the top, on the axis
    [InlineData(0.2f, 0f)]   // would be -3: held at the bottom, on the axis
    public void Two_fingers_spread_move_the_camera_along_its_local_z_within_its_limits(float scale, float z)
    {
        var (_, gesture, cam) = TwoFingers(new Vector3(1, 2, 5));
        gesture.Report(0f, scale);
        // Between the limits only z changes and the sideways offset (1, 2) is kept. At a limit the
        // whole local position is replaced, so x and y drop to zero as well.
        var expected = z is 20f or 0f ? new Vector3(0, 0, z) : new Vector3(1, 2, z);
        Assert.Equal(expected, cam.Transform.LocalPosition);
    }

    [Fact]
    public void The_lift_keeps_the_pitch_between_its_limits()
    {
        var (fingers, _, _) = TwoFingers(Vector3.Zero);
        fingers.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
        fingers._LiftCamera(720 * 0.05f); // 10 degrees of 200 per screen height
        Assert.Equal(70f, fingers.Transform.LocalEulerAngles.X, 2);
        // The lift adds to the pitch the first call left: -0.2 of the screen height at 200 degrees
        // per height is -40, taken from 70.
        fingers._LiftCamera(720 * -0.2f); // down to 30: held at 45
        Assert.Equal(new Vector3(45, 0, 0), fingers.Transform.LocalEulerAngles);
    }

    [Theory]
    [InlineData(10, 10, Camera2FingersManager.DirectionType.Up)]
    [InlineData(-3, -1, Camera2FingersManager.DirectionType.Down)]
    [InlineData(4, -4, Camera2FingersManager.DirectionType.None)]
    [InlineData(0, 0, Camera2FingersManager.DirectionType.None)]
    public void Two_fingers_moving_the_same_way_up_or_down_are_a_double_drag(float dy1, float dy2, Camera2FingersManager.DirectionType expected)
    {
        var (fingers, gesture, _) = TwoFingers(Vector3.Zero);
        // Each pointer pairs its present position with its previous one, so dy is that finger's
        // movement. Both must share a sign, though not an amount: -3 and -1 count as down, while 4
        // and -4 or no movement give none. Zero turn and a scale of 1 keep the other two gestures
        // out of it.
        gesture.Report(0f, 1f,
            new GesturePointer(new Vector2(100, 200 + dy1), new Vector2(100, 200)),
            new GesturePointer(new Vector2(300, 200 + dy2), new Vector2(300, 200)));
        Assert.Equal(expected, fingers.GetDoubleDrap());
    }
}
