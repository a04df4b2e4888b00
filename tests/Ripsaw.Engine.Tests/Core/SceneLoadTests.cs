using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Core;

public class SceneLoadTests
{
    [Fact]
    public void Loading_runs_at_frame_end_keeps_survivors_and_notifies()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var log = new List<string>();
        SceneObject? inFirst = null;
        rt.Scenes.Register(0, "Startup", _ => inFirst = new SceneObject("first"));
        rt.Scenes.Register(1, "Town", _ => new SceneObject("town object"));
        rt.Scenes.ActiveSceneChanged += (from, to) => log.Add($"{from.BuildIndex}->{to.BuildIndex}");
        rt.Scenes.LoadSceneNow(0);
        var survivor = new SceneObject("grass");
        var survivorChild = new SceneObject("tuft", survivor.Transform);
        survivor.KeepAcrossSceneLoads();

        rt.Scenes.LoadScene(1);
        Assert.True(inFirst.IsAlive());
        t.Step(1);

        Assert.False(inFirst.IsAlive());
        Assert.True(survivor.IsAlive());
        Assert.True(survivorChild.IsAlive());
        Assert.Equal(1, rt.Scenes.ActiveScene.BuildIndex);
        Assert.Contains(rt.Objects, o => o.Name == "town object");
        Assert.Equal(new[] { "-1->0", "0->1" }, log);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register(0, "Startup", _ => { });
        t.Runtime.Scenes.LoadSceneNow(0);
        t.ExpectErrors();
        t.Runtime.Scenes.LoadScene(9);
        t.Step(1);
        Assert.Equal(0, t.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1, t.Runtime.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// What a big build made is in the old generation once the load is done, so that the loading frames after it
    /// do not copy it. A background collection running at that moment leaves it for once: the load is tried again.
    /// </summary>
    [Fact]
    public void A_big_build_is_moved_to_the_old_generation_by_its_load()
    {
        using var t = new TestRuntime();
        var made = new List<byte[]>();
        t.Runtime.Scenes.Register(1, "Big", _ =>
        {
            made.Clear();
            // Small arrays, as a town's objects are: the large-object heap is old from the start.
            for (var i = 0; i < 2 * SceneManager.SettleAfter / 4096; i++) made.Add(new byte[4000]);
        });
        var settled = false;
        // A background collection in a busy test process can run for longer than a second.
        for (var attempt = 0; attempt < 20 && !settled; attempt++)
        {
            t.Runtime.Scenes.LoadSceneNow(1);
            settled = GC.GetGeneration(made[^1]) == GC.MaxGeneration && GC.GetGeneration(made[0]) == GC.MaxGeneration;
            if (!settled) Thread.Sleep(100);
        }
        Assert.True(settled, "the build's objects stayed in the young generations");
    }

    /// <summary>
    /// The first scene built in a frame follows start-up, whose work (made before it, on any thread) is young and
    /// lives on: it is moved to the old generation by that load, though the build itself makes little.
    /// </summary>
    [Fact]
    public void The_first_scene_built_in_a_frame_moves_what_start_up_made_to_the_old_generation()
    {
        var settled = false;
        for (var attempt = 0; attempt < 20 && !settled; attempt++)
        {
            using var t = new TestRuntime();
            t.Runtime.Scenes.Register(1, "Town", _ => new SceneObject("town object"));
            var startUp = new List<byte[]>();
            for (var i = 0; i < 256; i++) startUp.Add(new byte[4000]);
            t.Runtime.Scenes.LoadScene(1);
            t.Step(1);
            settled = GC.GetGeneration(startUp[^1]) == GC.MaxGeneration;
            if (!settled) Thread.Sleep(100);
        }
        Assert.True(settled, "what start-up made stayed in the young generations");
    }
}
