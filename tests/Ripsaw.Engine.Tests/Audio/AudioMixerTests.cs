/*
 * Tests AudioMixer through a recording backend: sounds go into the mixer, and the checks read
 * either the mixer's own view of a handle or the mix and commands that reached the backend. Setup
 * builds the runtime, its mixer and silent clips, and the calling test must dispose the runtime it
 * gets. Time passes by stepping the runtime, so a clip ends after the seconds stepped, not after
 * seconds waited. A handle's Slot ties a voice in the mixer to its entry in backend.Playing and
 * backend.Paused.
 */
using System.Numerics;
using Ripsaw.Engine.Audio;
using Ripsaw.Engine.Rendering;
using Ripsaw.Testing;
using Kind = Ripsaw.Testing.RecordingAudioBackend.Kind;

namespace Ripsaw.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Samples per second of the test clips. At 1000 one sample lasts a millisecond, so a clip of
    /// 0.05 s has 50 samples.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>A runtime whose mixer plays into a recording backend, with clips of the given lengths in seconds.</summary>
    private static (TestRuntime Test, AudioMixer Mixer, RecordingAudioBackend Backend, int[] Clips) Setup(
        params float[] seconds)
    {
        var test = new TestRuntime();
        var mixer = test.Runtime.Audio;
        var backend = new RecordingAudioBackend();
        // The backend goes in before the clips are registered; the last test of this class covers
        // the opposite order.
        mixer.UseBackend(backend);
        var clips = new int[seconds.Length];
        for (var i = 0; i < seconds.Length; i++)
        {
            // A length of zero or less asks for a loop, which gets a fixed 100 samples (0.1 s).
            // Other lengths are cut to whole samples.
            var loop = seconds[i] <= 0f;
            var length = loop ? Rate / 10 : (int)(seconds[i] * Rate);
            clips[i] = mixer.Register(new SoundClip("clip" + i, new float[length], Rate, loop));
        }
        return (test, mixer, backend, clips);
    }

    /// <summary>
    /// Gives placed sounds a screen to be panned on: a portrait view of 540 by 960, seen from 10
    /// units above the origin and pitched 90 degrees to look straight down. With this camera a
    /// source at positive x is heard on the right (positive pan) and one at negative x on the left.
    /// It has to exist before a placed sound is played.
    /// </summary>
    private static Camera TopDownCamera(TestRuntime t)
    {
        var s = Screen.Of(t.Runtime);
        s.Width = 540;
        s.Height = 960;
        var o = new SceneObject("Camera");
        o.Transform.SetPositionAndRotation(new Vector3(0, 10, 0), EulerMath.FromEuler(90f, 0f, 0f));
        return o.AddComponent<Camera>(c => c.FieldOfView = 60f);
    }

    /// <summary>
    /// Rank is compared before loudness. In the fifth row the new sound has only volume 0.1 but
    /// priority 1, so it takes voice 2, which plays at 0.9 with priority 0. In the last row a new
    /// sound at full volume is dropped because the playing voices have priority 2 against its 0.
    /// Within one rank the quietest voice goes, a tie goes against the oldest, and a new sound as
    /// loud as the quietest still gets in.
    /// </summary>
    public static TheoryData<string, float[], int[], float, int, int> LimitCases() => new()
    {
        // name, volumes of the eight playing voices, their priorities, the new sound's volume, its priority,
        // which voice makes way (-1: the new sound is dropped)
        { "equal: the oldest goes", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f], [0, 0, 0, 0, 0, 0, 0, 0], 0.5f, 0, 0 },
        { "the quietest goes", [0.9f, 0.8f, 0.2f, 0.9f, 0.7f, 0.9f, 0.9f, 0.9f], [0, 0, 0, 0, 0, 0, 0, 0], 0.5f, 0, 2 },
        { "among equally quiet ones the oldest", [0.9f, 0.9f, 0.9f, 0.3f, 0.9f, 0.32f, 0.9f, 0.9f], [0, 0, 0, 0, 0, 0, 0, 0], 0.6f, 0, 3 },
        { "quieter than all: dropped", [0.5f, 0.6f, 0.7f, 0.8f, 0.5f, 0.6f, 0.7f, 0.8f], [0, 0, 0, 0, 0, 0, 0, 0], 0.2f, 0, -1 },
        { "lower rank goes though louder", [0.2f, 0.2f, 0.9f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f], [3, 3, 0, 3, 3, 3, 3, 3], 0.1f, 1, 2 },
        { "a low rank never takes a higher one's voice", [0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f], [2, 2, 2, 2, 2, 2, 2, 2], 1f, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(LimitCases))]
    public void When_every_voice_is_busy_the_weakest_sound_makes_way(string name, float[] volumes, int[] priorities,
        float newVolume, int newPriority, int dropped)
    {
        var (t, mixer, backend, clips) = Setup(1f, 1f);
        using var _ = t;
        // The rows are written for exactly eight voices; if the default limit changes, this fails
        // first and the rows need new columns.
        Assert.Equal(AudioMixer.DefaultVoiceLimit, volumes.Length);
        var handles = new VoiceHandle[volumes.Length];
        for (var i = 0; i < volumes.Length; i++)
        {
            handles[i] = mixer.Play(clips[0], volumes[i], priority: priorities[i]);
            // A frame between the plays gives the voices different ages, which the rows about the
            // oldest need. Eight frames of 0.02 s are 0.16 s, so no clip of 1 s ends before the
            // ninth sound is asked for.
            t.Step(1);
        }
        var added = mixer.Play(clips[1], newVolume, priority: newPriority);

        Assert.Equal(AudioMixer.DefaultVoiceLimit, mixer.ActiveVoices);
        Assert.Equal(AudioMixer.DefaultVoiceLimit, backend.Playing.Count);
        // With dropped at -1 no index matches, so the eight old voices must still be playing and
        // the new handle must not be.
        for (var i = 0; i < handles.Length; i++) Assert.Equal(i != dropped, mixer.IsPlaying(handles[i]));
        Assert.Equal(dropped >= 0, mixer.IsPlaying(added));
        // The new sound must sit in the very slot that was freed. This relies on voice i having
        // been given slot i while the slots filled up.
        Assert.True(dropped < 0 || backend.Playing[dropped].ClipId == clips[1], name);
    }

    /// <summary>
    /// A slot is reused once its sound ends, so a handle must tell its own sound from a later one
    /// in the same slot.
    /// </summary>
    [Fact]
    public void A_handle_of_a_voice_given_to_another_sound_no_longer_reaches_it()
    {
        var (t, mixer, backend, clips) = Setup(0.05f, 1f);
        using var _ = t;
        var first = mixer.Play(clips[0]);
        // The first clip lasts 0.05 s, so stepping 0.1 s lets it run out and frees its slot.
        t.StepSeconds(0.1f);
        Assert.False(mixer.IsPlaying(first));
        var second = mixer.Play(clips[1], 0.5f);
        Assert.Equal(first.Slot, second.Slot);

        // If the old handle still reached the slot, the second sound would end up at volume 1 and
        // pitch 2, or be stopped, instead of staying at 0.5 and 1.
        mixer.Change(first, 1f, 2f);
        mixer.Stop(first);

        Assert.True(mixer.IsPlaying(second));
        Assert.Equal(0.5f, backend.Playing[second.Slot].Mix.Volume);
        Assert.Equal(1f, backend.Playing[second.Slot].Mix.Pitch);
    }

    /// <summary>
    /// Game time is the stepped time multiplied by the scale: 0.6 s at 0.35 is 0.21 s, so the 0.5 s
    /// clip still plays, while 1.5 s gives 0.525 s and it has ended. At scale 0 it never advances.
    /// Real sounds ignore the scale and end after 0.5 s stepped.
    /// </summary>
    public static TheoryData<SoundClock, float, float, bool> ClockCases() => new()
    {
        // clock, time scale, seconds stepped, still playing (the clip lasts 0.5 s at pitch 1)
        { SoundClock.Game, 1f, 0.6f, false },
        { SoundClock.Game, 0.35f, 0.6f, true },
        { SoundClock.Game, 0.35f, 1.5f, false },
        { SoundClock.Game, 0f, 3f, true },
        { SoundClock.Real, 0f, 0.6f, false },
        { SoundClock.Real, 0.35f, 0.6f, false },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void Game_sounds_last_longer_in_slow_motion_and_wait_while_paused_real_sounds_do_not(SoundClock clock,
        float scale, float seconds, bool playing)
    {
        var (t, mixer, _, clips) = Setup(0.5f);
        using var _t = t;
        t.Runtime.Time.Scale = scale;
        var handle = mixer.Play(clips[0], clock: clock);
        t.StepSeconds(seconds);
        Assert.Equal(playing, mixer.IsPlaying(handle));
    }

    [Fact]
    public void The_time_scale_pauses_and_slows_game_voices_while_real_voices_play_on()
    {
        var (t, mixer, backend, clips) = Setup(0f, 0f);
        using var _ = t;
        var game = mixer.Play(clips[0], pitch: 1.2f);
        var real = mixer.Play(clips[1], clock: SoundClock.Real);
        t.Step(1);

        t.Runtime.Time.Scale = 0.35f;
        t.Step(1);
        // The scale multiplies the pitch the sound was started with: 1.2 * 0.35 = 0.42. The real
        // voice keeps pitch 1.
        Assert.Equal(1.2f * 0.35f, backend.Playing[game.Slot].Mix.Pitch, 4);
        Assert.Equal(1f, backend.Playing[real.Slot].Mix.Pitch);

        t.Runtime.Time.Scale = 0f;
        t.Step(2);
        Assert.Equal(new[] { game.Slot }, backend.Paused);
        // A game sound asked for while the game is paused starts paused.
        var during = mixer.Play(clips[0]);
        Assert.Contains(during.Slot, backend.Paused);

        t.Runtime.Time.Scale = 1f;
        t.Step(1);
        Assert.Empty(backend.Paused);
        Assert.Equal(1.2f, backend.Playing[game.Slot].Mix.Pitch, 4);
        // Two voices resume: the first game loop and the one asked for during the pause. The real
        // voice was never paused, so it gets no command.
        Assert.Equal(2, backend.Commands.Count(c => c.Kind == Kind.Resume));
    }

    [Fact]
    public void Muting_stops_everything_at_once_and_starts_nothing_until_unmuted()
    {
        var (t, mixer, backend, clips) = Setup(0f, 1f);
        using var _ = t;
        mixer.Play(clips[0]);
        mixer.Play(clips[1]);

        mixer.Muted = true;
        Assert.Empty(backend.Playing);
        // While muted, Play returns the empty handle instead of keeping the sound for later.
        Assert.True(mixer.Play(clips[1]).IsNone);
        t.Step(3);
        Assert.Empty(backend.Playing);
        Assert.Equal(0, mixer.ActiveVoices);

        // Unmuting does not bring back what muting stopped, not even the loop; only a new Play
        // makes sound again.
        mixer.Muted = false;
        t.Step(1);
        Assert.Empty(backend.Playing);
        Assert.True(mixer.IsPlaying(mixer.Play(clips[1])));
    }

    [Fact]
    public void The_master_volume_scales_every_voice_at_once_and_is_kept_between_0_and_1()
    {
        var (t, mixer, backend, clips) = Setup(0f, 1f);
        using var _ = t;
        var a = mixer.Play(clips[0], 0.8f);
        var b = mixer.Play(clips[1], 0.5f);

        // The backend is read with no step in between, so a new master volume has to reach playing
        // voices immediately: 0.8 * 0.5 = 0.4 and 0.5 * 0.5 = 0.25.
        mixer.MasterVolume = 0.5f;
        Assert.Equal(0.4f, backend.Playing[a.Slot].Mix.Volume, 4);
        Assert.Equal(0.25f, backend.Playing[b.Slot].Mix.Volume, 4);

        // 7 is clamped to 1, which restores the voice's own 0.8; -1 is clamped to 0, which
        // silences it.
        mixer.MasterVolume = 7f;
        Assert.Equal(0.8f, backend.Playing[a.Slot].Mix.Volume, 4);
        mixer.MasterVolume = -1f;
        Assert.Equal(0f, backend.Playing[b.Slot].Mix.Volume);
    }

    /// <summary>
    /// The gain is still 1 at a distance of 8, has dropped to 0.25 at 26.5 and is 0 at 45 and
    /// beyond. Pan follows x alone in these rows: a source straight up or down the screen stays
    /// centred, and one that is too far to hear is still panned to its side.
    /// </summary>
    public static TheoryData<float, float, float, float, int> PlaceCases() => new()
    {
        // x, z of the sound (listener at the origin, camera straight above), expected gain, tolerance, pan's sign
        { 0f, 0f, 1f, 0.001f, 0 },
        { 0f, 8f, 1f, 0.001f, 0 },
        { -2f, 3f, 1f, 0.001f, -1 },
        { 2f, -3f, 1f, 0.001f, 1 },
        { 26.5f, 0f, 0.25f, 0.001f, 1 },
        { 0f, -26.5f, 0.25f, 0.001f, 0 },
        { -45f, 0f, 0f, 0.001f, -1 },
        { 0f, 200f, 0f, 0.001f, 0 },
    };

    [Theory]
    [MemberData(nameof(PlaceCases))]
    public void Placed_sounds_fade_with_distance_and_pan_by_their_side_of_the_screen(float x, float z, float gain,
        float tolerance, int panSign)
    {
        var (t, mixer, backend, clips) = Setup(0f);
        using var _ = t;
        TopDownCamera(t);
        mixer.Listener.Position = Vector3.Zero;
        var handle = mixer.PlayAt(clips[0], new Vector3(x, 0f, z), 0.8f);

        var mix = backend.Playing[handle.Slot].Mix;
        // The distance gain multiplies the volume passed to PlayAt, so a gain of 0.25 gives 0.2.
        Assert.Equal(0.8f * gain, mix.Volume, tolerance);
        // Rounding to three decimals first makes a tiny float error around the centre count as 0
        // and not as a side.
        Assert.Equal(panSign, Math.Sign(MathF.Round(mix.Pan, 3)));
        Assert.InRange(MathF.Abs(mix.Pan), 0f, mixer.Listener.PanSpread + 1e-4f);
    }

    [Fact]
    public void A_moving_sound_follows_the_listener_and_its_source()
    {
        var (t, mixer, backend, clips) = Setup(0f);
        using var _ = t;
        TopDownCamera(t);
        mixer.Listener.Position = Vector3.Zero;
        var handle = mixer.PlayAt(clips[0], new Vector3(-2f, 0f, 0f));
        Assert.True(backend.Playing[handle.Slot].Mix.Pan < -0.3f);

        // Move takes effect without a step, whereas the new listener position below is checked
        // after the next frame.
        mixer.Move(handle, new Vector3(2f, 0f, 0f));
        Assert.True(backend.Playing[handle.Slot].Mix.Pan > 0.3f);

        mixer.Listener.Position = new Vector3(200f, 0f, 0f);
        t.Step(1);
        // The source is now 198 units from the listener, far past the distance where the gain
        // reaches 0.
        Assert.Equal(0f, backend.Playing[handle.Slot].Mix.Volume);
    }

    [Fact]
    public void A_sound_plays_to_its_end_once_and_a_loop_until_stopped()
    {
        var (t, mixer, backend, clips) = Setup(0.1f, 0f);
        using var _ = t;
        var once = mixer.Play(clips[0]);
        var loop = mixer.Play(clips[1]);
        t.StepSeconds(0.08f);
        Assert.True(mixer.IsPlaying(once));
        // 0.14 s have now been stepped in total, past the end of the 0.1 s clip.
        t.StepSeconds(0.06f);
        Assert.False(mixer.IsPlaying(once));
        t.StepSeconds(5f);
        Assert.True(mixer.IsPlaying(loop));

        mixer.Stop(loop);
        Assert.Empty(backend.Playing);
        // One Stop came from the clip that ran out and one from the explicit call: a sound that
        // ends by itself also sends Stop to the backend.
        Assert.Equal(2, backend.Commands.Count(c => c.Kind == Kind.Stop));
    }

    /// <summary>
    /// Setup is not used here because it installs the backend before it registers clips.
    /// </summary>
    [Fact]
    public void A_backend_installed_later_gets_every_clip_and_a_quiet_frame_sends_nothing()
    {
        using var t = new TestRuntime();
        var mixer = t.Runtime.Audio;
        var id = mixer.Register(new SoundClip("hum", new float[100], Rate, loop: true));
        var backend = new RecordingAudioBackend();
        mixer.UseBackend(backend);
        Assert.Equal(new[] { (Kind.Load, id) }, backend.Commands.Select(c => (c.Kind, c.ClipId)));

        mixer.Play(id);
        t.Step(2);
        // By now the loop has started and settled. Nothing changes in the next ten frames, so the
        // command count must stay put.
        var sent = backend.Commands.Count;
        t.Step(10);
        Assert.Equal(sent, backend.Commands.Count);
    }
}
