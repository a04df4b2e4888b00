namespace Ripsaw.Engine.Rendering;

/// <summary>
/// The display options the player keeps in the settings: fullscreen, the frame cap, the 3D scene's resolution and the
/// text size. The settings window writes them; the window host reads them every frame and applies a change at once.
/// Stored values outside the offered choices read as the nearest sensible one.
/// </summary>
public static class DisplaySettings
{
    public const string FullscreenKey = "Fullscreen";
    public const string FrameCapKey = "FrameCap";
    public const string RenderScaleKey = "RenderScalePercent";
    public const string TextSizeKey = "TextSizePercent";

    /// <summary>Frames per second a window may draw; 0 is unlimited (the display's pace where it paces frames).</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    /// <summary>The cap with nothing saved: 60, so a display that does not pace frames does not run the processor flat out.</summary>
    public const int DefaultFrameCap = 60;

    /// <summary>The 3D scene's resolution in percent of the window's.</summary>
    public static readonly int[] RenderScales = [25, 50, 75, 100];

    /// <summary>The text size in percent of the designed size.</summary>
    public static readonly int[] TextSizes = [90, 100, 110, 120];

    public static bool Fullscreen(Runtime runtime) => runtime.Settings.GetInt(FullscreenKey, 0) == 1;

    /// <summary>The saved cap in frames per second, 0 for unlimited.</summary>
    public static int FrameCap(Runtime runtime)
    {
        var saved = runtime.Settings.GetInt(FrameCapKey, DefaultFrameCap);
        return saved <= 0 ? 0 : Math.Clamp(saved, 15, 1000);
    }

    /// <summary>The saved 3D resolution as a share of the window's (0.25 to 1; full when nothing is saved).</summary>
    public static float RenderScale(Runtime runtime) => Math.Clamp(runtime.Settings.GetInt(RenderScaleKey, 100), 25, 100) / 100f;

    /// <summary>The saved text size as a factor on the designed size (0.5 to 2; 1 when nothing is saved).</summary>
    public static float TextSize(Runtime runtime) => Math.Clamp(runtime.Settings.GetInt(TextSizeKey, 100), 50, 200) / 100f;

    /// <summary>The label of a frame cap for the settings window.</summary>
    public static string FrameCapLabel(int cap) => cap <= 0 ? "Unlimited" : $"{cap} fps";
}
