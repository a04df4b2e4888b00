/*
 * Tests the Raylib sound backend inside a running game, with and without a device to play on.
 * Install returns null when no sound can be opened, and the runtime then stays on the silent
 * backend. Both tests play each SoundId, step the runtime and look at the log. They put a silent
 * backend in place before disposing the real one, so the runtime is not left with a disposed
 * backend.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Audio;
using Ripsaw.Render.Audio;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

[Collection(WindowCollection.Name)]
public sealed class AudioBackendTests
{
    /// <summary>
    /// A null backend skips only the pumping, and the sounds are still made and played. The last
    /// steps run with time stopped and then with the mixer muted, so those states are covered too.
    /// </summary>
    private static void PlayEverySoundForAWhile(TestRuntime t, RaylibAudioBackend? backend)
    {
        var sounds = GameSounds.Of(t.Runtime);
        sounds.MakeAll();
        foreach (var id in Enum.GetValues<SoundId>()) sounds.Play(id);
        for (var i = 0; i < 30; i++)
        {
            t.Step(1);
            backend?.Pump();
        }
        t.Runtime.Time.Scale = 0f;
        t.Step(2);
        sounds.Mixer.Muted = true;
        t.Step(1);
    }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silently_after_one_notice()
    {
        using var t = new TestRuntime();
        GameSetup.Install(t.Runtime);
        var backend = RaylibAudioBackend.Install(t.Runtime);
        try
        {
            PlayEverySoundForAWhile(t, backend);
            Assert.Equal(0, t.Runtime.Log.Count(LogLevel.Error));
            // The outcome depends on the machine, so either branch may run.
            if (backend is null)
            {
                Assert.IsType<SilentAudioBackend>(t.Runtime.Audio.Backend);
                Assert.Single(t.Runtime.Log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("without sound"));
            }
            else
            {
                // A machine with a device plays the same sounds through it without a fault.
                Assert.Same(backend, t.Runtime.Audio.Backend);
            }
        }
        finally
        {
            t.Runtime.Audio.UseBackend(new SilentAudioBackend());
            backend?.Dispose();
        }
    }

    [SoundServerFact]
    public void Sound_plays_through_a_sound_server_where_there_is_no_sound_card()
    {
        // Started before the runtime and the backend, and as the first using it is also disposed
        // last.
        using var server = PrivateSoundServer.Start();
        using var t = new TestRuntime();
        GameSetup.Install(t.Runtime);
        var backend = RaylibAudioBackend.Install(t.Runtime);
        try
        {
            Assert.NotNull(backend);
            Assert.Same(backend, t.Runtime.Audio.Backend);
            var sounds = GameSounds.Of(t.Runtime);
            sounds.MakeAll();
            foreach (var id in Enum.GetValues<SoundId>()) sounds.Play(id);
            t.Step(1);
            backend.Pump();
            Assert.NotEmpty(server.PlaybackStreams());
            Assert.DoesNotContain(t.Runtime.Log.Entries, e => e.Message.Contains("without sound"));
            Assert.Equal(0, t.Runtime.Log.Count(LogLevel.Error));
        }
        finally
        {
            t.Runtime.Audio.UseBackend(new SilentAudioBackend());
            backend?.Dispose();
        }
    }
}
