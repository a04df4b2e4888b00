/*
 * Opens the game's menu windows one after another and judges them by their pixels. Start builds a
 * runtime with the sandbox scene and a window around it, Frames steps the game, and ScreenPicture
 * captures what was drawn. Share then gives the part of an area whose pixels satisfy a colour
 * test, with the area given as left, top, right and bottom fractions of the screen. The landscape
 * test also compares two pictures taken before and after a key press.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Input;
using Ripsaw.Render.Hosting;
using Ui;
using RColor = Raylib_cs.Color;

namespace Ripsaw.Render.Tests;

/// <summary>The windows in front of the match, drawn by the real game in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrontWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests do not create this folder themselves, so it may be missing if start-up failed
        // early.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// These colour tests are ranges, so blended edges and light shading still count. For instance
    /// (255, 200, 60) is sun, while a blue of 120 or more is not.
    /// </summary>
    private static bool IsSun(RColor c) => c.R > 230 && c.G is > 170 and < 225 && c.B < 120;
    /// <summary>
    /// Blue must stay below 245 here and above 245 in IsWhite, so no pixel counts as both paper and
    /// white.
    /// </summary>
    private static bool IsPaper(RColor c) => c.R > 240 && c.G > 230 && c.B is > 200 and < 245;
    private static bool IsCoral(RColor c) => c.R > 200 && c.G is > 60 and < 130 && c.B is > 50 and < 110;
    private static bool IsLeaf(RColor c) => c.G > 170 && c.R < 110 && c.B < 130;
    private static bool IsWhite(RColor c) => c.R > 245 && c.G > 245 && c.B > 245;

    /// <summary>
    /// The caller owns both results and must dispose the host before the runtime. The tests declare
    /// the runtime first, and using variables are released in reverse order.
    /// </summary>
    private (Runtime Runtime, WindowHost Host) Start(int width, int height)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 2, DataDirectory = _dir });
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.SandboxScene);
        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = width,
            Height = height,
            VSync = false,
            FixedDelta = 1f / 60f,
            Audio = false,
        });
        host.Open();
        return (runtime, host);
    }

    /// <summary>
    /// Start fixes each step at 1/60 second, so 30 frames are half a second however fast the
    /// machine is.
    /// </summary>
    private static void Frames(WindowHost host, int n)
    {
        for (var i = 0; i < n; i++) host.StepOnce();
    }

    [DisplayFact]
    public void Each_window_in_front_of_the_match_draws_in_its_look()
    {
        var (runtime, host) = Start(540, 960);
        using var _ = runtime;
        using var __ = host;
        Frames(host, 20);
        var ui = UiManager.I!;
        Assert.Equal(WindowType.Main, ui.Current);
        var main = ScreenPicture.Capture("front-main");
        // In this 540 by 960 window the area spans about x 81 to 459 and y 691 to 806, and over
        // 40% of it must be yellow.
        Assert.True(main.Share(IsSun, 0.15f, 0.72f, 0.85f, 0.84f) > 0.4, "no sun-yellow play button low on the screen");
        Assert.True(main.Share(IsWhite, 0.1f, 0.18f, 0.9f, 0.3f) > 0.08, "no white title near the top");
        Assert.True(main.Share(ScreenPicture.IsGreen) > 0.1, "the town should show behind the menu");

        ui.Open(WindowType.Settings);
        Frames(host, 5);
        var settings = ScreenPicture.Capture("front-settings");
        Assert.True(settings.Share(IsPaper, 0.2f, 0.3f, 0.8f, 0.7f) > 0.4, "no paper panel in the middle");
        // The sound and vibration switches sit near the top of the tall panel.
        Assert.True(settings.Share(IsLeaf, 0.6f, 0.12f, 0.95f, 0.3f) > 0.05, "the switches should show on, in green");

        ui.Open(WindowType.PreGameTimer);
        Frames(host, 30);
        var count = ScreenPicture.Capture("front-count-down");
        Assert.True(count.Share(IsWhite, 0.3f, 0.25f, 0.7f, 0.55f) > 0.08, "no big white number in the middle");

        ui.Open(WindowType.Pause);
        Frames(host, 5);
        var pause = ScreenPicture.Capture("front-pause");
        Assert.True(pause.Share(IsCoral, 0.25f, 0.55f, 0.75f, 0.7f) > 0.2, "no coral quit button");
        Assert.True(pause.Share(IsPaper, 0.2f, 0.3f, 0.8f, 0.4f) > 0.3, "no paper panel");

        ui.Open(WindowType.Loading);
        Frames(host, 3);
        var loading = ScreenPicture.Capture("front-loading");
        Assert.True(loading.Share(c => c.B > 200 && c.R < 120, 0f, 0f, 1f, 0.2f) > 0.8, "the loading sky should cover the town");
        // Checked last, so that an error logged while any of the windows above was open fails the
        // test.
        Assert.Equal(0, runtime.Log.Count(LogLevel.Error));
    }

    [DisplayFact]
    public void In_a_landscape_window_the_menu_keeps_its_column_in_the_middle_and_a_key_moves_the_shown_focus()
    {
        var (runtime, host) = Start(1280, 720);
        using var _ = runtime;
        using var __ = host;
        Frames(host, 20);
        // Turns off input from the window's own devices, leaving the key set by hand below as the
        // one that moves the focus.
        host.Drawer!.Devices.Enabled = false;
        Frames(host, 2);
        var before = ScreenPicture.Capture("front-main-landscape-play-focused");
        runtime.Input.SetKey(Key.Tab, true);
        Frames(host, 1);
        // Held for one frame and then released, Tab counts as a single press and moves the focus
        // one step.
        runtime.Input.SetKey(Key.Tab, false);
        Frames(host, 10);
        var main = ScreenPicture.Capture("front-main-landscape");
        // The pixel positions below hold only at this width.
        Assert.Equal(1280, main.Width);
        Assert.True(main.Share(IsSun, 0.42f, 0.72f, 0.58f, 0.84f) > 0.4, "no play button in the middle");
        Assert.True(main.Share(IsSun, 0f, 0.72f, 0.3f, 0.84f) < 0.01, "the menu should not spread to the sides");
        // The focus ring (and the lit face) left the play button, and nothing else changed far from it.
        Assert.True(main.MeanDifference(before, 485, 500, 510, 620) > 4, "the key did not move the focus off the play button");
        Assert.True(main.MeanDifference(before, 0, 480, 300, 620) < 2, "the town moved behind the menu");
        var navigator = UiManager.I!.GetComponent<WindowNavigator>()!;
        Assert.True(navigator.IsFocusVisible);
        // Confirms through the navigator what the pictures only suggest: the focus went to the
        // next button and was not just hidden.
        Assert.Equal("Daily Button", navigator.Focused?.SceneObject.Name);
    }
}
