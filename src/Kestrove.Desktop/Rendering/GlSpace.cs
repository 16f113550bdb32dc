using System.Numerics;
using Kestrove.Engine.Drawing;
using RlCamera = Raylib_cs.Camera3D;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// The one place where the engine's world (left-handed: x right, y up, z forward) becomes the graphics
/// library's (right-handed, looking down -z). The z axis is mirrored: an engine point (x, y, z) draws at
/// (x, y, -z). A mirror reverses the turning sense of every triangle, so faces that the engine winds as
/// front faces must have their index order reversed before they reach the library (see <see cref="NeedsReversedWinding"/>).
/// </summary>
internal static class GlSpace
{
    /// <summary>The mirror as a row-vector matrix (it is its own inverse).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// An engine world matrix (row vectors, v * M) as the library's model matrix: mirrored, and transposed
    /// because the library's matrices act on column vectors.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(engineLocalToWorld * Mirror);

    /// <summary>
    /// Whether triangles drawn through this engine matrix must be reversed to stay front faces. The mirror
    /// reverses them once; a matrix that itself mirrors (a negative scale) reverses them back.
    /// </summary>
    public static bool NeedsReversedWinding(in Matrix4x4 engineLocalToWorld) => engineLocalToWorld.GetDeterminant() >= 0f;

    /// <summary>The library's camera for an engine camera.</summary>
    public static RlCamera Camera(Camera camera)
    {
        var t = camera.Transform;
        var pos = t.Position;
        return new RlCamera
        {
            Position = Point(pos),
            Target = Point(pos + t.Forward),
            Up = Direction(t.Up),
            FovY = camera.FieldOfView,
            Projection = Raylib_cs.CameraProjection.Perspective,
        };
    }

    /// <summary>Window pixels (top-left origin, y down) to engine screen points (bottom-left origin, y up).</summary>
    public static Vector2 WindowToScreen(Vector2 window, int windowHeight) => new(window.X, windowHeight - window.Y);

    /// <summary>Engine screen points to window pixels.</summary>
    public static Vector2 ScreenToWindow(Vector2 screen, int windowHeight) => new(screen.X, windowHeight - screen.Y);
}
