/*
 * Tests how the runtime's clock turns frames into fixed physics steps of 0.02 s. A StepCounter
 * component counts the steps and keeps the time it saw inside the last one; the tests compare that
 * with the game and real clocks after running frames.
 */
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Core;

public class ClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float LastNow;
        public float LastDelta;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            LastNow = Time.Now;
            LastDelta = Time.Delta;
        }
    }

    [Theory]
    [InlineData(1f, 100, 100)]
    [InlineData(0.35f, 100, 35)]
    [InlineData(0f, 100, 0)]
    public void Time_scale_sets_how_many_physics_steps_run(float scale, int frames, int expectedSteps)
    {
        using var t = new TestRuntime();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        // Lets the component start before counting begins, so the start-up frame does not blur the
        // count.
        t.Step(1);
        counter.Steps = 0;
        t.Runtime.Time.Scale = scale;
        var gameBefore = t.Runtime.Time.GameNow;
        var realBefore = t.Runtime.Time.RealNow;
        t.Step(frames);
        // 100 frames of 0.02 s at scale 0.35 are 0.7 s of game time, so 35 steps; one step either
        // way is allowed for rounding.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps + 1);
        Assert.Equal(frames * 0.02f * scale, t.Runtime.Time.GameNow - gameBefore, 3);
        Assert.Equal(frames * 0.02f, t.Runtime.Time.RealNow - realBefore, 3);
    }

    [Fact]
    public void Inside_a_step_now_is_the_physics_clock_and_delta_the_step()
    {
        using var t = new TestRuntime();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        // Frames of 0.05 s do not divide evenly into steps, so the physics clock and the game
        // clock drift apart within a frame.
        var host = new Ripsaw.Engine.Hosting.HeadlessHost(t.Runtime, 0.05f);
        host.RunFrames(10);
        Assert.Equal(0.02f, counter.LastDelta);
        Assert.Equal(counter.Steps * 0.02f + 0.02f, counter.LastNow, 3);
        // The physics clock may trail the game clock by up to one step, but never lead it.
        Assert.InRange(t.Runtime.Time.GameNow - counter.LastNow, 0f, 0.02f);
    }

    [Fact]
    public void A_long_frame_is_clamped_and_catch_up_is_capped()
    {
        using var t = new TestRuntime();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        t.Step(1);
        counter.Steps = 0;
        t.Runtime.RunFrame(3f);
        Assert.Equal(Clock.MaxFrameDelta, t.Runtime.Time.RealDelta);
        // However long the frame, only five steps are run to catch up.
        Assert.Equal(5, counter.Steps);
    }

    [Fact]
    public void The_first_frame_after_a_restore_is_clamped_to_one_step()
    {
        using var t = new TestRuntime();
        t.Step(1);
        t.Runtime.ReportVisibility(true);
        t.Runtime.RunFrame(0.09f);
        Assert.Equal(Clock.FixedStep, t.Runtime.Time.RealDelta);
    }
}
