using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Builds a game scene's interface: the canvas, the window manager and one window per window type, each with
/// its pause flag.
/// </summary>
public static class GameWindows
{
    public static UiManager Build()
    {
        var root = new SceneObject("UI");
        root.AddComponent<Canvas>();
        var ui = root.AddComponent<UiManager>();
        root.AddComponent<WindowNavigator>();
        foreach (var type in Enum.GetValues<WindowType>())
        {
            var window = BuildWindow(root, type) ??
                         throw new InvalidOperationException($"No window is built for {type}.");
            ui.Windows.Add(new Window { WindowType = type, BaseWindow = window, IsGamePause = Pauses(type) });
        }
        return ui;
    }

    /// <summary>The match clock, the disks and the count-down's closing fade run on game time.</summary>
    public static bool Pauses(WindowType type) =>
        type is not (WindowType.InGame or WindowType.Death or WindowType.PreGameTimer);

    private static BaseWindow? BuildWindow(SceneObject root, WindowType type) => type switch
    {
        WindowType.Loading => FrontWindowLayouts.Loading(root),
        WindowType.Main => FrontWindowLayouts.Main(root),
        WindowType.Settings => FrontWindowLayouts.Settings(root),
        WindowType.PreGameTimer => FrontWindowLayouts.PreGame(root),
        WindowType.Pause => FrontWindowLayouts.Pause(root),
        WindowType.InGame or WindowType.Death or WindowType.Timeout or WindowType.Scoreboard or WindowType.Unloading =>
            MatchWindows.Build(root.Transform, type),
        _ => null,
    };
}
