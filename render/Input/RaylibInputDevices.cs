using System.Numerics;
using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Input;
using Touch = Ripsaw.Engine.Input.Touch;

namespace Ripsaw.Render.Input;

/// <summary>Reads the mouse, touches, keyboard and first gamepad from Raylib into the runtime's input system.</summary>
public sealed class RaylibInputDevices
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    {
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
    };

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    {
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Up, GamepadButton.LeftFaceUp),
        (PadButton.Down, GamepadButton.LeftFaceDown), (PadButton.Left, GamepadButton.LeftFaceLeft),
        (PadButton.Right, GamepadButton.LeftFaceRight),
    };

    private readonly Touch[] _touches = new Touch[10];
    private readonly HashSet<int> _queued = new();
    private readonly Dictionary<int, Vector2> _lastTouches = new();

    /// <summary>When false, the devices are left alone (a test scripts the input instead).</summary>
    public bool Enabled { get; set; } = true;

    public void Feed(Runtime runtime)
    {
        if (!Enabled) return;
        var input = runtime.Input;
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(new Vector2(mouse.X, height - mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
        // GLFW reports keys by position, so WASD stays where it is on any layout.
        // A key pressed and let go between two frames (one poll of events) still counts as down for one frame:
        // Raylib's queue of pressed keys has it even when its down state is already gone.
        _queued.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _queued.Add(k);
        foreach (var (key, rl) in Keys) input.SetKey(key, Raylib.IsKeyDown(rl) || _queued.Contains((int)rl));
        input.SetKey(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        var pad = Raylib.IsGamepadAvailable(0);
        foreach (var (button, rl) in PadButtons) input.SetPadButton(button, pad && (Raylib.IsGamepadButtonDown(0, rl) || Raylib.IsGamepadButtonPressed(0, rl)));
        if (pad)
        {
            input.SetGamepadStick(new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        }
        else
        {
            input.SetGamepadStick(Vector2.Zero);
        }
        var count = Math.Min(Raylib.GetTouchPointCount(), _touches.Length);
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var pos = new Vector2(p.X, height - p.Y);
            var phase = !_lastTouches.TryGetValue(id, out var last) ? TouchPhase.Began
                : last == pos ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[i] = new Touch(id, pos, phase);
        }
        _lastTouches.Clear();
        for (var i = 0; i < count; i++) _lastTouches[_touches[i].Id] = _touches[i].Position;
        input.SetTouches(_touches.AsSpan(0, count));
    }
}
