namespace Korvane.Game;

/// <summary>
/// The menus' building blocks in the game's look, on top of <see cref="UIFactory"/>: pages that animate open,
/// buttons that click, headings, setting rows, the coin of the cash display and dialog cards. Every screen
/// of the menus is made from these so that they all look alike.
/// </summary>
public static class MenuStyle
{
    /// <summary>Width of the menu's main column of buttons.</summary>
    public const float ColumnWidth = 360f;

    /// <summary>Seconds a page takes to open.</summary>
    public const float PageOpenTime = 0.28f;

    /// <summary>The soft shade behind a dialog.</summary>
    public static readonly UIColor Scrim = new(0x08, 0x0A, 0x0D, 170);

    /// <summary>Darker inner panel (a card inside a page).</summary>
    public static readonly UIColor Card = new(0x1A, 0x1F, 0x26, 235);

    /// <summary>The coin's rim, a darker gold.</summary>
    public static readonly UIColor CoinRim = new(0xB8, 0x8A, 0x1E);

    /// <summary>
    /// A page of a <see cref="PanelsManager"/> that fills its parent: a page animator (the "Open" bool, the
    /// "Closed" event at the end of closing), its <see cref="PanelInstance"/> and the fade-and-rise look.
    /// </summary>
    public static PanelInstance Page(Transform parent, string name)
    {
        var obj = SceneObject.CreateUI(name, parent);
        obj.RectTransform!.Stretch();
        var graph = AnimatorGraph.CreatePage(PageOpenTime);
        graph.AddEvent("Closed", PageOpenTime, "Closed");
        var animator = obj.AddComponent<Animator>();
        animator.Graph = graph;
        animator.UseUnscaledTime = true;
        var page = obj.AddComponent<PanelInstance>();
        obj.AddComponent<PageAnimation>();
        return page;
    }

    /// <summary>A button of the look that plays the click and then runs its action; 48 px high in layouts.</summary>
    public static Button Button(Transform parent, string name, string text, Action? onClick, UIFactory.ButtonStyle style = UIFactory.ButtonStyle.Secondary, float width = ColumnWidth)
    {
        var button = UIFactory.Button(parent, name, text, style);
        button.rectTransform!.SizeDelta = new Vector2(width, Palette.ButtonHeight);
        var layout = button.sceneObject.AddComponent<LayoutElement>();
        layout.PreferredHeight = Palette.ButtonHeight;
        layout.PreferredWidth = width;
        if (onClick is not null)
        {
            button.onClick.AddListener(GameConfiguration.PlayButtonSound);
            button.onClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A square button showing an icon tinted in the text colour.</summary>
    public static (Button Button, Image Icon) IconButton(Transform parent, string name, UITexture? icon, Action? onClick)
    {
        var obj = UIFactory.Container(parent, name, new Vector2(Palette.ButtonHeight, Palette.ButtonHeight));
        var background = obj.AddComponent<Image>();
        background.Color = Palette.Surface;
        background.BorderColor = Palette.Border.Lighten(0.06f);
        var button = obj.AddComponent<Button>();
        var image = UIFactory.Image(obj.Transform, "Icon", Palette.Text, new Vector2(26, 26));
        image.Texture = icon;
        image.raycastTarget = false;
        image.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26));
        if (onClick is not null)
        {
            button.onClick.AddListener(GameConfiguration.PlayButtonSound);
            button.onClick.AddListener(onClick);
        }

        return (button, image);
    }

    /// <summary>A label that a layout gives its text's height.</summary>
    public static Label Text(Transform parent, string name, string text, float size = Palette.BodySize, UIColor? color = null, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = UIFactory.Label(parent, name, text, size, alignment, color);
        var layout = label.sceneObject.AddComponent<LayoutElement>();
        layout.PreferredHeight = MathF.Ceiling(size * 1.4f);
        return label;
    }

    /// <summary>A small upper-case caption over a group of controls, in the secondary colour.</summary>
    public static Label Caption(Transform parent, string name, string text)
    {
        var label = Text(parent, name, text.ToUpperInvariant(), Palette.SmallSize, Palette.TextSecondary);
        label.Bold = true;
        return label;
    }

    /// <summary>A thin line between groups.</summary>
    public static Image Divider(Transform parent, string name = "Divider")
    {
        var line = UIFactory.Image(parent, name, Palette.Border, new Vector2(ColumnWidth, 1));
        line.raycastTarget = false;
        line.sceneObject.AddComponent<LayoutElement>().PreferredHeight = 1;
        return line;
    }

    /// <summary>A column container that stacks its children with the look's gap and grows to fit them.</summary>
    public static SceneObject Column(Transform parent, string name, float spacing = Palette.Gap, Insets padding = default)
    {
        var obj = UIFactory.Container(parent, name, new Vector2(ColumnWidth, 10));
        var layout = UIFactory.Column(obj, padding, spacing);
        layout.FitHeight = true;
        layout.ChildForceExpandWidth = true;
        return obj;
    }

    /// <summary>The cash coin: a gold disc with a darker rim and a highlight.</summary>
    public static SceneObject Coin(Transform parent, float size = 22f)
    {
        var rim = UIFactory.Image(parent, "Coin", CoinRim, new Vector2(size, size));
        rim.CornerRadius = size / 2;
        rim.raycastTarget = false;
        var face = UIFactory.Image(rim.transform, "Face", Palette.Cash, new Vector2(size - 4, size - 4));
        face.CornerRadius = (size - 4) / 2;
        face.raycastTarget = false;
        var mark = UIFactory.Image(rim.transform, "Mark", CoinRim.Lighten(0.15f), new Vector2(size * 0.22f, size * 0.5f));
        mark.CornerRadius = size * 0.11f;
        mark.raycastTarget = false;
        var shine = UIFactory.Image(rim.transform, "Shine", UIColor.White.WithAlpha(0.55f), new Vector2(size * 0.22f, size * 0.22f));
        shine.CornerRadius = size * 0.11f;
        shine.raycastTarget = false;
        shine.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(-size * 0.2f, -size * 0.2f), new Vector2(size * 0.22f, size * 0.22f));
        return rim.sceneObject;
    }

    /// <summary>A row with a label on the left and a control on the right, as settings pages show them.</summary>
    public static SceneObject SettingRow(Transform parent, string name, string text, float height = 44f)
    {
        var row = UIFactory.Container(parent, name, new Vector2(ColumnWidth, height));
        row.AddComponent<LayoutElement>().PreferredHeight = height;
        var label = UIFactory.Label(row.Transform, "Label", text);
        label.rectTransform!.Stretch(new Insets(0, 0, 200, 0));
        return row;
    }

    /// <summary>Places a control at the right of a setting row.</summary>
    public static void PlaceRight(RectTransform control, float width, float height)
    {
        control.AnchorMin = new Vector2(1, 0.5f);
        control.AnchorMax = new Vector2(1, 0.5f);
        control.Pivot = new Vector2(1, 0.5f);
        control.AnchoredPosition = Vector2.Zero;
        control.SizeDelta = new Vector2(width, height);
    }

    /// <summary>A shade over the whole screen that blocks the pointer while a dialog is up (fades with <see cref="FadeInOut"/>).</summary>
    public static FadeInOut Overlay(Transform parent, string name = UIPopup.OverlayName)
    {
        var scrim = UIFactory.Image(parent, name, Scrim);
        scrim.CornerRadius = 0;
        scrim.rectTransform!.Stretch();
        var fade = scrim.sceneObject.AddComponent<FadeInOut>();
        fade.timeToFade = 0.08f;
        return fade;
    }

    /// <summary>
    /// The frame of a dialog card: a panel with a title at the top, a wrapped text and a row of buttons at
    /// the bottom. Returns the card's root (whose first child is the frame and whose frame's first child holds
    /// the title) and the button row.
    /// </summary>
    public static (SceneObject Root, Label Title, Label Text, SceneObject Buttons) DialogCard(Transform parent, string name, Vector2 size)
    {
        var root = UIFactory.Container(parent, name, size);
        root.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var frame = UIFactory.Panel(root.Transform, "Frame");
        frame.RectTransform!.Stretch();
        frame.GetComponent<Image>()!.Color = Card;
        var header = UIFactory.Container(frame.Transform, "Header");
        header.RectTransform!.StretchTop(Palette.Margin, 40, Palette.Margin, Palette.Margin);
        var accent = UIFactory.Image(header.Transform, "Accent", Palette.Accent, new Vector2(4, 28));
        accent.rectTransform!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(4, 28));
        var title = UIFactory.Label(header.Transform, "Title", string.Empty, Palette.HeadingSize);
        title.rectTransform!.Stretch(new Insets(16, 0, 0, 0));
        var text = UIFactory.Label(frame.Transform, "Description", string.Empty, Palette.BodySize, TextAnchor.UpperLeft, Palette.TextSecondary);
        text.Wrap = true;
        text.rectTransform!.Stretch(new Insets(Palette.Margin + 16, Palette.Margin + 40 + Palette.Gap, Palette.Margin, Palette.Margin + Palette.ButtonHeight + Palette.Gap));
        var buttons = UIFactory.Container(frame.Transform, "Buttons");
        buttons.RectTransform!.AnchorMin = new Vector2(0, 1);
        buttons.RectTransform.AnchorMax = new Vector2(1, 1);
        buttons.RectTransform.Pivot = new Vector2(0.5f, 1);
        buttons.RectTransform.SizeDelta = new Vector2(-2 * Palette.Margin, Palette.ButtonHeight);
        buttons.RectTransform.AnchoredPosition = new Vector2(0, -Palette.Margin);
        var row = UIFactory.Row(buttons, default, Palette.Gap);
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.ChildForceExpandWidth = false;
        return (root, title, text, buttons);
    }

    /// <summary>
    /// The animated dialog of a screen, hidden, with the screen's fade overlay made beside it (below it) if the
    /// screen has none yet.
    /// </summary>
    public static UIPopup Dialog(Transform canvas, string name = "Popup")
    {
        var fade = UIPopup.FindDeep(canvas, UIPopup.OverlayName)?.GetComponent<FadeInOut>() ?? Overlay(canvas);

        var (root, _, _, buttons) = DialogCard(canvas, name, new Vector2(560, 250));
        root.SetActive(false);
        root.Transform.LocalScale = Vector3.Zero;
        Button(buttons.Transform, "Button1", string.Empty, null, UIFactory.ButtonStyle.Primary, 150);
        Button(buttons.Transform, "Button2", string.Empty, null, UIFactory.ButtonStyle.Secondary, 150);
        var glide = root.AddComponent<UIElementAnimation>();
        glide.enabled = false;
        var popup = root.AddComponent<UIPopup>();
        popup.fade = fade;
        root.SetActive(true);
        return popup;
    }
}
