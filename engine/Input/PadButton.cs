namespace Ripsaw.Engine.Input;

/// <summary>Buttons of the first gamepad by their place (South is A on most pads, East is B).</summary>
public enum PadButton
{
    South,
    East,
    Start,
    Up,
    Down,
    Left,
    Right,
}
