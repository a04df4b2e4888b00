/*
 * Fixes the timing and lifetime rules of routines, which are iterators that the runner resumes
 * once per frame. Tests start a routine, step the runtime by whole frames and compare the frame
 * numbers or log lines the routine left behind. Started between frames, a routine takes its first
 * step in the next frame's pass; what it yields decides when it goes on. A routine given an owner
 * component ends when that owner is switched off or destroyed, whereas one without an owner runs
 * until it finishes, fails or is stopped.
 */
using System.Collections;
using Ripsaw.Engine;
using Ripsaw.Engine.Routines;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Routines;

public class RoutineRunnerTests
{
    /// <summary>
    /// Writes down the frame of each step, so the list shows both how often and when the routine
    /// ran. It needs one more resume after the last entry before it counts as finished.
    /// </summary>
    private static IEnumerator Record(List<long> steps, Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++)
        {
            steps.Add(runtime.Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void Yielding_null_resumes_once_per_frame_and_the_first_step_is_at_the_next_pass()
    {
        using var test = new TestRuntime();
        var steps = new List<long>();
        var routine = test.Runtime.Routines.Start(Record(steps, test.Runtime, 3));

        // Six frames leave room beyond the three steps, so a routine that ran on too long would
        // show up in the list.
        test.Step(6);

        Assert.Equal(new long[] { 1, 2, 3 }, steps);
        Assert.False(routine.IsRunning);
        // Running to the end is not the same as being stopped: WasStopped stays false.
        Assert.False(routine.WasStopped);
    }

    [Fact]
    public void Routine_started_by_a_component_update_takes_its_first_step_in_the_same_frame()
    {
        using var test = new TestRuntime();
        var steps = new List<long>();
        var recorder = new SceneObject("starter").AddComponent<CallRecorder>();
        recorder.OnCall = (r, call) =>
        {
            // The pass for routines comes after the component updates of a frame, so a start in
            // frame 2's Update is picked up in frame 2 itself.
            if (call == "Update" && r.Runtime.Time.FrameCount == 2) r.Runtime.Routines.Start(Record(steps, r.Runtime, 2), r);
        };

        test.Step(5);

        Assert.Equal(new long[] { 2, 3 }, steps);
    }

    [Fact]
    public void Routine_started_by_a_routine_waits_for_the_next_frame()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var steps = new List<long>();
        runtime.Routines.Start(Outer());

        test.Step(5);

        // Outer starts it in frame 2's pass; it begins at frame 3's.
        Assert.Equal(new long[] { 3, 4 }, steps);

        IEnumerator Outer()
        {
            yield return null;
            runtime.Routines.Start(Record(steps, runtime, 2));
        }
    }

    /// <summary>
    /// Takes the wait as an object because a routine may yield different kinds of things; the
    /// callback gets the frame in which the wait ended.
    /// </summary>
    private static IEnumerator WaitThenMark(object wait, Runtime runtime, Action<long> done)
    {
        yield return wait;
        done(runtime.Time.FrameCount);
    }

    // Started before frame 1; the wait begins in frame 1's pass, at game time 0.02 s × scale.
    [Theory]
    [InlineData(1f, false, 51)]
    [InlineData(0.35f, false, 144)]
    [InlineData(0f, false, -1)]
    [InlineData(1f, true, 51)]
    [InlineData(0.35f, true, 51)]
    [InlineData(0f, true, 51)]
    public void Seconds_waits_follow_their_clock(float scale, bool realTime, long expectedFrame)
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        runtime.Time.Scale = scale;
        // Stays −1 if the wait never ends, which is the expected result for game time at scale 0.
        long doneOn = -1;
        // At scale 1 a second takes 50 frames, so a wait begun in frame 1 ends in 51. At 0.35 a
        // frame adds 0.007 s, and 1 / 0.007 = 142.9 rounds up to 143 frames, hence 144. Real
        // seconds ignore the scale and end in 51 each time.
        object wait = realTime ? Wait.RealSeconds(1f) : Wait.GameSeconds(1f);
        runtime.Routines.Start(WaitThenMark(wait, runtime, f => doneOn = f));

        test.Step(400);

        Assert.Equal(expectedFrame, doneOn);
    }

    [Fact]
    public void One_wait_object_can_be_yielded_again_and_again()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var marks = new List<long>();
        runtime.Routines.Start(Loop());

        test.Step(40);

        Assert.Equal(new long[] { 11, 21, 31 }, marks);

        IEnumerator Loop()
        {
            // The same object is yielded three times, so its countdown has to start afresh at each
            // yield. With 0.2 s being 10 frames, a start in frame 1 gives 11, 21 and 31.
            var wait = Wait.GameSeconds(0.2f);
            for (var i = 0; i < 3; i++)
            {
                yield return wait;
                marks.Add(runtime.Time.FrameCount);
            }
        }
    }

    /// <summary>
    /// The ways an owner can go away. The last one leaves it active again before the next frame, so
    /// a runner that only looked at the owner's state during its pass would miss it.
    /// </summary>
    public enum SwitchOff
    {
        ObjectOff,
        ParentOff,
        ComponentDisabled,
        ObjectDestroyed,
        ComponentDestroyed,
        ObjectOffAndOnInOneFrame,
    }

    [Theory]
    [InlineData(SwitchOff.ObjectOff)]
    [InlineData(SwitchOff.ParentOff)]
    [InlineData(SwitchOff.ComponentDisabled)]
    [InlineData(SwitchOff.ObjectDestroyed)]
    [InlineData(SwitchOff.ComponentDestroyed)]
    [InlineData(SwitchOff.ObjectOffAndOnInOneFrame)]
    public void Owned_routine_stops_for_good_when_its_owner_goes_away(SwitchOff how)
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var parent = new SceneObject("parent");
        // The owner sits on a child object, so switching off the parent makes it inactive without
        // touching its own setting.
        var obj = new SceneObject("owner", parent.Transform);
        var owner = obj.AddComponent<CallRecorder>();
        var steps = new List<long>();
        var routine = runtime.Routines.Start(Record(steps, runtime, 100), owner);
        test.Step(3);

        switch (how)
        {
            case SwitchOff.ObjectOff: obj.SetActive(false); break;
            case SwitchOff.ParentOff: parent.SetActive(false); break;
            case SwitchOff.ComponentDisabled: owner.Enabled = false; break;
            case SwitchOff.ObjectDestroyed: obj.Destroy(); break;
            case SwitchOff.ComponentDestroyed: owner.Destroy(); break;
            case SwitchOff.ObjectOffAndOnInOneFrame:
                obj.SetActive(false);
                obj.SetActive(true);
                break;
        }
        test.Step(2);
        // Everything that still exists is switched back on, to prove that a stopped routine does
        // not resume with its owner.
        if (!obj.IsDestroyed && !owner.IsDestroyed)
        {
            parent.SetActive(true);
            obj.SetActive(true);
            owner.Enabled = true;
        }
        test.Step(5);

        // Destruction takes effect later than the call, so the routine still gets its step in
        // frame 4. Switching off stops it at once, after frame 3.
        var deferredDestroy = how is SwitchOff.ObjectDestroyed or SwitchOff.ComponentDestroyed;
        Assert.Equal(deferredDestroy ? new long[] { 1, 2, 3, 4 } : new long[] { 1, 2, 3 }, steps);
        Assert.False(routine.IsRunning);
        Assert.True(routine.WasStopped);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_switches_its_owner_off_stops_quietly(bool lastStep)
    {
        using var test = new TestRuntime();
        var obj = new SceneObject("owner");
        var owner = obj.AddComponent<CallRecorder>();
        var after = 0;
        // Frame 1 runs to the first yield and frame 2 switches the owner off from inside the
        // routine. The step under way is not cut short, so the first increment still happens, but
        // the routine is never resumed for the second.
        IEnumerator Body()
        {
            yield return null;
            obj.SetActive(false);
            if (lastStep) yield break;
            after++;
            yield return null;
            after++;
        }
        var routine = test.Runtime.Routines.Start(Body(), owner);

        test.Step(4);

        Assert.Equal(0, test.Runtime.Log.Count(LogLevel.Error));
        Assert.False(routine.IsRunning);
        // Even when the body ends by itself in that same step, the routine counts as stopped,
        // because its owner went off first.
        Assert.True(routine.WasStopped);
        Assert.Equal(lastStep ? 0 : 1, after);
    }

    [Fact]
    public void Unowned_routine_runs_on_when_the_object_that_started_it_is_destroyed()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var starter = new SceneObject("window");
        var steps = new List<long>();
        // No owner is passed, so nothing ties the routine to the object and destroying it changes
        // nothing.
        runtime.Routines.Start(Record(steps, runtime, 6));
        starter.Destroy();

        test.Step(10);

        Assert.Equal(6, steps.Count);
    }

    [Fact]
    public void Owner_switched_off_at_start_gets_a_routine_that_never_runs()
    {
        using var test = new TestRuntime();
        var obj = new SceneObject("owner");
        var owner = obj.AddComponent<CallRecorder>();
        obj.SetActive(false);
        var steps = new List<long>();

        // The owner is checked at the start: the caller still gets a routine object back, but
        // switching the owner on afterwards does not bring it to life.
        var routine = test.Runtime.Routines.Start(Record(steps, test.Runtime, 3), owner);
        obj.SetActive(true);
        test.Step(4);

        Assert.Empty(steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Stop_ends_the_routine_and_stop_all_ends_those_of_an_owner()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var owner = new SceneObject("owner").AddComponent<CallRecorder>();
        var a = new List<long>();
        var b = new List<long>();
        var c = new List<long>();
        var stopped = runtime.Routines.Start(Record(a, runtime, 10));
        runtime.Routines.Start(Record(b, runtime, 10), owner);
        runtime.Routines.Start(Record(c, runtime, 10));
        test.Step(2);

        // Stop ends the one routine and StopAll those of the given owner. Both act between frames,
        // so the two lists stay at 2 entries, while the third, which has neither been stopped nor
        // owned, reaches 4.
        stopped.Stop();
        runtime.Routines.StopAll(owner);
        test.Step(2);

        Assert.Equal(2, a.Count);
        Assert.Equal(2, b.Count);
        Assert.Equal(4, c.Count);
        Assert.Equal(1, runtime.Routines.RunningCount);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_and_a_routine_can_wait_for_another()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var log = new List<string>();
        // Started first, so it goes ahead of Main in each frame's pass; the expected log depends
        // on that order.
        var other = runtime.Routines.Start(Steps("other", 4));
        runtime.Routines.Start(Main());

        test.Step(10);

        Assert.Equal(
            new[] { "other 1", "main start", "inner 1", "other 2", "inner 2", "other 3", "inner done", "other 4", "main end" },
            log);

        IEnumerator Main()
        {
            log.Add("main start");
            // A yielded iterator runs as part of this routine. It starts in the same step, so
            // "inner 1" follows "main start" in frame 1, and when it ends in frame 3 this routine
            // goes on at once.
            yield return Steps("inner", 2);
            log.Add("inner done");
            // Yielding a routine that is already running waits for its end without restarting it.
            // "other 4" is only its last entry; it ends when resumed once more, and "main end"
            // comes after that.
            yield return other;
            log.Add("main end");
        }

        IEnumerator Steps(string name, int count)
        {
            for (var i = 1; i <= count; i++)
            {
                log.Add($"{name} {i}");
                yield return null;
            }
        }
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_the_condition_holds()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        long resumedOn = -1;
        // The condition is tried in each pass and not just once, so the wait ends in frame 7, the
        // first one in which it holds.
        runtime.Routines.Start(WaitThenMark(Wait.Until(() => runtime.Time.FrameCount >= 7), runtime, f => resumedOn = f));

        test.Step(10);

        Assert.Equal(7, resumedOn);
    }

    [Fact]
    public void Failing_routine_is_logged_and_stops_while_others_go_on()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var steps = new List<long>();
        test.ExpectErrors();
        var failing = runtime.Routines.Start(Fails());
        // Needs three frames, one more than the failing routine survives, so its full count shows
        // that the exception in frame 2 did not end the pass for others.
        runtime.Routines.Start(Record(steps, runtime, 3));

        test.Step(4);

        Assert.True(failing.WasStopped);
        Assert.Equal(3, steps.Count);
        // The exception does not come out of Step; its message reaches the test only through the
        // log.
        Assert.Contains(runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("routine broke"));

        static IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }
}
