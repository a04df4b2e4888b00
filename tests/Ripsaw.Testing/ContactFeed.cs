using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Testing;

/// <summary>
/// Hands made-up trigger overlaps and solid contacts to a component, the way the physics step delivers them: a
/// failing callback is logged, not thrown. Use it from inside a physics step (see <see cref="PhysicsStepFeed"/>) so
/// that "now" is the physics clock.
/// </summary>
public static class ContactFeed
{
    public static void Trigger(Component receiver, Collider other)
    {
        try
        {
            receiver.OnTriggerStay(other);
        }
        catch (Exception e)
        {
            receiver.Runtime.Log.Error($"{receiver.GetType().Name} failed in OnTriggerStay: {e}");
        }
    }

    /// <summary>A solid contact of <paramref name="self"/> with <paramref name="other"/> at the given points.</summary>
    public static void Solid(Component receiver, Collider self, Collider other, ReadOnlySpan<Vector3> points,
        Vector3 impulse)
    {
        var contactPoints = new ContactPoint[points.Length];
        for (var i = 0; i < points.Length; i++) contactPoints[i] = new ContactPoint(points[i], Vector3.UnitY, 0f);
        var collision = new Collision();
        collision.Set(self, other, contactPoints, 0, contactPoints.Length, false, impulse, Vector3.Zero);
        try
        {
            receiver.OnContactStay(collision);
        }
        catch (Exception e)
        {
            receiver.Runtime.Log.Error($"{receiver.GetType().Name} failed in OnContactStay: {e}");
        }
    }
}
