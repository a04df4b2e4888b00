/*
 * Checks how keys, pointer, gamepad and scripted values become axes and presses. Each test feeds a
 * device state into the Input of its own TestRuntime and then steps, and the step is what turns
 * that state into axis values, the last source and the presses of the frame. RawAxes and
 * GetAxisRaw give the value at once, while GetAxis moves towards it over several steps of 0.02 s.
 */
using System.Numerics;
using Ripsaw.Engine.Input;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Input;

public sealed class AxisInputTests
{
    /// <summary>
    /// The cap is on the length, not on each axis: (300, 400) is 500 long and becomes (0.6, 0.8),
    /// not (1, 1). An offset of 3 is 0.03 of the radius, under the 0.05 given to Map, and counts as
    /// zero. Beyond that limit the value is not stretched: 50 gives a plain 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -100f, 0f, -1f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(300f, 400f, 0.6f, 0.8f)]
    [InlineData(3f, 0f, 0f, 0f)]
    public void Joystick_value_is_offset_over_radius_capped_at_one(float dx, float dy, float x, float y)
    {
        var v = VirtualJoystick.Map(new Vector2(dx, dy), 100f, 0.05f);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void Axes_ramp_up_and_fall_back_instead_of_jumping()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.SetKey(Key.D, true);
        t.Step(5); // 0.1 s at 3 units per second
        Assert.Equal(0.3f, input.GetAxis(InputSystem.Horizontal), 3);
        Assert.Equal(1f, input.GetAxisRaw(InputSystem.Horizontal));
        // 20 more steps would add 1.2 to the 0.3, so the axis has to stop at 1.
        t.Step(20);
        Assert.Equal(1f, input.GetAxis(InputSystem.Horizontal));

        input.SetKey(Key.D, false);
        // The way back runs at the same rate: 0.1 s takes 0.3 off.
        t.Step(5);
        Assert.Equal(0.7f, input.GetAxis(InputSystem.Horizontal), 3);

        // Reversing snaps through zero first.
        input.SetKey(Key.Left, true);
        // One step from zero is 3 × 0.02 = 0.06. Without the snap the axis would still be
        // positive, at 0.7 - 0.06 = 0.64.
        t.Step();
        Assert.Equal(-0.06f, input.GetAxis(InputSystem.Horizontal), 3);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    public void Keys_map_to_the_axes(Key key, float x, float y)
    {
        using var t = new TestRuntime();
        t.Runtime.Input.SetKey(key, true);
        t.Step();
        // Raw axes do not ramp, so a single step is enough for the full value.
        Assert.Equal(new Vector2(x, y), t.Runtime.Input.RawAxes);
    }

    [Fact]
    public void The_device_used_last_wins()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.SetKey(Key.D, true);
        t.Step();
        Assert.Equal(InputSource.Keyboard, input.LastSource);

        // The pointer first goes down in place, which sets the joystick's centre; only the move
        // after it gives an offset. D stays held throughout, so the joystick wins by being used
        // later, not because the key was let go.
        input.SetPointer(new Vector2(100, 100), true);
        t.Step();
        input.SetPointer(new Vector2(100, 100 + input.Joystick.PixelRadius), true);
        t.Step();
        Assert.Equal(InputSource.Joystick, input.LastSource);
        Assert.Equal(new Vector2(0, 1), input.RawAxes);

        input.SetGamepadStick(new Vector2(-0.5f, 0f));
        t.Step();
        Assert.Equal(InputSource.Gamepad, input.LastSource);
        Assert.Equal(new Vector2(-0.5f, 0f), input.RawAxes);
    }

    [Fact]
    public void Joystick_is_held_only_while_the_pointer_is_down()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.SetPointer(new Vector2(200, 300), true);
        t.Step();
        Assert.True(input.Joystick.IsHeld);
        Assert.Equal(new Vector2(200, 300), input.Joystick.Center);
        // The radius is in canvas units: 150 of them are 75 pixels in a 540 × 960 window.
        Assert.Equal(75f, input.Joystick.PixelRadius, 3);
        // 150 pixels are twice the radius: the value stops at -1 and the knob at 200 - 75 = 125,
        // while the centre stays put.
        input.SetPointer(new Vector2(200 - 150, 300), true);
        t.Step();
        Assert.Equal(new Vector2(-1, 0), input.Joystick.Value);
        Assert.Equal(new Vector2(125, 300), input.Joystick.Knob);
        input.SetPointer(new Vector2(200 - 150, 300), false);
        t.Step();
        Assert.False(input.Joystick.IsHeld);
        Assert.Equal(Vector2.Zero, input.RawAxes);
    }

    [Fact]
    public void Scripted_axes_win_until_cleared()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.SetAxis(InputSystem.Vertical, -1f);
        // One second is ample: from 0 to -1 takes a third of a second at 3 units per second.
        t.Step(50);
        Assert.Equal(-1f, input.GetAxis(InputSystem.Vertical));
        // No device is held, so with the script gone the axis has only zero to return to.
        input.ClearScriptedAxes();
        t.Step(50);
        Assert.Equal(0f, input.GetAxis(InputSystem.Vertical));
    }

    [Fact]
    public void Keys_and_pad_buttons_read_as_pressed_only_in_the_frame_they_went_down()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.SetKey(Key.Enter, true);
        input.SetPadButton(PadButton.South, true);
        t.Step();
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.True(input.GetPadButtonDown(PadButton.South));
        Assert.False(input.GetKeyDown(Key.Space));

        // Nothing changes before this step: the key is still held, but its press belonged to the
        // frame before.
        t.Step();
        Assert.True(input.GetKey(Key.Enter));
        Assert.False(input.GetKeyDown(Key.Enter));
        Assert.False(input.GetPadButtonDown(PadButton.South));

        input.SetKey(Key.Enter, false);
        // This step gives the release a frame of its own, so the next SetKey is a new press.
        t.Step();
        input.SetKey(Key.Enter, true);
        t.Step();
        Assert.True(input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void What_is_held_when_the_devices_come_back_is_no_press_until_it_is_let_go_and_pressed_again()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.SetKey(Key.Escape, true);
        input.SetPadButton(PadButton.East, true);
        input.SetPointer(new System.Numerics.Vector2(10f, 10f), true);
        // Called after the states are set and before the step that would report them. Without it
        // that step would show the key and the button as pressed, as in the test above.
        input.TreatHeldAsOld();
        t.Step();
        Assert.True(input.GetKey(Key.Escape));
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.False(input.GetPadButtonDown(PadButton.East));
        Assert.False(input.PointerPressed);

        input.SetKey(Key.Escape, false);
        t.Step();
        input.SetKey(Key.Escape, true);
        t.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
    }
}
