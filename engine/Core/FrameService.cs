namespace Ripsaw.Engine;

/// <summary>
/// One game-wide service placed in the frame by <see cref="FrameServices.Add"/>. Dispose it to take it out; one
/// with an owner also leaves when the owner is destroyed, and is skipped while the owner is switched off.
/// </summary>
public sealed class FrameService : IDisposable
{
    internal FrameService(FrameServices services, string name, FramePhase phase, Action run, Component? owner,
        string[] after, string[] before, long order, int profileSlot)
    {
        Services = services;
        Name = name;
        Phase = phase;
        Run = run;
        Owner = owner;
        After = after;
        Before = before;
        Order = order;
        ProfileSlot = profileSlot;
    }

    public string Name { get; }
    public FramePhase Phase { get; }
    public Component? Owner { get; }

    /// <summary>Names of services of the same phase this one runs after.</summary>
    public IReadOnlyList<string> After { get; }

    /// <summary>Names of services of the same phase this one runs before.</summary>
    public IReadOnlyList<string> Before { get; }

    public bool IsRemoved { get; internal set; }

    internal FrameServices Services { get; }
    internal Action Run { get; }
    internal long Order { get; }
    internal int ProfileSlot { get; }

    public void Dispose() => Services.Remove(this);

    public override string ToString() => $"{Name} ({Phase})";
}
