/*
 * Drives one VisibilityTracker through focus loss, minimising and restoring, and checks the events
 * and the frame time that the runtime reports.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

public sealed class VisibilityTrackerTests
{
    [Fact]
    public void Focus_loss_and_minimising_report_hidden_once_and_restore_clamps_the_next_frame()
    {
        using var t = new TestRuntime();
        var seen = new List<bool>();
        t.Runtime.VisibilityChanged += seen.Add;
        var tracker = new VisibilityTracker(t.Runtime);
        t.Runtime.RunFrame(0.016f);

        tracker.Update(focused: false, minimized: false);
        // Lost focus has already hidden the game, so this must not add a second false.
        tracker.Update(focused: false, minimized: true);
        Assert.False(Screen.Of(t.Runtime).IsVisible);
        tracker.Update(focused: true, minimized: true);
        tracker.Update(focused: true, minimized: false);
        // Three seconds pass in one frame, yet RealDelta must come out as Clock.FixedStep.
        t.Runtime.RunFrame(3f);

        Assert.Equal(new[] { false, true }, seen);
        Assert.True(Screen.Of(t.Runtime).IsVisible);
        Assert.Equal(Clock.FixedStep, t.Runtime.Time.RealDelta, 5);
    }
}
