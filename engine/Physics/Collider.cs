using System.Numerics;

namespace Ripsaw.Engine.Physics;

/// <summary>
/// Base of the collider components. A collider joins the nearest rigid body on its object or its parents; without
/// one it forms a static body of its own. It leaves the world while it is switched off or destroyed (a switched-off
/// static collider stays parked in the broad phase, ignored by every pair and query, until it is switched on).
/// </summary>
public abstract class Collider : Component
{
    [CopiedField] private bool _isTrigger;
    [CopiedField] private Vector3 _center;

    internal ColliderShape? Shape;

    /// <summary>The shape this collider had when it last left the world, used again when it comes back.</summary>
    internal ColliderShape? SpareShape;
    internal ulong SyncedVersion;
    internal bool GeometryDirty;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Shape is not null) Runtime.Physics.OnTriggerChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            MarkGeometryDirty();
        }
    }

    private bool _holdsSize;
    private Vector3 _heldScale;

    /// <summary>
    /// While set, the shape keeps the size it has and the object's scale changes only its look, until
    /// <see cref="TakeUpScale"/> is called or this is cleared. A shape resized rebuilds its body's contacts and wakes
    /// it: an object that shrinks every frame can take its scale up every few frames instead.
    /// </summary>
    public bool HoldsSize
    {
        get => _holdsSize;
        set
        {
            if (_holdsSize == value) return;
            _holdsSize = value;
            if (value) _heldScale = Transform.LossyScale;
            else MarkGeometryDirty();
        }
    }

    /// <summary>Sizes the shape by the object's scale of the moment (at the next step), whether or not it holds its size.</summary>
    public void TakeUpScale()
    {
        _heldScale = Transform.LossyScale;
        MarkGeometryDirty();
    }

    /// <summary>The scale the shape is sized by: the object's, or the one held.</summary>
    internal Vector3 ShapeScale => _holdsSize ? _heldScale : Transform.LossyScale;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Shape?.Owner.Component;

    /// <summary>Whether the collider is currently part of the physics world.</summary>
    public bool IsInWorld => Shape is { IsLive: true };

    /// <summary>World-space axis-aligned bounds of the shape (from the transform when it is not in the world).</summary>
    public abstract void GetWorldBounds(out Vector3 min, out Vector3 max);

    internal abstract ColliderShape CreateShape();

    /// <summary>Applies size and scale to the shape; returns whether the geometry changed.</summary>
    internal abstract bool ApplySize(ColliderShape shape, Vector3 lossyScale);

    protected void MarkGeometryDirty()
    {
        if (Shape is null || GeometryDirty) return;
        GeometryDirty = true;
        Runtime.Physics.MarkDirty(this);
    }

    protected internal override void OnEnabled() => Runtime.Physics.AddCollider(this);

    /// <summary>A static collider switched off keeps its shape, parked, so switching it on again is cheap.</summary>
    protected internal override void OnDisabled() => Runtime.Physics.ParkOrRemoveCollider(this);

    protected internal override void OnDestroyed() => Runtime.Physics.RemoveCollider(this);
}
