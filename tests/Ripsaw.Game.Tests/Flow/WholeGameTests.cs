using System.Text.Json;
using Ai;
using CustomAnalytics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Input;
using Ripsaw.Engine.Settings;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Flow;

/// <summary>
/// The whole game headless from a fresh installation: the start-up scene, the autumn town, its loading, the menu,
/// the count-down, a full match with the player's disk on the autopilot, the end windows and the teardown, then the
/// summer town and a second match, with everything a player would keep looked at on the way.
/// </summary>
public class WholeGameTests
{
    private sealed class Match
    {
        public required int Scene;
        public readonly List<WindowType> Windows = new();
        public readonly List<MatchStep> Steps = new();
        public double ClockSeconds;
        public List<string> Board = new();
        public List<string> BoardAtEnd = new();
        public List<string> Scoreboard = new();
        public List<string> ScoresAtEnd = new();
        public int PlayerRank;
        public int PlayerScore;
        public string Records = "";
        public List<string> NewMedals = new();
        public HashSet<object> Grass = new(ReferenceEqualityComparer.Instance);
    }

    [Fact]
    public void Two_matches_through_every_window_in_both_towns_keep_the_grass_the_registries_and_the_records_right()
    {
        using var t = new TestRuntime(seed: 16);
        GameSetup.Install(t.Runtime);
        var input = t.Runtime.Input;
        t.Host.BeforeFrame = frame =>
        {
            if (PlayerController.I is { } player && player.GetComponent<Autopilot>() is null) Autopilot.Attach(player.SceneObject);
            var waiting = UiManager.I?.Current is WindowType.Main or WindowType.Death or WindowType.Scoreboard;
            input.SetKey(Key.Enter, waiting && frame % 2 == 0);
        };
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);

        var first = PlayMatch(t);
        var second = PlayMatch(t);

        Assert.Equal(GameSetup.SecondTownScene, first.Scene);
        Assert.Equal(GameSetup.FirstTownScene, second.Scene);
        foreach (var match in new[] { first, second })
        {
            // Loading, the menu, the count-down, the match (with any deaths and comebacks), the end windows.
            Assert.Equal([WindowType.Loading, WindowType.Main, WindowType.PreGameTimer, WindowType.InGame], match.Windows.Take(4));
            Assert.Equal([WindowType.Timeout, WindowType.Scoreboard, WindowType.Unloading], match.Windows.TakeLast(3));
            var during = match.Windows.Skip(4).SkipLast(3).ToList();
            Assert.All(during, w => Assert.Contains(w, new[] { WindowType.InGame, WindowType.Death }));
            Assert.Equal(WindowType.InGame, during.LastOrDefault(WindowType.InGame));
            Assert.Equal(
            [
                MatchStep.NextTown, MatchStep.Loading, MatchStep.Menu, MatchStep.CountDown, MatchStep.Match,
                MatchStep.TimeOut, MatchStep.Scoreboard, MatchStep.Unloading,
            ], match.Steps);

            Assert.InRange(match.ClockSeconds, InGameWindow.PlayTimeSeconds - 0.001f, InGameWindow.PlayTimeSeconds + 0.05f);
            Assert.Equal(match.ScoresAtEnd, match.Scoreboard);
            Assert.Equal(match.BoardAtEnd, match.Board);
            Assert.Equal(10, match.Scoreboard.Count);
        }
        // The grass of the first build is the grass of the second: the same objects, none copied again.
        Assert.InRange(first.Grass.Count, 9000, PlacementRecordsFile.MaxPlacements);
        Assert.True(first.Grass.SetEquals(second.Grass));

        // What stays on disk: the next town to load, the unloading bar's end, the matches counted, and one start
        // and one finish line per match that agree with the scoreboard.
        using (var saved = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(t.DataDirectory, SettingsStore.FileName))))
        {
            var values = saved.RootElement;
            Assert.Equal(0, values.GetProperty(SaveManager.GameSceneKey).GetInt32());
            Assert.Equal((int)MathF.Round(UnloadWindow.EndFraction * 100f), values.GetProperty(SaveManager.LoadKey).GetInt32());
            Assert.Equal(2, values.GetProperty(GameplayAnalytics.gamesPlayedSaveName).GetInt32());
        }
        // The profile counted both matches, each the first in its town and so a new best there.
        var profile = global::Records.ProfileStore.Parse(
            File.ReadAllBytes(Path.Combine(t.DataDirectory, Ripsaw.Engine.Storage.DataPaths.ProfileFileName)), new List<string>());
        Assert.Equal(2, profile.Matches);
        Assert.Equal(first.PlayerScore, profile.BestScoreIn(TownLook.Autumn.Name));
        Assert.Equal(second.PlayerScore, profile.BestScoreIn(TownLook.Summer.Name));
        Assert.StartsWith($"NEW BEST! {first.PlayerScore:N0} · your first match in {TownLook.Autumn.Name}", first.Records);
        Assert.Equal(profile.Medals.Order(), first.NewMedals.Concat(second.NewMedals).Order());
        AnalyticsServices.Of(t.Runtime).Flush();
        var events = File.ReadAllLines(Path.Combine(t.DataDirectory, LocalAnalyticsClient.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("event").GetString() + " " + e.GetProperty("params").GetRawText())
            .ToArray();
        string Finish(int count, Match m) =>
            $$"""level_finish {"level_count":{{count}},"result":"{{(m.PlayerRank == 1 ? "win" : "lose")}}","time":90,"progress":{{m.PlayerRank}},"level_number":1}""";
        Assert.Equal(
        [
            """level_start {"level_count":1,"level_number":1}""", Finish(1, first),
            """level_start {"level_count":2,"level_number":1}""", Finish(2, second),
        ], events);
    }

    /// <summary>Plays from wherever the game stands to the start-up scene after the next match's teardown.</summary>
    private static Match PlayMatch(TestRuntime t)
    {
        var scenes = t.Runtime.Scenes;
        var steps = new List<MatchStep>();
        void NoteStep()
        {
            var step = MatchFlow.Of(t.Runtime).Step;
            if (step != MatchStep.None && (steps.Count == 0 || steps[^1] != step)) steps.Add(step);
        }
        Assert.True(t.StepUntil(() =>
        {
            NoteStep();
            return scenes.ActiveScene.BuildIndex != GameSetup.StartupScene && UiManager.I is not null;
        }, 10));
        var match = new Match { Scene = scenes.ActiveScene.BuildIndex };
        var scene = scenes.ActiveScene;
        // The exact game clock that the match clock counts on; the frame clock's float sum drifts by milliseconds
        // over a match played partly in slow motion.
        var gameTime = t.Runtime.GameTime;
        var startedAt = double.NaN;
        InGameWindow? hud = null;
        var frames = 0;
        while (scenes.ActiveScene == scene)
        {
            Assert.True(++frames < 20_000, $"stuck in {UiManager.I?.Current}");
            var before = UiManager.I?.Current;
            t.Step();
            NoteStep();
            if (UiManager.I is not { } ui) continue;
            if (ui.Current is { } now && (match.Windows.Count == 0 || match.Windows[^1] != now)) match.Windows.Add(now);
            if (double.IsNaN(startedAt) && ui.IsGameStarted) startedAt = gameTime.NowSeconds;
            if (before == WindowType.InGame && ui.Current == WindowType.Timeout)
            {
                match.ClockSeconds = gameTime.NowSeconds - startedAt;
                // The board as its next refresh would show it against the final scores.
                hud = (InGameWindow)ui.Windows.First(w => w.WindowType == WindowType.InGame).BaseWindow;
                hud.UpdateScore();
                match.Board = hud.InGameScoreItems.Where(r => r.SceneObject.ActiveSelf).Select(r => r.ScoreText.Value).ToList();
                match.BoardAtEnd = BoardOf(DiskManager.GetItems());
            }
            if (before != WindowType.Scoreboard && ui.Current == WindowType.Scoreboard)
            {
                var board = (ScoreboardWindow)ui.Windows.First(w => w.WindowType == WindowType.Scoreboard).BaseWindow;
                match.Scoreboard = board.ScoreboardItems.Where(r => r.SceneObject.ActiveSelf).Select(r => r.MainTitle.Value).ToList();
                var sorted = new List<Disk>();
                InGameWindow.SortByScore(DiskManager.GetItems(), sorted);
                match.ScoresAtEnd = sorted.Select(d => $"{d.Score}pts {d.Name}").ToList();
                match.PlayerRank = sorted.FindIndex(d => d.IsPlayer) + 1;
                match.PlayerScore = sorted[match.PlayerRank - 1].Score;
                match.Records = board.Records!.BestText.Value + "\n" + board.Records.MedalText.Value;
                match.NewMedals = board.Records.Outcome!.NewMedals.Select(m => m.Id).ToList();
                Assert.Equal(ScoreboardRecords.DescribeMedals(board.Records.Outcome.NewMedals), board.Records.MedalText.Value);
                match.Grass = new HashSet<object>(GrassManager.GetItems(), ReferenceEqualityComparer.Instance);
            }
        }
        Assert.Equal(GameSetup.StartupScene, scenes.ActiveScene.BuildIndex);
        match.Steps.AddRange(steps);
        // After the teardown the registries hold live objects only: the disks, trees and points went with
        // the scene, and the bots' manager with them; the grass stayed.
        Assert.Empty(DiskManager.GetItems());
        Assert.Empty(TreeManager.GetItems());
        Assert.Empty(ResurrectionManager.GetItems());
        Assert.Null(StateMachineManager.I);
        Assert.All(GrowItemManager.GetItems(), i => Assert.True(i.IsAlive() && i.GetComponent<Grass>() is not null));
        Assert.All(GrassManager.GetItems(), g => Assert.True(g.IsAlive()));
        Assert.Equal(match.Grass.Count, GrassManager.GetItems().Count);
        return match;
    }

    /// <summary>The in-game board as it should read: the top three, and the player's own rank below when not among them.</summary>
    private static List<string> BoardOf(IReadOnlyList<Disk> disks)
    {
        var sorted = new List<Disk>();
        InGameWindow.SortByScore(disks, sorted);
        var rows = sorted.Take(3).Select((d, i) => $"{i + 1} - {d.Score}pts {d.Name}").ToList();
        var player = sorted.FindIndex(d => d.IsPlayer);
        if (player >= 3) rows.Add($"{player + 1} - {sorted[player].Score}pts {sorted[player].Name}");
        return rows;
    }
}
