/*
 * Stores touch controls as off, forces them on and applies the settings: the controls show while
 * the stored value stays false, and --touch parses to the matching option.
 */
namespace Korvane.Game.Tests.UI;

public class TouchOptionTests
{
    [Fact]
    public void The_touch_option_shows_the_controls_whatever_the_stored_setting_says()
    {
        using var t = new GameTestContext();
        GameSettings.TouchControls = false;
        Assert.False(InputSystem.TouchControls.Enabled);
        GameSettings.ForceTouchControls();
        GameSettings.Apply();
        Assert.True(InputSystem.TouchControls.Enabled);
        Assert.True(MouseLock.IsMobileControl);
        Assert.False(GameSettings.TouchControls);
        Assert.True(GameOptions.Parse(["--touch"], out _)!.Touch);
    }
}
