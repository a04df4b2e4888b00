using System.Diagnostics;
using System.Globalization;
using Ripsaw.Engine;

namespace Ripsaw.Bench;

/// <summary>
/// Copies the game's large house and grass tuft templates into a live scene, many times each, and prints the
/// median cost of one copy (creation callbacks, collider and renderer registration included).
/// Options: N copies of each (default 400).
/// </summary>
public static class InstantiateBench
{
    public static void Run(string[] args)
    {
        var copies = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 400;
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true });
        GameSetup.Install(runtime);
        var scenery = GameContent.Of(runtime).Scenery;
        // Grass tufts register with the grass manager, as in a town.
        var grassManager = new SceneObject("Grass Manager");
        grassManager.AddComponent<Managers.GrassManager>();
        // Warm up: the first copies run code the JIT has not optimised yet (start-up cost, measured elsewhere).
        for (var round = 0; round < 3; round++)
        {
            Measure(runtime, scenery.Get(SceneryTemplates.HouseLarge), 100, 14f);
            Measure(runtime, scenery.Get(SceneryTemplates.GrassTuft), 1000, 0.6f);
            foreach (var o in runtime.Objects.ToArray())
            {
                if (o != grassManager) o.Destroy();
            }
            runtime.RunFrame(1f / 60f);
            Thread.Sleep(200);
        }
        Print("instantiate_large_house_us", Measure(runtime, scenery.Get(SceneryTemplates.HouseLarge), copies, 14f));
        Print("instantiate_medium_house_us", Measure(runtime, scenery.Get(SceneryTemplates.HouseMedium), copies, 10f));
        Print("instantiate_small_house_us", Measure(runtime, scenery.Get(SceneryTemplates.HouseSmall), copies, 8f));
        Print("instantiate_grass_tuft_us", Measure(runtime, scenery.Get(SceneryTemplates.GrassTuft), copies * 10, 0.6f));
    }

    private static double Measure(Runtime runtime, SceneObject template, int copies, float spacing)
    {
        var times = new double[copies];
        var side = (int)MathF.Ceiling(MathF.Sqrt(copies));
        for (var i = 0; i < copies; i++)
        {
            var at = new System.Numerics.Vector3(i % side * spacing, 0f, i / side * spacing + 500f);
            var start = Stopwatch.GetTimestamp();
            runtime.Instantiate(template, null, at);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        runtime.RunFrame(1f / 60f);
        Array.Sort(times);
        return times[copies / 2];
    }

    private static void Print(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:F1}"));
}
