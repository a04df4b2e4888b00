namespace Ripsaw.Engine;

/// <summary>A vibration motor pair, such as a gamepad's.</summary>
public interface IRumbleDevice
{
    /// <summary>False while no device is connected; vibrating then does nothing.</summary>
    bool IsConnected { get; }

    /// <summary>Runs both motors at <paramref name="strength"/> (0 to 1) for <paramref name="seconds"/>.</summary>
    void Vibrate(float strength, float seconds);
}
