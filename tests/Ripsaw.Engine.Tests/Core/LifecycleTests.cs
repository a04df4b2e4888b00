/*
 * Pins down which callbacks a component gets, in what order and in which frame, as objects are
 * created, switched, destroyed or throw. The tests attach CallRecorder components that write
 * "tag.Call" entries to a shared list, act on the scene between frames or from OnCall in the
 * middle of a phase, and then check the list or what is still alive. A TestRuntime comes first in
 * each test, because scene objects are built without being handed a runtime.
 */
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Log and tag are set in the AddComponent initialiser because, on an active object outside a
    /// batch, Create and Enable are recorded before AddComponent returns; setting them afterwards
    /// would lose those entries.
    /// </summary>
    private static CallRecorder Add(SceneObject o, List<string> log, string tag) =>
        o.AddComponent<CallRecorder>(c =>
        {
            c.CallLog = log;
            c.Tag = tag;
        });

    [Fact]
    public void A_frame_calls_every_phase_in_order_and_start_once()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        Add(new SceneObject("a"), log, "a");
        Add(new SceneObject("b"), log, "b");
        t.Step(2);

        Assert.Equal(new[]
        {
            "a.Create", "a.Enable", "b.Create", "b.Enable",
            // frame 1: physics does not run for components that have not started yet
            "a.Start", "b.Start", "a.Update", "b.Update", "a.Late", "b.Late",
            // frame 2
            "a.Physics", "b.Physics", "a.Update", "b.Update", "a.Late", "b.Late",
        }, log);
    }

    [Fact]
    public void A_batch_defers_creation_until_every_object_exists()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        SceneObject? seenChild = null;
        using (t.Runtime.Batch())
        {
            var parent = new SceneObject("parent");
            var rec = Add(parent, log, "p");
            // Hooking OnCall after Add is early enough only because the batch holds Create back
            // until it is disposed.
            rec.OnCall = (r, call) =>
            {
                if (call == "Create") seenChild = r.SceneObject.Transform.ChildCount > 0 ? r.SceneObject.Transform.GetChild(0).SceneObject : null;
            };
            Add(new SceneObject("child", parent.Transform), log, "c");
            Assert.Empty(log);
        }
        // Each object gets its Create and Enable together, parent before child, yet the parent's
        // Create could already see the child.
        Assert.Equal(new[] { "p.Create", "p.Enable", "c.Create", "c.Enable" }, log);
        Assert.NotNull(seenChild);
    }

    [Fact]
    public void Objects_created_during_a_phase_join_next_frame_and_destroyed_ones_leave_at_frame_end()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var victim = Add(new SceneObject("victim"), log, "v");
        var spawner = Add(new SceneObject("spawner"), log, "s");
        var spawned = false;
        spawner.OnCall = (_, call) =>
        {
            // The flag limits this to the spawner's first Update; without it the second frame
            // would spawn another object.
            if (call != "Update" || spawned) return;
            spawned = true;
            Add(new SceneObject("late"), log, "n");
            // The victim was added first, so its Update has already run this frame; Late is the
            // first callback it misses.
            victim.SceneObject.Destroy();
        };
        t.Step(1);
        Assert.Equal(new[]
        {
            "v.Create", "v.Enable", "s.Create", "s.Enable",
            "v.Start", "s.Start", "v.Update", "s.Update",
            "n.Create", "n.Enable",
            // destroy takes effect at the end of the frame; until then the doomed object gets no callbacks
            "s.Late",
            "v.Disable", "v.Destroy",
        }, log);
        Assert.False(victim.IsAlive());

        log.Clear();
        t.Step(1);
        // The newcomer gets no Physics because it has not started when physics runs; it starts and
        // updates later in the same frame.
        Assert.Equal(new[] { "s.Physics", "n.Start", "s.Update", "n.Update", "s.Late", "n.Late" }, log);
    }

    [Fact]
    public void Switching_components_and_objects_during_a_phase()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var a = Add(root, log, "a");
        var b = Add(child, log, "b");
        t.Step(1);
        log.Clear();

        a.OnCall = (_, call) =>
        {
            // This runs before b's turn in the same Update pass, so b.Disable is recorded at once
            // and b gets neither Update nor Late.
            if (call == "Update") b.Enabled = false;
        };
        t.Step(1);
        Assert.Equal(new[] { "a.Physics", "b.Physics", "a.Update", "b.Disable", "a.Late" }, log);

        log.Clear();
        a.OnCall = null;
        // Switching takes effect without a frame: b is enabled here, then turning the root off
        // disables a and b, parent first.
        b.Enabled = true;
        root.SetActive(false);
        Assert.Equal(new[] { "b.Enable", "a.Disable", "b.Disable" }, log);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays on while its parent is off, which is why reactivating the
        // root alone brings b back.
        Assert.True(child.ActiveSelf);

        log.Clear();
        t.Step(1);
        Assert.Empty(log);
        root.SetActive(true);
        t.Step(1);
        // Neither component starts a second time, so both take part in physics in the first frame
        // after reactivation.
        Assert.Equal(new[] { "a.Enable", "b.Enable", "a.Physics", "b.Physics", "a.Update", "b.Update", "a.Late", "b.Late" }, log);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_when_the_object_first_activates()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var o = new SceneObject("o");
        o.SetActive(false);
        Add(o, log, "x");
        t.Step(1);
        Assert.Empty(log);
        // Activation runs Create and Enable inside this call; the frame stepped while the object
        // was off triggered neither.
        o.SetActive(true);
        Assert.Equal(new[] { "x.Create", "x.Enable" }, log);
    }

    [Fact]
    public void Destroy_is_deferred_and_destroyed_objects_read_as_absent()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var rec = Add(child, log, "c");
        parent.Destroy();
        // Destroying twice before the frame ends must still give a single Destroy callback, as the
        // count below checks.
        parent.Destroy();
        Assert.True(parent.IsAlive());
        Assert.True(rec.IsAlive());
        t.Step(1);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(rec.IsAlive());
        // IsAlive accepts a null reference and answers false, so a caller needs no null check
        // first.
        Assert.False(((SceneObject?)null).IsAlive());
        Assert.Equal(1, log.Count(l => l == "c.Destroy"));
        Assert.DoesNotContain(parent, t.Runtime.Objects);
        Assert.DoesNotContain(child, t.Runtime.Objects);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var o = new SceneObject("o");
        var rec = Add(o, log, "r");
        rec.Destroy();
        t.Step(1);
        Assert.True(o.IsAlive());
        Assert.False(rec.IsAlive());
        Assert.Null(o.GetComponent<CallRecorder>());
        Assert.Contains("r.Destroy", log);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var bad = Add(new SceneObject("bad"), log, "bad");
        Add(new SceneObject("good"), log, "good");
        bad.OnCall = (_, call) =>
        {
            if (call == "Update") throw new InvalidOperationException("boom");
        };
        t.ExpectErrors();
        t.Step(1);
        Assert.Contains("good.Update", log);
        // The exception is turned into one logged error, and the component later in the same pass
        // still gets its Update.
        Assert.Equal(1, t.Runtime.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_tree_waiting_to_be_destroyed_gets_no_callbacks_but_a_child_taken_out_of_it_goes_on()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var root = new SceneObject("root");
        var doomed = Add(root, log, "r");
        Add(new SceneObject("child", root.Transform), log, "c");
        var rescued = new SceneObject("rescued", root.Transform);
        Add(rescued, log, "x");
        t.Step(1);
        log.Clear();

        // Three physics steps in one frame; the tree is destroyed in the first.
        doomed.OnCall = (_, call) =>
        {
            if (call != "Physics") return;
            doomed.OnCall = null;
            root.Destroy();
            // An object added under a doomed parent still gets Create and Enable, but no Physics,
            // and it is destroyed with the tree.
            new SceneObject("late child", root.Transform).AddComponent<CallRecorder>(c =>
            {
                c.CallLog = log;
                c.Tag = "n";
            });
            // Leaving the tree before the frame ends is what saves this object, even though its
            // former root is already marked.
            rescued.Transform.SetParent(null);
        };
        // 0.06 s holds three physics steps of 0.02 s, hence three x.Physics entries before the
        // single x.Update.
        t.Runtime.RunFrame(0.06f);

        Assert.Equal(new[]
        {
            // the child after it in the same pass is skipped already; the rescued one is not
            "r.Physics", "n.Create", "n.Enable", "x.Physics",
            "x.Physics", "x.Physics", "x.Update", "x.Late",
            "r.Disable", "c.Disable", "n.Disable", "r.Destroy", "c.Destroy", "n.Destroy",
        }, log);
        Assert.True(rescued.IsAlive());
    }
}
