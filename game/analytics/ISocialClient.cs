namespace CustomAnalytics;

/// <summary>The social network client: initialised once, told when the app is active, logs app events.</summary>
public interface ISocialClient
{
    bool IsInitialized { get; }

    /// <summary>Sets the client up; <paramref name="onVisibility"/> hears whether the game is shown (true) or hidden.</summary>
    void Init(Action onInitComplete, Action<bool> onVisibility);

    void ActivateApp();

    void LogAppEvent(string eventName);
}
