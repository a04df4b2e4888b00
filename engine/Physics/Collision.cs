namespace Ripsaw.Engine.Physics;

/// <summary>A solid contact reported to both sides on every physics step while it lasts.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public Collider OtherCollider { get; internal set; } = null!;
    public SceneObject Other => OtherCollider.SceneObject;
}
