/*
 * Checks how R3 observables driven by the engine's frame providers line up with its frames: which
 * frame an event lands on, where it falls among the component calls, and what frozen time,
 * disposal or a throwing subscriber does to it. A test makes a TestRuntime, subscribes, runs
 * frames by hand with Step, then compares counters or frame numbers. CallRecorder components pass
 * the name of the running call to OnCall, which lets a test act or take notes in the middle of a
 * frame.
 */
using R3;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Reactive;

public class FrameEventTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the theory rows carry this enum and Pick turns it
    /// into a real provider once a runtime exists.
    /// </summary>
    public enum Provider
    {
        Default,
        Physics,
        Update,
        Late,
    }

    /// <summary>
    /// Default takes the discard arm, which reads R3's static default at the moment of the call.
    /// </summary>
    private static FrameProvider Pick(Runtime runtime, Provider provider) => provider switch
    {
        Provider.Physics => runtime.PhysicsFrames,
        Provider.Update => runtime.UpdateFrames,
        Provider.Late => runtime.LateFrames,
        _ => ObservableSystem.DefaultFrameProvider,
    };

    [Theory]
    [InlineData("Physics", Provider.Default)]
    [InlineData("Update", Provider.Default)]
    [InlineData("Late", Provider.Default)]
    [InlineData("Physics", Provider.Physics)]
    [InlineData("Update", Provider.Physics)]
    [InlineData("Late", Provider.Physics)]
    [InlineData("Physics", Provider.Update)]
    [InlineData("Update", Provider.Update)]
    [InlineData("Late", Provider.Update)]
    [InlineData("Physics", Provider.Late)]
    [InlineData("Update", Provider.Late)]
    [InlineData("Late", Provider.Late)]
    public void Next_frame_fires_on_the_following_frame_whichever_phase_it_was_made_in(string phase, Provider provider)
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        long subscribedOn = -1, firedOn = -1;
        var fires = 0;
        var probe = new SceneObject("probe").AddComponent<CallRecorder>();
        probe.OnCall = (_, call) =>
        {
            // Subscribes once, in the wanted phase of frame 3; a subscribedOn of 0 or more blocks
            // later calls.
            if (call != phase || subscribedOn >= 0 || runtime.Time.FrameCount < 3) return;
            subscribedOn = runtime.Time.FrameCount;
            Observable.NextFrame(Pick(runtime, provider)).Subscribe(_ =>
            {
                fires++;
                firedOn = runtime.Time.FrameCount;
            });
        };

        // Goes well past frame 4, so a second firing would show up in the fires count.
        test.Step(10);

        Assert.Equal(3, subscribedOn);
        Assert.Equal(1, fires);
        Assert.Equal(4, firedOn);
    }

    [Fact]
    public void Each_phase_runs_its_events_at_its_place_in_the_frame()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var order = new List<string>();
        var probe = new SceneObject("probe").AddComponent<CallRecorder>();
        probe.OnCall = (_, call) =>
        {
            if (call is "Physics" or "Update" or "Late") order.Add(call);
        };
        test.Step();
        // The recorder already noted the first frame's calls; dropping them leaves exactly one
        // frame to compare.
        order.Clear();
        Observable.EveryUpdate(runtime.PhysicsFrames).Subscribe(_ => order.Add("physics event"));
        Observable.EveryUpdate(runtime.UpdateFrames).Subscribe(_ => order.Add("update event"));
        Observable.EveryUpdate(runtime.LateFrames).Subscribe(_ => order.Add("late event"));

        test.Step();

        Assert.Equal(new[] { "Physics", "physics event", "Update", "update event", "Late", "late event" }, order);
    }

    [Fact]
    public void Physics_events_run_once_per_step_and_not_while_time_is_frozen()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var ticks = 0;
        Observable.EveryUpdate(runtime.PhysicsFrames).Subscribe(_ => ticks++);

        test.Step(5);
        var atNormalSpeed = ticks;
        // Frames still run at scale 0, but none of these five adds a physics tick.
        runtime.Time.Scale = 0f;
        test.Step(5);

        Assert.Equal(5, atNormalSpeed);
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void Disposed_subscription_stops_and_failing_one_is_logged_without_stopping_others()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var kept = 0;
        var stopped = 0;
        var stop = Observable.EveryUpdate().Subscribe(_ => stopped++);
        test.ExpectErrors();
        // Placed between the other two subscriptions, so kept also shows that a later subscriber
        // still runs after the throw.
        Observable.EveryUpdate().Subscribe(_ => throw new InvalidOperationException("boom"));
        Observable.EveryUpdate().Subscribe(_ => kept++);

        test.Step(2);
        stop.Dispose();
        test.Step(3);

        Assert.Equal(2, stopped);
        // Two frames before the disposal plus three after it.
        Assert.Equal(5, kept);
        Assert.True(runtime.Log.Count(LogLevel.Error) >= 1);
        Assert.Contains(runtime.Log.Entries, e => e.Message.Contains("boom"));
    }
}
