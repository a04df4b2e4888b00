/*
 * Checks which font file the game ends up with when some candidates are damaged. The constructor
 * writes two bad files, one of pure noise and one cut from a real font, into a temporary folder
 * that Dispose deletes. The first test hands them to FontLibrary through FontLocator lists and
 * reads back the chosen files and the log. The second starts the game as its own process, with a
 * fake lookup tool that leaves a trace if it is run.
 */
using System.Runtime.Versioning;
using Ripsaw.Engine;
using Ripsaw.Render.Hosting;
using Ripsaw.Render.Ui;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

/// <summary>Damaged font files are skipped for the next candidate, then the built-in font, with one warning.</summary>
[Collection(WindowCollection.Name)]
[SupportedOSPlatform("linux")]
public sealed class FontFallbackTests : IDisposable
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-fonts-" + Guid.NewGuid().ToString("N"));
    private readonly string _noise;
    private readonly string _truncated;

    public FontFallbackTests()
    {
        Directory.CreateDirectory(_dir);
        _noise = Path.Combine(_dir, "noise.ttf");
        var bytes = new byte[40_000];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(_noise, bytes);
        _truncated = Path.Combine(_dir, "truncated.ttf");
        // The first 150,000 bytes keep the font's header and table directory, so this file starts
        // like a sound font and the damage lies further in.
        File.WriteAllBytes(_truncated, File.ReadAllBytes(DejaVu).AsSpan(0, 150_000).ToArray());
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [DisplayFact]
    public void Damaged_candidates_are_skipped_for_the_next_good_one_then_the_built_in_font()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dir });
        using var errors = new ErrorWatch(runtime);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 180, Height = 320, VSync = false, Audio = false });
        // Raylib needs an open window to turn glyphs into a texture, so the host opens before a
        // FontLibrary is built and outlives both of them.
        host.Open();
        // Nothing exists at this path, so candidates can come only from the Known lists below.
        var none = Path.Combine(_dir, "no-tool");

        var log = new ErrorLog();
        using (var fonts = new FontLibrary("", log, new FontLocator { ShippedFolder = null, LookupTool = none, KnownRegular = [_noise, _truncated, DejaVu], KnownBold = [_noise] }))
        {
            Assert.Equal(DejaVu, fonts.RegularFile);
            // The bold list holds only noise, so bold falls back to the file found for regular.
            Assert.Equal(DejaVu, fonts.BoldFile);
            Assert.True(fonts.Measure("WWW", 40, false).X > fonts.Measure("iii", 40, false).X * 2);
        }
        // Noise stands in both lists, yet one entry must cover both styles and name both bad
        // files.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("noise.ttf", warning.Message, StringComparison.Ordinal);
        Assert.Contains("truncated.ttf", warning.Message, StringComparison.Ordinal);

        var allBad = new ErrorLog();
        using (var fonts = new FontLibrary("", allBad, new FontLocator { ShippedFolder = null, LookupTool = none, KnownRegular = [_truncated], KnownBold = [_noise] }))
        {
            Assert.Null(fonts.RegularFile);
            Assert.Null(fonts.BoldFile);
            Assert.True(fonts.Measure("Score", 20, true).X > 0);
        }
        Assert.Contains("the built-in font", Assert.Single(allBad.Entries).Message, StringComparison.Ordinal);
    }

    /// <summary>A release with its own font sound never waits for the system's font lookup, whatever it would answer.</summary>
    [DisplayFact]
    public void The_game_starts_on_its_own_font_without_asking_the_systems_lookup()
    {
        var bin = Path.Combine(_dir, "bin");
        Directory.CreateDirectory(bin);
        var tool = Path.Combine(bin, "fc-match");
        var asked = Path.Combine(_dir, "lookup-was-asked");
        // Being asked creates the marker file, and the answer given would be a damaged font.
        File.WriteAllText(tool, $"#!/bin/sh\ntouch {asked}\nprintf %s {_noise}\n");
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The fake tool's folder comes first, so a search of PATH finds it before an installed
        // fc-match.
        var path = bin + ":" + Environment.GetEnvironmentVariable("PATH");

        var run = GameProcess.Run(["--frames", "3", "--size", "180x320", "--data-dir", _dir], new Dictionary<string, string?> { ["PATH"] = path });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("font", run.Errors, StringComparison.OrdinalIgnoreCase);
        Assert.False(File.Exists(asked), "the system's font lookup was asked although the game's own font is sound");
    }
}
