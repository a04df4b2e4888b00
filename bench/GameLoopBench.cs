using System.Globalization;
using Ripsaw.Engine;

namespace Ripsaw.Bench;

/// <summary>
/// The town the start-up scene loads, headless, built and playing, with the player steering in circles: frame time and allocation per frame, and the
/// phase breakdown. Options: frames (default 1500); --alloc-types also prints the types allocated while measuring
/// (the runtime's allocation samples, one per ~100 KB).
/// </summary>
public static class GameLoopBench
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1500;
        var allocTypes = args.Contains("--alloc-types");
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { Seed = 5, Headless = true, DataDirectory = data, SkipMenu = true });
        GameSetup.Install(runtime);
        // The sandbox with the match under way, so the player's disk drives through its lawns, trees and houses.
        runtime.Scenes.LoadSceneNow(args.Contains("--startup") ? GameSetup.StartupScene : GameSetup.SandboxScene);
        runtime.RunFrame(1f / 60f);
        Ui.UiManager.I?.StartGame();
        const float delta = 1f / 60f;
        var angle = 0f;
        void Steer()
        {
            angle += 0.01f;
            runtime.Input.SetAxis("Horizontal", MathF.Cos(angle));
            runtime.Input.SetAxis("Vertical", MathF.Sin(angle));
        }

        for (var i = 0; i < 600; i++)
        {
            Steer();
            runtime.RunFrame(delta);
        }
        using var sampler = new AllocSampler();
        sampler.On = allocTypes;
        FrameStats.MeasureAndPrint("game_", frames, runtime, () =>
        {
            Steer();
            runtime.RunFrame(delta);
        });
        sampler.On = false;
        foreach (var kv in sampler.Counts.OrderByDescending(k => k.Value).Take(25))
        {
            Console.WriteLine($"game_alloc_samples {kv.Key}: {kv.Value}");
        }
        AudioShare.MeasureAndPrint("game_audio_", frames, runtime);
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }
}
