using Ripsaw.Engine;

namespace CustomAnalytics;

/// <summary>
/// Sets the social client up when the game starts and lives for the whole run. The client's visibility callback
/// goes to the match flow, which holds the game still while the window is hidden (<see cref="Ui.MatchFlow.OnVisibility"/>).
/// </summary>
public sealed class SocialSdk : Component
{
    private Action<bool>? _onRuntimeVisibility;

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossSceneLoads();
        var social = AnalyticsServices.Of(Runtime).Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Init(() =>
            {
                if (social.IsInitialized) social.ActivateApp();
            }, OnVisibility);
        }
        if (social is LocalSocialClient local)
        {
            _onRuntimeVisibility = local.ReportVisibility;
            Runtime.VisibilityChanged += _onRuntimeVisibility;
        }
    }

    protected override void OnUpdate() => Ui.MatchFlow.Of(Runtime).KeepStillWhileHidden(Runtime);

    protected override void OnDestroyed()
    {
        if (_onRuntimeVisibility is not null) Runtime.VisibilityChanged -= _onRuntimeVisibility;
    }

    /// <summary>Logs an app event with no value and no parameters.</summary>
    public static void AppEvent(string eventParam) => AnalyticsServices.Of(Runtime.Current).Social.LogAppEvent(eventParam);

    private void OnVisibility(bool shown) => Ui.MatchFlow.Of(Runtime).OnVisibility(Runtime, shown);
}
