/*
 * Tests what Tab does in a level with the play HUD built. With no page open it toggles the
 * inventory, and the pointer lock follows: free while the page is open, locked again afterwards.
 * With the pause menu open the same key moves the focus inside that menu.
 */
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
        // The pointer has to start out locked, or finding it free after Tab would prove nothing.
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

    [Fact]
    public void Over_the_pause_menu_Tab_moves_the_focus_and_leaves_the_inventory_shut()
    {
        using var level = new ControlLevel();
        PlaySceneUI.Build();
        var hud = SceneObject.FindFirst<PlayerHUDCanvas>()!;
        level.Frames(2);
        level.Tap(KeyCode.Escape);
        Assert.True(hud.IsPanelOpened(InGameMenu.PageName));

        level.Tap(KeyCode.Tab);
        // The first Tab puts the focus on something in the menu. It is remembered so that the
        // second Tab can be seen to move on to a different element.
        var first = EventSystem.Current.Selected;
        level.Frames(1);
        level.Tap(KeyCode.Tab);

        Assert.False(hud.IsPanelOpened(InventoryScreen.PageName));
        Assert.True(hud.IsPanelOpened(InGameMenu.PageName));
        var page = hud.FindPanel(InGameMenu.PageName)!.transform;
        Assert.True(first!.Transform.IsChildOf(page));
        // The focus has to stay inside the pause page and must not reach controls elsewhere on the
        // HUD.
        Assert.True(EventSystem.Current.Selected!.Transform.IsChildOf(page));
        Assert.NotSame(first, EventSystem.Current.Selected);
    }
}
