using System.Numerics;
using System.Text;
using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ripsaw.Render.Ui;

/// <summary>
/// The interface fonts: the game's own TTF face, else one found on the system (see <see cref="FontLocator"/>), regular
/// and bold, with the glyphs the game uses; Raylib's built-in font when none is found or loads. Also measures texts for layout.
/// </summary>
public sealed class FontLibrary : IDisposable, ITextMeasurer
{
    public const int AtlasSize = 72;

    /// <summary>The size the bold face is also rasterised at for big texts (ASCII only).</summary>
    public const int DisplayAtlasSize = 200;

    private Font? _display;

    // The zero-terminated UTF-8 form of the text being measured or drawn, written again for each: texts change
    // without making strings (see Text.SetChars), so nothing is kept by string.
    private byte[] _utf8 = new byte[256];
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    /// <summary>
    /// Loads the faces. Every candidate file is checked before Raylib sees it; a damaged one is skipped for the next
    /// candidate, then the built-in font, with one warning in <paramref name="log"/> naming what was skipped.
    /// </summary>
    public FontLibrary(string extraCharacters = "", ErrorLog? log = null, FontLocator? locator = null)
        : this(FontAtlases.Rasterise(extraCharacters, locator), log)
    {
    }

    /// <summary>
    /// Uploads faces rasterised beforehand (perhaps on another thread) as textures; this must run on the GL
    /// thread. The library takes the atlases over: they are spent afterwards.
    /// </summary>
    public FontLibrary(FontAtlases atlases, ErrorLog? log = null)
    {
        var skipped = atlases.Skipped;
        (Regular, _ownsRegular, RegularFile) = Upload(atlases.Regular, atlases.RegularFile, skipped);
        (Bold, _ownsBold, BoldFile) = Upload(atlases.Bold, atlases.BoldFile, skipped);
        if (!_ownsBold && _ownsRegular) (Bold, BoldFile) = (Regular, RegularFile);
        if (BoldFile is not null) _display = atlases.Display?.Upload();
        atlases.Dispose();
        if (skipped.Count > 0)
        {
            log?.Warning($"Skipped damaged or missing font files: {string.Join("; ", skipped.Distinct())}. " +
                $"Text uses {RegularFile ?? "the built-in font"}" + (BoldFile == RegularFile ? "." : $" and {BoldFile ?? "the built-in font"} for bold."));
        }
    }

    private static (Font Font, bool Owned, string? File) Upload(FontAtlases.Face? face, string? file, List<string> skipped)
    {
        if (face?.Upload() is { } font) return (font, true, file);
        if (file is not null) skipped.Add($"{file} (Raylib could not load it)");
        return (Raylib.GetFontDefault(), false, null);
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public string? RegularFile { get; }
    public string? BoldFile { get; }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>
    /// The face to draw a text with at a pixel size: big bold texts of plain ASCII (titles, the count-down) use
    /// the bold face rasterised large, so they stay sharp instead of being blown up from the small atlas.
    /// </summary>
    public Font For(bool bold, float pixelSize, ReadOnlySpan<char> text)
    {
        if (!bold || _display is not { } display || pixelSize < AtlasSize * 1.4f) return For(bold);
        foreach (var c in text)
        {
            if (c > 126) return Bold;
        }
        return display;
    }

    /// <summary>Uses this library to measure the runtime's interface texts.</summary>
    public void InstallMeasurer(Runtime runtime) => UiSystem.Of(runtime).Measurer = this;

    public static float Spacing(float fontSize) => fontSize * 0.01f;

    /// <summary>
    /// From one line to the next, as a share of the font size, for measuring and drawing alike (Raylib draws a line
    /// break as the font size plus its global line spacing).
    /// </summary>
    public const float LineSpacing = 1.15f;

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        unsafe
        {
            if (text.IndexOf('\n') < 0)
            {
                fixed (byte* p = Utf8(text))
                {
                    return Raylib.MeasureTextEx(For(bold), (sbyte*)p, fontSize, Spacing(fontSize));
                }
            }
            // Lines one by one: each as wide as it is, one line advance (as drawing uses) between them.
            var width = 0f;
            var lines = 0;
            var rest = text;
            while (true)
            {
                lines++;
                var end = rest.IndexOf('\n');
                var line = end < 0 ? rest : rest[..end];
                fixed (byte* p = Utf8(line))
                {
                    width = MathF.Max(width, Raylib.MeasureTextEx(For(bold), (sbyte*)p, fontSize, Spacing(fontSize)).X);
                }
                if (end < 0) break;
                rest = rest[(end + 1)..];
            }
            return new Vector2(width, fontSize + (lines - 1) * fontSize * LineSpacing);
        }
    }

    /// <summary>
    /// The zero-terminated UTF-8 form of a text, in a buffer this library reuses (grown when a text needs more), so
    /// measuring and drawing allocate nothing per frame. Valid until the next call.
    /// </summary>
    public byte[] Utf8(ReadOnlySpan<char> text)
    {
        var need = Encoding.UTF8.GetByteCount(text) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    internal static int[] Codepoints(string extra)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        for (var c = 160; c < 256; c++) set.Add(c);
        foreach (var c in "•×÷…–—‘’“”€★☆←→↑↓✓" + extra) set.Add(c);
        return set.ToArray();
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold && BoldFile != RegularFile) Raylib.UnloadFont(Bold);
        if (_display is { } display) Raylib.UnloadFont(display);
        _display = null;
    }
}
