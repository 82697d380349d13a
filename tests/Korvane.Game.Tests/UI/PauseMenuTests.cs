/*
 * Checks the in-game menu: Escape opens and closes it, and the pointer is freed and locked along
 * with it. Level sets up the main menu scene with a HUD canvas over it and a locked pointer, and
 * the tests then press Escape, run two frames and click the card's buttons by path.
 */
namespace Korvane.Game.Tests.UI;

public sealed class PauseMenuTests
{
    /// <summary>
    /// Hands the context back with the menu, and the caller must dispose it.
    /// </summary>
    private static (GameTestContext Test, GameMenuCanvas Menu) Level()
    {
        var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        var canvas = UIFactory.Canvas("Hud", 10);
        var menu = InGameMenu.Build(canvas.transform);
        // Locked as during play, so a free pointer later on can only come from opening the menu.
        MouseLock.MouseLocked = true;
        t.Host.RunFrames(2);
        return (t, menu);
    }

    [Fact]
    public void Escape_opens_the_menu_with_a_free_pointer_and_resume_goes_back_to_the_game()
    {
        var (t, menu) = Level();
        using var _ = t;
        Assert.False(menu.sceneObject.ActiveSelf);
        InputSystem.Script.Tap(KeyCode.Escape);
        t.Host.RunFrames(2);
        Assert.True(menu.sceneObject.ActiveSelf);
        Assert.False(MouseLock.MouseLocked);
        Assert.Equal("Resume", EventSystem.Current.Selected!.Name);

        UITest.Click("Hud/InGameMenu/Card/Content/Resume");
        Assert.False(menu.sceneObject.ActiveSelf);
        Assert.True(MouseLock.MouseLocked);

        // Two presses in turn: the first opens the menu, the second must do the same as Resume.
        InputSystem.Script.Tap(KeyCode.Escape);
        t.Host.RunFrames(2);
        InputSystem.Script.Tap(KeyCode.Escape);
        t.Host.RunFrames(2);
        Assert.False(menu.sceneObject.ActiveSelf);
        Assert.True(MouseLock.MouseLocked);
    }

    [Fact]
    public void Disconnect_leaves_the_game_and_frees_the_pointer()
    {
        var (t, menu) = Level();
        using var _ = t;
        var ai = Korvane.aiManager!;
        // A tagged object gives the target list an entry; without it the check for an empty list
        // after leaving would prove nothing.
        new SceneObject("wolf") { Tag = "Animal" };
        ai.FindTargetTag("Animal");
        Assert.NotEmpty(ai.TargetList);

        InputSystem.Script.Tap(KeyCode.Escape);
        t.Host.RunFrames(2);
        UITest.Click("Hud/InGameMenu/Card/Content/Disconnect");
        Assert.Empty(ai.TargetList);
        Assert.False(menu.sceneObject.ActiveSelf);
        Assert.False(MouseLock.MouseLocked);
    }
}
