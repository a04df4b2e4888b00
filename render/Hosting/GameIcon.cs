using System.Numerics;
using Raylib_cs;

namespace Ripsaw.Render.Hosting;

/// <summary>
/// The game's icon, drawn in code at any size: a saw blade with a red rim and the player's yellow star, on
/// transparency. Each pixel averages 4×4 samples, so even the 16-pixel icon has smooth edges. The window gets it at
/// the sizes desktops ask for; the release tool writes it as PNG files for the desktop entry.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes given to the window.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64];

    private const int Teeth = 14;
    private const int Samples = 4;

    private static readonly Vector4 Outline = Rgb(34, 38, 46);
    private static readonly Vector4 ToothSteel = Rgb(214, 221, 230);
    private static readonly Vector4 Rim = Rgb(228, 58, 52);
    private static readonly Vector4 Hub = Rgb(178, 188, 202);
    private static readonly Vector4 Star = Rgb(255, 205, 38);

    /// <summary>The icon as RGBA bytes, row by row from the top, non-premultiplied.</summary>
    public static byte[] Rgba(int size)
    {
        var pixels = new byte[size * size * 4];
        var star = StarPolygon();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size * 2f - 1f, 1f - (y + (sy + 0.5f) / Samples) / size * 2f);
                        var c = ColourAt(p, star);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= Samples * Samples;
                var at = (y * size + x) * 4;
                var alpha = sum.W;
                pixels[at] = ToByte(alpha > 0 ? sum.X / alpha : 0);
                pixels[at + 1] = ToByte(alpha > 0 ? sum.Y / alpha : 0);
                pixels[at + 2] = ToByte(alpha > 0 ? sum.Z / alpha : 0);
                pixels[at + 3] = ToByte(alpha);
            }
        }
        return pixels;
    }

    /// <summary>The icon's pixels at each of <see cref="WindowSizes"/>; plain data, made on any thread.</summary>
    public static byte[][] WindowPixels() => WindowSizes.Select(Rgba).ToArray();

    /// <summary>Gives the window the icon from <see cref="WindowPixels"/>.</summary>
    public static unsafe void SetOnWindow(byte[][] buffers)
    {
        var images = new Image[WindowSizes.Length];
        var handles = new System.Runtime.InteropServices.GCHandle[WindowSizes.Length];
        try
        {
            for (var i = 0; i < images.Length; i++)
            {
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(buffers[i], System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = ImageOf(buffers[i], WindowSizes[i], (void*)handles[i].AddrOfPinnedObject());
            }
            // The window layer copies the pixels, so the buffers may go after this call.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles)
            {
                if (h.IsAllocated) h.Free();
            }
        }
    }

    /// <summary>Writes the icon at <paramref name="size"/> as a PNG file.</summary>
    public static unsafe bool WritePng(string path, int size)
    {
        var pixels = Rgba(size);
        fixed (byte* data = pixels) return Raylib.ExportImage(ImageOf(pixels, size, data), path);
    }

    private static unsafe Image ImageOf(byte[] pixels, int size, void* data) => new()
    {
        Data = data,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    // p runs from −1 to 1 across the icon, y up. Transparent outside the blade.
    private static Vector4 ColourAt(Vector2 p, Vector2[] star)
    {
        var r = p.Length();
        var turn = (MathF.Atan2(p.Y, p.X) / (2 * MathF.PI) + 1f) * Teeth % 1f;
        // Each tooth rises along the turn and drops sharply: the hook of a circular saw.
        var toothEdge = 0.79f + 0.19f * turn;
        if (r > toothEdge) return Vector4.Zero;
        if (r > toothEdge - 0.05f) return Outline;
        if (r > 0.70f) return ToothSteel;
        if (r > 0.665f) return Outline;
        if (r > 0.55f) return Rim;
        if (r > 0.515f) return Outline;
        if (InStar(p, star, 0f)) return Star;
        if (InStar(p, star, 0.06f)) return Outline;
        return Hub;
    }

    private static Vector2[] StarPolygon()
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.PI / 5;
            var radius = i % 2 == 0 ? 0.5f : 0.21f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return points;
    }

    // Inside the star grown by `grow` (its outline band): even-odd test on the polygon scaled about the centre.
    private static bool InStar(Vector2 p, Vector2[] star, float grow)
    {
        var scaled = p / (1f + grow * 2.2f);
        var inside = false;
        for (int i = 0, j = star.Length - 1; i < star.Length; j = i++)
        {
            var a = star[i];
            var b = star[j];
            if ((a.Y > scaled.Y) != (b.Y > scaled.Y) && scaled.X < (b.X - a.X) * (scaled.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
