using Ai;
using Ripsaw.Engine;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Render.Tests;

/// <summary>
/// One whole match in a real window from the start-up scene, through the menu and the count-down, to the next
/// town's loading screen, with a picture of every window checked and kept in a temporary folder. The 90 s of the
/// match run on the game's own clock; while nothing is looked at they are stepped without drawing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WholeMatchWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Where the pictures stay after the test, for a person or the CI to look at.</summary>
    private static readonly string Pictures = Path.Combine(Path.GetTempPath(), "ripsaw-whole-match-pictures");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [DisplayFact]
    public void A_whole_match_shows_every_window_with_content_from_the_start_up_scene_to_the_next_town()
    {
        Directory.CreateDirectory(Pictures);
        using var runtime = new Runtime(new RuntimeOptions { Seed = 11, DataDirectory = _dir });
        using var errors = new ErrorWatch(runtime);
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, VSync = false, FixedDelta = 1f / 60f, Audio = false });
        host.Open();
        var shots = new List<(string Name, ScreenPicture Picture)>();
        void Shot(string name) => shots.Add((name, Keep(name)));

        Assert.True(StepUntil(host, () => Current() == WindowType.Loading, 30), "no loading window");
        host.StepOnce();
        Shot("1-loading");
        Assert.True(StepUntil(host, () => Current() == WindowType.Main, 1200), "the menu never opened");
        for (var i = 0; i < 20; i++) host.StepOnce();
        Shot("2-main");
        Window<MainWindow>(WindowType.Main).PlayButton.Click();
        for (var i = 0; i < 20; i++) host.StepOnce();
        Assert.Equal(WindowType.PreGameTimer, Current());
        Shot("3-count-down");
        Assert.True(StepUntil(host, () => Current() == WindowType.InGame, 400), "the match never began");
        Autopilot.Attach(PlayerController.I!.SceneObject);
        for (var i = 0; i < 120; i++) host.StepOnce();
        Shot("4-match");
        var match = shots[^1].Picture;
        // The HUD over the town: white clock digits on their ink panel at the top centre.
        Assert.True(match.Share(c => c.R > 235 && c.G > 235 && c.B > 235, 0.36f, 0.01f, 0.64f, 0.1f) > 0.04, "no clock digits");
        Assert.True(match.Share(c => c.R + c.G + c.B < 3 * 115, 0.36f, 0.02f, 0.64f, 0.09f) > 0.25, "no clock panel");

        // The rest of the match on the game's clock, drawn only when the player has died and waits for a tap.
        var frames = 0;
        while (Current() is WindowType.InGame or WindowType.Death)
        {
            Assert.True(++frames < 7000, "the clock never ended the match");
            if (Current() == WindowType.Death)
            {
                host.StepOnce();
                Window<DeathWindow>(WindowType.Death).RespawnButton.Click();
            }
            runtime.RunFrame(1f / 60f);
        }
        Assert.Equal(WindowType.Timeout, Current());
        host.StepOnce();
        Shot("5-time-out");
        Assert.True(shots[^1].Picture.Share(c => c.R > 220 && c.G > 170 && c.B < 110, 0.1f, 0.3f, 0.9f, 0.5f) > 0.04, "no time-out banner");
        Assert.True(StepUntil(host, () => Current() == WindowType.Scoreboard, 200), "no scoreboard after the time-out");
        for (var i = 0; i < 3; i++) host.StepOnce();
        Shot("6-scoreboard");
        Assert.True(shots[^1].Picture.Share(c => c.R < 60 && c.G < 70 && c.B < 90, 0.15f, 0.3f, 0.85f, 0.6f) > 0.5, "no scoreboard card");
        var firstTown = runtime.Scenes.ActiveScene.BuildIndex;
        Window<ScoreboardWindow>(WindowType.Scoreboard).ContinueButton.Click();
        host.StepOnce();
        Shot("7-unloading");
        Assert.True(StepUntil(host, () => runtime.Scenes.ActiveScene.BuildIndex is var s && s != firstTown && s != GameSetup.StartupScene
            && Current() == WindowType.Loading, 1200), "the next town never began loading");
        host.StepOnce();
        Shot("8-next-loading");

        // Every picture has something on it, and each window looks unlike the one before it.
        foreach (var (name, picture) in shots) Assert.True(picture.DistinctColours() > 12, $"{name} is blank");
        for (var i = 1; i < shots.Count; i++)
        {
            Assert.True(shots[i].Picture.MeanDifference(shots[i - 1].Picture) > 2, $"{shots[i].Name} looks like {shots[i - 1].Name}");
        }
    }

    private static ScreenPicture Keep(string name)
    {
        var picture = ScreenPicture.Capture("whole-match-" + name);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "screenshots", "whole-match-" + name + ".png"), Path.Combine(Pictures, name + ".png"), true);
        return picture;
    }

    private static WindowType? Current() => UiManager.I?.Current;

    private static bool StepUntil(WindowHost host, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            host.StepOnce();
            if (condition()) return true;
        }
        return false;
    }

    private static T Window<T>(WindowType type) where T : BaseWindow =>
        (T)UiManager.I!.Windows.First(w => w.WindowType == type).BaseWindow;
}
