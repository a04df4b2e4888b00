using Ripsaw.Render.Hosting;

namespace Ripsaw.Render.Tests;

/// <summary>A window test that also starts its own PulseAudio server; skipped without a display or without PulseAudio.</summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    public SoundWindowFactAttribute()
    {
        if (!WindowHost.HasDisplay()) Skip = "No display: run under xvfb-run to include the window tests.";
        else if (!PrivateSoundServer.IsInstalled) Skip = "PulseAudio is not installed (pulseaudio and pactl): the test needs a virtual sink.";
    }
}
