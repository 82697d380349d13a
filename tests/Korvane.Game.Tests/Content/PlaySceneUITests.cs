/*
 * Loads the fallback play scene and checks its canvas: the pause menu and the panels that end a
 * match. Input, clicks and the result of the match are fed in by the test, frames are run so that
 * the scene can react, and then both the panels and the mouse lock are read.
 */
namespace Korvane.Game.Tests.Content;

public class PlaySceneUITests
{
    [Theory]
    [InlineData(GameNetwork.FallbackPlayScene)]
    public void A_play_scene_opens_its_pause_menu_on_escape_and_resume_closes_it(string scene)
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(scene);
        t.Host.RunFrames(2);
        // The menu starts hidden, so a search without inactive objects would not find it.
        var menu = SceneObject.FindFirst<GameMenuCanvas>(includeInactive: true)!;
        Assert.False(menu.sceneObject.ActiveSelf);
        // Locked by hand, as in play, so that the release of the pointer shows as a change.
        MouseLock.MouseLocked = true;

        InputSystem.Script.Tap(KeyCode.Escape);
        t.Host.RunFrames(2);
        Assert.True(menu.sceneObject.ActiveSelf);
        Assert.False(MouseLock.MouseLocked);

        UITest.Click(PlaySceneUI.CanvasName + "/" + InGameMenu.PageName + "/Card/Content/Resume");
        t.Host.RunFrames(2);
        Assert.False(menu.sceneObject.ActiveSelf);
        Assert.True(MouseLock.MouseLocked);
    }

    [Theory]
    [InlineData(true, NetworkGameplayManager.WinPanel)]
    [InlineData(false, NetworkGameplayManager.LosePanel)]
    public void The_end_of_a_match_opens_its_panel_on_the_play_scenes_hud_and_frees_the_pointer(bool won, string panel)
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameNetwork.FallbackPlayScene);
        t.Host.RunFrames(2);
        MouseLock.MouseLocked = true;
        var players = new SceneObject("Players").AddComponent<PlayerManager>();
        // The manager is registered before the frames run, and its HUD is read only after them.
        Korvane.playerManager = players;
        var match = new SceneObject("Match").AddComponent<NetworkGameplayManager>();
        t.Host.RunFrames(2);

        match.GameOver(won);
        t.Host.RunFrames(2);

        // The HUD's own record and the object in the scene must agree that the panel is open.
        Assert.True(players.Hud!.IsPanelOpened(panel));
        Assert.True(SceneObject.Find(PlaySceneUI.CanvasName + "/" + panel)!.ActiveInHierarchy);
        Assert.False(MouseLock.MouseLocked);
    }
}
