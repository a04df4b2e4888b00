/*
 * Tests tweens and delayed calls by stepping a test runtime frame by frame and counting writes and
 * callbacks. Each frame lasts 0.02 s, so the frame numbers in the tests are durations divided by
 * 0.02, adjusted for the time scale where game time is used. The tests follow a tween through its
 * life: start, delay, loops, completion, kill, restart and revival, and the end of its target. The
 * later ones also check that scheduled calls are reused without allocating and without holding on
 * to old objects.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Tweens;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Tweens;

public class TweenTests
{
    // Tweens made between frames start counting at frame 1; frames are 0.02 s.
    [Theory]
    [InlineData(1f, false, 50)]
    [InlineData(0.35f, false, 143)]
    [InlineData(1f, true, 50)]
    [InlineData(0.35f, true, 50)]
    [InlineData(0f, true, 50)]
    public void Float_tween_reaches_its_end_after_its_duration_on_its_clock(float scale, bool realTime, int frames)
    {
        using var test = new TestRuntime();
        // Game time advances by 0.02 s times the scale. At 0.35 a tween of 1 s needs 1 / 0.007 =
        // 142.9, so 143 frames, while a real-time tween takes 50 at any scale, even 0.
        test.Runtime.Time.Scale = scale;
        var value = 0f;
        var completions = 0;
        test.Runtime.Tweens.FromTo(2f, 10f, 1f, v => value = v).SetEase(Ease.Linear).SetRealTime(realTime)
            .OnComplete(() => completions++);

        // Stops one frame short, so that the next single step pins the exact frame of completion.
        test.Step(frames - 1);
        Assert.True(value < 10f);
        Assert.Equal(0, completions);
        test.Step();
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        // Further frames must not run the callback again.
        test.Step(10);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens()
    {
        using var test = new TestRuntime();
        var value = 0f;
        var tween = test.Runtime.Tweens.FromTo(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        // 25 frames are 0.5 s, the middle of the tween.
        test.Step(25);
        var halfway = value;

        test.Runtime.Time.Scale = 0f;
        // Frozen is not finished: after 200 frames the value has not moved, yet the tween still
        // counts as playing.
        test.Step(200);

        Assert.Equal(halfway, value);
        Assert.Equal(0.5f, halfway, 3);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Tween_made_during_a_frame_starts_at_its_start_value()
    {
        using var test = new TestRuntime();
        var values = new List<float>();
        var starter = new SceneObject("starter").AddComponent<CallRecorder>();
        // Creates the tween from inside an Update, in frame 3, whereas the other timing tests
        // create theirs between frames.
        starter.OnCall = (r, call) =>
        {
            if (call == "Update" && r.Runtime.Time.FrameCount == 3)
            {
                r.Runtime.Tweens.FromTo(0f, 1f, 0.1f, values.Add).SetEase(Ease.Linear);
            }
        };

        test.Step(10);

        // The first write is the start value 0 and not 0.2, so a tween made mid-frame is not
        // charged for that frame. Each later frame adds 0.02 / 0.1 = 0.2, and nothing is written
        // after 1.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f }, values.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_taken_when_it_ends()
    {
        using var test = new TestRuntime();
        var value = 5f;
        var writes = 0;
        // The start comes from a getter here, which makes the moment of reading it visible.
        test.Runtime.Tweens.To(() => value, v =>
        {
            value = v;
            writes++;
        }, 0f, 0.2f).SetDelay(0.3f).SetEase(Ease.Linear);

        test.Step(10);
        value = 4f; // changed during the delay: the tween starts from here
        test.Step(4);
        // 14 frames are 0.28 s, still inside the 0.3 s delay, and the setter has not been called
        // once.
        Assert.Equal(0, writes);

        test.Step(6); // 0.4 s: halfway
        // Halfway from 4 to 0 is 2. Had the start been read when the tween was made, 5 would have
        // given 2.5.
        Assert.Equal(2f, value, 4);
        // 25 frames are 0.5 s: the delay of 0.3 plus the duration of 0.2.
        test.Step(5);
        Assert.Equal(0f, value);
    }

    /// <summary>
    /// A run of 0.2 s takes 10 frames, so three loops take 30. The callback belongs to the whole
    /// tween, not to each run.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(3, 30)]
    public void Loops_restart_from_the_start_and_complete_after_the_last(int loops, int frames)
    {
        using var test = new TestRuntime();
        var values = new List<float>();
        var completions = 0;
        var tween = test.Runtime.Tweens.FromTo(0f, 1f, 0.2f, values.Add).SetEase(Ease.Linear).SetLoops(loops)
            .OnComplete(() => completions++);

        test.Step(frames - 1);
        Assert.Equal(0, completions);
        // Goes four frames past the end, so the write count below also proves that a finished
        // tween stops writing.
        test.Step(5);

        Assert.Equal(1, completions);
        Assert.Equal(loops, tween.CompletedLoops);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(frames, values.Count); // one write per frame
        if (loops > 1) Assert.Equal(0.5f, values[14], 4); // frame 15, 0.3 s: halfway through the second run
    }

    [Fact]
    public void Infinite_loop_never_completes_and_yoyo_goes_back_and_forth()
    {
        using var test = new TestRuntime();
        var restart = 0f;
        var yoyo = 0f;
        var completions = 0;
        test.Runtime.Tweens.FromTo(0f, 1f, 0.2f, v => restart = v).SetEase(Ease.Linear).SetLoops(-1)
            .OnComplete(() => completions++);
        test.Runtime.Tweens.FromTo(0f, 1f, 0.2f, v => yoyo = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        test.Step(15); // 0.3 s: halfway through the second run

        // Halfway through the second run both modes give 0.5, so this point cannot tell them
        // apart; the next one can.
        Assert.Equal(0.5f, restart, 3);
        Assert.Equal(0.5f, yoyo, 3);
        test.Step(4); // 0.38 s
        // 0.38 s is 0.9 of the way through the second run. Restart counts up again to 0.9, while
        // yoyo runs backwards and stands at 1 - 0.9 = 0.1.
        Assert.Equal(0.9f, restart, 3);
        Assert.Equal(0.1f, yoyo, 3);
        test.Step(1000);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Kill_stops_quietly_and_kill_with_complete_jumps_to_the_end()
    {
        using var test = new TestRuntime();
        float a = 0f, b = 0f;
        int aDone = 0, bDone = 0;
        var killed = test.Runtime.Tweens.FromTo(0f, 1f, 1f, v => a = v).OnComplete(() => aDone++);
        var completed = test.Runtime.Tweens.FromTo(0f, 1f, 1f, v => b = v).OnComplete(() => bDone++);
        test.Step(10);
        var aAtKill = a;

        // A plain kill leaves the value where the last frame put it and skips the callback.
        killed.Kill();
        // With complete set, the end value is written and the callback runs, once, before the
        // tween is dropped.
        completed.Kill(complete: true);
        test.Step(100);

        Assert.Equal(aAtKill, a);
        Assert.Equal(0, aDone);
        Assert.False(killed.IsPlaying);
        Assert.True(killed.IsKilled);
        Assert.Equal(1f, b);
        Assert.Equal(1, bDone);
        // Neither tween lingers in the runner, whichever way it was killed.
        Assert.Equal(0, test.Runtime.Tweens.PlayingCount);
    }

    /// <summary>
    /// The three tweens on the saw reach it by different routes: two through its transform and one
    /// through a component. Killing by object has to find them all.
    /// </summary>
    [Fact]
    public void Kill_all_of_a_target_leaves_other_targets_running()
    {
        using var test = new TestRuntime();
        var saw = new SceneObject("saw");
        var other = new SceneObject("other");
        var sawScale = saw.Transform.TweenLocalScale(2f, 1f);
        var sawMove = saw.Transform.TweenPosition(Vector3.UnitX, 1f);
        var sawFloat = test.Runtime.Tweens.FromTo(0f, 1f, 1f, _ => { }, saw.AddComponent<CallRecorder>());
        var otherMove = other.Transform.TweenPosition(Vector3.UnitX, 1f);
        test.Step(5);

        var killed = Tween.KillAll(saw);

        // KillAll returns how many tweens it ended.
        Assert.Equal(3, killed);
        Assert.False(sawScale.IsPlaying || sawMove.IsPlaying || sawFloat.IsPlaying);
        Assert.True(otherMove.IsPlaying);
        Assert.False(test.Runtime.Tweens.IsTweening(saw));
        // The query accepts a transform as well as a scene object.
        Assert.True(test.Runtime.Tweens.IsTweening(other.Transform));
    }

    /// <summary>
    /// The narrower direction of the rule above: a transform as target does not stand for its whole
    /// object, so the tween on the component beside it goes on.
    /// </summary>
    [Fact]
    public void Kill_all_of_a_transform_kills_only_tweens_of_that_transform()
    {
        using var test = new TestRuntime();
        var obj = new SceneObject("model");
        var component = obj.AddComponent<CallRecorder>();
        var scale = obj.Transform.TweenLocalScale(2f, 1f);
        var fade = Tween.FromTo(0f, 1f, 1f, _ => { }, component);

        Assert.Equal(1, Tween.KillAll(obj.Transform));

        Assert.False(scale.IsPlaying);
        Assert.True(fade.IsPlaying);
    }

    [Fact]
    public void Restart_plays_again_from_the_start_midway_or_after_completion()
    {
        using var test = new TestRuntime();
        var value = 0f;
        var completions = 0;
        var tween = test.Runtime.Tweens.FromTo(0f, 1f, 0.2f, v => value = v).SetEase(Ease.Linear)
            .OnComplete(() => completions++);
        test.Step(5);
        Assert.Equal(0.5f, value, 4);

        tween.Restart();
        // Restart writes the start value at once, without waiting for the next frame.
        Assert.Equal(0f, value);
        // Five frames lead to 0.5 again, so no time from before the restart is carried over.
        test.Step(5);
        Assert.Equal(0.5f, value, 4);
        test.Step(10);
        Assert.Equal(1, completions);
        Assert.False(tween.IsPlaying);

        // A completed tween is usable again: it plays, ends and runs its callback a second time.
        tween.Restart();
        Assert.True(tween.IsPlaying);
        test.Step(11);
        Assert.Equal(2, completions);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Delayed_call_can_be_restarted_while_waiting_and_after_it_ran()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var calls = new List<long>();
        // 0.15 s is 7.5 frames, so the call fires in the 8th frame after a start. It runs on real
        // time, which is why the scale of 0 set next does not hold it back.
        var call = runtime.Tweens.DelayedCall(0.15f, () => calls.Add(runtime.Time.FrameCount)).SetRealTime();
        runtime.Time.Scale = 0f;

        test.Step(5);
        Assert.True(call.IsPlaying);
        call.Restart(); // still waiting: from the beginning again
        test.Step(10);
        // Restarted after frame 5, it fires at 5 + 8 = 13. Without the restart it would have fired
        // at 8.
        Assert.Equal(new long[] { 13 }, calls);
        Assert.False(call.IsPlaying);

        call.Restart();
        test.Step(10);
        // The second restart comes after frame 15, which gives 15 + 8 = 23.
        Assert.Equal(new long[] { 13, 23 }, calls);

        call.Kill();
        // A killed call ignores Restart, unlike one that has simply run; the count below stays at
        // 2.
        call.Restart();
        test.Step(10);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Restart_from_the_completion_callback_loops_by_hand()
    {
        using var test = new TestRuntime();
        var completions = 0;
        // Declared before it is assigned because the callback refers to the tween that it belongs
        // to.
        Tween? tween = null;
        tween = test.Runtime.Tweens.DelayedCall(0.1f, () =>
        {
            // Restarts from inside its own completion, so the runner must not drop the tween after
            // the callback returns. The third completion does not restart it, and the runner ends
            // up empty.
            if (++completions < 3) tween!.Restart();
        });

        test.Step(30);

        Assert.Equal(3, completions);
        Assert.Equal(0, test.Runtime.Tweens.PlayingCount);
    }

    /// <summary>
    /// Says what the tween is bound to and what gets destroyed. ParentObject binds to the child but
    /// destroys its parent, so the end has to reach the child through the hierarchy.
    /// </summary>
    public enum TargetKind
    {
        Object,
        Transform,
        Component,
        ParentObject,
    }

    [Theory]
    [InlineData(TargetKind.Object)]
    [InlineData(TargetKind.Transform)]
    [InlineData(TargetKind.Component)]
    [InlineData(TargetKind.ParentObject)]
    public void Tween_of_a_destroyed_target_ends_quietly(TargetKind kind)
    {
        using var test = new TestRuntime();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("item", parent.Transform);
        var component = obj.AddComponent<CallRecorder>();
        // Object and ParentObject both fall to the last arm; they differ only in what is destroyed
        // below.
        object target = kind switch
        {
            TargetKind.Transform => obj.Transform,
            TargetKind.Component => component,
            _ => obj,
        };
        var writes = 0;
        var completions = 0;
        var tween = test.Runtime.Tweens.FromTo(0f, 1f, 0.5f, _ => writes++, target).OnComplete(() => completions++);
        var move = obj.Transform.TweenPosition(new Vector3(0, -3, 0), 0.5f).OnComplete(() => completions++);
        test.Step(5);

        (kind == TargetKind.ParentObject ? parent : obj).Destroy();
        test.Step();
        // Counted after one more frame, so a write during the frame that follows Destroy is
        // tolerated and only later ones fail.
        var writesAtDestroy = writes;
        test.Step(50);

        Assert.Equal(writesAtDestroy, writes);
        // The end of a target is not a completion, so neither callback runs.
        Assert.Equal(0, completions);
        Assert.False(tween.IsPlaying);
        Assert.False(move.IsPlaying);
        Assert.DoesNotContain(test.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Transform_tweens_move_world_and_local_position_and_scale_from_where_they_are()
    {
        using var test = new TestRuntime();
        var parent = new SceneObject("parent");
        // Away from the origin, so that the child's local and world positions differ.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(0, 2, 0);

        child.Transform.TweenLocalPosition(new Vector3(3, 0, 0), 0.2f).SetEase(Ease.Linear);
        other.Transform.TweenPosition(new Vector3(0, 6, 0), 0.2f).SetEase(Ease.Linear);
        // Only Y is scaled, which leaves the child's world X free of the parent's scale.
        parent.Transform.TweenLocalScale(new Vector3(1, 3, 1), 0.2f).SetEase(Ease.Linear);
        test.Step(5);
        Assert.Equal(2f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(4f, other.Transform.Position.Y, 4);
        Assert.Equal(2f, parent.Transform.LocalScale.Y, 4);

        test.Step(5);
        Assert.Equal(new Vector3(3, 0, 0), child.Transform.LocalPosition);
        // Parent at 10 plus local 3 gives 13 in the world. The ends are compared exactly because
        // the last write is to be the end value itself.
        Assert.Equal(new Vector3(13, 0, 0), child.Transform.Position);
        Assert.Equal(new Vector3(0, 6, 0), other.Transform.Position);
        Assert.Equal(new Vector3(1, 3, 1), parent.Transform.LocalScale);
    }

    [Fact]
    public void Colour_tween_through_a_setter_reaches_its_end()
    {
        using var test = new TestRuntime();
        var colour = new Vector4(0, 0, 0, 0.5f);
        Tween.To(() => colour, c => colour = c, new Vector4(1, 1, 1, 0), 0.35f).SetDelay(0.35f);

        // 17 frames are 0.34 s, just inside the 0.35 s delay, so the colour is still untouched.
        test.Step(17);
        Assert.Equal(new Vector4(0, 0, 0, 0.5f), colour);
        // 35 frames make 0.70 s, the delay and the duration together.
        test.Step(18);

        Assert.Equal(new Vector4(1, 1, 1, 0), colour);
    }

    [Fact]
    public void Failing_completion_callback_is_logged()
    {
        using var test = new TestRuntime();
        // This test causes an error in the log on purpose.
        test.ExpectErrors();
        test.Runtime.Tweens.DelayedCall(0.02f, () => throw new InvalidOperationException("callback broke"));
        var value = 0f;
        // Made after the failing call and still running when it throws, so reaching 1 shows that
        // one bad callback does not stop other tweens.
        test.Runtime.Tweens.FromTo(0f, 1f, 0.1f, v => value = v);

        test.Step(10);

        Assert.Equal(1f, value);
        Assert.Contains(test.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("callback broke"));
    }

    [Fact]
    public void Scheduled_calls_fire_once_on_game_time_end_with_their_target_and_are_reused_without_allocating()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var owner = new SceneObject("Owner");
        var doomed = new SceneObject("Doomed");
        var fired = new List<string>();
        // The delegates are created up front, so that the allocation check further down measures
        // only Schedule itself.
        Action first = () => fired.Add("first"), second = () => fired.Add("second"), late = () => fired.Add("late");
        runtime.Tweens.ReserveScheduled(4);
        // At half speed a frame is worth 0.01 s of game time: 0.1 s takes 10 frames and 0.3 s
        // takes 30.
        runtime.Time.Scale = 0.5f;

        runtime.Tweens.Schedule(0.1f, first, owner);
        runtime.Tweens.Schedule(0.1f, late, doomed);
        runtime.Tweens.Schedule(0.3f, second, owner);
        // Its call was due at the same time as the first one but must never fire.
        doomed.Destroy();
        test.Step(9);
        Assert.Empty(fired);
        // Two frames and not one, which leaves a frame of slack around the 10th.
        test.Step(2);
        Assert.Equal(new[] { "first" }, fired);

        // The second call is still waiting at this point. The 40 frames that follow would carry it
        // well past its 30th.
        Tween.KillAll(owner);
        test.Step(40);
        Assert.Equal(new[] { "first" }, fired);

        // The calls that ended serve again, and making them allocates nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Four calls at once match the four reserved, so this relies on the three earlier ones
        // having been handed back.
        for (var i = 0; i < 4; i++) runtime.Tweens.Schedule(0.02f, second, owner);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // 0.02 s at half speed is two frames; the third is slack.
        test.Step(3);
        Assert.Equal(new[] { "first", "second", "second", "second", "second" }, fired);
    }

    [Fact]
    public void A_scheduled_call_that_ended_lets_go_of_its_target_and_callback()
    {
        using var test = new TestRuntime();
        var (target, callback) = ScheduleOnGarbage(test.Runtime);
        test.Step(5);
        // Makes sure that an ended call really was kept for reuse. With no spare at hand, the
        // checks below could pass without testing anything.
        Assert.True(test.Runtime.Tweens.SpareCallCount > 0);

        // The second collection picks up objects that were only released by finalizers run after
        // the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(target.IsAlive, "a spare call keeps its last target alive");
        Assert.False(callback.IsAlive, "a spare call keeps its last callback alive");
    }

    // Apart, so that no local of the test keeps the target or the callback alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Target, WeakReference Callback) ScheduleOnGarbage(Runtime runtime)
    {
        // Captured so that the callback is a new delegate object. The compiler caches a lambda
        // that captures nothing, and such a delegate would never be collected.
        var held = new byte[1024];
        var target = new object();
        Action callback = () => held[0]++;
        runtime.Tweens.Schedule(0.02f, callback, target);
        // Weak references let the test ask whether the objects live on without keeping them alive
        // itself.
        return (new WeakReference(target), new WeakReference(callback));
    }

    [Fact]
    public void A_tween_made_and_stopped_at_once_waits_untouched_until_it_is_restarted()
    {
        using var test = new TestRuntime();
        var o = new SceneObject("Tuft");
        var completions = 0;
        var move = o.Transform.TweenPosition(new Vector3(0, -1, 0), 0.1f);
        move.OnComplete(() => completions++);
        // Stopped before any frame has run, so not even the start value or a first step may reach
        // the transform.
        move.Stop();

        test.Step(20);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        Assert.Equal(0, completions);
        // Stopping is neither playing nor completing: the callback has not run, but the tween can
        // still be used.
        Assert.False(move.IsPlaying);

        // Gives a new end and plays the tween, which keeps the callback set before it was stopped.
        move.RestartTo(new Vector3(0, -2, 0));
        test.Step(20);
        Assert.Equal(new Vector3(0, -2, 0), o.Transform.Position);
        Assert.Equal(1, completions);
    }

    // A killed tween plays again only once the runner has let go of it: then from its start, with its ease and its
    // callback, after the tweens made before it, as a new one made there would.
    [Fact]
    public void A_killed_tween_revives_as_a_new_one_would_once_the_runner_has_let_go_of_it()
    {
        using var test = new TestRuntime();
        var seen = new List<string>();
        var completions = 0;
        var tween = test.Runtime.Tweens.FromTo(0f, 1f, 0.1f, v => seen.Add($"revived {v:F1}")).SetEase(Ease.Linear)
            .OnComplete(() => completions++);
        test.Step(2);
        tween.Kill();
        // Refused because no frame has passed since the kill, so the runner still holds the tween.
        // The single step below is enough to release it.
        Assert.False(tween.Revive());
        test.Step();
        // Made before the revival, so it has to be updated first; the order of the entries in the
        // list shows this.
        test.Runtime.Tweens.FromTo(0f, 1f, 1f, _ => seen.Add("made before"));
        seen.Clear();

        Assert.True(tween.Revive());
        test.Step();
        // One frame of a 0.1 s tween is 0.2, counted from the start and not from where the kill
        // left it.
        Assert.Equal(["made before", "revived 0.2"], seen);
        // With the frame above this makes five, or 0.1 s: the full duration again.
        test.Step(4);
        Assert.Equal("revived 1.0", seen[^1]);
        Assert.Equal(1, completions);
        // This time the tween ended by completing and not by a kill, and Revive gives false.
        Assert.False(tween.Revive());
    }
}
