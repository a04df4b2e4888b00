/*
 * Fills one scene with spinning objects in a headless runtime, runs 300 unmeasured frames, then
 * hands 2000 more to FrameStats.
 */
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
        // Runs before measuring so that first-call costs, such as compiling methods, stay out of
        // the figures.
        for (var i = 0; i < 300; i++) runtime.RunFrame(delta);

        FrameStats.MeasureAndPrint("", 2000, runtime, () => runtime.RunFrame(delta));
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void OnUpdate()
        {
            _angle += 90f * Time.Delta;
            // One subtraction is enough while a frame adds at most 360 degrees; a delta of 1/60 s
            // adds 1.5.
            if (_angle > 360f) _angle -= 360f;
        }
    }
}
