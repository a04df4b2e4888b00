using System.Globalization;
using Ripsaw.Engine;

namespace Ripsaw.Bench;

/// <summary>The sandbox town headless with the player steering in circles: frame time and allocation per frame.</summary>
public static class GameLoopBench
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1500;
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { Seed = 5, Headless = true, DataDirectory = data });
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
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
        FrameStats.MeasureAndPrint("game_", frames, runtime, () =>
        {
            Steer();
            runtime.RunFrame(delta);
        });
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }
}
