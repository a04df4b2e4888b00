using Raylib_cs;
using Ripsaw.Engine;

namespace Ripsaw.Render.Ui;

/// <summary>
/// The half of loading the interface fonts that needs no GL context: each candidate file read and checked, its
/// glyphs rasterised and packed into an atlas image, as Raylib's own font loader does. It can run on any thread
/// (the game starts it on a worker while the window opens); <see cref="FontLibrary"/> then only uploads the
/// atlases as textures, on the GL thread. Faces that were never uploaded are freed by <see cref="Dispose"/>.
/// </summary>
public sealed class FontAtlases : IDisposable
{
    // What Raylib's loader pads each glyph with in the atlas.
    private const int GlyphPadding = 4;

    private FontAtlases(string characters, FontLocator? locator)
    {
        Characters = characters;
        Locator = locator;
    }

    /// <summary>The characters beyond the standard set that were rasterised.</summary>
    public string Characters { get; }

    /// <summary>The locator the faces were looked for with; null for the default one.</summary>
    public FontLocator? Locator { get; }

    internal Face? Regular { get; private set; }
    internal Face? Bold { get; private set; }
    internal Face? Display { get; private set; }
    internal string? RegularFile { get; private set; }
    internal string? BoldFile { get; private set; }

    /// <summary>Candidate files that were refused, each with its reason.</summary>
    internal List<string> Skipped { get; } = new();

    /// <summary>Reads, checks and rasterises the regular, bold and large bold faces on the calling thread.</summary>
    public static FontAtlases Rasterise(string extraCharacters = "", FontLocator? locator = null)
    {
        var atlases = new FontAtlases(extraCharacters, locator);
        locator ??= new FontLocator();
        var codepoints = FontLibrary.Codepoints(extraCharacters);
        (atlases.Regular, atlases.RegularFile) = FirstGood(locator.Candidates(bold: false), codepoints, atlases.Skipped);
        (atlases.Bold, atlases.BoldFile) = FirstGood(locator.Candidates(bold: true), codepoints, atlases.Skipped);
        var displayFile = atlases.BoldFile ?? atlases.RegularFile;
        if (displayFile is not null) atlases.Display = DisplayFace(displayFile);
        return atlases;
    }

    /// <summary>
    /// Starts rasterising the fonts for <paramref name="runtime"/>'s window on a worker, with the characters the game
    /// has asked for so far; the window's font library takes them when it opens.
    /// </summary>
    public static void PrepareInBackground(Runtime runtime)
    {
        var characters = Ripsaw.Engine.Ui.FontGlyphs.Of(runtime).Characters;
        runtime.Services.Set(new Prepared(Task.Run(() => Rasterise(characters))));
    }

    /// <summary>
    /// The atlases prepared for <paramref name="runtime"/> when they were made for these characters and locator
    /// (waiting for the worker if it is not done), taken so that no one else uses them; null when there are none.
    /// </summary>
    public static FontAtlases? TakePrepared(Runtime runtime, string characters, FontLocator? locator)
    {
        if (runtime.Services.Get<Prepared>() is not { } prepared) return null;
        runtime.Services.Clear(prepared);
        // A failure on the worker is thrown here as it is, as if the fonts had been made on this thread.
        var atlases = prepared.Work.GetAwaiter().GetResult();
        if (atlases.Characters == characters && ReferenceEquals(atlases.Locator, locator)) return atlases;
        atlases.Dispose();
        return null;
    }

    private static (Face? Face, string? File) FirstGood(IEnumerable<string> candidates, int[] codepoints, List<string> skipped)
    {
        foreach (var file in candidates)
        {
            var problem = FontFileCheck.ReadChecked(file, codepoints, FontLibrary.AtlasSize, out var data);
            if (problem is null && ShippedFonts.CheckContent(file, data) is { } changed) problem = changed;
            if (problem is null)
            {
                if (Face.Rasterise(data!, FontLibrary.AtlasSize, codepoints) is { } face) return (face, file);
                problem = "Raylib could not load it";
            }
            skipped.Add($"{file} ({problem})");
        }
        return (null, null);
    }

    private static Face? DisplayFace(string file)
    {
        var ascii = new int[126 - 32 + 1];
        for (var i = 0; i < ascii.Length; i++) ascii[i] = 32 + i;
        if (FontFileCheck.ReadChecked(file, ascii, FontLibrary.DisplayAtlasSize, out var data) is not null) return null;
        return Face.Rasterise(data!, FontLibrary.DisplayAtlasSize, ascii);
    }

    public void Dispose()
    {
        Regular?.Free();
        Bold?.Free();
        Display?.Free();
        Regular = Bold = Display = null;
    }

    /// <summary>The worker's task, kept with the runtime until the window takes it.</summary>
    private sealed class Prepared(Task<FontAtlases> work)
    {
        public Task<FontAtlases> Work { get; } = work;
    }

    /// <summary>One face at one size: its glyphs and their atlas, in Raylib's memory until uploaded or freed.</summary>
    internal sealed unsafe class Face
    {
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Image _atlas;
        private readonly int _size;
        private readonly int _count;

        private Face(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int size, int count)
        {
            _glyphs = glyphs;
            _recs = recs;
            _atlas = atlas;
            _size = size;
            _count = count;
        }

        /// <summary>Rasterises and packs the glyphs as Raylib's loader does; null when the font gives none.</summary>
        public static Face? Rasterise(byte[] data, int size, int[] codepoints)
        {
            fixed (byte* file = data)
            fixed (int* points = codepoints)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
                if (glyphs == null) return null;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                if (atlas.Data == null || recs == null)
                {
                    Raylib.UnloadFontData(glyphs, codepoints.Length);
                    if (recs != null) Raylib.MemFree(recs);
                    return null;
                }
                // Like the loader, each glyph keeps its own image cut from the atlas (for drawing text into images).
                for (var i = 0; i < codepoints.Length; i++)
                {
                    Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
                }
                return new Face(glyphs, recs, atlas, size, codepoints.Length);
            }
        }

        /// <summary>
        /// Uploads the atlas as a texture (on the GL thread) and hands the glyphs over to the font; null when the
        /// upload failed (the face is freed then).
        /// </summary>
        public Font? Upload()
        {
            var texture = Raylib.LoadTextureFromImage(_atlas);
            Raylib.UnloadImage(_atlas);
            _atlas = default;
            if (texture.Id == 0)
            {
                Free();
                return null;
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            var font = new Font
            {
                BaseSize = _size,
                GlyphCount = _count,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = _recs,
                Glyphs = _glyphs,
            };
            _glyphs = null;
            _recs = null;
            return font;
        }

        public void Free()
        {
            if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
            _atlas = default;
            if (_glyphs != null) Raylib.UnloadFontData(_glyphs, _count);
            if (_recs != null) Raylib.MemFree(_recs);
            _glyphs = null;
            _recs = null;
        }
    }
}
