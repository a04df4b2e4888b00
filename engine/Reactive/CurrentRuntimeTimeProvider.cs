/*
 * Forwards clock reads and timer creation to the game time of whichever runtime is current at the
 * moment of the call; nothing is cached, so one process-wide instance can serve several runtimes.
 */
namespace Ripsaw.Engine.Reactive;

/// <summary>R3's default time provider: the game time of the calling thread's runtime.</summary>
internal sealed class CurrentRuntimeTimeProvider : TimeProvider
{
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Runtime.Current.GameTime.GetTimestamp();

    public override DateTimeOffset GetUtcNow() => Runtime.Current.GameTime.GetUtcNow();

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>
    /// The timer stays with the runtime that was current here, even if it is later changed from
    /// another thread.
    /// </summary>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        Runtime.Current.GameTime.CreateTimer(callback, state, dueTime, period);
}
