using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Game.core;

/// <summary>
/// Sprites of the game's atlases by name. A name the atlas lacks (a table typo, a missing picture) shows a
/// visible placeholder instead of nothing, and is logged once, so the screen never silently loses a picture.
/// </summary>
public static class Atlases
{
    public const string Icon = "icon";
    public const string Title = "title";

    private static readonly HashSet<string> s_reported = new();

    /// <summary>A grey rounded square with a question mark.</summary>
    public static readonly Sprite Placeholder = new("missing", new Vector2(64, 64), new[]
    {
        SpriteShape.RoundedRect(0.04f, 0.04f, 0.96f, 0.96f, 0.18f, new Color(0.62f, 0.62f, 0.66f, 0.9f)),
        SpriteShape.Ring(0.5f, 0.62f, 0.18f, 0.07f, Color.White),
        SpriteShape.Rect(0.3f, 0.55f, 0.5f, 0.64f, new Color(0.62f, 0.62f, 0.66f, 1f)),
        SpriteShape.Rect(0.455f, 0.34f, 0.545f, 0.47f, Color.White),
        SpriteShape.Circle(0.5f, 0.2f, 0.055f, Color.White),
    });

    /// <summary>The sprite, or <see cref="Placeholder"/> (logged once per atlas and name).</summary>
    public static Sprite Get(string atlas, string? name)
    {
        var sprite = TryGet(atlas, name);
        if (sprite != null) return sprite;
        if (s_reported.Add(atlas + "/" + name))
            Log.Warning($"sprite '{name}' is not in the atlas '{atlas}'; a placeholder is shown");
        return Placeholder;
    }

    /// <summary>The sprite, or nothing.</summary>
    public static Sprite? TryGet(string atlas, string? name) =>
        string.IsNullOrEmpty(name) ? null : Resources.Atlas(atlas)?.GetSprite(name);

    public static Sprite GetIcon(string? name) => Get(Icon, name);
}
