using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Game.traffic;

/// <summary>
/// A car that needs neither grid nor roads: it follows the ring of <see cref="CarPoint"/> markers under
/// <see cref="WayPoint"/> at its own random speed and turns its model at the marked corners.
/// </summary>
public class CarController : Behaviour
{
    /// <summary>How close the car must come to a marker to count as there.</summary>
    public const float ArriveDistance = 0.2f;

    /// <summary>The parent of the markers, set in the scene.</summary>
    public SceneObject? WayPoint;

    public CarPoint[] points = Array.Empty<CarPoint>();
    public float speed = 10;
    public int index;
    public bool back;

    protected override void OnFirstFrame()
    {
        speed = Dice.Range(2, 10);
        points = WayPoint != null ? WayPoint.GetComponentsInChildren<CarPoint>(true).ToArray() : Array.Empty<CarPoint>();
        if (points.Length == 0) Log.Warning("car \"" + SceneObject.Name + "\" has no markers to follow; it stands still");
    }

    protected override void OnFrame()
    {
        if (points.Length == 0) return;
        if (index >= points.Length) index = 0;
        var marker = points[index];
        if (!Component.Exists(marker)) return;
        var target = marker.Transform.Position;
        // Never past the marker, however long the frame: a car thrown beyond it would swing back and forth.
        var pos = Angles.MoveTowards(Transform.Position, target, Time.DeltaTime * speed);
        Transform.Position = pos;
        if (Vector3.Distance(pos, target) >= ArriveDistance) return;

        var model = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;
        if (model != null)
        {
            float turn = marker.Swerve switch
            {
                CarAnimationDirection.Left => 270,
                CarAnimationDirection.Right => 90,
                _ => 0,
            };
            if (turn != 0)
            {
                var e = model.Transform.LocalEulerAngles;
                model.Transform.LocalEulerAngles = new Vector3(e.X, Angles.Normalize360(e.Y + turn), e.Z);
            }
        }
        index = (index + 1) % points.Length;
    }
}
