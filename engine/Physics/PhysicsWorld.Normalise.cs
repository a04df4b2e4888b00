using System.Diagnostics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<(RigidBody Body, JVector Velocity, JVector AngularVelocity)> _normaliseBodies = new();
    private readonly List<Collider> _normaliseColliders = new();

    /// <summary>Time the last <see cref="Normalise"/> took, in milliseconds.</summary>
    public double LastNormaliseMilliseconds { get; private set; }

    /// <summary>
    /// Takes every moving body out of the world and puts it back in the order its component was made, with new
    /// Jitter2 bodies and shapes (taken from the spare bodies, which every scene load makes afresh). What the world
    /// made of its history with moving things goes with them: their ids and order, contact caches, islands and who
    /// sleeps. The static scenery stays: every scene load rebuilds
    /// the world (<see cref="Rebuild"/>) before the scene is built, so a scene's scenery is built into a world of
    /// its own in the scene's own order. Two runs whose scenes hold the same things step on identically from here,
    /// however differently they got there. Dynamic bodies keep their velocities.
    /// </summary>
    public void Normalise()
    {
        if (_disposed) return;
        var start = Stopwatch.GetTimestamp();
        _generation++;
        // The static scenery stays, and so do its shapes' ids: a piece set loose or a tuft knocked in the match takes
        // its own shape along instead of making one. Only shapes put aside before now are not used again.
        foreach (var shape in _staticShapes) shape.Generation = _generation;
        _normaliseBodies.Clear();
        _normaliseColliders.Clear();
        foreach (var pb in _movingBodies)
        {
            var body = pb.Body;
            _normaliseBodies.Add((pb.Component!, body.Velocity, body.AngularVelocity));
            foreach (var shape in pb.Shapes)
            {
                var c = shape.Collider;
                shape.IsLive = false;
                Unfile(shape);
                RemoveFromBody(body, shape);
                c.Shape = null;
                c.SpareShape = null;
                _normaliseColliders.Add(c);
            }
            pb.Shapes.Clear();
            pb.Component!.Body = null;
            _world.Remove(body);
        }
        _movingBodies.Clear();
        _triggerPairs.Clear();
        _solidPairs.Clear();
        _previousTriggerPairs.Clear();
        _previousSolidPairs.Clear();
        _dynamicCandidates.Clear();
        _blockedBodies.Clear();
        _pointCount = 0;

        _normaliseBodies.Sort(static (a, b) => a.Body.Order.CompareTo(b.Body.Order));
        _normaliseColliders.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var (rb, velocity, angular) in _normaliseBodies)
        {
            AddRigidBody(rb);
            if (rb.IsKinematic || rb.Body is not { } pb) continue;
            pb.Body.Velocity = velocity;
            pb.Body.AngularVelocity = angular;
        }
        foreach (var c in _normaliseColliders) AddCollider(c);
        _normaliseBodies.Clear();
        _normaliseColliders.Clear();
        // The scene's scenery has joined the tree since the world was made.
        JitterRoom.Grow(_world);
        LastNormaliseMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
