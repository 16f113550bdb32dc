/*
 * Checks the icon and title atlases from three sides: names used by table rows and by code must
 * resolve to real sprites, each mapping file must agree with its loaded atlas and PNG, and a bad
 * region file must end in placeholders and log entries. The constructor starts the world and loads
 * the tables before each test, because the atlases and DateManager are read through shared
 * objects. Registered fetches an atlas and Real judges one name in it, so most tests only gather
 * names and pass them on.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using Kestrove.Content.UI;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.config;

namespace Kestrove.Game.Tests;

/// <summary>The shipped sprite atlases cover every picture the tables and the game name, inside their PNGs.</summary>
public class AtlasTests : CityTest
{
    /// <summary>
    /// Splits a mapping row into name and value: "gold = 3f-1 # coin" gives "gold" in group 1. The
    /// lazy match leaves the spaces before "=" out of the name, while spaces inside a name are
    /// kept.
    /// </summary>
    private static readonly Regex s_mapLine = new(@"^\s*([^=#\s][^=#]*?)\s*=\s*([0-9a-f?][0-9a-f-]*)\s*(#.*)?$");

    public AtlasTests()
    {
        StartWorld();
        ResourceManager.Instance.GetAllTemplate();
    }

    private static SpriteAtlas Registered(string name) => Assert.IsType<SpriteAtlas>(Resources.Atlas(name));

    private static (int w, int h) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // A PNG stores its width and height as big-endian integers at bytes 16 and 20, behind the
        // signature and the first chunk's length and type. The length check keeps both reads
        // inside the array.
        Assert.True(bytes.Length > 24 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', path);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    private static void Real(SpriteAtlas atlas, string name, string where)
    {
        // Contains is asked first because Get answers an unknown name with a fallback sprite
        // instead of failing, so Get alone would hide a missing name.
        Assert.True(atlas.Contains(name), $"{where}: '{name}' is not a sprite of the atlas '{atlas.Name}'");
        Assert.False(atlas.IsPlaceholder(atlas.Get(name)), $"{where}: '{name}' is the placeholder");
        Assert.NotNull(atlas.Get(name).Texture);
    }

    [Fact]
    public void Every_icon_cell_of_the_tables_is_a_real_sprite_of_its_atlas()
    {
        var d = DateManager.DateMgr;
        var icon = Registered(Kestrove.Game.core.Atlases.Icon);
        var title = Registered(Kestrove.Game.core.Atlases.Title);
        // A loop over an empty table would pass without checking anything, so the table must first
        // be shown to have rows.
        Assert.NotEmpty(d.AllhomeData);
        foreach (var row in d.AllhomeData) Real(icon, row.icon, $"house {row.Id}");
        foreach (var row in d.AllItemData) Real(icon, row.icon, $"item {row.Id}");
        foreach (var row in d.AllConvertData) Real(icon, row.icon, $"convert {row.Id}");
        Assert.NotEmpty(d.AllCitydailyData);
        foreach (var row in d.AllCitydailyData) Real(title, row.icon, $"citydaily {row.Id}");
    }

    [Theory]
    [InlineData("64", "65", "66", "67")]               // supply shortage and supply fine
    [InlineData("137", "138", "90", "93")]             // happy and sad faces, the first head and the sample friend's
    [InlineData("steel", "nail", "wood", "plank")]
    [InlineData("gold", "greenback", "people", "exp")]
    [InlineData("lock", "tick", "close", "casque")]
    public void The_sprites_the_game_code_names_are_there(params string[] names)
    {
        var icon = Registered(Kestrove.Game.core.Atlases.Icon);
        foreach (var name in names) Real(icon, name, "game code");
    }

    [Fact]
    public void Every_picture_name_the_screens_use_is_a_real_sprite()
    {
        var icon = Registered(Kestrove.Game.core.Atlases.Icon);
        // Reflection picks up the public string constants, so a constant added to Sprites is
        // checked without touching this test.
        var names = typeof(Kestrove.Content.UI.Kit.Sprites).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => ((string)f.GetRawConstantValue()!, f.Name));
        foreach (var (name, field) in names) Real(icon, name, "Sprites." + field);
        // Avatar names are computed from an index and are not among the constants, so they are
        // walked separately from 0 to AvatarCount - 1.
        for (int i = 0; i < Kestrove.Content.UI.Kit.Sprites.AvatarCount; i++) Real(icon, Kestrove.Content.UI.Kit.Sprites.Avatar(i), "avatar " + i);
        foreach (var type in Enum.GetValues<Kestrove.Game.worldui.NotifyIconType>())
            Real(icon, Kestrove.Content.UI.WorldUI.NotifyTemplates.SpriteOf(type), "notice " + type);
    }

    [Theory]
    [InlineData("icon")]
    [InlineData("title")]
    public void Every_name_of_the_mapping_has_its_region_inside_the_picture(string name)
    {
        var folder = AtlasFiles.ShippedFolder;
        var (w, h) = PngSize(Path.Combine(folder, name + ".png"));
        var mapped = File.ReadLines(Path.Combine(folder, name + "-map.txt"))
            .Where(l => l.Trim().Length > 0 && !l.TrimStart().StartsWith('#'))
            .Select(l => s_mapLine.Match(l))
            .Select(m => { Assert.True(m.Success, m.Value); return m.Groups[1].Value; })
            .ToList();
        var atlas = Registered(name);
        // Both sides are sorted the same way, so the order of rows is free, but a missing, extra
        // or doubled name fails.
        Assert.Equal(mapped.Order(StringComparer.Ordinal), atlas.Sprites.Select(s => s.Name).Order(StringComparer.Ordinal));
        foreach (var sprite in atlas.Sprites)
        {
            var r = sprite.SourceRect;
            // The far edges may equal the picture's size but not pass it: in a picture 144 wide, a
            // region 64 wide may start at 80 at the latest.
            Assert.True(r.Width >= 32 && r.Height >= 32 && r.XMin >= 0 && r.YMin >= 0 && r.XMax <= w && r.YMax <= h,
                $"{sprite.Name}: {r} outside {w} x {h}");
            Assert.Equal($"{AtlasFiles.Folder}/{name}.png", sprite.Texture);
        }
        Assert.Same(atlas.GetSprite(AtlasFiles.PlaceholderName), atlas.Placeholder);
    }

    [Fact]
    public void An_unreadable_or_damaged_region_file_leaves_an_atlas_of_placeholders_and_says_so()
    {
        var dir = Directory.CreateTempSubdirectory("kestrove-atlas-").FullName;
        try
        {
            // Entries left by earlier work would satisfy or upset the log checks below, so the log
            // starts empty.
            Log.ClearRecent();
            var none = AtlasFiles.Load("icon", dir);
            Assert.Equal(0, none.Count);
            Assert.Same(Sprite.Missing, none.Get("gold"));
            Assert.True(Log.Contains("cannot read", LogSeverity.Error));

            File.WriteAllLines(Path.Combine(dir, "icon.atlas.txt"), new[]
            {
                "# comment", "size 144 72", "placeholder 4 4 64 64", "gold 76 4 64 64", "broken 1 2", "negative -4 4 64 64", "huge 4 4 0 64",
            });
            // Of the seven lines two become sprites. "broken" has two numbers, "negative" starts
            // at -4 and "huge" has no width, which makes the three complaints counted below.
            var atlas = AtlasFiles.Load("icon", dir);
            Assert.Equal(new[] { "gold", "placeholder" }, atlas.Sprites.Select(s => s.Name).Order());
            // The picture is 72 high, so a 64 high region at 4 has 72 - 4 - 64 = 4 on its other
            // side too, and y reads 4 from either edge.
            Assert.Equal(new Kestrove.Engine.Mathematics.Rect(76, 4, 64, 64), atlas.Get("gold").SourceRect); // rows counted from the bottom
            Assert.Same(atlas.Placeholder, atlas.Get("broken"));
            Assert.Equal(3, Log.Recent.Count(e => e.Message.Contains("is not 'name x y width height'")));
        }
        finally
        {
            // Runs when an assertion fails as well, so no temporary folder is left behind.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_grey_material_draws_images_in_grey()
    {
        var grey = Assert.IsType<Material>(Resources.Material("ImageGreyMaterial"));
        Assert.True(grey.Greyscale);
    }
}
