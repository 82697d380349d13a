namespace Korvane.Game;

/// <summary>
/// The layout of the in-game HUD: health and reserve bottom left, the ammunition line bottom right, the minimap top
/// right with the players-alive count under it, the crosshair, hit marker and sight in the centre, the damage arcs
/// and low-health vignette over everything, and the touch-controls driver. All of it sits in one rectangle (the
/// HUD's <see cref="PlayerHUDCanvas.Canvas"/>) that shows while the player's character lives.
/// </summary>
internal static class HudLayout
{
    public const string RootName = "Hud";

    /// <summary>Side of the minimap's window, canvas units.</summary>
    public const float MapWindow = 196f;

    /// <summary>Metres across the minimap's window at scale 1.</summary>
    public const float MapSpan = 320f;

    public const float BarWidth = 260f;

    /// <summary>The height of the health and reserve bars' panel at the bottom left.</summary>
    public const float NeedsHeight = 64f;

    /// <summary>The health bar's fill colour and the reserve's.</summary>
    public static readonly UIColor HealthColor = Palette.Success;

    public static readonly UIColor ReserveColor = UIColor.FromHex("#6FB7FF");

    /// <summary>Builds the HUD's parts under <paramref name="canvas"/> and wires them into <paramref name="hud"/>.</summary>
    public static void Build(Canvas canvas, PlayerHUDCanvas hud, MapPicture? map, Vector2 worldSize)
    {
        var root = UIFactory.Container(canvas.transform, RootName);
        root.RectTransform!.Stretch();
        hud.Canvas = root.RectTransform;

        var feedback = SceneObject.CreateUI("DamageFeedback", root.Transform);
        feedback.RectTransform!.Stretch();
        feedback.AddComponent<DamageFeedback>();

        hud.CrosshairScope = Reticle(root.Transform, "CrosshairScope", stretch: true);
        hud.Crosshair = Reticle(root.Transform, "Crosshair", stretch: false);
        hud.CrosshairHit = Reticle(root.Transform, "CrosshairHit", stretch: false);

        BuildBars(root.Transform, hud);
        hud.AmmoText = ShadowText(root.Transform, "Ammo", Palette.HeadingSize, TextAnchor.LowerRight);
        hud.AmmoText.rectTransform!.Place(new Vector2(1, 1), new Vector2(-Palette.Margin, -Palette.Margin), new Vector2(360, 40), new Vector2(1, 1));
        hud.AmmoText.Bold = true;

        BuildMinimap(root.Transform, hud, map, worldSize);
        hud.AliveText = ShadowText(root.Transform, "Alive", Palette.BodySize, TextAnchor.MiddleRight);
        hud.AliveText.rectTransform!.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, Palette.Margin + MapWindow + 6), new Vector2(MapWindow, 28), new Vector2(1, 0));
        hud.AliveText.Bold = true;

        var touch = UIFactory.Container(canvas.transform, "MobileController");
        touch.RectTransform!.Stretch();
        touch.AddComponent<MobileController>();
        hud.MobileController = touch;
    }

    private static ReticleImage Reticle(Transform parent, string name, bool stretch)
    {
        var obj = SceneObject.CreateUI(name, parent);
        if (stretch)
        {
            obj.RectTransform!.Stretch();
        }
        else
        {
            obj.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), new Vector2(0.5f, 0.5f));
        }

        obj.SetActive(false);
        return obj.AddComponent<ReticleImage>();
    }

    private static void BuildBars(Transform parent, PlayerHUDCanvas hud)
    {
        var panel = UIFactory.Container(parent, "Needs");
        panel.RectTransform!.Place(new Vector2(0, 1), new Vector2(Palette.Margin, -Palette.Margin), new Vector2(BarWidth + 72, NeedsHeight), new Vector2(0, 1));
        hud.WaterBar = Bar(panel.Transform, "Reserve", "R", ReserveColor, 0);
        hud.HPbar = Bar(panel.Transform, "Health", "+", HealthColor, 36);
    }

    /// <summary>One bar: a glyph, a dark track with its fill and the value beside it, <paramref name="top"/> from the panel's top.</summary>
    private static ValueBar Bar(Transform parent, string name, string glyph, UIColor fill, float top)
    {
        var row = UIFactory.Container(parent, name);
        row.RectTransform!.Place(new Vector2(0, 0), new Vector2(0, top), new Vector2(BarWidth + 72, 26), new Vector2(0, 0));
        var icon = ShadowText(row.Transform, "Glyph", Palette.BodySize, TextAnchor.MiddleCenter);
        icon.Text = glyph;
        icon.Bold = true;
        icon.Color = fill;
        icon.rectTransform!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(22, 26), new Vector2(0, 0.5f));
        var track = UIFactory.Image(row.Transform, "Track", Palette.Panel, new Vector2(BarWidth, 14));
        track.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(BarWidth, 14), new Vector2(0, 0.5f));
        track.BorderColor = Palette.Border;
        track.raycastTarget = false;
        var bar = UIFactory.Image(track.transform, "Fill", fill, new Vector2(BarWidth, 14));
        bar.rectTransform!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(BarWidth, 14), new Vector2(0, 0.5f));
        bar.raycastTarget = false;
        var value = ShadowText(row.Transform, "Value", Palette.SmallSize, TextAnchor.MiddleLeft);
        value.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(BarWidth + 36, 0), new Vector2(40, 26), new Vector2(0, 0.5f));
        var valueBar = row.AddComponent<ValueBar>();
        valueBar.Bar = bar.rectTransform;
        valueBar.BarBG = track.rectTransform;
        valueBar.ValueText = value;
        return valueBar;
    }

    private static void BuildMinimap(Transform parent, PlayerHUDCanvas hud, MapPicture? picture, Vector2 worldSize)
    {
        var frame = UIFactory.Panel(parent, "MiniMap", new Vector2(MapWindow, MapWindow));
        frame.RectTransform!.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, Palette.Margin), new Vector2(MapWindow, MapWindow), new Vector2(1, 0));
        frame.GetComponent<Image>()!.raycastTarget = false;
        var window = UIFactory.Container(frame.Transform, "Window");
        window.RectTransform!.Stretch(new Insets(2));
        window.AddComponent<RectMask>();

        var side = MapWindow * worldSize.X / MapSpan;
        var mapObj = SceneObject.CreateUI("Map", window.Transform);
        mapObj.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side * worldSize.Y / worldSize.X), new Vector2(0.5f, 0.5f));
        mapObj.AddComponent<MinimapPicture>().Picture = picture;

        var safe = Circle(mapObj.Transform, "SafeArea", UIColor.White);
        var dead = Circle(mapObj.Transform, "DeadArea", ReserveColor);
        var mates = UIFactory.Container(mapObj.Transform, "TeamMates");
        mates.RectTransform!.Stretch();

        var arrow = SceneObject.CreateUI("PlayerArrow", window.Transform);
        arrow.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 16), new Vector2(0.5f, 0.5f));
        var arrowMark = arrow.AddComponent<MapMarker>();
        arrowMark.Shape = MapMarkerShape.Arrow;
        arrowMark.Color = Palette.Accent;

        // The minimap's component sits on the frame so the HUD can hide the whole map with it.
        var map = frame.AddComponent<Minimap>();
        map.MiniMap = mapObj.RectTransform;
        map.WorldRealSize = worldSize;
        map.SafeArea = safe;
        map.DeadArea = dead;
        map.PlayerIndicator = arrow.RectTransform;
        map.TeamMarkers = mates.RectTransform;
        hud.MiniMap = frame;
        hud.Map = map;
    }

    private static RectTransform Circle(Transform parent, string name, UIColor color)
    {
        var obj = SceneObject.CreateUI(name, parent);
        obj.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10), new Vector2(0.5f, 0.5f));
        var ring = obj.AddComponent<MapMarker>();
        ring.Shape = MapMarkerShape.Ring;
        ring.Color = color.Fade(0.9f);
        obj.SetActive(false);
        return obj.RectTransform;
    }

    private static Label ShadowText(Transform parent, string name, float size, TextAnchor alignment)
    {
        var label = UIFactory.Label(parent, name, string.Empty, size, alignment);
        label.Shadow = true;
        label.raycastTarget = false;
        return label;
    }
}
