using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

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

    /// <summary>A grey rounded square with a pale ring: the picture of a sprite that could not be found.</summary>
    public static Sprite Missing { get; } = new("placeholder", new Vector2(64, 64), new[]
    {
        SpriteShape.RoundedRect(0.05f, 0.05f, 0.95f, 0.95f, 0.18f, new Color(0.59f, 0.61f, 0.64f)),
        SpriteShape.Ring(0.5f, 0.5f, 0.24f, 0.09f, new Color(0.95f, 0.95f, 0.95f)),
    });
}

/// <summary>
/// Sprites by name; the game looks atlases up by their own name ("icon", "title"). <see cref="GetSprite"/>
/// answers nothing for a name it does not know; <see cref="Get"/> and <see cref="Lookup"/> answer the
/// atlas's placeholder instead (a grey square with "?" in the shipped atlases), logging each missing name
/// once, so a missing picture shows as a visible gap and never stops a panel.
/// </summary>
public sealed class SpriteAtlas
{
    private static readonly HashSet<string> s_missingAtlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public SpriteAtlas(string name) { Name = name; }

    public string Name { get; }

    public int Count => _sprites.Count;

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    /// <summary>What <see cref="Get"/> shows for a name the atlas lacks; nothing set means <see cref="Sprite.Missing"/>.</summary>
    public Sprite? Placeholder { get; set; }

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public bool Contains(string? name) => name != null && _sprites.ContainsKey(name);

    /// <summary>The sprite with this name, or nothing.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>The sprite with this name, or the placeholder (the first miss of each name is logged). Never nothing.</summary>
    public Sprite Get(string? name)
    {
        if (name != null && _sprites.TryGetValue(name, out var sprite)) return sprite;
        var key = name ?? "";
        if (_reported.Add(key)) Log.Warning($"sprite '{key}' is not in the atlas '{Name}'; showing the placeholder");
        return Placeholder ?? Sprite.Missing;
    }

    /// <summary>True for what <see cref="Get"/> answers when it does not know a name.</summary>
    public bool IsPlaceholder(Sprite? sprite) => sprite != null && (ReferenceEquals(sprite, Placeholder) || ReferenceEquals(sprite, Sprite.Missing));

    /// <summary>
    /// The sprite of the atlas registered under <paramref name="atlasName"/> (<see cref="Resources.Atlas"/>),
    /// or a placeholder when the atlas or the name is missing (each logged once). Never nothing.
    /// </summary>
    public static Sprite Lookup(string atlasName, string? spriteName)
    {
        var atlas = Resources.Atlas(atlasName);
        if (atlas != null) return atlas.Get(spriteName);
        bool first;
        lock (s_missingAtlases) first = s_missingAtlases.Add(atlasName);
        if (first) Log.Warning($"sprite atlas '{atlasName}' is not registered; showing placeholders");
        return Sprite.Missing;
    }
}
