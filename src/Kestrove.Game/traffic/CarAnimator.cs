using System.Collections;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Game.traffic;

/// <summary>The moves of a <see cref="CarAnimator"/> car, also the index into its move table.</summary>
public enum CarAnimationDirection
{
    Forward = 0,
    Right = 1,
    Left = 2,
    Return = 3,
}

/// <summary>
/// A car moved by the animation state machine on its own object: it is squared up, told its next move
/// through the move's trigger, and left to play it for the move's time, over and over.
/// </summary>
public class CarAnimator : Behaviour
{
    public const float carAnimationDuration = 0.75f;

    /// <summary>Seconds and trigger of each move, by <see cref="CarAnimationDirection"/>.</summary>
    public (float seconds, string trigger)[] animationList = Array.Empty<(float, string)>();

    public Animator? animator;

    protected override void OnFirstFrame()
    {
        animator = SceneObject.GetComponent<Animator>();
        if (animator == null) Log.Warning("car \"" + SceneObject.Name + "\" has no animator; it is squared up but does not move");
        animationList = new[]
        {
            (carAnimationDuration, "go_forward"),
            (carAnimationDuration * 2, "turn_right"),
            (carAnimationDuration * 2, "turn_left"),
            (carAnimationDuration, "return"),
        };
        StartRoutine(Drive());
    }

    private IEnumerator Drive()
    {
        while (true)
        {
            var move = CarPath.Get(Transform);
            var (seconds, trigger) = animationList[(int)move];
            animator?.SetTrigger(trigger);
            yield return new WaitSeconds(seconds);
        }
    }
}
