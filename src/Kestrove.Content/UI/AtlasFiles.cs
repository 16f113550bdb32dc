using System.Globalization;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Content.UI;

/// <summary>
/// The sprite atlases "icon" (buildings, items, offers, HUD and panel icons, avatars) and "title" (city task
/// pictures): one PNG each with a region file, in UI/Art/ next to the executable. Both are made from
/// Art/icon-map.txt and Art/title-map.txt by tools/art/pack_atlases.py. A name an atlas lacks shows its
/// "placeholder" sprite (see <see cref="SpriteAtlas.Get"/>); a missing or damaged region file leaves the atlas
/// with what could be read, and says so in the log.
/// </summary>
public static class AtlasFiles
{
    public const string Icon = "icon";
    public const string Title = "title";
    public const string PlaceholderName = "placeholder";

    /// <summary>Where the PNGs and region files are, relative to the executable's folder.</summary>
    public const string Folder = "UI/Art";

    public static IReadOnlyList<string> Names { get; } = new[] { Icon, Title };

    public static void Register()
    {
        foreach (var name in Names) Resources.Register(name, Load(name));
    }

    /// <summary>The folder the shipped art was copied to.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "UI", "Art");

    /// <summary>
    /// Reads the atlas <paramref name="name"/> from "<paramref name="name"/>.atlas.txt" in the folder (the shipped
    /// one when none is given). Its sprites name the PNG beside it: relative to the executable for the shipped
    /// folder, by full path otherwise.
    /// </summary>
    public static SpriteAtlas Load(string name, string? folder = null)
    {
        var atlas = new SpriteAtlas(name);
        var dir = folder ?? ShippedFolder;
        var regions = Path.Combine(dir, name + ".atlas.txt");
        var texture = folder == null ? $"{Folder}/{name}.png" : Path.Combine(folder, name + ".png");
        string[] lines;
        try
        {
            lines = File.ReadAllLines(regions);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"sprite atlas '{name}': cannot read '{regions}' ({e.Message}); every sprite shows the placeholder");
            return atlas;
        }

        float height = -1f;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts[0] == "size" && parts.Length == 3 && Number(parts[2], out var h))
            {
                height = h;
                continue;
            }
            if (height < 0f || parts.Length != 5 || !Number(parts[1], out var x) || !Number(parts[2], out var y)
                || !Number(parts[3], out var w) || !Number(parts[4], out var hh) || w <= 0 || hh <= 0)
            {
                Log.Warning($"sprite atlas '{name}': line {i + 1} of '{regions}' is not 'name x y width height' after a size line; skipped");
                continue;
            }
            // The file counts rows from the top of the picture; sprites count them from the bottom.
            atlas.Add(new Sprite(parts[0], texture, new Rect(x, height - y - hh, w, hh)));
        }
        atlas.Placeholder = atlas.GetSprite(PlaceholderName);
        return atlas;
    }

    private static bool Number(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0f && float.IsFinite(value);
}
