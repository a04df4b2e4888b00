using CustomAnalytics;
using Ripsaw.Engine;

namespace Ui;

/// <summary>
/// The flow of the game from one town to the next, and the state it carries. The steps, with what carries each:
/// <list type="number">
/// <item>Loading — <see cref="LoadingWindow"/> runs the world builder; at its end <see cref="UiManager.SetWorldBuilt"/>
/// and, a frame later, the main window. Distance culling waits for <see cref="IsWorldBuilt"/>.</item>
/// <item>Menu — <see cref="MainWindow"/> (daily match, play, settings, records, quit), <see cref="SettingsWindow"/>,
/// <see cref="RecordsWindow"/> and back.</item>
/// <item>Count-down — <see cref="PreGameWindow"/>: 3, 2, 1 on real time, then the in-game window.</item>
/// <item>Match — <see cref="InGameWindow"/> calls <see cref="UiManager.StartGame"/> the first time it opens; the
/// player controller and the bots' state machine manager wait for <see cref="IsGameStarted"/>; the player's death
/// opens <see cref="DeathWindow"/>, which goes back into the match; Esc or losing the window's focus opens
/// <see cref="PauseWindow"/>.</item>
/// <item>Time-out — the in-game window's clock opens <see cref="TimeOutWindow"/> after 90 s of game time.</item>
/// <item>Scoreboard — <see cref="ScoreboardWindow"/>, 1.5 s of real time later; its continue button goes on.</item>
/// <item>Unloading — <see cref="UnloadWindow"/> takes the disks and trees down and loads the start-up scene.</item>
/// <item>Next town — the start-up scene's <see cref="AutoShowGameScene"/> calls <see cref="NextTown"/> and loads
/// that town's scene, whose new window manager starts again at Loading.</item>
/// </list>
/// The window manager keeps the names the windows and readers use (<see cref="UiManager.IsGameStarted"/> and the
/// rest) and reads them from here. One flow per runtime; each game scene's window manager starts its flags afresh.
/// While the game's window is hidden the flow also holds the game still (see <see cref="OnVisibility"/>).
/// </summary>
public sealed class MatchFlow
{
    private float _scaleBeforeHidden = 1f;
    private bool _hidden;
    private WindowType? _openWhenHidden;
    private bool _holdPause;

    /// <summary>The step the game is at: the open window's, or the start-up scene's choice of the next town until the new scene's first window opens.</summary>
    public MatchStep Step { get; private set; }

    /// <summary>The town of this game scene is complete (set once per game scene, at the end of loading).</summary>
    public bool IsWorldBuilt { get; private set; }

    /// <summary>The match of this game scene has begun (set once per game scene, when the in-game window first opens).</summary>
    public bool IsGameStarted { get; private set; }

    /// <summary>Whether the game's window is hidden (minimised or without focus) now.</summary>
    public bool IsHidden => _hidden;

    public static MatchFlow Of(Runtime runtime) => runtime.Services.GetOrCreate<MatchFlow>();

    /// <summary>The step each window carries; a window of no step of its own (none yet) leaves the step as it was.</summary>
    public static MatchStep? StepOf(WindowType window) => window switch
    {
        WindowType.Loading => MatchStep.Loading,
        WindowType.Main or WindowType.Settings or WindowType.Records => MatchStep.Menu,
        WindowType.PreGameTimer => MatchStep.CountDown,
        WindowType.InGame or WindowType.Death or WindowType.Pause => MatchStep.Match,
        WindowType.Timeout => MatchStep.TimeOut,
        WindowType.Scoreboard => MatchStep.Scoreboard,
        WindowType.Unloading => MatchStep.Unloading,
        _ => null,
    };

    /// <summary>A game scene's window manager has come: neither flag is set in a new scene.</summary>
    internal void BeginGameScene()
    {
        IsWorldBuilt = false;
        IsGameStarted = false;
        _holdPause = false;
    }

    internal void WindowOpened(WindowType window) => Step = StepOf(window) ?? Step;

    internal void SetWorldBuilt() => IsWorldBuilt = true;

    internal void StartGame() => IsGameStarted = true;

    /// <summary>
    /// Moves the saved game scene on to the next town of <paramref name="towns"/> (0, 1, 0, … with the two towns; an
    /// armed daily match goes to the day's town instead), starting over at the first past the last town or from a value out of range (edited by hand, or wrapped past
    /// the largest integer), saves at once, and returns the scene index of that town.
    /// </summary>
    public int NextTown(Runtime runtime, TownCatalogue towns)
    {
        Step = MatchStep.NextTown;
        var gameScene = SaveManager.I.GameScene;
        // An armed daily match goes to the day's town; the towns follow on from there.
        if (Records.DailyMatch.Of(runtime).Pending is { } day) gameScene.Set(Records.DailyMatch.TownFor(day, towns.Count));
        else gameScene.Add(1);
        if (!towns.IsTown(gameScene.Get())) gameScene.Set(0);
        runtime.Settings.Save();
        return towns[gameScene.Get()].SceneIndex;
    }

    /// <summary>
    /// The window was hidden or shown (the social client's visibility callback). Hidden, the game stands still;
    /// shown again, the time scale it had comes back, so a window that had paused the game stays paused, and one
    /// opened on the way out or while hidden (a pause menu, the end of a count-down on real time) decides: the
    /// game stands still until it is shown, then runs as that window wants.
    /// </summary>
    public void OnVisibility(Runtime runtime, bool shown)
    {
        if (!shown)
        {
            if (_hidden) return;
            _hidden = true;
            _scaleBeforeHidden = runtime.Time.Scale;
            _openWhenHidden = UiManager.I?.Current;
            runtime.Time.Scale = 0f;
            return;
        }
        if (!_hidden) return;
        _hidden = false;
        runtime.Time.Scale = ScaleWhenShown();
    }

    /// <summary>Once a frame: while the window is hidden nothing may start the game again.</summary>
    public void KeepStillWhileHidden(Runtime runtime)
    {
        if (!_hidden || runtime.Time.Scale == 0f) return;
        _scaleBeforeHidden = runtime.Time.Scale;
        runtime.Time.Scale = 0f;
    }

    /// <summary>
    /// The window lost or regained the focus (the window's own visibility event): a running match opens the pause
    /// menu; when the window shows again, a pausing window keeps the game still whatever else brings the time
    /// scale back, until the next frame.
    /// </summary>
    public void OnFocus(Runtime runtime, bool visible)
    {
        var ui = UiManager.I;
        if (!visible && ui is { Current: WindowType.InGame, IsGameStarted: true }) ui.Open(WindowType.Pause);
        if (visible) _holdPause = true;
        HoldPause(runtime);
    }

    /// <summary>Called by the window navigator at the start of its frame, then the hold ends.</summary>
    public void HoldPause(Runtime runtime)
    {
        var ui = UiManager.I;
        if (!_holdPause || ui is null) return;
        if (ui.CurrentPausesGame) runtime.Time.Scale = 0f;
    }

    internal void EndPauseHold() => _holdPause = false;

    /// <summary>
    /// The scale from before, unless another window opened meanwhile (a pause menu on the way out, the end of a
    /// count-down): then what that window asks for, a running match keeping a slowed scale (the kill camera's).
    /// </summary>
    private float ScaleWhenShown()
    {
        var ui = UiManager.I;
        if (ui?.Current is not { } open || open == _openWhenHidden) return _scaleBeforeHidden;
        foreach (var record in ui.Windows)
        {
            if (record.WindowType != open) continue;
            if (record.IsGamePause) return 0f;
            return _scaleBeforeHidden > 0f ? _scaleBeforeHidden : 1f;
        }
        return _scaleBeforeHidden;
    }

    /// <summary>
    /// The analytics and social clients live for the whole run; the first game scene makes them, as its match
    /// windows are built, and the social client's visibility callback comes back here.
    /// </summary>
    public static void EnsureAnalytics(Runtime runtime)
    {
        if (GameplayAnalytics.Current(runtime) is not null) return;
        var holder = new SceneObject("Analytics");
        holder.AddComponent<GameplayAnalytics>();
        holder.AddComponent<SocialSdk>();
    }
}
