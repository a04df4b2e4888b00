/*
 * Times physics steps over a generated town and prints the median, the 99th percentile, the
 * allocation and the pair counts. Run picks the number of measured frames and hands it to RunOnce,
 * which creates a headless runtime, registers BuildTown as a scene builder and loads that scene.
 * Frames then run in three stretches: 200 timed as start-up, 300 left out of the figures, and the
 * measured ones. CirclingDisk moves the ten disks during those frames, so the set of overlapping
 * pairs keeps changing. Setting RIPSAW_BENCH_DETAIL to 1 adds timing breakdowns on the error
 * stream, leaving the figures on standard output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Bench;

/// <summary>
/// A synthetic town-sized physics load (<c>physics --synthetic</c>): a 100 x 100 ground, 10,000 static grass trigger boxes, 4,000 static pieces in 100
/// houses, and 10 kinematic disks (trigger spheres and a solid saw box) circling through them.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Layer numbers shared by the Define calls in RunOnce and the objects made in BuildTown, so
    /// both must use the same ones.
    /// </summary>
    private const int Ground = 3, Scenery = 8, Grass = 9, Saw = 10;

    public static void Run(string[] args)
    {
        // A short pass in the same process first, so the second one starts with code already
        // compiled. Both passes print their figures, so the last set is the one to read.
        if (Environment.GetEnvironmentVariable("RIPSAW_BENCH_TWICE") == "1") RunOnce(200);
        RunOnce(args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000);
    }

    /// <summary>
    /// Needs at least one measured frame, because the median and the percentile index into the
    /// array of times.
    /// </summary>
    private static void RunOnce(int measured)
    {
        var created = Stopwatch.StartNew();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true });
        var createMs = created.Elapsed.TotalMilliseconds;
        runtime.Layers.Define(Ground, "Ground");
        runtime.Layers.Define(Scenery, "Scenery");
        runtime.Layers.Define(Grass, "Grass");
        runtime.Layers.Define(Saw, "RigidbodySaw");
        runtime.Scenes.Register(0, "Town", _ => BuildTown());
        var build = Stopwatch.StartNew();
        runtime.Scenes.LoadSceneNow(0);
        var buildMs = build.Elapsed.TotalMilliseconds;
        var physics = runtime.Physics;
        var sw = Stopwatch.StartNew();
        var detail = Environment.GetEnvironmentVariable("RIPSAW_BENCH_DETAIL") == "1";
        for (var i = 0; i < 200; i++)
        {
            var t0 = sw.Elapsed.TotalMilliseconds;
            runtime.RunFrame(Clock.FixedStep);
            // Reports frames 0 to 7, then 50, 100 and 150. The writing happens while sw runs, so
            // detail output also lengthens startup_200_steps_ms.
            if (detail && (i < 8 || i % 50 == 0))
            {
                Console.Error.WriteLine($"frame {i}: gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} {sw.Elapsed.TotalMilliseconds - t0:F2} ms, sync {physics.SyncTicks * 1000.0 / Stopwatch.Frequency:F3} world {physics.WorldStepTicks * 1000.0 / Stopwatch.Frequency:F3}");
                var w = physics.WorldTimings;
                // Timings of 0.05 or less are dropped to keep the line short.
                for (var k = 0; k < w.Length; k++) if (w[k] > 0.05) Console.Error.Write($" {(Jitter2.World.Timings)k}={w[k]:F2}");
                var tt = physics.TreeTimings;
                for (var k = 0; k < tt.Length; k++) if (tt[k] > 0.05) Console.Error.Write($" tree:{(Jitter2.Collision.DynamicTree.Timings)k}={tt[k]:F2}");
                Console.Error.WriteLine();
            }
        }
        var startupMs = sw.Elapsed.TotalMilliseconds;
        // These frames enter no figure; they separate the start-up cost from the measured stretch.
        for (var i = 0; i < 300; i++) runtime.RunFrame(Clock.FixedStep);

        // Allocated before the byte counter is read, so the array does not count towards the
        // allocation per step.
        var times = new double[measured];
        long triggerPairs = 0, solidContacts = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var steps0 = physics.StepCount;
        for (var i = 0; i < measured; i++)
        {
            runtime.RunFrame(Clock.FixedStep);
            // Stopwatch ticks to milliseconds. This is the physics step alone, not the whole
            // frame.
            times[i] = physics.LastStepTicks * 1000.0 / Stopwatch.Frequency;
            triggerPairs += physics.TriggerPairCount;
            solidContacts += physics.SolidContactCount;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (detail)
        {
            Console.Error.WriteLine($"sync {physics.SyncTicks * 1000.0 / Stopwatch.Frequency:F3} world {physics.WorldStepTicks * 1000.0 / Stopwatch.Frequency:F3}");
            var t = physics.WorldTimings;
            for (var k = 0; k < t.Length; k++) Console.Error.WriteLine($"  {(Jitter2.World.Timings)k}: {t[k]:F3}");
        }
        // Allocation is divided by the steps the physics counted, whereas the pair and contact
        // totals below are divided by frames.
        var steps = physics.StepCount - steps0;
        Array.Sort(times);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"step_median_ms: {times[measured / 2]:F3}"));
        // With 3000 sorted times this reads index 2970, and the median above reads index 1500.
        Console.WriteLine(string.Create(inv, $"step_p99_ms: {times[(int)(measured * 0.99)]:F3}"));
        Console.WriteLine(string.Create(inv, $"alloc_bytes_per_step: {(double)allocated / steps:F1}"));
        Console.WriteLine(string.Create(inv, $"startup_200_steps_ms: {startupMs:F1}"));
        Console.WriteLine(string.Create(inv, $"trigger_pairs_per_step: {(double)triggerPairs / measured:F1}"));
        Console.WriteLine(string.Create(inv, $"solid_contacts_per_step: {(double)solidContacts / measured:F1}"));
        if (detail)
        {
            Console.Error.WriteLine($"runtime_create_ms: {createMs:F1}");
            Console.Error.WriteLine($"build_ms: {buildMs:F1}");
            var unload = Stopwatch.StartNew();
            runtime.Scenes.Register(1, "Empty", _ => { });
            // Switching to a scene that builds nothing leaves mostly the town's removal in this
            // time.
            runtime.Scenes.LoadSceneNow(1);
            Console.Error.WriteLine($"unload_ms: {unload.Elapsed.TotalMilliseconds:F1}");
        }
    }

    private static void BuildTown()
    {
        var ground = new SceneObject("Ground") { Layer = Ground };
        // Half the box's height below zero, which puts the ground's top face at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(100, 1, 100));

        for (var x = 0; x < 100; x++)
        {
            for (var z = 0; z < 100; z++)
            {
                var grass = new SceneObject("Grass") { Layer = Grass };
                // One box per unit square, centred from -49.5 to 49.5; half its height up, so it
                // stands on the ground.
                grass.Transform.Position = new Vector3(x - 49.5f, 0.3f, z - 49.5f);
                grass.AddComponent<BoxCollider>(b =>
                {
                    b.Size = new Vector3(0.3f, 0.6f, 0.3f);
                    b.IsTrigger = true;
                });
            }
        }

        // 100 houses of 40 pieces (4 x 2 x 5 blocks of half a unit), one every 10 units.
        for (var hx = 0; hx < 10; hx++)
        {
            for (var hz = 0; hz < 10; hz++)
            {
                var house = new SceneObject("House") { Layer = Scenery };
                house.Transform.Position = new Vector3(hx * 10 - 45 + 2.5f, 0, hz * 10 - 45 + 2.5f);
                for (var i = 0; i < 40; i++)
                {
                    var piece = new SceneObject("Piece", house.Transform);
                    // Fills x first, then z, then height. Piece 13 gets x = 0.5, y = 0.75 and z =
                    // 0.5: second column, second layer, back row.
                    piece.Transform.LocalPosition = new Vector3(i % 4 * 0.5f, 0.25f + i / 8 * 0.5f, i / 4 % 2 * 0.5f);
                    piece.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f));
                }
            }
        }

        for (var d = 0; d < 10; d++)
        {
            var disk = new SceneObject("Disk " + d) { Layer = Saw };
            disk.AddComponent<RigidBody>(r => r.IsKinematic = true);
            disk.AddComponent<SphereCollider>(s =>
            {
                s.Radius = 0.5f;
                s.IsTrigger = true;
            });
            // The loop variable d is shared by all the callbacks, so each must run before the loop
            // advances. Radii go from 12 to 41.7, and the phases spread the starting angles.
            disk.AddComponent<CirclingDisk>(c =>
            {
                c.Radius = 12f + 3.3f * d;
                c.Speed = 5f;
                c.Phase = d * 0.7f;
            });
            var activator = new SceneObject("Activator", disk.Transform);
            activator.AddComponent<SphereCollider>(s =>
            {
                s.Radius = 1f;
                s.IsTrigger = true;
            });
            var saw = new SceneObject("Saw", disk.Transform);
            // The blade spans y = 0.56 to 0.66, within the second layer of house pieces, which
            // spans 0.5 to 1.
            saw.Transform.LocalPosition = new Vector3(0, 0.61f, 0);
            saw.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 0.1f, 0.3f));
        }
    }

    /// <summary>Places its disk on a circle each physics step, as the game's disks place themselves.</summary>
    private sealed class CirclingDisk : Component
    {
        public float Radius;
        public float Speed;
        public float Phase;
        public int Triggers;
        public int Contacts;

        protected internal override void OnPhysicsStep()
        {
            // Dividing the speed by the radius gives radians per second, so each disk covers 5
            // units a second whatever its circle; at radius 12 a lap takes about 15 seconds.
            // Working from the clock rather than adding up steps avoids drift. Radius must not be
            // zero.
            var angle = Phase + Time.Now * Speed / Radius;
            Transform.Position = new Vector3(MathF.Cos(angle) * Radius, 0, MathF.Sin(angle) * Radius);
            // The negative angle keeps the local x axis pointing away from the centre, so the
            // saw's long side lies along the radius.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
        }

        protected internal override void OnTriggerStay(Collider other) => Triggers++;

        protected internal override void OnContactStay(Collision collision) => Contacts++;
    }
}
