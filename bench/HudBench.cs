using System.Diagnostics;
using System.Globalization;
using Managers;
using Ripsaw.Engine;
using Ui;

namespace Ripsaw.Bench;

/// <summary>
/// A town match headless with every bot and the player moving and the player scoring every few frames: the HUD's
/// own work per frame (clock, board, kill counter, pop-ups, arrows), its allocation per frame, and the teardown
/// of the town frame by frame.
/// </summary>
public static class HudBench
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { Seed = 5, Headless = true, DataDirectory = data, NoAnalytics = true });
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        const float delta = 1f / 60f;
        var angle = 0f;
        var frame = 0;
        // "Go on" every other frame on a window that waits for it: the menu, and the death window when the player is eaten.
        void PressOnWaitingWindows()
        {
            var waiting = UiManager.I?.Current is WindowType.Main or WindowType.Death;
            runtime.Input.SetKey(Ripsaw.Engine.Input.Key.Enter, waiting && runtime.Time.FrameCount % 2 == 0);
        }
        void Play()
        {
            PressOnWaitingWindows();
            angle += 0.01f;
            runtime.Input.SetAxis("Horizontal", MathF.Cos(angle));
            runtime.Input.SetAxis("Vertical", MathF.Sin(angle));
            // A gain every few frames keeps pop-ups rising and the board changing.
            if (++frame % 7 == 0) PlayerDisk.Find()?.AddSize(10);
            runtime.RunFrame(delta);
        }

        for (var i = 0; i < 20_000 && !IsMatchOn(); i++)
        {
            PressOnWaitingWindows();
            runtime.RunFrame(delta);
        }
        var hud = Window<InGameWindow>(WindowType.InGame);
        if (hud is null || !IsMatchOn() || hud.Arrows.Count == 0)
        {
            Console.WriteLine("hud_error: the match did not start");
            return;
        }
        runtime.Input.SetKey(Ripsaw.Engine.Input.Key.Enter, false);
        for (var i = 0; i < 300; i++) Play();
        // First a still match: nobody moves or scores, so nothing the HUD shows changes but the clock.
        var bots = Ai.StateMachineManager.I;
        if (bots is not null) bots.Enabled = false;
        runtime.Input.SetAxis("Horizontal", 0f);
        runtime.Input.SetAxis("Vertical", 0f);
        foreach (var d in DiskManager.GetItems()) d.SetMoveDirection(System.Numerics.Vector3.Zero);
        for (var i = 0; i < 120; i++) runtime.RunFrame(delta);
        hud.MeasureHud = true;
        var stillBytes = 0L;
        const int stillFrames = 600;
        for (var i = 0; i < stillFrames; i++)
        {
            runtime.RunFrame(delta);
            stillBytes += hud.LastHudAllocatedBytes;
        }
        if (bots is not null) bots.Enabled = true;

        hud.MeasureHud = true;
        var ticks = new double[frames];
        var bytes = 0L;
        var measured = 0;
        var allocatingFrames = 0;
        // Every frame of the match counts, also those behind the death window: the HUD's services run on meanwhile.
        for (var i = 0; i < frames && hud.IsAlive(); i++)
        {
            Play();
            if (UiManager.I?.Current is WindowType.Timeout or WindowType.Scoreboard) break;
            ticks[measured++] = hud.LastHudTicks * 1000.0 / Stopwatch.Frequency;
            bytes += hud.LastHudAllocatedBytes;
            if (hud.LastHudAllocatedBytes > 0) allocatingFrames++;
        }

        Array.Sort(ticks, 0, measured);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"hud_frames: {measured}"));
        Console.WriteLine(string.Create(inv, $"hud_arrows: {hud.Arrows.Count}"));
        Console.WriteLine(string.Create(inv, $"hud_update_median_ms: {ticks[measured / 2]:F4}"));
        Console.WriteLine(string.Create(inv, $"hud_update_p99_ms: {ticks[(int)(measured * 0.99)]:F4}"));
        Console.WriteLine(string.Create(inv, $"hud_alloc_bytes_per_frame: {(double)bytes / Math.Max(1, measured):F1}"));
        Console.WriteLine(string.Create(inv, $"hud_frames_with_allocation: {allocatingFrames}"));
        Console.WriteLine(string.Create(inv, $"hud_still_alloc_bytes_per_frame: {(double)stillBytes / stillFrames:F1}"));

        Teardown(runtime, delta);
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>From the scoreboard's continue to the next town's first frame: each frame's time.</summary>
    private static void Teardown(Runtime runtime, float delta)
    {
        var disks = DiskManager.GetItems().Count;
        var trees = TreeManager.GetItems().Count;
        UiManager.I!.Open(WindowType.Scoreboard);
        runtime.RunFrame(delta);
        Window<ScoreboardWindow>(WindowType.Scoreboard)!.Continue();
        var times = new List<double>();
        var town = runtime.Scenes.ActiveScene.BuildIndex;
        var sw = new Stopwatch();
        while (times.Count < 500)
        {
            sw.Restart();
            runtime.RunFrame(delta);
            times.Add(sw.Elapsed.TotalMilliseconds);
            var scene = runtime.Scenes.ActiveScene.BuildIndex;
            if (scene != town && scene != GameSetup.StartupScene) break;
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"teardown_disks_and_trees: {disks + trees}"));
        Console.WriteLine(string.Create(inv, $"teardown_frames: {times.Count}"));
        // The last frames load the start-up scene and the next town (the town's own build is sliced after that).
        Console.WriteLine(string.Create(inv, $"teardown_max_removal_frame_ms: {times.Take(Math.Max(1, times.Count - 2)).Max():F2}"));
        Console.WriteLine(string.Create(inv, $"teardown_scene_load_frames_ms: {string.Join(" ", times.Skip(Math.Max(0, times.Count - 2)).Select(t => t.ToString("F2", inv)))}"));
    }

    private static bool IsMatchOn() => UiManager.I is { IsGameStarted: true };

    private static T? Window<T>(WindowType type) where T : BaseWindow
    {
        foreach (var w in UiManager.I!.Windows)
        {
            if (w.WindowType == type) return (T)w.BaseWindow;
        }
        return null;
    }
}
