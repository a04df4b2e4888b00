namespace Ripsaw.Engine.Audio;

/// <summary>One playing sound; stays valid until that sound ends, is stopped or is dropped for a newer one.</summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    /// <summary>The handle of a sound that was not started (muted, or weaker than everything playing).</summary>
    public static VoiceHandle None => default;

    public bool IsNone => Generation == 0;
}
