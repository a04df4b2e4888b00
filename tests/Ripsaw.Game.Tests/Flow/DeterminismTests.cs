/*
 * Plays the same seed twice and compares what comes out, to show that the seed and the input
 * settle a match. Each helper builds its own runtime or league and disposes it, so nothing in
 * those objects carries over between plays. The steering is worked out from the frames played and
 * not from real time, which leaves the seed as the only argument the tests vary. Two of the tests
 * also play a second seed and require a different result, since a trace that ignored the seed
 * would otherwise pass.
 */
using Ai.League;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Input;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Flow;

public class DeterminismTests
{
    /// <summary>
    /// Returns one string with the state of all the disks after 900 frames, so that two matches can
    /// be compared with a single equality. Positions are rounded to four decimals in it.
    /// </summary>
    private static string Play(int seed)
    {
        using var t = new TestRuntime(seed);
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        var angle = 0f;
        t.Host.BeforeFrame = _ =>
        {
            // Enter on the main menu starts the count-down into the match.
            t.Runtime.Input.SetKey(Ripsaw.Engine.Input.Key.Enter, Ui.UiManager.I?.Current == Ui.WindowType.Main);
            angle += 0.02f;
            t.Runtime.Input.SetAxis("Horizontal", MathF.Cos(angle));
            t.Runtime.Input.SetAxis("Vertical", MathF.Sin(angle * 0.7f));
        };
        t.Step(900);
        // Two runs stuck in the menu could also compare equal, so the match must have begun.
        Assert.True(Ui.UiManager.I!.IsGameStarted);
        var disks = Managers.DiskManager.GetItems();
        return string.Join(";", disks.Select(d =>
            $"{d.Name}|{d.Color}|{d.Score}|{d.Size}|{d.Transform.Position.X:F4},{d.Transform.Position.Z:F4}"));
    }

    [Fact]
    public void The_same_seed_and_input_replay_the_same_match()
    {
        var first = Play(77);
        Assert.Equal(first, Play(77));
        Assert.Contains("Player", first);
    }

    /// <summary>What a replay must reproduce: the disks' fingerprint every 50th frame and the scoreboard's rows.</summary>
    private sealed record Replay(List<ulong> Trace, List<string> Board);

    /// <summary>
    /// The game from its start-up scene, a person steering in slow loops and pressing Enter on every window that
    /// waits; the match is cut at <paramref name="seconds"/> of game time by opening the time-out as the clock would.
    /// </summary>
    private static Replay PlayThroughTheWindows(int seed, float seconds = 12f)
    {
        using var t = new TestRuntime(seed);
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        var input = t.Runtime.Input;
        t.Host.BeforeFrame = frame =>
        {
            input.SetAxis("Horizontal", MathF.Cos(frame * 0.013f));
            input.SetAxis("Vertical", MathF.Sin(frame * 0.009f));
            var waiting = UiManager.I?.Current is WindowType.Main or WindowType.Death or WindowType.Scoreboard;
            // Enter is down on even frames only, so a window that waits for a new press gets one
            // even when another window took Enter just before.
            input.SetKey(Key.Enter, waiting && frame % 2 == 0);
        };
        Assert.True(t.StepUntil(() => UiManager.I is { IsGameStarted: true }, 3000));
        var trace = new List<ulong>();
        var startedAt = t.Runtime.Time.GameNow;
        var frames = 0;
        // The cut is measured on the game clock, so a stretch of slow motion takes more frames and
        // does not shorten the match.
        while (t.Runtime.Time.GameNow - startedAt < seconds)
        {
            t.Step();
            // The counter goes up before the test, so the first sample comes after a full interval
            // and not at frame 0.
            if (++frames % BotLeague.TraceEveryFrames == 0) trace.Add(DiskPositionHash.Of(DiskManager.GetItems()));
        }
        UiManager.I!.Open(WindowType.Timeout);
        Assert.True(t.StepUntil(() => UiManager.I!.Current == WindowType.Scoreboard, 500));
        var board = (ScoreboardWindow)UiManager.I!.Windows.First(w => w.WindowType == WindowType.Scoreboard).BaseWindow;
        // Rows that are switched off are left out, so the count checked later is of the rows in
        // use.
        var rows = board.ScoreboardItems.Where(r => r.SceneObject.ActiveSelf).Select(r => r.MainTitle.Value).ToList();
        return new Replay(trace, rows);
    }

    [Fact]
    public void A_seed_replays_a_match_played_through_the_windows_and_another_seed_plays_another()
    {
        var first = PlayThroughTheWindows(5);
        var again = PlayThroughTheWindows(5);
        var other = PlayThroughTheWindows(6);

        // Two empty traces would be equal, so a least length is required before they are compared.
        Assert.True(first.Trace.Count >= 10, $"{first.Trace.Count} samples");
        Assert.Equal(10, first.Board.Count);
        Assert.Equal(first.Trace, again.Trace);
        Assert.Equal(first.Board, again.Board);
        Assert.NotEqual(first.Trace, other.Trace);
        Assert.NotEqual(first.Board, other.Board);
    }

    /// <summary>
    /// Plays two matches in one league, so the second also covers whatever the league carries over
    /// from the first. Traces stay separate for each match, while the ends of both are joined in
    /// one list. The lists are filled before the league is disposed on return.
    /// </summary>
    private static (List<IReadOnlyList<ulong>> Traces, List<DiskEnd> Ends) League(int seed)
    {
        using var league = new BotLeague(seed, matchSeconds: 8f);
        league.PlayMatch();
        league.PlayMatch();
        Assert.Empty(league.Errors);
        return (league.Results.Select(r => r.PositionTrace).ToList(), league.Results.SelectMany(r => r.Ends).ToList());
    }

    [Fact]
    public void A_seeded_league_replays_every_disk_position_and_another_seed_plays_another_league()
    {
        var first = League(41);
        var again = League(41);
        var other = League(42);

        Assert.All(first.Traces, t => Assert.True(t.Count >= 8, $"{t.Count} samples"));
        Assert.Equal(first.Traces, again.Traces);
        Assert.Equal(first.Ends, again.Ends);
        // Each match is compared by itself, so a second match that came out the same under both
        // seeds would be caught.
        Assert.NotEqual(first.Traces[0], other.Traces[0]);
        Assert.NotEqual(first.Traces[1], other.Traces[1]);
    }
}
