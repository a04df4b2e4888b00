/*
 * Drives a button on a canvas with a simulated pointer and checks clicks, its look, and whether
 * the interface or the joystick gets the press. The constructor builds the canvas, the button and
 * a click counter, and the tests then send pointer positions through the Pointer helper. A gesture
 * is a series of such calls, so their order matters: press, move while held, release.
 */
using System.Numerics;
using Ripsaw.Engine.Input;
using Ripsaw.Engine.Ui;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Ui;

public sealed class ButtonPointerTests : IDisposable
{
    // A 540 × 960 window: canvas units are twice the pixels. The button covers pixels (220..320, 430..530).
    private static readonly Vector2 Inside = new(270, 480);
    private static readonly Vector2 Outside = new(60, 100);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the runtime, button and click
    /// count are not shared between cases.
    /// </summary>
    private readonly TestRuntime _t = new();
    private readonly Button _button;
    private int _clicks;

    public ButtonPointerTests()
    {
        var canvas = UiFixture.Canvas(_t.Runtime, 540, 960);
        var rect = UiFixture.Element(canvas.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        rect.SceneObject.AddComponent<Image>();
        _button = rect.SceneObject.AddComponent<Button>();
        _button.OnClick.AddListener(() => _clicks++);
        _t.Step();
    }

    private InputSystem Input => _t.Runtime.Input;

    private void Pointer(Vector2 at, bool down)
    {
        // The position is set first and the frame run after it, so the assertions that follow see
        // the result of that pointer state.
        Input.SetPointer(at, down);
        _t.Step();
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Clicks_only_on_release_inside_after_a_press_inside(bool pressInside, bool releaseInside, int clicks)
    {
        Pointer(pressInside ? Inside : Outside, true);
        Assert.Equal(0, _clicks);
        // Moves with the pointer still down before letting go. In the second case the press slides
        // off the button and in the third it slides on; neither may count as a click.
        Pointer(releaseInside ? Inside : Outside, true);
        Pointer(releaseInside ? Inside : Outside, false);
        Assert.Equal(clicks, _clicks);
    }

    [Fact]
    public void Pressed_look_shows_while_held_over_the_button()
    {
        var image = _button.SceneObject.GetComponent<Image>()!;
        Pointer(Inside, true);
        Assert.True(_button.IsPressed);
        Assert.Equal(_button.PressedColor, image.Tint);
        Pointer(Outside, true);
        Assert.False(_button.IsPressed);
        // Lets go outside first, so that coming back is a plain hover and not a held press.
        Pointer(Outside, false);
        Pointer(Inside, false);
        Assert.True(_button.IsHovered);
        Assert.Equal(_button.HighlightedColor, image.Tint);
    }

    [Fact]
    public void Ui_takes_the_pointer_before_the_joystick()
    {
        Pointer(Inside, true);
        // Dragging 300 pixels to the right leaves the button, but the press began on it, so the
        // interface keeps the pointer and the axis stays at 0.
        Pointer(Inside + new Vector2(300, 0), true);
        Assert.True(Input.PointerOverUi);
        Assert.False(Input.Joystick.IsHeld);
        Assert.Equal(0f, Input.GetAxisRaw(InputSystem.Horizontal));
        Pointer(Inside + new Vector2(300, 0), false);

        // A new gesture, begun off the button, goes to the joystick; a 200 pixel drag to the right
        // is enough for the full axis value of 1.
        Pointer(Outside, true);
        Pointer(Outside + new Vector2(200, 0), true);
        Assert.False(Input.PointerOverUi);
        Assert.True(Input.Joystick.IsHeld);
        Assert.Equal(1f, Input.GetAxisRaw(InputSystem.Horizontal));
        Assert.Equal(0, _clicks);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Groups_can_stop_clicks_or_let_the_pointer_through(bool interactable, bool blocksRaycasts)
    {
        _button.SceneObject.AddComponent<CanvasGroup>(g =>
        {
            g.Interactable = interactable;
            g.BlocksRaycasts = blocksRaycasts;
        });
        Pointer(Inside, true);
        // A group that does not block lets the press through to the game; one that is not interactable keeps it.
        Assert.Equal(!blocksRaycasts, Input.Joystick.IsHeld);
        Assert.Equal(blocksRaycasts, Input.PointerOverUi);
        Pointer(Inside, false);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Removed_listeners_are_not_called()
    {
        // Drops the counter added in the constructor. The listener added afterwards must still be
        // called, which shows the event stays usable.
        _button.OnClick.RemoveAllListeners();
        var other = 0;
        _button.OnClick.AddListener(() => other++);
        Pointer(Inside, true);
        Pointer(Inside, false);
        Assert.Equal(0, _clicks);
        Assert.Equal(1, other);
    }

    /// <summary>
    /// xUnit calls this after each test case, which ends the runtime made with the instance.
    /// </summary>
    public void Dispose() => _t.Dispose();
}
