using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.profile;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// The product icons a task slot and the collection bubble show, one resource per product under
/// "GameUI/GameUIProductionIcon/": a picture of the material that lets the pointer through.
/// </summary>
public static class ProductionIconTemplates
{
    public const float Size = 64f;

    /// <summary>Every product with an icon of its own; anything else shows the fallback icon.</summary>
    private static readonly (ResourceType type, string sprite)[] Products =
    {
        (ResourceType.STEEL, Sprites.Steel),
        (ResourceType.NAIL, Sprites.Nail),
        (ResourceType.WOOD, Sprites.Wood),
        (ResourceType.PLANK, Sprites.Plank),
        (ResourceType.NONE, Sprites.Wood),
    };

    public static void Register()
    {
        foreach (var (type, sprite) in Products)
        {
            var path = GameUIProductionItem.IconOf(type);
            var name = path[(path.LastIndexOf('/') + 1)..];
            Resources.RegisterTemplate(ModelPaths.Full(path), () => Build(name, sprite));
        }
    }

    private static SceneObject Build(string name, string sprite)
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        root.MakeRect().Place(UIKit.Center, Vector2.Zero, new Vector2(Size, Size));
        var image = root.AddComponent<Image>();
        image.Sprite = Atlases.GetIcon(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return root;
    }
}
