using System.Globalization;
using Ai.League;
using Managers;
using Ripsaw.Engine;

namespace Ripsaw.Bench;

/// <summary>
/// The league's whole matches back to back in one process, as --simulate plays them, with what the process holds
/// after every teardown: the managed heap after a full collection, resident memory, the physics world's bodies and
/// shapes, the pool, the spare delayed calls, the registries, objects, lifetimes, routines and tweens.
/// Usage: soak [MATCHES] [--seed S]. Prints a line per match, then each figure's growth per match from match 3 (when
/// the first loads' one-off caches are made) to the last, as the slope of a least-squares line; exits 1 when any
/// grows by more than 1 % of its match-3 value per match (the other counts may also differ by one at a single
/// teardown: their allowance is at least one over the number of matches counted), or when the game logged an error. Pools (spare physics bodies, delayed calls, the object pool's free copies) grow
/// to the largest number in use at once and then stay: their growth is taken over the second half of the run, and
/// the same 1 % holds (of their size at the start of that half).
/// </summary>
public static class SoakBench
{
    private const int FirstCounted = 3;
    private const double AllowedShare = 0.01;

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var matches = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[0], inv) : 30;
        var seedAt = Array.IndexOf(args, "--seed");
        var seed = seedAt >= 0 ? int.Parse(args[seedAt + 1], inv) : 1;
        using var league = new BotLeague(seed);
        var figures = new List<(string Name, double[] Values)>();
        for (var m = 1; m <= matches; m++)
        {
            var result = league.PlayMatch();
            var held = Measure(Runtime.Current);
            if (figures.Count == 0) figures.AddRange(held.Select(h => (h.Name, new double[matches])));
            for (var i = 0; i < held.Count; i++) figures[i].Values[m - 1] = held[i].Value;
            Console.WriteLine(string.Create(inv, $"soak_match {m}: {result.Town}, wall {result.WallSeconds:F1} s, ") +
                string.Join(", ", held.Select(h => string.Create(inv, $"{h.Name} {h.Value:0.#}"))) + $", errors {league.Errors.Count}");
        }

        var failed = new List<string>();
        if (matches < FirstCounted + 2)
        {
            Console.WriteLine($"soak_growth: not measured (needs at least {FirstCounted + 2} matches)");
        }
        else
        {
            foreach (var (name, values) in figures)
            {
                var counted = values[(IsPool(name) ? Math.Max(FirstCounted - 1, matches / 2) : FirstCounted - 1)..];
                var growth = Slope(counted);
                var start = counted[0];
                // The three memory figures take 1 % of their match-3 value as they stand; a count of things may
                // also be one more at a single teardown (a routine ending a frame later) without failing the run.
                var allowed = IsMemory(name) ? AllowedShare * start : Math.Max(AllowedShare * start, 1.0 / counted.Length);
                var label = name switch
                {
                    "heap_kb" => "heap_growth_per_match_kb",
                    "rss_kb" => "rss_growth_per_match_kb",
                    _ => name + "_growth_per_match",
                };
                var from = matches - counted.Length + 1;
                Console.WriteLine(string.Create(inv, $"{label}: {growth:F2} (match {from}: {start:0.#}, allowed {allowed:F2})"));
                if (growth > allowed) failed.Add(name);
            }
        }
        Console.WriteLine($"soak_errors_logged: {league.Errors.Count}");
        foreach (var e in league.Errors.Take(5)) Console.WriteLine("soak_error: " + e);
        Console.WriteLine("soak_growing: " + (failed.Count == 0 ? "none" : string.Join(", ", failed)));
        return league.Errors.Count == 0 && failed.Count == 0 ? 0 : 1;
    }

    private static bool IsMemory(string name) => name is "heap_kb" or "rss_kb" or "physics_bodies";

    private static bool IsPool(string name) => name is "physics_spare_bodies" or "tweens_with_spare_calls" or "pool_free";

    /// <summary>What the process holds between matches, once everything collectable is gone.</summary>
    private static List<(string Name, double Value)> Measure(Runtime runtime)
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        heap = Math.Min(heap, GC.GetTotalMemory(forceFullCollection: false));
        var physics = runtime.Physics;
        return
        [
            ("heap_kb", heap / 1024.0),
            ("rss_kb", ResidentKb()),
            ("physics_bodies", physics.WorldBodyCount),
            ("physics_shapes", physics.WorldShapeCount + physics.GridShapeCount),
            ("physics_spare_bodies", physics.SpareBodyCount),
            ("objects", runtime.Objects.Count),
            ("pool_free", runtime.Pool.FreeCount),
            ("pool_pending", runtime.Pool.PendingReturnCount),
            // The delayed calls the runner made for scheduling: those waiting to fire and the spare ones.
            ("tweens_with_spare_calls", runtime.Tweens.SpareCallCount + runtime.Tweens.PlayingCount),
            ("routines", runtime.Routines.RunningCount),
            ("lifetimes", runtime.Lifetimes.Count),
            ("render_pending", runtime.Render.PendingCount),
            ("disks", DiskManager.GetItems().Count),
            ("trees", TreeManager.GetItems().Count),
            ("grow_items", GrowItemManager.GetItems().Count),
            ("grass", GrassManager.I is null ? 0 : GrassManager.GetItems().Count),
        ];
    }

    private static double ResidentKb()
    {
        if (OperatingSystem.IsLinux())
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return double.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }
        }
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return process.WorkingSet64 / 1024.0;
    }

    /// <summary>The least-squares slope of the values against their match number.</summary>
    private static double Slope(double[] values)
    {
        var n = values.Length;
        var meanX = (n - 1) / 2.0;
        var meanY = values.Average();
        double num = 0, den = 0;
        for (var i = 0; i < n; i++)
        {
            num += (i - meanX) * (values[i] - meanY);
            den += (i - meanX) * (i - meanX);
        }
        return den == 0 ? 0 : num / den;
    }
}
