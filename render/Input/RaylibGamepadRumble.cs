using Raylib_cs;
using Ripsaw.Engine;

namespace Ripsaw.Render.Input;

/// <summary>
/// The first gamepad's vibration motors, through Raylib. The library's desktop (GLFW) platform has no rumble yet and
/// answers every call with a warning line; the warning is kept quiet so a scoring saw does not flood the console.
/// </summary>
public sealed class RaylibGamepadRumble : IRumbleDevice
{
    public const int Gamepad = 0;

    /// <summary>The log level the window host runs Raylib at, restored after each call.</summary>
    public const TraceLogLevel HostLogLevel = TraceLogLevel.Warning;

    public bool IsConnected => Raylib.IsGamepadAvailable(Gamepad);

    public void Vibrate(float strength, float seconds)
    {
        var s = Math.Clamp(strength, 0f, 1f);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetGamepadVibration(Gamepad, s, s, seconds);
        Raylib.SetTraceLogLevel(HostLogLevel);
    }
}
