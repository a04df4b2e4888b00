namespace Ripsaw.Engine.Audio;

/// <summary>The audio of headless runs and of machines without a sound device: counts what would have played.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public bool IsAvailable => false;
    public bool Muted { get; set; }
    public float MasterVolume { get; set; } = 1f;
    public int PlayCount { get; private set; }
    public string? LastSound { get; private set; }

    public void Play(string sound, float volume = 1f, float pitch = 1f)
    {
        if (Muted) return;
        PlayCount++;
        LastSound = sound;
    }
}
