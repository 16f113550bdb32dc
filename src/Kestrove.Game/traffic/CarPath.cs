using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Game.traffic;

/// <summary>
/// The moves of a <see cref="CarAnimator"/> car. The car is put square on a right angle and on the next whole
/// cell, then told to go on; the street questions answer yes everywhere, so forward is always open.
/// </summary>
public static class CarPath
{
    public const float upAngle = 180;
    public const float downAngle = 0;
    public const float leftAngle = 90;
    public const float rightAngle = 270;

    /// <summary>How far from a right angle a yaw may be and still count as it.</summary>
    private const float Tolerance = 5;

    public struct GridCell
    {
        public int i;
        public int j;

        public GridCell(int i, int j)
        {
            this.i = i;
            this.j = j;
        }
    }

    public static bool IsStreet(GridCell cell) => true;

    public static bool HasAhead(GridCell cell, float angle) => true;

    public static bool HasRight(GridCell cell, float angle) => true;

    public static bool HasLeft(GridCell cell, float angle) => true;

    /// <summary>The right angle a yaw lies near: 90, 0 or 180 within five degrees, anything else 270.</summary>
    public static float NearbyCorrespondent(float yaw)
    {
        float v = MathF.Abs(yaw);
        if (MathF.Abs(v - 90) < Tolerance) return 90;
        if (v < Tolerance) return 0;
        if (MathF.Abs(v - 180) < Tolerance) return 180;
        return 270;
    }

    /// <summary>Squares the car up and picks its next move.</summary>
    public static CarAnimationDirection Get(Transform car)
    {
        // The world yaw of a root is kept as it was set, so bring it into [0, 360) first.
        float angle = NearbyCorrespondent(Angles.Normalize360(car.EulerAngles.Y));
        Log.Debug("car angle: " + angle);
        car.EulerAngles = new Vector3(0, angle, 0);

        var p = car.Position;
        Log.Debug("car position: " + p);
        car.Position = new Vector3((int)p.X + 1, p.Y, (int)p.Z + 1);

        var moves = new List<CarAnimationDirection>(1);
        if (angle == upAngle || angle == downAngle || angle == leftAngle || angle == rightAngle)
            moves.Add(CarAnimationDirection.Forward);
        if (moves.Count == 0) moves.Add(CarAnimationDirection.Return);
        return moves[Dice.Range(0, moves.Count)];
    }
}
