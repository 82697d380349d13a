/*
 * Checks the on-screen touch controls by placing scripted fingers on them and reading the result
 * through Input or the character's rotation. Touching turns on the two static switches,
 * InputSystem.TouchControls.Enabled and MouseLock.IsMobileControl, before it runs the frames in
 * which the controls become active. Fingers are told apart by number, and a touch lasts until
 * EndTouch is called with the same one.
 */
namespace Korvane.Game.Tests.HUD;

public class TouchControlsTests
{
    /// <summary>The HUD's level with the touch controls on and a bare item in the player's hands showing a status line.</summary>
    private static (HudLevel Level, FPSItemEquipment Item) Touching()
    {
        var level = new HudLevel();
        InputSystem.TouchControls.Enabled = true;
        MouseLock.IsMobileControl = true;
        var item = new SceneObject("Held").AddComponent<FPSItemEquipment>();
        item.Info = "12 / 30";
        // The item goes straight into the equipment slot without being equipped, as only its
        // status line is needed.
        level.Level.Player.inventory!.FPSEquipment = item;
        level.Frames(2);
        return (level, item);
    }

    /// <summary>
    /// FIRE feeds "Touch Fire1" and must leave the mouse's "Fire1" alone, or one press could be
    /// acted on twice.
    /// </summary>
    [Theory]
    [InlineData("FIRE", "Touch Fire1", "Fire1")]
    [InlineData("AIM", "Fire2", "Touch Fire1")]
    [InlineData("USE", "Fire3", "Use")]
    [InlineData("RELOAD", "Submit", "Reload")]
    public void A_finger_on_a_touch_button_holds_the_name_the_touch_reader_acts_on_and_not_the_mouses(string label, string fed, string notFed)
    {
        var (level, _) = Touching();
        using (level)
        {
            var kit = InputSystem.TouchControls;
            Assert.True(kit.Active);
            var (centre, _) = kit.ScreenCircle(kit.Buttons.Single(b => b.Label == label));
            InputSystem.Script.Touch(3, centre);
            // Exactly one frame, since GetButtonDown holds only in the frame in which the press
            // begins.
            level.Frames(1);
            Assert.True(Input.GetButtonDown(fed));
            Assert.False(Input.GetButton(notFed));
            Assert.Equal("12 / 30", level.Hud.AmmoText!.Text);

            InputSystem.Script.EndTouch(3);
            level.Frames(1);
            Assert.False(Input.GetButton(fed));
        }
    }

    [Fact]
    public void The_look_stick_turns_the_view_and_an_open_menu_takes_the_controls_away()
    {
        var (level, _) = Touching();
        using (level)
        {
            var kit = InputSystem.TouchControls;
            var (centre, radius) = kit.ScreenCircle(kit.FindStick("Look")!);
            InputSystem.Script.Touch(4, centre);
            level.Frames(1);
            // The finger lands in the centre first and then moves out by the radius, so the stick
            // sees a full push to the right.
            InputSystem.Script.Touch(4, centre + new Vector2(radius, 0));
            level.Frames(5);
            // DeltaAngle handles the wrap at 360: a yaw of 350 counts as 10 degrees of turning.
            // Either direction passes.
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(0, level.Level.Player.transform.EulerAngles.Y)) > 5);
            InputSystem.Script.EndTouch(4);

            level.Hud.OpenPanel(level.PauseMenu);
            level.Frames(2);
            // Active gives way to the menu while Enabled stays on, which is why closing the menu
            // is enough to bring the controls back.
            Assert.False(kit.Active);
            Assert.True(kit.Enabled);
            level.Hud.ClosePanel(level.PauseMenu);
            level.Frames(2);
            Assert.True(kit.Active);
        }
    }
}
