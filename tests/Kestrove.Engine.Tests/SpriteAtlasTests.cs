using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.Tests;

/// <summary>A sprite name an atlas does not know shows a placeholder and is logged once, never a crash or nothing.</summary>
public class SpriteAtlasTests : EngineTest
{
    /// <summary>
    /// Counts recent entries containing the text, so a repeated warning shows up as 2 and not just
    /// as present.
    /// </summary>
    private static int LinesAbout(string text) => Log.Recent.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_missing_name_shows_the_atlas_placeholder_and_is_logged_once_per_name()
    {
        var atlas = new SpriteAtlas("Tests/placeholders");
        var coin = new Sprite("coin", new Vector2(32, 32), Array.Empty<SpriteShape>());
        var unknown = new Sprite("placeholder", new Vector2(64, 64), Array.Empty<SpriteShape>());
        atlas.Add(coin);
        atlas.Add(unknown);
        Log.ClearRecent();

        Assert.Same(coin, atlas.Get("coin"));
        // This first miss logs "gem". Setting a placeholder afterwards and asking again must not
        // log it a second time, so the count below stays at 1.
        Assert.Same(Sprite.Missing, atlas.Get("gem"));          // no placeholder set: the engine's own
        atlas.Placeholder = unknown;
        Assert.Same(unknown, atlas.Get("gem"));
        Assert.Same(unknown, atlas.Get("gem"));
        Assert.Same(unknown, atlas.Get("ruby"));
        // A null name is answered with the placeholder as well, without throwing.
        Assert.Same(unknown, atlas.Get(null));
        Assert.True(atlas.IsPlaceholder(atlas.Get("gem")));
        Assert.False(atlas.IsPlaceholder(coin));
        Assert.Null(atlas.GetSprite("gem"));                    // the plain query still says "not there"

        Assert.Equal(1, LinesAbout("sprite 'gem' is not in the atlas 'Tests/placeholders'"));
        Assert.Equal(1, LinesAbout("sprite 'ruby' is not in the atlas 'Tests/placeholders'"));
        Assert.Equal(0, LinesAbout("sprite 'coin'"));
        Assert.All(Log.Recent.Where(e => e.Message.Contains("Tests/placeholders")), e => Assert.Equal(LogSeverity.Warning, e.Severity));
    }

    [Fact]
    public void Looking_up_through_the_resources_finds_the_atlas_or_shows_a_placeholder()
    {
        var atlas = new SpriteAtlas("Tests/lookup");
        atlas.Add(new Sprite("coin", new Vector2(32, 32), Array.Empty<SpriteShape>()));
        Resources.Register(atlas.Name, atlas);
        Log.ClearRecent();

        Assert.Equal("coin", SpriteAtlas.Lookup("Tests/lookup", "coin").Name);
        Assert.Same(Sprite.Missing, SpriteAtlas.Lookup("Tests/lookup", "gem"));
        Assert.Same(Sprite.Missing, SpriteAtlas.Lookup("Tests/no-such-atlas", "coin"));
        // Two different sprites are asked of the same unknown atlas, yet the warning about the
        // atlas is expected once.
        Assert.Same(Sprite.Missing, SpriteAtlas.Lookup("Tests/no-such-atlas", "gem"));
        Assert.Equal(1, LinesAbout("sprite atlas 'Tests/no-such-atlas' is not registered"));
        Assert.NotEmpty(Sprite.Missing.Shapes); // something visible is drawn
    }
}
