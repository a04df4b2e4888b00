/*
 * Tests what FrameProfiler charges to a frame. Slots are named first, BeginFrame opens a frame,
 * and Lap adds the time since a given moment to a slot; the figures are then read by name. Real
 * sleeps are used, so the checks set lower bounds instead of exact times.
 */
using Ripsaw.Engine;

namespace Ripsaw.Engine.Tests.Core;

public class FrameProfilerTests
{
    [Fact]
    public void Time_spent_in_a_wait_slot_is_left_out_of_the_frame_but_kept_in_the_paced_frame()
    {
        var profiler = new FrameProfiler { Recording = true };
        var work = profiler.Slot("draw");
        var wait = profiler.WaitSlot("frame cap wait");

        // After three empty frames (the report skips them), frame 4 idles 25 ms for the cap and frame 5 works 25 ms.
        for (var i = 0; i < 4; i++) profiler.BeginFrame();
        var t = FrameProfiler.Now();
        Thread.Sleep(25);
        profiler.Lap(wait, t);
        profiler.BeginFrame();
        t = FrameProfiler.Now();
        Thread.Sleep(25);
        profiler.Lap(work, t);
        var report = profiler.Report();

        // Only frame 5 is over budget: the 25 ms of frame 4 went into the wait slot and do not
        // count as work.
        Assert.Equal(1, profiler.FramesOver(FrameProfiler.FrameBudgetMs));
        var (slowest, at) = profiler.SlowestFrame();
        Assert.Equal(5, at);
        Assert.True(slowest >= 25, $"slowest {slowest} ms");
        var (_, _, pacedMax) = profiler.Figures("paced frame");
        Assert.True(pacedMax >= 25, $"paced {pacedMax} ms");
        var (_, _, workMax) = profiler.Figures("work");
        Assert.True(workMax >= 25 && workMax <= slowest + 0.001, $"work {workMax} ms");
        Assert.Contains("phase paced frame: ", report);
        Assert.Contains("at frame 5, draw ", report);
        Assert.Contains("profile frames_over_16.7ms_after_3: 1", report);
    }

    [Fact]
    public void Allocation_counting_switched_on_inside_a_frame_counts_from_there_not_what_came_before()
    {
        var profiler = new FrameProfiler { Recording = true };
        var early = profiler.Slot("early");
        var late = profiler.Slot("late");
        profiler.BeginFrame();
        var before = new byte[100_000];
        // Lap returns the moment it measured, which becomes the start of the next slot.
        var t = profiler.Lap(early, FrameProfiler.Now());
        // The 100,000 bytes above came before this switch. They must not show up in either slot,
        // which the upper bound of 20,000 on the late one checks.
        profiler.CountAllocations = true;
        var counted = new byte[1_000];
        profiler.Lap(late, t);
        // Keeps both arrays in use, so that their allocations cannot be optimized away.
        GC.KeepAlive(before);
        GC.KeepAlive(counted);

        Assert.Equal(0, profiler.AllocatedBytes("early"));
        Assert.InRange(profiler.AllocatedBytes("late"), 1_000, 20_000);
    }
}
