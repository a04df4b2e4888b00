using Ripsaw.Engine;

namespace CustomAnalytics;

/// <summary>
/// Sets the social client up when the game starts and lives for the whole run. While the window is hidden
/// (minimised, focus lost) the game stands still; when it is shown again the time scale it had comes back, so a
/// window that had paused the game stays paused.
/// </summary>
public sealed class SocialSdk : Component
{
    private float _scaleBeforeHidden = 1f;
    private bool _hidden;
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

    protected override void OnDestroyed()
    {
        if (_onRuntimeVisibility is not null) Runtime.VisibilityChanged -= _onRuntimeVisibility;
    }

    /// <summary>Logs an app event with no value and no parameters.</summary>
    public static void AppEvent(string eventParam) => AnalyticsServices.Of(Runtime.Current).Social.LogAppEvent(eventParam);

    private void OnVisibility(bool shown)
    {
        if (!shown)
        {
            if (_hidden) return;
            _hidden = true;
            _scaleBeforeHidden = Runtime.Time.Scale;
            Runtime.Time.Scale = 0f;
            return;
        }
        if (!_hidden) return;
        _hidden = false;
        Runtime.Time.Scale = _scaleBeforeHidden;
    }
}
