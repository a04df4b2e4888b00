using Ripsaw.Engine;

namespace Ai.States;

/// <summary>The state that is always available: it sets no direction, so the disk keeps the one it had.</summary>
public sealed class Idle : State
{
    public Idle(Transform myTransform) : base(myTransform)
    {
    }

    public override int Priority => -1;

    protected override bool IsPendingInternal() => true;
}
