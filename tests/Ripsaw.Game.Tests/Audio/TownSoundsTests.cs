/*
 * Loads the game's startup scene without the menu, steers the player in a wide curve and checks
 * that the expected sounds start while the number of voices stays within the mixer's limit. The
 * backend comes in only once the match runs, so start-up sounds do not count.
 */
using Ripsaw.Engine;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Audio;

public sealed class TownSoundsTests
{
    [Fact]
    public void A_saw_driving_round_a_town_hums_mows_and_breaks_things_within_the_voice_limit()
    {
        using var t = new TestRuntime(skipMenu: true);
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        Assert.True(t.StepUntil(() => UiManager.I is { IsGameStarted: true }, 400));
        var backend = new RecordingAudioBackend();
        t.Runtime.Audio.UseBackend(backend);

        var most = 0;
        var angle = 0f;
        for (var i = 0; i < 600; i++)
        {
            // 600 steps of 0.01 radians make 6 radians, just short of a full turn of about 6.28.
            angle += 0.01f;
            t.Runtime.Input.SetAxis("Horizontal", MathF.Cos(angle));
            t.Runtime.Input.SetAxis("Vertical", MathF.Sin(angle));
            t.Step(1);
            most = Math.Max(most, backend.Playing.Count);
        }

        var started = backend.StartedNames();
        Assert.Contains(nameof(SoundId.SawHum), started);
        Assert.Contains(nameof(SoundId.GrassCut), started);
        Assert.True(started.Exists(n => n is nameof(SoundId.WoodCut) or nameof(SoundId.HouseCrunch)),
            string.Join(", ", started.Distinct()));
        // The lower bound of 2 asks that the hum and another sound were heard together at least
        // once.
        Assert.InRange(most, 2, t.Runtime.Audio.VoiceLimit);
        Assert.Equal(0, t.Runtime.Log.Count(LogLevel.Error));
    }
}
