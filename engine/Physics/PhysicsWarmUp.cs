using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

/// <summary>
/// Jitter2 ships no precompiled code, and the first contact of a run compiles its collision, manifold and solver
/// code: tens of milliseconds on the game thread, right where a match starts. A throwaway world with box, sphere
/// and cylinder contacts (resting, sliding, kinematic against static, triggers through the pair filter) and the
/// tree's queries, stepped once on a background thread at start-up, compiles that code before the player sees
/// anything. Then a throwaway runtime steps a pile of pieces, a lawn of grid triggers and a kinematic disk through
/// the engine's own physics world: a precompiled build still compiles the generic code over the world's pair and
/// contact records (their lists, sorts and sets) on first use, and the first use with more than a handful of pairs
/// comes with the first collapse of a match. Nothing is shared with the game's world, and both are dropped when done.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>Starts the warm-up on a background thread; the returned thread ends by itself.</summary>
    public static Thread Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "physics warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>Runs the warm-up on the calling thread (the benchmarks time it).</summary>
    public static void Run()
    {
        using var world = new World { AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        world.BroadPhaseFilter = new WarmUpFilter();
        world.DynamicTree.Filter = static (a, b) => a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody != sb.RigidBody;

        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(40f, 1f, 40f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        var wall = world.CreateRigidBody();
        wall.AddShape(new BoxShape(1f, 2f, 6f));
        wall.Position = new JVector(3f, 1f, 0f);
        wall.MotionType = MotionType.Static;

        // The game's own shapes go through Jitter2's general convex code; its built-in ones have paths of their own.
        RigidBodyShape[] shapes =
        [
            ColliderShape.Box(new BoxCollider(), new System.Numerics.Vector3(0.5f)),
            ColliderShape.Sphere(new SphereCollider(), 0.3f), new CylinderShape(0.4f, 0.3f), new BoxShape(0.3f, 0.6f, 0.2f),
            new CapsuleShape(0.2f, 0.4f), new SphereShape(0.5f),
            ColliderShape.Box(new BoxCollider(), new System.Numerics.Vector3(0.2f, 0.7f, 0.3f)),
            ColliderShape.Sphere(new SphereCollider(), 0.45f),
        ];
        for (var i = 0; i < shapes.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(shapes[i]);
            body.Position = new JVector(i % 3 * 0.45f - 0.45f, 0.4f + i * 0.35f, i / 3 * 0.45f);
            body.Orientation = JQuaternion.CreateRotationY(i * 0.5f);
        }

        // A kinematic disk driven through the pile and along the wall, with a trigger ring around it.
        var disk = world.CreateRigidBody();
        disk.AddShape(new CylinderShape(0.1f, 0.8f));
        disk.AddShape(ColliderShape.Box(new BoxCollider(), new System.Numerics.Vector3(1.4f, 0.1f, 1.4f)));
        disk.AddShape(new WarmUpTrigger(0.9f));
        disk.MotionType = MotionType.Kinematic;
        disk.Position = new JVector(-3f, 0.3f, 0f);

        for (var step = 0; step < 90; step++)
        {
            disk.Velocity = new JVector(step < 45 ? 4f : 0f, 0f, step < 45 ? 0f : 3f);
            world.Step(1f / 50f, false);
        }

        var tree = world.DynamicTree;
        tree.RayCast(new JVector(-5f, 0.3f, 0f), JVector.UnitX, 20f, null, null, out _, out _, out _);
        tree.SweepCastSphere(0.3f, new JVector(-5f, 0.5f, 0f), JVector.UnitX, 20f, null, null, out _, out _, out _, out _, out _);
        foreach (var body in world.RigidBodies) body.ClearContactCache();
        RunEngineWorld();
    }

    private static void RunEngineWorld()
    {
        var callers = Runtime.CurrentOrNull;
        try
        {
            StepEngineWorld();
        }
        finally
        {
            callers?.MakeCurrent();
        }
    }

    private static void StepEngineWorld()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true, NoAnalytics = true, Paths = Storage.DataPaths.InMemory() });
        const int groundLayer = 1, pieceLayer = 2, grassLayer = 3;
        runtime.Physics.TriggerGridLayers = 1 << grassLayer;
        var ground = new SceneObject("Ground") { Layer = groundLayer };
        ground.Transform.Position = new System.Numerics.Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new System.Numerics.Vector3(40f, 1f, 40f));
        // More than sixteen pairs of each kind, so their sorts take the partitioning path too.
        for (var i = 0; i < 48; i++)
        {
            var piece = new SceneObject("Piece") { Layer = pieceLayer };
            piece.Transform.Position = new System.Numerics.Vector3(i % 4 * 0.55f + 2f, 0.3f + i / 16 * 0.55f, i / 4 % 4 * 0.55f);
            piece.AddComponent<BoxCollider>(b => b.Size = new System.Numerics.Vector3(0.5f));
            piece.AddComponent<RigidBody>();
        }
        for (var i = 0; i < 40; i++)
        {
            var tuft = new SceneObject("Tuft") { Layer = grassLayer };
            tuft.Transform.Position = new System.Numerics.Vector3(i % 20 * 0.4f - 8f, 0.15f, i / 20 * 0.4f);
            tuft.AddComponent<BoxCollider>(b =>
            {
                b.Size = new System.Numerics.Vector3(0.3f);
                b.IsTrigger = true;
            });
        }
        var disk = new SceneObject("Disk");
        disk.AddComponent<RigidBody>(r => r.IsKinematic = true);
        disk.AddComponent<SphereCollider>(s =>
        {
            s.Radius = 1.2f;
            s.IsTrigger = true;
        });
        disk.AddComponent<WarmUpListener>();
        var saw = new SceneObject("Saw", disk.Transform);
        saw.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.3f, 0f);
        saw.AddComponent<BoxCollider>(b => b.Size = new System.Numerics.Vector3(1.4f, 0.1f, 1.4f));
        var host = new Hosting.HeadlessHost(runtime, Clock.FixedStep);
        // Across the lawn, a rest while the pile falls asleep (its pairs are carried), then through the pile.
        for (var step = 0; step < 150; step++)
        {
            var x = step < 50 ? -9f + step * 0.2f : step < 100 ? 1f : 1f + (step - 100) * 0.1f;
            disk.Transform.Position = new System.Numerics.Vector3(x, 0.2f, 0.5f);
            host.RunFrames(1);
        }
    }

    /// <summary>Takes reports, so that the world tests the disk's pairs as it does in a match.</summary>
    private sealed class WarmUpListener : Component
    {
        private readonly ContactPoint[] _points = new ContactPoint[PhysicsWorld.MaxContactPoints];

        protected internal override void OnTriggerStay(Collider other)
        {
        }

        protected internal override void OnContactStay(Collision collision) => collision.GetContacts(_points);
    }

    /// <summary>Marks a shape the pair filter treats as a trigger.</summary>
    private sealed class WarmUpTrigger(float radius) : SphereShape(radius);

    /// <summary>The kinds of work the game's pair filter does: overlap tests, static-kinematic manifolds, real contacts.</summary>
    private sealed class WarmUpFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            ref readonly var da = ref a.RigidBody.Data;
            ref readonly var db = ref b.RigidBody.Data;
            if (a is WarmUpTrigger || b is WarmUpTrigger)
            {
                NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
                return false;
            }
            if (a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic) return true;
            if (NarrowPhase.MprEpa(a, b, da.Orientation, db.Orientation, da.Position, db.Position,
                    out var pA, out var pB, out var normal, out _))
            {
                var manifold = new CollisionManifold();
                manifold.BuildManifold(a, b, da.Orientation, db.Orientation, da.Position, db.Position, pA, pB, normal);
            }
            return false;
        }
    }
}
