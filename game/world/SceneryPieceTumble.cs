using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;

/// <summary>Sets a piece spinning the moment it is set loose, so that it tumbles as it flies off.</summary>
public sealed class SceneryPieceTumble : Component
{
    public float MaxSpin = 7f;

    private DemolitionBody? _body;
    // Kept, so that leaving the event when the piece goes makes no second delegate.
    private Action<DemolitionBody>? _onActivated;

    protected override void OnCreate()
    {
        _body = GetComponent<DemolitionBody>();
        if (_body is null) return;
        _onActivated = OnActivated;
        _body.Activated += _onActivated;
    }

    protected override void OnDestroyed()
    {
        if (_body is not null) _body.Activated -= _onActivated;
    }

    private void OnActivated(DemolitionBody body)
    {
        var rigidBody = GetComponent<RigidBody>();
        if (rigidBody is null) return;
        var random = Runtime.Random;
        var spin = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
        rigidBody.AngularVelocity = spin * MaxSpin;
    }
}
