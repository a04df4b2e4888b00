/*
 * Checks when subscriptions tied to a scene object, a component or a destroy token come to an end.
 * A test ties a subscription with AddTo or an owner helper, steps a TestRuntime, destroys or
 * switches off the owner and counts the ticks that still arrive. The expected numbers rest on one
 * rule: Destroy takes effect at the end of the next stepped frame, so that frame still ticks.
 */
using R3;
using Ripsaw.Engine;
using Ripsaw.Engine.Reactive;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Reactive;

public class LifetimeTests
{
    [Fact]
    public void Subscription_tied_to_an_object_ends_when_the_object_is_destroyed()
    {
        using var test = new TestRuntime();
        var owner = new SceneObject("owner");
        var ticks = 0;
        Observable.EveryUpdate(test.Runtime.PhysicsFrames).Subscribe(_ => ticks++).AddTo(owner);
        test.Step(3);

        owner.Destroy();
        test.Step(); // destroyed at the end of this frame
        // Three frames plus the one in which the destroy takes effect give 4; the five frames
        // after it must add nothing.
        var atDestroy = ticks;
        test.Step(5);

        Assert.Equal(4, atDestroy);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Subscription_tied_to_a_child_ends_when_its_parent_is_destroyed()
    {
        using var test = new TestRuntime();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var fired = false;
        // At 0.02 s a frame this would fire on frame 10, well inside the 20 frames stepped, so a
        // false flag means the subscription really ended with the parent.
        Observable.Timer(TimeSpan.FromSeconds(0.2)).Subscribe(_ => fired = true).AddTo(child);

        parent.Destroy();
        test.Step(20);

        Assert.False(fired);
    }

    [Fact]
    public void Subscription_tied_to_a_component_ends_when_only_that_component_is_destroyed()
    {
        using var test = new TestRuntime();
        var obj = new SceneObject("owner");
        var doomed = obj.AddComponent<CallRecorder>();
        // Both components sit on the same object, so a subscription tied to the object instead of
        // the component would fail one of the two counts.
        var survivor = obj.AddComponent<CallRecorder>();
        int doomedTicks = 0, survivorTicks = 0;
        Observable.EveryUpdate().Subscribe(_ => doomedTicks++).AddTo(doomed);
        Observable.EveryUpdate().Subscribe(_ => survivorTicks++).AddTo(survivor);
        test.Step(2);

        doomed.Destroy(); // takes effect at the end of the next frame, which still ticks
        test.Step(4);

        Assert.Equal(3, doomedTicks);
        // The survivor gets 2 + 4 ticks, the doomed one 2 + 1.
        Assert.Equal(6, survivorTicks);
    }

    [Fact]
    public void Switching_the_object_off_does_not_end_its_subscriptions()
    {
        using var test = new TestRuntime();
        var owner = new SceneObject("owner");
        var ticks = 0;
        // Five frames of 0.02 s make one interval, so ten frames tick on frames 5 and 10 although
        // the owner is inactive.
        Observable.Interval(TimeSpan.FromSeconds(0.1)).Subscribe(_ => ticks++).AddTo(owner);

        owner.SetActive(false);
        test.Step(10);

        Assert.Equal(2, ticks);
    }

    [Fact]
    public void Tying_to_a_dead_object_ends_the_subscription_at_once()
    {
        using var test = new TestRuntime();
        var owner = new SceneObject("owner");
        owner.Destroy();
        // Completes the destroy first, so that AddTo below meets an owner that is already dead and
        // not one merely waiting to die.
        test.Step();
        var ticks = 0;

        Observable.EveryUpdate().Subscribe(_ => ticks++).AddTo(owner);
        test.Step(3);

        Assert.Equal(0, ticks);
    }

    [Fact]
    public void Object_destroyed_while_switched_off_still_ends_its_subscriptions()
    {
        using var test = new TestRuntime();
        var owner = new SceneObject("owner");
        owner.SetActive(false);
        var ticks = 0;
        // Tied while the owner is already inactive, so the link must work without the owner ever
        // being active during the subscription.
        Observable.EveryUpdate(test.Runtime.LateFrames).Subscribe(_ => ticks++).AddTo(owner);
        test.Step(2);

        owner.Destroy();
        test.Step(4);

        // Two frames while switched off plus the frame of the destroy.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void Destroy_token_is_cancelled_at_destroy()
    {
        using var test = new TestRuntime();
        var owner = new SceneObject("owner");
        var token = owner.GetDestroyCancellationToken();
        var ticks = 0;
        // Nothing ties this subscription to the owner except the token: its cancellation is what
        // stops the ticks, after 2 + 1 frames.
        Observable.EveryUpdate(token).Subscribe(_ => ticks++);
        test.Step(2);
        Assert.False(token.IsCancellationRequested);

        owner.Destroy();
        test.Step(3);

        Assert.True(token.IsCancellationRequested);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void Finished_subscriptions_do_not_pile_up_on_a_long_lived_object()
    {
        using var test = new TestRuntime();
        var owner = new SceneObject("owner");
        var fired = 0;
        for (var round = 0; round < 50; round++)
        {
            // A zero timer fires on the next step, so each round's 20 subscriptions are finished
            // before the next round adds more.
            for (var i = 0; i < 20; i++) Observable.Timer(TimeSpan.Zero).Subscribe(_ => fired++).AddTo(owner);
            test.Step();
        }

        // Tying a subscription puts this component on the owner, which is why it can be looked up
        // here.
        var link = owner.GetComponent<LifetimeLink>()!;
        Assert.Equal(1000, fired);
        // The bound sits far below the 1000 made but above zero: finished entries may linger for a
        // while, they just must not grow with the total.
        Assert.True(link.SubscriptionCount < 100, $"{link.SubscriptionCount} subscriptions kept");
    }

    [Fact]
    public void Every_value_changed_reports_at_once_then_on_each_change_until_the_owner_is_destroyed()
    {
        using var test = new TestRuntime();
        var owner = new SceneObject("hud").AddComponent<CallRecorder>();
        var watched = new Counter();
        var seen = new List<int>();
        owner.ObserveEveryValueChanged(watched, w => w.Value, seen.Add);
        // The first value arrives during the call itself, before a frame has run.
        Assert.Equal(new[] { 0 }, seen);

        test.Step();
        watched.Value = 2;
        // Three frames with the same value report 2 once.
        test.Step(3);
        watched.Value = 5;
        // The value is compared once a frame, so the 5 overwritten before the next step is never
        // seen.
        watched.Value = 3;
        test.Step();
        owner.SceneObject.Destroy();
        // Lets the destroy take effect before 9 is written; the owner's last frame still ticks and
        // could otherwise report it.
        test.Step();
        watched.Value = 9;
        test.Step(2);

        Assert.Equal(new[] { 0, 2, 3 }, seen);
    }

    [Fact]
    public void Every_update_helper_ticks_each_frame_until_the_owner_is_destroyed()
    {
        using var test = new TestRuntime();
        var owner = new SceneObject("owner").AddComponent<CallRecorder>();
        var ticks = new List<long>();
        owner.OnEveryUpdate(() => ticks.Add(test.Runtime.Time.FrameCount));

        test.Step(3);
        owner.SceneObject.Destroy();
        test.Step(3);

        // Frame 4 is the one in which the destroy takes effect; frames 5 and 6 must be missing.
        Assert.Equal(new long[] { 1, 2, 3, 4 }, ticks);
    }

    [Fact]
    public void Subscription_tied_to_a_template_ends_at_once_with_a_warning()
    {
        using var test = new TestRuntime();
        var template = SceneObject.CreateTemplate("template");
        var ticks = 0;

        Observable.EveryUpdate().Subscribe(_ => ticks++).AddTo(template);
        test.Step(2);

        Assert.Equal(0, ticks);
        Assert.Equal(1, test.Runtime.Log.Count(LogLevel.Warning));
        // The refused tie must leave the template without a link component.
        Assert.Empty(template.Components);
    }

    /// <summary>
    /// A class, so the selector reads the live field through the same reference the test writes to.
    /// </summary>
    private sealed class Counter
    {
        public int Value;
    }
}
