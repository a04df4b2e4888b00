namespace Ripsaw.Engine.Routines;

/// <summary>
/// What a routine yields to wait. <c>yield return null</c> waits one frame. The seconds waits hold no progress of
/// their own (the runner notes the deadline), so one instance can be kept and yielded again and again.
/// </summary>
public static class Wait
{
    /// <summary>Waits one frame (the same as yielding null).</summary>
    public static readonly object? NextFrame = null;

    public static WaitGameSeconds GameSeconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
