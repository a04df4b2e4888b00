namespace Ripsaw.Engine.Physics;

/// <summary>Base of the collider components.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
