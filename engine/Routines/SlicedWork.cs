using System.Collections;

namespace Ripsaw.Engine.Routines;

/// <summary>
/// Big work cut into frames by time: a routine that runs steps until the frame's budget is spent (always at least
/// one, so it gets on however slow a step is), reports its progress, and waits for the next frame.
/// </summary>
public static class SlicedWork
{
    /// <summary>
    /// Runs <paramref name="step"/> for 0 .. <paramref name="count"/>−1 in order. After each slice (and once at the
    /// end) <paramref name="progress"/> gets the share done (0..1]. <paramref name="maxPerSlice"/> caps a slice by
    /// count as well; <paramref name="wrapSlice"/> opens a scope around each slice (such as <see cref="Runtime.Batch"/>,
    /// so the slice's copies are created together).
    /// </summary>
    public static IEnumerator Run(int count, Action<int> step, FrameBudget budget, Action<float>? progress = null,
        int maxPerSlice = int.MaxValue, Func<IDisposable>? wrapSlice = null)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentNullException.ThrowIfNull(budget);
        var done = 0;
        while (done < count)
        {
            budget.Begin();
            var inSlice = 0;
            var scope = wrapSlice?.Invoke();
            try
            {
                do
                {
                    step(done++);
                    inSlice++;
                } while (done < count && inSlice < maxPerSlice && !budget.IsSpent);
            }
            finally
            {
                scope?.Dispose();
            }
            progress?.Invoke((float)done / count);
            if (done < count) yield return Wait.NextFrame;
        }
        if (count <= 0) progress?.Invoke(1f);
    }
}
