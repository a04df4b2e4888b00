using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Input;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Keyboard and gamepad control of the windows. Arrows, Tab and Shift+Tab, the d-pad or the stick move a focus
/// over the open window's themed buttons in the order they were built; Enter, Space or A press the focused one.
/// The focus shows from the window's first frame on the window's first button (Enter plays on the main menu), so
/// every key moves it and what Enter will press is always in sight; pointing at a button takes the focus there. Esc, Start or B go back:
/// into the pause menu from a match and out of it again, out of the settings by their close button. Esc never
/// quits. Losing the window's focus or being minimised during a match opens the pause menu. Sits on the
/// interface root next to the window manager.
/// </summary>
public sealed class WindowNavigator : Component
{
    public const float StickThreshold = 0.6f;
    public const float RepeatDelay = 0.45f;
    public const float RepeatInterval = 0.2f;

    private readonly Dictionary<BaseWindow, Button[]> _focusable = new(16);
    private Action<bool>? _onVisibility;
    private BaseWindow? _window;
    private Button? _focused;
    private bool _focusVisible = true;
    private Vector2 _lastPointer;
    private int _stickDirection;
    private float _stickRepeatAt;

    /// <summary>The button that has the focus in the open window (shown or not).</summary>
    public Button? Focused => _focused;

    /// <summary>Whether the focus ring is shown (always, while a window with buttons is open).</summary>
    public bool IsFocusVisible => _focusVisible;

    protected override void OnCreate()
    {
        _onVisibility = OnVisibility;
        Runtime.VisibilityChanged += _onVisibility;
    }

    protected override void OnDestroyed()
    {
        if (_onVisibility is not null) Runtime.VisibilityChanged -= _onVisibility;
    }

    protected override void OnUpdate()
    {
        var ui = UiManager.I;
        if (ui?.Current is not { } type) return;
        var flow = MatchFlow.Of(Runtime);
        flow.HoldPause(Runtime);
        flow.EndPauseHold();
        var window = WindowOf(ui, type);
        if (!ReferenceEquals(window, _window)) Enter(window);
        var input = Runtime.Input;

        if (input.PointerPosition != _lastPointer)
        {
            _lastPointer = input.PointerPosition;
            FocusHovered();
        }

        if (Back(input, ui, type)) return;

        var move = Move(input);
        if (move != 0) MoveFocus(move);

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.South))
        {
            Press();
        }
    }

    private bool Back(InputSystem input, UiManager ui, WindowType type)
    {
        var esc = input.GetKeyDown(Key.Escape);
        var start = input.GetPadButtonDown(PadButton.Start);
        var b = input.GetPadButtonDown(PadButton.East);
        if (type == WindowType.InGame)
        {
            if (!(esc || start) || !ui.IsGameStarted) return false;
            ui.Open(WindowType.Pause);
            return true;
        }
        if (type == WindowType.Pause && (esc || start || b))
        {
            ui.Open(WindowType.InGame);
            return true;
        }
        if (!(esc || b) || _window?.BackButton is not { } back) return false;
        back.GetComponent<ButtonFeel>()?.Flash();
        back.Click();
        return true;
    }

    /// <summary>+1 for the next button, −1 for the previous one, 0 for no move this frame.</summary>
    private int Move(InputSystem input)
    {
        if (input.GetKeyDown(Key.Tab)) return input.GetKey(Key.Shift) ? -1 : 1;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.Down) ||
            input.GetPadButtonDown(PadButton.Right)) return 1;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.Up) ||
            input.GetPadButtonDown(PadButton.Left)) return -1;

        var stick = input.GamepadStick;
        var direction = stick.Y < -StickThreshold || stick.X > StickThreshold ? 1
            : stick.Y > StickThreshold || stick.X < -StickThreshold ? -1 : 0;
        var now = Runtime.Time.RealNow;
        if (direction != _stickDirection)
        {
            _stickDirection = direction;
            _stickRepeatAt = now + RepeatDelay;
            return direction;
        }
        if (direction == 0 || now < _stickRepeatAt) return 0;
        _stickRepeatAt = now + RepeatInterval;
        return direction;
    }

    private void MoveFocus(int step)
    {
        var buttons = _window is null ? Array.Empty<Button>() : _focusable[_window];
        if (buttons.Length == 0) return;
        // In reading order on screen (rows from the top, each from the left), so Down goes down whatever order the
        // window's buttons were built in; taken now, as the window is laid out.
        UiSystem.Of(Runtime).Layout();
        buttons = buttons.OrderByDescending(b => MathF.Round(ScreenPlace(b).Y / RowTolerance))
            .ThenBy(b => ScreenPlace(b).X).ToArray();
        var at = Array.IndexOf(buttons, _focused);
        for (var tries = 0; tries < buttons.Length; tries++)
        {
            at = at < 0 ? (step > 0 ? 0 : buttons.Length - 1) : (at + step + buttons.Length) % buttons.Length;
            if (!IsUsable(buttons[at])) continue;
            Focus(buttons[at]);
            break;
        }
        SetFocusVisible(true);
    }

    /// <summary>A button under a moving pointer takes the focus, so the ring never marks one button and the hover another.</summary>
    private void FocusHovered()
    {
        if (_window is null) return;
        foreach (var b in _focusable[_window])
        {
            if (b.IsHovered && IsUsable(b))
            {
                Focus(b);
                return;
            }
        }
    }

    /// <summary>Buttons whose middles lie within this many canvas units of height share a row.</summary>
    private const float RowTolerance = 40f;

    private static Vector2 ScreenPlace(Button button)
    {
        var rect = button.SceneObject.GetComponent<RectTransform>();
        if (rect is null) return Vector2.Zero;
        var (x, y, w, h) = rect.Rect;
        return Vector2.Transform(new Vector2(x + w / 2f, y + h / 2f), rect.CanvasMatrix);
    }

    private void Press()
    {
        var target = IsUsable(_focused) ? _focused : FirstUsable();
        if (target is null) return;
        target.GetComponent<ButtonFeel>()?.Flash();
        target.Click();
    }

    private void Enter(BaseWindow window)
    {
        _window = window;
        ListFocusable(window);
        Focus(FirstUsable());
    }

    private void ListFocusable(BaseWindow window)
    {
        if (_focusable.ContainsKey(window)) return;
        var all = window.SceneObject.GetComponentsInChildren<Button>(includeInactive: true);
        _focusable[window] = all.Where(b => b.GetComponent<ButtonFeel>() is not null).ToArray();
    }

    /// <summary>
    /// Lists the buttons of the windows a match opens (the match's own, the death window, the time-out) while the
    /// town loads, rather than at their first opening in the match: they make all their buttons when they are built.
    /// </summary>
    internal void Prepare(UiManager ui)
    {
        for (var i = 0; i < ui.Windows.Count; i++)
        {
            var w = ui.Windows[i];
            if (w.WindowType is WindowType.InGame or WindowType.Death or WindowType.Timeout) ListFocusable(w.BaseWindow);
        }
    }

    private Button? FirstUsable()
    {
        if (_window is null) return null;
        foreach (var b in _focusable[_window])
        {
            if (IsUsable(b)) return b;
        }
        return null;
    }

    private void Focus(Button? button)
    {
        if (_focused.IsAlive()) _focused!.IsFocused = false;
        _focused = button;
        if (_focused is not null) _focused.IsFocused = _focusVisible;
    }

    private void SetFocusVisible(bool visible)
    {
        _focusVisible = visible;
        if (_focused.IsAlive()) _focused!.IsFocused = visible;
    }

    private static bool IsUsable(Button? b) => b.IsAlive() && b!.IsActiveAndEnabled && b.Interactable;

    private static BaseWindow WindowOf(UiManager ui, WindowType type)
    {
        for (var i = 0; i < ui.Windows.Count; i++)
        {
            if (ui.Windows[i].WindowType == type) return ui.Windows[i].BaseWindow;
        }
        throw new InvalidOperationException($"The window manager has no {type} window.");
    }

    private void OnVisibility(bool visible) => MatchFlow.Of(Runtime).OnFocus(Runtime, visible);
}
