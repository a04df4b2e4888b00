using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// The sound and vibration switches, the master volume and the display options (fullscreen, frame cap, 3D detail,
/// text size), each saved the moment it changes; the window host applies a display option at once. Closing it, by its
/// button, a click on the dimmed background or Esc, goes back to the window it was opened from (the main menu,
/// or the pause menu during a match).
/// </summary>
public sealed class SettingsWindow : BaseWindow
{
    public Button CloseButton = null!;
    public Button BackgroundButton = null!;
    public UIToggleButton SoundToggle = null!;
    public UIToggleButton VibroToggle = null!;
    public VolumeControl? Volume;
    public UIToggleButton? FullscreenToggle;
    public ChoiceControl? FrameCap;
    public ChoiceControl? RenderScale;
    public ChoiceControl? TextSize;

    private WindowType _returnTo = WindowType.Main;

    /// <summary>The window that closing this one opens.</summary>
    public WindowType ReturnTo => _returnTo;

    private bool _isInited;

    public override void Open()
    {
        SetUp();
        // F11 may have switched fullscreen since the window was last open.
        if (FullscreenToggle is { } fullscreen && fullscreen.IsOn != SaveManager.I.Fullscreen.Get()) fullscreen.SetIsOn(SaveManager.I.Fullscreen.Get(), false);
        var from = UiManager.I?.Previous;
        if (from == WindowType.Settings) return;
        _returnTo = from == WindowType.Pause ? WindowType.Pause : WindowType.Main;
    }

    protected override void OnStart() => SetUp();

    /// <summary>Once, as the window first opens: the buttons, and the switches shown as saved.</summary>
    private void SetUp()
    {
        if (_isInited) return;
        _isInited = true;
        CloseButton.OnClick.AddListener(Close);
        BackgroundButton.OnClick.AddListener(Close);
        var save = SaveManager.I;
        SoundToggle.SetIsOn(save.Sound.Get(), false);
        SoundToggle.OnChange.AddListener(on => SaveManager.I.Sound.Set(on));
        VibroToggle.SetIsOn(save.Vibro.Get(), false);
        VibroToggle.OnChange.AddListener(on => SaveManager.I.Vibro.Set(on));
        if (FullscreenToggle is { } fullscreen)
        {
            fullscreen.SetIsOn(save.Fullscreen.Get(), false);
            fullscreen.OnChange.AddListener(on => SaveManager.I.Fullscreen.Set(on));
        }
    }

    public void Close() => UiManager.I!.Open(_returnTo);
}
