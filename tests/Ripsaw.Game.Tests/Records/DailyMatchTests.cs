using Ai.League;
using Managers;
using Records;
using Ripsaw.Engine.Input;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Records;

public class DailyMatchTests
{
    private static readonly DateOnly Day = new(2026, 12, 24);

    private sealed record Played(string Town, string Names, ulong Fingerprint, int FirstDraw, DateOnly? Daily);

    /// <summary>
    /// A run of the game on <see cref="Day"/>: armed for the daily match from its start (as --daily does) or, with
    /// <paramref name="fromMenu"/>, through an ordinary town's menu first; the first number the random source draws
    /// once the match has started, then the same steering for 300 frames.
    /// </summary>
    private static Played Play(int runSeed, bool fromMenu, DifficultyLevel level = DifficultyLevel.Normal)
    {
        using var t = new TestRuntime(runSeed, wallClock: () => new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        GameSetup.Install(t.Runtime);
        t.Runtime.Settings.SetInt(SaveManager.DifficultyKey, (int)level);
        if (!fromMenu) DailyMatch.Of(t.Runtime).Arm(Day);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        if (fromMenu)
        {
            Assert.True(t.StepUntil(() => UiManager.I?.Current == WindowType.Main));
            Assert.False(DailyMatch.Of(t.Runtime).IsActive);
            t.Step();
            var main = (MainWindow)UiManager.I!.Windows.First(w => w.WindowType == WindowType.Main).BaseWindow;
            main.DailyButton!.Click();
        }
        Assert.True(t.StepUntil(() => UiManager.I is { IsGameStarted: true } && DailyMatch.Of(t.Runtime).IsActive, 20_000));
        var started = t.Runtime.Time.FrameCount;
        t.Host.BeforeFrame = frame =>
        {
            var n = frame - started;
            t.Runtime.Input.SetAxis(InputSystem.Horizontal, MathF.Cos(n * 0.021f));
            t.Runtime.Input.SetAxis(InputSystem.Vertical, MathF.Sin(n * 0.013f));
        };
        var firstDraw = t.Runtime.Random.Next();
        t.Step(300);
        var disks = DiskManager.GetItems();
        return new Played(t.Runtime.Scenes.ActiveScene.Name, string.Join(",", disks.Select(d => d.Name + d.Color)),
            DiskPositionHash.Of(disks), firstDraw, DailyMatch.Of(t.Runtime).Date);
    }

    [Fact]
    public void The_seed_is_the_date_and_the_town_alternates_by_day()
    {
        Assert.Equal(20261224, DailyMatch.SeedFor(Day));
        Assert.NotEqual(DailyMatch.TownFor(Day, 2), DailyMatch.TownFor(Day.AddDays(1), 2));
        Assert.Equal(DailyMatch.TownFor(Day, 2), DailyMatch.TownFor(Day.AddDays(2), 2));
    }

    [Fact]
    public void Every_run_plays_the_same_daily_match_and_only_a_run_seeded_by_the_date_deals_the_same_names()
    {
        var daily = Play(DailyMatch.SeedFor(Day), fromMenu: false);
        Assert.Equal(Day, daily.Daily);
        Assert.Equal(DailyMatch.TownFor(Day, 2) == 0 ? TownLook.Summer.Name : TownLook.Autumn.Name, daily.Town);
        Assert.Equal(daily, Play(DailyMatch.SeedFor(Day), fromMenu: false));

        var otherRun = Play(5, fromMenu: false);
        var fromMenu = Play(5, fromMenu: true);
        Assert.Equal((daily.Town, daily.Fingerprint), (otherRun.Town, otherRun.Fingerprint));
        // From the menu the random source starts the match where every other run starts it.
        Assert.Equal((daily.Town, daily.FirstDraw), (fromMenu.Town, fromMenu.FirstDraw));
        Assert.Equal(daily.Fingerprint, fromMenu.Fingerprint);
        Assert.NotEqual(daily.Names, otherRun.Names);
        Assert.NotEqual(otherRun.Names, fromMenu.Names);
    }

    /// <summary>
    /// At every level the daily from the menu, after a town of the run's own, plays the fresh run's match: Hard's
    /// head start grows every bot as the match starts, which the world the first town left behind once made drift.
    /// </summary>
    [Theory]
    [InlineData(DifficultyLevel.Easy)]
    [InlineData(DifficultyLevel.Hard)]
    public void The_daily_from_the_menu_plays_the_fresh_runs_match_at_every_level(DifficultyLevel level)
    {
        var fresh = Play(DailyMatch.SeedFor(Day), fromMenu: false, level);
        var fromMenu = Play(5, fromMenu: true, level);
        Assert.Equal((fresh.Town, fresh.FirstDraw, fresh.Fingerprint), (fromMenu.Town, fromMenu.FirstDraw, fromMenu.Fingerprint));
        Assert.NotEqual(fresh.Fingerprint, Play(DailyMatch.SeedFor(Day), fromMenu: false).Fingerprint);
    }
}
