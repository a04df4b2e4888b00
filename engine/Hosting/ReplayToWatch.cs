namespace Ripsaw.Engine.Hosting;

/// <summary>
/// A replay the game asked to show: ready in a runtime of its own (the host shows it and disposes it), or the one
/// line saying why it cannot be shown.
/// </summary>
public sealed record ReplayToWatch(Runtime? Runtime, IReplaySource? Source, string? Problem)
{
    public static ReplayToWatch Ready(Runtime runtime, IReplaySource source) => new(runtime, source, null);

    public static ReplayToWatch Failed(string problem) => new(null, null, problem);
}
