/*
 * Runs a game and a replay as two runtimes under one WindowHost, which asks the NextReplay
 * callback for something to watch. One test hands over a started replay and follows the sound
 * device to it and back, through a pause and a resume. The other hands over a failure and compares
 * pictures from before and after the notice. Requests such as pausing or leaving are checked only
 * after a further StepOnce.
 */
using Replays;
using Ripsaw.Engine;
using Ripsaw.Engine.Audio;
using Ripsaw.Engine.Hosting;
using Ripsaw.Render.Audio;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

/// <summary>
/// "Watch replay" from the game's window: the replay's runtime takes the sound device while it plays and gives it
/// back; a replay that cannot be opened leaves the game where it was, with a notice.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WatchReplayTests : IDisposable
{
    /// <summary>
    /// The random name gives each test its own folder, since xUnit creates a new instance per test.
    /// The runtimes a test holds with using are closed before Dispose deletes it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private Runtime Game() => new(new RuntimeOptions { Seed = 4, DataDirectory = _dir, Headless = false, NoAnalytics = true });

    private static WindowOptions Options(Func<ReplayToWatch?> next, bool audio) =>
        new() { Width = 540, Height = 960, VSync = false, Audio = audio, NextReplay = next };

    [SoundWindowFact]
    public void A_watched_replay_has_the_sound_device_while_it_plays_and_the_game_gets_it_back()
    {
        using var server = PrivateSoundServer.Start();
        var recording = ReplayFormat.Read(ReplayWindowTests.Record(_dir, out _), GameVersion.Text);
        using var game = Game();
        using var gameErrors = new ErrorWatch(game);
        GameSetup.Install(game);
        var replay = new Runtime(ReplayCommand.OptionsFor(recording, _dir, headless: false, profile: false, echoLog: false));
        using var replayErrors = new ErrorWatch(replay);
        GameSetup.Install(replay);
        // Null means the replay started; the host is then given a runtime that is already set up.
        Assert.Null(ReplayRunner.Start(replay, recording));
        var asked = false;
        // The replay's runtime was created and started after the game's, so the game is made
        // current again before the window opens on it.
        game.MakeCurrent();
        using var host = new WindowHost(game, Options(() =>
        {
            // The replay is handed out once. Later calls return null, so the host does not begin
            // it again after Leave.
            if (asked) return null;
            asked = true;
            return ReplayToWatch.Ready(replay, MatchReplay.Of(replay));
        }, audio: true));
        host.Open();
        // Kept so that the later checks can prove the very same device object moves to the replay
        // and back.
        var device = Assert.IsType<RaylibAudioBackend>(game.Audio.Backend);

        host.StepOnce();
        Assert.NotNull(host.Replay);
        Assert.Same(device, replay.Audio.Backend);
        Assert.IsType<SilentAudioBackend>(game.Audio.Backend);
        var source = MatchReplay.Of(replay);
        // Waits for both playback and a first sound, for at most 4000 frames. The asserts below
        // then tell which of the two never came.
        for (var i = 0; i < 4000 && (source.State != ReplayState.Playing || replay.Audio.StartedCount == 0); i++) host.StepOnce();
        Assert.Equal(ReplayState.Playing, source.State);
        Assert.True(replay.Audio.StartedCount > 0, "the replay started no sound");
        Assert.NotEmpty(server.PlaybackStreams());

        host.Replay!.IsPaused = true;
        host.StepOnce();
        Assert.True(replay.Audio.Held);
        host.Replay.IsPaused = false;
        host.StepOnce();
        Assert.False(replay.Audio.Held);

        host.Replay.Leave();
        host.StepOnce();
        Assert.Null(host.Replay);
        Assert.Same(device, game.Audio.Backend);
        // Compared as a difference, because the game may have started sounds before the replay
        // took over.
        var before = game.Audio.StartedCount;
        GameSounds.Of(game).Play(SoundId.Scoreboard);
        Assert.Equal(before + 1, game.Audio.StartedCount);
        Assert.Equal(1, game.Audio.ActiveVoices);
        gameErrors.ThrowIfUnexpected();
        replayErrors.ThrowIfUnexpected();
    }

    [DisplayFact]
    public void A_replay_that_cannot_be_opened_leaves_the_game_as_it_was_under_a_notice()
    {
        using var game = Game();
        using var errors = new ErrorWatch(game);
        GameSetup.Install(game);
        game.Scenes.LoadSceneNow(GameSetup.StartupScene);
        var asked = 0;
        // The counter is compared before it is raised, so the first three calls return null and
        // the fourth returns the failure. That leaves three frames for a picture without the
        // notice.
        using var host = new WindowHost(game, Options(() => asked++ == 3 ? ReplayToWatch.Failed("The replay of this match cannot be played: cut short.") : null, audio: false));
        host.Open();
        for (var i = 0; i < 3; i++) host.StepOnce();
        var plain = ScreenPicture.Capture("watch-refused-before");
        Assert.Null(host.Notice);

        host.StepOnce();
        host.StepOnce();
        Assert.Null(host.Replay);
        Assert.Equal(WindowHost.WatchFailedNotice, host.Notice);
        // Two strips of equal size are compared, one where the notice belongs and one 300 pixels
        // lower. The lower one measures how much the running game changes by itself, and the upper
        // must exceed it by more than 5.
        var noticed = ScreenPicture.Capture("watch-refused-notice");
        // The notice's pill across the upper part of the window, and the game going on under it.
        Assert.True(noticed.MeanDifference(plain, 54, 100, 486, 160) > plain.MeanDifference(noticed, 54, 400, 486, 460) + 5,
            "no notice drawn near the top");
        for (var i = 0; i < 10; i++) host.StepOnce();
        Assert.Equal(WindowHost.WatchFailedNotice, host.Notice);
        errors.ThrowIfUnexpected();
    }
}
