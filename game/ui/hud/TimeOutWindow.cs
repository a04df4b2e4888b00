using System.Numerics;
using CustomAnalytics;
using Ripsaw.Engine;
using Ripsaw.Engine.Tweens;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>The "time's up" banner: 1.5 s of real time later, whatever the time scale, the scoreboard opens.</summary>
public sealed class TimeOutWindow : BaseWindow
{
    public const float ScoreboardDelay = 1.5f;

    private Action? _openScoreboard;

    public override void Open() =>
        Tween.DelayedCall(ScoreboardDelay, _openScoreboard ??= OpenScoreboard, this).SetRealTime();

    private static void OpenScoreboard() => UiManager.I?.Open(WindowType.Scoreboard);

    /// <summary>The window laid out under the interface root <paramref name="root"/>, switched off.</summary>
    public static TimeOutWindow Build(SceneObject root)
    {
        var parent = root.Transform;
        MatchFlow.EnsureAnalytics(root.Runtime);
        var w = UiBuilder.MatchWindowRoot<TimeOutWindow>("Time-Out Window", parent);
        UiBuilder.Backdrop(UiBuilder.Stretch("Veil", w.Transform), UiTheme.Scrim, 0f);
        var banner = UiBuilder.Element("Banner", w.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1000f, 260f));
        UiBuilder.Backdrop(banner, UiTheme.HudPanelSolid, 70f);
        var text = UiBuilder.Caption("Caption", banner.Transform, "TIME'S UP!", 150f, UiTheme.Sun);
        text.SceneObject.GetComponent<Outline>()!.EffectDistance = new Vector2(6f, -6f);
        return w;
    }
}
