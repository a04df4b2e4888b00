using Ripsaw.Engine.Audio;

/// <summary>
/// One sound of the game: how its samples are made, its own loudness, the clock it follows, its rank for the voice
/// limit, and whether it loops.
/// </summary>
public sealed record SoundDefinition(
    SoundId Id, Func<float[]> Recipe, float Volume, SoundClock Clock, int Priority, bool Loops = false);
