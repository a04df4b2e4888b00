/*
 * Records trigger and contact callbacks with the step count at which they came, so that tests can
 * step the physics first and look at the reports afterwards.
 */
using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Tests.Physics;

/// <summary>Keeps what the physics step reported to its object, step by step.</summary>
public sealed class ContactLog : Component
{
    public readonly List<(long Step, Collider Other)> Triggers = new();
    public readonly List<(long Step, Collider Self, Collider Other, Vector3 Impulse, ContactPoint[] Points)> Contacts = new();

    public int TriggersAt(long step) => Triggers.Count(t => t.Step == step);

    protected internal override void OnTriggerStay(Collider other) => Triggers.Add((Runtime.Physics.StepCount, other));

    protected internal override void OnContactStay(Collision collision)
    {
        // GetContacts fills the buffer and returns how many points it wrote; the range copies just
        // those, so each entry owns its array.
        var points = new ContactPoint[PhysicsWorld.MaxContactPoints];
        var n = collision.GetContacts(points);
        Contacts.Add((Runtime.Physics.StepCount, collision.Collider, collision.OtherCollider, collision.Impulse, points[..n]));
    }
}
