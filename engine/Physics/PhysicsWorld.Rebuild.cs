using System.Diagnostics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The most spare bodies ever reserved: a rebuilt world starts with as many, all new.
    private int _reservedSpareBodies;

    // Bumped by every rebuild and normalisation: a spare shape kept from before one is not used again (its id would
    // tell its age).
    private int _generation;

    private readonly List<(Collider Collider, bool Parked)> _rebuildColliders = new();
    private readonly List<(RigidBody Body, JVector Velocity, JVector AngularVelocity)> _rebuildBodies = new();

    // The replaced world's sized sets and lists, for the new world's bodies and islands.
    private readonly JitterLeftovers _leftovers = new();

    /// <summary>Time the last <see cref="Rebuild"/> took, in milliseconds.</summary>
    public double LastRebuildMilliseconds { get; private set; }

    /// <summary>
    /// Makes a new Jitter2 world out of what the scene holds now, as if every collider and rigid body in it had just
    /// been switched on in the order their components were made. What the old world had made of its history goes
    /// with it: the order and ids of its bodies and shapes, the spare bodies, the tree, the contact caches, the
    /// islands and who sleeps; the spare bodies are made again, as many as were reserved. Two runs whose scenes hold the same things step on identically from here, however
    /// differently they got there. The grid's triggers stay as they are (they never reach Jitter2, and their order
    /// is their age); dynamic bodies keep their velocities.
    /// </summary>
    // Run a few times a session over every shape of the scene: compiled optimised from the first call, since a
    // method that seldom runs stays unoptimised, and its loops took 5 ms of a loading frame so.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rebuild()
    {
        if (_disposed) return;
        var start = Stopwatch.GetTimestamp();
        _generation++;

        // Take everything out of the scene side's hands first: nothing below may reach the old world.
        _rebuildBodies.Clear();
        foreach (var pb in _movingBodies)
        {
            var rb = pb.Component!;
            _rebuildBodies.Add((rb, pb.Body.Velocity, pb.Body.AngularVelocity));
            foreach (var shape in pb.Shapes) _rebuildColliders.Add((TakeShape(shape), false));
            rb.Body = null;
        }
        // The grid's triggers never reach Jitter2: they keep their order at the front of the static list, as if taken
        // out and added again first (ten thousand standing tufts; their transforms are not touched), and only change
        // hands to the new world's grid body below.
        var grid = 0;
        for (var i = 0; i < _staticShapes.Count; i++)
        {
            var shape = _staticShapes[i];
            if (shape.InGrid)
            {
                _staticShapes[grid] = shape;
                _staticTransforms[grid] = _staticTransforms[i];
                shape.StaticIndex = grid++;
                continue;
            }
            shape.Collider.Transform.StaticShapeCount--;
            shape.StaticIndex = -1;
            var parked = shape.IsParked;
            _rebuildColliders.Add((TakeShape(shape), parked));
        }
        _rebuildBodies.Sort(static (a, b) => a.Body.Order.CompareTo(b.Body.Order));
        _rebuildColliders.Sort(static (a, b) => a.Collider.Order.CompareTo(b.Collider.Order));

        var old = _world;
        _world = NewWorldLike(old);
        old.Dispose();
        _leftovers.TakeFrom(old);
        ResetBookkeeping(grid);
        FurnishWorld();
        // The spare bodies reserved, made afresh (those of the old world go with it). Made static just now, they rest
        // as long as bodies given back do before they are used.
        for (var i = 0; i < _reservedSpareBodies; i++)
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            _leftovers.SizeMoving(body);
            var spare = new PhysicsBody(body, null, null);
            body.Tag = spare;
            _spareBodies.Enqueue((spare, StepCount));
        }
        // As at start-up: an empty step puts the shards and spare bodies to sleep before shapes join them.
        _world.Step(Clock.FixedStep, false);

        for (var i = 0; i < grid; i++)
        {
            var shape = _staticShapes[i];
            shape.Owner = _gridOwner;
            // Kept on purpose, so of this world: a tuft knocked later takes its own shape along, making none.
            shape.Generation = _generation;
            _staticVersions[i] = shape.Collider.SyncedVersion;
        }
        foreach (var (rb, velocity, angular) in _rebuildBodies)
        {
            AddRigidBody(rb);
            if (rb.IsKinematic || rb.Body is not { } pb) continue;
            pb.Body.Velocity = velocity;
            pb.Body.AngularVelocity = angular;
        }
        foreach (var (c, parked) in _rebuildColliders)
        {
            AddCollider(c);
            if (parked) ParkOrRemoveCollider(c);
        }
        _rebuildColliders.Clear();
        _rebuildBodies.Clear();
        JitterRoom.Grow(_world);
        LastRebuildMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>The collider of a shape leaving the old world, with neither its shape nor a spare one.</summary>
    private Collider TakeShape(ColliderShape shape)
    {
        var c = shape.Collider;
        shape.IsLive = false;
        Unfile(shape);
        if (shape.IsParked)
        {
            shape.IsParked = false;
            ParkedCount--;
        }
        c.Shape = null;
        c.SpareShape = null;
        c.GeometryDirty = false;
        return c;
    }

    /// <summary>A new, empty Jitter2 world with the settings and filters of <paramref name="old"/>.</summary>
    private static World NewWorldLike(World old)
    {
        var world = new World
        {
            AllowDeactivation = old.AllowDeactivation,
            SolveMode = old.SolveMode,
            SubstepCount = old.SubstepCount,
            SolverIterations = old.SolverIterations,
            Gravity = old.Gravity,
            EnableAuxiliaryContactPoints = old.EnableAuxiliaryContactPoints,
            PersistentContactManifold = old.PersistentContactManifold,
            CcdIterations = old.CcdIterations,
            CcdRelaxationFactor = old.CcdRelaxationFactor,
            CcdVelocityThreshold = old.CcdVelocityThreshold,
        };
        world.DynamicTree.Filter = old.DynamicTree.Filter;
        world.BroadPhaseFilter = old.BroadPhaseFilter;
        world.NarrowPhaseFilter = old.NarrowPhaseFilter;
        return world;
    }

    /// <summary>
    /// The old world's lists. The grid keeps its triggers (the first <paramref name="gridShapes"/> static shapes; only
    /// their owner is made again); the queues of moved and resized colliders stay, for the grid's sake: the shapes made
    /// again are placed where their colliders are now.
    /// </summary>
    private void ResetBookkeeping(int gridShapes)
    {
        _openShards.Clear();
        _staticShapes.RemoveRange(gridShapes, _staticShapes.Count - gridShapes);
        Array.Clear(_staticTransforms, gridShapes, _staticTransforms.Length - gridShapes);
        _movingBodies.Clear();
        _spareBodies.Clear();
        _blockedBodies.Clear();
        _triggerPairs.Clear();
        _solidPairs.Clear();
        _previousTriggerPairs.Clear();
        _previousSolidPairs.Clear();
        _dynamicCandidates.Clear();
        _pointCount = 0;
    }
}
