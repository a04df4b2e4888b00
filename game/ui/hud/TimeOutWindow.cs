using Ripsaw.Engine.Tweens;

namespace Ui;

/// <summary>The "time's up" banner: 1.5 s of real time later, whatever the time scale, the scoreboard opens.</summary>
public sealed class TimeOutWindow : BaseWindow
{
    public const float ScoreboardDelay = 1.5f;

    private Action? _openScoreboard;

    public override void Open() =>
        Tween.DelayedCall(ScoreboardDelay, _openScoreboard ??= OpenScoreboard, this).SetRealTime();

    private static void OpenScoreboard() => UiManager.I?.Open(WindowType.Scoreboard);
}
