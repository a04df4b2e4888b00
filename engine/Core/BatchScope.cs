namespace Ripsaw.Engine;

/// <summary>Ends a creation batch opened by <see cref="Runtime.Batch"/>.</summary>
public readonly struct BatchScope : IDisposable
{
    private readonly Runtime? _runtime;

    internal BatchScope(Runtime runtime) => _runtime = runtime;

    public void Dispose() => _runtime?.EndBatch();
}
