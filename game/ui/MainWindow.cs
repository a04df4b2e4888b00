using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>The menu in front of the waiting town: play, settings and quit to the desktop.</summary>
public sealed class MainWindow : BaseWindow
{
    public Button SettingsButton = null!;
    public Button PlayButton = null!;
    public Button? QuitButton;

    private bool _isInited;

    /// <summary>Wires the buttons once, as the window first opens (so a click in its very first frame counts).</summary>
    public override void Open() => SetUp();

    protected override void OnStart() => SetUp();

    private void SetUp()
    {
        if (_isInited) return;
        _isInited = true;
        PlayButton.OnClick.AddListener(() => UiManager.I!.Open(WindowType.PreGameTimer));
        SettingsButton.OnClick.AddListener(() => UiManager.I!.Open(WindowType.Settings));
        QuitButton?.OnClick.AddListener(() => Runtime.Quit());
    }
}
