using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.core;
using Kestrove.Game.notify;

namespace Kestrove.Game.input;

/// <summary>
/// What the city's <see cref="EventManager"/> and the pan-only <see cref="ChiefManager"/> do alike: hand a
/// gesture to the subscribers of its list, turn a ground drag into pan steps, and glide their rig to a goal.
/// </summary>
internal static class TouchGestures
{
    /// <summary>How close the rig must come to its goal for the glide to end.</summary>
    public const float GlideArriveDistance = 0.05f;

    /// <summary>
    /// Calls a gesture list's subscribers in order. An empty list is not called at all. A subscriber that
    /// fails is logged and the rest still run, so one broken handler cannot leave the gesture flags half set.
    /// </summary>
    public static void Fire(List<Action<TouchEvent>> list, TouchEvent evt)
    {
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](evt); }
            catch (Exception e) { Log.Exception(e, "a gesture handler failed"); }
        }
    }

    /// <summary>The stop lists carry no event object.</summary>
    public static void FireStop(List<Action<TouchEvent?>> list)
    {
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](null); }
            catch (Exception e) { Log.Exception(e, "a gesture handler failed"); }
        }
    }

    /// <summary>
    /// The one-finger ground pan. The press records where on the ground it began (the infinity vector when the
    /// ray missed, which arms nothing). Every held frame with a start closes the secondary panels and runs
    /// <paramref name="heldFrame"/>; once the ground under the finger is at least <paramref name="minDistance"/>
    /// from the start, the frame is a pan step, the first one also the pan start. The release ends the pan.
    /// </summary>
    public static void UpdatePan(ref Vector3 startPos, ref bool started, ref bool panning, float minDistance,
        List<Action<TouchEvent>> onStart, List<Action<TouchEvent>> onPan, List<Action<TouchEvent?>> onStop, Action? heldFrame)
    {
        if (Input.PointerDown)
        {
            startPos = Utils.TryGetRaycastHitGround(Input.PointerPosition);
            started = false;
            panning = false;
        }
        if (Input.PointerHeld && !Global.IsInfinity(startPos))
        {
            // Sent on every held frame; the payload is only built when someone listens.
            var bus = ClientNotifier.Instance();
            if (bus.HasObservers(NotifyType.CloseAllSecond)) bus.NotifyAll(NotifyType.CloseAllSecond, new GameEvent());
            heldFrame?.Invoke();
            var ground = Utils.TryGetRaycastHitGround(Input.PointerPosition);
            // A miss is the infinity vector, whose distance is infinite: such a frame must not be a step.
            if (!Global.IsInfinity(ground) && Vector3.Distance(ground, startPos) >= minDistance)
            {
                var evt = new TouchEvent { point = ground };
                if (!started)
                {
                    started = true;
                    Fire(onStart, evt);
                }
                panning = true;
                Fire(onPan, evt);
            }
        }
        if (Input.PointerUp)
        {
            startPos = Global.PositiveInfinityVector;
            if (started)
            {
                started = false;
                panning = false;
                FireStop(onStop);
            }
        }
    }

    /// <summary>
    /// One frame of a rig's glide towards <paramref name="goal"/>: an exponential ease-out. Answers false, without
    /// moving, once the rig is close enough; it is not snapped onto the goal.
    /// </summary>
    public static bool Glide(Transform rig, Vector3 goal, float speed)
    {
        var pos = rig.Position;
        if (Vector3.Distance(pos, goal) <= GlideArriveDistance) return false;
        rig.Position = Vector3.Lerp(pos, goal, Math.Clamp(Time.DeltaTime * speed, 0f, 1f));
        return true;
    }
}
