/*
 * Tests that errors logged by the runtime, including exceptions caught in callbacks, make a test
 * fail. TestRuntime reports them after a step or on Dispose unless ExpectErrors was called; a
 * runtime made by hand needs its own ErrorWatch, which reports on Dispose.
 */
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Core;

public class ErrorWatchTests
{
    private sealed class FailsInPhysicsStep : Component
    {
        protected internal override void OnPhysicsStep() => throw new InvalidOperationException("late in the step");
    }

    [Fact]
    public void A_callback_that_fails_quietly_fails_the_step_that_ran_it()
    {
        using var t = new TestRuntime();
        var broken = new SceneObject("broken");
        broken.AddComponent<FailsInPhysicsStep>();
        // This frame passes because physics runs before the component has started; OnPhysicsStep
        // is first called in the next frame.
        t.Step(1);

        var e = Assert.Throws<UnexpectedErrorException>(() => t.Step(1));
        Assert.Contains("late in the step", e.Message);
        // Each error is reported once: with the culprit gone the next steps pass.
        broken.Destroy();
        t.Step(3);
    }

    [Fact]
    public void An_error_logged_outside_a_step_fails_the_test_when_the_runtime_is_disposed()
    {
        // Not declared with using, because Dispose itself is expected to throw here. The runtime
        // must be disposed all the same.
        var t = new TestRuntime();
        t.Runtime.Log.Error("wrong setup");
        var e = Assert.Throws<UnexpectedErrorException>(t.Dispose);
        Assert.Contains("wrong setup", e.Message);
        Assert.True(t.Runtime.IsDisposed);
    }

    [Fact]
    public void Expected_errors_and_warnings_do_not_fail_the_test()
    {
        using var t = new TestRuntime();
        t.Runtime.Log.Warning("only a warning");
        t.Step(1);
        // Expected errors are still logged and counted; they only stop failing the steps.
        t.ExpectErrors();
        new SceneObject("broken").AddComponent<FailsInPhysicsStep>();
        Assert.True(t.StepUntil(() => t.Runtime.Log.Count(LogLevel.Error) >= 2, maxFrames: 10));
    }

    [Fact]
    public void A_watch_on_a_runtime_made_by_hand_reports_its_errors_at_the_end()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true });
        var watch = new ErrorWatch(runtime);
        new SceneObject("broken").AddComponent<FailsInPhysicsStep>();
        // Two frames are needed, as the first ends before the component's physics callback is
        // called.
        runtime.RunFrame(0.02f);
        runtime.RunFrame(0.02f);
        Assert.Throws<UnexpectedErrorException>(watch.Dispose);
    }
}
