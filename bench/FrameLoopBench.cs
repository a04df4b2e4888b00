using System.Diagnostics;
using System.Globalization;
using Ripsaw.Engine;

namespace Ripsaw.Bench;

/// <summary>10,000 objects each with one per-frame component: frame time and allocation once running.</summary>
public static class FrameLoopBench
{
    public static void Run(string[] args)
    {
        var objects = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true });
        runtime.Scenes.Register(0, "Bench", _ =>
        {
            for (var i = 0; i < objects; i++)
            {
                var o = new SceneObject("Spinner " + i);
                o.AddComponent<Spinner>();
            }
        });
        runtime.Scenes.LoadSceneNow(0);
        const float delta = 1f / 60f;
        for (var i = 0; i < 300; i++) runtime.RunFrame(delta);

        const int frames = 2000;
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            runtime.RunFrame(delta);
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"frame_median_us: {times[frames / 2]:F1}"));
        Console.WriteLine(string.Create(inv, $"frame_p99_us: {times[(int)(frames * 0.99)]:F1}"));
        Console.WriteLine(string.Create(inv, $"alloc_bytes_per_frame: {(double)allocated / frames:F1}"));
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void OnUpdate()
        {
            _angle += 90f * Time.Delta;
            if (_angle > 360f) _angle -= 360f;
        }
    }
}
