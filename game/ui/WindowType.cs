namespace Ui;

/// <summary>The full-screen windows of a game scene.</summary>
public enum WindowType
{
    Loading = 0,
    Main = 1,
    Settings = 2,
    PreGameTimer = 3,
    InGame = 4,
    Death = 5,
    Timeout = 6,
    Scoreboard = 7,
    Unloading = 8,

    /// <summary>The pause menu over a running match (resume, settings, quit).</summary>
    Pause = 9,

    /// <summary>The player's statistics and medals, opened from the main menu.</summary>
    Records = 10,
}
