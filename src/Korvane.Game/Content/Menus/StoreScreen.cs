/*
 * Builds the store's whole object tree in code and wires it to a UIStore component. Ensure is the
 * way in: it returns the UIStore already in the context or calls Build, so the play scenes can ask
 * for the store again without making a second one. Build creates the screen and its card, hands
 * UIStore the catalogue, the tab pictures and three templates, then the containers for tabs and
 * panels. The store component has to exist before Header runs, because Header binds its Close
 * method and gives it the cash label. The dialog and the GameStoreManager sit beside the screen on
 * the same canvas.
 */
namespace Korvane.Game;

/// <summary>
/// Builds the store screen on a canvas of its own that lasts across scene loads: a card over the whole screen
/// with the title, the balance and Close at the top, a tab per category, and a scrolling grid of item entries
/// (picture, name, pack size, price with the coin, what the player owns), with its dialog and the store manager.
/// It is made once per context; the main menu and the play scenes find it again.
/// </summary>
public static class StoreScreen
{
    public const string CanvasName = "Store";
    public const string ScreenName = "StoreScreen";
    /// <summary>
    /// Places the store above the play HUD (20) and the mission HUD (30), and below the loading
    /// screen (900).
    /// </summary>
    public const int SortOrder = 40;

    /// <summary>
    /// Tab size in layout units and also the pixel size of the tab picture, which casts both values
    /// to int, so keep them whole numbers.
    /// </summary>
    private const float TabWidth = 168f;
    private const float TabHeight = 44f;
    /// <summary>
    /// Size of one entry, used both by the grid in PanelTemplate and by EntryTemplate. The entry's
    /// children are placed at fixed offsets inside it, so a change here means checking those
    /// offsets too.
    /// </summary>
    private static readonly Vector2 Cell = new(176, 224);

    /// <summary>The store screen of this context, made the first time it is asked for.</summary>
    public static UIStore Ensure() => SceneObject.FindFirst<UIStore>(includeInactive: true) ?? Build();

    private static UIStore Build()
    {
        var canvas = UIFactory.Canvas(CanvasName, SortOrder);
        var root = canvas.sceneObject;
        var screen = SceneObject.CreateUI(ScreenName, canvas.transform);
        screen.RectTransform!.Stretch();
        // The screen starts fully transparent, and the store's targetAlpha below is 0 as well, so
        // the two agree and the store stays unseen until it is opened.
        screen.AddComponent<CanvasGroup>().Alpha = 0;
        var scrim = UIFactory.Image(screen.Transform, "Scrim", MenuStyle.Scrim);
        // Square corners let the scrim reach into the corners of the screen.
        scrim.CornerRadius = 0;
        scrim.rectTransform!.Stretch();

        var card = UIFactory.Panel(screen.Transform, "Card");
        card.RectTransform!.Stretch(new Insets(Palette.Margin));
        // The alpha is forced to 1 so that neither the scrim nor the scene shows through the card.
        card.GetComponent<Image>()!.Color = MenuStyle.Card.WithAlpha(1f);

        var store = screen.AddComponent<UIStore>();
        store.targetAlpha = 0;
        store.mainCategories = StoreCatalogue.Build();
        store.unSelected_MainCategoryBG = MenuTextures.Get("store.tab", () => TabPicture(Palette.Surface, Palette.Border.Lighten(0.06f)));
        store.selected_MainCategoryBG = MenuTextures.Get("store.tab.selected", () => TabPicture(Palette.Accent, Palette.Accent));
        // Templates for one tab, one entry and one category panel. Each has its component's
        // references already filled in, so a child renamed or moved in a template needs no lookup
        // changed here.
        store.mainCategoryTemplate = TabTemplate();
        store.subCategoryTemplate = EntryTemplate();
        store.subCategoryPanelTemplate = PanelTemplate();

        Header(card.Transform, store);

        var tabs = UIFactory.Container(card.Transform, "Tabs");
        // The tabs begin one gap below the header, which starts at Margin and is ButtonHeight
        // tall.
        tabs.RectTransform!.StretchTop(Palette.Margin + Palette.ButtonHeight + Palette.Gap, TabHeight, Palette.Margin, Palette.Margin);
        var row = UIFactory.Row(tabs, default, 8);
        // Tabs keep their preferred width of 168 instead of sharing out the whole row, while their
        // height fills the row's 44.
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        store.parent_MainCategory = tabs.Transform;

        var panels = UIFactory.Container(card.Transform, "Panels");
        // Adds up what lies above the panels: margin, header, gap, tabs, gap. It has to follow any
        // change to the header or tab offsets.
        var top = Palette.Margin + Palette.ButtonHeight + Palette.Gap + TabHeight + Palette.Gap;
        // The right inset is 8 smaller than the margin, and the content in PanelTemplate is 8
        // narrower than its panel. The grid's area therefore still ends at the card's margin, with
        // a strip of 8 free beside it.
        panels.RectTransform!.Stretch(new Insets(Palette.Margin, top, Palette.Margin - 8, Palette.Margin));
        store.parent_SubCategory = panels.Transform;

        // The dialog is a child of the canvas and not of the screen, so the screen's alpha doesn't
        // apply to it.
        var dialog = MenuStyle.Dialog(canvas.transform, "Popup");
        var manager = root.AddComponent<GameStoreManager>();
        manager.popup = dialog;
        // The manager uses the dialog's own fade, so both refer to the same component.
        manager.fade = dialog.fade;
        return store;
    }

    /// <summary>Top of the card: the title, the balance with its coin and the Close button.</summary>
    private static void Header(Transform card, UIStore store)
    {
        var header = UIFactory.Container(card, "Header");
        header.RectTransform!.StretchTop(Palette.Margin, Palette.ButtonHeight, Palette.Margin, Palette.Margin);
        var accent = UIFactory.Image(header.Transform, "Accent", Palette.Accent, new Vector2(4, 28));
        accent.rectTransform!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(4, 28), new Vector2(0, 0.5f));
        var title = UIFactory.Label(header.Transform, "Title", "Store", Palette.HeadingSize);
        title.Bold = true;
        title.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(300, 40), new Vector2(0, 0.5f));
        var hint = UIFactory.Label(header.Transform, "Hint", "Pick an item to buy it with cash.", Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        hint.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(140, 2), new Vector2(420, 30), new Vector2(0, 0.5f));

        var close = MenuStyle.Button(header.Transform, "Close", "Close", store.Close, UIFactory.ButtonStyle.Secondary, 140);
        close.rectTransform!.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(140, Palette.ButtonHeight), new Vector2(1, 0.5f));

        var cash = UIFactory.Panel(header.Transform, "CashPill", new Vector2(170, Palette.ButtonHeight));
        // Shifted left by the Close button's width of 140 plus a gap, so the balance stands beside
        // the button. Change this offset together with that width.
        cash.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-140 - Palette.Gap, 0), new Vector2(170, Palette.ButtonHeight), new Vector2(1, 0.5f));
        var coin = MenuStyle.Coin(cash.Transform, 24);
        coin.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(24, 24), new Vector2(0, 0.5f));
        var amount = UIFactory.Label(cash.Transform, "Amount", "0", Palette.BodySize, TextAnchor.MiddleRight, Palette.Cash);
        amount.Bold = true;
        // The left inset of 46 clears the coin: it starts at 14, is 24 wide, and 8 is left between
        // it and the number.
        amount.rectTransform!.Stretch(new Insets(46, 0, 16, 0));
        // The store keeps this label to write the balance into; the "0" is only the starting text.
        store.txt_Cash = amount;
    }

    /// <summary>A tab: a button whose background is the tab picture, with the category's name.</summary>
    private static SceneObject TabTemplate()
    {
        var root = SceneObject.CreateTemplate("Tab", rect: true);
        root.RectTransform!.SizeDelta = new Vector2(TabWidth, TabHeight);
        root.AddComponent<LayoutElement>().PreferredWidth = TabWidth;
        var background = root.AddComponent<Image>();
        // A white tint leaves the colours of the tab picture unchanged, and the radius is 0
        // because the picture brings its own rounded corners.
        background.Color = UIColor.White;
        background.CornerRadius = 0;
        var button = root.AddComponent<Button>();
        button.onClick.AddListener(GameConfiguration.PlayButtonSound);
        var label = UIFactory.Label(root.Transform, "Label", string.Empty, Palette.BodySize, TextAnchor.MiddleCenter);
        label.Bold = true;
        // The label lets the pointer through to the tab's own image, so a click on the text still
        // reaches the button.
        label.raycastTarget = false;
        label.rectTransform!.Stretch(new Insets(8, 0));
        var tab = root.AddComponent<StoreMainCategoryItem>();
        tab.btn_Category = button;
        tab.txt_CategoryName = label;
        return root;
    }

    /// <summary>A category's panel: a vertical scroll view over a grid of entries, faded out until its tab is picked.</summary>
    private static SceneObject PanelTemplate()
    {
        var root = SceneObject.CreateTemplate("Panel", rect: true);
        root.RectTransform!.Stretch();
        root.AddComponent<CanvasGroup>().Alpha = 0;
        // Matches the group's alpha of 0, so a new panel has nothing to fade towards until its
        // target is changed.
        root.AddComponent<FadeInOut>().targetAlpha = 0;
        var view = root.AddComponent<ScrollView>();
        var content = SceneObject.CreateUI("Content", root.Transform).RectTransform!;
        // Anchored along the panel's top edge with its pivot at the top left, the content follows
        // the panel's width and extends downwards from the top. Its height starts at 0 and is left
        // to the grid's FitHeight.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = new Vector2(-8, 0);
        var grid = content.sceneObject.AddComponent<GridLayout>();
        grid.CellSize = Cell;
        grid.CellSpacing = new Vector2(Palette.Gap, Palette.Gap);
        // No fixed number of columns: how many cells of 176 and their gaps fit across depends on
        // the width of the card.
        grid.Constraint = GridConstraint.Flexible;
        grid.FitHeight = true;
        view.Content = content;
        return root;
    }

    /// <summary>An entry: the picture in a lighter cell with the pack size at its corner, the name, the price and what the player owns.</summary>
    private static SceneObject EntryTemplate()
    {
        var root = SceneObject.CreateTemplate("Item", rect: true);
        root.RectTransform!.SizeDelta = Cell;
        // This image is the entry's surface for the pointer; the picture and labels made below
        // have raycastTarget off so that they don't take clicks from the button.
        var background = root.AddComponent<Image>();
        background.Color = Palette.Surface;
        background.BorderColor = Palette.Border.Lighten(0.06f);
        root.AddComponent<Button>().onClick.AddListener(GameConfiguration.PlayButtonSound);
        var entry = root.AddComponent<UIStoreSubCategory>();

        var well = UIFactory.Image(root.Transform, "Picture", new UIColor(0x1E, 0x24, 0x2C), new Vector2(112, 112));
        well.BorderColor = Palette.Border;
        well.raycastTarget = false;
        // The entry is laid out from the top down: picture 12 to 124, name 132 to 158, price 162
        // to 188, owned count 192 to 214. That leaves 10 free at the bottom of the 224-high cell.
        well.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(112, 112), new Vector2(0.5f, 0));
        // The letter, the icon and the quantity share the picture cell and are made in that order,
        // so the icon lies over the letter and the quantity over both.
        var letter = UIFactory.Label(well.transform, "Letter", string.Empty, 40f, TextAnchor.MiddleCenter, Palette.TextSecondary);
        letter.Bold = true;
        letter.raycastTarget = false;
        letter.rectTransform!.Stretch();
        var picture = UIFactory.Image(well.transform, "Icon", UIColor.White, new Vector2(96, 96));
        picture.raycastTarget = false;
        picture.CornerRadius = 0;
        // Pictures that aren't square keep their proportions within the 96 by 96 box, which leaves
        // 8 on each side of the 112 cell.
        picture.PreserveAspect = true;
        picture.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var quantity = UIFactory.Label(well.transform, "Quantity", string.Empty, Palette.SmallSize, TextAnchor.LowerRight, Palette.Text);
        quantity.Bold = true;
        quantity.raycastTarget = false;
        quantity.rectTransform!.Stretch(new Insets(6, 4, 8, 4));

        var title = UIFactory.Label(root.Transform, "Name", string.Empty, 18f, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.raycastTarget = false;
        title.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 132), new Vector2(Cell.X - 12, 26), new Vector2(0.5f, 0));

        var price = UIFactory.Container(root.Transform, "Price", new Vector2(120, 26));
        price.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 162), new Vector2(120, 26), new Vector2(0.5f, 0));
        var coin = MenuStyle.Coin(price.Transform, 20);
        coin.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(20, 20), new Vector2(0, 0.5f));
        var amount = UIFactory.Label(price.Transform, "Amount", string.Empty, Palette.BodySize, TextAnchor.MiddleLeft, Palette.Cash);
        amount.Bold = true;
        amount.raycastTarget = false;
        // The left inset of 38 clears the coin, which starts at 10 and is 20 wide, with 8 between
        // them.
        amount.rectTransform!.Stretch(new Insets(38, 0, 0, 0));

        var owned = UIFactory.Label(root.Transform, "Owned", string.Empty, Palette.SmallSize, TextAnchor.MiddleCenter, Palette.Success);
        owned.raycastTarget = false;
        owned.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 192), new Vector2(Cell.X - 12, 22), new Vector2(0.5f, 0));

        // Gives the entry component direct references to the labels and the image, which is how it
        // can fill them without searching by name.
        entry.txt_Tittle = title;
        entry.txt_Value = quantity;
        entry.spr_Image = picture;
        entry.txt_Price = amount;
        entry.txt_categoryChar = letter;
        entry.txt_Owned = owned;
        return root;
    }

    /// <summary>A tab's background: a rounded fill with a one-pixel border, at the tab's own size.</summary>
    private static UITexture TabPicture(UIColor fill, UIColor border)
    {
        // The picture has one pixel per layout unit, 168 by 44, so the border comes out one pixel
        // wide when the tab is drawn at its own size.
        var (w, h) = ((int)TabWidth, (int)TabHeight);
        const float radius = 4f;
        var pixels = new UIColor[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Distance outside the rounded rectangle (negative inside).
                var qx = MathF.Abs(x + 0.5f - (w / 2f)) - ((w / 2f) - radius);
                // The half pixel samples the pixel's centre. On the left edge at x = 0, y = 22, qx
                // is 3.5 and qy is -17.5.
                var qy = MathF.Abs(y + 0.5f - (h / 2f)) - ((h / 2f) - radius);
                // The first term measures distance past the corner circle's centre, the second is
                // negative only in the inner area, and the radius is then taken off. The left edge
                // pixel gives 3.5 + 0 - 4 = -0.5, and the corner pixel at 0, 0 gives about 4.95 -
                // 4 = 0.95.
                var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                // Turns distance into a soft edge one pixel wide: the left edge pixel at -0.5 is
                // fully covered, while the corner pixel at 0.95 gets 0 and is transparent.
                var coverage = Math.Clamp(0.5f - outside, 0f, 1f);
                // Pixels less than 1.5 inside the edge take the border colour. At x = 0 the
                // distance is -0.5, which is border; at x = 1 it is exactly -1.5, which is already
                // fill.
                var colour = outside > -1.5f ? border : fill;
                // Rows are stored one after another. WithAlpha takes 0 to 1 while A runs to 255,
                // hence the division before coverage scales it.
                pixels[(y * w) + x] = colour.WithAlpha(colour.A / 255f * coverage);
            }
        }

        return UITexture.FromPixels(w, h, pixels);
    }
}
