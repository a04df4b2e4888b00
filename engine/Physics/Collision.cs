using System.Numerics;

namespace Ripsaw.Engine.Physics;

/// <summary>
/// A solid contact as seen from one side, reported on every physics step while it lasts. The instance is reused:
/// read it during the callback and copy what you need.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _points = Array.Empty<ContactPoint>();
    private int _start;
    private bool _flip;

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider OtherCollider { get; internal set; } = null!;

    /// <summary>The object of the collider touched.</summary>
    public SceneObject Other => OtherCollider.SceneObject;

    public RigidBody? OtherRigidBody => OtherCollider.AttachedRigidBody;

    /// <summary>Total impulse of the step's contact applied to this side.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Velocity of the other side relative to this one.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        var p = _points[_start + index];
        return _flip ? p with { Normal = -p.Normal } : p;
    }

    /// <summary>Copies up to <paramref name="buffer"/>'s length of points and returns how many were copied.</summary>
    public int GetContacts(Span<ContactPoint> buffer)
    {
        var n = Math.Min(buffer.Length, ContactCount);
        for (var i = 0; i < n; i++) buffer[i] = GetContact(i);
        return n;
    }

    internal void Set(Collider self, Collider other, ContactPoint[] points, int start, int count, bool flip,
        Vector3 impulse, Vector3 relativeVelocity)
    {
        Collider = self;
        OtherCollider = other;
        _points = points;
        _start = start;
        ContactCount = count;
        _flip = flip;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
    }
}
