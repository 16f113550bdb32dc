using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// The flying reward icon: a root rectangle (the loader stretches it over its parent; its middle is where
/// the icon shows) holding a dark pill, the eight reward icons (only one shown at a time) and the "+N" count.
/// </summary>
public static class FlyNotifyTemplate
{
    public const string Path = ViewType.FlyNotify;

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("FlyNotify") { Layer = Layers.UI };
        root.MakeRect().Stretch();

        var background = UIKit.Rect("Background", root, UIKit.Center, new Vector2(8, 0), new Vector2(128, 52));
        var pill = UIKit.Box(background, Style.Chip, null, 26f, border: 2f, borderColor: Style.ChipEdge);
        pill.RaycastTarget = false;

        var icon = UIKit.Rect("Icon", root, UIKit.Center, new Vector2(-34, 0), new Vector2(54, 54));
        var images = new List<Image>();
        foreach (var type in FlyNotify.IconOrder)
        {
            var image = UIKit.Icon(icon, type.ToString(), NotifyTemplates.SpriteOf(type), UIKit.Center, Vector2.Zero, new Vector2(54, 54));
            images.Add(image);
            image.SceneObject.SetActive(false);
        }

        var label = UIKit.Label(root, "TextContent", "+0", Style.FontHeading, Style.GoldText, TextAnchor.MiddleLeft,
            UIKit.Center, new Vector2(28, 0), new Vector2(76, 40), bold: true);

        var fly = root.AddComponent<FlyNotify>();
        fly.background = background;
        fly.icon = icon;
        fly.textContent = label;
        fly.iconResource = images.ToArray();
        return root;
    }
}
