namespace CustomAnalytics;

/// <summary>
/// The social client on a desktop: it initialises at once, hands the window's shown/hidden reports to its
/// listener, and keeps app events with the analytics (when they are on). Nothing leaves the machine.
/// </summary>
public sealed class LocalSocialClient : ISocialClient
{
    private static readonly KeyValuePair<string, object>[] NoParameters = [];
    private readonly IAnalyticsClient? _events;
    private Action<bool>? _onVisibility;

    public LocalSocialClient(IAnalyticsClient? events = null) => _events = events;

    public bool IsInitialized { get; private set; }
    public bool IsActivated { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onVisibility)
    {
        _onVisibility = onVisibility;
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => IsActivated = true;

    public void LogAppEvent(string eventName) => _events?.ReportEvent("app_event:" + eventName, NoParameters);

    /// <summary>The window was shown (true) or hidden (false).</summary>
    public void ReportVisibility(bool visible) => _onVisibility?.Invoke(visible);
}
