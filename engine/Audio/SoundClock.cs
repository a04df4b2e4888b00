namespace Ripsaw.Engine.Audio;

/// <summary>Which clock a sound follows: game sounds pause and slow with the time scale, real ones never do.</summary>
public enum SoundClock
{
    Game,
    Real,
}
