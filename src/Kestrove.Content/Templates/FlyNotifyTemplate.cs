/*
 * Builds the scene tree for a reward notice in code and registers it as a template. Register hands
 * the Build method over under Path, so no tree is made until Build is called. Build creates the
 * root, hangs the pill, the icon holder and the count under it through UiObject, draws a picture
 * for each reward with IconSprite, and finally attaches a FlyNotify to the root and gives it
 * references to those parts. The layout is fixed here, while the choice of visible icon and the
 * count's text are left open.
 */
using System.Numerics;
using Kestrove.Game.core;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.worldui;

namespace Kestrove.Content.Templates;

/// <summary>
/// The flying reward icon: a root rectangle (the loader stretches it over its parent; its middle is where
/// the icon shows) holding a dark pill, the eight reward icons (only one shown at a time) and the "+N" count.
/// </summary>
public static class FlyNotifyTemplate
{
    public const string Path = ViewType.FlyNotify;

    /// <summary>
    /// Needed only by the fallback arm of IconSprite; the pictures with an arm of their own carry
    /// their own colours.
    /// </summary>
    private static readonly Color Outline = new(0.15f, 0.12f, 0.1f);

    /// <summary>
    /// Passes Build as a method, not its result, so registering creates no scene objects.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("FlyNotify");
        root.MakeRect().Stretch();

        // Comes first among the children because later siblings draw on top; moved below the icon
        // or the text, the pill would darken them. It is centred and 118 wide, so it reaches from
        // -59 to 59 around the root's middle.
        var background = UiObject("Background", root, new Vector2(0, 0), new Vector2(118, 48));
        var pill = background.AddComponent<Image>();
        pill.Sprite = new Sprite("FlyNotifyPill", new Vector2(118, 48),
            new[] { SpriteShape.RoundedRect(0, 0, 1, 1, 0.5f, new Color(0.08f, 0.1f, 0.16f, 0.55f)) });
        pill.RaycastTarget = false;

        // A bare holder with no picture of its own. At -30 and 40 wide it covers -50 to -10, the
        // left part of the pill, and moving it moves all the pictures under it together.
        var icon = UiObject("Icon", root, new Vector2(-30, 0), new Vector2(40, 40));
        var images = new List<Image>();
        // Images are collected in the order of FlyNotify.IconOrder, so the picture at index i
        // belongs to IconOrder[i]. Sorting, skipping or adding entries here alone would break that
        // match and pair rewards with the wrong picture.
        foreach (var type in FlyNotify.IconOrder)
        {
            var obj = UiObject(type.ToString(), icon, Vector2.Zero, new Vector2(40, 40));
            var image = obj.AddComponent<Image>();
            image.Sprite = IconSprite(type);
            image.RaycastTarget = false;
            images.Add(image);
            // All pictures share the same spot and size, so each starts switched off; otherwise a
            // fresh notice would show them stacked on one another.
            obj.SetActive(false);
        }

        // At 20 and 64 wide this covers -12 to 52. With left alignment the count starts right
        // beside the icon, whose right edge is at -10, and longer numbers grow towards the pill's
        // right end.
        var text = UiObject("TextContent", root, new Vector2(20, 0), new Vector2(64, 40));
        var label = text.AddComponent<TextLabel>();
        label.Text = "+0";
        label.FontSize = 26;
        label.Bold = true;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = new Color(1f, 0.97f, 0.85f);

        // The references are filled in after the children exist. A part that is renamed or
        // replaced above must still be assigned here, since FlyNotify receives these objects
        // directly.
        var fly = root.AddComponent<FlyNotify>();
        fly.background = background;
        fly.icon = icon;
        fly.textContent = label;
        fly.iconResource = images.ToArray();
        return root;
    }

    /// <summary>
    /// Places a child by its middle: the anchor (0.5, 0.5) is the parent's centre, so an offset of
    /// (0, 0) is dead centre and negative x lies to the left, whatever size the root is stretched
    /// to.
    /// </summary>
    private static SceneObject UiObject(string name, SceneObject parent, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.SetParent(parent);
        obj.MakeRect().Place(new Vector2(0.5f, 0.5f), at, size);
        return obj;
    }

    /// <summary>A small vector picture per reward, readable at 40 pixels.</summary>
    public static Sprite IconSprite(NotifyIconType type)
    {
        // Shapes use fractions of the picture from 0 to 1, with y growing upwards, and later
        // shapes cover earlier ones. The gold coin shows both rules: a disc of radius 0.46 lies
        // under one of 0.38, leaving a rim of 0.08, or 3.2 units at 40 across. A type without its
        // own arm gets a plain dark disc instead of making the switch throw.
        var shapes = type switch
        {
            NotifyIconType.Gold => new[]
            {
                SpriteShape.Circle(0.5f, 0.5f, 0.46f, new Color(0.75f, 0.52f, 0.05f)),
                SpriteShape.Circle(0.5f, 0.5f, 0.38f, new Color(1f, 0.82f, 0.2f)),
                SpriteShape.Rect(0.44f, 0.27f, 0.56f, 0.73f, new Color(0.8f, 0.58f, 0.08f)),
            },
            NotifyIconType.Plank => new[]
            {
                SpriteShape.Rect(0.08f, 0.18f, 0.92f, 0.38f, new Color(0.78f, 0.55f, 0.3f)),
                SpriteShape.Rect(0.08f, 0.42f, 0.92f, 0.62f, new Color(0.86f, 0.63f, 0.36f)),
                SpriteShape.Rect(0.08f, 0.66f, 0.92f, 0.86f, new Color(0.78f, 0.55f, 0.3f)),
            },
            NotifyIconType.Nail => new[]
            {
                SpriteShape.Rect(0.25f, 0.78f, 0.75f, 0.9f, new Color(0.55f, 0.57f, 0.62f)),
                SpriteShape.Rect(0.44f, 0.2f, 0.56f, 0.8f, new Color(0.7f, 0.72f, 0.76f)),
                SpriteShape.Triangle(new Vector2(0.44f, 0.2f), new Vector2(0.56f, 0.2f), new Vector2(0.5f, 0.06f), new Color(0.7f, 0.72f, 0.76f)),
            },
            NotifyIconType.Wood => new[]
            {
                SpriteShape.Circle(0.5f, 0.5f, 0.44f, new Color(0.45f, 0.28f, 0.12f)),
                SpriteShape.Circle(0.5f, 0.5f, 0.34f, new Color(0.85f, 0.66f, 0.4f)),
                SpriteShape.Ring(0.5f, 0.5f, 0.2f, 0.05f, new Color(0.6f, 0.42f, 0.22f)),
            },
            NotifyIconType.Steel => new[]
            {
                SpriteShape.Polygon(new Color(0.5f, 0.55f, 0.62f), new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.3f), new Vector2(0.8f, 0.62f), new Vector2(0.2f, 0.62f)),
                SpriteShape.Rect(0.24f, 0.56f, 0.76f, 0.62f, new Color(0.78f, 0.82f, 0.88f)),
            },
            NotifyIconType.People => new[]
            {
                SpriteShape.Circle(0.5f, 0.72f, 0.18f, new Color(0.98f, 0.8f, 0.62f)),
                SpriteShape.RoundedRect(0.22f, 0.08f, 0.78f, 0.52f, 0.2f, new Color(0.25f, 0.55f, 0.95f)),
            },
            NotifyIconType.EXP => new[]
            {
                SpriteShape.Triangle(new Vector2(0.5f, 0.95f), new Vector2(0.1f, 0.27f), new Vector2(0.9f, 0.27f), new Color(0.3f, 0.85f, 0.45f)),
                SpriteShape.Triangle(new Vector2(0.5f, 0.05f), new Vector2(0.9f, 0.73f), new Vector2(0.1f, 0.73f), new Color(0.3f, 0.85f, 0.45f)),
                SpriteShape.Circle(0.5f, 0.5f, 0.14f, new Color(0.85f, 1f, 0.85f)),
            },
            NotifyIconType.Green => new[]
            {
                SpriteShape.RoundedRect(0.04f, 0.22f, 0.96f, 0.78f, 0.08f, new Color(0.2f, 0.6f, 0.3f)),
                SpriteShape.Circle(0.5f, 0.5f, 0.16f, new Color(0.55f, 0.85f, 0.55f)),
            },
            _ => new[] { SpriteShape.Circle(0.5f, 0.5f, 0.4f, Outline) },
        };
        return new Sprite("Icon" + type, new Vector2(40, 40), shapes);
    }
}
