/*
 * Plays a seeded match to its scoreboard and then works the buttons by keyboard alone. Keys are
 * set on the runtime's input and the host steps the frames that read them. Outcomes are read from
 * the focused button, the current window and the pending watch request.
 */
using Replays;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ripsaw.Engine.Input;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Replays;

public class WatchReplayButtonTests
{
    /// <summary>The scoreboard of a game with a window (WATCH REPLAY is shown only there), played straight to its end.</summary>
    [Fact]
    public void The_keys_press_the_focused_button_watch_replay_keeps_the_scoreboard_next_match_leaves_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = 3, DataDirectory = dir, Headless = false, SkipMenu = true, NoAnalytics = true });
            using var errors = new ErrorWatch(runtime);
            GameSetup.Install(runtime);
            runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
            var host = new HeadlessHost(runtime);
            Assert.True(host.RunUntil(() => UiManager.I is { IsGameStarted: true, Current: WindowType.Scoreboard }, 20_000));
            var ui = UiManager.I!;
            var board = (ScoreboardWindow)ui.Windows.First(w => w.WindowType == WindowType.Scoreboard).BaseWindow;
            Assert.True(board.WatchReplayButton!.SceneObject.ActiveInHierarchy);
            // The key is held for one frame and released for another, so that a second tap of
            // Space counts as a new press.
            void Tap(Key key)
            {
                runtime.Input.SetKey(key, true);
                host.RunFrames(1);
                runtime.Input.SetKey(key, false);
                host.RunFrames(1);
            }

            Tap(Key.Left);
            Assert.True(board.WatchReplayButton.IsFocused);
            Tap(Key.Space);
            host.RunFrames(5);
            Assert.Equal(WindowType.Scoreboard, ui.Current);
            // Taking the request also clears it, so the null further down shows that pressing the
            // other button raised no new one.
            Assert.NotNull(MatchReplay.Of(runtime).TakeWatchRequest(out var problem));
            Assert.Null(problem);

            Tap(Key.Right);
            Assert.True(board.ContinueButton.IsFocused);
            Tap(Key.Space);
            Assert.Equal(WindowType.Unloading, ui.Current);
            Assert.Null(MatchReplay.Of(runtime).TakeWatchRequest(out _));
            errors.ThrowIfUnexpected();
        }
        finally
        {
            // The runtime is declared inside the try block and is therefore disposed before this
            // deletes its data folder.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
