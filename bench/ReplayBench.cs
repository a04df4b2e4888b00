using System.Diagnostics;
using Replays;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;

namespace Ripsaw.Bench;

/// <summary>
/// Records a whole 90 s match headless (straight into the match, the player steering in loops), then prints the
/// replay's size, the time to encode and write it, and the time to play it again headless.
/// Usage: replay [--seed S].
/// </summary>
public static class ReplayBench
{
    public static int Run(string[] args)
    {
        var i = Array.IndexOf(args, "--seed");
        var seed = i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : 3;
        var bytes = RecordMatch(seed, out var recording, out var writeMs, out var endFrameMs, out var endServiceMs, out var start);
        Console.WriteLine($"replay_bytes: {bytes.Length}");
        Console.WriteLine($"replay_match_seconds: {recording.FrameDeltas.Sum():F1}");
        Console.WriteLine($"replay_frames: {recording.FrameDeltas.Count}");
        Console.WriteLine($"replay_steps: {recording.Steering.Count}");
        Console.WriteLine($"replay_write_ms: {writeMs:F2}");
        // The frame in which the match's recording ended: the game writes the file on a worker, so this is all a frame pays.
        Console.WriteLine($"replay_end_frame_ms: {endFrameMs:F2}");
        Console.WriteLine($"replay_end_frame_service_ms: {endServiceMs:F3}");
        // The frame in which the match started, with the moving bodies made again in it, and the world's rebuild at
        // the scene load after the match (around the grass that outlives the town).
        Console.WriteLine($"match_start_frame_ms: {start.FrameMs:F2}");
        Console.WriteLine($"match_start_world_normalise_ms: {start.NormaliseMs:F2}");
        Console.WriteLine($"scene_load_world_rebuild_ms: {start.SceneLoadRebuildMs:F2}");
        Console.WriteLine($"match_start_world_bodies: {start.Bodies}");
        Console.WriteLine($"match_start_world_shapes: {start.Shapes}");
        var watch = Stopwatch.StartNew();
        var back = ReplayFormat.Read(bytes, GameVersion.Text);
        Console.WriteLine($"replay_read_ms: {watch.Elapsed.TotalMilliseconds:F2}");
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-replay-bench-play-" + Environment.ProcessId);
        using (var runtime = new Runtime(ReplayCommand.OptionsFor(back, data, headless: true, profile: false, echoLog: false)))
        {
            GameSetup.Install(runtime);
            watch.Restart();
            var outcome = ReplayRunner.RunHeadless(runtime, back);
            Console.WriteLine($"replay_play_seconds: {watch.Elapsed.TotalSeconds:F2}");
            Console.WriteLine($"replay_matches: {(outcome.Matches ? 1 : 0)}");
        }
        if (Directory.Exists(data)) Directory.Delete(data, true);
        return 0;
    }

    /// <summary>Plays one seeded match headless and returns its replay; the write is timed as the game does it.</summary>
    public static byte[] RecordMatch(int seed, out MatchRecording recording, out double writeMs) =>
        RecordMatch(seed, out recording, out writeMs, out _, out _, out _);

    private static byte[] RecordMatch(int seed, out MatchRecording recording, out double writeMs, out double endFrameMs,
        out double endServiceMs, out (double FrameMs, double NormaliseMs, double SceneLoadRebuildMs, int Bodies, int Shapes) start)
    {
        start = default;
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-replay-bench-" + Environment.ProcessId);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = data, Headless = true, SkipMenu = true, NoAnalytics = true });
            GameSetup.Install(runtime);
            runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
            var replay = MatchReplay.Of(runtime);
            var input = runtime.Input;
            var frameWatch = new Stopwatch();
            endFrameMs = 0;
            endServiceMs = 0;
            var service = runtime.Profiler.Slot("service " + GameFrameServices.ReplayFrames.Name, detail: true);
            for (var frame = 0; frame < 20_000 && replay.LastRecording is null; frame++)
            {
                input.SetAxis("Horizontal", MathF.Cos(frame * 0.013f));
                input.SetAxis("Vertical", MathF.Sin(frame * 0.009f));
                var recordingBefore = replay.IsRecording;
                frameWatch.Restart();
                runtime.RunFrame(1f / 60f);
                endFrameMs = frameWatch.Elapsed.TotalMilliseconds;
                endServiceMs = runtime.Profiler.CurrentMs(service);
                if (!recordingBefore && replay.IsRecording)
                {
                    var physics = runtime.Physics;
                    start = (endFrameMs, physics.LastNormaliseMilliseconds, 0, physics.WorldBodyCount,
                        physics.WorldShapeCount + physics.GridShapeCount);
                }
            }
            runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
            start.SceneLoadRebuildMs = runtime.Physics.LastRebuildMilliseconds;
            recording = replay.LastRecording ?? throw new InvalidOperationException("The match did not end.");
            // The same work as at the match's end: encode, then the atomic write.
            var watch = Stopwatch.StartNew();
            var bytes = ReplayFormat.Write(recording);
            replay.Store.Save(bytes);
            writeMs = watch.Elapsed.TotalMilliseconds;
            return bytes;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
