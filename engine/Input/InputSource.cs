namespace Ripsaw.Engine.Input;

/// <summary>Where the axes come from; the device used last wins.</summary>
public enum InputSource
{
    None,
    Keyboard,
    Gamepad,
    Joystick,
    Script,
}
