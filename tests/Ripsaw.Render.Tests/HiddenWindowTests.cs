using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Render.Hosting;

namespace Ripsaw.Render.Tests;

/// <summary>
/// The real game in a real window: while the window is hidden the loop keeps running, the host says so, and game
/// time stands still; shown again, the game goes on at the speed it had. (Without a window manager the virtual
/// display cannot minimise, so the window is unmapped, which the host treats the same way.)
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HiddenWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-hidden-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [DisplayFact]
    public void A_hidden_window_is_reported_and_freezes_game_time_until_it_is_shown()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _dir, SkipMenu = true });
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 180, Height = 320, VSync = false, Audio = false, FixedDelta = 1f / 60f });
        host.Open();
        var reports = new List<bool>();
        runtime.VisibilityChanged += reports.Add;
        // The town is built and the match runs (the loading window pauses the game, and shown again it would stay so).
        for (var i = 0; i < 1500 && global::Ui.UiManager.I is not { IsGameStarted: true }; i++) host.StepOnce();
        for (var i = 0; i < 10; i++) host.StepOnce();
        Assert.True(runtime.IsVisible);
        // Whatever speed the game runs at (a menu may have stopped it): the slow-motion of a kill, say.
        const float scale = 0.35f;
        runtime.Time.Scale = scale;
        var gameBefore = runtime.Time.GameNow;
        host.StepOnce();
        Assert.True(runtime.Time.GameNow > gameBefore);

        Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        host.StepOnce();
        var frozenAt = runtime.Time.GameNow;
        var realAt = runtime.Time.RealNow;
        for (var i = 0; i < 12; i++) host.StepOnce();

        Assert.Equal(new[] { false }, reports);
        Assert.False(runtime.IsVisible);
        Assert.True(runtime.Time.RealNow > realAt + 0.15f, "the loop should keep running while hidden");
        Assert.Equal(frozenAt, runtime.Time.GameNow);

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        for (var i = 0; i < 10; i++) host.StepOnce();

        Assert.Equal(new[] { false, true }, reports);
        Assert.True(runtime.IsVisible);
        // Hidden in a match, the game went into its pause menu, which keeps it still until the player resumes.
        Assert.Equal(global::Ui.WindowType.Pause, global::Ui.UiManager.I!.Current);
        Assert.Equal(frozenAt, runtime.Time.GameNow);
        global::Ui.UiManager.I.Open(global::Ui.WindowType.InGame);
        for (var i = 0; i < 3; i++) host.StepOnce();
        Assert.True(runtime.Time.GameNow > frozenAt);
        Assert.Equal(0, runtime.Log.Count(LogLevel.Error));
    }
}
