/*
 * Lays out the pause menu and wires its three buttons. Build creates the objects and hands the
 * buttons to the component it adds to the root. SetUp then attaches the click handlers, run by
 * Open or OnStart, whichever comes first. Resume and settings go through UiManager.I, which must
 * exist by the time they are clicked.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using static Ui.UiBuilder;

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
        // Open and OnStart both lead here; without the guard a second pass would add the listeners
        // again.
        if (_isInited) return;
        _isInited = true;
        ResumeButton.OnClick.AddListener(Resume);
        // The settings window looks up the previous window as it opens, and comes back here when
        // that was Pause.
        SettingsButton.OnClick.AddListener(() => UiManager.I!.Open(WindowType.Settings));
        QuitButton.OnClick.AddListener(() => Runtime.Quit());
    }

    public void Resume() => UiManager.I!.Open(WindowType.InGame);

    /// <summary>The window laid out under the interface root <paramref name="canvas"/>, switched off.</summary>
    public static PauseWindow Build(SceneObject canvas)
    {
        var root = WindowRoot(canvas, "Pause Window");
        root.SetActive(false);
        Fill(root, "Scrim", UiTheme.Scrim);
        var panel = Panel(root, "Panel", Center, Vector2.Zero, new Vector2(820f, 900f)).SceneObject;
        Label(panel, "Heading", "Paused", UiTheme.TitleSize, UiTheme.Ink, Top, new Vector2(0f, -70f), new Vector2(700f, 130f));
        var resume = PrimaryButton(panel, "Resume Button", "RESUME", Top, new Vector2(0f, -260f));
        var settings = SecondaryButton(panel, "Settings Button", "SETTINGS", Top, new Vector2(0f, -460f));
        var quit = DangerButton(panel, "Quit Button", "QUIT GAME", Top, new Vector2(0f, -660f));
        return root.AddComponent<PauseWindow>(w =>
        {
            w.ResumeButton = resume;
            w.SettingsButton = settings;
            w.QuitButton = quit;
            // Going back from this window means resuming the match.
            w.BackButton = resume;
        });
    }
}
