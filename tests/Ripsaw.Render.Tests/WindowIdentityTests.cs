/*
 * Checks the window's identity from two sides. One test opens a real window and reads its X
 * properties back through the xprop program; the other examines the icon's pixels directly and
 * needs no window.
 */
using System.Diagnostics;
using Ripsaw.Engine;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

/// <summary>What the desktop reads off the game's window: its class (to match the desktop entry) and its icon.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIdentityTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-identity-" + Environment.ProcessId + "-" + Environment.TickCount64);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [WindowPropertiesFact]
    public void The_window_carries_the_games_class_and_its_icon_at_every_size()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dir });
        using var errors = new ErrorWatch(runtime);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 180, Height = 320, VSync = false, Audio = false, FixedDelta = 1f / 60f });
        host.Open();
        // One frame is run before xprop looks the window up by its title.
        host.StepOnce();

        var properties = Xprop("-name", "Ripsaw", "WM_CLASS", "_NET_WM_ICON");

        Assert.Contains("WM_CLASS(STRING) = \"Ripsaw\", \"Ripsaw\"", properties, StringComparison.Ordinal);
        foreach (var size in GameIcon.WindowSizes) Assert.Contains($"Icon ({size} x {size})", properties, StringComparison.Ordinal);
    }

    [Fact]
    public void The_icon_is_a_round_blade_on_transparency_at_the_smallest_size()
    {
        var size = GameIcon.WindowSizes[0];
        var pixels = GameIcon.Rgba(size);
        // Pixels are stored row by row, four bytes each, with alpha at offset 3. The corners must
        // be clear and the centre solid.
        byte Alpha(int x, int y) => pixels[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // The star at the centre is yellow.
        var centre = (size / 2 * size + size / 2) * 4;
        Assert.True(pixels[centre] > 200 && pixels[centre + 1] > 160 && pixels[centre + 2] < 120, "no yellow star in the middle");
    }

    /// <summary>
    /// Runs xprop and returns its normal output followed by its error output, so a failed Contains
    /// also shows what xprop complained about.
    /// </summary>
    private static string Xprop(params string[] args)
    {
        var info = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are read while the process runs. Waiting first could hang, because xprop
        // would block on a full pipe, and icon data can be long.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(10_000), "xprop did not answer");
        return output.Result + errors.Result;
    }
}
