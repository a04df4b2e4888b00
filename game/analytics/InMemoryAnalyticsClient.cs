namespace CustomAnalytics;

/// <summary>
/// Keeps the run's events in memory when there is no folder to write them to: the most recent
/// <see cref="Capacity"/> lines, in the file's format, so a long run holds a bounded amount.
/// </summary>
public sealed class InMemoryAnalyticsClient : IAnalyticsClient
{
    public const int Capacity = 1000;

    private readonly Queue<byte[]> _lines = new();

    public IReadOnlyCollection<byte[]> Lines => _lines;

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (_lines.Count == Capacity) _lines.Dequeue();
#pragma warning disable RS0030 // each record carries the time it was made, as in the file
        _lines.Enqueue(LocalAnalyticsClient.Encode(eventName, parameters, DateTimeOffset.UtcNow));
#pragma warning restore RS0030
    }
}
