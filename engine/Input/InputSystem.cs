using System.Numerics;

namespace Ripsaw.Engine.Input;

/// <summary>
/// Input for one runtime, sampled once per frame. Hosts (the window, or a test) feed the devices through the Set
/// methods; the game reads the axes "Horizontal" and "Vertical" (smoothed), the pointer, touches and keys.
/// The interface sees the pointer first; a press it does not take starts the virtual joystick.
/// Screen positions are pixels from the bottom left.
/// </summary>
public sealed class InputSystem
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private readonly Runtime _runtime;
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keysBefore = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keysPressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pad = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] _padBefore = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] _padPressed = new bool[Enum.GetValues<PadButton>().Length];
    private readonly Dictionary<string, float> _scripted = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();
    private readonly AxisSmoother _horizontal = new();
    private readonly AxisSmoother _vertical = new();
    private Vector2 _pointer;
    private bool _pointerDown;
    private bool _wasPointerDown;
    private bool _uiOwnsPress;
    private Vector2 _gamepad;
    private Vector2 _lastKeyboard;
    private Vector2 _lastGamepad;
    private bool _lastJoystickHeld;

    internal InputSystem(Runtime runtime) => _runtime = runtime;

    public VirtualJoystick Joystick { get; } = new();

    /// <summary>The interface's pointer handler, set by the UI system.</summary>
    public IUiPointer? UiPointer { get; set; }

    public InputSource LastSource { get; private set; }
    public Vector2 RawAxes { get; private set; }
    public Vector2 PointerPosition => _pointer;
    public bool PointerHeld => _pointerDown;
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>True while the current press belongs to the interface.</summary>
    public bool PointerOverUi => _uiOwnsPress;

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    public float AxisSensitivity
    {
        get => _horizontal.Sensitivity;
        set => _horizontal.Sensitivity = _vertical.Sensitivity = value;
    }

    public float AxisGravity
    {
        get => _horizontal.Gravity;
        set => _horizontal.Gravity = _vertical.Gravity = value;
    }

    /// <summary>The smoothed reading of "Horizontal" or "Vertical" (−1 to 1); other names read as scripted, else 0.</summary>
    public float GetAxis(string name) => name switch
    {
        Horizontal => _horizontal.Value,
        Vertical => _vertical.Value,
        _ => _scripted.TryGetValue(name, out var v) ? v : 0f,
    };

    public float GetAxisRaw(string name) => name switch
    {
        Horizontal => RawAxes.X,
        Vertical => RawAxes.Y,
        _ => _scripted.TryGetValue(name, out var v) ? v : 0f,
    };

    public bool GetKey(Key key) => _keys[(int)key];

    /// <summary>True in the frame a key went down (as of this frame's input sampling).</summary>
    public bool GetKeyDown(Key key) => _keysPressed[(int)key];

    public bool GetPadButton(PadButton button) => _pad[(int)button];

    /// <summary>True in the frame a gamepad button went down.</summary>
    public bool GetPadButtonDown(PadButton button) => _padPressed[(int)button];

    /// <summary>The first gamepad's left stick as the host last fed it (no dead zone).</summary>
    public Vector2 GamepadStick => _gamepad;

    // Device feed: the window host calls these before each frame; tests script them.

    public void SetPointer(Vector2 position, bool down)
    {
        _pointer = position;
        _pointerDown = down;
    }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    public void SetGamepadStick(Vector2 stick) => _gamepad = stick;

    public void SetPadButton(PadButton button, bool down) => _pad[(int)button] = down;

    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _touches.Clear();
        foreach (var t in touches) _touches.Add(t);
    }

    /// <summary>Scripts an axis's raw value; it wins over the devices until <see cref="ClearScriptedAxes"/>.</summary>
    public void SetAxis(string name, float value) => _scripted[name] = value;

    public void ClearScriptedAxes() => _scripted.Clear();

    /// <summary>The interface's clicks of this frame's sampling run here, on their own line of the frame.</summary>
    internal void DispatchUiClicks() => UiPointer?.DispatchClicks();

    /// <summary>
    /// What is held down now counts as held since before: the next frame reports no press of it. For a host that
    /// hands the devices back to the game after something else had them (a replay watched in the window): the key
    /// or button that left it is still down and must not act on the game too.
    /// </summary>
    public void TreatHeldAsOld()
    {
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        _wasPointerDown = _pointerDown;
    }

    internal void Sample(float realDelta)
    {
        Edges(_keys, _keysBefore, _keysPressed);
        Edges(_pad, _padBefore, _padPressed);
        PointerPressed = _pointerDown && !_wasPointerDown;
        PointerReleased = !_pointerDown && _wasPointerDown;
        _wasPointerDown = _pointerDown;

        var ui = UiPointer?.Process(_pointer, _pointerDown, PointerPressed, PointerReleased) ?? false;
        if (PointerPressed) _uiOwnsPress = ui;
        if (PointerPressed && !_uiOwnsPress) Joystick.Press(_pointer, Joystick.Radius * Rendering.CanvasScale.ForScreen(_runtime));
        else if (_pointerDown) Joystick.Drag(_pointer);
        else if (Joystick.IsHeld) Joystick.Release();
        if (!_pointerDown) _uiOwnsPress = false;

        var keyboard = new Vector2(
            (Down(Key.D) || Down(Key.Right) ? 1f : 0f) - (Down(Key.A) || Down(Key.Left) ? 1f : 0f),
            (Down(Key.W) || Down(Key.Up) ? 1f : 0f) - (Down(Key.S) || Down(Key.Down) ? 1f : 0f));
        var pad = _gamepad.Length() < 0.15f ? Vector2.Zero : _gamepad;

        if (keyboard != _lastKeyboard && keyboard != Vector2.Zero) LastSource = InputSource.Keyboard;
        if (pad != Vector2.Zero && Vector2.Distance(pad, _lastGamepad) > 0.05f) LastSource = InputSource.Gamepad;
        if (Joystick.IsHeld && !_lastJoystickHeld) LastSource = InputSource.Joystick;
        _lastKeyboard = keyboard;
        if (pad == Vector2.Zero || Vector2.Distance(pad, _lastGamepad) > 0.05f) _lastGamepad = pad;
        _lastJoystickHeld = Joystick.IsHeld;

        var raw = LastSource switch
        {
            InputSource.Keyboard => keyboard,
            InputSource.Gamepad => pad,
            InputSource.Joystick => Joystick.Value,
            _ => Vector2.Zero,
        };
        if (_scripted.TryGetValue(Horizontal, out var sh)) raw.X = sh;
        if (_scripted.TryGetValue(Vertical, out var sv)) raw.Y = sv;
        RawAxes = raw;
        _horizontal.Step(Math.Clamp(raw.X, -1f, 1f), realDelta);
        _vertical.Step(Math.Clamp(raw.Y, -1f, 1f), realDelta);
    }

    private bool Down(Key k) => _keys[(int)k];

    private static void Edges(bool[] now, bool[] before, bool[] pressed)
    {
        for (var i = 0; i < now.Length; i++)
        {
            pressed[i] = now[i] && !before[i];
            before[i] = now[i];
        }
    }
}
