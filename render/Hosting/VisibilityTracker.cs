using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Render.Hosting;

/// <summary>Turns the window's focus and minimised state into the runtime's hidden/shown notifications.</summary>
public sealed class VisibilityTracker
{
    private readonly Runtime _runtime;

    public VisibilityTracker(Runtime runtime) => _runtime = runtime;

    public bool IsVisible { get; private set; } = true;

    /// <summary>Reports a change only: hidden when focus is lost or the window is minimised, shown when both are back.</summary>
    public void Update(bool focused, bool minimized)
    {
        var visible = focused && !minimized;
        if (visible == IsVisible) return;
        IsVisible = visible;
        Screen.Of(_runtime).IsVisible = visible;
        _runtime.Log.Info(visible ? "Window shown." : (minimized ? "Window minimised." : "Window lost focus."));
        // Showing again also clamps the next frame's delta, so the time spent hidden is not played at once.
        _runtime.ReportVisibility(visible);
    }
}
