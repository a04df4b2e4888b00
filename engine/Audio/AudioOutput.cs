namespace Ripsaw.Engine.Audio;

/// <summary>The current runtime's audio output (silent until a host installs one).</summary>
public static class AudioOutput
{
    public static IAudioOutput Of(Runtime runtime)
    {
        var audio = runtime.Services.Get<IAudioOutput>();
        if (audio is not null) return audio;
        audio = new SilentAudio();
        runtime.Services.Set(audio);
        return audio;
    }

    public static void Play(string sound, float volume = 1f, float pitch = 1f) => Of(Runtime.Current).Play(sound, volume, pitch);
}
