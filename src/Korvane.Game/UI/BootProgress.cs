namespace Korvane.Game;

/// <summary>
/// The first scene's loading line while the advert services start: a bar that fills over the wait before the
/// intro, and a note of what is being done, so the wait reads as loading and not as a stuck window.
/// </summary>
public sealed class BootProgress : Component
{
    /// <summary>The bar that fills; its width grows from zero to <see cref="FullWidth"/>.</summary>
    public RectTransform? Bar;

    public Label? Note;

    public float FullWidth = 320f;

    /// <summary>Seconds the bar takes to fill: the wait before the next scene.</summary>
    public float Duration = IntegrationManager.SceneMoveDelay;

    private float started;

    /// <summary>How much of the wait has passed, from 0 to 1.</summary>
    public float Progress => Duration <= 0 ? 1f : MathUtil.Clamp01((Time.unscaledTime - started) / Duration);

    /// <summary>The note for a point of the wait.</summary>
    public static string NoteAt(float progress) => progress switch
    {
        < 0.4f => "Starting the game services…",
        < 0.8f => "Waiting for the advert services…",
        _ => "Loading the story…",
    };

    protected override void OnStart()
    {
        started = Time.unscaledTime;
        Show();
    }

    protected override void OnUpdate() => Show();

    private void Show()
    {
        var p = Progress;
        if (SceneObject.Exists(Bar))
        {
            Bar!.SizeDelta = new Vector2(FullWidth * p, Bar.SizeDelta.Y);
        }

        if (SceneObject.Exists(Note))
        {
            var text = NoteAt(p);
            if (Note!.Text != text)
            {
                Note.Text = text;
            }
        }
    }
}
