/*
 * Plays whole matches headless, records them and checks that the replay ends the same way.
 * `PlayAndRecord` drives a runtime with scripted input up to the scoreboard and returns the saved
 * file; `PlayBack` reads such a file and runs it in a new runtime. Scoreboard and fingerprint of
 * both runs are then compared. The other test opens the replay from the running game, which makes
 * a second runtime beside the first, so it also watches which one is current.
 */
using Replays;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ripsaw.Engine.Input;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Replays;

public class ReplayPlaybackTests
{
    /// <summary>
    /// A whole match from the start-up scene through the menu and the count-down to the scoreboard, a person
    /// steering in loops. Returns the replay file.
    /// </summary>
    internal static string PlayAndRecord(TestRuntime t, Action<long>? extra = null)
    {
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        var input = t.Runtime.Input;
        // Input depends only on the frame number, so a run with the same seed is steered the same
        // way each time.
        t.Host.BeforeFrame = frame =>
        {
            input.SetAxis("Horizontal", MathF.Cos(frame * 0.013f));
            input.SetAxis("Vertical", MathF.Sin(frame * 0.009f));
            // Enter goes down on even frames and up on odd ones, giving the main menu fresh
            // presses instead of one held key.
            input.SetKey(Key.Enter, UiManager.I?.Current == WindowType.Main && frame % 2 == 0);
            extra?.Invoke(frame);
        };
        // The step limits turn a match that never starts or never ends into a failed assert
        // instead of an endless loop.
        Assert.True(t.StepUntil(() => UiManager.I is { IsGameStarted: true }, 3000));
        Assert.True(t.StepUntil(() => UiManager.I!.Current == WindowType.Scoreboard, 6000));
        var path = MatchReplay.Of(t.Runtime).LastSavedPath;
        Assert.NotNull(path);
        return path!;
    }

    internal static ReplayOutcome PlayBack(string path, string? dataDirectory = null)
    {
        // Read first, because the new runtime must be created with the recorded run seed.
        var recording = ReplayFormat.ReadFile(path, GameVersion.Text);
        using var t = new TestRuntime(recording.RunSeed, dataDirectory, skipMenu: true);
        GameSetup.Install(t.Runtime);
        var outcome = ReplayRunner.RunHeadless(t.Runtime, recording);
        return outcome;
    }

    [Fact]
    public void A_match_played_through_the_windows_replays_to_the_same_scoreboard_and_fingerprint()
    {
        string path;
        ulong recorded;
        using (var t = new TestRuntime(5))
        {
            path = PlayAndRecord(t);
            recorded = MatchReplay.Of(t.Runtime).Fingerprint;
            // Copied while the recording runtime is still open, so the playback does not depend on
            // a file in that runtime's keeping. The process id keeps test runs side by side from
            // sharing the copy.
            var copy = Path.Combine(Path.GetTempPath(), $"ripsaw-replay-test-{Environment.ProcessId}.rsreplay");
            File.Copy(path, copy, true);
            path = copy;
        }
        try
        {
            var outcome = PlayBack(path);
            Assert.Null(outcome.Problem);
            // The fingerprint read from the file must be the one the live match ended with; the
            // comparisons below then set the replay against it.
            Assert.Equal(recorded, outcome.RecordedFingerprint);
            Assert.Equal(outcome.RecordedScoreboard, outcome.ReplayScoreboard);
            // Compared as hexadecimal text so that a failure prints both fingerprints in readable
            // form.
            Assert.Equal($"{outcome.RecordedFingerprint:x16}", $"{outcome.ReplayFingerprint:x16}");
            Assert.Equal(10, outcome.ReplayScoreboard.Count);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Watch_replay_opens_the_match_just_played_and_refuses_a_damaged_file_with_one_line()
    {
        using var t = new TestRuntime(5);
        var path = PlayAndRecord(t);
        var game = t.Runtime;
        // Nothing is opened until a watch has been requested, even though a replay is already
        // saved.
        Assert.Null(ReplayCommand.OpenWatch(game));

        MatchReplay.Of(game).RequestWatch();
        var ready = ReplayCommand.OpenWatch(game);
        Assert.NotNull(ready);
        Assert.Null(ready!.Problem);
        Assert.Equal(ReplayState.Loading, MatchReplay.Of(ready.Runtime!).State);
        ready.Runtime!.Dispose();
        // The replay's runtime is disposed and the game made current again before going on, since
        // the steps below belong to the game.
        game.MakeCurrent();

        var bytes = File.ReadAllBytes(path);
        // Half of the file is written back under the same name, so the next request finds the
        // match's own replay cut short.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        MatchReplay.Of(game).RequestWatch();
        var refused = ReplayCommand.OpenWatch(game);
        Assert.NotNull(refused);
        Assert.Null(refused!.Runtime);
        Assert.StartsWith("The replay of this match cannot be played: ", refused.Problem);
        Assert.Equal(1, game.Log.Count(Ripsaw.Engine.LogLevel.Warning));
        // A refusal leaves the game as the current runtime, so it can carry on after showing the
        // line.
        Assert.Same(game, Runtime.Current);
    }
}
