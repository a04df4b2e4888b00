using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Audio;

namespace Ripsaw.Render.Audio;

/// <summary>
/// Sounds through Raylib's audio device. A sound is a WAV or OGG file of that name in <see cref="SoundDirectory"/>;
/// a name without a file plays a short synthesised blip. When no device opens it stays silent.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly bool _opened;

    private RaylibAudio(string? soundDirectory)
    {
        SoundDirectory = soundDirectory;
        Raylib.InitAudioDevice();
        _opened = Raylib.IsAudioDeviceReady();
        IsAvailable = _opened;
    }

    public string? SoundDirectory { get; }
    public bool IsAvailable { get; }
    public bool Muted { get; set; }
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Opens the device and installs the result in the runtime; with no device the runtime keeps a silent output.</summary>
    public static IAudioOutput Install(Runtime runtime, string? soundDirectory = null)
    {
        if (!HasSoundHardware())
        {
            var none = new SilentAudio();
            runtime.Services.Set<IAudioOutput>(none);
            return none;
        }
        var audio = new RaylibAudio(soundDirectory);
        if (!audio.IsAvailable)
        {
            audio.Dispose();
            var silent = new SilentAudio();
            runtime.Services.Set<IAudioOutput>(silent);
            return silent;
        }
        runtime.Services.Set<IAudioOutput>(audio);
        return audio;
    }

    // Without a sound card the audio library only prints a page of errors before failing; skip it.
    private static bool HasSoundHardware() => !OperatingSystem.IsLinux() || Directory.Exists("/dev/snd");

    public void Play(string sound, float volume = 1f, float pitch = 1f)
    {
        if (!IsAvailable || Muted) return;
        var s = Get(sound);
        if (s.FrameCount == 0) return;
        Raylib.SetSoundVolume(s, Math.Clamp(volume * MasterVolume, 0f, 1f));
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    private Sound Get(string name)
    {
        if (_sounds.TryGetValue(name, out var s)) return s;
        s = Load(name);
        _sounds[name] = s;
        return s;
    }

    private Sound Load(string name)
    {
        if (SoundDirectory is not null)
        {
            foreach (var ext in new[] { ".wav", ".ogg" })
            {
                var file = Path.Combine(SoundDirectory, name + ext);
                if (File.Exists(file)) return Raylib.LoadSound(file);
            }
        }
        return Blip(440f + (Math.Abs(name.GetHashCode(StringComparison.Ordinal)) % 8) * 110f);
    }

    private static unsafe Sound Blip(float frequency)
    {
        const int rate = 22050;
        const int frames = rate / 12;
        var samples = (short*)Raylib.MemAlloc(frames * sizeof(short));
        for (var i = 0; i < frames; i++)
        {
            var envelope = 1f - (float)i / frames;
            samples[i] = (short)(MathF.Sin(i * MathF.Tau * frequency / rate) * envelope * envelope * 9000f);
        }
        var wave = new Wave { SampleCount = frames, SampleRate = rate, SampleSize = 16, Channels = 1, Data = samples };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Dispose()
    {
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (_opened) Raylib.CloseAudioDevice();
    }
}
