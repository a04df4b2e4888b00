using Misc;

namespace Ui;

/// <summary>
/// Shows exactly one of the scene's windows at a time, sets the time scale for it, and gives the two flags of the
/// match (the world is built, the match has started), which <see cref="MatchFlow"/> holds. Opens the loading window
/// before its first frame.
/// </summary>
public sealed class UiManager : SingletonMono<UiManager>
{
    public List<Window> Windows = new();

    private MatchFlow _flow = null!;

    /// <summary>The match has begun in this scene (read from the match flow).</summary>
    public bool IsGameStarted => _flow is { IsGameStarted: true };

    /// <summary>This scene's town is complete (read from the match flow).</summary>
    public bool IsWorldBuilt => _flow is { IsWorldBuilt: true };

    private Window? _current;

    /// <summary>The type of the window open now; null before the first <see cref="Open"/>.</summary>
    public WindowType? Current { get; private set; }

    /// <summary>The type of the window that was open before the current one (the way back from settings).</summary>
    public WindowType? Previous { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        _flow = MatchFlow.Of(Runtime);
        if (I == this) _flow.BeginGameScene();
    }

    protected override void OnStart() => Open(WindowType.Loading);

    /// <summary>
    /// Hides every window, shows the first one of <paramref name="windowType"/>, sets the time scale by its pause
    /// flag and calls its <see cref="BaseWindow.Open"/>. A type without a window is an error.
    /// </summary>
    public void Open(WindowType windowType)
    {
        for (var i = 0; i < Windows.Count; i++) Windows[i].BaseWindow.SceneObject.SetActive(false);
        var window = Find(windowType) ??
                     throw new InvalidOperationException($"The window manager has no {windowType} window.");
        Previous = Current;
        Current = windowType;
        _current = window;
        window.BaseWindow.SceneObject.SetActive(true);
        Runtime.Time.Scale = window.IsGamePause ? 0f : 1f;
        // The floating stick steers the match only: a press on any other window never shows it.
        Runtime.Input.Joystick.Enabled = windowType == WindowType.InGame;
        _flow.WindowOpened(windowType);
        window.BaseWindow.Open();
    }

    /// <summary>Whether the window open now stands the game still.</summary>
    public bool CurrentPausesGame => _current is { IsGamePause: true };

    public void StartGame() => _flow.StartGame();

    private bool _prepared;

    /// <summary>
    /// Has every window make ahead what its first opening would make (see <see cref="BaseWindow.Prepare"/>); once a
    /// scene, and not at all once a window other than the loading screen was opened.
    /// </summary>
    public void PrepareWindows()
    {
        if (_prepared) return;
        _prepared = true;
        if (Current is not (null or WindowType.Loading)) return;
        for (var i = 0; i < Windows.Count; i++) Windows[i].BaseWindow.Prepare();
        GetComponent<WindowNavigator>()?.Prepare(this);
    }

    public void SetWorldBuilt() => _flow.SetWorldBuilt();

    private Window? Find(WindowType windowType)
    {
        for (var i = 0; i < Windows.Count; i++)
        {
            if (Windows[i].WindowType == windowType) return Windows[i];
        }
        return null;
    }
}
