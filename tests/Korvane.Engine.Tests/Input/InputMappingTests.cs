/*
 * Checks how scripted keys, pointer, wheel, typed text and gamepad sticks become named buttons and
 * axes. The tests queue input on h.Script and then run h.Frames(), which turns it into the state
 * that h.Input and the static Input class both read. Down, up, wheel and text readings last a
 * single frame, so an extra frame between the script call and the assertion would lose them.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Tests.UI;

namespace Korvane.Engine.Tests.Input;

public sealed class InputMappingTests
{
    [Theory]
    [InlineData("Jump", KeyCode.Space)]
    [InlineData("Fire1", KeyCode.Mouse0)]
    [InlineData("Fire2", KeyCode.Mouse1)]
    [InlineData("Submit", KeyCode.Return)]
    [InlineData("Cancel", KeyCode.Escape)]
    [InlineData("Run", KeyCode.LeftShift)]
    [InlineData("Crouch", KeyCode.C)]
    [InlineData("Jump", KeyCode.GamepadA)]
    public void Named_button_goes_down_stays_held_and_comes_up_with_its_key(string button, KeyCode key)
    {
        using var h = new UIHarness();
        h.Script.Press(key);
        h.Frames();
        Assert.True(Korvane.Engine.Input.GetButtonDown(button));
        Assert.True(Korvane.Engine.Input.GetButton(button));
        h.Frames();
        Assert.False(Korvane.Engine.Input.GetButtonDown(button));
        Assert.True(Korvane.Engine.Input.GetButton(button));
        h.Script.Release(key);
        h.Frames();
        Assert.True(Korvane.Engine.Input.GetButtonUp(button));
        Assert.False(Korvane.Engine.Input.GetButton(button));
    }

    [Fact]
    public void Tapped_key_is_down_for_exactly_one_frame()
    {
        using var h = new UIHarness();
        // A tap needs no Release: the key goes down in one frame and comes up in the next by
        // itself.
        h.Script.Tap(KeyCode.E);
        h.Frames();
        Assert.True(h.Input.GetKeyDown(KeyCode.E));
        Assert.True(h.Input.GetButtonDown("Use"));
        h.Frames();
        Assert.True(h.Input.GetKeyUp(KeyCode.E));
        Assert.False(h.Input.GetKey(KeyCode.E));
    }

    [Fact]
    public void Key_axis_eases_towards_the_key_and_back_while_the_raw_value_jumps()
    {
        using var h = new UIHarness();
        h.Script.Press(KeyCode.D);
        h.Frames();
        Assert.Equal(1f, h.Input.GetAxisRaw("Horizontal"));
        // The axis eases by 3 per second at 60 frames a second, so one frame gives 0.05 and 20
        // frames reach 1, hence the 19 more below.
        Assert.Equal(3f / 60f, h.Input.GetAxis("Horizontal"), 4);
        h.Frames(19);
        Assert.Equal(1f, h.Input.GetAxis("Horizontal"), 4);

        // Pressing the other way snaps through zero instead of easing across it.
        h.Script.Release(KeyCode.D);
        h.Script.Press(KeyCode.A);
        h.Frames();
        Assert.Equal(-1f, h.Input.GetAxisRaw("Horizontal"));
        // Easing on from 1 would have given 0.95 here; the snap to zero first gives -0.05.
        Assert.Equal(-3f / 60f, h.Input.GetAxis("Horizontal"), 4);

        h.Script.Release(KeyCode.A);
        // 30 frames are more than the way back needs, so this also shows that the axis stops at
        // exactly zero and does not overshoot.
        h.Frames(30);
        Assert.Equal(0f, h.Input.GetAxis("Horizontal"));
        Assert.Equal(0f, h.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Pointer_motion_feeds_the_mouse_axes_up_positive()
    {
        using var h = new UIHarness();
        // The first position only sets a starting point; the next move is measured from it as 30
        // right and 20 up.
        h.Script.MovePointer(100, 100);
        h.Frames();
        h.Script.MovePointer(130, 80);
        h.Frames();
        Assert.Equal(new Vector2(130, 80), Korvane.Engine.Input.mousePosition);
        Assert.Equal(30 * InputMap.LookUnitsPerPixel, h.Input.GetAxis("Mouse X"), 4);
        // Screen y grows downwards, so going from 100 to 80 is an upward move and must read as
        // positive.
        Assert.Equal(20 * InputMap.LookUnitsPerPixel, h.Input.GetAxis("Mouse Y"), 4);
        h.Frames();
        Assert.Equal(0f, h.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Wheel_and_typed_text_count_for_one_frame()
    {
        using var h = new UIHarness();
        h.Script.Scroll(2);
        h.Script.Type("hé!");
        h.Frames();
        // The wheel axis is scaled by 0.1 for each unit scrolled, so 2 reads as 0.2.
        Assert.Equal(0.2f, h.Input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal("hé!", Korvane.Engine.Input.inputString);
        h.Frames();
        Assert.Equal(0f, h.Input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(string.Empty, Korvane.Engine.Input.inputString);
    }

    /// <summary>
    /// A deflection of 0.1 falls inside the dead zone and reads as 0. The stick's Y grows
    /// downwards, so -1 must give +1 on Vertical.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftX, 0.1f, "Horizontal", 0f)]
    [InlineData(GamepadAxis.LeftX, 1f, "Horizontal", 1f)]
    [InlineData(GamepadAxis.LeftY, -1f, "Vertical", 1f)]
    [InlineData(GamepadAxis.LeftY, 1f, "Vertical", -1f)]
    public void Gamepad_sticks_feed_the_movement_axes_past_the_dead_zone(GamepadAxis axis, float value, string name, float expected)
    {
        using var h = new UIHarness();
        h.Script.SetGamepadAxis(axis, value);
        h.Frames();
        Assert.Equal(expected, h.Input.GetAxis(name), 4);
    }

    [Fact]
    public void Scripted_axis_is_read_as_set_without_easing()
    {
        using var h = new UIHarness();
        h.Script.SetAxis("Vertical", 0.5f);
        h.Frames();
        // The full 0.5 is there after one frame, where an eased key would have reached 0.05.
        Assert.Equal(0.5f, h.Input.GetAxis("Vertical"));
        h.Script.ClearAxis("Vertical");
        h.Frames();
        Assert.Equal(0f, h.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void A_text_field_with_the_keyboard_hides_keys_from_named_buttons_but_not_from_GetKey()
    {
        using var h = new UIHarness();
        // The capture hides W from the Vertical axis and Space from Jump, but the mouse is not
        // part of the keyboard, so Fire1 still answers.
        h.Input.KeyboardCaptured = true;
        h.Script.Press(KeyCode.W);
        h.Script.Press(KeyCode.Space);
        h.Script.PressMouse();
        h.Frames();
        Assert.Equal(0f, h.Input.GetAxisRaw("Vertical"));
        Assert.False(h.Input.GetButton("Jump"));
        Assert.True(h.Input.GetKey(KeyCode.W));
        Assert.True(h.Input.GetButton("Fire1"));
    }

    [Fact]
    public void Rebinding_a_button_takes_effect_and_an_unbound_name_is_logged_once()
    {
        using var h = new UIHarness();
        h.Input.Map.SetButton("Jump", KeyCode.J);
        h.Script.Press(KeyCode.J);
        h.Frames();
        Assert.True(h.Input.GetButtonDown("Jump"));
        // An unbound name reads as not pressed instead of throwing, and asking twice must leave a
        // single log line.
        Assert.False(h.Input.GetButton("Dance"));
        Assert.False(h.Input.GetButton("Dance"));
        Assert.Equal(1, h.Context.Log.Memory.Count("The input button \"Dance\" is not bound."));
    }

    [Fact]
    public void Held_key_repeats_after_a_delay()
    {
        using var h = new UIHarness();
        h.Script.Press(KeyCode.Backspace);
        // The count should be near 16: one for the press, then (1 - 0.45) / 0.035, about 15
        // repeats. The range below leaves room for rounding to whole frames.
        var repeats = 0;
        for (var i = 0; i < 60; i++)
        {
            h.Frames();
            repeats += h.Input.GetKeyRepeat(KeyCode.Backspace) ? 1 : 0;
        }

        // Once on the press, none in the first 0.45 s, then about every 35 ms until 1 s.
        Assert.InRange(repeats, 12, 18);
    }
}
