using System.Numerics;
using Player;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Render.Tests;

[Collection(WindowCollection.Name)]
public sealed class DrawAllocationWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// In a match, the camera is lifted over each corner of the town in turn, where it has never looked: the ground,
    /// houses and trees there come into view for the first time, and drawing them makes nothing (their meshes were
    /// uploaded and batched while the town loaded).
    /// </summary>
    [DisplayFact]
    public void Parts_of_the_town_seen_for_the_first_time_in_a_match_are_drawn_without_allocating()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 5, DataDirectory = _dir, SkipMenu = true, Profile = true });
        using var errors = new ErrorWatch(runtime);
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, VSync = false, FixedDelta = 1f / 60f, Audio = false });
        host.Open();
        for (var i = 0; i < 1500 && UiManager.I is not { IsGameStarted: true, Current: WindowType.InGame }; i++) host.StepOnce();
        Assert.True(UiManager.I is { IsGameStarted: true, Current: WindowType.InGame }, "the match never began");
        for (var i = 0; i < 30; i++) host.StepOnce();

        var camera = RenderRegistry.Of(runtime).MainCamera!;
        FollowCamera.I!.Enabled = false;
        runtime.Profiler.CountAllocations = true;
        var drawnBefore = host.Scene!.Stats.Instances;
        foreach (var (x, z) in new[] { (-45f, -45f), (45f, -45f), (45f, 45f), (-45f, 45f) })
        {
            camera.Transform.SetPositionAndRotation(new Vector3(x, 30f, z), EulerMath.FromEuler(90f, 0f, 0f));
            for (var i = 0; i < 3; i++) host.StepOnce();
            Assert.True(host.Scene.Stats.Instances > 0, $"nothing drawn over ({x}, {z})");
        }
        runtime.Profiler.EndFrame();
        runtime.Profiler.CountAllocations = false;

        Assert.True(drawnBefore > 0);
        Assert.Equal(0, runtime.Profiler.AllocatedBytes("draw"));
        errors.ThrowIfUnexpected();
    }
}
