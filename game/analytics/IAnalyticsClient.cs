namespace CustomAnalytics;

/// <summary>Reports named events with parameters (integers or strings), kept in the order given.</summary>
public interface IAnalyticsClient
{
    void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
