using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A stand-in banner: a slim strip in the panel style, centred on the top or bottom edge, naming its service.
/// It outlives scene loads and lets the pointer through to what lies below.
/// </summary>
public sealed class AdBanner : Component
{
    /// <summary>Above the game's screens, below a full-screen advert.</summary>
    public const int SortOrder = AdOverlay.SortOrder - 1;

    private static readonly Vector2 Size = new(468, 60);

    private RectTransform? strip;
    private BannerAnchor anchor;

    public bool IsOpen { get; private set; }

    /// <summary>The edge it sits on.</summary>
    public BannerAnchor Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Place();
        }
    }

    /// <summary>Puts a banner on screen.</summary>
    public static AdBanner Open(EngineContext context, string service, BannerAnchor anchor)
    {
        using var scope = context.Enter();
        var canvas = UIFactory.Canvas("AdBanner", SortOrder);
        canvas.sceneObject.MarkPersistent();
        canvas.sceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var banner = canvas.sceneObject.AddComponent<AdBanner>();
        var panel = UIFactory.Panel(canvas.transform, "Strip", Size);
        banner.strip = panel.RectTransform;
        var mark = UIFactory.Image(panel.Transform, "Mark", Palette.Accent, new Vector2(6, Size.Y - 24));
        mark.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(Palette.Gap, 0), new Vector2(6, Size.Y - 24));
        var text = UIFactory.Label(panel.Transform, "Text", "Stand-in banner", Palette.BodySize, TextAnchor.MiddleLeft);
        text.Bold = true;
        text.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(220, 28));
        var source = UIFactory.Label(panel.Transform, "Source", $"Advert · {service}", Palette.SmallSize, TextAnchor.MiddleRight, Palette.TextSecondary);
        source.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-Palette.Gap - 4, 0), new Vector2(200, 24));
        banner.IsOpen = true;
        banner.Anchor = anchor;
        context.Log.Info($"{service}: banner shown at the {(anchor == BannerAnchor.TopCenter ? "top" : "bottom")}");
        return banner;
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        SceneObject.Destroy(sceneObject);
    }

    private void Place()
    {
        var edge = anchor == BannerAnchor.TopCenter ? new Vector2(0.5f, 0) : new Vector2(0.5f, 1);
        strip?.Place(edge, Vector2.Zero, Size);
    }
}
