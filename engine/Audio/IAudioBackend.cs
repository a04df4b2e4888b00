namespace Ripsaw.Engine.Audio;

/// <summary>
/// Where the mixer's decisions are played. Voices are numbered slots below the mixer's voice limit; a slot plays one
/// clip at a time and is only restarted after it was stopped.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device opened: the game runs silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Called once per clip, before any voice plays it.</summary>
    void Load(int clipId, SoundClip clip);

    void Start(int voice, int clipId, VoiceMix mix);

    void Change(int voice, VoiceMix mix);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);
}
