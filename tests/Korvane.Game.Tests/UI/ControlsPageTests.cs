/*
 * Tests how key bindings are changed and shown. The first test walks from the main menu through
 * the settings to the keys page, and its steps build on one another: jump is rebound once, then a
 * cancelled and a refused attempt must leave that binding alone until Reset. The second rebinds a
 * key directly and reads the list in the pause menu.
 */
namespace Korvane.Game.Tests.UI;

public class ControlsPageTests
{
    private const string Rows = MainMenuCanvas.CanvasName + "/Pages/" + ControlsPage.PageName + "/Card/";

    [Fact]
    public void Change_keys_opens_the_page_where_a_clicked_key_takes_the_next_key_pressed_escape_cancels_without_leaving_the_page_and_reset_restores()
    {
        using var test = new GameTestContext(GameTestContext.BonusCollectedAt(GameTestContext.Start));
        test.Context.Scenes.LoadNow(GameScenes.MainMenu);
        test.Host.RunFrames(3);
        SceneObject.FindFirst<UIManager>()!.Settings();
        test.Host.RunSeconds(0.6f);
        UITest.Click(MainMenuCanvas.CanvasName + "/Pages/" + MainMenuCanvas.HomePage + "/SettingsScreen/Card/Left/ControlsCaption/ChangeKeys");
        test.Host.RunSeconds(0.6f);
        var page = SceneObject.FindFirst<ControlsPage>()!;
        var jump = ControlTable.Find("jump")!;
        var message = UITest.Find<Label>(Rows + "Message");

        UITest.Click(Rows + "Row.jump/Key");
        test.Host.RunFrames(2);
        Assert.Same(jump, page.Waiting);
        // C belongs to crouch, so the two controls trade keys: jump gets C and crouch gets the
        // Space that jump gave up.
        Tap(test, KeyCode.C);
        Assert.Null(page.Waiting);
        Assert.Equal(("C", "Space"), (page.KeyTextOf(jump), page.KeyTextOf(ControlTable.Find("crouch")!)));
        Assert.Contains("Crouch moved to Space", message.Text, StringComparison.Ordinal);

        UITest.Click(Rows + "Row.jump/Key");
        test.Host.RunFrames(2);
        // Escape ends the wait and goes no further. Were it also read as "back", the page checked
        // below would no longer be the current one.
        Tap(test, KeyCode.Escape);
        Assert.Null(page.Waiting);
        Assert.Equal("C", page.KeyTextOf(jump));
        Assert.Equal(ControlsPage.PageName, MainMenuManager.menu!.currentPanel?.sceneObject.Name);

        UITest.Click(Rows + "Row.jump/Key");
        test.Host.RunFrames(2);
        // K is refused and not traded, unlike C: it is kept for Crafting, so jump stays on C.
        Tap(test, KeyCode.K);
        Assert.Equal("C", page.KeyTextOf(jump));
        Assert.Contains("kept for Crafting", message.Text, StringComparison.Ordinal);

        UITest.Click(Rows + "Reset");
        test.Host.RunFrames(1);
        Assert.Equal("Space", page.KeyTextOf(jump));
        // The binding itself is checked besides the page's text, so a reset that only redrew the
        // rows would fail.
        Assert.Equal(KeyCode.Space, KeyBindings.KeyOf(jump));
        Assert.Equal(ControlsPage.PageName, MainMenuManager.menu!.currentPanel?.sceneObject.Name);
    }

    [Fact]
    public void The_pause_menu_lists_the_keys_as_they_are_now()
    {
        using var test = new GameTestContext();
        test.Context.Scenes.LoadNow(GameNetwork.FallbackPlayScene);
        test.Host.RunFrames(2);
        var reload = ControlTable.Find("reload")!;
        KeyBindings.Rebind(reload, KeyCode.G);
        InputSystem.Script.Tap(KeyCode.Escape);
        test.Host.RunFrames(2);

        var list = SceneObject.FindFirst<KeyReference>()!;
        Assert.Equal("G", list.KeyTextOf(reload));
        // A control with two keys is shown with both, joined by a slash.
        Assert.Equal("W / Up", list.KeyTextOf(ControlTable.Find("forward")!));
        Assert.Equal("N", list.KeyTextOf(ControlTable.Find("scoreboard")!));
    }

    private static void Tap(GameTestContext test, KeyCode key)
    {
        InputSystem.Script.Tap(key);
        test.Host.RunFrames(2);
    }
}
