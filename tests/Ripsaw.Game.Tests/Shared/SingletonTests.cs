using Managers;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Shared;

public class SingletonTests
{
    private sealed class Counter : Singleton<Counter>
    {
        public int Value;
    }

    /// <summary>
    /// Does not ask to survive scene loads, unlike Keeper, and adds nothing to the base behaviour.
    /// </summary>
    private sealed class Solo : SingletonMono<Solo>
    {
    }

    /// <summary>
    /// Survives scene loads and counts its callbacks, so a test can tell whether a duplicate ever
    /// ran.
    /// </summary>
    private sealed class Keeper : SingletonMono<Keeper>
    {
        public int Starts;
        public int Updates;

        protected override bool IsDontDestroyOnLoad => true;
        protected override void OnStart() => Starts++;
        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void A_plain_single_instance_is_created_once_per_runtime()
    {
        using var first = new TestRuntime();
        Counter.I.Value = 7;
        Assert.Same(Counter.I, Counter.I);

        using var second = new TestRuntime();
        // Creating the second runtime made it current, so this read creates a new counter instead
        // of finding the 7.
        Assert.Equal(0, Counter.I.Value);

        first.Runtime.MakeCurrent();
        Assert.Equal(7, Counter.I.Value);
    }

    [Fact]
    public void A_second_component_on_another_object_destroys_that_object_and_the_first_keeps_the_slot()
    {
        using var t = new TestRuntime();
        var first = new SceneObject("first").AddComponent<Solo>();
        var other = new SceneObject("other");
        // Shows that the whole object goes with the rejected component, its children included.
        var child = new SceneObject("child", other.Transform);
        other.AddComponent<Solo>();

        Assert.Same(first, Solo.I);
        t.Step();

        Assert.False(other.IsAlive());
        Assert.False(child.IsAlive());
        Assert.True(first.IsAlive());
        Assert.Same(first, Solo.I);
    }

    [Fact]
    public void A_second_component_on_the_same_object_changes_nothing()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("host");
        var first = host.AddComponent<Solo>();
        // Destroying the host would take the rightful first component with it, so the extra one is
        // left alive but does not get the slot.
        var second = host.AddComponent<Solo>();
        t.Step();

        Assert.True(host.IsAlive());
        Assert.True(second.IsAlive());
        Assert.Same(first, Solo.I);
    }

    [Fact]
    public void A_destroyed_claimant_reads_absent_until_another_claims_the_slot()
    {
        using var t = new TestRuntime();
        var first = new SceneObject("first").AddComponent<Solo>();
        first.SceneObject.Destroy();
        // Destroy only marks the object; it keeps the slot until the step removes it.
        Assert.Same(first, Solo.I);
        t.Step();

        Assert.Null(Solo.I);
        var next = new SceneObject("next").AddComponent<Solo>();
        Assert.Same(next, Solo.I);
        t.Step();
        // The new claimant must not be treated as a duplicate of the destroyed one, so it has to
        // outlive a step.
        Assert.True(next.IsAlive());
    }

    [Fact]
    public void Each_runtime_has_its_own_scene_single_instance()
    {
        using var first = new TestRuntime();
        var a = new SceneObject("a").AddComponent<Solo>();
        using var second = new TestRuntime();
        // The first runtime's claim is not visible here, so b can take this slot without being
        // destroyed as a duplicate.
        Assert.Null(Solo.I);
        var b = new SceneObject("b").AddComponent<Solo>();
        Assert.Same(b, Solo.I);
        first.Runtime.MakeCurrent();
        Assert.Same(a, Solo.I);
    }

    [Fact]
    public void The_window_manager_is_absent_after_its_scene_unloads_until_the_next_scene_creates_one()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        UiManager? seenWhileLoading = null;
        rt.Scenes.Register(1, "Town", _ => new SceneObject("ui").AddComponent<UiManager>());
        rt.Scenes.Register(2, "Empty", _ => { });
        rt.Scenes.Register(3, "Next town", _ =>
        {
            // Read before this scene adds its own manager, to show that code running during a load
            // does not see one from an earlier scene.
            seenWhileLoading = UiManager.I;
            new SceneObject("ui").AddComponent<UiManager>();
        });

        rt.Scenes.LoadSceneNow(1);
        var first = UiManager.I;
        Assert.NotNull(first);

        rt.Scenes.LoadSceneNow(2);
        Assert.Null(UiManager.I);

        rt.Scenes.LoadSceneNow(3);
        Assert.Null(seenWhileLoading);
        Assert.NotNull(UiManager.I);
        Assert.NotSame(first, UiManager.I);
    }

    [Fact]
    public void The_grass_registry_survives_a_scene_load_and_the_new_scene_copy_destroys_itself()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        SceneObject? secondHost = null;
        rt.Scenes.Register(1, "Town", _ => new SceneObject("grass manager").AddComponent<GrassManager>());
        rt.Scenes.Register(2, "Other town", _ =>
        {
            secondHost = new SceneObject("grass manager");
            secondHost.AddComponent<GrassManager>();
        });

        rt.Scenes.LoadSceneNow(1);
        var survivor = GrassManager.I!;
        var early = new SceneObject("tuft").AddComponent<Grass>();

        // Unlike LoadSceneNow, this leaves the load to the following steps, which also remove the
        // new scene's duplicate manager.
        rt.Scenes.LoadScene(2);
        t.Step(2);

        Assert.True(survivor.IsAlive());
        Assert.False(secondHost.IsAlive());
        Assert.Same(survivor, GrassManager.I);

        // Registers after the load and must land in the survivor's list, behind the tuft added in
        // the first scene.
        var late = new SceneObject("late tuft").AddComponent<Grass>();
        Assert.True(early.IsAlive());
        Assert.Equal(new[] { early, late }, GrassManager.GetItems());
    }

    [Fact]
    public void A_duplicate_in_a_newly_loaded_scene_is_gone_before_it_starts_or_updates()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        Keeper? duplicate = null;
        rt.Scenes.Register(1, "Town", _ => new SceneObject("keeper").AddComponent<Keeper>());
        rt.Scenes.Register(2, "Other town", _ => duplicate = new SceneObject("keeper").AddComponent<Keeper>());
        rt.Scenes.LoadSceneNow(1);
        var survivor = Keeper.I!;
        t.Step(1);

        rt.Scenes.LoadScene(2);
        t.Step(1);
        // A single step has to both load the scene and remove the duplicate, before its first
        // start or update could come.
        Assert.False(duplicate.IsAlive());
        t.Step(2);

        // The destroyed component is still an ordinary object in memory, so its counters can be
        // read.
        Assert.Equal(0, duplicate!.Starts);
        Assert.Equal(0, duplicate.Updates);
        Assert.Same(survivor, Keeper.I);
        // One step before the load, one with it and two after make 4 updates, so the survivor
        // misses no frame.
        Assert.Equal(4, survivor.Updates);
    }
}
