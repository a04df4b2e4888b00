/*
 * Follows the start of the game from the loading bar to the main menu. A fixture with placement
 * records spreads the world's building over many frames, so the tests can read the bar midway and
 * count the posts built. Once the world is complete the menu opens, and game time stands still
 * there until a match starts.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;
using Ui;

namespace Ripsaw.Game.Tests.Windows;

public class LoadingAndMenuTests
{
    private static Image Bar(FrontFixture f) => f.Window<LoadingWindow>(WindowType.Loading).LoadProgress;

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(15, 0.15f)]
    [InlineData(100, 1f)]
    public void The_bar_carries_on_from_where_the_last_unloading_stopped_and_runs_up_to_full(int? stored, float start)
    {
        // The stored percentage must be in the settings before the scene loads, because the bar
        // takes its start from it: 15 gives 0.15. With null the key is left unset and the bar
        // starts at 0.
        using var f = new FrontFixture(placements: 400, beforeLoad: r =>
        {
            if (stored is { } s) r.Settings.SetInt(SaveManager.LoadKey, s);
        });
        var fills = new List<float>();
        f.Test.Host.BeforeFrame = _ => fills.Add(Bar(f).FillAmount);
        Assert.True(f.StepUntilOpen(WindowType.Main));

        Assert.True(fills.Count > 20, $"the town was built in {fills.Count} frames: the bar never showed progress");
        // The first reading is taken after the build's first slice.
        Assert.InRange(fills[1], start, start + 0.02f);
        for (var i = 2; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], $"the bar went back at frame {i}");
        Assert.Equal(1f, Bar(f).FillAmount);
        // The stored percentage is used up: after loading it reads 0.
        Assert.Equal(0, SaveManager.I.Load.Get());
        Assert.Equal(400, f.PostsBuilt);
    }

    [Fact]
    public void The_main_menu_opens_one_frame_after_the_world_is_built_and_a_second_open_starts_no_second_build()
    {
        using var f = new FrontFixture(placements: 200);
        var loading = f.Window<LoadingWindow>(WindowType.Loading);
        f.Step(5);
        var midway = Bar(f).FillAmount;
        Assert.InRange(midway, 0.001f, 0.99f);

        f.Ui.Open(WindowType.Loading);
        // Opening the window again empties the bar, but only until the next frame draws the
        // build's real progress. A restarted build would show less than midway there.
        Assert.Equal(0f, Bar(f).FillAmount);
        f.Step();
        Assert.True(Bar(f).FillAmount > midway, "the build should go on where it was, not start again");

        // -1 stands for not seen yet. The first frame with a finished world is kept, and the
        // search ends on the first frame with the menu.
        long builtAt = -1, mainAt = -1;
        f.Test.StepUntil(() =>
        {
            if (builtAt < 0 && f.Ui.IsWorldBuilt) builtAt = f.Runtime.Time.FrameCount;
            if (f.Ui.Current == WindowType.Main) mainAt = f.Runtime.Time.FrameCount;
            return mainAt >= 0;
        });
        Assert.Equal(builtAt + 1, mainAt);
        Assert.True(loading.SceneObject.ActiveSelf == false);
        // A second build would have made more than 200 posts.
        Assert.Equal(200, f.PostsBuilt);
    }

    [Theory]
    [InlineData("play", WindowType.PreGameTimer)]
    [InlineData("settings", WindowType.Settings)]
    public void The_main_menus_buttons_open_their_windows_when_clicked(string button, WindowType opens)
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        f.Click(button == "play" ? f.Main.PlayButton : f.Main.SettingsButton);
        Assert.Equal(opens, f.Ui.Current);
    }

    [Fact]
    public void The_main_menu_waits_with_the_game_standing_still()
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        var now = f.Runtime.Time.GameNow;
        f.StepSeconds(2f);
        Assert.Equal(now, f.Runtime.Time.GameNow);
        Assert.False(f.Ui.IsGameStarted);
    }
}
