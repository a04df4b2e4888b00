using Raylib_cs;
using Ripsaw.Engine;

namespace Ripsaw.Render.Input;

/// <summary>The first gamepad's vibration motors.</summary>
public sealed class RaylibGamepadRumble : IRumbleDevice
{
    public const int Gamepad = 0;

    public bool IsConnected => Raylib.IsGamepadAvailable(Gamepad);

    public void Vibrate(float strength, float seconds)
    {
        var s = Math.Clamp(strength, 0f, 1f);
        Raylib.SetGamepadVibration(Gamepad, s, s, seconds);
    }
}
