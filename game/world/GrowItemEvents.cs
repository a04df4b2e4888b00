using Ripsaw.Engine;

/// <summary>What the grow items of a runtime tell the rest of the game (the sounds follow cuts through it).</summary>
public sealed class GrowItemEvents
{
    /// <summary>Raised when a contact counts: a standard item is cut, or a grass tuft is knocked over.</summary>
    public event Action<GrowItem, Disk>? Activated;

    public static GrowItemEvents Of(Runtime runtime) => runtime.Services.GetOrCreate<GrowItemEvents>();

    internal void RaiseActivated(GrowItem item, Disk disk) => Activated?.Invoke(item, disk);
}
