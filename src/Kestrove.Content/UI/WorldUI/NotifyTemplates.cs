/*
 * Registers the resource templates for building notices: one bubble, one icon for each
 * NotifyIconType value and one green tick. Register stores builders under paths made from the
 * GameUINotify names, and a builder makes a new object tree when it is called. The bubble comes
 * with an empty icon holder, a hidden pill and a hidden label, and its GameUINotify component
 * receives the background, holder and label to work on later. Register has to run before one of
 * these paths is requested.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// The notify bubble over a building and the icons it shows: a white round bubble with a little tail, or a
/// dark pill for figures ("+12" people), an icon per notice and a green tick when an upgrade is affordable.
/// </summary>
public static class NotifyTemplates
{
    /// <summary>
    /// Shared by the bubble's icon holder and the icon roots, so an icon centred in the holder
    /// covers it exactly.
    /// </summary>
    public const float IconSize = 46f;

    /// <summary>The icon picture of each notice type in the atlas "icon".</summary>
    public static string SpriteOf(NotifyIconType type) => type switch
    {
        NotifyIconType.Gold => Sprites.Gold,
        NotifyIconType.Plank => Sprites.Plank,
        NotifyIconType.Nail => Sprites.Nail,
        NotifyIconType.Wood => Sprites.Wood,
        NotifyIconType.Steel => Sprites.Steel,
        NotifyIconType.Government => "government",
        NotifyIconType.Note => Sprites.Note,
        NotifyIconType.Casque => Sprites.Helmet,
        NotifyIconType.People => Sprites.People,
        NotifyIconType.BlueElectric => Sprites.Power,
        NotifyIconType.BlueWater => Sprites.Water,
        NotifyIconType.RedElectric => Sprites.PowerShort,
        NotifyIconType.RedWater => Sprites.WaterShort,
        NotifyIconType.EXP => Sprites.Exp,
        NotifyIconType.Green => Sprites.Greenback,
        _ => Sprites.Note,
    };

    public static void Register()
    {
        Resources.RegisterTemplate(ModelPaths.Full(GameUINotify.TemplateName), Bubble);
        foreach (var type in Enum.GetValues<NotifyIconType>())
        {
            var t = type;
            // The path joins the prefix and the enum name, while the object is named "Icon" plus
            // that name, so Gold builds "IconGold". The sprite is looked up when the builder runs,
            // not during registration.
            Resources.RegisterTemplate(ModelPaths.Full(GameUINotify.IconPrefix + t), () => Icon("Icon" + t, SpriteOf(t)));
        }
        Resources.RegisterTemplate(ModelPaths.Full(GameUINotify.TickName), Tick);
    }

    private static SceneObject Bubble()
    {
        var root = new SceneObject("GameUINotify") { Layer = Layers.UI };
        // The pivot at the bottom middle makes the bubble stand on its position and extend 84
        // units upward from it.
        root.MakeRect().Place(UIKit.Center, Vector2.Zero, new Vector2(84, 84), new Vector2(0.5f, 0f));
        var background = UIKit.Fill("Background", root);

        var circle = UIKit.Rect("CircleBubble", background, UIKit.Center, new Vector2(0, 6), new Vector2(82, 82));
        var tail = UIKit.Rect("Tail", circle, UIKit.Bottom, new Vector2(0, 2), new Vector2(24, 18)).AddComponent<Image>();
        tail.Sprite = TailSprite;
        tail.RaycastTarget = false;
        // A radius of 41 is half of the 82-unit side, which turns the box into a circle.
        var face = UIKit.Box(circle, Style.White, Color.FromHex("#EEF4FA"), 41f, border: 3f, borderColor: Color.FromHex("#BCD3E8"));
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.3f), 4f, 8f);

        var mask = UIKit.Rect("BlackMask", background, UIKit.Center, Vector2.Zero, new Vector2(124, 54));
        UIKit.Box(mask, Style.Chip, null, 27f, border: 2f, borderColor: Style.ChipEdge);
        // The round shape is the starting look. The pill is its sibling, so either can be shown
        // without the other.
        mask.SetActive(false);

        // Parented to the root rather than to Background, so icons stay visible when the
        // background is switched off.
        var icons = UIKit.Rect("Icon", root, UIKit.Center, Vector2.Zero, new Vector2(IconSize, IconSize));
        var text = UIKit.Label(root, "TextContent", "", Style.FontHeading, Style.White, TextAnchor.MiddleCenter, UIKit.Center, new Vector2(-22, 0), new Vector2(70, 40), bold: true);
        text.SceneObject.SetActive(false);

        var bubble = root.AddComponent<GameUINotify>();
        // The shown background catches the tap; a bubble whose icon is in flight has none and lets it through.
        var tap = root.AddComponent<Button>();
        tap.TintTransition = false;
        tap.OnClick.AddListener(bubble.OnBubbleTap);
        bubble.background = background;
        bubble.icon = icons;
        bubble.textContent = text;
        return root;
    }

    /// <summary>
    /// The second triangle lies inside the first, which leaves a rim in the face's border colour
    /// along the slanted sides. Both reach y = 1, so no rim runs along the wide edge.
    /// </summary>
    private static readonly Engine.Drawing.Sprite TailSprite = new("bubble_tail", new Vector2(24, 18), new[]
    {
        Engine.Drawing.SpriteShape.Triangle(new Vector2(0.05f, 1f), new Vector2(0.95f, 1f), new Vector2(0.5f, 0f), Color.FromHex("#BCD3E8")),
        Engine.Drawing.SpriteShape.Triangle(new Vector2(0.18f, 1f), new Vector2(0.82f, 1f), new Vector2(0.5f, 0.2f), Color.FromHex("#EEF4FA")),
    });

    private static SceneObject Icon(string name, string sprite)
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        root.MakeRect().Place(UIKit.Center, Vector2.Zero, new Vector2(IconSize, IconSize));
        var image = root.AddComponent<Image>();
        image.Sprite = Atlases.GetIcon(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return root;
    }

    private static SceneObject Tick()
    {
        var root = new SceneObject("IconTick") { Layer = Layers.UI };
        root.MakeRect().Place(UIKit.Center, Vector2.Zero, new Vector2(30, 30));
        // Radius 15 on a 30-unit square gives a disc, and the 17-unit mark leaves 6.5 units free
        // on each side.
        var disc = UIKit.Box(root, ButtonColors.Green.Top, ButtonColors.Green.Bottom, 15f, border: 2f, borderColor: Style.White);
        disc.RaycastTarget = false;
        Glyphs.Place(root, "Mark", Glyphs.Tick, new Vector2(17, 17));
        return root;
    }
}
