/*
 * Holds one callback's due time and period in the provider's ticks; it has no clock of its own and
 * fires only when the provider's Advance finds it due. Change puts it in the provider's list, and
 * unscheduling only flags it there, so the list is not altered while Advance walks it.
 */
namespace Ripsaw.Engine.Reactive;

/// <summary>One timer of a <see cref="SteppedTimeProvider"/>.</summary>
internal sealed class SteppedTimer : ITimer
{
    private readonly SteppedTimeProvider _provider;
    private readonly TimerCallback _callback;
    private readonly object? _state;
    private bool _disposed;

    public SteppedTimer(SteppedTimeProvider provider, TimerCallback callback, object? state)
    {
        _provider = provider;
        _callback = callback;
        _state = state;
    }

    public bool IsScheduled { get; private set; }
    public long DueTicks { get; private set; }
    public long PeriodTicks { get; private set; }
    public bool InList { get; set; }

    public bool Change(TimeSpan dueTime, TimeSpan period)
    {
        if (_disposed) return false;
        // The infinite value is -1 ms, so it must be tested before the check for negative times.
        if (dueTime == Timeout.InfiniteTimeSpan)
        {
            Unschedule();
            return true;
        }
        if (dueTime < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(dueTime));
        DueTicks = _provider.NowTicks + dueTime.Ticks;
        // Zero means one-shot.
        PeriodTicks = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
        IsScheduled = true;
        _provider.Schedule(this);
        return true;
    }

    public void Fire(SteppedTimeProvider provider)
    {
        // The next state is set before the callback runs, so a Change or Dispose made inside it
        // stands. Stepping from the old due time avoids drift: due 100, period 30, now 170 fires
        // for 100, 130 and 160, leaving 190.
        if (PeriodTicks > 0)
        {
            DueTicks += PeriodTicks;
        }
        else
        {
            Unschedule();
        }
        try
        {
            _callback(_state);
        }
        catch (Exception e)
        {
            provider.ReportFailure(e);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        Unschedule();
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }

    private void Unschedule()
    {
        if (!IsScheduled) return;
        IsScheduled = false;
        _provider.MarkRemoval();
    }
}
