namespace Ripsaw.Engine;

/// <summary>
/// Names a frame service and the phase it runs in. Services are added and ordered by their keys, so an order can
/// only name a service that exists in the code, and only one of its own phase.
/// </summary>
public sealed class FrameServiceKey
{
    public FrameServiceKey(string name, FramePhase phase)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Phase = phase;
    }

    public string Name { get; }
    public FramePhase Phase { get; }

    public override string ToString() => $"{Name} ({Phase})";
}
