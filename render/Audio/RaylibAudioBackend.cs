using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Audio;

namespace Ripsaw.Render.Audio;

/// <summary>
/// Plays the mixer's voices through Raylib's audio device. A one-shot clip becomes one sound with an alias per voice,
/// so the same clip can sound on several voices at once; a looping clip plays through a stream per voice that is
/// refilled on the frame loop, which loops without a gap.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int StreamSampleRate = 22050;
    public const int StreamBufferFrames = 2048;

    private readonly List<ClipSlot> _clips = new();
    private readonly VoiceSlot[] _voices;
    private readonly short[] _streamChunk = new short[StreamBufferFrames];
    private bool _disposed;

    private RaylibAudioBackend(int voiceLimit)
    {
        _voices = new VoiceSlot[voiceLimit];
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        for (var i = 0; i < _voices.Length; i++)
        {
            _voices[i].Stream = Raylib.LoadAudioStream(StreamSampleRate, 16, 1);
            _voices[i].ClipId = -1;
        }
    }

    public bool IsAvailable => !_disposed;

    /// <summary>
    /// Opens the sound device and has the runtime's mixer play through it. Without a device the mixer keeps its silent
    /// backend, one notice is logged, and null comes back.
    /// </summary>
    public static RaylibAudioBackend? Install(Runtime runtime)
    {
        AlsaErrorSilencer.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            runtime.Log.Info("The sound device could not be opened: the game runs without sound.");
            return null;
        }
        var backend = new RaylibAudioBackend(runtime.Audio.VoiceLimit);
        runtime.Audio.UseBackend(backend);
        return backend;
    }

    /// <summary>
    /// Loads a clip under its id. Several runtimes may play through this device in turn (a replay watched from the
    /// game): a clip the same as the one already under that id is kept as it is, another takes its place.
    /// </summary>
    public void Load(int clipId, SoundClip clip)
    {
        while (_clips.Count <= clipId) _clips.Add(default);
        if (_clips[clipId].Clip is { } loaded)
        {
            if (SameSound(loaded, clip))
            {
                _clips[clipId] = _clips[clipId] with { Clip = clip };
                return;
            }
            Unload(clipId);
        }
        var slot = new ClipSlot { Clip = clip };
        if (!clip.Loop)
        {
            slot.Sound = LoadSound(clip);
            slot.Aliases = new Sound[_voices.Length];
            for (var i = 0; i < _voices.Length; i++) slot.Aliases[i] = Raylib.LoadSoundAlias(slot.Sound);
        }
        _clips[clipId] = slot;
    }

    public void Start(int voice, int clipId, VoiceMix mix)
    {
        ref var v = ref _voices[voice];
        StopVoice(ref v);
        var clip = _clips[clipId];
        v.ClipId = clipId;
        v.Cursor = 0;
        if (clip.Clip.Loop)
        {
            // The stream runs at its own rate; a loop made at another rate keeps its pitch through the playback rate.
            v.RateFactor = (float)clip.Clip.SampleRate / StreamSampleRate;
            v.Streaming = true;
            Apply(ref v, mix);
            // Both buffers are queued before playing, so the stream never starts on silence.
            Refill(ref v);
            Refill(ref v);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            v.Sound = clip.Aliases![voice];
            Apply(ref v, mix);
            Raylib.PlaySound(v.Sound);
        }
    }

    public void Change(int voice, VoiceMix mix)
    {
        ref var v = ref _voices[voice];
        if (v.ClipId >= 0) Apply(ref v, mix);
    }

    public void Pause(int voice)
    {
        ref var v = ref _voices[voice];
        if (v.ClipId < 0) return;
        if (v.Streaming) Raylib.PauseAudioStream(v.Stream);
        else Raylib.PauseSound(v.Sound);
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        ref var v = ref _voices[voice];
        if (v.ClipId < 0) return;
        if (v.Streaming) Raylib.ResumeAudioStream(v.Stream);
        else Raylib.ResumeSound(v.Sound);
        v.Paused = false;
    }

    public void Stop(int voice) => StopVoice(ref _voices[voice]);

    /// <summary>Tops up the looping voices' streams; called once per frame by the window host.</summary>
    public void Pump()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Streaming || v.Paused) continue;
            while (Raylib.IsAudioStreamProcessed(v.Stream)) Refill(ref v);
        }
    }

    private void Refill(ref VoiceSlot v)
    {
        var samples = _clips[v.ClipId].Clip.Samples;
        for (var i = 0; i < _streamChunk.Length; i++)
        {
            _streamChunk[i] = ToShort(samples[v.Cursor]);
            v.Cursor++;
            if (v.Cursor >= samples.Length) v.Cursor = 0;
        }
        fixed (short* data = _streamChunk) Raylib.UpdateAudioStream(v.Stream, data, _streamChunk.Length);
    }

    private static void StopVoice(ref VoiceSlot v)
    {
        if (v.ClipId < 0) return;
        // Raylib leaves a paused sound or stream as it is when asked to stop it (its buffers stay full, so the next
        // loop on this voice could not be queued): it is let go first.
        if (v.Paused)
        {
            if (v.Streaming) Raylib.ResumeAudioStream(v.Stream);
            else Raylib.ResumeSound(v.Sound);
        }
        if (v.Streaming) Raylib.StopAudioStream(v.Stream);
        else Raylib.StopSound(v.Sound);
        v.ClipId = -1;
        v.Streaming = false;
        v.Paused = false;
    }

    // Raylib's mixer gives the left channel the pan's share (1 is all left), the mirror of the mixer's −1..1.
    private static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private static void Apply(ref VoiceSlot v, VoiceMix mix)
    {
        var pan = ToRaylibPan(mix.Pan);
        if (v.Streaming)
        {
            Raylib.SetAudioStreamVolume(v.Stream, mix.Volume);
            Raylib.SetAudioStreamPitch(v.Stream, mix.Pitch * v.RateFactor);
            Raylib.SetAudioStreamPan(v.Stream, pan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, mix.Volume);
            Raylib.SetSoundPitch(v.Sound, mix.Pitch);
            Raylib.SetSoundPan(v.Sound, pan);
        }
    }

    private static Sound LoadSound(SoundClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = ToShort(clip.Samples[i]);
        fixed (short* data = pcm)
        {
            // The sound copies the samples into its own buffer, so the array may go after this call.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static bool SameSound(SoundClip a, SoundClip b) =>
        ReferenceEquals(a, b) || (a.Loop == b.Loop && a.SampleRate == b.SampleRate && a.Samples.AsSpan().SequenceEqual(b.Samples));

    private void Unload(int clipId)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].ClipId == clipId) StopVoice(ref _voices[i]);
        }
        var old = _clips[clipId];
        if (old.Aliases is not null)
        {
            foreach (var alias in old.Aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(old.Sound);
        }
        _clips[clipId] = default;
    }

    private static short ToShort(float sample) => (short)(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = 0; i < _voices.Length; i++)
        {
            StopVoice(ref _voices[i]);
            Raylib.UnloadAudioStream(_voices[i].Stream);
        }
        foreach (var c in _clips)
        {
            if (c.Aliases is null) continue;
            foreach (var alias in c.Aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(c.Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private struct ClipSlot
    {
        public SoundClip Clip;
        public Sound Sound;
        public Sound[]? Aliases;
    }

    private struct VoiceSlot
    {
        public AudioStream Stream;
        public Sound Sound;
        public int ClipId;
        public int Cursor;
        public float RateFactor;
        public bool Streaming;
        public bool Paused;
    }
}
