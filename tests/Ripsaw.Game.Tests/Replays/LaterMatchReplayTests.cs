using Replays;
using Ripsaw.Engine.Input;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Replays;

/// <summary>
/// The second and third matches of a run carry what the earlier ones left behind (the physics world, the grass,
/// pools, tweens); a replay plays each of them in a runtime of its own that has none of that history.
/// </summary>
public class LaterMatchReplayTests
{
    [Fact]
    public void Every_match_of_a_run_replays_to_its_scoreboard_and_fingerprint()
    {
        using var t = new TestRuntime(23);
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        var input = t.Runtime.Input;
        t.Host.BeforeFrame = frame =>
        {
            input.SetAxis("Horizontal", MathF.Cos(frame * 0.011f));
            input.SetAxis("Vertical", MathF.Sin(frame * 0.007f));
            var waiting = UiManager.I?.Current is WindowType.Main or WindowType.Death or WindowType.Scoreboard;
            input.SetKey(Key.Enter, waiting && frame % 2 == 0);
        };
        var replay = MatchReplay.Of(t.Runtime);
        var files = new List<string>();
        UiManager? previous = null;
        for (var match = 0; match < 3; match++)
        {
            Assert.True(t.StepUntil(() => UiManager.I is { IsGameStarted: true } ui && ui != previous, 4000));
            previous = UiManager.I!;
            Assert.True(t.StepUntil(() => previous.Current == WindowType.Scoreboard, 6000));
            files.Add(replay.LastSavedPath!);
        }
        Assert.Equal(3, files.Distinct().Count());
        foreach (var file in files.Skip(1))
        {
            var outcome = ReplayPlaybackTests.PlayBack(file);
            Assert.Null(outcome.Problem);
            Assert.Equal(outcome.RecordedScoreboard, outcome.ReplayScoreboard);
            Assert.Equal($"{outcome.RecordedFingerprint:x16}", $"{outcome.ReplayFingerprint:x16}");
        }
    }
}
