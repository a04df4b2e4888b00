/*
 * Opens a window asked to be 3000 by 6000 and steps one frame, then compares the size Raylib
 * reports with the current monitor and reads the runtime's log for the warning. It passes only on
 * a monitor too small for that request.
 */
using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowSizeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-size-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [DisplayFact]
    public void A_window_larger_than_the_monitor_is_shrunk_to_fit_keeping_its_shape_with_one_warning()
    {
        // Disposal runs in reverse: the host closes first, while the error watch still listens, so
        // an error logged during closing also fails the test.
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dir });
        using var errors = new ErrorWatch(runtime);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 3000, Height = 6000, VSync = false, Audio = false });
        host.Open();
        host.StepOnce();

        var monitor = Raylib.GetCurrentMonitor();
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Assert.InRange(w, 1, Raylib.GetMonitorWidth(monitor));
        Assert.InRange(h, 1, Raylib.GetMonitorHeight(monitor));
        // 3000 / 6000 is 0.5; the margin allows for rounding to whole pixels.
        Assert.InRange(w / (double)h, 0.49, 0.51);
        var warning = Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("3000x6000 does not fit", warning.Message, StringComparison.Ordinal);
    }
}
