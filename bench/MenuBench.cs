using System.Diagnostics;
using System.Globalization;
using Ripsaw.Engine;
using Ui;

namespace Ripsaw.Bench;

/// <summary>
/// The windows in front of the match, headless in a built town: the cost of a whole frame (simulation and
/// interface) while the main menu, the settings and the pause menu are open, the bytes each such frame
/// allocates, and the bytes that opening a window allocates the first time and when it is opened again.
/// </summary>
public static class MenuBench
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { Seed = 5, Headless = true, DataDirectory = data, NoAnalytics = true });
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        const float delta = 1f / 60f;
        var inv = CultureInfo.InvariantCulture;
        for (var i = 0; i < 3000 && UiManager.I?.Current != WindowType.Main; i++) runtime.RunFrame(delta);
        var ui = UiManager.I;
        if (ui?.Current != WindowType.Main)
        {
            Console.WriteLine("menu_error: the main menu never opened");
            return;
        }
        for (var i = 0; i < 120; i++) runtime.RunFrame(delta);

        Frames("menu_main", frames);
        var firstSettings = OpenBytes(WindowType.Settings);
        Frames("menu_settings", frames);
        OpenBytes(WindowType.Main);
        var againSettings = OpenBytes(WindowType.Settings);
        OpenBytes(WindowType.Main);
        Console.WriteLine(string.Create(inv, $"menu_settings_first_open_bytes: {firstSettings}"));
        Console.WriteLine(string.Create(inv, $"menu_settings_reopen_bytes: {againSettings}"));

        ui.Open(WindowType.PreGameTimer);
        for (var i = 0; i < 400 && ui.Current != WindowType.InGame; i++) runtime.RunFrame(delta);
        for (var i = 0; i < 60; i++) runtime.RunFrame(delta);
        var firstPause = OpenBytes(WindowType.Pause);
        Frames("menu_pause", frames);
        OpenBytes(WindowType.InGame);
        var againPause = OpenBytes(WindowType.Pause);
        Console.WriteLine(string.Create(inv, $"menu_pause_first_open_bytes: {firstPause}"));
        Console.WriteLine(string.Create(inv, $"menu_pause_reopen_bytes: {againPause}"));
        Directory.Delete(data, true);

        // Opens a window and runs one frame; the bytes allocated by both.
        long OpenBytes(WindowType type)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            ui.Open(type);
            runtime.RunFrame(delta);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        void Frames(string name, int n)
        {
            var ms = new double[n];
            var bytes = 0L;
            for (var i = 0; i < 30; i++) runtime.RunFrame(delta);
            for (var i = 0; i < n; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.GetTimestamp();
                runtime.RunFrame(delta);
                ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(ms);
            Console.WriteLine(string.Create(inv, $"{name}_frame_median_ms: {ms[n / 2]:F4}"));
            Console.WriteLine(string.Create(inv, $"{name}_frame_p99_ms: {ms[(int)(n * 0.99)]:F4}"));
            Console.WriteLine(string.Create(inv, $"{name}_frame_max_ms: {ms[^1]:F4}"));
            Console.WriteLine(string.Create(inv, $"{name}_bytes_per_frame: {bytes / (double)n:F1}"));
        }
    }
}
