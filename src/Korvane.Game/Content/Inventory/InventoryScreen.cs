/*
 * Builds the item screens as a tree of scene objects and wires their components together; the
 * moving of items is left to those components. Build makes two cell templates, then the pages, the
 * tray, the tooltips and the drag image on one canvas, and hands the loaders and the drag image to
 * the HUD or to NPCDialogManager. Page, ListPanel, Grid and BagPanel are shared between pages, and
 * Dress gives templates and fixed cells the same parts. Objects made later lie over earlier ones,
 * so the order in Build matters. The menu name given to a cell must match an action page made in
 * Tooltips.
 */
namespace Korvane.Game;

/// <summary>
/// The item screens of a level, on the HUD canvas: the "Inventory" page (what lies nearby, the body with its
/// equipment cells, the bag, the food, water and reserve bars), the "InventoryTrade" page (a storage box beside the
/// bag), the "InventoryStock" page (a trader's goods beside the bag), the shortcut tray at the bottom, the details
/// tooltip, the action menu, the trade amount dialog and the shared drag image.
/// </summary>
public static class InventoryScreen
{
    public const string PageName = "Inventory";

    /// <summary>The trader screen's explanation between its two lists.</summary>
    public const string TraderTerms = "Drag goods into your bag to take them, or from your bag onto the trader's side to leave them for the next customer. Press F at the stall or walk away to close.";

    /// <summary>Side of an item cell, in canvas units.</summary>
    public const float CellSize = 64f;

    /// <summary>The gap between cells.</summary>
    public const float CellGap = 8f;

    /// <summary>Cells per row of every list.</summary>
    public const int Columns = 5;

    /// <summary>Number of shortcut cells in the tray (keys 1 to 5).</summary>
    public const int Shortcuts = 5;

    /// <summary>The cell background.</summary>
    public static readonly UIColor CellColor = UIColor.FromHex("#1E242C");

    /// <summary>The body's outline behind the equipment cells.</summary>
    public static readonly UIColor BodyColor = new(0x2A, 0x31, 0x3B, 200);

    /// <summary>
    /// Room for a full row with a gap on both outer sides: 5 * (64 + 8) + 8 = 368 units.
    /// </summary>
    private const float ListWidth = (Columns * (CellSize + CellGap)) + CellGap;
    private const float PanelWidth = ListWidth + (2 * Palette.Gap);
    /// <summary>
    /// Distance from the canvas top, shared by the lists, the body panel and the trader's card so
    /// that their upper edges line up.
    /// </summary>
    private const float Top = 24f;
    private const float PanelHeight = 560f;
    /// <summary>
    /// Width of the middle column: the body panel, the need bars and the trader's card. The figure
    /// container in Body repeats it as a plain 392, so change both together.
    /// </summary>
    private const float BodyWidth = 392f;
    private const float NeedHeight = 30f;

    /// <summary>The equipment cells around the body: kind, point tag, label and place from the body panel's centre.</summary>
    private static readonly (EquipType Type, string Tag, string Label, Vector2 At)[] BodyCells =
    [
        (EquipType.Head, "Head", "Head", new(0, -200)),
        (EquipType.BackPack, "BackPack", "Back", new(120, -150)),
        (EquipType.Armor, "Armor", "Vest", new(-120, -60)),
        (EquipType.PrimaryGun, "PrimaryGun", "Primary", new(120, -50)),
        (EquipType.SecondaryGun, "SecondaryGun", "Sidearm", new(-120, 50)),
        (EquipType.MeleeWeapon, "MeleeWeapon", "Melee", new(120, 50)),
        (EquipType.Grenade, "Grenade", "Throw", new(-120, 150)),
        (EquipType.Foot, "Foot", "Feet", new(0, 200)),
    ];

    /// <summary>Adds the item screens to the HUD and hands its parts to it; returns the three pages.</summary>
    public static PanelInstance[] Build(PlayerHUDCanvas hud, Canvas canvas)
    {
        // The templates differ in their action menu: bag cells offer use and drop, ground cells
        // offer picking up. The stock lists are given the bag template too, so their cells carry
        // the "inventory" menu name.
        var bagCell = CellTemplate("BagCell", "inventory");
        var groundCell = CellTemplate("GroundCell", "ground");

        var page = Page(canvas.transform, PageName);
        var ground = ListPanel(page.transform, "Nearby", "Nearby", new Vector2(Palette.Margin, Top));
        var groundList = ground.Panel.AddComponent<GUIItemGroundLoader>();
        // The grid builds its cells from the template, so the template has to be complete before
        // it is handed over.
        Grid(groundList, ground.Content, groundCell);
        ground.Panel.AddComponent<DropItemArea>().Type = CellTypes.Ground;

        // The HUD keeps the equipment loader, while the bars made by Needs are reached through
        // their own component and the returned value is dropped.
        hud.Equipped = Body(page.transform);
        Needs(page.transform);

        BagPanel(page.transform, bagCell);

        // The bag loader of the storage page is not needed here. On the trader page it is kept,
        // because the dialog manager works with both sides.
        var (trade, stockList, _) = StockPage(canvas.transform, PlayerHUDCanvas.TradePage, "Stock", "Storage", bagCell);
        hud.SecondItemLoader = stockList;

        var (trader, goodsList, traderBag) = StockPage(canvas.transform, NPCDialogManager.PageName, "Goods", "Trader", bagCell);
        // The manager sits on the page object itself and gets its own pair of loaders, separate
        // from the storage list that the HUD holds as SecondItemLoader.
        var dialog = trader.sceneObject.AddComponent<NPCDialogManager>();
        dialog.PlayerItemLoader = traderBag;
        dialog.SecondItemLoader = goodsList;
        dialog.HUD = hud;
        TraderNote(trader.transform);

        Tray(canvas.transform);
        Tooltips(canvas.transform);
        // Made last so that the dragged icon is drawn over the pages, the tray and the tooltips.
        hud.ImageDrag = DragImage(canvas.transform);
        // These are the three pages with names of their own; the tray, tooltips and drag image
        // hang directly on the canvas and are not among them.
        return [page, trade, trader];
    }

    /// <summary>
    /// A page with another inventory's cells (typed "Stock") on the left and the bag on the right; a cell dragged
    /// across asks how many to move.
    /// </summary>
    private static (PanelInstance Page, GUIIStockItemLoader Stock, GUIPlayerItemLoader Bag) StockPage(Transform canvas, string pageName, string panelName, string title, SceneObject cell)
    {
        var page = Page(canvas, pageName);
        var stock = ListPanel(page.transform, panelName, title, new Vector2(Palette.Margin, Top));
        var list = stock.Panel.AddComponent<GUIIStockItemLoader>();
        Grid(list, stock.Content, cell);
        var area = stock.Panel.AddComponent<DropStockArea>();
        area.Type = CellTypes.Stock;
        // The area and the list point at each other: a drop on the panel can reach the list it
        // belongs to, and the list can reach its drop area. Set both sides when adding another
        // stock panel.
        area.loader = list;
        list.dropArea = area;
        return (page, list, BagPanel(page.transform, cell));
    }

    /// <summary>What the trader says between the two lists.</summary>
    private static void TraderNote(Transform page)
    {
        var card = UIFactory.Panel(page, "Terms");
        // Takes the place that the body panel has on the inventory page: same anchor, top and
        // width, but only 196 units tall.
        card.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, Top), new Vector2(BodyWidth, 196), new Vector2(0.5f, 0));
        var heading = MenuStyle.Text(card.Transform, "Title", "Swap with the trader", Palette.HeadingSize, Palette.Text);
        heading.Bold = true;
        heading.rectTransform!.StretchTop(Palette.Gap, 40, Palette.Gap + 4, Palette.Gap);
        var body = MenuStyle.Text(card.Transform, "Text", TraderTerms, Palette.SmallSize, Palette.TextSecondary, TextAnchor.UpperLeft);
        body.Wrap = true;
        body.raycastTarget = false;
        // The inset of 60 from the top keeps the text clear of the heading, which is 40 tall and
        // starts one Palette.Gap down.
        body.rectTransform!.Stretch(new Insets(Palette.Gap + 4, 60, Palette.Gap + 4, Palette.Gap));
    }

    /// <summary>A page of the HUD that frees the pointer while it shows, hidden.</summary>
    private static PanelInstance Page(Transform canvas, string name)
    {
        var obj = SceneObject.CreateUI(name, canvas);
        obj.RectTransform!.Stretch();
        // The scrim is the first child, so panels added to the page later lie over it. At alpha
        // 120 of 255 the level stays visible behind.
        var scrim = UIFactory.Image(obj.Transform, "Scrim", new UIColor(0x08, 0x0A, 0x0D, 120));
        scrim.CornerRadius = 0;
        scrim.rectTransform!.Stretch();
        var page = obj.AddComponent<PanelInstance>();
        page.LockMouse = false;
        // Switched off before it is returned, so callers add their panels to an inactive page.
        obj.SetActive(false);
        return page;
    }

    /// <summary>A titled panel with a scrolling content rectangle for cells, at a top-left position.</summary>
    private static (SceneObject Panel, RectTransform Content, Label Title) ListPanel(Transform parent, string name, string title, Vector2 at, bool fromRight = false)
    {
        var panel = UIFactory.Panel(parent, name);
        // For the right side, the anchor moves to the top right corner and x is negated, so the
        // same "at" gives the same margin from either edge.
        panel.RectTransform!.Place(fromRight ? new Vector2(1, 0) : Vector2.Zero, fromRight ? new Vector2(-at.X, at.Y) : at, new Vector2(PanelWidth, PanelHeight));
        var heading = MenuStyle.Text(panel.Transform, "Title", title, Palette.HeadingSize, Palette.Text);
        heading.Bold = true;
        heading.rectTransform!.StretchTop(Palette.Gap, 40, Palette.Gap + 4, Palette.Gap);

        var viewObj = UIFactory.Container(panel.Transform, "List");
        // The side insets cancel Palette.Gap out of the panel width: 368 + 2 * Gap - 2 * (Gap - 8
        // + 4) = 376 units, enough for the 368 that a row with its outer gaps takes. The top inset
        // of 60 clears the heading.
        viewObj.RectTransform!.Stretch(new Insets(Palette.Gap - CellGap + 4, 60, Palette.Gap - CellGap + 4, Palette.Gap));
        viewObj.AddComponent<RectMask>();
        var view = viewObj.AddComponent<ScrollView>();
        var content = SceneObject.CreateUI("Cells", viewObj.Transform).RectTransform!;
        // Anchored along the top edge with no extra width, the content is as wide as the view and
        // starts one cell tall. The mask on the view clips what reaches beyond it.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = new Vector2(0, CellSize);
        view.Content = content;
        return (panel, content, heading);
    }

    /// <summary>
    /// Gives a loader what it needs to lay out cells: the rectangle to fill, the template, the
    /// cells per row and the gap. The ground, stock and bag lists all go through here, so they
    /// share one layout.
    /// </summary>
    private static void Grid(CellGrid grid, RectTransform content, SceneObject cell)
    {
        grid.Canvas = content;
        grid.Item = cell.RectTransform;
        grid.Size = Columns;
        grid.Spacing = CellGap;
    }

    /// <summary>The player's bag on the right: a drop here takes an item off the body, picks one up or takes from a box.</summary>
    private static GUIPlayerItemLoader BagPanel(Transform page, SceneObject cell)
    {
        var bag = ListPanel(page, "Bag", "Bag", new Vector2(Palette.Margin, Top), fromRight: true);
        var list = bag.Panel.AddComponent<GUIPlayerItemLoader>();
        Grid(list, bag.Content, cell);
        list.Type = CellTypes.Inventory;
        // The panel carries two drop components: DropItemArea for item drops typed as inventory,
        // and DropStockArea, which is tied to this list for moves between two inventories. Each
        // page gets its own bag panel with its own pair.
        bag.Panel.AddComponent<DropItemArea>().Type = CellTypes.Inventory;
        var area = bag.Panel.AddComponent<DropStockArea>();
        area.loader = list;
        list.dropArea = area;
        var hint = MenuStyle.Text(bag.Panel.Transform, "Hint", "Drag to equip or drop  ·  right click uses", Palette.SmallSize, Palette.TextSecondary, TextAnchor.MiddleCenter);
        hint.raycastTarget = false;
        hint.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(PanelWidth, 24), new Vector2(0.5f, 1));
        // Raises the list's lower edge to 36 units above the panel's bottom. The hint is 24 tall
        // and ends 8 above it, so it reaches up to 32 and 4 units stay free. The right inset
        // repeats the one from ListPanel, because OffsetMax sets both axes. The lookup depends on
        // the child name "List" given there; after a rename it would find nothing and throw.
        bag.Panel.Transform.Find("List")!.sceneObject.RectTransform!.OffsetMax = new Vector2(-(Palette.Gap - CellGap + 4), -36);
        return list;
    }

    /// <summary>The body between the lists: an outline of a person with the equipment cells around it.</summary>
    private static GUIItemEquippedLoader Body(Transform page)
    {
        var panel = UIFactory.Panel(page, "Equipment");
        panel.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, Top), new Vector2(BodyWidth, PanelHeight), new Vector2(0.5f, 0));
        var title = MenuStyle.Text(panel.Transform, "Title", "Equipment", Palette.HeadingSize, Palette.Text);
        title.Bold = true;
        title.rectTransform!.StretchTop(Palette.Gap, 40, Palette.Gap + 4, Palette.Gap);

        var figure = UIFactory.Container(panel.Transform, "Body", new Vector2(392, 480));
        // The figure's centre lies 24 units below the panel's centre, leaving room for the title.
        // The shapes and the cells of BodyCells are placed from the figure's centre, with negative
        // y upwards. The lowest cell, at y 200, ends at 280 + 24 + 200 + 32 = 536 in the 560-tall
        // panel.
        figure.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(392, 480));
        // The shapes come before the cells so that the cells lie on top. Head, neck, torso, hips
        // and legs overlap slightly to form one outline: the head ends at -140 and the neck starts
        // at -141, the torso ends at 25 and the hips start at 20.
        Shape(figure.Transform, "Head", new Vector2(0, -170), new Vector2(56, 60), 28);
        Shape(figure.Transform, "Neck", new Vector2(0, -132), new Vector2(22, 18), 4);
        Shape(figure.Transform, "Torso", new Vector2(0, -50), new Vector2(104, 150), 22);
        Shape(figure.Transform, "ArmLeft", new Vector2(-66, -48), new Vector2(26, 140), 13);
        Shape(figure.Transform, "ArmRight", new Vector2(66, -48), new Vector2(26, 140), 13);
        Shape(figure.Transform, "Hips", new Vector2(0, 38), new Vector2(96, 36), 10);
        Shape(figure.Transform, "LegLeft", new Vector2(-24, 118), new Vector2(36, 150), 16);
        Shape(figure.Transform, "LegRight", new Vector2(24, 118), new Vector2(36, 150), 16);

        var loader = figure.AddComponent<GUIItemEquippedLoader>();
        var cells = new List<GUIItemEquipped>();
        foreach (var (type, tag, label, at) in BodyCells)
        {
            // Only the shared look comes from Cell; the equipment type, the tag and the drag
            // behaviour are added here, since a fixed cell is not made from a list template.
            var cell = Cell(figure.Transform, "Equip" + tag, "equipped");
            cell.RectTransform!.Place(new Vector2(0.5f, 0.5f), at, new Vector2(CellSize, CellSize));
            var equipped = cell.AddComponent<GUIItemEquipped>();
            equipped.Type = type;
            equipped.Tag = tag;
            cell.AddComponent<DragEquipped>();
            var caption = MenuStyle.Text(cell.Transform, "Caption", label, Palette.MinTextSize, Palette.TextSecondary, TextAnchor.MiddleCenter);
            caption.raycastTarget = false;
            // The caption hangs 2 units below the cell and is 18 tall, so a cell with its caption
            // takes 84 units. Cells in the same column of BodyCells are at least 100 apart, which
            // keeps captions off the next cell.
            caption.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, 2), new Vector2(96, 18), new Vector2(0.5f, 0));
            cells.Add(equipped);
        }

        // Handed over as one array after the loop, so a new row in BodyCells reaches the loader
        // without further wiring.
        loader.ItemEquippeds = [.. cells];
        return loader;
    }

    /// <summary>The food, water and reserve bars in a strip under the body, so what to eat is decided beside the bag.</summary>
    private static NeedBars Needs(Transform page)
    {
        var strip = UIFactory.Container(page, "Needs");
        strip.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, Top + PanelHeight + CellGap), new Vector2(BodyWidth, NeedHeight), new Vector2(0.5f, 0));
        var needs = strip.AddComponent<NeedBars>();
        // Three bars and the two gaps between them fill the strip exactly, so a fourth bar needs a
        // new divisor and gap count here.
        var width = (BodyWidth - (2 * Palette.Gap)) / 3;
        var size = new Vector2(width, NeedHeight);
        // Places bar k at k * (width + gap) from the strip's left edge, so k runs from 0 to 2 in
        // the order shown.
        NeedBar Bar(string name, UIColor colour, int k)
        {
            var bar = SurvivalScreens.Bar(strip.Transform, name, colour, size, Palette.MinTextSize);
            bar.sceneObject.RectTransform!.Place(Vector2.Zero, new Vector2(k * (width + Palette.Gap), 0), size);
            return bar;
        }

        needs.Food = Bar("Food", SurvivalScreens.FoodColor, 0);
        needs.Water = Bar("Water", SurvivalScreens.WaterColor, 1);
        needs.Reserve = Bar("Reserve", SurvivalScreens.ReserveColor, 2);
        return needs;
    }

    /// <summary>
    /// One rounded piece of the outline, placed by its offset from the figure's centre. It ignores
    /// the pointer, so it cannot catch a drag or click meant for a cell. A radius of half the width
    /// gives round ends, as with the arms: 13 for a width of 26.
    /// </summary>
    private static void Shape(Transform parent, string name, Vector2 at, Vector2 size, float radius)
    {
        var part = UIFactory.Image(parent, name, BodyColor, size);
        part.CornerRadius = radius;
        part.raycastTarget = false;
        part.rectTransform!.Place(new Vector2(0.5f, 0.5f), at, size);
    }

    /// <summary>The template of a list cell; <paramref name="menu"/> is the action menu's page for it.</summary>
    private static SceneObject CellTemplate(string name, string menu)
    {
        var root = SceneObject.CreateTemplate(name, rect: true);
        Dress(root, menu);
        // List cells can be dragged, swapped and used. Fixed cells get their own drag components
        // from Body and Tray instead, which is why these three are not in Dress.
        root.AddComponent<DragItem>();
        root.AddComponent<DropSwapItem>();
        root.AddComponent<GUIItemUse>();
        return root;
    }

    /// <summary>A cell in place (equipment and shortcut cells).</summary>
    private static SceneObject Cell(Transform parent, string name, string menu)
    {
        var obj = SceneObject.CreateUI(name, parent);
        Dress(obj, menu);
        return obj;
    }

    /// <summary>The look of every cell: a 64 px square, its icon, name, quantity and loaded rounds.</summary>
    private static void Dress(SceneObject obj, string menu)
    {
        obj.RectTransform!.SizeDelta = new Vector2(CellSize, CellSize);
        var frame = obj.AddComponent<Image>();
        frame.Color = CellColor;
        frame.BorderColor = Palette.Border;
        // The collector holds the cell's views; the icon, name, quantity and rounds made below are
        // assigned to it one by one, and a view left out would stay unset there.
        var cell = obj.AddComponent<GUIItemCollector>();

        var icon = UIFactory.Image(obj.Transform, "Icon", UIColor.White);
        // The icon and the texts ignore the pointer so that it lands on the cell's own frame,
        // beside the drag, drop and tooltip components.
        icon.raycastTarget = false;
        icon.PreserveAspect = true;
        icon.CornerRadius = 0;
        icon.rectTransform!.Stretch(new Insets(4));
        cell.Icon = icon;

        var itemName = MenuStyle.Text(obj.Transform, "Name", string.Empty, Palette.MinTextSize, Palette.Text, TextAnchor.MiddleCenter);
        itemName.Wrap = true;
        itemName.raycastTarget = false;
        // The bottom inset of 14 keeps a wrapped name above the line where the quantity (right)
        // and the loaded rounds (left) stand.
        itemName.rectTransform!.Stretch(new Insets(3, 3, 3, 14));
        cell.Name = itemName;

        var num = MenuStyle.Text(obj.Transform, "Num", string.Empty, Palette.MinTextSize, Palette.Text, TextAnchor.LowerRight);
        num.raycastTarget = false;
        num.rectTransform!.Stretch(new Insets(2, 2, 5, 1));
        cell.Num = num;

        var rounds = MenuStyle.Text(obj.Transform, "Rounds", string.Empty, Palette.MinTextSize, Palette.Accent, TextAnchor.LowerLeft);
        rounds.raycastTarget = false;
        rounds.rectTransform!.Stretch(new Insets(5, 2, 2, 1));
        cell.Rounds = rounds;

        // The string selects the action menu for this cell, so it has to be one of the page names
        // made in Tooltips: "inventory", "equipped" or "ground".
        obj.AddComponent<TooltipTrigger>().Type = menu;
        obj.AddComponent<DropHighlight>().Frame = frame;
    }

    /// <summary>The shortcut tray at the bottom centre: keys 1 to 5 use what was dropped on them.</summary>
    private static void Tray(Transform canvas)
    {
        var tray = SceneObject.CreateUI("ItemsShortcut", canvas);
        tray.Tag = "itemsShortcut";
        // One gap less than cells, as there is none after the last: 5 * 72 - 8 = 352. The fifth
        // cell starts at 4 * 72 = 288 and ends at 352, flush with the tray.
        var width = (Shortcuts * (CellSize + CellGap)) - CellGap;
        tray.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -Palette.Margin), new Vector2(width, CellSize), new Vector2(0.5f, 1));
        tray.AddComponent<ShowItemTray>().Tray = tray;
        for (var i = 0; i < Shortcuts; i++)
        {
            var cell = Cell(tray.Transform, "Shortcut" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "inventory");
            cell.RectTransform!.Place(Vector2.Zero, new Vector2(i * (CellSize + CellGap), 0), new Vector2(CellSize, CellSize));
            cell.GetComponent<Image>()!.Color = CellColor.WithAlpha(0.75f);
            var shortcut = cell.AddComponent<DropShortcut>();
            // The index and the control lookup count from 0, while the object name and the key
            // label count from 1: index 0 is "Shortcut1" with the label 1.
            shortcut.ShortcutIndex = i;
            shortcut.Button = ControlTable.Shortcut(i);
            cell.AddComponent<DragShortcut>();
            var key = MenuStyle.Text(cell.Transform, "Key", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Palette.MinTextSize, Palette.TextSecondary, TextAnchor.UpperLeft);
            key.raycastTarget = false;
            key.rectTransform!.Stretch(new Insets(5, 2, 2, 2));
            shortcut.KeyLabel = key;
        }
    }

    /// <summary>The details tooltip, the action menu with a page per kind of cell, the trade dialog and their manager.</summary>
    private static void Tooltips(Transform canvas)
    {
        canvas.sceneObject.AddComponent<TooltipsManager>();

        var details = UIFactory.Panel(canvas, "ItemDetails", new Vector2(300, 120));
        // The tooltip shows near the pointer, so its panel and texts must not take pointer events
        // away from the cell underneath.
        details.GetComponent<Image>()!.raycastTarget = false;
        details.GetComponent<Image>()!.Color = MenuStyle.Card;
        var detailsTip = details.AddComponent<TooltipDetails>();
        var header = MenuStyle.Text(details.Transform, "Header", string.Empty, Palette.BodySize, Palette.Accent);
        header.Bold = true;
        header.raycastTarget = false;
        header.rectTransform!.StretchTop(10, 28, 14, 14);
        var content = MenuStyle.Text(details.Transform, "Content", string.Empty, Palette.SmallSize, Palette.TextSecondary, TextAnchor.UpperLeft);
        content.Wrap = true;
        content.raycastTarget = false;
        // The header ends at 10 + 28 = 38, so the text starts 4 units below it.
        content.rectTransform!.Stretch(new Insets(14, 42, 14, 10));
        detailsTip.Header = header;
        detailsTip.Content = content;

        var menu = UIFactory.Panel(canvas, "ItemActions", new Vector2(180, 112));
        menu.GetComponent<Image>()!.Color = MenuStyle.Card;
        var using_ = menu.AddComponent<TooltipUsing>();
        // The action pages live under the same object as TooltipUsing, which gets the manager so
        // that it can switch between them. Both components come first because the buttons bind to
        // methods of using_.
        var pages = menu.AddComponent<PanelsManager>();
        using_.panelsManager = pages;
        // Both "Drop" entries call Delete; the label and the method name differ. A new kind of
        // cell needs its own page here, named as in its Dress call.
        pages.Pages =
        [
            ActionPage(menu.Transform, "inventory", ("Use", using_.Use), ("Drop", using_.Delete)),
            ActionPage(menu.Transform, "equipped", ("Unequip", using_.Unequip), ("Drop", using_.Delete)),
            ActionPage(menu.Transform, "ground", ("Pick up", using_.PickUp)),
        ];

        var dialog = UIFactory.Panel(canvas, "TradeAmount", new Vector2(340, 200));
        dialog.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 200));
        dialog.GetComponent<Image>()!.Color = MenuStyle.Card;
        dialog.AddComponent<DragRect>();
        var trade = dialog.AddComponent<TooltipTrade>();
        var title = MenuStyle.Text(dialog.Transform, "Title", "How many?", Palette.HeadingSize, Palette.Text, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.rectTransform!.StretchTop(14, 40, 14, 14);
        var field = UIFactory.InputField(dialog.Transform, "Number", "Amount");
        field.ContentType = ContentType.Integer;
        field.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(292, Palette.ButtonHeight), new Vector2(0.5f, 0));
        // The handler ignores the text it is passed, and UpdateNumber takes no argument, so the
        // dialog has to get the amount through its Number reference, set on the next line.
        field.onValueChanged.AddListener(_ => trade.UpdateNumber());
        trade.Number = field;
        var ok = UIFactory.Button(dialog.Transform, "Ok", "Move", UIFactory.ButtonStyle.Primary);
        // The two buttons are 140 wide and centred 76 to either side, which leaves 12 between them
        // and makes the pair 292 wide, the same as the amount field.
        ok.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(76, -16), new Vector2(140, Palette.ButtonHeight), new Vector2(0.5f, 1));
        ok.onClick.AddListener(trade.Ok);
        var cancel = UIFactory.Button(dialog.Transform, "Cancel", "Cancel");
        cancel.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(-76, -16), new Vector2(140, Palette.ButtonHeight), new Vector2(0.5f, 1));
        cancel.onClick.AddListener(trade.Cancel);
    }

    /// <summary>
    /// Builds one hidden page of the action menu, with a button per action in the order given. The
    /// page name is what cells refer to by their menu string.
    /// </summary>
    private static PanelInstance ActionPage(Transform menu, string name, params (string Text, Action Act)[] actions)
    {
        var obj = SceneObject.CreateUI(name, menu);
        // With 8 units off each side, the 180 by 112 menu leaves 164 by 96. Two buttons of 44 and
        // the spacing of 8 fill those 96 exactly, so a third action needs a taller menu panel.
        obj.RectTransform!.Stretch(new Insets(8));
        UIFactory.Column(obj, default, 8);
        foreach (var (text, act) in actions)
        {
            // The object name is the label without spaces, so "Pick up" becomes "Pickup"; labels
            // on one page should differ to keep the names distinct.
            var button = UIFactory.Button(obj.Transform, text.Replace(" ", string.Empty, StringComparison.Ordinal), text, UIFactory.ButtonStyle.Ghost);
            button.rectTransform!.SizeDelta = new Vector2(164, 44);
            var layout = button.sceneObject.AddComponent<LayoutElement>();
            layout.PreferredHeight = 44;
            button.onClick.AddListener(act);
        }

        var page = obj.AddComponent<PanelInstance>();
        obj.SetActive(false);
        return page;
    }

    /// <summary>The image that follows the pointer during a drag, over everything, hidden.</summary>
    private static Image DragImage(Transform canvas)
    {
        var image = UIFactory.Image(canvas, "ImageDrag", UIColor.White.WithAlpha(CellDrag.DragAlpha), new Vector2(CellSize, CellSize));
        // The image lies under the pointer for the whole drag; if it took pointer events, it would
        // hide the cell or area that should receive the drop.
        image.raycastTarget = false;
        image.PreserveAspect = true;
        image.sceneObject.AddComponent<DragIconHanddle>();
        image.sceneObject.SetActive(false);
        return image;
    }
}
