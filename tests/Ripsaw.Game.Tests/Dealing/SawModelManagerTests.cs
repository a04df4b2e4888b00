/*
 * Checks that saw meshes are shuffled when a scene loads, then dealt in that order and round
 * again. The manager is replaced with its scene, but the count of meshes dealt carries over to the
 * next one.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Dealing;

public class SawModelManagerTests
{
    private static Mesh[] Meshes(int n) => Enumerable.Range(0, n).Select(i => new Mesh($"saw {i}")).ToArray();

    [Fact]
    public void Meshes_are_shuffled_per_scene_and_the_count_runs_on_across_scenes()
    {
        using var t = new TestRuntime();
        var meshes = Meshes(5);
        SawModelManager? manager = null;
        // The manager gets a copy of the array, so its shuffle leaves the test's own list in name
        // order for comparison.
        t.Runtime.Scenes.Register(1, "Town", _ =>
            manager = new SceneObject("saws").AddComponent<SawModelManager>(m => m.SawMeshes = meshes.ToArray()));

        t.Runtime.Scenes.LoadSceneNow(1);
        var first = manager!;
        Assert.Same(first, SawModelManager.I);
        Assert.Equal(meshes.Select(m => m.Name), first.SawMeshes.Select(m => m.Name).Order());
        var dealt = Enumerable.Range(0, 7).Select(_ => SawModelManager.I!.GetNext()).ToArray();
        Assert.Equal(first.SawMeshes.Concat(first.SawMeshes.Take(2)), dealt);

        t.Runtime.Scenes.LoadSceneNow(1);
        var second = manager!;
        Assert.NotSame(first, second);
        // Seven meshes were dealt from five, so the new manager goes on at index 7 % 5 = 2.
        Assert.Same(second.SawMeshes[2], SawModelManager.I!.GetNext());
        Assert.Same(second.SawMeshes[3], SawModelManager.I!.GetNext());
    }

    [Fact]
    public void A_scene_without_saw_meshes_deals_nothing()
    {
        using var t = new TestRuntime();
        var manager = new SceneObject("saws").AddComponent<SawModelManager>();
        // An empty table gives null instead of failing, on a repeated call too.
        Assert.Null(manager.GetNext());
        Assert.Null(manager.GetNext());
    }
}
