using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Game.input;

/// <summary>One finger of a two-finger gesture: where it is and where it was at the last change.</summary>
public readonly record struct GesturePointer(Vector2 Position, Vector2 PreviousPosition);

/// <summary>
/// A two-finger screen gesture as a recogniser reports it: per change, the turn in degrees and the spread
/// as a factor, and the fingers with their current and previous positions. The platform feeds it through
/// <see cref="Report"/>; a scene carries it next to whatever listens.
/// </summary>
public class ScreenTransformGesture : Behaviour
{
    public float DeltaRotation;
    public float DeltaScale = 1;
    public List<GesturePointer> ActivePointers = new();

    public event EventHandler? TransformChanged;

    public void Report(float deltaRotation, float deltaScale, params GesturePointer[] pointers)
    {
        DeltaRotation = deltaRotation;
        DeltaScale = deltaScale;
        ActivePointers = new List<GesturePointer>(pointers);
        TransformChanged?.Invoke(this, EventArgs.Empty);
    }
}

/// <summary>
/// Turns and zooms a camera controller with two fingers: the controller (this object) turns about the
/// vertical axis, the camera below it moves along its local z. A scene uses it by carrying it.
/// </summary>
public class Camera2FingersManager : Behaviour
{
    public enum DirectionType
    {
        None = 0,
        Down = 1,
        Left = 2,
        Right = 3,
        Up = 4,
    }

    public static Camera2FingersManager? instance;

    public ScreenTransformGesture? TwoFingerGesture;
    /// <summary>The camera that zooms along its local z.</summary>
    public Camera? Cam;
    public bool Is2FingersUsed;

    public float _camMinAngle = 45;
    public float _camMaxAngle = 90;
    /// <summary>Degrees of lift per screen height of finger travel.</summary>
    public float _camLiftSpeed = 200;
    public float _camTurnSpeed = 0.5f;
    public float _camMaxHeight = 20;
    public float _camMinHeight;
    /// <summary>Local units per unit of spread change.</summary>
    public float _camZoomSpeed = 10;

    private ScreenTransformGesture? _subscribed;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable()
    {
        if (TwoFingerGesture == null) return;
        _subscribed = TwoFingerGesture;
        _subscribed.TransformChanged += TwoFingerHanlder;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.TransformChanged -= TwoFingerHanlder;
        _subscribed = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void TwoFingerHanlder(object? sender, EventArgs args)
    {
        if (TwoFingerGesture == null) return;
        _TurnCamera(TwoFingerGesture.DeltaRotation);
        _ZoomCamera(TwoFingerGesture.DeltaScale);
    }

    /// <summary>Turns the controller about the vertical axis by a share of the finger turn; jitter is ignored.</summary>
    public void _TurnCamera(float rotation)
    {
        if (MathF.Abs(rotation) < 0.8f) return;
        if (rotation > 180) rotation -= 360;
        else if (rotation < -180) rotation += 360;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y + rotation * _camTurnSpeed, e.Z);
    }

    public void _ZoomCamera(float scale)
    {
        if (Cam == null) return;
        Cam.Transform.LocalPosition = ZoomLocal(Cam.Transform.LocalPosition, scale, _camZoomSpeed, _camMinHeight, _camMaxHeight);
    }

    /// <summary>
    /// The zoom rule: move along local z by the spread change; past a limit the position becomes that
    /// limit on the z axis itself (x and y go back to 0).
    /// </summary>
    public static Vector3 ZoomLocal(Vector3 local, float scale, float speed, float minZ, float maxZ)
    {
        var p = local + new Vector3(0, 0, 1) * (scale - 1) * speed;
        if (p.Z > maxZ) return new Vector3(0, 0, maxZ);
        if (p.Z < minZ) return new Vector3(0, 0, minZ);
        return p;
    }

    /// <summary>Tilts the controller by finger travel in pixels, kept between the pitch limits.</summary>
    public void _LiftCamera(float deltaDistance)
    {
        float degrees = _camLiftSpeed * deltaDistance / Screen.Height;
        var q = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        var a = Angles.FromQuaternion(q);
        if (a.X > _camMaxAngle) Transform.LocalEulerAngles = new Vector3(_camMaxAngle, 0, 0);
        else if (a.X < _camMinAngle) Transform.LocalEulerAngles = new Vector3(_camMinAngle, 0, 0);
        // Past the vertical the angles flip round (y and z turn half a circle): hold at the top.
        else if (Turned(a.Y) || Turned(a.Z)) Transform.LocalEulerAngles = new Vector3(_camMaxAngle, 0, 0);
        else Transform.LocalRotation = q;
    }

    // Rounding leaves a pure pitch with y and z a hair off 0 (or just under 360); that is no turn.
    private static bool Turned(float degrees) => degrees > 0.01f && degrees < 359.99f;

    /// <summary>Up or down when the first two fingers move the same way vertically, else none.</summary>
    public DirectionType GetDoubleDrap()
    {
        var pointers = TwoFingerGesture?.ActivePointers;
        if (pointers == null || pointers.Count < 2) return DirectionType.None;
        var first = Vertical(pointers[0]);
        var second = Vertical(pointers[1]);
        return first == second ? first : DirectionType.None;
    }

    private static DirectionType Vertical(GesturePointer p) =>
        p.Position.Y > p.PreviousPosition.Y ? DirectionType.Up : p.Position.Y < p.PreviousPosition.Y ? DirectionType.Down : DirectionType.None;
}
