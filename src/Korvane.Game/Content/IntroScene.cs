/*
 * Lays out the intro canvas in one static call and hands its parts to an InitialScene component,
 * which takes the Continue click. Build stacks the backdrop, the loading view and the story panel
 * in that order, so the story covers the loading note while it is shown. The class keeps no state
 * of its own: what is needed after Build is reached through the component's storyImage, loadingImg
 * and continueBtn references.
 */
namespace Korvane.Game;

/// <summary>
/// The intro: a story picture with a few lines and a Continue button; the main menu follows two seconds
/// after the scene starts or after Continue, which uncovers the loading note behind the picture.
/// </summary>
internal static class IntroScene
{
    public const string Story =
        "Harrowfen, late autumn. The roads are closed and the radio has gone quiet. " +
        "Whoever keeps the valley through the winter keeps it for good.";

    public static void Build(Scene scene)
    {
        GameSettings.Apply();
        var canvas = UIFactory.Canvas("Intro");
        var root = canvas.sceneObject;
        var backdrop = UIFactory.Image(canvas.transform, "Backdrop", new UIColor(0x0C, 0x0F, 0x13));
        backdrop.CornerRadius = 0;
        backdrop.raycastTarget = false;
        backdrop.rectTransform!.Stretch();

        // Behind the story: what shows once Continue is pressed.
        var loading = UIFactory.Container(canvas.transform, "LoadingImage");
        loading.RectTransform!.Stretch();
        var note = UIFactory.Label(loading.Transform, "Text", "Loading…", Palette.HeadingSize, TextAnchor.MiddleCenter, Palette.TextSecondary);
        note.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var bar = UIFactory.Image(loading.Transform, "Bar", Palette.Accent, new Vector2(120, 4));
        bar.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 36), new Vector2(120, 4));

        var story = UIFactory.Panel(canvas.transform, "StoryImage", new Vector2(1000, 560));
        story.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 560));
        story.GetComponent<Image>()!.Color = MenuStyle.Card;
        // At 952 wide, the centred picture leaves 24 units on either side of the 1000-wide panel.
        var picture = UIFactory.Image(story.Transform, "Picture", UIColor.White, new Vector2(952, 436));
        picture.Texture = MenuTextures.Get("story.intro", StoryPicture.Paint);
        picture.raycastTarget = false;
        // Offsets count y downwards from the anchor: the picture hangs below the panel's top edge,
        // while the text and the button use negative offsets to rise from its bottom edge.
        picture.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, Palette.Margin), new Vector2(952, 436), new Vector2(0.5f, 0));
        var text = UIFactory.Label(story.Transform, "Text", Story, Palette.BodySize, TextAnchor.MiddleLeft, Palette.Text);
        text.Wrap = true;
        text.rectTransform!.Place(new Vector2(0, 1), new Vector2(Palette.Margin, -Palette.Margin), new Vector2(720, 60), new Vector2(0, 1));

        // Added before the button, whose handler is a method of this instance. The references are
        // filled in only after the button exists, so they are still unset while AddComponent runs.
        var intro = root.AddComponent<InitialScene>();
        var button = MenuStyle.Button(story.Transform, "ContinueButton", "Continue", intro.onClickContinue, UIFactory.ButtonStyle.Primary, 190);
        button.rectTransform!.Place(Vector2.One, new Vector2(-Palette.Margin, -Palette.Margin - 6), new Vector2(190, Palette.ButtonHeight), Vector2.One);
        intro.storyImage = story;
        intro.loadingImg = loading;
        intro.continueBtn = button.sceneObject;
    }
}
