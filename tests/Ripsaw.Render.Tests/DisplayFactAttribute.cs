using Ripsaw.Render.Hosting;

namespace Ripsaw.Render.Tests;

/// <summary>A test that needs a display (run the suite under xvfb-run); skipped cleanly without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowHost.HasDisplay()) Skip = "No display: run under xvfb-run to include the window tests.";
    }
}
