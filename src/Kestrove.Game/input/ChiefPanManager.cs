namespace Kestrove.Game.input;

/// <summary>The pan of <see cref="ChiefManager"/>'s scene: the same rule and bounds as the city's <see cref="ScenePanManager"/>.</summary>
public class ChiefPanManager : GroundPanManager<ChiefPanManager>
{
    private protected override string InputName => nameof(ChiefManager);

    private protected override PanInput? FindInput() => ChiefManager.Instance is { } input
        ? new PanInput(input.Transform, input.OnScenePanStart, input.OnScenePan, input.OnScenePanStop, input.MoveCamera)
        : null;
}
