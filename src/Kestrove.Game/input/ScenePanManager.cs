using Kestrove.Game.core;

namespace Kestrove.Game.input;

/// <summary>
/// Pans the city's camera rig, the object of <see cref="EventManager"/>, driven by its pan gestures; created
/// on that object at start-up, so the defaults are the values in force.
/// </summary>
public class ScenePanManager : GroundPanManager<ScenePanManager>
{
    private protected override string InputName => nameof(EventManager);

    private protected override PanInput? FindInput() => EventManager.Instance is { } events
        ? new PanInput(events.Transform, events.OnScenePanStart, events.OnScenePan, events.OnScenePanStop, events.MoveCamera)
        : null;
}
