using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Room for this many pairs of each kind a step before a list grows (a big collapse makes a few hundred).</summary>
    private const int PairCapacity = 1024;

    /// <summary>Contact points hold at most this many per collider pair.</summary>
    public const int MaxContactPoints = 30;

    private struct TriggerPair
    {
        public ColliderShape A, B;
    }

    private struct SolidPair
    {
        public ColliderShape A, B;
        public int Start, Count;
        public Vector3 ImpulseOnA;
        public Vector3 VelocityA, VelocityB;
    }

    private List<TriggerPair> _triggerPairs = new(PairCapacity);
    private List<SolidPair> _solidPairs = new(PairCapacity);
    private List<TriggerPair> _previousTriggerPairs = new(PairCapacity);
    private List<SolidPair> _previousSolidPairs = new(PairCapacity);
    private readonly List<TriggerPair> _dynamicCandidates = new(PairCapacity);
    private readonly HashSet<(ulong, ulong)> _pairKeys = new(PairCapacity);
    private ContactPoint[] _points = new ContactPoint[4 * PairCapacity];
    private ContactPoint[] _previousPoints = new ContactPoint[4 * PairCapacity];
    private int _pointCount;
    private readonly Collision _collision = new();

    private void BeginContacts()
    {
        (_triggerPairs, _previousTriggerPairs) = (_previousTriggerPairs, _triggerPairs);
        (_solidPairs, _previousSolidPairs) = (_previousSolidPairs, _solidPairs);
        (_points, _previousPoints) = (_previousPoints, _points);
        _triggerPairs.Clear();
        _solidPairs.Clear();
        _dynamicCandidates.Clear();
        _pointCount = 0;
    }

    /// <summary>
    /// Jitter2 leaves pairs alone while both of their bodies sleep (or one sleeps against a static one), so those
    /// overlaps and contacts are carried over from the previous step: nothing about them can have changed, unless
    /// the scene moved one of the shapes, in which case a trigger pair is tested again.
    /// </summary>
    private void CarryOverSleepingPairs()
    {
        if (_previousTriggerPairs.Count == 0 && _previousSolidPairs.Count == 0) return;
        var keysBuilt = false;
        for (var i = 0; i < _previousTriggerPairs.Count; i++)
        {
            var p = _previousTriggerPairs[i];
            if (!CanCarry(p.A, p.B, ref keysBuilt)) continue;
            if (p.A.MovedStep == StepCount || p.B.MovedStep == StepCount)
            {
                FilterPair(p.A, p.B);
                continue;
            }
            _triggerPairs.Add(p);
        }
        for (var i = 0; i < _previousSolidPairs.Count; i++)
        {
            var p = _previousSolidPairs[i];
            if (!CanCarry(p.A, p.B, ref keysBuilt) || p.A.MovedStep == StepCount || p.B.MovedStep == StepCount) continue;
            EnsurePoints(p.Count);
            Array.Copy(_previousPoints, p.Start, _points, _pointCount, p.Count);
            p.Start = _pointCount;
            _pointCount += p.Count;
            p.ImpulseOnA = SleepingImpulse(p);
            _solidPairs.Add(p);
        }
    }

    private bool CanCarry(ColliderShape a, ColliderShape b, ref bool keysBuilt)
    {
        if (!a.IsLive || !b.IsLive || IsAwake(a.Owner) || IsAwake(b.Owner) || !Layers.Collides(a.Layer, b.Layer)) return false;
        if (!keysBuilt)
        {
            keysBuilt = true;
            _pairKeys.Clear();
            foreach (var t in _triggerPairs) _pairKeys.Add(Key(t.A, t.B));
            foreach (var t in _solidPairs) _pairKeys.Add(Key(t.A, t.B));
        }
        return _pairKeys.Add(Key(a, b));
    }

    /// <summary>A sleeping body still rests on what it touches: keep the last impulse of a dynamic contact.</summary>
    private static Vector3 SleepingImpulse(in SolidPair p) =>
        p.A.Owner.IsDynamic || p.B.Owner.IsDynamic ? p.ImpulseOnA : Vector3.Zero;

    private float _stepLength = Clock.FixedStep;
    private readonly List<PhysicsBody> _blockedBodies = new();

    private static bool IsAwake(PhysicsBody pb) => !pb.IsStatic && pb.Body.IsActive;

    private static readonly Comparison<TriggerPair> TriggerOrder = static (x, y) => Key(x.A, x.B).CompareTo(Key(y.A, y.B));
    private static readonly Comparison<SolidPair> SolidOrder = static (x, y) => Key(x.A, x.B).CompareTo(Key(y.A, y.B));

    private static (ulong, ulong) Key(ColliderShape a, ColliderShape b) =>
        a.SortId < b.SortId ? (a.SortId, b.SortId) : (b.SortId, a.SortId);

    /// <summary>
    /// Called by Jitter2 for every pair of shapes whose bounds overlap, during the step. Returns true only for pairs
    /// Jitter2 should test and make a real contact for; everything else is recorded here, and a box on the ground or
    /// on another box gets its contact here. Changes the world only as Jitter2's own narrow phase does (contacts).
    /// </summary>
    internal bool FilterPair(ColliderShape a, ColliderShape b)
    {
        // What the tree's filter would say too: Jitter2 goes over the pairs it holds without asking it again, and a
        // pair can outlive its shapes for a step (their tree nodes taken by others).
        var pa = a.Owner;
        var pb = b.Owner;
        if (pa == pb || !a.IsLive || !b.IsLive || !Layers.Collides(a.Layer, b.Layer)) return false;
        if (pa.IsStatic && pb.IsStatic) return false;
        ref readonly var da = ref pa.Body.Data;
        ref readonly var db = ref pb.Body.Data;
        if (a.IsTrigger || b.IsTrigger)
        {
            if (!IsHeard(a) && !IsHeard(b)) return false;
            if (Overlaps(a, b, in da, in db))
            {
                _triggerPairs.Add(new TriggerPair { A = a, B = b });
            }
            return false;
        }
        if (pa.IsDynamic || pb.IsDynamic)
        {
            // Jitter2 makes the contact either way; it is read back after the step only for someone to hear it.
            if (IsHeard(a) || IsHeard(b)) _dynamicCandidates.Add(new TriggerPair { A = a, B = b });
            return !TryFloorContact(a, b) && !(a.IsBox && b.IsBox && TryBoxContact(a, b));
        }
        if (!IsHeard(a) && !IsHeard(b) && !Blocks(a, b) && !Blocks(b, a)) return false;
        RecordKinematicContact(a, b, in da, in db);
        return false;
    }

    /// <summary>Whether a component of the shape's object, or of its rigid body's object, takes contact reports.</summary>
    private static bool IsHeard(ColliderShape shape) =>
        shape.Collider.SceneObject.ContactListenerCount > 0 || shape.Owner.Component?.SceneObject.ContactListenerCount > 0;

    private static bool Blocks(ColliderShape mover, ColliderShape obstacle) =>
        mover.Owner is { IsKinematic: true, Component: { } rb } && obstacle.Owner.IsStatic &&
        (rb.BlockedByLayers & (1 << obstacle.Layer)) != 0;

    /// <summary>Spheres against spheres and boxes are tested directly; box pairs go through Jitter2's general test.</summary>
    private static bool Overlaps(ColliderShape a, ColliderShape b, in RigidBodyData da, in RigidBodyData db)
    {
        if (!a.IsBox)
        {
            var ca = a.WorldCenter(da.Position, da.Orientation);
            if (!b.IsBox)
            {
                var r = a.Radius + b.Radius;
                return Vector3.DistanceSquared(ca, b.WorldCenter(db.Position, db.Orientation)) <= r * r;
            }
            return b.DistanceSquaredTo(ca, db.Position, db.Orientation) <= a.Radius * a.Radius;
        }
        if (!b.IsBox)
        {
            var cb = b.WorldCenter(db.Position, db.Orientation);
            return a.DistanceSquaredTo(cb, da.Position, da.Orientation) <= b.Radius * b.Radius;
        }
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    /// <summary>
    /// Jitter2 makes no contacts between non-dynamic bodies; compute one and give it a consistent impulse. The test
    /// uses where the bodies will be at the end of this step: the game placed them there, and a contact found only
    /// on the next step lets a fast, thin body sink past a wall's face before it is told it touched it.
    /// </summary>
    private void RecordKinematicContact(ColliderShape a, ColliderShape b, in RigidBodyData da, in RigidBodyData db)
    {
        var posA = da.Position + da.Velocity * _stepLength;
        var posB = db.Position + db.Velocity * _stepLength;
        if (!NarrowPhase.MprEpa(a, b, da.Orientation, db.Orientation, posA, posB,
                out var pA, out var pB, out var normal, out var depth))
        {
            return;
        }
        if (depth > 0f)
        {
            Block(a, b, posA, da.Orientation, db.Position, db.Orientation, -normal.ToN() * depth);
            Block(b, a, posB, db.Orientation, da.Position, da.Orientation, normal.ToN() * depth);
        }
        var manifold = new CollisionManifold();
        manifold.BuildManifold(a, b, da.Orientation, db.Orientation, posA, posB, pA, pB, normal);
        var n = normal.ToN(); // from A towards B
        var count = Math.Max(1, Math.Min(manifold.Count, MaxContactPoints));
        EnsurePoints(count);
        var start = _pointCount;
        if (manifold.Count == 0)
        {
            _points[_pointCount++] = new ContactPoint((pA.ToN() + pB.ToN()) * 0.5f, -n, Vector3.Dot(pB.ToN() - pA.ToN(), n));
        }
        else
        {
            var ma = manifold.ManifoldA;
            var mb = manifold.ManifoldB;
            for (var i = 0; i < count; i++)
            {
                var p1 = ma[i].ToN();
                var p2 = mb[i].ToN();
                _points[_pointCount++] = new ContactPoint((p1 + p2) * 0.5f, -n, Vector3.Dot(p2 - p1, n));
            }
        }
        var va = da.Velocity.ToN();
        var vb = db.Velocity.ToN();
        var closing = MathF.Max(0f, Vector3.Dot(va - vb, n));
        _solidPairs.Add(new SolidPair
        {
            A = a,
            B = b,
            Start = start,
            Count = _pointCount - start,
            ImpulseOnA = -n * (KinematicMass(a.Owner, b.Owner) * closing),
            VelocityA = va,
            VelocityB = vb,
        });
    }

    private void Block(ColliderShape moverShape, ColliderShape obstacle, JVector moverPosition, JQuaternion moverOrientation,
        JVector obstaclePosition, JQuaternion obstacleOrientation, Vector3 separation)
    {
        var mover = moverShape.Owner;
        if (!mover.IsKinematic || !obstacle.Owner.IsStatic) return;
        if ((mover.Component!.BlockedByLayers & (1 << obstacle.Layer)) == 0) return;
        // The shortest way out of a thin box can be over or under it, or out of its far side once the mover sank
        // past its middle. A blocked body follows the ground by itself, so it goes back out sideways, towards the
        // side its centre is on.
        var correction = obstacle.IsBox &&
                         obstacle.HorizontalExit(moverShape.WorldCenter(moverPosition, moverOrientation),
                             moverShape.WorldHalfExtent(moverOrientation), obstaclePosition, obstacleOrientation, out var exit)
            ? exit
            : separation;
        if (correction == Vector3.Zero) return;
        if (mover.Correction == Vector3.Zero) _blockedBodies.Add(mover);
        // Two walls of one corner add up; two colliders of one wall along the same normal take the deeper overlap.
        mover.Correction = new Vector3(Deeper(mover.Correction.X, correction.X), Deeper(mover.Correction.Y, correction.Y),
            Deeper(mover.Correction.Z, correction.Z));
    }

    private static float Deeper(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    /// <summary>Moves blocked kinematic bodies and their transforms back out of the static scenery they sank into.</summary>
    private void ApplyBlocking()
    {
        for (var i = 0; i < _blockedBodies.Count; i++)
        {
            var pb = _blockedBodies[i];
            var c = pb.Correction;
            pb.Correction = Vector3.Zero;
            if (pb.Transform is not { } t || !t.IsAlive()) continue;
            pb.Body.Position = (pb.Body.Position.ToN() + c).ToJ();
            t.Position += c;
            pb.SyncedVersion = t.WorldVersion;
            for (var s = 0; s < pb.Shapes.Count; s++)
            {
                var collider = pb.Shapes[s].Collider;
                collider.SyncedVersion = collider.Transform.WorldVersion;
            }
        }
        _blockedBodies.Clear();
    }

    private static float KinematicMass(PhysicsBody a, PhysicsBody b)
    {
        if (a.Component is null) return b.Component!.Mass;
        if (b.Component is null) return a.Component.Mass;
        return 0.5f * (a.Component.Mass + b.Component.Mass);
    }

    /// <summary>Reads the contacts Jitter2 kept for the dynamic pairs of this step (sleeping ones included).</summary>
    private void CollectDynamicContacts()
    {
        for (var i = 0; i < _dynamicCandidates.Count; i++)
        {
            var pair = _dynamicCandidates[i];
            var first = pair.A.ShapeId < pair.B.ShapeId ? pair.A : pair.B;
            var second = first == pair.A ? pair.B : pair.A;
            if (!_world.GetArbiter(first.ShapeId, second.ShapeId, out var arbiter)) continue;
            ref var data = ref arbiter.Handle.Data;
            if (data.UsageMask == 0) continue;
            var body1 = arbiter.Body1.Data.Position.ToN();
            EnsurePoints(4);
            var start = _pointCount;
            var impulse = Vector3.Zero;
            for (var k = 0; k < 4; k++)
            {
                if ((data.UsageMask & (1u << k)) == 0) continue;
                ref var c = ref Slot(ref data, k);
                var normal = -c.Normal.ToN(); // Jitter2's normal points from body 1 towards body 2
                _points[_pointCount++] = new ContactPoint(body1 + c.RelativePosition1.ToN(), normal, 0f);
                impulse += normal * c.Impulse - c.Tangent1.ToN() * c.TangentImpulse1 - c.Tangent2.ToN() * c.TangentImpulse2;
            }
            var count = _pointCount - start;
            if (count == 0) continue;
            // Stored normals point towards side A: flip them when A is Jitter2's second body.
            if (first != pair.A)
            {
                for (var p = start; p < _pointCount; p++) _points[p] = _points[p] with { Normal = -_points[p].Normal };
                impulse = -impulse;
            }
            _solidPairs.Add(new SolidPair
            {
                A = pair.A,
                B = pair.B,
                Start = start,
                Count = count,
                ImpulseOnA = impulse,
                VelocityA = pair.A.Owner.Body.Velocity.ToN(),
                VelocityB = pair.B.Owner.Body.Velocity.ToN(),
            });
        }
    }

    private static ref ContactData.Contact Slot(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private void EnsurePoints(int more)
    {
        if (_pointCount + more <= _points.Length) return;
        Array.Resize(ref _points, Math.Max(_points.Length * 2, _pointCount + more));
    }

    // ---- dispatch ----------------------------------------------------------------------------------------------

    private void Dispatch()
    {
        // The broad phase finds pairs in an order of its own, which differs from one process to the next; in shape
        // order, the same seed replays the same contacts in the same order.
        _triggerPairs.Sort(TriggerOrder);
        _solidPairs.Sort(SolidOrder);
        for (var i = 0; i < _triggerPairs.Count; i++)
        {
            var p = _triggerPairs[i];
            DeliverTrigger(p.A, p.B);
            DeliverTrigger(p.B, p.A);
        }
        for (var i = 0; i < _solidPairs.Count; i++)
        {
            var p = _solidPairs[i];
            DeliverSolid(p.A, p.B, in p, false);
            DeliverSolid(p.B, p.A, in p, true);
        }
    }

    private void DeliverTrigger(ColliderShape self, ColliderShape other) => Deliver(self, other, solid: false);

    private void DeliverSolid(ColliderShape self, ColliderShape other, in SolidPair pair, bool sideB)
    {
        if (!self.IsLive || !other.IsLive) return;
        var impulse = sideB ? -pair.ImpulseOnA : pair.ImpulseOnA;
        var relative = sideB ? pair.VelocityA - pair.VelocityB : pair.VelocityB - pair.VelocityA;
        _collision.Set(self.Collider, other.Collider, _points, pair.Start, pair.Count, sideB, impulse, relative);
        Deliver(self, other, solid: true);
    }

    /// <summary>To the components of the collider's object, then of its rigid body's object when that is another one.</summary>
    private void Deliver(ColliderShape self, ColliderShape other, bool solid)
    {
        if (!self.IsLive || !other.IsLive) return;
        var obj = self.Collider.SceneObject;
        var bodyObj = self.Owner.Component?.SceneObject;
        Call(obj, self, other, solid);
        if (bodyObj is not null && bodyObj != obj) Call(bodyObj, self, other, solid);
    }

    private void Call(SceneObject obj, ColliderShape self, ColliderShape other, bool solid)
    {
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (!self.IsLive || !other.IsLive) return;
            var c = list[i];
            if ((c.Phases & ComponentPhases.Contacts) == 0 || !c.LiveEnabled || c.IsRetiring) continue;
            try
            {
                if (solid) c.OnContactStay(_collision);
                else c.OnTriggerStay(other.Collider);
            }
            catch (Exception e)
            {
                var callback = solid ? nameof(Component.OnContactStay) : nameof(Component.OnTriggerStay);
                _runtime.Log.Error($"{c.GetType().Name} on '{obj.Name}' failed in {callback}: {e}");
            }
        }
    }
}
