using System.Numerics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using Ripsaw.Render.Hosting;
using Ripsaw.Render.Ui;
using Ripsaw.Testing;
using Ui;
using RColor = Raylib_cs.Color;

namespace Ripsaw.Render.Tests;

[Collection(WindowCollection.Name)]
public sealed class MatchWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The real game in a window: a town loads, the match runs with its HUD and arrows, the time-out leads to the
    /// scoreboard, and going on tears the town down and starts the next match in the other town.
    /// </summary>
    [DisplayFact]
    public void A_match_shows_its_hud_and_arrows_then_the_scoreboard_and_the_next_town_follows()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 7, DataDirectory = _dir, SkipMenu = true });
        using var errors = new ErrorWatch(runtime);
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        // The game's own font alone: the system's fonts are hidden from this window.
        using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, VSync = false, FixedDelta = 1f / 60f, Audio = false, Fonts = FontLocator.ShippedOnly() });
        host.Open();
        Assert.Equal(Path.Combine(ShippedFonts.DefaultFolder, ShippedFonts.RegularName), host.Drawer!.Fonts.RegularFile);
        Assert.Equal(Path.Combine(ShippedFonts.DefaultFolder, ShippedFonts.BoldName), host.Drawer.Fonts.BoldFile);
        Assert.True(StepUntil(host, () => UiManager.I is { IsGameStarted: true }, 1200), "the match never started");
        var firstTown = runtime.Scenes.ActiveScene.BuildIndex;
        runtime.Input.SetAxis("Vertical", 1f);
        for (var i = 0; i < 90; i++) host.StepOnce();
        runtime.Input.SetAxis("Vertical", 0f);
        host.StepOnce();
        var hud = Window<InGameWindow>(WindowType.InGame);
        var picture = ScreenPicture.Capture("match-hud");

        // The clock: white digits on the ink panel at the top centre.
        Assert.True(picture.Share(c => c.R > 235 && c.G > 235 && c.B > 235, 0.36f, 0.01f, 0.64f, 0.1f) > 0.04, "no clock digits");
        Assert.True(picture.Share(c => c.R + c.G + c.B < 3 * 115, 0.36f, 0.02f, 0.64f, 0.09f) > 0.25, "no clock panel");
        // The kill counter in sun yellow at the top left.
        Assert.True(picture.Share(c => c.R > 220 && c.G > 170 && c.B < 110, 0.04f, 0.1f, 0.3f, 0.14f) > 0.05, "no kill counter");
        // The board: three or four rows of text at the top right.
        Assert.InRange(hud.InGameScoreItems.Count(r => r.SceneObject.ActiveSelf), 3, 4);
        Assert.Contains(hud.InGameScoreItems, r => r.ScoreText.Value.EndsWith(" Player", StringComparison.Ordinal));

        // The shown arrows are drawn in their disks' colours just inside their tips (one may lie under another).
        var shown = hud.Arrows.Where(a => a.IsShown).ToList();
        Assert.NotEmpty(shown);
        var canvas = hud.SceneObject.GetComponentInParent<Canvas>()!;
        var k = canvas.ScaleFactor * hud.GetComponent<WindowScaler>()!.Scale;
        var misses = new List<string>();
        foreach (var arrow in shown)
        {
            var tip = arrow.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition;
            var turn = arrow.Arrow.Transform.LocalEulerAngles.Z * MathF.PI / 180f;
            var inside = tip - new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * 30f;
            var (x, y) = ((int)(inside.X * k), picture.Height - 1 - (int)(inside.Y * k));
            if (!AnyNear(picture, x, y, 6, arrow.Disk!.Color)) misses.Add($"{arrow.Disk.Name} at {x},{y}");
        }
        Assert.True(misses.Count * 3 <= shown.Count, $"arrows not drawn in their colours: {string.Join("; ", misses)}");

        UiManager.I!.Open(WindowType.Timeout);
        host.StepOnce();
        var timeOut = ScreenPicture.Capture("match-time-out");
        Assert.True(timeOut.Share(c => c.R > 220 && c.G > 170 && c.B < 110, 0.1f, 0.3f, 0.9f, 0.5f) > 0.04, "no time-out banner");
        Assert.True(StepUntil(host, () => IsOpen(WindowType.Scoreboard), 200), "no scoreboard after the time-out");
        for (var i = 0; i < 3; i++) host.StepOnce();
        var scoreboard = ScreenPicture.Capture("match-scoreboard");
        var board = Window<ScoreboardWindow>(WindowType.Scoreboard);
        var disks = DiskManager.GetItems().Count;
        Assert.Equal(disks, board.ScoreboardItems.Count(r => r.SceneObject.ActiveSelf));
        Assert.Single(board.ScoreboardItems, r => r.SceneObject.ActiveSelf && r.PlayerBackground.ActiveSelf);
        Assert.Contains("Top of the board", board.ReportText!.Value);
        // The ink card covers the middle of the screen and the button shows in sun yellow under it.
        Assert.True(scoreboard.Share(c => c.R < 60 && c.G < 70 && c.B < 90, 0.15f, 0.3f, 0.85f, 0.6f) > 0.5, "no scoreboard card");
        Assert.True(scoreboard.Share(c => c.R > 220 && c.G > 170 && c.B < 110, 0.25f, 0.55f, 0.75f, 0.95f) > 0.02, "no continue button");

        board.ContinueButton.Click();
        host.StepOnce();
        var unloading = ScreenPicture.Capture("match-unloading");
        // The town goes behind a full ink screen with the sun-yellow bar on its way.
        Assert.True(unloading.Share(c => c.R < 60 && c.G < 70 && c.B < 90, 0f, 0f, 1f, 0.3f) > 0.9, "no unloading screen");
        float? firstLoadingFill = null;
        Assert.True(StepUntil(host, () =>
        {
            var inNextTown = runtime.Scenes.ActiveScene.BuildIndex is var s && s != firstTown && s != GameSetup.StartupScene;
            if (inNextTown && firstLoadingFill is null && UiManager.I is { Current: WindowType.Loading })
            {
                firstLoadingFill = Window<LoadingWindow>(WindowType.Loading).LoadProgress.FillAmount;
            }
            return inNextTown && UiManager.I is { IsGameStarted: true };
        }, 2400), "the next match never started");
        // The next loading bar carried on from the 15 % the unloading bar had reached, and cleared it.
        Assert.NotNull(firstLoadingFill);
        Assert.InRange(firstLoadingFill.Value, UnloadWindow.EndFraction, 0.6f);
        Assert.Equal(0, SaveManager.I.Load.Get());
    }

    private static bool AnyNear(ScreenPicture picture, int x, int y, int radius, Color expected)
    {
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var (px, py) = (x + dx, y + dy);
                if (px < 0 || py < 0 || px >= picture.Width || py >= picture.Height) continue;
                if (Near(picture.At(px, py), expected)) return true;
            }
        }
        return false;
    }

    private static bool Near(RColor c, Color expected)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return Math.Abs(c.R - B(expected.R)) < 40 && Math.Abs(c.G - B(expected.G)) < 40 && Math.Abs(c.B - B(expected.B)) < 40;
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

    private static T Window<T>(WindowType type) where T : BaseWindow =>
        (T)UiManager.I!.Windows.First(w => w.WindowType == type).BaseWindow;

    private static bool IsOpen(WindowType type) => UiManager.I!.Windows.First(w => w.WindowType == type).BaseWindow.SceneObject.ActiveSelf;
}
