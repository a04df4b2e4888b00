namespace Ripsaw.Engine;

/// <summary>Haptics for machines without a vibration motor: counts the taps (a host may forward them to a gamepad).</summary>
public sealed class CountingHaptics : IHaptics
{
    public int TapCount { get; private set; }

    public event Action? Tapped;

    public void LightTap()
    {
        TapCount++;
        Tapped?.Invoke();
    }
}
