using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>The menu in front of the waiting town: play and settings.</summary>
public sealed class MainWindow : BaseWindow
{
    public Button SettingsButton = null!;
    public Button PlayButton = null!;

    protected override void OnStart()
    {
        PlayButton.OnClick.AddListener(() => UiManager.I!.Open(WindowType.PreGameTimer));
        SettingsButton.OnClick.AddListener(() => UiManager.I!.Open(WindowType.Settings));
    }
}
