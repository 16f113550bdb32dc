using Raylib_cs;

namespace Kestrove.Bench;

/// <summary>
/// Compares two screenshots of the same size pixel by pixel (<c>imagediff A.png B.png [DIFF.png]</c>): how many
/// pixels differ by more than a little in any channel, the largest difference, and optionally an image that
/// shows the first screenshot greyed with every differing pixel in magenta, to see where the changes are.
/// </summary>
public static class ImageDiff
{
    private const int Tolerance = 24;

    /// <summary><c>crop IN.png X Y W H SCALE OUT.png</c>: a region blown up, to look at small differences.</summary>
    public static int Crop(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Raylib.LoadImage(args[0]);
        int x = int.Parse(args[1]), y = int.Parse(args[2]), w = int.Parse(args[3]), h = int.Parse(args[4]), scale = int.Parse(args[5]);
        Raylib.ImageCrop(ref img, new Rectangle(x, y, w, h));
        Raylib.ImageResizeNN(ref img, w * scale, h * scale);
        Raylib.ExportImage(img, args[6]);
        Raylib.UnloadImage(img);
        return 0;
    }

    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("imagediff A.png B.png [DIFF.png]");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = Raylib.LoadImage(args[0]);
        var b = Raylib.LoadImage(args[1]);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height)
            {
                Console.Error.WriteLine($"sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}");
                return 1;
            }
            var diff = Raylib.GenImageColor(a.Width, a.Height, Color.Black);
            long differing = 0;
            int worst = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var ca = Raylib.GetImageColor(a, x, y);
                    var cb = Raylib.GetImageColor(b, x, y);
                    int d = Math.Max(Math.Abs(ca.R - cb.R), Math.Max(Math.Abs(ca.G - cb.G), Math.Abs(ca.B - cb.B)));
                    worst = Math.Max(worst, d);
                    byte grey = (byte)((ca.R + ca.G + ca.B) / 6);
                    if (d > Tolerance) differing++;
                    Raylib.ImageDrawPixel(ref diff, x, y, d > Tolerance ? new Color(255, 0, 255, 255) : new Color(grey, grey, grey, (byte)255));
                }
            long total = (long)a.Width * a.Height;
            Console.WriteLine($"{differing} of {total} pixels differ by more than {Tolerance} ({100.0 * differing / total:0.000} %), largest difference {worst}");
            if (args.Length > 2) Raylib.ExportImage(diff, args[2]);
            Raylib.UnloadImage(diff);
            return 0;
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
