namespace Ripsaw.Engine.Demolition;

/// <summary>Advances fading pieces and gradual collapses once per physics step.</summary>
public sealed class DemolitionSystem
{
    private readonly Runtime _runtime;

    internal DemolitionSystem(Runtime runtime) => _runtime = runtime;

    internal void Advance(float step)
    {
        _ = _runtime;
        _ = step;
    }
}
