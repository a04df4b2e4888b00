using System.Globalization;
using Ai.League;
using Managers;
using Ripsaw.Engine;

namespace Ripsaw.Bench;

/// <summary>
/// The league's whole matches back to back in one process, as --simulate plays them, with what the process holds
/// after every teardown: resident memory, the managed heap after a full collection, the registries and the pool.
/// Usage: soak [MATCHES] [--seed S]. Prints a line per match, then the first and last ten matches compared.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var matches = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[0], inv) : 50;
        var seedAt = Array.IndexOf(args, "--seed");
        var seed = seedAt >= 0 ? int.Parse(args[seedAt + 1], inv) : 1;
        using var league = new BotLeague(seed);
        var rss = new List<double>();
        var heap = new List<double>();
        string? baseline = null;
        var drift = 0;
        for (var m = 1; m <= matches; m++)
        {
            var result = league.PlayMatch();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var process = System.Diagnostics.Process.GetCurrentProcess();
            process.Refresh();
            rss.Add(process.WorkingSet64 / 1048576.0);
            heap.Add(GC.GetTotalMemory(false) / 1048576.0);
            var runtime = Runtime.Current;
            // Between matches only the grass and its grow items may be registered; the pool keeps what it gave back.
            var held = string.Create(inv,
                $"disks {DiskManager.GetItems().Count}, trees {TreeManager.GetItems().Count}, points {ResurrectionManager.GetItems().Count}, grow_items {GrowItemManager.GetItems().Count}, grass {(GrassManager.I is null ? 0 : GrassManager.GetItems().Count)}, pool_free {runtime.Pool.FreeCount}, pending_returns {runtime.Pool.PendingReturnCount}, objects {runtime.Objects.Count}");
            if (Environment.GetEnvironmentVariable("RIPSAW_BENCH_DETAIL") == "1")
            {
                var bag = runtime.Services.GetType().GetField("_items", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(runtime.Services) as System.Collections.IDictionary;
                var owners = new List<object> { runtime, runtime.Physics, runtime.Physics.Demolition, runtime.Pool, runtime.Tweens, runtime.Routines, runtime.Audio, runtime.Input, runtime.FrameServices, runtime.UpdateFrames, runtime.PhysicsFrames, runtime.LateFrames, runtime.GameTime, runtime.RealTime };
                foreach (var v in bag!.Values) owners.Add(v!);
                foreach (var f in runtime.Physics.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic))
                {
                    if (f.GetValue(runtime.Physics) is Jitter2.World w)
                    {
                        owners.Add(w);
                        foreach (var g in w.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public))
                        {
                            var v = g.GetValue(w);
                            var count = v?.GetType().GetProperty("Count")?.GetValue(v);
                            if (count is int n && n > 0) Console.Error.WriteLine($"  World.{g.Name}: {n}");
                        }
                    }
                }
                foreach (var owner in owners)
                {
                    foreach (var f in owner.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public))
                    {
                        if (f.GetValue(owner) is System.Collections.ICollection c && c.Count > 0) Console.Error.WriteLine($"  {owner.GetType().Name}.{f.Name}: {c.Count}");
                    }
                }
            }
            baseline ??= held;
            if (held != baseline) drift++;
            Console.WriteLine(string.Create(inv,
                $"soak_match {m}: {result.Town}, wall {result.WallSeconds:F1} s, rss_mb {rss[^1]:F1}, heap_mb {heap[^1]:F1}, {held}, errors {league.Errors.Count}"));
        }
        var ten = Math.Min(10, rss.Count);
        var firstRss = rss.Take(ten).Average();
        var lastRss = rss.TakeLast(ten).Average();
        Console.WriteLine(string.Create(inv, $"soak_rss_first10_mb: {firstRss:F1}"));
        Console.WriteLine(string.Create(inv, $"soak_rss_last10_mb: {lastRss:F1}"));
        Console.WriteLine(string.Create(inv, $"soak_rss_change_pct: {100 * (lastRss - firstRss) / firstRss:F1}"));
        Console.WriteLine(string.Create(inv, $"soak_heap_first10_mb: {heap.Take(ten).Average():F1}"));
        Console.WriteLine(string.Create(inv, $"soak_heap_last10_mb: {heap.TakeLast(ten).Average():F1}"));
        Console.WriteLine($"soak_matches_off_baseline: {drift}");
        Console.WriteLine($"soak_errors_logged: {league.Errors.Count}");
        foreach (var e in league.Errors.Take(5)) Console.WriteLine("soak_error: " + e);
        return league.Errors.Count == 0 && drift == 0 ? 0 : 1;
    }
}
