using Ripsaw.Engine;

namespace CustomAnalytics;

/// <summary>
/// Sets the social client up when the game starts and lives for the whole run. While the window is hidden
/// (minimised, focus lost) the game stands still; when it is shown again the time scale it had comes back, so a
/// window that had paused the game stays paused, and one opened on the way out or while hidden (a pause menu, the
/// end of a count-down on real time) decides: the game stands still until it is shown, then runs as that window
/// wants.
/// </summary>
public sealed class SocialSdk : Component
{
    private float _scaleBeforeHidden = 1f;
    private bool _hidden;
    private Ui.WindowType? _openWhenHidden;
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

    protected override void OnUpdate()
    {
        if (!_hidden || Runtime.Time.Scale == 0f) return;
        _scaleBeforeHidden = Runtime.Time.Scale;
        Runtime.Time.Scale = 0f;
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
            _openWhenHidden = Ui.UiManager.I?.Current;
            Runtime.Time.Scale = 0f;
            return;
        }
        if (!_hidden) return;
        _hidden = false;
        Runtime.Time.Scale = ScaleWhenShown();
    }

    /// <summary>
    /// The scale from before, unless another window opened meanwhile (a pause menu on the way out, the end of a
    /// count-down): then what that window asks for, a running match keeping a slowed scale (the kill camera's).
    /// </summary>
    private float ScaleWhenShown()
    {
        var ui = Ui.UiManager.I;
        if (ui?.Current is not { } open || open == _openWhenHidden) return _scaleBeforeHidden;
        foreach (var record in ui.Windows)
        {
            if (record.WindowType != open) continue;
            if (record.IsGamePause) return 0f;
            return _scaleBeforeHidden > 0f ? _scaleBeforeHidden : 1f;
        }
        return _scaleBeforeHidden;
    }
}
