using System.Diagnostics;
using System.Numerics;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One physics step: bodies take up what the scene changed, the world steps single-threaded, dynamic bodies
    /// write their poses back, then the step's trigger overlaps and solid contacts go to both sides.
    /// </summary>
    internal void StepAndDispatch(float step)
    {
        if (_disposed) return;
        var start = Stopwatch.GetTimestamp();
        StepCount++;
        TreeChanged();
        SyncFromScene(step);
        var synced = Stopwatch.GetTimestamp();
        BeginContacts();
        FindGridOverlaps();
        _stepLength = step;
        _pairsHeld = true;
        _world.Step(step, false);
        _pairsHeld = false;
        var stepped = Stopwatch.GetTimestamp();
        SyncTicks = synced - start;
        WorldStepTicks = stepped - synced;
        WriteBack();
        ApplyBlocking();
        CollectDynamicContacts();
        CarryOverSleepingPairs();
        TriggerPairCount = _triggerPairs.Count;
        SolidContactCount = _solidPairs.Count;
        TreeChanged();
        Dispatch();
        LastStepTicks = Stopwatch.GetTimestamp() - start;
    }

    internal long SyncTicks { get; private set; }
    internal long WorldStepTicks { get; private set; }
    internal ReadOnlySpan<double> WorldTimings => _world.DebugTimings;
    internal ReadOnlySpan<double> TreeTimings => _world.DynamicTree.DebugTimings;

    /// <summary>Bodies Jitter2 keeps awake, pairs its broadphase holds, and contacts (arbiters) it solves.</summary>
    internal (int AwakeBodies, int PotentialPairs, int Contacts) JitterCounts =>
        (_world.RigidBodies.ActiveCount, _world.DynamicTree.HashSetInfo.Count, _world.RawData.ActiveContacts.Length);

    private void SyncFromScene(float step)
    {
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.GeometryDirty = false;
            if (c.Shape is { IsLive: true } shape) Reshape(shape.Owner, shape);
        }
        _dirtyColliders.Clear();

        SyncStatics();

        for (var i = 0; i < _movingBodies.Count; i++) SyncMoving(_movingBodies[i], step);
    }

    /// <summary>
    /// Static colliders rarely move, and polling thousands of transforms every step would cost more than the whole
    /// simulation, so a transform that places a static shape queues itself when it moves (or its parent does) and
    /// the next step takes up exactly those.
    /// </summary>
    private void SyncStatics()
    {
        // Syncing may re-home a shape, which can queue more transforms: walk by index.
        for (var i = 0; i < _movedStatics.Count; i++)
        {
            var t = _movedStatics[i];
            t.StaticMoveQueued = false;
            if (t.StaticShapeCount == 0) continue;
            var components = t.SceneObject.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is not Collider { Shape: { StaticIndex: >= 0 } shape }) continue;
                var version = t.WorldVersion;
                if (_staticVersions[shape.StaticIndex] == version) continue;
                _staticVersions[shape.StaticIndex] = version;
                SyncStatic(shape);
            }
        }
        _movedStatics.Clear();
    }

    internal void QueueStaticMove(Transform t)
    {
        t.StaticMoveQueued = true;
        _movedStatics.Add(t);
    }

    /// <summary>Takes up at once every change of static colliders' transforms since the last step.</summary>
    public void SyncTransforms() => SyncStatics();

    /// <summary>Transforms of static colliders moved since the last step or <see cref="SyncTransforms"/>, waiting to be taken up.</summary>
    public int QueuedStaticMoves => _movedStatics.Count;

    private void SyncStatic(ColliderShape shape)
    {
        // A parked shape is placed again when its collider is switched back on.
        if (shape.IsParked || Rehome(shape)) return;
        shape.MovedStep = StepCount;
        Reshape(shape.Owner, shape);
    }

    /// <summary>
    /// A collider whose object was moved under another rigid body (or out from under its own) changes body; this
    /// is noticed when its transform changes, which re-parenting does.
    /// </summary>
    private bool Rehome(ColliderShape shape)
    {
        var c = shape.Collider;
        if (FindRigidBody(c) == shape.Owner.Component) return false;
        RemoveCollider(c);
        AddCollider(c);
        return true;
    }

    private void SyncMoving(PhysicsBody pb, float step)
    {
        var t = pb.Transform!;
        var version = t.WorldVersion;
        var body = pb.Body;
        if (version != pb.SyncedVersion || pb.TeleportNextStep)
        {
            pb.SyncedVersion = version;
            var target = t.Position;
            var targetRotation = t.Rotation;
            if (pb.IsKinematic && !pb.TeleportNextStep &&
                Vector3.DistanceSquared(target, body.Position.ToN()) <= TeleportDistance * TeleportDistance)
            {
                // Driving by velocity lets the solver push dynamic bodies out of the way.
                body.Velocity = ((target - body.Position.ToN()) / step).ToJ();
                body.AngularVelocity = AngularVelocityTowards(body.Orientation.ToN(), targetRotation, step).ToJ();
            }
            else if (pb.IsKinematic || pb.TeleportNextStep || !AtPose(body, target, targetRotation))
            {
                // A body just switched on already stands where its transform is: placing it again would take every
                // shape of it out of the tree and back in.
                if (!pb.TeleportNextStep || body.Position.ToN() != target || body.Orientation.ToN() != targetRotation)
                {
                    body.Position = target.ToJ();
                    body.Orientation = targetRotation.ToJ();
                }
                if (pb.IsKinematic)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
            }
            pb.TeleportNextStep = false;
            for (var s = 0; s < pb.Shapes.Count; s++)
            {
                var shape = pb.Shapes[s];
                shape.Collider.SyncedVersion = shape.Collider.Transform.WorldVersion;
                shape.MovedStep = StepCount;
                if (shape.Collider.Transform != t && Rehome(shape))
                {
                    s--;
                    continue;
                }
                Reshape(pb, shape);
            }
            return;
        }
        if (pb.IsKinematic && (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f))
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        // Colliders on children that moved relative to the body.
        for (var s = 0; s < pb.Shapes.Count; s++)
        {
            var shape = pb.Shapes[s];
            var ct = shape.Collider.Transform;
            if (ct == t || ct.WorldVersion == shape.Collider.SyncedVersion) continue;
            shape.Collider.SyncedVersion = ct.WorldVersion;
            if (Rehome(shape))
            {
                s--;
                continue;
            }
            Reshape(pb, shape);
        }
    }

    /// <summary>How many times a shape's geometry or placement had to be rebuilt from the scene.</summary>
    internal long ShapeUpdateCount { get; private set; }

    /// <summary>Places the shape from the scene again; false when nothing about it had changed.</summary>
    private bool Reshape(PhysicsBody pb, ColliderShape shape)
    {
        if (!PlaceShape(pb, shape)) return false;
        ShapeUpdateCount++;
        shape.MovedStep = StepCount;
        if (shape.InGrid)
        {
            shape.UpdateGridBounds();
            _grid.Moved(shape);
            return true;
        }
        shape.UpdateWorldBoundingBox(0f);
        TreeChanged();
        _world.DynamicTree.Update(shape);
        if (pb.IsStatic) return true;
        if (pb.IsDynamic) ApplyMass(pb);
        pb.Body.ClearContactCache();
        pb.Body.SetActivationState(true);
        return true;
    }

    private readonly List<ColliderShape> _gridScratch = new(64);

    /// <summary>
    /// The pairs Jitter2's filter would have been asked about if the grid's triggers were in its tree: every shape
    /// of an awake moving body against the grid triggers its bounds touch, at the poses the step starts from (those
    /// the filter sees). Pairs of sleeping bodies are carried over like the tree's.
    /// </summary>
    private void FindGridOverlaps()
    {
        if (_grid.Count == 0) return;
        var gridLayers = _grid.LayerBits;
        var gridHeard = _heardGridShapes > 0;
        for (var i = 0; i < _movingBodies.Count; i++)
        {
            var pb = _movingBodies[i];
            var body = pb.Body;
            if (!body.IsActive) continue;
            for (var s = 0; s < pb.Shapes.Count; s++)
            {
                var shape = pb.Shapes[s];
                if (!shape.IsLive || (Layers.GetCollisionMask(shape.Layer) & gridLayers) == 0 || !gridHeard && !IsHeard(shape)) continue;
                shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
                _gridScratch.Clear();
                _grid.Query(box.Min.ToN(), box.Max.ToN(), _gridScratch);
                for (var k = 0; k < _gridScratch.Count; k++)
                {
                    var other = _gridScratch[k];
                    if (other.SortId < shape.SortId) FilterPair(other, shape);
                    else FilterPair(shape, other);
                }
            }
        }
        _gridScratch.Clear();
    }

    /// <summary>
    /// Whether a dynamic body already stands where its transform is (the transform changed in scale only, or was set
    /// back to where the body put it): placing it there again would drop its contacts and wake it for nothing.
    /// </summary>
    private static bool AtPose(Jitter2.Dynamics.RigidBody body, Vector3 position, Quaternion rotation) =>
        Vector3.DistanceSquared(body.Position.ToN(), position) < SamePoseDistance * SamePoseDistance &&
        MathF.Abs(Quaternion.Dot(body.Orientation.ToN(), rotation)) > 1f - 1e-7f;

    /// <summary>A transform read back through its parent lands this close to where its body put it.</summary>
    private const float SamePoseDistance = 1e-4f;

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float step)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f) delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) * (angle / sinHalf / step);
    }

    private void WriteBack()
    {
        for (var i = 0; i < _movingBodies.Count; i++)
        {
            var pb = _movingBodies[i];
            if (!pb.IsDynamic || !pb.Body.IsActive) continue;
            var t = pb.Transform!;
            t.SetPositionAndRotation(pb.Body.Position.ToN(), pb.Body.Orientation.ToN());
            pb.SyncedVersion = t.WorldVersion;
            for (var s = 0; s < pb.Shapes.Count; s++)
            {
                var c = pb.Shapes[s].Collider;
                c.SyncedVersion = c.Transform.WorldVersion;
            }
        }
    }
}
