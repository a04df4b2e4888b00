using System.Numerics;

/// <summary>One placement of a record's template: world position, world rotation and local scale of the copy.</summary>
public struct TransformStatus
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 LocalScale;

    public TransformStatus(Vector3 position, Quaternion rotation, Vector3 localScale)
    {
        Position = position;
        Rotation = rotation;
        LocalScale = localScale;
    }
}
