using System.Numerics;

namespace Ripsaw.Engine.Physics;

/// <summary>A query hit: the collider, the point on its surface, the surface normal and the distance along the query.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly Transform Transform => Collider.Transform;
    public readonly RigidBody? RigidBody => Collider.AttachedRigidBody;
}
