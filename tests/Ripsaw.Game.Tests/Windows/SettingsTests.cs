/*
 * Opens the settings window from the main menu and works its switches, volume and display options
 * by pointer and key. Each change is checked twice: in what the control shows and in what
 * SaveManager or DisplaySettings then reads back. OpenSettings is the common way in. It accepts a
 * prepared TestRuntime, so a test can store values beforehand or run two games in a row over one
 * data directory.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Input;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Windows;

public class SettingsTests
{
    /// <summary>
    /// Returns the fixture with the settings open and one frame stepped. The caller owns it and
    /// must dispose it. A given runtime passes to the fixture, which disposes it too.
    /// </summary>
    private static FrontFixture OpenSettings(TestRuntime? test = null)
    {
        var f = new FrontFixture(test: test);
        Assert.True(f.StepUntilOpen(WindowType.Main));
        f.Click(f.Main.SettingsButton);
        Assert.Equal(WindowType.Settings, f.Ui.Current);
        f.Step();
        return f;
    }

    [Fact]
    public void On_a_first_start_both_switches_show_on_and_a_click_slides_the_knob_and_saves_at_once()
    {
        using var f = OpenSettings();
        var sound = f.Settings.SoundToggle;
        Assert.True(sound.IsOn);
        Assert.True(f.Settings.VibroToggle.IsOn);
        // The knob's on position lies right of the middle. The off position is its mirror image,
        // -on.X, which the checks below rely on.
        var on = sound.Tumbler.AnchoredPosition;
        Assert.True(on.X > 0f);
        Assert.Equal(sound.OnColor, sound.BackgroundImage.Color);
        var changes = new List<bool>();
        sound.OnChange.AddListener(changes.Add);

        f.Input.SetPointer(Centre(f, sound.BackgroundImage.RectTransform), true);
        f.Step();
        f.Input.SetPointer(Centre(f, sound.BackgroundImage.RectTransform), false);
        f.Step();
        // One press and release must report exactly one change.
        Assert.Equal(new[] { false }, changes);
        Assert.False(SaveManager.I.Sound.Get());
        Assert.True(SaveManager.I.Vibro.Get());
        // Halfway through its 0.2 s the knob is past the middle (the slide eases out) and not yet there.
        f.Step(5);
        var x = sound.Tumbler.AnchoredPosition.X;
        Assert.InRange(x, -on.X * 0.95f, 0f);
        // With the frames already stepped this passes the slide's 0.2 s, so the knob must now rest
        // at its end.
        f.StepSeconds(0.12f);
        Assert.Equal(-on.X, sound.Tumbler.AnchoredPosition.X, 3);
        Assert.Equal(sound.OffColor, sound.BackgroundImage.Color);
    }

    [Fact]
    public void The_switches_show_what_was_saved_in_the_last_run_and_setting_them_from_it_writes_nothing()
    {
        // A fresh directory for each run keeps the saved values of other runs out.
        var dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first game before the second one opens the same
            // directory.
            using (var first = OpenSettings(new TestRuntime(dataDirectory: dir)))
            {
                first.Settings.VibroToggle.GetComponent<Button>()!.Click();
                first.Step();
            }
            // Declared inside the try, so this game is disposed before the finally block deletes
            // its directory.
            using var second = OpenSettings(new TestRuntime(dataDirectory: dir));
            var vibro = second.Settings.VibroToggle;
            Assert.False(vibro.IsOn);
            Assert.True(second.Settings.SoundToggle.IsOn);
            Assert.Equal(-MathF.Abs(vibro.Tumbler.AnchoredPosition.X), vibro.Tumbler.AnchoredPosition.X);
            Assert.Equal(vibro.OffColor, vibro.BackgroundImage.Color);
            // The sound switch was shown in both runs but not pressed. Its key must be missing,
            // since showing a default may not save it.
            Assert.False(second.Runtime.Settings.HasKey(SaveManager.SoundKey));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("background")]
    [InlineData("escape")]
    [InlineData("pad back")]
    public void Settings_close_back_to_the_main_menu(string how)
    {
        using var f = OpenSettings();
        switch (how)
        {
            case "close button": f.Click(f.Settings.CloseButton); break;
            // High on the screen, above the panel: the dimmed background.
            case "background": f.ClickAt(new Vector2(270f, 930f)); break;
            case "escape": f.Tap(Key.Escape); break;
            case "pad back": f.TapPad(PadButton.East); break;
        }
        Assert.Equal(WindowType.Main, f.Ui.Current);
    }

    [Fact]
    public void A_click_on_the_panel_itself_keeps_the_settings_open()
    {
        using var f = OpenSettings();
        // Relies on the window's child order: the panel's image is the first one found under the
        // second child.
        var panel = f.Settings.SceneObject.Transform.GetChild(1).SceneObject.GetComponentInChildren<Image>()!;
        f.ClickAt(Centre(f, panel.RectTransform) + new Vector2(0f, 60f));
        Assert.Equal(WindowType.Settings, f.Ui.Current);
    }

    [Fact]
    public void The_volume_steps_by_ten_within_its_range_and_is_saved()
    {
        using var f = OpenSettings();
        var volume = f.Settings.Volume!;
        Assert.Equal(SaveManager.MaxMasterVolume, volume.Value);
        // The volume starts at its maximum, so plus has nothing left to do.
        Assert.False(volume.Plus.Interactable);
        f.Click(volume.Minus);
        f.Click(volume.Minus);
        Assert.Equal(80, SaveManager.I.MasterVolume.Get());
        Assert.Equal("80%", volume.Label.Value);
        Assert.Equal(0.8f, volume.Fill.FillAmount, 3);
        // From 80, eight clicks reach 0 and the other four must change nothing.
        for (var i = 0; i < 12; i++) volume.Minus.Click();
        Assert.Equal(0, SaveManager.I.MasterVolume.Get());
        Assert.False(volume.Minus.Interactable);
    }

    [Fact]
    public void The_display_options_step_through_their_choices_by_click_and_key_and_are_saved_for_the_window_host()
    {
        using var f = OpenSettings();
        var settings = f.Settings;
        var cap = settings.FrameCap!;
        Assert.Equal("60 fps", cap.Label.Value);
        f.Click(cap.Plus);
        // The choices run from 60 to 120 to unlimited, which is stored as 0. It is the last one,
        // so plus is then disabled.
        Assert.Equal(120, DisplaySettings.FrameCap(f.Runtime));
        f.Click(cap.Plus);
        Assert.Equal(0, DisplaySettings.FrameCap(f.Runtime));
        Assert.Equal("Unlimited", cap.Label.Value);
        Assert.False(cap.Plus.Interactable);

        f.Click(settings.RenderScale!.Minus);
        Assert.Equal(0.75f, DisplaySettings.RenderScale(f.Runtime));
        Assert.Equal("75%", settings.RenderScale.Label.Value);

        // From the keyboard: the focus walks down to the text size's plus, Enter presses it.
        for (var i = 0; i < 20 && f.Navigator.Focused != settings.TextSize!.Plus; i++) f.Tap(Key.Down);
        // The loop gives up after 20 taps, so this check tells a focus that arrived from one that
        // did not.
        Assert.Same(settings.TextSize!.Plus, f.Navigator.Focused);
        f.Tap(Key.Enter);
        Assert.Equal(1.1f, DisplaySettings.TextSize(f.Runtime));

        Assert.False(settings.FullscreenToggle!.IsOn);
        f.Click(settings.FullscreenToggle);
        Assert.True(DisplaySettings.Fullscreen(f.Runtime));
    }

    /// <summary>A frame cap edited in the file, or left from another version, shows as the nearest choice.</summary>
    [Theory]
    [InlineData(null, "60 fps")]
    [InlineData(50, "60 fps")]
    [InlineData(1000, "120 fps")]
    [InlineData(0, "Unlimited")]
    [InlineData(-7, "Unlimited")]
    [InlineData(20, "30 fps")]
    public void A_stored_frame_cap_shows_as_the_nearest_choice(int? stored, string shown)
    {
        // The value must be stored before the fixture builds the windows. With null the default of
        // 60 applies. 50 is 10 away from 60 but 20 from 30, so it shows as 60. Zero and negative
        // values count as unlimited, not as close to 30.
        var test = new TestRuntime();
        if (stored is { } value) test.Runtime.Settings.SetInt(DisplaySettings.FrameCapKey, value);
        using var f = OpenSettings(test);
        Assert.Equal(shown, f.Settings.FrameCap!.Label.Value);
    }

    private static Vector2 Centre(FrontFixture f, RectTransform rect)
    {
        // Lays the interface out first, so that the corners are current. Corners 0 and 2 lie
        // opposite each other, and their midpoint is the centre.
        UiSystem.Of(f.Runtime).Layout();
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetCanvasCorners(c);
        return f.Ui.GetComponent<Canvas>()!.CanvasToScreen((c[0] + c[2]) / 2f);
    }
}
