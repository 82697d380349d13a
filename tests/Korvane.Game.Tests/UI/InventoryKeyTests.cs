using Korvane.Game.Tests.Control;

namespace Korvane.Game.Tests.UI;

public class InventoryKeyTests
{
    [Fact]
    public void Tab_opens_the_inventory_with_the_pointer_free_and_closes_it_taking_the_pointer_back()
    {
        using var level = new ControlLevel();
        PlaySceneUI.Build();
        var hud = SceneObject.FindFirst<PlayerHUDCanvas>()!;
        level.Frames(2);
        Assert.True(MouseLock.MouseLocked);

        level.Tap(KeyCode.Tab);
        Assert.True(hud.IsPanelOpened(InventoryScreen.PageName));
        Assert.False(MouseLock.MouseLocked);

        // A click on the open page stays the page's: the pointer is not taken back for looking.
        ControlLevel.Keys.PressMouse(0);
        level.Frames(1);
        ControlLevel.Keys.ReleaseMouse(0);
        level.Frames(1);
        Assert.False(MouseLock.MouseLocked);

        level.Tap(KeyCode.Tab);
        Assert.False(hud.IsPanelOpened(InventoryScreen.PageName));
        Assert.True(MouseLock.MouseLocked);
    }
}
