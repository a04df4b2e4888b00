/*
 * Checks that a recorded match ends the same way when it is played back in a window. Record plays
 * a match without a window and returns both the saved bytes and the recording in memory. The test
 * reads the bytes back, starts them in a second runtime and steps a window host until the replay
 * is over. It then compares the result with the recording in memory, so saving and reading are
 * covered too.
 */
using Replays;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

/// <summary>A match recorded headless plays again in a real window, four times as fast, under its controls.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after the test method, when its using variables have already released the
    /// runtimes that work in this directory.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>A whole match recorded headless (straight into the match, steering in loops) into <paramref name="dir"/>.</summary>
    internal static byte[] Record(string dir, out MatchRecording recording)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 21, DataDirectory = dir, Headless = true, SkipMenu = true, NoAnalytics = true });
        using var errors = new ErrorWatch(runtime);
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        var replay = MatchReplay.Of(runtime);
        // Stops as soon as a recording exists; 8000 frames of 1/60 s cap the match at about 133
        // seconds of game time.
        for (var frame = 0; frame < 8000 && replay.LastRecording is null; frame++)
        {
            // The two axes swing at different rates, so the steering direction keeps changing
            // instead of repeating one circle.
            runtime.Input.SetAxis("Horizontal", MathF.Cos(frame * 0.011f));
            runtime.Input.SetAxis("Vertical", MathF.Sin(frame * 0.008f));
            runtime.RunFrame(1f / 60f);
        }
        // Comes before the two reads below, which rely on a finished recording, so that errors
        // from the match are reported first.
        errors.ThrowIfUnexpected();
        recording = replay.LastRecording!;
        return File.ReadAllBytes(replay.LastSavedPath!);
    }

    [DisplayFact]
    public void A_replay_plays_in_the_window_under_its_controls_to_the_recorded_scoreboard_and_fingerprint()
    {
        var bytes = Record(_dir, out var recorded);
        var recording = ReplayFormat.Read(bytes, GameVersion.Text);
        using var runtime = new Runtime(ReplayCommand.OptionsFor(recording, _dir, headless: false, profile: false, echoLog: false));
        using var errors = new ErrorWatch(runtime);
        GameSetup.Install(runtime);
        Assert.Null(ReplayRunner.Start(runtime, recording));
        var replay = MatchReplay.Of(runtime);
        using var host = new WindowHost(runtime, new WindowOptions
        {
            Width = 540,
            Height = 960,
            VSync = false,
            Audio = false,
            Replay = replay,
            ReplaySpeed = 4,
        });
        host.Open();
        // Both waiting loops count in presents: up to 3000 steps to start playing, and about 6000
        // in total to finish.
        var presents = 0;
        while (replay.State != ReplayState.Playing && presents++ < 3000) host.StepOnce();
        // Moves well into the playback before the picture is taken; these 60 steps are not counted
        // in presents.
        for (var i = 0; i < 60; i++) host.StepOnce();
        var picture = ScreenPicture.Capture("replay-controls");
        // The control bar: ink along the bottom, the lit speed button (4x) in sun yellow on it.
        Assert.True(picture.Share(c => c.R + c.G + c.B < 3 * 90, 0.35f, 0.945f, 0.8f, 0.985f) > 0.5, "no control bar");
        Assert.True(picture.Share(c => c.R > 220 && c.G > 160 && c.B < 110, 0.05f, 0.94f, 0.6f, 0.99f) > 0.02, "no lit speed button");
        Assert.Equal(4, host.Replay!.Speed);
        while (!replay.IsOver && presents++ < 6000) host.StepOnce();
        errors.ThrowIfUnexpected();
        Assert.Equal(ReplayState.Finished, replay.State);
        Assert.Equal(recorded.Scoreboard, replay.Scoreboard());
        // Formatted as 16 hex digits so that a mismatch shows two fingerprints that are easy to
        // compare.
        Assert.Equal($"{recorded.Fingerprint:x16}", $"{replay.Fingerprint:x16}");
    }
}
