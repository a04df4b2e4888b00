/*
 * Tests the services that run once per frame in a given phase: their order, their place among the
 * component callbacks, their tie to an owner, and how failures and profiling are handled. A
 * service is added under a key made of a name and a phase; stepping the runtime runs it. The tests
 * mostly let services write to a list or counter and compare that after some frames.
 */
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Core;

public class FrameServiceTests
{
    /// <summary>
    /// In "a&lt;c b c", a has to wait for c while b is free, so the result is b c a. In "a b&gt;a
    /// c", b moves ahead of a and c keeps its place. In the cycle row c runs first, as it is not
    /// caught in the cycle, followed by a and b.
    /// </summary>
    public static TheoryData<string, string, bool> Orders => new()
    {
        // The services in the order they were added: a name, then one it runs after ('<') or before ('>'); a key whose
        // service was never added orders nothing.
        { "a b c", "a b c", false },
        { "a<c b c", "b c a", false },
        { "a b>a c", "b a c", false },
        { "a<ghost b>ghost", "a b", false },
        { "d<c c<b b<a a", "a b c d", false },
        // A cycle is an error; the services caught in it run last, in the order they were added.
        { "a<b b<a c", "c a b", true },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Services_run_after_and_before_the_ones_they_name_and_otherwise_in_the_order_added(string added, string expected, bool cycle)
    {
        using var t = new TestRuntime();
        var ran = new List<string>();
        var keys = new Dictionary<string, FrameServiceKey>();
        // Makes a key the first time a name is seen and reuses it afterwards, so an order can name
        // a service that is added later, or one like ghost that never is.
        FrameServiceKey Key(string name) =>
            keys.TryGetValue(name, out var k) ? k : keys[name] = new FrameServiceKey(name, FramePhase.Update);
        // Has to come before the step, or the logged cycle error would fail the test there.
        if (cycle) t.ExpectErrors();
        foreach (var entry in added.Split(' '))
        {
            // "a<c" splits into the service's own name a and the name c it runs after; a plain
            // entry has only the first part.
            var name = entry.Split('<', '>')[0];
            var after = entry.Contains('<') ? new[] { Key(entry.Split('<')[1]) } : null;
            var before = entry.Contains('>') ? new[] { Key(entry.Split('>')[1]) } : null;
            t.Runtime.FrameServices.Add(Key(name), () => ran.Add(name), after: after, before: before);
        }
        t.Step(1);

        Assert.Equal(expected, string.Join(" ", ran));
        Assert.Equal(cycle ? 1 : 0, t.Runtime.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void An_order_against_a_service_of_another_phase_is_refused_when_the_service_is_added()
    {
        using var t = new TestRuntime();
        var services = t.Runtime.FrameServices;
        var late = new FrameServiceKey("arrows", FramePhase.LateUpdate);
        var update = new FrameServiceKey("timers", FramePhase.Update);

        Assert.Throws<ArgumentException>(() => services.Add(update, () => { }, after: [late]));
        Assert.Throws<ArgumentException>(() => services.Add(update, () => { }, before: [late]));
        // Both refused calls must leave nothing behind in the phase.
        Assert.Empty(services.InOrder(FramePhase.Update));
    }

    [Fact]
    public void Each_phase_runs_at_its_place_in_the_frame()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        new SceneObject("c").AddComponent<CallRecorder>(c =>
        {
            c.CallLog = log;
            c.Tag = "c";
        });
        var services = t.Runtime.FrameServices;
        // One service per phase, logging the phase's name, so the list below shows where each
        // phase falls between the callbacks of component c.
        foreach (var phase in Enum.GetValues<FramePhase>()) services.Add(new FrameServiceKey(phase.ToString(), phase), () => log.Add(phase.ToString()));
        t.Runtime.Tweens.DelayedCall(0f, () => log.Add("tween"));
        t.Step(2);

        // Create and Enable come from adding the component, before any frame. In the first frame c
        // has no physics callback because it starts only after the physics step; in the second its
        // callback runs ahead of the PhysicsStep services. The tween has no delay, so it fires
        // once, between c.Update and the Update services.
        Assert.Equal(new[]
        {
            "c.Create", "c.Enable",
            "PhysicsStep", "c.Start", "EarlyUpdate", "c.Update", "tween", "Update", "c.Late", "LateUpdate",
            "c.Physics", "PhysicsStep", "EarlyUpdate", "c.Update", "Update", "c.Late", "LateUpdate",
        }, log);
    }

    [Fact]
    public void An_owned_service_rests_while_its_owner_is_off_and_leaves_with_it()
    {
        using var t = new TestRuntime();
        var owner = new SceneObject("manager").AddComponent<CallRecorder>();
        var runs = 0;
        var key = new FrameServiceKey("manager", FramePhase.Update);
        var service = t.Runtime.FrameServices.Add(key, () => runs++, owner: owner);
        t.Step(2);
        owner.Enabled = false;
        t.Step(2);
        owner.Enabled = true;
        t.Step(1);
        owner.SceneObject.Destroy();
        t.Step(2);

        // Two frames while enabled, none while disabled, one after being enabled again and none
        // once the owner is destroyed.
        Assert.Equal(3, runs);
        Assert.True(service.IsRemoved);
        Assert.Empty(t.Runtime.FrameServices.InOrder(FramePhase.Update));
        // The name is free again for the next scene's manager.
        t.Runtime.FrameServices.Add(key, () => runs++);
    }

    [Fact]
    public void A_failing_service_is_logged_and_the_others_still_run_while_a_taken_name_is_refused()
    {
        using var t = new TestRuntime();
        var services = t.Runtime.FrameServices;
        var runs = 0;
        services.Add(new FrameServiceKey("broken", FramePhase.LateUpdate), () => throw new InvalidOperationException("manager broke"));
        var counting = services.Add(new FrameServiceKey("counting", FramePhase.LateUpdate), () => runs++);
        // A name may be used only once across phases: the other service is in LateUpdate, this one
        // asks for Update, and it is still refused.
        Assert.Throws<InvalidOperationException>(() => services.Add(new FrameServiceKey("counting", FramePhase.Update), () => { }));
        t.ExpectErrors();
        t.Step(2);
        counting.Dispose();
        t.Step(1);

        Assert.Equal(2, runs);
        // The broken service is not removed after failing; it throws in each of the three frames,
        // while the counting one ran in two before it was disposed.
        Assert.Equal(3, t.Runtime.Log.Count(LogLevel.Error));
        Assert.Contains("manager broke", t.Runtime.Log.Entries[^1].Message);
    }

    [Fact]
    public void The_profile_names_every_phase_and_service_with_one_figure_per_recorded_frame()
    {
        using var t = new TestRuntime();
        var profiler = t.Runtime.Profiler;
        t.Runtime.FrameServices.Add(new FrameServiceKey("hud-timers", FramePhase.Update), () => { });
        // These three frames run before recording starts and must not show up in the count of 10.
        t.Step(3);
        profiler.Recording = true;
        t.Step(10);
        var report = profiler.Report();

        Assert.Equal(10, profiler.FrameCount);
        Assert.Contains("profile frames: 10", report);
        // A slot has to appear in the report even if it did next to nothing, which is why the
        // names are taken from the profiler itself.
        foreach (var name in profiler.SlotNames) Assert.Contains($" {name}: median ", report);
        Assert.Contains("service hud-timers", profiler.SlotNames);
        Assert.Contains("physics world", profiler.SlotNames);
        Assert.Contains("ui clicks", profiler.SlotNames);
        Assert.Contains("demolition", profiler.SlotNames);
        var (median, p99, max) = profiler.Figures("frame");
        Assert.True(median > 0 && median <= p99 && p99 <= max);
    }
}
