namespace Ripsaw.Engine.Reactive;

/// <summary>
/// A <see cref="TimeProvider"/> whose clock moves only when the frame advances it (by the scaled game delta or by
/// the real delta). Its timers fire synchronously on the game thread inside <see cref="Advance"/>, never on a pool
/// thread. Time is kept in whole ticks (100 ns) so that frame deltas add up exactly (25 frames of 0.02 s are 0.5 s).
/// </summary>
public sealed class SteppedTimeProvider : TimeProvider
{
    /// <summary>Catch-up limit for a periodic timer whose period is shorter than one advance.</summary>
    private const int MaxFiresPerAdvance = 16;

    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly Runtime _runtime;
    private readonly List<SteppedTimer> _timers = new();
    private bool _hasRemovals;
    private bool _advancing;

    internal SteppedTimeProvider(Runtime runtime, string name)
    {
        _runtime = runtime;
        Name = name;
    }

    public string Name { get; }

    public long NowTicks { get; private set; }

    public double NowSeconds => NowTicks / (double)TimeSpan.TicksPerSecond;

    public TimeSpan Elapsed => new(NowTicks);

    /// <summary>Timers currently scheduled to fire.</summary>
    public int ScheduledCount
    {
        get
        {
            var n = 0;
            foreach (var t in _timers) if (t.IsScheduled) n++;
            return n;
        }
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => NowTicks;

    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(NowTicks);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new SteppedTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    /// <summary>Moves the clock on and fires every timer that came due, in the order they were created.</summary>
    public void Advance(float seconds)
    {
        if (seconds > 0f) NowTicks += ToTicks(seconds);
        if (_timers.Count == 0 || _advancing) return;
        _advancing = true;
        try
        {
            // Timers created by a callback are appended and considered in this same pass when already due.
            for (var i = 0; i < _timers.Count; i++)
            {
                var timer = _timers[i];
                var fires = 0;
                while (timer.IsScheduled && timer.DueTicks <= NowTicks && fires++ < MaxFiresPerAdvance)
                {
                    timer.Fire(this);
                }
            }
        }
        finally
        {
            _advancing = false;
        }
        if (_hasRemovals) Compact();
    }

    internal void Schedule(SteppedTimer timer)
    {
        if (timer.InList) return;
        timer.InList = true;
        _timers.Add(timer);
    }

    internal void MarkRemoval() => _hasRemovals = true;

    internal void ReportFailure(Exception e) => _runtime.Log.Error($"A {Name} timer callback failed: {e}");

    internal void Clear()
    {
        foreach (var t in _timers) t.InList = false;
        _timers.Clear();
    }

    private void Compact()
    {
        _hasRemovals = false;
        var write = 0;
        for (var read = 0; read < _timers.Count; read++)
        {
            var t = _timers[read];
            if (t.IsScheduled) _timers[write++] = t;
            else t.InList = false;
        }
        _timers.RemoveRange(write, _timers.Count - write);
    }
}
