/*
 * Runs the first town headless for a set number of frames and prints timing, allocation and
 * contact figures as "name: value" lines. Setup installs the game, loads the town and runs frames
 * until the game has started. A local frame function then steers and advances the runtime, first
 * for a warm-up and then for the measured loop, which sums the physics counters after each frame.
 * The sums become means once the loop ends, and the data directory is deleted after the runtime is
 * disposed.
 */
using System.Diagnostics;
using System.Globalization;
using Ripsaw.Engine;
using Ui;

namespace Ripsaw.Bench;

/// <summary>
/// Physics in the first town, fully built with all its grass, while the player's disk steers in wide circles and
/// the bots play: the time of each physics step and what a whole frame allocates per step.
/// </summary>
public static class TownPhysicsBench
{
    public static void Run(string[] args)
    {
        // The count must be at least 1, because the median and percentile below index into an
        // array of this length.
        var measured = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        // The process id in the name keeps benches running at the same time out of each other's
        // data.
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-bench-" + Environment.ProcessId);
        using (var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true, DataDirectory = data, SkipMenu = true }))
        {
            GameSetup.Install(runtime);
            runtime.Settings.SetInt(SaveManager.GameSceneKey, 0);
            runtime.Scenes.LoadSceneNow(GameSetup.FirstTownScene);
            // Stops as soon as the game has started, or after 2000 frames (40 s at 0.02 s each),
            // in which case measuring goes ahead anyway.
            for (var i = 0; i < 2000 && UiManager.I is not { IsGameStarted: true }; i++) runtime.RunFrame(Clock.FixedStep);

            var angle = 0f;
            void Frame()
            {
                // A full circle takes about 785 frames (2π / 0.008). The angle carries over from
                // warm-up to measurement, so the steering never jumps.
                angle += 0.008f;
                runtime.Input.SetAxis("Horizontal", MathF.Cos(angle));
                runtime.Input.SetAxis("Vertical", MathF.Sin(angle));
                runtime.RunFrame(Clock.FixedStep);
            }

            for (var i = 0; i < 300; i++) Frame();
            var physics = runtime.Physics;
            var times = new double[measured];
            long triggerPairs = 0, solidContacts = 0, awake = 0, pairs = 0, contacts = 0;
            double narrow = 0, broad = 0, solve = 0;
            var steps0 = physics.StepCount;
            // Read after the times array is created, so that array is not counted. Only this
            // thread's allocations are.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < measured; i++)
            {
                Frame();
                times[i] = physics.LastStepTicks * 1000.0 / Stopwatch.Frequency;
                triggerPairs += physics.TriggerPairCount;
                solidContacts += physics.SolidContactCount;
                var counts = physics.JitterCounts;
                awake += counts.AwakeBodies;
                pairs += counts.PotentialPairs;
                contacts += counts.Contacts;
                var t = physics.WorldTimings;
                narrow += t[(int)Jitter2.World.Timings.NarrowPhase];
                broad += t[(int)Jitter2.World.Timings.BroadPhase];
                solve += t[(int)Jitter2.World.Timings.Solve];
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Allocation is divided by the physics steps taken, the other means by frames; the
            // floor of 1 avoids dividing by zero.
            var steps = Math.Max(1, physics.StepCount - steps0);
            if (Environment.GetEnvironmentVariable("RIPSAW_BENCH_DETAIL") == "1")
            {
                Console.Error.WriteLine($"sync {physics.SyncTicks * 1000.0 / Stopwatch.Frequency:F3} world {physics.WorldStepTicks * 1000.0 / Stopwatch.Frequency:F3}");
                var t = physics.WorldTimings;
                for (var k = 0; k < t.Length; k++) Console.Error.WriteLine($"  {(Jitter2.World.Timings)k}: {t[k]:F3}");
            }
            // Sorting puts the percentiles at fixed indexes: with 3000 frames the median is entry
            // 1500 and p99 entry 2970.
            Array.Sort(times);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"step_median_ms: {times[measured / 2]:F3}"));
            Console.WriteLine(string.Create(inv, $"step_p99_ms: {times[(int)(measured * 0.99)]:F3}"));
            Console.WriteLine(string.Create(inv, $"frame_alloc_bytes_per_step: {(double)allocated / steps:F1}"));
            Console.WriteLine(string.Create(inv, $"trigger_pairs_per_step: {(double)triggerPairs / measured:F1}"));
            Console.WriteLine(string.Create(inv, $"solid_contacts_per_step: {(double)solidContacts / measured:F1}"));
            // What Jitter2 itself holds and spends a step (means): where a step's time goes.
            Console.WriteLine(string.Create(inv, $"awake_bodies_per_step: {(double)awake / measured:F1}"));
            Console.WriteLine(string.Create(inv, $"broadphase_pairs_per_step: {(double)pairs / measured:F1}"));
            Console.WriteLine(string.Create(inv, $"jitter_contacts_per_step: {(double)contacts / measured:F1}"));
            // Times 1000 turns milliseconds into microseconds: a sum of 900 over 3000 frames
            // prints 300.0.
            Console.WriteLine(string.Create(inv, $"narrow_phase_us_per_step: {narrow * 1000 / measured:F1}"));
            Console.WriteLine(string.Create(inv, $"broadphase_update_us_per_step: {broad * 1000 / measured:F1}"));
            Console.WriteLine(string.Create(inv, $"solve_us_per_step: {solve * 1000 / measured:F1}"));
        }
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }
}
