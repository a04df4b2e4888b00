/*
 * Exercises FontFileCheck.Check, which returns null for a font it accepts and otherwise a text
 * naming the problem. Small fonts come from TinyFont, whose fields can be spoiled one at a time
 * before Build, and a real system font supplies the full-size cases. LoadedGlyphs passes accepted
 * fonts on to Raylib's native loader, to show that what the check accepts can be loaded.
 */
using Raylib_cs;
using Ripsaw.Render.Ui;

namespace Ripsaw.Render.Tests;

/// <summary>Font files are checked before Raylib's loader sees them: damaged ones are named, good ones pass.</summary>
public sealed class FontFileCheckTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private static readonly int[] GameCodepoints = FontLibrary.Codepoints("");
    private static readonly int[] Ab = ['A', 'B'];

    [Fact]
    public void The_tiny_font_passes_and_the_loader_reads_both_glyphs()
    {
        var font = new TinyFont().Build();
        Assert.Null(FontFileCheck.Check(font, Ab, FontLibrary.AtlasSize));
        Assert.Equal(2, LoadedGlyphs(font, Ab));
    }

    /// <summary>
    /// Each row pairs words the problem text must contain with one change to a TinyFont. For
    /// example, CompositePart = 2 makes the composite glyph name itself as a part, while 7 and -3
    /// point at parts that do not exist.
    /// </summary>
    public static TheoryData<string, Action<TinyFont>> Damage => new()
    {
        { "contains itself", f => f.CompositePart = 2 },
        { "not there", f => f.CompositePart = 7 },
        { "not there", f => f.CompositePart = -3 },
        { "cannot read", f => f.CompositeFlags = 0x0001 },
        { "glyph that is not there", f => f.GlyphOfA = 900 },
        { "search fields", f => f.SearchRange = 8 },
        { "line height", f => f.Descent = 800 },
        { "far too large", f => f.TriangleTop = 30000 },
        { "outside the glyphs", f => f.LocaGlyfEnd = 4000 },
        { "cut short", f => f.TriangleLastPoint = 40 },
        { "head table", f => f.HeadMagic = 0 },
        { "no glyphs", f => f.NumGlyphs = 0 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Each_kind_of_damage_is_found_and_named(string expected, Action<TinyFont> damage)
    {
        // The font starts undamaged, and that state passes the check in the test above, so the
        // problem found comes from this one change.
        var font = new TinyFont();
        damage(font);
        var problem = FontFileCheck.Check(font.Build(), Ab, FontLibrary.AtlasSize);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_system_font_passes_with_the_glyphs_the_game_uses()
    {
        Assert.Null(FontFileCheck.Check(File.ReadAllBytes(DejaVu), GameCodepoints, FontLibrary.AtlasSize));
    }

    [Fact]
    public void A_real_font_cut_short_anywhere_or_replaced_by_noise_is_refused()
    {
        var font = File.ReadAllBytes(DejaVu);
        var passed = new List<int>();
        // Cut 0 tries an empty file. As 997 leaves 1 when divided by 4, successive cuts (0, 997,
        // 1994, 2991) fall at every offset within a four-byte word.
        for (var cut = 0; cut < font.Length - 4; cut += 997)
        {
            // Accepted cuts are collected instead of failing at once, so the failure message shows
            // their lengths.
            if (FontFileCheck.Check(font.AsSpan(0, cut), GameCodepoints, FontLibrary.AtlasSize) is null) passed.Add(cut);
        }
        Assert.Empty(passed);

        var noise = new byte[font.Length];
        new Random(17).NextBytes(noise);
        Assert.NotNull(FontFileCheck.Check(noise, GameCodepoints, FontLibrary.AtlasSize));
        // With the real font's first four bytes the noise carries a valid signature, so it has to
        // be refused for what follows.
        font.AsSpan(0, 4).CopyTo(noise);
        Assert.NotNull(FontFileCheck.Check(noise, GameCodepoints, FontLibrary.AtlasSize));
    }

    /// <summary>
    /// Flipped bytes anywhere in a font: whatever the check lets through must load without crashing the process
    /// (a crash here takes the whole test run down, which is the point).
    /// </summary>
    [Fact]
    public void What_passes_the_check_loads_safely_even_with_bytes_flipped()
    {
        var good = new TinyFont().Build();
        var random = new Random(5);
        var passedAndLoaded = 0;
        for (var round = 0; round < 3000; round++)
        {
            // Each round damages a fresh copy, so changes do not pile up across the 3000 rounds.
            var font = (byte[])good.Clone();
            // Next(1, 4) gives one to three changes, as its upper bound is exclusive. A change may
            // write the value already there.
            for (var flips = random.Next(1, 4); flips > 0; flips--) font[random.Next(font.Length)] = (byte)random.Next(256);
            if (FontFileCheck.Check(font, Ab, FontLibrary.AtlasSize) is not null) continue;
            // The count is ignored because a changed font may rightly draw fewer glyphs; what
            // matters is that the call returns.
            LoadedGlyphs(font, Ab);
            passedAndLoaded++;
        }
        // Most flips land in bytes the loader ignores or in values that stay in bounds: those fonts must load.
        Assert.True(passedAndLoaded > 300, $"only {passedAndLoaded} fonts passed; the check refuses harmless changes");
    }

    /// <summary>
    /// Counts the glyphs that got an image with some width, or gives 0 when the loader returns
    /// nothing. Both arrays stay pinned while native code reads them.
    /// </summary>
    private static unsafe int LoadedGlyphs(byte[] font, int[] codepoints)
    {
        fixed (byte* data = font)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, font.Length, FontLibrary.AtlasSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return 0;
            var drawn = 0;
            for (var i = 0; i < codepoints.Length; i++) if (glyphs[i].Image.Width > 0) drawn++;
            // Frees the native glyph array and its images, so it must come after the counting and
            // take the same length as the load.
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return drawn;
        }
    }
}
