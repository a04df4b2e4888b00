using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ripsaw.Render.Ui;

/// <summary>
/// The interface fonts: a TTF face found on the system (fontconfig first, then well-known paths), regular and
/// bold, with the glyphs the game uses; Raylib's built-in font when none is found. Also measures texts for layout.
/// </summary>
public sealed class FontLibrary : IDisposable, ITextMeasurer
{
    public const int AtlasSize = 72;

    private static readonly string[] KnownRegular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    };

    private static readonly string[] KnownBold =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/noto/NotoSans-Bold.ttf",
    };

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public FontLibrary(string extraCharacters = "")
    {
        var codepoints = Codepoints(extraCharacters);
        (Regular, _ownsRegular, RegularFile) = Load(Find("DejaVu Sans:style=Book", KnownRegular), codepoints);
        (Bold, _ownsBold, BoldFile) = Load(Find("DejaVu Sans:style=Bold", KnownBold), codepoints);
        if (!_ownsBold && _ownsRegular) (Bold, BoldFile) = (Regular, RegularFile);
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public string? RegularFile { get; }
    public string? BoldFile { get; }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>Uses this library to measure the runtime's interface texts.</summary>
    public void InstallMeasurer(Runtime runtime) => UiSystem.Of(runtime).Measurer = this;

    public static float Spacing(float fontSize) => fontSize * 0.01f;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        unsafe
        {
            fixed (byte* p = Utf8(text))
            {
                return Raylib.MeasureTextEx(For(bold), (sbyte*)p, fontSize, Spacing(fontSize));
            }
        }
    }

    /// <summary>The zero-terminated UTF-8 form of a text, kept for reuse so drawing allocates nothing per frame.</summary>
    public byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        if (_utf8.Count > 2048) _utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        _utf8[text] = bytes;
        return bytes;
    }

    private static int[] Codepoints(string extra)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        for (var c = 160; c < 256; c++) set.Add(c);
        foreach (var c in "•×÷…–—‘’“”€★☆←→↑↓✓" + extra) set.Add(c);
        return set.ToArray();
    }

    private static string? Find(string pattern, string[] known)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", $"-f %{{file}} \"{pattern}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(info);
            if (p is not null)
            {
                var file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file)) return file;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this system: fall through to the known paths.
        }
        return known.FirstOrDefault(File.Exists);
    }

    private static (Font Font, bool Owned, string? File) Load(string? file, int[] codepoints)
    {
        if (file is not null)
        {
            var font = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true, file);
            }
        }
        return (Raylib.GetFontDefault(), false, null);
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold && BoldFile != RegularFile) Raylib.UnloadFont(Bold);
    }
}
