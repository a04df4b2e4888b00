using System.Diagnostics;
using System.Globalization;
using Ripsaw.Engine;

namespace Ripsaw.Bench;

/// <summary>
/// 500 large houses in a live scene, switched off all at once and on again, as a culling sweep would; prints the
/// median milliseconds per 500 of each (the frame after each switch included, where deferred work lands), and the
/// first round's figures (code the JIT has not optimised yet). Options: rounds (default 60).
/// </summary>
public static class CullSweepBench
{
    public static void Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        const int houses = 500;
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true });
        GameSetup.Install(runtime);
        var template = GameContent.Of(runtime).Scenery.Get(SceneryTemplates.HouseLarge);
        var all = new SceneObject[houses];
        for (var i = 0; i < houses; i++)
        {
            all[i] = runtime.Instantiate(template, null, new System.Numerics.Vector3(i % 25 * 14f, 0f, i / 25 * 14f + 500f));
        }
        for (var i = 0; i < 30; i++) runtime.RunFrame(1f / 60f);

        var off = new double[rounds];
        var on = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            off[r] = Sweep(runtime, all, false);
            on[r] = Sweep(runtime, all, true);
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"first_off_ms: {off[0]:F2}"));
        Console.WriteLine(string.Create(inv, $"first_on_ms: {on[0]:F2}"));
        Array.Sort(off);
        Array.Sort(on);
        Console.WriteLine(string.Create(inv, $"off_ms: {off[rounds / 2]:F2}"));
        Console.WriteLine(string.Create(inv, $"on_ms: {on[rounds / 2]:F2}"));
    }

    private static double Sweep(Runtime runtime, SceneObject[] all, bool active)
    {
        var start = Stopwatch.GetTimestamp();
        foreach (var house in all) house.SetActive(active);
        runtime.RunFrame(1f / 60f);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        for (var i = 0; i < 5; i++) runtime.RunFrame(1f / 60f);
        return ms;
    }
}
