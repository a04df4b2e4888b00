using System.Diagnostics;
using System.Globalization;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ripsaw.Engine.Input;
using Ripsaw.Engine.Physics;
using Ui;

namespace Ripsaw.Bench;

/// <summary>
/// Whole matches headless in the real towns, through the game's own flow, with the player's disk on the autopilot
/// and nine bots: the loading frames, every frame of the 90 s match (time, allocation, the phases of the frame)
/// and the teardown frames. The first match of the process pays for compiling; the figures are the last match's.
/// </summary>
public static class MatchBench
{
    public static void Run(string[] args)
    {
        var matches = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2;
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-bench-" + Environment.ProcessId);
        var inv = CultureInfo.InvariantCulture;
        // As the game does at start-up (see app/Program.cs).
        if (!args.Contains("--no-warm-up"))
        {
            PhysicsWarmUp.Start();
            CodeWarmUp.Start(typeof(Runtime).Assembly, typeof(GameSetup).Assembly);
        }
        using (var runtime = new Runtime(new RuntimeOptions { Seed = 3, Headless = true, DataDirectory = data, NoAnalytics = true }))
        {
            GameSetup.Install(runtime);
            var host = new HeadlessHost(runtime) { BeforeFrame = _ => Drive(runtime) };
            runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
            using var sampler = new AllocSampler();
            var detail = Environment.GetEnvironmentVariable("RIPSAW_BENCH_DETAIL") == "1";
            Figures? last = null;
            for (var m = 1; m <= matches; m++)
            {
                var figures = PlayOne(runtime, host, m == matches, detail ? sampler : null);
                Console.Error.WriteLine(string.Create(inv, $"match {m}: {figures.Town}, {figures.MatchWallMs:F0} ms"));
                if (m == 1 && matches > 1)
                {
                    Console.WriteLine(string.Create(inv, $"cold_match_wall_ms: {figures.MatchWallMs:F1}"));
                    Console.WriteLine(string.Create(inv, $"cold_sim_frame_max_ms: {figures.Sorted[^1]:F2}"));
                    Console.WriteLine(string.Create(inv, $"cold_sim_frames_over_16.7ms: {figures.Sorted.Count(ms => ms > FrameProfiler.FrameBudgetMs)}"));
                    Console.WriteLine(string.Create(inv, $"cold_alloc_bytes_per_frame: {figures.AllocPerFrame:F1}"));
                    Console.WriteLine($"cold_gen0_collections_in_match: {figures.Collections}");
                }
                last = figures;
            }
            if (last is { } f) Print(f, runtime.Profiler);
            foreach (var kv in sampler.Counts.OrderByDescending(k => k.Value).Take(25))
            {
                Console.WriteLine($"match_alloc_samples {kv.Key}: {kv.Value}");
            }
        }
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The autopilot takes the player's disk; "go on" is pressed every other frame on a waiting window.</summary>
    private static void Drive(Runtime runtime)
    {
        var player = PlayerController.I;
        if (player is not null && player.GetComponent<Ai.Autopilot>() is null) Ai.Autopilot.Attach(player.SceneObject);
        var waiting = UiManager.I?.Current is WindowType.Main or WindowType.Death or WindowType.Scoreboard;
        runtime.Input.SetKey(Key.Enter, waiting && runtime.Time.FrameCount % 2 == 0);
    }

    private static Figures PlayOne(Runtime runtime, HeadlessHost host, bool profile, AllocSampler? sampler)
    {
        const int limit = 20_000;
        var watch = new Stopwatch();
        var load = new List<double>();
        // The longest collection pause of one loading (and teardown) frame: a town's survivors are copied there.
        var loadGcMax = 0.0;
        var teardownGcMax = 0.0;
        // Loading: from the start-up scene to the match's first frame.
        while (UiManager.I is not { IsGameStarted: true })
        {
            if (load.Count > limit) throw new InvalidOperationException("The match never started.");
            var paused = GC.GetTotalPauseDuration();
            watch.Restart();
            host.RunFrames(1);
            load.Add(watch.Elapsed.TotalMilliseconds);
            loadGcMax = Math.Max(loadGcMax, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
        }
        var scene = runtime.Scenes.ActiveScene;
        var disks = DiskManager.GetItems().Count;

        var profiler = runtime.Profiler;
        if (profile) profiler.Reserve(limit);
        profiler.Recording = profile;
        profiler.CountAllocations = profile;
        if (sampler is not null) sampler.On = profile;
        var frames = new double[limit];
        var count = 0;
        var startedAt = runtime.Time.GameNow;
        var total = Stopwatch.StartNew();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread() - profiler.OwnAllocatedBytes;
        var gc0 = GC.CollectionCount(0);
        var spareMisses = runtime.ComponentSpares.Misses<RigidBody>();
        while (UiManager.I is { Current: not WindowType.Timeout })
        {
            if (count == limit) throw new InvalidOperationException("The match never timed out.");
            watch.Restart();
            host.RunFrames(1);
            frames[count++] = watch.Elapsed.TotalMilliseconds;
        }
        // What the game allocated: the profiler's own sample arrays are left out.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - profiler.OwnAllocatedBytes - allocatedBefore;
        var matchWall = total.Elapsed.TotalMilliseconds;
        var gameSeconds = runtime.Time.GameNow - startedAt;
        var collections = GC.CollectionCount(0) - gc0;
        var used = GameSetup.RigidBodySpares - runtime.ComponentSpares.Count<RigidBody>();
        Console.Error.WriteLine($"rigid bodies added in the match: {used}, made there for want of a spare: {runtime.ComponentSpares.Misses<RigidBody>() - spareMisses}");
        Console.Error.WriteLine($"fragment boxes left spare: {runtime.ComponentSpares.Count<BoxCollider>()} of {GameSetup.FragmentSpares}");
        profiler.Recording = false;
        if (sampler is not null) sampler.On = false;

        // Teardown: time-out, scoreboard, unloading, until the scene has gone.
        var teardown = new List<double>();
        while (runtime.Scenes.ActiveScene == scene)
        {
            if (teardown.Count > limit) throw new InvalidOperationException("The scene was never unloaded.");
            var paused = GC.GetTotalPauseDuration();
            watch.Restart();
            host.RunFrames(1);
            teardown.Add(watch.Elapsed.TotalMilliseconds);
            teardownGcMax = Math.Max(teardownGcMax, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
        }
        var sorted = frames.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        return new Figures(scene.Name, disks, matchWall, gameSeconds, count, sorted, (double)allocated / count, collections,
            load.ToArray(), teardown.ToArray(), loadGcMax, teardownGcMax);
    }

    private static void Print(Figures f, FrameProfiler profiler)
    {
        var inv = CultureInfo.InvariantCulture;
        void Line(FormattableString line) => Console.WriteLine(line.ToString(inv));
        Line($"town: {f.Town}");
        Line($"disks: {f.Disks}");
        Line($"match_game_s: {f.GameSeconds:F2}");
        Line($"match_frames: {f.Frames}");
        Line($"match_wall_ms: {f.MatchWallMs:F1}");
        Line($"speed_x_real_time: {f.GameSeconds * 1000 / f.MatchWallMs:F1}");
        Line($"sim_frame_median_ms: {f.Sorted[f.Frames / 2]:F3}");
        Line($"sim_frame_p99_ms: {f.Sorted[(int)(f.Frames * 0.99)]:F3}");
        Line($"sim_frame_max_ms: {f.Sorted[^1]:F3}");
        Line($"alloc_bytes_per_frame: {f.AllocPerFrame:F1}");
        Line($"gen0_collections_in_match: {f.Collections}");
        // The first loading frame builds the scene itself; the rest copy the placement records a slice at a time.
        Line($"scene_build_frame_ms: {f.Load[0]:F2}");
        Line($"load_frame_max_ms: {f.Load.Max():F2}");
        Line($"load_frame_max_after_scene_ms: {(f.Load.Length > 1 ? f.Load.Skip(1).Max() : 0):F2}");
        Line($"load_frames: {f.Load.Length}");
        Line($"load_gc_pause_max_ms: {f.LoadGcPauseMaxMs:F2}");
        Line($"load_frames_over_16.7ms: {f.Load.Count(ms => ms > FrameProfiler.FrameBudgetMs)}");
        Line($"teardown_frame_max_ms: {f.Teardown.Max():F2}");
        Line($"teardown_frames: {f.Teardown.Length}");
        Line($"teardown_gc_pause_max_ms: {f.TeardownGcPauseMaxMs:F2}");
        Line($"teardown_frames_over_16.7ms: {f.Teardown.Count(ms => ms > FrameProfiler.FrameBudgetMs)}");
        FrameStats.PrintProfile("match_", profiler);
        // Where the match's wall time goes: the mean of each phase (the medians above do not add up).
        Line($"match_mean_ms frame: {profiler.Mean("frame"):F4}");
        foreach (var name in profiler.SlotNames) Line($"match_mean_ms {name}: {profiler.Mean(name):F4}");
        // Where the match's allocation was made, by phase of the frame (the profiler's own arrays are left out).
        foreach (var name in profiler.SlotNames)
        {
            var bytes = profiler.AllocatedBytes(name);
            if (bytes > 0) Line($"match_alloc_bytes {name}: {bytes}");
        }
    }

    private sealed record Figures(string Town, int Disks, double MatchWallMs, float GameSeconds, int Frames, double[] Sorted,
        double AllocPerFrame, int Collections, double[] Load, double[] Teardown, double LoadGcPauseMaxMs, double TeardownGcPauseMaxMs);
}
