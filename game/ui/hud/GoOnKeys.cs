using Ripsaw.Engine.Input;

namespace Ui;

/// <summary>The "go on" press of a window: Enter, Space or the pad's A going down this frame (a held key does not count).</summary>
internal static class GoOnKeys
{
    public static bool Pressed(InputSystem input) =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.South);
}
