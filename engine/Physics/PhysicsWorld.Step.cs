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
        SyncFromScene(step);
        var synced = Stopwatch.GetTimestamp();
        BeginContacts();
        _stepLength = step;
        _world.Step(step, false);
        var stepped = Stopwatch.GetTimestamp();
        SyncTicks = synced - start;
        WorldStepTicks = stepped - synced;
        WriteBack();
        ApplyBlocking();
        CollectDynamicContacts();
        CarryOverSleepingPairs();
        TriggerPairCount = _triggerPairs.Count;
        SolidContactCount = _solidPairs.Count;
        Dispatch();
        LastStepTicks = Stopwatch.GetTimestamp() - start;
    }

    internal long SyncTicks { get; private set; }
    internal long WorldStepTicks { get; private set; }
    internal ReadOnlySpan<double> WorldTimings => _world.DebugTimings;
    internal ReadOnlySpan<double> TreeTimings => _world.DynamicTree.DebugTimings;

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
    /// Static colliders rarely move, and polling thousands of transforms every step costs more than the whole
    /// simulation, so each step looks at a slice of them (<see cref="StaticSyncBudget"/>) in turn.
    /// </summary>
    private void SyncStatics()
    {
        var count = _staticShapes.Count;
        if (count == 0) return;
        var budget = Math.Min(count, StaticSyncBudget);
        var i = _staticCursor >= count ? 0 : _staticCursor;
        var transforms = _staticTransforms;
        var versions = _staticVersions;
        for (var n = 0; n < budget; n++, i++)
        {
            if (i == count) i = 0;
            var version = transforms[i].WorldVersion;
            if (version == versions[i]) continue;
            versions[i] = version;
            SyncStatic(_staticShapes[i]);
        }
        _staticCursor = i;
    }

    /// <summary>Takes up at once every change of static colliders' transforms since they were last looked at.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < _staticShapes.Count; i++)
        {
            var version = _staticTransforms[i].WorldVersion;
            if (version == _staticVersions[i]) continue;
            _staticVersions[i] = version;
            SyncStatic(_staticShapes[i]);
        }
    }

    private void SyncStatic(ColliderShape shape)
    {
        if (Rehome(shape)) return;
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
            else
            {
                body.Position = target.ToJ();
                body.Orientation = targetRotation.ToJ();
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

    private void Reshape(PhysicsBody pb, ColliderShape shape)
    {
        if (!PlaceShape(pb, shape)) return;
        ShapeUpdateCount++;
        shape.MovedStep = StepCount;
        shape.UpdateWorldBoundingBox(0f);
        _world.DynamicTree.Update(shape);
        if (pb.IsStatic) return;
        if (pb.IsDynamic) ApplyMass(pb);
        pb.Body.ClearContactCache();
        pb.Body.SetActivationState(true);
    }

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
