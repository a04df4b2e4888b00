/*
 * Follows a match through its endings: death and respawn, the time-out, the scoreboard, and the
 * teardown that leads by way of the start-up scene to the other town. Each test that runs a match
 * builds a MatchFixture and reaches a window by playing up to it or by opening it directly. It
 * then steps time forward, because several windows follow one another after a delay, and checks
 * often stand just before and just after such a delay. Results are read from the windows, the
 * recorded analytics lines, the active scene and the saved loading progress.
 */
using System.Numerics;
using Ai;
using Managers;
using Ripsaw.Engine.Input;
using Ripsaw.Engine;
using Ui;

namespace Ripsaw.Game.Tests.Hud;

public class EndOfMatchTests
{
    private static readonly Vector3[] ThreeBots = [new(20f, 0f, 30f), new(-25f, 0f, 30f), new(30f, 0f, -30f)];

    /// <summary>
    /// Gives the teardown something to remove; the number of trees decides how many frames it
    /// takes.
    /// </summary>
    private static void Trees(Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++) new SceneObject("Tree").AddComponent<Tree>();
    }

    [Fact]
    public void The_death_window_shows_the_score_and_respawning_brings_the_player_back_into_the_same_match()
    {
        using var m = new MatchFixture(ThreeBots);
        m.Player.AddSize(40);
        m.StepSeconds(3f);
        m.Player.Death();
        // The death window comes about one second after the death: not yet at 0.9 seconds, open at
        // 1.1.
        m.StepSeconds(0.9f);
        Assert.True(m.IsOpen(WindowType.InGame));
        m.StepSeconds(0.2f);
        var death = m.Window<DeathWindow>(WindowType.Death);
        Assert.True(m.IsOpen(WindowType.Death));
        Assert.Equal("Score 40", death.ScoreText.Value);
        var clock = m.Clock();

        death.RespawnButton.Click();
        Assert.True(m.IsOpen(WindowType.InGame));
        Assert.False(m.IsOpen(WindowType.Death));
        Assert.True(m.Player.IsAlive);
        Assert.Equal(clock, m.Clock());
        Assert.Equal(3, m.Hud.Arrows.Count);
        // A single line in the whole test means that dying and respawning reported neither a
        // finish nor a second start.
        Assert.Single(m.Events.Lines);
    }

    [Fact]
    public void An_eaten_player_learns_who_ate_it_in_its_colour_and_stage_and_the_kill_feed_tells_everyone()
    {
        using var m = new MatchFixture(new Vector3(30f, 0f, 30f));
        var bot = m.Bots[0];
        while (bot.CurrentStageIndex < 2) bot.AddSize(50);
        // Sets the scale that belongs to the stage directly, so the bot is big enough to eat the
        // player without waiting for it to grow.
        bot.Size = bot.GrowStages[2].Scale;
        bot.Transform.Position = m.Player.Transform.Position + new Vector3(0.6f, 0f, 0f);
        m.StepSeconds(0.1f);
        Assert.True(m.Player.IsBeingEaten());
        // The kill camera slows the game down for a while: the death window comes a little later in real time.
        for (var i = 0; i < 400 && !m.IsOpen(WindowType.Death); i++) m.Step();
        // The loop gives up after 400 frames, so a window that never comes fails here and does not
        // hang the run.
        Assert.True(m.IsOpen(WindowType.Death), "no death window");

        var death = m.Window<DeathWindow>(WindowType.Death);
        // The stage is shown counting from one: index 2 reads as stage 3.
        Assert.Equal($"by {bot.Name} · stage 3", death.KillerText!.Value);
        Assert.Equal(bot.Color, death.KillerText.Color);
        var line = m.Hud.Feed!.Lines[0];
        Assert.True(line.IsShown);
        Assert.Equal((bot.Name, "ate", "Player"), (line.Eater.Value, line.Verb.Value, line.Victim.Value));
        Assert.Equal(bot.Color, line.Eater.Color);
        Assert.Equal(m.Player.Color, line.Victim.Color);

        // Back in the match the line fades out after a few seconds; the next death knows no eater until one eats it.
        bot.Transform.Position = new Vector3(60f, 0f, 60f);
        // The bot has to be moved away before this click, or it would still be beside the player
        // it has just eaten.
        death.RespawnButton.Click();
        Assert.Null(m.Player.EatenBy);
        m.StepSeconds(KillFeed.LineSeconds + 0.1f);
        Assert.False(line.IsShown);
    }

    [Fact]
    public void The_kill_feed_puts_the_newest_eat_on_top_and_drops_the_oldest()
    {
        using var m = new MatchFixture(ThreeBots);
        var feed = m.Hud.Feed!;
        var disks = new[] { m.Player, m.Bots[0], m.Bots[1], m.Bots[2] };
        // Adds one eat more than there are lines, so eat 0 drops out. The last eat is on top and
        // eat 1 at the bottom: with four lines, the top eater would be disks[4 % 4], the player,
        // and the bottom one disks[1].
        for (var i = 0; i < feed.Lines.Length + 1; i++) feed.Add(disks[i % 4], disks[(i + 1) % 4]);
        Assert.All(feed.Lines, l => Assert.True(l.IsShown));
        Assert.Equal(disks[feed.Lines.Length % 4].Name, feed.Lines[0].Eater.Value);
        Assert.Equal(disks[1].Name, feed.Lines[^1].Eater.Value);
        // Laid out one after another: the verb starts past the eater's name.
        Assert.True(feed.Lines[0].Verb.RectTransform.AnchoredPosition.X >= feed.Lines[0].Eater.PreferredWidth);
    }

    /// <summary>
    /// 11, 12 and 13 take "th" in spite of their last digit, while 21 and 22 go back to "st" and
    /// "nd".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    public void Places_read_as_ordinals(int place, string text) => Assert.Equal(text, ScoreboardWindow.Ordinal(place));

    [Theory]
    [InlineData(500, "You placed 1st of 4", true)]
    [InlineData(150, "You placed 3rd of 4", false)]
    public void The_scoreboard_says_where_the_player_placed_and_a_win_bursts_with_confetti(int playerScore, string line, bool won)
    {
        using var m = new MatchFixture(ThreeBots);
        var points = new[] { 400, 200, 100 };
        // Against 400, 200 and 100 points, a player with 500 comes first and one with 150 third.
        for (var i = 0; i < 3; i++) AddPoints(m.Bots[i], points[i]);
        AddPoints(m.Player, playerScore);
        m.Ui.Open(WindowType.Scoreboard);
        m.Step(1);
        Assert.Equal(line, m.Scoreboard.PlaceText!.Value);
        var burst = m.Scoreboard.Burst!;
        Assert.Equal(won, burst.IsPlaying);
        if (!won) return;
        // The confetti flies on real time while the scoreboard stands the game still, and is gone after its time.
        var piece = burst.Pieces[0].RectTransform;
        var start = piece.AnchoredPosition;
        m.Step(10);
        Assert.NotEqual(start, piece.AnchoredPosition);
        // Together with the ten frames above, this passes the full length of the burst, after
        // which its object is switched off as well.
        m.StepSeconds(WinBurst.Seconds);
        Assert.False(burst.IsPlaying);
        Assert.False(burst.SceneObject.ActiveSelf);
    }

    /// <summary>Points without growing: the disk's stages are kept out of reach while they are added.</summary>
    private static void AddPoints(Disk disk, int points)
    {
        // Held so the full list can be put back; with only the first stage in place, no number of
        // points reaches a next one.
        var stages = disk.GrowStages;
        disk.GrowStages = [stages[0]];
        disk.AddSize(points);
        disk.GrowStages = stages;
    }

    [Fact]
    public void The_floating_stick_belongs_to_the_match_a_press_on_the_results_never_takes_it()
    {
        using var m = new MatchFixture(ThreeBots);
        var input = m.Runtime.Input;
        input.SetPointer(new Vector2(100f, 100f), true);
        m.Step(1);
        Assert.True(input.Joystick.IsHeld);

        // The pointer is still down from the match, so it is the change of window that has to let
        // go of the stick.
        m.Ui.Open(WindowType.Scoreboard);
        m.Step(1);
        Assert.False(input.Joystick.IsHeld, "the stick held over from the match");
        // Released first, so that the following press counts as a new one and tests the scoreboard
        // by itself.
        input.SetPointer(new Vector2(100f, 100f), false);
        m.Step(1);
        input.SetPointer(new Vector2(120f, 140f), true);
        m.Step(2);
        Assert.False(input.Joystick.IsHeld, "a press on the results took the stick");
        input.SetPointer(new Vector2(120f, 140f), false);
        m.Step(1);

        m.Ui.Open(WindowType.InGame);
        input.SetPointer(new Vector2(120f, 140f), true);
        m.Step(1);
        Assert.True(input.Joystick.IsHeld);
    }

    [Fact]
    public void A_match_ends_in_the_scoreboard_and_the_next_match_runs_in_the_other_town()
    {
        StateMachineManager? bots = null;
        // The positions go in reversed, so Bots[0] stands at (30, 0, -30). The callback adds 200
        // trees and the bots' manager, which gives the teardown both work to spread over frames
        // and an object to remove at once.
        using var m = new MatchFixture(ThreeBots.Reverse().ToArray(), r =>
        {
            Trees(r, 200);
            bots = new SceneObject("Bots").AddComponent<StateMachineManager>();
        });
        // The points come to 30, 20, 10 and 0, which puts the player second: hence the row order
        // below, result=lose and progress=2.
        m.Bots[0].AddSize(30);
        m.Player.AddSize(20);
        m.Bots[2].AddSize(10);

        m.StepSeconds(90f);
        Assert.True(m.IsOpen(WindowType.Timeout));
        Assert.Equal(0f, m.Runtime.Time.Scale);
        // The scoreboard follows about 1.5 seconds after the time-out opens: not at 1.4, open at
        // 1.6. The game's time scale is 0 meanwhile, so the delay runs on real time.
        m.StepSeconds(1.4f);
        Assert.True(m.IsOpen(WindowType.Timeout));
        m.StepSeconds(0.2f);
        Assert.True(m.IsOpen(WindowType.Scoreboard));

        var rows = m.Scoreboard.ScoreboardItems;
        string[] expected = [$"30pts {m.Bots[0].Name}", "20pts Player", $"10pts {m.Bots[2].Name}", $"0pts {m.Bots[1].Name}"];
        Assert.Equal(expected, rows.Take(4).Select(r => r.MainTitle.Value));
        Assert.Equal(new[] { false, true, false, false }, rows.Take(4).Select(r => r.PlayerBackground.ActiveSelf));
        Assert.Equal(m.Bots[0].Color, rows[0].MainTitle.Color);
        // Rows beyond the four disks are switched off.
        Assert.All(rows.Skip(4), r => Assert.False(r.SceneObject.ActiveSelf));
        Assert.Equal("level_finish: level_count=1, result=lose, time=90, progress=2, level_number=1", m.Events.Lines[^1]);
        Assert.Contains("Kills 0", m.Scoreboard.ReportText!.Value);

        // Continue: the town goes a few objects a frame behind the bar, then the start-up scene picks the other town.
        var unload = m.Window<UnloadWindow>(WindowType.Unloading);
        var fills = new List<float>();
        m.Scoreboard.ContinueButton.Click();
        var frames = 0;
        // Limited to 100 frames, so a teardown that never ends fails on the scene check after the
        // loop.
        while (m.Runtime.Scenes.ActiveScene.BuildIndex != MatchFixture.TownB && frames < 100)
        {
            m.Step(1);
            frames++;
            if (frames == 1) Assert.False(bots.IsAlive());
            // The window goes away with its scene, so its bar is read only while it exists.
            if (unload.IsAlive()) fills.Add(unload.LoadProgress.FillAmount);
        }
        Assert.Equal(MatchFixture.TownB, m.Runtime.Scenes.ActiveScene.BuildIndex);
        // 200 trees in 20 to 22 frames means about ten removed per frame.
        Assert.InRange(frames, 20, 22);
        // The bar should move on with each frame: a positive fill seen twice lowers the distinct
        // count against the count of positive fills.
        Assert.Equal(fills.Distinct().Count(), fills.Count(f => f > 0f));
        // The teardown takes the bar up to 0.15, and the saved 15 matches that.
        Assert.Equal(0.15f * 200f / 200f, fills.Max(), 0.01f);
        Assert.Equal(15, SaveManager.I.Load.Get());

        // Loading, and one frame after the (empty) town is built, the match.
        m.Step(2);
        Assert.True(m.IsOpen(WindowType.InGame));
        Assert.Equal(4, DiskManager.GetItems().Count);
        Assert.Equal("0130", m.Clock());
        Assert.Equal("level_start: level_count=2, level_number=1", m.Events.Lines[^1]);
    }

    [Fact]
    public void The_scoreboard_opens_after_the_time_out_even_when_another_window_came_between()
    {
        using var m = new MatchFixture(ThreeBots);
        m.Ui.Open(WindowType.Timeout);
        m.StepSeconds(0.5f);
        m.Ui.Open(WindowType.Death);
        // The delay counts from the opening of the time-out: 0.5 and 1.1 seconds make 1.6, past
        // the 1.5 it takes, although another window replaced it on the way.
        m.StepSeconds(1.1f);
        Assert.True(m.IsOpen(WindowType.Scoreboard));
        // Time stands still under the time-out and runs under the death window, so about one
        // second counts. Nobody has points, and the player is still placed first, which makes it a
        // win.
        Assert.Equal("level_finish: level_count=1, result=win, time=1, progress=1, level_number=1", m.Events.Lines[^1]);
    }

    [Fact]
    public void Without_trees_the_teardown_needs_no_frame_of_its_own()
    {
        using var m = new MatchFixture(ThreeBots);
        m.Ui.Open(WindowType.Unloading);
        m.Step(2);
        Assert.Equal(MatchFixture.TownB, m.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(15, SaveManager.I.Load.Get());
    }

    /// <summary>
    /// Each row fills one column and leaves the other null; the test presses only the one that is
    /// set.
    /// </summary>
    public static TheoryData<Key?, PadButton?> GoOnPresses => new()
    {
        { Key.Enter, null },
        { Key.Space, null },
        { null, PadButton.South },
    };

    [Theory]
    [MemberData(nameof(GoOnPresses))]
    public void A_key_or_the_pads_A_goes_on_from_the_scoreboard_and_the_death_window_once(Key? key, PadButton? pad)
    {
        using var m = new MatchFixture(ThreeBots);
        void Press()
        {
            if (key is { } k) m.Runtime.Input.SetKey(k, true);
            if (pad is { } p) m.Runtime.Input.SetPadButton(p, true);
            // The press lasts one frame and is then released, so it is not still held when the
            // next window opens.
            m.Step(1);
            if (key is { } k2) m.Runtime.Input.SetKey(k2, false);
            if (pad is { } p2) m.Runtime.Input.SetPadButton(p2, false);
        }

        m.Player.Death();
        m.StepSeconds(1.1f);
        Assert.True(m.IsOpen(WindowType.Death));
        Press();
        Assert.True(m.IsOpen(WindowType.InGame));
        Assert.True(m.Player.IsAlive);

        m.Ui.Open(WindowType.Scoreboard);
        m.Step(1);
        var scenes = new List<int>();
        // Subscribed only now, so the list holds just the changes caused by the next press: the
        // start-up scene, then the other town. A second teardown would add to it.
        m.Runtime.Scenes.ActiveSceneChanged += (_, next) => scenes.Add(next.BuildIndex);
        Press();
        m.Step(3);
        Assert.Equal(new[] { 0, MatchFixture.TownB }, scenes);
    }

    [Fact]
    public void Going_on_twice_from_one_scoreboard_starts_one_teardown()
    {
        using var m = new MatchFixture(ThreeBots);
        m.Ui.Open(WindowType.Scoreboard);
        // No frame is stepped between the count and the two calls, so the one extra routine can
        // only come from Continue.
        var routines = m.Runtime.Routines.RunningCount;
        m.Scoreboard.Continue();
        m.Scoreboard.Continue();
        Assert.Equal(routines + 1, m.Runtime.Routines.RunningCount);
    }
}
