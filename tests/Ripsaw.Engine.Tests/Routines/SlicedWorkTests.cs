/*
 * Checks work that is cut into slices, one per frame, by a time budget and a cap on steps.
 * SlicedWork.Run gives a routine that the runner resumes each frame; it runs steps by index,
 * reports progress after each slice and can wrap a slice in a disposable scope.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Routines;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Routines;

public class SlicedWorkTests
{
    // Each step "costs" its own number of milliseconds on a clock the test moves by hand.
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1 }, 3.0, int.MaxValue, "3 3 1")]
    // The budget is checked between steps: a slow step ends its slice after it ran.
    [InlineData(new[] { 5, 1, 1, 9, 1 }, 3.0, int.MaxValue, "1 3 1")]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, 100.0, 2, "2 2 1")]
    [InlineData(new[] { 2 }, 1.0, int.MaxValue, "1")]
    public void Steps_run_in_order_until_the_frame_budget_is_spent_and_at_least_one_per_frame(int[] costs, double budgetMs,
        int maxPerSlice, string perFrame)
    {
        using var t = new TestRuntime();
        long now = 0;
        // At 1000 ticks per second, one tick of the hand-moved clock is one millisecond.
        var budget = new FrameBudget(budgetMs, () => now, ticksPerSecond: 1000);
        var ran = new List<int>();
        var progress = new List<float>();
        var work = SlicedWork.Run(costs.Length, i =>
        {
            ran.Add(i);
            // Only running a step moves the clock. With costs 5, 1, 1, 9, 1 and a budget of 3, the
            // first slice ends after one step; the second has spent 2 after two steps, so it takes
            // the 9 as well.
            now += costs[i];
        }, budget, progress.Add, maxPerSlice);
        t.Runtime.Routines.Start(work);

        var counts = new List<int>();
        // The limit of 20 frames ends the loop if the work gets stuck.
        while (ran.Count < costs.Length && counts.Count < 20)
        {
            var before = ran.Count;
            t.Step(1);
            counts.Add(ran.Count - before);
        }

        Assert.Equal(perFrame, string.Join(" ", counts));
        Assert.Equal(Enumerable.Range(0, costs.Length), ran);
        Assert.Equal(counts.Count, progress.Count);
        Assert.Equal(1f, progress[^1]);
        // Progress must rise strictly and end at exactly 1, with one report per slice.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First < p.Second));
    }

    [Fact]
    public void Each_slice_runs_inside_its_own_scope_and_no_work_still_reports_done()
    {
        using var t = new TestRuntime();
        var opened = 0;
        var closed = 0;
        var budget = new FrameBudget(1000.0);
        // The cap of 4 splits ten steps into 4, 4 and 2, hence three scopes. Inside a step exactly
        // one scope may be open.
        t.Runtime.Routines.Start(SlicedWork.Run(10, _ => Assert.Equal(opened, closed + 1), budget, maxPerSlice: 4,
            wrapSlice: () =>
            {
                opened++;
                return new Scope(() => closed++);
            }));
        t.Step(5);
        Assert.Equal((3, 3), (opened, closed));

        var progress = new List<float>();
        t.Runtime.Routines.Start(SlicedWork.Run(0, _ => { }, budget, progress.Add));
        t.Step(1);
        Assert.Equal(new[] { 1f }, progress);
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameBudget(0));
    }

    /// <summary>
    /// Calls back on every Dispose without a guard, so a scope closed twice would be counted twice.
    /// </summary>
    private sealed class Scope(Action onDispose) : IDisposable
    {
        public void Dispose() => onDispose();
    }
}
