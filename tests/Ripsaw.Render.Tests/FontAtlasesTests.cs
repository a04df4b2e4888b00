/*
 * Tests fonts whose atlases are rasterised away from the GL thread. One test uploads such atlases
 * in an open window and compares them with fonts that Raylib loads from the same files. The other
 * needs no window and checks when atlases prepared in the background may be taken: the characters
 * and the locator must both match, and a prepared set is handed out once.
 */
using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;
using Ripsaw.Render.Hosting;
using Ripsaw.Render.Ui;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

/// <summary>Fonts rasterised off the GL thread and uploaded on it are the fonts Raylib's own loader makes.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontAtlasesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-font-atlases-" + Environment.ProcessId);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [DisplayFact]
    public unsafe void Faces_rasterised_on_a_worker_upload_to_what_raylibs_loader_makes()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dir });
        using var errors = new ErrorWatch(runtime);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 180, Height = 320, VSync = false, Audio = false });
        // Uploading a texture needs the GL context, which exists only once the window is open.
        host.Open();
        const string extra = "▲▼";
        var locator = FontLocator.ShippedOnly();
        // Rasterising runs on a pool thread, and waiting for it here keeps the upload on the
        // test's own thread.
        var atlases = Task.Run(() => FontAtlases.Rasterise(extra, locator)).Result;
        var log = new ErrorLog();
        // Declared after the host and so disposed before it, while the window is still open.
        using var fonts = new FontLibrary(atlases, log);
        Assert.Empty(log.Entries);

        // Both loaders must get the same characters, or glyph counts and atlas positions would
        // differ.
        var codepoints = FontLibrary.Codepoints(extra);
        foreach (var bold in new[] { false, true })
        {
            var file = bold ? fonts.BoldFile : fonts.RegularFile;
            Assert.Equal(Path.Combine(ShippedFonts.DefaultFolder, ShippedFonts.FileName(bold)), file);
            var ours = fonts.For(bold);
            var theirs = Raylib.LoadFontFromMemory(".ttf", File.ReadAllBytes(file!), FontLibrary.AtlasSize, codepoints, codepoints.Length);
            try
            {
                Assert.NotEqual(0u, ours.Texture.Id);
                Assert.Equal((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding), (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding));
                Assert.Equal((theirs.Texture.Width, theirs.Texture.Height, theirs.Texture.Format), (ours.Texture.Width, ours.Texture.Height, ours.Texture.Format));
                // The glyph counts were found equal above, so one index is valid in both native
                // arrays. Position in the atlas, metrics and glyph image size are compared, not
                // the pixels.
                for (var i = 0; i < ours.GlyphCount; i++)
                {
                    Assert.Equal(theirs.Recs[i], ours.Recs[i]);
                    var (a, b) = (theirs.Glyphs[i], ours.Glyphs[i]);
                    Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height),
                        (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX, b.Image.Width, b.Image.Height));
                }
            }
            finally
            {
                // This reference font belongs to the test, not to the FontLibrary, and is freed
                // even when a comparison fails.
                Raylib.UnloadFont(theirs);
            }
        }
        // The large bold face for titles is made too.
        Assert.NotEqual(fonts.Bold.Texture.Id, fonts.For(true, FontLibrary.DisplayAtlasSize, "READY").Texture.Id);
    }

    [Fact]
    public void Atlases_prepared_for_other_characters_or_another_locator_are_not_used()
    {
        using var t = new TestRuntime();
        FontGlyphs.Of(t.Runtime).Add("▲");
        var shipped = FontLocator.ShippedOnly();

        FontAtlases.PrepareInBackground(t.Runtime);
        // A character added after the preparation started makes the prepared set too small: it
        // covers ▲ while ▲▼ is asked for.
        FontGlyphs.Of(t.Runtime).Add("▼");
        Assert.Null(FontAtlases.TakePrepared(t.Runtime, FontGlyphs.Of(t.Runtime).Characters, null));

        FontAtlases.PrepareInBackground(t.Runtime);
        // The characters match this time, but the set was prepared without a locator, so asking
        // with one gets null.
        Assert.Null(FontAtlases.TakePrepared(t.Runtime, FontGlyphs.Of(t.Runtime).Characters, shipped));

        FontAtlases.PrepareInBackground(t.Runtime);
        // The taker owns the atlases and has to dispose them.
        using var taken = FontAtlases.TakePrepared(t.Runtime, FontGlyphs.Of(t.Runtime).Characters, null);
        Assert.NotNull(taken);
        Assert.Equal("▲▼", taken.Characters);
        // Taken once: a second window makes its own.
        Assert.Null(FontAtlases.TakePrepared(t.Runtime, taken.Characters, null));
    }
}
