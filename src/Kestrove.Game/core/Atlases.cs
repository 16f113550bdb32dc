using Kestrove.Engine.Drawing;

namespace Kestrove.Game.core;

/// <summary>
/// Sprites of the game's atlases by name. A name an atlas lacks (a table typo, a picture not drawn yet) shows
/// the atlas's placeholder instead of nothing, logged once, so a screen never silently loses a picture.
/// </summary>
public static class Atlases
{
    public const string Icon = "icon";
    public const string Title = "title";

    /// <summary>The sprite, or the placeholder. Never nothing.</summary>
    public static Sprite Get(string atlas, string? name) => SpriteAtlas.Lookup(atlas, name);

    public static Sprite GetIcon(string? name) => Get(Icon, name);
}
