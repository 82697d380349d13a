/*
 * Checks that the on-screen stick and buttons turn scripted fingers or the mouse into the same
 * named axes and buttons that keys feed. The tests ask ScreenCircle where a control lies, so they
 * hold no pixel positions of their own.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Tests.UI;

namespace Korvane.Engine.Tests.Input;

public sealed class TouchControlsTests
{
    [Fact]
    public void A_finger_on_the_move_stick_feeds_the_movement_axes()
    {
        using var h = new UIHarness();
        var touch = h.Input.TouchControls;
        touch.Enabled = true;
        h.Frames();
        var (center, radius) = touch.ScreenCircle(touch.FindStick("Move")!);
        h.Script.Touch(1, center);
        h.Frames();
        // Going one radius right and one up is √2 radii from the center, so the stick is limited
        // to its circle and each axis reads √0.5, about 0.707.
        h.Script.Touch(1, center + new Vector2(radius, -radius));
        h.Frames();
        Assert.Equal(MathF.Sqrt(0.5f), h.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(MathF.Sqrt(0.5f), h.Input.GetAxis("Vertical"), 3);
        h.Script.EndTouch(1);
        h.Frames();
        Assert.Equal(0f, h.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void The_mouse_pressing_an_on_screen_button_holds_that_named_button_and_is_kept_from_widgets()
    {
        using var h = new UIHarness();
        var touch = h.Input.TouchControls;
        touch.Enabled = true;
        h.Frames();
        var (center, _) = touch.ScreenCircle(touch.FindButton("Jump")!);
        h.Script.MovePointer(center);
        h.Script.PressMouse();
        h.Frames();
        Assert.True(h.Input.GetButtonDown("Jump"));
        // The capture lasts as long as the press and ends in the frame that sees the release.
        Assert.True(touch.CapturesMouse);
        h.Script.ReleaseMouse();
        h.Frames();
        Assert.True(h.Input.GetButtonUp("Jump"));
        Assert.False(touch.CapturesMouse);
    }

    [Fact]
    public void Disabled_controls_take_no_touches()
    {
        using var h = new UIHarness();
        var touch = h.Input.TouchControls;
        // Enabled is left at its default, off. The button still reports its circle, so the touch
        // lands exactly where Jump would be.
        h.Frames();
        var (center, _) = touch.ScreenCircle(touch.FindButton("Jump")!);
        h.Script.Touch(3, center);
        h.Frames();
        Assert.False(h.Input.GetButton("Jump"));
    }
}
