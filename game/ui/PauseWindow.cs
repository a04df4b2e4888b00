using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>The pause menu over a running match: resume, settings, quit to the desktop. The game stands still.</summary>
public sealed class PauseWindow : BaseWindow
{
    public Button ResumeButton = null!;
    public Button SettingsButton = null!;
    public Button QuitButton = null!;

    private bool _isInited;

    public override void Open() => SetUp();

    protected override void OnStart() => SetUp();

    private void SetUp()
    {
        if (_isInited) return;
        _isInited = true;
        ResumeButton.OnClick.AddListener(Resume);
        SettingsButton.OnClick.AddListener(() => UiManager.I!.Open(WindowType.Settings));
        QuitButton.OnClick.AddListener(() => Runtime.Quit());
    }

    public void Resume() => UiManager.I!.Open(WindowType.InGame);
}
