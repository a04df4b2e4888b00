/*
 * Checks the runtime's object pool: Take hands out a live copy of a template, Give switches it off
 * and keeps it for the next Take, and GiveAfter does the same after a delay in game time. Each
 * test has its own TestRuntime, whose Step moves that time on. The tests follow instances by
 * reference to tell a reused one from a new copy, and read FreeCount and PendingReturnCount to see
 * what the pool still holds. They also cover instances that are destroyed, parented elsewhere or
 * left over from another scene.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Pooling;

public class ObjectPoolTests
{
    /// <summary>
    /// The recorder logs the calls its copy receives under the tag, and the child gives the
    /// template a hierarchy, so that tests can see whether a copy brings both along.
    /// </summary>
    private static SceneObject SparksTemplate()
    {
        var template = SceneObject.CreateTemplate("Sparks");
        template.AddComponent<CallRecorder>(r => r.Tag = "sparks");
        new SceneObject("Glow", template.Transform);
        return template;
    }

    [Fact]
    public void Given_back_instance_is_reused_live_placed_and_switched_on()
    {
        using var test = new TestRuntime();
        var pool = test.Runtime.Pool;
        var template = SparksTemplate();
        var first = pool.Take(template, new Vector3(1, 2, 3), Quaternion.Identity);
        test.Step();

        pool.Give(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, pool.FreeCount);
        var rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        var again = pool.Take(template, new Vector3(7, 0, -2), rotation);

        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(7, 0, -2), again.Transform.Position);
        // Two equal unit quaternions have a dot product of 1, so this accepts the small rounding
        // of a rotation that exact equality would reject.
        Assert.True(Quaternion.Dot(rotation, again.Transform.Rotation) > 0.9999f);
        Assert.Equal(0, pool.FreeCount);
        var recorder = again.GetComponent<CallRecorder>()!;
        // Create and Start appear once: reuse only disables and enables the instance. A component
        // that has to reset itself for each use must therefore do it on enable. The calls that
        // come with the steps are filtered out, as their number is of no interest here.
        Assert.Equal(new[] { "sparks.Create", "sparks.Enable", "sparks.Start", "sparks.Disable", "sparks.Enable" },
            recorder.CallLog.Where(c => !c.EndsWith("Update") && !c.EndsWith("Late") && !c.EndsWith("Physics")));
    }

    [Fact]
    public void Delayed_returns_happen_on_game_time_and_stop_while_time_is_frozen()
    {
        using var test = new TestRuntime();
        var pool = test.Runtime.Pool;
        var spark = pool.Take(SparksTemplate(), Vector3.Zero, Quaternion.Identity);
        pool.GiveAfter(spark, 0.5f);
        // With the scale at 0, fifty steps add nothing to game time, so the whole delay of 0.5 is
        // still ahead when the scale returns to 1.
        test.Runtime.Time.Scale = 0f;
        test.Step(50);
        Assert.True(spark.ActiveSelf);
        test.Runtime.Time.Scale = 1f;
        // The two checks close in on the delay: 24 steps do not yet use it up, and 26 do.
        test.Step(24);
        Assert.True(spark.ActiveSelf);
        test.Step(2);
        Assert.False(spark.ActiveSelf);
        Assert.Equal(1, pool.FreeCount);
        Assert.Equal(0, pool.PendingReturnCount);
    }

    [Fact]
    public void Delayed_return_of_an_instance_given_back_sooner_does_not_switch_off_its_next_use()
    {
        using var test = new TestRuntime();
        var pool = test.Runtime.Pool;
        var template = SparksTemplate();
        var spark = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        pool.GiveAfter(spark, 0.5f);
        test.Step(5);
        pool.Give(spark);
        var again = pool.Take(template, Vector3.One, Quaternion.Identity);
        Assert.Same(spark, again);

        // Runs well past the moment the first return was due. The instance is the same object but
        // in its second use, so the old return must lapse, and it must also leave the pending
        // count.
        test.Step(50);

        Assert.True(again.ActiveSelf);
        Assert.Equal(0, pool.PendingReturnCount);
    }

    [Fact]
    public void Taking_without_giving_makes_new_copies_of_the_template()
    {
        using var test = new TestRuntime();
        var template = SparksTemplate();

        var a = test.Runtime.Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        var b = test.Runtime.Pool.Take(template, Vector3.One, Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.NotSame(template, a);
        Assert.False(a.IsTemplate);
        // The one child is the copy of the template's glow.
        Assert.Equal(1, a.Transform.ChildCount);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void Instances_are_kept_per_template_and_reused_last_in_first_out()
    {
        using var test = new TestRuntime();
        var pool = test.Runtime.Pool;
        var sparks = SparksTemplate();
        var text = SceneObject.CreateTemplate("PlusOne");
        var s1 = pool.Take(sparks, Vector3.Zero, Quaternion.Identity);
        var s2 = pool.Take(sparks, Vector3.Zero, Quaternion.Identity);
        var t1 = pool.Take(text, Vector3.Zero, Quaternion.Identity);
        pool.Give(s1);
        pool.Give(t1);
        // The free sparks are now s1 and then s2, with s2 on top, while the text waits apart from
        // them. Had the second give of s2 counted, the takes below would return s2 twice, giving
        // one object to two users, and s1 would not come second.
        pool.Give(s2);
        pool.Give(s2); // a second give of the same instance is ignored

        Assert.Same(t1, pool.Take(text, Vector3.Zero, Quaternion.Identity));
        Assert.Same(s2, pool.Take(sparks, Vector3.Zero, Quaternion.Identity));
        Assert.Same(s1, pool.Take(sparks, Vector3.Zero, Quaternion.Identity));
        // Both sparks are out again by now, so this take has to make a new copy.
        Assert.NotSame(s1, pool.Take(sparks, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Reused_instance_comes_back_at_the_root_after_being_parented()
    {
        using var test = new TestRuntime();
        var pool = test.Runtime.Pool;
        var hud = new SceneObject("Hud");
        // The parent stands far from the origin, so that a position taken as relative to it would
        // show: 101 instead of 1.
        hud.Transform.Position = new Vector3(100, 0, 0);
        var template = SceneObject.CreateTemplate("PlusOne");
        var text = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        text.Transform.SetParent(hud.Transform);
        pool.Give(text);

        var again = pool.Take(template, new Vector3(1, 0, 0), Quaternion.Identity);

        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), again.Transform.Position);
    }

    [Fact]
    public void Destroyed_instances_are_skipped()
    {
        using var test = new TestRuntime();
        var pool = test.Runtime.Pool;
        var hud = new SceneObject("Hud");
        var template = SparksTemplate();
        var inPool = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        inPool.Transform.SetParent(hud.Transform);
        pool.Give(inPool);
        hud.Destroy(); // takes the pooled instance with it
        test.Step();

        // The free instance died with its parent without the pool being asked, so Take has to
        // check what it finds before handing it out, and make a new copy when it is dead.
        var fresh = pool.Take(template, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(inPool, fresh);
        Assert.True(fresh.IsAlive());
    }

    [Fact]
    public void A_scene_load_leaves_the_pool_holding_nothing_of_the_old_scene()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var template = SparksTemplate();
        runtime.Scenes.Register(1, "One", _ => { });
        runtime.Scenes.Register(2, "Two", _ => { });
        runtime.Scenes.LoadSceneNow(1);
        var pool = runtime.Pool;
        var given = pool.Take(template, Vector3.Zero, Quaternion.Identity);
        var later = pool.Take(template, Vector3.One, Quaternion.Identity);
        // This third instance is neither given nor due back, so the old scene ends with one free,
        // one pending and one still in use; only the first two show in the counts.
        pool.Take(template, Vector3.One, Quaternion.Identity);
        pool.Give(given);
        pool.GiveAfter(later, 5f);
        Assert.Equal((1, 1), (pool.FreeCount, pool.PendingReturnCount));

        runtime.Scenes.LoadSceneNow(2);

        Assert.Equal((0, 0), (pool.FreeCount, pool.PendingReturnCount));
        // The template outlives the scene load: a take after it still yields a live copy.
        Assert.True(pool.Take(template, Vector3.Zero, Quaternion.Identity).IsAlive());
    }

    [Fact]
    public void Giving_an_object_that_did_not_come_from_the_pool_destroys_it_with_a_warning()
    {
        using var test = new TestRuntime();
        var stray = new SceneObject("stray");

        test.Runtime.Pool.Give(stray);
        test.Step();

        Assert.True(stray.IsDestroyed);
        // The stray must not end up among the free instances, since it belongs to no template that
        // a later take could ask for.
        Assert.Equal(0, test.Runtime.Pool.FreeCount);
        Assert.Equal(1, test.Runtime.Log.Count(LogLevel.Warning));
    }
}
