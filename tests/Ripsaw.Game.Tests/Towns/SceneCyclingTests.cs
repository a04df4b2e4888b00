/*
 * Checks which town the start-up scene goes on to and that grass kept from one town wears the
 * material of the next. Visit loads the start-up scene, which reads the saved game scene, stores
 * the following one and loads the matching town. Most tests register towns that hold only a grass
 * manager, so nothing has to be built before the active scene can be read. The choice is kept in
 * the runtime's settings, so the order of visits matters within a test, and across runtimes that
 * share a data directory.
 */
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Towns;

public class SceneCyclingTests
{
    private static void RegisterScenes(Runtime runtime)
    {
        runtime.Scenes.Register(GameSetup.StartupScene, "Startup", _ => StartupScene.Build());
        runtime.Scenes.Register(GameSetup.FirstTownScene, "First", _ => new SceneObject("Grass Manager").AddComponent<GrassManager>());
        runtime.Scenes.Register(GameSetup.SecondTownScene, "Second", _ => new SceneObject("Grass Manager").AddComponent<GrassManager>());
    }

    /// <summary>Visits the start-up scene once; returns the scene it went on to.</summary>
    private static int Visit(TestRuntime t)
    {
        // The start-up scene loads at once, and the two steps give it time to run and hand over to
        // the town before the active scene is read.
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        t.Step(2);
        return t.Runtime.Scenes.ActiveScene.BuildIndex;
    }

    /// <summary>
    /// The columns are the stored value (null leaves the key unset), the scene loaded and the value
    /// stored afterwards. Unset or 0 loads scene 2 and stores 1. The other values, negative and
    /// extreme ones included, load scene 1 and store 0, so a stray value falls back into the cycle.
    /// </summary>
    [Theory]
    [InlineData(null, 2, 1)]
    [InlineData(0, 2, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(5, 1, 0)]
    [InlineData(-1, 1, 0)]
    [InlineData(-7, 1, 0)]
    [InlineData(int.MaxValue, 1, 0)]
    [InlineData(int.MinValue, 1, 0)]
    public void The_start_up_scene_flips_the_saved_game_scene_and_loads_its_town(int? stored, int loaded, int storedAfter)
    {
        using var t = new TestRuntime();
        RegisterScenes(t.Runtime);
        if (stored is { } s) t.Runtime.Settings.SetInt(SaveManager.GameSceneKey, s);

        Assert.Equal(loaded, Visit(t));
        Assert.Equal(storedAfter, SaveManager.I.GameScene.Get());
    }

    [Fact]
    public void Visits_alternate_the_towns_also_across_runs()
    {
        var data = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));
        var loaded = new List<int>();
        for (var run = 0; run < 2; run++)
        {
            // Disposed at the end of each pass, so the next run opens the data directory after
            // this one has let go of it, and so does the delete below.
            using var t = new TestRuntime(dataDirectory: data);
            RegisterScenes(t.Runtime);
            loaded.Add(Visit(t));
            loaded.Add(Visit(t));
        }
        Directory.Delete(data, true);
        Assert.Equal([2, 1, 2, 1], loaded);
    }

    [Fact]
    public void Surviving_grass_takes_the_next_towns_material_before_the_town_loads()
    {
        using var t = new TestRuntime();
        RegisterScenes(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.FirstTownScene);
        Material summer = new(ShaderNames.Foliage, "summer"), autumn = new(ShaderNames.Foliage, "autumn");
        var tufts = new List<MeshRenderer>();
        for (var i = 0; i < 3; i++)
        {
            var tuft = new SceneObject("Tuft");
            var renderer = tuft.AddComponent<MeshRenderer>();
            tuft.AddComponent<Grass>();
            tuft.AddComponent<MaterialSelector>(m =>
            {
                // The order follows the towns: the first material is for the first town, the
                // second for the second.
                m.Materials = [summer, autumn];
                m.MeshRenderer = renderer;
            });
            tufts.Add(renderer);
        }
        t.Step();
        Assert.All(tufts, r => Assert.Same(summer, r.SharedMaterial));

        // No town is built here, so the test itself marks the grass as loaded, as a finished build
        // would.
        GrassManager.I!.SetGrassLoaded();
        Assert.Equal(GameSetup.SecondTownScene, Visit(t));
        Assert.All(tufts, r => Assert.Same(autumn, r.SharedMaterial));
        Assert.Equal(GameSetup.FirstTownScene, Visit(t));
        Assert.All(tufts, r => Assert.Same(summer, r.SharedMaterial));
    }

    [Fact]
    public void A_catalogue_of_three_towns_is_visited_in_turn_and_the_grass_follows_each_town()
    {
        using var t = new TestRuntime();
        var spring = new TownDefinition(4, TownLook.Summer with { Name = "Spring Town" }, m => m.White,
            _ => new Material(ShaderNames.Foliage, "Spring Foliage"));
        var catalogue = new TownCatalogue([.. TownCatalogue.Standard, spring]);
        // The catalogue goes in before any scene loads or materials are asked for, so that both
        // the cycle and the grass materials cover three towns.
        t.Runtime.Services.Set(catalogue);
        t.Runtime.Scenes.Register(GameSetup.StartupScene, "Startup", _ => StartupScene.Build());
        foreach (var town in catalogue.Towns)
        {
            t.Runtime.Scenes.Register(town.SceneIndex, town.Look.Name, _ => new SceneObject("Grass Manager").AddComponent<GrassManager>());
        }
        t.Runtime.Scenes.LoadSceneNow(GameSetup.FirstTownScene);
        var grass = TownMaterials.Of(t.Runtime).Grass;
        var tuft = new SceneObject("Tuft");
        var renderer = tuft.AddComponent<MeshRenderer>();
        tuft.AddComponent<Grass>();
        tuft.AddComponent<MaterialSelector>(m =>
        {
            m.Materials = grass;
            m.MeshRenderer = renderer;
        });
        t.Step();
        GrassManager.I!.SetGrassLoaded();

        var visited = new List<(int Scene, string Grass)>();
        // Nothing is saved yet, so the first visit goes to the second town, then the third, and
        // then wraps round to the first. Scene 4 takes the third material, so the material goes by
        // the town's place in the catalogue and not by its scene index.
        for (var i = 0; i < 4; i++) visited.Add((Visit(t), renderer.SharedMaterial!.Name));

        Assert.Equal(3, grass.Length);
        Assert.Equal([(2, "Autumn Foliage"), (4, "Spring Foliage"), (1, "Foliage"), (2, "Autumn Foliage")], visited);
    }

    /// <summary>
    /// The first two indices belong to scenes that are not towns, and the third is already used by
    /// a town of the standard catalogue.
    /// </summary>
    [Theory]
    [InlineData(GameSetup.StartupScene)]
    [InlineData(GameSetup.SandboxScene)]
    [InlineData(GameSetup.SecondTownScene)]
    public void A_catalogue_refuses_a_town_on_a_scene_index_already_taken(int sceneIndex)
    {
        var town = new TownDefinition(sceneIndex, TownLook.Summer, m => m.White, m => m.Foliage);
        Assert.Throws<ArgumentException>(() => new TownCatalogue([.. TownCatalogue.Standard, town]));
    }
}
