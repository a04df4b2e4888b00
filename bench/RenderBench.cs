using System.Diagnostics;
using Ripsaw.Engine;
using Ripsaw.Render.Hosting;
using Ripsaw.Render.Sample;

namespace Ripsaw.Bench;

/// <summary>
/// Draws the sample scene at 540 × 960 without vsync, batched and culled, then the same scene drawn naively (one
/// draw call per renderer, no culling), and prints the median frame rates. Needs a display.
/// Options: --frames N (per mode, default 300), --screenshot FILE (saves the last batched frame).
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        var frames = 300;
        string? screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
        }
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("render: no display (run under xvfb-run).");
            return 1;
        }
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = false });
        var scene = SampleScene.Build(runtime);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Audio = false, VSync = false, FixedDelta = 1f / 60f });
        host.Open();
        for (var i = 0; i < 30; i++) host.StepOnce();

        var batched = Measure(host, frames, out var drawCalls, out var visible, out var submitMs);
        if (screenshot is not null && ScreenshotFile.Save(screenshot) is { } problem) Console.Error.WriteLine(problem);
        host.Scene!.Naive = true;
        for (var i = 0; i < 10; i++) host.StepOnce();
        var naive = Measure(host, Math.Max(60, frames / 3), out var naiveCalls, out _, out _);

        Console.WriteLine($"renderers: {runtime.Services.Get<Ripsaw.Engine.Rendering.RenderRegistry>()!.Renderers.Count}");
        Console.WriteLine($"pieces: {scene.PieceCount}");
        Console.WriteLine($"visible_median: {visible}");
        Console.WriteLine($"draw_calls: {drawCalls}");
        Console.WriteLine($"naive_draw_calls: {naiveCalls}");
        Console.WriteLine($"submit_median_ms: {submitMs:F2}");
        Console.WriteLine($"frame_median_ms: {batched:F2}");
        Console.WriteLine($"fps_median: {1000.0 / batched:F1}");
        Console.WriteLine($"naive_frame_median_ms: {naive:F2}");
        Console.WriteLine($"naive_fps_median: {1000.0 / naive:F1}");
        Console.WriteLine($"ratio: {naive / batched:F2}");
        return 0;
    }

    private static double Measure(WindowHost host, int frames, out int drawCalls, out int visible, out double submitMs)
    {
        var times = new double[frames];
        var calls = new int[frames];
        var cpu = new double[frames];
        var seen = new int[frames];
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            host.StepOnce();
            times[i] = watch.Elapsed.TotalMilliseconds;
            calls[i] = host.Scene!.Stats.DrawCalls;
            seen[i] = host.Scene.Stats.Visible;
            cpu[i] = host.Scene.Stats.CpuMilliseconds;
        }
        Array.Sort(times);
        Array.Sort(calls);
        Array.Sort(seen);
        Array.Sort(cpu);

        submitMs = cpu[frames / 2];
        drawCalls = calls[frames / 2];
        visible = seen[frames / 2];
        return times[frames / 2];
    }
}
