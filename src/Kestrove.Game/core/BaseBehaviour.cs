using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;


namespace Kestrove.Game.core;

/// <summary>
/// Base of the screen panels and tip cards: named life-cycle steps and a slow tick that runs about five times
/// a second (at most once a frame). Derived classes override the named steps; the engine's enable hook
/// (<see cref="Behaviour.OnEnable"/>) stays theirs to override.
/// </summary>
public class BaseBehaviour : Behaviour
{
    /// <summary>Seconds left until the next slow tick.</summary>
    public float interval = 0.2f;

    private const float LowUpdateStep = 0.2f;

    protected sealed override void OnCreate() => OnAwake();

    protected sealed override void OnFirstFrame() => OnStart();

    protected sealed override void OnDestroy() => OnDispose();

    protected sealed override void OnFrame()
    {
        interval -= Time.DeltaTime;
        OnUpdate();
        if (interval <= 0f)
        {
            // Keep the overshoot so the tick rate does not drift with the frame rate.
            interval += LowUpdateStep;
            OnLowUpdate();
        }
    }

    public virtual void OnDispose() { }

    public virtual void OnAwake() { }

    public virtual void OnStart() { }

    public virtual void OnUpdate() { }

    public virtual void OnLowUpdate() { }
}
