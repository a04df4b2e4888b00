using Ripsaw.Render.Hosting;

namespace Ripsaw.Render.Tests;

/// <summary>A window test that reads the window's X properties with xprop; skipped without a display or xprop.</summary>
public sealed class WindowPropertiesFactAttribute : FactAttribute
{
    public WindowPropertiesFactAttribute()
    {
        if (!WindowHost.HasDisplay()) Skip = "No display: run under xvfb-run to include the window tests.";
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xprop"))))
            Skip = "xprop is not installed (Debian: x11-utils): the window's class and icon cannot be read.";
    }
}
