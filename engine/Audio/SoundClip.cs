namespace Ripsaw.Engine.Audio;

/// <summary>A sound held in memory: mono samples from −1 to 1 at a sample rate; a looping clip plays until stopped.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate, bool loop = false)
    {
        if (samples.Length == 0) throw new ArgumentException($"The sound '{name}' has no samples.", nameof(samples));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public bool Loop { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Duration => (float)Samples.Length / SampleRate;
}
