/*
 * Checks the intro story's paging, its hand-over to the main menu, and the choice of background
 * music by scene. The paging tests use a bare StoryScene built by Story and call its click
 * handlers directly, while the last test clicks through the real intro scene. A scene change takes
 * effect only as frames run, so the tests step the host before reading the active scene.
 */
namespace Korvane.Game.Tests.UI;

public sealed class StoryAndMusicTests
{
    /// <summary>
    /// Builds a story of the given number of pages, named Page0 upwards, with only the first active
    /// and the loading note hidden. The audio source sits on the same object because the tests look
    /// for the page sound there.
    /// </summary>
    private static StoryScene Story(int pages)
    {
        var root = new SceneObject("Story");
        root.AddComponent<AudioSource>().clip = SoundSynth.UiClick();
        var story = root.AddComponent<StoryScene>();
        story.storyImage = [.. Enumerable.Range(0, pages).Select(i =>
        {
            var page = new SceneObject("Page" + i, root.Transform);
            page.SetActive(i == 0);
            return page;
        })];
        story.loading = new SceneObject("Loading", root.Transform);
        story.loading.SetActive(false);
        return story;
    }

    /// <summary>
    /// Returns the names of all active pages, so a page left on beside the current one fails the
    /// comparison.
    /// </summary>
    private static string[] Shown(StoryScene s) => [.. s.storyImage.Where(p => p.ActiveSelf).Select(p => p.Name)];

    [Fact]
    public void Next_pages_through_and_the_press_on_the_last_page_loads_the_menu()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.Intro);
        var story = Story(3);
        story.OnClickNext();
        story.OnClickNext();
        Assert.Equal(["Page2"], Shown(story));
        Assert.True(story.GetComponent<AudioSource>()!.isPlaying);
        t.Host.RunFrames(5);
        // Five frames on the last page change nothing, so reaching it is not enough; the menu
        // needs one more press.
        Assert.Equal(GameScenes.Intro, t.ActiveScene);

        story.OnClickNext();
        Assert.Empty(Shown(story));
        Assert.True(story.loading!.ActiveSelf);
        t.Host.RunFrames(5);
        Assert.Equal(GameScenes.MainMenu, t.ActiveScene);
    }

    [Fact]
    public void Skip_loads_the_menu_at_once_and_previous_on_the_first_page_shows_none()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.Intro);
        var story = Story(3);
        story.OnClickPrev();
        Assert.Empty(Shown(story));
        // The index stays at 0 although no page is showing, so the Next and Prev that follow end
        // on Page0.
        Assert.Equal(0, story.currentIndex);

        story.OnClickNext();
        story.OnClickPrev();
        Assert.Equal(["Page0"], Shown(story));

        story.OnClickSkip();
        Assert.True(story.loading!.ActiveSelf);
        t.Host.RunFrames(5);
        Assert.Equal(GameScenes.MainMenu, t.ActiveScene);
    }

    /// <summary>
    /// "mainmenu" picks the menu tune but "MainMenu" leaves the old one, so the scene name is
    /// matched by case.
    /// </summary>
    [Theory]
    [InlineData("mainmenu", "menu")]
    [InlineData("GamePlay", "field")]
    [InlineData("harrowfen", "before")]
    [InlineData("MainMenu", "before")]
    public void The_music_follows_the_scene_and_other_scenes_keep_the_tune_playing(string scene, string expected)
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "music" });
        // The list holds just the scene under test, with an empty builder, so nothing but the
        // objects made below can touch the music.
        ctx.Scenes.List = new SceneList().Add(scene, _ => { });
        using var _ = ctx.Enter();
        ctx.Scenes.LoadNow(scene);
        var clips = new Dictionary<string, AudioClip>
        {
            ["menu"] = new("menu", new float[2048], 22050),
            ["field"] = new("field", new float[2048], 22050),
            ["before"] = new("before", new float[2048], 22050),
        };
        var obj = new SceneObject("Music");
        var source = obj.AddComponent<AudioSource>();
        // Starting on a third clip tells "left alone" apart from "switched to menu or field".
        source.clip = clips["before"];
        var music = obj.AddComponent<CustomSoundManager>();
        music.auidoSource = source;
        music.MainMenuBgSound = clips["menu"];
        music.GameplayBgSound = clips["field"];
        new HeadlessHost(ctx).RunFrames(2);
        Assert.Same(clips[expected], source.clip);
        Assert.Equal(scene, music.currentScene!.Name);
    }

    [Fact]
    public void Continue_on_the_intro_hides_the_story_and_uncovers_the_loading_note()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.Intro);
        t.Host.RunFrames(2);
        Assert.True(UITest.IsVisible("Intro/StoryImage/Picture"));
        UITest.Click("Intro/StoryImage/ContinueButton");
        Assert.Null(SceneObject.Find("Intro/StoryImage"));
        Assert.True(UITest.IsVisible("Intro/LoadingImage/Text"));
        // Unlike the bare story above, this wait is in seconds: the menu must be active once 2.1
        // of them have passed.
        t.Host.RunSeconds(2.1f);
        Assert.Equal(GameScenes.MainMenu, t.ActiveScene);
    }
}
