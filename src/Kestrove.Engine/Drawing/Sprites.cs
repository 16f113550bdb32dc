using System.Numerics;
using Kestrove.Engine.Mathematics;

namespace Kestrove.Engine.Drawing;

public enum ShapeKind { Rect, RoundedRect, Circle, Ring, Triangle, Polygon, Line }

/// <summary>One vector shape of a sprite, in the sprite's unit square (0..1, y up).</summary>
public sealed record SpriteShape(ShapeKind Kind, Color Color, Vector2[] Points, float Radius = 0f, float Thickness = 0f)
{
    public static SpriteShape Rect(float x0, float y0, float x1, float y1, Color c) => new(ShapeKind.Rect, c, new[] { new Vector2(x0, y0), new Vector2(x1, y1) });
    public static SpriteShape RoundedRect(float x0, float y0, float x1, float y1, float radius, Color c) => new(ShapeKind.RoundedRect, c, new[] { new Vector2(x0, y0), new Vector2(x1, y1) }, radius);
    public static SpriteShape Circle(float cx, float cy, float r, Color c) => new(ShapeKind.Circle, c, new[] { new Vector2(cx, cy) }, r);
    public static SpriteShape Ring(float cx, float cy, float r, float thickness, Color c) => new(ShapeKind.Ring, c, new[] { new Vector2(cx, cy) }, r, thickness);
    public static SpriteShape Triangle(Vector2 a, Vector2 b, Vector2 c, Color col) => new(ShapeKind.Triangle, col, new[] { a, b, c });
    public static SpriteShape Polygon(Color c, params Vector2[] points) => new(ShapeKind.Polygon, c, points);
    public static SpriteShape Line(Vector2 a, Vector2 b, float thickness, Color c) => new(ShapeKind.Line, c, new[] { a, b }, 0, thickness);
}

/// <summary>
/// A picture for UI images: either vector shapes drawn into the image's rectangle, or a region of an image
/// file. Its native size is what a "set native size" would give.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 nativeSize, IReadOnlyList<SpriteShape> shapes)
    {
        Name = name;
        NativeSize = nativeSize;
        Shapes = shapes;
    }

    public Sprite(string name, string textureFile, Rect sourceRect)
    {
        Name = name;
        Texture = textureFile;
        SourceRect = sourceRect;
        NativeSize = sourceRect.Size;
        Shapes = Array.Empty<SpriteShape>();
    }

    public string Name { get; }
    public Vector2 NativeSize { get; }
    public IReadOnlyList<SpriteShape> Shapes { get; }
    public string? Texture { get; }
    public Rect SourceRect { get; }

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>Sprites by name; the game looks atlases up by their own name ("icon", "title").</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name) { Name = name; }

    public string Name { get; }

    public int Count => _sprites.Count;

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>The sprite with this name, or nothing.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);
}
