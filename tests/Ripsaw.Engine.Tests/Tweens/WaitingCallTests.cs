/*
 * Checks the calls made by Schedule against DelayedCall twins, and how they end when killed or
 * when their target is destroyed. The tests keep the scheduled delegate in a variable, because
 * FindPlaying looks a waiting call up by its target and that same delegate. Callbacks write to a
 * list, usually with the frame number, and the assertions compare those lists after stepping the
 * TestRuntime.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Tweens;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Tweens;

/// <summary>
/// Scheduled calls wait without being updated one by one. Each is checked against a twin: a delayed call on the same
/// target and duration, which the runner updates every frame as any tween.
/// </summary>
public class WaitingCallTests
{
    private static readonly float[] Durations = { 0.02f, 0.05f, 0.1f, 1f / 3f, 0.5f, 1f };
    private static readonly float[] Scales = { 1f, 0.5f, 0.25f, 0f, 0.7f, 1f, 0.33f };

    [Fact]
    public void Scheduled_calls_fire_in_the_frame_and_order_of_their_twins_through_changing_time_scales()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        runtime.Tweens.ReserveScheduled(64);
        var fired = new List<(long Frame, string Name)>();
        var owner = new SceneObject("Owner");
        var pairs = new List<(Action Scheduled, DelayedCall Twin)>();
        var made = 0;
        void Make()
        {
            // The local copy gives both callbacks of a pair a fixed number; capturing made itself
            // would have them report its latest value.
            var k = made++;
            var seconds = Durations[k % Durations.Length];
            Action scheduled = () => fired.Add((runtime.Time.FrameCount, "S" + k));
            runtime.Tweens.Schedule(seconds, scheduled, owner);
            // The twin starts right after its scheduled call, in the same frame and phase, so both
            // should see identical time and keep the same order among their own kind.
            pairs.Add((scheduled, runtime.Tweens.DelayedCall(seconds, () => fired.Add((runtime.Time.FrameCount, "D" + k)), owner)));
        }
        // Calls made before the tweens' update of a frame and after it, and from a call's own callback.
        var maker = owner.AddComponent<CallRecorder>();
        // Frames up to 60 give about 35 pairs: some 20 from Update on multiples of 3 and 15 from
        // Late on 1, 5, 9 and so on. Stopping there leaves enough scaled time in the 200 frames
        // for the 1 s calls to end.
        maker.OnCall = (_, call) =>
        {
            var frame = runtime.Time.FrameCount;
            if (frame > 60) return;
            if (call == "Update" && frame % 3 == 0) Make();
            if (call == "Late" && frame % 4 == 1) Make();
        };
        runtime.Tweens.Schedule(0.1f, () => Make(), owner);

        for (var frame = 0; frame < 200; frame++)
        {
            // A scale holds for nine frames, and the seven repeat every 63. Loop frames 27 to 35,
            // for instance, run at 0, so waiting calls must stand still there.
            runtime.Time.Scale = Scales[frame / 9 % Scales.Length];
            test.Step();
            foreach (var (scheduled, twin) in pairs)
            {
                // Compared exactly, without tolerance. The check is limited to playing twins
                // because FindPlaying's result is used without a null test: a scheduled call that
                // ended before its twin would fail here.
                if (twin.IsPlaying) Assert.Equal(twin.Elapsed, runtime.Tweens.FindPlaying(owner, scheduled)!.Elapsed);
            }
        }

        Assert.True(made > 30);
        // Dropping the leading letter turns both "S7" and "D7" into "7", so the two lists can be
        // compared directly for frame, number and order.
        var firedScheduled = fired.Where(f => f.Name[0] == 'S').Select(f => (f.Frame, f.Name[1..])).ToList();
        var twins = fired.Where(f => f.Name[0] == 'D').Select(f => (f.Frame, f.Name[1..])).ToList();
        Assert.Equal(made, firedScheduled.Count);
        Assert.Equal(twins, firedScheduled);
    }

    [Fact]
    public void A_waiting_call_whose_target_goes_or_that_is_killed_ends_quietly_by_the_next_update()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        runtime.Tweens.ReserveScheduled(8);
        var fired = new List<string>();
        var doomed = new SceneObject("Doomed");
        var part = doomed.AddComponent<CallRecorder>();
        var other = new SceneObject("Other");
        Action onDoomed = () => fired.Add("doomed"), onPart = () => fired.Add("part"), onKilled = () => fired.Add("killed");
        Action onLast = () => fired.Add("last");
        runtime.Tweens.Schedule(0.5f, onDoomed, doomed);
        runtime.Tweens.Schedule(0.5f, onPart, part);
        runtime.Tweens.Schedule(0.5f, onKilled, other);
        runtime.Tweens.Schedule(0.6f, onLast, other);
        test.Step(5);
        // Counted after all four calls are made, so that only calls handed back can raise it.
        var spares = runtime.Tweens.SpareCallCount;

        doomed.Destroy();
        runtime.Tweens.FindPlaying(other, onKilled)!.Kill();
        test.Step(2);

        Assert.Null(runtime.Tweens.FindPlaying(doomed, onDoomed));
        Assert.Null(runtime.Tweens.FindPlaying(part, onPart));
        Assert.False(runtime.Tweens.IsTweening(doomed));
        // The three that come back are the call on the object, the one on its component and the
        // killed one. The call on the other object keeps playing.
        Assert.Equal(spares + 3, runtime.Tweens.SpareCallCount);
        Assert.Equal(1, runtime.Tweens.PlayingCount);
        // Forty more steps are 0.8 s, past both the 0.5 s and 0.6 s ends, so a call that had only
        // been hidden would fire here.
        test.Step(40);
        Assert.Equal(new[] { "last" }, fired);
    }

    [Fact]
    public void A_waiting_call_reads_its_twins_elapsed_time_and_a_put_back_time_moves_its_end()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        runtime.Tweens.ReserveScheduled(8);
        var owner = new SceneObject("Owner");
        var fired = new List<(long, string)>();
        Action onScheduled = () => fired.Add((runtime.Time.FrameCount, "S")), onTwin = () => fired.Add((runtime.Time.FrameCount, "D"));
        runtime.Time.Scale = 0.3f;
        runtime.Tweens.Schedule(1f, onScheduled, owner);
        var twin = runtime.Tweens.DelayedCall(1f, onTwin, owner);
        test.Step(17);

        var waiting = runtime.Tweens.FindPlaying(owner, onScheduled)!;
        Assert.Equal(twin.Elapsed, waiting.Elapsed);
        // Rules out two clocks that agree only because neither moved: 17 steps of 0.02 s at scale
        // 0.3 give about 0.1 s.
        Assert.True(waiting.Elapsed > 0.05);
        waiting.RestoreElapsed(0.9);
        twin.RestoreElapsed(0.9);
        runtime.Time.Scale = 1f;
        // From 0.9 of 1 s, 0.1 s is left, which is five steps at full scale. Four steps reach 0.98
        // and fire nothing; two more reach 1.02, with a step to spare for rounding.
        test.Step(4);
        Assert.Empty(fired);
        test.Step(2);

        Assert.Equal(2, fired.Count);
        Assert.Equal(fired[0].Item1, fired[1].Item1);
    }
}
