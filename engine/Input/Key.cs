namespace Ripsaw.Engine.Input;

/// <summary>Keys by their position on a US keyboard (W is the key left of E whatever the layout prints on it).</summary>
public enum Key
{
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Space,
    Enter,
    Escape,
    Tab,
    Shift,
}
