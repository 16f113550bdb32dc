using Raylib_cs;

namespace Kestrove.Desktop.Tests;

/// <summary>The UI art in the real window: atlas pictures load, the grey material greys them, unknown names show the placeholder.</summary>
public class ArtGalleryTests
{
    /// <summary>Pixels of a window rectangle that are clearly coloured, and that are the placeholder's grey.</summary>
    private static (int coloured, int placeholderGrey, int total) Count(Image image, int x0, int y0, int size)
    {
        int coloured = 0, grey = 0;
        for (int y = y0; y < y0 + size; y++)
            for (int x = x0; x < x0 + size; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
                if (max - min > 50) coloured++;
                if (Math.Abs(c.R - 150) < 12 && Math.Abs(c.G - 156) < 12 && Math.Abs(c.B - 164) < 12) grey++;
            }
        return (coloured, grey, size * size);
    }

    [DisplayFact]
    public void The_gallery_shows_an_icon_in_colour_the_same_one_in_grey_and_the_placeholder()
    {
        var dataDir = ShellProcess.NewDataDir();
        var shot = Path.Combine(dataDir, "gallery.png");
        var run = ShellProcess.Run(new[] { "--scene", ArtGallery.Name, "--frames", "3", "--screenshot", shot }, dataDir: dataDir, demoScene: false);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("not found", run.Output);
        Assert.DoesNotContain("could not", run.Output);
        Assert.Contains("sprite 'no_such_sprite' is not in the atlas 'icon'", run.Output);

        var image = Raylib.LoadImage(shot);
        try
        {
            // 64-unit pictures at canvas (700, 10), (774, 10) and (848, 10) of the 1280 x 720 window
            var colour = Count(image, 700, 10, 64);
            var grey = Count(image, 774, 10, 64);
            var unknown = Count(image, 848, 10, 64);
            Assert.True(colour.coloured > colour.total / 5, $"the colour house has {colour.coloured} coloured pixels");
            Assert.True(grey.coloured == 0, $"the grey house has {grey.coloured} coloured pixels");
            Assert.True(unknown.placeholderGrey > unknown.total / 3, $"the placeholder shows {unknown.placeholderGrey} grey pixels");

            // The mixed label (left edge at 12, 28 units, canvas scale 1) is drawn as wide as it was laid out.
            int left = int.MaxValue, right = -1;
            for (int x = 0; x < 345; x++)
                for (int y = 8; y < 48; y++)
                    if (Raylib.GetImageColor(image, x, y).R < 120)
                    {
                        left = Math.Min(left, x);
                        right = Math.Max(right, x);
                        break;
                    }
            float width = Kestrove.Engine.UI.HeadlessTextMeasurer.Instance.Width(ArtGallery.MixedSample, 28f, false);
            Assert.InRange(left - 12, 0, 3);
            Assert.InRange(12 + width - (right + 1), 0, 4);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
