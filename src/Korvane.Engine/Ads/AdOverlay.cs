using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A full-screen advert of a stand-in service, drawn over everything in the game's look: a dark scrim, a
/// card naming the service and the kind of advert, and a Close button that has the keyboard's focus
/// (Escape does the same). A rewarded
/// video runs a progress bar for its length; closed before the end it counts as skipped. The overlay
/// outlives scene loads, keeps the pointer free while it shows and locks it afterwards if it was locked
/// before or asked to lock meanwhile.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above every screen of the game.</summary>
    public const int SortOrder = 30000;

    private const float CardWidth = 760f;
    private const float InnerWidth = CardWidth - (2 * Palette.Margin);

    private Action<AdShowResult>? closed;
    private Label? status;
    private Label? hint;
    private Image? progress;
    private Button? closeButton;
    private Label? closeLabel;
    private bool pointerWasLocked;
    private SceneObject? selectedBefore;

    public AdFormat Format { get; private set; }

    public string ServiceName { get; private set; } = string.Empty;

    /// <summary>Seconds a rewarded video runs.</summary>
    public float VideoSeconds { get; private set; }

    /// <summary>Real seconds on screen so far.</summary>
    public float Elapsed { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>A rewarded video has run its length.</summary>
    public bool Watched => Format != AdFormat.Rewarded || Elapsed >= VideoSeconds;

    /// <summary>Puts an advert on screen; <paramref name="onClosed"/> hears how it ended.</summary>
    public static AdOverlay Open(EngineContext context, string service, AdFormat format, float videoSeconds, Action<AdShowResult> onClosed)
    {
        using var scope = context.Enter();
        var canvas = UIFactory.Canvas("AdOverlay", SortOrder);
        canvas.sceneObject.MarkPersistent();
        var overlay = canvas.sceneObject.AddComponent<AdOverlay>();
        overlay.Format = format;
        overlay.ServiceName = service;
        overlay.VideoSeconds = MathF.Max(0, videoSeconds);
        overlay.closed = onClosed;
        overlay.IsOpen = true;
        overlay.Build(canvas.transform);

        // The keyboard's focus comes to Close, so Enter cannot press a control hidden behind the advert.
        var events = EventSystem.Of(context);
        overlay.selectedBefore = events.Selected;
        events.SetSelected(overlay.closeButton!.sceneObject);
        overlay.KeepPointerFree(InputState.Of(context));
        overlay.Advance(0);
        context.Log.Info($"{service}: {Describe(format)} shown");
        return overlay;
    }

    /// <summary>Takes the advert off the screen and reports how it ended; once only.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        var result = Watched ? AdShowResult.Finished : AdShowResult.Skipped;
        var context = Context;
        if (pointerWasLocked)
        {
            InputState.Of(context).PointerLocked = true;
        }

        var events = EventSystem.Of(context);
        if (events.Selected is { } selected && selected.Transform.IsChildOf(transform))
        {
            events.SetSelected(SceneObject.Exists(selectedBefore) && selectedBefore!.ActiveInHierarchy ? selectedBefore : null);
        }

        SceneObject.Destroy(sceneObject);
        context.Log.Info($"{ServiceName}: {Describe(Format)} closed ({result})");
        try
        {
            closed?.Invoke(result);
        }
        catch (Exception e) when (!context.RethrowExceptions)
        {
            context.Log.Error($"{ServiceName}: the close handler failed: {e}");
        }
    }

    /// <summary>A lock asked for while the advert shows waits until it closes, so the Close button stays in reach.</summary>
    internal void KeepPointerFree(InputState input)
    {
        if (input.PointerLocked)
        {
            pointerWasLocked = true;
            input.PointerLocked = false;
        }
    }

    /// <summary>Runs the video on by real seconds.</summary>
    internal void Advance(float dt)
    {
        Elapsed += dt;
        if (Format != AdFormat.Rewarded || progress is null)
        {
            return;
        }

        var fraction = VideoSeconds <= 0 ? 1f : Math.Clamp(Elapsed / VideoSeconds, 0f, 1f);
        progress.rectTransform!.SizeDelta = new Vector2(InnerWidth * fraction, 8);
        if (Watched)
        {
            status!.Text = "Reward earned";
            status.Color = Palette.Success;
            hint!.Text = "Close to collect your reward.";
            closeLabel!.Text = "Close";
        }
        else
        {
            status!.Text = $"Reward in {MathF.Ceiling(VideoSeconds - Elapsed):0} s";
            hint!.Text = "Closing now skips the reward.";
        }
    }

    private static string Describe(AdFormat format) => format == AdFormat.Rewarded ? "rewarded video" : "interstitial";

    private void Build(Transform root)
    {
        var scrim = UIFactory.Image(root, "Scrim", new UIColor(0x0B, 0x0E, 0x12, 240));
        scrim.CornerRadius = 0;
        scrim.rectTransform!.Stretch();

        // A rewarded video has room for its status line and progress bar under the poster.
        var size = new Vector2(CardWidth, Format == AdFormat.Rewarded ? 432 : 372);
        var card = UIFactory.Panel(root, "Card", size);
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var inside = card.Transform;

        var kind = Format == AdFormat.Rewarded ? "Rewarded video" : "Advert";
        var source = UIFactory.Label(inside, "Source", $"{kind} · {ServiceName}", Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        source.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, Palette.Margin), new Vector2(InnerWidth - 160, Palette.ButtonHeight));

        var close = UIFactory.Button(inside, "Close", Format == AdFormat.Rewarded ? "Skip" : "Close");
        close.rectTransform!.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, Palette.Margin), new Vector2(132, Palette.ButtonHeight));
        close.onClick.AddListener(Close);
        closeButton = close;
        closeLabel = close.GetComponentInChildren<Label>();

        // The advert itself: a plain poster in the world's colours.
        var poster = UIFactory.Image(inside, "Poster", new UIColor(0x3E, 0x5A, 0x7A));
        poster.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(InnerWidth, 200), new Vector2(0.5f, 0));
        var band = UIFactory.Image(poster.transform, "Band", new UIColor(0x7F, 0xA6, 0x50));
        band.CornerRadius = 0;
        band.raycastTarget = false;
        band.rectTransform!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(InnerWidth, 56), new Vector2(0.5f, 1));
        var title = UIFactory.Label(poster.transform, "Title", "Stand-in advert", Palette.TitleSize, TextAnchor.MiddleCenter);
        title.raycastTarget = false;
        title.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(InnerWidth, 56), new Vector2(0.5f, 0));
        var line = UIFactory.Label(poster.transform, "Line", "Nothing here leaves this machine.", Palette.BodySize, TextAnchor.MiddleCenter, Palette.Text);
        line.raycastTarget = false;
        line.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(InnerWidth, 28), new Vector2(0.5f, 0));

        status = UIFactory.Label(inside, "Status", string.Empty, Palette.BodySize, TextAnchor.MiddleLeft);
        status.Bold = true;
        status.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 308), new Vector2(InnerWidth, 28));
        hint = UIFactory.Label(inside, "Hint", "Press Esc or Close to return to the game.", Palette.SmallSize, TextAnchor.MiddleCenter, Palette.TextSecondary);
        hint.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -Palette.Margin), new Vector2(InnerWidth, 24), new Vector2(0.5f, 1));

        if (Format == AdFormat.Rewarded)
        {
            var track = UIFactory.Image(inside, "Track", Palette.Surface);
            track.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 348), new Vector2(InnerWidth, 8));
            progress = UIFactory.Image(track.transform, "Progress", Palette.Accent);
            progress.raycastTarget = false;
            progress.rectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 8));
        }
    }
}
