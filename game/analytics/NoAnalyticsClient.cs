namespace CustomAnalytics;

/// <summary>The client when analytics are switched off: every event is dropped.</summary>
public sealed class NoAnalyticsClient : IAnalyticsClient
{
    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
    }
}
