using CustomAnalytics;

namespace Ripsaw.Game.Tests.Hud;

/// <summary>Keeps every reported event as "name: key=value, ..." in the order of its parameters.</summary>
public sealed class RecordingAnalytics : IAnalyticsClient
{
    public List<string> Lines { get; } = new();

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Lines.Add(eventName + ": " + string.Join(", ", parameters.Select(p => $"{p.Key}={p.Value}")));
}
