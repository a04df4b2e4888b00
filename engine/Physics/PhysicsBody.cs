using JBody = Jitter2.Dynamics.RigidBody;

namespace Ripsaw.Engine.Physics;

/// <summary>One Jitter2 body and the scene side it stands for: a rigid-body component, or a shard of static colliders.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, Transform? transform, RigidBody? component)
    {
        Body = body;
        Transform = transform;
        Component = component;
    }

    public JBody Body { get; }

    /// <summary>The rigid body's transform; null for a static shard, whose shapes sit at world placements.</summary>
    public Transform? Transform { get; private set; }

    /// <summary>Null for a static shard.</summary>
    public RigidBody? Component { get; private set; }

    /// <summary>A body taken from the spare ones serves another rigid-body component.</summary>
    public void Rebind(Transform? transform, RigidBody? component)
    {
        Transform = transform;
        Component = component;
    }

    public readonly List<ColliderShape> Shapes = new(1);
    public ulong SyncedVersion;
    public int ListIndex = -1;

    /// <summary>Shapes on a static shard.</summary>
    public int StaticShapeCount;
    public bool IsKinematic;
    public bool TeleportNextStep = true;

    /// <summary>How far this step's blocking contacts move a kinematic body back out of static scenery.</summary>
    public System.Numerics.Vector3 Correction;

    public bool IsStatic => Component is null;
    public bool IsDynamic => Component is not null && !IsKinematic;
}
