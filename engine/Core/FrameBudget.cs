using System.Diagnostics;

namespace Ripsaw.Engine;

/// <summary>
/// How much of a frame a piece of big work (building a town, tearing it down, a culling sweep) may take before it
/// waits for the next frame. <see cref="Begin"/> at the start of each frame's slice, then check
/// <see cref="IsSpent"/> between steps. The clock can be replaced (tests step it by hand).
/// </summary>
public sealed class FrameBudget
{
    /// <summary>A share of a 60 Hz frame that leaves room for the frame's own work and drawing.</summary>
    public const double DefaultMilliseconds = 6.0;

    private readonly Func<long> _clock;
    private readonly long _ticksPerMs;
    private long _start;

    public FrameBudget(double milliseconds = DefaultMilliseconds, Func<long>? clock = null, long ticksPerSecond = 0)
    {
        if (!(milliseconds > 0)) throw new ArgumentOutOfRangeException(nameof(milliseconds), "A budget must be positive.");
        Milliseconds = milliseconds;
        _clock = clock ?? Stopwatch.GetTimestamp;
        _ticksPerMs = Math.Max(1, (clock is null ? Stopwatch.Frequency : ticksPerSecond > 0 ? ticksPerSecond : 1000) / 1000);
        _start = _clock();
    }

    public double Milliseconds { get; }

    /// <summary>Time since <see cref="Begin"/>, in milliseconds.</summary>
    public double UsedMilliseconds => (double)(_clock() - _start) / _ticksPerMs;

    public bool IsSpent => UsedMilliseconds >= Milliseconds;

    public void Begin() => _start = _clock();
}
