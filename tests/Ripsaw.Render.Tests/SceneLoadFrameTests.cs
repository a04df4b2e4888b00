using Ripsaw.Engine;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

/// <summary>The first picture of a town is its loading screen: the frame that built the scene shows nothing of it.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneLoadFrameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", "scene-load-frame-" + Environment.ProcessId);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [DisplayFact]
    public void The_frame_that_builds_a_town_is_not_shown_and_the_next_shows_its_loading_screen()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 3, DataDirectory = _dir });
        using var errors = new ErrorWatch(runtime);
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 180, Height = 320, VSync = false, FixedDelta = 1f / 60f, Audio = false });
        host.Open();
        Assert.True(host.Scene!.IsWarm, "the shaders were not drawn once as the window opened");

        // The start-up scene picks the town, which is built at the end of this frame.
        host.StepOnce();
        Assert.Equal(runtime.Time.FrameCount, runtime.Scenes.LoadedInFrame);
        Assert.NotEqual(GameSetup.StartupScene, runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(0, host.PresentedFrames);

        host.StepOnce();
        Assert.Equal(1, host.PresentedFrames);
        AssertLoadingScreen("first-town-frame");

        // The way to the next town: the start-up scene is built in one frame, the town it picks in the next.
        runtime.Scenes.LoadScene(GameSetup.StartupScene);
        host.StepOnce();
        Assert.Equal(GameSetup.StartupScene, runtime.Scenes.ActiveScene.BuildIndex);
        host.StepOnce();
        Assert.Equal(runtime.Time.FrameCount, runtime.Scenes.LoadedInFrame);
        Assert.NotEqual(GameSetup.StartupScene, runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1, host.PresentedFrames);

        host.StepOnce();
        Assert.Equal(2, host.PresentedFrames);
        AssertLoadingScreen("next-town-frame");
    }

    private static void AssertLoadingScreen(string name)
    {
        var sky = global::Ui.UiTheme.Sky;
        var picture = ScreenPicture.Capture(name);
        var loading = picture.Share(c => Math.Abs(c.R - sky.R * 255) < 12 && Math.Abs(c.G - sky.G * 255) < 12 && Math.Abs(c.B - sky.B * 255) < 12);
        Assert.True(loading > 0.3, $"the first picture is not the loading screen (its sky covers {loading:P0})");
    }
}
