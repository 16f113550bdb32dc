/*
 * Holds ready-made white marks as shared sprites, plus Place, which puts one on a parent. Each
 * mark is built once from simple shapes in fractions of its square, with y growing upwards. Colour
 * is set on the image that shows a mark, not on the sprite, so one mark can appear in different
 * tints at once.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;

namespace Kestrove.Content.UI.Kit;

/// <summary>
/// Plain white marks drawn as shapes, for the faces of buttons: they stay crisp at any size and take the
/// button's tint. Pictures of things (gold, houses, people) come from the icon atlas instead.
/// </summary>
public static class Glyphs
{
    /// <summary>
    /// Must stay above the sprites: static fields are initialised in the order they are written,
    /// and a sprite built earlier would get the default colour instead of white.
    /// </summary>
    private static readonly Color W = Color.White;

    /// <summary>Nothing to see: the picture of an image its behaviour fills in later.</summary>
    public static readonly Sprite Blank = new("blank", new Vector2(8, 8), new[] { SpriteShape.Rect(0, 0, 1, 1, Color.Clear) });

    /// <summary>
    /// The circles round off the strokes: their radius of 0.1 is half the line width of 0.2. Change
    /// one and the other has to follow.
    /// </summary>
    public static readonly Sprite Cross = new("glyph_cross", new Vector2(32, 32), new[]
    {
        SpriteShape.Line(new Vector2(0.14f, 0.14f), new Vector2(0.86f, 0.86f), 0.2f, W),
        SpriteShape.Line(new Vector2(0.14f, 0.86f), new Vector2(0.86f, 0.14f), 0.2f, W),
        SpriteShape.Circle(0.14f, 0.14f, 0.1f, W), SpriteShape.Circle(0.86f, 0.86f, 0.1f, W),
        SpriteShape.Circle(0.14f, 0.86f, 0.1f, W), SpriteShape.Circle(0.86f, 0.14f, 0.1f, W),
    });

    /// <summary>
    /// Goes down from the left to the low point at (0.4, 0.18), then up to the right. The circle at
    /// that point also fills the notch where the two strokes meet.
    /// </summary>
    public static readonly Sprite Tick = new("glyph_tick", new Vector2(32, 32), new[]
    {
        SpriteShape.Line(new Vector2(0.1f, 0.5f), new Vector2(0.4f, 0.18f), 0.2f, W),
        SpriteShape.Line(new Vector2(0.4f, 0.18f), new Vector2(0.92f, 0.82f), 0.2f, W),
        SpriteShape.Circle(0.1f, 0.5f, 0.1f, W), SpriteShape.Circle(0.4f, 0.18f, 0.1f, W), SpriteShape.Circle(0.92f, 0.82f, 0.1f, W),
    });

    /// <summary>
    /// From bottom to top: body, lid and handle. The slit between 0.7 and 0.74 is what sets the lid
    /// apart, as all parts are the same white.
    /// </summary>
    public static readonly Sprite Bin = new("glyph_bin", new Vector2(32, 32), new[]
    {
        SpriteShape.RoundedRect(0.22f, 0.06f, 0.78f, 0.7f, 0.08f, W),
        SpriteShape.RoundedRect(0.1f, 0.74f, 0.9f, 0.84f, 0.04f, W),
        SpriteShape.RoundedRect(0.38f, 0.84f, 0.62f, 0.94f, 0.03f, W),
    });

    public static readonly Sprite ArrowLeft = new("glyph_arrow_left", new Vector2(32, 32), new[]
    {
        SpriteShape.Line(new Vector2(0.66f, 0.1f), new Vector2(0.28f, 0.5f), 0.2f, W),
        SpriteShape.Line(new Vector2(0.28f, 0.5f), new Vector2(0.66f, 0.9f), 0.2f, W),
        SpriteShape.Circle(0.66f, 0.1f, 0.1f, W), SpriteShape.Circle(0.28f, 0.5f, 0.1f, W), SpriteShape.Circle(0.66f, 0.9f, 0.1f, W),
    });

    /// <summary>
    /// ArrowLeft mirrored about x = 0.5 (0.66 becomes 0.34, 0.28 becomes 0.72); edit both together
    /// to keep them a pair.
    /// </summary>
    public static readonly Sprite ArrowRight = new("glyph_arrow_right", new Vector2(32, 32), new[]
    {
        SpriteShape.Line(new Vector2(0.34f, 0.1f), new Vector2(0.72f, 0.5f), 0.2f, W),
        SpriteShape.Line(new Vector2(0.72f, 0.5f), new Vector2(0.34f, 0.9f), 0.2f, W),
        SpriteShape.Circle(0.34f, 0.1f, 0.1f, W), SpriteShape.Circle(0.72f, 0.5f, 0.1f, W), SpriteShape.Circle(0.34f, 0.9f, 0.1f, W),
    });

    public static readonly Sprite Plus = new("glyph_plus", new Vector2(32, 32), new[]
    {
        SpriteShape.RoundedRect(0.4f, 0.1f, 0.6f, 0.9f, 0.1f, W),
        SpriteShape.RoundedRect(0.1f, 0.4f, 0.9f, 0.6f, 0.1f, W),
    });

    /// <summary>
    /// The body reaches up to 0.58 and hides the lower part of the ring, so only the arc above it
    /// shows as the shackle.
    /// </summary>
    public static readonly Sprite Lock = new("glyph_lock", new Vector2(32, 32), new[]
    {
        SpriteShape.Ring(0.5f, 0.62f, 0.24f, 0.09f, W),
        SpriteShape.RoundedRect(0.16f, 0.06f, 0.84f, 0.58f, 0.08f, W),
    });

    /// <summary>A white glyph image that does not catch the pointer.</summary>
    public static Engine.UI.Image Place(Engine.SceneGraph.SceneObject parent, string name, Sprite glyph, Vector2 size, Vector2? at = null, Color? color = null)
    {
        var image = UIKit.Rect(name, parent, UIKit.Center, at ?? Vector2.Zero, size).AddComponent<Engine.UI.Image>();
        image.Sprite = glyph;
        image.RaycastTarget = false;
        // Without a colour the image keeps the one it was created with.
        if (color is { } c) image.Color = c;
        return image;
    }
}
