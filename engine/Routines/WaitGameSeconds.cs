namespace Ripsaw.Engine.Routines;

/// <summary>Waits this many seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitGameSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
