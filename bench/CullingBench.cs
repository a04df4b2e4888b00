using System.Diagnostics;
using System.Globalization;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Render.Hosting;
using Ui;

namespace Ripsaw.Bench;

/// <summary>
/// A match in the first town with distance culling on, then the same match with it off (every tree and house
/// switched on, the sweep gone): simulation frame time and allocation, the cost of one sweep, and with a display
/// the frame rate of each. Options: --frames N (per mode, default 900), --headless, --only on|off (one mode from the
/// same start, for comparing the two in separate processes: in one run the later mode plays a later, different
/// part of the match).
/// </summary>
public static class CullingBench
{
    private const float Delta = 1f / 60f;

    public static int Run(string[] args)
    {
        var frames = 900;
        var headless = !WindowHost.HasDisplay();
        var only = "";
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--headless") headless = true;
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
        }
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-bench-cull-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { Seed = 5, Headless = headless, DataDirectory = data });
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(1);
        WindowHost? host = null;
        try
        {
            if (!headless)
            {
                host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Audio = false, VSync = false, FixedDelta = Delta });
                host.Open();
            }
            var angle = 0f;
            void Frame()
            {
                angle += 0.004f;
                runtime.Input.SetAxis("Horizontal", MathF.Cos(angle));
                runtime.Input.SetAxis("Vertical", MathF.Sin(angle));
                if (host is null) runtime.RunFrame(Delta);
                else host.StepOnce();
            }

            for (var i = 0; i < 5000 && UiManager.I is not { IsWorldBuilt: true }; i++) Frame();
            if (UiManager.I is not { IsWorldBuilt: true } ui)
            {
                Console.Error.WriteLine("culling: the town was not built");
                return 1;
            }
            ui.Open(WindowType.InGame);
            // A lap of the town first, so that both modes are measured warm: code compiled, cells and meshes built.
            for (var i = 0; i < frames; i++) Frame();

            Console.WriteLine($"trees: {TreeManager.GetItems().Count}");
            if (only != "off")
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sweep_ms: {MeasureSweep(runtime):F3}"));
                Measure("culling_on_", frames, runtime, Frame, host);
                if (only == "on") return 0;
                MeasureCollapse(runtime, Frame);
            }

            DisableFarObjects.I!.SceneObject.Destroy();
            runtime.RunFrame(0f);
            var trees = TreeManager.GetItems();
            for (var i = 0; i < trees.Count; i++) trees[i].SceneObject.SetActive(true);
            for (var i = 0; i < 60; i++) Frame();
            Measure("culling_off_", frames, runtime, Frame, host);
            return 0;
        }
        finally
        {
            host?.Dispose();
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The median cost of one sweep over every tree and house, as the component's timer runs it: with the player
    /// thrown 30 units between sweeps (a wide band of houses switches each time, the worst case) and with the
    /// player moving 3 units, what a disk covers in the half second between two sweeps.
    /// </summary>
    private static double MeasureSweep(Runtime runtime)
    {
        var far = DisableFarObjects.I!;
        Action sweep = far.PositionUpdate;
        sweep();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var jump = SweepTimes(far, sweep, 15f, out var jumpMax);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var step = SweepTimes(far, sweep, 1.5f, out var stepMax);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"sweep_alloc_bytes: {(double)allocated / SweepCount:F0}"));
        Console.WriteLine(string.Create(inv, $"sweep_max_ms: {jumpMax:F3}"));
        Console.WriteLine(string.Create(inv, $"sweep_walking_ms: {step:F3}"));
        Console.WriteLine(string.Create(inv, $"sweep_walking_max_ms: {stepMax:F3}"));
        return jump;
    }

    private const int SweepCount = 41;

    private static double SweepTimes(DisableFarObjects far, Action sweep, float offset, out double max)
    {
        var times = new double[SweepCount];
        var sw = new Stopwatch();
        var player = far.PlayerTransform!;
        var start = player.Position;
        for (var i = 0; i < times.Length; i++)
        {
            player.Position = start + new System.Numerics.Vector3(i % 2 == 0 ? offset : -offset, 0f, 0f);
            sw.Restart();
            sweep();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        player.Position = start;
        sweep();
        Array.Sort(times);
        max = times[^1];
        return times[times.Length / 2];
    }

    /// <summary>The slowest frame while the nearest houses to the player collapse, one after another and then four at once.</summary>
    private static void MeasureCollapse(Runtime runtime, Action frame)
    {
        var player = DisableFarObjects.I!.PlayerTransform!.Position;
        var houses = new List<HouseCollapse>();
        var trees = TreeManager.GetItems();
        for (var i = 0; i < trees.Count; i++)
        {
            if (trees[i].GetComponent<HouseCollapse>() is { NotCollapsing: false } h && h.SceneObject.ActiveInHierarchy) houses.Add(h);
        }
        houses.Sort((a, b) => System.Numerics.Vector3.DistanceSquared(a.Transform.Position, player)
            .CompareTo(System.Numerics.Vector3.DistanceSquared(b.Transform.Position, player)));
        var sw = new Stopwatch();
        double single = 0, together = 0;
        for (var round = 0; round < 2 && houses.Count > 0; round++)
        {
            var count = round == 0 ? 1 : Math.Min(4, houses.Count);
            for (var i = 0; i < count; i++) houses[i].Collapse();
            houses.RemoveRange(0, count);
            for (var f = 0; f < 120; f++)
            {
                sw.Restart();
                frame();
                var ms = sw.Elapsed.TotalMilliseconds;
                if (round == 0) single = Math.Max(single, ms);
                else together = Math.Max(together, ms);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"collapse_frame_max_ms: {single:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"collapse_four_frame_max_ms: {together:F2}"));
    }

    private static void Measure(string prefix, int frames, Runtime runtime, Action frame, WindowHost? host)
    {
        var sw = Stopwatch.StartNew();
        FrameStats.MeasureAndPrint(prefix, frames, runtime, frame);
        var wall = sw.Elapsed.TotalMilliseconds;
        if (host is not null) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{prefix}fps: {frames * 1000.0 / wall:F1}"));
        Console.WriteLine($"{prefix}visible_trees: {CountOn()}");
    }

    private static int CountOn()
    {
        var n = 0;
        var trees = TreeManager.GetItems();
        for (var i = 0; i < trees.Count; i++) if (trees[i].SceneObject.ActiveSelf) n++;
        return n;
    }
}
