/*
 * Plays headless matches and checks the match clock: its countdown, its late banners, and how it
 * takes pausing and reopening of the match window. Each test builds its own MatchFixture, which
 * waits for the match window, then advances time with StepSeconds and reads the HUD. Steps add up
 * within a test, so changing one shifts what later checks read.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ui;

namespace Ripsaw.Game.Tests.Hud;

public class MatchClockTests
{
    private static readonly Vector3[] ThreeBots = [new(6f, 0f, 6f), new(-7f, 0f, 4f), new(3f, 0f, -8f)];

    [Fact]
    public void The_clock_counts_down_ninety_game_seconds_with_both_banners_then_times_out()
    {
        using var m = new MatchFixture(ThreeBots);
        Assert.True(m.IsOpen(WindowType.InGame));
        Assert.True(m.Ui.IsGameStarted);
        Assert.Equal("0130", m.Clock());
        var started = m.Runtime.GameTime.NowSeconds;
        var banner30 = m.Hud.Last30SecondsTimer.SceneObject;
        var banner5 = m.Hud.LastFiveSecondsTimer.SceneObject;

        // The odd half second keeps the checks away from the ticks: at 59.5 s, 59 seconds are off
        // the 90, leaving 31.
        m.StepSeconds(59.5f);
        Assert.Equal("0031", m.Clock());
        Assert.False(banner30.ActiveSelf);
        m.StepSeconds(1f);
        Assert.Equal("0030", m.Clock());
        Assert.True(banner30.ActiveSelf);
        Assert.Equal("30s", m.Hud.Last30SecondsText.Value);
        Assert.InRange(m.Hud.Last30SecondsTimer.Alpha, 0.4f, 1f);
        m.StepSeconds(1f);
        Assert.Equal("29s", m.Hud.Last30SecondsText.Value);
        m.StepSeconds(1f);
        Assert.Equal("28s", m.Hud.Last30SecondsText.Value);
        m.StepSeconds(0.8f);
        Assert.False(banner30.ActiveSelf);
        Assert.Equal("28s", m.Hud.Last30SecondsText.Value);

        m.StepSeconds(21.2f);
        Assert.Equal("0006", m.Clock());
        m.StepSeconds(1f);
        Assert.True(banner5.ActiveSelf);
        // Kept at 85.5 s, before the loop steps on to 90.5 s and the text is overwritten.
        var five = m.Hud.LastFiveSecondsText.Value;
        foreach (var expected in new[] { "4", "3", "2", "1", "0" })
        {
            m.StepSeconds(1f);
            Assert.Equal(expected, m.Hud.LastFiveSecondsText.Value);
        }
        Assert.Equal("5", five);
        Assert.Equal("0000", m.Clock());
        Assert.True(banner5.ActiveSelf);
        Assert.True(m.IsOpen(WindowType.Timeout));
        // The steps add up to 90.5 s, yet game time gains only about 90, as it stops at the
        // time-out.
        Assert.InRange(m.Runtime.GameTime.NowSeconds - started, 89.98, 90.03);
        Assert.Equal(91, m.Hud.ClockTicks);
    }

    [Fact]
    public void The_clock_stands_still_while_a_window_pauses_the_game_and_goes_on_after()
    {
        using var m = new MatchFixture(ThreeBots);
        m.StepSeconds(10.5f);
        Assert.Equal("0120", m.Clock());
        m.Ui.Open(WindowType.Scoreboard);
        // Frames still run at time scale 0, so the clock holds at 90 - 10 = 80 s.
        m.StepSeconds(20f);
        Assert.Equal("0120", m.Clock());
        Assert.Equal(0f, m.Runtime.Time.Scale);
        m.Ui.Open(WindowType.InGame);
        m.StepSeconds(1f);
        Assert.Equal("0119", m.Clock());
    }

    [Fact]
    public void Opening_the_match_window_again_sets_nothing_up_twice()
    {
        using var m = new MatchFixture(ThreeBots);
        m.StepSeconds(5.5f);
        m.Ui.Open(WindowType.Death);
        m.Ui.Open(WindowType.InGame);
        m.StepSeconds(1f);

        // At 6.5 s, 90 - 6 = 84 s remain; a restarted or doubled countdown would read differently.
        Assert.Equal("0124", m.Clock());
        Assert.Equal(3, m.Hud.Arrows.Count);
        Assert.Equal(3, m.Hud.ArrowArea.ChildCount);
        Assert.Single(m.Events.Lines, l => l.StartsWith("level_start", StringComparison.Ordinal));
    }
}
