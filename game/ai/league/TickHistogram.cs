using System.Diagnostics;

namespace Ai.League;

/// <summary>
/// Stopwatch tick counts kept as a histogram of fixed size, so a league of any length holds the same memory:
/// buckets 1 % wide (quantiles read within 1 %), the largest value kept exactly.
/// </summary>
public sealed class TickHistogram
{
    private const double Step = 1.01;
    private static readonly double LogStep = Math.Log(Step);
    private readonly long[] _buckets;

    public TickHistogram(long maxTicks)
    {
        _buckets = new long[BucketOf(maxTicks) + 2];
    }

    public long Count { get; private set; }
    public long MaxTicks { get; private set; }

    public void Add(long ticks)
    {
        ticks = Math.Max(0, ticks);
        _buckets[Math.Min(BucketOf(ticks), _buckets.Length - 1)]++;
        Count++;
        MaxTicks = Math.Max(MaxTicks, ticks);
    }

    /// <summary>The value below which a share <paramref name="q"/> of the counts lie, in milliseconds.</summary>
    public double QuantileMs(double q)
    {
        if (Count == 0) return 0;
        var rank = (long)(q * Count);
        long seen = 0;
        for (var b = 0; b < _buckets.Length; b++)
        {
            seen += _buckets[b];
            if (seen > rank) return Math.Min(LowerEdge(b), MaxTicks) * 1000.0 / Stopwatch.Frequency;
        }
        return MaxMs;
    }

    public double MaxMs => MaxTicks * 1000.0 / Stopwatch.Frequency;

    private static int BucketOf(long ticks) => ticks <= 0 ? 0 : 1 + (int)(Math.Log(ticks) / LogStep);

    private static double LowerEdge(int bucket) => bucket == 0 ? 0 : Math.Pow(Step, bucket - 1);
}
