using System.Numerics;
using Kestrove.Game.core;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.traffic;

namespace Kestrove.Content.Templates;

/// <summary>
/// A car of the city traffic: <see cref="GameCarController"/> on the root and the empty "Model" slot the
/// controller fills with a car model. The root moves and never turns; the model turns to the heading.
/// </summary>
public static class GameCarTemplate
{
    public const string Path = ModelPaths.Root + ModelPaths.GameCar;

    /// <summary>Road tops lie about this high; the model stands on them rather than in them.</summary>
    public const float RoadTop = 0.05f;

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("GameCar");
        root.AddComponent<GameCarController>();
        var model = new SceneObject(GameCarController.ModelName);
        model.SetParent(root);
        model.Transform.LocalPosition = new Vector3(0, RoadTop, 0);
        return root;
    }
}
