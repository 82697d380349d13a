/*
 * Lays out the start-up screen in one call to Build and leaves the running to components. The
 * integration object is made first, then the settings are applied, then a canvas is filled with
 * backdrop, texts and loading line. Last, a BootProgress on the canvas is handed the bar, the note
 * and the full width, so Build itself never moves the bar.
 */
namespace Korvane.Game;

/// <summary>
/// The first scene: the persistent advert integration, which loads the intro after five seconds, and over the
/// wait the game's name with a loading line.
/// </summary>
internal static class BootScene
{
    public const string Title = "KORVANE";

    private const float BarWidth = 320f;

    public static void Build(Scene scene)
    {
        var integration = new SceneObject("IntegrationManager");
        integration.AddComponent<AdIdsManager>();
        integration.AddComponent<IntegrationManager>();

        GameSettings.Apply();
        var canvas = UIFactory.Canvas("Boot");
        var backdrop = UIFactory.Image(canvas.transform, "Backdrop", new UIColor(0x0C, 0x0F, 0x13));
        backdrop.CornerRadius = 0;
        backdrop.raycastTarget = false;
        backdrop.rectTransform!.Stretch();

        var title = UIFactory.Label(canvas.transform, "Title", Title, Palette.TitleSize * 1.6f, TextAnchor.MiddleCenter, Palette.Text);
        title.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(640, 80));
        var tagline = UIFactory.Label(canvas.transform, "Tagline", "Survive the valley", Palette.BodySize, TextAnchor.MiddleCenter, Palette.TextSecondary);
        tagline.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(640, 30));

        var track = UIFactory.Image(canvas.transform, "Track", Palette.Border, new Vector2(BarWidth, 4));
        track.raycastTarget = false;
        track.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(BarWidth, 4));
        var bar = UIFactory.Image(track.transform, "Bar", Palette.Accent, new Vector2(0, 4));
        bar.raycastTarget = false;
        // Anchor and pivot both sit at the left middle of the track, so the bar starts with no
        // width at the track's left end and extends rightwards as it is widened.
        bar.rectTransform!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 4), new Vector2(0, 0.5f));
        var note = UIFactory.Label(canvas.transform, "Note", BootProgress.NoteAt(0), Palette.SmallSize, TextAnchor.MiddleCenter, Palette.TextSecondary);
        note.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 116), new Vector2(640, 24));

        var progress = canvas.sceneObject.AddComponent<BootProgress>();
        progress.Bar = bar.rectTransform;
        progress.Note = note;
        // The track was sized with the same constant, so a bar 320 wide covers it exactly.
        progress.FullWidth = BarWidth;
    }
}
