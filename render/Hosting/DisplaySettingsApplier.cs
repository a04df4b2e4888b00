using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;

namespace Ripsaw.Render.Hosting;

/// <summary>
/// Applies the saved display options to the open window, at the start and whenever the settings window changes one:
/// fullscreen, the frame cap (which the host paces to), the 3D resolution and the text size. A choice made on the
/// command line holds until the player changes that option.
/// </summary>
internal sealed class DisplaySettingsApplier
{
    private readonly Runtime _runtime;
    private readonly bool _paceFrames;
    private bool _fullscreen;
    private int _frameCap;
    private float _renderScale = float.NaN;
    private float _textSize = float.NaN;

    /// <param name="paceFrames">False for a host that steps by a fixed delta (tests): it draws as fast as it can.</param>
    public DisplaySettingsApplier(Runtime runtime, bool paceFrames)
    {
        _runtime = runtime;
        _paceFrames = paceFrames;
        _fullscreen = DisplaySettings.Fullscreen(runtime);
    }

    /// <summary>
    /// The frames per second the host paces to, 0 for as fast as it can. The host waits for it itself rather than
    /// inside Raylib's EndDrawing, so that the profile can tell the wait from the frame's work.
    /// </summary>
    public int FrameCap => _paceFrames ? Math.Max(0, _frameCap) : 0;

    /// <summary>Whether the window should open fullscreen (saved, or asked for on the command line).</summary>
    public bool StartFullscreen => _fullscreen;

    /// <summary>Before each frame: a saved option that differs from what was last applied is applied now.</summary>
    public void Apply(FrameDrawer drawer, float? commandLineRenderScale, Action toggleFullscreen)
    {
        var fullscreen = DisplaySettings.Fullscreen(_runtime);
        if (fullscreen != _fullscreen)
        {
            _fullscreen = fullscreen;
            if (fullscreen != Screen.Of(_runtime).IsFullscreen) toggleFullscreen();
        }

        _frameCap = DisplaySettings.FrameCap(_runtime);

        var scale = DisplaySettings.RenderScale(_runtime);
        if (scale != _renderScale)
        {
            // The command line's scale stands for the first frames, until the saved one is changed.
            var first = float.IsNaN(_renderScale);
            _renderScale = scale;
            drawer.RenderScale = first && commandLineRenderScale is { } asked ? asked : scale;
        }

        var text = DisplaySettings.TextSize(_runtime);
        if (text != _textSize)
        {
            _textSize = text;
            TextScale.Of(_runtime).Factor = text;
        }
    }

    /// <summary>The player switched fullscreen with a key: the setting follows, so the settings window shows it.</summary>
    public void Switched(bool fullscreen)
    {
        _fullscreen = fullscreen;
        if (DisplaySettings.Fullscreen(_runtime) != fullscreen) _runtime.Settings.SetInt(DisplaySettings.FullscreenKey, fullscreen ? 1 : 0);
    }
}
