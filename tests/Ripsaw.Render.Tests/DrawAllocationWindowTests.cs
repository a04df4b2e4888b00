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
    /// Drawing the town's loading makes little (its meshes' uploads, nothing refitted frame by frame), and from the
    /// match's first frame on, with the HUD's first layout, drawing makes nothing, also when the camera is lifted over
    /// each corner of the town in turn, where it has never looked: the ground, houses and trees there come into view
    /// for the first time (their meshes were uploaded and batched while the town loaded).
    /// </summary>
    [DisplayFact]
    public void Drawing_a_match_allocates_nothing_from_its_first_frame_even_where_the_camera_first_looks()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 5, DataDirectory = _dir, SkipMenu = true, Profile = true });
        using var errors = new ErrorWatch(runtime);
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, VSync = false, FixedDelta = 1f / 60f, Audio = false });
        host.Open();
        var profiler = runtime.Profiler;
        profiler.CountAllocations = true;
        long loading = 0;
        for (var i = 0; i < 1500 && UiManager.I is not { IsGameStarted: true, Current: WindowType.InGame }; i++)
        {
            loading = profiler.AllocatedBytes("draw");
            host.StepOnce();
        }
        Assert.True(UiManager.I is { IsGameStarted: true, Current: WindowType.InGame }, "the match never began");
        for (var i = 0; i < 30; i++) host.StepOnce();

        var camera = RenderRegistry.Of(runtime).MainCamera!;
        FollowCamera.I!.Enabled = false;
        foreach (var (x, z) in new[] { (-45f, -45f), (45f, -45f), (45f, 45f), (-45f, 45f) })
        {
            camera.Transform.SetPositionAndRotation(new Vector3(x, 30f, z), EulerMath.FromEuler(90f, 0f, 0f));
            for (var i = 0; i < 3; i++) host.StepOnce();
            Assert.True(host.Scene!.Stats.Instances > 0, $"nothing drawn over ({x}, {z})");
        }
        profiler.EndFrame();
        profiler.CountAllocations = false;

        Assert.True(loading < 16 << 20, $"drawing the loading made {loading / 1024} KB");
        Assert.Equal(0, profiler.AllocatedBytes("draw") - loading);
        errors.ThrowIfUnexpected();
    }
}
