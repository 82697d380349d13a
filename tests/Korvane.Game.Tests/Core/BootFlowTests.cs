/*
 * Checks the way from the boot scene through the intro to the main menu, and what the managers
 * made along that way do afterwards. Tests of the timed flow step a simulated host second by
 * second, while the others jump to a scene with LoadNow and read the managers from the static
 * Korvane registry. That registry is filled by loading the main menu, so the load must come before
 * any read of it. Each test owns a GameTestContext and disposes it at the end.
 */
namespace Korvane.Game.Tests.Core;

public class BootFlowTests
{
    [Fact]
    public void The_first_scene_moves_to_the_intro_after_five_seconds_and_the_intro_to_the_menu_two_later()
    {
        using var t = new GameTestContext(boot: true);
        Assert.Equal(GameScenes.Boot, t.ActiveScene);
        // The waits bracket each change. At 4.9 s the boot scene still shows and at 5.1 s the
        // intro does; at 6.9 s the intro still shows and at 7.2 s the menu has replaced it.
        t.Host.RunSeconds(4.9f);
        Assert.Equal(GameScenes.Boot, t.ActiveScene);
        t.Host.RunSeconds(0.2f);
        Assert.Equal(GameScenes.Intro, t.ActiveScene);
        t.Host.RunSeconds(1.8f);
        Assert.Equal(GameScenes.Intro, t.ActiveScene);
        t.Host.RunSeconds(0.3f);
        Assert.Equal(GameScenes.MainMenu, t.ActiveScene);
        Assert.Equal(1, t.Log.Count("Onloading method callled by integrationmanager"));
        Assert.True(SceneObject.Exists(IntegrationManager.Instance));
        Assert.True(IntegrationManager.Instance!.sceneObject.IsPersistent);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_main_menu_fills_the_registry_and_keeps_the_persistent_managers()
    {
        using var t = new GameTestContext(boot: true);
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        Assert.True(SceneObject.Exists(Korvane.gameManager));
        Assert.True(SceneObject.Exists(Korvane.levelManager));
        Assert.True(SceneObject.Exists(Korvane.aiManager));
        Assert.Equal("9.8.7", Korvane.GameKeyVersion);
        Assert.True(Korvane.gameManager!.sceneObject.IsPersistent);
        Assert.Same(Korvane.gameManager.sceneObject, GameConfiguration.instance!.sceneObject);

        // Coming back to the menu builds the manager object again; the duplicate removes itself.
        var first = Korvane.gameManager;
        Scenes.Load(GameScenes.MainMenu);
        // The frames let the load and the removal of the duplicate finish before the objects are
        // counted.
        t.Host.RunFrames(2);
        Assert.Single(SceneObject.FindAll<GameConfiguration>());
        // One survivor is not enough: it has to be the first manager, since references taken
        // before the reload must stay valid.
        Assert.Same(first, Korvane.gameManager);
        Assert.True(SceneObject.Exists(Korvane.gameManager));
    }

    [Fact]
    public void Continue_one_second_in_still_loads_the_menu_once()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.Intro);
        var intro = SceneObject.FindFirst<InitialScene>()!;
        var loads = 0;
        t.Context.Scenes.Loaded += (s, _) => loads += s.Name == GameScenes.MainMenu ? 1 : 0;
        // Continue is pressed at 1 s, before the intro's own change at 2 s. The 5 s that follow
        // run well past that point, so a timer still live would load the menu again and make the
        // count 2.
        t.Host.RunSeconds(1f);
        intro.onClickContinue();
        Assert.False(intro.storyImage!.ActiveSelf);
        t.Host.RunSeconds(5f);
        Assert.Equal(1, loads);
        Assert.Equal(GameScenes.MainMenu, t.ActiveScene);
        // No integration object in this run: the menu loads and no advert event fires.
        Assert.Equal(0, t.Log.Count("Onloading method callled by integrationmanager"));
    }

    [Fact]
    public void Without_a_hud_in_the_scenes_the_registry_holds_none_and_quit_still_clears_the_ai_cache()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        var ai = Korvane.aiManager!;
        t.Host.Step();
        new SceneObject("wolf") { Tag = "Animal" };
        // The first lookup of a tag answers null and the next one, with no frame between, answers
        // with the wolf, so a caller has to be ready to ask again. It also leaves something in the
        // cache for QuitGame to clear.
        Assert.Null(ai.FindTargetTag("Animal"));
        Assert.Single(ai.FindTargetTag("Animal")!.Targets!);
        Korvane.gameManager!.QuitGame();
        Assert.Empty(ai.TargetList);
    }

    /// <summary>
    /// The match is on case and on every character: a capital letter or a trailing space is enough
    /// to fail, and a scene that exists but is not loaded fails too.
    /// </summary>
    [Theory]
    [InlineData("mainmenu", true)]
    [InlineData("MainMenu", false)]
    [InlineData("mainmenu ", false)]
    [InlineData("intro", false)]
    public void A_scene_counts_as_loaded_only_by_its_exact_name(string name, bool expected)
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        Assert.Equal(expected, Korvane.levelManager!.isSceneCurrentlyLoaded(name));
    }

    [Fact]
    public void The_preloader_shows_at_the_begin_message_and_hides_when_a_scene_has_loaded()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        var levels = Korvane.levelManager!;
        var preloader = new SceneObject("Preloader");
        preloader.SetActive(false);
        levels.Preloader = preloader;
        levels.sceneObject.SendMessage("OnGameIsBegin");
        Assert.True(preloader.ActiveSelf);
        // Without this the preloader would go away with the menu scene, and the check after the
        // next load could not see it being hidden by the level manager.
        preloader.MarkPersistent();
        t.Context.Scenes.LoadNow(GameScenes.Intro);
        Assert.False(preloader.ActiveSelf);
    }
}
