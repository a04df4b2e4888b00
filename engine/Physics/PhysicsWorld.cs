namespace Ripsaw.Engine.Physics;

/// <summary>The physics world of a runtime. Placeholder until the Jitter2 backend lands.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    public int StepCount { get; private set; }

    internal void StepAndDispatch(float step)
    {
        _ = _runtime;
        _ = step;
        StepCount++;
    }
}
