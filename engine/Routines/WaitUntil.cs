namespace Ripsaw.Engine.Routines;

/// <summary>Waits until the condition holds, testing it once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
