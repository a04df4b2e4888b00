using Ripsaw.Engine;

namespace Ripsaw.Testing;

/// <summary>Runs <see cref="EachStep"/> on every physics step while it is set: a script of contacts for a test.</summary>
public sealed class PhysicsStepFeed : Component
{
    public Action? EachStep;

    protected internal override void OnPhysicsStep() => EachStep?.Invoke();
}
