namespace Ripsaw.Engine.Tweens;

/// <summary>A callback after a delay; it can be restarted (also after it ran) until it is killed.</summary>
public sealed class DelayedCall : Tween
{
    internal DelayedCall(TweenRunner runner, float seconds, Action callback, object? target)
        : base(runner, seconds, target)
    {
        SetEase(Ease.Linear);
        OnComplete(callback);
    }

    /// <summary>A call made by <see cref="TweenRunner.Schedule"/>: nobody holds it, so the runner reuses it once it ended.</summary>
    internal bool IsPooled { get; init; }

    protected override void Apply(float easedT)
    {
    }
}
