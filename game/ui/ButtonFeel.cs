using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// The feel of a themed button: its face colour and scale follow its state (normal, hovered or focused, pressed,
/// disabled) on real time, so menus respond while the game stands still; the focus ring shows while it has the
/// keyboard or pad focus. A key or pad press shows a short pressed flash through <see cref="Flash"/>.
/// </summary>
public sealed class ButtonFeel : Component
{
    /// <summary>The face whose colour follows the state; null leaves colours alone (a switch colours its own track).</summary>
    public Image? Face;
    /// <summary>Shown (its object switched on) while the button has the focus.</summary>
    public Image? Ring;
    public Color Normal = UiTheme.Sun;
    public Color Hover = UiTheme.SunHover;
    public Color Pressed = UiTheme.SunPressed;

    private Button? _button;
    private float _flashUntil = float.NegativeInfinity;
    private float _scale = 1f;

    public Button Button => _button ??= GetComponent<Button>()!;

    /// <summary>Shows the button pressed for a moment (a key or pad press has no pointer to hold it down).</summary>
    public void Flash() => _flashUntil = Runtime.Time.RealNow + UiTheme.KeyPressFlash;

    protected override void OnEnabled() => Snap();

    protected override void OnUpdate()
    {
        var b = Button;
        var pressed = b.IsPressed || Runtime.Time.RealNow < _flashUntil;
        var lit = b.IsHovered || b.IsFocused;
        var colour = !b.Interactable ? Normal.WithAlpha(0.5f) : pressed ? Pressed : lit ? Hover : Normal;
        var scale = !b.Interactable ? 1f : pressed ? UiTheme.PressedScale : lit ? UiTheme.HoverScale : 1f;
        var k = 1f - MathF.Exp(-UiTheme.FeelRate * Runtime.Time.RealDelta);
        if (Face is not null) Face.Color = Color.Lerp(Face.Color, colour, k);
        _scale += (scale - _scale) * k;
        Transform.LocalScale = new Vector3(_scale, _scale, 1f);
        var ringOn = b.IsFocused && b.Interactable;
        if (Ring is not null && Ring.SceneObject.ActiveSelf != ringOn) Ring.SceneObject.SetActive(ringOn);
    }

    /// <summary>Shows the resting look at once (a window that opens again starts from it).</summary>
    private void Snap()
    {
        _flashUntil = float.NegativeInfinity;
        _scale = 1f;
        Transform.LocalScale = Vector3.One;
        if (Face is not null) Face.Color = Normal;
    }
}
