/*
 * Plays the window between the main menu and the match on a FrontFixture, sampling it frame by
 * frame. The tests separate two clocks: the numbers run on real time, while the closing fade runs
 * on game time, which a time scale of 0 stops. Each test waits for the main menu and clicks play
 * before it measures anything. The last one follows the hand that loops over the window until the
 * match begins.
 */
using System.Numerics;
using Ui;

namespace Ripsaw.Game.Tests.Windows;

public class CountDownTests
{
    /// <summary>What the count-down shows: the number on the 3-and-2 element, or "1" for the element of the one.</summary>
    private static string Shown(PreGameWindow w) =>
        w.TimerTextPivotOne.SceneObject.ActiveSelf
            ? (w.TimerTextPivot.SceneObject.ActiveSelf ? "both" : "1")
            : w.TimerText.Value;

    [Fact]
    public void It_counts_three_two_one_a_second_each_with_a_pulse_then_fades_into_the_match_on_game_time()
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        f.Main.PlayButton.Click();
        var w = f.PreGame;
        // Real time at the click, subtracted from each sample so that the times below count from
        // the window's opening.
        var opened = f.Runtime.Time.RealNow;
        var seen = new List<(float At, string Shown, float Scale)>();
        Assert.True(f.Test.StepUntil(() =>
        {
            // The sample is stored before the condition is tested, so the last entry belongs to
            // the frame in which the match window appeared.
            seen.Add((f.Runtime.Time.RealNow - opened, Shown(w),
                (w.TimerTextPivotOne.SceneObject.ActiveSelf ? w.TimerTextPivotOne : w.TimerTextPivot).Transform.LocalScale.X));
            return f.Ui.Current == WindowType.InGame;
        }, 400));

        string At(float t) => seen.First(s => s.At >= t).Shown;
        Assert.Equal(("3", "3", "2", "2", "1", "1"), (At(0.05f), At(0.95f), At(1.05f), At(1.95f), At(2.05f), At(2.95f)));
        Assert.DoesNotContain(seen, s => s.Shown == "both");
        // Each number grows to 1.3 by the end of its second and starts the next one back near 1.
        Assert.InRange(seen.Last(s => s.At < 0.99f).Scale, 1.25f, 1.3f);
        Assert.InRange(seen.First(s => s.At > 1.12f).Scale, 0.99f, 1.05f);
        // Three seconds of numbers and a fade of roughly 0.3 s.
        Assert.InRange(seen[^1].At, 3.28f, 3.36f);
        Assert.True(f.Ui.IsGameStarted);
        Assert.False(w.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_game_time_frozen_the_count_keeps_its_pace_but_the_fade_waits()
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        f.Main.PlayButton.Click();
        f.Runtime.Time.Scale = 0f;
        // Just past the three seconds, so the count has reached 0 although game time stands still.
        f.StepSeconds(3.05f);
        Assert.Equal(0, f.PreGame.Count);
        f.StepSeconds(2f);
        Assert.Equal(WindowType.PreGameTimer, f.Ui.Current);
        // Two more real seconds leave the canvas fully opaque, since the fade gets no game time.
        Assert.Equal(1f, f.PreGame.FadeAwayCanvas.Alpha);

        f.Runtime.Time.Scale = 1f;
        f.StepSeconds(0.36f);
        Assert.Equal(WindowType.InGame, f.Ui.Current);
    }

    [Fact]
    public void The_hand_loops_along_its_path_until_the_window_closes()
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        f.Main.PlayButton.Click();
        var w = f.PreGame;
        var start = w.HandPathPoints[0].AnchoredPosition;
        Assert.Equal(start, w.HandTransform.AnchoredPosition);
        var far = 0f;
        for (var i = 0; i < 40; i++)
        {
            f.Step();
            far = MathF.Max(far, Vector2.Distance(start, w.HandTransform.AnchoredPosition));
        }
        // The largest distance over the 40 frames is tested, as the hand may already be on its way
        // back by the last one.
        Assert.True(far > 150f, $"the hand only moved {far} units");
        // A whole loop later it is back where it began (the path ends where it starts).
        f.StepSeconds(PreGameWindow.HandLoopSeconds - 40 * 0.02f);
        Assert.True(Vector2.Distance(start, w.HandTransform.AnchoredPosition) < 25f);

        Assert.True(f.StepUntilOpen(WindowType.InGame, 300));
        // The position is taken after the window has closed, so any later change would mean that
        // the loop still runs.
        var stopped = w.HandTransform.AnchoredPosition;
        f.StepSeconds(0.5f);
        Assert.Equal(stopped, w.HandTransform.AnchoredPosition);
    }
}
