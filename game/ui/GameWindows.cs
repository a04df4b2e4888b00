using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// The windows of a game scene, one row each, and the building of the scene's interface from them: the canvas,
/// the window manager and one window per row, in the order of the rows. A window type without a row is an error.
/// </summary>
public static class GameWindows
{
    /// <summary>The rows in build order. The match clock, the disks and the count-down's closing fade run on game time: those windows do not pause.</summary>
    public static readonly IReadOnlyList<WindowDefinition> Rows =
    [
        new(WindowType.Loading, LoadingWindow.Build),
        new(WindowType.Main, MainWindow.Build),
        new(WindowType.Settings, SettingsWindow.Build),
        new(WindowType.PreGameTimer, PreGameWindow.Build, Pauses: false),
        new(WindowType.InGame, InGameWindow.Build, Pauses: false),
        new(WindowType.Death, DeathWindow.Build, Pauses: false),
        new(WindowType.Timeout, TimeOutWindow.Build),
        new(WindowType.Scoreboard, ScoreboardWindow.Build),
        new(WindowType.Unloading, UnloadWindow.Build),
        new(WindowType.Pause, PauseWindow.Build),
        new(WindowType.Records, RecordsWindow.Build),
    ];

    public static UiManager Build() => Build(Rows);

    public static UiManager Build(IReadOnlyList<WindowDefinition> rows)
    {
        foreach (var type in Enum.GetValues<WindowType>())
        {
            if (!rows.Any(r => r.Type == type)) throw new InvalidOperationException($"No window is built for {type}.");
        }
        var root = new SceneObject("UI");
        root.AddComponent<Canvas>();
        var ui = root.AddComponent<UiManager>();
        root.AddComponent<WindowNavigator>();
        foreach (var row in rows)
        {
            ui.Windows.Add(new Window { WindowType = row.Type, BaseWindow = row.Build(root), IsGamePause = row.Pauses });
        }
        return ui;
    }
}
