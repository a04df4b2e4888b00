using System.Collections;
using System.Numerics;
using Managers;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Towns;

/// <summary>
/// A headless runtime with a grass manager, two tiny templates (a marker and a grass tuft) and a world builder
/// asset whose records the test fills; <see cref="RunLoad"/> steps a build frame by frame and records its calls.
/// </summary>
public sealed class BuildFixture : IDisposable
{
    public BuildFixture()
    {
        Test = new TestRuntime();
        Runtime.Scenes.Register(1, "Town", _ => new SceneObject("Grass Manager").AddComponent<GrassManager>());
        Runtime.Scenes.Register(2, "Other Town", _ => new SceneObject("Grass Manager").AddComponent<GrassManager>());
        Runtime.Scenes.LoadSceneNow(1);
        Marker = SceneObject.CreateTemplate("Marker");
        Tuft = SceneObject.CreateTemplate("Tuft");
        Tuft.AddComponent<Grass>();
        Builder = new WorldBuilder();
        LoadedAssets.I.Add(Builder);
    }

    public TestRuntime Test { get; }
    public Runtime Runtime => Test.Runtime;
    public SceneObject Marker { get; }
    public SceneObject Tuft { get; }
    public WorldBuilder Builder { get; }

    public List<float> Progress { get; } = new();

    /// <summary>Frame numbers (counted from the frame of the build's first step) at which each call came.</summary>
    public List<(int Frame, string Call)> Calls { get; } = new();

    public static SpawnItem Record(SceneObject template, int placements, float x0 = 0f) => new()
    {
        TemplateObject = template,
        TransformStatuses = Enumerable.Range(0, placements)
            .Select(i => new TransformStatus(new Vector3(x0 + i, 0f, 0f), Quaternion.Identity, Vector3.One))
            .ToList(),
    };

    /// <summary>Steps the build to its end; returns the frames it took, counting the first step's frame as 1.</summary>
    public int RunLoad(WorldBuilder.SceneType sceneType = WorldBuilder.SceneType.First)
    {
        var frame = 0;
        var completed = false;
        Progress.Clear();
        Calls.Clear();
        IEnumerator routine = Builder.Load(p =>
        {
            Progress.Add(p);
            Calls.Add((frame, "progress"));
        }, sceneType, () =>
        {
            completed = true;
            Calls.Add((frame, "complete"));
        });
        Runtime.Routines.Start(routine);
        while (!completed && frame < 10_000)
        {
            frame++;
            Test.Step();
        }
        Assert.True(completed);
        return frame;
    }

    public int CopiesOf(string name) => Runtime.Objects.Count(o => !o.IsDestroyed && !o.IsTemplate && o.Name == name);

    public void Dispose() => Test.Dispose();
}
