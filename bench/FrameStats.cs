/*
 * Runs a frame action repeatedly on the calling thread, storing one elapsed time and one
 * allocation count per frame, then sorts both arrays and reads the median and p99 by index. The
 * overload with a runtime turns its profiler on around the same measurement and prints the phase
 * report afterwards. The frame count must be at least 1, because the prints index the arrays.
 */
using System.Diagnostics;
using System.Globalization;
using Ripsaw.Engine;

namespace Ripsaw.Bench;

/// <summary>Times a frame action over many frames and prints its median, p99 and allocation per frame.</summary>
public static class FrameStats
{
    /// <summary>As <see cref="MeasureAndPrint(string, int, Action)"/>, then the runtime's breakdown by phase.</summary>
    public static void MeasureAndPrint(string prefix, int frames, Runtime runtime, Action frame)
    {
        var profiler = runtime.Profiler;
        var was = profiler.Recording;
        // Comes before the measurement, so anything it allocates stays out of the counts.
        profiler.Reserve(frames + 1);
        profiler.Recording = true;
        MeasureAndPrint(prefix, frames, frame);
        profiler.Recording = was;
        PrintProfile(prefix, profiler);
    }

    /// <summary>Each line of the profile report, prefixed.</summary>
    public static void PrintProfile(string prefix, FrameProfiler profiler)
    {
        foreach (var line in profiler.Report().Split('\n', StringSplitOptions.RemoveEmptyEntries)) Console.WriteLine(prefix + line);
    }

    public static void MeasureAndPrint(string prefix, int frames, Action frame)
    {
        var times = new double[frames];
        var allocations = new long[frames];
        // Read after both arrays exist, so they are not charged to the frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMicroseconds;
            allocations[i] = GC.GetAllocatedBytesForCurrentThread() - start;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Array.Sort(allocations);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"{prefix}frame_median_us: {times[frames / 2]:F1}"));
        // The cast truncates: 2000 frames give index 1980, with 19 sorted times after it.
        Console.WriteLine(string.Create(inv, $"{prefix}frame_p99_us: {times[(int)(frames * 0.99)]:F1}"));
        Console.WriteLine(string.Create(inv, $"{prefix}alloc_bytes_per_frame: {(double)allocated / frames:F1}"));
        Console.WriteLine(string.Create(inv, $"{prefix}alloc_bytes_median_frame: {allocations[frames / 2]}"));
        Console.WriteLine(string.Create(inv, $"{prefix}alloc_bytes_p99_frame: {allocations[(int)(frames * 0.99)]}"));
    }
}
