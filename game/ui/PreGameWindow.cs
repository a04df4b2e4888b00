using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Tweens;
using Ripsaw.Engine.Ui;
using static Ui.UiBuilder;

namespace Ui;

/// <summary>
/// The count-down before a match: 3, 2, 1, each number growing for a second on real time, while a hand traces a
/// loop to show how to steer; then the overlay fades out on game time and the in-game window opens.
/// </summary>
public sealed class PreGameWindow : BaseWindow
{
    public const float StepDelay = 0.1f;
    public const float GrowSeconds = 0.9f;
    public const float ShrinkSeconds = 0.1f;
    public const float PulseScale = 1.3f;
    public const float FadeSeconds = 0.3f;
    public const float HandLoopSeconds = 1.75f;

    public Text TimerText = null!;
    public RectTransform TimerTextPivot = null!;
    public RectTransform TimerTextPivotOne = null!;
    public RectTransform HandTransform = null!;
    public RectTransform[] HandPathPoints = Array.Empty<RectTransform>();
    public CanvasGroup FadeAwayCanvas = null!;

    private Tween? _handMoveTween;
    private static readonly string[] Counts = { "0", "1", "2", "3" };

    /// <summary>The count on show now (3, 2, 1), or 0 once it has run out.</summary>
    public int Count { get; private set; }

    public override void Open()
    {
        FadeAwayCanvas.Alpha = 1f;
        StartCounting(3);
        var points = new Vector3[HandPathPoints.Length];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector3(HandPathPoints[i].AnchoredPosition, 0f);
        HandTransform.AnchoredPosition = new Vector2(points[0].X, points[0].Y);
        var path = new CatmullRomPath(points, 10);
        var hand = HandTransform;
        _handMoveTween = Runtime.Tweens
            .FromTo(0f, 1f, HandLoopSeconds, t =>
            {
                var p = path.PointAtDistanceFraction(t);
                hand.AnchoredPosition = new Vector2(p.X, p.Y);
            }, hand)
            .SetEase(Ease.Linear)
            .SetLoops(-1);
    }

    /// <summary>Shows one step of the count and schedules the next; at 0 it closes.</summary>
    public void StartCounting(int seconds)
    {
        Count = seconds;
        GameSounds.Of(Runtime).Play(seconds == 0 ? SoundId.CountdownGo : SoundId.CountdownBeep);
        if (seconds == 0)
        {
            Close();
            return;
        }
        TimerTextPivot.SceneObject.SetActive(seconds != 1);
        TimerTextPivotOne.SceneObject.SetActive(seconds == 1);
        RectTransform element;
        if (seconds == 1)
        {
            element = TimerTextPivotOne;
        }
        else
        {
            TimerText.Value = seconds < Counts.Length ? Counts[seconds] : seconds.ToString();
            element = TimerTextPivot;
        }
        ScaleUpTween(element, () => StartCounting(seconds - 1));
    }

    /// <summary>One pulse: after a short pause the element grows to 1.3 on real time; when it is there the next
    /// step starts and the element shrinks back to 1.</summary>
    public void ScaleUpTween(RectTransform textPivot, Action callback)
    {
        var t = textPivot.Transform;
        t.TweenLocalScale(PulseScale, GrowSeconds)
            .SetDelay(StepDelay)
            .SetEase(Ease.OutCubic)
            .SetRealTime()
            .OnComplete(() =>
            {
                callback();
                t.TweenLocalScale(1f, ShrinkSeconds).SetEase(Ease.OutCubic).SetRealTime();
            });
    }

    /// <summary>Fades the overlay out on game time, then opens the in-game window.</summary>
    public void Close() =>
        FadeAwayCanvas.TweenAlpha(0f, FadeSeconds).OnComplete(() => UiManager.I!.Open(WindowType.InGame));

    protected override void OnDisabled()
    {
        _handMoveTween?.Kill();
        _handMoveTween = null;
    }

    /// <summary>The window laid out under the interface root <paramref name="canvas"/>, switched off.</summary>
    public static PreGameWindow Build(SceneObject canvas)
    {
        var root = WindowRoot(canvas, "Pre Game Window");
        root.SetActive(false);
        var group = root.GetComponent<CanvasGroup>()!;
        Picture(root, "Shade", Center, Vector2.Zero, new Vector2(4000f, 2400f), UiTheme.Ink.WithAlpha(0.18f));
        Title(root, "Heading", "GET READY", UiTheme.HeadingSize, Center, new Vector2(0f, 560f), new Vector2(900f, 110f));

        var pivot = Rect(root, "Timer Text Pivot", Center, new Vector2(0f, 170f), new Vector2(600f, 520f));
        var timer = Title(pivot.SceneObject, "Timer Text", "3", UiTheme.CountSize, Center, Vector2.Zero, new Vector2(600f, 520f));
        var pivotOne = Rect(root, "Timer Text Pivot One", Center, new Vector2(0f, 170f), new Vector2(600f, 520f));
        Title(pivotOne.SceneObject, "One", "1", UiTheme.CountSize, Center, Vector2.Zero, new Vector2(600f, 520f)).Color = UiTheme.Sun;
        pivotOne.SceneObject.SetActive(false);

        var pathArea = Rect(root, "Hand Path", Bottom, new Vector2(0f, 560f), new Vector2(10f));
        var loop = new Vector2[]
        {
            new(0f, 0f), new(170f, 110f), new(280f, 0f), new(170f, -110f), new(0f, 0f),
            new(-170f, 110f), new(-280f, 0f), new(-170f, -110f), new(0f, 0f),
        };
        var points = new RectTransform[loop.Length];
        for (var i = 0; i < loop.Length; i++) points[i] = Rect(pathArea.SceneObject, $"Point {i}", Center, loop[i], new Vector2(1f));
        var trail = Picture(pathArea.SceneObject, "Loop Hint", Center, Vector2.Zero, new Vector2(640f, 300f), UiTheme.Light.WithAlpha(0.18f), Sprite.Ring);
        trail.RectTransform.Pivot = Center;
        var hand = Hand(pathArea.SceneObject, "Hand", Center, Vector2.Zero, 170f);
        Hint(root, "Steer Hint", "Drag to steer  •  WASD, arrows or stick", new Vector2(0f, 300f));

        return root.AddComponent<PreGameWindow>(w =>
        {
            w.TimerText = timer;
            w.TimerTextPivot = pivot;
            w.TimerTextPivotOne = pivotOne;
            w.HandTransform = hand;
            w.HandPathPoints = points;
            w.FadeAwayCanvas = group;
        });
    }
}
