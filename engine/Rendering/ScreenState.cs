namespace Ripsaw.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels, kept current by the host (a headless host keeps the default).</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>False while the window is minimised or has lost focus.</summary>
    public bool IsVisible { get; set; } = true;

    public bool IsFullscreen { get; set; }
}
