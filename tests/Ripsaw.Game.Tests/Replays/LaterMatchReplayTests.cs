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
    // A window's frames: about 60 a second, uneven, now and then a long one.
    private static readonly float[] UnevenDeltas = [0.0166f, 0.0171f, 0.0158f, 0.0169f, 0.0331f, 0.0162f, 0.0167f];

    /// <summary>
    /// Through the menu and the count-down with even frames, or straight from one match into the next (as --play
    /// does) with a window's uneven frames: then the tufts knocked in a match's last second are still falling when
    /// the next match starts.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_match_of_a_run_replays_to_its_scoreboard_and_fingerprint(bool straightIntoMatches)
    {
        using var t = new TestRuntime(straightIntoMatches ? 9 : 23, skipMenu: straightIntoMatches);
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        var input = t.Runtime.Input;
        var replay = MatchReplay.Of(t.Runtime);
        var files = new List<string>();
        UiManager? match = null;
        for (long frame = 1; files.Count < 3 && frame < 40_000; frame++)
        {
            input.SetAxis("Horizontal", MathF.Cos(frame * 0.011f));
            input.SetAxis("Vertical", MathF.Sin(frame * 0.007f));
            var waiting = UiManager.I?.Current is WindowType.Main or WindowType.Death or WindowType.Scoreboard;
            input.SetKey(Key.Enter, waiting && frame % 2 == 0);
            t.Runtime.RunFrame(straightIntoMatches ? UnevenDeltas[frame % UnevenDeltas.Length] : TestRuntime.FrameDelta);
            if (UiManager.I is { IsGameStarted: true } ui && ui != match) match = ui;
            if (match?.Current == WindowType.Scoreboard && (files.Count == 0 || files[^1] != replay.LastSavedPath))
            {
                files.Add(replay.LastSavedPath!);
            }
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
