using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

/// <summary>
/// A Jitter2 shape that belongs to one collider component: a box or a sphere. Its geometry is placed relative to the
/// body it is attached to (offset and rotation), so several colliders of one object tree can share a body.
/// </summary>
/// <remarks>
/// One class for both geometries: Jitter2 reaches its shapes through interfaces, at call sites in its broadphase that
/// run thousands of times a step, and a call site that meets two classes dispatches several times slower than one
/// that only ever meets one.
/// </remarks>
internal sealed partial class ColliderShape : RigidBodyShape
{
    private Vector3 Offset;
    private Quaternion LocalRotation = Quaternion.Identity;
    private bool Rotated;

    /// <summary>Half extents of a box; a sphere keeps its radius in X.</summary>
    private Vector3 _half;

    private ColliderShape(Collider collider, bool isBox)
    {
        Collider = collider;
        IsBox = isBox;
    }

    /// <summary>A box of the given size, centred on its placement.</summary>
    public static ColliderShape Box(Collider collider, Vector3 size)
    {
        var shape = new ColliderShape(collider, isBox: true);
        shape.SetSize(size);
        return shape;
    }

    /// <summary>A sphere of the given radius, centred on its placement.</summary>
    public static ColliderShape Sphere(Collider collider, float radius)
    {
        return new ColliderShape(collider, isBox: false) { _half = new Vector3(radius, 0f, 0f) };
    }

    /// <summary>A box; otherwise a sphere.</summary>
    public readonly bool IsBox;

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    /// <summary>
    /// A spare shape made as good as new, for a collider that must go into the world as a new one would (a pooled
    /// saw fragment): a new id from Jitter2's counter, which a new shape would have taken at the same point (contacts
    /// and the solver are ordered by it), and nothing kept of its last placement.
    /// </summary>
    internal void Renew()
    {
        // One made ahead has taken no id yet: it takes the new shape's when it goes into the world.
        if (!MadeAhead) ShapeIdOf(this) = Jitter2.World.RequestId();
        Renewed = true;
        Offset = Vector3.Zero;
        LocalRotation = Quaternion.Identity;
        Rotated = false;
        IsTrigger = false;
        IsLive = false;
        IsParked = false;
        MovedStep = 0;
        StaticIndex = -1;
        InGrid = false;
        GridCell = null;
        GridIndex = -1;
    }

    /// <summary>Set by <see cref="Renew"/> until the shape goes into the world again.</summary>
    internal bool Renewed;

    /// <summary>Made while loading for a collider that has none yet, giving back the id it took (see <see cref="MakeAhead"/>).</summary>
    internal bool MadeAhead;

    /// <summary>The id a shape made right now would take.</summary>
    internal void TakeNewId()
    {
        ShapeIdOf(this) = Jitter2.World.RequestId();
        MadeAhead = false;
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    private static extern ref ulong IdCounter(Jitter2.World? world);

    /// <summary>
    /// A spare shape for <paramref name="collider"/>, made now so that its first use makes none, without using up an
    /// id: Jitter2's counter is put back, so the shapes made after it take the ids they would have taken without it.
    /// It takes its own id when it goes into the world (<see cref="Renew"/>, then <see cref="TakeNewId"/>).
    /// </summary>
    internal static ColliderShape MakeAhead(Collider collider)
    {
        var counter = IdCounter(null);
        var shape = collider.CreateShape();
        IdCounter(null) = counter;
        shape.MadeAhead = true;
        shape.Generation = -1;
        return shape;
    }

    public Collider Collider { get; }

    /// <summary>The trigger flag as of the last sync; read by the pair filter during a step.</summary>
    public bool IsTrigger;

    /// <summary>False once the collider has left the world; pairs recorded earlier in the step are then skipped.</summary>
    public bool IsLive;

    /// <summary>A static shape whose collider is switched off: still in its shard and the tree, but not live.</summary>
    public bool IsParked;

    public PhysicsBody Owner = null!;

    /// <summary>The normalisation of the world this shape was made after (see PhysicsWorld.Normalise).</summary>
    public int Generation;

    /// <summary>
    /// The order contacts are reported in: the grid's triggers first, then the others, each by age. Grass is made
    /// once a run and outlives the towns, so its age beside a town's shapes depends on the run, not the town.
    /// </summary>
    public ulong SortId => InGrid ? ShapeId : ShapeId | (1UL << 63);

    /// <summary>The last step in which the shape was moved or resized from the scene side.</summary>
    public int MovedStep;

    /// <summary>Index among the static shapes, or -1.</summary>
    public int StaticIndex = -1;

    /// <summary>A static trigger kept in the world's trigger grid instead of Jitter2's tree.</summary>
    public bool InGrid;

    /// <summary>World bounds of a grid shape, and where the grid keeps it.</summary>
    public Vector3 GridMin, GridMax;
    public TriggerGrid.Cell? GridCell;
    public int GridIndex = -1;

    /// <summary>Recomputes the world bounds of a grid shape (its body sits at the origin, unturned).</summary>
    public void UpdateGridBounds()
    {
        CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        GridMin = box.Min.ToN();
        GridMax = box.Max.ToN();
    }

    /// <summary>
    /// The object's layer, as the world last took it up (on joining, and on every layer change): the filters read it
    /// for every pair they are asked about.
    /// </summary>
    public int Layer;

    /// <summary>Where the world files the shape under its layer: its place among the static shapes, -2 on a rigid body, -1 neither.</summary>
    public int LayerSlot = -1;

    /// <summary>Sets the placement relative to the body; returns whether anything changed.</summary>
    public bool SetLocalPose(Vector3 offset, Quaternion rotation)
    {
        var rotated = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        if (!rotated) rotation = Quaternion.Identity;
        if (Vector3.DistanceSquared(offset, Offset) < 1e-10f && MathF.Abs(Quaternion.Dot(rotation, LocalRotation)) > 0.9999995f)
        {
            return false;
        }
        Offset = offset;
        LocalRotation = rotation;
        Rotated = rotated;
        return true;
    }

    /// <summary>The shape's centre in world space, for a body at <paramref name="position"/> turned by <paramref name="orientation"/>.</summary>
    public Vector3 WorldCenter(in JVector position, in JQuaternion orientation) =>
        position.ToN() + QuaternionRotation.Rotate(Offset, orientation.ToN());

    /// <summary>The shape's turn in world space, for a body turned by <paramref name="orientation"/>.</summary>
    public Quaternion WorldRotation(in JQuaternion orientation)
    {
        var q = orientation.ToN();
        return Rotated ? q * LocalRotation : q;
    }

    /// <summary>Whether the shape stands unturned on its body.</summary>
    public bool Unturned => !Rotated;

    /// <summary>A static box broad enough for loose things to land on (see PhysicsWorld's floor contacts).</summary>
    public bool IsBroadFloor;

    /// <summary>Half extents of the world-aligned box around the shape, for a body turned by <paramref name="orientation"/>.</summary>
    public Vector3 WorldHalfExtent(in JQuaternion orientation)
    {
        var q = orientation.ToN();
        return WorldExtent(Rotated ? q * LocalRotation : q);
    }

    public override void GetCenter(out JVector point) => point = Offset.ToJ();

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var d = direction.ToN();
        if (Rotated) d = QuaternionRotation.Rotate(d, Quaternion.Conjugate(LocalRotation));
        var p = LocalSupport(d);
        if (Rotated) p = QuaternionRotation.Rotate(p, LocalRotation);
        result = (p + Offset).ToJ();
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var q = orientation.ToN();
        var world = Rotated ? q * LocalRotation : q;
        var center = position.ToN() + QuaternionRotation.Rotate(Offset, q);
        var extent = WorldExtent(world);
        box = new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = origin.ToN() - Offset;
        var d = direction.ToN();
        if (Rotated)
        {
            var inv = Quaternion.Conjugate(LocalRotation);
            o = QuaternionRotation.Rotate(o, inv);
            d = QuaternionRotation.Rotate(d, inv);
        }
        if (!LocalRay(o, d, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        if (Rotated) n = QuaternionRotation.Rotate(n, LocalRotation);
        normal = n.ToJ();
        return true;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        LocalMass(out var diagonal, out mass);
        // Rotate the principal inertia into body space, then move it to the body origin (parallel axes).
        var m = Matrix4x4.CreateFromQuaternion(LocalRotation);
        // Row-vector matrices hold the transpose of the rotation: R[a, k] = m[k, a].
        float I(int a, int b) => m[0, a] * m[0, b] * diagonal.X + m[1, a] * m[1, b] * diagonal.Y + m[2, a] * m[2, b] * diagonal.Z;
        var c = Offset;
        var cc = c.LengthSquared();
        inertia = new JSymmetricMatrix(
            I(0, 0) + mass * (cc - c.X * c.X), I(0, 1) - mass * c.X * c.Y, I(0, 2) - mass * c.X * c.Z,
            I(1, 1) + mass * (cc - c.Y * c.Y), I(1, 2) - mass * c.Y * c.Z,
            I(2, 2) + mass * (cc - c.Z * c.Z));
        com = c.ToJ();
    }

    /// <summary>Support point of the untransformed geometry (centred on the origin).</summary>
    private Vector3 LocalSupport(Vector3 direction) => IsBox ? BoxSupport(direction) : SphereSupport(direction);

    /// <summary>Half extents of the axis-aligned box around the geometry turned by <paramref name="rotation"/>.</summary>
    private Vector3 WorldExtent(Quaternion rotation) => IsBox ? BoxExtent(rotation) : new Vector3(Radius);

    private bool LocalRay(Vector3 origin, Vector3 direction, out Vector3 normal, out float lambda) =>
        IsBox ? BoxRay(origin, direction, out normal, out lambda) : SphereRay(origin, direction, out normal, out lambda);

    /// <summary>Principal moments of inertia and mass at unit density.</summary>
    private void LocalMass(out Vector3 diagonal, out float mass)
    {
        if (IsBox) BoxMass(out diagonal, out mass);
        else SphereMass(out diagonal, out mass);
    }
}
