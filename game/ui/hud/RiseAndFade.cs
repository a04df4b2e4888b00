using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Tweens;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Plays the pop-up motion of a title or a points text on game time: it rises from below its place into it, then
/// fades out (its group or its text) while its outline turns from a dark shade to clear white, and is switched off
/// or handed to <see cref="Finished"/>. Playing again restarts it. Its owner advances it each frame
/// (<see cref="Advance"/>), so a pop-up costs no tween objects, however often it plays.
/// </summary>
public sealed class RiseAndFade : Component
{
    public const float RiseSeconds = 0.75f;
    public const float FadeDelay = 0.35f;
    public const float FadeSeconds = 0.35f;
    public static readonly Color OutlineStart = new(0f, 0f, 0f, 0.5f);
    public static readonly Color OutlineEnd = new(1f, 1f, 1f, 0f);

    public CanvasGroup? Group;
    public Text? FadedText;
    public Outline? Outline;

    /// <summary>Called when the fade ends instead of switching the object off (a pooled pop-up goes back to its pool).</summary>
    public Action<RiseAndFade>? Finished;

    private RectTransform? _rect;
    private Vector2 _end;
    private float _rise;
    private float _elapsed;
    private bool _playing;

    public bool IsPlaying => _playing;

    /// <summary>The end of the rise: where the element stood when it was played.</summary>
    public Vector2 EndPosition => _end;

    private RectTransform Rect => _rect ??= SceneObject.GetComponent<RectTransform>()!;

    /// <summary>Switches the element on and plays the motion from <paramref name="riseDistance"/> below where it stands.</summary>
    public void Play(float riseDistance)
    {
        if (!_playing) _end = Rect.AnchoredPosition;
        _rise = riseDistance;
        _elapsed = 0f;
        _playing = true;
        SceneObject.SetActive(true);
        Apply();
    }

    /// <summary>Whether the HUD already advances this one each frame.</summary>
    internal bool IsTracked { get; set; }

    /// <summary>Moves the motion on by <paramref name="gameDelta"/> seconds of game time.</summary>
    public void Advance(float gameDelta)
    {
        if (!_playing) return;
        _elapsed += gameDelta;
        Apply();
        if (_elapsed < FadeDelay + FadeSeconds) return;
        _playing = false;
        Rect.AnchoredPosition = _end;
        if (Finished is { } finished) finished(this);
        else SceneObject.SetActive(false);
    }

    /// <summary>Ends the motion at once, as if its fade had run out (a newer pop-up needs its place).</summary>
    public void Stop()
    {
        if (!_playing) return;
        _elapsed = FadeDelay + FadeSeconds;
        Advance(0f);
    }

    private void Apply()
    {
        var rise = Easing.Evaluate(Ease.Default, _elapsed / RiseSeconds);
        Rect.AnchoredPosition = _end - new Vector2(0f, _rise * (1f - rise));
        var fade = Easing.Evaluate(Ease.Default, (_elapsed - FadeDelay) / FadeSeconds);
        if (Group is not null) Group.Alpha = 1f - fade;
        if (FadedText is not null) FadedText.Color = FadedText.Color.WithAlpha(1f - fade);
        if (Outline is not null) Outline.EffectColor = Color.Lerp(OutlineStart, OutlineEnd, fade);
    }
}
