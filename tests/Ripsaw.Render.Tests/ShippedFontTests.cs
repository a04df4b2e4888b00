using Ripsaw.Engine;
using Ripsaw.Engine.Ui;
using Ripsaw.Render.Hosting;
using Ripsaw.Render.Ui;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

/// <summary>The game draws its text with its own font, which is checked by its checksum; the system's are the fallback.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShippedFontTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-shipped-fonts-" + Environment.ProcessId + "-" + Environment.TickCount64);

    public ShippedFontTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The character set is read from FontGlyphs only after GameSetup.Install has run on the test
    /// runtime, so it reflects what the game's setup registers.
    /// </summary>
    private static int[] GameCodepoints()
    {
        using var t = new TestRuntime();
        GameSetup.Install(t.Runtime);
        return FontLibrary.Codepoints(FontGlyphs.Of(t.Runtime).Characters);
    }

    [Fact]
    public void Both_shipped_faces_have_a_glyph_for_every_character_the_game_draws()
    {
        var codepoints = GameCodepoints();
        // A character outside ASCII must be in the set, otherwise an empty or trivial set would
        // let the glyph check pass without proving anything.
        Assert.Contains('▲', codepoints);
        foreach (var bold in new[] { false, true })
        {
            var data = File.ReadAllBytes(Path.Combine(ShippedFonts.DefaultFolder, ShippedFonts.FileName(bold)));
            Assert.Null(ShippedFonts.CheckContent(Path.Combine(ShippedFonts.DefaultFolder, ShippedFonts.FileName(bold)), data));
            var missing = FontFileCheck.MissingCodepoints(data, codepoints);
            Assert.True(missing.Count == 0, $"{ShippedFonts.FileName(bold)} lacks {string.Join(" ", missing.Select(c => $"U+{c:X4}"))}");
        }
        Assert.True(File.Exists(Path.Combine(ShippedFonts.DefaultFolder, "LICENSE-DejaVu.txt")), "the font's licence is not beside it");
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "changed", "checksum differs" },
        { "missing", "the file is missing" },
    };

    /// <summary>A shipped face that was changed (still a sound font) or lost gives way to the system's, with one warning.</summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_changed_or_missing_shipped_face_falls_back_to_the_system_font_with_one_warning(string damage, string expected)
    {
        var shipped = Path.Combine(_dir, ShippedFonts.FolderName);
        Directory.CreateDirectory(shipped);
        var good = File.ReadAllBytes(Path.Combine(ShippedFonts.DefaultFolder, ShippedFonts.RegularName));
        // Four bytes after the end change the checksum but leave the font's own data as it was. In
        // the "missing" case nothing is written, so the folder exists but is empty.
        if (damage == "changed") File.WriteAllBytes(Path.Combine(shipped, ShippedFonts.RegularName), [.. good, 0, 0, 0, 0]);
        var system = Path.Combine(_dir, "system-sans.ttf");
        // The substitute is a copy of the sound regular face, listed for both weights, so regular
        // and bold must resolve to this same path.
        File.WriteAllBytes(system, good);

        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dir });
        using var errors = new ErrorWatch(runtime);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 180, Height = 320, VSync = false, Audio = false, Fonts = FontLocator.ShippedOnly() });
        host.Open();
        var log = new ErrorLog();
        var locator = new FontLocator { ShippedFolder = shipped, LookupTool = "", KnownRegular = [system], KnownBold = [system] };
        using (var fonts = new FontLibrary("", log, locator))
        {
            Assert.Equal(system, fonts.RegularFile);
            Assert.Equal(system, fonts.BoldFile);
        }
        // The bold face is absent from the folder in both cases, yet a single entry is expected
        // for the two faces, and it names the regular file.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(Path.Combine(shipped, ShippedFonts.RegularName), warning.Message, StringComparison.Ordinal);
        Assert.Contains(expected, warning.Message, StringComparison.Ordinal);
    }
}
