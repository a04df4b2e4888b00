using System.Globalization;
using Ripsaw.Engine;
using Ripsaw.Engine.Input;
using Ripsaw.Render.Hosting;
using Ui;

namespace Ripsaw.Bench;

/// <summary>
/// Plays the game as `--play` does, in a window, with a fixed frame time and seed, so every run draws the same
/// pictures: the start-up scene, the first town's loading, and the match with the player standing still while the
/// bots cut the town down, or (--autopilot) with the autopilot playing the player's disk through houses and
/// collapses, death windows passed with Enter. Prints the drawing and presenting times of the match's frames (median, p99, max), the
/// slowest frames with what they drew, and what a match frame allocates by phase. Needs a display.
/// Options: --size WxH (default 1920x1080), --frames N (default 5400), --seed N (default 1), --shots DIR and
/// --shot-every N (save the window every N frames as DIR/frame-NNNNN.png, to compare two builds' pictures).
/// </summary>
public static class MatchDrawBench
{
    public static int Run(string[] args)
    {
        var (width, height) = (1920, 1080);
        var frames = 5400;
        var seed = 1;
        string? shots = null;
        var shotEvery = 600;
        var autopilot = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--size" && i + 1 < args.Length)
            {
                var parts = args[++i].Split('x');
                (width, height) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            }
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else if (args[i] == "--shot-every" && i + 1 < args.Length) shotEvery = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--autopilot") autopilot = true;
        }
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("match-draw: no display (run under xvfb-run).");
            return 1;
        }
        if (shots is not null) Directory.CreateDirectory(shots);
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            DataDirectory = data,
            SkipMenu = true,
            Profile = true,
            NoAnalytics = true,
        });
        GameSetup.Install(runtime);
        GameSetup.LoadTownData(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        var watch = MatchAllocationWatch.Install(runtime);
        using var host = new WindowHost(runtime, new WindowOptions
        {
            Width = width,
            Height = height,
            Audio = false,
            VSync = false,
            FixedDelta = 1f / 60f,
        });
        host.Open();
        var profiler = runtime.Profiler;
        var drawSlot = profiler.Slot("draw");
        var presentSlot = profiler.Slot("present");
        var samples = new List<Sample>(frames);
        for (var frame = 1; frame <= frames; frame++)
        {
            if (autopilot) Drive(runtime);
            host.StepOnce();
            var playing = UiManager.I is { IsGameStarted: true, Current: WindowType.InGame };
            var stats = host.Scene!.Stats;
            if (playing)
            {
                samples.Add(new Sample(frame, profiler.CurrentMs(drawSlot), profiler.CurrentMs(presentSlot), stats.CpuMilliseconds,
                    stats.DrawCalls, stats.Instances, stats.Visible));
            }
            if (shots is not null && frame % shotEvery == 0 &&
                ScreenshotFile.Save(Path.Combine(shots, $"frame-{frame:D5}.png")) is { } problem)
            {
                Console.Error.WriteLine(problem);
            }
        }
        profiler.EndFrame();

        Console.WriteLine(FormattableString.Invariant($"match_draw_size: {width}x{height}"));
        Console.WriteLine(FormattableString.Invariant($"match_draw_frames: {samples.Count}"));
        if (samples.Count > 0)
        {
            Line("match_draw", samples.Select(s => s.Draw));
            Line("match_present", samples.Select(s => s.Present));
            Line("match_draw_plus_present", samples.Select(s => s.Draw + s.Present));
            Line("match_scene_cpu", samples.Select(s => (double)s.SceneCpu));
            Line("match_draw_calls", samples.Select(s => (double)s.DrawCalls));
            Line("match_instances", samples.Select(s => (double)s.Instances));
            foreach (var s in samples.OrderByDescending(s => s.Draw + s.Present).Take(5))
            {
                Console.WriteLine(FormattableString.Invariant(
                    $"slow_frame {s.Frame}: draw {s.Draw:F2} ms, present {s.Present:F2} ms, scene cpu {s.SceneCpu:F2} ms, {s.DrawCalls} draw calls, {s.Instances} instances, {s.Visible} visible"));
            }
        }
        Console.Write(watch.Report());
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static void Drive(Runtime runtime)
    {
        var player = PlayerController.I;
        if (player is not null && player.GetComponent<Ai.Autopilot>() is null) Ai.Autopilot.Attach(player.SceneObject);
        var waiting = UiManager.I?.Current is WindowType.Death or WindowType.Scoreboard;
        runtime.Input.SetKey(Key.Enter, waiting && runtime.Time.FrameCount % 2 == 0);
    }

    private readonly record struct Sample(int Frame, double Draw, double Present, float SceneCpu, int DrawCalls, int Instances, int Visible);

    private static void Line(string name, IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        Console.WriteLine(FormattableString.Invariant($"{name}: median {At(0.5):F2}, p99 {At(0.99):F2}, max {sorted[^1]:F2}"));
    }
}
