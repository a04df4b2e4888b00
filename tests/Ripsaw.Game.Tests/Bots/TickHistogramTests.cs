/*
 * Feeds 20,000 seeded random tick counts and one outlier of five seconds into a histogram, then
 * compares its quantiles with those read from the sorted list.
 */
using System.Diagnostics;
using Ai.League;

namespace Ripsaw.Game.Tests.Bots;

public class TickHistogramTests
{
    [Fact]
    public void Quantiles_read_within_one_percent_and_the_largest_value_exactly()
    {
        var histogram = new TickHistogram(Stopwatch.Frequency);
        var random = new Random(3);
        var values = Enumerable.Range(0, 20_000).Select(_ => (long)(random.NextDouble() * random.NextDouble() * 2_000_000)).ToList();
        values.Add(5 * Stopwatch.Frequency); // past the top: counted there, still the maximum
        foreach (var v in values) histogram.Add(v);
        values.Sort();

        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        Assert.Equal(values.Count, histogram.Count);
        Assert.Equal(Ms(values[^1]), histogram.MaxMs);
        foreach (var q in new[] { 0.5, 0.9, 0.99 })
        {
            var exact = Ms(values[(int)(q * values.Count)]);
            // The bounds are lopsided: a reading may fall up to 1% under the exact value but
            // hardly above it. For 0.9 the exact value sits at index 18000 of 20,001.
            Assert.InRange(histogram.QuantileMs(q), exact * 0.99, exact * 1.0001);
        }
    }
}
