/*
 * Checks the loading screen, both driven by a real load and with none. A level that builds in ten
 * parts is registered under a scene name, and the level manager shows the preloader while it
 * loads. The test steps frame by frame, collects the progress on show and expects the preloader to
 * outlive the scene change but end up hidden.
 */
namespace Korvane.Game.Tests.Content;

public class PreloaderTests
{
    private const string SlowLevel = "slow-level";

    /// <summary>A level that takes ten frames to build, reporting its progress after each tenth.</summary>
    private static IEnumerable<float> BuildSlowly(Scene scene)
    {
        // The counter starts at 1, so the reports run from 0.1 to exactly 1.
        for (var i = 1; i <= 10; i++)
        {
            _ = new SceneObject($"Part {i}");
            yield return i / 10f;
        }
    }

    [Fact]
    public void Shown_by_the_level_manager_it_follows_the_load_and_survives_into_the_level_where_it_is_hidden()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.List.Add(SlowLevel, BuildSlowly);
        // Without a time budget the build is spread over frames; done in a single one, it would
        // leave no progress in between to observe.
        t.Context.Scenes.AsyncBudgetSeconds = 0;
        var manager = new SceneObject("Korvane");
        var game = manager.AddComponent<GameManager>();
        var levels = manager.AddComponent<LevelManager>();
        // The preset ties the scene name to the title that the preloader is expected to show.
        levels.LevelPresets = [new LevelPreset { LevelName = "Slow Valley", Detail = "A level built in ten steps.", SceneName = SlowLevel }];
        Korvane.gameManager = game;
        Korvane.levelManager = levels;
        var preloader = LevelPreloader.Build();
        levels.Preloader = preloader;
        t.Host.Step();
        Assert.False(preloader.ActiveSelf);
        Assert.True(preloader.IsPersistent);

        game.StartLoadLevel(SlowLevel);
        levels.OnGameIsBegin();
        var view = preloader.GetComponent<PreloaderView>()!;
        var fill = preloader.Transform.Find("Bar/Fill")!.sceneObject.RectTransform!;
        var shown = new List<float>();
        for (var i = 0; i < 30 && preloader.ActiveSelf; i++)
        {
            t.Host.Step();
            // Asked again after the step, because that step may be the one that hides the
            // preloader.
            if (preloader.ActiveSelf)
            {
                shown.Add(view.Progress);
                // The bar is filled by its right anchor, so a progress of 0.3 covers 30 % of the
                // width.
                Assert.Equal(view.Progress, fill.AnchorMax.X);
                Assert.Equal("Slow Valley", view.Title!.Text);
            }
        }

        Assert.Equal(SlowLevel, t.ActiveScene);
        Assert.True(preloader.IsAlive, "the preloader lives on into the level");
        Assert.False(preloader.ActiveSelf, "the level manager hides it once the level has loaded");
        Assert.True(shown.Count(p => p is > 0f and < 1f) >= 3, $"the bar moved through {string.Join(", ", shown)}");
        // A list equal to its sorted self has no falling value, while repeats are allowed.
        Assert.Equal(shown.Order(), shown);
        Assert.Contains(view.Hint!.Text, view.Hints);
    }

    [Fact]
    public void Without_a_load_it_shows_an_empty_bar_and_a_plain_title()
    {
        using var t = new GameTestContext();
        var preloader = LevelPreloader.Build();
        // Shown by hand, with no level manager or load behind it, so the view has to fall back on
        // its defaults.
        preloader.SetActive(true);
        t.Host.Step();
        var view = preloader.GetComponent<PreloaderView>()!;
        Assert.Equal(0f, view.Progress);
        Assert.Equal("Loading", view.Title!.Text);
        Assert.Equal("Loading… 0 %", view.Percent!.Text);
    }
}
