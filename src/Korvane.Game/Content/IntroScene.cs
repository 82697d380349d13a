namespace Korvane.Game;

/// <summary>The intro: a story picture and a continue button; the main menu follows two seconds later.</summary>
internal static class IntroScene
{
    public static void Build(Scene scene)
    {
        var root = new SceneObject("Intro");
        var story = new SceneObject("StoryImage", root.Transform);
        var loading = new SceneObject("LoadingImage", root.Transform);
        var button = new SceneObject("ContinueButton", root.Transform);
        var intro = root.AddComponent<InitialScene>();
        intro.storyImage = story;
        intro.loadingImg = loading;
        intro.continueBtn = button;
    }
}
