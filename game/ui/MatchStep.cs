namespace Ui;

/// <summary>The steps of a game scene's match, in order; see <see cref="MatchFlow"/> for what carries each.</summary>
public enum MatchStep
{
    /// <summary>No game scene has opened a window yet (or the start-up scene is choosing the next town).</summary>
    None,
    Loading,
    Menu,
    CountDown,
    Match,
    TimeOut,
    Scoreboard,
    Unloading,
    NextTown,
}
