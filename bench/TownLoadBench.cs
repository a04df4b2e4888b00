/*
 * Times the parts of loading a town in one headless Runtime and prints a line per figure. Run
 * first times the content set-up and the making of the ground meshes on their own, then calls
 * Build twice on the same runtime. The order matters, since the second build measures a reload
 * with what the first one left behind. Build steps frames until the UI reports the world built and
 * condenses their times and collector pauses into a Result.
 */
using System.Diagnostics;
using System.Globalization;
using Ripsaw.Engine;
using Ui;

namespace Ripsaw.Bench;

/// <summary>
/// Builds a town headless the way a match starts: the scene, then the placement records a slice per frame, first
/// with the grass (the first build of a run) and again after cycling through the start-up scene (grass kept).
/// </summary>
public static class TownLoadBench
{
    public static void Run(string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-bench-" + Environment.ProcessId);
        var inv = CultureInfo.InvariantCulture;
        // As the game does at start-up (see app/Program.cs).
        if (!args.Contains("--no-warm-up"))
        {
            // Begun before the runtime exists and outside the stopwatches, so the time of these
            // two calls is in no printed figure; --no-warm-up leaves them out for comparison.
            Ripsaw.Engine.Physics.PhysicsWarmUp.Start();
            Ripsaw.Engine.Hosting.CodeWarmUp.Start(typeof(Runtime).Assembly, typeof(GameSetup).Assembly);
        }
        // The block ends before the clean-up below, so the runtime is disposed before its data
        // directory is deleted.
        using (var runtime = new Runtime(new RuntimeOptions { Seed = 5, Headless = true, DataDirectory = data }))
        {
            var setup = Stopwatch.StartNew();
            GameSetup.Install(runtime);
            GameSetup.LoadTownData(runtime);
            Console.WriteLine(string.Create(inv, $"content_and_records_ms: {setup.Elapsed.TotalMilliseconds:F1}"));

            var tiles = Stopwatch.StartNew();
            var triangles = 0;
            for (var x = -TownScene.TiledHalfSize; x < TownScene.TiledHalfSize; x += TownScene.TileSize)
            {
                for (var z = -TownScene.TiledHalfSize; z < TownScene.TiledHalfSize; z += TownScene.TileSize)
                {
                    // x and z are a tile's lower corner, so half a tile is added to test its
                    // centre. The last argument is true only when the centre lies inside the grid
                    // on both axes: with tiles of 20 and a half size of 50, a corner at 20 (centre
                    // 30) is inside, one at 40 (centre 50) is not.
                    triangles += TownGroundMesh.Create(x, z, TownScene.TileSize, TownLook.Summer,
                        MathF.Abs(x + TownScene.TileSize / 2f) < TownGrid.HalfSize && MathF.Abs(z + TownScene.TileSize / 2f) < TownGrid.HalfSize).TriangleCount;
                }
            }
            Console.WriteLine(string.Create(inv, $"ground_meshes_ms: {tiles.Elapsed.TotalMilliseconds:F1}"));
            Console.WriteLine($"ground_triangles: {triangles}");

            var detail = Environment.GetEnvironmentVariable("RIPSAW_BENCH_DETAIL") == "1";
            runtime.Profiler.Reserve(400);
            // Recording covers the first build only and is switched off before the profile is
            // printed, so the reload adds nothing to it.
            runtime.Profiler.Recording = detail;
            var first = Build(runtime, () => runtime.Scenes.LoadSceneNow(GameSetup.StartupScene));
            runtime.Profiler.Recording = false;
            if (detail) FrameStats.PrintProfile("load_", runtime.Profiler);
            Console.WriteLine(string.Create(inv, $"scene_build_ms: {first.SceneMs:F1}"));
            Console.WriteLine(string.Create(inv, $"load_total_ms: {first.TotalMs:F1}"));
            Console.WriteLine(string.Create(inv, $"load_frame_max_ms: {first.FrameMaxMs:F2}"));
            Console.WriteLine(string.Create(inv, $"load_frame_p99_ms: {first.FrameP99Ms:F2}"));
            Console.WriteLine($"load_frames: {first.Frames}");
            Console.WriteLine(string.Create(inv, $"load_gc_pause_max_ms: {first.GcPauseMaxMs:F2}"));
            Console.WriteLine(string.Create(inv, $"load_gc_pause_total_ms: {first.GcPauseTotalMs:F1}"));

            var again = Build(runtime, () => runtime.Scenes.LoadScene(GameSetup.StartupScene));
            Console.WriteLine(string.Create(inv, $"reload_scene_build_ms: {again.SceneMs:F1}"));
            Console.WriteLine(string.Create(inv, $"reload_total_ms: {again.TotalMs:F1}"));
            Console.WriteLine(string.Create(inv, $"reload_frame_max_ms: {again.FrameMaxMs:F2}"));
            Console.WriteLine($"reload_frames: {again.Frames}");
            Console.WriteLine(string.Create(inv, $"reload_gc_pause_max_ms: {again.GcPauseMaxMs:F2}"));
        }
        try
        {
            // A directory that is missing or still in use raises an IOException, which is ignored
            // because the figures are already printed.
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Starts a load through the start-up scene and steps until the world is built. The frame that builds the
    /// scene is timed on its own; the build's frames are timed from the next one to the frame that completes it.
    /// </summary>
    private static Result Build(Runtime runtime, Action start)
    {
        // The loop restarts this watch each frame, so the time spent in start() itself enters no
        // figure.
        var watch = Stopwatch.StartNew();
        start();
        var frames = new List<double>();
        var pauses = new List<double>();
        var gen1 = new List<int>();
        var gen2 = new List<int>();
        var sceneMs = 0.0;
        var sawScene = false;
        var total = Stopwatch.StartNew();
        // The limit ends a build that never completes; the figures then describe the frames
        // stepped so far.
        for (var i = 0; i < 5000; i++)
        {
            watch.Restart();
            var before = runtime.Scenes.ActiveScene;
            var gc1 = GC.CollectionCount(1);
            var gc2 = GC.CollectionCount(2);
            var paused = GC.GetTotalPauseDuration();
            runtime.RunFrame(1f / 60f);
            var ms = watch.Elapsed.TotalMilliseconds;
            var pauseMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            // A generation 2 collection raises the generation 1 count as well, so it is tested
            // first and listed once. The number noted is the index this frame will take in
            // `frames`, and it stays 0 for frames before the build's first.
            if (GC.CollectionCount(2) != gc2) gen2.Add(frames.Count);
            else if (GC.CollectionCount(1) != gc1) gen1.Add(frames.Count);
            // Waits for the change to a scene other than the start-up one, so on a reload the step
            // from the old town back to the start-up scene isn't taken for the town's own.
            if (runtime.Scenes.ActiveScene != before && runtime.Scenes.ActiveScene.BuildIndex != GameSetup.StartupScene)
            {
                sceneMs = ms;
                sawScene = true;
                // Restarted here so that the total leaves out the scene's frame, which is reported
                // separately.
                total.Restart();
                continue;
            }
            // Comes before the IsWorldBuilt test, so a previous town that still reports itself
            // built can't end the loop early.
            if (!sawScene) continue;
            frames.Add(ms);
            pauses.Add(pauseMs);
            if (UiManager.I is { IsWorldBuilt: true }) break;
        }
        var totalMs = total.Elapsed.TotalMilliseconds;
        if (Environment.GetEnvironmentVariable("RIPSAW_BENCH_DETAIL") == "1")
        {
            // Each time keeps its index through the sort, because `pauses` is filled in step with
            // `frames` and is looked up by it.
            var slow = frames.Select((f, i) => (f, i)).OrderByDescending(p => p.f).Take(6);
            Console.Error.WriteLine("slowest frames: " + string.Join(", ", slow.Select(p => $"#{p.i} {p.f:F1} ms (gc {pauses[p.i]:F1})")));
            Console.Error.WriteLine($"gen1 in frames {string.Join(",", gen1)}; gen2 in frames {string.Join(",", gen2)}");
        }
        var sorted = frames.OrderBy(f => f).ToArray();
        // Needs at least one timed frame, or sorted[^1] has nothing to read. The 99th percentile
        // is the element at the truncated index: 200 frames give index 198, the second slowest,
        // while up to 100 frames give the last one, equal to the maximum.
        return new Result(sceneMs, totalMs, sorted[^1], sorted[(int)(sorted.Length * 0.99)], sorted.Length, pauses.Max(), pauses.Sum());
    }

    /// <summary>The frames' figures; the collector's pauses are those inside the build's frames (each frame's, the longest and their sum).</summary>
    private readonly record struct Result(double SceneMs, double TotalMs, double FrameMaxMs, double FrameP99Ms, int Frames,
        double GcPauseMaxMs, double GcPauseTotalMs);
}
