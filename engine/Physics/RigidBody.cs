using System.Numerics;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children that have no nearer rigid body) a moving body.
/// A dynamic body is simulated and writes its pose back to the transform; a kinematic one follows its transform,
/// which the game places each step, and pushes dynamic bodies on the way.
/// </summary>
public sealed class RigidBody : Component
{
    [CopiedField] private bool _isKinematic;
    [CopiedField] private float _mass = 1f;
    [CopiedField] private bool _useGravity = true;

    internal PhysicsBody? Body;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null) Runtime.Physics.OnMotionChanged(this);
        }
    }

    /// <summary>Mass of a dynamic body; for a kinematic one it scales the impulses its contacts report.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            if (Body is not null) Runtime.Physics.OnMassChanged(this);
        }
    }

    /// <summary>
    /// Layer mask of static solid colliders that hold a kinematic body out: a contact with one moves the body (and
    /// its transform) back out by the overlap at the end of the step. Zero lets it pass through everything.
    /// </summary>
    public int BlockedByLayers { get; set; }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.Body.AffectedByGravity = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : Body.Body.Velocity.ToN();
        set
        {
            if (Body is not null && !_isKinematic) Body.Body.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? Vector3.Zero : Body.Body.AngularVelocity.ToN();
        set
        {
            if (Body is not null && !_isKinematic) Body.Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>True while the physics engine has put the body to sleep.</summary>
    public bool IsSleeping => Body is not null && !Body.Body.IsActive;

    public void AddImpulse(Vector3 impulse)
    {
        if (Body is null || _isKinematic) return;
        var j = impulse.ToJ();
        Body.Body.ApplyImpulse(j);
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 position)
    {
        if (Body is null || _isKinematic) return;
        JVector j = impulse.ToJ(), p = position.ToJ();
        Body.Body.ApplyImpulse(j, p);
    }

    public void WakeUp() => Body?.Body.SetActivationState(true);

    /// <summary>The next step moves a kinematic body straight to its transform instead of sweeping it there.</summary>
    public void Teleport()
    {
        if (Body is not null) Body.TeleportNextStep = true;
    }

    protected internal override void OnEnabled() => Runtime.Physics.AddRigidBody(this);

    protected internal override void OnDisabled() => Runtime.Physics.RemoveRigidBody(this);
}
