namespace Ripsaw.Engine.Audio;

/// <summary>What a backend applies to one voice: volume 0 to 1, playback rate, pan −1 (left) to 1 (right).</summary>
public readonly record struct VoiceMix(float Volume, float Pitch, float Pan);
