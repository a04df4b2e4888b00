using Raylib_cs;

namespace Ripsaw.Render.Tests;

/// <summary>The pixels of the last presented frame, for checking what a window test drew.</summary>
internal sealed class ScreenPicture
{
    private readonly Color[] _pixels;

    private ScreenPicture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Reads the screen and also saves it, so a person can look at what the test saw.</summary>
    public static unsafe ScreenPicture Capture(string name)
    {
        var image = Raylib.LoadImageFromScreen();
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        Raylib.ExportImage(image, Path.Combine(dir, name + ".png"));
        var colors = Raylib.LoadImageColors(image);
        var pixels = new Color[image.Width * image.Height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        var picture = new ScreenPicture(image.Width, image.Height, pixels);
        Raylib.UnloadImage(image);
        return picture;
    }

    /// <summary>Row 0 is the top of the window.</summary>
    public Color At(int x, int y) => _pixels[y * Width + x];

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        foreach (var c in _pixels) set.Add(c.R << 16 | c.G << 8 | c.B);
        return set.Count;
    }

    /// <summary>Share of the pixels in a region (fractions of the window) that match a test.</summary>
    public double Share(Func<Color, bool> test, float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
    {
        int hit = 0, all = 0;
        for (var y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
        {
            for (var x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                all++;
                if (test(At(x, y))) hit++;
            }
        }
        return all == 0 ? 0 : (double)hit / all;
    }

    /// <summary>The mean position (pixels, y down) of the pixels that match, or null when none does.</summary>
    public (double X, double Y)? Centroid(Func<Color, bool> test)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (!test(At(x, y))) continue;
                sx += x;
                sy += y;
                n++;
            }
        }
        return n == 0 ? null : (sx / n, sy / n);
    }

    public double MeanDifference(ScreenPicture other)
    {
        double sum = 0;
        for (var i = 0; i < _pixels.Length; i++)
        {
            var a = _pixels[i];
            var b = other._pixels[i];
            sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        }
        return sum / (_pixels.Length * 3.0);
    }

    /// <summary>The mean difference per channel inside a box given in pixels.</summary>
    public double MeanDifference(ScreenPicture other, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var a = _pixels[y * Width + x];
                var b = other._pixels[y * Width + x];
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                n++;
            }
        }
        return n == 0 ? 0 : sum / (n * 3.0);
    }

    public static bool IsGreen(Color c) => c.G > 120 && c.G > c.R + 30 && c.G > c.B + 30;
    public static bool IsRoadGrey(Color c) => Math.Abs(c.R - c.G) < 14 && Math.Abs(c.G - c.B) < 22 && c.R is > 50 and < 130;
}
