/*
 * Clicks through the real menu windows and checks the sounds they start on a recording backend.
 * Both tests wait for the main window before swapping the backend in, so sounds made while the
 * menu opens are left out. One follows the count-down into the match, the other the switches and
 * the volume in the settings.
 */
using Ripsaw.Engine.Ui;
using Ripsaw.Game.Tests.Windows;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Audio;

public sealed class MenuSoundsTests
{
    private static RecordingAudioBackend Record(FrontFixture f)
    {
        var backend = new RecordingAudioBackend();
        f.Runtime.Audio.UseBackend(backend);
        return backend;
    }

    private static RectTransform Rect(Button button) => button.GetComponent<RectTransform>()!;

    [Fact]
    public void The_count_down_beeps_three_times_a_second_apart_then_sounds_the_go()
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        var backend = Record(f);
        f.Click(Rect(f.Main.PlayButton));

        var heard = new List<(string Name, float At)>();
        var seen = 0;
        // The limit of 300 steps ends the loop if the match window never opens; the name check
        // below then reports what was heard.
        for (var i = 0; i < 300 && f.Ui.Current != WindowType.InGame; i++)
        {
            f.Step(1);
            var started = backend.StartedNames();
            // The index lives on between steps, so each name is looked at once and gets the time
            // of the step on which it first appeared.
            for (; seen < started.Count; seen++)
            {
                if (started[seen] is nameof(SoundId.CountdownBeep) or nameof(SoundId.CountdownGo))
                {
                    heard.Add((started[seen], f.Runtime.Time.RealNow));
                }
            }
        }

        Assert.Equal(new[] { nameof(SoundId.CountdownBeep), nameof(SoundId.CountdownBeep), nameof(SoundId.CountdownBeep),
            nameof(SoundId.CountdownGo) }, heard.Select(h => h.Name));
        // Times are only known to the step, hence the margin around one second.
        for (var i = 1; i < heard.Count; i++) Assert.InRange(heard[i].At - heard[i - 1].At, 0.95f, 1.06f);
        Assert.Contains(nameof(SoundId.ButtonClick), backend.StartedNames());
    }

    [Fact]
    public void The_switches_click_on_and_off_the_sound_switch_mutes_at_once_and_the_volume_applies_at_once()
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        var backend = Record(f);
        var mixer = f.Runtime.Audio;
        f.Click(Rect(f.Main.SettingsButton));
        Assert.True(f.StepUntilOpen(WindowType.Settings, 5));
        var settings = f.Settings;

        f.Click(Rect(settings.VibroToggle.GetComponent<Button>()!));
        Assert.False(SaveManager.I.Vibro.Get());
        Assert.Equal(nameof(SoundId.ToggleOff), backend.StartedNames()[^1]);
        f.Click(Rect(settings.VibroToggle.GetComponent<Button>()!));
        Assert.Equal(nameof(SoundId.ToggleOn), backend.StartedNames()[^1]);

        var before = backend.StartedNames().Count;
        f.Click(Rect(settings.SoundToggle.GetComponent<Button>()!));
        Assert.False(SaveManager.I.Sound.Get());
        Assert.True(mixer.Muted);
        Assert.Empty(backend.Playing);
        // Switching the sound off adds no start, not even its own ToggleOff: the mute takes hold
        // before that click could be heard.
        Assert.Equal(before, backend.StartedNames().Count);

        f.Click(Rect(settings.SoundToggle.GetComponent<Button>()!));
        Assert.False(mixer.Muted);
        // Skips the names from before the mute, as the vibration switch has already left a
        // ToggleOn there.
        Assert.Contains(nameof(SoundId.ToggleOn), backend.StartedNames().Skip(before));

        f.Click(Rect(settings.Volume!.Minus));
        Assert.Equal(90, SaveManager.I.MasterVolume.Get());
        Assert.Equal(0.9f, mixer.MasterVolume, 4);
        // Single also demands that earlier button clicks have ended; a second one still playing
        // would throw.
        var click = backend.Playing.Values.Single(c => backend.ClipName(c.ClipId) == nameof(SoundId.ButtonClick));
        // The click on Minus is itself heard at the new volume: its table volume times 0.9.
        Assert.Equal(SoundTable.Of(SoundId.ButtonClick).Volume * 0.9f, click.Mix.Volume, 3);
    }
}
