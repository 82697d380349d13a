/*
 * Follows the pointer lock through the pause menu, clicks into the world and touch controls. Each
 * test builds a HUD canvas or touch canvas in a running level, sends a key or click and then
 * checks both the menu and the lock. Turning the player by a known mouse movement shows whether
 * the look is live, because the lock flag alone would not prove it.
 */
namespace Korvane.Game.Tests.Control;

public class PointerTests
{
    /// <summary>The menu toggles itself on Escape; or the controls toggle it, as a page of the HUD or on its own.</summary>
    public enum MenuKind
    {
        OwnKey,
        HudPage,
        Alone,
    }

    [Theory]
    [InlineData(MenuKind.OwnKey)]
    [InlineData(MenuKind.HudPage)]
    [InlineData(MenuKind.Alone)]
    public void Escape_opens_the_pause_menu_and_frees_the_pointer_and_the_look_waits_until_it_closes(MenuKind kind)
    {
        using var level = new ControlLevel();
        var canvas = SceneObject.CreateUI("Hud");
        canvas.AddComponent<Canvas>();
        var menu = InGameMenu.Build(canvas.Transform);
        // The built menu puts a toggle on the canvas that handles Escape itself. Removing it
        // leaves opening and closing to the player controls.
        if (kind != MenuKind.OwnKey)
        {
            SceneObject.Destroy(canvas.GetComponent<PauseMenuToggle>()!);
        }

        if (kind == MenuKind.HudPage)
        {
            canvas.AddComponent<PanelsManager>().Pages = [menu.GetComponent<PanelInstance>()!];
        }

        level.Frames(1);
        level.Tap(KeyCode.Escape);
        Assert.True(menu.sceneObject.ActiveSelf);
        Assert.False(InputSystem.PointerLocked);

        // This movement arrives while the menu is open and must be dropped. Had it been saved up,
        // the same movement after closing would end at 180 degrees instead of 90.
        ControlLevel.Keys.MoveMouse(new Vector2(ControlLevel.LookPixels(90), 0));
        level.Frames(2);
        Assert.Equal(0f, level.Player.transform.EulerAngles.Y, 3);

        level.Tap(KeyCode.Escape);
        Assert.False(menu.sceneObject.ActiveSelf);
        Assert.True(InputSystem.PointerLocked);
        ControlLevel.Keys.MoveMouse(new Vector2(ControlLevel.LookPixels(90), 0));
        level.Frames(2);
        Assert.Equal(90f, level.Player.transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_click_into_the_world_takes_the_pointer_back_unless_the_pause_menu_is_open(bool menuOpen, bool locks)
    {
        using var level = new ControlLevel();
        var canvas = SceneObject.CreateUI("Hud");
        canvas.AddComponent<Canvas>();
        InGameMenu.Build(canvas.Transform);
        level.Frames(1);
        if (menuOpen)
        {
            level.Tap(KeyCode.Escape);
        }
        else
        {
            // Both cases start with a free pointer, one through the open menu and one directly, so
            // the click is judged by the menu state alone.
            MouseLock.MouseLocked = false;
        }

        Assert.False(InputSystem.PointerLocked);
        level.Tap(KeyCodes.Mouse(0));

        Assert.Equal(locks, InputSystem.PointerLocked);
    }

    [Fact]
    public void Escape_outside_play_leaves_the_pause_menu_closed()
    {
        using var level = new ControlLevel();
        var canvas = SceneObject.CreateUI("Hud");
        canvas.AddComponent<Canvas>();
        var menu = InGameMenu.Build(canvas.Transform);
        SceneObject.Destroy(canvas.GetComponent<PauseMenuToggle>()!);
        // Outside play the controls must not open the menu, and the pointer also has to stay
        // locked as it was.
        level.Manager.IsPlaying = false;
        level.Frames(1);

        level.Tap(KeyCode.Escape);

        Assert.False(menu.sceneObject.ActiveSelf);
        Assert.True(InputSystem.PointerLocked);
    }

    [Fact]
    public void Under_touch_controls_the_pointer_never_locks_and_the_touch_look_still_turns()
    {
        using var level = new ControlLevel();
        MouseLock.IsMobileControl = true;
        // Touch mode is set first, so this request to lock has to be turned down.
        MouseLock.MouseLocked = true;
        Assert.False(InputSystem.PointerLocked);

        // Takes the keyboard and mouse controller away, so any turn measured below comes from the
        // touch controller.
        SceneObject.Destroy(level.Player.GetComponent<PlayerInputController>()!);
        InputSystem.TouchControls.Enabled = true;
        var touch = new SceneObject("TouchCanvas");
        var stick = new SceneObject("Stick", touch.Transform);
        touch.AddComponent<MobileController>();
        level.Frames(1);
        Assert.True(stick.ActiveSelf);

        // Two units at 15 degrees each turn the body by 30. The axis is cleared after one frame,
        // since a value left standing would go on turning it.
        ControlLevel.Keys.SetAxis("Touch X", 2);
        level.Frames(1);
        ControlLevel.Keys.ClearAxis("Touch X");
        level.Frames(1);

        Assert.Equal(30f, MathUtil.DeltaAngle(0, level.Player.transform.EulerAngles.Y), 1);

        // With the player gone, the touch controls have nobody to steer and must hide their stick.
        SceneObject.Destroy(level.Player.sceneObject);
        level.Frames(2);
        Assert.False(stick.ActiveSelf);
    }
}
