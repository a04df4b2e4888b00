using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ripsaw.Engine.Demolition;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ripsaw.Engine.Physics;

/// <summary>
/// The runtime's one physics world on Jitter2: bodies for colliders and rigid bodies, the layer matrix, trigger
/// and contact reports, and queries.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime _runtime;
    private World _world;
    private const int ShardCapacity = 128;
    private const int InitialShards = 128;
    private readonly List<PhysicsBody> _openShards = new();
    private readonly List<ColliderShape> _staticShapes = new();
    private Transform[] _staticTransforms = new Transform[256];
    private ulong[] _staticVersions = new ulong[256];
    private readonly List<Transform> _movedStatics = new();
    private readonly List<PhysicsBody> _movingBodies = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<ColliderShape> _shapeScratch = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private readonly TriggerGrid _grid = new();
    private PhysicsBody _gridOwner;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        // Solved in a repeatable order, so that a seed replays a match exactly, in any process; it costs a few
        // hundredths of the solver's time here.
        // With no triangle meshes, Jitter2's default narrow-phase filter (triangle edges) only costs a call a contact.
        // The contacts are loose pieces and tumbling tufts that live a second or two: four solver passes and two
        // relaxations (the defaults are six and four) hold them as well and save a tenth of the step.
        _world = new World
        {
            AllowDeactivation = true,
            SolveMode = SolveMode.Deterministic,
            NarrowPhaseFilter = null,
            SolverIterations = (4, 2),
        };
        Layers = new LayerCollisionMatrix();
        Layers.Changed += OnLayersChanged;
        _world.DynamicTree.Filter = TreeFilter;
        _world.BroadPhaseFilter = new PairFilter(this);
        // Static colliders are shapes of a few sleeping static bodies (shards), placed at their world poses: a body
        // each would cost the solver and the islands at start-up, one body for all makes removing a shape slow.
        // An empty step puts the first shards to sleep, so the shapes added to them join the tree inactive.
        FurnishWorld();
        _world.Step(Clock.FixedStep, false);
        Demolition = new DemolitionSystem(runtime);
        InitQueries();
    }

    /// <summary>
    /// What a new Jitter2 world holds before any collider: our step's hook, pooled arbiters, room for a collapse, the
    /// first shards and the body that owns the grid triggers, made in this order at start-up and at every rebuild.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_gridOwner))]
    private void FurnishWorld()
    {
        _world.PreSubStep += OnPreSubStep;
        PrimeContacts(ContactsMadeAhead);
        _leftovers.FillIslandPool(_world);
        JitterRoom.SizeWorld(_world, ContactsMadeAhead);
        JitterRoom.SizePairTable(_world);
        _pairLeaves = JitterRoom.PairLeaves(_world);
        _movingBoxCount = -1;
        AddShards(InitialShards);
        var gridBody = _world.CreateRigidBody();
        gridBody.MotionType = MotionType.Static;
        _gridOwner = new PhysicsBody(gridBody, null, null);
        gridBody.Tag = _gridOwner;
    }

    /// <summary>Arbiters (with their contact slots) made at start-up and pooled for Jitter2 to take.</summary>
    internal const int ContactsMadeAhead = 1024;

    /// <summary>
    /// Jitter2 makes an arbiter and a contact slot for each new touching pair, and pools them once the pair parts:
    /// the first big collapse of a match would make hundreds at once, growing its tables and feeding the collector.
    /// Made here and given back at once, they wait in its pool and its tables keep their size.
    /// </summary>
    private void PrimeContacts(int count)
    {
        var first = _world.CreateRigidBody();
        var second = _world.CreateRigidBody();
        first.MotionType = MotionType.Static;
        second.MotionType = MotionType.Static;
        var made = new Arbiter[count];
        for (var i = 0; i < count; i++)
        {
            _world.GetOrCreateArbiter(ulong.MaxValue - (ulong)i, ulong.MaxValue, first, second, out made[i]);
        }
        // Each removal looks the arbiter up among the new ones from the front and moves the last into its place:
        // in this order the one wanted is always first.
        _world.Remove(made[0]);
        for (var i = count - 1; i > 0; i--) _world.Remove(made[i]);
        _world.Remove(first);
        _world.Remove(second);
    }

    /// <summary>Which layers touch which.</summary>
    public LayerCollisionMatrix Layers { get; }

    /// <summary>Fading pieces and gradual collapses, advanced after each physics step.</summary>
    public DemolitionSystem Demolition { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>
    /// Layers (a bit each) whose static trigger colliders live in a grid of the world's own rather than in Jitter2's
    /// tree: meant for thousands of small triggers that never move. Applies to colliders added after it is set.
    /// </summary>
    public int TriggerGridLayers { get; set; }

    /// <summary>Grid triggers on objects that take reports: while there are none, only heard shapes look in the grid.</summary>
    private int _heardGridShapes;

    /// <summary>Trigger colliders in the grid (switched-off ones included).</summary>
    public int GridShapeCount => _grid.Count;

    /// <summary>Whether queries report trigger colliders when they ask for the default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>A kinematic body that moves farther than this in one step is moved straight there (a teleport).</summary>
    public float TeleportDistance { get; set; } = 3f;

    public int StepCount { get; private set; }

    /// <summary>Number of bodies in the world, counting each static collider as one.</summary>
    public int BodyCount => _staticShapes.Count + _movingBodies.Count;

    /// <summary>Trigger overlaps reported by the last step.</summary>
    public int TriggerPairCount { get; private set; }

    /// <summary>Solid contacts (collider pairs) reported by the last step.</summary>
    public int SolidContactCount { get; private set; }

    /// <summary>Time spent in the last step and dispatch, in stopwatch ticks.</summary>
    internal long LastStepTicks { get; private set; }

    /// <summary>Releases the Jitter2 world's unmanaged memory; the runtime calls it when it is disposed.</summary>
    internal void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    private bool _disposed;

    private bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Jitter2 asks again for every pair it holds as the step begins; the pair filter asks the same of the pairs
        // that touch, for a fraction of the cost.
        if (_pairsHeld) return true;
        if (a is not ColliderShape sa || b is not ColliderShape sb) return false;
        // Static pairs never report anything; keeping them out of the pair set also makes start-up much cheaper.
        // Pairs of layers that do not touch stay out of it too (a layer or matrix change pairs the shapes anew), and
        // so do the pairs of a parked shape (the scenery far from the player, switched off by the hundred, that the
        // bots drive past): switching it back on pairs it anew (see Unpark). A shape leaving the tree takes every
        // pair it may hold with it, parked or not.
        return sa.Owner != sb.Owner && !(sa.Owner.IsStatic && sb.Owner.IsStatic) &&
               (_unpairing || sa.IsLive && sb.IsLive) && Layers.Collides(sa.Layer, sb.Layer);
    }

    /// <summary>Set while Jitter2 goes over the pairs it holds, from the step's start until its first substep.</summary>
    private bool _pairsHeld;

    /// <summary>The tree's own pairing of one leaf with another (the leaf and its filter, no descent).</summary>
    private Action<int, int> _pairLeaves = null!;

    /// <summary>Set while a shape leaves the tree: the tree asks the filter which of its pairs to drop.</summary>
    private bool _unpairing;

    private void RemoveFromBody(Jitter2.Dynamics.RigidBody body, ColliderShape shape)
    {
        TreeChanged();
        _unpairing = true;
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        _unpairing = false;
    }

    private void OnPreSubStep(TimeStep step) => _pairsHeld = false;

    /// <summary>The tree pairs a shape once, by the layers of the moment: after a layer change it is paired anew.</summary>
    internal void OnLayerChanged(SceneObject obj)
    {
        if (_disposed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { Shape: { } shape }) continue;
            Refile(shape);
            if (shape.InGrid) continue;
            DropContacts(shape);
            PairAnew(shape);
        }
    }

    private void PairAnew(ColliderShape shape)
    {
        TreeChanged();
        _world.DynamicTree.Update(shape);
        if (!shape.Owner.IsStatic) shape.Owner.Body.SetActivationState(true);
    }

    /// <summary>
    /// Pairs that nobody hears are not tested, and the pairs of sleeping bodies are not looked at again: a new
    /// listener wakes the bodies it listens to, and those touching its static colliders, so its pairs are found.
    /// It also keeps the count of heard grid triggers, without which only heard shapes look in the grid.
    /// </summary>
    internal void OnContactListenerChanged(SceneObject obj, bool enabled)
    {
        if (_disposed) return;
        var components = obj.Components;
        var nowHeard = obj.ContactListenerCount == 1 && enabled;
        var nowUnheard = obj.ContactListenerCount == 0 && !enabled;
        if (nowHeard || nowUnheard)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider { Shape.InGrid: true }) _heardGridShapes += nowHeard ? 1 : -1;
            }
        }
        if (!enabled) return;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Collider { Shape: { IsLive: true } shape } when shape.Owner.IsStatic:
                    WakeBodiesTouching(shape);
                    break;
                case Collider { Shape: { IsLive: true } shape }:
                    shape.Owner.Body.SetActivationState(true);
                    break;
                case RigidBody { Body: { } body }:
                    body.Body.SetActivationState(true);
                    break;
            }
        }
    }

    private readonly List<IDynamicTreeProxy> _proxyScratch = new();

    private void WakeBodiesTouching(ColliderShape shape)
    {
        var box = shape.InGrid ? new JBoundingBox(shape.GridMin.ToJ(), shape.GridMax.ToJ()) : shape.WorldBoundingBox;
        _proxyScratch.Clear();
        _world.DynamicTree.Query(_proxyScratch, box);
        foreach (var proxy in _proxyScratch)
        {
            if (proxy is ColliderShape { Owner: { IsStatic: false } other } && !other.Body.IsActive) other.Body.SetActivationState(true);
        }
        _proxyScratch.Clear();
    }

    // ---- colliders -------------------------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.Shape is { IsParked: true } parked && !_disposed)
        {
            Unpark(c, parked);
            return;
        }
        if (c.Shape is not null || _disposed) return;
        // A grid trigger's shape goes through rebuilds and normalisations as it is (the grid's order is its age), so a
        // tuft hidden through one stands again on its own shape instead of making one.
        var spare = c.SpareShape;
        var reuse = spare is not null && (spare.Generation == _generation || (FindRigidBody(c)?.Body is null && WantsGrid(c)));
        // A renewed spare of an older world stands in for the shape that would be made here, with the id it would take.
        var renewed = !reuse && spare is { Renewed: true };
        var shape = reuse || renewed ? spare! : c.CreateShape();
        if (renewed) shape.TakeNewId();
        shape.Renewed = false;
        shape.Generation = _generation;
        c.SpareShape = null;
        shape.IsTrigger = c.IsTrigger;
        shape.IsLive = true;
        c.Shape = shape;
        c.SyncedVersion = c.Transform.WorldVersion;
        var rb = FindRigidBody(c);
        TakeUpLayer(shape, rb?.Body is not null ? LayerFiling.Moving : WantsGrid(c) ? LayerFiling.None : LayerFiling.Static);
        if (rb?.Body is { } owner)
        {
            AttachShape(owner, shape);
            return;
        }
        if (WantsGrid(c))
        {
            shape.Owner = _gridOwner;
            shape.InGrid = true;
            shape.IsBroadFloor = false;
            PlaceShape(_gridOwner, shape);
            shape.UpdateGridBounds();
            AddStatic(shape);
            _grid.Add(shape);
            if (c.SceneObject.ContactListenerCount > 0) _heardGridShapes++;
            return;
        }
        var shard = _openShards[^1];
        if (++shard.StaticShapeCount == ShardCapacity)
        {
            _openShards.RemoveAt(_openShards.Count - 1);
            shard.ListIndex = -1;
        }
        shape.Owner = shard;
        PlaceShape(shard, shape);
        AddStatic(shape);
        TreeChanged();
        shard.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shape.IsBroadFloor = shape.IsBox && IsBroad(shape);
        if (shape.IsBroadFloor) _leftovers.SizeStatic(shard.Body, JitterRoom.FloorContactRoom);
        if (_openShards.Count == 0) AddShards(16);
    }

    /// <summary>Switching off: a static shape is parked where it is; one on a rigid body leaves the world.</summary>
    internal void ParkOrRemoveCollider(Collider c)
    {
        var shape = c.Shape;
        if (shape is null || shape.IsParked) return;
        if (_disposed || !shape.Owner.IsStatic)
        {
            RemoveCollider(c);
            return;
        }
        shape.IsLive = false;
        shape.IsParked = true;
        ParkedCount++;
    }

    /// <summary>Static shapes parked by switched-off colliders.</summary>
    public int ParkedCount { get; private set; }

    /// <summary>
    /// Switching on a parked shape: it goes live where it was, and is placed again only if its transform, size or
    /// trigger flag changed meanwhile, or it now belongs under a rigid body.
    /// </summary>
    private void Unpark(Collider c, ColliderShape shape)
    {
        shape.IsParked = false;
        ParkedCount--;
        if (FindRigidBody(c) is { Body: not null } || shape.InGrid != WantsGrid(c))
        {
            shape.IsLive = true;
            RemoveCollider(c);
            AddCollider(c);
            return;
        }
        shape.IsLive = true;
        shape.IsTrigger = c.IsTrigger;
        c.GeometryDirty = false;
        var version = c.Transform.WorldVersion;
        if (version != c.SyncedVersion || shape.StaticIndex >= 0 && _staticVersions[shape.StaticIndex] != version)
        {
            c.SyncedVersion = version;
            if (shape.StaticIndex >= 0) _staticVersions[shape.StaticIndex] = version;
        }
        // Cheap when nothing changed: the pose and size compare equal and the tree is left alone. The tree made no
        // pairs for the shape while it was parked: it is paired with the moving shapes that came near meanwhile.
        if (!Reshape(shape.Owner, shape) && !shape.InGrid) PairWithMovingShapes(shape);
    }

    /// <summary>
    /// Hands the tree the pairs of a static shape with the moving shapes of layers it touches whose tree boxes overlap
    /// its own: those its own pairing would find from the root, the static ones aside, which it never pairs. The
    /// moving shapes' boxes are gathered once between two steps (a sweep switches hundreds of far objects back on in
    /// one frame): one that moves meanwhile pairs itself with the shape, now live, as it moves.
    /// </summary>
    private void PairWithMovingShapes(ColliderShape shape)
    {
        var nodes = _world.DynamicTree.Nodes;
        if (_movingBoxCount < 0) GatherMovingBoxes(nodes);
        var node = NodeOf(shape);
        ref readonly var box = ref nodes[node].ExpandedBox;
        var touching = Layers.GetCollisionMask(shape.Layer);
        for (var i = 0; i < _movingBoxCount; i++)
        {
            if ((touching & _movingBoxLayers[i]) != 0 && !TreeBox.Disjoint(box, _movingBoxes[i])) _pairLeaves(_movingBoxNodes[i], node);
        }
    }

    private TreeBox[] _movingBoxes = new TreeBox[1024];
    private int[] _movingBoxLayers = new int[1024];
    private int[] _movingBoxNodes = new int[1024];

    /// <summary>Moving shapes' boxes gathered since the tree last changed, or -1.</summary>
    private int _movingBoxCount = -1;

    /// <summary>The tree moved, added or dropped a shape: node numbers and boxes gathered before may be stale.</summary>
    private void TreeChanged() => _movingBoxCount = -1;

    private void GatherMovingBoxes(ReadOnlySpan<DynamicTree.Node> nodes)
    {
        var count = 0;
        for (var i = 0; i < _movingBodies.Count; i++)
        {
            var shapes = _movingBodies[i].Shapes;
            for (var k = 0; k < shapes.Count; k++)
            {
                if (count == _movingBoxes.Length)
                {
                    Array.Resize(ref _movingBoxes, count * 2);
                    Array.Resize(ref _movingBoxLayers, count * 2);
                    Array.Resize(ref _movingBoxNodes, count * 2);
                }
                var node = NodeOf(shapes[k]);
                _movingBoxes[count] = nodes[node].ExpandedBox;
                _movingBoxNodes[count] = node;
                _movingBoxLayers[count++] = 1 << shapes[k].Layer;
            }
        }
        _movingBoxCount = count;
    }

    private static int NodeOf(IDynamicTreeProxy proxy) => proxy.NodePtr;

    internal void RemoveCollider(Collider c)
    {
        var shape = c.Shape;
        if (shape is null) return;
        c.Shape = null;
        if (shape.IsParked)
        {
            shape.IsParked = false;
            ParkedCount--;
        }
        if (_disposed) return;
        shape.IsLive = false;
        var pb = shape.Owner;
        if (shape.InGrid)
        {
            RemoveStatic(shape);
            _grid.Remove(shape);
            if (c.SceneObject.ContactListenerCount > 0) _heardGridShapes--;
            shape.InGrid = false;
            c.SpareShape = shape;
            return;
        }
        Unfile(shape);
        if (pb.IsStatic)
        {
            RemoveStatic(shape);
            RemoveFromBody(pb.Body, shape);
            if (pb.StaticShapeCount-- == ShardCapacity)
            {
                pb.ListIndex = _openShards.Count;
                _openShards.Add(pb);
            }
            c.SpareShape = shape;
            return;
        }
        pb.Shapes.Remove(shape);
        RemoveFromBody(pb.Body, shape);
        if (pb.IsDynamic) ApplyMass(pb);
        c.SpareShape = shape;
    }

    private void AttachShape(PhysicsBody pb, ColliderShape shape)
    {
        shape.IsBroadFloor = false;
        shape.Owner = pb;
        PlaceShape(pb, shape);
        pb.Shapes.Add(shape);
        TreeChanged();
        pb.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (pb.IsDynamic) ApplyMass(pb);
    }

    /// <summary>Places the shape relative to its body and applies the collider's size and the object's scale.</summary>
    private static bool PlaceShape(PhysicsBody pb, ColliderShape shape)
    {
        var c = shape.Collider;
        var ct = c.Transform;
        var scale = c.ShapeScale;
        var changed = c.ApplySize(shape, scale);
        Vector3 offset;
        Quaternion rotation;
        if (pb.Transform is not { } bt)
        {
            offset = ct.TransformPoint(c.Center);
            rotation = ct.Rotation;
        }
        else if (ct == bt)
        {
            offset = c.Center * scale;
            rotation = Quaternion.Identity;
        }
        else
        {
            var inv = Quaternion.Conjugate(bt.Rotation);
            offset = QuaternionRotation.Rotate(ct.TransformPoint(c.Center) - bt.Position, inv);
            rotation = Quaternion.Normalize(inv * ct.Rotation);
        }
        return shape.SetLocalPose(offset, rotation) | changed;
    }

    /// <summary>A static shape broad enough for every loose thing of a collapse to land on it.</summary>
    private static bool IsBroad(ColliderShape shape)
    {
        var box = shape.WorldBoundingBox;
        return (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z) >= JitterRoom.FloorArea;
    }

    private static RigidBody? FindRigidBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is { Body: not null }) return rb;
        }
        return null;
    }

    internal void MarkDirty(Collider c) => _dirtyColliders.Add(c);

    private bool WantsGrid(Collider c) => c.IsTrigger && (TriggerGridLayers & (1 << c.SceneObject.Layer)) != 0;

    internal void OnTriggerChanged(Collider c)
    {
        if (c.Shape is not { } shape) return;
        shape.IsTrigger = c.IsTrigger;
        if (shape.IsLive && shape.Owner.IsStatic && shape.InGrid != WantsGrid(c))
        {
            RemoveCollider(c);
            AddCollider(c);
            return;
        }
        DropContacts(shape);
    }

    /// <summary>A contact Jitter2 already keeps would go on holding bodies up; the filter decides anew.</summary>
    private void DropContacts(ColliderShape shape)
    {
        _arbiterScratch.Clear();
        foreach (var arbiter in shape.Owner.Body.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            if (key.Key1 == shape.ShapeId || key.Key2 == shape.ShapeId) _arbiterScratch.Add(arbiter);
        }
        foreach (var arbiter in _arbiterScratch)
        {
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
            _world.Remove(arbiter);
        }
        _arbiterScratch.Clear();
    }

    // ---- rigid bodies ----------------------------------------------------------------------------------------

    internal void AddRigidBody(RigidBody rb)
    {
        if (rb.Body is not null || _disposed) return;
        var t = rb.Transform;
        var pb = TakeSpareBody(t, rb);
        var body = pb.Body;
        pb.IsKinematic = rb.IsKinematic;
        pb.SyncedVersion = t.WorldVersion;
        pb.ListIndex = _movingBodies.Count;
        pb.TeleportNextStep = true;
        pb.Correction = Vector3.Zero;
        body.Tag = pb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.AffectedByGravity = rb.UseGravity;
        body.Velocity = Jitter2.LinearMath.JVector.Zero;
        body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        body.SetActivationState(true);
        rb.Body = pb;
        _movingBodies.Add(pb);

        // Colliders below that now have this body as their nearest one move over to it.
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c.Shape is null || !c.IsActiveAndEnabled || FindRigidBody(c) != rb) continue;
            RemoveCollider(c);
            AddCollider(c);
        }
        _colliderScratch.Clear();
        if (pb.IsDynamic) ApplyMass(pb);
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        var pb = rb.Body;
        if (pb is null) return;
        rb.Body = null;
        if (_disposed) return;
        RemoveFromList(_movingBodies, pb);
        _shapeScratch.Clear();
        _shapeScratch.AddRange(pb.Shapes);
        pb.Shapes.Clear();
        var body = pb.Body;
        foreach (var shape in _shapeScratch)
        {
            Unfile(shape);
            RemoveFromBody(body, shape);
        }
        GiveBackBody(pb);
        foreach (var shape in _shapeScratch)
        {
            var c = shape.Collider;
            shape.IsLive = false;
            c.Shape = null;
            c.SpareShape = shape;
            if (c.IsActiveAndEnabled) AddCollider(c);
        }
        _shapeScratch.Clear();
    }

    /// <summary>Bodies kept for rigid bodies switched on later, so that the world holds no more than were ever in use at once.</summary>
    public const int SpareBodyLimit = 512;

    // Jitter2 puts a body made static to sleep a step or two later, and that would put it to sleep again after a
    // new rigid body woke it: a spare body waits two steps before it is used again.
    private const int SpareBodyRestSteps = 2;
    private readonly Queue<(PhysicsBody Body, int GivenBackAt)> _spareBodies = new();

    /// <summary>Shapeless, static, asleep bodies waiting in the world for the next rigid body.</summary>
    public int SpareBodyCount => _spareBodies.Count;

    /// <summary>Jitter2's own count of bodies in the world, the static shards and the spare bodies included.</summary>
    public int WorldBodyCount => _world.RigidBodies.Count;

    /// <summary>Shapes in Jitter2's broadphase tree (the grid's triggers are counted by <see cref="GridShapeCount"/>).</summary>
    public int WorldShapeCount => _world.DynamicTree.Proxies.Count;

    /// <summary>
    /// Puts spare bodies in the world up front (at most <see cref="SpareBodyLimit"/> wait), so that the first rigid
    /// bodies of a run take them instead of making Jitter2 bodies in a match frame.
    /// </summary>
    public void ReserveSpareBodies(int count)
    {
        count = Math.Min(count, SpareBodyLimit);
        _reservedSpareBodies = Math.Max(_reservedSpareBodies, count);
        while (_spareBodies.Count < count && !_disposed)
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            JitterRoom.SizeMoving(body);
            var pb = new PhysicsBody(body, null, null);
            body.Tag = pb;
            // Ready at once: a body made static here has its steps of rest long before a match takes it.
            _spareBodies.Enqueue((pb, StepCount - SpareBodyRestSteps));
        }
        if (!_disposed) JitterRoom.Grow(_world);
    }

    private PhysicsBody TakeSpareBody(Transform t, RigidBody rb)
    {
        if (!_spareBodies.TryPeek(out var spare) || StepCount - spare.GivenBackAt < SpareBodyRestSteps)
        {
            var made = _world.CreateRigidBody();
            JitterRoom.SizeMoving(made);
            return new PhysicsBody(made, t, rb);
        }
        _spareBodies.Dequeue();
        var pb = spare.Body;
        pb.Rebind(t, rb);
        return pb;
    }

    /// <summary>
    /// A rigid body switched off or destroyed hands its Jitter2 body back: it waits shapeless, static and asleep for
    /// the next rigid body, or leaves the world when enough are waiting.
    /// </summary>
    private void GiveBackBody(PhysicsBody pb)
    {
        var body = pb.Body;
        body.ClearContactCache();
        pb.Rebind(null, null);
        pb.Shapes.Clear();
        if (_spareBodies.Count >= SpareBodyLimit)
        {
            _world.Remove(body);
            return;
        }
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = Jitter2.LinearMath.JVector.Zero;
            body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        _spareBodies.Enqueue((pb, StepCount));
    }

    internal void OnMotionChanged(RigidBody rb)
    {
        var pb = rb.Body!;
        pb.IsKinematic = rb.IsKinematic;
        pb.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (pb.IsDynamic) ApplyMass(pb);
        pb.Body.SetActivationState(true);
    }

    internal void OnMassChanged(RigidBody rb)
    {
        if (rb.Body is { IsDynamic: true } pb) ApplyMass(pb);
    }

    private static void ApplyMass(PhysicsBody pb)
    {
        var mass = pb.Component!.Mass;
        if (pb.Shapes.Count == 0) pb.Body.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Multiply(Jitter2.LinearMath.JSymmetricMatrix.Identity, mass), mass, false);
        else pb.Body.SetMassInertia(mass);
    }

    private void OnLayersChanged()
    {
        foreach (var pb in _movingBodies)
        {
            pb.Body.ClearContactCache();
            foreach (var shape in pb.Shapes) PairAnew(shape);
        }
    }

    /// <summary>New shards start awake and fall asleep in the next step; until then their shapes cost a little more.</summary>
    private void AddShards(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            _leftovers.SizeStatic(body, JitterRoom.BodyContactRoom);
            var shard = new PhysicsBody(body, null, null) { ListIndex = _openShards.Count };
            body.Tag = shard;
            _openShards.Add(shard);
        }
    }

    private void AddStatic(ColliderShape shape)
    {
        var i = _staticShapes.Count;
        if (i == _staticTransforms.Length)
        {
            Array.Resize(ref _staticTransforms, i * 2);
            Array.Resize(ref _staticVersions, i * 2);
        }
        shape.StaticIndex = i;
        _staticShapes.Add(shape);
        var t = shape.Collider.Transform;
        _staticTransforms[i] = t;
        _staticVersions[i] = shape.Collider.SyncedVersion;
        t.StaticShapeCount++;
    }

    private void RemoveStatic(ColliderShape shape)
    {
        var i = shape.StaticIndex;
        var last = _staticShapes.Count - 1;
        if (i < 0 || i > last || _staticShapes[i] != shape) return;
        _staticTransforms[i].StaticShapeCount--;
        var moved = _staticShapes[last];
        _staticShapes[i] = moved;
        moved.StaticIndex = i;
        _staticTransforms[i] = _staticTransforms[last];
        _staticVersions[i] = _staticVersions[last];
        _staticTransforms[last] = null!;
        _staticShapes.RemoveAt(last);
        shape.StaticIndex = -1;
    }

    private static void RemoveFromList(List<PhysicsBody> list, PhysicsBody pb)
    {
        var i = pb.ListIndex;
        if (i < 0 || i >= list.Count || list[i] != pb) return;
        var last = list.Count - 1;
        list[i] = list[last];
        list[i].ListIndex = i;
        list.RemoveAt(last);
        pb.ListIndex = -1;
    }
}
