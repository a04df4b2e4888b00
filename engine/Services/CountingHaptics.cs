namespace Ripsaw.Engine;

/// <summary>Haptics for machines without a vibration motor: counts the taps and rumbles.</summary>
public sealed class CountingHaptics : IHaptics
{
    public int TapCount { get; private set; }
    public int RumbleCount { get; private set; }

    public event Action? Tapped;

    public void LightTap()
    {
        TapCount++;
        Tapped?.Invoke();
    }

    public void LongRumble() => RumbleCount++;
}
