/*
 * Forwards each read to the clock of whichever runtime is current at that moment, so nothing is
 * cached here; only Scale can be written, and FixedStep comes from Clock instead.
 */
namespace Ripsaw.Engine;

/// <summary>Static view of the current runtime's clock.</summary>
public static class Time
{
    public static float Now => Runtime.Current.Time.Now;
    public static float Delta => Runtime.Current.Time.Delta;
    public static float FixedStep => Clock.FixedStep;
    public static float RealNow => Runtime.Current.Time.RealNow;
    public static float RealDelta => Runtime.Current.Time.RealDelta;
    public static long FrameCount => Runtime.Current.Time.FrameCount;

    public static float Scale
    {
        get => Runtime.Current.Time.Scale;
        set => Runtime.Current.Time.Scale = value;
    }
}
