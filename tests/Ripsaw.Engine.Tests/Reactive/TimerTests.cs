/*
 * Checks that R3 timers run on the engine's clocks: game time, which follows the time scale, and
 * real time, which does not. A test starts a timer on a fresh TestRuntime, steps frames of 0.02 s
 * and notes the FrameCount at which the callback ran, with -1 meaning not yet. The later tests
 * cover the thread the callbacks run on, which runtime owns a timer made without an explicit
 * clock, and timers started from inside a callback.
 */
using R3;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Reactive;

public class TimerTests
{
    // Frames of 0.02 s real time; a 1 s game-time timer needs 1 / (0.02 * scale) frames.
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.35f, 143)]
    public void Game_time_timer_follows_the_time_scale(float scale, int expectedFrame)
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        runtime.Time.Scale = scale;
        long firedOn = -1;
        Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => firedOn = runtime.Time.FrameCount);

        // Stops one frame short to prove the timer is not early. At scale 0.35 a frame adds 0.007
        // s, so 142 frames reach 0.994 s and the 143rd passes 1 s.
        test.Step(expectedFrame - 1);
        Assert.Equal(-1, firedOn);
        test.Step();
        Assert.Equal(expectedFrame, firedOn);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_timers_but_not_real_time_ones()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var gameFired = false;
        long realFiredOn = -1;
        Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => gameFired = true);
        Observable.Timer(TimeSpan.FromSeconds(0.5), runtime.RealTime).Subscribe(_ => realFiredOn = runtime.Time.FrameCount);
        // Set after both timers are made, so the freeze must also hold for a timer already
        // waiting.
        runtime.Time.Scale = 0f;

        test.Step(500);
        Assert.False(gameFired);
        // 0.5 s of real time is 25 frames of 0.02 s.
        Assert.Equal(25, realFiredOn);
        Assert.Equal(0.0, runtime.GameTime.NowSeconds);

        runtime.Time.Scale = 1f;
        // The frozen frames used up none of the wait, so the game timer still needs its full 25
        // frames at normal speed.
        test.Step(25);
        Assert.True(gameFired);
    }

    [Fact]
    public void Real_time_timer_ignores_slow_motion()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        runtime.Time.Scale = 0.35f;
        long gameOn = -1, realOn = -1;
        Observable.Timer(TimeSpan.FromSeconds(1), runtime.GameTime).Subscribe(_ => gameOn = runtime.Time.FrameCount);
        Observable.Timer(TimeSpan.FromSeconds(1), runtime.RealTime).Subscribe(_ => realOn = runtime.Time.FrameCount);

        test.Step(200);

        Assert.Equal(50, realOn);
        Assert.Equal(143, gameOn);
    }

    [Fact]
    public void Repeating_timer_ticks_at_once_then_every_period()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var ticksOn = new List<long>();
        Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(0.5)).Take(4).Subscribe(_ => ticksOn.Add(runtime.Time.FrameCount));

        test.Step(200);

        // Periods count from the start of the timer and not from its first tick, so the second
        // tick is on frame 25 rather than 26. Take(4) ends the sequence, otherwise the 200 frames
        // would bring more ticks.
        Assert.Equal(new long[] { 1, 25, 50, 75 }, ticksOn);
    }

    [Fact]
    public void Timers_fire_on_the_game_thread_inside_the_frame()
    {
        using var test = new TestRuntime();
        var gameThread = Environment.CurrentManagedThreadId;
        var firedThread = -1;
        var insideFrame = false;
        Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ =>
        {
            firedThread = Environment.CurrentManagedThreadId;
            // 0.1 s is due on frame 5, and FrameCount must already read 5 while the callback runs.
            insideFrame = test.Runtime.Time.FrameCount == 5;
        });

        test.Step(5);

        Assert.Equal(gameThread, firedThread);
        Assert.True(insideFrame);
    }

    [Fact]
    public void Default_timer_belongs_to_the_runtime_that_was_current_when_it_was_made()
    {
        using var first = new TestRuntime();
        var firstFired = false;
        Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => firstFired = true);
        // Making the second runtime changes which one new default timers attach to; the timer
        // above must stay with the first.
        using var second = new TestRuntime();
        var secondFired = false;
        Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => secondFired = true);

        second.Step(10);
        Assert.True(secondFired);
        Assert.False(firstFired);

        // The first runtime can still be stepped while the second exists, and only this moves its
        // timer on.
        first.Step(10);
        Assert.True(firstFired);
    }

    [Fact]
    public void Runtimes_on_parallel_threads_keep_their_timers_apart()
    {
        var counts = new int[4];
        Parallel.For(0, counts.Length, i =>
        {
            // Made inside the loop body, so the runtime, its timer and its steps stay on the
            // thread running this iteration.
            using var test = new TestRuntime();
            var fired = 0;
            Observable.Interval(TimeSpan.FromSeconds(0.1)).Subscribe(_ => fired++);
            // Five frames make one interval, so iteration i must count i + 1 ticks; a tick leaking
            // from another runtime would change that number.
            test.Step(5 * (i + 1));
            counts[i] = fired;
        });

        Assert.Equal(new[] { 1, 2, 3, 4 }, counts);
    }

    [Fact]
    public void Timer_made_inside_a_timer_callback_that_is_already_due_fires_in_the_same_frame()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        long innerOn = -1;
        Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ =>
            Observable.Timer(TimeSpan.Zero).Subscribe(_ => innerOn = runtime.Time.FrameCount));

        test.Step(10);

        // Frame 6 here would mean that timers added during a callback wait for the next pass.
        Assert.Equal(5, innerOn);
    }
}
