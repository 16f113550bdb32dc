using System.Numerics;

namespace Kestrove.Engine.Mathematics;

/// <summary>
/// Rotations as Euler degrees about x, y and z. The world is y up, forward +z, right +x; a yaw of +90
/// turns +z into +x and +x into -z. Angles are applied z first, then x, then y.
/// </summary>
public static class Angles
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 eulerDegrees) =>
        Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * Deg2Rad, eulerDegrees.X * Deg2Rad, eulerDegrees.Z * Deg2Rad);

    /// <summary>Euler degrees, each in [0, 360), of a rotation (the inverse of <see cref="ToQuaternion"/>).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector convention: v' = v * M with M = Rz * Rx * Ry.
        float sinX = -m.M32;
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(Math.Clamp(sinX, -1f, 1f));
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        return new Vector3(Normalize360(x * Rad2Deg), Normalize360(y * Rad2Deg), Normalize360(z * Rad2Deg));
    }

    /// <summary>An angle taken into [0, 360), with values within a hair of a whole degree snapped to it.</summary>
    public static float Normalize360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        float r = MathF.Round(a);
        if (MathF.Abs(a - r) < 1e-3f) a = r;
        return a >= 360f ? a - 360f : a;
    }

    /// <summary>Nearest integer with halves going to the even neighbour.</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxStep"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return target;
        return current + d / len * maxStep;
    }
}
