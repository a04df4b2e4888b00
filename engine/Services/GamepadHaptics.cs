namespace Ripsaw.Engine;

/// <summary>Haptics on a gamepad's motors: a short soft pulse for a tap, a long strong one for a rumble; nothing without a pad.</summary>
public sealed class GamepadHaptics : IHaptics
{
    public const float TapStrength = 0.3f;
    public const float TapSeconds = 0.05f;
    public const float RumbleStrength = 1f;
    public const float RumbleSeconds = 0.6f;

    private readonly IRumbleDevice _device;

    public GamepadHaptics(IRumbleDevice device) => _device = device;

    public void LightTap()
    {
        if (_device.IsConnected) _device.Vibrate(TapStrength, TapSeconds);
    }

    public void LongRumble()
    {
        if (_device.IsConnected) _device.Vibrate(RumbleStrength, RumbleSeconds);
    }
}
