namespace Ripsaw.Render.Tests;

/// <summary>A test that starts its own PulseAudio server; skipped where PulseAudio is not installed.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (!PrivateSoundServer.IsInstalled)
            Skip = "PulseAudio is not installed (pulseaudio and pactl): the sound device test needs a virtual sink.";
    }
}
