namespace Ripsaw.Engine.Audio;

/// <summary>Plays the game's short sounds by name. The window host installs a real one; otherwise sounds are silent.</summary>
public interface IAudioOutput
{
    /// <summary>False when no sound device could be opened (every call is then a no-op).</summary>
    bool IsAvailable { get; }

    /// <summary>Mutes everything (the player's sound setting).</summary>
    bool Muted { get; set; }

    float MasterVolume { get; set; }

    void Play(string sound, float volume = 1f, float pitch = 1f);
}
