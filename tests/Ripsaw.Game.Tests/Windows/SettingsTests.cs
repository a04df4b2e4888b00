using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Input;
using Ripsaw.Engine.Ui;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Windows;

public class SettingsTests
{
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
        var on = sound.Tumbler.AnchoredPosition;
        Assert.True(on.X > 0f);
        Assert.Equal(sound.OnColor, sound.BackgroundImage.Color);
        var changes = new List<bool>();
        sound.OnChange.AddListener(changes.Add);

        f.Input.SetPointer(Centre(f, sound.BackgroundImage.RectTransform), true);
        f.Step();
        f.Input.SetPointer(Centre(f, sound.BackgroundImage.RectTransform), false);
        f.Step();
        Assert.Equal(new[] { false }, changes);
        Assert.False(SaveManager.I.Sound.Get());
        Assert.True(SaveManager.I.Vibro.Get());
        // Halfway through its 0.2 s the knob is past the middle (the slide eases out) and not yet there.
        f.Step(5);
        var x = sound.Tumbler.AnchoredPosition.X;
        Assert.InRange(x, -on.X * 0.95f, 0f);
        f.StepSeconds(0.12f);
        Assert.Equal(-on.X, sound.Tumbler.AnchoredPosition.X, 3);
        Assert.Equal(sound.OffColor, sound.BackgroundImage.Color);
    }

    [Fact]
    public void The_switches_show_what_was_saved_in_the_last_run_and_setting_them_from_it_writes_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = OpenSettings(new TestRuntime(dataDirectory: dir)))
            {
                first.Settings.VibroToggle.GetComponent<Button>()!.Click();
                first.Step();
            }
            using var second = OpenSettings(new TestRuntime(dataDirectory: dir));
            var vibro = second.Settings.VibroToggle;
            Assert.False(vibro.IsOn);
            Assert.True(second.Settings.SoundToggle.IsOn);
            Assert.Equal(-MathF.Abs(vibro.Tumbler.AnchoredPosition.X), vibro.Tumbler.AnchoredPosition.X);
            Assert.Equal(vibro.OffColor, vibro.BackgroundImage.Color);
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
        Assert.False(volume.Plus.Interactable);
        f.Click(volume.Minus);
        f.Click(volume.Minus);
        Assert.Equal(80, SaveManager.I.MasterVolume.Get());
        Assert.Equal("80%", volume.Label.Value);
        Assert.Equal(0.8f, volume.Fill.FillAmount, 3);
        for (var i = 0; i < 12; i++) volume.Minus.Click();
        Assert.Equal(0, SaveManager.I.MasterVolume.Get());
        Assert.False(volume.Minus.Interactable);
    }

    private static Vector2 Centre(FrontFixture f, RectTransform rect)
    {
        UiSystem.Of(f.Runtime).Layout();
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetCanvasCorners(c);
        return f.Ui.GetComponent<Canvas>()!.CanvasToScreen((c[0] + c[2]) / 2f);
    }
}
