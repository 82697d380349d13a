/*
 * Checks the game manager's profile and level loading, the life of the generic Singleton base, and
 * the pointer lock driven by the pause menu. Tests that need the manager load the main menu first,
 * because that scene puts it in the Korvane registry. The singleton test instead runs one private
 * type through creation, a duplicate and shutdown in a single context.
 */
namespace Korvane.Game.Tests.Core;

public class GameManagerTests
{
    [Fact]
    public void The_display_name_comes_from_the_store_when_first_active_and_goes_back_on_update()
    {
        var prefs = PrefsStore.InMemory();
        // The name must be in the store before the scene loads, since the manager copies it from
        // there once, by the first step, and writes it back only on UpdateProfile.
        prefs.SetString("user_name", "Wren");
        using var t = new GameTestContext(prefs);
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        var gm = Korvane.gameManager!;
        Assert.Equal(-1, gm.PlayerNetID);
        Assert.Equal((1, 20), (gm.BotNumber, gm.BotMax));
        t.Host.Step();
        Assert.Equal("Wren", gm.UserName);
        gm.UserName = "Ash";
        gm.UpdateProfile();
        Assert.Equal("Ash", prefs.GetString("user_name"));
    }

    [Fact]
    public void A_level_load_keeps_its_handle()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        var gm = Korvane.gameManager!;
        gm.StartLoadLevel(GameScenes.Intro);
        t.Host.RunFrames(3);
        Assert.True(gm.loadingScene!.IsDone);
        Assert.Equal(GameScenes.Intro, t.ActiveScene);
    }

    /// <summary>
    /// Its own type gives it its own static state in the generic base, apart from other singletons.
    /// The type name also becomes the name of the object made for it.
    /// </summary>
    private sealed class Store : Singleton<Store>
    {
    }

    [Fact]
    public void A_singleton_is_found_or_made_once_and_is_gone_after_quit()
    {
        var t = new GameTestContext();
        var made = Store.Instance!;
        Assert.Equal("Store", made.sceneObject.Name);
        Assert.Same(made, Store.Instance);
        var second = new SceneObject("second").AddComponent<Store>();
        // The duplicate is gone only after a step, so it must not be checked straight after
        // AddComponent.
        t.Host.Step();
        Assert.False(second.IsAlive);
        Assert.True(Store.HasInstance);
        t.Context.Shutdown();
        Assert.Contains(t.Log.Lines, l => l.EndsWith(" [Tervo.Singleton] instance destroyed with the OnApplicationQuit event", StringComparison.Ordinal));
        // After shutdown the getter returns null and logs a warning. It must not make a new
        // object, which the search below confirms with inactive objects included.
        Assert.Null(Store.Instance);
        Assert.Contains(t.Log.Lines, l => l.EndsWith(" [Tervo.Singleton] is already destroyed. Returning null. Please check HasInstance first before accessing instance in destructor.", StringComparison.Ordinal));
        Assert.Empty(SceneObject.FindAll<Store>(includeInactive: true));
        t.Dispose();
    }

    [Fact]
    public void The_pause_menu_locks_the_pointer_on_resume_and_unlocks_it_on_disconnect()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        var menu = new SceneObject("InGameMenu").AddComponent<GameMenuCanvas>();
        menu.Resume();
        Assert.True(MouseLock.MouseLocked);
        Assert.False(menu.sceneObject.ActiveSelf);
        // Resume has hidden the menu, so it is shown again to make the last check prove that
        // Disconnect hides it too.
        menu.sceneObject.SetActive(true);
        menu.Disconnect();
        Assert.False(MouseLock.MouseLocked);
        Assert.False(menu.sceneObject.ActiveSelf);
    }
}
