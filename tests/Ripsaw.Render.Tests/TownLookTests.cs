using Ripsaw.Engine;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Render.Tests;

[Collection(WindowCollection.Name)]
public sealed class TownLookTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The two towns in a window, one after the other in one run: the autumn town's lawn, grass and leaves are warm
    /// where the summer town's are green, including the grass that survived from the first town.
    /// </summary>
    [DisplayFact]
    public void The_autumn_town_is_drawn_golden_and_the_summer_town_green_with_the_same_grass()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 3, DataDirectory = _dir, SkipMenu = true });
        using var errors = new ErrorWatch(runtime);
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, VSync = false, FixedDelta = 1f / 60f, Audio = false });
        host.Open();

        var shares = new Dictionary<int, double>();
        for (var visit = 0; visit < 2; visit++)
        {
            if (visit == 1) runtime.Scenes.LoadScene(GameSetup.StartupScene);
            Assert.True(StepUntil(host, () => runtime.Scenes.ActiveScene.BuildIndex != GameSetup.StartupScene
                                              && UiManager.I is { IsGameStarted: true }, 1500), "the match never started");
            for (var i = 0; i < 10; i++) host.StepOnce();
            var town = runtime.Scenes.ActiveScene.BuildIndex;
            var picture = ScreenPicture.Capture("town-" + town);
            // The lower part of the view is the park's lawn and grass: warm (red near green) in autumn only.
            shares[town] = picture.Share(c => c.R > 0.8f * c.G, 0.05f, 0.55f, 0.95f, 0.95f);
            errors.ThrowIfUnexpected();
        }

        Assert.Equal([GameSetup.SecondTownScene, GameSetup.FirstTownScene], shares.Keys);
        Assert.True(shares[GameSetup.SecondTownScene] > 0.6, $"autumn warm share {shares[GameSetup.SecondTownScene]:F2}");
        Assert.True(shares[GameSetup.FirstTownScene] < 0.15, $"summer warm share {shares[GameSetup.FirstTownScene]:F2}");
    }

    private static bool StepUntil(WindowHost host, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            host.StepOnce();
            if (condition()) return true;
        }
        return false;
    }
}
