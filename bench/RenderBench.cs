using System.Diagnostics;
using Ripsaw.Engine;
using Player;
using Ripsaw.Render.Hosting;
using Ui;

namespace Ripsaw.Bench;

/// <summary>
/// Draws the first town, fully built with all its grass, at 540 × 960 without vsync, batched and culled, then the
/// same town drawn naively (one draw call per renderer, no culling), and prints the median frame rates. Needs a
/// display. Options: --frames N (per mode, default 300), --scene N (the town, default 1), --screenshot FILE (saves
/// the last batched frame), --overview FILE (saves a picture of the whole town from high above), --msaa (4× multisampling),
/// --at X Z (the player's disk stands there, e.g. against the border, before the measurement), --top-stage (the
/// player's disk grows to its last stage first, so the camera is at its widest).
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        var frames = 300;
        string? screenshot = null;
        string? overview = null;
        var town = GameSetup.FirstTownScene;
        var multisample = false;
        System.Numerics.Vector3? at = null;
        var topStage = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
            else if (args[i] == "--overview" && i + 1 < args.Length) overview = args[++i];
            else if (args[i] == "--scene" && i + 1 < args.Length) town = int.Parse(args[++i]);
            else if (args[i] == "--msaa") multisample = true;
            else if (args[i] == "--at" && i + 2 < args.Length) at = new System.Numerics.Vector3(float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture), 0f, float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture));
            else if (args[i] == "--top-stage") topStage = true;
        }
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("render: no display (run under xvfb-run).");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = false, DataDirectory = data, SkipMenu = true });
        GameSetup.Install(runtime);
        // The town's grass takes the look of the saved game scene, as it would coming from the start-up scene.
        runtime.Settings.SetInt(SaveManager.GameSceneKey, town - 1);
        runtime.Scenes.LoadSceneNow(town);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Audio = false, VSync = false, FixedDelta = 1f / 60f, Multisample = multisample });
        host.Open();
        for (var i = 0; i < 2000 && UiManager.I is not { IsGameStarted: true }; i++) host.StepOnce();
        for (var i = 0; i < 30; i++) host.StepOnce();
        if (overview is not null) Overview(host, runtime, overview);
        if (at is { } place) StandAt(host, place);
        if (topStage) GrowToTopStage(host);
        if (at is not null || topStage)
        {
            for (var i = 0; i < 30; i++) host.StepOnce();
        }

        var batched = Measure(host, frames, out var drawCalls, out var visible, out var submitMs);
        if (screenshot is not null && ScreenshotFile.Save(screenshot) is { } problem) Console.Error.WriteLine(problem);
        host.Scene!.Naive = true;
        for (var i = 0; i < 10; i++) host.StepOnce();
        var naive = Measure(host, Math.Max(60, frames / 3), out var naiveCalls, out _, out _);

        Console.WriteLine($"renderers: {runtime.Services.Get<Ripsaw.Engine.Rendering.RenderRegistry>()!.Renderers.Count}");
        Console.WriteLine($"grass: {Managers.GrassManager.GetItems().Count}");
        Console.WriteLine($"grow_items: {Managers.GrowItemManager.GetItems().Count}");
        Console.WriteLine($"visible_median: {visible}");
        Console.WriteLine($"draw_calls: {drawCalls}");
        Console.WriteLine($"naive_draw_calls: {naiveCalls}");
        Console.WriteLine($"submit_median_ms: {submitMs:F2}");
        Console.WriteLine($"frame_median_ms: {batched:F2}");
        Console.WriteLine($"fps_median: {1000.0 / batched:F1}");
        Console.WriteLine($"naive_frame_median_ms: {naive:F2}");
        Console.WriteLine($"naive_fps_median: {1000.0 / naive:F1}");
        Console.WriteLine($"ratio: {naive / batched:F2}");
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>Lifts the camera straight above the middle of the town for one picture, then gives it back to its rig.</summary>
    private static void Overview(WindowHost host, Runtime runtime, string file)
    {
        var follow = FollowCamera.I!;
        var camera = runtime.Services.Get<Ripsaw.Engine.Rendering.RenderRegistry>()!.Cameras[0];
        var far = camera.FarClip;
        follow.Enabled = false;
        camera.FarClip = 600f;
        // Everything in view, the far trees and houses too.
        var cull = DisableFarObjects.I!;
        var farDistance = cull.FarDistance;
        cull.FarDistance = float.MaxValue;
        camera.Transform.SetPositionAndRotation(new System.Numerics.Vector3(0f, 165f, 0f), EulerMath.FromEuler(90f, 0f, 0f));
        for (var i = 0; i < 60; i++) host.StepOnce();
        if (ScreenshotFile.Save(file) is { } problem) Console.Error.WriteLine(problem);
        camera.FarClip = far;
        follow.Enabled = true;
        cull.FarDistance = farDistance;
        for (var i = 0; i < 30; i++) host.StepOnce();
    }

    /// <summary>Puts the player's disk at a place and keeps it there, its stick let go.</summary>
    private static void StandAt(WindowHost host, System.Numerics.Vector3 place)
    {
        var disk = PlayerController.I!.GetComponent<Disk>()!;
        disk.Transform.Position = place;
        disk.GetComponent<Ripsaw.Engine.Physics.RigidBody>()!.Teleport();
        host.StepOnce();
    }

    /// <summary>Grows the player's disk stage by stage to the last, and lets the camera's zoom settle.</summary>
    private static void GrowToTopStage(WindowHost host)
    {
        var disk = PlayerController.I!.GetComponent<Disk>()!;
        while (disk.CurrentStageIndex < disk.GrowStages.Length - 1)
        {
            disk.AddSize(disk.GrowStages[disk.CurrentStageIndex + 1].Points);
            host.StepOnce();
        }
        for (var i = 0; i < 120; i++) host.StepOnce();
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
