namespace Ripsaw.Engine.Audio;

/// <summary>The backend of headless runs and of machines without a sound device: plays nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public void Load(int clipId, SoundClip clip)
    {
    }

    public void Start(int voice, int clipId, VoiceMix mix)
    {
    }

    public void Change(int voice, VoiceMix mix)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void Stop(int voice)
    {
    }
}
